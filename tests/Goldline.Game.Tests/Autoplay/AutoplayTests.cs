using Goldline.Engine;
using Goldline.Game.Autoplay;
using Goldline.Game.Battle;
using Goldline.Game.Bridge;
using Goldline.Game.Core;
using Goldline.Game.UI;
using Goldline.Host.Desktop;

namespace Goldline.Game.Tests.Autoplay;

/// <summary>Whole games as the app plays them with --autoplay: from the first scene through the menus to the
/// battle's end panel, the bot at the pointer and keys, the desktop host answering the rewarded videos.</summary>
public sealed class AutoplayTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_battle_played_by_the_bot_runs_from_the_menu_to_its_end_panel(int difficulty)
    {
        SingletonRegistry.ResetAll();
        Debug.ConsoleEnabled = false;
        string folder = Path.Combine(Path.GetTempPath(), "goldline-game-tests", Guid.NewGuid().ToString("N"));
        try
        {
            using var platform = new HeadlessPlatform(1f / 30f);
            using var world = new World(new WorldOptions { UserDataDirectory = folder, Seed = 3 });
            GameContent.Register(world);
            world.SceneManager.LoadScene(0);
            var runner = DesktopHost.CreateRunner(platform, world);
            var bot = AutoplayBot.Attach(world, platform.Input, difficulty);

            runner.Run(new RunOptions { MaxFrames = 200_000 });

            Assert.NotNull(bot.Winner);
            Assert.Equal(difficulty, GameManager.instance.aI_Difficulty);
            var panel = UiManager.instance.GetUiByName(bot.Winner == "red" ? "GameWin" : "GameOver");
            Assert.True(panel.IsAlive(), $"the end panel is open ({bot.Outcome})");
            Assert.Equal(0f, world.Time.TimeScale);
            Assert.InRange(bot.BattleSeconds, 60, bot.GiveUpSeconds);
            Assert.Contains(difficulty.ToString(), bot.Outcome);
            StatsAddUp(panel!, bot.BattleSeconds);
            // No full-size ad stood over the difficulty choice or the battle (the end panel's comes once it has
            // been read, after the bot has gone); icon ads came in the battle and none was clicked by mistake.
            var reports = ((DesktopHost)ClientIdeSystem.Host!).Feed!.Reports;
            Assert.DoesNotContain(reports, r => r.StartsWith("reportAdShow", StringComparison.Ordinal));
            Assert.Contains(reports, r => r.StartsWith("icon_reportAdShow", StringComparison.Ordinal));
            Assert.DoesNotContain(reports, r => r.Contains("reportAdClick", StringComparison.Ordinal));
        }
        finally
        {
            SingletonRegistry.ResetAll();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Headless frames come from a manual clock, so however long a frame is, every fixed step that falls in
    /// it runs: the same seed plays a whole battle at 60 frames a second, at 10 and at one frame a second.</summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.1f)]
    [InlineData(1f)]
    public void Headless_the_same_battle_plays_to_its_end_at_any_frame_length_without_dropping_a_fixed_step(float frameSeconds)
    {
        SingletonRegistry.ResetAll();
        Debug.ConsoleEnabled = false;
        string folder = Path.Combine(Path.GetTempPath(), "goldline-game-tests", Guid.NewGuid().ToString("N"));
        try
        {
            using var platform = new HeadlessPlatform(frameSeconds);
            using var world = new World(new WorldOptions { UserDataDirectory = folder, Seed = 5 });
            GameContent.Register(world);
            world.SceneManager.LoadScene(0);
            var runner = DesktopHost.CreateRunner(platform, world);
            var bot = AutoplayBot.Attach(world, platform.Input, 1);
            var steps = world.GetSystem<StepCounter>();

            runner.Run(new RunOptions { MaxFrames = 400_000 });

            Assert.NotNull(bot.Winner);
            Assert.InRange(bot.BattleSeconds, 60, bot.GiveUpSeconds);
            // Every 0.02 s of scaled time had its fixed step (the last frame's steps are counted before its end).
            double due = steps.ScaledSeconds / world.Time.FixedDeltaTime;
            Assert.InRange(steps.FixedSteps, due - 1 - frameSeconds / world.Time.FixedDeltaTime, due + 1);
        }
        finally
        {
            SingletonRegistry.ResetAll();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Counts the fixed steps a world ran and the scaled time its frames covered.</summary>
    private sealed class StepCounter : WorldSystem
    {
        public long FixedSteps;
        public double ScaledSeconds;

        protected override void FixedStep(float dt) => FixedSteps++;

        protected override void AfterUpdate() => ScaledSeconds += World.Time.FrameDeltaTime;
    }

    /// <summary>The end panel's figures are the battle's: every unit bought is alive or counted lost, one side's
    /// kills are the other's losses, and each side's gold is its start plus what it earned less what it spent.</summary>
    private static void StatsAddUp(GameObject panel, double battleSeconds)
    {
        var stats = BattleStats.instance;
        Assert.True(stats.IsOver);
        var alive = new Dictionary<SoliderBase.Team, int> { [SoliderBase.Team.Red] = 0, [SoliderBase.Team.Blue] = 0 };
        foreach (var unit in EngineObject.FindObjectsOfType<SoliderBase>())
            if (unit is not Tower) alive[unit.team]++;
        Assert.True(stats.red.bought > 0 && stats.blue.bought > 0);
        Assert.Equal(stats.red.bought - stats.red.lost, alive[SoliderBase.Team.Red]);
        Assert.Equal(stats.blue.bought - stats.blue.lost, alive[SoliderBase.Team.Blue]);
        Assert.Equal(stats.blue.lost, stats.KilledBy(SoliderBase.Team.Red));
        Assert.Equal(50 + stats.red.goldEarned - stats.red.goldSpent, LevelManager.instance.GetCurrency());
        Assert.Equal(50 + stats.blue.goldEarned - stats.blue.goldSpent, EnemyAI.instance.enemyCurrency);
        Assert.InRange(stats.Seconds, battleSeconds - 1.0, battleSeconds + 1.0);
        Assert.InRange(stats.RedArmy.Length, 2, BattleStats.MaxSamples);

        var end = panel.GetComponent<Goldline.Game.Screens.GameOver>()!;
        Assert.Equal(stats.red.bought.ToString(), end.red_Txt[0]!.Value);
        Assert.Equal(stats.blue.lost.ToString(), end.red_Txt[2]!.Value);
        Assert.Equal(stats.red.goldEarned.ToString(), end.red_Txt[3]!.Value);
        Assert.Contains(BestResults.Clock(stats.Seconds), end.time_Txt!.Value);
        Assert.True(end.chart!.Transform.ChildCount > 0, "the chart has columns");
    }
}
