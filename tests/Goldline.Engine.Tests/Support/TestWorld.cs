using Goldline.Engine;

namespace Goldline.Engine.Tests.Support;

/// <summary>A world for one test: its own player-data folder (and, on request, its own game-data folder),
/// a scripted input, a log capture, frames stepped by hand on a manual clock.</summary>
public sealed class TestWorld : IDisposable
{
    private readonly string _root;

    /// <param name="frameSeconds">Length of every frame stepped by <see cref="Step"/>.</param>
    /// <param name="seed">Seed of <see cref="World.Random"/>.</param>
    /// <param name="ownDataFolder">Give the world an empty game-data folder (<see cref="GameDataFolder"/>) that
    /// the test fills, instead of the data folder next to the binaries.</param>
    public TestWorld(float frameSeconds = 1f / 60f, int? seed = 1, bool ownDataFolder = false)
    {
        FrameSeconds = frameSeconds;
        _root = Path.Combine(Path.GetTempPath(), "goldline-tests", Guid.NewGuid().ToString("N"));
        DataFolder = Path.Combine(_root, "user");
        GameDataFolder = ownDataFolder ? Path.Combine(_root, "data") : Path.Combine(AppContext.BaseDirectory, "data");
        if (ownDataFolder) Directory.CreateDirectory(GameDataFolder);
        Log = new LogCapture();
        World = new World(new WorldOptions { UserDataDirectory = DataFolder, DataDirectory = GameDataFolder, Seed = seed });
        World.MakeCurrent();
        World.GetSystem<InputSystem>().Source = Input;
    }

    public World World { get; }

    public ScriptedInput Input { get; } = new();

    /// <summary>The player's data folder (preferences, log).</summary>
    public string DataFolder { get; }

    /// <summary>The folder <c>Resources.Load</c> reads files from.</summary>
    public string GameDataFolder { get; }

    /// <summary>Every log line written on the test's thread since the world was made.</summary>
    public LogCapture Log { get; }

    public float FrameSeconds { get; set; }

    /// <summary>The longest <see cref="StepUntil"/> waits for background work before a frame.</summary>
    public TimeSpan BackgroundTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Writes a file under <see cref="GameDataFolder"/> (needs <c>ownDataFolder</c>).</summary>
    public string WriteDataFile(string relativePath, byte[] content)
    {
        var path = Path.Combine(GameDataFolder, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, content);
        return path;
    }

    /// <summary>Runs <paramref name="frames"/> frames of <see cref="FrameSeconds"/> each.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(FrameSeconds);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails after <paramref name="maxFrames"/>.
    /// Before each frame it waits (up to <see cref="BackgroundTimeout"/>) for the work that pending operations
    /// run on other threads, so frames never race a background load or request. Returns the number of frames run.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            World.WaitForBackgroundWork(BackgroundTimeout);
            World.Step(FrameSeconds);
        }
        if (condition()) return maxFrames;
        throw new Xunit.Sdk.XunitException($"The condition did not hold within {maxFrames} frames.");
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of unscaled time.</summary>
    public void StepSeconds(double seconds) => Step((int)Math.Ceiling(seconds / FrameSeconds - 1e-9));

    public void Dispose()
    {
        World.Dispose();
        Log.Dispose();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
