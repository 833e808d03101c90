using Goldline.Game.Core;
using Goldline.Game.UI;

namespace Goldline.Game.Screens;

/// <summary>The loading panel: after 2 s of game time it opens the main menu, loads the scene "Main" and closes itself.</summary>
public class LoadingUI : Behaviour
{
    protected override void Start() => Invoke(nameof(ToStartMain), 2f);

    public void ToStartMain()
    {
        UiManager.instance.CreatUi("MainUI");
        BaseManager<ScenesMgr>.GetInstance().LoadScene("Main");
        UiManager.instance.CloseUiByName("Loading");
    }
}
