/*
 * Checks single decisions by reporting contacts by hand: BattleFixture.Enter and Exit tell a unit
 * that an enemy came into range or left it, and the next Step lets the unit decide. The outcome is
 * read from the animator flags ToAttack and ToRun, the agent's StoppingDistance and targetPos. The
 * order of calls matters, because a new archer, or a fighter called back by BackDefense, ignores
 * enemies until a step has passed with none in range. Strikes, hurts and shots are triggered by
 * direct calls, without waiting for an animation.
 */
using System.Numerics;
using Goldline.Engine;
using Goldline.Game.Battle;

namespace Goldline.Game.Tests.Battle;

/// <summary>How melee fighters and archers engage, step by step (units stand still: only their decisions are checked).</summary>
public sealed class FighterTests
{
    /// <summary>
    /// The usual place of the unit under test. Enemies are put at a smaller x, so the offset
    /// subtracted is the distance between the two.
    /// </summary>
    private static readonly Vector3 Here = new(40f, 0f, 0f);

    /// <summary>
    /// The cases lie 0.1 to either side of each limit, and the limit is the stopping distance plus
    /// 5. For melee that is 3 + 5 = 8 against a unit and 10 + 5 = 15 against a tower; for an archer
    /// 10 + 5 = 15 and 12 + 5 = 17.
    /// </summary>
    [Theory]
    [InlineData(1002, false, 7.9f, 3f, true)]
    [InlineData(1002, false, 8.1f, 3f, false)]
    [InlineData(1002, true, 14.9f, 10f, true)]
    [InlineData(1002, true, 15.1f, 10f, false)]
    [InlineData(1003, false, 14.9f, 10f, true)]
    [InlineData(1003, false, 15.1f, 10f, false)]
    [InlineData(1003, true, 16.9f, 12f, true)]
    [InlineData(1003, true, 17.1f, 12f, false)]
    public void Fighters_stop_and_attack_at_their_distances(int id, bool againstTower, float distance, float stopping, bool attacks)
    {
        using var f = new BattleFixture();
        SoliderBase enemy;
        Vector3 at;
        if (againstTower)
        {
            enemy = f.Tower(red: false);
            at = enemy.Transform.Position + new Vector3(distance, 0, 0);
        }
        else
        {
            at = Here;
            enemy = f.Spawn<Melee>(1005, Here - new Vector3(distance, 0, 0));
        }
        var unit = f.Spawn<SoliderBase>(id, at);
        f.Step();
        if (unit is Archer) f.Step(); // a new archer first needs one step with nothing in range
        BattleFixture.Enter(unit, enemy);
        f.Step();

        Assert.Equal(stopping, unit.agent!.StoppingDistance);
        Assert.Equal(attacks, BattleFixture.Bool(unit, "ToAttack"));
        Assert.Equal(!attacks, BattleFixture.Bool(unit, "ToRun"));
        // The enemy becomes the target in both outcomes: out of reach, the unit runs towards it
        // instead of attacking.
        Assert.Equal(enemy.Transform.Position, unit.targetPos);
    }

    [Fact]
    public void An_archer_with_nothing_in_range_keeps_a_stopping_distance_of_two()
    {
        using var f = new BattleFixture();
        var archer = f.Spawn<Archer>(1003, Here);
        f.Step();
        Assert.Equal(Archer.IdleStoppingDistance, archer.agent!.StoppingDistance);
    }

    /// <summary>
    /// The height of 5 keeps the stopping distance of 2 out of the first three cases, so the tenth
    /// on x and z decides alone: 0.05 arrives, 0.11 on either axis does not. In the last case both
    /// offsets exceed a tenth, but the distance is √(1.5² + 1²) ≈ 1.8, which is below 2.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 5f, 0.05f, true)]
    [InlineData(0.11f, 5f, 0f, false)]
    [InlineData(0f, 5f, 0.11f, false)]
    [InlineData(1.5f, 0f, 1f, true)]
    public void An_archer_has_arrived_within_a_tenth_on_both_horizontal_axes_or_within_its_stopping_distance(float dx, float dy, float dz, bool arrived)
    {
        using var f = new BattleFixture();
        // The destination is the high one: the agent keeps the archer on the ground.
        var at = new Vector3(40, 0, 10);
        var archer = f.Spawn<Archer>(1003, at + new Vector3(dx, 0, dz), target: at + new Vector3(0, dy, 0));
        f.Step(2);

        Assert.Equal(Archer.IdleStoppingDistance, archer.agent!.StoppingDistance);
        Assert.Equal(arrived, archer.agent.IsStopped);
    }

    [Theory]
    [InlineData(1002, true)]
    [InlineData(1003, false)]
    public void A_new_melee_fighter_engages_at_once_a_new_archer_only_after_an_empty_step(int id, bool engagesAtOnce)
    {
        using var f = new BattleFixture();
        var enemy = f.Spawn<Melee>(1005, Here - new Vector3(5, 0, 0));
        var unit = f.Spawn<SoliderBase>(id, Here);
        BattleFixture.Enter(unit, enemy);
        f.Step();
        Assert.Equal(engagesAtOnce, BattleFixture.Bool(unit, "ToAttack"));

        // The step between Exit and Enter is the empty one an archer needs, so from here on both
        // kinds must engage.
        BattleFixture.Exit(unit, enemy);
        f.Step();
        BattleFixture.Enter(unit, enemy);
        f.Step();
        Assert.True(BattleFixture.Bool(unit, "ToAttack"));
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(-1f, false)]
    public void A_melee_fighter_still_engages_a_target_at_zero_health_but_not_below(float health, bool engaged)
    {
        using var f = new BattleFixture();
        var enemy = f.Spawn<Melee>(1005, Here - new Vector3(5, 0, 0));
        var unit = f.Spawn<Melee>(1002, Here);
        f.Step();
        // Written straight to the field instead of through SoliderHurt, so that no fall starts and
        // only the health value decides.
        enemy.health = health;
        BattleFixture.Enter(unit, enemy);
        f.Step();
        Assert.Equal(engaged, BattleFixture.Bool(unit, "ToAttack"));
    }

    [Theory]
    [InlineData(1002, false)]
    [InlineData(1003, true)]
    [InlineData(1001, true)]
    public void A_second_fatal_hit_asks_for_the_fall_again_except_for_melee(int id, bool asksAgain)
    {
        using var f = new BattleFixture();
        var unit = f.Spawn<SoliderBase>(id, Here);
        f.Step();
        var ctrl = unit.GetComponent<CharacterAnimationCtrl>()!;

        unit.SoliderHurt(10_000);
        Assert.Equal(RoleState.Death, ctrl.FSM!.currStateEnum);
        // The state is moved away from Death so that a second request becomes visible: archers and
        // miners return to Death, while melee stays in Idle.
        ctrl.ToIdle();
        unit.SoliderHurt(10_000);

        Assert.Equal(asksAgain ? RoleState.Death : RoleState.Idle, ctrl.FSM.currStateEnum);
    }

    [Theory]
    [InlineData(1002)]
    [InlineData(1003)]
    public void After_back_defense_enemies_are_ignored_until_none_has_been_in_range_for_a_step(int id)
    {
        using var f = new BattleFixture();
        var level = f.Level;
        var slot = level.GetSoliderPos(id)!;
        var unit = f.Spawn<SoliderBase>(id, Here, slot);
        var enemy = f.Spawn<Melee>(1005, Here - new Vector3(4, 0, 0));
        // These steps pass with nothing in range, so the archer is past its first empty step and
        // what it ignores later is due to BackDefense alone.
        f.Step(2);

        unit.BackDefense();
        Assert.Equal(slot.Position, unit.targetPos);
        BattleFixture.Enter(unit, enemy);
        // Three steps show that time does not lift the order while the enemy stays in range; only
        // the empty step after Exit does.
        f.Step(3);
        Assert.False(BattleFixture.Bool(unit, "ToAttack"));

        BattleFixture.Exit(unit, enemy);
        f.Step();
        BattleFixture.Enter(unit, enemy);
        f.Step();
        Assert.True(BattleFixture.Bool(unit, "ToAttack"));
    }

    [Fact]
    public void A_strike_hurts_the_engaged_enemy_and_a_kill_leaves_only_the_killers_list()
    {
        using var f = new BattleFixture();
        var enemy = f.Spawn<Melee>(1005, Here - new Vector3(2, 0, 0));
        var unit = f.Spawn<Melee>(1002, Here);
        var bystander = f.Spawn<Melee>(1002, Here + new Vector3(0, 0, 2));
        BattleFixture.Enter(unit, enemy);
        // Both fighters now list the same enemy, so the kill below can show whose list it changes.
        BattleFixture.Enter(bystander, enemy);
        f.Step();
        float before = enemy.health;

        unit.HitEnemy();
        Assert.Equal(before - unit.attackDamage, enemy.health);

        // Health equal to the damage drops to exactly zero, which already counts as a kill.
        enemy.health = unit.attackDamage;
        unit.HitEnemy();
        Assert.Empty(unit.enemyList);
        // The kill clears the enemy from the killer's own list only; another fighter may go on
        // holding a fallen one, so code that reads enemyList has to expect that.
        Assert.Single(bystander.enemyList);
    }

    [Fact]
    public void Total_attack_sends_fighters_to_the_enemy_base_and_leaves_miners_at_work()
    {
        using var f = new BattleFixture();
        var level = f.Level;
        // The slot passed as parent is where BackDefense sends the fighter at the end, so a
        // fighter without one would not suit this test.
        var melee = f.Spawn<Melee>(1002, Here, level.GetSoliderPos(1002));
        level.solider.Add(melee.GameObject);
        var archer = f.Spawn<Archer>(1003, Here, level.GetSoliderPos(1003));
        level.solider.Add(archer.GameObject);
        // Unlike the two fighters, the miner is not added to level.solider, and its target must
        // come through the order unchanged.
        var miner = f.Spawn<Miner>(1001, Here, level.GetSoliderPos(1001));
        var minerTarget = miner.targetPos;
        f.Step();

        level.TotalAttack();
        Assert.True(level.isTotal);
        Assert.Equal(level.buleBase!.Position, melee.targetPos);
        Assert.Equal(level.buleBase.Position, archer.targetPos);
        Assert.Equal(minerTarget, miner.targetPos);

        level.BackDefense();
        Assert.False(level.isTotal);
        Assert.Equal(melee.Transform.Parent!.Position, melee.targetPos);
        Assert.Equal(archer.Transform.Parent!.Position, archer.targetPos);
    }

    [Theory]
    [InlineData(1005)]
    [InlineData(1006)]
    public void While_the_players_total_attack_holds_an_idle_blue_fighter_marches_on_the_red_base(int id)
    {
        using var f = new BattleFixture();
        var level = f.Level;
        var unit = f.Spawn<SoliderBase>(id, -Here);
        f.Step();
        // The flag alone is set, without TotalAttack, so the march can only come from the blue
        // fighter's own step.
        level.isTotal = true;
        f.Step();
        Assert.Equal(level.redBase!.Position, unit.targetPos);
        // Wiping the target shows that the march is ordered again on a later idle step, not just
        // once when the flag changes.
        unit.targetPos = Vector3.Zero;
        f.Step();
        Assert.Equal(level.redBase.Position, unit.targetPos);
    }

    [Theory]
    [InlineData(1003, 0f)]
    [InlineData(1006, 3f)]
    public void An_archers_arrow_leaves_the_muzzle_a_blue_one_three_higher(int id, float rise)
    {
        using var f = new BattleFixture();
        var archer = f.Spawn<Archer>(id, Here);
        f.Step();
        archer.targetPos = Here + new Vector3(-12, 0, 0);

        archer.CreateBullet();

        var bullet = EngineObject.FindObjectOfType<Bullet>()!;
        // No step has run since the shot, so the arrow is still where it was created: at the
        // muzzle for 1003, and 3 above it for 1006.
        Assert.Equal(archer.initBullet!.Position + new Vector3(0, rise, 0), bullet.Transform.Position);
        Assert.Equal(archer.attackDamage, bullet.damage);
        Assert.Contains(id == 1003 ? "RedBullet" : "BlueBullet", bullet.Name);
    }
}
