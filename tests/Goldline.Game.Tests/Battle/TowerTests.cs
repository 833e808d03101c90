/*
 * Checks the two towers: their configured strength, whom they strike and how often, and what
 * happens when they fall. Enemies are put in range by hand through BattleFixture.Enter and Exit,
 * which keeps the order and time of arrival under the test's control. Strikes are either called
 * directly or watched as Attack states of the tower's animation control while the world steps.
 */
using System.Numerics;
using Goldline.Engine;
using Goldline.Game.Battle;
using Goldline.Game.Core;

namespace Goldline.Game.Tests.Battle;

public sealed class TowerTests
{
    [Fact]
    public void A_tower_takes_its_strength_from_its_teams_record()
    {
        using var f = new BattleFixture();
        foreach (bool red in new[] { true, false })
        {
            var tower = f.Tower(red);
            // Record 0 belongs to the red tower and record 1 to the blue one. The tower's own id
            // stays -1 and is not the key of its record.
            var cfg = GameManager.instance.configMag.GetTowerInfoByID(red ? 0 : 1)!;
            Assert.Equal(cfg.health, tower.health);
            Assert.Equal(cfg.health, tower.maxHealth);
            Assert.Equal(cfg.attack, tower.attackDamage);
            Assert.Equal(-1, tower.id);
        }
    }

    [Fact]
    public void A_tower_strikes_the_first_arrival_not_the_nearest_and_then_the_next()
    {
        using var f = new BattleFixture();
        var tower = f.Tower(red: true);
        var at = tower.Transform.Position;
        // The three stand 12, 6 and 8 units away and enter in that order, so the first arrival is
        // also the farthest. Choosing by distance would hit "second" instead.
        var first = f.Spawn<Melee>(1005, at - new Vector3(12, 0, 0));
        var second = f.Spawn<Melee>(1005, at - new Vector3(6, 0, 0));
        var third = f.Spawn<Melee>(1005, at - new Vector3(8, 0, 0));
        foreach (var e in new[] { first, second, third }) BattleFixture.Enter(tower, e);
        float full = second.health;

        tower.Attack();
        Assert.Equal(full - tower.attackDamage, first.health);
        Assert.Equal(full, second.health);

        // With 1 health left the next strike kills, and the entry must leave the list within that
        // same call, so that the third strike already falls on "second".
        first.health = 1f;
        tower.Attack();
        Assert.DoesNotContain(first.GameObject, tower.enemyList);
        tower.Attack();
        Assert.Equal(full - tower.attackDamage, second.health);
        Assert.Equal(full, third.health);
    }

    [Fact]
    public void A_hit_below_zero_empties_the_bar_and_asks_for_the_fall_each_time()
    {
        using var f = new BattleFixture();
        var tower = f.Tower(red: false);
        var ctrl = tower.GetComponent<CharacterAnimationCtrl>()!;
        tower.health = 0.3f * tower.maxHealth;

        // Health goes from 0.3 to -0.2 of the maximum, yet the bar must stop at 0.
        tower.SoliderHurt(0.5f * tower.maxHealth);

        Assert.Equal(0f, tower.baseCtr!.image!.FillAmount);
        Assert.Equal(RoleState.Death, ctrl.FSM!.currStateEnum);
        Assert.True(BattleFixture.Bool(tower, "ToDeath"));
        // Leaving the death state by hand makes the next request visible; otherwise the state
        // would read Death whether or not the second hit asked again.
        ctrl.ToIdle();
        tower.SoliderHurt(1f);
        Assert.Equal(RoleState.Death, ctrl.FSM.currStateEnum);
    }

    [Fact]
    public void Strikes_come_every_interval_while_enemies_stay_and_the_clock_starts_over_after_a_gap()
    {
        using var f = new BattleFixture();
        f.AI.operationTime = float.PositiveInfinity;
        var tower = f.Tower(red: true);
        var ctrl = tower.GetComponent<CharacterAnimationCtrl>()!;
        float interval = GameManager.instance.configMag.GetTowerInfoByID(0)!.attackTime;
        // Far from everything, so only the listing below puts it in the tower's range.
        var enemy = f.Spawn<Melee>(1005, new Vector3(0, 0, 25));
        enemy.health = enemy.maxHealth = 100_000f;
        var requests = new List<double>();
        double start = f.World.Time.GameTime;
        void Run(double seconds)
        {
            double end = f.World.Time.GameTime + seconds;
            // The small tolerance keeps rounding in the summed game time from adding an extra
            // step.
            while (f.World.Time.GameTime < end - 1e-6)
            {
                f.Step();
                if (ctrl.FSM!.currStateEnum != RoleState.Attack) continue;
                requests.Add(f.World.Time.GameTime - start);
                // Going back to idle lets each strike be recorded once and the next one be
                // noticed.
                ctrl.ToIdle();
            }
        }

        BattleFixture.Enter(tower, enemy);
        Run(1.5 * interval);
        BattleFixture.Exit(tower, enemy);
        Run(interval);
        BattleFixture.Enter(tower, enemy);
        Run(1.6 * interval);

        // In intervals: the enemy enters at 0, is struck at 1, leaves at 1.5, returns at 2.5 and
        // is struck at 3.5, and the run ends at 4.1. A clock that kept the unused half interval
        // would strike at 3 instead.
        Assert.Equal(2, requests.Count);
        Assert.InRange(requests[0], interval - 0.05, interval + 0.05);
        Assert.InRange(requests[1], 3.5 * interval - 0.05, 3.5 * interval + 0.05);
    }

    /// <summary>
    /// The red tower is the player's own, so its fall opens GameOver, while the fall of the blue
    /// one opens GameWin.
    /// </summary>
    [Theory]
    [InlineData(false, "GameWin", "GameOver")]
    [InlineData(true, "GameOver", "GameWin")]
    public void A_fallen_tower_opens_its_end_panel_even_with_nothing_in_range(bool red, string panel, string other)
    {
        using var f = new BattleFixture();
        f.AI.operationTime = float.PositiveInfinity;
        var tower = f.Tower(red);
        Assert.Empty(tower.enemyList);

        // With nothing in range the tower asks for its idle state at every physics step.
        tower.SoliderHurt(tower.health + 1f);

        f.StepSecondsUntil(() => BattleFixture.Panel(panel) is not null, 10, "the end panel");
        Assert.Null(BattleFixture.Panel(other));
        // The end panel comes with game time stopped, so nothing that waits on scaled time moves
        // on behind it.
        Assert.Equal(0f, Time.TimeScale);
    }
}
