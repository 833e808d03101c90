using Goldline.Game.Battle;
using Goldline.Game.UI;

namespace Goldline.Game.Screens;

/// <summary>
/// Shown when a purchase was refused. It says why: the gold is short (then it offers 50 gold for a rewarded
/// video), the army is full, or the miners are. Gold would not help with a full cap, so the video is offered
/// only when gold is the cause. Opened without <see cref="Init"/>, it is the gold offer.
/// </summary>
public sealed class CoinLackUI : Behaviour
{
    public const string GoldShortTitle = "金币不足";
    public const string ArmyFullTitle = "兵力已满";
    public const string MinersFullTitle = "矿工已满";

    public Text? title_Txt;
    public Text? info_Txt;

    /// <summary>The video offer and the close button (moved to the middle when it is alone).</summary>
    public GameObject? adBtn;
    public RectTransform? closeBtn;

    /// <summary>The coin beside the message: shown only when gold is what is missing (the message then takes its room).</summary>
    public GameObject? coinIcon;

    private BuyRefusal reason = BuyRefusal.GoldShort;

    /// <summary>The refusal this panel explains.</summary>
    public BuyRefusal Reason => reason;

    public void Init(BuyRefusal why)
    {
        reason = why == BuyRefusal.None || why == BuyRefusal.Unknown ? BuyRefusal.GoldShort : why;
        bool gold = reason == BuyRefusal.GoldShort;
        if (title_Txt.IsAlive()) title_Txt.Value = Title(reason);
        if (info_Txt.IsAlive()) info_Txt.Value = Message(reason);
        adBtn?.SetActive(gold);
        coinIcon?.SetActive(gold);
        if (info_Txt.IsAlive())
        {
            info_Txt.RectTransform.AnchoredPosition = new Vector2(gold ? 85f : 0f, -40f);
            info_Txt.RectTransform.SizeDelta = new Vector2(gold ? 510f : 680f, 170f);
            info_Txt.Alignment = gold ? TextAnchor.MiddleLeft : TextAnchor.MiddleCenter;
        }
        if (closeBtn.IsAlive()) closeBtn.AnchoredPosition = new Vector2(gold ? 150f : 0f, closeBtn.AnchoredPosition.Y);
    }

    public static string Title(BuyRefusal why) => why switch
    {
        BuyRefusal.ArmyFull => ArmyFullTitle,
        BuyRefusal.MinersFull => MinersFullTitle,
        _ => GoldShortTitle,
    };

    private static string Message(BuyRefusal why)
    {
        var level = LevelManager.instance;
        switch (why)
        {
            case BuyRefusal.ArmyFull:
                string count = "士兵人数已达上限（" + level.CurrentSoliderNum.ToString() + "/" + level.MaxSoilderNum.ToString() + "）。";
                return level.CanRaiseCap
                    ? count + "\n等有士兵阵亡后再招募，或用「+2 人口」提高上限。"
                    : count + "\n人口上限已提到最高，等有士兵阵亡后再招募。";
            case BuyRefusal.MinersFull:
                return "矿工人数已达上限（" + level.CurrentMinerNum.ToString() + "/" + level.MaxMinerNum.ToString() + "）。\n等有矿工阵亡后才能再招募。";
            default:
                return "金币不够招募这个兵种。\n看一段视频即可获得 50 金币。";
        }
    }

    public void AdGetCoin()
    {
        if (reason != BuyRefusal.GoldShort) return;
        BattleHost.ShowRewardedVideo(OnVideo);
    }

    private void OnVideo(bool earned)
    {
        if (!earned)
        {
            BattleHost.RewardToast(false);
            return;
        }
        LevelManager.instance.AddCurrency(50);
        BattleSounds.Gold();
        BattleHost.RewardToast(true);
        CloseBtn();
    }

    public void CloseBtn()
    {
        UiManager.instance.CloseUiByName("CoinLackUI");
        BattleHost.SendEvent("108");
    }
}
