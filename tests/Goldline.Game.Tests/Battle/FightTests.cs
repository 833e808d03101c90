/*
 * Sets red and blue units a short way apart, steps the simulation until a hit, a fall or a time
 * limit, and then checks health, counts, slots and arrows. BuyRed and BuyBlue go through the level
 * manager and the AI, so that population counts and lists are real when a death is counted off;
 * tests of a single mechanic place units with Spawn instead. Where further blue units would
 * interfere, the AI's operationTime is set to infinity, which stops its decisions.
 */
using System.Numerics;
using Goldline.Engine;
using Goldline.Game.Battle;
using Goldline.Game.Core;
using Goldline.Game.Screens;
using Goldline.Game.UI;

namespace Goldline.Game.Tests.Battle;

/// <summary>Fights played out by the real physics, animation and clips.</summary>
public sealed class FightTests
{
    private static SoliderCfg Cfg(int id) => GameManager.instance.configMag.GetSoliderInfoByID(id)!;

    /// <summary>A red fighter bought as the purchase dialog does, standing at <paramref name="at"/>.</summary>
    private static T BuyRed<T>(BattleFixture f, int id, Vector3 at) where T : SoliderBase
    {
        var level = f.Level;
        // The player may buy with gold equal to the price, so adding the bare price is enough and
        // the starting gold is left over.
        level.AddCurrency(Cfg(id).cost);
        // The slot becomes the unit's parent, which is what marks it as taken and gives the unit a
        // place to return to.
        var slot = level.GetSoliderPos(id)!;
        Assert.True(level.GetIsBuy(Cfg(id).cost, id));
        var unit = f.Spawn<T>(id, at, slot);
        // The list is filled by hand here, and a fighter's death is later expected to take it out
        // again. Miners (1001) stay out of it.
        if (id != 1001) level.solider.Add(unit.GameObject);
        return unit;
    }

    /// <summary>A blue unit bought by the computer, moved to <paramref name="at"/>.</summary>
    private static T BuyBlue<T>(BattleFixture f, int id, Vector3 at) where T : SoliderBase
    {
        var ai = f.AI;
        // One more than the price, because the computer buys only with gold above it.
        ai.enemyCurrency += Cfg(id).cost + 1;
        // A new fighter is appended, so the old count is its index. This works for fighters only:
        // a bought miner does not enter ai.solider, and the index would be out of range.
        int before = ai.solider.Count;
        ai.BuySolider(Cfg(id).cost, id, Cfg(id));
        var unit = ai.solider[before].GetComponent<T>()!;
        unit.Transform.Position = at;
        // The agent is moved as well, so that it and the transform agree on where the unit stands.
        unit.agent?.Warp(at);
        return unit;
    }

    [Fact]
    public void Two_melee_fighters_fight_until_one_falls_and_the_loser_is_counted_off_and_frees_its_slot()
    {
        using var f = new BattleFixture();
        f.AI.operationTime = float.PositiveInfinity;
        var red = BuyRed<Melee>(f, 1002, new Vector3(40, 0, 0));
        var blue = BuyBlue<Melee>(f, 1005, new Vector3(37, 0, 0));
        // Kept now, because the slot is checked after the blue fighter is gone.
        var blueSlot = blue.Transform.Parent!;
        // Three red strikes bring the health to exactly zero, which counts as a kill. That decides
        // the winner, yet leaves the blue fighter time to strike back, which a check below relies
        // on.
        blue.health = 3 * red.attackDamage;

        f.StepSecondsUntil(() => !blue.IsAlive(), 30, "the blue fighter's fall");

        Assert.Equal(0, f.AI.CurrentSoliderNum);
        Assert.Empty(f.AI.solider);
        Assert.Equal(0, blueSlot.ChildCount);
        Assert.True(red.IsAlive());
        Assert.True(red.health < red.maxHealth, "the blue fighter struck back");
        Assert.Empty(red.enemyList);
        Assert.Equal(1, f.Level.CurrentSoliderNum);
    }

    [Fact]
    public void A_red_fighters_fall_is_counted_off_by_the_level_manager()
    {
        using var f = new BattleFixture();
        f.AI.operationTime = float.PositiveInfinity;
        var red = BuyRed<Melee>(f, 1002, new Vector3(40, 0, 0));
        BuyBlue<Melee>(f, 1005, new Vector3(37, 0, 0));
        // With one point left, a single blue strike of at least 1 is fatal, so the red fighter is
        // sure to lose.
        red.health = 1f;

        f.StepSecondsUntil(() => !red.IsAlive(), 30, "the red fighter's fall");

        Assert.Equal(0, f.Level.CurrentSoliderNum);
        Assert.Empty(f.Level.solider);
        // The death must reach the interface too: the label shows the lowered count over the cap.
        Assert.Equal("0/" + f.Level.MaxSoilderNum, UiManager.instance.GetUiByName("GameInfoUI")!.GetComponent<GameInfoUI>()!.population_Txt!.Value);
    }

    [Theory]
    [InlineData(1005)]
    [InlineData(1006)]
    [InlineData(1002)]
    public void A_fighter_struck_down_while_the_total_attack_holds_still_asks_to_march_yet_falls_and_is_removed(int id)
    {
        using var f = new BattleFixture();
        f.AI.operationTime = float.PositiveInfinity;
        var unit = f.Spawn<SoliderBase>(id, new Vector3(0, 0, 20));
        var ctrl = unit.GetComponent<CharacterAnimationCtrl>()!;
        f.Step(2);
        // Only the flag is set. No order is sent by the level manager, so the orders the unit gets
        // are the ones called below.
        f.Level.isTotal = true;
        f.Step();

        unit.SoliderHurt(10_000f);
        // Orders in the same frame still ask for the run state...
        unit.TotalAttack();
        Assert.Equal(RoleState.Run, ctrl.FSM!.currStateEnum);
        unit.BackDefense();
        // Zero serves as a marker: if the target is the enemy base two steps later, the fallen
        // fighter must have issued the march again by itself.
        unit.targetPos = Vector3.Zero;
        f.Step(2);

        // ...and with nothing in range the fallen fighter re-issues the total attack, but the fall is what the
        // animator is left with.
        Assert.Equal(Melee.BaseOfEnemy(unit.team, Vector3.Zero), unit.targetPos);
        Assert.Equal(RoleState.Death, ctrl.FSM.currStateEnum);
        // The animator's flags are checked besides the state, since a ToRun left standing would
        // compete with the fall.
        Assert.True(BattleFixture.Bool(unit, "ToDeath"));
        Assert.False(BattleFixture.Bool(unit, "ToRun"));
        // The fall and the removal are separate moments: the unit is still alive as an object here
        // and disappears only later.
        f.StepSecondsUntil(() => !unit.IsAlive(), 5, "the fallen fighter's removal");
    }

    [Fact]
    public void An_archers_arrow_hurts_the_unit_it_hits()
    {
        using var f = new BattleFixture();
        f.AI.operationTime = float.PositiveInfinity;
        var archer = BuyRed<Archer>(f, 1003, new Vector3(40, 0, 0));
        // 12 apart is inside the archer's reach of about 15 but outside the 8 of a melee fighter.
        var target = BuyBlue<Melee>(f, 1005, new Vector3(28, 0, 0));
        // Enough health to outlive the shot, so the loss can be read from a living target.
        target.health = 10_000f;
        target.maxHealth = 10_000f;
        // Both hold their ground, so the shot is the only thing that happens between them.
        archer.agent!.Enabled = false;
        target.agent!.Enabled = false;

        f.StepSecondsUntil(() => target.health < 10_000f, 20, "an arrow hitting the blue fighter");

        Assert.Equal(10_000f - archer.attackDamage, target.health, 0.01f);
    }

    /// <summary>
    /// The second case has a red arrow hit a red fighter: the team makes no difference. The third
    /// expects two hits' worth of damage from one ring arrow.
    /// </summary>
    [Theory]
    [InlineData(1005, "RedBullet", 1)]
    [InlineData(1002, "RedBullet", 1)]
    [InlineData(1005, "RedRingBullet", 2)]
    public void An_arrow_hurts_whatever_unit_it_hits_and_a_ring_arrow_hurts_twice(int targetId, string arrowName, int hits)
    {
        using var f = new BattleFixture();
        f.AI.operationTime = float.PositiveInfinity;
        var archer = f.Spawn<Archer>(1003, new Vector3(40, 0, 0));
        var target = f.Spawn<Melee>(targetId, new Vector3(32, 0, 0));
        target.health = target.maxHealth = 10_000f;
        archer.agent!.Enabled = false;
        target.agent!.Enabled = false;
        f.Step(2);
        // CreateBullet aims at targetPos, so the target is set by hand right before the shot.
        archer.targetPos = target.Transform.Position;

        archer.CreateBullet();
        // The damage depends on the arrow object's name, so renaming the one arrow in flight is
        // enough to make it a ring arrow.
        EngineObject.FindObjectOfType<Bullet>()!.GameObject.Name = arrowName;
        f.StepSecondsUntil(() => target.health < 10_000f, 3, "the arrow's hit");
        // A few more steps give a second hit time to land, and would also show one hit too many.
        f.Step(5);

        Assert.Equal(10_000f - hits * archer.attackDamage, target.health, 0.01f);
    }

    [Fact]
    public void Arrows_reach_the_tower_and_its_bar_shows_the_damage()
    {
        using var f = new BattleFixture();
        f.AI.operationTime = float.PositiveInfinity;
        var tower = f.Tower(red: false);
        // 14 is within the archer's reach against a tower, which ends near 17.
        var archer = BuyRed<Archer>(f, 1003, tower.Transform.Position + new Vector3(14, 0, 0));
        float full = tower.health;

        f.StepSecondsUntil(() => tower.health < full, 20, "an arrow hitting the blue tower");

        Assert.Equal(full - archer.attackDamage, tower.health, 0.01f);
        // The bar shows the share of health left: with 90 of 100, for example, it is filled to
        // 0.9.
        Assert.Equal(tower.health / tower.maxHealth, tower.baseCtr!.image!.FillAmount, 0.001f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_stray_arrow_is_gone_after_its_lifetime_or_as_soon_as_it_leaves_the_field(bool leaves)
    {
        using var f = new BattleFixture();
        var archer = f.Spawn<Archer>(1003, new Vector3(40, 0, 0));
        f.Step();
        // The aim is straight up from the archer, so the arrow meets nothing on its way.
        archer.targetPos = new Vector3(40, 80, 0);
        archer.CreateBullet();
        var bullet = EngineObject.FindObjectOfType<Bullet>()!;
        f.Step();
        // Without this check the test could also pass for an arrow that never flew.
        Assert.True(bullet.GameObject.ActiveInHierarchy);

        if (leaves)
        {
            // One unit outside the radius on x alone; two steps must then be enough, without
            // waiting out the lifetime.
            bullet.Transform.Position = new Vector3(bullet.fieldRadius + 1f, 30f, 0f);
            f.Step(2);
        }
        else f.StepSeconds(bullet.lifetime + 0.2);

        // Gone can mean destroyed or merely switched off. IsAlive comes first, so a destroyed
        // object is not asked whether it is active.
        Assert.False(bullet.IsAlive() && bullet.GameObject.ActiveInHierarchy, "the stray arrow is still flying");
    }

    [Fact]
    public void An_arrow_into_the_ground_shows_its_impact_hurts_nothing_and_is_gone_soon_after()
    {
        using var f = new BattleFixture();
        var archer = f.Spawn<Archer>(1003, new Vector3(40, 0, 0));
        f.Step();
        // The aim lies below ground level and only 4 ahead, so the flight ends in the ground near
        // the archer.
        archer.targetPos = new Vector3(36, -1.5f, 0);
        archer.CreateBullet();
        var bullet = EngineObject.FindObjectOfType<Bullet>()!;

        f.StepSecondsUntil(() => bullet.Impact!.ActiveSelf, 2, "the arrow's impact");
        Assert.False(bullet.ProjectTile!.ActiveSelf);
        f.StepSeconds(Bullet.RemoveDelay + 0.05);
        Assert.False(bullet.GameObject.ActiveInHierarchy);
        Assert.Equal(archer.maxHealth, archer.health);

        // Arrows are reused: the second shot must return the same object with the projectile
        // visible again and the impact hidden, or it would fly in its spent state.
        archer.CreateBullet();
        var again = EngineObject.FindObjectOfType<Bullet>()!;
        Assert.Same(bullet, again);
        Assert.True(again.ProjectTile!.ActiveSelf);
        Assert.False(again.Impact!.ActiveSelf);
    }

    [Fact]
    public void A_tower_strikes_every_interval_while_enemies_stay_and_starts_over_after_a_gap()
    {
        using var f = new BattleFixture();
        f.AI.operationTime = float.PositiveInfinity;
        var tower = f.Tower(red: true);
        float interval = GameManager.instance.configMag.GetTowerInfoByID(0)!.attackTime;
        var enemy = f.Spawn<Melee>(1005, tower.Transform.Position - new Vector3(8, 0, 0));
        // The enemy has to outlast all the strikes, or the series would end early.
        enemy.health = enemy.maxHealth = 100_000f;
        var strikes = new List<double>();
        float last = enemy.health;
        double start = f.World.Time.GameTime;
        void Watch()
        {
            // A strike is recognised by health lower than at the last look. Watch therefore runs
            // after each frame; two strikes within one frame would count as one.
            if (enemy.IsAlive() && enemy.health < last) { strikes.Add(f.World.Time.GameTime - start); last = enemy.health; }
        }

        // 3.2 intervals hold the strikes at about 1, 2 and 3 intervals but not a fourth at 4. An
        // interval of 2 s with frames of 0.02 s, for example, gives 320 steps.
        for (int i = 0; i < (int)(3.2f * interval / f.FrameSeconds); i++) { f.Step(); Watch(); }

        Assert.Equal(3, strikes.Count);
        Assert.InRange(strikes[1] - strikes[0], interval - 0.1, interval + 0.1);
        Assert.InRange(strikes[2] - strikes[1], interval - 0.1, interval + 0.1);
        // The first strike also waits a full interval instead of falling at once, and it is
        // allowed more delay than the gaps between strikes.
        Assert.InRange(strikes[0], interval, interval + 0.6);
    }
}
