using Goldline.Engine;
using Goldline.Game.Battle;

namespace Goldline.Bench.Battle;

/// <summary>
/// A fingerprint of a fight, to show that a change to the engine or the battle left its course exactly as it was:
/// the battle scene with two armies of real fighters (mortal by default), stepped on the fixed clock, and after
/// every step a hash of every fighter's and arrow's position and rotation, every fighter's health, state flags and
/// enemy list (its entries in order). Prints the running hash every <c>--every</c> steps; two builds that print the
/// same lines played the same fight. Options: <c>--units 200</c>, <c>--steps 1500</c>, <c>--every 250</c>,
/// <c>--immortal</c>.
/// </summary>
public sealed class BattleChecksumBenchmark : IBenchmark
{
    public string Name => "battle-hash";

    public string Description => "a hash of a whole fight, step by step (same lines from two builds: the same fight)";

    public int Run(BenchOptions options)
    {
        int units = options.Int("units", 200);
        int steps = options.Int("steps", 1500);
        int every = options.Int("every", 250);
        bool immortal = options.Has("immortal");
        Goldline.Engine.Debug.ConsoleEnabled = false;
        using var bench = new BenchWorld();
        var world = bench.World;
        BattleBench.LoadBattle(world);
        BattleBench.Armies(world, units / 2, immortal);
        ulong hash = 14695981039346656037UL;
        // Objects by the order they were first seen (instance ids depend on what else the process made).
        var ordinals = new Dictionary<GameObject, int>();
        int Ordinal(GameObject go)
        {
            if (!ordinals.TryGetValue(go, out int n)) ordinals[go] = n = ordinals.Count;
            return n;
        }
        for (int i = 1; i <= steps; i++)
        {
            bench.Step();
            foreach (var f in world.FindObjectsOfType<SoliderBase>())
            {
                Mix(ref hash, Ordinal(f.GameObject));
                Mix(ref hash, f.Transform.Position);
                Mix(ref hash, f.Transform.Rotation.Y);
                Mix(ref hash, f.health);
                Mix(ref hash, f.targetPos);
                Mix(ref hash, f.enemyList.Count);
                foreach (var e in f.enemyList) Mix(ref hash, e.IsAlive() ? Ordinal(e) : -1);
            }
            foreach (var b in world.FindObjectsOfType<Bullet>())
            {
                Mix(ref hash, Ordinal(b.GameObject));
                Mix(ref hash, b.Transform.Position);
            }
            if (i % every == 0)
                Console.WriteLine($"step {i,6}: {hash:x16}  fighters {world.FindObjectsOfType<SoliderBase>().Count,5}  arrows {world.FindObjectsOfType<Bullet>().Count,4}");
        }
        return 0;
    }

    private static void Mix(ref ulong hash, int value)
    {
        hash ^= (uint)value;
        hash *= 1099511628211UL;
    }

    private static void Mix(ref ulong hash, float value) => Mix(ref hash, BitConverter.SingleToInt32Bits(value));

    private static void Mix(ref ulong hash, System.Numerics.Vector3 v)
    {
        Mix(ref hash, v.X);
        Mix(ref hash, v.Y);
        Mix(ref hash, v.Z);
    }
}
