using Goldline.Game.Core;
using Goldline.Game.UI;

namespace Goldline.Game.Screens;

/// <summary>The difficulty choice: 1 easy, 2 normal, 3 hard; a choice starts loading the battle.</summary>
public class DiffSelectionUI : Behaviour
{
    public void DiffEasy() => Choose(1);

    public void DiffNormal() => Choose(2);

    public void DiffHard() => Choose(3);

    public void ReturnMainUI()
    {
        UiManager.instance.CloseUiByName("DiffSelectionUI");
        ScreenEvent.Send("108");
    }

    private void Choose(int difficulty)
    {
        GameManager.instance.aI_Difficulty = difficulty;
        GameStartScene();
        ScreenEvent.Send("108");
    }

    private void GameStartScene() => GameStartScene(GameObject.World);

    /// <summary>Starts loading the battle at the chosen difficulty (also "再来一局" on the end panel).</summary>
    internal static void GameStartScene(World world)
    {
        world.SceneManager.LoadSceneAsync("Game");
        Time.TimeScale = 1f;
        UiManager.instance.CloseAllUi();
        BaseManager<MusicManager>.GetInstance().PlayBkMusic("bkMusic");
    }
}
