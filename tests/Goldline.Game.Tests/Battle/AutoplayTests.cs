using Goldline.Engine;
using Goldline.Game.Battle;
using Goldline.Game.Desktop;

namespace Goldline.Game.Tests.Battle;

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
        }
        finally
        {
            SingletonRegistry.ResetAll();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
