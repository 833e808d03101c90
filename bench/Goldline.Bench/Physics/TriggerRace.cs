using System.Diagnostics;
using Goldline.Engine.Physics;

namespace Goldline.Bench.Physics;

/// <summary>
/// The engine's trigger pass against <see cref="GridScan"/> on the same steps. After every step it takes the time the
/// step spent on its trigger pass (listing the solids in its columns included, since the scan sorts its own), then
/// scans the same shapes on one thread and on <c>threads</c> (timing the second of two runs, with its helpers awake),
/// and checks that both scans found exactly the pairs the step recorded.
/// </summary>
internal sealed class TriggerRace : IDisposable
{
    private readonly PhysicsSystem _physics;
    private readonly GridScan _scan;

    public TriggerRace(PhysicsSystem physics, int threads, float scanCell = 0f)
    {
        _physics = physics;
        Threads = threads;
        _scan = new GridScan(physics, threads, scanCell);
    }

    public int Threads { get; }

    /// <summary>Milliseconds per step: the engine's pass, the scan on one thread, the scan on <see cref="Threads"/>.</summary>
    public StepSamples Pass { get; } = new();

    public StepSamples ScanOne { get; } = new();

    public StepSamples ScanMany { get; } = new();

    /// <summary>Pairs in range, summed over the steps measured.</summary>
    public long Pairs { get; private set; }

    /// <summary>The first step where a scan and the engine disagreed, or null.</summary>
    public string? Difference { get; private set; }

    public float CellSize => _scan.CellSize;

    /// <summary>Measures the step that just ran.</summary>
    public void Measure()
    {
        var s = _physics.Stats;
        Pass.Add(s.TriggersMilliseconds);
        long t0 = Stopwatch.GetTimestamp();
        _scan.Scan(parallel: false);
        ScanOne.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        Check("one thread");
        // The scan on several threads runs twice and the second run is timed: its helper threads are then awake and
        // its data in their caches (the pass has neither when the step begins).
        _scan.Scan(parallel: true);
        t0 = Stopwatch.GetTimestamp();
        _scan.Scan(parallel: true);
        ScanMany.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        Check($"{Threads} threads");
        Pairs += _scan.Pairs;
    }

    private void Check(string how)
    {
        if (Difference is null && !_scan.Check(out string difference)) Difference = $"scan on {how}, step {Pass.Count}: {difference}";
    }

    public void Dispose() => _scan.Dispose();
}
