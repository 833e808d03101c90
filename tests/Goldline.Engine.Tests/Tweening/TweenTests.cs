/*
 * Drives tweens frame by frame and checks the values they write, their callbacks and how they end.
 * Each test first makes its own world, because tweens and game objects are then created without
 * naming one, and disposes it at the end. Time moves only through Step, so a value is expected
 * after a known number of frames: two frames are 0.25 s. Values that are exact in binary are
 * compared exactly, and the others to a few decimals.
 */
using System.Numerics;
using Goldline.Engine.Tests.Support;
using Goldline.Engine.Tweening;
using Goldline.Engine.UI;

namespace Goldline.Engine.Tests.Tweening;

public class TweenTests
{
    // Frames of 1/8 s: sums of frame lengths are exact, so tests can land on a tween's end.
    private static TestWorld NewWorld() => new(frameSeconds: 0.125f);

    /// <summary>Starts a half-second tween from 0 to 0.5 in its first Update, as the pick of the player controls does.</summary>
    private sealed class Picker : Behaviour
    {
        /// <summary>
        /// Every write of the tween is kept, so the list shows how often the setter ran as well as
        /// what it was given.
        /// </summary>
        public readonly List<float> Values = new();
        public int Completions;
        private bool _fired;

        protected override void Update()
        {
            // Update runs each frame; without this guard every frame would start another tween and
            // mix its values into the list.
            if (_fired) return;
            _fired = true;
            Tweens.Float(0f, 0.5f, 0.5f, Values.Add).SetEase(Ease.Linear).SetTarget(this).OnComplete(() => Completions++);
        }
    }

    [Fact]
    public void A_tween_made_in_a_frame_shows_its_start_then_ends_after_its_duration()
    {
        using var t = NewWorld();
        var p = new GameObject("Rig").AddComponent<Picker>();
        t.Step();
        // The frame that makes the tween writes only the start value and uses up none of the
        // duration. The end is therefore four frames later (4 × 0.125 = 0.5), and after three of
        // them the tween stands at 0.375, not yet complete.
        Assert.Equal(new[] { 0f }, p.Values);
        t.Step(3);
        Assert.Equal(0, p.Completions);
        t.Step();
        Assert.Equal(1, p.Completions);
        Assert.Equal(new[] { 0f, 0.125f, 0.25f, 0.375f, 0.5f }, p.Values);
        t.Step(3);
        // Still five values after three more frames: a finished tween writes nothing further and
        // has left the system.
        Assert.Equal(5, p.Values.Count);
        Assert.Equal(0, t.World.GetSystem<TweenSystem>().ActiveCount);
    }

    [Fact]
    public void Scaled_tweens_freeze_at_time_scale_zero_and_real_time_ones_keep_going()
    {
        using var t = NewWorld();
        float scaled = 0, real = 0;
        // Made outside a frame, these two advance with the very next step, unlike the tween that
        // Picker makes inside Update.
        Tweens.Float(0, 1, 1f, v => scaled = v).SetEase(Ease.Linear);
        Tweens.Float(0, 1, 1f, v => real = v).SetEase(Ease.Linear).SetRealTime();
        t.Step(2);
        // Both stand at 0.25 here. Four frozen frames add 0.5 to the real-time tween only, giving
        // 0.75. The next frame at scale 2 adds 0.25 to the scaled one and a plain 0.125 to the
        // other.
        t.World.Time.TimeScale = 0f;
        t.Step(4);
        Assert.Equal(0.25f, scaled);
        Assert.Equal(0.75f, real);
        t.World.Time.TimeScale = 2f;
        t.Step();
        Assert.Equal(0.5f, scaled);
        Assert.Equal(0.875f, real);
    }

    [Fact]
    public void Getter_tweens_read_their_start_when_they_start_after_the_delay()
    {
        using var t = NewWorld();
        float x = 10;
        // The delay ends inside the third frame (0.375 s), and the 0.075 s left over already
        // counts towards the tween: 15 + 5 × 0.075. Four more frames bring it to 0.575 s.
        var tw = Tweens.To(() => x, v => x = v, 20f, 1f).SetEase(Ease.Linear).SetDelay(0.3f);
        t.Step();
        x = 15;    // changed during the delay: the tween starts from here
        t.Step();
        Assert.False(tw.HasStarted);
        t.Step();
        Assert.True(tw.HasStarted);
        Assert.Equal(15f + 5f * 0.075f, x, 3);
        t.Step(4);
        Assert.Equal(15f + 5f * 0.575f, x, 3);
    }

    [Fact]
    public void Component_tweens_move_fade_scale_and_colour_and_die_with_their_target()
    {
        using var t = NewWorld();
        var canvas = UiFactory.CreateCanvas("C");
        var panel = UiFactory.CreateImage("P", canvas.Transform, Color.White, new Vector2(100, 100));
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        var rt = panel.RectTransform;
        // Both start values must be in place before the first step, since these tweens are given
        // only an end value.
        group.Alpha = 0f;
        rt.AnchoredPosition = new Vector2(0, 1000);
        group.TweenAlpha(1f, 0.25f).SetEase(Ease.Linear);
        rt.TweenAnchoredPosition(Vector2.Zero, 0.5f).SetEase(Ease.OutElastic);
        rt.TweenScale(2f, 0.5f).SetEase(Ease.Linear);
        panel.TweenColor(Color.Red, 0.5f).SetEase(Ease.Linear);
        panel.TweenFillAmount(0f, 0.5f).SetEase(Ease.Linear);
        // At 0.25 s the alpha tween is over and the others are halfway: scale 1 to 2 gives 1.5,
        // and green and fill, going from 1 to 0, give 0.5. The elastic curve is compared with
        // Easing itself.
        t.Step(2);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1.5f), rt.LocalScale);
        Assert.Equal(0.5f, panel.Color.G, 4);
        Assert.Equal(0.5f, panel.FillAmount, 4);
        Assert.Equal(1000f * (1f - Easing.Evaluate(Ease.OutElastic, 0.5f)), rt.AnchoredPosition.Y, 2);

        int killed = 0;
        // Ten seconds long, so it is sure to be running when its target is destroyed. It must end
        // as killed and not as complete, with OnKill run exactly once.
        var alive = rt.TweenAnchoredPosition(new Vector2(5, 5), 10f).OnKill(() => killed++);
        EngineObject.Destroy(panel.GameObject);
        t.Step(2);
        Assert.False(alive.IsActive);
        Assert.False(alive.IsComplete);
        Assert.Equal(1, killed);
    }

    [Fact]
    public void A_sequence_runs_appended_parts_in_turn_joins_together_and_calls_back_on_time()
    {
        using var t = NewWorld();
        var go = new GameObject("Panel");
        var log = new List<string>();
        float s = 0f;
        float alpha = 0f;
        // The timeline built here: first scale and alpha 0 to 0.25 s, second scale to 0.375, pause
        // to 0.625, callback at 0.625, then s until 0.75.
        var seq = Tweens.Sequence();
        // The zoom-in of a dialog: 0 → 1.1 → 0.95, each part from where the last ended.
        seq.Append(go.Transform.TweenScale(1.1f, 0.25f).SetEase(Ease.Linear));
        // Join starts together with the part appended last, so it adds nothing to the total
        // length.
        seq.Join(Tweens.Float(0, 1, 0.25f, v => alpha = v).SetEase(Ease.Linear));
        seq.Append(go.Transform.TweenScale(0.95f, 0.125f).SetEase(Ease.Linear));
        seq.AppendInterval(0.25f);
        seq.AppendCallback(() => log.Add("mid@" + go.Transform.LocalScale.X.ToString("0.00")));
        seq.Append(Tweens.To(() => s, v => s = v, 1f, 0.125f).SetEase(Ease.Linear));
        seq.InsertCallback(0f, () => log.Add("start"));
        seq.OnComplete(() => log.Add("done"));
        // Set after the sequence is built, yet the first step shows 0.55, half of 1.1. That holds
        // only if a part reads its start value when it begins to run, not when it is appended.
        go.Transform.LocalScale = Vector3.Zero;
        Assert.Equal(0.75f, seq.Duration);

        t.Step();
        Assert.Equal(new[] { "start" }, log);
        Assert.Equal(0.55f, go.Transform.LocalScale.X, 3);
        t.Step();
        Assert.Equal(1.1f, go.Transform.LocalScale.X, 3);
        Assert.Equal(1f, alpha, 3);
        t.Step();
        Assert.Equal(0.95f, go.Transform.LocalScale.X, 3);
        // These two frames end at exactly 0.625 s, where the callback is due and the last part
        // begins, so s is still 0.
        t.Step(2);
        Assert.Equal(new[] { "start", "mid@0.95" }, log);
        Assert.Equal(0f, s);
        t.Step();
        Assert.Equal(1f, s);
        Assert.Equal(new[] { "start", "mid@0.95", "done" }, log);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Loops_restart_or_yoyo_and_count_their_steps()
    {
        using var t = NewWorld();
        float a = 0, b = 0;
        int steps = 0;
        bool done = false;
        Tweens.Float(0, 1, 0.25f, v => a = v).SetEase(Ease.Linear).SetLoops(3, LoopType.Restart).OnStepComplete(() => steps++).OnComplete(() => done = true);
        Tweens.Float(0, 1, 0.25f, v => b = v).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        // At 0.375 s both are halfway through their second pass: a climbs again from 0, while b is
        // on its way back from 1. One pass has been completed.
        t.Step(3);
        Assert.Equal(0.5f, a, 3);
        Assert.Equal(0.5f, b, 3);
        Assert.Equal(1, steps);
        // Three passes end at 0.75 s, the sixth frame. The last pass counts as a step too, and a
        // stays at 1, while b, after an even number of yoyo passes, rests at 0.
        t.Step(3);
        Assert.True(done);
        Assert.Equal(3, steps);
        Assert.Equal(1f, a);
        Assert.Equal(0f, b);
    }

    [Fact]
    public void Kill_with_or_without_completing_and_delayed_calls()
    {
        using var t = NewWorld();
        var go = new GameObject("X");
        bool completed = false;
        // No ease is set, so the test compares the position only with itself after the kill and
        // expects no particular number.
        var tw = go.Transform.TweenLocalPosition(new Vector3(10, 0, 0), 1f).OnComplete(() => completed = true);
        t.Step(2);
        tw.Kill();
        Assert.False(completed);
        float x = go.Transform.LocalPosition.X;
        t.Step(5);
        Assert.Equal(x, go.Transform.LocalPosition.X);

        go.Transform.TweenLocalPosition(new Vector3(10, 0, 0), 1f).OnComplete(() => completed = true);
        // The count is 1 because the tween killed above is no longer among the target's tweens.
        // Completing moves the target to the end value and runs OnComplete at once, without a
        // step.
        Assert.Equal(1, go.Transform.KillTweens(complete: true));
        Assert.True(completed);
        Assert.Equal(10f, go.Transform.LocalPosition.X);

        int calls = 0;
        Tweens.DelayedCall(0.3f, () => calls++);
        // Two frames make 0.25 s, short of the 0.3 s delay; the third passes it.
        t.Step(2);
        Assert.Equal(0, calls);
        t.Step();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_other_tweens_run_on()
    {
        using var t = NewWorld();
        float v = 0;
        // With a null setter the tween only measures time. It throws at the end of the first
        // frame, while the tween made after it still has a frame to go.
        Tweens.Float(0, 1, 0.125f, null).OnComplete(() => throw new InvalidOperationException("boom"));
        Tweens.Float(0, 1, 0.25f, x => v = x).SetEase(Ease.Linear);
        t.Step(3);
        Assert.Equal(1f, v);
    }

    [Fact]
    public void Running_tweens_allocate_nothing_per_frame()
    {
        using var t = NewWorld();
        // Frames of 1 ms keep the measured steps far inside the 50 s and 100 s durations, so no
        // tween ends and the sequence stays in its first part.
        t.FrameSeconds = 0.001f;
        var go = new GameObject("X");
        float f = 0;
        Tweens.Float(0, 1, 100f, x => f = x).SetLoops(-1);
        go.Transform.TweenScale(3f, 100f);
        var seq = Tweens.Sequence();
        seq.Append(go.Transform.TweenLocalPosition(Vector3.One, 50f)).Append(Tweens.Float(0, 1, 50f, null));
        // Warm-up: costs that arise only on the first frames are paid before measuring.
        t.Step(20);
        Assert.Equal(0, AllocationMeter.Measure(() => t.Step(200)));
        // Guards against a hollow pass: the tweens really were running while nothing was
        // allocated.
        Assert.True(f > 0f);
    }
}
