namespace Goldline.Game.Core;

/// <summary>One unit type of the unit table (GameCfg/SoliderCfg.json).</summary>
public class SoliderCfg
{
    public int soliderID;
    public int soliderLevel;
    public int cost;

    /// <summary>Damage per strike; for a miner, the gold earned per mining event.</summary>
    public int attack;
    public float initTime;
    public float health;
    public int population;
    public float attackRange;
    public float attackRangeSecondTime;
}
