using Goldline.Game.Bridge;
using Goldline.Game.Core;
using Goldline.Game.UI;

namespace Goldline.Game.Screens;

/// <summary>The main menu: settings, the difficulty choice, the daily sign-in, the privacy page and more
/// games, the best results per difficulty, and quitting the game.</summary>
public class MainUI : Behaviour
{
    /// <summary>The best results, one line per difficulty.</summary>
    public Text? results_Txt;

    protected override void Start()
    {
        Time.TimeScale = 1f;
        var results = BestResults.Load();
        results_Txt.SetText(() => ResultsText(results));
    }

    /// <summary>"简单  胜 3 负 1  最快 4:12" per difficulty played, in the language chosen now; a line of
    /// encouragement before any.</summary>
    public static string ResultsText(BestResults results)
    {
        var text = new System.Text.StringBuilder();
        for (int d = 1; d <= 3; d++)
        {
            var e = results[d];
            if (!e.Played) continue;
            if (text.Length > 0) text.Append('\n');
            var line = GameText.Tr("menu.results.line", BestResults.DifficultyName(d), e.wins, e.losses);
            text.Append(e.fastestWin > 0 ? GameText.Format("menu.results.fastest", line, BestResults.Clock(e.fastestWin)) : line.Render());
        }
        return text.Length > 0 ? text.ToString() : GameText.Get("menu.results.none");
    }

    /// <summary>Quits the game through the normal quit path (the player's record is saved there).</summary>
    public void QuitGame() => GameObject.World.RequestQuit();

    public void SettingBtn() => UiManager.instance.CreatUi("MainSettingUI");

    public void StartGame()
    {
        UiManager.instance.CreatUi("DiffSelectionUI");
        ScreenEvent.Send("105");
    }

    /// <summary>Opens the seven-day sign-in and zooms it in.</summary>
    public void OpenSignIn() => UiManager.instance.CreatUi(Content.Panels.SignInPanel.Name)?.GetComponent<SignViewInfo>()?.Show();

    public void OpenPrivacy() => ClientIdeSystem.Control(ClientIde.Yscl);

    public void OpenMore() => ClientIdeSystem.Control(ClientIde.MoreExciting);
}
