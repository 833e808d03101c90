using Goldline.Engine;

namespace Goldline.Engine.Tests.Support;

/// <summary>A world for one test: its own data folder, a scripted input, frames stepped by hand.</summary>
public sealed class TestWorld : IDisposable
{
    public TestWorld(float frameSeconds = 1f / 60f, int? seed = 1)
    {
        FrameSeconds = frameSeconds;
        DataFolder = Path.Combine(Path.GetTempPath(), "goldline-tests", Guid.NewGuid().ToString("N"));
        World = new World(new WorldOptions { UserDataDirectory = DataFolder, Seed = seed });
        World.MakeCurrent();
        World.GetSystem<InputSystem>().Source = Input;
    }

    public World World { get; }

    public ScriptedInput Input { get; } = new();

    public string DataFolder { get; }

    public float FrameSeconds { get; set; }

    /// <summary>Runs <paramref name="frames"/> frames of <see cref="FrameSeconds"/> each.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(FrameSeconds);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails after <paramref name="maxFrames"/>.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            World.Step(FrameSeconds);
        }
        throw new Xunit.Sdk.XunitException($"The condition did not hold within {maxFrames} frames.");
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of unscaled time.</summary>
    public void StepSeconds(double seconds) => Step((int)Math.Ceiling(seconds / FrameSeconds - 1e-9));

    public void Dispose()
    {
        World.Dispose();
        try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
