namespace Goldline.Game.Screens;

/// <summary>The main menu: settings, the difficulty choice, the daily sign-in, the privacy page and more games.</summary>
public class MainUI : Behaviour
{
    protected override void Start() => Time.TimeScale = 1f;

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
