using Goldline.Game.UI;

namespace Goldline.Game.Screens;

/// <summary>The battle's help panel; closing it lets the battle run again.</summary>
public class GamePlayInfoUI : Behaviour
{
    public void Close_Btn()
    {
        Time.TimeScale = 1f;
        UiManager.instance.CloseUiByName("GamePlayInfoUI");
        ScreenEvent.Send("108");
    }
}
