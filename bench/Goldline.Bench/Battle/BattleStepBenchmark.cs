using System.Diagnostics;
using Goldline.Engine;
using Goldline.Engine.Navigation;
using Goldline.Engine.Physics;

namespace Goldline.Bench.Battle;

/// <summary>
/// The real battle scene with two armies of real fighters (melee fighters and archers from the game's templates)
/// locked in a fight that nobody dies in: milliseconds per fixed step (whole frame, physics, navigation) and the
/// bytes allocated per step once the fight is under way. Options: <c>--units 40,100,1000</c> (both armies
/// together), <c>--steps 500</c>, <c>--warmup 300</c>, <c>--melee-only</c>.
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
        MeleeOnly = options.Has("melee-only");
        Goldline.Engine.Debug.ConsoleEnabled = false;
        Console.WriteLine($"Battle fight: both armies' fighters locked in combat on the battle scene, {steps} fixed steps after {warmup} of warm-up.");
        Console.WriteLine("Times in ms per fixed step (one step per frame): mean / p95 / max.");
        Console.WriteLine();
        RunOnce(40, 200, 100, quiet: true);
        Console.WriteLine($"{"units",5}  {"whole step",-24}  {"physics",-24}  {"navigation",-24}  {"B/step",8}  {"arrows",6}");
        foreach (int units in counts) RunOnce(units, steps, warmup, quiet: false);
        return 0;
    }

    private static bool MeleeOnly;

    private static void RunOnce(int units, int steps, int warmup, bool quiet)
    {
        using var bench = new BenchWorld();
        var world = bench.World;
        BattleBench.LoadBattle(world);
        BattleBench.Armies(world, units / 2, immortal: true, archers: !MeleeOnly);
        var physics = world.GetSystem<PhysicsSystem>();
        var nav = world.GetSystem<NavigationSystem>();
        for (int i = 0; i < warmup; i++) bench.Step();

        var whole = new StepSamples();
        var phys = new StepSamples();
        var navigation = new StepSamples();
        GC.Collect();
        long alloc = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < steps; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            bench.Step();
            whole.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            phys.Add(physics.Stats.LastStepMilliseconds);
            navigation.Add(nav.Stats.LastStepMilliseconds);
        }
        double bytes = (double)(GC.GetAllocatedBytesForCurrentThread() - alloc) / steps;
        int arrows = world.FindObjectsOfType<Goldline.Game.Battle.Bullet>().Count;
        if (!quiet) Console.WriteLine($"{units,5}  {whole,-24}  {phys,-24}  {navigation,-24}  {bytes,8:0}  {arrows,6}");
    }
}
