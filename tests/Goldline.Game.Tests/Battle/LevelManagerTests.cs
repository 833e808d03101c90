/*
 * Checks the player's side of a battle: gold, income, population caps, slots and the counting of
 * deaths. A purchase has two independent halves: GetIsBuy takes the gold and raises the count,
 * while GetSoliderPos names a free slot, which becomes taken only once a unit is parented to it.
 * The tests call these halves separately, starting from the 50 gold of a fresh fixture and adding
 * whatever amount a case needs.
 */
using System.Numerics;
using Goldline.Engine;
using Goldline.Game.Battle;
using Goldline.Game.Core;

namespace Goldline.Game.Tests.Battle;

public sealed class LevelManagerTests
{
    private static SoliderCfg Cfg(int id) => GameManager.instance.configMag.GetSoliderInfoByID(id)!;

    [Fact]
    public void A_new_battle_starts_with_50_gold_no_units_and_archers_locked()
    {
        using var f = new BattleFixture();
        var level = f.Level;
        var cfg = GameManager.instance.configMag.GetLevelInfoByLevelId(1)!;

        Assert.Equal(50, level.GetCurrency());
        Assert.Equal(0, level.CurrentSoliderNum);
        Assert.Equal(0, level.CurrentMinerNum);
        Assert.Equal(cfg.maxSoilderNum, level.MaxSoilderNum);
        Assert.Equal(cfg.maxMinerNum, level.MaxMinerNum);
        Assert.True(level.isLock);
        // The population cap can rise to 19 at most through rewards (17 + 2), so there have to be
        // at least that many slots for fighters.
        Assert.True(level.SoliderSlots.Count >= 19);
        Assert.True(level.minerPos.Count >= cfg.maxMinerNum);
    }

    [Fact]
    public void Income_is_paid_at_the_first_frame_that_reaches_five_seconds_and_the_excess_is_dropped()
    {
        using var f = new BattleFixture(frameSeconds: 0.3f);
        var level = f.Level;
        level.xx = 0f;
        // 16 frames of 0.3 s make 4.8 s, and the next one reaches 5.1 s and pays. The second
        // payment again takes 17 frames.
        f.Step(16);
        Assert.Equal(50, level.GetCurrency());
        f.Step();
        Assert.Equal(55, level.GetCurrency());
        f.Step(16);
        Assert.Equal(55, level.GetCurrency());
        f.Step();
        Assert.Equal(60, level.GetCurrency());
    }

    [Fact]
    public void Income_stops_while_the_battle_is_paused()
    {
        using var f = new BattleFixture();
        Time.TimeScale = 0f;
        // At normal speed 12 seconds would bring two payments of 5; with a time scale of zero none
        // may arrive.
        f.StepSeconds(12);
        Assert.Equal(50, f.Level.GetCurrency());
    }

    [Theory]
    [InlineData(1002, 0, true)]
    [InlineData(1002, -1, false)]
    [InlineData(1003, 0, true)]
    [InlineData(1001, 0, true)]
    [InlineData(1001, -1, false)]
    public void A_purchase_needs_at_least_the_price(int id, int spare, bool bought)
    {
        using var f = new BattleFixture();
        var level = f.Level;
        int cost = Cfg(id).cost;
        // Adds the difference that brings the gold to exactly price plus spare. With a price of 80
        // and -1 to spare, 29 is added to the 50 to make 79, one too few.
        level.AddCurrency(cost + spare - level.GetCurrency());

        Assert.Equal(bought, level.GetIsBuy(cost, id));
        Assert.Equal(bought ? 0 : cost + spare, level.GetCurrency());
    }

    [Fact]
    public void The_fighter_cap_and_the_miner_cap_are_separate()
    {
        using var f = new BattleFixture();
        var level = f.Level;
        level.AddCurrency(100_000);
        // The price is the caller's argument, so a price of 1 keeps gold from being the limit.
        // Alternating the two kinds shows that melee and archers share one cap.
        for (int i = 0; i < level.MaxSoilderNum; i++) Assert.True(level.GetIsBuy(1, i % 2 == 0 ? 1002 : 1003));
        int gold = level.GetCurrency();

        Assert.False(level.GetIsBuy(1, 1002));
        Assert.False(level.GetIsBuy(1, 1003));
        Assert.Equal(gold, level.GetCurrency());
        Assert.True(level.GetIsBuy(1, 1001));
    }

    [Theory]
    [InlineData(1004)]
    [InlineData(0)]
    [InlineData(-1)]
    public void Other_ids_are_never_bought(int id)
    {
        // A price of 0 rules out lack of gold, so the refusal can only come from the id. 1004 is a
        // real unit, but it belongs to the computer.
        using var f = new BattleFixture();
        Assert.False(f.Level.GetIsBuy(0, id));
        Assert.Equal(50, f.Level.GetCurrency());
    }

    [Fact]
    public void Population_rewards_add_two_while_the_cap_is_17_or_less()
    {
        using var f = new BattleFixture();
        var level = f.Level;
        int expected = level.MaxSoilderNum;
        for (int i = 0; i < 6; i++)
        {
            level.AddMaxSoliderNum(true);
            // A reward counts only from a cap of 17 or less: 15 goes to 17, then 19, and stays; 16
            // goes to 18 and stays. The end value is therefore 18 or 19, depending on whether the
            // start was even or odd.
            if (expected <= 17) expected += 2;
            Assert.Equal(expected, level.MaxSoilderNum);
        }
        Assert.InRange(level.MaxSoilderNum, 18, 19);
        // Passing false must change nothing.
        level.AddMaxSoliderNum(false);
        Assert.Equal(expected, level.MaxSoilderNum);
    }

    [Fact]
    public void A_freed_slot_is_handed_out_again_first()
    {
        using var f = new BattleFixture();
        var level = f.Level;
        var slots = level.SoliderSlots;
        var first = f.Spawn<Melee>(1002, new Vector3(50, 0, 0), level.GetSoliderPos(1002));
        Assert.Same(slots[0], first.Transform.Parent);
        var second = f.Spawn<Melee>(1002, new Vector3(50, 0, 0), level.GetSoliderPos(1002));
        Assert.Same(slots[1], second.Transform.Parent);

        EngineObject.Destroy(first.GameObject);
        // The slot is looked up only after a step, which lets the destruction take effect and
        // empty it.
        f.Step();

        Assert.Same(slots[0], level.GetSoliderPos(1002));
        // Miners draw from a list of their own, so the fighter in slots[1] has no bearing on this.
        Assert.Same(level.minerPos[0], level.GetSoliderPos(1001));
    }

    /// <summary>
    /// No unit was bought, so the counts start at 0 and fall to -1: they are not held at zero. An
    /// id of -1 is counted as a fighter, because only 1001 lowers the miner count.
    /// </summary>
    [Theory]
    [InlineData(1001, 0, -1)]
    [InlineData(1002, -1, 0)]
    [InlineData(1003, -1, 0)]
    [InlineData(-1, -1, 0)]
    public void A_death_lowers_the_count_of_its_kind(int id, int fighters, int miners)
    {
        using var f = new BattleFixture();
        var level = f.Level;
        var fighter = new GameObject("fighter");
        level.solider.Add(fighter);

        level.SetSoliderNum(id, fighter);

        Assert.Equal(fighters, level.CurrentSoliderNum);
        Assert.Equal(miners, level.CurrentMinerNum);
        // A miner's death leaves the fighter list alone, so the object added above is still in it.
        Assert.Equal(id == 1001 ? 1 : 0, level.solider.Count);
    }

    [Fact]
    public void The_archer_unlock_lasts_for_the_battle()
    {
        using var f = new BattleFixture();
        f.Level.ADUnLockArcher(false);
        Assert.True(f.Level.isLock);
        f.Level.ADUnLockArcher(true);
        Assert.False(f.Level.isLock);
    }
}
