/*
 * Builds the menu flow's panels as GameObject trees in code and registers each builder under a
 * "Prefab/UI/" key in the world's resources. Register is the entry point; it hands over delegates,
 * and each builder makes a root, attaches the panel's behaviour component, adds labels and buttons
 * through UiFactory and UiStyle, and returns the finished object. Controls are assigned to the
 * component's fields and clicks are wired to its methods, so the behaviour itself lives in those
 * components. AddStorageNotice is separate: it builds a canvas directly under a given parent and
 * has no template key. The class keeps no mutable state.
 */
using Goldline.Game.Bridge;
using Goldline.Game.Core;
using Goldline.Game.Screens;
using static Goldline.Game.Core.GameText;
using static Goldline.Game.UI.UiStyle;

namespace Goldline.Game.Content.Panels;

/// <summary>The menu flow's panel templates ("Prefab/UI/" + name) and the tip items, in the game's one look.</summary>
public static class MenuPanels
{
    /// <summary>
    /// The trailing slash matters because names are appended directly: Path + "Loading" gives
    /// "Prefab/UI/Loading". Inside this class the constant also hides System.IO.Path.
    /// </summary>
    public const string Path = "Prefab/UI/";

    /// <summary>
    /// Anchors are fractions of the parent with y running downwards: 0 is the top edge and 1 the
    /// bottom. A positive y offset therefore moves an element down, and elements anchored at
    /// BottomCentre or BottomRight need a negative one to move up into the panel, such as the -36
    /// used for footer buttons.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 TopCentre = new(0.5f, 0f);
    private static readonly Vector2 BottomCentre = new(0.5f, 1f);
    private static readonly Vector2 TopLeft = new(0f, 0f);
    private static readonly Vector2 BottomRight = new(1f, 1f);

    /// <summary>
    /// The keys are the strings that panels are looked up by, so a changed name must also change
    /// wherever it is requested. Builders without parameters are passed as method groups; those
    /// that need arguments are wrapped in lambdas, which lets one method serve two keys, as
    /// Settings, EndPanel and TipItem do.
    /// </summary>
    public static void Register(World world)
    {
        var r = world.Resources;
        r.RegisterTemplate(Path + "Loading", Loading);
        r.RegisterTemplate(Path + "MainUI", MainMenu);
        r.RegisterTemplate(Path + "MainSettingUI", () => Settings("MainSettingUI", inBattle: false));
        r.RegisterTemplate(Path + "GameSettingUI", () => Settings("GameSettingUI", inBattle: true));
        r.RegisterTemplate(Path + "Infomation", Information);
        r.RegisterTemplate(Path + "DiffSelectionUI", DifficultySelection);
        r.RegisterTemplate(Path + "GamePlayInfoUI", GamePlayInfo);
        r.RegisterTemplate(Path + "InitFailedUI", InitFailed);
        r.RegisterTemplate(Path + "GameWin", () => EndPanel("GameWin", won: true));
        r.RegisterTemplate(Path + "GameOver", () => EndPanel("GameOver", won: false));
        // Name and builder both come from SignInPanel, so renaming that panel there changes this
        // key as well.
        r.RegisterTemplate(Path + SignInPanel.Name, SignInPanel.Build);
        r.RegisterTemplate(Path + "Panel_Tips", TipsPanel);
        r.RegisterTemplate(Path + "Panel_hall_ui", HallPanel);
        r.RegisterTemplate(Path + "Tips", () => TipItem("Tips", Tr("tip.default"), award: false));
        r.RegisterTemplate(Path + "TipsAward", () => TipItem("TipsAward", Tr("tip.award"), award: true));
    }

    // ---- loading --------------------------------------------------------------------------------

    private static GameObject Loading()
    {
        var root = Root("Loading");
        root.GameObject.AddComponent<LoadingUI>();
        var bg = UiFactory.CreateImage("Background", root, Color.White, null, UiSprites.VerticalGradient(new Color(0.10f, 0.14f, 0.24f), new Color(0.02f, 0.03f, 0.06f)));
        bg.RectTransform.Stretch();
        GameTitle(root, 0.36f);

        // The with expression makes a copy with another alpha, so the shared CardBorder colour
        // stays as it is for other panels.
        var track = Frame("Track", root, Inset, CardBorder with { A = 0.6f }, radius: 12, borderWidth: 2);
        track.RectTransform.Place(new Vector2(0.5f, 0.66f), Vector2.Zero, new Vector2(900f, 30f));
        var fill = UiFactory.CreateImage("Fill", track.Transform, Primary, null);
        // The inset of 6 on each side leaves the track's border visible: inside the 900 by 30
        // track the fill covers 888 by 18.
        fill.RectTransform.Stretch(6f, 6f, 6f, 6f);
        // FillAmount only has a visible effect on a Filled image, so the type is set with it. The
        // bar starts empty at 0, and LoadingBar receives the image to drive from there.
        fill.Type = ImageType.Filled;
        fill.FillAmount = 0f;
        var bar = root.GameObject.AddComponent<LoadingBar>();
        bar.fill = fill;
        Label(root, "Hint", Tr("loading.hint"), BodySize, Muted, new Vector2(0.5f, 0.66f), new Vector2(0f, 60f), new Vector2(900f, 50f));
        AddConfigNotice(root);
        return root.GameObject;
    }

    /// <summary>The game's name, big and gold, with its tagline, centred at <paramref name="height"/> of the screen.</summary>
    private static void GameTitle(RectTransform root, float height)
    {
        // Title and tagline share one anchor height and differ only in offset, -40 against 100, so
        // the pair keeps its spacing of 140 units whatever height the caller passes: 0.36 on the
        // loading screen, 0.2 on the main menu.
        var title = Label(root, "Title", Tr("game.title"), 150f, Title, new Vector2(0.5f, height), new Vector2(0f, -40f), new Vector2(1200f, 190f));
        title.Wrap = false;
        var shadow = title.GameObject.AddComponent<Shadow>();
        shadow.EffectDistance = new Vector2(0f, 8f);
        shadow.EffectColor = new Color(0f, 0f, 0f, 0.55f);
        Outline(title);
        var tag = Label(root, "Tagline", Tr("game.tagline"), 40f, Body, new Vector2(0.5f, height), new Vector2(0f, 100f), new Vector2(1200f, 60f));
        Outline(tag);
    }

    /// <summary>
    /// Used by both the loading screen and the main menu, so a change of place or size must suit
    /// both. The text starts empty and is handed to the ConfigNotice component, which sits on the
    /// chip itself.
    /// </summary>
    private static void AddConfigNotice(RectTransform root)
    {
        var chip = Frame("ConfigNotice", root, new Color(0.45f, 0.08f, 0.06f, 0.92f), new Color(1f, 0.55f, 0.45f, 0.9f), radius: 16, borderWidth: 2);
        // Below the main menu's card, between the quit button and the version line in the corners.
        chip.RectTransform.Place(BottomCentre, new Vector2(0f, -16f), new Vector2(1100f, 100f));
        var text = Label(chip.Transform, "Message", "", 28f, Body, Centre, Vector2.Zero, new Vector2(1060f, 90f));
        // Best fit lets a long message shrink from 28 to no less than 18 so that it stays within
        // the 1060 by 90 box instead of needing a larger chip.
        text.BestFit = true;
        text.MinFontSize = 18f;
        chip.GameObject.AddComponent<ConfigNotice>().message = text;
    }

    /// <summary>The canvas over every panel that tells the player about the record on disk (a save that
    /// failed, a damaged file kept aside): a chip at the top with the sentence and a "got it" button.</summary>
    public static void AddStorageNotice(Transform parent)
    {
        var canvas = UiFactory.CreateCanvas("NoticeCanvas", sortOrder: 50, screenMatch: ScreenMatchMode.Expand);
        canvas.Transform.SetParent(parent, false);
        // The component sits on the canvas object and not on the chip. The chip can then be
        // switched off while the component stays on an active object and is able to show it again.
        var notice = canvas.GameObject.AddComponent<StorageNotice>();
        var chip = Frame("StorageNotice", canvas.Transform, new Color(0.45f, 0.08f, 0.06f, 0.94f), new Color(1f, 0.55f, 0.45f, 0.9f), radius: 16, borderWidth: 2);
        // Between the corner buttons (the main menu's recommendations, the HUD's pause).
        chip.RectTransform.Place(TopCentre, new Vector2(0f, 18f), new Vector2(1300f, 130f));
        var text = Label(chip.Transform, "Message", "", 30f, Body, new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(1030f, 116f), TextAnchor.MiddleLeft);
        // The pivot is moved to the left edge so that the offset of 30 counts from the chip's left
        // side to the text's left side. The text then covers 30 to 1060 of the chip's 1300 width,
        // while the button, pivoted on its right edge below, covers 1086 to 1276, leaving 26
        // between them.
        text.RectTransform.Pivot = new Vector2(0f, 0.5f);
        text.BestFit = true;
        text.MinFontSize = 18f;
        var ok = Button(chip.Transform, "OkBtn", Tr("notice.ok"), Cancel, new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(190f, 76f), 32f);
        ok.RectTransform.Pivot = new Vector2(1f, 0.5f);
        // The target is passed as an argument and the lambda is static, so it cannot capture
        // anything from this method. The same pattern wires the other buttons in this class.
        ok.OnClick.AddPersistentListener(notice, static n => n.Dismiss());
        notice.chip = chip.GameObject;
        notice.message = text;
        // Hidden from the start: the notice's Start comes after the first frame is drawn.
        chip.GameObject.SetActive(false);
    }

    // ---- main menu ----------------------------------------------------------------------------

    private static GameObject MainMenu()
    {
        var root = Root("MainUI");
        var menu = root.GameObject.AddComponent<MainUI>();
        // The veil is a gradient that fades to fully transparent, laid behind the title. It is
        // created before the other elements so that they are drawn over it.
        var veil = UiFactory.CreateImage("Veil", root, Color.White, null, UiSprites.VerticalGradient(new Color(0.02f, 0.03f, 0.07f, 0.7f), new Color(0.02f, 0.03f, 0.07f, 0f)));
        // Anchors from (0, 0) to (1, 0) stretch the veil along the top edge. With that stretch, a
        // SizeDelta x of 0 means the full parent width, and 560 is the actual height.
        veil.RectTransform.SetAnchors(Vector2.Zero, new Vector2(1f, 0f));
        veil.RectTransform.Pivot = new Vector2(0.5f, 0f);
        veil.RectTransform.SizeDelta = new Vector2(0f, 560f);
        // The veil is decoration only, so it is taken out of hit testing and cannot swallow
        // clicks.
        veil.RaycastTarget = false;
        GameTitle(root, 0.2f);

        var card = Frame("Menu", root, Card with { A = 0.82f }, CardBorder, radius: 28, borderWidth: 3);
        card.RectTransform.Place(Centre, new Vector2(0f, 120f), new Vector2(600f, 560f));
        var cardShadow = card.GameObject.AddComponent<Shadow>();
        cardShadow.EffectDistance = new Vector2(0f, 10f);
        cardShadow.EffectColor = new Color(0f, 0f, 0f, 0.4f);

        // The card's buttons are placed by hand. After the start button, each 92-high entry begins
        // 112 below the previous one (190, 302, 414), which leaves gaps of 20. A further entry
        // would start at 526 and end at 618, beyond the card's height of 560, so the card would
        // have to grow.
        var start = Button(card.Transform, "StartBtn", Tr("menu.start"), Primary, TopCentre, new Vector2(0f, 44f), new Vector2(480f, 116f), 50f);
        start.OnClick.AddPersistentListener(menu, static m => m.StartGame());
        var settings = Button(card.Transform, "SettingBtn", Tr("menu.settings"), Cancel, TopCentre, new Vector2(0f, 190f), new Vector2(480f, 92f));
        settings.OnClick.AddPersistentListener(menu, static m => m.SettingBtn());
        // The privacy, more-games and mail entries show once the host says this channel has them.
        var channel = root.GameObject.AddComponent<ADEvent>();
        var privacy = Button(card.Transform, "PrivacyBtn", Tr("menu.privacy"), Cancel, TopCentre, new Vector2(0f, 302f), new Vector2(480f, 92f));
        privacy.OnClick.AddPersistentListener(channel, static c => c.yinsi());
        var more = Button(card.Transform, "MoreBtn", Tr("menu.more"), Cancel, TopCentre, new Vector2(0f, 414f), new Vector2(480f, 92f));
        more.OnClick.AddPersistentListener(channel, static c => c.More());
        // The address argument is left blank here; the label is handed to ADEvent as Email and
        // starts hidden like the two buttons.
        var mail = Label(root, "Email", Tr("menu.mail", ""), 28f, Muted, Centre, new Vector2(0f, 430f), new Vector2(900f, 44f));
        channel.YsclBtn = privacy.GameObject;
        channel.MoreGame = more.GameObject;
        channel.Email = mail.GameObject;
        // Deactivated only after being assigned to ADEvent, which holds direct references and so
        // does not need to search for inactive objects.
        privacy.GameObject.SetActive(false);
        more.GameObject.SetActive(false);
        mail.GameObject.SetActive(false);
        var adEntry = Button(root, "AdShowIcon", Tr("menu.ads"), Video, new Vector2(1f, 0f), new Vector2(-30f, 30f), new Vector2(230f, 76f), 32f);
        var icon = adEntry.GameObject.AddComponent<AdShowIcon>();
        adEntry.OnClick.AddPersistentListener(icon, static i => i.OnClick());

        // The daily sign-in sits apart from the menu card, on the left.
        var signIn = Button(root, "SignInBtn", Tr("menu.signin"), Video, new Vector2(0f, 0.5f), new Vector2(70f, 120f), new Vector2(280f, 100f), 42f);
        signIn.OnClick.AddPersistentListener(menu, static m => m.OpenSignIn());

        // The best results per difficulty, on the right, level with the sign-in on the left.
        var results = Frame("BestResults", root, Card with { A = 0.78f }, CardBorder with { A = 0.6f }, radius: 22, borderWidth: 2);
        results.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-70f, 120f), new Vector2(440f, 230f));
        Label(results.Transform, "Title", Tr("menu.best"), 36f, Title, TopCentre, new Vector2(0f, 14f), new Vector2(400f, 50f));
        // The text starts empty and MainUI fills it through results_Txt. It may shrink from 30 to
        // 22 to keep the results inside the 400 by 140 area under the heading.
        menu.results_Txt = Label(results.Transform, "Text", "", 30f, Body, TopCentre, new Vector2(0f, 72f), new Vector2(400f, 140f), TextAnchor.UpperCenter);
        menu.results_Txt.BestFit = true;
        menu.results_Txt.MinFontSize = 22f;

        var quit = Button(root, "QuitBtn", Tr("menu.quit"), Cancel, new Vector2(0f, 1f), new Vector2(30f, -30f), new Vector2(230f, 76f), 32f);
        quit.OnClick.AddPersistentListener(menu, static m => m.QuitGame());

        Label(root, "Version", Tr("menu.version", GameVersion.Text), 26f, Muted, BottomRight, new Vector2(-30f, -20f), new Vector2(640f, 40f), TextAnchor.LowerRight);
        AddConfigNotice(root);
        return root.GameObject;
    }

    // ---- settings -----------------------------------------------------------------------------

    private static GameObject Settings(string name, bool inBattle)
    {
        var root = Root(name);
        var settings = root.GameObject.AddComponent<SettingUI>();
        Backdrop(root);
        // The in-battle card is 120 higher because it holds one more button row. Both heights
        // leave the same 38 below the last row: 712 - (582 + 92) in battle and 592 - (462 + 92) in
        // the menu.
        var card = Dialog(root, inBattle ? Tr("settings.paused") : Tr("settings.title"), new Vector2(1000f, inBattle ? 712f : 592f));

        settings.audioSlider = VolumeRow(root, card, "Music", Tr("settings.music"), 140f);
        settings.soundSlider = VolumeRow(root, card, "Sound", Tr("settings.sound"), 215f);
        var full = UiFactory.CreateToggle("FullScreen", card, "", false, new Vector2(400f, 52f), 38f);
        // The toggle is created with an empty caption and its child Text is then bound to a
        // localisation key. If the toggle has no Text child, the null-conditional call does
        // nothing and the caption stays empty.
        full.GetComponentInChildren<Text>()?.Localize("settings.fullscreen");
        full.RectTransform.Place(TopLeft, new Vector2(80f, 290f), new Vector2(400f, 52f));
        full.OnValueChanged.AddPersistentListener(settings, static (s, on) => s.FullScreenChanged(on));
        settings.fullScreen_Tog = full;
        Label(card, "FullScreenHint", Tr("settings.fullscreen.keys"), 28f, Muted, TopLeft, new Vector2(480f, 290f), new Vector2(460f, 52f), TextAnchor.MiddleRight);

        LanguageRow(settings, card, 362f);

        // In battle the two 360-wide buttons sit at -240 and 240, so together they span -420 to
        // 420, exactly the 840 width of the return button beneath them. In the menu there is no
        // such row, and they move closer, to -200 and 200.
        var info = Button(card, "InfoBtn", Tr("settings.help"), Cancel, TopCentre, new Vector2(inBattle ? -240f : -200f, 462f), new Vector2(360f, 92f));
        info.OnClick.AddPersistentListener(settings, static s => s.OpenInfomation());
        Button close;
        if (inBattle)
        {
            close = Button(card, "CloseBtn", Tr("settings.resume"), Confirm, TopCentre, new Vector2(240f, 462f), new Vector2(360f, 92f));
            close.OnClick.AddPersistentListener(settings, static s => s.CloseGameUI());
            // Leaving a battle goes through AskReturnMain, while both ways of resuming, this row's
            // close button and the corner one, call CloseGameUI. Keep those two on the same method
            // so that they behave alike.
            var back = Button(card, "ReturnBtn", Tr("common.mainmenu"), Danger, TopCentre, new Vector2(0f, 582f), new Vector2(840f, 92f));
            back.OnClick.AddPersistentListener(settings, static s => s.AskReturnMain());
            CloseButton(card).OnClick.AddPersistentListener(settings, static s => s.CloseGameUI());
        }
        else
        {
            close = Button(card, "CloseBtn", Tr("common.close"), Primary, TopCentre, new Vector2(200f, 462f), new Vector2(360f, 92f));
            close.OnClick.AddPersistentListener(settings, static s => s.CloseMainUI());
            // In the menu the panel closes through CloseMainUI and not CloseGameUI. The corner
            // button gets its own object name, distinct from the "CloseBtn" in the row.
            CloseButton(card, "CornerCloseBtn").OnClick.AddPersistentListener(settings, static s => s.CloseMainUI());
        }
        return root.GameObject;
    }

    /// <summary>The language: its name in both languages, then a button for each (the one chosen is framed in gold).</summary>
    private static void LanguageRow(SettingUI settings, RectTransform card, float y)
    {
        Label(card, "LanguageLabel", Tr("settings.language"), 38f, Body, TopLeft, new Vector2(80f, y), new Vector2(380f, 64f), TextAnchor.MiddleLeft);
        // The two buttons are 210 wide and start at 480 and 710, leaving 20 between them and
        // ending at 920. That is 80 from the right edge of the 1000-wide card, matching the
        // label's left margin of 80.
        settings.chinese_Btn = LanguageButton(card, "ChineseBtn", Tr("language.zh"), new Vector2(480f, y), settings, static s => s.UseChinese());
        settings.english_Btn = LanguageButton(card, "EnglishBtn", Tr("language.en"), new Vector2(710f, y), settings, static s => s.UseEnglish());
    }

    /// <summary>
    /// Returns only the button; the gold frame that marks the choice is reachable as its child
    /// named "Chosen", so that name should not be changed on its own.
    /// </summary>
    private static Button LanguageButton(RectTransform card, string name, TextRef caption, Vector2 position, SettingUI settings, Action<SettingUI> choose)
    {
        var button = Button(card, name, caption, Cancel, TopLeft, position, new Vector2(210f, 64f), 34f);
        button.OnClick.AddPersistentListener(settings, choose);
        var chosen = Frame("Chosen", button.Transform, Color.Clear, Title, radius: 14, borderWidth: 4);
        // Negative insets push the frame 6 beyond the button on each side, making it 222 by 76.
        // This fits within the gap of 20 between the two language buttons.
        chosen.RectTransform.Stretch(-6f, -6f, -6f, -6f);
        // The frame lies over the button, so it must not take the clicks meant for it. It starts
        // hidden, which means neither language looks chosen until the frame is switched on.
        chosen.RaycastTarget = false;
        chosen.GameObject.SetActive(false);
        return button;
    }

    /// <summary>A volume: its name, a slider from 0 to 1 and the percentage.</summary>
    private static Slider VolumeRow(RectTransform root, RectTransform card, string name, TextRef caption, float y)
    {
        Label(card, name + "Label", caption, 38f, Body, TopLeft, new Vector2(80f, y), new Vector2(220f, 60f), TextAnchor.MiddleLeft);
        // The extra 8 centres the 44-high slider on the 60-high label: (60 - 44) / 2 = 8. Every
        // name other than "Music" yields the object name "soundSlider", so a third volume row
        // would need its own case here.
        var slider = Slider(card, name == "Music" ? "audioSlider" : "soundSlider", TopLeft, new Vector2(310f, y + 8f), new Vector2(480f, 44f), 1f);
        var percent = Label(card, name + "Value", "100%", 36f, Title, TopLeft, new Vector2(820f, y), new Vector2(120f, 60f), TextAnchor.MiddleRight);
        // Each row adds its own SliderPercent to the root, so the settings panel carries two of
        // them. Looking the component up by type alone does not tell which row it belongs to.
        var readout = root.GameObject.AddComponent<SliderPercent>();
        readout.slider = slider;
        readout.label = percent;
        return slider;
    }

    // ---- information pages --------------------------------------------------------------------

    private static GameObject Information()
    {
        var root = Root("Infomation");
        // This panel has no screen component of its own; closing goes through the generic
        // PanelCloser, whereas the in-battle help uses GamePlayInfoUI.
        var closer = root.GameObject.AddComponent<PanelCloser>();
        var card = RulesPage(root, Tr("info.title"));
        var privacyLink = root.GameObject.AddComponent<PrivaPlane>();
        var privacy = Button(card, "PrivacyBtn", Tr("menu.privacy"), Cancel, BottomCentre, new Vector2(-220f, -36f), new Vector2(360f, 88f));
        privacy.OnClick.AddPersistentListener(privacyLink, static p => p.OnClick());
        var close = Button(card, "CloseBtn", Tr("common.close"), Primary, BottomCentre, new Vector2(220f, -36f), new Vector2(360f, 88f));
        close.OnClick.AddPersistentListener(closer, static c => c.CloseTop());
        MarkBack(close);
        return root.GameObject;
    }

    /// <summary>
    /// Shows the same rules page as Information but with its own title, no privacy link, and a
    /// single centred button that calls GamePlayInfoUI to resume.
    /// </summary>
    private static GameObject GamePlayInfo()
    {
        var root = Root("GamePlayInfoUI");
        var help = root.GameObject.AddComponent<GamePlayInfoUI>();
        var card = RulesPage(root, Tr("help.title"));
        var close = Button(card, "CloseBtn", Tr("settings.resume"), Confirm, BottomCentre, new Vector2(0f, -36f), new Vector2(420f, 88f));
        close.OnClick.AddPersistentListener(help, static h => h.Close_Btn());
        MarkBack(close);
        return root.GameObject;
    }

    /// <summary>A large card with the rules in a scrolling text.</summary>
    private static RectTransform RulesPage(RectTransform root, TextRef title)
    {
        Backdrop(root, 0.65f);
        // Vertical layout of the 900-high card: the scroll view takes 128 to 718, the hint 722 to
        // 756, and the callers' 88-high footer buttons, lifted 36 from the bottom, start at 776.
        // Making the scroll view taller would run into the hint first.
        var card = Dialog(root, title, new Vector2(1400f, 900f));
        var scroll = UiFactory.CreateScrollView("Scroll View", card, new Vector2(1280f, 590f), background: Inset);
        scroll.RectTransform.Place(TopCentre, new Vector2(0f, 128f), new Vector2(1280f, 590f));
        Label(card, "ScrollHint", Tr("common.scrollhint"), 24f, Muted, TopCentre, new Vector2(0f, 722f), new Vector2(1280f, 34f), TextAnchor.MiddleRight);
        var content = scroll.Content!;
        var text = UiFactory.CreateText("RulesText", content, "", BodySize, Body, TextAnchor.UpperLeft);
        text.RectTransform.Stretch(28f, 24f, 28f, 24f);
        text.Wrap = true;
        text.LineSpacing = 1.2f;
        // The text is created empty. GameRulesText receives both the text and the scroll content
        // that contains it, so it can write the rules and has the content at hand for sizing.
        var rules = root.GameObject.AddComponent<GameRulesText>();
        rules.text = text;
        rules.content = content;
        return card;
    }

    // ---- difficulty ---------------------------------------------------------------------------

    private static GameObject DifficultySelection()
    {
        var root = Root("DiffSelectionUI");
        var diff = root.GameObject.AddComponent<DiffSelectionUI>();
        Backdrop(root);
        var card = Dialog(root, Tr("diff.title"), new Vector2(1460f, 760f));
        // Three 420-wide tiles with centres 460 apart leave gaps of 40 and span 1340, so the
        // 1460-wide card keeps 60 on either side.
        DifficultyCard(card, "Easy", Tr("difficulty.easy"), 1, new Color(0.28f, 0.66f, 0.36f), -460f, diff, static d => d.DiffEasy());
        DifficultyCard(card, "Normal", Tr("difficulty.normal"), 2, Primary, 0f, diff, static d => d.DiffNormal());
        DifficultyCard(card, "Hard", Tr("difficulty.hard"), 3, Danger, 460f, diff, static d => d.DiffHard());
        var back = Button(card, "ReturnBtn", Tr("common.back"), Cancel, BottomCentre, new Vector2(0f, -36f), new Vector2(360f, 88f));
        back.OnClick.AddPersistentListener(diff, static d => d.ReturnMainUI());
        MarkBack(back);
        return root.GameObject;
    }

    /// <summary>
    /// The difficulty number only selects the description shown by DifficultyBlurb; what the button
    /// starts is decided by the separate choose delegate. The two must agree in each call, or a
    /// tile would describe one difficulty and start another.
    /// </summary>
    private static void DifficultyCard(RectTransform card, string name, TextRef caption, int difficulty, Color color, float x, DiffSelectionUI diff, Action<DiffSelectionUI> choose)
    {
        var tile = Frame(name, card, Chip, color with { A = 0.9f }, radius: 22, borderWidth: 3);
        tile.RectTransform.Place(TopCentre, new Vector2(x, 140f), new Vector2(420f, 440f));
        var heading = Label(tile.Transform, "Name", caption, 64f, color, TopCentre, new Vector2(0f, 30f), new Vector2(380f, 90f));
        Outline(heading);
        var blurb = Label(tile.Transform, "Blurb", "", 28f, Muted, TopCentre, new Vector2(0f, 136f), new Vector2(370f, 172f), TextAnchor.UpperCenter);
        // The description may shrink from 28 to 24. Its box ends at 136 + 172 = 308, just above
        // the button at 320, so it has little room to grow.
        blurb.BestFit = true;
        blurb.MinFontSize = 24f;
        var describe = tile.GameObject.AddComponent<DifficultyBlurb>();
        describe.text = blurb;
        describe.difficulty = difficulty;
        var go = Button(tile.Transform, "StartBtn", Tr("diff.go"), color, TopCentre, new Vector2(0f, 320f), new Vector2(320f, 90f), 42f);
        go.OnClick.AddPersistentListener(diff, choose);
    }

    // ---- battle notices -----------------------------------------------------------------------

    private static GameObject InitFailed()
    {
        var root = Root("InitFailedUI");
        var notice = root.GameObject.AddComponent<InitFailedUI>();
        Backdrop(root, 0.35f);
        var card = Dialog(root, Tr("initfail.title"), new Vector2(860f, 440f));
        // The message box ends at 270 and the button begins at 440 - 40 - 90 = 310, which leaves
        // 40 between them.
        Label(card, "Message", Tr("initfail.message"), 34f, Body, TopCentre, new Vector2(0f, 140f), new Vector2(760f, 130f));
        var ok = Button(card, "CloseBtn", Tr("common.gotit"), Primary, BottomCentre, new Vector2(0f, -40f), new Vector2(340f, 90f));
        ok.OnClick.AddPersistentListener(notice, static n => n.CloseUI());
        MarkBack(ok);
        return root.GameObject;
    }

    /// <summary>
    /// Victory and defeat share this layout and the GameOver component; the won flag changes the
    /// accent colour, the banner, the message and which button is emphasised.
    /// </summary>
    private static GameObject EndPanel(string name, bool won)
    {
        var root = Root(name);
        var end = root.GameObject.AddComponent<GameOver>();
        end.won = won;
        // This group covers the whole panel, while the one assigned to guard further down covers
        // the buttons only, so GameOver can treat the buttons apart from the rest.
        end.fade = root.GameObject.AddComponent<CanvasGroup>();
        Backdrop(root, 0.6f);
        var glow = won ? Title : new Color(0.95f, 0.42f, 0.36f);
        var card = Frame("Card", root, Card, glow, radius: 30, borderWidth: 4);
        card.RectTransform.Place(Centre, Vector2.Zero, new Vector2(1440f, 820f));
        var shadow = card.GameObject.AddComponent<Shadow>();
        shadow.EffectDistance = new Vector2(0f, 12f);
        shadow.EffectColor = new Color(0f, 0f, 0f, 0.5f);
        var c = card.Transform;
        var banner = Label(c, "Banner", won ? Tr("end.win") : Tr("end.lose"), 120f, glow, TopCentre, new Vector2(0f, 24f), new Vector2(800f, 150f));
        Outline(banner);
        Label(c, "Message", won ? Tr("end.win.message") : Tr("end.lose.message"), 36f, Body, TopCentre, new Vector2(0f, 170f), new Vector2(1300f, 56f));

        // Left: the length and the figures of both sides.
        end.time_Txt = Label(c, "Time", Tr("end.time", ""), 38f, Title, TopLeft, new Vector2(80f, 250f), new Vector2(560f, 56f), TextAnchor.MiddleLeft);
        Label(c, "OursHead", Tr("end.ours"), 32f, GameOver.OurColour, TopLeft, new Vector2(330f, 320f), new Vector2(150f, 46f), TextAnchor.MiddleRight);
        Label(c, "TheirsHead", Tr("end.theirs"), 32f, GameOver.TheirColour, TopLeft, new Vector2(490f, 320f), new Vector2(150f, 46f), TextAnchor.MiddleRight);
        // The order of these captions fixes the meaning of the indexes in red_Txt and blue_Txt: 0
        // bought, 1 lost, 2 killed, 3 gold. Both arrays must already exist with at least four
        // elements, since the loop only assigns into them; reordering or adding rows must be
        // matched in GameOver.
        TextRef[] rows = [Tr("end.row.bought"), Tr("end.row.lost"), Tr("end.row.killed"), Tr("end.row.gold")];
        for (int i = 0; i < rows.Length; i++)
        {
            // Rows are 54 apart with 50-high stripes: they start at 372, 426, 480 and 534, and the
            // last ends at 584. A fifth row would end at 638 and overlap the record text that
            // starts at 618.
            float y = 372f + i * 54f;
            var stripe = UiFactory.CreateImage("Row" + i, c, new Color(1f, 1f, 1f, i % 2 == 0 ? 0.05f : 0.02f));
            stripe.RectTransform.Place(TopLeft, new Vector2(70f, y), new Vector2(590f, 50f));
            stripe.RaycastTarget = false;
            Label(c, "Label" + i, rows[i], 32f, Muted, TopLeft, new Vector2(86f, y), new Vector2(240f, 50f), TextAnchor.MiddleLeft);
            // The red array holds the player's own side and the blue array the opponent's, as the
            // column headings above them show.
            end.red_Txt[i] = Label(c, "Ours" + i, "0", 34f, Body, TopLeft, new Vector2(330f, y), new Vector2(150f, 50f), TextAnchor.MiddleRight);
            end.blue_Txt[i] = Label(c, "Theirs" + i, "0", 34f, Body, TopLeft, new Vector2(490f, y), new Vector2(150f, 50f), TextAnchor.MiddleRight);
        }

        // Right: both armies' fighters over the battle.
        Label(c, "ChartTitle", Tr("end.chart"), 32f, Title, TopLeft, new Vector2(740f, 250f), new Vector2(300f, 56f), TextAnchor.MiddleLeft);
        Label(c, "LegendOurs", Tr("end.legend.ours"), 26f, GameOver.OurColour, TopLeft, new Vector2(1050f, 256f), new Vector2(150f, 44f), TextAnchor.MiddleRight);
        Label(c, "LegendTheirs", Tr("end.legend.theirs"), 26f, GameOver.TheirColour, TopLeft, new Vector2(1200f, 256f), new Vector2(150f, 44f), TextAnchor.MiddleRight);
        var plot = Frame("ChartBack", c, Inset, CardBorder with { A = 0.3f }, radius: 10, borderWidth: 2);
        // The axis labels are placed around this rectangle by hand. It spans 780 to 1360 and 320
        // to 570: the maximum lines up with its top, the zero ends at 536 + 34 = 570, and the end
        // time finishes at 1240 + 120 = 1360. Moving the plot means moving those labels too.
        plot.RectTransform.Place(TopLeft, new Vector2(780f, 320f), new Vector2(580f, 250f));
        plot.RaycastTarget = false;
        // The drawing area is an empty child inset from the frame, so what GameOver puts into it
        // stays clear of the border.
        var area = UiFactory.CreateRect("Chart", plot.Transform);
        area.Stretch(10f, 12f, 10f, 4f);
        end.chart = area;
        end.chartMax_Txt = Label(c, "ChartMax", "0", 24f, Muted, TopLeft, new Vector2(700f, 320f), new Vector2(70f, 34f), TextAnchor.MiddleRight);
        Label(c, "ChartZero", "0", 24f, Muted, TopLeft, new Vector2(700f, 536f), new Vector2(70f, 34f), TextAnchor.MiddleRight);
        Label(c, "ChartStart", "0:00", 24f, Muted, TopLeft, new Vector2(780f, 574f), new Vector2(120f, 34f), TextAnchor.MiddleLeft);
        end.chartEnd_Txt = Label(c, "ChartEnd", "", 24f, Muted, TopLeft, new Vector2(1240f, 574f), new Vector2(120f, 34f), TextAnchor.MiddleRight);

        end.record_Txt = Label(c, "Record", "", 30f, Body, TopCentre, new Vector2(0f, 618f), new Vector2(1300f, 70f));

        var buttons = UiFactory.CreateRect("Buttons", c);
        // Stretched over the whole card so that the buttons' bottom-centre anchors resolve as if
        // they were placed on the card itself.
        buttons.Stretch();
        end.guard = buttons.GameObject.AddComponent<CanvasGroup>();
        // The highlighted button depends on the result: after a defeat it is playing again, after
        // a win it is returning to the main menu.
        var again = Button(buttons, "AgainBtn", Tr("end.again"), won ? Cancel : Primary, BottomCentre, new Vector2(-240f, -36f), new Vector2(420f, 96f), 42f);
        again.OnClick.AddPersistentListener(end, static e => e.PlayAgain());
        var back = Button(buttons, "ReturnBtn", Tr("common.mainmenu"), won ? Primary : Cancel, BottomCentre, new Vector2(240f, -36f), new Vector2(420f, 96f), 42f);
        back.OnClick.AddPersistentListener(end, static e => e.ReturnMainScene());
        MarkBack(back);
        return root.GameObject;
    }

    // ---- tips ---------------------------------------------------------------------------------

    /// <summary>A list near the top of the screen that takes no clicks; tip items stack in it.</summary>
    private static GameObject TipsPanel()
    {
        var root = Root("Panel_Tips");
        // The group's flags apply to the whole subtree, so tips added later let clicks through as
        // well.
        var group = root.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;
        var scroll = UiFactory.CreateScrollView("Scroll View", root, new Vector2(900f, 480f), background: Color.Clear);
        scroll.RectTransform.Place(TopCentre, new Vector2(0f, 140f), new Vector2(900f, 480f));
        // The scroll view's background is invisible, yet would still count as a click target on
        // its own. The null-forgiving operator relies on CreateScrollView having put an Image on
        // that object.
        scroll.GetComponent<Image>()!.RaycastTarget = false;
        return root.GameObject;
    }

    /// <summary>
    /// An empty root with no visible content of its own; the group lets clicks pass through it and
    /// through whatever is placed under it.
    /// </summary>
    private static GameObject HallPanel()
    {
        var root = Root("Panel_hall_ui");
        var group = root.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        return root.GameObject;
    }

    private static GameObject TipItem(string name, TextRef message, bool award)
    {
        // Nearly opaque: a tip stays readable over the title or the battle.
        var root = Frame(name, null, Chip with { A = 0.94f }, CardBorder with { A = 0.8f }, radius: 20, borderWidth: 2);
        root.RectTransform.SetAnchors(Vector2.Zero, new Vector2(1f, 0f));
        root.RectTransform.Pivot = new Vector2(0.5f, 0f);
        // The item stretches across the top of its parent, so the x value is relative: -60 makes
        // it 60 narrower than the parent, 30 on each side, while 80 is the real height.
        root.RectTransform.SizeDelta = new Vector2(-60f, 80f);
        root.RaycastTarget = false;
        var group = root.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        // The qualifier tells the component type apart from this method, which has the same name.
        // It receives the group created above, so both must stay on the same item.
        var item = root.GameObject.AddComponent<Screens.TipItem>();
        item.group = group;
        // Award tips differ from ordinary ones only by this icon on the left and the coin-coloured
        // text.
        if (award) CoinIcon(root.Transform, new Vector2(0f, 0.5f), new Vector2(24f, 0f), 52f);
        Label(root.Transform, "Text", message, 34f, award ? Coin : Body, Centre, Vector2.Zero, new Vector2(760f, 70f));
        return root.GameObject;
    }
}
