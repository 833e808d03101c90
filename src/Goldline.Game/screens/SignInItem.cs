using Goldline.Game.Core;

namespace Goldline.Game.Screens;

/// <summary>
/// One day's cell of the sign-in panel. Its properties drive the layout: the day label ("第" + n + "天"),
/// the done mark, the tap-to-sign badge ("点击签到" today, "点击补签" for a day that passed unsigned), the
/// background of today or of any other day, and whether the cell's button takes taps.
/// </summary>
public class SignInItem : Behaviour
{
    public Image? ItemBg;
    public Image? ItemNowBg;
    public Image? ItemIcon;
    public GameObject? ItemTigGroup;
    public Text? ItemTigText;
    public GameObject? ItemTextGroup;
    public Text? ItemText;
    public GameObject? ItemComGroup;
    public Image? ItemComIcon;
    public Text? ItemNumText;

    private int _index;
    private bool _isClick;
    private bool _isNow;
    private bool _isRepair;
    private bool _isSignIn;
    private int _num;

    /// <summary>The button on the cell's object, which takes the taps.</summary>
    public Button? Button => GetComponent<Button>();

    /// <summary>The day of the cycle, 1 to 7.</summary>
    public int index
    {
        get => _index;
        set
        {
            _index = value;
            ItemText.SetText(GameText.Tr("signin.day", value));
        }
    }

    public int num
    {
        get => _num;
        set
        {
            _num = value;
            if (ItemNumText.IsAlive()) ItemNumText.Value = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    public bool isSignIn
    {
        get => _isSignIn;
        set
        {
            Debug.Log("这里么？？？" + value);
            ShowObject(ItemComGroup, value);
            ShowObject(ItemTigGroup, !value);
            ShowObject(ItemNumText, !value);
            _isSignIn = value;
        }
    }

    public bool isClick
    {
        get => _isClick;
        set
        {
            _isClick = value;
            ShowObject(ItemTigGroup, value);
            ShowObject(ItemNumText, value);
            if (Button is { } button) button.Interactable = value;
            Debug.Log("点击" + value + " :" + (ItemTigGroup.IsAlive() && ItemTigGroup.ActiveSelf));
        }
    }

    public bool isNow
    {
        get => _isNow;
        set
        {
            _isNow = value;
            ShowObject(ItemNowBg, value);
            ShowObject(ItemBg, !value);
            Debug.Log("是否是今日" + value);
            ItemTigText.SetText(GameText.Tr(value ? "signin.today" : "signin.makeup"));
            isRepair = !value;
        }
    }

    public bool isRepair
    {
        get => _isRepair;
        set => _isRepair = value;
    }

    /// <summary>The picture of the normal background, drawn whole with its proportions kept.</summary>
    public Sprite? Bg
    {
        get => ItemBg.IsAlive() ? ItemBg.Sprite : null;
        set
        {
            if (!ItemBg.IsAlive()) return;
            ItemBg.Sprite = value;
            ItemBg.Type = ImageType.Simple;
            ItemBg.PreserveAspect = true;
        }
    }

    public Color BgColor
    {
        get => ItemBg.IsAlive() ? ItemBg.Color : Color.Clear;
        set { if (ItemBg.IsAlive()) ItemBg.Color = value; }
    }

    /// <summary>Shows the cell as signed: the done mark, without the badge and the number.</summary>
    public void openSingIn() => isSignIn = true;

    private static void ShowObject(EngineObject? part, bool show)
    {
        switch (part)
        {
            case GameObject go when go.IsAlive(): go.SetActive(show); break;
            case Component c when c.IsAlive(): c.GameObject.SetActive(show); break;
        }
    }
}
