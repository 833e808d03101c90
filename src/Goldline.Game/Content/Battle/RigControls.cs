/*
 * Builds the on-screen controls on a canvas of their own and connects them to the given
 * PlayerCtrl. Build hands the joystick and the pick button to the controller as fields, while the
 * buttons call back into its methods when clicked. CameraRig calls it last, once the controller's
 * limits and home view are set. Purely decorative elements have RaycastTarget switched off so that
 * they do not take input meant for the controls.
 */
using Goldline.Game.Battle;
using static Goldline.Game.Core.GameText;
using static Goldline.Game.UI.UiStyle;

namespace Goldline.Game.Content.Battle;

/// <summary>The camera rig's on-screen controls, drawn under the panels: the joystick bottom left, the pick
/// button bottom right with the two order buttons above it, and the crosshair at the centre of the screen.</summary>
internal static class RigControls
{
    /// <summary>
    /// Negative, so that canvases with an order of 0 or more are drawn over the controls.
    /// </summary>
    public const int SortOrder = -10;

    public static void Build(PlayerCtrl ctrl)
    {
        var canvas = UiFactory.CreateCanvas("RigControls", SortOrder, screenMatch: ScreenMatchMode.Expand);
        var root = canvas.RectTransform;

        var joystick = UiFactory.CreateJoystick("Joystick", root, 280f);
        // Anchors count from the top left, so (0, 1) is the bottom left corner and a negative y
        // offset moves up from it.
        joystick.RectTransform.Place(new Vector2(0f, 1f), new Vector2(70f, -70f), new Vector2(280f, 280f));
        ctrl.fixedJoystick = joystick;

        var pick = Button(root, "PickBtn", Tr("rig.place"), new Color(0.95f, 0.62f, 0.12f), new Vector2(1f, 1f), new Vector2(-70f, -70f), new Vector2(210f, 210f), 50f);
        // Swaps the button's rounded rectangle for a circle; the rectangular shine would not fit
        // it and is hidden next, if the button has one.
        pick.GetComponent<Image>()!.Sprite = UiSprites.Circle(128, 6, new Color(1f, 1f, 1f, 0.9f));
        pick.Transform.Find("Shine")?.GameObject.SetActive(false);
        // The controller is passed in as the listener's argument, so the static lambda captures
        // nothing; the other buttons do the same.
        pick.OnClick.AddPersistentListener(ctrl, static c => c.InteractionDown());
        ctrl.pickBtn = pick;
        Label(pick.Transform, "Hint", Tr("rig.place.key"), 26f, new Color(1f, 1f, 1f, 0.85f), new Vector2(0.5f, 1f), new Vector2(0f, -22f), new Vector2(160f, 36f)).RaycastTarget = false;

        // The column left of the pick button is stacked by hand, measured up from the bottom edge:
        // defence covers 76 to 162, attack 180 to 266 and front 290 to 366. Resizing one means
        // moving those above it.
        var attack = Button(root, "AttackBtn", Tr("rig.attack"), BattlePalette.RedCloth, new Vector2(1f, 1f), new Vector2(-300f, -180f), new Vector2(170f, 86f), 40f);
        attack.OnClick.AddPersistentListener(ctrl, static c => c.AttackBtn());
        var defense = Button(root, "DefenseBtn", Tr("rig.defend"), BattlePalette.BlueCloth, new Vector2(1f, 1f), new Vector2(-300f, -76f), new Vector2(170f, 86f), 40f);
        defense.OnClick.AddPersistentListener(ctrl, static c => c.DefenseBtn());

        // The views: to the front line (Q) above the orders, home (E) above the pick button.
        var front = Button(root, "FrontBtn", Tr("rig.front"), Cancel, new Vector2(1f, 1f), new Vector2(-300f, -290f), new Vector2(170f, 76f), 36f);
        front.OnClick.AddPersistentListener(ctrl, static c => c.GoFront());
        KeyHint(front, "Q");
        // Centred over the pick button: 90 + 85 and 70 + 105 both give 175 from the right edge.
        var home = Button(root, "HomeBtn", Tr("rig.home"), Cancel, new Vector2(1f, 1f), new Vector2(-90f, -290f), new Vector2(170f, 76f), 36f);
        home.OnClick.AddPersistentListener(ctrl, static c => c.GoHome());
        KeyHint(home, "E");

        var ring = UiFactory.CreateImage("Crosshair", root, Color.Clear, null, UiSprites.Circle(96, 5, new Color(1f, 1f, 1f, 0.9f), Color.Clear));
        ring.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56f, 56f));
        // Created with a clear tint, which would hide the sprite; white lets its rim show while
        // the sprite's own clear centre stays see-through.
        ring.Color = Color.White;
        ring.RaycastTarget = false;
        var dot = UiFactory.CreateImage("Dot", ring.Transform, new Color(1f, 0.3f, 0.2f), null, UiSprites.Circle(32));
        dot.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10f, 10f));
        dot.RaycastTarget = false;
    }

    /// <summary>The key of a button, small in its top-right corner.</summary>
    private static void KeyHint(Button button, string key)
    {
        // Finds the caption by its child name and insets it to make room for the key. Without such
        // a child the key is still added, at the middle of the right edge.
        var caption = button.Transform.Find("Text")?.GetComponent<Text>();
        if (caption is not null) caption.RectTransform.Stretch(0f, 0f, 34f, 0f);
        Label(button.Transform, "Key", key, 24f, new Color(1f, 1f, 1f, 0.75f), new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(30f, 40f)).RaycastTarget = false;
    }
}
