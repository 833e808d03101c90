/*
 * Builds the battle's HUD and dialogs in code and registers each builder under a resource path. A
 * builder creates a root, adds the panel's component to it, lays out the widgets, stores in the
 * component's fields those it has to reach later, and connects button clicks to the component's
 * methods. The behaviour itself lives in those components; here are only layout, first captions
 * and wiring. Small helpers build the parts that repeat, such as the tower readouts and unit
 * cards.
 */
using Goldline.Game.Battle;
using Goldline.Game.Screens;
using Goldline.Game.UI;
using Goldline.Game.Core;
using static Goldline.Game.Core.GameText;
using static Goldline.Game.UI.UiStyle;

namespace Goldline.Game.Content.Battle;

/// <summary>The battle's panels: the HUD "GameInfoUI" and the dialogs "SoliderInitUI", "AttackInfoUI",
/// "CoinLackUI" and "UnLockArcherUI".</summary>
internal static class BattlePanels
{
    /// <summary>
    /// Prefix of the resource paths below; the rest of each path is the panel's name, which its
    /// builder also gives to the root object.
    /// </summary>
    public const string Path = "Prefab/UI/";

    /// <summary>
    /// Passes the builder methods themselves without calling them, so no panel is created by this
    /// call. A path and its builder must stay paired.
    /// </summary>
    public static void Register(World world)
    {
        var r = world.Resources;
        r.RegisterTemplate(Path + "GameInfoUI", GameInfo);
        r.RegisterTemplate(Path + "SoliderInitUI", SoliderInit);
        r.RegisterTemplate(Path + "AttackInfoUI", AttackInfo);
        r.RegisterTemplate(Path + "CoinLackUI", CoinLack);
        r.RegisterTemplate(Path + "UnLockArcherUI", UnLockArcher);
        // The name comes from ConfirmUI.PanelName here and in the builder, so the path and the
        // root's name cannot drift apart.
        r.RegisterTemplate(Path + ConfirmUI.PanelName, ConfirmPanel);
    }

    /// <summary>
    /// Anchors as fractions of the parent, with y growing downwards: 0 is the top and 1 the bottom.
    /// Offsets from a right or bottom anchor are therefore negative to move inward, so (-28, 24)
    /// from TopRight means 28 in from the right and 24 down.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0f, 0f), TopRight = new(1f, 0f), Centre = new(0.5f, 0.5f);
    private static readonly Vector2 BottomCentre = new(0.5f, 1f), TopCentre = new(0.5f, 0f);

    /// <summary>The HUD: gold and fighters top left, the two rewarded videos under them, restart, settings
    /// and help top right. It lets clicks through everywhere else.</summary>
    private static GameObject GameInfo()
    {
        var root = Root("GameInfoUI");
        var hud = root.GameObject.AddComponent<GameInfoUI>();

        // The three readouts share a row with gaps of 16: gold covers x 28 to 328, fighters start
        // at 344 and end at 604, miners start at 620. Widening one means moving those after it.
        var gold = UiFactory.CreateRoundedImage("Gold", root, Chip, null, radius: 22, borderWidth: 2, borderColor: new Color(1f, 0.8f, 0.3f, 0.6f));
        gold.RectTransform.Place(TopLeft, new Vector2(28f, 24f), new Vector2(300f, 88f));
        CoinIcon(gold.Transform, new Vector2(0f, 0.5f), new Vector2(16f, 0f), 60f);
        hud.coin_Txt = Label(gold.Transform, "coin_Txt", "50", 52f, Coin, new Vector2(0f, 0.5f), new Vector2(92f, 0f), new Vector2(196f, 80f), TextAnchor.MiddleLeft);
        Outline(hud.coin_Txt);
        hud.coin_Txt.BestFit = true; // a hoard of six digits still fits
        hud.coin_Txt.MinFontSize = 36f;

        var people = UiFactory.CreateRoundedImage("Population", root, Chip, null, radius: 22, borderWidth: 2, borderColor: new Color(1f, 0.45f, 0.35f, 0.6f));
        people.RectTransform.Place(TopLeft, new Vector2(344f, 24f), new Vector2(260f, 88f));
        Badge(people.Transform, "Icon", Tr("hud.sign.army"), BattlePalette.RedCloth, new Vector2(0f, 0.5f), new Vector2(16f, 0f), 60f, 32f);
        hud.population_Txt = Label(people.Transform, "population_Txt", "0/0", 52f, Body, new Vector2(0f, 0.5f), new Vector2(92f, 0f), new Vector2(160f, 80f), TextAnchor.MiddleLeft);
        Outline(hud.population_Txt);

        // The miners beside the fighters: how many work the mine against their cap.
        var miners = UiFactory.CreateRoundedImage("Miners", root, Chip, null, radius: 22, borderWidth: 2, borderColor: new Color(1f, 0.8f, 0.3f, 0.45f));
        miners.RectTransform.Place(TopLeft, new Vector2(620f, 24f), new Vector2(220f, 88f));
        Badge(miners.Transform, "Icon", Tr("unit.miner.sign"), BattlePalette.Gold * 0.8f, new Vector2(0f, 0.5f), new Vector2(16f, 0f), 60f, 32f);
        hud.miner_Txt = Label(miners.Transform, "miner_Txt", "0/0", 52f, Body, new Vector2(0f, 0.5f), new Vector2(92f, 0f), new Vector2(120f, 80f), TextAnchor.MiddleLeft);
        Outline(hud.miner_Txt);

        var addCoin = Button(root, "AddCoinBtn", Tr("hud.addcoin"), Video, TopLeft, new Vector2(28f, 130f), new Vector2(300f, 76f), 34f);
        // The component is passed as the listener's target and handed back to the lambda as h. The
        // lambda is static and captures nothing; the other buttons are wired in the same way.
        addCoin.OnClick.AddPersistentListener(hud, static h => h.AddCoin());
        var addPeople = Button(root, "AddPopulationBtn", Tr(GameInfoUI.PopulationOffer), Video, TopLeft, new Vector2(344f, 130f), new Vector2(300f, 76f), 34f);
        addPeople.OnClick.AddPersistentListener(hud, static h => h.AddPopulation());
        // The HUD keeps both the button and its caption, whose first text is the
        // GameInfoUI.PopulationOffer key. The caption is found by the child name "Text", and the
        // field stays null if no such child exists.
        hud.addPopulation_Btn = addPeople;
        hud.addPopulation_Txt = addPeople.Transform.Find("Text")?.GetComponent<Text>();

        // Both towers under the buttons on the right, ours first, in the style of the gold readout.
        TowerReadout(root, "RedTowerHealth", Tr("hud.tower.ours.sign"), Tr("hud.tower.ours"), BattlePalette.RedCloth, new Color(0.9f, 0.22f, 0.16f), 122f, out hud.redTower_Img, out hud.redTower_Txt);
        // The readouts stack below the top buttons: those end at 104, the first readout covers 122
        // to 194, and this one starts 10 lower at 204.
        TowerReadout(root, "BlueTowerHealth", Tr("hud.tower.theirs.sign"), Tr("hud.tower.theirs"), BattlePalette.BlueCloth, new Color(0.22f, 0.45f, 0.95f), 204f, out hud.blueTower_Img, out hud.blueTower_Txt);

        // The alert is built complete and then switched off, so it is hidden until something
        // activates it. The HUD holds its CanvasGroup, which covers the frame and text together.
        var alert = Frame("TowerAlert", root, new Color(0.55f, 0.06f, 0.04f, 0.92f), new Color(1f, 0.6f, 0.45f, 0.95f), radius: 22, borderWidth: 3);
        alert.RectTransform.Place(TopCentre, new Vector2(0f, 138f), new Vector2(620f, 84f));
        alert.RaycastTarget = false;
        var alertText = Label(alert.Transform, "Text", Tr(GameInfoUI.TowerAlert), 44f, Body, Centre, Vector2.Zero, new Vector2(600f, 76f));
        Outline(alertText);
        alertText.BestFit = true; // one line in either language, a little smaller where it is longer
        alertText.MinFontSize = 32f;
        hud.towerAlert = alert.GameObject.AddComponent<CanvasGroup>();
        // Keeps the group, text included, from taking clicks meant for the battlefield under it
        // while the alert is showing.
        hud.towerAlert.BlocksRaycasts = false;
        alert.GameObject.SetActive(false);

        FirstHints(root);

        var settings = Button(root, "SettingBtn", Tr("hud.settings"), Cancel, TopRight, new Vector2(-28f, 24f), new Vector2(150f, 80f));
        settings.OnClick.AddPersistentListener(hud, static h => h.OpenGameSetting());
        MarkBack(settings); // Esc in the battle, with nothing open over the HUD, opens the (paused) settings
        // Right-hand buttons are placed from the right edge inward: settings takes 28 to 178, and
        // a gap of 16 puts this one at 194. It ends at 274, so restart starts at 290.
        var help = Button(root, "InfoBtn", "?", Cancel, TopRight, new Vector2(-194f, 24f), new Vector2(80f, 80f), 44f);
        help.OnClick.AddPersistentListener(hud, static h => h.InfoBtn());
        var restart = Button(root, "ReStartBtn", Tr("hud.restart"), Danger, TopRight, new Vector2(-290f, 24f), new Vector2(210f, 80f));
        restart.OnClick.AddPersistentListener(hud, static h => h.ReStartGame());
        return root.GameObject;
    }

    /// <summary>The first battle's hints: a card at the bottom, between the joystick and the orders.</summary>
    private static void FirstHints(RectTransform root)
    {
        // The hints component sits on the HUD root, not on the card, so switching the card off
        // leaves the component itself active and able to show it again.
        var hints = root.GameObject.AddComponent<FirstBattleHints>();
        var card = Frame("FirstHint", root, Card with { A = 0.92f }, CardBorder, radius: 22, borderWidth: 3);
        card.RectTransform.Place(BottomCentre, new Vector2(-60f, -30f), new Vector2(900f, 164f));
        Badge(card.Transform, "Icon", "!", Primary, new Vector2(0f, 0.5f), new Vector2(20f, 0f), 70f, 44f);
        hints.step_Txt = Label(card.Transform, "Step", "", 24f, Title, TopLeft, new Vector2(110f, 10f), new Vector2(300f, 32f), TextAnchor.MiddleLeft);
        // The text runs from x 110 to 720. The button is 150 wide and 20 in from the right of a
        // card 900 wide, so it starts at 730; a wider text would run under it.
        hints.hint_Txt = Label(card.Transform, "Text", "", 28f, Body, TopLeft, new Vector2(110f, 44f), new Vector2(610f, 112f), TextAnchor.UpperLeft);
        hints.hint_Txt.BestFit = true;
        hints.hint_Txt.MinFontSize = 24f;
        var ok = Button(card.Transform, "HintOkBtn", Tr("common.gotit"), Cancel, new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(150f, 70f), 32f);
        ok.OnClick.AddPersistentListener(hints, static h => h.Dismiss());
        hints.card = card.GameObject;
        // The card starts hidden with its step and hint texts empty.
        card.GameObject.SetActive(false);
    }

    /// <summary>A tower's health on the HUD: the side's sign, its name, a bar and the number.</summary>
    private static void TowerReadout(RectTransform root, string name, TextRef sign, TextRef title, Color badge, Color fill, float y, out Image bar, out Text number)
    {
        var chip = UiFactory.CreateRoundedImage(name, root, Chip, null, radius: 20, borderWidth: 2, borderColor: fill with { A = 0.6f });
        // With 28 of margin and a width of 472, the left edge is 500 from the right, level with
        // the left edge of the restart button above (290 plus 210).
        chip.RectTransform.Place(TopRight, new Vector2(-28f, y), new Vector2(472f, 72f));
        chip.RaycastTarget = false;
        Badge(chip.Transform, "Icon", sign, badge, new Vector2(0f, 0.5f), new Vector2(12f, 0f), 52f, 28f);
        Label(chip.Transform, "Name", title, 24f, Muted, TopLeft, new Vector2(76f, 6f), new Vector2(200f, 30f), TextAnchor.MiddleLeft);
        var track = UiFactory.CreateImage("Track", chip.Transform, new Color(0.02f, 0.03f, 0.06f, 0.9f));
        track.RectTransform.Place(TopLeft, new Vector2(76f, 40f), new Vector2(250f, 20f));
        // The bar shows health by how much of the image is filled, from the left, and not by its
        // width. Its rectangle stays 3 inside the track, 244 by 14, and the caller receives it
        // through the out parameter to set the amount.
        bar = UiFactory.CreateImage("Fill", track.Transform, fill);
        bar.RectTransform.Stretch(3f, 3f, 3f, 3f);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillOrigin = FillOrigin.Left;
        // The number's box starts at 330 (472 less 16 and 126), just past the track's end at 326,
        // so a longer bar would meet it.
        number = Label(chip.Transform, "Value", "0", 40f, Body, new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(126f, 64f), TextAnchor.MiddleRight);
        Outline(number);
    }

    /// <summary>The purchase dialog: three unit cards with their prices, the archer card covered by the lock
    /// overlay while archers are locked.</summary>
    private static GameObject SoliderInit()
    {
        var root = Root("SoliderInitUI");
        var dialog = root.GameObject.AddComponent<SoliderInitUI>();
        Backdrop(root);
        // Three cards 320 wide, centred at -360, 0 and 360, reach from -520 to 520 and leave gaps
        // of 40. The dialog's half width is 570, so a margin of 50 remains on each side.
        var card = Dialog(root, Tr("buy.title"), new Vector2(1140f, 600f));

        // Each call returns the price text, which the dialog keeps to write the cost into. The
        // number before the buy action is the card's index in the dialog's arrays: 0 miner, 1
        // melee, 2 archer. The string "1" is only the label in the card's corner and binds no key.
        dialog.minerCost_Txt = UnitCard(card, "Miner", Tr("unit.miner"), Tr("unit.miner.sign"), "1", Tr("unit.miner.blurb"), BattlePalette.Gold * 0.8f, -360f, dialog, 0, static d => d.MinerInit());
        dialog.meleeCost_Txt = UnitCard(card, "Melee", Tr("unit.melee"), Tr("unit.melee.sign"), "2", Tr("unit.melee.blurb"), BattlePalette.RedCloth, 0f, dialog, 1, static d => d.MeleeInit());
        dialog.archerCost_Txt = UnitCard(card, "Archer", Tr("unit.archer"), Tr("unit.archer.sign"), "3", Tr("unit.archer.blurb"), new Color(0.24f, 0.55f, 0.3f), 360f, dialog, 2, static d => d.ArcherInit());

        // The lock is a card of its own laid over the archer's, opaque so that nothing of the card below
        // shows through, its lines where the other cards have theirs.
        var lockCover = Frame("LockUI", card, new Color(0.1f, 0.115f, 0.165f), new Color(1f, 1f, 1f, 0.18f), radius: 20, borderWidth: 2);
        // Same centre and size as the archer's tile, so it covers it exactly. It is added after
        // the cards so that it lies on top; keep that order, and move the two together.
        lockCover.RectTransform.Place(Centre, new Vector2(360f, 40f), new Vector2(320f, 430f));
        Badge(lockCover.Transform, "Lock", Tr("buy.lock.sign"), Cancel, TopCentre, new Vector2(0f, 28f), 120f, 60f);
        Label(lockCover.Transform, "LockText", Tr("buy.lock.title"), 38f, Body, TopCentre, new Vector2(0f, 160f), new Vector2(290f, 56f));
        Label(lockCover.Transform, "LockHint", Tr("buy.lock.hint"), 26f, Muted, TopCentre, new Vector2(0f, 218f), new Vector2(290f, 70f));
        var unlock = Button(lockCover.Transform, "UnLockBtn", Tr("buy.unlock"), Video, TopCentre, new Vector2(0f, 310f), new Vector2(250f, 90f), 34f);
        unlock.OnClick.AddPersistentListener(dialog, static d => d.ShowUnLockUI());
        // Handed to the dialog as a whole object, so the cover and its unlock button appear and
        // disappear together.
        dialog.LockUI = lockCover.GameObject;

        CloseButton(card).OnClick.AddPersistentListener(dialog, static d => d.CloseBtn());
        return root.GameObject;
    }

    /// <summary>One unit's card: its sign, name and blurb, the buy button with the price, the key that buys it
    /// in the corner, and (hidden until a purchase would be refused) the chip that says why.</summary>
    private static Text UnitCard(RectTransform card, string name, TextRef title, TextRef sign, string key, TextRef blurb, Color color, float x, SoliderInitUI dialog, int index, Action<SoliderInitUI> buy)
    {
        var tile = UiFactory.CreateRoundedImage(name, card, new Color(1f, 1f, 1f, 0.07f), null, radius: 20, borderWidth: 2, borderColor: new Color(1f, 1f, 1f, 0.18f));
        tile.RectTransform.Place(Centre, new Vector2(x, 40f), new Vector2(320f, 430f));
        // Writes into an array the dialog must already have created, with room for this index. The
        // group shades the whole tile at once, including its buy button.
        dialog.cardShade[index] = tile.GameObject.AddComponent<CanvasGroup>();
        Badge(tile.Transform, "Icon", sign, color, TopCentre, new Vector2(0f, 28f), 120f, 60f);
        var hint = Frame("Key", tile.Transform, Inset, new Color(1f, 1f, 1f, 0.35f), radius: 8, borderWidth: 2);
        hint.RectTransform.Place(TopLeft, new Vector2(14f, 14f), new Vector2(46f, 46f));
        hint.RaycastTarget = false;
        Label(hint.Transform, "Text", key, 28f, Muted, Centre, Vector2.Zero, new Vector2(46f, 46f));
        Label(tile.Transform, "Name", title, 42f, Body, TopCentre, new Vector2(0f, 160f), new Vector2(290f, 56f));
        Label(tile.Transform, "Blurb", blurb, 26f, Muted, TopCentre, new Vector2(0f, 218f), new Vector2(290f, 70f));

        // Outside the greyed group, over the blurb, so it stays bright.
        var chip = Frame(name + "Refusal", card, new Color(0.45f, 0.08f, 0.06f, 0.95f), new Color(1f, 0.55f, 0.45f, 0.9f), radius: 14, borderWidth: 2);
        // The chip belongs to the dialog card and not to the tile, so its place is worked out from
        // the card's centre. The tile's centre is at 40 and half its height is 215, so its top is
        // at -175; 253 further down is the middle of the blurb (218 plus half of 70), which gives
        // 78.
        chip.RectTransform.Place(Centre, new Vector2(x, 40f - 215f + 253f), new Vector2(230f, 56f));
        chip.RaycastTarget = false;
        dialog.cardReason_Txt[index] = Label(chip.Transform, "Text", "", 30f, Body, Centre, Vector2.Zero, new Vector2(220f, 50f));
        // Hidden and empty at first; the dialog reaches the text through cardReason_Txt at the
        // same index as the shade.
        chip.GameObject.SetActive(false);
        var button = Button(tile.Transform, "BuyBtn", "", Confirm, TopCentre, new Vector2(0f, 310f), new Vector2(250f, 90f));
        button.OnClick.AddPersistentListener(dialog, buy);
        // The button's own caption child is reused as the price text. The null-forgiving marks
        // assume it exists: without a child named "Text", this builder would fail here.
        var caption = button.Transform.Find("Text")!.GetComponent<Text>()!;
        // The coin icon takes up 28 to 78 of the button, so the caption is inset 90 on the left to
        // start clear of it.
        caption.RectTransform.Stretch(90f, 4f, 12f, 4f);
        caption.Alignment = TextAnchor.MiddleLeft;
        caption.Value = "0";
        caption.FontSize = 44f;
        CoinIcon(button.Transform, new Vector2(0f, 0.5f), new Vector2(28f, 0f), 50f);
        return caption;
    }

    /// <summary>The confirmation of an army order, with the refusal group (a close button) behind it.</summary>
    private static GameObject AttackInfo()
    {
        var root = Root("AttackInfoUI");
        var dialog = root.GameObject.AddComponent<AttackInfoUI>();
        Backdrop(root);
        var card = Dialog(root, Tr("attack.title"), new Vector2(760f, 420f));
        dialog.info_Txt = Label(card, "info_Txt", Tr(AttackInfoUI.AttackQuestion), 42f, Body, Centre, new Vector2(0f, -30f), new Vector2(660f, 120f));

        // Two groups fill the same card and share its lower edge: this one asks, with confirm and
        // cancel, and the one below refuses, with a single close button. Only one is meant to be
        // active at a time, since their buttons overlap.
        var ask = UiFactory.CreateRect("attackObj", card);
        ask.Stretch();
        // No click listener is added here, unlike for the cancel button. The button is handed to
        // AttackInfoUI through confirm_Btn, along with the question text.
        dialog.confirm_Btn = Button(ask, "confirm_Btn", Tr("common.ok"), Confirm, BottomCentre, new Vector2(-150f, -40f), new Vector2(250f, 90f));
        var cancel = Button(ask, "CancelBtn", Tr("common.cancel"), Cancel, BottomCentre, new Vector2(150f, -40f), new Vector2(250f, 90f));
        cancel.OnClick.AddPersistentListener(dialog, static d => d.CloseUI());
        dialog.attackObj = ask.GameObject;

        var refuse = UiFactory.CreateRect("closeObj", card);
        refuse.Stretch();
        var ok = Button(refuse, "CloseBtn", Tr("common.gotit"), Cancel, BottomCentre, new Vector2(0f, -40f), new Vector2(270f, 90f));
        ok.OnClick.AddPersistentListener(dialog, static d => d.CloseUI());
        dialog.closeObj = refuse.GameObject;
        // The panel starts in its asking state.
        refuse.GameObject.SetActive(false);
        return root.GameObject;
    }

    /// <summary>A question before an action that cannot be undone: confirm, or cancel (Esc).</summary>
    private static GameObject ConfirmPanel()
    {
        // The title and message are left empty because the question differs with each use;
        // ConfirmUI holds both texts and the confirm button's caption so that it can fill them in.
        var root = Root(ConfirmUI.PanelName);
        var dialog = root.GameObject.AddComponent<ConfirmUI>();
        Backdrop(root);
        var card = Dialog(root, "", new Vector2(820f, 440f));
        // The heading comes from Dialog and is looked up by its child name "Title". If the name
        // changes there, the field silently becomes null.
        dialog.title_Txt = card.Transform.Find("Title")?.GetComponent<Text>();
        dialog.info_Txt = Label(card, "info_Txt", "", 36f, Body, Centre, new Vector2(0f, -30f), new Vector2(720f, 150f));
        var ok = Button(card, "ConfirmBtn", Tr("common.ok"), UiStyle.Danger, BottomCentre, new Vector2(-150f, -40f), new Vector2(270f, 90f));
        ok.OnClick.AddPersistentListener(dialog, static d => d.Confirm());
        dialog.confirm_Txt = ok.Transform.Find("Text")?.GetComponent<Text>();
        var cancel = Button(card, "CancelBtn", Tr("common.cancel"), UiStyle.Cancel, BottomCentre, new Vector2(150f, -40f), new Vector2(270f, 90f));
        cancel.OnClick.AddPersistentListener(dialog, static d => d.Cancel());
        MarkBack(cancel);
        return root.GameObject;
    }

    /// <summary>
    /// The dialog for a purchase that falls short. Title, icon, message and both buttons are stored
    /// in the component, so one layout can be adapted to more than one message.
    /// </summary>
    private static GameObject CoinLack()
    {
        var root = Root("CoinLackUI");
        var dialog = root.GameObject.AddComponent<CoinLackUI>();
        Backdrop(root);
        var card = Dialog(root, Tr(CoinLackUI.GoldShortTitle), new Vector2(760f, 440f));
        dialog.title_Txt = card.Transform.Find("Title")?.GetComponent<Text>();
        dialog.coinIcon = CoinIcon(card, Centre, new Vector2(-265f, -40f), 110f).GameObject;
        // The icon covers -320 to -210 from the centre and the text -170 to 340, inside the card's
        // half width of 380.
        dialog.info_Txt = Label(card, "Message", Tr("coinlack.gold"), 32f, Body, Centre, new Vector2(85f, -40f), new Vector2(510f, 170f), TextAnchor.MiddleLeft);
        var watch = Button(card, "AdBtn", Tr("coinlack.watch"), Video, BottomCentre, new Vector2(-150f, -40f), new Vector2(270f, 90f), 34f);
        watch.OnClick.AddPersistentListener(dialog, static d => d.AdGetCoin());
        dialog.adBtn = watch.GameObject;
        var close = Button(card, "CloseBtn", Tr("common.close"), Cancel, BottomCentre, new Vector2(150f, -40f), new Vector2(250f, 90f));
        close.OnClick.AddPersistentListener(dialog, static d => d.CloseBtn());
        // The close button is kept as a RectTransform, which gives access to its position, while
        // the video button is kept as an object that can be switched off.
        dialog.closeBtn = close.RectTransform;
        return root.GameObject;
    }

    /// <summary>
    /// The offer to unlock archers, laid out like the coin dialog with a badge in place of the
    /// coin. Its texts are fixed, so no widget is stored in the component and only the two clicks
    /// are wired.
    /// </summary>
    private static GameObject UnLockArcher()
    {
        var root = Root("UnLockArcherUI");
        var dialog = root.GameObject.AddComponent<UnLockArcherUI>();
        Backdrop(root);
        var card = Dialog(root, Tr("unlock.title"), new Vector2(760f, 440f));
        // The same green as the archer's card in the purchase dialog, written out in both places;
        // change them together.
        Badge(card, "Icon", Tr("unit.archer.sign"), new Color(0.24f, 0.55f, 0.3f), Centre, new Vector2(-265f, -40f), 120f, 60f);
        Label(card, "Message", Tr("unlock.message"), 34f, Body, Centre, new Vector2(85f, -40f), new Vector2(510f, 150f), TextAnchor.MiddleLeft);
        var watch = Button(card, "AdBtn", Tr("unlock.watch"), Video, BottomCentre, new Vector2(-150f, -40f), new Vector2(270f, 90f), 34f);
        watch.OnClick.AddPersistentListener(dialog, static d => d.AdUnLock());
        var close = Button(card, "CloseBtn", Tr("common.close"), Cancel, BottomCentre, new Vector2(150f, -40f), new Vector2(250f, 90f));
        close.OnClick.AddPersistentListener(dialog, static d => d.CloseUI());
        return root.GameObject;
    }
}
