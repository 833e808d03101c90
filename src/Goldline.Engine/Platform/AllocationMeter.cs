namespace Goldline.Engine;

/// <summary>
/// Counts the bytes a piece of code allocates on the calling thread. A garbage collection started by another
/// thread in the middle of a measurement retires this thread's allocation buffer and shows up as a few
/// kilobytes that were never allocated, so the measurement runs inside a no-GC region and is repeated
/// when a collection got in anyway. Measurements on several threads (tests running side by side) take turns: one
/// measurement's forced collection would end another's no-GC region, and only one region can be open at a time.
/// </summary>
public static class AllocationMeter
{
    private const long NoGcBudget = 64L * 1024 * 1024;

    private static readonly object s_turn = new();

    /// <summary>Bytes allocated by <paramref name="body"/> on this thread (the smallest of a few clean tries).</summary>
    public static long Measure(Action body, int attempts = 4)
    {
        lock (s_turn) return MeasureAlone(body, attempts);
    }

    private static long MeasureAlone(Action body, int attempts)
    {
        long best = long.MaxValue;
        for (int i = 0; i < attempts; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            bool region = false;
            try
            {
                region = GC.TryStartNoGCRegion(NoGcBudget);
            }
            catch (InvalidOperationException)
            {
                // Already inside a region (another thread measuring): measure without one.
            }
            int collections = GC.CollectionCount(0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            body();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            bool clean = GC.CollectionCount(0) == collections;
            if (region)
            {
                try { GC.EndNoGCRegion(); }
                catch (InvalidOperationException) { clean = false; }
            }
            if (clean && allocated == 0) return 0;
            if (clean) best = Math.Min(best, allocated);
        }
        return best == long.MaxValue ? -1 : best;
    }
}
