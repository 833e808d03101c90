/*
 * Checks how clips play back through Animator, which runs states from an AnimatorController, and
 * AnimationPlayer, which runs one clip directly. A TestWorld with a fixed frame time comes first
 * in each test; objects are then built, Step advances playback, and the assertions read transforms
 * or the calls a Listener has noted. Playback time is therefore frames times frame length, and
 * most expected values follow from that sum. Rig builds the usual three-level figure, while
 * SampledZ asks the engine's own sampler for values that are awkward to work out by hand.
 */
using System.Numerics;
using Goldline.Engine.Animation;
using Goldline.Engine.Tests.Support;

namespace Goldline.Engine.Tests.Animation;

/// <summary>
/// Changing a frame time, clip length or step count shifts the moment a test looks at, so these
/// three numbers have to be changed together.
/// </summary>
public class ClipTests
{
    /// <summary>Records the clip events it hears, with the frame and playback time.</summary>
    private sealed class Listener : Behaviour
    {
        /// <summary>
        /// Calls are appended in the order they arrive, so comparing the whole list checks order as
        /// well as count.
        /// </summary>
        public readonly List<string> Heard = new();
        public string Label = "";

        /// <summary>
        /// Clip events find these handlers by the string given to AddEvent, private or not, so
        /// renaming one breaks the tests that spell its name.
        /// </summary>
        private void HitEnemy() => Heard.Add(Label + "HitEnemy");
        private void SoliderDeath() => Heard.Add(Label + "SoliderDeath");
        private void StartRun() => Heard.Add(Label + "StartRun");
        /// <summary>
        /// Receives the optional third argument of AddEvent, which shows that the argument travels
        /// with the event.
        /// </summary>
        private void Say(string text) => Heard.Add(Label + text);
    }

    /// <summary>
    /// Builds figure &gt; Body &gt; Arm, with the animator on the root, so curve paths such as
    /// "Body/Arm" are relative to the animator's object and an empty path means the root itself.
    /// The controller has a single state, which starts without a transition.
    /// </summary>
    private static (Animator Animator, Transform Arm) Rig(AnimationClip clip, string state = "Only")
    {
        var go = new GameObject("figure");
        var body = new GameObject("Body");
        body.Transform.SetParent(go.Transform, false);
        var arm = new GameObject("Arm");
        arm.Transform.SetParent(body.Transform, false);
        // A rest position other than zero lets a test tell an axis that was left alone from one
        // that was reset to zero.
        arm.Transform.LocalPosition = new Vector3(0.5f, 1f, 0f);
        var c = new AnimatorController();
        c.AddState(state, clip);
        var a = go.AddComponent<Animator>();
        a.Controller = c;
        return (a, arm.Transform);
    }

    [Fact]
    public void Curves_pass_through_their_keys_and_ease_between_them_without_overshoot()
    {
        // 0.125 is exact in binary, so eight steps add up to exactly 1 s and sixteen to exactly 2
        // s, and the samples land on the keys without drift.
        using var t = new TestWorld(frameSeconds: 0.125f);
        var clip = new AnimationClip { Length = 2f, Loop = true };
        clip.AddCurve("Body/Arm", CurveProperty.LocalPositionY, (0f, 0f), (1f, 10f), (2f, 0f));
        clip.AddCurve("Body/Arm", CurveProperty.LocalRotationX, (0f, 0f), (1f, 40f), (2f, 60f));
        var (_, arm) = Rig(clip);

        var ys = new List<float>();
        var xs = new List<float>();
        for (int i = 0; i < 16; i++)
        {
            // The step comes before the read, so index i holds the pose at (i + 1) * 0.125 s:
            // index 3 is 0.5 s and index 7 is 1 s.
            t.Step();
            ys.Add(arm.LocalPosition.Y);
            xs.Add(arm.LocalEulerAngles.X);
        }
        // Keys at 1 s (frame 8) and 2 s (frame 16, wrapping to 0).
        Assert.Equal(10f, ys[7], 4);
        Assert.Equal(40f, xs[7], 3);
        Assert.Equal(0f, ys[15], 4);
        // Half-way up a peak with flat tangents on both sides: exactly the mean.
        Assert.Equal(5f, ys[3], 4);
        // Smooth and bounded: rising then falling, never outside the keys.
        for (int i = 0; i < 7; i++) Assert.True(ys[i] < ys[i + 1]);
        for (int i = 7; i < 15; i++) Assert.True(ys[i] > ys[i + 1]);
        Assert.All(ys, y => Assert.InRange(y, 0f, 10f));
        // A monotone rise stays monotone and inside its keys.
        for (int i = 0; i < 14; i++) Assert.True(xs[i] < xs[i + 1] + 1e-3f);
        // The sixteenth sample is left out because at 2 s the loop has wrapped, so X reads the
        // first key's 0 and not the last key's 60, which would break the rise checked above.
        Assert.All(xs.Take(15), x => Assert.InRange(x, 0f, 60.001f));
        // The other axes stay where the figure was built.
        Assert.Equal(0.5f, arm.LocalPosition.X, 5);
    }

    [Fact]
    public void A_non_looping_clip_holds_its_last_pose_and_a_looping_one_wraps()
    {
        using var t = new TestWorld(frameSeconds: 0.1f);
        // Loop is not set, so the clip stops at its end: 20 frames of 0.1 s run to 2 s, four times
        // its length, and the scale must still be the last key's 0.2.
        var fall = new AnimationClip { Length = 0.5f };
        fall.AddCurve("Body/Arm", CurveProperty.LocalScaleY, (0f, 1f), (0.5f, 0.2f));
        var (_, arm) = Rig(fall);
        t.Step(20);
        Assert.Equal(0.2f, arm.LocalScale.Y, 5);

        var spin = new AnimationClip { Length = 1f, Loop = true };
        spin.AddCurve("Body/Arm", CurveProperty.LocalPositionZ, (0f, 0f), (1f, 1f));
        // This figure joins after 2 s of world time, yet its clip counts from its own start.
        var (_, arm2) = Rig(spin);
        t.Step(13); // 1.3 s: a third of the way into the second pass
        // The upper bound is what tells wrapping from holding: a clip held at its end would read
        // 1.
        Assert.InRange(arm2.LocalPosition.Z, 0.01f, 0.5f);
    }

    [Fact]
    public void Properties_the_playing_clip_does_not_drive_return_to_rest_and_others_stay_with_the_game()
    {
        using var t = new TestWorld(frameSeconds: 0.1f);
        // Idle has no curves at all, so whatever the arm and root show while it plays is their
        // rest pose and not something Idle wrote.
        var idle = new AnimationClip { Length = 1f, Loop = true };
        var strike = new AnimationClip { Length = 1f, Loop = true };
        // Two equal keys keep the value constant, so the result does not depend on when in the
        // pass it is read.
        strike.AddCurve("Body/Arm", CurveProperty.LocalRotationZ, (0f, 90f), (1f, 90f));
        strike.AddCurve("", CurveProperty.LocalPositionY, (0f, 0.5f), (1f, 0.5f));
        var c = new AnimatorController();
        c.AddBool("ToAttack");
        c.AddState("Idle", idle);
        c.AddState("Attack", strike);
        // Zero duration switches without a blend; otherwise the checks one frame after a change
        // could read a mix of both poses.
        c.AddAnyStateTransition("Attack").When("ToAttack", ConditionMode.If).WithDuration(0f);
        c.AddAnyStateTransition("Idle").When("ToAttack", ConditionMode.IfNot).WithDuration(0f);
        var go = new GameObject("figure");
        var arm = new GameObject("Arm");
        var body = new GameObject("Body");
        body.Transform.SetParent(go.Transform, false);
        arm.Transform.SetParent(body.Transform, false);
        var a = go.AddComponent<Animator>();
        a.Controller = c;

        t.Step();
        a.SetBool("ToAttack", true);
        t.Step();
        // Y is written back unchanged because the strike drives it. X and Z have no curve, so 7
        // and -3 must survive the next evaluation.
        go.Transform.LocalPosition = new Vector3(7f, go.Transform.LocalPosition.Y, -3f); // the game walks the unit
        t.Step();
        Assert.Equal(90f, arm.Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(new Vector3(7f, 0.5f, -3f), go.Transform.LocalPosition);

        a.SetBool("ToAttack", false);
        t.Step();
        Assert.Equal(0f, arm.Transform.LocalEulerAngles.Z, 3);
        // Only the driven axis goes back to the value it had when the object was built. Restoring
        // the whole position would throw away the game's 7 and -3.
        Assert.Equal(new Vector3(7f, 0f, -3f), go.Transform.LocalPosition);
    }

    [Fact]
    public void A_cross_fade_blends_from_the_old_pose_to_the_new_one()
    {
        using var t = new TestWorld(frameSeconds: 0.05f);
        var low = new AnimationClip { Loop = true };
        // A single key makes the curve constant, so the height during the fade shows the blend
        // weight alone.
        low.AddCurve("", CurveProperty.LocalPositionY, (0f, 0f));
        var high = new AnimationClip { Loop = true };
        high.AddCurve("", CurveProperty.LocalPositionY, (0f, 4f));
        var c = new AnimatorController();
        c.AddBool("Up");
        c.AddState("Low", low);
        c.AddState("High", high);
        c.AddTransition("Low", "High").When("Up", ConditionMode.If).WithDuration(0.2f);
        var go = new GameObject("lift");
        var a = go.AddComponent<Animator>();
        a.Controller = c;
        t.Step();
        a.SetBool("Up", true);
        t.Step();
        Assert.True(a.IsInTransition(0));
        // The state being entered already counts as the current one while the fade is still
        // running.
        Assert.Equal("High", a.GetCurrentAnimatorStateInfo(0).Name);
        // One 0.05 frame of a 0.2 fade gives a weight of 0.25, and 0 + 0.25 * 4 = 1. Three more
        // frames complete the fade.
        Assert.Equal(1f, go.Transform.LocalPosition.Y, 4); // a quarter of the way
        t.Step(3);
        Assert.Equal(4f, go.Transform.LocalPosition.Y, 4);
        Assert.False(a.IsInTransition(0));
    }

    /// <summary>
    /// A positive framesPerPass is the number of frames in one pass; a negative one is the number
    /// of passes in one frame, with its sign flipped.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 20)] // twenty frames per pass
    [InlineData(0.3f, -3)]     // one frame spans three passes
    public void An_event_at_the_end_of_a_looping_clip_fires_once_per_pass(float frame, int framesPerPass)
    {
        using var t = new TestWorld(frameSeconds: frame);
        // For (1/60, 20) a pass is 20/60 s; for (0.3, -3) it is 0.3 / 3 = 0.1 s.
        float pass = framesPerPass > 0 ? frame * framesPerPass : frame / -framesPerPass;
        // A hair longer than the nominal pass, so that nine nominal passes complete exactly eight.
        var clip = new AnimationClip { Length = pass * 1.0001f, Loop = true };
        clip.AddEvent(clip.Length, "HitEnemy");
        var (a, _) = Rig(clip);
        var listener = a.GameObject.AddComponent<Listener>();
        // Both branches cover nine nominal passes: 9 * 20 = 180 frames, or 9 / 3 = 3 frames. In
        // the second case one step crosses the clip's end several times, and each crossing has to
        // fire.
        t.Step(framesPerPass > 0 ? 9 * framesPerPass : 9 / -framesPerPass);
        // The whole part of NormalizedTime counts finished passes: 9 / 1.0001 is about 8.999,
        // which the cast cuts to 8.
        Assert.Equal(8, (int)a.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        Assert.Equal(8, listener.Heard.Count);
    }

    [Fact]
    public void Events_at_the_start_fire_on_entry_and_each_pass_and_events_of_a_one_shot_clip_fire_once()
    {
        using var t = new TestWorld(frameSeconds: 0.1f);
        var run = new AnimationClip { Length = 0.5f, Loop = true };
        // An event at time 0 has to fire on entry as well as on each wrap, although on entry no
        // earlier time has been passed.
        run.AddEvent(0f, "StartRun");
        var death = new AnimationClip { Length = 0.5f };
        death.AddEvent(0.5f, "SoliderDeath");
        var c = new AnimatorController();
        c.AddBool("ToDeath");
        c.AddState("Run", run);
        c.AddState("Death", death);
        c.AddAnyStateTransition("Death").When("ToDeath", ConditionMode.If);
        var go = new GameObject("unit");
        var a = go.AddComponent<Animator>();
        a.Controller = c;
        var listener = go.AddComponent<Listener>();

        t.Step(); // entry
        Assert.Equal(new[] { "StartRun" }, listener.Heard);
        t.Step(10); // 1.1 s: passes begin at 0.5 and 1.0
        Assert.Equal(3, listener.Heard.Count);

        // Cleared so that the list after the change shows only what happens from the death
        // onwards.
        listener.Heard.Clear();
        a.SetBool("ToDeath", true);
        // ToDeath stays true for all 30 frames. If the any-state transition kept re-entering
        // Death, the clip would never reach 0.5 s and its end event would be missing; if the clip
        // looped, the event would come several times.
        t.Step(30);
        Assert.Equal(new[] { "SoliderDeath" }, listener.Heard);
    }

    [Fact]
    public void Leaving_at_the_end_of_a_clip_fires_its_end_event_then_the_next_states_start_event_in_one_frame()
    {
        using var t = new TestWorld(frameSeconds: 0.3f);
        var attack = new AnimationClip { Length = 1f, Loop = true };
        attack.AddEvent(1f, "HitEnemy");
        var idle = new AnimationClip { Length = 1f, Loop = true };
        idle.AddEvent(0f, "StartRun");
        var c = new AnimatorController();
        c.AddState("Attack", attack);
        c.AddState("Idle", idle);
        // There is no condition, so the exit time alone triggers the change: 1 is one full pass,
        // here also 1 s.
        c.AddTransition("Attack", "Idle").WithExitTime(1f);
        var go = new GameObject("unit");
        go.AddComponent<Animator>().Controller = c;
        var listener = go.AddComponent<Listener>();
        t.Step(3); // 0.9 s
        Assert.Empty(listener.Heard);
        // The frame runs from 0.9 to 1.2 s and passes the exit point inside it. The 0.2 s left
        // over is given to Idle, which therefore does not start from 0 at the end of the frame.
        t.Step(); // 1.2 s: the strike lands at 1.0, then Idle begins
        Assert.Equal(new[] { "HitEnemy", "StartRun" }, listener.Heard);
        t.Step(2); // Idle at 0.8 s
        Assert.Equal(2, listener.Heard.Count);
        // Idle goes from 0.8 to 1.1 s and wraps. Had the 0.2 s been lost at the change, it would
        // only be at 0.9 s here and the third event would not come.
        t.Step(); // Idle's second pass begins
        Assert.Equal(3, listener.Heard.Count);
    }

    [Fact]
    public void Events_reach_every_behaviour_of_the_object_in_order_with_their_argument()
    {
        using var t = new TestWorld(frameSeconds: 0.1f);
        var clip = new AnimationClip { Length = 1f };
        // 0.25 lies between the frames at 0.2 and 0.3 s, so both events fall in the same frame and
        // are told apart only by the order they were added.
        clip.AddEvent(0.25f, "HitEnemy");
        clip.AddEvent(0.25f, "Say", "hello");
        var (a, _) = Rig(clip);
        var first = a.GameObject.AddComponent<Listener>();
        // The label shows which of the two components on the same object took the call.
        first.Label = "1:";
        var second = a.GameObject.AddComponent<Listener>();
        second.Label = "2:";
        // Sits on another object, so it must hear nothing: events go to the animator's own object
        // only.
        var elsewhere = new GameObject("other").AddComponent<Listener>();
        t.Step(5);
        Assert.Equal(new[] { "1:HitEnemy", "1:hello" }, first.Heard);
        Assert.Equal(new[] { "2:HitEnemy", "2:hello" }, second.Heard);
        Assert.Empty(elsewhere.Heard);
    }

    [Fact]
    public void Animators_are_evaluated_in_the_order_they_were_enabled()
    {
        using var t = new TestWorld(frameSeconds: 0.1f);
        var clip = new AnimationClip { Length = 1f };
        clip.AddEvent(0f, "StartRun");
        var heard = new List<string>();
        var listeners = new List<Listener>();
        for (int i = 0; i < 5; i++)
        {
            var (a, _) = Rig(clip);
            var l = a.GameObject.AddComponent<Listener>();
            l.Label = i.ToString();
            listeners.Add(l);
        }
        // Switched off before the first step, so this figure is not evaluated and its start event
        // does not fire, which is why "1StartRun" is absent below.
        listeners[1].GameObject.SetActive(false);
        t.Step();
        var order = listeners.SelectMany(l => l.Heard).ToList();
        Assert.Equal(new[] { "0StartRun", "2StartRun", "3StartRun", "4StartRun" }, order);
    }

    [Fact]
    public void A_missing_event_method_is_a_logged_error_and_playback_goes_on()
    {
        using var t = new TestWorld(frameSeconds: 0.1f);
        using var log = new LogCapture();
        var clip = new AnimationClip { Length = 0.5f, Loop = true };
        // The failing event is placed before the good one, so HitEnemy is heard only if the error
        // does not end event handling for the clip.
        clip.AddEvent(0.1f, "NoSuchMethod");
        clip.AddEvent(0.2f, "HitEnemy");
        clip.AddCurve("Body/Arm", CurveProperty.LocalPositionX, (0f, 0f), (0.5f, 1f));
        var (a, arm) = Rig(clip);
        var listener = a.GameObject.AddComponent<Listener>();
        t.Step(3);
        Assert.Contains(log.Errors, m => m.Contains("NoSuchMethod"));
        Assert.Equal(new[] { "HitEnemy" }, listener.Heard);
        // The arm starts at X 0.5 but the curve starts at 0, so a value above 0 shows only that
        // the joint was not left at the clip's start pose.
        Assert.True(arm.LocalPosition.X > 0f);
    }

    [Fact]
    public void A_curve_on_a_missing_child_is_warned_about_and_the_rest_plays()
    {
        using var t = new TestWorld(frameSeconds: 0.1f);
        using var log = new LogCapture();
        var clip = new AnimationClip { Length = 1f, Loop = true };
        // Rig makes no Tail. This curve comes first, so the arm moves only if the failed lookup
        // does not stop the curves after it.
        clip.AddCurve("Body/Tail", CurveProperty.LocalPositionX, (0f, 0f), (1f, 1f));
        clip.AddCurve("Body/Arm", CurveProperty.LocalPositionZ, (0f, 0f), (1f, 1f));
        var (_, arm) = Rig(clip);
        t.Step(5);
        Assert.Contains(log.Warnings, m => m.Contains("Body/Tail"));
        Assert.True(arm.LocalPosition.Z > 0f);
    }

    [Fact]
    public void The_clip_player_plays_once_holds_the_end_and_restarts_on_play()
    {
        using var t = new TestWorld(frameSeconds: 0.05f);
        var recoil = new AnimationClip { Length = 0.2f };
        recoil.AddCurve("", CurveProperty.LocalPositionZ, (0f, 0f), (0.05f, -0.3f), (0.2f, -0.1f));
        recoil.AddEvent(0.2f, "HitEnemy");
        var gun = new GameObject("gun");
        var listener = gun.AddComponent<Listener>();
        var player = gun.AddComponent<AnimationPlayer>();
        // Assigning a clip does not start it; the three steps that follow must leave the gun at 0.
        player.Clip = recoil;

        t.Step(3);
        Assert.False(player.IsPlaying);
        Assert.Equal(0f, gun.Transform.LocalPosition.Z);

        player.Play();
        Assert.True(player.IsPlaying);
        // One 0.05 s frame lands exactly on the second key.
        t.Step();
        Assert.Equal(-0.3f, gun.Transform.LocalPosition.Z, 4);
        // The fourth frame after Play reaches 0.2 s, the clip's length, where the player stops,
        // keeps the last key's -0.1 and fires the end event.
        t.Step(3);
        Assert.False(player.IsPlaying);
        Assert.Equal(-0.1f, gun.Transform.LocalPosition.Z, 4);
        Assert.Single(listener.Heard);
        t.Step(5);
        Assert.Single(listener.Heard);

        player.Play();
        // Stops half-way, at 0.1 s, so the next Play interrupts a clip that is still running.
        t.Step(2);
        Assert.True(player.IsPlaying);
        player.Play(); // restarts from the beginning
        // Three frames after the restart the clip is at 0.15 s. Without the restart it would be
        // past 0.2 s and finished.
        t.Step(3);
        Assert.True(player.IsPlaying);
        t.Step();
        Assert.False(player.IsPlaying);
        // The interrupted run adds no event, because it never reached 0.2 s: one comes from the
        // first full run and one from the restarted run.
        Assert.Equal(2, listener.Heard.Count);
    }

    [Fact]
    public void The_clip_player_stops_a_looping_clip_and_plays_on_awake()
    {
        using var t = new TestWorld(frameSeconds: 0.05f);
        var wobble = new AnimationClip { Length = 0.2f, Loop = true };
        wobble.AddCurve("", CurveProperty.LocalRotationY, (0f, 0f), (0.1f, 20f), (0.2f, 0f));
        var go = new GameObject("flag");
        // The object is inactive while the player is set up, so waking happens at SetActive(true),
        // when the clip and PlayOnAwake are already in place.
        go.SetActive(false);
        var player = go.AddComponent<AnimationPlayer>();
        player.Clip = wobble;
        player.PlayOnAwake = true;
        go.SetActive(true);
        Assert.True(player.IsPlaying);
        // 29 frames are 1.45 s, more than seven passes of 0.2 s, so only a looping clip is still
        // playing.
        t.Step(29);
        Assert.True(player.IsPlaying);
        t.Step(); // 1.5 s: at the wobble's peak
        // 1.5 / 0.2 = 7.5 passes, which is 0.1 s into a pass, where the key is 20 degrees. Stop
        // leaves the joint at that angle and does not return it to rest.
        player.Stop();
        float held = go.Transform.LocalEulerAngles.Y;
        t.Step(3);
        Assert.False(player.IsPlaying);
        Assert.Equal(held, go.Transform.LocalEulerAngles.Y);
        Assert.Equal(20f, held, 2);
    }

    [Fact]
    public void A_held_pose_is_put_back_when_other_code_moves_a_joint_and_two_drivers_end_with_the_later_one()
    {
        using var t = new TestWorld(frameSeconds: 0.1f);
        var hold = new AnimationClip { Length = 1f, Loop = true };
        hold.AddCurve("Body/Arm", CurveProperty.LocalRotationZ, (0f, 30f), (1f, 30f));
        hold.AddCurve("Body/Arm", CurveProperty.LocalPositionY, (0f, 2f), (1f, 2f));
        var (a, arm) = Rig(hold);
        t.Step(3);
        Assert.Equal(30f, arm.LocalEulerAngles.Z, 3);

        // The pose does not change, so the joint is not looked at again, unless something else wrote it.
        arm.LocalRotation = Quaternion.Identity;
        arm.LocalPosition = new Vector3(0.5f, -1f, 0f);
        // Both writes differ from the held pose, so the animator must notice them although its own
        // values are the same as in the frame before. Y returns to 2, while X, which has no curve,
        // keeps what was written.
        t.Step();
        Assert.Equal(30f, arm.LocalEulerAngles.Z, 3);
        Assert.Equal(new Vector3(0.5f, 2f, 0f), arm.LocalPosition);
        arm.Transform.Rotation = Quaternion.Identity; // a world write counts too
        t.Step();
        Assert.Equal(30f, arm.LocalEulerAngles.Z, 3);

        // A clip player on the same object drives the same joint: it runs after the animators, so it wins every
        // frame, also while neither pose changes.
        var other = new AnimationClip { Length = 1f, Loop = true };
        other.AddCurve("Body/Arm", CurveProperty.LocalRotationZ, (0f, -45f), (1f, -45f));
        var player = a.GameObject.AddComponent<AnimationPlayer>();
        // Play with an argument sets the clip and starts it in one call.
        player.Play(other);
        for (int i = 0; i < 4; i++)
        {
            t.Step();
            // Euler angles read back in the range from 0 up to 360, so -45 shows as 315.
            Assert.Equal(315f, arm.LocalEulerAngles.Z, 3);
        }
        // Once the player lets go, the animator has to write its 30 degrees again, although its
        // own pose has not changed since before the player started.
        player.Stop();
        t.Step();
        Assert.Equal(30f, arm.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void A_self_transition_restarts_its_state_every_frame_its_condition_holds()
    {
        using var t = new TestWorld(frameSeconds: 0.1f);
        var pulse = new AnimationClip { Length = 1f, Loop = true };
        pulse.AddEvent(0f, "StartRun");
        var c = new AnimatorController();
        c.AddBool("Again");
        c.AddState("Pulse", pulse);
        // Leads from the state back to itself. The bool is not used up when the transition is
        // taken, so the condition holds again on the next frame.
        c.AddTransition("Pulse", "Pulse").When("Again", ConditionMode.If).WithDuration(0f);
        var go = new GameObject("unit");
        var a = go.AddComponent<Animator>();
        a.Controller = c;
        var listener = go.AddComponent<Listener>();
        t.Step(3);
        Assert.Single(listener.Heard);
        a.SetBool("Again", true);
        t.Step(3); // re-entered at each of the three evaluations, with the same parameters each time
        Assert.Equal(4, listener.Heard.Count);
        // Each frame re-enters at 0 and then advances by its own 0.1 s, so the time is 0.1 after
        // three restarts and not 0.3.
        Assert.Equal(0.1f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
        a.SetBool("Again", false);
        t.Step(3);
        // Without restarts the state runs from 0.1 to 0.4 s, short of the next pass, so no event
        // is added.
        Assert.Equal(4, listener.Heard.Count);
    }

    [Fact]
    public void An_event_added_to_a_playing_clip_fires_when_playback_reaches_it()
    {
        using var t = new TestWorld(frameSeconds: 0.1f);
        var clip = new AnimationClip { Length = 1f, Loop = true };
        clip.AddEvent(0.05f, "StartRun");
        var (a, _) = Rig(clip);
        var listener = a.GameObject.AddComponent<Listener>();
        t.Step(2);
        Assert.Single(listener.Heard);
        // Added at 0.2 s, while the animator is already playing the clip, so playback must take up
        // the changed event list without being restarted.
        clip.AddEvent(0.45f, "HitEnemy");
        t.Step(3); // 0.5 s
        Assert.Equal(new[] { "StartRun", "HitEnemy" }, listener.Heard);
        // The second StartRun is due at 1 + 0.05 = 1.05 s; the second HitEnemy, due at 1.45 s, is
        // not reached yet.
        t.Step(6); // 1.1 s: the second pass's start
        Assert.Equal(new[] { "StartRun", "HitEnemy", "StartRun" }, listener.Heard);
    }

    /// <summary>A joint takes its pose when it is read, however it is read: through a part hanging under it, after
    /// several evaluations nobody looked at, when the game writes one of its other properties, or when the figure is
    /// copied.</summary>
    [Fact]
    public void A_joint_holds_the_latest_pose_whenever_and_however_it_is_read()
    {
        using var t = new TestWorld(frameSeconds: 0.1f);
        var swing = new AnimationClip { Length = 2f, Loop = true };
        swing.AddCurve("Body/Arm", CurveProperty.LocalRotationZ, (0f, 0f), (2f, 180f));
        var (a, arm) = Rig(swing);
        var hand = new GameObject("Hand").Transform;
        // The hand has no curve of its own, so its world position is right only if reading it
        // brings the arm above it up to date.
        hand.SetParent(arm, false);
        hand.LocalPosition = new Vector3(1f, 0f, 0f);

        t.Step(10); // 1 s: only the hand is read
        // Taken from the engine's sampler, so this test checks that the pose reaches the joint and
        // not the shape of the curve.
        float z = SampledZ(swing, 1f);
        // Turns the hand's offset by the arm's expected rotation, adds the arm's position, and
        // lets Body take the sum to world space. The arm's own rotation is deliberately not read
        // here.
        var expected = arm.Parent!.TransformPoint(new Vector3(0.5f, 1f, 0f) + Vector3.Transform(new Vector3(1f, 0f, 0f), MathX.Euler(0f, 0f, z)));
        Assert.True(Vector3.Distance(expected, hand.Position) < 1e-4f, $"{hand.Position} against {expected}");

        t.Step(3); // three evaluations unread, then the game moves the arm along x: the pose's turn is kept
        // Writes position only. The turn from the latest evaluation, at 1.3 s, must survive this
        // write even though nobody has read it yet.
        arm.LocalPosition = new Vector3(2f, 1f, 0f);
        Assert.Equal(SampledZ(swing, 1.3f), arm.LocalEulerAngles.Z, 3);
        Assert.Equal(new Vector3(2f, 1f, 0f), arm.LocalPosition);

        t.Step(2);
        // Copied before anything reads the arm at 1.5 s, so the copy must receive the latest pose
        // and not the last one that was read.
        var copy = EngineObject.Instantiate(a.GameObject);
        var copiedArm = copy.Transform.Find("Body/Arm")!;
        Assert.Equal(SampledZ(swing, 1.5f), copiedArm.LocalEulerAngles.Z, 3);
        Assert.Equal(SampledZ(swing, 1.5f), arm.LocalEulerAngles.Z, 3);
    }

    /// <summary>The value the clip's first curve gives at <paramref name="time"/>, through the engine's own sampling.</summary>
    private static float SampledZ(AnimationClip clip, float time)
    {
        // Curve 0 is the only one in the clip used here. The time is not wrapped, so callers pass
        // times within the clip, such as 1.3 of 2 s.
        var c = clip.Compiled.Curves[0];
        return SampledCurve.Sample(Flat(c), 0, c.Times.Length, time);
    }

    /// <summary>
    /// Lays out times, then values, then tangents in one array, the form Sample reads from an
    /// offset and a key count. With two keys, the values start at index 2 and the tangents at index
    /// 4.
    /// </summary>
    private static float[] Flat(SampledCurve c) => [.. c.Times, .. c.Values, .. c.Tangents];
}
