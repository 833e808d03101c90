/*
 * Brings screens into the states with their longest texts and hands each to a TextFit collector,
 * which gives its verdict at the end of the test. A test builds a world or rig, registers it with
 * TextFit, chooses the language, then opens, checks and closes one screen after another. Some
 * states are reached by play, through presses, hits and refused orders; others are written
 * straight into the text component. Language and TextFit registration are set through static
 * calls, so each test makes them for itself before it measures. The closing assertions also ask
 * for a minimum of checked texts and search the log for missing table entries.
 */
using Goldline.Engine.UI;
using Goldline.Game.Battle;
using Goldline.Game.Bridge;
using Goldline.Game.Content.Panels;
using Goldline.Game.Content.Scenes;
using Goldline.Game.Core;
using Goldline.Game.Screens;
using Goldline.Game.UI;
using Goldline.Host.Desktop;
using static Goldline.Game.Core.GameText;

namespace Goldline.Game.Tests.Screens;

/// <summary>
/// Every panel, the HUD, the notices, the advertisement views and the host's pages, in both languages, in the
/// states that put their longest texts on screen: no text may overflow its box at the size it is shown at, cut
/// a word, or hold a character the fonts cannot draw; and no text may be missing from the table.
/// </summary>
public sealed class TextFitTests
{
    public static TheoryData<GameLanguage> Languages => new() { GameLanguage.Chinese, GameLanguage.English };

    /// <summary>
    /// Used only as text inside the notices, to give them paths of a realistic length; nothing is
    /// read or written there.
    /// </summary>
    private static readonly string Folder = "/home/player/.local/share/goldline";

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_menus_and_their_notices_fit(GameLanguage language)
    {
        using var t = new GameTestWorld(withContent: true);
        // A silent clip of a tenth of a second: 800 samples at 8000 a second.
        t.World.Resources.Register("Music/bkMusic", () => new AudioClip(new float[800], 1, 8000, "bkMusic"));
        TextFit.Use(t.World);
        var fit = new TextFit();
        // Long results on the menu and a cycle with every kind of day in the calendar.
        var results = new BestResults();
        // Each of the three difficulties gets 198 results, won and lost in turn, so both counts
        // reach 99. The times fall from 1754 s, and the last win, at i = 196, is the fastest with
        // 1558 s.
        for (int d = 1; d <= 3; d++)
        {
            for (int i = 0; i < 198; i++) results.Record(d, won: i % 2 == 0, seconds: 1754 - i);
        }
        t.World.Preferences.SetString(BestResults.PrefsKey, results.ToJson());
        // The clock is fixed on the third day of the cycle stored below. That gives one day
        // signed, one missed, today, and four still to come, whatever day the test runs on.
        CalendarClock.Use(() => new DateTime(2025, 3, 3, 10, 0, 0));
        t.World.Preferences.SetString(SignViewInfo.PrefsKey,
            "{\"target\":[{\"dateVal\":\"2025-03-01\",\"sign\":true},{\"dateVal\":\"2025-03-02\",\"sign\":false},{\"dateVal\":\"2025-03-03\",\"sign\":false},"
            + "{\"dateVal\":\"2025-03-04\",\"sign\":false},{\"dateVal\":\"2025-03-05\",\"sign\":false},{\"dateVal\":\"2025-03-06\",\"sign\":false},{\"dateVal\":\"2025-03-07\",\"sign\":false}]}");
        // This is GameText.Use, through the static import. The language and the stored entries are
        // in place before the boot, so the first screen is already built from them.
        Use(language);

        t.Boot();
        t.Step();
        fit.Check(t.Panel("Loading"), "loading");
        ShowConfigNotice(t, t.Panel("Loading"));
        fit.Check(t.Panel("Loading"), "loading, configuration notice");
        // The panel and the scene are both awaited, so that the menu is not measured while the
        // loading scene is still active.
        t.StepUntil(() => UiManager.instance.GetUiByName("MainUI") is not null && t.World.SceneManager.ActiveScene.Name == "Main", what: "The main menu");
        t.Step();
        var menu = t.Panel("MainUI");
        // The channel's entries, as a host that has them shows them.
        foreach (var name in new[] { "PrivacyBtn", "MoreBtn", "Email" }) BattleFixture.Find(menu, name).SetActive(true);
        BattleFixture.Find(menu, "Email").GetComponent<Text>().SetText(Tr("menu.mail", "support@goldline.example"));
        t.Step();
        fit.Check(menu, "main menu");
        ShowConfigNotice(t, menu);
        fit.Check(menu, "main menu, configuration notice");

        t.Press("MainUI", "SettingBtn");
        fit.Check(t.Panel("MainSettingUI"), "settings");
        t.Press("MainSettingUI", "InfoBtn");
        t.Step();
        fit.Check(t.Panel("Infomation"), "information");
        t.Press("Infomation", "CloseBtn");
        t.Press("MainSettingUI", "CloseBtn");

        t.Press("MainUI", "StartBtn");
        fit.Check(t.Panel("DiffSelectionUI"), "difficulty");
        t.Press("DiffSelectionUI", "ReturnBtn");

        t.Press("MainUI", "SignInBtn");
        t.StepSeconds(0.6);
        var signIn = t.Panel(SignInPanel.Name).GetComponent<SignViewInfo>()!;
        fit.Check(signIn.GameObject, "sign-in (done, make-up, today, to come)");
        // The second cell is the missed day, so the click makes it up.
        t.Click(signIn.Cells[1].GameObject.RectTransform!.ScreenRect.Center);
        // The warning is written and switched on by hand, so no save has to fail for it.
        signIn.SaveNotice!.SetText(Tr("signin.unsaved"));
        signIn.SaveNotice!.GameObject.SetActive(true);
        t.Step();
        fit.Check(signIn.GameObject, "sign-in, made up, not saved");
        signIn.Hide();
        t.StepSeconds(0.6);

        fit.Check(UiManager.instance.CreatUi("InitFailedUI"), "cannot place");
        UiManager.instance.CloseUiByName("InitFailedUI");
        foreach (var tip in new[] { "Tips", "TipsAward" })
        {
            // The tips are instantiated from their templates, not opened by name through
            // UiManager, so the test has to destroy them itself.
            var item = EngineObject.Instantiate(t.World.Resources.Load<GameObject>(MenuPanels.Path + tip)!, UiManager.instance.Transform);
            t.Step();
            fit.Check(item, tip);
            EngineObject.Destroy(item);
        }

        // Every notice about the record on disk, one after the other in the chip at the top.
        var board = EngineObject.FindObjectOfType<StorageNotice>()!;
        foreach (var notice in StorageNotices())
        {
            // The Chinese text serves as the cause, which differs from notice to notice, so none
            // is dropped as already told. The reference itself is what gets shown, in the language
            // under test.
            SaveNotices.Post(notice.Render(GameLanguage.Chinese), notice);
            t.StepUntil(() => board.Showing is not null, what: "The notice");
            fit.Check(board.GameObject, "storage notice");
            // The board must be empty before the next post, or the wait above would be met at once
            // by the old notice.
            board.Dismiss();
            t.Step();
        }

        // The minimum keeps the test from passing when screens came up empty and little was
        // measured.
        fit.AssertFits(atLeast: 120);
        // The log is read once at the end and so covers each screen opened above. The two phrases
        // are the ones the game logs for an unknown key and for a gap in the table.
        Assert.False(t.Logged("没有这段文字"), "A key the table does not have was asked for.");
        Assert.False(t.Logged("文本表"), "The table lacks a text or its English.");
    }

    /// <summary>
    /// Switches on the panel's configuration chip and fills it with a long message, without needing
    /// a broken table. The frame stepped at the end lets the layout take the new text in before the
    /// caller measures it.
    /// </summary>
    private static void ShowConfigNotice(GameTestWorld t, GameObject panel)
    {
        var chip = BattleFixture.Find(panel, "ConfigNotice");
        chip.SetActive(true);
        // Built from the inside out: the place (3, "[1].health" and the value "NaN") goes into the
        // range message with the limits 1 and 1000000, and the caller's chip then adds that there
        // are 2 more.
        var fault = Tr("config.range.unused", "GameCfg/TowerCfg.json", Tr("config.range.at", 3, "[1].health", "\"NaN\""), "1", "1000000");
        chip.GetComponent<ConfigNotice>()!.message.SetText(Tr("config.notice", fault, Tr("config.notice.more", 2)));
        t.Step();
    }

    /// <summary>
    /// Yields the notices one at a time. Most pass through SaveNotices.Describe, so the wording is
    /// chosen by the same code that serves a real problem.
    /// </summary>
    private static IEnumerable<TextRef> StorageNotices()
    {
        string file = Folder + "/prefs.json";
        string kept = Folder + "/prefs.json.damaged-20250301-093000";
        // Fills in what a case leaves out: no kept copy, no backup, and empty lists instead of
        // null.
        PreferenceProblem Problem(PreferenceProblemKind kind, string? keptAs = null, bool backup = false, string[]? keys = null, string[]? restored = null)
            => new(kind, file, keptAs, backup, keys ?? [], restored ?? [], "Input/output error");
        yield return SaveNotices.Describe(Problem(PreferenceProblemKind.SaveDiskFull));
        yield return SaveNotices.Describe(Problem(PreferenceProblemKind.SaveReadOnly));
        yield return SaveNotices.Describe(Problem(PreferenceProblemKind.SaveNotAFolder));
        yield return SaveNotices.Describe(Problem(PreferenceProblemKind.SaveFailed));
        // An unreadable file is described twice, with a kept copy and a backup and then with
        // neither, since the two need different sentences.
        yield return SaveNotices.Describe(Problem(PreferenceProblemKind.FileUnreadable, kept, backup: true));
        yield return SaveNotices.Describe(Problem(PreferenceProblemKind.FileUnreadable, null, backup: false));
        // Three entries are set aside and one of them is restored, so the notice has to name both
        // groups.
        yield return SaveNotices.Describe(Problem(PreferenceProblemKind.EntriesSetAside, kept, keys: ["MusicVolume", "Window", "BestResults"], restored: ["Window"]));
        yield return SaveNotices.Describe(Problem(PreferenceProblemKind.NewerFormat, Folder + "/prefs.json.v3-20250301-093000"));
        // Trouble with the player record is no PreferenceProblem, so this notice is put together
        // directly, with the sentence about the kept copy nested inside it.
        yield return Tr("save.record.backup", Tr("save.record.kept", Folder + "/PlayerData.damaged-20250301-093000.json"));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_battle_its_dialogs_and_its_end_fit(GameLanguage language)
    {
        using var f = new BattleFixture();
        TextFit.Use(f.World);
        // The battle already stands when the language is chosen, so the step below gives its texts
        // a frame to follow before anything is measured.
        Use(language);
        f.Step();
        var fit = new TextFit();
        var level = f.Level;

        var hud = BattleFixture.Panel("GameInfoUI")!;
        var info = hud.GetComponent<GameInfoUI>()!;
        var rig = f.World.FindGameObject("RigControls")!;
        // The warning as a hit on our tower brings it (the HUD hides it again unless a hit is fresh).
        f.Tower(red: true).SoliderHurt(40f);
        // A large sum, to make the gold readout wide.
        level.AddCurrency(999_950);
        f.Step();
        // Makes sure the hit really brought the warning up; otherwise the HUD would be measured
        // without it.
        Assert.True(info.towerAlert!.GameObject.ActiveInHierarchy, "The tower warning is not shown.");
        fit.Check(hud, "HUD");
        fit.Check(rig, "the battle's controls");
        info.ShowPopulationOffer(false);
        f.Step();
        fit.Check(hud, "HUD, army cap reached");
        var hints = hud.GetComponent<FirstBattleHints>()!;
        // Dismissing one hint makes way for the next, so each round steps a frame, measures the
        // card and moves on.
        for (int step = 0; step < FirstBattleHints.Hints.Length; step++)
        {
            f.Step();
            fit.Check(hints.card, $"first-battle hint {step + 1}");
            hints.Dismiss();
        }

        var buy = UiManager.instance.CreatUi("SoliderInitUI")!;
        var dialog = buy.GetComponent<SoliderInitUI>()!;
        dialog.Init(Vector3.Zero);
        f.Step();
        fit.Check(buy, "purchase, archers locked");
        foreach (var why in new[] { BuyRefusal.GoldShort, BuyRefusal.ArmyFull, BuyRefusal.MinersFull })
        {
            // The reasons are written into all three cards by hand, so gold, army and miners need
            // not be run up to their limits. The parent is switched on because the text sits in a
            // box that may be hidden.
            for (int i = 0; i < 3; i++)
            {
                dialog.cardReason_Txt[i].SetText(CoinLackUI.Chip(why));
                dialog.cardReason_Txt[i]!.Transform.Parent!.GameObject.SetActive(true);
            }
            f.Step();
            fit.Check(buy, $"purchase, refused: {why}");
        }
        UiManager.instance.CloseUiByName("SoliderInitUI");

        var lack = UiManager.instance.CreatUi("CoinLackUI")!;
        // The same open panel takes each reason in turn through Init.
        foreach (var why in new[] { BuyRefusal.GoldShort, BuyRefusal.ArmyFull, BuyRefusal.MinersFull })
        {
            lack.GetComponent<CoinLackUI>()!.Init(why);
            f.Step();
            fit.Check(lack, $"refusal: {why}");
        }
        while (level.CanRaiseCap) level.AddMaxSoliderNum(true);
        // The loop above has raised the cap until it can go no further. The army refusal is set up
        // again because there is now no higher cap to offer.
        lack.GetComponent<CoinLackUI>()!.Init(BuyRefusal.ArmyFull);
        f.Step();
        fit.Check(lack, "refusal: army full at the top cap");
        UiManager.instance.CloseUiByName("CoinLackUI");

        fit.Check(UiManager.instance.CreatUi("UnLockArcherUI"), "unlock offer");
        UiManager.instance.CloseUiByName("UnLockArcherUI");

        var order = UiManager.instance.CreatUi("AttackInfoUI")!.GetComponent<AttackInfoUI>()!;
        order.Init(true);
        f.Step();
        fit.Check(order.GameObject, "order: attack");
        // The order is refused, which changes the text on the open panel. It is closed and created
        // anew for the defend order, so that nothing of the refusal is carried over.
        order.TAttack();
        f.Step();
        fit.Check(order.GameObject, "order: refused");
        UiManager.instance.CloseUiByName("AttackInfoUI");
        order = UiManager.instance.CreatUi("AttackInfoUI")!.GetComponent<AttackInfoUI>()!;
        order.Init(false);
        f.Step();
        fit.Check(order.GameObject, "order: defend");
        UiManager.instance.CloseUiByName("AttackInfoUI");

        // Does not restart at once but opens the confirmation panel, which is measured and closed
        // without an answer, so the battle goes on.
        info.ReStartGame();
        f.Step();
        fit.Check(BattleFixture.Panel(ConfirmUI.PanelName), "restart question");
        UiManager.instance.CloseUiByName(ConfirmUI.PanelName);

        var settings = UiManager.instance.CreatUi("GameSettingUI")!;
        f.Step();
        fit.Check(settings, "paused settings");
        // The question opens on top of the settings, so the two are closed in reverse order.
        settings.GetComponent<SettingUI>()!.AskReturnMain();
        f.Step();
        fit.Check(BattleFixture.Panel(ConfirmUI.PanelName), "return question");
        UiManager.instance.CloseUiByName(ConfirmUI.PanelName);
        UiManager.instance.CloseUiByName("GameSettingUI");

        UiManager.instance.CreatUi("GamePlayInfoUI");
        f.Step(2);
        fit.Check(BattleFixture.Panel("GamePlayInfoUI"), "help");
        UiManager.instance.CloseUiByName("GamePlayInfoUI");

        foreach (var end in new[] { "GameWin", "GameOver" })
        {
            // Both end panels carry the GameOver component, whichever way the battle ended.
            var panel = UiManager.instance.CreatUi(end)!;
            // Waits just past the click guard, so the panel is measured as the player finds it
            // once it takes clicks.
            f.StepSeconds(GameOver.ClickGuard + 0.1);
            fit.Check(panel, end);
            // The longest record line: a new fastest win of more than an hour that could not be saved.
            panel.GetComponent<GameOver>()!.record_Txt.SetText(Tr("end.record.unsaved",
                Tr("end.record.newfastest", Tr("end.record", Tr("difficulty.normal"), 999, 999), "1:02:05")));
            f.Step();
            fit.Check(panel, end + ", longest record");
            UiManager.instance.CloseUiByName(end);
        }

        fit.AssertFits(atLeast: 150);
        Assert.False(f.Game.Logged("没有这段文字"), "A key the table does not have was asked for.");
        Assert.False(f.Game.Logged("文本表"), "The table lacks a text or its English.");
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_widget_gallery_fits(GameLanguage language)
    {
        using var t = new GameTestWorld(withContent: true);
        TextFit.Use(t.World);
        Use(language);
        t.World.SceneManager.LoadScene(GameScenes.Gallery);
        t.Step(3);
        var fit = new TextFit();
        var ui = EngineObject.FindObjectOfType<GalleryUI>()!;
        // The counters at three digits.
        ui.myClicks = ui.myLongPresses = ui.newClicks = ui.newDoubleClicks = ui.newLongPresses = 998;
        // The counters were set to 998, so one more click still leaves three digits: 999.
        ui.MyClick();
        ui.NewClick();
        t.Step();
        fit.Check(ui.GameObject, "gallery");
        ui.demo!.ShowMove();
        // Gives the sample panel a second to finish its move before its content is measured.
        t.StepSeconds(1);
        fit.Check(ui.demo.content, "gallery, sample panel");

        fit.AssertFits(atLeast: 30);
        Assert.False(t.Logged("没有这段文字"), "A key the table does not have was asked for.");
        Assert.False(t.Logged("文本表"), "The table lacks a text or its English.");
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_advertisements_and_the_host_pages_fit(GameLanguage language)
    {
        using var rig = new AdFeedRig();
        TextFit.Use(rig.T.World);
        // The host's overlay is a world of its own beside the game's, so it has to be registered
        // separately.
        TextFit.Use(rig.Host.Overlay);
        Use(language);
        var fit = new TextFit();
        var receiver = rig.T.World.FindObjectOfType<ClientIdeMessage>()!;
        var feed = rig.Host.Feed!;

        // Sends each catalogue entry through the receiver, as the host's messages arrive. One view
        // is reused for all of them and closed after the last.
        foreach (var entry in feed.Catalogue.full)
        {
            receiver.callNaviteData(feed.Message(entry));
            rig.Frames(2);
            fit.Check(rig.Full.GameObject, "full-size ad " + entry.adId);
        }
        rig.Full.onCallNativeClose();
        foreach (var entry in feed.Catalogue.icon)
        {
            receiver.callIconNaviteData(feed.Message(entry));
            rig.Frames(2);
            fit.Check(rig.Icon.GameObject, "icon ad " + entry.adId);
        }
        rig.Icon.onCallNativeClose();

        var overlay = rig.Host.Overlay;
        // The callback does nothing, because the reward itself is not looked at here.
        ClientIdeSystem.Control(ClientIde.Video, "buy", true, static _ => { });
        rig.Frames(2);
        fit.Check(overlay.FindGameObject("RewardedVideo"), "rewarded video");
        // Closing the video early brings up the question whether to give up, on the same page.
        // Click already steps several frames, so the page can be measured straight away.
        rig.Click(overlay.FindGameObject("RewardedVideo")!.Transform.Find("CloseBtn")!.GameObject.RectTransform!);
        fit.Check(overlay.FindGameObject("RewardedVideo"), "rewarded video, give up?");
        // Answers the question, so that the video is out of the way before the next pages open.
        rig.Click(BattleFixture.Find(overlay.FindGameObject("RewardedVideo")!, "GiveUpBtn").RectTransform!);

        // Each call opens its page in the overlay, and the page is closed again before the next
        // one comes.
        foreach (var (call, page) in new[] { (ClientIde.Yscl, "Privacy"), (ClientIde.MoreExciting, "MoreGames") })
        {
            ClientIdeSystem.Control(call);
            rig.Frames(2);
            fit.Check(overlay.FindGameObject(page), page);
            rig.Click(BattleFixture.Find(overlay.FindGameObject(page)!, "CloseBtn").RectTransform!);
        }

        // Every toast: the game's (sent in Chinese) and the host's own.
        foreach (var message in new[] { BattleHost.RewardGranted, BattleHost.RewardFailed, BattleHost.CapReached })
            ClientIdeSystem.Control(ClientIde.Toast, message);
        // These two calls make the host put up toasts of its own, one for the click and one for
        // the download.
        rig.Host.Call("reportAdClick", "gl-101");
        rig.Host.Call("startDownload", "gl-101");
        rig.Frames(2);
        // Toasts are told from other overlay texts by their structure: an object named "Text"
        // directly under one named "Toast".
        var toasts = overlay.FindObjectsOfType<Text>().FindAll(text => text.Name == "Text" && text.Transform.Parent?.Name == "Toast");
        // Three messages from the game and two from the host make five. They must all still be on
        // screen together, which is why only two frames are stepped after sending them.
        Assert.Equal(5, toasts.Count);
        foreach (var toast in toasts) fit.Check(toast.GameObject, "toast");

        fit.AssertFits(atLeast: 40);
        Assert.False(rig.T.Logged("没有这段文字"), "A key the table does not have was asked for.");
        Assert.False(rig.T.Logged("文本表"), "The table lacks a text or its English.");
    }
}
