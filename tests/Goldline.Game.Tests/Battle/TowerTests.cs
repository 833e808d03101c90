using System.Numerics;
using Goldline.Engine;
using Goldline.Game.Battle;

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
        var first = f.Spawn<Melee>(1005, at - new Vector3(12, 0, 0));
        var second = f.Spawn<Melee>(1005, at - new Vector3(6, 0, 0));
        var third = f.Spawn<Melee>(1005, at - new Vector3(8, 0, 0));
        foreach (var e in new[] { first, second, third }) BattleFixture.Enter(tower, e);
        float full = second.health;

        tower.Attack();
        Assert.Equal(full - tower.attackDamage, first.health);
        Assert.Equal(full, second.health);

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

        tower.SoliderHurt(0.5f * tower.maxHealth);

        Assert.Equal(RoleState.Death, ctrl.FSM!.currStateEnum);
        Assert.True(BattleFixture.Bool(tower, "ToDeath"));
        ctrl.ToIdle();
        tower.SoliderHurt(1f);
        Assert.Equal(RoleState.Death, ctrl.FSM.currStateEnum);
    }
}
