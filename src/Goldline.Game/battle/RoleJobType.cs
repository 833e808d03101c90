namespace Goldline.Game.Battle;

/// <summary>The trade of a character; the battle tells its units apart by <see cref="SoliderBase.Soldietype"/>
/// and uses this nowhere.</summary>
public enum RoleJobType
{
    None = 0,
    Miner = 1,
    Melee = 2,
    Archer = 3,
}
