namespace Goldline.Game.Battle;

/// <summary>
/// The bridge between a unit and its animator: the unit asks for a state (<see cref="ToIdle"/>,
/// <see cref="ToRun"/> …) and the state machine raises and lowers the animator's bools. <see cref="Init"/>
/// builds a fresh state machine each time it runs, while the animator keeps its parameter values: a unit
/// initialised twice keeps the bool of the state it was in before the second call.
/// </summary>
public sealed class CharacterAnimationCtrl : Behaviour
{
    public Animator? mAnimator;

    private CharacterFSMMgr? currFSMMgr;

    /// <summary>The current state machine (null before <see cref="Init"/>).</summary>
    public CharacterFSMMgr? FSM => currFSMMgr;

    public void Init()
    {
        mAnimator = GetComponent<Animator>();
        currFSMMgr = new CharacterFSMMgr(this);
    }

    public void ToIdle() => Change(RoleState.Idle);

    public void ToRun() => Change(RoleState.Run);

    public void ToAttack() => Change(RoleState.Attack);

    public void ToHurt() => Change(RoleState.Hurt);

    public void ToDeath() => Change(RoleState.Death);

    private void Change(RoleState state)
    {
        if (currFSMMgr is null) throw new InvalidOperationException($"'{Name}' changed its animation state before Init.");
        currFSMMgr.ChangeState(state);
    }
}
