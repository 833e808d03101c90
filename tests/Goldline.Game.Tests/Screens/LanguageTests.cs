/*
 * Switches the language through the settings buttons and reads the captions back from the panels,
 * in the menu and in a paused battle. The menu tests build a GameTestWorld with Menu, bring it up
 * with ToMainMenu and compare texts by panel and object name; the battle test uses a BattleFixture
 * instead. The current language is static state in GameText, while the kept choice is a preference
 * under GameText.PrefsKey. Stored reads that preference from disk, which lets a test tell the
 * language shown from the language saved.
 */
using Goldline.Engine.UI;
using Goldline.Game.Core;
using Goldline.Game.Screens;
using Goldline.Game.UI;

namespace Goldline.Game.Tests.Screens;

/// <summary>The language choice of the settings: every open panel, the HUD and the controls change at once,
/// panels opened later follow, and the choice is kept for the next start; <c>--lang</c> chooses for one run.</summary>
public sealed class LanguageTests
{
    /// <summary>
    /// Passing a userData folder makes the world start from the preferences stored there, which is
    /// how a restart is played. The music is a short silent clip of 800 samples at 8000 Hz, a tenth
    /// of a second.
    /// </summary>
    private static GameTestWorld Menu(string? userData = null)
    {
        var t = new GameTestWorld(withContent: true, userData: userData);
        t.World.Resources.Register("Music/bkMusic", () => new AudioClip(new float[800], 1, 8000, "bkMusic"));
        return t;
    }

    /// <summary>
    /// Waits for both the panel and the "Main" scene, since either alone could be true in the
    /// middle of the change, then steps once more before a caller touches the menu.
    /// </summary>
    private static void ToMainMenu(GameTestWorld t)
    {
        t.Boot();
        t.StepUntil(() => UiManager.instance.GetUiByName("MainUI") is not null && t.World.SceneManager.ActiveScene.Name == "Main", what: "The main menu");
        t.Step();
    }

    private static string Caption(GameObject panel, string button) => BattleFixture.ButtonIn(panel, button).GetComponentInChildren<Text>()!.Value;

    private static string TextOf(GameObject panel, string name) => BattleFixture.Find(panel, name).GetComponent<Text>()!.Value;

    /// <summary>
    /// A language button carries a child named "Chosen", and its active state is the only mark of
    /// the current choice.
    /// </summary>
    private static bool Framed(GameObject panel, string button) => BattleFixture.Find(BattleFixture.ButtonIn(panel, button).GameObject, "Chosen").ActiveSelf;

    /// <summary>
    /// Loads the file with a store of its own, so a value set in memory but not saved does not
    /// count. Gives null when the file has no such key.
    /// </summary>
    private static string? Stored(GameTestWorld t)
    {
        var store = new PreferenceStore(t.World.Preferences.FilePath);
        store.Load();
        return store.HasKey(GameText.PrefsKey) ? store.GetString(GameText.PrefsKey) : null;
    }

    [Fact]
    public void English_chosen_in_the_menu_settings_shows_at_once_everywhere_and_survives_a_restart()
    {
        // A folder with a fresh GUID name keeps runs from meeting each other's files.
        string copy = Path.Combine(Path.GetTempPath(), "goldline-game-tests", Guid.NewGuid().ToString("N"));
        using (var t = Menu())
        {
            ToMainMenu(t);
            Assert.Equal("开始游戏", Caption(t.Panel("MainUI"), "StartBtn"));
            t.Press("MainUI", "SettingBtn");
            Assert.True(Framed(t.Panel("MainSettingUI"), "ChineseBtn"));

            t.Press("MainSettingUI", "EnglishBtn");

            // The panel pressed, the menu under it, and what the menu wrote at its start.
            Assert.Equal(GameLanguage.English, GameText.Language);
            Assert.Equal("Settings", TextOf(t.Panel("MainSettingUI"), "Title"));
            Assert.Equal("Music", TextOf(t.Panel("MainSettingUI"), "MusicLabel"));
            Assert.True(Framed(t.Panel("MainSettingUI"), "EnglishBtn"));
            Assert.False(Framed(t.Panel("MainSettingUI"), "ChineseBtn"));
            Assert.Equal("Play", Caption(t.Panel("MainUI"), "StartBtn"));
            Assert.Equal("No results yet.\nWin your first battle!", TextOf(BattleFixture.Find(t.Panel("MainUI"), "BestResults"), "Text"));
            Assert.Equal("en", Stored(t));

            t.Press("MainSettingUI", "CloseBtn");
            t.Press("MainUI", "StartBtn");
            Assert.Equal("Choose a Difficulty", TextOf(t.Panel("DiffSelectionUI"), "Title"));
            Assert.StartsWith("A slow, gentle enemy", TextOf(BattleFixture.Find(t.Panel("DiffSelectionUI"), "Easy"), "Blurb"));
            Directory.CreateDirectory(copy);
            // Copied while the first world is still alive, under the name the second world looks
            // for in its user data folder.
            File.Copy(t.World.Preferences.FilePath, Path.Combine(copy, "prefs.json"));
        }

        using var again = Menu(userData: copy);
        again.Boot();
        // The loading panel comes before the menu, so its English hint shows that the stored
        // choice is applied by the time the first panel opens.
        Assert.Equal("Loading…", TextOf(again.Panel("Loading"), "Hint"));
        again.StepUntil(() => UiManager.instance.GetUiByName("MainUI") is not null, what: "The main menu");
        again.Step();
        Assert.Equal("Play", Caption(again.Panel("MainUI"), "StartBtn"));

        again.Press("MainUI", "SettingBtn");
        again.Press("MainSettingUI", "ChineseBtn");
        Assert.Equal("开始游戏", Caption(again.Panel("MainUI"), "StartBtn"));
        Assert.Equal("设置", TextOf(again.Panel("MainSettingUI"), "Title"));
        Assert.Equal("zh", Stored(again));
    }

    [Fact]
    public void Switching_in_the_paused_battle_changes_the_HUD_the_controls_and_the_open_dialogs()
    {
        using var f = new BattleFixture();
        var hud = BattleFixture.Panel("GameInfoUI")!;
        var rig = f.World.FindGameObject("RigControls")!;
        var order = UiManager.instance.CreatUi("AttackInfoUI")!.GetComponent<AttackInfoUI>()!;
        order.Init(true);
        var help = UiManager.instance.CreatUi("GamePlayInfoUI")!;
        var settings = UiManager.instance.CreatUi("GameSettingUI")!;
        f.Step(2);
        var rules = help.GetComponent<GameRulesText>()!;
        // Kept to show below that the page height changes with the length of the text.
        float chineseHeight = rules.content!.SizeDelta.Y;
        Assert.Equal("新手提示 1/4", TextOf(hud, "Step"));

        f.Click(BattleFixture.ButtonIn(settings, "EnglishBtn"));
        f.Step();

        Assert.Equal("Restart", Caption(hud, "ReStartBtn"));
        Assert.Equal("Tip 1/4", TextOf(hud, "Step"));
        Assert.Equal("Your tower", TextOf(BattleFixture.Find(hud, "RedTowerHealth"), "Name"));
        Assert.Equal("Attack", Caption(rig, "AttackBtn"));
        Assert.Equal("Space", TextOf(rig, "Hint"));
        Assert.Equal("Order an all-out attack?", order.info_Txt!.Value);
        Assert.Equal("Paused · Settings", TextOf(settings, "Title"));
        // The rules are written again for English readers, with the tables' prices, and the page follows their length.
        var miner = GameManager.instance.configMag.GetSoliderInfoByID(1001)!;
        Assert.Contains($"Miner ({miner.cost} gold)", rules.text!.Value);
        Assert.NotEqual(chineseHeight, rules.content.SizeDelta.Y);
        // Compared to one decimal: the content is the text's preferred height plus the padding
        // above and below it.
        Assert.Equal(rules.text.PreferredHeight + rules.padding * 2f, rules.content.SizeDelta.Y, 1);

        f.Click(BattleFixture.ButtonIn(settings, "ChineseBtn"));
        f.Step();
        Assert.Equal("是否要发起总攻", order.info_Txt.Value);
        Assert.Equal("重新开始", Caption(hud, "ReStartBtn"));
        Assert.Contains($"矿工（{miner.cost} 金币）", rules.text.Value);
    }

    [Fact]
    public void A_run_in_one_language_keeps_the_stored_choice_and_an_unreadable_choice_reads_as_Chinese()
    {
        using (var t = Menu())
        {
            t.World.Preferences.SetString(GameText.PrefsKey, "zh");
            t.World.Preferences.Save();
            // Called after "zh" is saved and before the boot, as a start option would be. The menu
            // must come up in English while the file goes on saying "zh".
            GameText.UseForRun(GameLanguage.English);
            ToMainMenu(t);
            Assert.Equal("Play", Caption(t.Panel("MainUI"), "StartBtn"));
            Assert.Equal("zh", Stored(t));
        }
        using (var t = Menu())
        {
            // Any text other than zh or en will do here. The start must not fail on it: the menu
            // falls back to Chinese and the log names the rejected value.
            t.World.Preferences.SetString(GameText.PrefsKey, "klingon");
            ToMainMenu(t);
            Assert.Equal("开始游戏", Caption(t.Panel("MainUI"), "StartBtn"));
            Assert.True(t.Logged("偏好设置 Language 的值 klingon 不是 zh 或 en"));
        }
    }
}
