namespace Goldline.Game.Battle;

/// <summary>The states of a unit's animation state machine; <see cref="None"/> means no state yet.</summary>
public enum RoleState
{
    None = 0,
    Idle = 1,
    Run = 2,
    Attack = 3,
    Hurt = 4,
    Death = 5,
}
