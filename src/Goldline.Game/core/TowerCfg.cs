namespace Goldline.Game.Core;

/// <summary>One tower of the tower table (GameCfg/TowerCfg.json); the id is the team number (0 red, 1 blue).</summary>
public class TowerCfg
{
    public int towerID;
    public float attackTime;
    public float attack;
    public float health;
}
