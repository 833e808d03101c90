/*
 * Lays out a demonstration screen of reusable widgets on one canvas and wires their events to two
 * components. Build makes the camera, canvas and background, then calls one method per card; these
 * place their widgets and store the lists, groups and counter texts in the shared GalleryUI. The
 * drag layer is created before the cards because the draggable items need a reference to it, and
 * the sample panel before the transitions card because its buttons call GalleryDemo. Both are
 * moved to the end of the sibling order last, so that they draw over the cards.
 */
using Goldline.Game.Screens;
using Goldline.Game.UI;
using Goldline.Game.Core;
using static Goldline.Game.Core.GameText;
using static Goldline.Game.UI.UiStyle;

namespace Goldline.Game.Content.Scenes;

/// <summary>
/// The widget gallery (<c>--scene Gallery</c>): the reusable widgets working on their own, in the game's look —
/// the hundred-name virtual list in three columns, the long-press button and the tap / double-tap / repeating
/// button with live counters, two groups of items to drag between, and the three panel transitions over the
/// dimming mask.
/// </summary>
public static class GalleryScene
{
    private static readonly Vector2 TopLeft = Vector2.Zero;
    private static readonly Vector2 TopCentre = new(0.5f, 0f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 BottomCentre = new(0.5f, 1f);

    private static readonly Color ItemA = new(0.25f, 0.55f, 0.9f);
    private static readonly Color ItemB = new(0.85f, 0.42f, 0.3f);

    /// <summary>
    /// The cards stand in three columns 60 units apart: x 60 to 720, 780 to 1300 and 1360 to 1860,
    /// which leaves 60 at the right edge of a 1920-wide canvas. Moving or widening one card means
    /// checking its neighbours.
    /// </summary>
    public static void Build(Scene scene)
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.ClearColor = new Color(0.05f, 0.06f, 0.1f);

        var root = UiFactory.CreateCanvas("Gallery", screenMatch: ScreenMatchMode.Expand).RectTransform;
        var ui = root.GameObject.AddComponent<GalleryUI>();
        var bg = UiFactory.CreateImage("Background", root, Color.White, null, UiSprites.VerticalGradient(new Color(0.1f, 0.14f, 0.24f), new Color(0.02f, 0.03f, 0.06f)));
        bg.RectTransform.Stretch();
        bg.RaycastTarget = false;
        var title = Label(root, "Title", Tr("gallery.title"), 64f, Title, TopCentre, new Vector2(0f, 24f), new Vector2(900f, 84f));
        Outline(title);
        OneLine(Label(root, "Subtitle", Tr("gallery.subtitle"), 28f, Muted, TopCentre, new Vector2(0f, 102f), new Vector2(1200f, 40f)));

        // Only its place in the tree is provisional here; the reference handed to DragCard stays
        // valid when the layer is moved to the front below.
        var dragLayer = UiFactory.CreatePanel("DragLayer", root);
        ListCard(root, ui);
        ButtonsCard(root, ui);
        DragCard(root, ui, dragLayer);
        var demo = DemoPanel(root);
        ui.demo = demo;
        TransitionsCard(root, demo);
        // Dragged items ride above every card; the sample panel comes above them all.
        dragLayer.SetAsLastSibling();
        // Must follow the drag layer's move, since the last call wins the top place.
        demo.Transform.SetAsLastSibling();
    }

    /// <summary>A line of the gallery that stays one line in either language: it shrinks a little where its
    /// text is longer, instead of wrapping into what lies below.</summary>
    private static Text OneLine(Text text)
    {
        text.BestFit = true;
        // The lower limit is 18, or the text's own size if that is smaller, so the minimum never
        // exceeds the normal size: a 26 text may shrink to 18, while a 16 text would stay at 16.
        text.MinFontSize = MathF.Min(text.FontSize, 18f);
        return text;
    }

    /// <summary>
    /// Makes the framed card with a shadow and heading that each section starts from. Position and
    /// size are measured from the canvas's top left corner, and the returned rect is the parent for
    /// the section's widgets. The heading takes the heights 18 to 70, so content has to start below
    /// that.
    /// </summary>
    private static RectTransform Section(RectTransform root, string name, TextRef heading, Vector2 position, Vector2 size)
    {
        var card = Frame(name, root, Card with { A = 0.9f }, CardBorder, radius: 22, borderWidth: 3);
        card.RectTransform.Place(TopLeft, position, size);
        var shadow = card.GameObject.AddComponent<Shadow>();
        shadow.EffectDistance = new Vector2(0f, 8f);
        shadow.EffectColor = new Color(0f, 0f, 0f, 0.4f);
        var h = OneLine(Label(card.Transform, "Heading", heading, 38f, Title, TopCentre, new Vector2(0f, 18f), new Vector2(size.X - 60f, 52f)));
        Outline(h);
        return card.RectTransform;
    }

    // ---- the virtual list ---------------------------------------------------------------------------

    private static void ListCard(RectTransform root, GalleryUI ui)
    {
        var card = Section(root, "ListCard", Tr("gallery.list"), new Vector2(60f, 160f), new Vector2(660f, 880f));
        var scroll = UiFactory.CreateScrollView("Scroll View", card, new Vector2(612f, 700f), background: Inset);
        scroll.RectTransform.Place(TopCentre, new Vector2(0f, 90f), new Vector2(612f, 700f));
        scroll.ScrollSensitivity = 60f;

        // The row item hangs under the viewport, not under Content, and no field receives it here.
        // Its place in the tree and the child names Name, LevelLabel and Level are the links other
        // code has to it, so keep them when restyling.
        var item = Frame("Item", scroll.Viewport!, Chip, CardBorder with { A = 0.5f }, new Vector2(180f, 92f), radius: 14, borderWidth: 2);
        Label(item.Transform, "Name", "", 30f, Body, TopCentre, new Vector2(0f, 8f), new Vector2(170f, 42f));
        Label(item.Transform, "LevelLabel", Tr("gallery.level"), 22f, Muted, BottomCentre, new Vector2(-30f, -8f), new Vector2(60f, 32f));
        Label(item.Transform, "Level", "", 24f, Coin, BottomCentre, new Vector2(30f, -8f), new Vector2(60f, 32f));

        // Both list components sit on the scroll view's own object, and the gallery keeps the
        // controller and the content rect for its readout.
        var view = scroll.GameObject.AddComponent<MyScrollView>();
        view.rowDistance = 12f;
        view.columnDistance = 12f;
        var controller = scroll.GameObject.AddComponent<SVController>();
        // Three items of 180 with two gaps of 12 take 564 of the 612 available; a fourth column
        // would need 756 and not fit.
        controller.columnCount = 3;
        ui.list = controller;
        ui.listContent = scroll.Content;
        ui.listReadout = OneLine(Label(card, "Readout", "", 26f, Muted, BottomCentre, new Vector2(0f, -30f), new Vector2(620f, 40f)));
        OneLine(Label(card, "Hint", Tr("gallery.list.hint"), 22f, Muted, BottomCentre, new Vector2(0f, -2f), new Vector2(620f, 30f)));
    }

    // ---- the buttons --------------------------------------------------------------------------------

    private static void ButtonsCard(RectTransform root, GalleryUI ui)
    {
        var card = Section(root, "ButtonsCard", Tr("gallery.buttons"), new Vector2(780f, 160f), new Vector2(520f, 540f));

        var my = UiFactory.CreateButton<MyButton>("MyButton", card, "", new Vector2(400f, 100f), Primary, ButtonSize);
        // The button is created with an empty caption, then its text is bound to a language key.
        // The null check skips this if the button has no text child.
        my.GetComponentInChildren<Text>()?.Localize("gallery.my");
        Dress(my, Primary, TopCentre, new Vector2(0f, 96f), new Vector2(400f, 100f));
        my.OnClick.AddPersistentListener(ui, static g => g.MyClick());
        my.OnLongPress.AddPersistentListener(ui, static g => g.MyLong());
        ui.myButtonCounts = OneLine(Label(card, "MyCounts", "", 30f, Body, TopCentre, new Vector2(0f, 204f), new Vector2(480f, 40f)));
        OneLine(Label(card, "MyHint", Tr("gallery.my.hint"), 22f, Muted, TopCentre, new Vector2(0f, 244f), new Vector2(480f, 32f)));

        var tap = UiFactory.CreateButton<NewButton>("NewButton", card, "", new Vector2(400f, 100f), Confirm, ButtonSize);
        tap.GetComponentInChildren<Text>()?.Localize("gallery.new");
        Dress(tap, Confirm, TopCentre, new Vector2(0f, 300f), new Vector2(400f, 100f));
        // NewButton spells these events onClick and onLongPress in lower case, unlike MyButton's
        // above. The names are case-sensitive, so don't align them by habit.
        tap.onClick.AddPersistentListener(ui, static g => g.NewClick());
        tap.OnDoubleClick.AddPersistentListener(ui, static g => g.NewDouble());
        tap.onLongPress.AddPersistentListener(ui, static g => g.NewLong());
        ui.newButtonCounts = OneLine(Label(card, "NewCounts", "", 30f, Body, TopCentre, new Vector2(0f, 408f), new Vector2(480f, 40f)));
        OneLine(Label(card, "NewHint", Tr("gallery.new.hint"), 22f, Muted, TopCentre, new Vector2(0f, 448f), new Vector2(490f, 32f)));
    }

    // ---- drag between two groups --------------------------------------------------------------------

    private static void DragCard(RectTransform root, GalleryUI ui, RectTransform dragLayer)
    {
        var card = Section(root, "DragCard", Tr("gallery.drag"), new Vector2(1360f, 160f), new Vector2(500f, 880f));
        ui.groupA = Group(card, "GroupA", Tr("gallery.group.a"), 90f, "A", 5, ItemA, dragLayer);
        ui.groupB = Group(card, "GroupB", Tr("gallery.group.b"), 440f, "B", 3, ItemB, dragLayer);
        ui.dragReadout = OneLine(Label(card, "Readout", "", 26f, Muted, BottomCentre, new Vector2(0f, -40f), new Vector2(460f, 40f)));
        OneLine(Label(card, "Hint", Tr("gallery.drag.hint"), 22f, Muted, BottomCentre, new Vector2(0f, -8f), new Vector2(460f, 32f)));
    }

    /// <summary>
    /// Builds a heading with a drop area 48 units below it, fills the area with numbered items and
    /// returns the area's transform, which is the items' parent.
    /// </summary>
    private static Transform Group(RectTransform card, string name, TextRef heading, float top, string prefix, int count, Color color, RectTransform dragLayer)
    {
        Label(card, name + "Heading", heading, 30f, Body, TopLeft, new Vector2(30f, top), new Vector2(200f, 40f), TextAnchor.MiddleLeft);
        var group = Frame(name, card, Inset, CardBorder with { A = 0.35f }, new Vector2(440f, 260f), radius: 14, borderWidth: 2);
        group.RectTransform.Place(TopLeft, new Vector2(30f, top + 48f), new Vector2(440f, 260f));
        var grid = group.GameObject.AddComponent<GridLayoutGroup>();
        // Four columns take 4 × 92 + 3 × 14 + 2 × 14 = 438 of the 440 width. Two rows take 226 of
        // the 260 height, so one group has room for the eight items of both.
        grid.Columns = 4;
        grid.CellSize = new Vector2(92f, 92f);
        grid.Spacing = new Vector2(14f, 14f);
        grid.Padding = new Vector2(14f, 14f);
        group.GameObject.AddComponent<DropGroup>();
        // Counts from 1 because the number is part of the item's name and label: prefix A with
        // count 5 gives A1 to A5.
        for (int i = 1; i <= count; i++)
        {
            var item = UiFactory.CreateImage(prefix + i, group.Transform, color, new Vector2(92f, 92f), UiSprites.RoundedRect(16, 3, new Color(1f, 1f, 1f, 0.5f)));
            item.Type = ImageType.Sliced;
            var label = UiFactory.CreateText("Label", item.Transform, prefix + i, 36f, Color.White);
            label.RectTransform.Stretch();
            Outline(label);
            var select = Frame("Select", item.Transform, Color.Clear, Title, radius: 18, borderWidth: 4);
            // Negative insets push the ring 6 units past each edge, so it surrounds the 92 item at
            // 104. It takes no pointer input and starts hidden.
            select.RectTransform.Stretch(-6f, -6f, -6f, -6f);
            select.RaycastTarget = false;
            select.GameObject.SetActive(false);
            var drag = item.GameObject.AddComponent<DragCtrl>();
            // Each item gets the same layer, which lies outside the groups and cards, so an item
            // moved there is not bound by a group's grid.
            drag.IconList = dragLayer;
        }
        return group.Transform;
    }

    // ---- the panel transitions ----------------------------------------------------------------------

    private static void TransitionsCard(RectTransform root, GalleryDemo demo)
    {
        var card = Section(root, "TransitionsCard", Tr("gallery.transitions"), new Vector2(780f, 740f), new Vector2(520f, 300f));
        Button(card, "FadeBtn", Tr("gallery.fade"), Cancel, TopCentre, new Vector2(-160f, 100f), new Vector2(150f, 90f), 32f).OnClick.AddPersistentListener(demo, static d => d.ShowFade());
        Button(card, "ZoomBtn", Tr("gallery.zoom"), Cancel, TopCentre, new Vector2(0f, 100f), new Vector2(150f, 90f), 32f).OnClick.AddPersistentListener(demo, static d => d.ShowZoom());
        Button(card, "MoveBtn", Tr("gallery.move"), Cancel, TopCentre, new Vector2(160f, 100f), new Vector2(150f, 90f), 32f).OnClick.AddPersistentListener(demo, static d => d.ShowMove());
        OneLine(Label(card, "Hint", Tr("gallery.transitions.hint"), 22f, Muted, TopCentre, new Vector2(0f, 214f), new Vector2(460f, 32f)));
    }

    /// <summary>
    /// Assembles the sample panel closed: mask and content are inactive, while the panel object
    /// holding GalleryDemo stays on. The content is created after the mask and so lies over it.
    /// </summary>
    private static GalleryDemo DemoPanel(RectTransform root)
    {
        var panel = UiFactory.CreatePanel("DemoPanel", root);
        var demo = panel.GameObject.AddComponent<GalleryDemo>();
        var mask = UiFactory.CreateImage("MaskBg", panel, Color.Black with { A = 0f });
        mask.RectTransform.Stretch();
        var maskButton = mask.GameObject.AddComponent<Button>();
        // Without this the button's state colours would act on the mask, whose colour and alpha
        // are meant for dimming. A click on the mask closes the panel, just as the close button
        // does.
        maskButton.Transition = Transition.None;
        maskButton.OnClick.AddPersistentListener(demo, static d => d.Close());
        mask.GameObject.SetActive(false);
        demo.mask = mask;

        var content = UiFactory.CreateRect("Content", panel, new Vector2(820f, 420f));
        content.Place(Centre, Vector2.Zero, new Vector2(820f, 420f));
        // Lets the card, its texts and its button be faded together as one unit.
        content.GameObject.AddComponent<CanvasGroup>();
        var card = Frame("Card", content, Card, CardBorder, radius: 24, borderWidth: 3);
        card.RectTransform.Stretch();
        var heading = Label(content, "Title", Tr("gallery.sample"), TitleSize, Title, TopCentre, new Vector2(0f, 30f), new Vector2(700f, 70f));
        Outline(heading);
        demo.kindLabel = Label(content, "Kind", "", BodySize, Body, TopCentre, new Vector2(0f, 140f), new Vector2(720f, 100f));
        Button(content, "CloseBtn", Tr("common.close"), Primary, BottomCentre, new Vector2(0f, -36f), new Vector2(300f, 90f)).OnClick.AddPersistentListener(demo, static d => d.Close());
        content.GameObject.SetActive(false);
        demo.content = content.GameObject;
        return demo;
    }
}
