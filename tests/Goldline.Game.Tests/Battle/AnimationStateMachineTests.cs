/*
 * Checks how CharacterAnimationCtrl turns state requests into bools on an Animator. Fresh builds a
 * unit with both components and calls Init, which has to come before a state request; the tests
 * then ask for states and read the bools and the FSM's current state. The bools live in the
 * Animator and the current state in the controller's state machine, so the two can disagree, and
 * some tests rest on that.
 */
using System.Numerics;
using Goldline.Engine;
using Goldline.Engine.Animation;
using Goldline.Engine.Physics;
using Goldline.Game.Battle;

namespace Goldline.Game.Tests.Battle;

public sealed class AnimationStateMachineTests
{
    private static (CharacterAnimationCtrl Ctrl, Animator Animator) Fresh()
    {
        var go = new GameObject("unit");
        var animator = go.AddComponent<Animator>();
        var ctrl = go.AddComponent<CharacterAnimationCtrl>();
        ctrl.Init();
        return (ctrl, animator);
    }

    [Fact]
    public void A_first_change_raises_its_bool_and_lowers_nothing()
    {
        using var f = new BattleFixture(loadBattle: false);
        var (ctrl, animator) = Fresh();
        // Raised directly on the animator, so the state machine has no current state and the first
        // change finds nothing to lower; ToIdle stays true beside ToAttack.
        animator.SetBool("ToIdle", true);

        ctrl.ToAttack();

        Assert.True(animator.GetBool("ToAttack"));
        Assert.True(animator.GetBool("ToIdle"));
        Assert.Equal(RoleState.Attack, ctrl.FSM!.currStateEnum);
    }

    [Fact]
    public void Changing_state_lowers_the_old_bool_and_raises_the_new()
    {
        using var f = new BattleFixture(loadBattle: false);
        var (ctrl, animator) = Fresh();

        ctrl.ToRun();
        ctrl.ToIdle();

        Assert.False(animator.GetBool("ToRun"));
        Assert.True(animator.GetBool("ToIdle"));
        Assert.Equal(RoleState.Idle, ctrl.FSM!.currStateEnum);
    }

    [Fact]
    public void Re_entering_the_current_state_leaves_its_bool_raised()
    {
        using var f = new BattleFixture(loadBattle: false);
        var (ctrl, animator) = Fresh();

        ctrl.ToAttack();
        ctrl.ToAttack();

        Assert.True(animator.GetBool("ToAttack"));
    }

    [Fact]
    public void A_second_Init_forgets_the_current_state_but_not_the_bools()
    {
        using var f = new BattleFixture(loadBattle: false);
        var (ctrl, animator) = Fresh();
        ctrl.ToRun();

        // With the current state forgotten, the next change cannot tell that ToRun was the old
        // bool, so both end up raised.
        ctrl.Init();
        ctrl.ToIdle();

        Assert.True(animator.GetBool("ToIdle"));
        Assert.True(animator.GetBool("ToRun"));
    }

    [Fact]
    public void Asking_for_a_state_before_Init_is_a_programming_error()
    {
        using var f = new BattleFixture(loadBattle: false);
        var ctrl = new GameObject("unit").AddComponent<CharacterAnimationCtrl>();
        Assert.Throws<InvalidOperationException>(ctrl.ToRun);
    }
}
