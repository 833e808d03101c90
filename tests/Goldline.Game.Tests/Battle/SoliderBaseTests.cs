using System.Numerics;
using Goldline.Engine;
using Goldline.Engine.Animation;
using Goldline.Engine.Physics;
using Goldline.Game.Battle;

namespace Goldline.Game.Tests.Battle;

public sealed class SoliderBaseTests
{
    [Theory]
    [InlineData(SoliderBase.Team.Red, "Blue", true)]
    [InlineData(SoliderBase.Team.Blue, "Red", true)]
    [InlineData(SoliderBase.Team.Red, "Red", false)]
    [InlineData(SoliderBase.Team.Blue, "Blue", false)]
    [InlineData(SoliderBase.Team.Red, "Wall", false)]
    [InlineData(SoliderBase.Team.Blue, "Untagged", false)]
    public void Only_the_other_armys_tag_is_listed(SoliderBase.Team team, string tag, bool listed)
    {
        using var f = new BattleFixture(loadBattle: false);
        var unit = new GameObject("unit").AddComponent<Melee>();
        unit.team = team;
        var other = new GameObject("other") { Tag = tag }.AddComponent<BoxCollider>();

        unit.RangeEnter(other);
        unit.RangeEnter(other);

        Assert.Equal(listed ? 1 : 0, unit.enemyList.Count);
        unit.RangeExit(other);
        Assert.Empty(unit.enemyList);
    }

    [Fact]
    public void Nearest_enemy_drops_destroyed_entries_and_still_examines_the_one_after()
    {
        using var f = new BattleFixture(loadBattle: false);
        var unit = new GameObject("unit").AddComponent<Melee>();
        var far = Enemy("far", new Vector3(9, 0, 0));
        var gone = Enemy("gone", new Vector3(1, 0, 0));
        var near = Enemy("near", new Vector3(3, 0, 0));
        unit.enemyList.AddRange([far, gone, near]);
        EngineObject.Destroy(gone);
        f.Step();

        Assert.Same(near, unit.GetNearEnemy());
        Assert.Equal([far, near], unit.enemyList);
    }

    [Fact]
    public void Nearest_enemy_ties_go_to_the_first_listed()
    {
        using var f = new BattleFixture(loadBattle: false);
        var unit = new GameObject("unit").AddComponent<Melee>();
        var first = Enemy("first", new Vector3(0, 0, 4));
        var second = Enemy("second", new Vector3(4, 0, 0));
        unit.enemyList.AddRange([first, second]);

        Assert.Same(first, unit.GetNearEnemy());
    }

    [Fact]
    public void A_list_of_destroyed_enemies_yields_nothing_and_is_emptied()
    {
        using var f = new BattleFixture(loadBattle: false);
        var unit = new GameObject("unit").AddComponent<Melee>();
        var a = Enemy("a", Vector3.One);
        var b = Enemy("b", Vector3.UnitX);
        unit.enemyList.AddRange([a, b]);
        EngineObject.Destroy(a);
        EngineObject.Destroy(b);
        f.Step();

        Assert.Null(unit.GetNearEnemy());
        Assert.Empty(unit.enemyList);
    }

    [Fact]
    public void Nearest_enemy_allocates_nothing()
    {
        using var f = new BattleFixture(loadBattle: false);
        var unit = new GameObject("unit").AddComponent<Melee>();
        for (int i = 0; i < 8; i++) unit.enemyList.Add(Enemy("e" + i, new Vector3(i, 0, 1)));
        unit.GetNearEnemy();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) unit.GetNearEnemy();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static GameObject Enemy(string name, Vector3 at)
    {
        var go = new GameObject(name) { Tag = "Blue" };
        go.Transform.Position = at;
        return go;
    }
}
