using Goldline.Game.UI;

namespace Goldline.Game.Screens;

/// <summary>The notice that a unit cannot be placed at the chosen point.</summary>
public class InitFailedUI : Behaviour
{
    public void CloseUI()
    {
        UiManager.instance.CloseUiByName("InitFailedUI");
        ScreenEvent.Send("108");
    }
}
