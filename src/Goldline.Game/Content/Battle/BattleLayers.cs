namespace Goldline.Game.Content.Battle;

/// <summary>The physics layers of the battle.</summary>
internal static class BattleLayers
{
    /// <summary>Units and towers: their bodies and their detection volumes.</summary>
    public const int Units = 8;

    /// <summary>Arrows in flight; they do not hit each other.</summary>
    public const int Projectiles = 9;

    /// <summary>The ground, walls and buildings.</summary>
    public const int Terrain = 10;
}
