using static Goldline.Game.Content.Battle.ModelKit;

namespace Goldline.Game.Content.Battle;

/// <summary>
/// The figures of the three unit kinds, built from primitive shapes in an army's colours. Every figure has
/// the same skeleton, which the clips animate: Model / Hips / {Torso / {Head, ArmL, ArmR}, LegL, LegR}.
/// Each kind carries its tool: the miner a pick and a hard hat, the melee fighter a sword, a shield and a
/// helmet, the archer a bow and a quiver.
/// </summary>
internal static class UnitFigures
{
    public const string Model = "Model";
    public const string Hips = "Model/Hips";
    public const string Torso = "Model/Hips/Torso";
    public const string Head = "Model/Hips/Torso/Head";
    public const string ArmL = "Model/Hips/Torso/ArmL";
    public const string ArmR = "Model/Hips/Torso/ArmR";
    public const string LegL = "Model/Hips/LegL";
    public const string LegR = "Model/Hips/LegR";

    /// <summary>Figures are drawn a little larger than their bodies, so they read from the camera's height.</summary>
    public const float ModelScale = 1.25f;

    /// <summary>Height of the hip joint above the feet (before the model's scale).</summary>
    public const float HipHeight = 0.95f;

    private sealed record Build(float Shoulders, float ChestDepth, float Height, Color Tunic, Color Trim, Color Trousers);

    public static Transform Miner(Transform root, bool red)
    {
        var b = new Build(0.62f, 0.42f, 0.92f, BattlePalette.Cloth(red), BattlePalette.Leather, new Color(0.35f, 0.3f, 0.24f));
        var parts = Body(root, b);
        // Hard hat with a brim and a lamp.
        Part(parts.Head, "Hat", PrimitiveMesh.Sphere, V(0, 0.2f, 0), V(0.5f, 0.34f, 0.52f), BattlePalette.Gold);
        Part(parts.Head, "Brim", PrimitiveMesh.Cylinder, V(0, 0.16f, 0.02f), V(0.62f, 0.04f, 0.62f), BattlePalette.Gold * 0.85f);
        Part(parts.Head, "Lamp", PrimitiveMesh.Sphere, V(0, 0.24f, 0.24f), V(0.1f, 0.1f, 0.08f), new Color(1f, 0.98f, 0.8f), default);
        Part(parts.Head, "Beard", PrimitiveMesh.Cube, V(0, -0.13f, 0.16f), V(0.3f, 0.16f, 0.12f), new Color(0.45f, 0.3f, 0.18f));
        // Pick in the right hand: the handle runs forward from the fist, the head crosses its end.
        var pick = Pivot(parts.ArmR, "Pick", V(0, -0.66f, 0.04f)).Transform;
        Part(pick, "Handle", PrimitiveMesh.Cylinder, V(0, 0, 0.38f), V(0.07f, 0.85f, 0.07f), BattlePalette.Wood, V(90, 0, 0));
        Part(pick, "HeadIron", PrimitiveMesh.Cube, V(0, 0, 0.78f), V(0.08f, 0.62f, 0.1f), BattlePalette.DarkSteel, V(-12, 0, 0));
        Part(pick, "Tip", PrimitiveMesh.Cone, V(0, -0.36f, 0.8f), V(0.08f, 0.16f, 0.08f), BattlePalette.Steel, V(180, 0, 0));
        // A sack of ore on the back.
        Part(parts.Torso, "Sack", PrimitiveMesh.Sphere, V(0, 0.42f, -0.32f), V(0.42f, 0.48f, 0.3f), new Color(0.66f, 0.56f, 0.38f));
        return root;
    }

    public static Transform Melee(Transform root, bool red)
    {
        var b = new Build(0.74f, 0.42f, 1.0f, BattlePalette.Cloth(red), BattlePalette.Steel, BattlePalette.ClothDark(red));
        var parts = Body(root, b);
        // Helmet with a crest in the army's colour.
        Part(parts.Head, "Helmet", PrimitiveMesh.Sphere, V(0, 0.06f, 0), V(0.5f, 0.46f, 0.5f), BattlePalette.Steel);
        Part(parts.Head, "Visor", PrimitiveMesh.Cube, V(0, 0.02f, 0.2f), V(0.36f, 0.06f, 0.12f), BattlePalette.DarkSteel);
        Part(parts.Head, "Crest", PrimitiveMesh.Cube, V(0, 0.32f, -0.02f), V(0.07f, 0.16f, 0.46f), BattlePalette.Cloth(red));
        // Shoulder plates.
        Part(parts.Torso, "PauldronL", PrimitiveMesh.Sphere, V(-b.Shoulders / 2 - 0.02f, 0.74f, 0), V(0.3f, 0.2f, 0.32f), BattlePalette.Steel);
        Part(parts.Torso, "PauldronR", PrimitiveMesh.Sphere, V(b.Shoulders / 2 + 0.02f, 0.74f, 0), V(0.3f, 0.2f, 0.32f), BattlePalette.Steel);
        // Sword in the right fist, blade forward.
        var sword = Pivot(parts.ArmR, "Sword", V(0, -0.66f, 0.04f)).Transform;
        Part(sword, "Grip", PrimitiveMesh.Cylinder, V(0, 0, 0), V(0.07f, 0.22f, 0.07f), BattlePalette.Leather, V(90, 0, 0));
        Part(sword, "Guard", PrimitiveMesh.Cube, V(0, 0, 0.12f), V(0.34f, 0.06f, 0.06f), BattlePalette.Gold);
        Part(sword, "Blade", PrimitiveMesh.Cube, V(0, 0, 0.6f), V(0.1f, 0.03f, 0.9f), BattlePalette.Steel);
        Part(sword, "Point", PrimitiveMesh.Cone, V(0, 0, 1.1f), V(0.1f, 0.14f, 0.03f), BattlePalette.Steel, V(90, 0, 0));
        // Round shield on the left forearm, facing forward, with a gold boss.
        var shield = Pivot(parts.ArmL, "Shield", V(-0.06f, -0.46f, 0.16f)).Transform;
        Part(shield, "Board", PrimitiveMesh.Cylinder, V(0, 0, 0), V(0.72f, 0.07f, 0.72f), BattlePalette.Cloth(red), V(90, 0, 0));
        Part(shield, "Rim", PrimitiveMesh.Cylinder, V(0, 0, -0.01f), V(0.8f, 0.05f, 0.8f), BattlePalette.DarkSteel, V(90, 0, 0));
        Part(shield, "Boss", PrimitiveMesh.Sphere, V(0, 0, 0.05f), V(0.18f, 0.18f, 0.12f), BattlePalette.Gold);
        return root;
    }

    public static Transform Archer(Transform root, bool red)
    {
        var b = new Build(0.58f, 0.36f, 1.02f, BattlePalette.Cloth(red), BattlePalette.Leather, new Color(0.28f, 0.36f, 0.2f));
        var parts = Body(root, b);
        // Hood in the army's colour with a feathered cap.
        Part(parts.Head, "Hood", PrimitiveMesh.Sphere, V(0, 0.06f, -0.04f), V(0.5f, 0.48f, 0.5f), BattlePalette.ClothDark(red));
        Part(parts.Head, "Cap", PrimitiveMesh.Cone, V(0, 0.3f, -0.04f), V(0.42f, 0.24f, 0.42f), BattlePalette.Cloth(red));
        Part(parts.Head, "Feather", PrimitiveMesh.Cube, V(0.12f, 0.4f, -0.14f), V(0.04f, 0.3f, 0.08f), new Color(0.95f, 0.95f, 0.9f), V(-30, 0, -20));
        // Quiver with arrow fletchings on the back.
        Part(parts.Torso, "Quiver", PrimitiveMesh.Cylinder, V(0.12f, 0.5f, -0.26f), V(0.2f, 0.62f, 0.2f), BattlePalette.Leather, V(-12, 0, -18));
        Part(parts.Torso, "Fletch", PrimitiveMesh.Cube, V(0.2f, 0.86f, -0.33f), V(0.14f, 0.14f, 0.1f), new Color(0.95f, 0.95f, 0.9f), V(-12, 0, -18));
        // Bow in the left fist: the grip is at the fist, the limbs run along the arm's forward axis,
        // so the bow stands upright when the arm is raised to aim.
        var bow = Pivot(parts.ArmL, "Bow", V(0, -0.66f, 0.06f)).Transform;
        Part(bow, "Grip", PrimitiveMesh.Cube, V(0, 0, 0), V(0.09f, 0.09f, 0.24f), BattlePalette.Leather);
        Part(bow, "LimbUp", PrimitiveMesh.Cube, V(0, -0.1f, 0.42f), V(0.06f, 0.06f, 0.66f), BattlePalette.Wood, V(-18, 0, 0));
        Part(bow, "LimbDown", PrimitiveMesh.Cube, V(0, -0.1f, -0.42f), V(0.06f, 0.06f, 0.66f), BattlePalette.Wood, V(18, 0, 0));
        Part(bow, "String", PrimitiveMesh.Cube, V(0, -0.22f, 0), V(0.015f, 0.015f, 1.5f), new Color(0.92f, 0.9f, 0.84f));
        return root;
    }

    private sealed record Parts(Transform Torso, Transform Head, Transform ArmL, Transform ArmR);

    private static Parts Body(Transform root, Build b)
    {
        var model = Pivot(root, "Model", Vector3.Zero).Transform;
        model.LocalScale = new Vector3(ModelScale, ModelScale, ModelScale);
        var hips = Pivot(model, "Hips", V(0, HipHeight, 0)).Transform;
        var torso = Pivot(hips, "Torso", Vector3.Zero).Transform;
        float chestH = 0.62f * b.Height;
        Part(torso, "Chest", PrimitiveMesh.Cube, V(0, 0.06f + chestH / 2, 0), V(b.Shoulders, chestH, b.ChestDepth), b.Tunic);
        Part(torso, "Belt", PrimitiveMesh.Cube, V(0, 0.06f, 0), V(b.Shoulders * 0.92f, 0.12f, b.ChestDepth * 1.04f), b.Trim);
        Part(torso, "Buckle", PrimitiveMesh.Cube, V(0, 0.06f, b.ChestDepth * 0.53f), V(0.12f, 0.1f, 0.03f), BattlePalette.Gold);
        Part(torso, "Skirt", PrimitiveMesh.Cube, V(0, -0.08f, 0), V(b.Shoulders * 0.9f, 0.2f, b.ChestDepth * 0.95f), b.Tunic * 0.8f);

        float neck = 0.08f + chestH;
        var head = Pivot(torso, "Head", V(0, neck + 0.22f, 0)).Transform;
        Part(head, "Face", PrimitiveMesh.Sphere, Vector3.Zero, V(0.4f, 0.44f, 0.4f), BattlePalette.Skin);
        Part(head, "EyeL", PrimitiveMesh.Cube, V(-0.08f, 0.04f, 0.19f), V(0.06f, 0.06f, 0.03f), new Color(0.1f, 0.1f, 0.12f));
        Part(head, "EyeR", PrimitiveMesh.Cube, V(0.08f, 0.04f, 0.19f), V(0.06f, 0.06f, 0.03f), new Color(0.1f, 0.1f, 0.12f));
        Part(head, "Nose", PrimitiveMesh.Cube, V(0, -0.02f, 0.21f), V(0.05f, 0.08f, 0.05f), BattlePalette.Skin * 0.92f);

        float shoulderY = neck - 0.04f;
        var armL = Arm(torso, "ArmL", V(-(b.Shoulders / 2 + 0.09f), shoulderY, 0), b);
        var armR = Arm(torso, "ArmR", V(b.Shoulders / 2 + 0.09f, shoulderY, 0), b);

        Leg(hips, "LegL", V(-0.15f, 0, 0), b);
        Leg(hips, "LegR", V(0.15f, 0, 0), b);
        return new Parts(torso, head, armL, armR);
    }

    private static Transform Arm(Transform torso, string name, Vector3 shoulder, Build b)
    {
        var arm = Pivot(torso, name, shoulder).Transform;
        Part(arm, "Sleeve", PrimitiveMesh.Cube, V(0, -0.2f, 0), V(0.17f, 0.42f, 0.18f), b.Tunic);
        Part(arm, "Forearm", PrimitiveMesh.Cube, V(0, -0.5f, 0), V(0.14f, 0.28f, 0.15f), BattlePalette.Skin);
        Part(arm, "Fist", PrimitiveMesh.Sphere, V(0, -0.66f, 0.02f), V(0.15f, 0.15f, 0.15f), BattlePalette.Skin * 0.95f);
        return arm;
    }

    private static void Leg(Transform hips, string name, Vector3 hip, Build b)
    {
        var leg = Pivot(hips, name, hip).Transform;
        Part(leg, "Thigh", PrimitiveMesh.Cube, V(0, -0.4f, 0), V(0.21f, 0.72f, 0.23f), b.Trousers);
        Part(leg, "Boot", PrimitiveMesh.Cube, V(0, -0.86f, 0.05f), V(0.23f, 0.2f, 0.34f), BattlePalette.Boots);
    }
}
