namespace Goldline.Game.Battle;

/// <summary>The states of a monster's animation, kept beside the characters' <see cref="RoleState"/>; no
/// unit of the battle uses it.</summary>
public enum MonsterState
{
    None = 0,
    Idle = 1,
    Run = 2,
    Attack = 3,
    Hurt = 4,
    Death = 5,
}
