using System.Diagnostics;
using System.Runtime.ExceptionServices;

namespace Goldline.Engine.Physics;

/// <summary>
/// A few helper threads that share rounds of work with the calling thread. A round is a number of slices; the
/// caller and every helper that is awake claim slices one at a time until none is left, and the round returns once
/// every slice is done, whether or not each helper got to it (a helper that wakes late simply finds nothing left).
/// Between rounds close together (the passes of one step) helpers wait a moment spinning, then sleep until the next
/// round. A round allocates nothing. A failure in a slice is thrown again on the caller once the round is over.
/// </summary>
internal sealed class WorkerGang : IDisposable
{
    /// <summary>How long an idle helper keeps looking for the next round before it goes to sleep.</summary>
    private static readonly long SpinTicks = Stopwatch.Frequency / 2_000; // 500 µs

    private readonly Thread[] _threads;
    private readonly Action<int, int> _slice;
    private readonly SemaphoreSlim _wake = new(0);

    // The round: slices in the high half, the next unclaimed slice in the low half. A value whose next slice is
    // not below its count has nothing left to claim, so a helper holding a stale value can never claim from it.
    private long _claim;
    private int _done;
    private int _sleeping;
    private volatile bool _disposed;
    private Exception? _failure;

    /// <param name="slice">Runs slice <c>k</c> of the current round on worker <c>w</c> (0: the caller;
    /// 1 … helpers: the helper threads): <c>slice(w, k)</c>. No two calls with the same worker overlap.</param>
    public WorkerGang(int helpers, Action<int, int> slice, string name)
    {
        _slice = slice;
        _threads = new Thread[helpers];
        for (int i = 0; i < helpers; i++)
        {
            _threads[i] = new Thread(Loop) { IsBackground = true, Name = $"{name} {i + 1}" };
            _threads[i].Start(i + 1);
        }
    }

    public int Helpers => _threads.Length;

    /// <summary>Runs slices 0 … <paramref name="slices"/> − 1, on this thread and on the helpers that are free.</summary>
    public void Run(int slices)
    {
        if (slices <= 0) return;
        _failure = null;
        Volatile.Write(ref _done, 0);
        Volatile.Write(ref _claim, (long)slices << 32);
        int sleepers = Interlocked.Exchange(ref _sleeping, 0);
        if (sleepers > 0) _wake.Release(sleepers);

        while (TryClaim(out int k)) RunSlice(0, k);
        var spin = new SpinWait();
        while (Volatile.Read(ref _done) < slices) spin.SpinOnce(sleep1Threshold: -1);
        if (_failure is { } failure) ExceptionDispatchInfo.Throw(failure);
    }

    private bool TryClaim(out int slice)
    {
        while (true)
        {
            long c = Volatile.Read(ref _claim);
            int next = (int)(uint)c, count = (int)(c >> 32);
            if (next >= count)
            {
                slice = -1;
                return false;
            }
            if (Interlocked.CompareExchange(ref _claim, c + 1, c) == c)
            {
                slice = next;
                return true;
            }
        }
    }

    private bool HasWork()
    {
        long c = Volatile.Read(ref _claim);
        return (int)(uint)c < (int)(c >> 32);
    }

    private void RunSlice(int worker, int k)
    {
        try
        {
            _slice(worker, k);
        }
        catch (Exception e)
        {
            _failure = e;
        }
        Interlocked.Increment(ref _done);
    }

    private void Loop(object? index)
    {
        int worker = (int)index!;
        while (!_disposed)
        {
            if (TryClaim(out int k))
            {
                RunSlice(worker, k);
                continue;
            }
            long until = Stopwatch.GetTimestamp() + SpinTicks;
            bool found = false;
            while (!_disposed && Stopwatch.GetTimestamp() < until)
            {
                if (HasWork()) { found = true; break; }
                Thread.SpinWait(20);
            }
            if (found) continue;
            Interlocked.Increment(ref _sleeping);
            // A round that began just now may have missed this helper: take part, and let the spare wake-up it
            // will get later find nothing to do.
            if (HasWork()) continue;
            _wake.Wait();
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _wake.Release(_threads.Length);
        foreach (var t in _threads) t.Join(1000);
    }
}
