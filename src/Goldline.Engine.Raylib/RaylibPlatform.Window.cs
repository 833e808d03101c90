using Raylib_cs;

namespace Goldline.Engine.Raylib;

/// <summary>
/// The window's desktop conventions: F11 and Alt+Enter switch between a window and the whole screen (a
/// borderless window the size of the monitor, so nothing changes video mode), F3 shows or hides the frame
/// rate, and the window's place and size are known for the next run.
/// </summary>
public sealed partial class RaylibPlatform
{
    private WindowState _windowed;
    private bool _fullScreen;
    private bool _showFps;

    public bool IsFullScreen => _fullScreen;

    /// <summary>The frame-rate readout is shown (F3 switches it).</summary>
    public bool ShowFps
    {
        get => _showFps;
        set => _showFps = value;
    }

    /// <summary>The window as it is now: its windowed place and size (kept while it fills the screen) and
    /// whether it fills the screen.</summary>
    public WindowState WindowState
    {
        get
        {
            if (!_fullScreen) RememberWindowed();
            return _windowed with { FullScreen = _fullScreen };
        }
    }

    WindowState? IPlatform.WindowState => WindowState;

    public void SetFullScreen(bool fullScreen)
    {
        if (fullScreen == _fullScreen) return;
        if (fullScreen)
        {
            RememberWindowed();
            RL.ToggleBorderlessWindowed();
        }
        else
        {
            RL.ToggleBorderlessWindowed();
            RL.SetWindowSize(_windowed.Width, _windowed.Height);
            RL.SetWindowPosition(_windowed.X, _windowed.Y);
        }
        _fullScreen = fullScreen;
        Debug.Log(fullScreen ? "The window fills the screen." : "The window is a window again.");
    }

    private void RememberWindowed()
    {
        var p = RL.GetWindowPosition();
        _windowed = new WindowState((int)p.X, (int)p.Y, RL.GetScreenWidth(), RL.GetScreenHeight(), false);
    }

    /// <summary>Opens the window where the last run left it: a place on no monitor (one unplugged since) is
    /// left to the desktop, a size larger than the monitor is brought within it.</summary>
    private void RestoreWindow()
    {
        _showFps = _options.ShowFps;
        int monitor = RL.GetCurrentMonitor();
        int mw = Math.Max(640, RL.GetMonitorWidth(monitor)), mh = Math.Max(360, RL.GetMonitorHeight(monitor));
        int w = Math.Clamp(_options.Width, 640, mw), h = Math.Clamp(_options.Height, 360, mh);
        if (w != _options.Width || h != _options.Height) RL.SetWindowSize(w, h);
        if (_options.X is { } x && _options.Y is { } y && OnSomeMonitor(x, y, w)) RL.SetWindowPosition(x, y);
        RememberWindowed();
        if (_options.FullScreen) SetFullScreen(true);
    }

    private static bool OnSomeMonitor(int x, int y, int width)
    {
        for (int m = 0; m < RL.GetMonitorCount(); m++)
        {
            var p = RL.GetMonitorPosition(m);
            int mw = RL.GetMonitorWidth(m), mh = RL.GetMonitorHeight(m);
            // Enough of the title bar on the monitor to take hold of the window.
            if (x + width > p.X + 40 && x < p.X + mw - 40 && y >= p.Y - 10 && y < p.Y + mh - 40) return true;
        }
        return false;
    }

    /// <summary>The window keys, read before the game's input: F11 or Alt+Enter for the whole screen, F3 for
    /// the frame rate.</summary>
    private void WindowKeys()
    {
        bool alt = RL.IsKeyDown(KeyboardKey.LeftAlt) || RL.IsKeyDown(KeyboardKey.RightAlt);
        if (RL.IsKeyPressed(KeyboardKey.F11) || (alt && (RL.IsKeyPressed(KeyboardKey.Enter) || RL.IsKeyPressed(KeyboardKey.KpEnter))))
            SetFullScreen(!_fullScreen);
        if (RL.IsKeyPressed(KeyboardKey.F3)) _showFps = !_showFps;
    }
}
