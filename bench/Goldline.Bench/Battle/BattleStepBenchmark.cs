using System.Diagnostics;
using Goldline.Engine;
using Goldline.Engine.Animation;
using Goldline.Engine.Navigation;
using Goldline.Engine.Physics;
using Goldline.Game.Battle;

namespace Goldline.Bench.Battle;

/// <summary>
/// The real battle scene with two armies of real fighters (melee fighters and archers from the game's templates)
/// locked in a fight that nobody dies in: milliseconds per fixed step (whole frame, physics, navigation, animation)
/// and the bytes allocated per step once the fight is under way, with a line of what the step did (pairs in range,
/// trigger enters and exits, the length of the enemy lists the fighters walk). Options: <c>--units 40,100,1000</c>
/// (both armies together), <c>--steps 500</c>, <c>--warmup 300</c>, <c>--melee-only</c>, <c>--layout columns|battle|dense</c> (the columns above, the battle's density at any size, four times denser), <c>--cell-tenths 50</c> (the physics grid's cell), <c>--helpers 3</c> / <c>--no-helpers</c> (threads sharing the
/// physics trigger pass), <c>--repeat 1</c> (runs
/// of each size; the figures of every run are printed), <c>--every N</c> (also print the mean of every N steps, to
/// see a fight change as it goes on), <c>--alloc-types</c> (the types the measured steps allocate, sampled by the runtime).
/// The bytes are also told apart step by step (<see cref="StepBytes"/>): steps at 0 B, steady steps (nothing grew to a
/// new high) and their bytes, the steps where something grew and what.
/// </summary>
public sealed class BattleStepBenchmark : IBenchmark
{
    public string Name => "battle";

    public string Description => "real fighters of both armies fighting on the battle scene: ms per fixed step, bytes per step in a steady fight";

    public int Run(BenchOptions options)
    {
        var counts = options.Ints("units", 40, 100, 1000);
        int steps = options.Int("steps", 500);
        int warmup = options.Int("warmup", 300);
        int repeat = options.Int("repeat", 1);
        int every = options.Int("every", int.MaxValue);
        MeleeOnly = options.Has("melee-only");
        Layout = options.Text("layout", "columns");
        AllocTypes = options.Has("alloc-types");
        CellSize = options.Int("cell-tenths", 0) / 10f;
        Helpers = options.Has("helpers") ? options.Int("helpers", 1) : -1;
        if (options.Has("no-helpers")) Helpers = 0;
        Goldline.Engine.Debug.ConsoleEnabled = false;
        Console.WriteLine($"Battle fight: both armies' fighters locked in combat on the battle scene, {steps} fixed steps after {warmup} of warm-up.");
        Console.WriteLine("Times in ms per fixed step (one step per frame): mean / p95 / max. Bytes allocated per step over the whole");
        Console.WriteLine("window and over its last third: while a crowd still closes in, the pair tables grow to its density (once).");
        Console.WriteLine();
        RunOnce(40, 200, 100, int.MaxValue, quiet: true);
        Console.WriteLine($"{"units",5}  {"whole step",-24}  {"physics",-24}  {"navigation",-24}  {"animation",-24}  {"B/step",8}  {"B/step late",11}  {"arrows",6}");
        foreach (int units in counts)
            for (int r = 0; r < repeat; r++) RunOnce(units, steps, warmup, every, quiet: false);
        return 0;
    }

    private static bool MeleeOnly;
    private static string Layout = "columns";
    private static bool AllocTypes;
    private static float CellSize;
    private static int Helpers = -1;

    private static void RunOnce(int units, int steps, int warmup, int every, bool quiet)
    {
        using var bench = new BenchWorld();
        var world = bench.World;
        BattleBench.LoadBattle(world);
        switch (Layout)
        {
            case "battle": BattleBench.ArmiesAtBattleDensity(world, units / 2, immortal: true); break;
            case "dense": BattleBench.Armies(world, units / 2, immortal: true, rows: 40, spacing: 1.5f); break;
            default: BattleBench.Armies(world, units / 2, immortal: true, archers: !MeleeOnly); break;
        }
        var physics = world.GetSystem<PhysicsSystem>();
        if (CellSize > 0f) physics.CellSize = CellSize;
        if (Helpers >= 0) physics.HelperThreads = Helpers;
        var nav = world.GetSystem<NavigationSystem>();
        var animation = world.GetSystem<AnimationSystem>();
        for (int i = 0; i < warmup; i++) bench.Step();
        var fighters = world.FindObjectsOfType<SoliderBase>();

        var whole = new StepSamples();
        var phys = new StepSamples();
        var navigation = new StepSamples();
        var anim = new StepSamples();
        double shapes = 0, contacts = 0, triggers = 0, farMoves = 0, callbacks = 0;
        long pairs = 0, enters = 0, exits = 0, listed = 0;
        double windowSum = 0;
        long scannedStart = physics.Stats.Scanned, shellStart = physics.Stats.ShellHits;
        var account = new StepBytes(world);
        GC.Collect();
        using var sampler = AllocTypes && !quiet ? new AllocationSampler() : null;
        sampler?.Start();
        long alloc = account.Allocated();
        int lateFrom = steps - steps / 3;
        long allocLate = 0, stepStart = alloc, largest = -1;
        int largestAt = 0, gen1 = 0, gen2 = 0;
        double largestMs = 0;
        string largestCollections = "";
        for (int i = 0; i < steps; i++)
        {
            if (i == lateFrom) allocLate = account.Allocated();
            int gen0Before = GC.CollectionCount(0), gen1Before = GC.CollectionCount(1), gen2Before = GC.CollectionCount(2);
            long a0 = account.Allocated();
            long t0 = Stopwatch.GetTimestamp();
            bench.Step();
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            long stepEnd = account.Allocated();
            account.Add(stepEnd - a0);
            int gen1Step = GC.CollectionCount(1) - gen1Before, gen2Step = GC.CollectionCount(2) - gen2Before;
            gen1 += gen1Step;
            gen2 += gen2Step;
            if (stepEnd - stepStart > largest)
            {
                (largest, largestAt, largestMs) = (stepEnd - stepStart, i, ms);
                largestCollections = $"{GC.CollectionCount(0) - gen0Before}/{gen1Step}/{gen2Step}";
            }
            stepStart = stepEnd;
            whole.Add(ms);
            var ps = physics.Stats;
            phys.Add(ps.LastStepMilliseconds);
            navigation.Add(nav.Stats.LastStepMilliseconds);
            anim.Add(animation.LastMilliseconds);
            shapes += ps.ShapesMilliseconds;
            contacts += ps.ContactsMilliseconds;
            triggers += ps.TriggersMilliseconds;
            farMoves += ps.FarMovesMilliseconds;
            callbacks += ps.CallbacksMilliseconds;
            pairs += ps.TriggerContacts;

            enters += ps.TriggerEnters;
            exits += ps.TriggerExits;
            windowSum += ms;
            if ((i + 1) % every == 0 && !quiet)
            {
                Console.WriteLine($"      steps {i + 1 - every,5}-{i + 1,-5} {windowSum / every,7:0.000} ms/step");
                windowSum = 0;
            }
        }
        long scanned = physics.Stats.Scanned - scannedStart, shell = physics.Stats.ShellHits - shellStart;
        long allocEnd = account.Allocated();
        sampler?.Stop();
        double bytes = (double)(allocEnd - alloc) / steps;
        double bytesLate = (double)(allocEnd - allocLate) / Math.Max(1, steps - lateFrom);
        foreach (var f in fighters) listed += f.IsAlive() ? f.enemyList.Count : 0;
        int arrows = world.FindObjectsOfType<Bullet>().Count;
        if (quiet) return;
        Console.WriteLine($"{units,5}  {whole,-24}  {phys,-24}  {navigation,-24}  {anim,-24}  {bytes,8:0}  {bytesLate,11:0}  {arrows,6}");
        Console.WriteLine($"       physics: shapes+grid {shapes / steps:0.000}, contacts {contacts / steps:0.000}, triggers {triggers / steps:0.000} (far moves {farMoves / steps:0.000}), callbacks {callbacks / steps:0.000} ms;"
            + $" pairs in range {pairs / steps}, entries scanned {scanned / steps}, near an edge {shell / steps}, enters {enters / steps}, exits {exits / steps} per step; enemies listed per fighter {(double)listed / Math.Max(1, fighters.Count):0}");
        Console.WriteLine($"       largest step: {largest} B, step {warmup + largestAt + 1}, {largestMs:0.00} ms, collections in it (gen 0/1/2) {largestCollections};"
            + $" in the window: gen 1 {gen1}, gen 2 {gen2}");
        Console.WriteLine($"       bytes: {account.Summary()}");
        if (sampler is null) return;
        Thread.Sleep(200); // the runtime hands its samples over on a thread of its own
        foreach (var (type, samples, share) in sampler.Top(12)) Console.WriteLine($"       allocated: {share,6:P1}  {samples,5} samples  {type}");
    }
}
