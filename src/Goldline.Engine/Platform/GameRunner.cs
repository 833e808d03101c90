namespace Goldline.Engine;

/// <summary>How a run ends and what it does on the way.</summary>
public sealed class RunOptions
{
    /// <summary>Quit after this many frames (through the normal quit path); null runs until closed.</summary>
    public long? MaxFrames { get; init; }

    /// <summary>Write a PNG of the last frame here before quitting (window platforms only), however the run
    /// ends: after <see cref="MaxFrames"/>, on the game's own quit, or when the window is closed.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Longest frame the loop accepts from a real clock, in seconds (after a stall or a restore); frames of a
    /// manual clock (<see cref="TimeState.ManualClock"/>) are taken whole.</summary>
    public float MaxFrameSeconds { get; init; } = 0.25f;
}

/// <summary>
/// The outer loop: asks the platform for events, steps the world by the time that passed, draws, and on
/// close or after the last frame quits through <see cref="World.Quit"/>. A window that loses focus puts
/// the game in the background (<see cref="World.SetPaused"/>) until it comes back.
/// </summary>
public sealed class GameRunner
{
    private readonly IPlatform _platform;
    private readonly World _world;

    public GameRunner(IPlatform platform, World world, World? overlay = null)
    {
        _platform = platform;
        _world = world;
        Overlay = overlay;
        if (overlay is not null) platform.Attach(overlay);
        platform.Attach(world);
    }

    public long FramesRun { get; private set; }

    /// <summary>A second world stepped after the game's and drawn above it (its UI only). It keeps running while
    /// the game is in the background.</summary>
    public World? Overlay { get; }

    /// <summary>Set while something covers the game (an overlay world showing something full-screen): the game is in
    /// the background.</summary>
    public bool ExternallyPaused { get; set; }

    /// <summary>Asked every frame whether something covers the game (besides the window losing focus).</summary>
    public Func<bool>? IsCovered { get; set; }

    /// <summary>Frames a window steps without showing them at the start, while the first scenes hand over to one
    /// another (at most).</summary>
    public const int MaxUnshownStartFrames = 8;

    public void Run(RunOptions options)
    {
        _world.MakeCurrent();
        double last = _platform.Now;
        // A window shows its first frame once the scenes of the start have been built and have started: the frames
        // before only build (the first scene hands over to the next at once), so the first picture the player sees
        // is a screen of the game, not an empty one. Headless frames are all stepped alike.
        int unshown = _platform.HasWindow ? MaxUnshownStartFrames : 0;
        while (true)
        {
            _platform.BeginFrame();
            if (_platform.CloseRequested || _world.QuitRequested)
            {
                // The window was closed: the screenshot shows the game as it was left.
                if (options.ScreenshotPath is not null && FramesRun > 0)
                    _platform.Render(_world, Overlay, options.ScreenshotPath);
                break;
            }

            int built = _world.SceneManager.ScenesBuilt;
            double now = _platform.Now;
            float dt = (float)(_world.Time.ManualClock ? now - last : Math.Min(now - last, options.MaxFrameSeconds));
            last = now;

            if (Overlay is not null)
            {
                Overlay.ScreenWidth = _platform.ScreenWidth;
                Overlay.ScreenHeight = _platform.ScreenHeight;
                Overlay.Step(dt);
            }
            if (_world.TakeFullScreenRequest(out bool fullScreen)) _platform.SetFullScreen(fullScreen);
            _world.FullScreen = _platform.IsFullScreen;
            _world.SetPaused(ExternallyPaused || (IsCovered?.Invoke() ?? false) || !_platform.IsFocused);
            _world.ScreenWidth = _platform.ScreenWidth;
            _world.ScreenHeight = _platform.ScreenHeight;
            _world.Step(dt);
            FramesRun++;

            // The game asking to quit (its own quit, a bot that is done) ends the run after this frame too.
            bool lastFrame = (options.MaxFrames is { } max && FramesRun >= max) || _world.QuitRequested;
            if (unshown > 0 && !lastFrame)
            {
                unshown--;
                if (_world.SceneManager.ScenesBuilt != built || _world.SceneManager.IsLoading) continue;
                unshown = 0;
            }
            _platform.Render(_world, Overlay, lastFrame ? options.ScreenshotPath : null);
            _platform.EndFrame();
            if (lastFrame) break;
        }
        _world.Quit();
        Overlay?.Quit();
        _world.MakeCurrent();
    }
}
