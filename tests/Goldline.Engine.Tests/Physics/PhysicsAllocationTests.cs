/*
 * Measures memory allocated by physics steps in a crowd of 120 swaying units with ten arrows shot
 * through it, and checks the growth counters in PhysicsSystem.Stats. Swaying and Shot keep trigger
 * and collision traffic going from their FixedUpdate and count the callbacks they get, so a test
 * can prove that the measured steps did real work. The order matters: warm up, take the counts,
 * measure, then compare.
 */
using System.Numerics;
using Goldline.Engine.Physics;
using Goldline.Engine.Tests.Support;

namespace Goldline.Engine.Tests.Physics;

/// <summary>A steady physics step allocates nothing: ranges gaining and losing units, arrows hitting them, the
/// trigger pass on one thread and shared with helpers.</summary>
public class PhysicsAllocationTests
{
    /// <summary>A unit that sways back and forth through its neighbours' ranges and counts what it hears.</summary>
    private sealed class Swaying : Behaviour
    {
        public Vector3 Home;
        public float Phase;
        public int Heard;

        /// <summary>
        /// Computed from Home and the clock rather than added up, so a unit never drifts. The sway
        /// reaches 3 units either way and repeats every 3.14 seconds, about 157 steps.
        /// </summary>
        protected override void FixedUpdate()
            => Transform.Position = Home + new Vector3(3f * MathF.Sin((float)Time.GameTime * 2f + Phase), 0f, 0f);

        protected override void OnTriggerEnter(Collider other) => Heard++;

        protected override void OnTriggerExit(Collider other) => Heard++;
    }

    /// <summary>An arrow shot across the crowd again and again; a hit sends it back to the start.</summary>
    private sealed class Shot : Behaviour
    {
        public Vector3 From;
        public Vector3 Velocity;
        public int Hits;
        private Rigidbody _body = null!;
        private float _flying;

        protected override void Awake() => _body = GetComponent<Rigidbody>()!;

        protected override void FixedUpdate()
        {
            _flying += Time.FixedDeltaTime;
            // Nothing sets the velocity before the first call to Again, so a shot waits at its
            // start for 1.5 seconds. Later this brings back a miss: at 30 units per second it has
            // covered 45, well past the crowd.
            if (_flying > 1.5f) Again();
        }

        protected override void OnCollisionEnter(Collision collision)
        {
            // Meeting anything else also restarts the flight but does not count as a hit.
            if (collision.GameObject.Tag == "Unit") Hits++;
            Again();
        }

        private void Again()
        {
            _flying = 0f;
            Transform.Position = From;
            _body.Velocity = Velocity;
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void A_crowd_with_arrows_flying_into_it_steps_without_allocating(int helpers)
    {
        using var t = new TestWorld(frameSeconds: 0.02f);
        var physics = t.World.GetSystem<PhysicsSystem>();
        physics.HelperThreads = helpers;
        // Zero shares the trigger pass however few triggers there are; int.MaxValue keeps it on
        // one thread.
        physics.ParallelFromTriggers = helpers > 0 ? 0 : int.MaxValue;
        Scenes.Ground();
        var units = new List<Swaying>();
        for (int i = 0; i < 120; i++)
        {
            // Rows of twelve, 2 units apart: unit 13 stands at x 2, z 2. With ranges of radius 5,
            // the sway keeps carrying neighbours in and out.
            var go = Scenes.Unit("u" + i, "Unit", (i % 12) * 2f, (i / 12) * 2f);
            var range = go.AddComponent<SphereCollider>();
            range.IsTrigger = true;
            range.Radius = 5f;
            var unit = go.AddComponent<Swaying>();
            unit.Home = go.Transform.Position;
            unit.Phase = i * 0.7f;
            units.Add(unit);
        }
        var shots = new List<Shot>();
        for (int i = 0; i < 10; i++)
        {
            var go = new GameObject("arrow" + i);
            // One arrow per row of units, at the height of their capsule centres.
            go.Transform.Position = new(-10f, 1f, i * 2f);
            go.AddComponent<SphereCollider>().Radius = 0.2f;
            // Added before Shot, whose Awake looks it up.
            var body = go.AddComponent<Rigidbody>();
            body.UseGravity = false;
            var shot = go.AddComponent<Shot>();
            shot.From = go.Transform.Position;
            shot.Velocity = new(30f + i, 0f, 0f);
            shots.Add(shot);
        }
        t.Step(600); // warm up: every table grown to what the sway needs

        int heard = units.Sum(u => u.Heard), hits = shots.Sum(s => s.Hits);
        var stats = physics.Stats;
        // Stats is live and keeps counting, so the values are copied here for the comparison
        // below.
        var grown = (stats.TableGrowths, stats.ContactSetsMade, stats.ContactSetGrowths, stats.WorkRoom, stats.FreeSlotsHigh, stats.BodiesHigh);
        Assert.Equal(0, AllocationMeter.Measure(() => t.Step(150)));
        Assert.True(units.Sum(u => u.Heard) > heard, "nobody came or went while measured");
        Assert.True(shots.Sum(s => s.Hits) > hits, "no arrow hit while measured");
        // The counts of growth the benchmarks read stand still in a steady step, and counted what grew before.
        Assert.Equal(grown, (stats.TableGrowths, stats.ContactSetsMade, stats.ContactSetGrowths, stats.WorkRoom, stats.FreeSlotsHigh, stats.BodiesHigh));
        Assert.True(grown.TableGrowths > 0);
        // Only the arrows carry a Rigidbody, and each accounts for one contact set.
        Assert.Equal(shots.Count, grown.ContactSetsMade);
    }

    [Fact]
    public void The_collider_table_counts_a_growth_only_when_it_passes_its_high_and_keeps_the_high_of_free_slots()
    {
        using var t = new TestWorld(frameSeconds: 0.02f);
        var stats = t.World.GetSystem<PhysicsSystem>().Stats;
        var units = Enumerable.Range(0, 300).Select(i => Scenes.Unit("u" + i, "Unit", i * 2f)).ToList();
        t.Step();
        long grown = stats.TableGrowths;
        Assert.True(grown > 0);
        for (int i = 0; i < 150; i++) EngineObject.Destroy(units[i]);
        // The step lets the 150 slots fall free before the newcomers ask for them.
        t.Step();
        Assert.Equal(150, stats.FreeSlotsHigh);
        for (int i = 0; i < 150; i++) Scenes.Unit("again" + i, "Unit", i * 2f, 5f);
        t.Step();
        Assert.Equal(grown, stats.TableGrowths); // the newcomers took the freed slots
        // The free slots are used up again by now, but the high mark does not come down.
        Assert.Equal(150, stats.FreeSlotsHigh);
        // Now 600 colliders are alive, twice the earlier peak, so reuse no longer suffices.
        for (int i = 0; i < 300; i++) Scenes.Unit("more" + i, "Unit", i * 2f, 10f);
        t.Step();
        Assert.True(stats.TableGrowths > grown);
    }
}
