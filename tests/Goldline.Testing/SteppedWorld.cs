using Goldline.Engine;

namespace Goldline.Testing;

/// <summary>
/// What every test world shares: a world on a manual clock with a scripted input and a log capture, and one way
/// of moving it on. <see cref="Step"/> and <see cref="StepSeconds"/> run frames of <see cref="FrameSeconds"/>;
/// <see cref="StepUntil"/> and <see cref="StepSecondsUntil"/> run frames until a condition holds, on the game's
/// clock alone; <see cref="SettleUntil"/> does the same but lets the background work of pending loads and requests
/// finish before each frame, so no frame races it; <see cref="WaitUntil"/> runs frames with a short real pause
/// between them until a condition holds, for work off the main thread that no frame may wait for (a download
/// held by its server), and fails after seconds of real time.
/// </summary>
public abstract class SteppedWorld : IDisposable
{
    /// <param name="frameSeconds">Length of every frame stepped here.</param>
    protected SteppedWorld(float frameSeconds)
    {
        FrameSeconds = frameSeconds;
        Log = new LogCapture();
    }

    public World World { get; private set; } = null!;

    public ScriptedInput Input { get; } = new();

    /// <summary>Every log line written on the test's thread since the world was made.</summary>
    public LogCapture Log { get; }

    public float FrameSeconds { get; set; }

    /// <summary>The longest <see cref="SettleUntil"/> waits for background work before a frame.</summary>
    public TimeSpan BackgroundTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Makes <paramref name="world"/> this test's world: current, reading <see cref="Input"/>.</summary>
    protected void Open(World world)
    {
        World = world;
        world.MakeCurrent();
        world.GetSystem<InputSystem>().Source = Input;
    }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(FrameSeconds);
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of unscaled time.</summary>
    public void StepSeconds(double seconds) => Step((int)Math.Ceiling(seconds / FrameSeconds - 1e-9));

    /// <summary>Runs frames until <paramref name="condition"/> holds and returns how many ran; fails after
    /// <paramref name="maxFrames"/>.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 10_000, string? what = null)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            World.Step(FrameSeconds);
        }
        if (condition()) return maxFrames;
        throw new Xunit.Sdk.XunitException($"{what ?? "The condition"} did not hold within {maxFrames} frames.");
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds and returns the game time that took; fails
    /// after <paramref name="maxSeconds"/> of game time.</summary>
    public double StepSecondsUntil(Func<bool> condition, double maxSeconds = 60, string? what = null)
    {
        double start = World.Time.GameTime;
        int max = (int)Math.Ceiling(maxSeconds / FrameSeconds);
        for (int i = 0; i < max; i++)
        {
            if (condition()) return World.Time.GameTime - start;
            World.Step(FrameSeconds);
        }
        if (condition()) return World.Time.GameTime - start;
        throw new Xunit.Sdk.XunitException($"{what ?? "The condition"} did not hold within {maxSeconds} s of game time.");
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds and returns how many ran; before each frame it
    /// waits (up to <see cref="BackgroundTimeout"/>) for the work that pending operations run on other threads, so
    /// the frame after that work ends publishes its result. Fails after <paramref name="maxFrames"/>.</summary>
    public int SettleUntil(Func<bool> condition, int maxFrames = 10_000, string? what = null)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            World.WaitForBackgroundWork(BackgroundTimeout);
            World.Step(FrameSeconds);
        }
        if (condition()) return maxFrames;
        throw new Xunit.Sdk.XunitException($"{what ?? "The condition"} did not hold within {maxFrames} frames.");
    }

    /// <summary>Runs frames, with a short real pause between them, until <paramref name="condition"/> holds; fails
    /// after <paramref name="seconds"/> of real time.</summary>
    public int WaitUntil(Func<bool> condition, double seconds = 30, string? what = null)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        for (int i = 0; ; i++)
        {
            if (condition()) return i;
            if (DateTime.UtcNow > deadline) throw new Xunit.Sdk.XunitException($"{what ?? "The condition"} did not hold within {seconds} s.");
            World.Step(FrameSeconds);
            Thread.Sleep(1);
        }
    }

    /// <summary>Disposes the world, then the log capture, then <see cref="Release"/>.</summary>
    public void Dispose()
    {
        World?.Dispose();
        Log.Dispose();
        Release();
        GC.SuppressFinalize(this);
    }

    /// <summary>What a kind of test world gives back after its world has gone (folders, process-wide state).</summary>
    protected virtual void Release() { }
}
