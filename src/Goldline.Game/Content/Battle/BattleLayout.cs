namespace Goldline.Game.Content.Battle;

/// <summary>Where things stand on the battlefield. The field runs along x: the player's (red) base at the
/// high-x end, the computer's (blue) at the low-x end; z runs across.</summary>
internal static class BattleLayout
{
    public const float FieldMinX = -125f, FieldMaxX = 125f, FieldMinZ = -36f, FieldMaxZ = 36f;

    /// <summary>Where the player may place units (bounds excluded).</summary>
    public const float SpawnMinX = 1.5f, SpawnMaxX = 96f, SpawnMinZ = -21f, SpawnMaxZ = 21f;

    public static readonly Vector3 RedBase = new(113f, 0f, 0f);
    public static readonly Vector3 BlueBase = new(-113f, 0f, 0f);
    public static readonly Vector3 RedTower = new(103f, 0f, 0f);
    public static readonly Vector3 BlueTower = new(-103f, 0f, 0f);
    public static readonly Vector3 RedMine = new(104f, 0f, 25f);
    public static readonly Vector3 BlueMine = new(-104f, 0f, -25f);

    /// <summary>Where every new computer unit appears before it walks to its slot.</summary>
    public static readonly Vector3 BlueInitPos = new(-108f, 0f, 12f);

    public static readonly Vector3 RigStart = new(97f, 17f, 0f);
    public const float RigStartPitch = 30f;

    public const int FighterSlotsPerSide = 20;
    public const int MinerSlotsPerSide = 6;

    /// <summary>The fighter slots of an army, in the order they are handed out: a block of 5 columns by 4
    /// rows in front of the army's tower, the front column first.</summary>
    public static Vector3 FighterSlot(bool red, int index)
    {
        int column = index / 4, row = index % 4;
        float x = 84f + column * 3f;
        float z = (row - 1.5f) * 4f;
        return red ? new Vector3(x, 0f, z) : new Vector3(-x, 0f, -z);
    }

    /// <summary>The miner slots of an army: an arc round the field side of its gold mine.</summary>
    public static Vector3 MinerSlot(bool red, int index)
    {
        float angle = (-60f + index * 24f) * MathX.Deg2Rad;
        const float radius = 5f;
        // Red's mine faces the centre of the field along -x, blue's along +x.
        var mine = red ? RedMine : BlueMine;
        float dx = red ? -MathF.Cos(angle) * radius : MathF.Cos(angle) * radius;
        float dz = MathF.Sin(angle) * radius;
        return mine + new Vector3(dx, 0f, dz);
    }
}
