using System.Diagnostics;
using System.Numerics;
using Goldline.Engine;
using Goldline.Engine.Navigation;

namespace Goldline.Bench.Navigation;

/// <summary>
/// Path queries on a battlefield of 100 m × 42 m in half-metre cells with ten box obstacles: the same seeded
/// queries (start and goal walkable, the straight line between them blocked) answered over the corner graph and
/// by the cell search (A* over the cells, then shortcuts), side by side. Reports µs per query (median and mean),
/// how much longer or shorter the corner paths are than the cell search's, failures (no path, or a leg that
/// crosses blocked ground) and how long a build of the walkable area takes. Options: <c>--queries 1000</c>,
/// <c>--obstacles 10</c>, <c>--seed 7</c>.
/// </summary>
public sealed class PathBenchmark : IBenchmark
{
    public string Name => "paths";

    public string Description => "path queries on a 100 m x 42 m field with box obstacles: corner graph vs cell search, µs per query, lengths, build";

    public int Run(BenchOptions options)
    {
        var r = Measure(options.Int("queries", 1000), options.Int("obstacles", 10), options.Int("seed", 7));
        Console.WriteLine($"Path queries: {r.Queries} on a 100 m x 42 m field, {r.Obstacles} box obstacles, half-metre cells ({r.Corners} corners, {r.Rectangles} blocked rectangles).");
        Console.WriteLine($"  cell search:  median {r.GridMedian,7:0.00} µs, mean {r.GridMean,7:0.00} µs, failures {r.GridFailures}; build {r.GridBuildMs:0.000} ms");
        Console.WriteLine($"  corner graph: median {r.CornerMedian,7:0.00} µs, mean {r.CornerMean,7:0.00} µs, failures {r.CornerFailures}; build {r.CornerBuildMs:0.000} ms");
        Console.WriteLine($"  {r.GridMedian / r.CornerMedian:0.0}x faster (medians); path length corner/cell: mean {r.LengthMean:0.0000}, longest {r.LengthMax:0.0000}");
        return 0;
    }

    public sealed class Result
    {
        public int Queries, Obstacles, Corners, Rectangles, GridFailures, CornerFailures;
        public double GridMedian, GridMean, CornerMedian, CornerMean, LengthMean, LengthMax, GridBuildMs, CornerBuildMs;
    }

    public static Result Measure(int queries, int obstacles, int seed)
    {
        using var bench = new BenchWorld(seed);
        var world = bench.World;
        var nav = world.GetSystem<NavigationSystem>();
        var surface = new GameObject("Field").AddComponent<NavMeshSurface>();
        surface.MinX = -50f; surface.MaxX = 50f;
        surface.MinZ = -21f; surface.MaxZ = 21f;
        surface.CellSize = 0.5f;
        var random = new Random(seed);
        for (int i = 0; i < obstacles; i++)
        {
            var o = new GameObject("Obstacle" + i).AddComponent<NavMeshObstacle>();
            o.Transform.Position = new Vector3(random.NextSingle() * 84f - 42f, 1f, random.NextSingle() * 30f - 15f);
            o.Size = new Vector3(2f + random.NextSingle() * 6f, 2f, 2f + random.NextSingle() * 6f);
        }

        var result = new Result { Queries = queries, Obstacles = obstacles };
        // Builds: the cells alone, and the cells with the corner graph (the walkable area is rebuilt when the
        // surface changes; nudging it back and forth forces a rebuild).
        result.GridBuildMs = BuildMilliseconds(nav, surface, corners: false);
        result.CornerBuildMs = BuildMilliseconds(nav, surface, corners: true);
        nav.SearchCorners = true;
        nav.RefreshArea();

        var starts = new Vector3[queries];
        var goals = new Vector3[queries];
        for (int q = 0; q < queries;)
        {
            var a = new Vector3(random.NextSingle() * 100f - 50f, 0f, random.NextSingle() * 42f - 21f);
            var b = new Vector3(random.NextSingle() * 100f - 50f, 0f, random.NextSingle() * 42f - 21f);
            if (!nav.IsWalkable(a) || !nav.IsWalkable(b) || nav.IsLineWalkable(a, b)) continue;
            starts[q] = a;
            goals[q] = b;
            q++;
        }
        var path = new List<Vector3>();
        var gridTimes = new double[queries];
        var cornerTimes = new double[queries];
        var gridLength = new double[queries];
        double ratioSum = 0, ratioMax = 0;
        for (int round = 0; round < 2; round++) // the first round warms up
            for (int method = 0; method < 2; method++)
            {
                nav.SearchCorners = method == 1;
                for (int q = 0; q < queries; q++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    bool found = nav.CalculatePath(starts[q], goals[q], path);
                    // Raw timestamps: a TimeSpan counts in 0.1 µs, too coarse for a query of about a microsecond.
                    double us = (Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency;
                    if (round == 0) continue;
                    bool ok = found && path.Count > 0 && MathX.FlatDistance(path[^1], goals[q]) < 1e-3f;
                    double length = 0;
                    var p = starts[q];
                    foreach (var c in path)
                    {
                        if (!nav.IsLineWalkable(p, c)) ok = false;
                        length += MathX.FlatDistance(p, c);
                        p = c;
                    }
                    if (method == 0)
                    {
                        gridTimes[q] = us;
                        gridLength[q] = length;
                        if (!ok) result.GridFailures++;
                    }
                    else
                    {
                        cornerTimes[q] = us;
                        if (!ok) result.CornerFailures++;
                        double ratio = length / Math.Max(gridLength[q], 1e-9);
                        ratioSum += ratio;
                        ratioMax = Math.Max(ratioMax, ratio);
                    }
                }
            }
        result.GridMedian = Median(gridTimes);
        result.GridMean = gridTimes.Average();
        result.CornerMedian = Median(cornerTimes);
        result.CornerMean = cornerTimes.Average();
        result.LengthMean = ratioSum / queries;
        result.LengthMax = ratioMax;
        var graph = nav.CornerGraphSize;
        result.Corners = graph.Corners;
        result.Rectangles = graph.Rectangles;
        return result;
    }

    private static double BuildMilliseconds(NavigationSystem nav, NavMeshSurface surface, bool corners)
    {
        nav.SearchCorners = corners;
        var times = new double[21];
        for (int i = 0; i < times.Length; i++)
        {
            surface.MaxX = i % 2 == 0 ? 50.0001f : 50f;
            long t0 = Stopwatch.GetTimestamp();
            nav.RefreshArea();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        return Median(times[1..]);
    }

    internal static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
