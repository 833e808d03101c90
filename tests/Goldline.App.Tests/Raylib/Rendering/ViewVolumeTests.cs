using System.Numerics;
using Goldline.Engine;
using Goldline.Engine.Raylib.Rendering;
using Goldline.Engine.Rendering;

namespace Goldline.App.Tests.Raylib.Rendering;

public class ViewVolumeTests
{
    [Theory]
    [InlineData(0f, 0f, 20f, 0.5f, true)]      // straight ahead
    [InlineData(0f, 0f, -5f, 0.5f, false)]     // behind
    [InlineData(0f, 0f, -1f, 2f, true)]        // behind, but big enough to reach past the near plane
    [InlineData(40f, 0f, 20f, 0.5f, false)]    // far to the right
    [InlineData(-40f, 0f, 20f, 0.5f, false)]   // far to the left
    [InlineData(19f, 0f, 20f, 1f, true)]       // just inside the right edge (16:9, 60° vertical)
    [InlineData(21.5f, 0f, 20f, 1f, true)]     // outside the edge, its radius still reaches in
    [InlineData(0f, 13f, 20f, 0.5f, false)]    // above the top edge
    [InlineData(0f, 0f, 2000f, 1f, false)]     // beyond the far plane
    public void Spheres_outside_the_view_are_left_out(float x, float y, float z, float radius, bool seen)
    {
        using var data = new TempFolder();
        using var world = new World(new WorldOptions { UserDataDirectory = data.Path });
        var camera = new GameObject("cam").AddComponent<Camera>();
        camera.FieldOfView = 60f;

        var view = new ViewVolume(camera, 1280, 720);

        Assert.Equal(seen, view.Sees(new Vector3(x, y, z), radius, out _));
    }

    [Fact]
    public void The_view_turns_with_the_camera()
    {
        using var data = new TempFolder();
        using var world = new World(new WorldOptions { UserDataDirectory = data.Path });
        var camera = new GameObject("cam").AddComponent<Camera>();
        camera.Transform.Rotation = MathX.Euler(0f, 90f, 0f);   // looking along +x

        var view = new ViewVolume(camera, 1280, 720);

        Assert.True(view.Sees(new Vector3(20f, 0f, 0f), 0.5f, out float depth));
        Assert.Equal(20f, depth, 3);
        Assert.False(view.Sees(new Vector3(0f, 0f, 20f), 0.5f, out _));
    }
}
