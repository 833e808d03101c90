namespace Goldline.Engine;

/// <summary>The running world's screen size in pixels, as the backend reports it.</summary>
public static class Screen
{
    public static int Width => World.Current.ScreenWidth;

    public static int Height => World.Current.ScreenHeight;
}
