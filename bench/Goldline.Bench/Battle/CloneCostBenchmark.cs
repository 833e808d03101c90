using System.Diagnostics;
using Goldline.Engine;
using Goldline.Game.Battle;
using Goldline.Game.UI;

namespace Goldline.Bench.Battle;

/// <summary>
/// What making, pooling and parenting one object costs beside a fight of a given size: the battle scene with
/// <c>--units</c> real fighters at the battle's density (after <c>--warmup</c> steps), then, between two steps, a
/// burst of <c>--copies</c> arrows at a time taken from the game's pool as new copies (a clone of the arrow's
/// template and its registration), given back, taken again (reuse), moved under a unit and back, under a crowd (an
/// object with as many children as the fight has units) and back, and finally cloned and destroyed directly. Microseconds per object, the median of <c>--rounds</c> bursts. An object's cost
/// should not depend on the size of the world around it: the figures at 0 units and at 4,000 should match.
/// </summary>
public sealed class CloneCostBenchmark : IBenchmark
{
    public string Name => "clone";

    public string Description => "µs per arrow cloned, pooled, reused and parented beside fights of growing size (should not grow)";

    public int Run(BenchOptions options)
    {
        var counts = options.Ints("units", 0, 1000, 4000);
        int warmup = options.Int("warmup", 60);
        int copies = options.Int("copies", 50);
        int rounds = options.Int("rounds", 7);
        Goldline.Engine.Debug.ConsoleEnabled = false;
        Console.WriteLine($"Clone cost: µs per arrow, bursts of {copies} between two steps of a fight (after {warmup} steps of warm-up), median of {rounds} bursts");
        Console.WriteLine("(a collection before each burst, so that the figures are the objects' own work).");
        Console.WriteLine();
        RunOnce(0, 20, copies, 2, quiet: true);
        Console.WriteLine($"{"units",5}  {"new copy",9}  {"give back",9}  {"reuse",9}  {"parent+back",11}  {"crowd+back",10}  {"clone",9}  {"destroy",9}  {"roots",6}");
        foreach (int units in counts) RunOnce(units, warmup, copies, rounds, quiet: false);
        return 0;
    }

    private static void RunOnce(int units, int warmup, int copies, int rounds, bool quiet)
    {
        using var bench = new BenchWorld();
        var world = bench.World;
        BattleBench.LoadBattle(world);
        if (units > 0) BattleBench.ArmiesAtBattleDensity(world, units / 2, immortal: true);
        for (int i = 0; i < warmup; i++) bench.Step();
        var pool = ObjPool.instance;
        var template = world.Resources.Load<GameObject>(Archer.RedBulletPath)!;
        var parent = world.FindObjectOfType<SoliderBase>()?.Transform;
        var crowd = new GameObject("Crowd").Transform;
        for (int i = 0; i < units; i++) new GameObject("Member").Transform.SetParent(crowd, false);
        var taken = new GameObject[copies];
        var fresh = new double[rounds];
        var back = new double[rounds];
        var reuse = new double[rounds];
        var moved = new double[rounds];
        var crowded = new double[rounds];
        var cloned = new double[rounds];
        var destroyed = new double[rounds];
        for (int r = 0; r < rounds; r++)
        {
            // Each round's new copies are new: the ones of earlier rounds are destroyed first.
            pool.clearPoolMap();
            // A burst's own cost, not that of a collection it happens to set off (the copies are large).
            GC.Collect();
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < copies; i++) taken[i] = pool.GetObj(Archer.RedBulletPath, null, false)!;
            fresh[r] = PerCopy(t0, copies);
            t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < copies; i++) pool.Recycle(Archer.RedBulletPath, taken[i]);
            back[r] = PerCopy(t0, copies);
            t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < copies; i++) taken[i] = pool.GetObj(Archer.RedBulletPath, null, false)!;
            reuse[r] = PerCopy(t0, copies);
            if (parent is not null)
            {
                t0 = Stopwatch.GetTimestamp();
                for (int i = 0; i < copies; i++) taken[i].Transform.SetParent(parent, false);
                for (int i = 0; i < copies; i++) taken[i].Transform.SetParent(null, false);
                moved[r] = PerCopy(t0, copies);
            }
            t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < copies; i++) taken[i].Transform.SetParent(crowd, false);
            for (int i = 0; i < copies; i++) taken[i].Transform.SetParent(null, false);
            crowded[r] = PerCopy(t0, copies);
            bench.Step();
            for (int i = 0; i < copies; i++) EngineObject.Destroy(taken[i]);
            bench.Step();
            GC.Collect();
            t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < copies; i++) taken[i] = EngineObject.Instantiate(template);
            cloned[r] = PerCopy(t0, copies);
            t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < copies; i++) world.Lifecycle.DestroyNow(taken[i]);
            destroyed[r] = PerCopy(t0, copies);
            bench.Step();
        }
        if (quiet) return;
        int roots = world.SceneManager.ActiveScene.RootObjects.Count;
        Console.WriteLine($"{units,5}  {Median(fresh),9:0.0}  {Median(back),9:0.0}  {Median(reuse),9:0.0}  {Median(moved),11:0.0}  {Median(crowded),10:0.0}  {Median(cloned),9:0.0}  {Median(destroyed),9:0.0}  {roots,6}");
    }

    private static double PerCopy(long start, int copies) => Stopwatch.GetElapsedTime(start).TotalMicroseconds / copies;

    private static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
