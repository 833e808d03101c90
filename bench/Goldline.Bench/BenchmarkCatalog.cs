namespace Goldline.Bench;

/// <summary>Every benchmark the harness knows. Add a benchmark by writing an <see cref="IBenchmark"/> class and
/// listing it here.</summary>
public static class BenchmarkCatalog
{
    public static IReadOnlyList<IBenchmark> All { get; } = new IBenchmark[]
    {
        new PerfBenchmark(),
        new Physics.PhysicsStressBenchmark(),
        new Navigation.PathBenchmark(),
        new Battle.BattleStepBenchmark(),
        new Battle.AutoplayBenchmark(),
        new Battle.BattleChecksumBenchmark(),
        new Battle.CloneCostBenchmark(),
        new Soak.SoakBenchmark(),
        new Soak.SoakGame(),
    };

    public static IBenchmark? Find(string name)
    {
        foreach (var b in All)
            if (string.Equals(b.Name, name, StringComparison.OrdinalIgnoreCase)) return b;
        return null;
    }
}
