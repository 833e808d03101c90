using Goldline.Game.Bridge;
using Goldline.Game.Core;
using Goldline.Game.Screens;
using static Goldline.Game.UI.UiStyle;

namespace Goldline.Game.Content.Panels;

/// <summary>The menu flow's panel templates ("Prefab/UI/" + name) and the tip items, in the game's one look.</summary>
public static class MenuPanels
{
    public const string Path = "Prefab/UI/";

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 TopCentre = new(0.5f, 0f);
    private static readonly Vector2 BottomCentre = new(0.5f, 1f);
    private static readonly Vector2 TopLeft = new(0f, 0f);
    private static readonly Vector2 BottomRight = new(1f, 1f);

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
        r.RegisterTemplate(Path + SignInPanel.Name, SignInPanel.Build);
        r.RegisterTemplate(Path + "Panel_Tips", TipsPanel);
        r.RegisterTemplate(Path + "Panel_hall_ui", HallPanel);
        r.RegisterTemplate(Path + "Tips", () => TipItem("Tips", "提示：操作已完成", award: false));
        r.RegisterTemplate(Path + "TipsAward", () => TipItem("TipsAward", "获得奖励！", award: true));
    }

    // ---- loading --------------------------------------------------------------------------------

    private static GameObject Loading()
    {
        var root = Root("Loading");
        root.GameObject.AddComponent<LoadingUI>();
        var bg = UiFactory.CreateImage("Background", root, Color.White, null, UiSprites.VerticalGradient(new Color(0.10f, 0.14f, 0.24f), new Color(0.02f, 0.03f, 0.06f)));
        bg.RectTransform.Stretch();
        GameTitle(root, 0.36f);

        var track = Frame("Track", root, Inset, CardBorder with { A = 0.6f }, radius: 12, borderWidth: 2);
        track.RectTransform.Place(new Vector2(0.5f, 0.66f), Vector2.Zero, new Vector2(900f, 30f));
        var fill = UiFactory.CreateImage("Fill", track.Transform, Primary, null);
        fill.RectTransform.Stretch(6f, 6f, 6f, 6f);
        fill.Type = ImageType.Filled;
        fill.FillAmount = 0f;
        var bar = root.GameObject.AddComponent<LoadingBar>();
        bar.fill = fill;
        Label(root, "Hint", "正在加载……", BodySize, Muted, new Vector2(0.5f, 0.66f), new Vector2(0f, 60f), new Vector2(900f, 50f));
        AddConfigNotice(root);
        return root.GameObject;
    }

    /// <summary>The game's name, big and gold, with its tagline, centred at <paramref name="height"/> of the screen.</summary>
    private static void GameTitle(RectTransform root, float height)
    {
        var title = Label(root, "Title", "黄金战线", 150f, Title, new Vector2(0.5f, height), new Vector2(0f, -40f), new Vector2(1200f, 190f));
        title.Wrap = false;
        var shadow = title.GameObject.AddComponent<Shadow>();
        shadow.EffectDistance = new Vector2(0f, 8f);
        shadow.EffectColor = new Color(0f, 0f, 0f, 0.55f);
        Outline(title);
        var tag = Label(root, "Tagline", "G O L D L I N E  ·  两军对垒，先破敌塔者胜", 40f, Body, new Vector2(0.5f, height), new Vector2(0f, 100f), new Vector2(1200f, 60f));
        Outline(tag);
    }

    private static void AddConfigNotice(RectTransform root)
    {
        var chip = Frame("ConfigNotice", root, new Color(0.45f, 0.08f, 0.06f, 0.92f), new Color(1f, 0.55f, 0.45f, 0.9f), radius: 16, borderWidth: 2);
        // Below the main menu's card, between the quit button and the version line in the corners.
        chip.RectTransform.Place(BottomCentre, new Vector2(0f, -16f), new Vector2(1100f, 100f));
        var text = Label(chip.Transform, "Message", "", 28f, Body, Centre, Vector2.Zero, new Vector2(1060f, 90f));
        text.BestFit = true;
        text.MinFontSize = 18f;
        chip.GameObject.AddComponent<ConfigNotice>().message = text;
    }

    /// <summary>The canvas over every panel that tells the player about the record on disk (a save that
    /// failed, a damaged file kept aside): a chip at the top with the sentence and a "知道了" button.</summary>
    public static void AddStorageNotice(Transform parent)
    {
        var canvas = UiFactory.CreateCanvas("NoticeCanvas", sortOrder: 50, screenMatch: ScreenMatchMode.Expand);
        canvas.Transform.SetParent(parent, false);
        var notice = canvas.GameObject.AddComponent<StorageNotice>();
        var chip = Frame("StorageNotice", canvas.Transform, new Color(0.45f, 0.08f, 0.06f, 0.94f), new Color(1f, 0.55f, 0.45f, 0.9f), radius: 16, borderWidth: 2);
        // Between the corner buttons (the main menu's recommendations, the HUD's pause).
        chip.RectTransform.Place(TopCentre, new Vector2(0f, 18f), new Vector2(1300f, 130f));
        var text = Label(chip.Transform, "Message", "", 30f, Body, new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(1030f, 116f), TextAnchor.MiddleLeft);
        text.RectTransform.Pivot = new Vector2(0f, 0.5f);
        text.BestFit = true;
        text.MinFontSize = 18f;
        var ok = Button(chip.Transform, "OkBtn", "知道了", Cancel, new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(190f, 76f), 32f);
        ok.RectTransform.Pivot = new Vector2(1f, 0.5f);
        ok.OnClick.AddPersistentListener(notice, static n => n.Dismiss());
        notice.chip = chip.GameObject;
        notice.message = text;
    }

    // ---- main menu ----------------------------------------------------------------------------

    private static GameObject MainMenu()
    {
        var root = Root("MainUI");
        var menu = root.GameObject.AddComponent<MainUI>();
        var veil = UiFactory.CreateImage("Veil", root, Color.White, null, UiSprites.VerticalGradient(new Color(0.02f, 0.03f, 0.07f, 0.7f), new Color(0.02f, 0.03f, 0.07f, 0f)));
        veil.RectTransform.SetAnchors(Vector2.Zero, new Vector2(1f, 0f));
        veil.RectTransform.Pivot = new Vector2(0.5f, 0f);
        veil.RectTransform.SizeDelta = new Vector2(0f, 560f);
        veil.RaycastTarget = false;
        GameTitle(root, 0.2f);

        var card = Frame("Menu", root, Card with { A = 0.82f }, CardBorder, radius: 28, borderWidth: 3);
        card.RectTransform.Place(Centre, new Vector2(0f, 120f), new Vector2(600f, 560f));
        var cardShadow = card.GameObject.AddComponent<Shadow>();
        cardShadow.EffectDistance = new Vector2(0f, 10f);
        cardShadow.EffectColor = new Color(0f, 0f, 0f, 0.4f);

        var start = Button(card.Transform, "StartBtn", "开始游戏", Primary, TopCentre, new Vector2(0f, 44f), new Vector2(480f, 116f), 50f);
        start.OnClick.AddPersistentListener(menu, static m => m.StartGame());
        var settings = Button(card.Transform, "SettingBtn", "设置", Cancel, TopCentre, new Vector2(0f, 190f), new Vector2(480f, 92f));
        settings.OnClick.AddPersistentListener(menu, static m => m.SettingBtn());
        // The privacy, more-games and mail entries show once the host says this channel has them.
        var channel = root.GameObject.AddComponent<ADEvent>();
        var privacy = Button(card.Transform, "PrivacyBtn", "隐私政策", Cancel, TopCentre, new Vector2(0f, 302f), new Vector2(480f, 92f));
        privacy.OnClick.AddPersistentListener(channel, static c => c.yinsi());
        var more = Button(card.Transform, "MoreBtn", "更多游戏", Cancel, TopCentre, new Vector2(0f, 414f), new Vector2(480f, 92f));
        more.OnClick.AddPersistentListener(channel, static c => c.More());
        var mail = Label(root, "Email", "客服邮箱:", 28f, Muted, Centre, new Vector2(0f, 430f), new Vector2(900f, 44f));
        channel.YsclBtn = privacy.GameObject;
        channel.MoreGame = more.GameObject;
        channel.Email = mail.GameObject;
        privacy.GameObject.SetActive(false);
        more.GameObject.SetActive(false);
        mail.GameObject.SetActive(false);
        var adEntry = Button(root, "AdShowIcon", "精彩推荐", Video, new Vector2(1f, 0f), new Vector2(-30f, 30f), new Vector2(230f, 76f), 32f);
        var icon = adEntry.GameObject.AddComponent<AdShowIcon>();
        adEntry.OnClick.AddPersistentListener(icon, static i => i.OnClick());

        // The daily sign-in sits apart from the menu card, on the left.
        var signIn = Button(root, "SignInBtn", "每日签到", Video, new Vector2(0f, 0.5f), new Vector2(70f, 120f), new Vector2(280f, 100f), 42f);
        signIn.OnClick.AddPersistentListener(menu, static m => m.OpenSignIn());

        // The best results per difficulty, on the right, level with the sign-in on the left.
        var results = Frame("BestResults", root, Card with { A = 0.78f }, CardBorder with { A = 0.6f }, radius: 22, borderWidth: 2);
        results.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-70f, 120f), new Vector2(440f, 230f));
        Label(results.Transform, "Title", "最佳战绩", 36f, Title, TopCentre, new Vector2(0f, 14f), new Vector2(400f, 50f));
        menu.results_Txt = Label(results.Transform, "Text", "", 30f, Body, TopCentre, new Vector2(0f, 72f), new Vector2(400f, 140f), TextAnchor.UpperCenter);

        var quit = Button(root, "QuitBtn", "退出游戏", Cancel, new Vector2(0f, 1f), new Vector2(30f, -30f), new Vector2(230f, 76f), 32f);
        quit.OnClick.AddPersistentListener(menu, static m => m.QuitGame());

        Label(root, "Version", $"桌面版 {GameVersion.Text}", 26f, Muted, BottomRight, new Vector2(-30f, -20f), new Vector2(640f, 40f), TextAnchor.LowerRight);
        AddConfigNotice(root);
        return root.GameObject;
    }

    // ---- settings -----------------------------------------------------------------------------

    private static GameObject Settings(string name, bool inBattle)
    {
        var root = Root(name);
        var settings = root.GameObject.AddComponent<SettingUI>();
        Backdrop(root);
        var card = Dialog(root, inBattle ? "暂停 · 设置" : "设置", new Vector2(1000f, inBattle ? 700f : 580f));

        settings.audioSlider = VolumeRow(root, card, "Music", "音乐音量", 140f);
        settings.soundSlider = VolumeRow(root, card, "Sound", "音效音量", 220f);
        var full = UiFactory.CreateToggle("FullScreen", card, "全屏显示", false, new Vector2(400f, 52f), 38f);
        full.RectTransform.Place(TopLeft, new Vector2(80f, 300f), new Vector2(400f, 52f));
        full.OnValueChanged.AddPersistentListener(settings, static (s, on) => s.FullScreenChanged(on));
        settings.fullScreen_Tog = full;
        Label(card, "FullScreenHint", "也可按 F11 或 Alt+Enter 切换", 28f, Muted, TopLeft, new Vector2(480f, 300f), new Vector2(460f, 52f), TextAnchor.MiddleRight);

        var info = Button(card, "InfoBtn", "游戏说明", Cancel, TopCentre, new Vector2(inBattle ? -240f : -200f, 400f), new Vector2(360f, 92f));
        info.OnClick.AddPersistentListener(settings, static s => s.OpenInfomation());
        Button close;
        if (inBattle)
        {
            close = Button(card, "CloseBtn", "继续游戏", Confirm, TopCentre, new Vector2(240f, 400f), new Vector2(360f, 92f));
            close.OnClick.AddPersistentListener(settings, static s => s.CloseGameUI());
            var back = Button(card, "ReturnBtn", "返回主菜单", Danger, TopCentre, new Vector2(0f, 530f), new Vector2(840f, 92f));
            back.OnClick.AddPersistentListener(settings, static s => s.AskReturnMain());
            CloseButton(card).OnClick.AddPersistentListener(settings, static s => s.CloseGameUI());
        }
        else
        {
            close = Button(card, "CloseBtn", "关闭", Primary, TopCentre, new Vector2(200f, 400f), new Vector2(360f, 92f));
            close.OnClick.AddPersistentListener(settings, static s => s.CloseMainUI());
            CloseButton(card, "CornerCloseBtn").OnClick.AddPersistentListener(settings, static s => s.CloseMainUI());
        }
        return root.GameObject;
    }

    /// <summary>A volume: its name, a slider from 0 to 1 and the percentage.</summary>
    private static Slider VolumeRow(RectTransform root, RectTransform card, string name, string caption, float y)
    {
        Label(card, name + "Label", caption, 38f, Body, TopLeft, new Vector2(80f, y), new Vector2(220f, 60f), TextAnchor.MiddleLeft);
        var slider = Slider(card, name == "Music" ? "audioSlider" : "soundSlider", TopLeft, new Vector2(310f, y + 8f), new Vector2(480f, 44f), 1f);
        var percent = Label(card, name + "Value", "100%", 36f, Title, TopLeft, new Vector2(820f, y), new Vector2(120f, 60f), TextAnchor.MiddleRight);
        var readout = root.GameObject.AddComponent<SliderPercent>();
        readout.slider = slider;
        readout.label = percent;
        return slider;
    }

    // ---- information pages --------------------------------------------------------------------

    private static GameObject Information()
    {
        var root = Root("Infomation");
        var closer = root.GameObject.AddComponent<PanelCloser>();
        var card = RulesPage(root, "游戏说明");
        var privacyLink = root.GameObject.AddComponent<PrivaPlane>();
        var privacy = Button(card, "PrivacyBtn", "隐私政策", Cancel, BottomCentre, new Vector2(-220f, -36f), new Vector2(360f, 88f));
        privacy.OnClick.AddPersistentListener(privacyLink, static p => p.OnClick());
        var close = Button(card, "CloseBtn", "关闭", Primary, BottomCentre, new Vector2(220f, -36f), new Vector2(360f, 88f));
        close.OnClick.AddPersistentListener(closer, static c => c.CloseTop());
        MarkBack(close);
        return root.GameObject;
    }

    private static GameObject GamePlayInfo()
    {
        var root = Root("GamePlayInfoUI");
        var help = root.GameObject.AddComponent<GamePlayInfoUI>();
        var card = RulesPage(root, "游戏帮助");
        var close = Button(card, "CloseBtn", "继续游戏", Confirm, BottomCentre, new Vector2(0f, -36f), new Vector2(420f, 88f));
        close.OnClick.AddPersistentListener(help, static h => h.Close_Btn());
        MarkBack(close);
        return root.GameObject;
    }

    /// <summary>A large card with the rules in a scrolling text.</summary>
    private static RectTransform RulesPage(RectTransform root, string title)
    {
        Backdrop(root, 0.65f);
        var card = Dialog(root, title, new Vector2(1400f, 900f));
        var scroll = UiFactory.CreateScrollView("Scroll View", card, new Vector2(1280f, 590f), background: Inset);
        scroll.RectTransform.Place(TopCentre, new Vector2(0f, 128f), new Vector2(1280f, 590f));
        Label(card, "ScrollHint", "滚动鼠标滚轮或拖动文字查看更多", 24f, Muted, TopCentre, new Vector2(0f, 722f), new Vector2(1280f, 34f), TextAnchor.MiddleRight);
        var content = scroll.Content!;
        var text = UiFactory.CreateText("RulesText", content, "", BodySize, Body, TextAnchor.UpperLeft);
        text.RectTransform.Stretch(28f, 24f, 28f, 24f);
        text.Wrap = true;
        text.LineSpacing = 1.2f;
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
        var card = Dialog(root, "选择难度", new Vector2(1460f, 760f));
        DifficultyCard(card, "Easy", "简单", 1, new Color(0.28f, 0.66f, 0.36f), -460f, diff, static d => d.DiffEasy());
        DifficultyCard(card, "Normal", "普通", 2, Primary, 0f, diff, static d => d.DiffNormal());
        DifficultyCard(card, "Hard", "困难", 3, Danger, 460f, diff, static d => d.DiffHard());
        var back = Button(card, "ReturnBtn", "返回", Cancel, BottomCentre, new Vector2(0f, -36f), new Vector2(360f, 88f));
        back.OnClick.AddPersistentListener(diff, static d => d.ReturnMainUI());
        MarkBack(back);
        return root.GameObject;
    }

    private static void DifficultyCard(RectTransform card, string name, string caption, int difficulty, Color color, float x, DiffSelectionUI diff, Action<DiffSelectionUI> choose)
    {
        var tile = Frame(name, card, Chip, color with { A = 0.9f }, radius: 22, borderWidth: 3);
        tile.RectTransform.Place(TopCentre, new Vector2(x, 140f), new Vector2(420f, 440f));
        var heading = Label(tile.Transform, "Name", caption, 64f, color, TopCentre, new Vector2(0f, 30f), new Vector2(380f, 90f));
        Outline(heading);
        var blurb = Label(tile.Transform, "Blurb", "", 28f, Muted, TopCentre, new Vector2(0f, 140f), new Vector2(360f, 160f), TextAnchor.UpperCenter);
        var describe = tile.GameObject.AddComponent<DifficultyBlurb>();
        describe.text = blurb;
        describe.difficulty = difficulty;
        var go = Button(tile.Transform, "StartBtn", "出战", color, TopCentre, new Vector2(0f, 320f), new Vector2(320f, 90f), 42f);
        go.OnClick.AddPersistentListener(diff, choose);
    }

    // ---- battle notices -----------------------------------------------------------------------

    private static GameObject InitFailed()
    {
        var root = Root("InitFailedUI");
        var notice = root.GameObject.AddComponent<InitFailedUI>();
        Backdrop(root, 0.35f);
        var card = Dialog(root, "无法在这里布置", new Vector2(860f, 440f));
        Label(card, "Message", "只能在我方一侧的战场上布置士兵。\n请把准星对准我方阵地的地面后再试。", 34f, Body, TopCentre, new Vector2(0f, 140f), new Vector2(760f, 130f));
        var ok = Button(card, "CloseBtn", "知道了", Primary, BottomCentre, new Vector2(0f, -40f), new Vector2(340f, 90f));
        ok.OnClick.AddPersistentListener(notice, static n => n.CloseUI());
        MarkBack(ok);
        return root.GameObject;
    }

    private static GameObject EndPanel(string name, bool won)
    {
        var root = Root(name);
        var end = root.GameObject.AddComponent<GameOver>();
        end.won = won;
        end.fade = root.GameObject.AddComponent<CanvasGroup>();
        Backdrop(root, 0.6f);
        var glow = won ? Title : new Color(0.95f, 0.42f, 0.36f);
        var card = Frame("Card", root, Card, glow, radius: 30, borderWidth: 4);
        card.RectTransform.Place(Centre, Vector2.Zero, new Vector2(1440f, 820f));
        var shadow = card.GameObject.AddComponent<Shadow>();
        shadow.EffectDistance = new Vector2(0f, 12f);
        shadow.EffectColor = new Color(0f, 0f, 0f, 0.5f);
        var c = card.Transform;
        var banner = Label(c, "Banner", won ? "胜 利" : "失 败", 120f, glow, TopCentre, new Vector2(0f, 24f), new Vector2(800f, 150f));
        Outline(banner);
        Label(c, "Message", won ? "敌方防御塔已被摧毁，这一仗打得漂亮！" : "我方防御塔被摧毁了，整顿兵马再战吧！", 36f, Body, TopCentre, new Vector2(0f, 170f), new Vector2(1300f, 56f));

        // Left: the length and the figures of both sides.
        end.time_Txt = Label(c, "Time", "战斗时长", 38f, Title, TopLeft, new Vector2(80f, 250f), new Vector2(560f, 56f), TextAnchor.MiddleLeft);
        Label(c, "OursHead", "我方", 32f, GameOver.OurColour, TopLeft, new Vector2(330f, 320f), new Vector2(150f, 46f), TextAnchor.MiddleRight);
        Label(c, "TheirsHead", "敌方", 32f, GameOver.TheirColour, TopLeft, new Vector2(490f, 320f), new Vector2(150f, 46f), TextAnchor.MiddleRight);
        string[] rows = ["招募单位", "损失单位", "消灭敌军", "金币收入"];
        for (int i = 0; i < rows.Length; i++)
        {
            float y = 372f + i * 54f;
            var stripe = UiFactory.CreateImage("Row" + i, c, new Color(1f, 1f, 1f, i % 2 == 0 ? 0.05f : 0.02f));
            stripe.RectTransform.Place(TopLeft, new Vector2(70f, y), new Vector2(590f, 50f));
            stripe.RaycastTarget = false;
            Label(c, "Label" + i, rows[i], 32f, Muted, TopLeft, new Vector2(86f, y), new Vector2(240f, 50f), TextAnchor.MiddleLeft);
            end.red_Txt[i] = Label(c, "Ours" + i, "0", 34f, Body, TopLeft, new Vector2(330f, y), new Vector2(150f, 50f), TextAnchor.MiddleRight);
            end.blue_Txt[i] = Label(c, "Theirs" + i, "0", 34f, Body, TopLeft, new Vector2(490f, y), new Vector2(150f, 50f), TextAnchor.MiddleRight);
        }

        // Right: both armies' fighters over the battle.
        Label(c, "ChartTitle", "兵力变化", 32f, Title, TopLeft, new Vector2(740f, 250f), new Vector2(300f, 56f), TextAnchor.MiddleLeft);
        Label(c, "LegendOurs", "■ 我方", 26f, GameOver.OurColour, TopLeft, new Vector2(1100f, 256f), new Vector2(120f, 44f), TextAnchor.MiddleRight);
        Label(c, "LegendTheirs", "■ 敌方", 26f, GameOver.TheirColour, TopLeft, new Vector2(1230f, 256f), new Vector2(120f, 44f), TextAnchor.MiddleRight);
        var plot = Frame("ChartBack", c, Inset, CardBorder with { A = 0.3f }, radius: 10, borderWidth: 2);
        plot.RectTransform.Place(TopLeft, new Vector2(780f, 320f), new Vector2(580f, 250f));
        plot.RaycastTarget = false;
        var area = UiFactory.CreateRect("Chart", plot.Transform);
        area.Stretch(10f, 12f, 10f, 4f);
        end.chart = area;
        end.chartMax_Txt = Label(c, "ChartMax", "0", 24f, Muted, TopLeft, new Vector2(700f, 320f), new Vector2(70f, 34f), TextAnchor.MiddleRight);
        Label(c, "ChartZero", "0", 24f, Muted, TopLeft, new Vector2(700f, 536f), new Vector2(70f, 34f), TextAnchor.MiddleRight);
        Label(c, "ChartStart", "0:00", 24f, Muted, TopLeft, new Vector2(780f, 574f), new Vector2(120f, 34f), TextAnchor.MiddleLeft);
        end.chartEnd_Txt = Label(c, "ChartEnd", "", 24f, Muted, TopLeft, new Vector2(1240f, 574f), new Vector2(120f, 34f), TextAnchor.MiddleRight);

        end.record_Txt = Label(c, "Record", "", 30f, Body, TopCentre, new Vector2(0f, 618f), new Vector2(1300f, 70f));

        var buttons = UiFactory.CreateRect("Buttons", c);
        buttons.Stretch();
        end.guard = buttons.GameObject.AddComponent<CanvasGroup>();
        var again = Button(buttons, "AgainBtn", "再来一局", won ? Cancel : Primary, BottomCentre, new Vector2(-240f, -36f), new Vector2(420f, 96f), 42f);
        again.OnClick.AddPersistentListener(end, static e => e.PlayAgain());
        var back = Button(buttons, "ReturnBtn", "返回主菜单", won ? Primary : Cancel, BottomCentre, new Vector2(240f, -36f), new Vector2(420f, 96f), 42f);
        back.OnClick.AddPersistentListener(end, static e => e.ReturnMainScene());
        MarkBack(back);
        return root.GameObject;
    }

    // ---- tips ---------------------------------------------------------------------------------

    /// <summary>A list near the top of the screen that takes no clicks; tip items stack in it.</summary>
    private static GameObject TipsPanel()
    {
        var root = Root("Panel_Tips");
        var group = root.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;
        var scroll = UiFactory.CreateScrollView("Scroll View", root, new Vector2(900f, 480f), background: Color.Clear);
        scroll.RectTransform.Place(TopCentre, new Vector2(0f, 140f), new Vector2(900f, 480f));
        scroll.GetComponent<Image>()!.RaycastTarget = false;
        return root.GameObject;
    }

    private static GameObject HallPanel()
    {
        var root = Root("Panel_hall_ui");
        var group = root.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        return root.GameObject;
    }

    private static GameObject TipItem(string name, string message, bool award)
    {
        // Nearly opaque: a tip stays readable over the title or the battle.
        var root = Frame(name, null, Chip with { A = 0.94f }, CardBorder with { A = 0.8f }, radius: 20, borderWidth: 2);
        root.RectTransform.SetAnchors(Vector2.Zero, new Vector2(1f, 0f));
        root.RectTransform.Pivot = new Vector2(0.5f, 0f);
        root.RectTransform.SizeDelta = new Vector2(-60f, 80f);
        root.RaycastTarget = false;
        var group = root.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        var item = root.GameObject.AddComponent<Screens.TipItem>();
        item.group = group;
        if (award) CoinIcon(root.Transform, new Vector2(0f, 0.5f), new Vector2(24f, 0f), 52f);
        Label(root.Transform, "Text", message, 34f, award ? Coin : Body, Centre, Vector2.Zero, new Vector2(760f, 70f));
        return root.GameObject;
    }
}
