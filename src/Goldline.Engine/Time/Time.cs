/*
 * Forwards each access to the TimeState of World.Current at that moment, holding no clock state of
 * its own.
 */
namespace Goldline.Engine;

/// <summary>The running world's clock, as a static shorthand for game code.</summary>
public static class Time
{
    private static TimeState S => World.Current.Time;

    /// <summary>
    /// Returns FixedDeltaTime while InFixedStep is true.
    /// </summary>
    public static float DeltaTime => S.DeltaTime;
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    public static float FixedDeltaTime { get => S.FixedDeltaTime; set => S.FixedDeltaTime = value; }
    public static double GameTime => S.GameTime;
    public static double UnscaledTime => S.UnscaledTime;
    public static int FrameCount => S.FrameCount;
    public static bool InFixedStep => S.InFixedStep;

    public static float TimeScale
    {
        get => S.TimeScale;
        // TimeState stores negative or NaN scales as 0, so setting -1 reads back 0.
        set => S.TimeScale = value;
    }
}
