using System.Diagnostics;
using System.Globalization;
using Goldline.Bench.Battle;
using Goldline.Bench.Navigation;
using Goldline.Engine;
using Goldline.Engine.Animation;
using Goldline.Engine.Physics;

namespace Goldline.Bench;

/// <summary>
/// Every performance figure of the game in one run, each beside its baseline measured in the same run, as one
/// table: path queries against the cell search; the trigger pass against a plain grid scan of the same step (on one
/// thread and on as many as the pass uses, checking every step that both found the same pairs); animation per
/// animator; the whole fight step at 1,000 and 4,000 units at the battle's density and in a denser crowd, with the
/// bytes a steady step allocates; the headless app as a whole process against the bench's loop on the same battle;
/// and a battle played to its end at frames of 1/60, 0.1 and 1 s. Options: <c>--steps 150</c>, <c>--warmup 150</c>,
/// <c>--app PATH</c> (the built game; by default the Release build next to this one), <c>--app-runs 3</c>.
/// </summary>
public sealed class PerfBenchmark : IBenchmark
{
    public string Name => "perf";

    public string Description => "every performance figure beside its baseline, measured side by side in one run, as one table";

    private readonly List<(string What, string Figure, string Baseline, string Ratio)> _rows = new();

    public int Run(BenchOptions options)
    {
        int steps = options.Int("steps", 150);
        int warmup = options.Int("warmup", 150);
        int appRuns = options.Int("app-runs", 3);
        Goldline.Engine.Debug.ConsoleEnabled = false;
        Console.WriteLine($"Measuring ({Environment.ProcessorCount} cores; medians of steps, means where stated)...");

        var paths = PathBenchmark.Measure(1000, 10, 7);
        Row("paths: µs per query (median / mean), 1,000 queries, 10 boxes", $"{paths.CornerMedian:0.0} / {paths.CornerMean:0.0}", $"{paths.GridMedian:0.0} / {paths.GridMean:0.0} cell search",
            $"{paths.GridMedian / paths.CornerMedian:0.0}x / {paths.GridMean / paths.CornerMean:0.0}x");
        Row("paths: length against the cell search (mean / longest); failures", $"{paths.LengthMean:0.000} / {paths.LengthMax:0.000}; {paths.CornerFailures}", $"1; {paths.GridFailures}", "");
        Row("paths: building the walkable area, ms", $"{paths.CornerBuildMs:0.00}", $"{paths.GridBuildMs:0.00} cells alone", "");

        int helpers = new PhysicsSystem().HelperThreads;
        foreach (int units in new[] { 1000, 4000 })
        {
            var multi = Fight(units, steps, warmup, helpers, dense: false);
            var single = Fight(units, steps, warmup, 0, dense: false);
            Row($"triggers {units}: ms per step on {helpers + 1} threads (same pairs every step)", $"{multi.Triggers:0.000}", $"{multi.ScanMany:0.000} grid scan",
                $"{multi.ScanMany / multi.Triggers:0.00}x {(multi.Same ? "same" : "DIFFERENT")}");
            Row($"triggers {units}: ms per step on 1 thread (same pairs every step)", $"{single.Triggers:0.000}", $"{single.ScanOne:0.000} grid scan",
                $"{single.ScanOne / single.Triggers:0.00}x {(single.Same ? "same" : "DIFFERENT")}");
            Row($"animation {units}: µs per animator per evaluation", $"{multi.AnimationPerAnimator:0.00}", "0.4 target", $"{multi.AnimationPerAnimator / 0.4:0.0}x the target");
            Row($"fight step {units}, battle density: ms mean (physics / nav / animation)", $"{multi.Whole:0.00} ({multi.Physics:0.00} / {multi.Navigation:0.00} / {multi.Animation:0.00})",
                units == 1000 ? "2 target" : "8 target", $"{multi.Whole / (units == 1000 ? 2.0 : 8.0):0.00}x the target");
            Row($"fight step {units}: bytes per steady step", $"{multi.Bytes:0}", "0 target", "");
        }
        var dense = Fight(4000, steps, warmup, helpers, dense: true);
        Row("fight step 4000, 4x the battle's density: ms mean", $"{dense.Whole:0.00} ({dense.Physics:0.00} / {dense.Navigation:0.00} / {dense.Animation:0.00})", "", $"{dense.Bytes:0} B/step");

        AppAgainstLoop(options, appRuns);

        foreach (float dt in new[] { 1f / 60f, 0.1f, 1f })
        {
            var outcome = AutoplayBenchmark.Play(1, 1, dt, quiet: true);
            Row($"headless battle, frames of {(dt < 0.02f ? "1/60" : dt.ToString(CultureInfo.InvariantCulture))} s: played to its end",
                outcome.Winner is null ? "NO" : $"yes ({outcome.Winner}, {outcome.Game:0} s)", "", "");
        }

        Print();
        return 0;
    }

    private void Row(string what, string figure, string baseline, string ratio) => _rows.Add((what, figure, baseline, ratio));

    private void Print()
    {
        Console.WriteLine();
        Console.WriteLine("| measure | figure | baseline (same run) | ratio |");
        Console.WriteLine("|---|---|---|---|");
        foreach (var (what, figure, baseline, ratio) in _rows) Console.WriteLine($"| {what} | {figure} | {baseline} | {ratio} |");
    }

    private void AppAgainstLoop(BenchOptions options, int runs)
    {
        string app = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "src", "Goldline.App", "bin", "Release", "net10.0", OperatingSystem.IsWindows() ? "Goldline.exe" : "Goldline"));
        var loops = new double[runs];
        for (int i = 0; i < runs; i++) loops[i] = AutoplayBenchmark.Play(1, 1, 1f / 60f, quiet: true).Loop;
        double loop = PathBenchmark.Median(loops);
        if (!File.Exists(app))
        {
            Row("headless app, whole process, s", $"not built ({app})", $"{loop:0.00} bench loop", "");
            return;
        }
        var walls = new double[runs];
        for (int i = 0; i < runs; i++)
        {
            string data = Path.Combine(Path.GetTempPath(), "goldline-bench", Guid.NewGuid().ToString("N"));
            var start = new ProcessStartInfo(app) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "--headless", "--autoplay", "--seed", "1", "--difficulty", "1", "--data-dir", data }) start.ArgumentList.Add(a);
            long t0 = Stopwatch.GetTimestamp();
            using (var p = Process.Start(start)!)
            {
                p.StandardOutput.ReadToEnd();
                p.StandardError.ReadToEnd();
                p.WaitForExit();
            }
            walls[i] = Stopwatch.GetElapsedTime(t0).TotalSeconds;
            try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        double wall = PathBenchmark.Median(walls);
        Row("headless app (--headless --autoplay), whole process, s; battles per minute", $"{wall:0.00}; {60 / wall:0}", $"{loop:0.00} bench loop, same battle", $"{wall / loop:0.00}x (1.25 target)");
    }

    private sealed class FightResult
    {
        public double Whole, Physics, Navigation, Animation, Triggers, ScanOne, ScanMany, AnimationPerAnimator, Bytes;
        public bool Same = true;
    }

    private static FightResult Fight(int units, int steps, int warmup, int helpers, bool dense)
    {
        using var bench = new BenchWorld();
        var world = bench.World;
        BattleBench.LoadBattle(world);
        if (dense) BattleBench.Armies(world, units / 2, immortal: true, rows: 40, spacing: 1.5f);
        else BattleBench.ArmiesAtBattleDensity(world, units / 2, immortal: true);
        var physics = world.GetSystem<PhysicsSystem>();
        physics.HelperThreads = helpers;
        var nav = world.GetSystem<Goldline.Engine.Navigation.NavigationSystem>();
        var animation = world.GetSystem<AnimationSystem>();
        for (int i = 0; i < warmup; i++) bench.Step();
        var scan = new ReferenceScan(physics, Math.Max(1, helpers + 1));
        var whole = new double[steps];
        var r = new FightResult();
        long bytes = 0;
        GC.Collect();
        for (int i = 0; i < steps; i++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            bench.Step();
            whole[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - a0;
            var s = physics.Stats;
            r.Physics += s.LastStepMilliseconds;
            r.Navigation += nav.Stats.LastStepMilliseconds;
            r.Animation += animation.LastMilliseconds;
            r.Triggers += s.TriggersMilliseconds;
            r.AnimationPerAnimator += animation.LastMilliseconds * 1000.0 / Math.Max(1, animation.AnimatorCount);
            if (dense) continue;
            long c0 = Stopwatch.GetTimestamp();
            int found = scan.Scan(parallel: false, out int unrecorded);
            r.ScanOne += Stopwatch.GetElapsedTime(c0).TotalMilliseconds;
            c0 = Stopwatch.GetTimestamp();
            int foundMany = scan.Scan(parallel: true, out int unrecordedMany);
            r.ScanMany += Stopwatch.GetElapsedTime(c0).TotalMilliseconds;
            if (found != s.TriggerContacts || unrecorded != 0 || foundMany != found || unrecordedMany != 0) r.Same = false;
        }
        r.Whole = whole.Average();
        r.Physics /= steps; r.Navigation /= steps; r.Animation /= steps; r.Triggers /= steps;
        r.ScanOne /= steps; r.ScanMany /= steps; r.AnimationPerAnimator /= steps;
        r.Bytes = (double)bytes / steps;
        return r;
    }

    /// <summary>
    /// The plain way to find the (trigger, solid) pairs: every step from nothing, a uniform grid of the solids (each
    /// in the cell of its centre, queries grown by the largest half size), every trigger against the solids of the
    /// cells its bounds cover, the same exact test. Counts the pairs and those the physics step did not record.
    /// </summary>
    private sealed class ReferenceScan(PhysicsSystem physics, int threads)
    {
        private const float Cell = 5f;
        private int[] _start = [];
        private int[] _sorted = [];
        private int[] _cellOf = [];
        private readonly List<int> _large = new();
        private readonly List<int> _triggers = new();
        private int _originX, _originZ, _width, _depth;
        private float _padX, _padZ;
        private readonly ParallelOptions _options = new() { MaxDegreeOfParallelism = threads };

        public int Scan(bool parallel, out int unrecorded)
        {
            Build();
            if (!parallel)
            {
                int n = 0, missing = 0;
                for (int i = 0; i < _triggers.Count; i++) n += Trigger(_triggers[i], ref missing);
                unrecorded = missing;
                return n;
            }
            int chunks = threads * 4, total = 0, absent = 0;
            Parallel.For(0, chunks, _options, k =>
            {
                int n = 0, missing = 0;
                for (int i = k; i < _triggers.Count; i += chunks) n += Trigger(_triggers[i], ref missing);
                Interlocked.Add(ref total, n);
                Interlocked.Add(ref absent, missing);
            });
            unrecorded = absent;
            return total;
        }

        private void Build()
        {
            _large.Clear();
            _triggers.Clear();
            int slots = physics.SlotCount;
            if (_cellOf.Length < slots) { _cellOf = new int[slots]; _sorted = new int[slots]; }
            float minX = float.PositiveInfinity, minZ = float.PositiveInfinity, maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity;
            _padX = _padZ = 0f;
            for (int i = 0; i < slots; i++)
            {
                _cellOf[i] = -1;
                if (!physics.IsRegistered(i)) continue;
                if (!physics.IsSolidSlot(i)) { _triggers.Add(i); continue; }
                ref readonly var s = ref physics.ShapeAt(i);
                float hx = (s.Max.X - s.Min.X) * 0.5f, hz = (s.Max.Z - s.Min.Z) * 0.5f;
                if (hx > Cell || hz > Cell) { _large.Add(i); continue; }
                _padX = MathF.Max(_padX, hx); _padZ = MathF.Max(_padZ, hz);
                float cx = (s.Min.X + s.Max.X) * 0.5f, cz = (s.Min.Z + s.Max.Z) * 0.5f;
                minX = MathF.Min(minX, cx); maxX = MathF.Max(maxX, cx); minZ = MathF.Min(minZ, cz); maxZ = MathF.Max(maxZ, cz);
                _cellOf[i] = 0;
            }
            if (float.IsPositiveInfinity(minX)) { _width = _depth = 0; return; }
            _originX = (int)MathF.Floor(minX / Cell);
            _originZ = (int)MathF.Floor(minZ / Cell);
            _width = (int)MathF.Floor(maxX / Cell) - _originX + 1;
            _depth = (int)MathF.Floor(maxZ / Cell) - _originZ + 1;
            int cells = _width * _depth;
            if (_start.Length < cells + 1) _start = new int[cells + 1];
            Array.Clear(_start, 0, cells + 1);
            for (int i = 0; i < slots; i++)
            {
                if (_cellOf[i] < 0) continue;
                ref readonly var s = ref physics.ShapeAt(i);
                int x = (int)MathF.Floor((s.Min.X + s.Max.X) * 0.5f / Cell) - _originX;
                int z = (int)MathF.Floor((s.Min.Z + s.Max.Z) * 0.5f / Cell) - _originZ;
                _cellOf[i] = z * _width + x;
                _start[_cellOf[i] + 1]++;
            }
            for (int c = 0; c < cells; c++) _start[c + 1] += _start[c];
            for (int i = 0; i < slots; i++)
                if (_cellOf[i] >= 0) _sorted[_start[_cellOf[i]]++] = i;
            for (int c = cells; c > 0; c--) _start[c] = _start[c - 1];
            _start[0] = 0;
        }

        private int Trigger(int ti, ref int missing)
        {
            ref readonly var t = ref physics.ShapeAt(ti);
            int n = 0;
            if (_width > 0)
            {
                int x0 = Math.Max(0, (int)MathF.Floor((t.Min.X - _padX) / Cell) - _originX), x1 = Math.Min(_width - 1, (int)MathF.Floor((t.Max.X + _padX) / Cell) - _originX);
                int z0 = Math.Max(0, (int)MathF.Floor((t.Min.Z - _padZ) / Cell) - _originZ), z1 = Math.Min(_depth - 1, (int)MathF.Floor((t.Max.Z + _padZ) / Cell) - _originZ);
                for (int z = z0; z <= z1; z++)
                    for (int k = _start[z * _width + x0]; k < _start[z * _width + x1 + 1]; k++)
                        n += Test(ti, t, _sorted[k], ref missing);
            }
            foreach (int si in _large) n += Test(ti, t, si, ref missing);
            return n;
        }

        private int Test(int ti, in WorldShape t, int si, ref int missing)
        {
            ref readonly var s = ref physics.ShapeAt(si);
            if (!t.BoundsOverlap(s) || !physics.MayInteractSlots(ti, si) || !Narrowphase.Overlaps(t, s)) return 0;
            if (!physics.PairRecorded(ti, si)) missing++;
            return 1;
        }
    }
}
