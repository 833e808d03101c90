/*
 * Checks Physics3D.Raycast and OverlapSphere against scenes small enough to work out by hand.
 * Camera tests build a tagged camera with MainCamera and shoot through the middle of the screen
 * with ScreenCentreRay; the others give the ray or sphere directly. Units and ground come from
 * Scenes: the ground's top lies at y = 0, and a unit is a capsule of radius 0.5 centred at y = 1.
 */
using System.Numerics;
using Goldline.Engine.Physics;
using Goldline.Engine.Rendering;
using Goldline.Engine.Tests.Support;
using static Goldline.Engine.Tests.Physics.Scenes;

namespace Goldline.Engine.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// A positive pitch looks down and a negative one up; with no yaw the camera faces along +z.
    /// </summary>
    private static Camera MainCamera(Vector3 position, float pitch, float yaw = 0f)
    {
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        go.Transform.Position = position;
        go.Transform.EulerAngles = new(pitch, yaw, 0f);
        return go.AddComponent<Camera>();
    }

    private static Ray ScreenCentreRay(TestWorld t)
    {
        var w = t.World;
        // Needs a camera made by MainCamera first, since Camera.Main is taken to exist.
        return Camera.Main!.ScreenPointToRay(new Vector2(w.ScreenWidth / 2, w.ScreenHeight / 2));
    }

    [Fact]
    public void The_ray_through_the_screen_centre_hits_the_ground_where_the_camera_looks()
    {
        using var t = new TestWorld(frameSeconds: 0.02f);
        Ground();
        MainCamera(new(50f, 10f, -10f), pitch: 45f);
        Assert.True(Physics3D.Raycast(ScreenCentreRay(t), out var hit, 1000f));
        Assert.Equal(50f, hit.Point.X, 2);
        Assert.Equal(0f, hit.Point.Y, 2);
        Assert.Equal(0f, hit.Point.Z, 2);
        // At 45 degrees the ray drops 10 while going 10 forward, so it lands at z = 0 after the
        // square root of 10² + 10², about 14.14.
        Assert.Equal(MathF.Sqrt(200f), hit.Distance, 2);
        Assert.Equal(Vector3.UnitY, hit.Normal);
        Assert.Equal("ground", hit.GameObject.Name);
    }

    [Theory]
    [InlineData(-30f, 1000f)] // looking up at the sky
    [InlineData(0.2f, 1000f)] // the ground is hit about 2,900 away
    [InlineData(45f, 14f)]     // the ground is 14.1 away
    public void Nothing_within_the_maximum_distance_is_no_hit(float pitch, float maxDistance)
    {
        using var t = new TestWorld(frameSeconds: 0.02f);
        // Stretches the ground to 40,000 units so the shallow ray really would meet it. On the
        // usual 400 it would pass the edge and miss for the wrong reason.
        Ground().Transform.LocalScale = new(100f, 1f, 100f);
        MainCamera(new(0f, 10f, -10f), pitch);
        Assert.False(Physics3D.Raycast(ScreenCentreRay(t), out _, maxDistance));
    }

    [Fact]
    public void A_ray_hits_the_nearest_solid_and_passes_through_triggers_and_masked_layers()
    {
        using var t = new TestWorld(frameSeconds: 0.02f);
        Ground();
        var unit = Unit("near", "Blue", 10f);
        // This trigger sphere spans x = 0 to 20, so it lies right in the ray's way.
        Range(unit, 10f);
        var hidden = Unit("hidden", "Blue", 5f);
        hidden.Layer = Layers.IgnoreRaycast;
        Unit("far", "Blue", 20f);
        var ray = new Ray(new(0f, 1f, 0f), Vector3.UnitX);

        Assert.True(Physics3D.Raycast(ray, out var hit, 1000f));
        Assert.Equal("near", hit.GameObject.Name);
        // The capsule at x = 10 begins at 9.5. The hidden unit at 5 is nearer, but the default
        // mask leaves its layer out.
        Assert.Equal(9.5f, hit.Distance, 3);

        Assert.True(Physics3D.Raycast(ray, out hit, 1000f, Layers.AllLayers));
        Assert.Equal("hidden", hit.GameObject.Name);

        Physics3D.QueriesHitTriggers = true;
        // Starts at -30, outside the range, whose edge at x = 0 is then 30 away and nearer than
        // any unit.
        Assert.True(Physics3D.Raycast(new Ray(new(-30f, 1f, 0f), Vector3.UnitX), out hit, 1000f));
        Assert.Equal(30f, hit.Distance, 3);
        Assert.True(hit.Collider.IsTrigger);
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_does_not_hit_it()
    {
        using var t = new TestWorld(frameSeconds: 0.02f);
        var rig = new GameObject("rig");
        rig.Transform.Position = new(0f, 10f, 0f);
        rig.AddComponent<SphereCollider>().Radius = 1f;
        Ground();
        // Starts at the centre of the sphere, so the first thing reported is the ground 10 below.
        Assert.True(Physics3D.Raycast(new Ray(new(0f, 10f, 0f), -Vector3.UnitY), out var hit));
        Assert.Equal("ground", hit.GameObject.Name);
    }

    [Theory]
    [InlineData("sphere", 4f)]
    [InlineData("capsule", 4f)]
    [InlineData("box", 4f)]
    [InlineData("turned box", 5f - 0.70710677f)]
    [InlineData("lying capsule", 4f)]
    public void Rays_find_each_shape_where_it_begins(string shape, float expected)
    {
        using var t = new TestWorld(frameSeconds: 0.02f);
        var go = new GameObject(shape);
        go.Transform.Position = new(5f, 0f, 0f);
        switch (shape)
        {
            case "sphere": go.AddComponent<SphereCollider>().Radius = 1f; break;
            case "capsule": go.AddComponent<CapsuleCollider>().Radius = 1f; break;
            case "box": go.AddComponent<BoxCollider>().Size = new(2f, 2f, 2f); break;
            case "turned box":
                // Keeps the default size of 1. Turned by 45 degrees it points an edge at the ray,
                // half a diagonal (0.7071) from its centre.
                go.AddComponent<BoxCollider>();
                go.Transform.EulerAngles = new(0f, 45f, 0f);
                break;
            case "lying capsule":
                var c = go.AddComponent<CapsuleCollider>();
                c.Radius = 0.5f;
                c.Height = 4f;
                go.Transform.EulerAngles = new(0f, 0f, 90f); // along x: the cap reaches x = 3
                // Replaces the value from the row: half the height of 4 reaches 2 units back from
                // x = 5.
                expected = 3f;
                break;
        }
        Assert.True(Physics3D.Raycast(new Ray(Vector3.Zero, Vector3.UnitX), out var hit, 100f));
        Assert.Equal(expected, hit.Distance, 3);
        // The turned box is met at an edge, and either face beside it has a normal with x =
        // -0.7071; the other shapes face the ray squarely.
        Assert.Equal(shape == "turned box" ? -0.7071f : -1f, hit.Normal.X, 3);
    }

    [Fact]
    public void Overlap_sphere_lists_the_solids_it_touches()
    {
        using var t = new TestWorld(frameSeconds: 0.02f);
        var a = Unit("a", "Red", 2f);
        Range(a, 10f);
        Unit("b", "Blue", 3.4f);
        Unit("c", "Blue", 8f);
        var found = new List<Collider>();
        // Unit b's centre lies outside the radius of 3, but its surface begins at 2.9, so it
        // counts; c begins at 7.5. The range around a is a trigger and is left out.
        Assert.Equal(2, Physics3D.OverlapSphere(new(0f, 1f, 0f), 3f, found));
        // Sorted by name, so the test does not depend on the order of the list.
        Assert.Equal(new[] { "a", "b" }, found.Select(c => c.Name).OrderBy(n => n));
    }
}
