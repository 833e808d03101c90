namespace Goldline.Game.Battle;

/// <summary>Why the player's side cannot buy a unit right now (see <see cref="LevelManager.RefusalOf"/>).</summary>
public enum BuyRefusal
{
    /// <summary>The purchase would go through.</summary>
    None,

    /// <summary>The fighters (melee units and archers) are at their cap, or no fighter slot is free.</summary>
    ArmyFull,

    /// <summary>The miners are at their cap, or no miner slot is free.</summary>
    MinersFull,

    /// <summary>Room under the cap, but the gold is short of the price.</summary>
    GoldShort,

    /// <summary>Not a unit the player can buy.</summary>
    Unknown,
}
