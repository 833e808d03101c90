/*
 * Keeps a list of timed calls, each due at a moment of game time, and makes those that are due
 * when Tick runs. Scheduling appends an entry and raises the target's InvokesListed, while
 * cancelling only flags entries. The sweep ending Tick removes flagged entries and lowers the
 * count, so until then the count includes them.
 */
namespace Goldline.Engine.Scheduling;

/// <summary>Delayed and repeating calls of a behaviour's method by name, on scaled time.</summary>
internal sealed class InvokeScheduler
{
    private const int MaxCatchUpCalls = 64;

    private readonly World _world;
    private readonly List<Entry> _entries = new();

    public InvokeScheduler(World world) => _world = world;

    public void Schedule(Behaviour target, string method, float delay, float interval)
    {
        if (!MessageDispatcher.HasMethod(target.GetType(), method))
        {
            Debug.LogError($"Invoke: '{target.GetType().Name}' on '{target.Name}' has no method '{method}'.");
            return;
        }
        // A negative delay counts as zero; an interval of zero or less gives a single call.
        _entries.Add(new Entry(target, method, _world.Time.GameTime + Math.Max(0f, delay), interval));
        target.InvokesListed++;
    }

    // A behaviour counts its entries on the list, so that cancelling the calls of one that has none (every behaviour
    // destroyed) does not walk the calls of the whole world.

    public void Cancel(Behaviour target, string? method)
    {
        if (target.InvokesListed == 0) return;
        foreach (var e in _entries)
            if (e.Target == target && (method is null || e.Method == method)) e.Cancelled = true;
    }

    public bool IsPending(Behaviour target, string method)
    {
        if (target.InvokesListed == 0) return false;
        foreach (var e in _entries)
            if (!e.Cancelled && e.Target == target && e.Method == method) return true;
        return false;
    }

    public void Tick()
    {
        double now = _world.Time.GameTime;
        // Calls may append entries, which lie past n and wait for the next Tick.
        int n = _entries.Count;
        for (int i = 0; i < n; i++)
        {
            var e = _entries[i];
            int calls = 0;
            while (!e.Cancelled && e.Due <= now + 1e-9)
            {
                if (e.Target.IsDestroyed) { e.Cancelled = true; break; }
                // Settled before the call, so a method that runs once can schedule itself again
                // and IsPending no longer reports the old entry.
                if (e.Interval > 0f) e.Due += e.Interval;
                else e.Cancelled = true;
                MessageDispatcher.Call(e.Target, e.Method);
                // Due 10, now 30, interval 0.25: 64 of 81 calls run, Due reaches 26, then jumps to
                // 30.25, dropping the other 17.
                if (++calls >= MaxCatchUpCalls) { e.Due = Math.Max(e.Due, now + e.Interval); break; }
            }
        }
        _entries.RemoveAll(static e =>
        {
            if (!e.Cancelled) return false;
            e.Target.InvokesListed--;
            return true;
        });
    }

    public void CancelAll(Behaviour target) => Cancel(target, null);

    private sealed class Entry(Behaviour target, string method, double due, float interval)
    {
        public Behaviour Target { get; } = target;
        public string Method { get; } = method;
        public double Due { get; set; } = due;
        public float Interval { get; } = interval;
        public bool Cancelled { get; set; }
    }
}
