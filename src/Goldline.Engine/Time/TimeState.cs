namespace Goldline.Engine;

/// <summary>The clock of one world, advanced by the frame loop. Scaled values stop while
/// <see cref="TimeScale"/> is 0; unscaled ones keep running.</summary>
public sealed class TimeState
{
    private float _timeScale = 1f;

    /// <summary>Scaled length of this frame in seconds; inside a fixed step, the fixed step length.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled length of this frame (also inside a fixed step).</summary>
    public float FrameDeltaTime { get; internal set; }

    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Scaled seconds since the world started; inside a fixed step, the time of that step.</summary>
    public double GameTime => InFixedStep ? FixedTime : FrameTime;

    internal double FrameTime;
    internal double FixedTime;

    public double UnscaledTime { get; internal set; }

    public int FrameCount { get; internal set; }

    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>The longest scaled frame the loop accepts; longer frames are cut to this.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>At most this many fixed steps run in one frame; the rest of the backlog is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    /// <summary>Frames come from a manual clock (a headless run, a test): a frame's length is the game time that
    /// passes, whatever it is, so neither <see cref="MaximumDeltaTime"/> nor <see cref="MaxFixedStepsPerFrame"/>
    /// applies and no fixed step is ever dropped. Without a real clock there is nothing to fall behind.</summary>
    public bool ManualClock { get; set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>How many fixed steps the current frame ran (0 while the time scale is 0).</summary>
    public int FixedStepsThisFrame { get; internal set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }
}
