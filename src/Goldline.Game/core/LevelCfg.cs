namespace Goldline.Game.Core;

/// <summary>One level of the level table (GameCfg/LevelCfg.json).</summary>
public class LevelCfg
{
    public int levelID;
    public List<int> soliderIDList = new();

    /// <summary>Starting population cap for fighters, both sides.</summary>
    public int maxSoilderNum;

    /// <summary>Cap for miners, both sides.</summary>
    public int maxMinerNum;
}
