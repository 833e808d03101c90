/*
 * Checks how the computer side spends gold, times its decisions and keeps its counts, with a whole
 * battle set up by BattleFixture. Some tests step the world and watch purchases happen; others set
 * enemyCurrency or time by hand and call BuySolider or Acts directly, so that one rule is seen
 * apart from the clock. The fixture comes before any use of Cfg, which reads the configuration
 * through GameManager.instance; keep that order in new tests.
 */
using System.Numerics;
using Goldline.Engine;
using Goldline.Game.Battle;
using Goldline.Game.Core;

namespace Goldline.Game.Tests.Battle;

public sealed class EnemyAITests
{
    private static SoliderCfg Cfg(int id) => GameManager.instance.configMag.GetSoliderInfoByID(id)!;

    /// <summary>The ids of the computer's units, in the order they were bought (slot children appear as they are bought).</summary>
    private static List<int> Bought(BattleFixture f, int count, double maxSeconds)
    {
        // Add returns false for a unit found at an earlier check, so a unit enters the order once
        // although the whole scene is searched again each time.
        var seen = new HashSet<SoliderBase>();
        var order = new List<int>();
        f.StepSecondsUntil(() =>
        {
            // A tower is a SoliderBase too, so without the Tower test the blue one would be listed
            // as a purchase.
            foreach (var unit in EngineObject.FindObjectsOfType<SoliderBase>())
                if (unit.team == SoliderBase.Team.Blue && unit is not Tower && seen.Add(unit)) order.Add(unit.id);
            // More than one new unit may turn up in a single check, so the list can grow past
            // count; the caller trims it with Take.
            return order.Count >= count;
        }, maxSeconds, "the computer's purchases");
        return order;
    }

    [Fact]
    public void The_computer_buys_a_miner_then_melee_until_it_has_two_fighters()
    {
        using var f = new BattleFixture(difficulty: 3);
        f.AI.enemyCurrency = 10_000;

        var order = Bought(f, 3, 120);

        Assert.Equal([1004, 1005, 1005], order.Take(3));
    }

    [Fact]
    public void The_first_purchase_waits_until_the_gold_is_above_the_price()
    {
        using var f = new BattleFixture(difficulty: 3);
        var ai = f.AI;
        int price = Cfg(1004).cost;
        Assert.Equal(50, ai.enemyCurrency);

        double waited = f.StepSecondsUntil(() => ai.CurrentMinerNum > 0, 120, "the first miner");

        Assert.True(ai.enemyCurrency >= 0);
        // Buying needs more gold than the price, so 50 gold cannot pay for a miner costing 50 or
        // more until the first income arrives. For a cheaper miner no minimum wait follows, and
        // the check is skipped.
        if (price >= 50) Assert.True(waited >= LevelManager.IncomeInterval, $"bought after {waited} s");
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void The_computer_buys_only_with_gold_above_the_price(int spare, bool bought)
    {
        using var f = new BattleFixture();
        var ai = f.AI;
        var cfg = Cfg(1005);
        // With 0 to spare the gold equals the price and the purchase is refused; with 1 to spare
        // it goes through and leaves 1.
        ai.enemyCurrency = cfg.cost + spare;

        ai.BuySolider(cfg.cost, cfg.soliderID, cfg);

        Assert.Equal(bought ? 1 : 0, ai.CurrentSoliderNum);
        Assert.Equal(bought ? spare : cfg.cost, ai.enemyCurrency);
        Assert.Equal(bought ? 1 : 0, ai.solider.Count);
        if (!bought) return;
        // Every computer unit appears at the creation point and walks to the slot it was created under.
        var unit = ai.solider[0].GetComponent<Melee>()!;
        // No step has run since the purchase, so the unit must still stand exactly on the creation
        // point.
        Assert.Equal(ai.initPos!.Position, unit.Transform.Position);
        Assert.Equal(unit.Transform.Parent!.Position, unit.targetPos);
    }

    [Fact]
    public void A_miner_over_the_cap_is_not_bought_however_rich_the_computer_is()
    {
        using var f = new BattleFixture();
        var ai = f.AI;
        var cfg = Cfg(1004);
        ai.enemyCurrency = 100_000;
        int cap = GameManager.instance.configMag.GetLevelInfoByLevelId(1)!.maxMinerNum;
        // Two attempts go beyond the cap. With a cap of 3, for example, five calls give three
        // miners and take three prices.
        for (int i = 0; i < cap + 2; i++) ai.BuySolider(cfg.cost, 1004, cfg);

        Assert.Equal(cap, ai.CurrentMinerNum);
        Assert.Equal(100_000 - cap * cfg.cost, ai.enemyCurrency);
    }

    [Fact]
    public void A_purchase_that_finds_no_free_slot_is_skipped_without_spending()
    {
        using var f = new BattleFixture();
        var ai = f.AI;
        var cfg = Cfg(1005);
        // A slot with a child counts as taken, so a bare object in each one blocks the purchase
        // without touching the gold or the count.
        foreach (var slot in ai.SoliderList!.Transform.Children.ToArray())
            new GameObject("occupant").Transform.SetParent(slot, false);
        ai.enemyCurrency = 1000;

        ai.BuySolider(cfg.cost, cfg.soliderID, cfg);

        Assert.Equal(1000, ai.enemyCurrency);
        Assert.Equal(0, ai.CurrentSoliderNum);
    }

    [Fact]
    public void A_decision_comes_only_after_the_interval_and_restarts_the_clock()
    {
        using var f = new BattleFixture();
        var ai = f.AI;
        // Time equal to the interval is not enough: Acts leaves the clock alone. Only 0.01 beyond
        // it does a decision fall, which sets the clock back to zero.
        ai.time = ai.operationTime;
        ai.Acts();
        Assert.Equal(ai.operationTime, ai.time);

        ai.time = ai.operationTime + 0.01f;
        ai.Acts();
        Assert.Equal(0f, ai.time);
        Assert.InRange(ai.dude, 1, 2);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void A_total_attack_needs_more_fighters_than_the_threshold(int extra, bool attacks)
    {
        using var f = new BattleFixture();
        var ai = f.AI;
        var cfg = Cfg(1005);
        ai.enemyCurrency = 100_000;
        for (int i = 0; i < ai.TotalAttackNum + extra; i++) ai.BuySolider(cfg.cost, 1005, cfg);
        // The purchases drawn in between fail for want of gold.
        ai.enemyCurrency = 0;
        // Taken before the decisions below, so that the final comparison shows they bought
        // nothing.
        int fighters = ai.CurrentSoliderNum;

        // A decision may draw a purchase instead of an attack, so one call proves little; forty
        // make it very unlikely that the attack is never drawn. The time is set again on each pass
        // because Acts resets it.
        for (int i = 0; i < 40; i++)
        {
            ai.time = ai.operationTime + 1f;
            ai.Acts();
        }

        Assert.Equal(attacks, ai.isTotal);
        Assert.Equal(fighters, ai.CurrentSoliderNum);
    }

    [Fact]
    public void Deaths_lower_the_computers_counts()
    {
        using var f = new BattleFixture();
        var ai = f.AI;
        ai.enemyCurrency = 10_000;
        ai.BuySolider(Cfg(1004).cost, 1004, Cfg(1004));
        ai.BuySolider(Cfg(1005).cost, 1005, Cfg(1005));
        // The miner is reached through its slot because ai.solider holds fighters: the melee
        // bought second is at index 0.
        var miner = ai.MinerPos[0].GetChild(0).GetComponent<Miner>()!;
        var melee = ai.solider[0].GetComponent<Melee>()!;

        miner.SoliderDeath();
        melee.SoliderDeath();
        f.Step();

        Assert.Equal(0, ai.CurrentMinerNum);
        Assert.Equal(0, ai.CurrentSoliderNum);
        Assert.Empty(ai.solider);
        Assert.Equal(0, ai.MinerPos[0].ChildCount);
    }

    [Fact]
    public void The_computer_earns_five_gold_every_five_seconds()
    {
        using var f = new BattleFixture(frameSeconds: 0.25f);
        var ai = f.AI;
        // The decision clock can never pass infinity, so no purchase disturbs the gold being
        // measured.
        ai.operationTime = float.PositiveInfinity;
        ai.curen = 0f;
        // 19 frames of 0.25 s make 4.75 s, just short of payday; the twentieth reaches 5 s
        // exactly, since 0.25 adds up without rounding error.
        f.Step(19);
        Assert.Equal(50, ai.enemyCurrency);
        f.Step();
        Assert.Equal(55, ai.enemyCurrency);
    }
}
