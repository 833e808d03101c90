using Goldline.Game.Battle;
using static Goldline.Game.UiStyle;

namespace Goldline.Game.Content.Battle;

/// <summary>The camera rig's on-screen controls, drawn under the panels: the joystick bottom left, the pick
/// button bottom right with the two order buttons above it, and the crosshair at the centre of the screen.</summary>
internal static class RigControls
{
    public const int SortOrder = -10;

    public static void Build(PlayerCtrl ctrl)
    {
        var canvas = UiFactory.CreateCanvas("RigControls", SortOrder, screenMatch: ScreenMatchMode.Expand);
        var root = canvas.RectTransform;

        var joystick = UiFactory.CreateJoystick("Joystick", root, 280f);
        joystick.RectTransform.Place(new Vector2(0f, 1f), new Vector2(70f, -70f), new Vector2(280f, 280f));
        ctrl.fixedJoystick = joystick;

        var pick = Button(root, "PickBtn", "放置", new Color(0.95f, 0.62f, 0.12f), new Vector2(1f, 1f), new Vector2(-70f, -70f), new Vector2(210f, 210f), 50f);
        pick.GetComponent<Image>()!.Sprite = UiSprites.Circle(128, 6, new Color(1f, 1f, 1f, 0.9f));
        pick.Transform.Find("Shine")?.GameObject.SetActive(false);
        pick.OnClick.AddPersistentListener(ctrl, static c => c.InteractionDown());
        ctrl.pickBtn = pick;
        Label(pick.Transform, "Hint", "空格", 26f, new Color(1f, 1f, 1f, 0.85f), new Vector2(0.5f, 1f), new Vector2(0f, -22f), new Vector2(160f, 36f)).RaycastTarget = false;

        var attack = Button(root, "AttackBtn", "总攻", BattlePalette.RedCloth, new Vector2(1f, 1f), new Vector2(-300f, -180f), new Vector2(170f, 86f), 40f);
        attack.OnClick.AddPersistentListener(ctrl, static c => c.AttackBtn());
        var defense = Button(root, "DefenseBtn", "防守", BattlePalette.BlueCloth, new Vector2(1f, 1f), new Vector2(-300f, -76f), new Vector2(170f, 86f), 40f);
        defense.OnClick.AddPersistentListener(ctrl, static c => c.DefenseBtn());

        var ring = UiFactory.CreateImage("Crosshair", root, Color.Clear, null, UiSprites.Circle(96, 5, new Color(1f, 1f, 1f, 0.9f), Color.Clear));
        ring.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56f, 56f));
        ring.Color = Color.White;
        ring.RaycastTarget = false;
        var dot = UiFactory.CreateImage("Dot", ring.Transform, new Color(1f, 0.3f, 0.2f), null, UiSprites.Circle(32));
        dot.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10f, 10f));
        dot.RaycastTarget = false;
    }
}
