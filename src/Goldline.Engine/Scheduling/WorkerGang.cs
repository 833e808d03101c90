using System.Diagnostics;
using System.Runtime.ExceptionServices;

namespace Goldline.Engine.Scheduling;

/// <summary>
/// The dispatcher of a world: helper threads that share rounds of work with the calling thread, started the first
/// time a round asks for them (at most <see cref="MaxHelpers"/>). The caller and every helper the round may use claim
/// slices one at a time, in order, until none is left, and the round returns once every slice is done, whether or
/// not each helper got to it (a helper that wakes late simply finds nothing left). After a round helpers wait a moment
/// spinning, for a round that follows at once, then sleep until the next round or until a system that is about to
/// start one wakes them (<see cref="Wake"/>), so that they spin only when work is near. A round allocates nothing.
/// </summary>
public sealed class WorkerGang : IWorkDispatcher, IDisposable
{
    /// <summary>The most helper threads a gang starts, whatever a round asks for.</summary>
    public const int MaxHelpers = 15;

    /// <summary>How long an idle helper keeps looking for the next round before it goes to sleep (spinning helpers
    /// take from the threads that share their cores).</summary>
    private static readonly long s_spinTicks = Stopwatch.Frequency / 10_000; // 100 µs

    /// <summary>How long helpers woken ahead of a round wait for it, spinning.</summary>
    private static readonly long s_wokenTicks = Stopwatch.Frequency / 1_000; // 1 ms

    private readonly string _name;
    private readonly object _round = new();
    private readonly List<Thread> _threads = new();
    private readonly SemaphoreSlim _wake = new(0);
    private Action<int, int>? _slice;

    // The round in one word, so that a helper claims from it only what it was meant to: the helpers it may use
    // (bits 48 and up), its slices (bits 24–47) and the next unclaimed slice (bits 0–23). A value whose next slice
    // is not below its count has nothing left to claim, so a helper holding a stale value can never claim from it.
    private long _claim;
    private int _done;
    private int _sleeping;
    private long _wokenUntil;
    private volatile bool _disposed;
    private Exception? _failure;
    private long _helperBytes;

    public WorkerGang(string name = "Worker") => _name = name;

    /// <summary>Helper threads started so far.</summary>
    public int Helpers => _threads.Count;

    /// <summary>Bytes the helper threads allocated in the slices they ran (all rounds so far; a round's share is in
    /// by the time <see cref="Run"/> returns). With the caller's own bytes, what a round allocated.</summary>
    public long HelperAllocatedBytes => Interlocked.Read(ref _helperBytes);

    /// <summary>The most slices of one round.</summary>
    public const int MaxSlices = (1 << 24) - 1;

    public void Run(int slices, Action<int, int> slice, int helpers)
    {
        if (slices <= 0) return;
        ArgumentOutOfRangeException.ThrowIfGreaterThan(slices, MaxSlices);
        ObjectDisposedException.ThrowIf(_disposed, this);
        lock (_round)
        {
            helpers = Math.Clamp(helpers, 0, MaxHelpers);
            while (_threads.Count < helpers) Start();
            _slice = slice;
            _failure = null;
            Volatile.Write(ref _done, 0);
            Volatile.Write(ref _claim, ((long)helpers << 48) | ((long)slices << 24));
            int sleepers = Interlocked.Exchange(ref _sleeping, 0);
            if (sleepers > 0) _wake.Release(sleepers);

            while (TryClaim(0, out int k)) RunSlice(0, k);
            var spin = new SpinWait();
            while (Volatile.Read(ref _done) < slices) spin.SpinOnce(sleep1Threshold: -1);
            _slice = null;
            if (_failure is { } failure) ExceptionDispatchInfo.Throw(failure);
        }
    }

    public void Wake(int helpers)
    {
        if (_disposed) return;
        lock (_round)
        {
            helpers = Math.Clamp(helpers, 0, MaxHelpers);
            while (_threads.Count < helpers) Start();
            Volatile.Write(ref _wokenUntil, Stopwatch.GetTimestamp() + s_wokenTicks);
            int sleepers = Interlocked.Exchange(ref _sleeping, 0);
            if (sleepers > 0) _wake.Release(sleepers);
        }
    }

    private void Start()
    {
        int worker = _threads.Count + 1;
        var thread = new Thread(Loop) { IsBackground = true, Name = $"{_name} {worker}" };
        _threads.Add(thread);
        thread.Start(worker);
    }

    private bool TryClaim(int worker, out int slice)
    {
        while (true)
        {
            long c = Volatile.Read(ref _claim);
            int next = (int)(c & 0xFFFFFF), count = (int)((c >> 24) & 0xFFFFFF), helpers = (int)(c >> 48);
            if (next >= count || worker > helpers)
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

    /// <summary>Whether the current round has slices left and may use helper <paramref name="worker"/>.</summary>
    private bool HasWork(int worker)
    {
        long c = Volatile.Read(ref _claim);
        return worker <= (int)(c >> 48) && (int)(c & 0xFFFFFF) < (int)((c >> 24) & 0xFFFFFF);
    }

    private void RunSlice(int worker, int k)
    {
        long before = worker > 0 ? GC.GetAllocatedBytesForCurrentThread() : 0;
        try
        {
            _slice!(worker, k);
        }
        catch (Exception e)
        {
            _failure = e;
        }
        if (worker > 0 && GC.GetAllocatedBytesForCurrentThread() - before is var bytes and not 0) Interlocked.Add(ref _helperBytes, bytes);
        Interlocked.Increment(ref _done);
    }

    private void Loop(object? index)
    {
        int worker = (int)index!;
        while (!_disposed)
        {
            if (TryClaim(worker, out int k))
            {
                RunSlice(worker, k);
                continue;
            }
            long until = Math.Max(Stopwatch.GetTimestamp() + s_spinTicks, Volatile.Read(ref _wokenUntil));
            bool found = false;
            while (!_disposed && Stopwatch.GetTimestamp() < until)
            {
                if (HasWork(worker)) { found = true; break; }
                Thread.SpinWait(20);
            }
            if (found) continue;
            Interlocked.Increment(ref _sleeping);
            // A round that began just now may have missed this helper: take part, and let the spare wake-up it
            // will get later find nothing to do.
            if (HasWork(worker)) continue;
            _wake.Wait();
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_threads.Count > 0) _wake.Release(_threads.Count);
        foreach (var t in _threads) t.Join(1000);
    }
}
