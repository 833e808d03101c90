/*
 * Steps a world at 0.02 s a frame and reads agents' positions, velocities and path flags back to
 * check how they walk, stop, warp and share space. A test opens its TestWorld first, because the
 * scene helpers take no world argument, and disposes it on leaving. It then usually lays a flat
 * field, places agents, gives them destinations and steps long enough for them to arrive or
 * settle. Bounds on distances carry a small tolerance, while exact equality is kept for agents
 * that must not move at all.
 */
using System.Numerics;
using Goldline.Engine.Navigation;
using Goldline.Engine.Tests.Support;
using static Goldline.Engine.Tests.Navigation.NavScene;

namespace Goldline.Engine.Tests.Navigation;

public class AgentTests
{
    /// <summary>
    /// Step(n) plays n * 0.02 s, so Step(600) below is 12 s of walking.
    /// </summary>
    private static TestWorld OneStepPerFrame() => new(frameSeconds: 0.02f);

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(3f)]
    [InlineData(10f)]
    public void An_agent_stops_within_its_stopping_distance(float stoppingDistance)
    {
        using var t = OneStepPerFrame();
        Field();
        var agent = Agent(0f, 0f);
        agent.StoppingDistance = stoppingDistance;
        agent.SetDestination(new(20f, 0f, 5f));
        t.Step(600);
        var target = new Vector3(20f, 0f, 5f);
        float distance = Vector3.Distance(agent.Transform.Position, target);
        // The distance is measured to the destination itself: for 3 the agent must rest between
        // 2.95 and 3.01 away, so stopping too early fails as well as too late. For 0 the lower
        // bound is negative and only the upper one counts.
        Assert.InRange(distance, stoppingDistance - 0.05f, stoppingDistance + 0.01f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // Arriving does not clear the destination; the agent stands still and still has it.
        Assert.True(agent.HasDestination);
    }

    [Fact]
    public void Speed_and_acceleration_limit_the_walk_and_the_agent_faces_its_way()
    {
        using var t = OneStepPerFrame();
        Field();
        var agent = Agent(0f, 0f);
        agent.Speed = 4f;
        agent.Acceleration = 8f;
        // The goal is 50 m off so that braking cannot disturb the readings: at 4 m/s the agent
        // covers less than 4 m in the second played here.
        agent.SetDestination(new Vector3(0f, 0f, 50f));
        agent.Transform.EulerAngles = new(0f, 90f, 0f); // facing +x, walking +z
        t.Step(10); // 0.2 s: 1.6 m/s
        Assert.Equal(1.6f, agent.Velocity.Length(), 1);
        // Full speed needs 4 / 8 = 0.5 s, or 25 steps. After 50 steps the speed must sit at the
        // limit, and the agent has had time to turn the 90 degrees from +x to +z.
        t.Step(40);
        Assert.Equal(4f, agent.Velocity.Length(), 3);
        Assert.True(Vector3.Dot(agent.Transform.Forward, Vector3.UnitZ) > 0.999f);
    }

    [Fact]
    public void Being_stopped_every_step_holds_the_agent_and_keeps_its_path()
    {
        using var t = OneStepPerFrame();
        Field();
        var agent = Agent(0f, 0f);
        agent.SetDestination(new(10f, 0f, 0f));
        t.Step(20);
        var held = agent.Transform.Position;
        float remaining = agent.RemainingDistance;
        // The flag is set again before each step, as a caller that stops its unit every frame
        // would do; repeating it must not wear down the path.
        for (int i = 0; i < 50; i++)
        {
            agent.IsStopped = true;
            t.Step();
        }
        // The position was read before the first stop, so exact equality means the agent does not
        // coast: it halts within the very next step, whatever speed it had.
        Assert.Equal(held, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(agent.HasPath);
        Assert.Equal(remaining, agent.RemainingDistance, 4);

        // No new SetDestination here: clearing the flag alone must resume the kept path to its
        // end.
        agent.IsStopped = false;
        t.Step(300);
        Assert.True(Vector3.Distance(agent.Transform.Position, new(10f, 0f, 0f)) < 0.01f);
    }

    [Fact]
    public void Warp_moves_at_once_and_drops_the_path()
    {
        using var t = OneStepPerFrame();
        // The agent is created at y = 0 and warps to a point with y = 0, so the 0.5 expected below
        // can only come from the surface's height.
        Field(height: 0.5f);
        var agent = Agent(20f, 0f);
        agent.SetDestination(new(40f, 0f, 0f));
        t.Step(5);
        Assert.True(agent.Warp(new(-80f, 0f, 0f)));
        Assert.Equal(new Vector3(-80f, 0.5f, 0f), agent.Transform.Position);
        Assert.False(agent.HasDestination);
        Assert.False(agent.HasPath);
        // With the path dropped, nothing may pull the agent back towards x = 40 in later steps.
        t.Step(20);
        Assert.Equal(new Vector3(-80f, 0.5f, 0f), agent.Transform.Position);

        // The field ends at x = 100. A refused warp returns false and leaves the agent where it
        // was.
        Assert.False(agent.Warp(new(500f, 0f, 0f)));
        Assert.Equal(new Vector3(-80f, 0.5f, 0f), agent.Transform.Position);
    }

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(-99.9f, 39.9f, true)]
    [InlineData(150f, 0f, false)]   // beyond the field's end
    [InlineData(0f, -41f, false)]   // beside the field
    [InlineData(30f, 0f, false)]    // inside a tower
    [InlineData(32.3f, 0f, false)]  // too close to the tower to stand
    [InlineData(33.6f, 0f, true)]
    public void Is_on_nav_mesh_only_on_the_walkable_area(float x, float z, bool expected)
    {
        using var t = OneStepPerFrame();
        Field();
        // The tower covers x from 28 to 32. A point 0.3 from its face is refused and one 1.6 away
        // is accepted, so the margin kept around obstacles lies between the two.
        Block(30f, 0f, 4f, 4f);
        var agent = Agent(x, z);
        // Asked once before any step and once after, since the answer must not depend on the world
        // having run.
        Assert.Equal(expected, agent.IsOnNavMesh);
        t.Step();
        Assert.Equal(expected, agent.IsOnNavMesh);
    }

    [Fact]
    public void An_agent_off_the_walkable_area_does_not_move_until_warped_back()
    {
        using var t = OneStepPerFrame();
        Field();
        var agent = Agent(150f, 0f);
        // The destination is walkable; the order is refused because the agent itself stands off
        // the field.
        Assert.False(agent.SetDestination(new(0f, 0f, 0f)));
        t.Step(20);
        Assert.Equal(new Vector3(150f, 0f, 0f), agent.Transform.Position);
        Assert.True(agent.Warp(new(-80f, 0f, 0f)));
        Assert.True(agent.IsOnNavMesh);
    }

    [Fact]
    public void An_agent_placed_by_its_transform_walks_on_from_there()
    {
        using var t = OneStepPerFrame();
        Field();
        var agent = Agent(0f, 0f);
        agent.SetDestination(new(10f, 0f, 0f));
        t.Step(10);
        // Writing the transform moves the agent 10 m off its path without telling it. The
        // destination stays, and the path has to start from the new place.
        agent.Transform.Position = new(10f, 0f, 10f);
        t.Step();
        // One step takes the agent a little towards z = 0. Staying above 9.5 shows that it walks
        // from there and is not snapped back to the old line.
        Assert.True(agent.Transform.Position.Z < 10f && agent.Transform.Position.Z > 9.5f);
        t.Step(400);
        Assert.True(Vector3.Distance(agent.Transform.Position, new(10f, 0f, 0f)) < 0.01f);
    }

    [Fact]
    public void Two_agents_sent_to_the_same_point_settle_side_by_side()
    {
        using var t = OneStepPerFrame();
        Field();
        var a = Agent(-10f, 0f, "a");
        var b = Agent(10f, 1f, "b");
        var slot = new Vector3(0f, 0f, 0f);
        a.SetDestination(slot);
        b.SetDestination(slot);
        t.Step(400);
        var pa = a.Transform.Position;
        var pb = b.Transform.Position;
        // One more second with exactly equal positions proves that the two have come to rest and
        // do not keep pushing each other.
        t.Step(50);
        Assert.Equal(pa, a.Transform.Position);
        Assert.Equal(pb, b.Transform.Position);
        // Both cannot stand on the slot, so they must end at least 0.9 apart, yet each within 1.2
        // of it.
        Assert.True(Vector3.Distance(pa, pb) >= 0.9f, $"stacked: {pa} {pb}");
        Assert.True(Vector3.Distance(pa, slot) < 1.2f && Vector3.Distance(pb, slot) < 1.2f, $"far from the slot: {pa} {pb}");
    }

    [Fact]
    public void A_group_sent_to_one_point_spreads_around_it_and_comes_to_rest()
    {
        using var t = OneStepPerFrame();
        Field();
        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < 12; i++)
        {
            // The division i / 4 is between integers and picks the row: agent 5 starts at x = -19,
            // z = -1.5. The twelve form three rows of four.
            var a = Agent(-20f + (i % 4), -3f + i / 4 * 1.5f, $"a{i}");
            a.SetDestination(new(10f, 0f, 0f));
            agents.Add(a);
        }
        t.Step(800);
        foreach (var a in agents) Assert.Equal(Vector3.Zero, a.Velocity);
        for (int i = 0; i < agents.Count; i++)
        {
            Assert.True(Vector3.Distance(agents[i].Transform.Position, new(10f, 0f, 0f)) < 3f);
            // Starting j at i + 1 tests each pair once and never an agent against itself.
            for (int j = i + 1; j < agents.Count; j++)
                Assert.True(Vector3.Distance(agents[i].Transform.Position, agents[j].Transform.Position) > 0.8f, $"{i} and {j} overlap");
        }
    }

    [Fact]
    public void A_walking_agent_passes_a_stopped_one_that_gives_way_a_little()
    {
        using var t = OneStepPerFrame();
        Field();
        // The standing agent has no destination and is placed right on the walker's straight line
        // from x = -10 to 10.
        var standing = Agent(0f, 0f, "standing");
        var walker = Agent(-10f, 0f, "walker");
        walker.SetDestination(new(10f, 0f, 0f));
        float closest = float.PositiveInfinity;
        // The condition doubles as a probe: each time it is asked it records the gap, so the
        // closest moment is caught and not just the final one.
        t.StepUntil(() =>
        {
            closest = MathF.Min(closest, Vector3.Distance(standing.Transform.Position, walker.Transform.Position));
            return walker.RemainingDistance < 0.01f;
        }, 3000);
        Assert.True(closest > 0.6f, $"walked through: {closest}");
        Assert.True(standing.Transform.Position.Length() < 0.5f, $"shoved away to {standing.Transform.Position}");
    }

    [Fact]
    public void Two_armies_walking_into_each_other_get_through()
    {
        using var t = OneStepPerFrame();
        Field();
        var reds = new List<NavMeshAgent>();
        var blues = new List<NavMeshAgent>();
        for (int i = 0; i < 10; i++)
        {
            // Red i and blue i share the lane z = -5 + i and walk towards each other's start, so
            // each pair meets head on.
            var r = Agent(10f, -5f + i, $"r{i}");
            r.SetDestination(new(-10f, 0f, -5f + i));
            reds.Add(r);
            var b = Agent(-10f, -5f + i, $"b{i}");
            b.SetDestination(new(10f, 0f, -5f + i));
            blues.Add(b);
        }
        t.Step(1500);
        // Only getting through matters here, so ending up to 3 m short of the goal line is
        // accepted.
        foreach (var r in reds) Assert.True(r.Transform.Position.X < -7f, $"{r.Name} stuck at {r.Transform.Position}");
        foreach (var b in blues) Assert.True(b.Transform.Position.X > 7f, $"{b.Name} stuck at {b.Transform.Position}");
    }

    [Fact]
    public void Without_a_surface_agents_walk_on_an_open_plane_at_their_own_height()
    {
        using var t = OneStepPerFrame();
        var agent = Agent(0f, 0f);
        // No field is laid in this test. The agent is lifted to y = 2 while its destination has y
        // = 0, and it must arrive still at 2.
        agent.Transform.Position = new(0f, 2f, 0f);
        Assert.True(agent.IsOnNavMesh);
        agent.SetDestination(new(5f, 0f, 0f));
        t.Step(200);
        Assert.True(Vector3.Distance(agent.Transform.Position, new(5f, 2f, 0f)) < 0.01f);
    }
}
