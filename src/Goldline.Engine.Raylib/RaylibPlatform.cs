using System.Runtime.InteropServices;
using Goldline.Engine.Raylib.Rendering;
using Goldline.Engine.Raylib.Text;
using Goldline.Engine.Rendering;
using Raylib_cs;

namespace Goldline.Engine.Raylib;

/// <summary>How the window opens.</summary>
public sealed class RaylibPlatformOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Goldline";
    /// <summary>Frames a second the window is paced to; 0 lifts the cap (for measuring: see <see cref="RaylibPlatform.FrameTimes"/>).</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>Where the window opens (null: where the desktop puts it).</summary>
    public int? X { get; init; }
    public int? Y { get; init; }

    /// <summary>Open filling the screen.</summary>
    public bool FullScreen { get; init; }

    /// <summary>Ask for 4× multisampling (smooth edges; costly on software renderers).</summary>
    public bool Antialias { get; init; }

    /// <summary>Draw the frames-per-second readout at the top of the window from the start (F3 switches it).</summary>
    public bool ShowFps { get; init; }

    /// <summary>Folder with DejaVuSans.ttf and DroidSansFallbackFull.ttf.</summary>
    public string FontsFolder { get; init; } = Path.Combine(AppContext.BaseDirectory, "data", "Fonts");

    /// <summary>A PNG shown as the window's icon (title bar, task bar); null keeps the system's. macOS
    /// shows the application bundle's icon instead.</summary>
    public string? IconFile { get; init; }
}

/// <summary>The window could not be opened (no display, no OpenGL 3.3, missing native libraries or fonts).
/// The message says why, in words for the player.</summary>
public sealed class PlatformUnavailableException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// The desktop platform: a resizable raylib window, its keyboard and mouse, and the drawing of a world
/// (3D scene through the main camera, then its UI, then the overlay world's UI, then a small FPS readout).
/// Frames are paced by raylib to the target rate. Every call must come from the thread that created it.
/// The audio half of the platform lives in Audio/ and plugs into the partial methods below.
/// </summary>
public sealed unsafe partial class RaylibPlatform : IPlatform
{
    private readonly RaylibPlatformOptions _options;
    private readonly RealClock _clock = new();
    private readonly RaylibInput _input = new();
    private readonly FontSet _fonts;
    private readonly GlyphAtlas _atlas;
    private readonly QuadPainter _painter;
    private readonly TextureCache _textures = new();
    private readonly SceneRenderer _scene;
    private readonly UiRenderer _ui;
    private readonly UiDrawList _worldUi = new();
    private readonly UiDrawList _overlayUi = new();
    private readonly FpsOverlay _fps = new();
    private readonly int _thread = Environment.CurrentManagedThreadId;
    private volatile bool _closeRequested; // set by the signal handler's thread too
    private bool _everFocused;
    private bool _shownFirstFrame;
    private bool _disposed;

    public RaylibPlatform(RaylibPlatformOptions? options = null)
    {
        _options = options ?? new RaylibPlatformOptions();
        // Opening the window and its OpenGL context is the longest step of the start: the fonts are read and the
        // sound device is opened on workers meanwhile.
        string fontsFolder = _options.FontsFolder;
        var fonts = Task.Run(() => FontSet.LoadDefault(fontsFolder));
        var problem = DisplayProblem(out var probe);
        if (problem is not null)
        {
            Abandon(fonts);
            throw new PlatformUnavailableException(problem);
        }

        try
        {
            // Set before the sound device starts opening, so raylib's lines about it obey it too.
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
            BeginOpeningAudio();
            RL.SetConfigFlags(ConfigFlags.ResizableWindow | (_options.Antialias ? ConfigFlags.Msaa4xHint : 0));
            RL.InitWindow(_options.Width, _options.Height, _options.Title);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            GiveUp(fonts, windowOpen: false);
            throw new PlatformUnavailableException($"The window library could not be loaded ({e.Message}).", e);
        }
        finally
        {
            probe.Close(); // the window has its own connection now, or none
        }
        if (!RL.IsWindowReady())
        {
            GiveUp(fonts, windowOpen: false);
            throw new PlatformUnavailableException("The window could not be opened: the display refused an OpenGL 3.3 window (see the lines above).");
        }
        try
        {
            _fonts = fonts.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            GiveUp(fonts, windowOpen: true);
            throw new PlatformUnavailableException($"The game's fonts cannot be read ({e.Message}).", e);
        }

        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(640, 360);
        if (_options.IconFile is not null && !OperatingSystem.IsMacOS()) SetIcon(_options.IconFile);
        RL.SetTargetFPS(_options.TargetFps);
        try
        {
            _atlas = new GlyphAtlas(_fonts);
            _painter = new QuadPainter(_atlas);
            _scene = new SceneRenderer();
        }
        catch
        {
            GiveUp(fonts, windowOpen: true);
            throw;
        }
        _ui = new UiRenderer(_painter, _textures);
        RestoreWindow();
        ScreenWidth = RL.GetRenderWidth();
        ScreenHeight = RL.GetRenderHeight();
        OpenAudio();
    }

    /// <summary>The window cannot open after all: what the workers were doing is let go (the sound device closed
    /// again once it has opened), and the window closed if it had opened.</summary>
    private void GiveUp(Task fonts, bool windowOpen)
    {
        Abandon(fonts);
        AbandonAudio();
        if (windowOpen) RL.CloseWindow();
    }

    /// <summary>The window cannot open: whatever reading the fonts meets is not worth a report of its own.</summary>
    private static void Abandon(Task fonts) => fonts.ContinueWith(static t => t.Exception, TaskContinuationOptions.OnlyOnFaulted);

    /// <summary>Why a window cannot be opened here, or null when it can be tried. Raylib does not fail
    /// cleanly without a reachable X display or OpenGL (the process crashes), so both are checked first.</summary>
    public static string? DisplayProblem()
    {
        var problem = DisplayProblem(out var probe);
        probe.Close();
        return problem;
    }

    /// <summary>The connection the display check opened, to be closed once the window has opened its own: an X server
    /// whose last client leaves resets itself (Xvfb does, under xvfb-run), and a window that connects while it resets
    /// is refused, which raylib answers by crashing.</summary>
    private readonly struct DisplayProbe(IntPtr connection, IntPtr close)
    {
        public void Close()
        {
            if (connection != IntPtr.Zero) ((delegate* unmanaged<IntPtr, int>)close)(connection);
        }
    }

    private static string? DisplayProblem(out DisplayProbe probe)
    {
        probe = default;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "No display to open the window on (neither DISPLAY nor WAYLAND_DISPLAY is set). " +
                  "Start the game from a desktop session, under xvfb-run, or with --headless."
                : "The window needs an X11 display, and only WAYLAND_DISPLAY is set: enable XWayland (DISPLAY) or run with --headless.";
        }
        // Both libraries stay loaded: the window opens with them next, and loading them twice costs the start.
        if (!NativeLibrary.TryLoad("libGL.so.1", out _))
            return "OpenGL (libGL.so.1) is not installed; ./scripts/install-window-deps.sh installs it.";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return "The X11 library (libX11.so.6) is not installed; ./scripts/install-window-deps.sh installs it.";
        var open = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var connection = open(IntPtr.Zero);
        if (connection == IntPtr.Zero) return $"Cannot connect to the display {display}. Is the X server running?";
        probe = new DisplayProbe(connection, NativeLibrary.GetExport(x11, "XCloseDisplay"));
        return null;
    }

    public string Name => "raylib";

    public bool HasWindow => true;

    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    public double Now => _clock.Now;

    public bool CloseRequested => _closeRequested;

    public bool IsFocused { get; private set; } = true;

    public IInputSource Input => _input;

    /// <summary>The text metrics of the fonts this platform draws with.</summary>
    public ITextMeasurer TextMeasurer => _fonts;

    /// <summary>Where the frames spent their time so far (step, our drawing, the driver's end of frame).</summary>
    public FrameTimes FrameTimes { get; } = new();

    public string? FrameTimesReport() => FrameTimes.Report();

    /// <summary>The averaged frame rate of the last half second.</summary>
    public float FramesPerSecond => _fps.FramesPerSecond;

    /// <summary>Set when a requested screenshot could not be written: what went wrong.</summary>
    public string? ScreenshotError { get; private set; }

    /// <summary>Asks the window to close at the next frame (Ctrl+C in the terminal).</summary>
    public void RequestClose() => _closeRequested = true;

    public void Attach(World world)
    {
        world.ScreenWidth = ScreenWidth;
        world.ScreenHeight = ScreenHeight;
        world.GetSystem<InputSystem>().Source = _input;
        world.GetSystem<RenderRegistry>().TextMeasurer = _fonts;
        AttachAudio(world);
    }

    public void BeginFrame()
    {
        if (Environment.CurrentManagedThreadId != _thread)
            throw new InvalidOperationException("The window is driven from another thread than the one that opened it.");
        _atlas.TrimIfFull();
        if (RL.WindowShouldClose()) _closeRequested = true;
        WindowKeys();
        ScreenWidth = Math.Max(1, RL.GetRenderWidth());
        ScreenHeight = Math.Max(1, RL.GetRenderHeight());

        bool minimised = RL.IsWindowMinimized();
        bool focused = RL.IsWindowFocused();
        if (focused) _everFocused = true;
        // A window that was never given the focus (a virtual display without a window manager) counts as
        // focused; losing the focus once it had it, or being minimised, puts the game in the background.
        IsFocused = !minimised && (focused || !_everFocused);

        _input.Capture();
        UpdateAudio();
    }

    public void Render(World world, World? overlay, string? screenshotPath)
    {
        int w = ScreenWidth, h = ScreenHeight;
        FrameTimes.BeginDraw();
        RL.BeginDrawing();

        _ui.Build(world, _worldUi);
        var camera = world.GetSystem<RenderRegistry>().MainCamera;
        _scene.DrawSky(camera, w, h);
        if (camera is not null) _scene.Draw(world, camera, _worldUi, _ui, w, h);
        _ui.DrawScreenSpace(_worldUi, w, h);

        if (overlay is not null)
        {
            _ui.Build(overlay, _overlayUi);
            _ui.DrawScreenSpace(_overlayUi, w, h);
        }

        _fps.Tick(Now);
        if (_showFps) _fps.Draw(_painter, w, h);

        if (screenshotPath is not null) WriteScreenshot(screenshotPath);
        FrameTimes.EndDraw();
        RL.EndDrawing();
        FrameTimes.Presented();
        _textures.EndFrame();
    }

    public void EndFrame()
    {
        // Raylib waits for the target frame rate inside EndDrawing.
        if (_shownFirstFrame) return;
        _shownFirstFrame = true;
        try
        {
            // The process's start, not Main's: the runtime's own start-up counts too (the clock is the
            // system's, to about 10 ms).
            var sinceStart = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
            Debug.Log($"First frame shown {sinceStart.TotalMilliseconds:F0} ms after the game started.");
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            // Not every system tells a process when it started; the figure is only for the log.
        }
    }

    /// <summary>A missing or damaged icon is only worth a warning: the window works without it.</summary>
    private static void SetIcon(string path)
    {
        byte[] png;
        try
        {
            png = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"The window icon {path} cannot be read ({e.Message}).");
            return;
        }
        var image = RL.LoadImageFromMemory(".png", png);
        if (image.Data == null)
        {
            Debug.LogWarning($"The window icon {path} is not a PNG image raylib can read.");
            return;
        }
        RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        RL.SetWindowIcon(image);
        RL.UnloadImage(image);
    }

    /// <summary>Shows a short message in the window until the player closes it or presses Enter or Esc
    /// (after the game stopped on an error: the details are in the log, never on screen). The detail may
    /// have several lines.</summary>
    public void ShowMessage(string title, string detail, string hint = "Press Enter or close the window.")
    {
        const float titleSize = 28f, detailSize = 17f, lineGap = 26f;
        var lines = detail.Split('\n');
        // Drawn before the first check: a close that ended the game stays pending until a frame has passed.
        do
        {
            int w = Math.Max(1, RL.GetRenderWidth()), h = Math.Max(1, RL.GetRenderHeight());
            RL.BeginDrawing();
            RL.ClearBackground(new Raylib_cs.Color(18, 20, 26, 255));
            _painter.BeginScreen(w, h);
            float y = h * 0.5f - 60f - (lines.Length - 1) * lineGap * 0.5f;
            Centred(title, y, titleSize, new Color(1f, 0.85f, 0.45f), w);
            for (int i = 0; i < lines.Length; i++)
                Centred(lines[i], y + 50f + i * lineGap, detailSize, new Color(0.85f, 0.87f, 0.9f), w);
            Centred(hint, y + 64f + lines.Length * lineGap, detailSize, new Color(0.6f, 0.62f, 0.66f), w);
            _painter.End();
            RL.EndDrawing();
        }
        while (!RL.WindowShouldClose() && !RL.IsKeyPressed(KeyboardKey.Enter) && !RL.IsKeyPressed(KeyboardKey.Escape));
    }

    private void Centred(string text, float y, float size, Color color, int width)
        => _painter.Text(text, (width - _fonts.MeasureWidth(text, size)) * 0.5f, y, size, color);

    private unsafe void WriteScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            int w = image.Width, h = image.Height;
            var pixels = new byte[w * h * 4];
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
            for (int i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
            PngWriter.WriteAtomically(path, pixels, w, h);
            Debug.Log($"Screenshot written to {Path.GetFullPath(path)} ({w}×{h}).");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            ScreenshotError = $"The screenshot could not be written to {path}: {e.Message}";
            Debug.LogError(ScreenshotError);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        CloseAudio();
        _textures.Dispose();
        _scene.Dispose();
        _atlas.Dispose();
        RL.CloseWindow();
    }

    /// <summary>Starts opening the sound device, beside the window.</summary>
    partial void BeginOpeningAudio();

    /// <summary>Waits for the sound device (once the window is open).</summary>
    partial void OpenAudio();

    /// <summary>The window cannot open: closes the sound device again if it started opening.</summary>
    partial void AbandonAudio();

    /// <summary>Gives a world its audio output.</summary>
    partial void AttachAudio(World world);

    /// <summary>Once per frame, before the worlds step (streams refill here).</summary>
    partial void UpdateAudio();

    /// <summary>Closes the sound device (before the window).</summary>
    partial void CloseAudio();
}
