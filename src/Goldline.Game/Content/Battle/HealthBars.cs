/*
 * Assembles world-space health bars from stacked images, the last of them a horizontally filled
 * one that shows the health. Build hangs a bar under a tower and returns its BaseCtr, already
 * given the rig and the fill image. BuildUnit hangs a smaller bar under a unit and leaves the
 * driving component on the unit itself. Neither method sets a fill amount; that is left to the
 * components that receive the fill.
 */
using Goldline.Game.Battle;

namespace Goldline.Game.Content.Battle;

/// <summary>A tower's health bar: a world-space bar over the tower, large enough to read from the other end
/// of the field, in the army's colour, turned towards the camera rig.</summary>
internal static class HealthBars
{
    /// <summary>
    /// In canvas units: at 0.02 world units each, the bar is 9.2 wide and 1.12 high in the world.
    /// </summary>
    public static readonly Vector2 Size = new(460f, 56f);
    public const float WorldUnitsPerUnit = 0.02f;

    public static BaseCtr Build(Transform tower, bool red, GameObject rig)
    {
        var canvas = UiFactory.CreateWorldCanvas("HealthBar", tower, Size, WorldUnitsPerUnit);
        canvas.Transform.LocalPosition = new Vector3(0f, Towers.BarHeight, 0f);
        var root = canvas.RectTransform;

        var back = UiFactory.CreateImage("Back", root, new Color(0.06f, 0.07f, 0.1f, 0.9f));
        back.RectTransform.Stretch();
        var fill = UiFactory.CreateImage("Fill", root, red ? new Color(0.9f, 0.22f, 0.16f) : new Color(0.22f, 0.45f, 0.95f));
        fill.RectTransform.Stretch(6f, 6f, 6f, 6f);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        var shine = UiFactory.CreateImage("Shine", fill.Transform, new Color(1f, 1f, 1f, 0.18f));
        // Canvas y runs downwards, so these anchors cover the upper 40% of the fill.
        shine.RectTransform.SetAnchors(Vector2.Zero, new Vector2(1f, 0.4f));
        shine.RectTransform.SizeDelta = Vector2.Zero;

        var ctr = canvas.GameObject.AddComponent<BaseCtr>();
        ctr.player = rig;
        ctr.image = fill;
        var scale = canvas.GameObject.AddComponent<BarScale>();
        // The same factor the canvas was created with; the two must change together.
        scale.baseScale = WorldUnitsPerUnit;
        return ctr;
    }

    /// <summary>
    /// At the 0.0125 scale used in BuildUnit this comes to 1.5 by 0.25 world units.
    /// </summary>
    public static readonly Vector2 UnitSize = new(120f, 20f);
    public const float UnitBarHeight = 3.1f;

    /// <summary>The small bar over a unit's head, in its army's colour, hidden until the unit is hurt.</summary>
    public static void BuildUnit(SoliderBase unit, bool red)
    {
        var canvas = UiFactory.CreateWorldCanvas("HealthBar", unit.Transform, UnitSize, 0.0125f);
        canvas.Transform.LocalPosition = new Vector3(0f, UnitBarHeight, 0f);
        var root = canvas.RectTransform;
        var edge = UiFactory.CreateImage("Edge", root, new Color(1f, 1f, 1f, 0.7f));
        edge.RectTransform.Stretch();
        var back = UiFactory.CreateImage("Back", root, new Color(0.05f, 0.05f, 0.08f, 0.95f));
        // Insets of 0, 2 and 4 units nest the three images: a light rim, a dark rim, then a fill
        // of 112 by 12.
        back.RectTransform.Stretch(2f, 2f, 2f, 2f);
        var fill = UiFactory.CreateImage("Fill", root, red ? new Color(1f, 0.45f, 0.3f) : new Color(0.42f, 0.68f, 1f));
        fill.RectTransform.Stretch(4f, 4f, 4f, 4f);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        canvas.GameObject.AddComponent<FaceCamera>();
        // Sits on the unit, not on the canvas, so that it stays active while the canvas it has to
        // show is switched off.
        var bar = unit.GameObject.AddComponent<UnitHealthBar>();
        bar.unit = unit;
        bar.bar = canvas.GameObject;
        bar.fill = fill;
        canvas.GameObject.SetActive(false);
    }
}
