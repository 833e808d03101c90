/*
 * Holds the fixed colours shared by the scenery and the battle panels, with two lookups that turn
 * an army flag into its cloth shades. Callers derive further shades by multiplying an entry, as
 * the miner badge does with Gold * 0.8f, so changing an entry shifts those too.
 */
namespace Goldline.Game.Content.Battle;

/// <summary>The colours of the battlefield and its two armies.</summary>
internal static class BattlePalette
{
    public static readonly Color RedCloth = new(0.78f, 0.16f, 0.12f);
    public static readonly Color RedDark = new(0.45f, 0.08f, 0.06f);
    public static readonly Color BlueCloth = new(0.16f, 0.34f, 0.86f);
    public static readonly Color BlueDark = new(0.08f, 0.16f, 0.45f);
    public static readonly Color Skin = new(0.93f, 0.76f, 0.6f);
    public static readonly Color Leather = new(0.42f, 0.27f, 0.14f);
    public static readonly Color Wood = new(0.55f, 0.38f, 0.2f);
    public static readonly Color Steel = new(0.75f, 0.78f, 0.82f);
    public static readonly Color DarkSteel = new(0.38f, 0.4f, 0.44f);
    public static readonly Color Gold = new(0.98f, 0.78f, 0.18f);
    public static readonly Color Boots = new(0.22f, 0.16f, 0.12f);
    public static readonly Color Grass = new(0.36f, 0.6f, 0.26f);
    public static readonly Color GrassDark = new(0.3f, 0.5f, 0.22f);
    public static readonly Color Dirt = new(0.58f, 0.47f, 0.32f);
    public static readonly Color Stone = new(0.62f, 0.6f, 0.56f);
    public static readonly Color StoneDark = new(0.44f, 0.43f, 0.41f);
    public static readonly Color Rock = new(0.5f, 0.46f, 0.42f);

    /// <summary>
    /// True gives the red army's colour and false the blue's, the same flag that BattleLayout's
    /// slot methods take.
    /// </summary>
    public static Color Cloth(bool red) => red ? RedCloth : BlueCloth;

    /// <summary>
    /// The darker partner of Cloth; pass both the same flag to keep an army's shades matched.
    /// </summary>
    public static Color ClothDark(bool red) => red ? RedDark : BlueDark;
}
