using Goldline.Engine;

namespace Goldline.App.Tests;

public class CrashHandlingTests
{
    /// <summary>A platform that fails while drawing its third frame.</summary>
    private sealed class FailingPlatform(IPlatform inner) : IPlatform
    {
        private int _frames;
        public string Name => inner.Name;
        public bool HasWindow => inner.HasWindow;
        public int ScreenWidth => inner.ScreenWidth;
        public int ScreenHeight => inner.ScreenHeight;
        public double Now => inner.Now;
        public bool CloseRequested => inner.CloseRequested;
        public bool IsFocused => inner.IsFocused;
        public IInputSource Input => inner.Input;
        public void Attach(World world) => inner.Attach(world);
        public void BeginFrame() => inner.BeginFrame();
        public void EndFrame() => inner.EndFrame();
        public void Dispose() { }

        public void Render(World world, World? overlay, string? screenshotPath)
        {
            if (++_frames == 3) throw new InvalidOperationException("drawing broke");
            inner.Render(world, overlay, screenshotPath);
        }
    }

    [Fact]
    public void An_error_in_the_loop_is_logged_in_full_and_reported_in_one_line()
    {
        using var data = new TempFolder();
        var options = AppOptions.Parse(["--headless", "--frames", "10", "--data-dir", data.Path], out _)!;
        var stderr = new StringWriter();
        var previous = Console.Error;
        int code;
        Console.SetError(stderr);
        try
        {
            code = AppHost.Run(options, (platform, world) => new GameRunner(new FailingPlatform(platform), world));
        }
        finally
        {
            Console.SetError(previous);
        }

        Assert.Equal(AppHost.ExitFailed, code);
        Assert.Contains("Goldline stopped because of an internal error", stderr.ToString());
        Assert.DoesNotContain("   at ", stderr.ToString());
        var log = File.ReadAllText(Path.Combine(data.Path, "goldline.log"));
        Assert.Contains("drawing broke", log);
        Assert.Contains("   at ", log);
    }
}
