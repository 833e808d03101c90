namespace Goldline.Game.Battle;

/// <summary>The parameters of a unit's animator: five bools raised by the states, and the int <see cref="CurrState"/>.</summary>
public enum ToAnimatorCondition
{
    ToIdle = 0,
    ToAttack = 1,
    ToDeath = 2,
    ToHurt = 3,
    ToRun = 4,
    CurrState = 5,
}
