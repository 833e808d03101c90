namespace Goldline.Game.Battle;

/// <summary>A unit's animation state machine: five state objects, one of them current. A change leaves the
/// current state and enters the new one, even when it is the same state (its bool ends up raised).</summary>
public sealed class CharacterFSMMgr
{
    public CharacterAnimationCtrl charactorCtrl;

    // The state objects by the value of their RoleState (None has none). A fighter changes state every physics step
    // it engages, so this is an array rather than a dictionary.
    private readonly CharacterStateAbstract?[] mStates = new CharacterStateAbstract?[(int)RoleState.Death + 1];

    public CharacterFSMMgr(CharacterAnimationCtrl ctrl)
    {
        charactorCtrl = ctrl;
        mStates[(int)RoleState.Idle] = new CharacterStateIdle(this);
        mStates[(int)RoleState.Attack] = new CharacterStateAttack(this);
        mStates[(int)RoleState.Run] = new CharacterStateRun(this);
        mStates[(int)RoleState.Death] = new CharacterStateDeath(this);
        mStates[(int)RoleState.Hurt] = new CharacterStateHurt(this);
        if (Find(currStateEnum) is { } initial)
        {
            currStateAbstract = initial;
            currStateAbstract.OnEnter();
        }
    }

    private CharacterStateAbstract? Find(RoleState state) => (uint)state < (uint)mStates.Length ? mStates[(int)state] : null;

    private CharacterStateAbstract StateOf(RoleState state)
        => Find(state) ?? throw new KeyNotFoundException($"A unit's animation has no state {state}.");

    public RoleState currStateEnum { get; private set; } = RoleState.None;

    public CharacterStateAbstract? currStateAbstract;

    public void ChangeState(RoleState newState)
    {
        currStateAbstract?.OnLeave();
        currStateEnum = newState;
        currStateAbstract = StateOf(newState);
        currStateAbstract.OnEnter();
    }

    /// <summary>The same change, entering the new state by name (no state raises its bool that way).</summary>
    public void ChangeState(RoleState newState, RoleAnimatorName name)
    {
        currStateAbstract?.OnLeave();
        currStateEnum = newState;
        currStateAbstract = StateOf(newState);
        currStateAbstract.OnEnter(name);
    }

    public void OnUpdate() => currStateAbstract?.OnUpdate();
}
