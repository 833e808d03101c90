namespace Goldline.Game.Battle;

/// <summary>The names of the animator states of a unit's first layer.</summary>
public enum RoleAnimatorName
{
    Idle = 0,
    Attack = 1,
    Hurt = 2,
    Death = 3,
    Run = 4,
}
