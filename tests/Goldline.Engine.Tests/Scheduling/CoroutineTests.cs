/*
 * Checks when coroutines start, resume, finish and get stopped by stepping a TestWorld frame by
 * frame and reading what the routines left behind: frame numbers, log entries, counters and
 * disposed flags. StartCoroutine runs a routine at once up to its first yield, so a routine
 * started outside a frame has already acted once before the first Step, and the expected counts
 * include that. Each test creates its TestWorld before any object, because GameObject is made
 * without naming a world. Host supplies the behaviour that owns the routines, while Holding and
 * Holder show whether a stopped routine was also disposed.
 */
using System.Collections;
using Goldline.Engine.Tests.Support;

namespace Goldline.Engine.Tests.Scheduling;

public class CoroutineTests
{
    /// <summary>
    /// Starts a routine from inside a frame's Update, where the tests otherwise start theirs
    /// between frames.
    /// </summary>
    private sealed class Host : Behaviour
    {
        /// <summary>
        /// Set by a test before stepping; the next Update consumes it and clears it, so the routine
        /// starts only once. It takes the host so that a routine can use its owner.
        /// </summary>
        public Func<Host, IEnumerator>? routineInUpdate;
        public Coroutine? started;
        protected override void Update()
        {
            if (routineInUpdate is null) return;
            started = StartCoroutine(routineInUpdate(this));
            routineInUpdate = null;
        }
    }

    private static Host MakeHost() => new GameObject("host").AddComponent<Host>();

    /// <summary>
    /// The routine starts during frame 1's Update and records 1 straight away. Resuming in the same
    /// frame would record 1 twice, while the expected run is 1, 2, 3, with the loop ending when it
    /// is resumed in frame 4.
    /// </summary>
    [Fact]
    public void Yield_null_resumes_on_the_next_frame_never_the_same_one()
    {
        using var t = new TestWorld();
        var frames = new List<int>();
        IEnumerator Routine(Host _)
        {
            for (int i = 0; i < 3; i++) { frames.Add(Time.FrameCount); yield return null; }
        }
        var host = MakeHost();
        host.routineInUpdate = Routine;
        t.Step(5);
        Assert.Equal([1, 2, 3], frames);
        Assert.True(host.started!.IsDone);
    }

    /// <summary>
    /// Two ways of waiting for inner work are compared: yielding a bare enumerator, and yielding
    /// the handle of a coroutine started separately. Either way the outer routine goes on only
    /// after the inner one has logged its "out".
    /// </summary>
    [Fact]
    public void Nested_enumerators_run_inline_and_a_yielded_coroutine_is_waited_for()
    {
        using var t = new TestWorld();
        var log = new List<string>();
        IEnumerator Inner(string tag) { log.Add(tag + " in"); yield return null; log.Add(tag + " out"); }
        var host = MakeHost();
        IEnumerator Outer()
        {
            yield return Inner("nested");
            log.Add("after nested");
            yield return host.StartCoroutine(Inner("child"));
            log.Add("after child");
        }
        host.StartCoroutine(Outer());
        // No frame has run yet, so the nested enumerator was entered during StartCoroutine itself
        // and did not wait for a first frame.
        Assert.Equal(["nested in"], log);
        t.Step(5);
        Assert.Equal(["nested in", "nested out", "after nested", "child in", "child out", "after child"], log);
    }

    /// <summary>
    /// The two conditions are opposites of each other, so both waits must end together. The flag is
    /// set between frames 3 and 4, which makes 4 the first frame that can see it.
    /// </summary>
    [Fact]
    public void Wait_until_and_wait_while_resume_on_the_first_frame_the_condition_allows()
    {
        using var t = new TestWorld();
        bool open = false;
        int untilFrame = 0, whileFrame = 0;
        IEnumerator Until() { yield return new WaitUntil(() => open); untilFrame = Time.FrameCount; }
        IEnumerator While() { yield return new WaitWhile(() => !open); whileFrame = Time.FrameCount; }
        var host = MakeHost();
        host.StartCoroutine(Until());
        host.StartCoroutine(While());
        t.Step(3);
        open = true;
        t.Step(2);
        Assert.Equal(4, untilFrame);
        Assert.Equal(4, whileFrame);
    }

    [Fact]
    public void A_coroutine_waits_for_an_async_operation_completed_off_the_main_thread()
    {
        using var t = new TestWorld();
        var source = new TaskCompletionSource<int>();
        var op = new TaskOperation<int>(source.Task, t.World);
        int result = 0, resumedFrame = 0;
        IEnumerator Routine() { yield return op; result = op.Result; resumedFrame = Time.FrameCount; }
        MakeHost().StartCoroutine(Routine());
        t.Step(3);
        Assert.Equal(0, resumedFrame);

        // Completing on a pool thread and blocking until that is done makes the result certain to
        // exist before the next frame, so the frame numbers below do not depend on thread timing.
        Task.Run(() => source.SetResult(42)).Wait();
        t.Step(1); // published on the main loop at the end of this frame
        Assert.True(op.IsDone);
        t.Step(1);
        Assert.Equal(42, result);
        // Frame 4 publishes the result only at its end, after coroutines had their turn, so the
        // waiting routine sees it in frame 5.
        Assert.Equal(5, resumedFrame);
    }

    /// <summary>
    /// The task has failed before the operation is even created, yet the outcome is read only after
    /// a frame has run. Error must be the IOException itself, not an AggregateException around it.
    /// </summary>
    [Fact]
    public void A_failed_task_operation_reports_its_error()
    {
        using var t = new TestWorld();
        var op = new TaskOperation<int>(Task.FromException<int>(new IOException("disk")), t.World);
        t.Step();
        Assert.True(op.IsDone);
        Assert.True(op.Failed);
        Assert.IsType<IOException>(op.Error);
    }

    /// <summary>
    /// The throwing handler is registered first, so the counting one runs only if the failure is
    /// contained per handler. It adds 1 over two frames, and the late handler adds 1 more, giving
    /// 2; a repeated call would give more.
    /// </summary>
    [Fact]
    public void Completion_handlers_run_once_and_a_failing_one_does_not_stop_the_frame()
    {
        using var t = new TestWorld();
        var op = new TaskOperation<int>(Task.FromResult(1), t.World);
        int calls = 0;
        op.Completed += _ => throw new InvalidOperationException("handler");
        op.Completed += _ => calls++;
        t.Step(2);
        op.Completed += _ => calls++; // added after completion: runs at once
        Assert.Equal(2, calls);
        Assert.True(t.Log.Has(LogLevel.Error, "handler"));
    }

    /// <summary>
    /// Records that the using block around it was left.
    /// </summary>
    private sealed class Holder : IDisposable
    {
        public bool disposed;
        public void Dispose() => disposed = true;
    }

    /// <summary>
    /// Never finishes by itself, so the holder can be disposed only if whoever stops the routine
    /// also disposes the enumerator, which runs the pending using block. The log gains one "tick"
    /// per resume, plus one at the start.
    /// </summary>
    private static IEnumerator Holding(Holder holder, List<string> log)
    {
        using (holder)
        {
            while (true) { log.Add("tick"); yield return null; }
        }
    }

    /// <summary>
    /// The ways a coroutine can be ended from outside, each run as its own case below.
    /// </summary>
    public enum StopBy { StopCoroutineHandle, StopCoroutineEnumerator, StopAllCoroutines, DeactivateObject, DestroyObject }

    [Theory]
    [InlineData(StopBy.StopCoroutineHandle)]
    [InlineData(StopBy.StopCoroutineEnumerator)]
    [InlineData(StopBy.StopAllCoroutines)]
    [InlineData(StopBy.DeactivateObject)]
    [InlineData(StopBy.DestroyObject)]
    public void A_stopped_coroutine_runs_no_more_and_releases_what_it_holds(StopBy how)
    {
        using var t = new TestWorld();
        var host = MakeHost();
        var holder = new Holder();
        var log = new List<string>();
        var routine = Holding(holder, log);
        var co = host.StartCoroutine(routine);
        t.Step(2);
        switch (how)
        {
            case StopBy.StopCoroutineHandle: host.StopCoroutine(co); break;
            case StopBy.StopCoroutineEnumerator: host.StopCoroutine(routine); break;
            case StopBy.StopAllCoroutines: host.StopAllCoroutines(); break;
            case StopBy.DeactivateObject: host.GameObject.SetActive(false); break;
            case StopBy.DestroyObject: EngineObject.Destroy(host.GameObject); break;
        }
        // One frame is allowed for the stop to take full effect before the ticks are counted; from
        // then on the count must not move.
        t.Step();
        int ticks = log.Count;
        t.Step(3);
        Assert.Equal(ticks, log.Count);
        Assert.True(holder.disposed);
        Assert.True(co.IsDone);
    }

    [Fact]
    public void Disabling_the_behaviour_alone_does_not_stop_its_coroutines()
    {
        using var t = new TestWorld();
        var host = MakeHost();
        var log = new List<string>();
        host.StartCoroutine(Holding(new Holder(), log));
        host.Enabled = false;
        t.Step(3);
        // One tick at the start and one in each of the 3 frames, so being disabled cost none.
        Assert.Equal(4, log.Count);
    }

    [Fact]
    public void A_coroutine_that_stops_itself_ends_cleanly()
    {
        using var t = new TestWorld();
        var host = MakeHost();
        var holder = new Holder();
        int after = 0;
        IEnumerator Routine()
        {
            using (holder)
            {
                yield return null;
                // The routine is still executing when it is stopped, so it runs on to its next
                // yield and must not be resumed from there. Its holder still has to be released,
                // without an error being logged.
                host.StopAllCoroutines();
                yield return null;
                after++;
            }
        }
        host.StartCoroutine(Routine());
        t.Step(4);
        Assert.Equal(0, after);
        Assert.True(holder.disposed);
        Assert.Empty(t.Log.Errors);
    }

    /// <summary>
    /// The two failing routines start before the survivor, so an exception that escaped either of
    /// them could cut the survivor's turn short.
    /// </summary>
    [Fact]
    public void Exceptions_in_a_routine_or_its_wait_condition_are_logged_and_end_only_that_routine()
    {
        using var t = new TestWorld();
        var host = MakeHost();
        var holder = new Holder();
        int survivor = 0;
        IEnumerator Throws() { using (holder) { yield return null; throw new InvalidOperationException("in routine"); } }
        IEnumerator BadWait() { yield return new WaitUntil(() => throw new InvalidOperationException("in condition")); }
        IEnumerator Survivor() { while (true) { survivor++; yield return null; } }
        host.StartCoroutine(Throws());
        host.StartCoroutine(BadWait());
        host.StartCoroutine(Survivor());
        t.Step(3);
        // One count at the start plus one for each of the 3 frames.
        Assert.Equal(4, survivor);
        Assert.True(holder.disposed);
        Assert.True(t.Log.Has(LogLevel.Error, "in routine"));
        Assert.True(t.Log.Has(LogLevel.Error, "in condition"));
    }

    /// <summary>
    /// The caller still gets a handle, already done, so code that keeps or waits on it needs no
    /// null check. The error is logged and the body never begins.
    /// </summary>
    [Fact]
    public void A_coroutine_cannot_start_on_an_inactive_object()
    {
        using var t = new TestWorld();
        var host = MakeHost();
        host.GameObject.SetActive(false);
        bool ran = false;
        IEnumerator Routine() { ran = true; yield break; }
        var co = host.StartCoroutine(Routine());
        Assert.True(co.IsDone);
        Assert.False(ran);
        Assert.True(t.Log.Has(LogLevel.Error, "inactive"));
    }

    /// <summary>A behaviour counts its coroutines on the world's list, and deactivation skips the objects that have
    /// none: the count has to stay right through coroutines that finish, are stopped twice and are started again.</summary>
    [Fact]
    public void Deactivation_stops_the_coroutines_left_after_others_finished_or_were_stopped_twice()
    {
        using var t = new TestWorld();
        var host = MakeHost();
        var other = MakeHost();
        var log = new List<string>();
        IEnumerator Short() { yield return null; }
        // The host gets three coroutines: one that finishes by itself, one that is stopped and one
        // that keeps running. The other host's routine shows that the counts are kept per
        // behaviour.
        var done = host.StartCoroutine(Short());
        var stopped = host.StartCoroutine(Holding(new Holder(), log));
        host.StartCoroutine(Holding(new Holder(), log));
        other.StartCoroutine(Holding(new Holder(), log));
        host.StopCoroutine(stopped);
        // Must not lower the count again. Of 3, one finishes and one is stopped, leaving 1;
        // counting this stop twice would leave 0, and deactivation would then skip a host that
        // still has a running coroutine.
        host.StopCoroutine(stopped);
        t.Step(3);
        Assert.True(done.IsDone);
        Assert.Equal((1, 1), (host.CoroutinesListed, other.CoroutinesListed));

        host.GameObject.SetActive(false);
        other.StopAllCoroutines();
        Assert.Equal(2, t.World.Coroutines.Count); // both stopped, listed until the next frame drops them
        t.Step();
        Assert.Equal((0, 0, 0), (host.CoroutinesListed, other.CoroutinesListed, t.World.Coroutines.Count));
        // Holding routines of both hosts share this log, so a constant length shows that neither
        // host still has one running.
        int ticks = log.Count;
        t.Step(2);
        Assert.Equal(ticks, log.Count);

        host.GameObject.SetActive(true);
        var again = host.StartCoroutine(Holding(new Holder(), log));
        host.GameObject.SetActive(false);
        // Checked without a Step in between: deactivation ends the coroutine immediately, and the
        // count had to rise again from 0 for the host not to be skipped.
        Assert.True(again.IsDone);
    }
}
