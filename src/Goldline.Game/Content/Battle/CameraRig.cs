using Goldline.Game.Battle;
using static Goldline.Game.Content.Battle.ModelKit;

namespace Goldline.Game.Content.Battle;

/// <summary>
/// The player's camera rig: a floating rigid body facing the blue end of the field (so forward on the
/// keyboard marches towards the enemy), the main camera on it looking down on the red half, and the pick
/// gun in the lower right of the view with its recoil clip and muzzle flash.
/// </summary>
internal static class CameraRig
{
    public const float StartYaw = -90f;

    public static GameObject Build()
    {
        var rig = new GameObject("PlayerRig");
        rig.Transform.Position = BattleLayout.RigStart;
        rig.Transform.Rotation = MathX.Euler(0f, StartYaw, 0f);
        var body = rig.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Drag = 0f;

        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.Transform.SetParent(rig.Transform, false);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.FarClip = 600f;
        camera.ClearColor = new Color(0.55f, 0.72f, 0.9f);
        cameraObject.Transform.Rotation = MathX.Euler(BattleLayout.RigStartPitch, StartYaw, 0f);

        var gun = Pivot(cameraObject.Transform, "Gun", Rest);
        var g = gun.Transform;
        g.LocalScale = new Vector3(0.3f, 0.3f, 0.3f);
        // A flare pistol: a brass-banded barrel over a wooden grip.
        Part(g, "Body", PrimitiveMesh.Cube, V(0, 0, -0.02f), V(0.1f, 0.12f, 0.3f), new Color(0.28f, 0.3f, 0.36f));
        Part(g, "Barrel", PrimitiveMesh.Cylinder, V(0, 0.02f, 0.26f), V(0.085f, 0.34f, 0.085f), new Color(0.5f, 0.53f, 0.58f), V(90, 0, 0));
        Part(g, "Band", PrimitiveMesh.Cylinder, V(0, 0.02f, 0.4f), V(0.1f, 0.04f, 0.1f), BattlePalette.Gold, V(90, 0, 0));
        Part(g, "Grip", PrimitiveMesh.Cube, V(0, -0.12f, -0.1f), V(0.08f, 0.2f, 0.1f), BattlePalette.Wood * 0.85f, V(-18, 0, 0));
        Part(g, "Trigger", PrimitiveMesh.Cube, V(0, -0.07f, 0.02f), V(0.02f, 0.06f, 0.02f), new Color(0.2f, 0.2f, 0.22f));
        Part(g, "Sight", PrimitiveMesh.Cube, V(0, 0.08f, 0.1f), V(0.025f, 0.035f, 0.05f), BattlePalette.Gold);
        var muzzle = Pivot(g, "Muzzle", V(0, 0.02f, 0.45f));
        var flash = BattleEffects.MuzzleFlash(muzzle);

        var player = gun.AddComponent<AnimationPlayer>();
        player.Clip = Recoil();

        var ctrl = rig.AddComponent<PlayerCtrl>();
        ctrl.cameObj = cameraObject;
        ctrl.m_Rigidbody = body;
        ctrl.aniGun = player;
        ctrl.particle = flash;
        ctrl.yRotationMinLimit = -75;
        ctrl.yRotationMaxLimit = 5;
        ctrl.SetView(StartYaw, BattleLayout.RigStartPitch);
        // Between the two towers (clear of the castles behind them) and well inside the side walls.
        ctrl.minX = BattleLayout.BlueTower.X + 3f;
        ctrl.maxX = BattleLayout.RedTower.X - 3f;
        ctrl.minZ = BattleLayout.FieldMinZ + 6f;
        ctrl.maxZ = BattleLayout.FieldMaxZ - 6f;
        ctrl.homePosition = BattleLayout.RigStart;
        ctrl.homeYaw = StartYaw;
        ctrl.homePitch = BattleLayout.RigStartPitch;
        RigControls.Build(ctrl);
        return rig;
    }

    private static readonly Vector3 Rest = new(0.22f, -0.2f, 0.62f);

    /// <summary>The gun kicks back and up, then settles.</summary>
    private static AnimationClip Recoil()
    {
        var c = new AnimationClip { Name = "Recoil", Length = 0.4f, Loop = false };
        c.AddCurve("", CurveProperty.LocalPositionZ, (0f, Rest.Z), (0.06f, Rest.Z - 0.12f), (0.4f, Rest.Z));
        c.AddCurve("", CurveProperty.LocalPositionY, (0f, Rest.Y), (0.06f, Rest.Y + 0.03f), (0.4f, Rest.Y));
        c.AddCurve("", CurveProperty.LocalRotationX, (0f, 0f), (0.06f, -14f), (0.4f, 0f));
        return c;
    }
}
