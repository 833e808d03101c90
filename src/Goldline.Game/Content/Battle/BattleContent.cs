using Goldline.Game.Battle;

namespace Goldline.Game.Content.Battle;

/// <summary>The battle's authored content: the battle scene and the unit, projectile and panel templates.</summary>
public static class BattleContent
{
    /// <summary>Registers the battle's templates (units, projectiles, battle panels).</summary>
    public static void RegisterTemplates(World world)
    {
        var animations = new UnitAnimations();
        UnitTemplates.Register(world, animations);
        ProjectileTemplates.Register(world);
        BattlePanels.Register(world);
    }

    /// <summary>Builds the battle scene into <paramref name="scene"/>.</summary>
    public static void BuildBattleScene(Scene scene) => BattleField.Build();
}
