namespace Goldline.App.Tests;

/// <summary>Logging out (SIGTERM), closing the terminal (SIGHUP) and Ctrl+C (SIGINT) end the game as closing
/// its window does: the quit path runs once, the record is saved, the exit code is 0.</summary>
public class SignalTests
{
    private const int SIGHUP = 1, SIGINT = 2, SIGTERM = 15;

    [Theory]
    [InlineData(SIGTERM)]
    [InlineData(SIGHUP)]
    [InlineData(SIGINT)]
    public void A_signal_ends_a_headless_run_through_its_quit_path(int signal)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var data = new TempFolder();
        using var game = LiveApp.Start(data.Path, virtualDisplay: false, "--headless");
        AssertQuitsCleanlyOn(game, signal, data.Path);
    }

    [SkippableFact]
    public void SIGTERM_ends_the_window_through_its_quit_path()
    {
        WindowSmokeTests.SkipWithoutVirtualDisplay();
        using var data = new TempFolder();
        using var game = LiveApp.Start(data.Path, virtualDisplay: true);
        AssertQuitsCleanlyOn(game, SIGTERM, data.Path);
    }

    private static void AssertQuitsCleanlyOn(LiveApp game, int signal, string data)
    {
        game.WaitForOutput("宿主：游戏已就绪", TimeSpan.FromMinutes(1)); // the game is up and running
        game.Signal(signal);
        game.Signal(signal); // a second one while quitting changes nothing
        var result = game.WaitForExit(TimeSpan.FromMinutes(1));

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.StdOut}\n{result.StdErr}");
        Assert.Single(result.StdOut.Split('\n'), l => l.Contains("退出感知"));
        Assert.Contains("本地存档", result.StdOut);
        Assert.Contains("\"PlayerData\"", File.ReadAllText(Path.Combine(data, "prefs.json")));
        Assert.DoesNotContain("   at ", result.StdErr);
    }
}
