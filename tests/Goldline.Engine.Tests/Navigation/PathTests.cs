/*
 * Checks the paths that NavigationSystem finds, both by asking CalculatePath directly and by
 * letting agents walk them. Direct queries compare corner lists, lengths and walkable legs;
 * walking tests assert inside the StepUntil condition, so a wrong position fails when it happens
 * and not only at the end. The system's Stats tell whether a changed destination cost a new
 * search. As in the agent tests, the world is opened before the field, the blocks and the agents.
 */
using System.Numerics;
using Goldline.Engine.Navigation;
using Goldline.Engine.Tests.Support;
using static Goldline.Engine.Tests.Navigation.NavScene;

namespace Goldline.Engine.Tests.Navigation;

public class PathTests
{
    private static TestWorld OneStepPerFrame() => new(frameSeconds: 0.02f);

    private static NavigationSystem Nav(TestWorld t) => t.World.GetSystem<NavigationSystem>();

    [Fact]
    public void On_open_ground_the_path_is_a_straight_line_to_the_destination()
    {
        using var t = OneStepPerFrame();
        Field();
        Block(0f, 20f, 4f, 4f); // off to the side, not in the way
        var corners = new List<Vector3>();
        Assert.True(Nav(t).CalculatePath(new(-30f, 0f, 0f), new(30f, 0f, 0f), corners));
        // The corner list leaves out the start and ends with the goal, so a straight path is a
        // single point.
        Assert.Equal(new[] { new Vector3(30f, 0f, 0f) }, corners);

        var agent = Agent(-30f, 0f);
        agent.SetDestination(new(30f, 0f, 0f));
        t.Step(5);
        Assert.True(agent.HasPath);
        // The list still holds the corner from the direct query, so a single entry afterwards
        // shows that the call replaces the contents and does not append.
        agent.GetPathCorners(corners);
        Assert.Single(corners);
        float maxSide = 0f;
        t.StepUntil(() =>
        {
            maxSide = MathF.Max(maxSide, MathF.Abs(agent.Transform.Position.Z));
            return agent.RemainingDistance < 0.01f;
        }, 2000);
        Assert.True(maxSide < 1e-4f, $"strayed {maxSide} off the line");
        Assert.Equal(1, Nav(t).Stats.Agents);
    }

    /// <summary>The corner graph against the cell search on seeded fields of boxes (some turned, some touching):
    /// every corner path reaches the goal over walkable ground, and none is longer than the cell search's.</summary>
    [Theory]
    [InlineData(1, 10, 0f)]
    [InlineData(2, 10, 0f)]
    [InlineData(3, 16, 0f)]
    [InlineData(4, 6, 25f)]
    [InlineData(5, 25, 0f)]
    public void Corner_paths_are_walkable_and_never_longer_than_the_cell_search(int seed, int boxes, float yaw)
    {
        using var t = OneStepPerFrame();
        Field(50f, 21f);
        // The seed fixes both the boxes and the queries, so a failing seed and query number can be
        // replayed.
        var random = new Random(seed);
        for (int i = 0; i < boxes; i++)
            Block(random.NextSingle() * 84f - 42f, random.NextSingle() * 30f - 15f, 1f + random.NextSingle() * 7f, 1f + random.NextSingle() * 7f, i % 2 == 0 ? yaw : 0f);
        var nav = Nav(t);
        var corners = new List<Vector3>();
        int compared = 0;
        for (int q = 0; q < 300; q++)
        {
            var a = new Vector3(random.NextSingle() * 100f - 50f, 0f, random.NextSingle() * 42f - 21f);
            var b = new Vector3(random.NextSingle() * 100f - 50f, 0f, random.NextSingle() * 42f - 21f);
            if (!nav.IsWalkable(a) || !nav.IsWalkable(b)) continue;
            // The cell search runs first to set the length to beat. Its length and end point are
            // saved at once, because the second search refills the same list.
            nav.SearchCorners = false;
            Assert.True(nav.CalculatePath(a, b, corners));
            float cells = Length(a, corners);
            var cellEnd = corners[^1];
            nav.SearchCorners = true;
            Assert.True(nav.CalculatePath(a, b, corners));
            Assert.Equal(cellEnd, corners[^1]);
            // The start is not among the corners, so the first leg has to be checked from a.
            var p = a;
            foreach (var c in corners)
            {
                Assert.True(nav.IsLineWalkable(p, c), $"seed {seed}, query {q}: the leg {p} -> {c} crosses blocked ground");
                p = c;
            }
            // The slack is 0.01 % plus 1 mm, for rounding only: a 50 m cell path allows 50.006 m.
            Assert.True(Length(a, corners) <= cells * 1.0001f + 1e-3f, $"seed {seed}, query {q}: {Length(a, corners)} against {cells}");
            compared++;
        }
        // Queries with a blocked end are skipped, so this guards against a run that passes because
        // it compared almost nothing.
        Assert.True(compared > 100);
    }

    /// <summary>
    /// Sums the legs from the start through the corners, using the flat distance. The parameter
    /// serves as the moving leg start; an empty list gives 0.
    /// </summary>
    private static float Length(Vector3 from, List<Vector3> corners)
    {
        float total = 0f;
        foreach (var c in corners)
        {
            total += MathX.FlatDistance(from, c);
            from = c;
        }
        return total;
    }

    [Fact]
    public void A_path_goes_around_an_obstacle_with_few_corners()
    {
        using var t = OneStepPerFrame();
        Field();
        Block(0f, 0f, 2f, 20f); // a wall across the way, from z = -10 to 10
        var corners = new List<Vector3>();
        Assert.True(Nav(t).CalculatePath(new(-10f, 0f, 0f), new(10f, 0f, 0f), corners));
        // At least one corner must come before the goal, since the wall blocks the straight line;
        // more than four would mean needless bends.
        Assert.InRange(corners.Count, 2, 4);
        Assert.Equal(new Vector3(10f, 0f, 0f), corners[^1]);
        // The goal is left out because it lies at z = 0. The others must pass the wall's end at 10
        // with more than 0.4 to spare.
        Assert.All(corners.Take(corners.Count - 1), c => Assert.True(MathF.Abs(c.Z) > 10.4f, $"corner {c} cuts the wall"));

        var agent = Agent(-10f, 0f);
        agent.SetDestination(new(10f, 0f, 0f));
        t.StepUntil(() =>
        {
            var p = agent.Transform.Position;
            // The wall's half thickness is 1, so the agent's centre has to stay 0.5 away from its
            // faces while passing.
            Assert.False(MathF.Abs(p.X) < 1.5f && MathF.Abs(p.Z) < 10.5f, $"walked into the wall at {p}");
            return agent.RemainingDistance < 0.01f;
        }, 3000);
        Assert.True(Vector3.Distance(agent.Transform.Position, new(10f, 0f, 0f)) < 0.01f);
    }

    [Fact]
    public void A_path_around_a_turned_obstacle_keeps_clear_of_it()
    {
        using var t = OneStepPerFrame();
        Field();
        var block = Block(0f, 0f, 2f, 20f, yaw: 45f);
        var agent = Agent(-10f, 8f);
        agent.SetDestination(new Vector3(10f, 0f, -8f));
        t.StepUntil(() =>
        {
            // In the block's own frame the turned box is axis-aligned, so plain limits on X and Z
            // suffice: half sizes 1 and 10 plus 0.4 of clearance. Y = 1 puts the point level with
            // the block's centre.
            var local = block.Transform.InverseTransformPoint(agent.Transform.Position with { Y = 1f });
            Assert.False(MathF.Abs(local.X) < 1.4f && MathF.Abs(local.Z) < 10.4f, $"walked into the block at {agent.Transform.Position}");
            return agent.RemainingDistance < 0.01f;
        }, 4000);
    }

    [Fact]
    public void A_destination_inside_an_obstacle_leads_to_its_edge()
    {
        using var t = OneStepPerFrame();
        Field();
        Block(50f, 0f, 10f, 10f); // an enemy base, blocked with the agents' radius around it
        var agent = Agent(0f, 0f);
        agent.SetDestination(new(48f, 0f, 1f));
        t.StepUntil(() => agent.HasPath && agent.RemainingDistance < 0.01f, 3000);
        // The block's near face is at x = 45 and the goal lies 3 m behind it, closer to that face
        // than to the others. The agent must stop 0.5 to 0.6 in front of it.
        Assert.InRange(agent.Transform.Position.X, 44.4f, 44.5f);
        Assert.True(agent.IsOnNavMesh);
    }

    [Fact]
    public void A_chased_destination_that_moves_a_little_keeps_the_path()
    {
        using var t = OneStepPerFrame();
        Field();
        Block(0f, 0f, 2f, 20f);
        var agent = Agent(-10f, 0f);
        agent.SetDestination(new(10f, 0f, 0f));
        t.Step();
        Assert.Equal(1, Nav(t).Stats.Searches);
        int searches = 0, endMoves = 0;
        for (int i = 0; i < 30; i++)
        {
            // The goal drifts by 2 cm a step, 0.58 m in all. Each order, even the first, which
            // repeats the old point, must count as an end move and not as a search.
            agent.SetDestination(new(10f, 0f, 0.02f * i));
            t.Step();
            // The counters cover one step only, so they are summed here; the last check below
            // again expects 1, not a running total.
            searches += Nav(t).Stats.Searches;
            endMoves += Nav(t).Stats.EndMoves;
        }
        Assert.Equal(0, searches);
        Assert.Equal(30, endMoves);

        agent.SetDestination(new(10f, 0f, 5f)); // a real change: a new search
        t.Step();
        Assert.Equal(1, Nav(t).Stats.Searches);
    }

    [Fact]
    public void An_obstacle_placed_on_the_way_makes_walking_agents_go_around()
    {
        using var t = OneStepPerFrame();
        Field();
        var agent = Agent(-20f, 0f);
        agent.SetDestination(new(20f, 0f, 0f));
        t.Step(10);
        // The wall appears after 0.2 s of walking, across a path found when the way was open, so
        // the agent must notice the change and get a new path.
        Block(0f, 0f, 2f, 20f);
        t.StepUntil(() =>
        {
            var p = agent.Transform.Position;
            Assert.False(MathF.Abs(p.X) < 1.5f && MathF.Abs(p.Z) < 10.5f, $"walked into the new wall at {p}");
            return agent.RemainingDistance < 0.01f;
        }, 4000);
    }

    [Fact]
    public void A_walled_in_destination_leads_as_close_as_the_agent_can_get()
    {
        using var t = OneStepPerFrame();
        Field();
        // A closed pen around (20, 0).
        Block(20f, 6f, 14f, 1f);
        Block(20f, -6f, 14f, 1f);
        Block(14f, 0f, 1f, 14f);
        Block(26f, 0f, 1f, 14f);
        var agent = Agent(-5f, 0f);
        agent.SetDestination(new(20f, 0f, 0f));
        // An agent that has not set off yet also has zero velocity; the path and frame count
        // conditions keep the wait from ending before it has started.
        t.StepUntil(() => agent.HasPath && agent.Velocity == Vector3.Zero && t.World.Time.FrameCount > 20, 4000);
        // Outside the pen, at one of the places nearest to the goal (the pen is 7 wide with its margin).
        var p = agent.Transform.Position;
        Assert.False(p.X > 13f && p.X < 27f && MathF.Abs(p.Z) < 7f, $"got into the pen at {p}");
        // The pen with its margin reaches 7 m from the goal on each side, so 7.6 leaves 0.6 for
        // where exactly the agent stops.
        Assert.True(Vector3.Distance(p, new(20f, 0f, 0f)) < 7.6f, $"stopped far away at {p}");
        Assert.True(agent.IsOnNavMesh);
    }
}
