/*
 * Boots the game on a private copy of the configuration tables and checks the notice on two
 * screens. One test breaks LevelAI.json and expects the fault to be named on both; the other
 * leaves the tables sound and expects no notice. Each test writes its files before it builds the
 * world on that folder.
 */
using Goldline.Engine.UI;

namespace Goldline.Game.Tests.Flow;

/// <summary>A balance table that cannot be read is told to the player on the loading screen and the main menu.</summary>
public sealed class ConfigNoticeTests : IDisposable
{
    /// <summary>
    /// A fresh name per test instance, so tests cannot disturb each other's tables or the copied
    /// originals.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "goldline-notice-tests", Guid.NewGuid().ToString("N"));

    public ConfigNoticeTests()
    {
        var from = Path.Combine(AppContext.BaseDirectory, "data", "GameCfg");
        var to = Path.Combine(_data, "GameCfg");
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }

    public void Dispose()
    {
        // A folder that is still in use must not fail a test that has passed.
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    private static Text? Notice(GameTestWorld t, string panel)
    {
        var chip = t.Panel(panel).Transform.Find("ConfigNotice")!.GameObject;
        // Null means that the notice is not showing, even when the object itself exists.
        return chip.ActiveInHierarchy ? chip.GetComponent<Screens.ConfigNotice>()!.message : null;
    }

    private static void ToMainMenu(GameTestWorld t)
        => t.StepUntil(() => t.World.SceneManager.ActiveScene.Name == "Main" && UiManager.instance.GetUiByName("MainUI") is not null, what: "The main menu");

    [Fact]
    public void A_broken_table_is_named_on_the_loading_screen_and_the_main_menu()
    {
        // The file is valid JSON with a word where a number belongs, so the message can name the
        // exact place, $[0].operationTime.
        File.WriteAllText(Path.Combine(_data, "GameCfg", "LevelAI.json"), "[{\"difficulty\":1,\"operationTime\":\"fast\"}]");
        using var t = new GameTestWorld(withContent: true, dataDirectory: _data);

        t.Boot();
        // Must be taken before moving on, while the loading screen is up.
        var onLoading = Notice(t, "Loading");
        ToMainMenu(t);
        t.Step();
        var onMenu = Notice(t, "MainUI");

        foreach (var notice in new[] { onLoading, onMenu })
        {
            Assert.NotNull(notice);
            Assert.Contains("配置文件 GameCfg/LevelAI.json 格式错误（第 1 行，$[0].operationTime）", notice.Value);
            // The serializer's own English wording must not reach the player.
            Assert.DoesNotContain("could not be converted", notice.Value);
        }
    }

    [Fact]
    public void Sound_tables_show_no_notice()
    {
        using var t = new GameTestWorld(withContent: true, dataDirectory: _data);

        t.Boot();
        Assert.Null(Notice(t, "Loading"));
        ToMainMenu(t);
        t.Step();
        Assert.Null(Notice(t, "MainUI"));
    }
}
