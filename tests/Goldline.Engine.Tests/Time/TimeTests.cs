/*
 * Steps a world through frames of chosen length and checks how game time, fixed steps and
 * coroutine waits follow. Each test opens a TestWorld before it creates objects, then reads what
 * Counter or Waiter recorded. TestWorld.Step runs a number of frames of the length given to its
 * constructor, while World.Step runs one frame of the length passed to it.
 */
using System.Collections;
using Goldline.Engine.Tests.Support;

namespace Goldline.Engine.Tests.Timing;

public class TimeTests
{
    private sealed class Counter : Behaviour
    {
        public int fixedSteps, updates;
        public float fixedDelta, updateDelta, unscaledDelta;
        /// <summary>
        /// Reads the same Time.DeltaTime as Update does; inside a fixed step it must give the fixed
        /// length instead of the frame's.
        /// </summary>
        protected override void FixedUpdate() { fixedSteps++; fixedDelta = Time.DeltaTime; }
        protected override void Update() { updates++; updateDelta = Time.DeltaTime; unscaledDelta = Time.UnscaledDeltaTime; }
    }

    /// <summary>
    /// Expected steps are frames x frame length x time scale / 0.02: 60 frames of 1/60 s make 1 s,
    /// hence 50 steps. At 0.05 s a frame is worth 2.5 steps, so 4 frames reach 10 only if the
    /// remainder carries over.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1f, 10, 10)]
    [InlineData(1f / 60f, 1f, 60, 50)]
    [InlineData(0.05f, 1f, 4, 10)]
    [InlineData(0.02f, 0.5f, 10, 5)]
    [InlineData(0.02f, 2f, 10, 20)]
    [InlineData(0.02f, 0f, 50, 0)]
    public void Fixed_steps_follow_scaled_time(float frame, float timeScale, int frames, int expectedSteps)
    {
        using var t = new TestWorld(frame);
        var c = new GameObject("c").AddComponent<Counter>();
        t.World.Time.TimeScale = timeScale;
        t.Step(frames);
        Assert.Equal(expectedSteps, c.fixedSteps);
        Assert.Equal(frames, c.updates); // frames run whatever the time scale
    }

    [Fact]
    public void Delta_times_are_scaled_in_update_and_the_fixed_length_in_fixed_update()
    {
        using var t = new TestWorld(0.05f);
        var c = new GameObject("c").AddComponent<Counter>();
        t.World.Time.TimeScale = 0.5f;
        t.Step(2);
        Assert.Equal(0.025f, c.updateDelta, 5);
        Assert.Equal(0.05f, c.unscaledDelta, 5);
        Assert.Equal(0.02f, c.fixedDelta, 5);
    }

    [Fact]
    public void A_long_frame_runs_at_most_the_catch_up_cap_and_the_fixed_clock_does_not_lag_afterwards()
    {
        using var t = new TestWorld(0.02f);
        var c = new GameObject("c").AddComponent<Counter>();
        var time = t.World.Time;
        time.MaxFixedStepsPerFrame = 8;
        t.World.Step(0.3f); // 15 steps due
        Assert.Equal(8, c.fixedSteps);
        Assert.True(t.Log.Has(LogLevel.Warning, "fell behind"));

        t.Step(10);
        // The 7 steps above the cap are dropped, not postponed: 10 more frames of 0.02 s add
        // exactly 10 to the 8. A kept backlog would push the count higher.
        Assert.Equal(18, c.fixedSteps);
        Assert.True(time.FrameTime - time.FixedTime < time.FixedDeltaTime);
    }

    [Fact]
    public void On_a_manual_clock_a_long_frame_runs_every_fixed_step_it_spans()
    {
        using var t = new TestWorld(0.02f);
        var c = new GameObject("c").AddComponent<Counter>();
        var time = t.World.Time;
        // Lifts both the step cap and the limit on frame length, so no time is lost and GameTime
        // reaches the full second.
        time.ManualClock = true;
        t.World.Step(1f); // 50 steps due, far above the cap and the longest frame a real clock is allowed
        Assert.Equal(50, c.fixedSteps);
        Assert.Equal(1.0, time.GameTime, 6);
        Assert.False(t.Log.Has(LogLevel.Warning, "fell behind"));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    [InlineData(0f)]
    public void Frames_of_no_or_bad_length_advance_nothing(float dt)
    {
        // Update still runs once for such a frame. NaN matters most: added to a clock, it would
        // leave that clock NaN from then on.
        using var t = new TestWorld();
        var c = new GameObject("c").AddComponent<Counter>();
        t.World.Step(dt);
        Assert.Equal(0, c.fixedSteps);
        Assert.Equal(1, c.updates);
        Assert.Equal(0.0, t.World.Time.GameTime);
        Assert.Equal(0.0, t.World.Time.UnscaledTime);
    }

    private sealed class Waiter : Behaviour
    {
        public bool scaledDone, realDone;
        protected override void Start()
        {
            StartCoroutine(Scaled());
            StartCoroutine(Real());
        }
        private IEnumerator Scaled() { yield return new WaitForSeconds(0.5f); scaledDone = true; }
        private IEnumerator Real() { yield return new WaitForSecondsRealtime(0.5f); realDone = true; }
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_waits_but_not_real_time_waits()
    {
        using var t = new TestWorld(0.1f);
        t.World.Time.TimeScale = 0f;
        var w = new GameObject("w").AddComponent<Waiter>();
        t.StepSeconds(2);
        Assert.True(w.realDone);
        Assert.False(w.scaledDone);

        t.World.Time.TimeScale = 1f;
        // The 2 frozen seconds count for nothing, so 0.4 s is still short of the 0.5 s wait and
        // 0.6 s is past it.
        t.StepSeconds(0.4);
        Assert.False(w.scaledDone);
        t.StepSeconds(0.2);
        Assert.True(w.scaledDone);
    }

    [Fact]
    public void Scaled_waits_run_at_the_pace_of_the_time_scale()
    {
        using var t = new TestWorld(0.1f);
        t.World.Time.TimeScale = 2f;
        var w = new GameObject("w").AddComponent<Waiter>();
        // About 0.3 s of real time is 0.6 s at double speed: past the scaled wait, short of the
        // real one.
        t.StepSeconds(0.31);
        Assert.True(w.scaledDone);
        Assert.False(w.realDone);
    }
}
