using Goldline.Engine;
using Goldline.Engine.Storage;
using Goldline.Game;
using Goldline.Game.Core;

namespace Goldline.Bench.Soak;

/// <summary>
/// The game the soak kills (started by <see cref="SoakBenchmark"/>, not by hand): the real game on a headless
/// world over the data folder it is given, logging to that folder, saving through the game's own pause path
/// every few frames. Each save carries a counter in the player record (and, in the same file, in a preference
/// entry of its own), so that the soak can tell which save the disk holds. On stdout it says "READY n" once
/// the menu is up (n: the counter it found), "SAVED n" after each save that reached the disk, and, with
/// <c>--stop-at STEP --stop-save K</c>, "AT STEP n" when the K-th save reaches that step, where it then waits
/// to be killed.
/// </summary>
public sealed class SoakGame : IBenchmark
{
    public const string CounterKey = "SoakCounter";

    public string Name => "soak-game";

    public string Description => "(started by soak) the game that is killed: saves a counter through the game's pause path";

    public int Run(BenchOptions options)
    {
        string data = options.Text("data") ?? throw new ArgumentException("--data DIR is needed");
        string? stopAt = options.Text("stop-at");
        int stopSave = options.Int("stop-save", 1);
        int every = options.Int("every", 3);
        Debug.ConsoleEnabled = false;
        Debug.OpenFile(Path.Combine(data, "goldline.log"));

        using var world = new World(new WorldOptions { UserDataDirectory = data, Seed = options.Int("seed", 1) });
        world.MakeCurrent();
        GameContent.Register(world);
        int saves = 0, counter = 0;
        if (stopAt is not null)
        {
            var step = Enum.Parse<PreferenceStore.SaveStep>(stopAt);
            world.Preferences.OnSaveStep = s =>
            {
                if (s != step || saves + 1 != stopSave) return;
                Say($"AT {s} {counter}");
                Thread.Sleep(Timeout.Infinite); // the soak kills the process here
            };
        }

        world.SceneManager.LoadScene(0);
        for (int i = 0; i < 240; i++) world.Step(1f / 60f); // the loading screen hands over to the menu
        var manager = GameManager.instance;
        counter = manager.playerData.playerSyntheticBtnset;
        Say($"READY {counter}");

        for (long frame = 1; ; frame++)
        {
            world.Step(1f / 60f);
            if (frame % every != 0) continue;
            counter++;
            manager.playerData.playerSyntheticBtnset = counter;
            world.Preferences.SetInt(CounterKey, counter);
            world.SetPaused(true); // as when the window loses the focus: the game saves the record
            world.SetPaused(false);
            saves++;
            if (!world.Preferences.LastSaveFailed) Say($"SAVED {counter}");
        }
    }

    private static void Say(string line)
    {
        Console.Out.WriteLine(line);
        Console.Out.Flush();
    }
}
