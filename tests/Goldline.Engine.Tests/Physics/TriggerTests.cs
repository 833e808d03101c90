/*
 * Checks trigger callbacks by playing small scenes and comparing what a range logged, line by
 * line, with the exact list expected. A test creates its world first, builds bodies with Unit and
 * hangs a range on one with Range, which returns the log. It then alternates moves with t.Step()
 * and reads the log, which keeps growing, so later checks repeat the earlier lines. The crowd test
 * at the end compares two broadphase modes with each other instead of with a fixed list.
 */
using Goldline.Engine.Physics;
using Goldline.Engine.Tests.Support;
using static Goldline.Engine.Tests.Physics.Scenes;

namespace Goldline.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// The tests expect a move to be reported by the very next t.Step(), so a frame must be as long
    /// as one physics step, here 0.02 seconds.
    /// </summary>
    private static TestWorld OneStepPerFrame() => new(frameSeconds: 0.02f);

    [Fact]
    public void Solids_entering_a_range_are_reported_in_order_of_arrival_and_on_leaving()
    {
        using var t = OneStepPerFrame();
        var tower = Unit("tower", "Red", 0f);
        var log = Range(tower, 10f);
        var b1 = Unit("b1", "Blue", -30f);
        var b2 = Unit("b2", "Blue", -40f);
        var wall = Unit("wall", "Wall", 30f);
        t.Step();
        Assert.Empty(log.Lines);

        // b2 arrives one step before b1 although b1 was created first, so a report in order of
        // creation would fail. b1 and the wall then arrive together in the following step.
        MoveTo(b2, -9f);
        t.Step();
        MoveTo(b1, -5f);
        MoveTo(wall, 8f);
        t.Step();
        MoveTo(b2, -25f);
        t.Step();
        // One step more than the exit needs, to catch a second exit for the same pair.
        t.Step();

        Assert.Equal(new[] { "enter Blue:b2", "enter Blue:b1", "enter Wall:wall", "exit Blue:b2" }, log.Lines);
    }

    [Fact]
    public void A_solid_that_stays_inside_is_reported_once()
    {
        using var t = OneStepPerFrame();
        var log = Range(Unit("red", "Red", 0f), 10f);
        var blue = Unit("blue", "Blue", 3f);
        // Blue walks from 3 to 4.9, well within the radius of 10, so its position keeps changing
        // while the pair does not.
        for (int i = 0; i < 20; i++)
        {
            MoveTo(blue, 3f + i * 0.1f);
            t.Step();
        }
        Assert.Equal(new[] { "enter Blue:blue" }, log.Lines);
    }

    public enum Removal { DestroyObject, DeactivateObject, DisableCollider }

    [Theory]
    [InlineData(Removal.DestroyObject)]
    [InlineData(Removal.DeactivateObject)]
    [InlineData(Removal.DisableCollider)]
    public void A_solid_removed_inside_the_range_sends_no_exit(Removal removal)
    {
        using var t = OneStepPerFrame();
        var log = Range(Unit("red", "Red", 0f), 10f);
        var blue = Unit("blue", "Blue", 2f);
        t.Step();
        switch (removal)
        {
            case Removal.DestroyObject: EngineObject.Destroy(blue); break;
            case Removal.DeactivateObject: blue.SetActive(false); break;
            case Removal.DisableCollider: blue.GetComponent<CapsuleCollider>()!.Enabled = false; break;
        }
        // Three steps, so that an exit sent late is caught too.
        t.Step(3);
        Assert.Equal(new[] { "enter Blue:blue" }, log.Lines);

        // A destroyed object cannot be switched back on, so that case ends here.
        if (removal == Removal.DestroyObject) return;
        // Back on, it counts as a new arrival.
        if (removal == Removal.DeactivateObject) blue.SetActive(true);
        else blue.GetComponent<CapsuleCollider>()!.Enabled = true;
        t.Step();
        Assert.Equal(new[] { "enter Blue:blue", "enter Blue:blue" }, log.Lines);
    }

    [Fact]
    public void A_destroyed_range_sends_nothing_and_its_owner_hears_nothing_more()
    {
        using var t = OneStepPerFrame();
        var red = Unit("red", "Red", 0f);
        var log = Range(red, 10f);
        var blue = Unit("blue", "Blue", 2f);
        t.Step();
        // Disabling the collider leaves red and its log alive, so an exit caused by blue's move
        // from 2 to 50 would still be recorded.
        red.GetComponent<SphereCollider>()!.Enabled = false;
        MoveTo(blue, 50f);
        t.Step(2);
        Assert.Equal(new[] { "enter Blue:blue" }, log.Lines);
    }

    [Fact]
    public void Ranges_do_not_see_each_other_nor_their_own_body()
    {
        using var t = OneStepPerFrame();
        var red = Unit("red", "Red", 0f);
        var blue = Unit("blue", "Blue", 15f);
        var redLog = Range(red, 10f);
        var blueLog = Range(blue, 10f);
        t.Step(2);
        // The two volumes overlap, but neither body is inside the other's volume.
        Assert.Empty(redLog.Lines);
        Assert.Empty(blueLog.Lines);

        // At 9 apart each body is within the other's radius of 10, so both ranges must report in
        // the same step.
        MoveTo(blue, 9f);
        t.Step();
        Assert.Equal(new[] { "enter Blue:blue" }, redLog.Lines);
        Assert.Equal(new[] { "enter Red:red" }, blueLog.Lines);
    }

    [Fact]
    public void The_solid_that_enters_a_range_is_not_told()
    {
        using var t = OneStepPerFrame();
        var tower = Unit("tower", "Red", 0f);
        Range(tower, 20f);
        var blue = Unit("blue", "Blue", 15f);
        // Blue has a log but no range of its own. At 15 it is inside the tower's radius of 20, so
        // a callback sent to the solid's side would show up here.
        var blueLog = blue.AddComponent<ContactLog>();
        t.Step(2);
        Assert.Empty(blueLog.Lines);
    }

    [Fact]
    public void Ignored_layer_pairs_do_not_trigger_until_allowed_again()
    {
        using var t = OneStepPerFrame();
        var red = Unit("red", "Red", 0f);
        red.Layer = 8;
        var log = Range(red, 10f);
        var blue = Unit("blue", "Blue", 2f);
        blue.Layer = 9;
        Physics3D.IgnoreLayerCollision(8, 9);
        // Set as (8, 9) and read as (9, 8): the order of the two layers must not matter.
        Assert.True(Physics3D.GetIgnoreLayerCollision(9, 8));
        t.Step(2);
        Assert.Empty(log.Lines);

        Physics3D.IgnoreLayerCollision(8, 9, false);
        t.Step();
        Assert.Equal(new[] { "enter Blue:blue" }, log.Lines);

        // Moving to an ignored layer while inside counts as leaving.
        blue.Layer = 2;
        // Both the new layer and the new rule are in place before the step, which finds blue still
        // at 2 but no longer allowed. Unlike a disabled or destroyed solid, this one does send an
        // exit.
        Physics3D.IgnoreLayerCollision(8, 2);
        t.Step();
        Assert.Equal(new[] { "enter Blue:blue", "exit Blue:blue" }, log.Lines);
    }

    [Fact]
    public void Layer_numbers_outside_0_to_31_are_refused()
    {
        using var t = OneStepPerFrame();
        // 32 is the first number above the range and -1 the first below it, one tried on the
        // setter and one on the getter.
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics3D.IgnoreLayerCollision(0, 32));
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics3D.GetIgnoreLayerCollision(-1, 0));
    }

    [Fact]
    public void A_range_on_a_child_of_a_body_is_heard_by_the_child_and_the_body_object()
    {
        using var t = OneStepPerFrame();
        var unit = new GameObject("unit") { Tag = "Red" };
        var body = unit.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        // The body and this second log sit on the parent while the range sits on the child, so one
        // arrival has to reach two objects.
        var unitLog = unit.AddComponent<ContactLog>();
        var child = new GameObject("range");
        child.Transform.SetParent(unit.Transform, false);
        var childLog = Range(child, 5f);
        Unit("blue", "Blue", 3f);
        t.Step();
        Assert.Equal(new[] { "enter Blue:blue" }, childLog.Lines);
        Assert.Equal(new[] { "enter Blue:blue" }, unitLog.Lines);
    }

    [Fact]
    public void Colliders_scale_with_their_object()
    {
        using var t = OneStepPerFrame();
        var red = Unit("red", "Red", 0f);
        var log = Range(red, 2f);
        Unit("blue", "Blue", 6f);
        // This step runs with the small range, so the growth below has to be picked up from a
        // collider already in use.
        t.Step();
        Assert.Empty(log.Lines);
        red.Transform.LocalScale = new(3f, 3f, 3f); // range 6, and the centre rises to y = 3
        t.Step();
        Assert.Equal(new[] { "enter Blue:blue" }, log.Lines);
    }

    [Fact]
    public void Grid_and_all_pairs_report_the_same_events()
    {
        var grid = RunCrowd(BroadphaseMode.Grid);
        var all = RunCrowd(BroadphaseMode.AllPairs);
        // Two empty lists would be equal as well, so the crowd must first prove lively enough.
        Assert.True(grid.Count > 100, $"only {grid.Count} events");
        Assert.Equal(all, grid);
    }

    /// <summary>
    /// The fixed seed gives both modes the same starting places and walks, so the runs differ only
    /// in broadphase. Lines carry the step and the log's index, which makes timing and the order
    /// within one log count; the order between ranges in a step does not show.
    /// </summary>
    private static List<string> RunCrowd(BroadphaseMode mode)
    {
        using var t = OneStepPerFrame();
        t.World.GetSystem<PhysicsSystem>().Broadphase = mode;
        var random = new Random(7);
        var units = new List<GameObject>();
        var logs = new List<ContactLog>();
        for (int i = 0; i < 120; i++)
        {
            var u = Unit($"u{i}", i % 2 == 0 ? "Red" : "Blue", random.Next(-40, 40), random.Next(-20, 20));
            units.Add(u);
            // Every third unit gets a range, with radii from 2 to 8: i = 9 gives 2 + 9 % 7 = 4.
            if (i % 3 == 0) logs.Add(Range(u, 2f + i % 7));
        }
        var lines = new List<string>();
        for (int step = 0; step < 60; step++)
        {
            foreach (var u in units)
            {
                var p = u.Transform.Position;
                MoveTo(u, p.X + (float)(random.NextDouble() - 0.5), p.Z + (float)(random.NextDouble() - 0.5));
            }
            t.Step();
            for (int i = 0; i < logs.Count; i++)
            {
                foreach (var line in logs[i].Lines) lines.Add($"{step} {i} {line}");
                // Without this the next step would copy the same lines again.
                logs[i].Lines.Clear();
            }
        }
        return lines;
    }
}
