using System.Numerics;
using Goldline.Engine;
using Goldline.Engine.Raylib.Rendering;
using Goldline.Engine.Rendering;

namespace Goldline.App.Tests.Raylib.Rendering;

/// <summary>The engine's camera maths (used for picking and bars) and raylib's projection of the mirrored
/// scene (what is drawn) must put every point on the same pixel. These call raylib's projection functions,
/// which are plain maths and need no window.</summary>
public class RaylibSpaceTests
{
    public static TheoryData<float, float, float, float, float> Poses => new()
    {
        // position x, y, z, pitch (positive looks down), yaw (positive turns +z towards +x)
        { 0f, 0f, 0f, 0f, 0f },
        { 0f, 12f, -20f, 30f, 0f },
        { 40f, 25f, 5f, 45f, -90f },
        { -15f, 3f, 8f, -10f, 135f },
        { 3f, 60f, 3f, 80f, 20f },
    };

    private static readonly Vector3[] Points =
    [
        new(0f, 0f, 10f), new(5f, 2f, 10f), new(-8f, -3f, 25f), new(30f, 1f, -12f), new(-20f, 10f, 40f), new(2f, 0f, 0f),
    ];

    [Theory]
    [MemberData(nameof(Poses))]
    public void World_points_land_on_the_pixel_raylib_draws_them_at(float x, float y, float z, float pitch, float yaw)
    {
        using var data = new TempFolder();
        using var world = new World(new WorldOptions { UserDataDirectory = data.Path });
        world.ScreenWidth = 1280;
        world.ScreenHeight = 720;
        var go = new GameObject("cam");
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        go.Transform.Position = new Vector3(x, y, z);
        go.Transform.Rotation = MathX.Euler(pitch, yaw, 0f);
        var raylibCamera = RaylibSpace.ToRaylib(camera);

        int checkedPoints = 0;
        foreach (var p in Points)
        {
            var ours = camera.WorldToScreenPoint(p);
            if (ours.Z <= 0.5f) continue;
            var theirs = Raylib_cs.Raylib.GetWorldToScreenEx(RaylibSpace.ToRaylib(p), raylibCamera, 1280, 720);
            Assert.True(Vector2.Distance(new Vector2(ours.X, ours.Y), theirs) < 0.5f, $"{p}: engine {ours}, raylib {theirs}");
            checkedPoints++;
        }
        Assert.True(checkedPoints >= 2);

        foreach (var screen in new[] { new Vector2(640, 360), new Vector2(100, 650), new Vector2(1200, 40) })
        {
            var ray = camera.ScreenPointToRay(screen);
            var theirs = Raylib_cs.Raylib.GetScreenToWorldRayEx(screen, raylibCamera, 1280, 720);
            var direction = RaylibSpace.FromRaylib(theirs.Direction);
            Assert.True(Vector3.Distance(Vector3.Normalize(ray.Direction), Vector3.Normalize(direction)) < 1e-3f,
                $"{screen}: engine {ray.Direction}, raylib {direction}");
        }
    }

    [Fact]
    public void An_object_matrix_crosses_over_with_its_shape_intact()
    {
        // A unit that is scaled, turned 90° to the right and moved: its local +z (its front) must end up
        // pointing along world +x, which raylib's frame calls +x as well.
        var world = Matrix4x4.CreateScale(1f, 2f, 3f) * Matrix4x4.CreateFromQuaternion(MathX.Euler(0f, 90f, 0f)) * Matrix4x4.CreateTranslation(10f, 0f, 5f);
        var front = Vector3.Transform(RaylibSpace.ToRaylib(new Vector3(0f, 0f, 1f)), RaylibSpace.ToRaylib(world));

        var expected = RaylibSpace.ToRaylib(Vector3.Transform(new Vector3(0f, 0f, 1f), world));
        Assert.True(Vector3.Distance(expected, front) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(13f, 0f, -5f), front) < 1e-4f);
        Assert.True(RaylibSpace.ToRaylib(world).GetDeterminant() > 0f, "a mirrored matrix would turn the faces inside out");
    }
}
