namespace Goldline.Engine;

/// <summary>The running world's screen size in pixels, as the backend reports it, and whether the window
/// fills the screen.</summary>
public static class Screen
{
    public static int Width => World.Current.ScreenWidth;

    public static int Height => World.Current.ScreenHeight;

    /// <summary>The window fills the screen. Reading gives what the backend reports; setting asks the backend
    /// to switch (it happens before the next frame; a platform without a window stays as it is).</summary>
    public static bool FullScreen
    {
        get => World.Current.FullScreen;
        set => World.Current.RequestFullScreen(value);
    }
}
