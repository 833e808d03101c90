/*
 * Ends battles by calling `GameOver` on a tower and checks the panel that follows: `GameWin` when
 * the tower is not red, `GameOver` when it is. A button on the panel works only once
 * `GameOver.ClickGuard` has passed, so tests step beyond it before they click. Results are stored
 * through `Prefs`; one test reads them back in a second world that starts from a copy of the first
 * one's file.
 */
using Goldline.Engine;
using Goldline.Game.Battle;
using Goldline.Game.Core;
using Goldline.Game.Screens;
using Goldline.Game.Tests.Support;

namespace Goldline.Game.Tests.Screens;

/// <summary>The end of a battle: a panel that waits half a second before it takes a click, offers another
/// battle at the same difficulty, and counts the battle in the best results kept across runs.</summary>
public sealed class EndPanelTests
{
    [Fact]
    public void The_end_panel_ignores_clicks_for_half_a_second_then_returns_to_the_menu()
    {
        using var f = new BattleFixture();
        f.Tower(red: false).GameOver();
        f.Step();
        var panel = BattleFixture.Panel("GameWin")!;
        var end = panel.GetComponent<GameOver>()!;
        var back = BattleFixture.ButtonIn(panel, "ReturnBtn");
        Assert.False(end.Armed);
        Assert.False(back.IsInteractable());

        f.Click(back);                // a click meant for the battle, just after the panel appeared
        f.Press(Key.Escape);
        Assert.NotNull(BattleFixture.Panel("GameWin"));
        Assert.Equal("Game", f.World.SceneManager.ActiveScene.Name);

        // A press begun during the guard and let go after it is not a click either.
        f.Input.MousePosition = back.RectTransform.ScreenRect.Center;
        f.Input.SetMouseButton(0, true);
        f.StepSeconds(GameOver.ClickGuard);
        // The guard time has passed by now, but the panel stays unarmed while the mouse button is
        // held. Letting go then arms it without counting as a click.
        Assert.False(end.Armed);
        f.Input.SetMouseButton(0, false);
        f.Step(2);
        Assert.Equal("Game", f.World.SceneManager.ActiveScene.Name);

        Assert.True(end.Armed);
        f.Click(back);
        f.Step();
        Assert.Equal("Main", f.World.SceneManager.ActiveScene.Name);
        Assert.NotNull(BattleFixture.Panel("MainUI"));
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Another_battle_starts_at_the_same_difficulty()
    {
        using var f = new BattleFixture(difficulty: 3);
        var oldLevel = f.Level;
        f.Tower(red: true).GameOver();
        // The extra 0.1 seconds puts the click clearly past the guard.
        f.StepSeconds(GameOver.ClickGuard + 0.1);
        f.Click(BattleFixture.ButtonIn(BattleFixture.Panel("GameOver")!, "AgainBtn"));
        // The old battle's scene is also named `Game`, so the name alone would match at once; the
        // old level must be gone and the new HUD open as well.
        f.StepSecondsUntil(() => f.World.SceneManager.ActiveScene.Name == "Game" && !oldLevel.IsAlive() && BattleFixture.Panel("GameInfoUI") is not null, 10, "the new battle");

        Assert.Equal(3, GameManager.instance.aI_Difficulty);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Null(BattleFixture.Panel("GameOver"));
        Assert.Equal(50, f.Level.GetCurrency());
        Assert.Contains("108", f.Host.Events);
    }

    [Fact]
    public void The_best_results_are_kept_across_a_restart_under_their_own_key()
    {
        string folder;
        using (var f = new BattleFixture(difficulty: 2))
        {
            folder = f.Game.UserData;
            // Gives the win a length of about three seconds, which the range from 2.5 to 4.5 below
            // allows for.
            f.StepSeconds(3);
            f.Tower(red: false).GameOver();
            f.Step();
            string record = BattleFixture.Panel("GameWin")!.GetComponent<GameOver>()!.record_Txt!.Value;
            Assert.Contains("胜 1 负 0", record);
            Assert.Contains("新纪录", record);
            // The results must not be nested inside the player data; a run with no player data
            // stored passes too.
            Assert.False(Prefs.HasKey(PlayerData.PrefsKey) && Prefs.GetString(PlayerData.PrefsKey).Contains(BestResults.PrefsKey));
            // Copied while the first world is still open, so the test does not depend on what its
            // disposal leaves behind.
            CopyPrefs(folder, out string copy);
            folder = copy;
        }

        // A new run on the same data: the results are read back and shown on the main menu.
        using var again = new GameTestWorld(userData: folder);
        var results = BestResults.Load();
        Assert.Equal(1, results[2].wins);
        Assert.InRange(results[2].fastestWin, 2.5, 4.5);
        Assert.False(results[1].Played);
        Assert.Contains("普通  胜 1 负 0  最快 0:0", MainUI.ResultsText(results));
    }

    private static void CopyPrefs(string from, out string to)
    {
        to = Path.Combine(Path.GetTempPath(), "goldline-game-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(to);
        // Only this file is carried over, so the results can have come from nowhere else.
        File.Copy(Path.Combine(from, "prefs.json"), Path.Combine(to, "prefs.json"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"1\":{\"wins\":\"many\",\"losses\":-4,\"fastestWin\":1e999}}")]
    public void Damaged_best_results_read_as_none_or_as_what_is_valid(string stored)
    {
        using var game = new GameTestWorld();
        Prefs.SetString(BestResults.PrefsKey, stored);
        var results = BestResults.Load();
        // The last case is valid JSON with three bad values: text for a count, a negative count,
        // and a number too large for a double. Each reads as 0.
        Assert.Equal(0, results[1].wins);
        Assert.Equal(0, results[1].losses);
        Assert.Equal(0, results[1].fastestWin);
        // A fastest win of 0 means none yet, so 100 is a record. Then 120 is slower and 90 is
        // faster, and all three count as wins.
        Assert.True(results.Record(1, won: true, 100));
        Assert.False(results.Record(1, won: true, 120));
        Assert.True(results.Record(1, won: true, 90));
        Assert.Equal(90, results[1].fastestWin);
        Assert.Equal(3, results[1].wins);
    }
}
