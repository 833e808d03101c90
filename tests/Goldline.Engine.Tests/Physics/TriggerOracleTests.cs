using System.Numerics;
using Goldline.Engine.Physics;
using Goldline.Engine.Tests.Support;

namespace Goldline.Engine.Tests.Physics;

/// <summary>The trigger pass keeps pairs from step to step and only looks again where something may have changed;
/// here it is checked against a plain every-pair test while things walk, jump, turn, grow, change layer, appear and
/// disappear.</summary>
public class TriggerOracleTests
{
    /// <summary>Keeps the set of colliders its trigger reported inside, and fails on a double enter or a stray exit.
    /// Every callback is also written, in the order heard, to <see cref="Heard"/>.</summary>
    private sealed class Membership : Behaviour
    {
        public readonly HashSet<Collider> Inside = new();
        public readonly List<string> Faults = new();
        public List<string>? Heard;

        /// <summary>Colliders the test switched off or destroyed: until the end of that frame they may still leave.</summary>
        public readonly HashSet<Collider> Forgotten = new();

        protected override void OnTriggerEnter(Collider other)
        {
            Heard?.Add($"{Name} enter {other.Name}");
            if (!Inside.Add(other)) Faults.Add($"{Name}: second enter of {other.Name}");
        }

        protected override void OnTriggerExit(Collider other)
        {
            Heard?.Add($"{Name} exit {other.Name}");
            if (!Inside.Remove(other) && !Forgotten.Contains(other)) Faults.Add($"{Name}: exit of {other.Name} that never entered");
        }
    }

    [Theory]
    [InlineData(BroadphaseMode.Grid, 11, 0)]
    [InlineData(BroadphaseMode.Grid, 12, 0)]
    [InlineData(BroadphaseMode.Grid, 120, 0)] // a turned box near the edge of a moving range
    [InlineData(BroadphaseMode.Grid, 114, 0)]
    [InlineData(BroadphaseMode.AllPairs, 11, 0)]
    [InlineData(BroadphaseMode.Grid, 11, 3)] // the trigger pass shared with helper threads
    [InlineData(BroadphaseMode.AllPairs, 12, 2)]
    public void Trigger_pairs_match_an_every_pair_check_at_every_step(BroadphaseMode mode, int seed, int helpers)
        => Play(mode, seed, helpers);

    /// <summary>Large battles share the trigger pass with helper threads; what every trigger hears, and in what
    /// order, is the same to the last event as on one thread.</summary>
    [Theory]
    [InlineData(11)]
    [InlineData(114)]
    public void Helper_threads_change_no_event_and_no_order(int seed)
    {
        var alone = Play(BroadphaseMode.Grid, seed, helpers: 0);
        var shared = Play(BroadphaseMode.Grid, seed, helpers: 3);
        Assert.True(alone.Count > 500, $"only {alone.Count} events");
        Assert.Equal(alone, shared);
    }

    /// <summary>Runs the scene of seed <paramref name="seed"/>, checking every step against the every-pair test;
    /// returns every callback heard, in order, with its step.</summary>
    private static List<string> Play(BroadphaseMode mode, int seed, int helpers)
    {
        using var t = new TestWorld(frameSeconds: 0.02f);
        var physics = t.World.GetSystem<PhysicsSystem>();
        physics.Broadphase = mode;
        physics.CellSize = 3f;
        physics.HelperThreads = helpers;
        physics.ParallelFromTriggers = helpers > 0 ? 0 : int.MaxValue;
        var heard = new List<string>();
        var random = new Random(seed);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);

        var solids = new List<Collider>();
        var triggers = new List<Collider>();
        var ground = new GameObject("ground");
        ground.Transform.Position = new(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new(200f, 1f, 200f);
        solids.Add(ground.GetComponent<BoxCollider>()!);

        Collider MakeSolid(int i)
        {
            var go = new GameObject($"s{i}");
            go.Transform.Position = new(R(-25f, 25f), R(0f, 2f), R(-25f, 25f));
            go.Transform.EulerAngles = new(R(0f, 90f), R(0f, 360f), 0f);
            go.Layer = random.Next(3);
            Collider c = (i % 5) switch
            {
                0 => go.AddComponent<SphereCollider>(),
                1 => go.AddComponent<BoxCollider>(),
                _ => go.AddComponent<CapsuleCollider>(),
            };
            if (i % 11 == 4) c.ExcludeLayers = 1 << 2;
            return c;
        }

        for (int i = 0; i < 90; i++) solids.Add(MakeSolid(i));
        for (int i = 0; i < 30; i++)
        {
            var go = new GameObject($"t{i}");
            go.Transform.Position = new(R(-20f, 20f), R(0f, 2f), R(-20f, 20f));
            go.Layer = random.Next(3);
            Collider c;
            if (i % 6 == 5) c = go.AddComponent<BoxCollider>();
            else if (i % 6 == 4) c = go.AddComponent<CapsuleCollider>();
            else c = go.AddComponent<SphereCollider>();
            c.IsTrigger = true;
            if (i % 5 == 3) c.ExcludeLayers = 1 << 1; // a range that has no use for layer 1
            if (c is SphereCollider sphere) sphere.Radius = R(2f, 9f);
            if (c is BoxCollider box) box.Size = new(R(2f, 8f), R(1f, 4f), R(2f, 8f));
            if (c is CapsuleCollider capsule) { capsule.Radius = R(1f, 3f); capsule.Height = R(3f, 9f); }
            go.AddComponent<Membership>().Heard = heard;
            if (i % 7 == 0) solids.Add(go.AddComponent<CapsuleCollider>()); // a unit's own body never counts for its own range
            triggers.Add(c);
        }

        // Arrows: small moving bodies over the crowd, some slower and some faster than the ranges' shell passes
        // are sure to see, flying straight through the ranges and coming back in from the other side.
        var arrows = new List<Rigidbody>();
        for (int i = 0; i < 24; i++)
        {
            var go = new GameObject($"a{i}");
            go.Transform.Position = new(R(-25f, 25f), R(4f, 6f), R(-25f, 25f));
            go.Layer = random.Next(3);
            var sphere = go.AddComponent<SphereCollider>();
            sphere.Radius = 0.2f;
            var body = go.AddComponent<Rigidbody>();
            body.UseGravity = false;
            float speed = R(10f, 60f), angle = R(0f, MathF.Tau);
            body.Velocity = new(speed * MathF.Cos(angle), 0f, speed * MathF.Sin(angle));
            solids.Add(sphere);
            arrows.Add(body);
        }

        int created = 90;
        for (int step = 0; step < 150; step++)
        {
            foreach (var a in arrows)
            {
                var p = a.Transform.Position;
                if (MathF.Abs(p.X) > 28f || MathF.Abs(p.Z) > 28f) a.Transform.Position = new(-p.X * 0.95f, p.Y, -p.Z * 0.95f);
                else if (random.NextDouble() < 0.05) a.Transform.Position = new(R(-20f, 20f), p.Y, R(-20f, 20f)); // a jump
            }
            foreach (var s in solids)
            {
                if (!s.IsAlive() || s == solids[0] || s.GetComponent<Rigidbody>() is not null) continue;
                var tr = s.Transform;
                double roll = random.NextDouble();
                if (roll < 0.01) tr.Position = new(R(-25f, 25f), R(0f, 2f), R(-25f, 25f));    // a jump
                else if (roll < 0.02) tr.Rotation = MathX.Euler(R(0f, 90f), R(0f, 360f), 0f);
                else if (roll < 0.025) s.GameObject.Layer = random.Next(3);
                else tr.Position += new Vector3(R(-0.15f, 0.15f), 0f, R(-0.15f, 0.15f));   // walking
            }
            foreach (var trig in triggers)
            {
                var tr = trig.Transform;
                double roll = random.NextDouble();
                if (roll < 0.01) tr.Position = new(R(-20f, 20f), R(0f, 2f), R(-20f, 20f));
                else if (roll < 0.02 && trig is SphereCollider sphere) sphere.Radius = R(2f, 9f);
                else tr.Position += new Vector3(R(-0.1f, 0.1f), 0f, R(-0.1f, 0.1f));
            }
            if (step % 10 == 3)
            {
                var victim = solids[1 + random.Next(solids.Count - 1)];
                if (victim.IsAlive() && victim.GetComponent<Membership>() is null && victim.GetComponent<Rigidbody>() is null)
                {
                    if (random.Next(2) == 0) EngineObject.Destroy(victim.GameObject);
                    else victim.Enabled = !victim.Enabled;
                    // Switched off or destroyed, it leaves every range silently; switched on, it enters anew.
                    foreach (var trig in triggers)
                    {
                        var m = trig.GetComponent<Membership>()!;
                        m.Inside.Remove(victim);
                        m.Forgotten.Add(victim);
                    }
                }
                solids.Add(MakeSolid(created++));
            }
            if (step == 40) triggers[3].ExcludeLayers = 0;
            if (step == 80) triggers[4].ExcludeLayers = 1 << 0;
            if (step == 60) Physics3D.IgnoreLayerCollision(1, 2);
            if (step == 100) Physics3D.IgnoreLayerCollision(1, 2, false);

            heard.Add($"step {step}");
            t.Step();
            foreach (var trig in triggers) trig.GetComponent<Membership>()!.Forgotten.Clear();

            foreach (var trig in triggers)
            {
                var m = trig.GetComponent<Membership>()!;
                Assert.Empty(m.Faults);
                var expected = new HashSet<Collider>();
                var ts = trig.ComputeWorldShape();
                foreach (var s in solids)
                {
                    if (!s.IsAlive() || !s.Enabled || !s.GameObject.ActiveInHierarchy || s.IsTrigger) continue;
                    if (s.GameObject == trig.GameObject) continue;
                    if (Physics3D.GetIgnoreLayerCollision(trig.GameObject.Layer, s.GameObject.Layer)) continue;
                    if ((trig.ExcludeLayers & (1 << s.GameObject.Layer)) != 0 || (s.ExcludeLayers & (1 << trig.GameObject.Layer)) != 0) continue;
                    if (Narrowphase.Overlaps(ts, s.ComputeWorldShape())) expected.Add(s);
                }
                // A collider destroyed at the end of a frame may have entered during it: it is gone without an exit.
                m.Inside.RemoveWhere(c => !c.IsAlive());
                var reported = m.Inside;
                var missing = expected.Except(reported).Select(c => c.Name);
                var extra = reported.Except(expected).Select(c => c.Name);
                Assert.True(expected.SetEquals(reported), $"step {step}, {trig.Name}: missing [{string.Join(",", missing)}], extra [{string.Join(",", extra)}]");
            }
        }
        return heard;
    }
}
