/*
 * Tests how an Animator chooses and plays the states of an AnimatorController while the world
 * steps. Each test opens a TestWorld first, because game objects are created without naming a
 * world, then builds a controller, writes parameters, steps a fixed number of frames and reads the
 * current state back. Writing a parameter or calling Play does not move the state at once; the
 * next evaluation does. Expected normalized times are the played seconds, scaled by the speeds,
 * divided by the clip length.
 */
using System.Numerics;
using Goldline.Engine.Animation;
using Goldline.Engine.Tests.Support;

namespace Goldline.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>The character graph the units use: five states, any-state transitions by priority.</summary>
    private static AnimatorController CharacterController(float attackLength = 1f, bool attackLoops = true)
    {
        var c = new AnimatorController();
        foreach (var p in new[] { "ToIdle", "ToRun", "ToAttack", "ToHurt", "ToDeath" }) c.AddBool(p);
        c.AddInt("CurrState");
        // Idle has to be added first: the first state is the default, where an animator starts
        // when no flag is raised and where it returns after being disabled.
        c.AddState("Idle", new AnimationClip { Length = 1f, Loop = true });
        c.AddState("Run", new AnimationClip { Length = 0.5f, Loop = true });
        c.AddState("Attack", new AnimationClip { Length = attackLength, Loop = attackLoops });
        c.AddState("Hurt", new AnimationClip { Length = 0.4f });
        c.AddState("Death", new AnimationClip { Length = 1f });
        // The order of these calls is the priority. With ToAttack and ToRun both raised, Attack is
        // taken because it was added earlier; moving Death down would let an attack override it.
        c.AddAnyStateTransition("Death").When("ToDeath", ConditionMode.If);
        c.AddAnyStateTransition("Attack").When("ToAttack", ConditionMode.If);
        c.AddAnyStateTransition("Run").When("ToRun", ConditionMode.If);
        c.AddAnyStateTransition("Idle").When("ToIdle", ConditionMode.If);
        return c;
    }

    private static Animator Make(AnimatorController controller, string name = "unit")
    {
        var go = new GameObject(name);
        var a = go.AddComponent<Animator>();
        a.Controller = controller;
        return a;
    }

    private static string StateOf(Animator a) => a.GetCurrentAnimatorStateInfo(0).Name;

    [Fact]
    public void Bool_parameters_drive_transitions_between_states()
    {
        using var t = new TestWorld();
        var c = new AnimatorController();
        c.AddBool("ToRun");
        c.AddState("Idle", new AnimationClip { Loop = true });
        c.AddState("Run", new AnimationClip { Loop = true });
        // A transition with a condition and no exit time is taken at the next evaluation, without
        // waiting for the clip to end.
        c.AddTransition("Idle", "Run").When("ToRun", ConditionMode.If);
        c.AddTransition("Run", "Idle").When("ToRun", ConditionMode.IfNot);
        var a = Make(c);

        t.Step(3);
        Assert.Equal("Idle", StateOf(a));
        a.SetBool("ToRun", true);
        Assert.True(a.GetBool("ToRun"));
        Assert.Equal("Idle", StateOf(a)); // written now, taken at the next evaluation
        t.Step();
        Assert.Equal("Run", StateOf(a));
        t.Step(5);
        Assert.Equal("Run", StateOf(a));
        a.SetBool("ToRun", false);
        t.Step();
        Assert.Equal("Idle", StateOf(a));
    }

    /// <summary>
    /// The columns are mode, threshold, written value and whether B is reached. The value stands on
    /// the left: threshold 3 with value 4 under Greater asks 4 &gt; 3. The rows with 3 and 3 pin
    /// Greater and Less as strict.
    /// </summary>
    [Theory]
    [InlineData(ConditionMode.Equals, 3, 3, true)]
    [InlineData(ConditionMode.Equals, 3, 2, false)]
    [InlineData(ConditionMode.NotEqual, 3, 2, true)]
    [InlineData(ConditionMode.NotEqual, 3, 3, false)]
    [InlineData(ConditionMode.Greater, 3, 4, true)]
    [InlineData(ConditionMode.Greater, 3, 3, false)]
    [InlineData(ConditionMode.Less, 3, 2, true)]
    [InlineData(ConditionMode.Less, 3, 3, false)]
    public void Int_conditions_compare_with_their_threshold(ConditionMode mode, int threshold, int value, bool taken)
    {
        using var t = new TestWorld();
        var c = new AnimatorController();
        c.AddInt("CurrState");
        c.AddState("A", new AnimationClip { Loop = true });
        c.AddState("B", new AnimationClip { Loop = true });
        c.AddTransition("A", "B").When("CurrState", mode, threshold);
        var a = Make(c);
        a.SetInteger("CurrState", value);
        // One step is enough: the first evaluation both starts in A and may already leave it.
        t.Step();
        Assert.Equal(value, a.GetInteger("CurrState"));
        Assert.Equal(taken ? "B" : "A", StateOf(a));
    }

    [Fact]
    public void Parameters_start_at_the_controller_defaults()
    {
        using var t = new TestWorld();
        var c = new AnimatorController();
        c.AddBool("Armed", defaultValue: true);
        c.AddInt("Level", defaultValue: 7);
        c.AddState("Idle", new AnimationClip());
        var a = Make(c);
        // Read without a step, so the defaults must be there as soon as the controller is
        // assigned.
        Assert.True(a.GetBool("Armed"));
        Assert.Equal(7, a.GetInteger("Level"));
    }

    [Fact]
    public void Any_state_transition_does_not_restart_its_own_target_and_follows_priority()
    {
        using var t = new TestWorld(frameSeconds: 0.1f);
        var a = Make(CharacterController());
        a.SetBool("ToAttack", true);
        t.Step();
        Assert.Equal("Attack", StateOf(a));
        // Held for 2.5 s: the attack keeps playing through its passes instead of restarting every frame.
        t.Step(24);
        Assert.Equal("Attack", StateOf(a));
        // 25 frames of 0.1 s over a 1 s clip make 2.5 passes, so the frame that entered Attack
        // counts in full. A restart on each frame would leave the time at 0.1.
        Assert.Equal(2.5f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);

        // A raised ToRun under a raised ToAttack changes nothing: Attack comes first.
        a.SetBool("ToRun", true);
        t.Step();
        Assert.Equal("Attack", StateOf(a));
        a.SetBool("ToAttack", false);
        t.Step();
        // ToRun was still raised, so lowering ToAttack is enough to let the next transition in
        // order through.
        Assert.Equal("Run", StateOf(a));

        // Death wins over everything, from any state.
        a.SetBool("ToAttack", true);
        a.SetBool("ToDeath", true);
        t.Step();
        Assert.Equal("Death", StateOf(a));
    }

    [Fact]
    public void Only_the_last_values_written_in_a_frame_count()
    {
        using var t = new TestWorld();
        var a = Make(CharacterController());
        a.SetBool("ToIdle", true);
        t.Step();
        Assert.Equal("Idle", StateOf(a));

        // Leaving Idle for Run and coming back within one frame: nothing happens.
        a.SetBool("ToIdle", false);
        a.SetBool("ToRun", true);
        a.SetBool("ToRun", false);
        a.SetBool("ToIdle", true);
        t.Step();
        Assert.Equal("Idle", StateOf(a));
        // Two frames have played, so the time is about 2/60. A restart would have left 1/60, and
        // the limit of 1.5/60 lies between the two.
        Assert.True(a.GetCurrentAnimatorStateInfo(0).NormalizedTime > 1.5f / 60f, "Idle was not restarted");

        // Raised and lowered twice, ending raised: the run starts.
        a.SetBool("ToIdle", false);
        a.SetBool("ToRun", true);
        a.SetBool("ToRun", false);
        a.SetBool("ToRun", true);
        t.Step();
        Assert.Equal("Run", StateOf(a));
    }

    [Fact]
    public void Values_written_and_put_back_keep_the_state_and_a_changed_controller_is_looked_at_anew()
    {
        using var t = new TestWorld();
        var c = new AnimatorController();
        c.AddBool("ToRun");
        c.AddState("Idle", new AnimationClip { Length = 1f, Loop = true });
        c.AddState("Run", new AnimationClip { Length = 1f, Loop = true });
        var a = Make(c);
        a.SetBool("ToRun", true);
        t.Step(2);
        Assert.Equal("Idle", StateOf(a)); // no transition yet

        // Lowered and raised again between evaluations, as a unit asking for the state it is in does: same answer.
        for (int i = 0; i < 3; i++)
        {
            a.SetBool("ToRun", false);
            a.SetBool("ToRun", true);
            t.Step();
        }
        Assert.Equal("Idle", StateOf(a));
        // Two frames before the loop and three in it give 5/60; the limit allows for rounding but
        // not for one lost frame.
        Assert.True(a.GetCurrentAnimatorStateInfo(0).NormalizedTime > 4.5f / 60f, "Idle was not restarted");

        // The controller gains a transition: the same values now lead to Run.
        c.AddTransition("Idle", "Run").When("ToRun", ConditionMode.If);
        // No parameter is written before this step. An animator that skips evaluation while its
        // values are unchanged must still notice that the controller has changed.
        t.Step();
        Assert.Equal("Run", StateOf(a));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Normalized_time_counts_passes(bool loop)
    {
        using var t = new TestWorld(frameSeconds: 0.05f);
        var c = new AnimatorController();
        c.AddState("Only", new AnimationClip { Length = 0.5f, Loop = loop });
        var a = Make(c);
        t.Step(25); // 1.25 s
        var info = a.GetCurrentAnimatorStateInfo(0);
        Assert.Equal("Only", info.Name);
        Assert.True(info.IsName("Only"));
        // 25 * 0.05 s = 1.25 s, and divided by 0.5 s that is 2.5. The non-looping clip gives the
        // same number, so its time runs on past 1 instead of stopping there.
        Assert.Equal(2.5f, info.NormalizedTime, 3);
        Assert.Equal(0.5f, info.Length);
        Assert.Equal(loop, info.Loop);
    }

    [Fact]
    public void State_speed_and_animator_speed_scale_playback_and_time_scale_zero_freezes_it()
    {
        using var t = new TestWorld(frameSeconds: 0.1f);
        var c = new AnimatorController();
        c.AddState("Fast", new AnimationClip { Length = 1f, Loop = true }, speed: 2f);
        var a = Make(c);
        a.Speed = 0.5f;
        t.Step(10);
        // 10 frames * 0.1 s * state speed 2 * animator speed 0.5 = 1 s, one pass of the clip.
        Assert.Equal(1f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
        t.World.Time.TimeScale = 0f;
        t.Step(10);
        Assert.Equal(1f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
    }

    [Fact]
    public void Exit_time_transition_is_taken_at_the_moment_the_clip_reaches_it()
    {
        // Frames of 0.3 s step over the exit point at 1.0 s, so the test can see what happens to
        // the rest of that frame.
        using var t = new TestWorld(frameSeconds: 0.3f);
        var c = new AnimatorController();
        // Starting as true holds the IfNot condition back until the test clears it.
        c.AddBool("Busy", defaultValue: true);
        c.AddState("Hurt", new AnimationClip { Length = 1f, Loop = true });
        c.AddState("Idle", new AnimationClip { Length = 2f, Loop = true });
        c.AddTransition("Hurt", "Idle").When("Busy", ConditionMode.IfNot).WithExitTime(1f);
        var a = Make(c);
        t.Step(2); // 0.6 s into Hurt
        a.SetBool("Busy", false);
        t.Step(); // 0.9 s: not there yet
        Assert.Equal("Hurt", StateOf(a));
        t.Step(); // 1.2 s: Hurt ended at 1.0, Idle has played the remaining 0.2 s
        Assert.Equal("Idle", StateOf(a));
        // The remaining 0.2 s over Idle's length of 2 s is 0.1. Dropping the remainder would give
        // 0, and playing the whole frame in Idle would give 0.15.
        Assert.Equal(0.1f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
    }

    [Fact]
    public void Looping_state_waits_for_the_next_pass_when_the_condition_comes_late()
    {
        // 0.25 is exact in binary, so eight frames add up to exactly 2.0 and the last check does
        // not depend on rounding.
        using var t = new TestWorld(frameSeconds: 0.25f);
        var c = new AnimatorController();
        c.AddBool("Done");
        c.AddState("Swing", new AnimationClip { Length = 1f, Loop = true });
        c.AddState("Rest", new AnimationClip { Loop = true });
        // On a looping state, exit time 1 means the end of a pass, not just of the first. A
        // condition that comes true at 1.25 therefore waits for 2.0.
        c.AddTransition("Swing", "Rest").When("Done", ConditionMode.If).WithExitTime(1f);
        var a = Make(c);
        t.Step(5); // 1.25 passes: the first end went by with Done false
        a.SetBool("Done", true);
        t.Step(2); // 1.75
        Assert.Equal("Swing", StateOf(a));
        t.Step(1); // 2.0: the second end
        Assert.Equal("Rest", StateOf(a));
    }

    [Fact]
    public void A_transition_without_conditions_leaves_at_the_end_of_the_clip()
    {
        using var t = new TestWorld(frameSeconds: 0.1f);
        var c = new AnimatorController();
        c.AddState("Hurt", new AnimationClip { Length = 0.4f });
        c.AddState("Idle", new AnimationClip { Loop = true });
        // With neither a condition nor an exit time, the transition waits for the end of the clip;
        // otherwise Hurt would be left at once.
        c.AddTransition("Hurt", "Idle");
        var a = Make(c);
        t.Step(3);
        Assert.Equal("Hurt", StateOf(a));
        // Stepping to 0.5 s, past the end at 0.4 s, keeps rounding from deciding the result.
        t.Step(2);
        Assert.Equal("Idle", StateOf(a));
    }

    [Fact]
    public void Play_jumps_to_a_state_at_the_next_evaluation_and_an_unknown_state_is_an_error()
    {
        using var t = new TestWorld();
        using var log = new LogCapture();
        var a = Make(CharacterController());
        t.Step();
        // The second argument is the normalized time to start from. No flag is raised, so no
        // any-state transition pulls the animator out of Death again.
        a.Play("Death", 0.5f);
        Assert.Equal("Idle", StateOf(a));
        t.Step();
        Assert.Equal("Death", StateOf(a));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).NormalizedTime >= 0.5f);

        a.Play("Dance");
        t.Step();
        // An unknown name is reported and the current state goes on; it does not fall back to the
        // default.
        Assert.Equal("Death", StateOf(a));
        Assert.Contains(log.Errors, m => m.Contains("Dance"));
    }

    [Fact]
    public void Broken_authoring_is_logged_and_left_out()
    {
        using var t = new TestWorld();
        using var log = new LogCapture();
        var c = new AnimatorController();
        c.AddBool("ToRun");
        c.AddState("Idle", new AnimationClip { Loop = true });
        c.AddState("Run", new AnimationClip { Loop = true });
        // Two separate mistakes: this transition leads to a state that does not exist, the next
        // one tests a parameter that was never declared.
        c.AddTransition("Idle", "Fly").When("ToRun", ConditionMode.If);
        c.AddTransition("Idle", "Run").When("ToSprint", ConditionMode.If);
        var a = Make(c);
        a.SetBool("ToRun", true);
        a.SetBool("ToSprint", true);
        t.Step(2);
        // ToSprint is true on the animator, yet the transition that tests it stays out, because
        // the controller does not declare the parameter.
        Assert.Equal("Idle", StateOf(a));
        Assert.True(a.GetBool("ToSprint"));
        Assert.Contains(log.Errors, m => m.Contains("'Fly'"));
        Assert.Contains(log.Errors, m => m.Contains("'ToSprint'"));
        // The transition's mistake is an error, while using the undeclared name on the animator
        // only warns and still stores the value, as GetBool showed.
        Assert.Contains(log.Warnings, m => m.Contains("'ToSprint'"));
    }

    [Fact]
    public void Parameters_written_before_the_controller_is_assigned_are_kept()
    {
        using var t = new TestWorld();
        var go = new GameObject("unit");
        var a = go.AddComponent<Animator>();
        // There is no controller yet to say which parameters exist, so the value must be kept by
        // name and must win over the default of false when the controller arrives.
        a.SetBool("ToRun", true);
        a.Controller = CharacterController();
        Assert.True(a.GetBool("ToRun"));
        t.Step();
        Assert.Equal("Run", StateOf(a));
    }

    [Fact]
    public void Cloned_animators_share_the_controller_and_play_on_their_own()
    {
        using var t = new TestWorld();
        var c = CharacterController();
        var template = Make(c);
        template.SetBool("ToRun", true);
        var clone = EngineObject.Instantiate(template.GameObject).GetComponent<Animator>()!;
        // The controller is the same object, so adding a state or transition to it later concerns
        // both animators.
        Assert.Same(c, clone.Controller);
        // The flag was raised before cloning, but the clone starts from the controller's defaults.
        // That is why it ends up in Idle while the template runs.
        Assert.False(clone.GetBool("ToRun"));
        t.Step();
        Assert.Equal("Run", StateOf(template));
        Assert.Equal("Idle", StateOf(clone));
    }

    [Fact]
    public void Disabling_rewinds_to_the_default_state_and_keeps_the_parameters()
    {
        using var t = new TestWorld();
        var c = CharacterController();
        var a = Make(c);
        a.SetBool("ToDeath", true);
        t.Step(5);
        Assert.Equal("Death", StateOf(a));
        a.GameObject.SetActive(false);
        // Lowered while inactive, so that only the rewind can explain Idle afterwards: with no
        // flag raised, no transition leads out of Death. The write must also stick, since a flag
        // still raised would lead straight back there.
        a.SetBool("ToDeath", false);
        a.GameObject.SetActive(true);
        t.Step();
        Assert.Equal("Idle", StateOf(a));
        Assert.False(a.GetBool("ToDeath"));
    }

    [Fact]
    public void Steady_animation_of_a_thousand_animators_allocates_nothing()
    {
        using var t = new TestWorld();
        var c = CharacterController();
        // Index 1 is Run, by the order in which CharacterController adds its states. Both curves
        // end on their starting value, so the loop has no jump.
        var run = c.States[1].Clip;
        run.AddCurve("Leg", CurveProperty.LocalRotationX, (0f, 30f), (0.25f, -30f), (0.5f, 30f));
        run.AddCurve("", CurveProperty.LocalPositionY, (0f, 0f), (0.25f, 0.1f), (0.5f, 0f));
        // The event names a method, Stride, which StrideCounter provides on each animated object.
        run.AddEvent(0.5f, "Stride");
        var animators = new List<Animator>();
        for (int i = 0; i < 1000; i++)
        {
            var a = Make(c, "unit" + i);
            a.GameObject.AddComponent<StrideCounter>();
            new GameObject("Leg").Transform.SetParent(a.Transform, false);
            a.SetBool("ToRun", true);
            animators.Add(a);
        }
        // Entering Run, binding the curves and other first-time work happens in these frames,
        // before the measurement. At 60 frames a second they cover two passes of the clip.
        t.Step(60);
        // Fetched outside the measured delegate, so the lookup is not part of the count.
        var system = t.World.GetSystem<AnimationSystem>();
        long allocated = AllocationMeter.Measure(() =>
        {
            for (int i = 0; i < 120; i++)
            {
                // Writes a value that is already set, as game code does each frame; this must not
                // allocate either.
                animators[i % 1000].SetBool("ToRun", true);
                system.Animate();
            }
        });
        Assert.Equal(0, allocated);
        Assert.Equal(1000, system.AnimatorCount);
        // Shows that events really fired, so the zero above does not come from animators that did
        // nothing.
        Assert.True(animators[0].GetComponent<StrideCounter>()!.Count > 0);
    }

    private sealed class StrideCounter : Behaviour
    {
        public int Count;
        /// <summary>
        /// Called by name through the animation event, not from code, so renaming it means changing
        /// the string given to AddEvent as well.
        /// </summary>
        private void Stride() => Count++;
    }
}
