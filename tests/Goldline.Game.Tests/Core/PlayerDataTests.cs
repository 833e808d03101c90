/*
 * Checks the player's save record end to end: how it is written to and read from the "PlayerData"
 * preference, how damaged text is replaced or recovered, and how awards, dates and tasks are
 * worked out on it. Storage tests put raw JSON into Prefs, load it with GetLocalData, and then
 * compare the record, the text that Save writes back, the log and the files in the world's
 * user-data folder. The rule tests build a PlayerData directly and call its methods.
 * PlayerData.Clock and PlayerData.isSave are static, so a test sets the clock before it makes or
 * checks a record whose dates matter.
 */
using System.Globalization;
using Goldline.Game.Core;

namespace Goldline.Game.Tests.Core;

public sealed class PlayerDataTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each starts with its own
    /// world, and Dispose ends it.
    /// </summary>
    private readonly GameTestWorld _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Day, month and hour differ, and the hour is past noon, so a swapped day and month or a
    /// twelve-hour clock would show in the stored text.
    /// </summary>
    private static readonly DateTime Constructed = new(2024, 3, 5, 14, 7, 9);

    /// <summary>
    /// Compared as exact text, so member order and date form count. One test cuts the final
    /// "palyerTaskDic":{}} off this constant to append its own tasks, so that member must stay
    /// last.
    /// </summary>
    private const string NewRecordJson =
        "{\"isSave\":true,\"palyerUpdateTime\":\"08/14/2023 00:00:00\",\"palyerUpdateWeekTime\":\"01/01/0001 00:00:00\"," +
        "\"playerSyntheticBtnset\":0,\"playerLoginTime\":\"01/01/0001 00:00:00\",\"playerLogoutTime\":\"03/05/2024 14:07:09\"," +
        "\"playerAudio1\":false,\"playerAudio2\":false,\"palyerTaskDic\":{}}";

    /// <summary>
    /// The cultures differ where date formatting is sensitive: de-DE separates dates with dots, and
    /// ar-SA uses another calendar by default. Each must still give 03/05/2024 14:07:09.
    /// </summary>
    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("ar-SA")]
    [InlineData("zh-CN")]
    public void A_new_record_is_stored_in_the_invariant_form_whatever_the_culture(string culture)
    {
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        try
        {
            // The clock is set before the record is made and saved, because playerLogoutTime in
            // the expected text comes from it.
            PlayerData.Clock = () => Constructed;
            new PlayerData().Save();
            Assert.Equal(NewRecordJson, Prefs.GetString("PlayerData"));
        }
        finally
        {
            // Restored even when the assertion fails, so the culture does not leak into code that
            // runs later.
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void A_stored_record_reads_back_with_its_tasks_and_absent_members_keep_their_defaults()
    {
        // The members stand in another order than Save writes them, one is unknown, and task "3"
        // is empty. The counter of 9000000000 does not fit in 32 bits, so it shows that the value
        // is carried as a long.
        Prefs.SetString("PlayerData",
            "{\"palyerTaskDic\":{\"7\":{\"taskId\":7,\"taskState\":1,\"taskTargetNumber\":9000000000,\"tasktype\":1},\"3\":{}}," +
            "\"playerAudio2\":true,\"playerLoginTime\":\"12/31/2024 23:59:58\",\"unknownMember\":[1,2]}");

        var data = PlayerData.GetLocalData();

        Assert.False(data.playerAudio1);
        Assert.True(data.playerAudio2);
        // An absent member keeps the value a new record has, which here is 14 August 2023 and not
        // the zero date.
        Assert.Equal(new DateTime(2023, 8, 14), data.palyerUpdateTime);
        Assert.Equal(DateTime.MinValue, data.palyerUpdateWeekTime);
        Assert.Equal(new DateTime(2024, 12, 31, 23, 59, 58), data.playerLoginTime);
        // The tasks keep their stored order, "7" before "3", and are not sorted by key.
        Assert.Equal(new[] { "7", "3" }, data.palyerTaskDic.Keys);
        var task = data.palyerTaskDic["7"];
        Assert.Equal((7, 1, 9_000_000_000L, 1, 0, false), (task.taskId, task.taskState, task.taskTargetNumber, task.tasktype, task.taskPrepositionTaskID, task.isUnlock));
        Assert.Equal(0, data.palyerTaskDic["3"].taskState);

        data.Save();
        // Save writes out the members that were absent from the stored task with their defaults,
        // so a short task grows to its full form.
        Assert.Contains("\"palyerTaskDic\":{\"7\":{\"taskId\":7,\"taskState\":1,\"taskTargetNumber\":9000000000,\"tasktype\":1,\"taskPrepositionTaskID\":0,\"isUnlock\":false},\"3\":", Prefs.GetString("PlayerData"));
    }

    [Fact]
    public void A_huge_stored_record_is_echoed_at_start_in_a_bounded_line()
    {
        // The whole text of some twenty million characters must be parsed, while its echo in the
        // log may be at most 2,100 characters long.
        Prefs.SetString("PlayerData", "{\"playerAudio1\":true,\"note\":\"" + new string('x', 20_000_000) + "\"}");

        Assert.True(PlayerData.GetLocalData().playerAudio1);

        var echo = Assert.Single(_t.Log, e => e.Message.Contains("playerAudio1"));
        Assert.InRange(echo.Message.Length, 100, 2_100);
        Assert.EndsWith("more characters cut)", echo.Message);
    }

    /// <summary>
    /// The rows fail at different depths: text that is no JSON, JSON whose root is no object, a
    /// word where a number belongs, a date in ISO form instead of MM/dd/yyyy, and no text.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"playerSyntheticBtnset\":\"many\"}")]
    [InlineData("{\"palyerUpdateTime\":\"2023-08-14T00:00:00\"}")]
    [InlineData("")]
    public void A_damaged_record_starts_a_new_one_and_its_text_is_kept_aside(string damaged)
    {
        Prefs.SetString("PlayerData", damaged);

        var data = PlayerData.GetLocalData();
        data.Save();

        Assert.Equal(new DateTime(2023, 8, 14), data.palyerUpdateTime);
        Assert.StartsWith("{\"isSave\":true", Prefs.GetString("PlayerData"));
        Assert.Contains(_t.Log, e => e.Level == LogLevel.Warning && e.Message.Contains("已损坏"));
        // The empty record has no text to keep, so only the new record and the warning are checked
        // for it.
        if (damaged.Length > 0)
        {
            var kept = Directory.GetFiles(_t.UserData, "PlayerData.damaged-*.json");
            Assert.Single(kept);
            Assert.Equal(damaged, File.ReadAllText(kept[0]));
        }
    }

    [Fact]
    public void A_stored_isSave_false_is_honoured_but_a_damaged_record_cannot_switch_saving_off()
    {
        // isSave stands before the faulty member. A reader that applied members as it met them
        // would have switched saving off before it failed, so the flag may take effect only once
        // the whole record is accepted.
        Prefs.SetString("PlayerData", "{\"isSave\":false,\"playerAudio1\":\"yes\"}");
        PlayerData.GetLocalData();
        Assert.True(PlayerData.isSave);

        Prefs.SetString("PlayerData", "{\"isSave\":false}");
        PlayerData.GetLocalData();
        Assert.False(PlayerData.isSave);
    }

    [Fact]
    public void A_stored_isSave_false_is_said_once_at_start()
    {
        Prefs.SetString("PlayerData", "{\"isSave\":false}");
        // Save is called with saving off as well, so the count of one shows that it does not
        // repeat the warning.
        PlayerData.GetLocalData().Save();
        Assert.Equal(1, _t.CountLogged("isSave 为 false"));
        Assert.Equal(LogLevel.Warning, _t.Log.Single(e => e.Message.Contains("isSave 为 false")).Level);
    }

    [Fact]
    public void Members_this_version_does_not_know_are_kept_on_save()
    {
        PlayerData.Clock = () => Constructed;
        // Drops the empty task list and its closing brace but leaves the comma before it, so a
        // task list and further members can be appended.
        string known = NewRecordJson[..^"\"palyerTaskDic\":{}}".Length];
        // Unknown members stand at two levels, "stars" inside a task and "vip" and "nick" at the
        // root. Each must come back at its own level after the known members, with its nesting,
        // its escapes and its unescaped Chinese unchanged.
        Prefs.SetString("PlayerData", known + "\"palyerTaskDic\":{\"5\":{\"taskId\":5,\"stars\":[1,{\"a\":\"\\n\"}]}},\"vip\":{\"level\":3},\"nick\":\"金币\"}");

        PlayerData.GetLocalData().Save();

        Assert.Equal(known + "\"palyerTaskDic\":{\"5\":{\"taskId\":5,\"taskState\":0,\"taskTargetNumber\":0,\"tasktype\":0,\"taskPrepositionTaskID\":0,\"isUnlock\":false,\"stars\":[1,{\"a\":\"\\n\"}]}},\"vip\":{\"level\":3},\"nick\":\"金币\"}",
            Prefs.GetString("PlayerData"));
    }

    [Fact]
    public void A_damaged_record_is_looked_up_in_the_backup_and_the_backup_survives_the_saves_that_follow()
    {
        var store = _t.World.Preferences;
        store.SetString("PlayerData", "{\"playerSyntheticBtnset\":42}");
        // The order builds the case: the first save puts the good record on disk, the second
        // writes the truncated one and leaves the good one as the backup, and Load then reads the
        // files again.
        store.Save();
        store.SetString("PlayerData", "{\"playerSyntheticBtnset\":4");
        store.Save();
        store.Load();

        var data = PlayerData.GetLocalData();
        // Two saves follow, because a plain rotation would push the damaged copy, and then the new
        // one, over the good backup.
        data.Save();
        data.Save();

        Assert.Equal(42, data.playerSyntheticBtnset);
        Assert.Contains("已恢复为备份中的存档", _t.Log.Single(e => e.Message.Contains("已损坏")).Message);
        var kept = Assert.Single(Directory.GetFiles(_t.UserData, "PlayerData.damaged-*.json"));
        Assert.Equal("{\"playerSyntheticBtnset\":4", File.ReadAllText(kept));
        Assert.Contains("playerSyntheticBtnset\\\":42", File.ReadAllText(store.FilePath));
        // The brace right after 42 matches only the short first record, as a full saved record has
        // more members there. The backslash is there because the record is stored as an escaped
        // string inside the preferences file.
        Assert.Contains("playerSyntheticBtnset\\\":42}", File.ReadAllText(store.BackupPath)); // the first good copy, never rotated away
    }

    [Fact]
    public void Malformed_cloud_data_only_ever_raises_the_documented_exception()
    {
        const string good = "{\"isSave\":true,\"palyerUpdateTime\":\"08/14/2023 00:00:00\",\"playerSyntheticBtnset\":3,\"playerAudio1\":false," +
                            "\"palyerTaskDic\":{\"7\":{\"taskId\":7,\"taskState\":1,\"taskTargetNumber\":9000000000,\"isUnlock\":true}},\"extra\":[1,\"x\"]}";
        // Broken fragments to splice in: lone surrogates, structural characters, a number beyond
        // the range of a double, a line separator, and seventy opening brackets for deep nesting.
        string[] pieces = ["\\ud800", "\\udc00x", ((char)0xD800).ToString(), "\\u0000", "\\", "\"", "{", "}", "[", "]", ":", ",", "1e999", "-", "null", "true", "\u2028", new string('[', 70)];
        // The fixed seed makes each run try the same texts, so a failure can be reproduced.
        var random = new Random(10);
        int refused = 0;
        for (int i = 0; i < 5_000; i++)
        {
            var text = new System.Text.StringBuilder(good);
            // One to three edits per text. They remove at most fifteen characters in all, so the
            // text is never empty and the index drawn below stays valid.
            for (int edits = random.Next(1, 4); edits > 0; edits--)
            {
                int at = random.Next(text.Length);
                switch (random.Next(3))
                {
                    case 0: text.Insert(at, pieces[random.Next(pieces.Length)]); break;
                    case 1: text.Remove(at, Math.Min(text.Length - at, random.Next(1, 6))); break;
                    default: text[at] = (char)random.Next(0, 0xFFFF); break;
                }
            }
            try
            {
                PlayerData.GetCloudData(text.ToString());
            }
            catch (InvalidDataException e)
            {
                refused++;
                Assert.DoesNotContain('\n', e.Message);
            }
        }
        // Some edits leave a readable record, so not every text has to be refused. The lower bound
        // shows that at least half of them did reach a refusal.
        Assert.InRange(refused, 2_500, 5_000);
        // The flag is static and the loop has fed in thousands of altered records, so it is put
        // back to true.
        PlayerData.isSave = true;
    }

    [Fact]
    public void After_ClearLocalData_nothing_is_saved_for_the_rest_of_the_run()
    {
        var data = new PlayerData();
        data.Save();
        Assert.True(Prefs.HasKey("PlayerData"));

        PlayerData.ClearLocalData();
        // The record is still held and is saved again after the clearing. That must not bring it
        // back, either in the store or in the file on disk.
        data.Save();

        Assert.False(Prefs.HasKey("PlayerData"));
        var onDisk = File.ReadAllText(_t.World.Preferences.FilePath);
        Assert.DoesNotContain("isSave", onDisk);
    }

    [Fact]
    public void A_save_that_cannot_reach_the_disk_is_logged_as_failed_and_never_as_saved()
    {
        // The player-data folder is taken by a file, so the store cannot write there.
        if (Directory.Exists(_t.UserData)) Directory.Delete(_t.UserData, recursive: true);
        File.WriteAllText(_t.UserData, "not a folder");
        try
        {
            var data = new PlayerData();
            data.Save();
            PlayerData.ClearLocalData();

            Assert.Contains(_t.Log, e => e.Level == LogLevel.Error && e.Message.Contains("存档写入失败"));
            Assert.False(_t.Logged("本地存档"));
            Assert.False(_t.Logged("清除本地存档"));
        }
        finally
        {
            // Removed even when an assertion fails, so the path is no longer blocked when the
            // world is disposed.
            File.Delete(_t.UserData);
        }
    }

    /// <summary>
    /// The fraction is cut after multiplying: 2.5 times 3 is 7.5 and gives 7, where cutting first
    /// would give 6. The item number keeps its text, as in 08000. One bad entry, even the empty one
    /// after a trailing semicolon, makes the whole result null, and so does 2000000000 times 4,
    /// which overflows an int.
    /// </summary>
    [Theory]
    [InlineData("8000:10;8001:3", 1.5f, "8000:15;8001:4")]
    [InlineData("8000:10;8001:3", -1f, "8000:-10;8001:-3")]
    [InlineData("8000:2.5", 3f, "8000:7")]
    [InlineData("08000:5", 2f, "08000:10")]
    [InlineData("", 2f, null)]
    [InlineData("8000:10;", 2f, null)]
    [InlineData("8000:10:1", 2f, null)]
    [InlineData("gold:10", 2f, null)]
    [InlineData("8000:ten", 2f, null)]
    [InlineData("8000:2000000000", 4f, null)]
    public void The_scaled_award_string_multiplies_each_amount_and_truncates_toward_zero(string award, float multiplier, string? expected)
    {
        Assert.Equal(expected, new PlayerData().AwardGive(award, multiplier, false));
        if (expected is null) Assert.True(_t.Logged("奖励异常"));
    }

    /// <summary>
    /// A well-formed whole amount gives false just as a fraction or an empty string does.
    /// </summary>
    [Theory]
    [InlineData("8000:10", false)]
    [InlineData("8000:1.5", false)]
    [InlineData("", false)]
    public void No_item_amount_is_ever_available(string award, bool expected)
        => Assert.Equal(expected, new PlayerData().CheckPlayerPropNumber(award));

    [Fact]
    public void The_malformed_award_log_is_silent_while_diagnostics_are_off()
    {
        // The award theory above expects this message for malformed text. Here the static flag is
        // switched off first, and the message must not appear.
        GameManager.isDbugLog = false;
        new PlayerData().AwardGive("broken", false);
        Assert.False(_t.Logged("奖励异常"));
    }

    // 2024-06-10 is a Monday.
    [Theory]
    [InlineData("06/08/2024 09:00:00", true)]
    [InlineData("06/09/2024 09:00:00", false)]
    [InlineData("06/08/2024 12:00:01", false)]
    [InlineData("01/01/0001 00:00:00", true)]
    public void On_a_Monday_the_weekly_mark_moves_only_two_whole_days_after_the_last(string lastWeekly, bool moves)
    {
        // Counted to Monday noon, Saturday 09:00 is two days and three hours back and moves the
        // mark. Sunday 09:00 is one day and three hours, and Saturday 12:00:01 is one second short
        // of two days, so both leave it.
        var monday = new DateTime(2024, 6, 10, 12, 0, 0);
        PlayerData.Clock = () => monday;
        var data = new PlayerData { palyerUpdateWeekTime = Parse(lastWeekly) };

        data.CheckUpdataDay();

        Assert.Equal(moves ? monday : Parse(lastWeekly), data.palyerUpdateWeekTime);
    }

    [Fact]
    public void A_new_day_resets_the_daily_tasks_only_and_moves_the_daily_mark()
    {
        var now = new DateTime(2024, 6, 11, 8, 0, 0);
        PlayerData.Clock = () => now;
        // Only nine hours lie between 23:00 and 08:00, so it is the change of date that counts and
        // not a full day elapsed.
        var data = new PlayerData { palyerUpdateTime = new DateTime(2024, 6, 10, 23, 0, 0) };
        data.palyerTaskDic["1"] = new TaskInfo { taskId = 1, tasktype = 1, taskState = 1, taskTargetNumber = 5 };
        data.palyerTaskDic["2"] = new TaskInfo { taskId = 2, tasktype = 2, taskState = 1, taskTargetNumber = 5 };

        data.CheckUpdataDay();
        // The second check falls on the same day and must leave this changed counter alone.
        data.palyerTaskDic["2"].taskTargetNumber = 6;
        data.CheckUpdataDay();

        Assert.Equal(now, data.palyerUpdateTime);
        Assert.Equal((0, 0L), (data.palyerTaskDic["1"].taskState, data.palyerTaskDic["1"].taskTargetNumber));
        Assert.Equal((1, 6L), (data.palyerTaskDic["2"].taskState, data.palyerTaskDic["2"].taskTargetNumber));
    }

    [Fact]
    public void Task_counters_follow_their_state_and_the_configured_target()
    {
        var manager = _t.AddGameManager();
        manager.configMag.TaskInfoCfg.Add(new TaskInfoCfg { ID = 5, targetNumber = 10 });
        var data = new PlayerData();
        data.palyerTaskDic["5"] = new TaskInfo { taskId = 5, taskTargetNumber = 8 };
        data.palyerTaskDic["6"] = new TaskInfo { taskId = 6, taskState = -1, taskTargetNumber = 1 };

        // TaskOnceRecord keeps the larger value: 3 against 8 leaves 8, still under the target of
        // 10. TaskAddRecord then adds 2, and reaching exactly 10 sets the state to 1.
        data.TaskOnceRecord("5", 3);
        Assert.Equal((8L, 0), (data.palyerTaskDic["5"].taskTargetNumber, data.palyerTaskDic["5"].taskState));
        data.TaskAddRecord("5", 2);
        Assert.Equal((10L, 1), (data.palyerTaskDic["5"].taskTargetNumber, data.palyerTaskDic["5"].taskState));
        // State -1 closes a task to further counting, so adding 100 leaves 1. An unknown key is
        // ignored without an exception.
        data.TaskAddRecord("6", 100);
        data.TaskAddRecord("missing", 1);

        Assert.Equal(1L, data.palyerTaskDic["6"].taskTargetNumber);
        Assert.True(data.GetTaskState("5"));
        Assert.True(data.GetTaskState("6"));
        Assert.False(data.GetTaskState("missing"));
    }

    [Fact]
    public void A_smaller_once_record_keeps_the_counter_but_still_checks_the_target()
    {
        var manager = _t.AddGameManager();
        manager.configMag.TaskInfoCfg.Add(new TaskInfoCfg { ID = 4, targetNumber = 10 });
        var data = new PlayerData();
        // The counter of 12 is already past the target of 10 while the state is still 0. The
        // smaller record of 3 must not lower it, yet the call has to set the state to 1.
        data.palyerTaskDic["4"] = new TaskInfo { taskId = 4, taskTargetNumber = 12 };

        data.TaskOnceRecord("4", 3);

        Assert.Equal((12L, 1), (data.palyerTaskDic["4"].taskTargetNumber, data.palyerTaskDic["4"].taskState));
    }

    [Fact]
    public void The_red_dot_needs_a_reached_task_whose_prerequisite_is_finished()
    {
        var data = new PlayerData();
        // Task 1 is reached, but its prerequisite 9 is not in the list, and task 2 is not reached,
        // so there is no dot. Adding task 9 with state -1 is what lets task 1 count.
        data.palyerTaskDic["1"] = new TaskInfo { taskId = 1, taskState = 1, taskPrepositionTaskID = 9 };
        data.palyerTaskDic["2"] = new TaskInfo { taskId = 2, taskState = 0 };
        Assert.False(data.CheckTaskRedDot());

        data.palyerTaskDic["9"] = new TaskInfo { taskId = 9, taskState = -1 };
        Assert.True(data.CheckTaskRedDot());
    }

    [Fact]
    public void Tasks_sort_by_higher_state_then_by_id()
    {
        // Id 1 appears with states 0 and -1, which shows that the state outranks the id. Ids
        // decide only between equal states.
        var tasks = new List<TaskInfo>
        {
            new() { taskId = 3, taskState = 0 }, new() { taskId = 1, taskState = -1 },
            new() { taskId = 2, taskState = 1 }, new() { taskId = 1, taskState = 0 },
        };
        tasks.Sort();
        Assert.Equal(new[] { (2, 1), (1, 0), (3, 0), (1, -1) }, tasks.ConvertAll(t => (t.taskId, t.taskState)));
    }

    /// <summary>
    /// The same date form as in the stored record, read independently of the machine's culture.
    /// </summary>
    private static DateTime Parse(string text) => DateTime.ParseExact(text, "MM/dd/yyyy HH:mm:ss", CultureInfo.InvariantCulture);
}
