namespace Goldline.Game.Battle;

/// <summary>The animator parameters of a monster, kept beside the characters' <see cref="ToAnimatorCondition"/>;
/// no unit of the battle uses it.</summary>
public enum MonsterToAnimatorCondition
{
    ToIdle = 0,
    ToAttack = 1,
    ToDeath = 2,
    ToHurt = 3,
    ToRun = 4,
    CurrState = 5,
}
