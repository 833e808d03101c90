using System.Numerics;
using Goldline.Engine;
using Goldline.Engine.Scheduling;
using Goldline.Game.Battle;
using Goldline.Game.UI;

namespace Goldline.Game.Tests.Battle;

/// <summary>Once a fight is under way, a battle frame allocates nothing: fighters finding the nearest enemy,
/// striking, archers shooting pooled arrows that hit, ranges gaining and losing enemies, the animators, the purse
/// paid its income, the HUD looked up by name as the bot and the dialogs do, the app telling the world it is in the
/// foreground.</summary>
public class SteadyFightAllocationTests
{
    [Fact]
    public void Every_step_of_a_settled_fight_of_melee_fighters_and_archers_allocates_nothing()
    {
        using var f = new BattleFixture();
        EnemyAI.instance.operationTime = float.PositiveInfinity; // no purchases: nothing new is built
        var fighters = new List<SoliderBase>();
        for (int i = 0; i < 12; i++)
        {
            bool archer = i % 3 == 2;
            float z = -12f + i * 2f;
            var red = f.Spawn<SoliderBase>(archer ? 1003 : 1002, new Vector3(30f, 0f, z), target: new Vector3(-60f, 0f, z));
            var blue = f.Spawn<SoliderBase>(archer ? 1006 : 1005, new Vector3(-30f, 0f, -z), target: new Vector3(60f, 0f, -z));
            foreach (var unit in new[] { red, blue })
            {
                unit.health = unit.maxHealth = 1e6f; // nobody falls, so the fight keeps its shape
                fighters.Add(unit);
            }
        }
        f.StepSeconds(30); // the armies meet; lists, pools and tables grow to what the fight needs

        // Steps of 1/50 s over more than one payment of income (every 5 s), each measured on its own: the stepping
        // thread and the world's helpers, should the trigger pass be shared.
        const int Steps = 400;
        var helpers = f.World.Workers as WorkerGang;
        var pool = ObjPool.instance;
        var redArrows = pool.GetPoolItem(Archer.RedBulletPath)!;
        var blueArrows = pool.GetPoolItem(Archer.BlueBulletPath)!;
        var bytes = new long[Steps];
        double hurt = fighters.Sum(u => (double)(u.maxHealth - u.health));
        int gold = f.Level.GetCurrency(), copies = pool.CopiesMade;
        long inFlight = 0;
        for (int i = 0; i < Steps; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread() + (helpers?.HelperAllocatedBytes ?? 0);
            f.World.SetPaused(false);
            UiManager.instance.GetUiByName("GameInfoUI");
            f.Step();
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() + (helpers?.HelperAllocatedBytes ?? 0) - before;
            inFlight += redArrows.listUsed.Count + blueArrows.listUsed.Count;
        }

        int first = Array.FindIndex(bytes, b => b != 0);
        Assert.True(first < 0, $"step {first} of the settled fight allocated {(first < 0 ? 0 : bytes[first])} B ({bytes.Count(b => b != 0)} of {Steps} steps allocated)");
        Assert.True(fighters.Sum(u => (double)(u.maxHealth - u.health)) > hurt, "nobody was hurt while measured");
        Assert.Contains(fighters, u => u.enemyList.Count > 0);
        Assert.True(inFlight > 0, "no arrow flew while measured");
        Assert.Equal(copies, pool.CopiesMade); // every shot was a pooled arrow
        Assert.NotEqual(gold, f.Level.GetCurrency());
        Assert.Equal(f.Level.GetCurrency().ToString(), f.World.FindObjectOfType<Goldline.Game.Screens.GameInfoUI>()!.coin_Txt!.Value);
    }
}
