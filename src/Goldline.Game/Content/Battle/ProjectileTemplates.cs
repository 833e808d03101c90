/*
 * Registers factories for the two armies' arrows and tower strike effects under the resource paths
 * that Archer and Tower define. Register pairs each path with a call to Arrow or Ring, and the red
 * flag picks the name, colours and path. Each template also stores its own path in poolPath, so
 * the path chosen there must stay the same as the one it is registered under.
 */
using Goldline.Game.Battle;
using static Goldline.Game.Content.Battle.ModelKit;

namespace Goldline.Game.Content.Battle;

/// <summary>
/// The arrows "Prefab/Solider/RedBullet" and "BlueBullet" (a light rigid body under gravity with a solid
/// collider, the flying arrow and the hit flash as children) and the tower strike effects
/// "Prefab/Solider/RedRing" and "BlueRing".
/// </summary>
internal static class ProjectileTemplates
{
    /// <summary>An arrow's mass: with the archer's push of 500 over one physics step it leaves at 40 m/s.</summary>
    public const float ArrowMass = 0.25f;

    public static void Register(World world)
    {
        world.Resources.RegisterTemplate(Archer.RedBulletPath, () => Arrow(true));
        world.Resources.RegisterTemplate(Archer.BlueBulletPath, () => Arrow(false));
        world.Resources.RegisterTemplate(Tower.RedRingPath, () => Ring(true));
        world.Resources.RegisterTemplate(Tower.BlueRingPath, () => Ring(false));
    }

    private static GameObject Arrow(bool red)
    {
        var root = new GameObject(red ? "RedBullet" : "BlueBullet") { Layer = BattleLayers.Projectiles };
        var t = root.Transform;
        var bullet = root.AddComponent<Bullet>();
        var body = root.AddComponent<Rigidbody>();
        // A push of 500 over a 0.02 s step gives an impulse of 10, and 10 / 0.25 = 40 m/s. With no
        // drag, only gravity bends the flight.
        body.Mass = ArrowMass;
        body.Drag = 0f;
        body.UseGravity = true;
        var collider = root.AddComponent<SphereCollider>();
        collider.Radius = 0.18f;

        // The arrow is modelled along +Z: the shaft reaches from -0.85 to 0.25 and the cone,
        // turned by 90 degrees, points forward in front of it.
        var flying = Pivot(t, "ProjectTile", Vector3.Zero);
        var f = flying.Transform;
        Part(f, "Shaft", PrimitiveMesh.Cube, V(0, 0, -0.3f), V(0.05f, 0.05f, 1.1f), BattlePalette.Wood);
        Part(f, "Head", PrimitiveMesh.Cone, V(0, 0, 0.3f), V(0.12f, 0.22f, 0.12f), BattlePalette.DarkSteel, V(90, 0, 0));
        Part(f, "Fletch", PrimitiveMesh.Cube, V(0, 0, -0.8f), V(0.2f, 0.2f, 0.22f), BattlePalette.Cloth(red), V(0, 0, 45));

        var impact = Pivot(t, "Impact", Vector3.Zero);
        // Unlit, so the flash keeps its full colour in shade. Part adds a MeshRenderer to whatever
        // it builds, which is why the null-forgiving lookup holds.
        Part(impact.Transform, "Flash", PrimitiveMesh.Sphere, Vector3.Zero, V(0.5f, 0.5f, 0.5f), new Color(1f, 0.92f, 0.6f), default).GetComponent<MeshRenderer>()!.Lit = false;
        BattleEffects.ImpactSparks(impact, red ? new Color(1f, 0.6f, 0.4f) : new Color(0.6f, 0.8f, 1f));
        // Starts hidden, so a fresh arrow shows only its flying parts; Bullet receives both
        // objects below.
        impact.SetActive(false);

        bullet.ProjectTile = flying;
        bullet.poolPath = red ? Archer.RedBulletPath : Archer.BlueBulletPath;
        bullet.Impact = impact;
        return root;
    }

    /// <summary>
    /// Has no rigid body or collider, so it is purely visual.
    /// </summary>
    private static GameObject Ring(bool red)
    {
        var root = new GameObject(red ? "RedRing" : "BlueRing");
        var glow = red ? new Color(1f, 0.45f, 0.3f) : new Color(0.45f, 0.7f, 1f);
        var ring = Part(root.Transform, "Ring", PrimitiveMesh.Cylinder, V(0, 0.08f, 0), V(1f, 0.05f, 1f), glow);
        ring.GetComponent<MeshRenderer>()!.Lit = false;
        // The bolt is 1 long on Z and the ring 1 across, so a scale set on those axes reads
        // directly as a length in world units.
        var bolt = Part(root.Transform, "Bolt", PrimitiveMesh.Cube, Vector3.Zero, V(0.25f, 0.25f, 1f), glow * 1.1f);
        bolt.GetComponent<MeshRenderer>()!.Lit = false;
        BattleEffects.ImpactSparks(root, glow);
        var strike = root.AddComponent<StrikeFlash>();
        strike.ring = ring.Transform;
        strike.bolt = bolt.Transform;
        strike.poolPath = red ? Tower.RedRingPath : Tower.BlueRingPath;
        return root;
    }
}
