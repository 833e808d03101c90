using System.Diagnostics;

namespace Goldline.Engine;

/// <summary>A clock that moves only when told to: every frame of a headless run lasts the same amount of time.</summary>
public sealed class ManualClock
{
    public double Now { get; private set; }

    public void Advance(double seconds) => Now += seconds;
}

/// <summary>The machine's monotonic clock, in seconds since creation.</summary>
public sealed class RealClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public double Now => _watch.Elapsed.TotalSeconds;
}
