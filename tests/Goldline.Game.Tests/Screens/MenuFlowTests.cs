/*
 * Walks through the menus, the difficulty choice and the battle dialogs by pressing real buttons
 * and keys, then checks the scene, the open panels, the time scale and the calls made to the host.
 * Most tests begin with ToMainMenu or ToBattle, which clear the recorded host calls so that only
 * the tested action is counted. The game's managers and Time.TimeScale are static, and one
 * GameTestWorld carries them through a test. Time matters throughout: the loading panel counts
 * game time, so a frozen game does not move on, and presses are followed by steps where the result
 * needs a frame.
 */
using Goldline.Game.Core;
using Goldline.Game.Screens;
using Goldline.Game.UI;

namespace Goldline.Game.Tests.Screens;

/// <summary>The menu flow on the real content, driven with the mouse and the keyboard like a player.</summary>
public sealed class MenuFlowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets its own world,
    /// which Dispose ends.
    /// </summary>
    private readonly GameTestWorld _t = new(withContent: true);

    public MenuFlowTests()
    {
        // A short stand-in for the composed track, loaded on the main loop so playback is deterministic.
        _t.World.Resources.Register("Music/bkMusic", () => new AudioClip(new float[8000 * 20], 1, 8000, "bkMusic"));
    }

    public void Dispose() => _t.Dispose();

    private string Scene => _t.World.SceneManager.ActiveScene.Name;

    private void ToMainMenu()
    {
        _t.Boot();
        _t.StepUntil(() => Scene == "Main" && UiManager.instance.GetUiByName("MainUI") is not null, what: "The main menu");
        _t.Step();
        // Drops what the start itself reported to the host; the event lists in the tests begin
        // after this point.
        _t.Host.Calls.Clear();
    }

    [Fact]
    public void A_player_walks_from_start_up_to_a_battle_and_back_from_its_end()
    {
        _t.World.SceneManager.LoadScene(0);
        _t.StepUntil(() => Scene == "Startup");
        _t.Step();
        // CallTexts joins a call's name and its argument with a colon, and shows the bare name
        // when there is no argument.
        Assert.Equal(new[] { "ADShowNative:102", "onReady" }, _t.Host.CallTexts);
        Assert.Equal(new[] { "Loading(Clone)" }, _t.OpenPanels);

        // The loading panel hands over after 2 s of game time.
        _t.StepSeconds(1.8);
        Assert.Equal("Startup", Scene);
        // 1.8 s and 0.4 s make 2.2 s, so the two checks lie on either side of the 2 s mark.
        _t.StepSeconds(0.4);
        Assert.Equal("Main", Scene);
        Assert.Equal(new[] { "MainUI(Clone)" }, _t.OpenPanels);

        // Settings freeze the game and report 101; closing reports 108.
        _t.Host.Calls.Clear();
        _t.Press("MainUI", "SettingBtn");
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(new[] { "MainUI(Clone)", "MainSettingUI(Clone)" }, _t.OpenPanels);
        _t.Press("MainSettingUI", "CloseBtn");
        Assert.Equal(1f, Time.TimeScale);
        // One menu event makes two calls, TestADShowNative and then ADShowNative, with the same
        // id. Host.Events, used further down, lists that id once.
        Assert.Equal(new[] { "TestADShowNative:101", "ADShowNative:101", "TestADShowNative:108", "ADShowNative:108" }, _t.Host.CallTexts);

        // Difficulty "normal" starts loading the battle with every panel closed.
        _t.Host.Calls.Clear();
        _t.Press("MainUI", "StartBtn");
        Assert.Equal(new[] { "TestADShowNative:105", "ADShowNative:105" }, _t.Host.CallTexts);
        _t.Host.Calls.Clear();
        var music = BaseManager<MusicManager>.GetInstance().bkMusic!;
        // The track must be more than a second in, or the check for a restart below (Time under
        // 0.2) would prove nothing.
        Assert.True(music.IsPlaying && music.Time > 1f);
        // Filled from inside the host call, because the state at that moment is gone once the
        // press has been worked through. The ??= keeps the first 108 and ignores later ones.
        string? atChoice = null;
        _t.Host.OnCall = (name, id) =>
        {
            if (name == "ADShowNative" && id == "108") atChoice ??= $"{GameManager.instance.aI_Difficulty} {Time.TimeScale} [{string.Join(",", _t.OpenPanels)}]";
        };
        int builtWith = 0;
        // Records the difficulty in force when the battle scene reports itself loaded. A 0 left
        // here would mean that the scene never loaded or that the choice came too late.
        _t.World.SceneManager.SceneLoaded += scene => { if (scene.Name == "Game") builtWith = GameManager.instance.aI_Difficulty; };
        _t.Press("DiffSelectionUI", "Card/Normal/StartBtn");
        Assert.Equal(2, GameManager.instance.aI_Difficulty);
        // Reads as difficulty 2, time scale 1 and an empty panel list: the choice is stored, the
        // game unfrozen and the panels closed before the host hears 108.
        Assert.Equal("2 1 []", atChoice);
        _t.Step(3);
        Assert.True(music.IsPlaying && music.Time < 0.2f, "the background track starts again with the battle");
        // The battle may already have loaded within these three steps, so its own HUD is allowed;
        // a menu panel left open is not.
        Assert.Empty(_t.OpenPanels.FindAll(p => p != "GameInfoUI(Clone)"));
        Assert.Equal("108", _t.Host.Events[^1]);
        _t.StepUntil(() => Scene == "Game", what: "The battle scene");
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(2, builtWith);
        _t.Host.OnCall = null;

        // The end of the battle freezes it; its button goes back to one fresh main menu.
        _t.Host.Calls.Clear();
        // Opened directly instead of fighting the battle to its end, since only the panel's effect
        // on time, host and scene is tested.
        UiManager.instance.CreatUi("GameOver");
        _t.Step();
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(new[] { "103" }, _t.Host.Events);
        _t.StepSeconds(Goldline.Game.Screens.GameOver.ClickGuard); // the panel takes no click at first
        _t.Press("GameOver", "ReturnBtn");
        Assert.Equal("Main", Scene);
        Assert.Equal(new[] { "MainUI(Clone)" }, _t.OpenPanels);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(new[] { "103", "106" }, _t.Host.Events);
    }

    /// <summary>
    /// The card names are parts of the button path, and the numbers are the values the battle reads
    /// from GameManager.
    /// </summary>
    [Theory]
    [InlineData("Easy", 1)]
    [InlineData("Normal", 2)]
    [InlineData("Hard", 3)]
    public void Each_difficulty_card_sets_its_difficulty_before_the_battle_loads(string card, int difficulty)
    {
        ToMainMenu();
        _t.Press("MainUI", "StartBtn");
        _t.Press("DiffSelectionUI", "Card/" + card + "/StartBtn");
        Assert.Equal(difficulty, GameManager.instance.aI_Difficulty);
        _t.StepUntil(() => Scene == "Game");
    }

    [Fact]
    public void The_difficulty_cards_write_their_pace_the_same_way_in_every_culture()
    {
        var previous = System.Globalization.CultureInfo.CurrentCulture;
        // German writes a decimal comma, so a pace such as 2.5 would come out as 2,5 if the blurb
        // used the current culture. The old culture is put back in the finally block, because it
        // belongs to the thread and would reach later tests.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            ToMainMenu();
            _t.Press("MainUI", "StartBtn");
            _t.Step();
            var ai = GameManager.instance.configMag.GetLevelAIInfoByDiffciulty(2)!;
            var blurb = _t.Panel("DiffSelectionUI").Transform.Find("Card/Normal/Blurb")!.GameObject.GetComponent<Goldline.Engine.UI.Text>()!;
            // The expected text is built from the table row, so a change of the game's balance
            // does not break the test.
            Assert.Contains($"约每 {ai.operationTime.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture)} 秒行动一次", blurb.Value);
            Assert.Contains($"兵力超过 {ai.totalAttackNum} 人", blurb.Value);
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void The_difficulty_panel_goes_back_to_the_menu()
    {
        ToMainMenu();
        _t.Press("MainUI", "StartBtn");
        _t.Press("DiffSelectionUI", "ReturnBtn");
        Assert.Equal(new[] { "MainUI(Clone)" }, _t.OpenPanels);
        Assert.Equal(new[] { "105", "108" }, _t.Host.Events);
        Assert.Equal("Main", Scene);
    }

    [Fact]
    public void Esc_presses_the_back_button_of_the_topmost_panel_that_has_one()
    {
        ToMainMenu();
        _t.Press("MainUI", "SettingBtn");
        _t.Press("MainSettingUI", "InfoBtn");
        Assert.Equal(new[] { "MainUI(Clone)", "MainSettingUI(Clone)", "Infomation(Clone)" }, _t.OpenPanels);

        _t.Tap(Key.Escape);
        Assert.Equal(new[] { "MainUI(Clone)", "MainSettingUI(Clone)" }, _t.OpenPanels);
        Assert.Equal(0f, Time.TimeScale);
        _t.Tap(Key.Escape);
        Assert.Equal(new[] { "MainUI(Clone)" }, _t.OpenPanels);
        Assert.Equal(1f, Time.TimeScale);
        // With only the main menu left there is nothing to go back to, and Esc must leave it open.
        _t.Tap(Key.Escape);
        Assert.Equal(new[] { "MainUI(Clone)" }, _t.OpenPanels);
    }

    [Fact]
    public void The_settings_slider_drives_the_music_volume()
    {
        ToMainMenu();
        _t.Press("MainUI", "SettingBtn");
        var slider = _t.Panel("MainSettingUI").GetComponent<SettingUI>()!.audioSlider!;
        Assert.Equal(1f, slider.Value);

        var track = slider.RectTransform.ScreenRect;
        // A click a quarter of the way along the track should give about 0.25. The range below is
        // wide, as the exact value depends on how the slider maps its track; what must match
        // exactly is the slider and the music volume.
        _t.Click(new Vector2(track.X + track.Width * 0.25f, track.Center.Y));

        Assert.InRange(slider.Value, 0.1f, 0.4f);
        Assert.Equal(slider.Value, BaseManager<MusicManager>.GetInstance().GetBkValue());
    }

    [Fact]
    public void The_loading_panel_waits_while_the_game_is_frozen()
    {
        _t.Boot();
        // Five seconds of frames pass at time scale 0, well over the 2 s the panel waits, yet no
        // game time goes by. The full wait is still due once the scale is back at 1.
        Time.TimeScale = 0f;
        _t.StepSeconds(5);
        Assert.Equal(new[] { "Loading(Clone)" }, _t.OpenPanels);
        Time.TimeScale = 1f;
        _t.StepSeconds(2.2);
        Assert.Equal(new[] { "MainUI(Clone)" }, _t.OpenPanels);
    }

    [Fact]
    public void Returning_from_the_battle_settings_reopens_one_main_menu()
    {
        ToBattle();

        UiManager.instance.CreatUi("GameSettingUI");
        _t.Step();
        Assert.Equal(0f, Time.TimeScale);
        _t.Press("GameSettingUI", "ReturnBtn");
        // It asks first: the battle would be lost.
        Assert.Equal("Game", Scene);
        _t.Press(ConfirmUI.PanelName, "ConfirmBtn");

        Assert.Equal("Main", Scene);
        Assert.Equal(new[] { "MainUI(Clone)" }, _t.OpenPanels);
        Assert.Equal(1f, Time.TimeScale);
        // Opening the settings reports 101 and leaving for the menu 106. No 108 appears, because
        // the dialog was left and not closed.
        Assert.Equal(new[] { "101", "106" }, _t.Host.Events);
    }

    /// <summary>
    /// Leaves a running battle with no recorded host calls, after five steps for the scene to
    /// settle.
    /// </summary>
    private void ToBattle()
    {
        ToMainMenu();
        _t.Press("MainUI", "StartBtn");
        // Named without a card, as the difficulty makes no difference to the tests that start
        // here.
        _t.Press("DiffSelectionUI", "StartBtn");
        _t.StepUntil(() => Scene == "Game");
        _t.Step(5);
        _t.Host.Calls.Clear();
    }

    /// <summary>
    /// Each row gives the panel, whether the test freezes the game first, the time scale while the
    /// panel is open, and the host events separated by spaces. "101 108" means that opening and
    /// closing both report; a lone "108" means that only closing does.
    /// </summary>
    [Theory]
    [InlineData("GameSettingUI", false, 0f, "101 108")]
    [InlineData("GamePlayInfoUI", true, 0f, "108")]
    [InlineData("InitFailedUI", false, 1f, "108")]
    public void A_battle_dialog_closes_with_its_button_and_gives_the_battle_back(string panel, bool frozenByHud, float whileOpen, string events)
    {
        ToBattle();
        // The rules page is opened over a game that is already frozen, so the test sets the scale
        // itself. Closing the page must still bring it back to 1.
        if (frozenByHud) Time.TimeScale = 0f;
        UiManager.instance.CreatUi(panel);
        _t.Step();
        Assert.Equal(whileOpen, Time.TimeScale);

        _t.Press(panel, "CloseBtn");

        Assert.Equal(1f, Time.TimeScale);
        Assert.Null(UiManager.instance.GetUiByName(panel));
        Assert.NotNull(UiManager.instance.GetUiByName("GameInfoUI"));
        Assert.Equal(events.Split(' '), _t.Host.Events);
        Assert.Equal("Game", Scene);
    }

    [Fact]
    public void The_privacy_buttons_make_the_same_host_call()
    {
        ToMainMenu();
        // Answers the game's callChannel request with both flags on, before the buttons are used;
        // the step lets the menu take the answer in.
        _t.Host.Answer("callChannel", "{\"moreGames\":true,\"ysclBtn\":true}");
        _t.Step();
        _t.Press("MainUI", "PrivacyBtn");
        _t.Press("MainUI", "SettingBtn");
        _t.Press("MainSettingUI", "InfoBtn");
        _t.Press("Infomation", "PrivacyBtn");
        _t.Press("Infomation", "CloseBtn");
        _t.Press("MainSettingUI", "CloseBtn");
        _t.Press("MainUI", "MoreBtn");

        // One call comes from the main menu and one from the information panel, both with an empty
        // argument.
        Assert.Equal(2, _t.Host.Calls.FindAll(c => c == ("YinSiZhengCe", "")).Count);
        Assert.Equal(("ADShowMoreExciting", ""), _t.Host.Calls[^1]);
        Assert.Equal(new[] { "MainUI(Clone)" }, _t.OpenPanels);
    }

    [Fact]
    public void The_rules_pages_quote_the_prices_of_the_tables()
    {
        ToMainMenu();
        _t.Press("MainUI", "SettingBtn");
        _t.Press("MainSettingUI", "InfoBtn");
        var text = _t.Panel("Infomation").GetComponent<GameRulesText>()!.text!.Value;
        var config = GameManager.instance.configMag;
        // Name, price and brackets are checked as one piece, with the price read from the same
        // table the game uses, so a number typed into the page by hand would show up as soon as
        // the table changes.
        Assert.Contains($"矿工（{config.GetSoliderInfoByID(1001)!.cost} 金币）", text);
        Assert.Contains($"弓箭手（{config.GetSoliderInfoByID(1003)!.cost} 金币）", text);
        Assert.Contains($"开局 {config.GetLevelInfoByLevelId(1)!.maxSoilderNum} 人", text);
    }
}
