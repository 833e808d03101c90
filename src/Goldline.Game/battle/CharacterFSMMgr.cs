namespace Goldline.Game.Battle;

/// <summary>A unit's animation state machine: five state objects, one of them current. A change leaves the
/// current state and enters the new one, even when it is the same state (its bool ends up raised).</summary>
public sealed class CharacterFSMMgr
{
    public CharacterAnimationCtrl charactorCtrl;

    private readonly Dictionary<RoleState, CharacterStateAbstract> mStateDic;

    public CharacterFSMMgr(CharacterAnimationCtrl ctrl)
    {
        charactorCtrl = ctrl;
        mStateDic = new Dictionary<RoleState, CharacterStateAbstract>
        {
            [RoleState.Idle] = new CharacterStateIdle(this),
            [RoleState.Attack] = new CharacterStateAttack(this),
            [RoleState.Run] = new CharacterStateRun(this),
            [RoleState.Death] = new CharacterStateDeath(this),
            [RoleState.Hurt] = new CharacterStateHurt(this),
        };
        if (mStateDic.TryGetValue(currStateEnum, out var initial))
        {
            currStateAbstract = initial;
            currStateAbstract.OnEnter();
        }
    }

    public RoleState currStateEnum { get; private set; } = RoleState.None;

    public CharacterStateAbstract? currStateAbstract;

    public void ChangeState(RoleState newState)
    {
        currStateAbstract?.OnLeave();
        currStateEnum = newState;
        currStateAbstract = mStateDic[newState];
        currStateAbstract.OnEnter();
    }

    /// <summary>The same change, entering the new state by name (no state raises its bool that way).</summary>
    public void ChangeState(RoleState newState, RoleAnimatorName name)
    {
        currStateAbstract?.OnLeave();
        currStateEnum = newState;
        currStateAbstract = mStateDic[newState];
        currStateAbstract.OnEnter(name);
    }

    public void OnUpdate() => currStateAbstract?.OnUpdate();
}
