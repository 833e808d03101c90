namespace Goldline.Game.Battle;

/// <summary>One state of a unit's animation state machine. Entering a state raises its animator bool,
/// leaving it lowers the bool again.</summary>
public abstract class CharacterStateAbstract
{
    protected CharacterStateAbstract(CharacterFSMMgr fsm) => currFSMMgr = fsm;

    public CharacterFSMMgr currFSMMgr { get; private set; }

    /// <summary>The animator's current-state information of its first layer, copied by <see cref="OnUpdate"/>.</summary>
    public AnimatorStateInfo currAnimatorStateInfo { get; set; }

    public virtual void OnEnter() { }

    public virtual void OnEnter(RoleAnimatorName name) { }

    public virtual void OnUpdate() { }

    public virtual void OnLeave() { }

    protected Animator? StateAnimator => currFSMMgr.charactorCtrl.mAnimator;

    protected void SetBool(ToAnimatorCondition condition, bool value)
    {
        var animator = StateAnimator;
        if (animator.IsAlive()) animator.SetBool(AnimatorNames.Of(condition), value);
    }

    /// <summary>The per-frame step of a state: note which animator state is playing and publish it as
    /// <c>CurrState</c> when it is this state's own. Nothing drives it during play.</summary>
    protected bool UpdateStateInfo(RoleAnimatorName own, int currState)
    {
        var animator = StateAnimator;
        if (!animator.IsAlive()) return false;
        currAnimatorStateInfo = animator.GetCurrentAnimatorStateInfo(0);
        if (!currAnimatorStateInfo.IsName(AnimatorNames.Of(own))) return false;
        animator.SetInteger(AnimatorNames.Of(ToAnimatorCondition.CurrState), currState);
        return true;
    }
}
