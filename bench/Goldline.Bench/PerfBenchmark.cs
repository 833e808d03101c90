using System.Diagnostics;
using System.Globalization;
using Goldline.Bench.Battle;
using Goldline.Bench.Navigation;
using Goldline.Bench.Physics;
using Goldline.Engine;
using Goldline.Engine.Animation;
using Goldline.Engine.Physics;

namespace Goldline.Bench;

/// <summary>
/// Every performance figure of the game in one run, each beside its baseline measured in the same run, as one
/// table: path queries against the cell search; the trigger pass against a plain grid scan of the same step (on one
/// thread and on as many as the pass uses, checking every step that both found the same pairs); animation per
/// animator; the whole fight step at 1,000 and 4,000 units at the battle's density and in a denser crowd, with the
/// bytes a steady step allocates; the headless app as a whole process against the bench's loop on the same battle
/// (the Release build next to this one, and the Linux release archive when <c>scripts/package.sh</c> has packed one in
/// <c>dist/</c>); and a battle played to its end at frames of 1/60, 0.1 and 1 s. Options: <c>--steps 150</c>,
/// <c>--warmup 150</c>, <c>--settle 1500</c> (steps after which the bytes of a settled fight are counted), <c>--app-runs 3</c> (runs of each build of the game), <c>--units 1000,4000</c> (sizes of
/// the trigger and fight rows), <c>--physics-only</c> (only those rows), <c>--app-only</c> (only the headless app's rows).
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
        int settle = options.Int("settle", 1500);
        int appRuns = options.Int("app-runs", 3);
        var sizes = options.Ints("units", 1000, 4000);
        bool physicsOnly = options.Has("physics-only");
        Goldline.Engine.Debug.ConsoleEnabled = false;
        Console.WriteLine($"Measuring ({Environment.ProcessorCount} cores; medians of steps, means where stated)...");
        if (options.Has("app-only"))
        {
            AppAgainstLoop(options, appRuns);
            Print();
            return 0;
        }

        var paths = physicsOnly ? null : PathBenchmark.Measure(1000, 10, 7);
        if (paths is not null)
        {
        Row("paths: µs per query (median / mean), 1,000 queries, 10 boxes", $"{paths.CornerMedian:0.00} / {paths.CornerMean:0.00}", $"{paths.GridMedian:0.0} / {paths.GridMean:0.0} cell search",
            $"{paths.GridMedian / paths.CornerMedian:0.0}x / {paths.GridMean / paths.CornerMean:0.0}x");
        Row("paths: length against the cell search (mean / longest); failures", $"{paths.LengthMean:0.000} / {paths.LengthMax:0.000}; {paths.CornerFailures}", $"1; {paths.GridFailures}", "");
        Row("paths: building the walkable area, ms", $"{paths.CornerBuildMs:0.00}", $"{paths.GridBuildMs:0.00} cells alone", "");
        }

        int helpers = new PhysicsSystem().HelperThreads;
        foreach (int units in sizes)
        {
            // The physics bench's crowd: capsules and ranges of 10 m walking into each other.
            foreach (int h in new[] { helpers, 0 })
            {
                var race = PhysicsStressBenchmark.Race(units, steps, warmup, h);
                Row($"triggers {units}, physics bench: ms per step on {h + 1} thread{(h == 0 ? "" : "s")} (same pairs every step)", $"{race.Pass:0.000}",
                    $"{race.Scan:0.000} grid scan", $"{race.Scan / race.Pass:0.00}x {(race.Difference is null ? "same" : "DIFFERENT")}");
                if (race.Difference is not null) Console.WriteLine($"  {race.Difference}");
            }
            var multi = Fight(units, steps, warmup, helpers, dense: false, settle: settle);
            var single = Fight(units, steps, warmup, 0, dense: false);
            Row($"triggers {units}, battle: ms per step on {helpers + 1} threads (same pairs every step)", $"{multi.Triggers:0.000}", $"{multi.ScanMany:0.000} grid scan",
                $"{multi.ScanMany / multi.Triggers:0.00}x {(multi.Difference is null ? "same" : "DIFFERENT")}");
            Row($"triggers {units}, battle: ms per step on 1 thread (same pairs every step)", $"{single.Triggers:0.000}", $"{single.ScanOne:0.000} grid scan",
                $"{single.ScanOne / single.Triggers:0.00}x {(single.Difference is null ? "same" : "DIFFERENT")}");
            foreach (var d in new[] { multi.Difference, single.Difference })
                if (d is not null) Console.WriteLine($"  {d}");
            Row($"animation {units}: µs per animator per evaluation", $"{multi.AnimationPerAnimator:0.00}", "0.4 target", $"{multi.AnimationPerAnimator / 0.4:0.0}x the target");
            Row($"animation {units}, with the poses taken when the joints are read (as drawing reads them): µs per animator", $"{multi.AnimationPerAnimator + multi.JointReadPerAnimator:0.00}", "", "");
            Row($"fight step {units}, battle density: ms mean (median; physics / nav / animation)", $"{multi.Whole:0.00} ({multi.WholeMedian:0.00}; {multi.Physics:0.00} / {multi.Navigation:0.00} / {multi.Animation:0.00})",
                units == 1000 ? "2 target" : "8 target", $"{multi.Whole / (units == 1000 ? 2.0 : 8.0):0.00}x the target");
            Row($"fight step {units}: bytes per step, steps {warmup}-{warmup + steps} (mean; steps at 0 B; steady steps, where nothing grew to a new high; steps where something grew, and what)",
                multi.Window!.Summary(), "0 B per steady step", Verdict(multi.Window));
            if (multi.Settled is not null)
                Row($"fight step {units}: the same once the crowd has closed in ({settle} steps on)", multi.Settled.Summary(), "0 B per steady step", Verdict(multi.Settled));
        }
        if (physicsOnly)
        {
            Print();
            return 0;
        }
        var dense = Fight(4000, steps, warmup, helpers, dense: true);
        Row("fight step 4000, 4x the battle's density: ms mean", $"{dense.Whole:0.00} ({dense.Physics:0.00} / {dense.Navigation:0.00} / {dense.Animation:0.00})", "", dense.Window!.Short());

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

    private static string Verdict(StepBytes bytes)
        => bytes.SteadySteps == 0 ? "no steady step" : bytes.Unexplained == 0 ? "met: steady steps 0 B" : $"NOT met: {bytes.Unexplained} steady steps allocated";

    private void Print()
    {
        Console.WriteLine();
        Console.WriteLine("| measure | figure | baseline (same run) | ratio |");
        Console.WriteLine("|---|---|---|---|");
        foreach (var (what, figure, baseline, ratio) in _rows) Console.WriteLine($"| {what} | {figure} | {baseline} | {ratio} |");
    }

    private void AppAgainstLoop(BenchOptions options, int runs)
    {
        string root = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", ".."));
        string exe = OperatingSystem.IsWindows() ? "Goldline.exe" : "Goldline";
        string built = Path.Combine(root, "src", "Goldline.App", "bin", "Release", "net10.0", exe);
        AutoplayBenchmark.Play(1, 1, 1f / 60f, quiet: true); // the loop's code compiled before its first timed run
        AppRow("headless app (--headless --autoplay), whole process, built (bin/Release), s; battles per minute", built, runs);
        // The release archive the players download (scripts/package.sh), unpacked into a folder of its own.
        string? unpacked = UnpackReleaseArchive(root);
        if (unpacked is not null)
        {
            string archive = Path.Combine(unpacked, "Goldline", exe);
            AppRow($"headless app, whole process, release archive ({ArchiveBuild(archive)}), s; battles per minute", archive, runs);
            try { Directory.Delete(unpacked, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        else Row("headless app, release archive", "not packed (./scripts/package.sh linux-x64)", "", "");
    }

    /// <summary>How the archive's game was compiled: natively ahead of time (no runtime's compiler inside), or for the
    /// runtime with ReadyToRun code.</summary>
    private static string ArchiveBuild(string exe)
    {
        try
        {
            var bytes = File.ReadAllBytes(exe);
            return bytes.AsSpan().IndexOf("libclrjit"u8) >= 0 ? "trimmed, ReadyToRun, single file" : "native AOT";
        }
        catch (IOException)
        {
            return "unreadable";
        }
    }

    /// <summary>The app's whole process against the bench's loop, run in turn (loop, app, loop, app, ...) so that a
    /// machine that slows down slows both: medians of each, and the median of the pairs' ratios.</summary>
    private void AppRow(string what, string app, int runs)
    {
        if (!File.Exists(app))
        {
            Row(what, $"not built ({app})", "", "");
            return;
        }
        var walls = new double[runs];
        var loops = new double[runs];
        var ratios = new double[runs];
        for (int i = 0; i < runs; i++)
        {
            loops[i] = AutoplayBenchmark.Play(1, 1, 1f / 60f, quiet: true).Loop;
            string data = Path.Combine(Path.GetTempPath(), "goldline-bench", Guid.NewGuid().ToString("N"));
            var start = new ProcessStartInfo(app) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "--headless", "--autoplay", "--seed", "1", "--difficulty", "1", "--data-dir", data }) start.ArgumentList.Add(a);
            long t0 = Stopwatch.GetTimestamp();
            using (var p = Process.Start(start)!)
            {
                var stderr = p.StandardError.ReadToEndAsync();
                p.StandardOutput.ReadToEnd();
                stderr.Wait();
                p.WaitForExit();
            }
            walls[i] = Stopwatch.GetElapsedTime(t0).TotalSeconds;
            ratios[i] = walls[i] / loops[i];
            try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        double wall = PathBenchmark.Median(walls);
        Row(what, $"{wall:0.00}; {60 / wall:0}", $"{PathBenchmark.Median(loops):0.00} bench loop, same battle", $"{PathBenchmark.Median(ratios):0.00}x (1.25 target)");
    }

    /// <summary>The Linux release archive in <c>dist/</c>, unpacked into a new temporary folder (null when there is none).</summary>
    private static string? UnpackReleaseArchive(string root)
    {
        if (!OperatingSystem.IsLinux()) return null;
        string dist = Path.Combine(root, "dist");
        var archives = Directory.Exists(dist) ? Directory.GetFiles(dist, "goldline-*-linux-x64.tar.gz") : [];
        if (archives.Length == 0) return null;
        string into = Path.Combine(Path.GetTempPath(), "goldline-bench", "release-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(into);
        var tar = new ProcessStartInfo("tar") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in new[] { "-xzf", archives[0], "-C", into }) tar.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(tar)!;
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0 ? into : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    private sealed class FightResult
    {
        public double Whole, WholeMedian, JointReadPerAnimator, Physics, Navigation, Animation, Triggers, ScanOne, ScanMany, AnimationPerAnimator;
        public StepBytes? Window, Settled;
        public string? Difference;
    }

    /// <summary>A fight of <paramref name="units"/> immortal fighters: means of the whole step and its systems, the
    /// bytes each step allocates (the stepping thread and the helpers), told apart by whether it grew some storage (<see cref="StepBytes"/>), and, at the battle's density, the
    /// trigger pass raced against the grid scan on one thread and on <paramref name="helpers"/> + 1 (medians).</summary>
    private static float ReadJoints(List<Animator> animators)
    {
        float sink = 0f;
        foreach (var a in animators)
            foreach (var joint in a.Joints)
                if (joint is not null) sink += joint.LocalPosition.X + joint.LocalRotation.W + joint.LocalScale.Z;
        return sink;
    }

    /// <summary>One fight: the timed window of <paramref name="steps"/> after <paramref name="warmup"/>, then (unless
    /// dense) as many steps racing the trigger pass against the scan, then, with <paramref name="settle"/>, the bytes
    /// of <paramref name="steps"/> steps once the fight has run that many steps (the enemy lists, pair tables and the
    /// arrow pool have grown to the crowd by then).</summary>
    private static FightResult Fight(int units, int steps, int warmup, int helpers, bool dense, int settle = 0)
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
        using var race = dense ? null : new TriggerRace(physics, helpers + 1);
        var whole = new double[steps];
        var r = new FightResult { Window = new StepBytes(world) };
        GC.Collect();
        for (int i = 0; i < steps; i++)
        {
            long a0 = r.Window.Allocated();
            long t0 = Stopwatch.GetTimestamp();
            bench.Step();
            whole[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            r.Window.Add(r.Window.Allocated() - a0);
            var s = physics.Stats;
            r.Physics += s.LastStepMilliseconds;
            r.Navigation += nav.Stats.LastStepMilliseconds;
            r.Animation += animation.LastMilliseconds;
            r.AnimationPerAnimator += animation.LastMilliseconds * 1000.0 / Math.Max(1, animation.AnimatorCount);
        }
        // Reading every joint's local pose after the evaluation (drawing reads them all, through the parts under them),
        // in a window of its own, twice: the first read takes the poses, the second finds them taken. The difference is
        // what taking the poses costs; the reading itself (reaching every joint) is drawing's anyway.
        if (!dense)
        {
            var animators = world.FindObjectsOfType<Animator>();
            double first = 0, second = 0;
            float sink = 0f;
            for (int i = 0; i < steps; i++)
            {
                bench.Step();
                long t0 = Stopwatch.GetTimestamp();
                sink += ReadJoints(animators);
                long t1 = Stopwatch.GetTimestamp();
                sink += ReadJoints(animators);
                first += Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
                second += Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
            }
            if (sink == 12345.678f) Console.Write("");
            r.JointReadPerAnimator = Math.Max(0.0, first - second) * 1000.0 / steps / Math.Max(1, animators.Count);
        }
        // The trigger race runs in a window of its own: its scans between steps would leave the fight's data out of
        // the caches and count against the fight's own figures.
        if (race is not null)
            for (int i = 0; i < steps; i++)
            {
                bench.Step();
                race.Measure();
            }
        r.Whole = whole.Average();
        r.WholeMedian = PathBenchmark.Median(whole);
        if (settle > 0)
        {
            for (int i = warmup + (dense ? 1 : 3) * steps; i < settle; i++) bench.Step();
            r.Settled = new StepBytes(world);
            for (int i = 0; i < steps; i++)
            {
                long a0 = r.Settled.Allocated();
                bench.Step();
                r.Settled.Add(r.Settled.Allocated() - a0);
            }
        }
        r.Physics /= steps; r.Navigation /= steps; r.Animation /= steps; r.AnimationPerAnimator /= steps;
        if (race is not null)
        {
            r.Triggers = race.Pass.Median;
            r.ScanOne = race.ScanOne.Median;
            r.ScanMany = race.ScanMany.Median;
            r.Difference = race.Difference;
        }
        return r;
    }
}
