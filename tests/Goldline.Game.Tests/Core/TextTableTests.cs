/*
 * Tests the text table at three levels. Small tables written inline go through TextTable.Parse to
 * show which lines are accepted and which faults are reported. Temporary data folders then show
 * how GameText falls back when a text, or the whole file, is missing. Finally the shipped table is
 * compared with the string literals in the source tree and with the advertisement catalogue, in
 * both directions, so a key added or dropped on one side alone fails a test.
 */
using System.Text;
using System.Text.RegularExpressions;
using Goldline.Game.Core;
using Goldline.Game.Screens;

namespace Goldline.Game.Tests.Core;

/// <summary>The table of the player's texts: how a file is read, what a damaged one gives, and that the shipped
/// table holds every text the game asks for, in both languages.</summary>
public sealed partial class TextTableTests
{
    /// <summary>
    /// The path passed here is only a label, which the expected error messages repeat.
    /// </summary>
    private static TextTable Parse(string text) => TextTable.Parse("data/Text/strings.tsv", Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Joins the faults as the player would read them in Chinese. An empty string means the table
    /// had none.
    /// </summary>
    private static string Errors(TextTable table) => string.Join("\n", table.Errors.Select(e => e.Render(GameLanguage.Chinese)));

    [Fact]
    public void A_table_is_read_line_by_line_with_its_escapes_and_comments()
    {
        using var t = new GameTestWorld();
        // Mixes a byte order mark, a comment before the header, both kinds of line ending, a blank
        // line and a fourth column. The doubled backslashes put a literal backslash into the file,
        // which the table must unescape.
        var table = Parse("\uFEFF# comment\r\nkey\tzh\ten\tnote\r\n\r\nmenu.start\t开始游戏\tPlay\tthe big button\r\nmenu.two\t第一行\\n第二行\t\\tLine\\\\one\\nLine two\nmenu.noen\t只有中文\t\n");

        Assert.Equal("", Errors(table));
        Assert.Equal(3, table.Count);
        Assert.True(table.TryGet("menu.start", out var start));
        Assert.Equal(("开始游戏", "Play", 4), (start.Chinese, start.English, start.Line));
        Assert.True(table.TryGet("menu.two", out var two));
        Assert.Equal(("第一行\n第二行", "\tLine\\one\nLine two"), (two.Chinese, two.English));
        Assert.True(table.TryGet("menu.noen", out var chineseOnly));
        // An empty English column is read as null and not as an empty text, and it is no fault.
        Assert.Null(chineseOnly.English);
    }

    [Theory]
    [InlineData("key\tzh\ten\nmenu.start 开始游戏 Play\n", "第 2 行应有键、中文、英文三列")]
    [InlineData("key\tzh\ten\nMenu.Start\t开始游戏\tPlay\n", "第 2 行的键 Menu.Start 不合规")]
    [InlineData("key\tzh\ten\nmenu..start\t开始游戏\tPlay\n", "第 2 行的键 menu..start 不合规")]
    [InlineData("key\tzh\ten\nmenu.start\t开始游戏\tPlay\nmenu.start\t开始\tGo\n", "第 3 行的键 menu.start 与第 2 行重复")]
    [InlineData("key\tzh\ten\nmenu.start\t开始\\x游戏\tPlay\n", "第 2 行（menu.start）有无法识别的转义 \\x")]
    [InlineData("key\tzh\ten\nmenu.start\t\tPlay\n", "第 2 行（menu.start）没有中文")]
    [InlineData("key\tzh\ten\nmenu.count\t共 {0} 个\tTotal\n", "第 2 行（menu.count）英文的 {} 占位符与中文不同")]
    [InlineData("menu.start\t开始游戏\tPlay\n", "第 1 行应为表头 key、zh、en")]
    public void A_line_that_cannot_be_used_is_named_with_its_line_and_the_rest_is_kept(string text, string fault)
    {
        using var t = new GameTestWorld();
        // A good line is appended to each faulty table, to show that reading goes on past the
        // fault.
        var table = Parse(text + "menu.other\t其他\tOther\n");

        Assert.Contains("文本表 data/Text/strings.tsv " + fault, Errors(table));
        Assert.True(table.TryGet("menu.other", out var other));
        Assert.Equal("Other", other.English);
    }

    [Fact]
    public void Bytes_that_are_not_utf8_spoil_only_their_line_and_a_huge_file_is_not_read()
    {
        using var t = new GameTestWorld();
        var bytes = Encoding.UTF8.GetBytes("key\tzh\ten\nmenu.a\t甲\tA\nmenu.b\t乙\tB").Concat(new byte[] { 0xFF, 0xFE }).Concat(Encoding.UTF8.GetBytes("\nmenu.c\t丙\tC\n")).ToArray();
        var table = TextTable.Parse("t.tsv", bytes);
        Assert.Equal(["menu.a", "menu.c"], table.Keys.Order());
        Assert.Contains("第 3 行不是有效的 UTF-8 文字", Errors(table));

        // One byte over the limit is enough for the whole file to be refused.
        var huge = TextTable.Parse("t.tsv", new byte[TextTable.MaxBytes + 1]);
        Assert.Equal(0, huge.Count);
        Assert.Contains("超过 4 MB", Errors(huge));
    }

    [Fact]
    public void A_text_missing_from_the_file_is_shown_in_the_built_in_Chinese_and_logged_once()
    {
        // Declared before the world, so it is disposed after it and the folder outlives the world
        // that uses it.
        using var data = new TempFolder();
        Directory.CreateDirectory(Path.Combine(data.Path, "Text"));
        File.WriteAllText(Path.Combine(data.Path, "Text", "strings.tsv"), "key\tzh\ten\nmenu.start\t开始\tGo!\nmenu.quit\t退出游戏\t\n");
        using var t = new GameTestWorld(dataDirectory: data.Path);
        GameText.Use(GameLanguage.English);

        Assert.Equal("Go!", GameText.Get("menu.start"));
        Assert.Equal("退出游戏", GameText.Get("menu.quit"));       // no English in the file: its Chinese
        Assert.Equal("设置", GameText.Get("menu.settings"));        // not in the file: the built-in Chinese
        // Asked for a second time so that the count below shows one log entry per key and not one
        // per request.
        Assert.Equal("设置", GameText.Get("menu.settings"));
        Assert.Equal("no.such.key", GameText.Get("no.such.key"));   // nowhere: the key itself, never a crash
        Assert.Equal(1, t.CountLogged("menu.quit 的英文"));
        Assert.Equal(1, t.CountLogged("缺少 menu.settings"));
        Assert.Equal(1, t.CountLogged("没有这段文字"));
        // The file itself is sound. Texts it lacks are logged but do not count as load errors.
        Assert.Empty(GameText.LoadErrors);
    }

    [Fact]
    public void A_missing_table_is_named_like_a_broken_configuration_file_and_the_game_shows_Chinese()
    {
        using var data = new TempFolder();
        // Only the configuration is copied, so the missing text table is the one fault the notice
        // has to name.
        TestData.Copy(data.Path, "GameCfg");
        using var t = new GameTestWorld(withContent: true, dataDirectory: data.Path);
        // A short silent clip answers for the music's path.
        t.World.Resources.Register("Music/bkMusic", () => new AudioClip(new float[800], 1, 8000, "bkMusic"));
        GameText.Use(GameLanguage.English);

        t.Boot();
        var notice = t.Panel("Loading").Transform.Find("ConfigNotice")!.GameObject;
        Assert.True(notice.ActiveSelf);
        // Even with English chosen: without the table, every text is the built-in Chinese.
        Assert.Equal("游戏配置有误，对战可能无法正常进行：文本表 data/Text/strings.tsv 不存在，所有文字使用内置的中文（详见日志）",
            notice.GetComponent<ConfigNotice>()!.message!.Value);
        Assert.Contains(t.Log, e => e.Level == LogLevel.Error && e.Message.Contains("文本表 data/Text/strings.tsv 不存在"));
        Assert.Equal("正在加载……", t.Panel("Loading").Transform.Find("Hint")!.GetComponent<Engine.UI.Text>()!.Value);
    }

    [Fact]
    public void Values_fill_the_placeholders_in_either_language_and_odd_braces_stay_as_they_are()
    {
        using var t = new GameTestWorld();
        // Texts are passed as values of another text and are put into words only by Render, so one
        // object gives a whole sentence in either language.
        var text = GameText.Tr("end.record.fastest", GameText.Tr("end.record", GameText.Tr("difficulty.hard"), 12, 3), "4:07");

        Assert.Equal("困难难度战绩：胜 12 负 3  ·  最快获胜 4:07", text.Render(GameLanguage.Chinese));
        Assert.Equal("Hard: 12 won, 3 lost  ·  fastest win 4:07", text.Render(GameLanguage.English));
        // A list is joined by the rules of the language: the Chinese enumeration comma here, a
        // comma and a space in English.
        Assert.Equal("存档中有 3 项内容已损坏（A、B、C），已重置。", GameText.Tr("save.entries.reset", 3, new[] { "A", "B", "C" }).Render(GameLanguage.Chinese));
        Assert.Equal("3 entries of the save were damaged (A, B, C) and have been reset.", GameText.Tr("save.entries.reset", 3, new[] { "A", "B", "C" }).Render(GameLanguage.English));
        // Too few values: the placeholder stays; a number is written the same way in every culture.
        Assert.Equal("Tip 2/{1}", GameText.Tr("hint.step", 2).Render(GameLanguage.English));
        // Written without group separators, whatever the culture.
        Assert.Equal("Reward in 1234567 s", GameText.Tr("host.video.countdown", 1234567).Render(GameLanguage.English));
    }

    // ---- the shipped table ------------------------------------------------------------------------

    private static string Repository
    {
        get
        {
            // Climbs from the test's output folder until the solution file is found. A failed
            // search throws, so the source scan can never pass by finding nothing to read.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Goldline.sln"))) return dir.FullName;
            throw new Xunit.Sdk.XunitException("The repository's root was not found above " + AppContext.BaseDirectory);
        }
    }

    private static TextTable Shipped() => TextTable.Parse("strings.tsv", File.ReadAllBytes(Path.Combine(TestData.Shipped, "Text", "strings.tsv")));

    /// <summary>A string literal of the game's code that is a key of the table (its first part is one of the
    /// table's groups: "menu.start", "hud.alert").</summary>
    [GeneratedRegex("\"([a-z0-9]+(?:[._-][a-z0-9]+)+)\"")]
    private static partial Regex KeyLiteral();

    [Fact]
    public void The_shipped_table_is_sound_and_every_text_has_both_languages()
    {
        using var t = new GameTestWorld();
        var table = Shipped();

        Assert.Equal("", Errors(table));
        // Counts a blank English text as missing too.
        var noEnglish = table.Keys.Where(k => !table.TryGet(k, out var e) || string.IsNullOrWhiteSpace(e.English)).ToList();
        Assert.True(noEnglish.Count == 0, "No English: " + string.Join(", ", noEnglish));
        // Guards against a table that is free of errors only because it is nearly empty.
        Assert.True(table.Count > 250, $"Only {table.Count} texts");
        // The copy built into the game is this file.
        foreach (var key in table.Keys) Assert.True(GameText.Has(key), key);
    }

    [Fact]
    public void Every_key_the_code_names_is_in_the_table_and_every_text_of_the_table_is_used()
    {
        var table = Shipped();
        // A group is the part before the first dot, underscore or hyphen, so "menu.start" gives
        // "menu".
        var groups = table.Keys.Select(k => k[..k.IndexOfAny(['.', '_', '-'])]).ToHashSet();
        var named = new HashSet<string>();
        var missing = new List<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Repository, "src"), "*.cs", SearchOption.AllDirectories))
        {
            // Build folders can hold generated sources and are left out.
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") || file.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}")) continue;
            foreach (Match m in KeyLiteral().Matches(File.ReadAllText(file)))
            {
                string key = m.Groups[1].Value;
                // Many literals have the shape of a key without being one. Only those that begin
                // with a known group are held against the table.
                if (!groups.Contains(key[..key.IndexOfAny(['.', '_', '-'])])) continue;
                named.Add(key);
                if (!table.TryGet(key, out _)) missing.Add($"{Path.GetFileName(file)}: {key}");
            }
        }
        Assert.True(missing.Count == 0, "Not in the table: " + string.Join(", ", missing));

        // The advertisements' texts are named by the catalogue's ids.
        var catalogue = File.ReadAllText(Path.Combine(TestData.Shipped, "GameCfg", "AdCatalogue.json"));
        foreach (Match m in Regex.Matches(catalogue, "\"adId\": \"([^\"]+)\""))
        {
            string id = m.Groups[1].Value;
            // A title and a source are required for each advertisement. The cta text is only
            // marked as used below, so an advertisement may go without one.
            Assert.True(table.TryGet($"ad.{id}.title", out _) && table.TryGet($"ad.{id}.source", out _), $"The ad {id} has no title or source in the table");
            named.Add($"ad.{id}.title");
            named.Add($"ad.{id}.source");
            named.Add($"ad.{id}.cta");
        }
        // The toasts the game sends in Chinese are found by their Chinese.
        foreach (var sent in new[] { BattleHost.RewardGranted, BattleHost.RewardFailed, BattleHost.CapReached })
            if (table.Keys.FirstOrDefault(k => k.StartsWith("toast.") && table.TryGet(k, out var e) && e.Chinese == sent) is { } toast) named.Add(toast);
        // Worked out last, since source literals, advertisement ids and toasts all add to the used
        // names first.
        var unused = table.Keys.Where(k => !named.Contains(k)).ToList();
        Assert.True(unused.Count == 0, "Never used: " + string.Join(", ", unused));
    }

    [Fact]
    public void The_toasts_the_game_sends_in_Chinese_are_texts_of_the_table()
    {
        using var t = new GameTestWorld();
        foreach (var (sent, key) in new[] { (BattleHost.RewardGranted, "toast.reward.granted"), (BattleHost.RewardFailed, "toast.reward.failed"), (BattleHost.CapReached, "toast.capped") })
            Assert.Equal(key, GameText.FindByChinese("toast.", sent));
        // A message the table does not hold gives null, not the nearest match.
        Assert.Null(GameText.FindByChinese("toast.", "别的消息"));
    }
}
