using Goldline.Engine.Physics;
using Goldline.Engine.Tests.Support;
using static Goldline.Engine.Tests.Physics.Scenes;

namespace Goldline.Engine.Tests.Physics;

/// <summary>The collider table and the pair matrix grow while a fight goes on: a crowd arriving, leaving and coming
/// back changes nothing for the pairs that were already inside.</summary>
public class TableGrowthTests
{
    [Fact]
    public void A_crowd_arriving_mid_fight_grows_the_tables_without_a_word_for_the_pairs_inside()
    {
        using var t = new TestWorld(frameSeconds: 0.02f);
        var physics = t.World.GetSystem<PhysicsSystem>();
        // More ranges than a band of rows, each with one unit of the other army inside.
        const int ranges = TriggerPairs.TileRows + 6;
        var logs = new ContactLog[ranges];
        var inside = new Collider[ranges];
        for (int i = 0; i < ranges; i++)
        {
            logs[i] = Range(Unit($"r{i}", "Red", i * 100f), 10f);
            inside[i] = Unit($"b{i}", "Blue", i * 100f + 2f).GetComponent<CapsuleCollider>()!;
        }
        t.Step();

        // A crowd far from every range: the table doubles again and again, the rows widen by several bands of slots.
        var crowd = new List<GameObject>();
        for (int i = 0; i < 3 * TriggerPairs.TileSlots; i++) crowd.Add(Unit($"c{i}", "Blue", (i % 50) * 5f, 1000f + i / 50 * 5f));
        var late = Unit("late", "Blue", 2f); // inside the first range, in a slot past every earlier band
        t.Step();
        Assert.True(physics.SlotCount > 3 * TriggerPairs.TileSlots);

        // Half of the crowd leaves and others take their slots, one of them inside the last range.
        for (int i = 0; i < crowd.Count; i += 2) EngineObject.Destroy(crowd[i]);
        t.Step();
        for (int i = 0; i < crowd.Count / 2; i++) Unit($"d{i}", "Blue", (i % 50) * 5f, -1000f - i / 50 * 5f);
        Unit("back", "Blue", (ranges - 1) * 100f - 3f);
        t.Step(2);

        for (int i = 0; i < ranges; i++)
        {
            string[] expected = i switch
            {
                0 => ["enter Blue:b0", "enter Blue:late"],
                ranges - 1 => [$"enter Blue:b{i}", "enter Blue:back"],
                _ => [$"enter Blue:b{i}"],
            };
            Assert.Equal(expected, logs[i].Lines);
            var trigger = logs[i].GetComponent<SphereCollider>()!;
            Assert.Equal(expected.Length, physics.PairsRecorded(trigger.Slot));
            Assert.True(physics.PairRecorded(trigger.Slot, inside[i].Slot));
        }
        Assert.True(physics.PairRecorded(logs[0].GetComponent<SphereCollider>()!.Slot, late.GetComponent<CapsuleCollider>()!.Slot));
    }
}
