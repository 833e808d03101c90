namespace Goldline.Engine;

/// <summary>
/// What a world runs on: a clock, input, a screen to draw on and sound. The headless platform has no
/// window and a manual clock; the Raylib platform opens a window. The game never sees the platform.
/// </summary>
public interface IPlatform : IDisposable
{
    /// <summary>"headless", "raylib".</summary>
    string Name { get; }

    bool HasWindow { get; }

    int ScreenWidth { get; }

    int ScreenHeight { get; }

    /// <summary>Seconds on the platform's clock (monotonic).</summary>
    double Now { get; }

    /// <summary>The user closed the window.</summary>
    bool CloseRequested { get; }

    /// <summary>The window has the keyboard focus (always true headless).</summary>
    bool IsFocused { get; }

    IInputSource Input { get; }

    /// <summary>Attaches the platform's services (text metrics, audio output, image upload) to a world.</summary>
    void Attach(World world);

    /// <summary>Called before each frame step: poll window events.</summary>
    void BeginFrame();

    /// <summary>Draws the world, then the overlay world's UI on top of it (see <see cref="GameRunner.Overlay"/>);
    /// with <paramref name="screenshotPath"/>, also writes the frame as a PNG there.</summary>
    void Render(World world, World? overlay, string? screenshotPath);

    /// <summary>The window fills the screen (never, without a window).</summary>
    bool IsFullScreen => false;

    /// <summary>Fills the screen with the window, or returns it to its windowed size and place.</summary>
    void SetFullScreen(bool fullScreen) { }

    /// <summary>Waits as needed so frames are paced (window: to the target rate; headless: no wait).</summary>
    void EndFrame();

    /// <summary>Ends the run at the next frame, as closing the window does; may be called from another thread (a
    /// signal handler). A platform that cannot be closed from outside ignores it.</summary>
    void RequestClose() { }

    /// <summary>Shows a short message on the screen until the player dismisses it (the window's last words, after the
    /// game stopped); the detail may have several lines. Nothing happens without a screen.</summary>
    void ShowMessage(string title, string detail, string hint = "Press Enter or close the window.") { }

    /// <summary>Set when a screenshot asked for could not be written: what went wrong.</summary>
    string? ScreenshotError => null;

    /// <summary>The window's place, size and fullscreen state now, to open it the same way next time; null without a window.</summary>
    WindowState? WindowState => null;

    /// <summary>One line on where the frames' time went so far (step, drawing, the driver's end of frame); null where
    /// nothing is measured.</summary>
    string? FrameTimesReport() => null;
}
