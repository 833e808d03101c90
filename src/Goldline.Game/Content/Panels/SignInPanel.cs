/*
 * Builds the seven-day sign-in panel as a tree of UI objects and returns its root. Build puts the
 * SignViewInfo and SetSignIn components on the root first, then makes the parts from back to front
 * and stores the ones the view needs in its fields. Cell makes the two day templates in the same
 * way, filling a SignInItem for a small cell or a wide one. No sign-in state is read here: the
 * panel is assembled closed, with sample texts in the cells, and the components work on it
 * afterwards through those fields and listeners.
 */
using Goldline.Game.Screens;
using Goldline.Game.UI;
using static Goldline.Game.Core.GameText;
using static Goldline.Game.UI.UiStyle;

namespace Goldline.Game.Content.Panels;

/// <summary>
/// The seven-day sign-in panel "SignInUI", in the game's look. It is laid out on its own reference
/// resolution (1024×576 landscape, 576×1024 portrait, chosen by <see cref="SignViewInfo"/>), so the card
/// is sized to fit either: six day cells in two rows of three and a wide seventh below them.
/// </summary>
public static class SignInPanel
{
    public const string Name = "SignInUI";

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 TopCentre = new(0.5f, 0f);
    private static readonly Vector2 BottomCentre = new(0.5f, 1f);

    /// <summary>
    /// The width is bound by portrait, where 560 of 576 units leaves 8 on each side; the height is
    /// bound by landscape, where 500 of 576 leaves 38 above and below.
    /// </summary>
    private static readonly Vector2 CardSize = new(560f, 500f);
    private static readonly Vector2 DayCell = new(162f, 118f);
    private static readonly Vector2 Gap = new(12f, 12f);
    /// <summary>
    /// As wide as a full row of day cells with its gaps, 3 × 162 + 2 × 12 = 510. The numbers repeat
    /// DayCell and Gap, so change them together.
    /// </summary>
    private static readonly Vector2 FinalCell = new(3 * 162f + 2 * 12f, 112f);

    /// <summary>Today's cell glows gold; other days sit on a dark inset.</summary>
    private static readonly Color NowFill = new(0.36f, 0.25f, 0.07f, 0.95f);
    private static readonly Color DayBorder = new(0.55f, 0.6f, 0.72f, 0.55f);
    private static readonly Color Done = new(0.22f, 0.66f, 0.34f);

    /// <summary>
    /// The parts are attached in drawing order, since later siblings lie over earlier ones: mask,
    /// card, texts and cells, then the notice.
    /// </summary>
    public static GameObject Build()
    {
        var root = Root(Name);
        root.GameObject.AddComponent<CanvasScaler>();
        root.GameObject.AddComponent<PanelScaler>();
        var view = root.GameObject.AddComponent<SignViewInfo>();
        var log = root.GameObject.AddComponent<SetSignIn>();
        // Connects the view's action to the SetSignIn on the same root. The lambda is static and
        // captures nothing; it gets its target as the first argument.
        view.m_Action.AddPersistentListener(log, static (s, day, today) => s.onShow(day, today));

        // The mask starts both fully transparent and inactive, so showing it takes switching it on
        // as well as raising its alpha.
        var mask = UiFactory.CreateImage("MaskBg", root, Color.Black with { A = 0f });
        mask.RectTransform.Stretch();
        mask.GameObject.SetActive(false);
        view.MaskBg = mask;

        var group = UiFactory.CreateRect("GroupView", root, CardSize);
        group.Place(Centre, Vector2.Zero, CardSize);
        group.GameObject.AddComponent<CanvasGroup>();
        // The whole card hangs under this group, so this one switch keeps it hidden while the root
        // and its components are left on.
        group.GameObject.SetActive(false);
        view.GroupView = group.GameObject;

        var card = Frame("ViewBg", group, Card, CardBorder, radius: 18, borderWidth: 3);
        card.RectTransform.Stretch();
        var shadow = card.GameObject.AddComponent<Shadow>();
        shadow.EffectDistance = new Vector2(0f, 6f);
        shadow.EffectColor = new Color(0f, 0f, 0f, 0.45f);
        view.ViewBg = card;

        var title = Label(group, "Title", Tr("signin.title"), 32f, Title, TopCentre, new Vector2(0f, 16f), new Vector2(400f, 44f));
        Outline(title);
        view.Title = title;
        Label(group, "Hint", Tr("signin.hint"), 17f, Muted, TopCentre, new Vector2(0f, 60f), new Vector2(480f, 26f));

        var close = Button(group, "CloseBtn", "×", Cancel, new Vector2(1f, 0f), new Vector2(-12f, 12f), new Vector2(40f, 40f), 28f);
        // Moves the pivot to the button's own top right corner, so the offset (-12, 12) is the gap
        // between that corner and the card's corner.
        close.RectTransform.Pivot = new Vector2(1f, 0f);
        close.OnClick.AddPersistentListener(view, static v => v.Hide());
        MarkBack(close);
        view.CloseBtn = close;

        var main = UiFactory.CreateRect("SignInMain", group);
        // The top inset of 96 clears the title and the hint, which ends at 60 + 26 = 86. With 24
        // below, 500 - 96 - 24 = 380 units of height remain for the cells.
        main.Stretch(26f, 96f, 26f, 24f);
        view.SignInMain = main.GameObject;

        var six = UiFactory.CreateRect("TopSixGroup", main);
        six.Place(TopCentre, Vector2.Zero, new Vector2(FinalCell.X, 2 * DayCell.Y + Gap.Y));
        var sixGrid = six.GameObject.AddComponent<GridLayoutGroup>();
        sixGrid.Columns = 3;
        sixGrid.CellSize = DayCell;
        sixGrid.Spacing = Gap;
        view.TopSixGroup = six.GameObject;

        var final = UiFactory.CreateRect("FinalGroup", main);
        // Starts one gap below the two rows, at 2 × 118 + 2 × 12 = 260, and ends at 260 + 112 =
        // 372, inside the 380 available.
        final.Place(TopCentre, new Vector2(0f, 2 * DayCell.Y + 2 * Gap.Y), FinalCell);
        var finalGrid = final.GameObject.AddComponent<GridLayoutGroup>();
        // The cell is as large as the group itself, so a single item fills it.
        finalGrid.CellSize = FinalCell;
        view.FinalGroup = final.GameObject;

        // The cell templates: hidden, copied seven times when the panel starts.
        var templates = UiFactory.CreateRect("Templates", main);
        // Hiding the parent leaves the templates' own active flags on, so a copy placed under a
        // visible group shows without being switched on.
        templates.GameObject.SetActive(false);
        view.TopSixItem = Cell(templates, "TopSixItem", DayCell, wide: false);
        view.FinalItem = Cell(templates, "FinalItem", FinalCell, wide: true);

        var notice = Label(group, "SaveNotice", "", 16f, new Color(1f, 0.55f, 0.45f), BottomCentre, new Vector2(0f, -2f), new Vector2(520f, 22f));
        notice.BestFit = true;
        notice.MinFontSize = 12f;
        notice.GameObject.SetActive(false);
        view.SaveNotice = notice;
        return root.GameObject;
    }

    /// <summary>One day: its label on top, a medallion, the tap badge below; the done mark covers it once signed.</summary>
    private static SignInItem Cell(RectTransform parent, string name, Vector2 size, bool wide)
    {
        var cellRect = UiFactory.CreateRect(name, parent, size);
        var hit = cellRect.GameObject.AddComponent<Image>();
        // An invisible image over the full cell receives the pointer, because the frames above it
        // have RaycastTarget off.
        hit.Color = Color.Clear;
        var item = cellRect.GameObject.AddComponent<SignInItem>();

        var bg = Frame("ItemBg", cellRect, Inset, DayBorder, radius: 12, borderWidth: 2);
        bg.RectTransform.Stretch();
        bg.RaycastTarget = false;
        item.ItemBg = bg;
        var now = Frame("ItemNowBg", cellRect, NowFill, Title, radius: 12, borderWidth: 3);
        now.RectTransform.Stretch();
        now.RaycastTarget = false;
        now.GameObject.SetActive(false);
        item.ItemNowBg = now;

        var textGroup = UiFactory.CreateRect("ItemTextGroup", cellRect);
        textGroup.Stretch();
        item.ItemTextGroup = textGroup.GameObject;
        // Day 7 and day 1 are sample numbers for the templates; the six small cells share one
        // template, so their label has to be set per copy.
        var dayLabel = wide
            ? Label(textGroup, "ItemText", Tr("signin.day", 7), 26f, Body, new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(120f, 36f), TextAnchor.MiddleLeft)
            : Label(textGroup, "ItemText", Tr("signin.day", 1), 19f, Body, TopCentre, new Vector2(0f, 6f), new Vector2(140f, 26f));
        Outline(dayLabel);
        item.ItemText = dayLabel;

        var icon = wide
            ? Badge(cellRect, "ItemIcon", "★", Primary, Centre, new Vector2(-40f, 0f), 64f, 34f)
            : Badge(cellRect, "ItemIcon", Tr("signin.sign"), Primary, Centre, new Vector2(0f, -4f), 42f, 22f);
        item.ItemIcon = icon;
        var number = wide
            ? Label(cellRect, "ItemNumText", "", 18f, Muted, Centre, new Vector2(40f, 0f), new Vector2(120f, 26f))
            : Label(cellRect, "ItemNumText", "", 14f, Muted, Centre, new Vector2(40f, -4f), new Vector2(50f, 20f));
        item.ItemNumText = number;

        var tig = Frame("ItemTigGroup", cellRect, Primary, new Color(1f, 0.9f, 0.6f, 0.9f), radius: 10, borderWidth: 1);
        tig.RaycastTarget = false;
        if (wide) tig.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(132f, 36f));
        else tig.RectTransform.Place(BottomCentre, new Vector2(0f, -6f), new Vector2(112f, 26f));
        item.ItemTigGroup = tig.GameObject;
        var tigText = Label(tig.Transform, "ItemTigText", Tr("signin.today"), wide ? 19f : 15f, new Color(0.16f, 0.11f, 0.04f), Centre, Vector2.Zero, wide ? new Vector2(128f, 32f) : new Vector2(108f, 24f));
        item.ItemTigText = tigText;

        // Signed: the cell dims under a green stamp.
        var com = Frame("ItemComGroup", cellRect, new Color(0.02f, 0.04f, 0.06f, 0.62f), Done with { A = 0.9f }, radius: 12, borderWidth: 2);
        com.RectTransform.Stretch();
        com.RaycastTarget = false;
        // Made after the other graphics so that it covers them once switched on; a fresh cell
        // counts as unsigned.
        com.GameObject.SetActive(false);
        item.ItemComGroup = com.GameObject;
        // Sits over the medallion: in a small cell a stamp of 40 on a medallion of 42, both at (0,
        // -4).
        var stamp = Badge(com.Transform, "ItemComIcon", "✓", Done, Centre, new Vector2(wide ? -40f : 0f, -4f), wide ? 56f : 40f, wide ? 32f : 24f);
        item.ItemComIcon = stamp;
        var doneText = Label(com.Transform, "DoneText", Tr("signin.done"), wide ? 20f : 15f, new Color(0.75f, 1f, 0.8f), wide ? new Vector2(1f, 0.5f) : BottomCentre,
            wide ? new Vector2(-40f, 0f) : new Vector2(0f, -8f), new Vector2(100f, 26f));
        Outline(doneText);

        var button = cellRect.GameObject.AddComponent<Button>();
        // The colour states tint the medallion instead of the clear image that takes the pointer.
        // No click listener is added here.
        button.TargetGraphic = icon;
        button.Colors = ButtonStates;
        return item;
    }
}
