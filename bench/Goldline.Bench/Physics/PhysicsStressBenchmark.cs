using System.Diagnostics;
using System.Numerics;
using Goldline.Engine;
using Goldline.Engine.Navigation;
using Goldline.Engine.Physics;

namespace Goldline.Bench.Physics;

/// <summary>
/// Two armies walking into each other on a battlefield: every unit is a solid capsule, a range trigger of radius 10
/// and a navigation agent, with a small behaviour that keeps its enemy list from the range and holds its agent when
/// it has arrived (the shape of the battle's fighters). Reports milliseconds per fixed step for navigation, physics
/// and the whole frame, the bytes allocated per step, with the grid broadphase and with the all-pairs check; then
/// the trigger pass against a plain grid scan of the same steps (<see cref="GridScan"/>) on one thread and on four.
/// Options: <c>--units 100,1000</c>, <c>--steps 750</c>, <c>--warmup 50</c>, <c>--no-all-pairs</c>, <c>--no-race</c>.
/// </summary>
public sealed class PhysicsStressBenchmark : IBenchmark
{
    public string Name => "physics";

    public string Description => "two armies of capsule + range trigger + agent units walking into each other: ms per fixed step, grid vs all pairs, bytes per step";

    public int Run(BenchOptions options)
    {
        var counts = options.Ints("units", 100, 1000);
        int steps = options.Int("steps", 750);
        int warmup = options.Int("warmup", 50);
        bool allPairs = !options.Has("no-all-pairs");
        bool race = !options.Has("no-race");
        CellSize = options.Int("cell-tenths", 0) / 10f;
        ScanCell = options.Int("scan-cell-tenths", 0) / 10f;

        Console.WriteLine($"Physics stress: two armies walking into each other, {steps} fixed steps of 0.02 s after {warmup} of warm-up.");
        Console.WriteLine("Each unit: capsule body, range trigger r=10, nav agent, a behaviour keeping its enemy list. Times in ms: mean / p95 / max.");
        Console.WriteLine();
        // Untimed: lets the runtime compile the hot paths fully before anything is measured.
        RunOnce(200, 300, 0, BroadphaseMode.Grid, quiet: true);
        RunOnce(200, 100, 0, BroadphaseMode.AllPairs, quiet: true);

        Console.WriteLine($"{"units",5}  {"broadphase",-10}  {"physics",-24}  {"navigation",-24}  {"whole step",-24}  {"B/step",8}  {"B/step late",11}  {"in ranges",9}  {"enters",7}");
        foreach (int units in counts)
        {
            var grid = RunOnce(units, steps, warmup, BroadphaseMode.Grid);
            Print(units, "grid", grid);
            if (allPairs)
            {
                var all = RunOnce(units, steps, warmup, BroadphaseMode.AllPairs);
                Print(units, "all pairs", all);
                Console.WriteLine($"{"",5}  physics step with the grid: {all.Physics.Mean / Math.Max(grid.Physics.Mean, 1e-9),5:0.0}x faster than all pairs; same enters: {(all.Enters == grid.Enters ? "yes" : "NO")}");
            }
        }
        if (!race) return 0;
        Console.WriteLine();
        Console.WriteLine("Trigger pass (listing the solids included) against a plain grid scan of the same shapes, ms per step, medians:");
        foreach (int units in counts)
            foreach (int helpers in new[] { 0, 3 })
            {
                var r = Race(units, steps, warmup, helpers);
                Console.WriteLine($"{units,5} units, {helpers + 1} thread(s): pass {r.Pass:0.000} (listing the solids {r.Solids:0.000}), scan {r.Scan:0.000} ({r.Scan / r.Pass:0.00}x), "
                    + $"pairs {r.Pairs:0}, scan cell {r.Cell:0.0} m, {r.Difference ?? "same pairs every step"}");
            }
        return 0;
    }

    /// <summary>The trigger pass against the scan, on <paramref name="helpers"/> + 1 threads: medians of the pass and of
    /// the scan on as many threads, mean pairs, the scan's cell, the pass's mean time listing the solids, and the first
    /// difference (null: none).</summary>
    internal static (double Pass, double Scan, double Pairs, float Cell, double Solids, string? Difference) Race(int units, int steps, int warmup, int helpers)
    {
        var r = RunOnce(units, steps, warmup, BroadphaseMode.Grid, quiet: true, helpers);
        var race = r.Race!;
        var result = (race.Pass.Median, helpers == 0 ? race.ScanOne.Median : race.ScanMany.Median, (double)race.Pairs / steps, race.CellSize, r.Solids / steps, race.Difference);
        race.Dispose();
        return result;
    }

    private static float CellSize, ScanCell;

    private static void Print(int units, string mode, Result r)
        => Console.WriteLine($"{units,5}  {mode,-10}  {r.Physics,-24}  {r.Navigation,-24}  {r.Whole,-24}  {r.BytesPerStep,8:0}  {r.BytesPerStepLate,11:0}  {r.MeanInRange,9:0}  {r.Enters,7}");

    private sealed class Result
    {
        public readonly StepSamples Physics = new();
        public readonly StepSamples Navigation = new();
        public readonly StepSamples Whole = new();
        public double BytesPerStep;
        public double BytesPerStepLate;
        public double MeanInRange;
        public long Enters;
        public double Shapes, Triggers, Callbacks, Tests;
        public TriggerRace? Race;
        public double Solids;
    }

    /// <param name="raceHelpers">Non-negative: the trigger pass runs with that many helper threads and is raced
    /// against the scan on as many threads after every step (the whole step's times then mean nothing).</param>
    private static Result RunOnce(int units, int steps, int warmup, BroadphaseMode mode, bool quiet = false, int raceHelpers = -1)
    {
        using var bench = new BenchWorld();
        var world = bench.World;
        var physics = world.GetSystem<PhysicsSystem>();
        physics.Broadphase = mode;
        if (raceHelpers >= 0) physics.HelperThreads = raceHelpers;
        if (CellSize > 0) physics.CellSize = CellSize;
        var nav = world.GetSystem<NavigationSystem>();
        BuildField();
        var soldiers = new List<StressUnit>(units);
        for (int i = 0; i < units; i++) soldiers.Add(BuildUnit(i, units));

        for (int i = 0; i < warmup; i++) bench.Step();
        StressUnit.Enters = 0;

        var result = new Result();
        if (raceHelpers >= 0) result.Race = new TriggerRace(physics, raceHelpers + 1, ScanCell);
        int lateFrom = steps - Math.Min(200, steps / 3);
        long lateStart = 0;
        double inRange = 0;


        GC.Collect();
        long allocStart = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < steps; i++)
        {
            if (i == lateFrom) lateStart = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            bench.Step();
            result.Whole.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            result.Physics.Add(physics.Stats.LastStepMilliseconds);
            result.Navigation.Add(nav.Stats.LastStepMilliseconds);
            inRange += physics.Stats.TriggerContacts;
            result.Shapes += physics.Stats.ShapesMilliseconds;
            result.Tests += physics.Stats.NarrowTests;
            result.Triggers += physics.Stats.TriggersMilliseconds;
            result.Solids += physics.Stats.SolidsMilliseconds;
            result.Callbacks += physics.Stats.CallbacksMilliseconds;
            result.Race?.Measure();
        }
        long allocEnd = GC.GetAllocatedBytesForCurrentThread();
        result.BytesPerStep = (double)(allocEnd - allocStart) / steps;
        result.BytesPerStepLate = (double)(allocEnd - lateStart) / Math.Max(1, steps - lateFrom);
        result.MeanInRange = inRange / steps;
        result.Enters = StressUnit.Enters;
        if (!quiet) Console.WriteLine($"      (shapes+grid {result.Shapes / steps:0.000}, triggers {result.Triggers / steps:0.000}, callbacks {result.Callbacks / steps:0.000} ms/step; tests {result.Tests / steps:0}, scanned {physics.Stats.Scanned / (steps + warmup)})");
        GC.KeepAlive(soldiers);
        return result;
    }

    private static void BuildField()
    {
        var field = new GameObject("Field");
        var surface = field.AddComponent<NavMeshSurface>();
        surface.MinX = -100f; surface.MaxX = 100f;
        surface.MinZ = -30f; surface.MaxZ = 30f;
        surface.CellSize = 0.5f;

        var ground = new GameObject("Ground");
        ground.Transform.Position = new(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new(200f, 1f, 60f);

        foreach (float z in new[] { -30.5f, 30.5f })
        {
            var wall = new GameObject("Wall") { Tag = "Wall" };
            wall.Transform.Position = new(0f, 1f, z);
            wall.AddComponent<BoxCollider>().Size = new(200f, 2f, 1f);
        }
        foreach (float x in new[] { -92f, 92f })
        {
            var home = new GameObject("Base") { Tag = x < 0 ? "Blue" : "Red" };
            home.Transform.Position = new(x, 2f, 0f);
            home.AddComponent<BoxCollider>().Size = new(8f, 4f, 8f);
            home.AddComponent<NavMeshObstacle>().Size = new(8f, 4f, 8f);
        }
    }

    private static StressUnit BuildUnit(int i, int count)
    {
        bool red = i % 2 == 0;
        int k = i / 2;
        int half = (count + 1) / 2;
        int rows = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(half / 2f)));
        int columns = (half + rows - 1) / rows;
        float spacingZ = 50f / Math.Max(columns, 1);
        float x = 20f + (k / columns) * 1.5f;
        float z = -25f + (k % columns) * spacingZ;
        var go = new GameObject(red ? "RedUnit" : "BlueUnit") { Tag = red ? "Red" : "Blue" };
        go.Transform.Position = new(red ? x : -x, 0f, z);
        var body = go.AddComponent<CapsuleCollider>();
        body.Center = new(0f, 1f, 0f);
        var range = go.AddComponent<SphereCollider>();
        range.IsTrigger = true;
        range.Radius = 10f;
        range.Center = new(0f, 1f, 0f);
        var agent = go.AddComponent<NavMeshAgent>();
        agent.StoppingDistance = 1f;
        var unit = go.AddComponent<StressUnit>();
        unit.Agent = agent;
        unit.Enemy = red ? "Blue" : "Red";
        unit.Target = new(red ? -80f : 80f, 0f, z);
        agent.SetDestination(unit.Target);
        return unit;
    }

    /// <summary>The per-step work of a fighter: its enemy list from its range, the nearest enemy, the arrival hold.</summary>
    private sealed class StressUnit : Behaviour
    {
        public static long Enters;

        public NavMeshAgent Agent = null!;
        public string Enemy = "";
        public Vector3 Target;
        private readonly List<GameObject> _enemies = new();

        protected override void OnTriggerEnter(Collider other)
        {
            Enters++;
            if (!other.CompareTag(Enemy)) return;
            var go = other.GameObject;
            if (!_enemies.Contains(go)) _enemies.Add(go);
        }

        protected override void OnTriggerExit(Collider other)
        {
            if (other.CompareTag(Enemy)) _enemies.Remove(other.GameObject);
        }

        protected override void FixedUpdate()
        {
            var p = Transform.Position;
            Agent.IsStopped = Vector3.Distance(p, Target) <= Agent.StoppingDistance;
            GameObject? best = null;
            float bestDistance = 0f;
            for (int i = 0; i < _enemies.Count; i++)
            {
                var e = _enemies[i];
                if (!e.IsAlive()) { _enemies.RemoveAt(i--); continue; }
                float d = Vector3.Distance(e.Transform.Position, p);
                if (best is null || d < bestDistance) { best = e; bestDistance = d; }
            }
        }
    }
}
