using Goldline.Engine;

namespace Goldline.Bench;

/// <summary>A headless world for a benchmark, with its own throw-away data folder, stepped one fixed step per frame.</summary>
public sealed class BenchWorld : IDisposable
{
    public BenchWorld(int seed = 1)
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "goldline-bench", Guid.NewGuid().ToString("N"));
        World = new World(new WorldOptions { UserDataDirectory = DataFolder, Seed = seed });
        World.MakeCurrent();
    }

    public World World { get; }

    public string DataFolder { get; }

    /// <summary>One frame of exactly one fixed step.</summary>
    public void Step() => World.Step(World.Time.FixedDeltaTime);

    public void Dispose()
    {
        World.Dispose();
        try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Collected per-step timings: mean, 95th percentile and worst.</summary>
public sealed class StepSamples
{
    private readonly List<double> _values = new(4096); // room for a run, so that collecting allocates nothing

    public void Add(double milliseconds) => _values.Add(milliseconds);

    public double Mean => _values.Count == 0 ? 0 : _values.Average();

    public double P95 => Percentile(0.95);

    public double Median => Percentile(0.5);

    public int Count => _values.Count;

    public double Max => _values.Count == 0 ? 0 : _values.Max();

    private double Percentile(double p)
    {
        if (_values.Count == 0) return 0;
        var sorted = _values.OrderBy(v => v).ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(p * sorted.Count) - 1)];
    }

    public override string ToString() => $"{Mean,6:0.000} / {P95,6:0.000} / {Max,6:0.000}";
}
