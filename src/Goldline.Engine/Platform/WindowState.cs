namespace Goldline.Engine;

/// <summary>Where the window is and how big, when it is not filling the screen, and whether it fills the
/// screen: what the app keeps between runs.</summary>
public readonly record struct WindowState(int X, int Y, int Width, int Height, bool FullScreen);
