namespace Goldline.Game.Battle;

/// <summary>Where a character stands in its army's line; nothing in the battle uses it.</summary>
public enum RolePosType
{
    None = 0,
    Front = 1,
    Back = 2,
}
