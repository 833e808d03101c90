/*
 * Models the keeps, towers and mines out of ModelKit's primitive parts, placed in coordinates
 * local to each building's pivot with the ground at y = 0. Keep and TowerModel take the army as a
 * flag that selects colours and, for the keep, the side its front is on; Mine looks the same for
 * both armies. The names of the tower's pivots matter beyond this class, because TowerAnimations
 * finds the moving pieces by path. The methods only create objects and attach no behaviour.
 */
using static Goldline.Game.Content.Battle.ModelKit;

namespace Goldline.Game.Content.Battle;

/// <summary>The buildings of the battlefield: each army's keep, its tower, its gold mine.</summary>
internal static class Structures
{
    /// <summary>
    /// These paths spell out the pivot names given in TowerModel, starting below the tower's root.
    /// Rename a pivot and its path together, or clips that use the path lose their target.
    /// </summary>
    public const string TowerTop = "Model/Top";
    public const string TowerCrystal = "Model/Top/Crystal";

    /// <summary>An army's keep: a stone block with corner turrets and banners in the army's colour.</summary>
    public static GameObject Keep(Transform parent, string name, Vector3 position, bool red)
    {
        var keep = Pivot(parent, name, position);
        var t = keep.Transform;
        // The blue tower stands at the lower X, so the blue keep's front looks along +X and the
        // red one's along -X, towards each other.
        float facing = red ? -1f : 1f;
        Part(t, "Hall", PrimitiveMesh.Cube, V(0, 4f, 0), V(12f, 8f, 16f), BattlePalette.Stone);
        Part(t, "Roof", PrimitiveMesh.Cube, V(0, 8.3f, 0), V(12.6f, 0.6f, 16.6f), BattlePalette.StoneDark);
        for (int i = 0; i < 4; i++)
        {
            // The parity of i picks the X side and its half picks the Z side: 0 gives (-6.2,
            // -8.2), 1 gives (6.2, -8.2), 2 gives (-6.2, 8.2) and 3 gives (6.2, 8.2), just outside
            // the hall's corners at 6 and 8.
            float x = (i % 2 == 0 ? -1 : 1) * 6.2f, z = (i < 2 ? -1 : 1) * 8.2f;
            Part(t, "Turret" + i, PrimitiveMesh.Cylinder, V(x, 5.5f, z), V(3.2f, 11f, 3.2f), BattlePalette.Stone);
            Part(t, "TurretRoof" + i, PrimitiveMesh.Cone, V(x, 12.4f, z), V(3.8f, 2.8f, 3.8f), BattlePalette.ClothDark(red));
        }
        // Battlements along the front edge only, at z = -6, -3, 0, 3 and 6.
        for (int i = 0; i < 5; i++)
            Part(t, "Merlon" + i, PrimitiveMesh.Cube, V(facing * 6.1f, 8.9f, -6f + i * 3f), V(0.8f, 1.2f, 1.2f), BattlePalette.StoneDark);
        // The wall's face is at 6, and gate, banners and emblems are set at slightly growing
        // distances so that each stands out from the surface behind it instead of flickering in
        // the same plane.
        Part(t, "Gate", PrimitiveMesh.Cube, V(facing * 6.05f, 2.2f, 0), V(0.3f, 4.4f, 4f), BattlePalette.Wood * 0.7f);
        Part(t, "BannerL", PrimitiveMesh.Cube, V(facing * 6.15f, 5.2f, -4.5f), V(0.1f, 3.8f, 1.8f), BattlePalette.Cloth(red));
        Part(t, "BannerR", PrimitiveMesh.Cube, V(facing * 6.15f, 5.2f, 4.5f), V(0.1f, 3.8f, 1.8f), BattlePalette.Cloth(red));
        Part(t, "EmblemL", PrimitiveMesh.Sphere, V(facing * 6.22f, 5.8f, -4.5f), V(0.1f, 0.8f, 0.8f), BattlePalette.Gold);
        Part(t, "EmblemR", PrimitiveMesh.Sphere, V(facing * 6.22f, 5.8f, 4.5f), V(0.1f, 0.8f, 0.8f), BattlePalette.Gold);
        Part(t, "FlagPole", PrimitiveMesh.Cylinder, V(0, 11f, 0), V(0.2f, 5f, 0.2f), BattlePalette.Wood);
        // Half the flag's length is 1.1, so an offset of 1.2 puts its near edge at the pole.
        Part(t, "Flag", PrimitiveMesh.Cube, V(0, 12.6f, facing * -1.2f), V(0.08f, 1.4f, 2.2f), BattlePalette.Cloth(red));
        return keep;
    }

    /// <summary>An army's tower: a stone column topped by a glowing crystal in the army's colour. The
    /// crystal pulses when the tower strikes and the column sinks when it falls.</summary>
    public static Transform TowerModel(Transform root, bool red)
    {
        // Everything hangs from this pivot, so the fall can sink and tilt the whole tower while
        // its root stays in place.
        var model = Pivot(root, "Model", Vector3.Zero).Transform;
        Part(model, "Plinth", PrimitiveMesh.Cylinder, V(0, 0.6f, 0), V(6.4f, 1.2f, 6.4f), BattlePalette.StoneDark);
        Part(model, "Column", PrimitiveMesh.Cylinder, V(0, 5f, 0), V(4.4f, 8f, 4.4f), BattlePalette.Stone);
        Part(model, "Band", PrimitiveMesh.Cylinder, V(0, 6.5f, 0), V(4.6f, 0.5f, 4.6f), BattlePalette.Cloth(red));
        Part(model, "Ledge", PrimitiveMesh.Cylinder, V(0, 9.2f, 0), V(5.4f, 0.6f, 5.4f), BattlePalette.StoneDark);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            // Eight blocks stand 45 degrees apart on a circle of radius 2.35; i = 1 lands at about
            // (1.66, 1.66). The yaw is negated because positive yaw turns from Z towards X, while
            // the angle here runs from X towards Z.
            Part(model, "Merlon" + i, PrimitiveMesh.Cube, V(MathF.Cos(a) * 2.35f, 9.9f, MathF.Sin(a) * 2.35f), V(0.8f, 0.9f, 0.8f), BattlePalette.Stone, V(0, -a * MathX.Rad2Deg, 0));
        }
        var top = Pivot(model, "Top", V(0, 10.4f, 0)).Transform;
        Part(top, "Cradle", PrimitiveMesh.Cone, V(0, 0.4f, 0), V(1.6f, 0.8f, 1.6f), BattlePalette.Gold, V(180, 0, 0));
        // The height of 1.6 is also the rest value keyed in the idle and attack clips; change them
        // together or the crystal jumps when a clip starts.
        var crystal = Pivot(top, "Crystal", V(0, 1.6f, 0)).Transform;
        var glow = red ? new Color(1f, 0.35f, 0.25f) : new Color(0.35f, 0.6f, 1f);
        // The two cones meet base to base at the pivot, 1.1 up and 0.9 down, so scaling the pivot
        // swells the crystal about its widest point.
        Part(crystal, "Upper", PrimitiveMesh.Cone, V(0, 0.55f, 0), V(1.2f, 1.1f, 1.2f), glow);
        Part(crystal, "Lower", PrimitiveMesh.Cone, V(0, -0.45f, 0), V(1.2f, 0.9f, 1.2f), glow * 0.8f, V(180, 0, 0));
        return model;
    }

    /// <summary>A gold mine: a heap of rock studded with gold, with a cart beside it.</summary>
    public static GameObject Mine(Transform parent, string name, Vector3 position)
    {
        var mine = Pivot(parent, name, position);
        var t = mine.Transform;
        Part(t, "Heap", PrimitiveMesh.Sphere, V(0, 0.6f, 0), V(6f, 3.4f, 5.5f), BattlePalette.Rock);
        Part(t, "Crag", PrimitiveMesh.Sphere, V(1.2f, 1.8f, -0.8f), V(3.2f, 3f, 3f), BattlePalette.Rock * 0.9f);
        Part(t, "Crag2", PrimitiveMesh.Sphere, V(-1.5f, 1.2f, 1f), V(2.6f, 2.2f, 2.4f), BattlePalette.Rock * 1.05f);
        // Angles in radians around the heap, unevenly spaced for a natural look yet fixed, so all
        // mines come out alike.
        float[] nuggets = [0.3f, 1.9f, 2.6f, 4.0f, 5.1f, 5.9f];
        for (int i = 0; i < nuggets.Length; i++)
        {
            float a = nuggets[i];
            // Heights cycle through 1.3, 1.8 and 2.3. For i = 1 the angle 1.9 gives roughly
            // (-0.78, 1.8, 2.08), turned by (23, 41, 17) degrees.
            Part(t, "Gold" + i, PrimitiveMesh.Cube, V(MathF.Cos(a) * 2.4f, 1.3f + (i % 3) * 0.5f, MathF.Sin(a) * 2.2f), V(0.6f, 0.5f, 0.55f), BattlePalette.Gold, V(i * 23f, i * 41f, i * 17f));
        }
        return mine;
    }
}
