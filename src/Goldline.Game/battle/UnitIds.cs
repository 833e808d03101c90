namespace Goldline.Game.Battle;

/// <summary>The unit type ids and their decimal texts (template paths are built without formatting).</summary>
internal static class UnitIds
{
    public const int RedMiner = 1001, RedMelee = 1002, RedArcher = 1003;
    public const int BlueMiner = 1004, BlueMelee = 1005, BlueArcher = 1006;

    private static readonly string[] s_texts = ["1001", "1002", "1003", "1004", "1005", "1006"];

    public static string Text(int id) => id is >= 1001 and <= 1006 ? s_texts[id - 1001] : id.ToString();
}
