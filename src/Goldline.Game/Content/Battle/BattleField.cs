/*
 * Assembles the battle scene in one pass, with positions taken from BattleLayout. Build makes the
 * ground, walls and scenery under one Battlefield root, then the keeps, mines and towers, and
 * finally the navigation surface and the managers. The private helpers fall into two groups: some
 * only place visible parts, while Solid, Wall and Ground also set the tag, layer and collider that
 * make a part block things. The managers are wired last because they take transforms from the
 * keeps and slot objects created on the way.
 */
using Goldline.Game.Battle;
using static Goldline.Game.Content.Battle.ModelKit;

namespace Goldline.Game.Content.Battle;

/// <summary>
/// The battle scene: grass along x with a road down the middle, each army's keep, tower and gold mine,
/// the fighter and miner slots, walls round the field, the walkable area, the two army managers and the
/// player's camera rig.
/// </summary>
internal static class BattleField
{
    /// <summary>
    /// Each call creates a fresh set of objects and looks for no existing ones, so it should run
    /// once per scene. The two collision rules come first, before any collider exists.
    /// </summary>
    public static void Build()
    {
        // Ranges and bodies ignore the terrain; arrows ignore each other.
        Physics3D.IgnoreLayerCollision(BattleLayers.Units, BattleLayers.Terrain);
        Physics3D.IgnoreLayerCollision(BattleLayers.Projectiles, BattleLayers.Projectiles);

        // The helpers parent their parts to this transform. It stays at the origin, so the field
        // coordinates from BattleLayout can be used unchanged beneath it.
        var field = new GameObject("Battlefield").Transform;
        Ground(field);
        Walls(field);
        Scenery(field);

        var redKeep = Structures.Keep(field, "RedBase", BattleLayout.RedBase, red: true);
        var blueKeep = Structures.Keep(field, "BlueBase", BattleLayout.BlueBase, red: false);
        // A block 8 high centred at y 4 stands exactly on the ground. The same figures serve both
        // keeps, so a change to the model's footprint has to be repeated here and in the Gate
        // offsets below.
        Solid(redKeep, V(0, 4f, 0), V(13f, 8f, 17f));
        Solid(blueKeep, V(0, 4f, 0), V(13f, 8f, 17f));
        var redMine = Structures.Mine(field, "RedMine", BattleLayout.RedMine);
        var blueMine = Structures.Mine(field, "BlueMine", BattleLayout.BlueMine);
        Solid(redMine, V(0, 1f, 0), V(5.5f, 2f, 5f));
        Solid(blueMine, V(0, 1f, 0), V(5.5f, 2f, 5f));

        // The rig has to exist before the towers, because both Towers.Build calls take it as an
        // argument.
        var rig = CameraRig.Build();

        Towers.Build(field, "RedTower", BattleLayout.RedTower, red: true, rig);
        Towers.Build(field, "BlueTower", BattleLayout.BlueTower, red: false, rig);

        // The walkable area is pulled in from the field edge: x runs from -121 to 121 and z from
        // -33 to 33. The inner faces of the walls are at 123.5 and 34.5, so paths keep 2.5 and 1.5
        // units clear of them. Height 0 matches the top of the ground.
        var nav = new GameObject("NavMesh").AddComponent<NavMeshSurface>();
        nav.MinX = BattleLayout.FieldMinX + 4f;
        nav.MaxX = BattleLayout.FieldMaxX - 4f;
        nav.MinZ = BattleLayout.FieldMinZ + 3f;
        nav.MaxZ = BattleLayout.FieldMaxZ - 3f;
        nav.Height = 0f;
        nav.CellSize = 0.5f;

        new GameObject("BattleStats").AddComponent<BattleStats>();
        var level = new GameObject("LevelManager").AddComponent<LevelManager>();
        // The fighter slots are passed as one parent object whose children are the slots, while
        // the miner slots are passed as a list of transforms. The blue side below follows the same
        // two shapes.
        level.soliderStandList = Slots("RedSoliderList", BattleLayout.FighterSlotsPerSide, i => BattleLayout.FighterSlot(true, i)).GameObject;
        level.minerPos = Children(Slots("RedMinerSlots", BattleLayout.MinerSlotsPerSide, i => BattleLayout.MinerSlot(true, i)));
        // The gate point is 7 units from the keep's centre, on the side facing midfield. The solid
        // block is 13 wide, so its face is at 6.5 and the point lies half a unit outside it, where
        // it is not buried in the obstacle.
        level.redBase = Pivot(redKeep.Transform, "Gate", V(-7f, 0, 0)).Transform;
        level.buleBase = Pivot(blueKeep.Transform, "Gate", V(7f, 0, 0)).Transform;

        var ai = new GameObject("EnemyAI").AddComponent<EnemyAI>();
        ai.SoliderList = Slots("BlueSoliderList", BattleLayout.FighterSlotsPerSide, i => BattleLayout.FighterSlot(false, i)).GameObject;
        ai.MinerPos = Children(Slots("BlueMinerSlots", BattleLayout.MinerSlotsPerSide, i => BattleLayout.MinerSlot(false, i)));
        var initPos = new GameObject("initPos").Transform;
        initPos.Position = BattleLayout.BlueInitPos;
        ai.initPos = initPos;
    }

    /// <summary>
    /// Creates numbered slot objects under a new parent. Child order equals slot index, so child 0
    /// is the first position BattleLayout hands out; a count of zero gives an empty parent.
    /// </summary>
    private static Transform Slots(string name, int count, Func<int, Vector3> position)
    {
        var parent = new GameObject(name).Transform;
        for (int i = 0; i < count; i++)
        {
            var slot = new GameObject("Slot" + i).Transform;
            slot.SetParent(parent, false);
            // The position is set after parenting and in world space, so it is the field
            // coordinate itself.
            slot.Position = position(i);
        }
        return parent;
    }

    /// <summary>
    /// Copies the direct children, in child order, into a new list. List index i is therefore slot
    /// i, and later changes to the hierarchy do not reach the list.
    /// </summary>
    private static List<Transform> Children(Transform parent)
    {
        var list = new List<Transform>(parent.ChildCount);
        for (int i = 0; i < parent.ChildCount; i++) list.Add(parent.GetChild(i));
        return list;
    }

    /// <summary>A solid block that stops arrows and that units walk round.</summary>
    private static void Solid(GameObject go, Vector3 center, Vector3 size)
    {
        go.Tag = SoliderBase.WallTag;
        go.Layer = BattleLayers.Terrain;
        // The collider and the navigation obstacle get the same centre and size, so what stops an
        // arrow and what units walk round stay the same shape. Change them together.
        var box = go.AddComponent<BoxCollider>();
        box.Center = center;
        box.Size = size;
        var obstacle = go.AddComponent<NavMeshObstacle>();
        obstacle.Center = center;
        obstacle.Size = size;
    }

    /// <summary>
    /// Lays the ground and its flat markings. The markings are thin boxes at staggered heights,
    /// with tops at 0.02 for the road, 0.025 for its edges, 0.04 for the middle line and 0.05 for
    /// the spawn outline, so that no two overlapping surfaces share a plane and flicker.
    /// </summary>
    private static void Ground(Transform field)
    {
        // The field measures 250 by 72. The ground cube is 1 thick and centred at -0.5, which puts
        // its top at y 0.
        float w = BattleLayout.FieldMaxX - BattleLayout.FieldMinX, d = BattleLayout.FieldMaxZ - BattleLayout.FieldMinZ;
        // The ground stops arrows that fall short ("Wall"); ray casts from the camera land on it.
        var ground = Part(field, "Ground", PrimitiveMesh.Cube, V(0, -0.5f, 0), V(w, 1f, d), BattlePalette.Grass);
        ground.Tag = SoliderBase.WallTag;
        ground.Layer = BattleLayers.Terrain;
        ground.AddComponent<BoxCollider>();
        // The land beyond the walls, a little lower than the field, with low hills on the horizon: looking
        // over a wall shows country, not the void. It takes no ray (picks land on the field or nothing).
        Part(field, "Land", PrimitiveMesh.Cube, V(0, -0.8f, 0), V(1000f, 1f, 1000f), BattlePalette.GrassDark);
        // The fixed seed gives the same hills on each run. The draws happen in the order angle,
        // distance, size, shade, so adding or moving one reshapes the hills after it.
        var hills = new Random(11);
        for (int i = 0; i < 14; i++)
        {
            // Hills are about 0.45 radians apart and the jitter stays below 0.3, so they cannot
            // swap places round the circle.
            float a = i / 14f * MathF.Tau + (float)hills.NextDouble() * 0.3f;
            float r = 230f + (float)hills.NextDouble() * 90f;
            float size = 60f + (float)hills.NextDouble() * 50f;
            Part(field, "Hill", PrimitiveMesh.Sphere, V(MathF.Cos(a) * r, -size * 0.35f, MathF.Sin(a) * r * 0.8f), V(size * 1.6f, size, size * 1.2f), BattlePalette.GrassDark * (0.85f + (float)hills.NextDouble() * 0.2f));
        }
        Part(field, "Road", PrimitiveMesh.Cube, V(0, 0.01f, 0), V(w - 20f, 0.02f, 9f), BattlePalette.Dirt);
        Part(field, "RoadEdgeN", PrimitiveMesh.Cube, V(0, 0.015f, 4.9f), V(w - 20f, 0.02f, 0.8f), BattlePalette.GrassDark);
        Part(field, "RoadEdgeS", PrimitiveMesh.Cube, V(0, 0.015f, -4.9f), V(w - 20f, 0.02f, 0.8f), BattlePalette.GrassDark);
        Part(field, "MidLine", PrimitiveMesh.Cube, V(0, 0.03f, 0), V(0.6f, 0.02f, d - 8f), new Color(0.92f, 0.9f, 0.78f));

        // The player's spawn area, outlined on the ground.
        float x0 = BattleLayout.SpawnMinX, x1 = BattleLayout.SpawnMaxX, z0 = BattleLayout.SpawnMinZ, z1 = BattleLayout.SpawnMaxZ;
        var edge = new Color(1f, 0.86f, 0.55f);
        Part(field, "SpawnEdgeN", PrimitiveMesh.Cube, V((x0 + x1) / 2, 0.04f, z1), V(x1 - x0, 0.02f, 0.35f), edge).GetComponent<MeshRenderer>()!.Lit = false;
        Part(field, "SpawnEdgeS", PrimitiveMesh.Cube, V((x0 + x1) / 2, 0.04f, z0), V(x1 - x0, 0.02f, 0.35f), edge).GetComponent<MeshRenderer>()!.Lit = false;
        // The west and east strips are centred on z 0, which fits only while SpawnMinZ and
        // SpawnMaxZ are equal and opposite, as -21 and 21 are.
        Part(field, "SpawnEdgeW", PrimitiveMesh.Cube, V(x0, 0.04f, 0), V(0.35f, 0.02f, z1 - z0), edge).GetComponent<MeshRenderer>()!.Lit = false;
        Part(field, "SpawnEdgeE", PrimitiveMesh.Cube, V(x1, 0.04f, 0), V(0.35f, 0.02f, z1 - z0), edge).GetComponent<MeshRenderer>()!.Lit = false;
    }

    /// <summary>
    /// Each wall is 1.5 thick and moved inward by half of that, so its outer face is flush with the
    /// field edge. The zero centres rely on the field being symmetrical about the origin.
    /// </summary>
    private static void Walls(Transform field)
    {
        float x0 = BattleLayout.FieldMinX, x1 = BattleLayout.FieldMaxX, z0 = BattleLayout.FieldMinZ, z1 = BattleLayout.FieldMaxZ;
        Wall(field, "WallN", V(0, 1f, z1 - 0.75f), V(x1 - x0, 2f, 1.5f));
        Wall(field, "WallS", V(0, 1f, z0 + 0.75f), V(x1 - x0, 2f, 1.5f));
        Wall(field, "WallE", V(x1 - 0.75f, 1f, 0), V(1.5f, 2f, z1 - z0));
        Wall(field, "WallW", V(x0 + 0.75f, 1f, 0), V(1.5f, 2f, z1 - z0));
    }

    private static void Wall(Transform field, string name, Vector3 center, Vector3 size)
    {
        var wall = Part(field, name, PrimitiveMesh.Cube, center, size, BattlePalette.Stone);
        wall.Tag = SoliderBase.WallTag;
        wall.Layer = BattleLayers.Terrain;
        wall.AddComponent<BoxCollider>();
        // The cap is a child of the scaled wall, so its numbers are fractions of the wall's size.
        // On a wall 2 high, 0.55 puts its centre 1.1 above the wall's centre and 0.1 makes it 0.2
        // thick, resting on the top.
        Part(wall.Transform, "Cap", PrimitiveMesh.Cube, V(0, 0.55f, 0), V(1.02f, 0.1f, 1.1f), BattlePalette.StoneDark);
    }

    /// <summary>Trees and boulders along the long sides, outside the road and the spawn area.</summary>
    private static void Scenery(Transform field)
    {
        // Seeded like the hills, so the layout repeats.
        var random = new Random(7);
        for (int i = 0; i < 34; i++)
        {
            float x = -110f + i * 6.6f + (float)random.NextDouble() * 3f;
            // Even steps go to the positive z side and odd ones to the negative, between 27 and 32
            // out. That is beyond the spawn area's 21 and inside the wall face at 34.5.
            float z = (i % 2 == 0 ? 1 : -1) * (27f + (float)random.NextDouble() * 5f);
            // Leaves a gap of 9 units either way in x around both mines, on both sides of the
            // field. The check comes after the two position draws, so a skipped step still uses up
            // those numbers.
            if (MathF.Abs(x - BattleLayout.RedMine.X) < 9f || MathF.Abs(x - BattleLayout.BlueMine.X) < 9f) continue;
            if (random.Next(3) == 0) Boulder(field, V(x, 0, z), 0.8f + (float)random.NextDouble());
            else Tree(field, V(x, 0, z), 0.8f + (float)random.NextDouble() * 0.5f);
        }
    }

    /// <summary>
    /// Offsets and measures are all multiplied by size, so the proportions hold from 0.8 to 1.3.
    /// </summary>
    private static void Tree(Transform field, Vector3 at, float size)
    {
        var tree = Pivot(field, "Tree", at).Transform;
        Part(tree, "Trunk", PrimitiveMesh.Cylinder, V(0, 1.2f * size, 0), V(0.5f * size, 2.4f * size, 0.5f * size), BattlePalette.Wood * 0.8f);
        Part(tree, "Crown", PrimitiveMesh.Cone, V(0, 3.6f * size, 0), V(2.8f * size, 3.2f * size, 2.8f * size), new Color(0.2f, 0.45f, 0.22f));
        Part(tree, "Crown2", PrimitiveMesh.Cone, V(0, 5f * size, 0), V(2f * size, 2.4f * size, 2f * size), new Color(0.24f, 0.52f, 0.26f));
    }

    /// <summary>
    /// The centre is 0.4 of size up while the height is 1.4, so the bottom sinks into the ground.
    /// The turn comes from the x position, which varies the boulders without another random draw.
    /// </summary>
    private static void Boulder(Transform field, Vector3 at, float size)
    {
        Part(field, "Boulder", PrimitiveMesh.Sphere, at + V(0, 0.4f * size, 0), V(2.2f * size, 1.4f * size, 1.8f * size), BattlePalette.Rock, V(0, at.X * 7f, 0));
    }
}
