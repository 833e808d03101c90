namespace Goldline.Game.Screens;

/// <summary>The end of a battle, won ("GameWin") or lost ("GameOver"): the battle freezes; the button goes back
/// to the main menu.</summary>
public class GameOver : Behaviour
{
    /// <summary>This is the panel of a won battle ("GameWin").</summary>
    public bool won;

    protected override void Start()
    {
        Time.TimeScale = 0f;
        ScreenEvent.Send("103");
        Battle.BattleSounds.BattleEnd(won);
    }

    public void ReturnMainScene()
    {
        GameObject.World.SceneManager.LoadScene("Main");
        UiManager.instance.CloseAllUi();
        UiManager.instance.CreatUi("MainUI");
        Time.TimeScale = 1f;
        ScreenEvent.Send("106");
    }
}
