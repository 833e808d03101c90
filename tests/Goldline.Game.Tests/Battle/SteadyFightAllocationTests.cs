using System.Numerics;
using Goldline.Engine;
using Goldline.Game.Battle;
using Goldline.Game.UI;

namespace Goldline.Game.Tests.Battle;

/// <summary>Once a fight is under way, a battle frame allocates nothing: fighters finding the nearest enemy,
/// striking, archers shooting pooled arrows that hit, ranges gaining and losing enemies, the animators, the HUD
/// looked up by name as the bot and the dialogs do, the app telling the world it is in the foreground.</summary>
public class SteadyFightAllocationTests
{
    [Fact]
    public void A_steady_fight_of_melee_fighters_and_archers_allocates_nothing()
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

        // The gold's text is made anew at each payment of income (every 5 s): measure between two payments, at the
        // next pair of payments again when a collection started by a test alongside spoilt the measurement.
        var hurt = fighters.Sum(u => (double)(u.maxHealth - u.health));
        long allocated = -1;
        for (int attempt = 0; attempt < 4 && allocated < 0; attempt++)
        {
            int gold = f.Level.GetCurrency();
            f.StepSecondsUntil(() => f.Level.GetCurrency() != gold);
            allocated = AllocationMeter.Measure(() =>
            {
                for (int i = 0; i < 200; i++)
                {
                    f.World.SetPaused(false);
                    UiManager.instance.GetUiByName("GameInfoUI");
                    f.Step();
                }
            }, attempts: 1);
        }
        Assert.Equal(0, allocated);
        Assert.True(fighters.Sum(u => (double)(u.maxHealth - u.health)) > hurt, "nobody was hurt while measured");
        Assert.Contains(fighters, u => u.enemyList.Count > 0);
    }
}
