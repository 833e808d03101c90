namespace Goldline.Engine;

/// <summary>
/// The platform without a window: nothing is drawn, sound is silent, input comes from a
/// <see cref="ScriptedInput"/>, and time comes from a manual clock advanced by a fixed frame length
/// (or from the real clock when <see cref="UseRealClock"/> is set).
/// </summary>
public sealed class HeadlessPlatform : IPlatform
{
    private readonly ManualClock _manual = new();
    private readonly RealClock _real = new();

    public HeadlessPlatform(float frameSeconds = 1f / 60f, int width = 1280, int height = 720)
    {
        FrameSeconds = frameSeconds;
        ScreenWidth = width;
        ScreenHeight = height;
    }

    public string Name => "headless";

    public bool HasWindow => false;

    public int ScreenWidth { get; set; }

    public int ScreenHeight { get; set; }

    /// <summary>Length of every frame on the manual clock.</summary>
    public float FrameSeconds { get; set; }

    /// <summary>Frames follow the machine's clock instead (set before attaching a world).</summary>
    public bool UseRealClock { get; set; }

    public double Now => UseRealClock ? _real.Now : _manual.Now;

    private volatile bool _closeRequested;

    /// <summary>Ends the run at the next frame; may be set from another thread (a signal handler).</summary>
    public bool CloseRequested
    {
        get => _closeRequested;
        set => _closeRequested = value;
    }

    public void RequestClose() => CloseRequested = true;

    public bool IsFocused { get; set; } = true;

    public ScriptedInput ScriptedInput { get; } = new();

    public IInputSource Input => ScriptedInput;

    public void Attach(World world)
    {
        world.ScreenWidth = ScreenWidth;
        world.ScreenHeight = ScreenHeight;
        world.GetSystem<InputSystem>().Source = ScriptedInput;
        // Every frame of the manual clock is simulated in full: a headless run never drops a fixed step.
        world.Time.ManualClock = !UseRealClock;
    }

    public void BeginFrame() { }

    public void Render(World world, World? overlay, string? screenshotPath)
    {
        world.ScreenWidth = ScreenWidth;
        world.ScreenHeight = ScreenHeight;
        if (screenshotPath is not null) Debug.LogWarning("A headless run has no screen to take a picture of.");
    }

    public void EndFrame()
    {
        ScriptedInput.ClearTransient();
        if (!UseRealClock) _manual.Advance(FrameSeconds);
    }

    public void Dispose() { }
}
