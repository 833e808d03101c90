namespace Goldline.Bench;

/// <summary>One benchmark, run by name from the command line (<c>dotnet run -c Release --project bench/Goldline.Bench -- NAME [options]</c>).</summary>
public interface IBenchmark
{
    /// <summary>The command-line name.</summary>
    string Name { get; }

    /// <summary>One line for the list of benchmarks.</summary>
    string Description { get; }

    /// <summary>Runs the benchmark with the options that followed its name; returns the process exit code.</summary>
    int Run(BenchOptions options);
}
