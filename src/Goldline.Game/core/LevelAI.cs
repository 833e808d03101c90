namespace Goldline.Game.Core;

/// <summary>One difficulty of the enemy AI table (GameCfg/LevelAI.json): 1 easy, 2 normal, 3 hard.</summary>
public class LevelAI
{
    public int difficulty;
    public int backDefenseNum;

    /// <summary>The AI orders a total attack only while it has more fighters than this.</summary>
    public int totalAttackNum;

    /// <summary>Seconds between two AI decisions.</summary>
    public float operationTime;
}
