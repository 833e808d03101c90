namespace Goldline.Game.Battle;

/// <summary>The animator state names of a monster, kept beside the characters' <see cref="RoleAnimatorName"/>;
/// no unit of the battle uses it.</summary>
public enum MonsterAnimatorName
{
    Idle = 0,
    Attack = 1,
    Hurt = 2,
    Death = 3,
    Run = 4,
}
