namespace Goldline.Game.Screens;

/// <summary>The settings panel, from the main menu ("MainSettingUI") or from the battle ("GameSettingUI"):
/// it freezes the game while open and drives the music volume with its slider.</summary>
public class SettingUI : Behaviour
{
    public Slider? audioSlider;

    protected override void Start()
    {
        if (audioSlider.IsAlive()) audioSlider.Value = BaseManager<MusicManager>.GetInstance().GetBkValue();
        Time.TimeScale = 0f;
        ScreenEvent.Send("101");
    }

    protected override void Update()
    {
        if (audioSlider.IsAlive()) BaseManager<MusicManager>.GetInstance().ChangeBkValue(audioSlider.Value);
    }

    public void CloseMainUI()
    {
        UiManager.instance.CloseUiByName("MainSettingUI");
        Time.TimeScale = 1f;
        ScreenEvent.Send("108");
    }

    public void CloseGameUI()
    {
        UiManager.instance.CloseUiByName("GameSettingUI");
        Time.TimeScale = 1f;
        ScreenEvent.Send("108");
    }

    public void OpenInfomation()
    {
        UiManager.instance.CreatUi("Infomation");
        ScreenEvent.Send("108");
    }

    public void ReturnMain()
    {
        GameObject.World.SceneManager.LoadScene("Main");
        UiManager.instance.CloseAllUi();
        UiManager.instance.CreatUi("MainUI");
        Time.TimeScale = 1f;
        ScreenEvent.Send("106");
    }
}
