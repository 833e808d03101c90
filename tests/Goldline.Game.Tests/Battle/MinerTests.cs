/*
 * Checks what sets miners apart from fighters: they earn gold for their own army, stop on arrival
 * at their place and take no part in army orders. Positions and targets are given directly to
 * Spawn, and AddMoney and ArriveTarget are called by hand, so the tests need at most one step.
 */
using System.Numerics;
using Goldline.Engine;
using Goldline.Game.Battle;
using Goldline.Game.Core;

namespace Goldline.Game.Tests.Battle;

public sealed class MinerTests
{
    [Theory]
    [InlineData(1001)]
    [InlineData(1004)]
    public void A_mining_moment_pays_the_miners_attack_to_its_own_army(int id)
    {
        using var f = new BattleFixture();
        var miner = f.Spawn<Miner>(id, new Vector3(30, 0, 0));
        int red = f.Level.GetCurrency(), blue = f.AI.enemyCurrency;
        // The configured attack value serves as a miner's pay; it is gold here, not damage.
        int pay = GameManager.instance.configMag.GetSoliderInfoByID(id)!.attack;

        miner.AddMoney();

        Assert.Equal(id == 1001 ? red + pay : red, f.Level.GetCurrency());
        Assert.Equal(id == 1004 ? blue + pay : blue, f.AI.enemyCurrency);
    }

    /// <summary>
    /// The values come in the order dx, dz, dy, with the height last. Heights of 2 and -1 do not
    /// prevent arrival, while an offset of 0.1 on x or z already does.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0.05f, 2f, true)]
    [InlineData(0.05f, -0.05f, -1f, true)]
    [InlineData(0.1f, 0f, 0f, false)]
    [InlineData(0f, 0.1f, 0f, false)]
    public void A_miner_has_arrived_within_a_tenth_on_both_horizontal_axes(float dx, float dz, float dy, bool arrived)
    {
        using var f = new BattleFixture();
        var slot = new Vector3(20, 0, 10);
        var miner = f.Spawn<Miner>(1001, slot + new Vector3(dx, dy, dz), target: slot);
        f.Step();
        Assert.Equal(arrived, miner.agent!.IsStopped);

        miner.ArriveTarget();
        // For a miner, ToAttack marks work at its place, and ArriveTarget sets it only when the
        // miner has arrived.
        Assert.Equal(arrived, BattleFixture.Bool(miner, "ToAttack"));
    }

    [Fact]
    public void A_miner_off_the_walkable_area_is_put_back_at_its_first_physics_step()
    {
        using var f = new BattleFixture();
        var outside = new Vector3(0, 0, 60);
        var miner = f.Spawn<Miner>(1001, outside, target: outside);
        Assert.False(miner.agent!.IsOnNavMesh);

        f.Step();

        // The distance ignores height and allows half a unit, since the miner need not stand
        // exactly on the fallback point after the step.
        Assert.True(MathX.FlatDistance(Miner.FallbackPosition, miner.Transform.Position) < 0.5f, $"the miner stands at {miner.Transform.Position}");
        Assert.True(miner.agent.IsOnNavMesh);
    }

    [Fact]
    public void The_army_orders_leave_a_miner_alone()
    {
        using var f = new BattleFixture();
        var miner = f.Spawn<Miner>(1001, new Vector3(20, 0, 10), target: new Vector3(25, 0, 10));
        miner.TotalAttack();
        miner.BackDefense();
        Assert.Equal(new Vector3(25, 0, 10), miner.targetPos);
    }
}
