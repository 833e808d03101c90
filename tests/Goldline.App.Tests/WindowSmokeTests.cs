using System.Numerics;
using Goldline.Engine;
using Goldline.Engine.Rendering;

namespace Goldline.App.Tests;

/// <summary>
/// The real game in a real window on a virtual X display, with software OpenGL. scripts/test.sh installs the
/// display server and sets GOLDLINE_REQUIRE_WINDOW_TESTS=1, so there these tests fail instead of skipping.
/// One class, so that only one virtual display starts at a time.
/// </summary>
public class WindowSmokeTests
{
    internal static void SkipWithoutVirtualDisplay()
    {
        bool required = Environment.GetEnvironmentVariable("GOLDLINE_REQUIRE_WINDOW_TESTS") == "1";
        bool available = AppProcess.OnPath("xvfb-run") && AppProcess.OnPath("Xvfb");
        if (required) Assert.True(available, "xvfb-run/Xvfb are required here but not installed.");
        Skip.IfNot(available, "xvfb-run and Xvfb are not installed, so no window can be opened; run ./scripts/test.sh, which installs them.");
    }

    [SkippableFact]
    public void The_game_runs_300_frames_in_a_window_and_writes_a_screenshot()
    {
        SkipWithoutVirtualDisplay();
        using var data = new TempFolder();
        var shot = Path.Combine(data.Path, "game.png");

        var result = AppProcess.Run(data.Path, virtualDisplay: true, "--frames", "300", "--screenshot", shot, "--seed", "3");

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.StdOut}\n{result.StdErr}");
        Assert.True(File.Exists(shot), "no screenshot was written");
        var image = Texture2D.Decode(File.ReadAllBytes(shot));
        Assert.Equal((1280, 720), (image.Width, image.Height));
        Assert.True(DistinctColours(image) > 1, "the screenshot is a single colour");
        Assert.Empty(Directory.GetFiles(data.Path, "*.tmp"));
    }

    [SkippableFact]
    public void The_render_test_draws_right_as_right_where_the_engine_camera_projects_it()
    {
        SkipWithoutVirtualDisplay();
        using var data = new TempFolder();
        // A folder that does not exist yet, with a non-ASCII name.
        var shot = Path.Combine(data.Path, "截图 ä", "render test.png");

        var result = AppProcess.Run(data.Path, virtualDisplay: true, "--render-test", "--frames", "90", "--screenshot", shot);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.StdOut}\n{result.StdErr}");
        var image = Texture2D.Decode(File.ReadAllBytes(shot));
        var (red, blue) = ProjectMarkers(image.Width, image.Height);
        // The red marker stands to the camera's right, the blue one to its left (mirror images on screen).
        Assert.True(red.X > image.Width / 2f && blue.X < image.Width / 2f);
        AssertColourNear(image, red, Color.Red);
        AssertColourNear(image, blue, Color.Blue);
        Assert.True(DistinctColours(image) > 1000, "the scene looks empty");
    }

    /// <summary>Where the engine's own camera maths put the two markers, in a headless copy of the scene.</summary>
    private static (Vector2 Red, Vector2 Blue) ProjectMarkers(int width, int height)
    {
        using var data = new TempFolder();
        using var world = new World(new WorldOptions { UserDataDirectory = data.Path });
        world.ScreenWidth = width;
        world.ScreenHeight = height;
        RenderTestScene.Register(world);
        world.SceneManager.LoadScene(0);
        world.Step(1f / 60f);
        world.Step(1f / 60f);
        var camera = Camera.Main ?? throw new InvalidOperationException("the render test has no camera");
        var red = camera.WorldToScreenPoint(RenderTestScene.RedMarker);
        var blue = camera.WorldToScreenPoint(RenderTestScene.BlueMarker);
        return (new Vector2(red.X, red.Y), new Vector2(blue.X, blue.Y));
    }

    private static void AssertColourNear(Texture2D image, Vector2 at, Color expected)
    {
        int x = (int)at.X, y = (int)at.Y;
        Assert.InRange(x, 0, image.Width - 1);
        Assert.InRange(y, 0, image.Height - 1);
        var c = image.GetPixel(x, y);
        Assert.True(MathF.Abs(c.R - expected.R) < 0.2f && MathF.Abs(c.G - expected.G) < 0.2f && MathF.Abs(c.B - expected.B) < 0.2f,
            $"pixel ({x}, {y}) is {c}, expected about {expected}");
    }

    private static int DistinctColours(Texture2D image)
    {
        var seen = new HashSet<int>();
        var p = image.Pixels;
        for (int i = 0; i < p.Length; i += 4) seen.Add(p[i] | (p[i + 1] << 8) | (p[i + 2] << 16));
        return seen.Count;
    }
}
