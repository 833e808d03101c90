namespace Goldline.Game.Screens;

/// <summary>The main menu: settings, the difficulty choice, the privacy page and more games.</summary>
public class MainUI : Behaviour
{
    protected override void Start() => Time.TimeScale = 1f;

    public void SettingBtn() => UiManager.instance.CreatUi("MainSettingUI");

    public void StartGame()
    {
        UiManager.instance.CreatUi("DiffSelectionUI");
        ScreenEvent.Send("105");
    }

    public void OpenPrivacy() => ClientIdeSystem.Control(ClientIde.Yscl);

    public void OpenMore() => ClientIdeSystem.Control(ClientIde.MoreExciting);
}
