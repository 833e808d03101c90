using Goldline.Game.Battle;
using Goldline.Game.Core;
using static Goldline.Game.Content.Battle.ModelKit;

namespace Goldline.Game.Content.Battle;

/// <summary>The two towers: a unit that never moves, with its strike range, its animator and the health
/// bar that floats above it and faces the player's camera rig.</summary>
internal static class Towers
{
    public const float StrikeRange = 15f;
    public const float BarHeight = 15.5f;

    public static Tower Build(Transform field, string name, Vector3 position, bool red, GameObject rig)
    {
        var root = new GameObject(name)
        {
            Tag = red ? SoliderBase.RedTag : SoliderBase.BlueTag,
            Layer = BattleLayers.Units,
        };
        root.Transform.SetParent(field, false);
        root.Transform.Position = position;
        Structures.TowerModel(root.Transform, red);

        var tower = root.AddComponent<Tower>();
        tower.team = red ? SoliderBase.Team.Red : SoliderBase.Team.Blue;
        var animator = root.AddComponent<Animator>();
        animator.Controller = TowerAnimations.Controller(StrikeInterval(tower.team));
        tower.animationCtrl = root.AddComponent<CharacterAnimationCtrl>();
        tower.strikePoint = root.Transform.Find(Structures.TowerCrystal);

        var body = root.AddComponent<CapsuleCollider>();
        body.Radius = 2.4f;
        body.Height = 10.5f;
        body.Center = V(0, 5.25f, 0);
        var range = root.AddComponent<SphereCollider>();
        range.IsTrigger = true;
        range.Radius = StrikeRange;
        range.Center = V(0, 1f, 0);
        // Arrows are nobody's enemy: the range need not follow them (they still hit the body).
        range.ExcludeLayers = 1 << BattleLayers.Projectiles;
        var obstacle = root.AddComponent<NavMeshObstacle>();
        obstacle.Center = V(0, 5f, 0);
        obstacle.Size = V(6.4f, 10f, 6.4f);

        tower.baseCtr = HealthBars.Build(root.Transform, red, rig);
        return tower;
    }

    /// <summary>The configured strike interval of a side's tower (2 s when the record is missing).</summary>
    private static float StrikeInterval(SoliderBase.Team team)
        => GameManager.instance.configMag.GetTowerInfoByID((int)team)?.attackTime ?? 2f;
}
