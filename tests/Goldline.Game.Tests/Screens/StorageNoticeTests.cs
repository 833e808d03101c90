/*
 * Plants one storage fault per case, runs a live game world and compares what the notice board
 * shows with the Chinese sentence the player should read. Faults are placed on disk, in the
 * preference store or in the store's write hook. Those expected at start must be in place before
 * the boot, and most of these tests go through FirstNotice, which boots and waits. Tests that
 * disturb a running game boot first and provoke a save by pausing. The world supplies the data
 * folder, so the paths quoted in the notices are checked against the real ones.
 */
using Goldline.Engine.Storage;
using Goldline.Engine.UI;
using Goldline.Game.Core;
using Goldline.Game.Screens;
using Goldline.Game.UI;

namespace Goldline.Game.Tests.Screens;

/// <summary>What the player is told when the record on disk is in trouble: in the game, in Chinese, once per
/// cause, over every panel, saying where a kept-aside copy is.</summary>
public sealed class StorageNoticeTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each starts with its own
    /// world and Dispose ends it.
    /// </summary>
    private readonly GameTestWorld _t = new(withContent: true);

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Searched anew on each read, so a board made by a later scene load is found too. When there
    /// is none, the test fails with a readable message instead of a null reference.
    /// </summary>
    private StorageNotice Board => EngineObject.FindObjectOfType<StorageNotice>() ?? throw new Xunit.Sdk.XunitException("No notice board.");

    private string PrefsPath => Path.Combine(_t.UserData, "prefs.json");

    /// <summary>Boots and waits for the first notice (or fails).</summary>
    private string FirstNotice()
    {
        _t.Boot();
        _t.StepUntil(() => Board.Showing is not null, what: "A notice");
        return Board.Showing!;
    }

    [Fact]
    public void With_nothing_to_tell_no_frame_shows_the_chip_not_even_the_one_that_made_it()
    {
        // Loads the scene directly instead of booting, so the loop sees each frame from the start,
        // including the one that creates the board.
        _t.World.SceneManager.LoadScene(0);
        for (int frame = 0; frame < 240; frame++)
        {
            _t.Step();
            // Frames without a board or a chip are passed over.
            if (EngineObject.FindObjectOfType<StorageNotice>() is { chip: { } chip })
                Assert.False(chip.ActiveInHierarchy, $"An empty notice chip is on screen after frame {frame}.");
        }
        // Without this check the loop would also pass if no board had ever been made.
        Assert.NotNull(EngineObject.FindObjectOfType<StorageNotice>());
    }

    [Fact]
    public void A_data_folder_that_is_a_file_is_told_at_start_before_anything_is_lost()
    {
        // Writing a file here works only while no folder exists at that path, so it must come
        // before the boot.
        File.WriteAllText(_t.UserData, "a file where the data folder should be");
        try
        {
            Assert.Equal($"无法保存进度：存档位置 {_t.UserData} 不是文件夹，本次的进度退出后可能丢失。", FirstNotice());
        }
        finally
        {
            // Runs even when the assertion fails, so no file is left where a folder belongs.
            File.Delete(_t.UserData);
        }
    }

    [Fact]
    public void A_damaged_record_is_told_with_where_its_copy_was_kept()
    {
        Directory.CreateDirectory(_t.UserData);
        // This is well-formed JSON with an unusable value, so the damage is found in reading the
        // record, not in parsing the preference file.
        _t.World.Preferences.SetString("PlayerData", "{\"palyerUpdateTime\":\"yesterday\"}");

        string notice = FirstNotice();

        // Requires exactly one copy and returns its path, which the notice must quote in full.
        var kept = Assert.Single(Directory.GetFiles(_t.UserData, "PlayerData.damaged-*.json"));
        Assert.Equal($"玩家存档已损坏，已开始新的存档。损坏的存档已另存为 {kept}。", notice);
    }

    [Fact]
    public void A_damaged_record_comes_back_from_the_backup_and_the_player_hears_so()
    {
        var store = _t.World.Preferences;
        store.SetString("PlayerData", "{\"playerAudio1\":true}");
        store.Save();
        // The record is cut off in the middle of "true". Saving it moves the sound record of the
        // first save into the backup, and Load then reads both from disk as a new start would.
        store.SetString("PlayerData", "{\"playerAudio1\":tru");
        store.Save();
        store.Load();

        string notice = FirstNotice();

        Assert.StartsWith("玩家存档已损坏，已恢复为上一次保存的存档。损坏的存档已另存为 ", notice);
        // The notice alone would not prove the recovery; this flag is set in the sound record from
        // the first save.
        Assert.True(GameManager.instance.playerData.playerAudio1);
    }

    [Fact]
    public void An_unreadable_preference_file_is_told_with_the_backup_that_was_used()
    {
        var store = _t.World.Preferences;
        store.SetString("PlayerData", "{}");
        store.Save();
        // The backup holds the previous save, so it takes a second save to have one. The file is
        // then overwritten behind the store's back, and Load has to fall back.
        store.Save();
        File.WriteAllText(PrefsPath, "{\"version\":1,\"entr");
        store.Load();

        string notice = FirstNotice();

        var kept = Assert.Single(Directory.GetFiles(_t.UserData, "prefs.json.damaged-*"));
        Assert.Equal($"存档文件已损坏，已改用上一次保存的备份。损坏的文件已另存为 {kept}。", notice);
    }

    /// <summary>Writes that fail as on a full disk.</summary>
    private sealed class FullDisk : MemoryStream
    {
        /// <summary>
        /// Both overloads are overridden so that the failure comes whether the writer passes an
        /// array or a span.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("No space left on device", 28);
        public override void Write(ReadOnlySpan<byte> buffer) => throw new IOException("No space left on device", 28);
    }

    [Fact]
    public void A_disk_that_fills_up_during_play_is_told_once_and_the_next_cause_after_it()
    {
        _t.Boot();
        // Three quiet seconds show that the start had nothing to tell, so the notice below comes
        // from the failed save.
        _t.StepSeconds(3);
        Assert.Null(Board.Showing);

        _t.World.Preferences.OpenForWriting = _ => new FullDisk();
        _t.World.SetPaused(true); // the window loses the focus: the game saves
        _t.World.SetPaused(false);
        _t.Step();
        Assert.Equal($"无法保存进度：磁盘已满。请清理出空间，游戏会在切换窗口或退出时再次保存（存档位置：{_t.UserData}）。", Board.Showing);
        Assert.True(_t.Logged("存档写入失败"));

        // The player has read it; the same cause again says nothing new.
        Board.GetComponentsInChildren<Button>()[0].OnClick.Invoke();
        // Saves into the same full disk again, then steps a whole second so that a repeated notice
        // would have time to appear.
        _t.World.SetPaused(true);
        _t.World.SetPaused(false);
        _t.StepSeconds(1);
        Assert.Null(Board.Showing);

        // Another cause is told.
        _t.World.Preferences.OpenForWriting = _ => throw new UnauthorizedAccessException("Access denied");
        // This time opening the file fails instead of writing to it, which counts as a new cause
        // although the earlier one was already told.
        _t.World.SetPaused(true);
        _t.World.SetPaused(false);
        _t.Step();
        Assert.StartsWith("无法保存进度：存档文件夹", Board.Showing);
    }

    [Fact]
    public void A_notice_goes_after_a_while_and_works_while_the_battle_is_frozen()
    {
        // With the time scale at zero, the notice can expire only if its countdown ignores scaled
        // time. The message is posted before the boot, so it also has to wait for a board to show
        // it.
        Time.TimeScale = 0f;
        SaveNotices.Post("test", GameText.Tr("save.other", "/tmp/x"));
        _t.Boot();
        _t.StepUntil(() => Board.Showing == "存档出现问题，详见日志（存档位置：/tmp/x）。");
        _t.StepSeconds(Board.showSeconds + 0.5);
        Assert.Null(Board.Showing);
    }

    /// <summary>
    /// The sizes run from narrow to wide: 1024 by 768 is 1.33, 1280 by 720 is 1.78 and 2560 by 1080
    /// is 2.37.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void The_notice_covers_no_control_or_readout_of_the_menu_or_the_battle(int width, int height)
    {
        _t.World.ScreenWidth = width;
        _t.World.ScreenHeight = height;
        _t.Boot();
        _t.StepUntil(() => _t.World.SceneManager.ActiveScene.Name == "Main" && UiManager.instance.GetUiByName("MainUI") is not null, what: "The main menu");
        SaveNotices.Post("test", GameText.Tr("save.other", "/tmp/a"));
        _t.StepUntil(() => Board.Showing is not null, what: "The notice");
        var faults = new List<string>();
        Uncovered("the main menu", faults, _t.Panel("MainUI"));

        _t.Press("MainUI", "StartBtn");
        _t.Press("DiffSelectionUI", "StartBtn");
        _t.StepUntil(() => _t.World.SceneManager.ActiveScene.Name == "Game" && UiManager.instance.GetUiByName("GameInfoUI") is not null, what: "The battle");
        // A different cause and path let the wait below tell this notice from the first, which may
        // still be showing.
        SaveNotices.Post("test-2", GameText.Tr("save.other", "/tmp/b"));
        _t.StepUntil(() => Board.Showing?.Contains("/tmp/b") == true, what: "The second notice");
        var hud = _t.Panel("GameInfoUI");
        Uncovered("the battle", faults, hud, _t.World.FindGameObject("RigControls"));
        // Uncovered looks at Selectable components, so the plain readouts have to be named here. A
        // renamed one fails the test at Find.
        foreach (var readout in new[] { "Gold", "Population", "Miners", "RedTowerHealth", "BlueTowerHealth", "TowerAlert" })
            if (Chip.Overlaps(hud.Transform.Find(readout)!.GameObject.RectTransform!.ScreenRect)) faults.Add($"{readout} in the battle");
        // Faults are collected over both screens, so one run lists them all.
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private Rect Chip => Board.chip!.RectTransform!.ScreenRect;

    /// <summary>Notes every control the player can press under <paramref name="roots"/> that the chip lies over.</summary>
    private void Uncovered(string screen, List<string> faults, params GameObject?[] roots)
    {
        foreach (var root in roots)
        {
            Assert.NotNull(root);
            // Hidden or disabled controls may lie under the chip, since the player cannot press
            // them.
            foreach (var control in root!.GetComponentsInChildren<Selectable>())
                if (control.IsActiveAndEnabled && control.RectTransform is { } rect && rect.ScreenRect.Overlaps(Chip))
                    faults.Add($"{control.Name} on {screen}");
        }
    }

    [Fact]
    public void A_sound_start_shows_nothing()
    {
        _t.Boot();
        _t.StepSeconds(4);
        Assert.Null(Board.Showing);
        // Stricter than an empty board: nothing may even have been posted.
        Assert.Empty(SaveNotices.Messages);
    }
}
