using Goldline.Engine.Scheduling;

namespace Goldline.Engine.Tests.Scheduling;

/// <summary>The helper threads a world shares its large passes with: every slice of a round runs once, on a thread
/// the round may use, and a failure reaches the caller.</summary>
public class WorkerGangTests
{
    [Fact]
    public void Every_slice_runs_once_on_a_worker_the_round_allows()
    {
        using var gang = new WorkerGang("test");
        // Rounds asking for fewer helpers than the gang has already started must not be joined by the others.
        foreach (var (slices, helpers) in new[] { (1, 0), (64, 3), (200, 1), (7, 5), (500, 0), (33, 2), (1000, 3) })
        {
            var runs = new int[slices];
            var workers = new int[slices];
            gang.Run(slices, (worker, k) =>
            {
                Interlocked.Increment(ref runs[k]);
                workers[k] = worker;
                Thread.SpinWait(50);
            }, helpers);
            Assert.All(runs, n => Assert.Equal(1, n));
            Assert.All(workers, w => Assert.InRange(w, 0, helpers));
        }
        Assert.Equal(5, gang.Helpers);
    }

    [Fact]
    public void The_bytes_helpers_allocate_in_their_slices_are_counted_by_the_end_of_the_round()
    {
        using var gang = new WorkerGang("test");
        var kept = new object?[200];
        long helpers = 0;
        gang.Run(200, (worker, k) =>
        {
            Thread.SpinWait(200);
            if (worker == 0) return;
            long before = GC.GetAllocatedBytesForCurrentThread();
            kept[k] = new byte[1000];
            Interlocked.Add(ref helpers, GC.GetAllocatedBytesForCurrentThread() - before);
        }, 3);
        Assert.Equal(helpers, gang.HelperAllocatedBytes);
        gang.Run(50, (_, _) => Thread.SpinWait(50), 3);
        Assert.Equal(helpers, gang.HelperAllocatedBytes); // slices that allocate nothing add nothing
    }

    [Fact]
    public void Slices_are_taken_up_in_order_so_a_slice_may_wait_for_earlier_ones()
    {
        using var gang = new WorkerGang("test");
        foreach (int helpers in new[] { 0, 1, 3 })
        {
            // Every slice waits until the one before it is done: a dispatcher that started a slice before an
            // earlier one was taken up could wait forever here.
            const int slices = 300;
            int done = 0;
            var order = new int[slices];
            var round = Task.Run(() => gang.Run(slices, (_, k) =>
            {
                var spin = new SpinWait();
                while (Volatile.Read(ref done) < k) spin.SpinOnce(sleep1Threshold: -1);
                order[k] = Interlocked.Increment(ref done);
            }, helpers));
            Assert.True(round.Wait(TimeSpan.FromMinutes(2)), "the round never ended");
            Assert.Equal(Enumerable.Range(1, slices), order);
        }
    }

    [Fact]
    public void A_failing_slice_is_thrown_on_the_caller_and_the_gang_goes_on()
    {
        using var gang = new WorkerGang("test");
        int ran = 0;
        var e = Assert.Throws<InvalidOperationException>(() => gang.Run(40, (_, k) =>
        {
            Interlocked.Increment(ref ran);
            if (k == 17) throw new InvalidOperationException("slice 17");
        }, 3));
        Assert.Equal("slice 17", e.Message);
        Assert.Equal(40, ran);

        int after = 0;
        gang.Run(40, (_, _) => Interlocked.Increment(ref after), 3);
        Assert.Equal(40, after);
    }

    [Fact]
    public void A_world_uses_the_dispatcher_it_is_handed_and_ends_only_its_own()
    {
        using var shared = new WorkerGang("shared");
        var dir = Path.Combine(Path.GetTempPath(), "goldline-tests", Guid.NewGuid().ToString("N"));
        try
        {
            using (var world = new World(new WorldOptions { UserDataDirectory = dir, Workers = shared }))
                Assert.Same(shared, world.Workers);
            int n = 0;
            shared.Run(8, (_, _) => Interlocked.Increment(ref n), 2); // still working after that world ended
            Assert.Equal(8, n);

            IWorkDispatcher own;
            using (var world = new World(new WorldOptions { UserDataDirectory = dir }))
            {
                own = world.Workers;
                Assert.Same(own, world.Workers);
            }
            Assert.Throws<ObjectDisposedException>(() => own.Run(4, (_, _) => { }, 1));
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
