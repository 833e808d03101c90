/*
 * Checks how a Rigidbody moves and what it reports on contact, against values worked out by hand.
 * Ball builds the moving bodies, Scenes the standing units and ground, and ContactLog records the
 * callbacks as text. A test sets up velocity, force or mass, runs a number of steps and compares
 * position, velocity and log lines. The arithmetic relies on a frame of OneStepPerFrame holding
 * exactly one physics step of Dt.
 */
using System.Numerics;
using Goldline.Engine.Physics;
using Goldline.Engine.Tests.Support;
using static Goldline.Engine.Tests.Physics.Scenes;

namespace Goldline.Engine.Tests.Physics;

public class RigidbodyTests
{
    private const float Dt = 0.02f;

    /// <summary>
    /// With the frame as long as the physics step, t.Step(n) runs n steps; another frame length
    /// would upset the expected numbers below.
    /// </summary>
    private static TestWorld OneStepPerFrame() => new(frameSeconds: Dt);

    private static Rigidbody Ball(string name, Vector3 position, float radius = 0.25f, string tag = "Untagged")
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = radius;
        return go.AddComponent<Rigidbody>();
    }

    [Fact]
    public void A_body_falls_under_gravity_step_by_step()
    {
        using var t = OneStepPerFrame();
        var body = Ball("ball", new(0f, 100f, 0f));
        t.Step(10);
        // Velocity first, then position, every step.
        Assert.Equal(-9.81f * Dt * 10, body.Velocity.Y, 4);
        // Since velocity is updated first, step k moves the body by k times g·Dt². Ten steps add
        // up to 55 of those, about 0.216, so the ball is near 99.784.
        float fallen = 9.81f * Dt * Dt * (10 * 11 / 2);
        Assert.Equal(100f - fallen, body.Transform.Position.Y, 3);
    }

    /// <summary>
    /// With mass 2, Force gives 500 · 0.02 / 2 = 5, Acceleration ignores the mass and gives 10,
    /// Impulse ignores the step and gives 250, and VelocityChange ignores both and gives 500.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 2f, 500f * Dt / 2f)]
    [InlineData(ForceMode.Acceleration, 2f, 500f * Dt)]
    [InlineData(ForceMode.Impulse, 2f, 500f / 2f)]
    [InlineData(ForceMode.VelocityChange, 2f, 500f)]
    public void A_push_changes_the_velocity_once(ForceMode mode, float mass, float expectedSpeed)
    {
        using var t = OneStepPerFrame();
        var body = Ball("arrow", new(0f, 10f, 0f));
        body.UseGravity = false;
        body.Mass = mass;
        // Aims at a point of the same height, so Forward is +x and the whole push shows up in
        // Velocity.X.
        body.Transform.LookAt(new Vector3(10f, 10f, 0f));
        body.AddForce(body.Transform.Forward * 500f, mode);
        t.Step();
        Assert.Equal(expectedSpeed, body.Velocity.X, 3);
        // Three more steps without a push: the force must be used up in the first one and not be
        // applied again.
        t.Step(3);
        Assert.Equal(expectedSpeed, body.Velocity.X, 3);
        Assert.Equal(expectedSpeed * Dt * 4, body.Transform.Position.X, 2);
    }

    [Fact]
    public void Drag_slows_a_body_every_step()
    {
        using var t = OneStepPerFrame();
        var body = Ball("ball", new(0f, 10f, 0f));
        body.UseGravity = false;
        body.Drag = 5f;
        body.Velocity = new(10f, 0f, 0f);
        t.Step(3);
        // Each step divides the speed by 1 + 5 · 0.02 = 1.1, so three steps leave 10 / 1.331,
        // about 7.51.
        Assert.Equal(10f / MathF.Pow(1f + 5f * Dt, 3), body.Velocity.X, 4);
    }

    [Fact]
    public void A_kinematic_body_ignores_gravity_and_forces()
    {
        using var t = OneStepPerFrame();
        var body = Ball("rig", new(0f, 5f, 0f));
        body.IsKinematic = true;
        body.AddForce(new(100f, 0f, 0f));
        t.Step(5);
        Assert.Equal(new Vector3(0f, 5f, 0f), body.Transform.Position);
    }

    [Fact]
    public void A_moved_by_velocity_rig_without_gravity_keeps_its_height()
    {
        using var t = OneStepPerFrame();
        var rig = Ball("rig", new(0f, 5f, 0f));
        rig.UseGravity = false;
        for (int i = 0; i < 50; i++)
        {
            rig.Velocity = new(0f, 0f, 10f);
            t.Step();
        }
        // Compared without a tolerance: the height must not change by even a rounding error.
        Assert.Equal(5f, rig.Transform.Position.Y);
        Assert.Equal(10f, rig.Transform.Position.Z, 4);
    }

    [Fact]
    public void A_falling_ball_hits_the_ground_once_and_comes_to_rest_on_it()
    {
        using var t = OneStepPerFrame();
        var ground = Ground("Wall");
        var groundLog = ground.AddComponent<ContactLog>();
        var ball = Ball("ball", new(0f, 3f, 0f), radius: 0.5f);
        var ballLog = ball.GameObject.AddComponent<ContactLog>();
        // Three seconds, enough to land and then lie still for a long while. The single log line
        // on each side shows that a resting contact is not reported again.
        t.Step(150);

        Assert.Equal(new[] { "hit Wall:ground" }, ballLog.Lines);
        Assert.Equal(new[] { "hit Untagged:ball" }, groundLog.Lines);
        var hit = ballLog.Collisions[0];
        Assert.Equal(1f, hit.Normal.Y, 3);
        // A fall of 2.5 units ends at about 7 units per second. The sign is as the ball sees it:
        // down towards the ground, with the normal pointing back up.
        Assert.True(hit.RelativeVelocity.Y < -5f);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 1);
        // The ball may sink into the ground by at most 0.01.
        Assert.InRange(ball.Transform.Position.Y, 0.49f, 0.5f);
        // Leaves room for the speed that gravity adds in one step, 9.81 · 0.02 = 0.196.
        Assert.InRange(MathF.Abs(ball.Velocity.Y), 0f, 0.25f);
    }

    [Fact]
    public void An_arrow_hits_a_unit_and_stops_at_its_surface()
    {
        using var t = OneStepPerFrame();
        var target = Unit("blue", "Blue", 10f);
        var targetLog = target.AddComponent<ContactLog>();
        var arrow = Ball("RedBullet(Clone)", new(0f, 1f, 0f), radius: 0.1f);
        arrow.UseGravity = false;
        var arrowLog = arrow.GameObject.AddComponent<ContactLog>();
        arrow.Transform.LookAt(new Vector3(10f, 1f, 0f));
        arrow.AddForce(arrow.Transform.Forward * 500f);
        t.Step(100);

        Assert.Equal(new[] { "hit Blue:blue" }, arrowLog.Lines);
        Assert.Equal(new[] { "hit Untagged:RedBullet(Clone)" }, targetLog.Lines);
        // The unit's surface is at 9.5 and the arrow's radius is 0.1, so its centre should stop at
        // 9.4.
        Assert.InRange(arrow.Transform.Position.X, 9.35f, 9.41f);
        Assert.Equal(0f, arrow.Velocity.X, 3);
    }

    /// <summary>A range that excludes the arrows' layer neither hears them come and go nor pays for them; the arrow
    /// still hits the body of the unit, and a range that does not exclude them still hears them.</summary>
    [Fact]
    public void A_range_excluding_the_arrows_layer_does_not_hear_them_and_the_arrow_still_hits_the_body()
    {
        using var t = OneStepPerFrame();
        var target = Unit("blue", "Blue", 10f);
        var deaf = Range(target, 6f);
        // The bit matches layer 9, given to the arrow below. Only the sphere excludes it; the
        // capsule on the same object does not, so the shared log still gets the hit.
        target.GetComponent<SphereCollider>()!.ExcludeLayers = 1 << 9;
        // Stands 6 to the side of the flight path. Its range of 7 meets the arrow from about x =
        // 0.2 to 7.8, so the arrow starts outside and leaves again before it reaches the target,
        // giving one enter and one exit.
        var watcher = Unit("watcher", "Blue", 4f, 6f);
        var hearing = Range(watcher, 7f);
        var arrow = Ball("RedBullet(Clone)", new(0f, 1f, 0f), radius: 0.1f);
        arrow.GameObject.Layer = 9;
        arrow.UseGravity = false;
        var arrowLog = arrow.GameObject.AddComponent<ContactLog>();
        arrow.Transform.LookAt(new Vector3(10f, 1f, 0f));
        arrow.AddForce(arrow.Transform.Forward * 500f);
        t.Step(100);

        Assert.Equal(new[] { "hit Blue:blue" }, arrowLog.Lines);
        Assert.Equal(new[] { "hit Untagged:RedBullet(Clone)" }, deaf.Lines);
        Assert.Equal(new[] { "enter Untagged:RedBullet(Clone)", "exit Untagged:RedBullet(Clone)" }, hearing.Lines);
    }

    [Fact]
    public void A_very_fast_projectile_does_not_pass_through_a_thin_wall()
    {
        using var t = OneStepPerFrame();
        var wall = new GameObject("wall") { Tag = "Wall" };
        wall.Transform.Position = new(20f, 1f, 0f);
        wall.AddComponent<BoxCollider>().Size = new(0.2f, 4f, 4f);
        var shot = Ball("shot", new(0f, 1f, 0f), radius: 0.1f);
        shot.UseGravity = false;
        var log = shot.GameObject.AddComponent<ContactLog>();
        // The wall is only 0.2 thick. Looking at end positions alone, the shot would be at 18
        // after one step and at 24 after the next, without ever touching it.
        shot.Velocity = new(300f, 0f, 0f); // 6 units per step
        t.Step(10);
        Assert.Equal(new[] { "hit Wall:wall" }, log.Lines);
        // The near face is at 19.9, so a shot of radius 0.1 stops with its centre at 19.8.
        Assert.InRange(shot.Transform.Position.X, 19.7f, 19.81f);
    }

    [Fact]
    public void Two_moving_bodies_push_each_other_by_mass()
    {
        using var t = OneStepPerFrame();
        var heavy = Ball("heavy", new(0f, 5f, 0f), radius: 0.5f);
        var light = Ball("light", new(3f, 5f, 0f), radius: 0.5f);
        heavy.UseGravity = light.UseGravity = false;
        heavy.Mass = 3f;
        heavy.Velocity = new(4f, 0f, 0f);
        var heavyLog = heavy.GameObject.AddComponent<ContactLog>();
        var lightLog = light.GameObject.AddComponent<ContactLog>();
        // The surfaces are 2 apart and close at 4 units per second, so they meet after about 25
        // steps.
        t.Step(40);
        Assert.Equal(new[] { "hit Untagged:light" }, heavyLog.Lines);
        Assert.Equal(new[] { "hit Untagged:heavy" }, lightLog.Lines);
        // A perfectly inelastic meeting: they go on together at the common speed.
        Assert.Equal(3f, heavy.Velocity.X, 2);
        // Momentum is shared: 3 · 4 = 12 over a total mass of 4 gives 3, with the light ball at
        // its default mass of 1.
        Assert.Equal(3f, light.Velocity.X, 2);
        // The radii add up to 1, so an overlap of 0.01 is allowed.
        Assert.True(light.Transform.Position.X - heavy.Transform.Position.X >= 0.99f);
    }

    [Fact]
    public void Static_solids_touching_each_other_report_nothing()
    {
        using var t = OneStepPerFrame();
        var a = Unit("a", "Red", 0f);
        // Half a unit apart, the two capsules of radius 0.5 overlap, but neither object has a
        // Rigidbody.
        var b = Unit("b", "Blue", 0.5f);
        var logA = a.AddComponent<ContactLog>();
        var logB = b.AddComponent<ContactLog>();
        t.Step(3);
        Assert.Empty(logA.Lines);
        Assert.Empty(logB.Lines);
    }
}
