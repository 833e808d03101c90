using Goldline.Engine;
using Goldline.Testing;

namespace Goldline.Engine.Tests.Support;

/// <summary>A world for one engine test: its own player-data folder (and, on request, its own game-data folder),
/// a scripted input, a log capture, frames stepped by hand on a manual clock (see <see cref="SteppedWorld"/>).</summary>
public sealed class TestWorld : SteppedWorld
{
    private readonly string _root;

    /// <param name="frameSeconds">Length of every frame stepped here.</param>
    /// <param name="seed">Seed of <see cref="World.Random"/>.</param>
    /// <param name="ownDataFolder">Give the world an empty game-data folder (<see cref="GameDataFolder"/>) that
    /// the test fills, instead of the data folder next to the binaries.</param>
    public TestWorld(float frameSeconds = 1f / 60f, int? seed = 1, bool ownDataFolder = false) : base(frameSeconds)
    {
        _root = Path.Combine(Path.GetTempPath(), "goldline-tests", Guid.NewGuid().ToString("N"));
        DataFolder = Path.Combine(_root, "user");
        GameDataFolder = ownDataFolder ? Path.Combine(_root, "data") : Path.Combine(AppContext.BaseDirectory, "data");
        if (ownDataFolder) Directory.CreateDirectory(GameDataFolder);
        Open(new World(new WorldOptions { UserDataDirectory = DataFolder, DataDirectory = GameDataFolder, Seed = seed }));
    }

    /// <summary>The player's data folder (preferences, log).</summary>
    public string DataFolder { get; }

    /// <summary>The folder <c>Resources.Load</c> reads files from.</summary>
    public string GameDataFolder { get; }

    /// <summary>Writes a file under <see cref="GameDataFolder"/> (needs <c>ownDataFolder</c>).</summary>
    public string WriteDataFile(string relativePath, byte[] content)
    {
        var path = Path.Combine(GameDataFolder, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, content);
        return path;
    }

    protected override void Release()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
