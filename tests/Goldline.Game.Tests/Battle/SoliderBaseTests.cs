/*
 * Checks what the fighter types share: the list of enemies in range, the choice of the nearest,
 * the order of animation requests and the counting of deaths. The list tests run in a world
 * without the battle scene and fill enemyList by hand or through RangeEnter and RangeExit. The
 * animation and death tests load the battle, because they need configured units and the two
 * managers that keep the counts.
 */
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
        // The second entry must not list the same enemy twice, so the count stays 1. The exit
        // below must also be harmless for a collider that was never listed.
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
        // The order matters: when "gone" at index 1 is removed, "near" moves into its place. A
        // loop that still advanced would skip it and return "far", at distance 9 instead of 3.
        unit.enemyList.AddRange([far, gone, near]);
        EngineObject.Destroy(gone);
        // The destruction has taken effect after this step, so the search meets a dead entry in
        // the list.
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
        // Both stand 4 units from the fighter at the origin, so a later enemy replaces the choice
        // only when it is strictly nearer.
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
        // One call before the measurement keeps one-time costs out of it. The counter covers this
        // thread alone, so the search must run here.
        unit.GetNearEnemy();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) unit.GetNearEnemy();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData(1001)]
    [InlineData(1002)]
    [InlineData(1003)]
    public void The_one_shot_requests_are_honoured_one_a_frame_run_attack_idle_death(int id)
    {
        using var f = new BattleFixture();
        var unit = f.Spawn<SoliderBase>(id, new Vector3(40, 0, 10));
        // No clip events: only the requests change the state.
        unit.GetComponent<Animator>()!.Enabled = false;
        f.Step(2);
        var fsm = () => unit.GetComponent<CharacterAnimationCtrl>()!.FSM!.currStateEnum;
        // The request flags are public fields found by name on the unit's concrete type, so one
        // test serves the miner, the swordsman and the archer.
        var flags = unit.GetType().GetFields();
        void Raise(string name) => Array.Find(flags, x => x.Name == name)!.SetValue(unit, true);
        bool Raised(string name) => (bool)Array.Find(flags, x => x.Name == name)!.GetValue(unit)!;
        // The flags are raised in the reverse of the expected order, so the order in which they
        // were set cannot explain the result.
        foreach (var name in new[] { "Death", "Idle", "Attack", "Run" }) Raise(name);

        foreach (var (name, state) in new[] { ("Run", RoleState.Run), ("Attack", RoleState.Attack), ("Idle", RoleState.Idle), ("Death", RoleState.Death) })
        {
            // Each frame takes one request, lowers its flag and enters its state. With all four
            // raised, death is therefore reached only in the fourth frame.
            f.Step();
            Assert.False(Raised(name));
            Assert.Equal(state, fsm());
        }
    }

    [Theory]
    [InlineData(1001, false, 0, 1)]
    [InlineData(1002, false, 1, 0)]
    [InlineData(1003, false, 1, 0)]
    [InlineData(1004, true, 0, 1)]
    [InlineData(1005, true, 1, 0)]
    [InlineData(1006, true, 1, 0)]
    public void A_death_is_counted_off_by_the_manager_of_the_units_army(int id, bool blue, int fighters, int miners)
    {
        using var f = new BattleFixture();
        // An endless operation time keeps the enemy from buying units, which would change the
        // counts compared below.
        f.AI.operationTime = float.PositiveInfinity;
        var unit = f.Spawn<SoliderBase>(id, new Vector3(40, 0, 10));

        unit.SoliderDeath();
        f.Step();

        Assert.False(unit.IsAlive());
        // Spawn does not count the unit in, so a single death takes the counter from 0 to -1. The
        // other army's counters must stay at 0, as must this army's counter for the other kind of
        // unit.
        Assert.Equal(blue ? 0 : -fighters, f.Level.CurrentSoliderNum);
        Assert.Equal(blue ? 0 : -miners, f.Level.CurrentMinerNum);
        Assert.Equal(blue ? -fighters : 0, f.AI.CurrentSoliderNum);
        Assert.Equal(blue ? -miners : 0, f.AI.CurrentMinerNum);
    }

    private static GameObject Enemy(string name, Vector3 at)
    {
        var go = new GameObject(name) { Tag = "Blue" };
        go.Transform.Position = at;
        return go;
    }
}
