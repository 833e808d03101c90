using Goldline.Game.Core;
using Goldline.Game.UI;

namespace Goldline.Game.Screens;

/// <summary>The settings panel, from the main menu ("MainSettingUI") or from the battle ("GameSettingUI"):
/// it freezes the game while open, drives the music and the sound volumes with its sliders and switches
/// the whole screen, and chooses the language (at once, for every panel; kept for the next start). The volumes
/// chosen are kept for the next start when the panel closes. In a battle its "返回主菜单" asks before the battle
/// is given up.</summary>
public class SettingUI : Behaviour
{
    public Slider? audioSlider;

    /// <summary>The sound effects' volume.</summary>
    public Slider? soundSlider;

    /// <summary>The whole-screen switch; it follows F11 and Alt+Enter while the panel is open.</summary>
    public Toggle? fullScreen_Tog;

    /// <summary>The two language buttons; the one of the language shown has its "Chosen" frame on.</summary>
    public Button? chinese_Btn;
    public Button? english_Btn;

    private GameLanguage? _framed;

    protected override void Start()
    {
        var music = BaseManager<MusicManager>.GetInstance();
        if (audioSlider.IsAlive()) audioSlider.Value = music.GetBkValue();
        if (soundSlider.IsAlive()) soundSlider.Value = music.yxValue;
        if (fullScreen_Tog.IsAlive()) fullScreen_Tog.SetIsOnWithoutNotify(Screen.FullScreen);
        Time.TimeScale = 0f;
        ScreenEvent.Send("101");
    }

    protected override void Update()
    {
        var music = BaseManager<MusicManager>.GetInstance();
        if (audioSlider.IsAlive()) music.ChangeBkValue(audioSlider.Value);
        if (soundSlider.IsAlive() && soundSlider.Value != music.yxValue) music.ChangeSoundValue(soundSlider.Value);
        if (fullScreen_Tog.IsAlive() && fullScreen_Tog.IsOn != Screen.FullScreen) fullScreen_Tog.SetIsOnWithoutNotify(Screen.FullScreen);
        if (_framed != GameText.Language) FrameLanguage();
    }

    public void UseChinese() => GameText.Choose(GameLanguage.Chinese);

    public void UseEnglish() => GameText.Choose(GameLanguage.English);

    private void FrameLanguage()
    {
        _framed = GameText.Language;
        Frame(chinese_Btn, _framed == GameLanguage.Chinese);
        Frame(english_Btn, _framed == GameLanguage.English);
    }

    private static void Frame(Button? button, bool chosen)
    {
        if (button.IsAlive() && button.Transform.Find("Chosen") is { } frame) frame.GameObject.SetActive(chosen);
    }

    /// <summary>The whole-screen switch was flipped.</summary>
    public void FullScreenChanged(bool on) => Screen.FullScreen = on;

    /// <summary>However the panel closes (its buttons, Esc, a scene change), the volumes are kept.</summary>
    protected override void OnDestroy() => VolumeSettings.Save(BaseManager<MusicManager>.GetInstance());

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

    /// <summary>The battle's "返回主菜单": it asks first, since the battle would be lost; cancelling (or Esc)
    /// leaves the battle paused under these settings.</summary>
    public void AskReturnMain() => ConfirmUI.Ask(GameText.Tr("common.mainmenu"), GameText.Tr("confirm.return.question"), GameText.Tr("common.mainmenu"), ReturnIfOpen);

    private void ReturnIfOpen()
    {
        if (this.IsAlive()) ReturnMain();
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
