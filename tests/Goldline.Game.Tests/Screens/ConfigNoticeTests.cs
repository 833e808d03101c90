/*
 * Breaks one value in a temporary copy of the data tables, boots a world on that copy, and reads
 * the notice each screen shows. xunit builds a new instance for each test, so the constructor
 * hands every test an unedited copy and `Dispose` deletes it. A test edits its table before it
 * creates the world.
 */
using Goldline.Engine.UI;
using Goldline.Game.Screens;
using Goldline.Game.UI;
using Goldline.Host.Desktop;

namespace Goldline.Game.Tests.Screens;

/// <summary>A balance table that cannot be read is told to the player on the loading screen and the main menu.</summary>
public sealed class ConfigNoticeTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "goldline-notice-tests", Guid.NewGuid().ToString("N"));

    public ConfigNoticeTests()
    {
        TestData.Copy(_data, "GameCfg", "Text");
    }

    public void Dispose()
    {
        // A file that is still held open must not fail a test that has passed; exceptions other
        // than `IOException` still surface.
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    private static Text? Notice(GameTestWorld t, string panel)
    {
        // The chip must exist even with nothing to report: a null result means it is inactive,
        // while a missing chip throws.
        var chip = t.Panel(panel).Transform.Find("ConfigNotice")!.GameObject;
        return chip.ActiveInHierarchy ? chip.GetComponent<ConfigNotice>()!.message : null;
    }

    private static void ToMainMenu(GameTestWorld t)
        => t.StepUntil(() => t.World.SceneManager.ActiveScene.Name == "Main" && UiManager.instance.GetUiByName("MainUI") is not null, what: "The main menu");

    [Fact]
    public void A_broken_table_is_named_on_the_loading_screen_and_the_main_menu()
    {
        File.WriteAllText(Path.Combine(_data, "GameCfg", "LevelAI.json"), "[{\"difficulty\":1,\"operationTime\":\"fast\"}]");
        using var t = new GameTestWorld(withContent: true, dataDirectory: _data);

        t.Boot();
        var onLoading = Notice(t, "Loading");
        ToMainMenu(t);
        t.Step();
        var onMenu = Notice(t, "MainUI");

        foreach (var notice in new[] { onLoading, onMenu })
        {
            Assert.NotNull(notice);
            Assert.Contains("配置文件 GameCfg/LevelAI.json 格式错误（第 1 行，$[0].operationTime）", notice.Value);
            // The player gets the file, line and JSON path, not the JSON library's own English
            // message.
            Assert.DoesNotContain("could not be converted", notice.Value);
        }
    }

    [Fact]
    public void An_absurd_balance_value_is_named_on_the_loading_screen()
    {
        var path = Path.Combine(_data, "GameCfg", "TowerCfg.json");
        File.WriteAllText(path, File.ReadAllText(path).Replace("\"health\": 5000 }\n]", "\"health\": \"NaN\" }\n]"));
        using var t = new GameTestWorld(withContent: true, dataDirectory: _data);

        t.Boot();

        Assert.Equal("游戏配置有误，对战可能无法正常进行：配置文件 GameCfg/TowerCfg.json 数值不合理（第 3 行，$[1].health = \"NaN\"，应在 1 到 1000000 之间），该记录未使用（详见日志）",
            Notice(t, "Loading")?.Value);
    }

    [Fact]
    public void A_rewarded_video_that_would_never_end_falls_back_to_the_default_and_is_named()
    {
        var path = Path.Combine(_data, "GameCfg", "DesktopHost.json");
        // 1e30 is a well-formed number, so only the range check from 1 to 300 can reject it.
        File.WriteAllText(path, File.ReadAllText(path).Replace("\"videoSeconds\": 5", "\"videoSeconds\": 1e30"));
        using var t = new GameTestWorld(withContent: true, dataDirectory: _data);
        var host = DesktopHost.Create(t.World);
        try
        {
            t.World.MakeCurrent();
            Assert.Equal(5f, host.Settings.videoSeconds);
            t.Boot();
            Assert.Contains("配置文件 GameCfg/DesktopHost.json 数值不合理（第 11 行，$.videoSeconds = 1e30，应在 1 到 300 之间），已改用默认值", Notice(t, "Loading")?.Value);
        }
        finally
        {
            host.Overlay.Dispose();
        }
    }

    [Fact]
    public void Sound_tables_show_no_notice()
    {
        // The tables stay unedited here, which shows that the notices above come from the edits.
        using var t = new GameTestWorld(withContent: true, dataDirectory: _data);

        t.Boot();
        Assert.Null(Notice(t, "Loading"));
        ToMainMenu(t);
        t.Step();
        Assert.Null(Notice(t, "MainUI"));
    }
}
