/*
 * Registers six unit templates as deferred builders, so no unit object exists until a template is
 * built. Register derives army and kind from the id, and Build turns them into a finished object:
 * figure first, then unit component, animation, navigation, colliders and effects, and last the
 * links between them. The kinds differ through their Profile and through switches on the kind,
 * which must stay in step. All templates share the controllers of the one UnitAnimations passed
 * in.
 */
using Goldline.Game.Battle;
using static Goldline.Game.Content.Battle.ModelKit;

namespace Goldline.Game.Content.Battle;

/// <summary>
/// The unit templates "Prefab/Solider/1001" … "1006". A unit's root carries its unit component, the
/// animation control and animator, the navigation agent, its solid body (tagged with its army) and its
/// trigger volume (the detection range); the spawn puff and, for archers, the muzzle are children.
/// </summary>
internal static class UnitTemplates
{
    /// <summary>
    /// Unscaled sizes: the collider sits on the root, while UnitFigures.ModelScale enlarges only
    /// the Model child.
    /// </summary>
    public const float BodyRadius = 0.45f;
    public const float BodyHeight = 2.1f;

    private enum Kind { Miner, Melee, Archer }

    /// <summary>
    /// Speed and StoppingDistance go to the navigation agent, DetectionRadius to the trigger
    /// sphere.
    /// </summary>
    private sealed record Profile(Kind Kind, float Speed, float DetectionRadius, float StoppingDistance);

    private static readonly Profile s_miner = new(Kind.Miner, 4f, 4f, 0f);
    private static readonly Profile s_melee = new(Kind.Melee, 4.5f, 10f, 1f);
    /// <summary>
    /// The 16.5 detection radius is wider than a tower's strike range of 15.
    /// </summary>
    private static readonly Profile s_archer = new(Kind.Archer, 4f, 16.5f, 1f);

    public static void Register(World world, UnitAnimations animations)
    {
        var resources = world.Resources;
        for (int i = 0; i < 6; i++)
        {
            int id = 1001 + i;
            bool red = id <= 1003;
            // Ids run miner, melee, archer, first for red and then for blue: 1005 is above 1003,
            // so blue, and (1005 - 1001) % 3 = 1 gives melee.
            var profile = ((id - 1001) % 3) switch { 0 => s_miner, 1 => s_melee, _ => s_archer };
            // The lambda captures locals declared inside the loop, so each template keeps its own
            // id, army and profile.
            resources.RegisterTemplate(SoliderBase.TemplatePath + UnitIds.Text(id), () => Build(id, red, profile, animations));
        }
    }

    private static GameObject Build(int id, bool red, Profile profile, UnitAnimations animations)
    {
        var root = new GameObject(UnitIds.Text(id))
        {
            Tag = red ? SoliderBase.RedTag : SoliderBase.BlueTag,
            Layer = BattleLayers.Units,
        };
        var t = root.Transform;
        AnimatorController controller;
        // The figure supplies the Model/Hips joint paths that the controller's clips animate, so
        // both are chosen together.
        switch (profile.Kind)
        {
            case Kind.Miner: UnitFigures.Miner(t, red); controller = animations.MinerController; break;
            case Kind.Melee: UnitFigures.Melee(t, red); controller = animations.MeleeController; break;
            default: UnitFigures.Archer(t, red); controller = animations.ArcherController; break;
        }

        SoliderBase unit = profile.Kind switch
        {
            Kind.Miner => root.AddComponent<Miner>(),
            Kind.Melee => root.AddComponent<Melee>(),
            _ => root.AddComponent<Archer>(),
        };
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        var animationCtrl = root.AddComponent<CharacterAnimationCtrl>();

        var agent = root.AddComponent<NavMeshAgent>();
        agent.Speed = profile.Speed;
        agent.Acceleration = 14f;
        agent.AngularSpeed = 540f;
        agent.Radius = 0.5f;
        agent.StoppingDistance = profile.StoppingDistance;

        var body = root.AddComponent<CapsuleCollider>();
        body.Radius = BodyRadius;
        body.Height = BodyHeight;
        // Half the height puts the capsule's bottom at the root's origin, at the feet: it spans 0
        // to 2.1.
        body.Center = V(0, BodyHeight / 2, 0);
        var range = root.AddComponent<SphereCollider>();
        range.IsTrigger = true;
        range.Radius = profile.DetectionRadius;
        range.Center = V(0, 1f, 0);
        // Arrows are nobody's enemy: the range need not follow them (they still hit the body).
        range.ExcludeLayers = 1 << BattleLayers.Projectiles;

        var puff = Pivot(t, "SpawnPuff", V(0, 0.3f, 0));
        var particle = BattleEffects.SpawnPuff(puff, red);

        unit.team = red ? SoliderBase.Team.Red : SoliderBase.Team.Blue;
        HealthBars.BuildUnit(unit, red);
        // The template id doubles as the enum's numeric value, so renumbering one means
        // renumbering the other.
        unit.soldietype = (SoliderBase.Soldietype)id;
        unit.agent = agent;
        unit.particle = particle;
        // The animation control is assigned through the concrete type, so a new kind needs its own
        // case here.
        switch (unit)
        {
            case Miner miner: miner.animationCtrl = animationCtrl; break;
            case Melee melee: melee.animationCtrl = animationCtrl; break;
            case Archer archer:
                archer.animationCtrl = animationCtrl;
                archer.initBullet = Pivot(t, "Muzzle", V(0.1f, 1.55f, 0.95f)).Transform;
                break;
        }
        return root;
    }
}
