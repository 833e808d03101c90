using Goldline.Game.Battle;
using Goldline.Game.Core;
using Goldline.Game.UI;

namespace Goldline.Game.Screens;

/// <summary>
/// Shown when a purchase was refused. It says why: the gold is short (then it offers 50 gold for a rewarded
/// video), the army is full, or the miners are. Gold would not help with a full cap, so the video is offered
/// only when gold is the cause. Opened without <see cref="Init"/>, it is the gold offer.
/// </summary>
public sealed class CoinLackUI : Behaviour
{
    /// <summary>The keys of the titles, one per reason.</summary>
    public const string GoldShortTitle = "coinlack.gold.title";
    public const string ArmyFullTitle = "coinlack.army.title";
    public const string MinersFullTitle = "coinlack.miners.title";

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
        title_Txt.SetText(GameText.Tr(Title(reason)));
        info_Txt.SetText(Message(reason));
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

    /// <summary>The key of the title that names <paramref name="why"/>.</summary>
    public static string Title(BuyRefusal why) => why switch
    {
        BuyRefusal.ArmyFull => ArmyFullTitle,
        BuyRefusal.MinersFull => MinersFullTitle,
        _ => GoldShortTitle,
    };

    /// <summary>The short reason on a purchase card that would be refused.</summary>
    public static TextRef Chip(BuyRefusal why) => GameText.Tr(why switch
    {
        BuyRefusal.ArmyFull => "buy.refused.army",
        BuyRefusal.MinersFull => "buy.refused.miners",
        _ => "buy.refused.gold",
    });

    private static TextRef Message(BuyRefusal why)
    {
        var level = LevelManager.instance;
        switch (why)
        {
            case BuyRefusal.ArmyFull:
                var count = GameText.Tr("coinlack.army", level.CurrentSoliderNum, level.MaxSoilderNum);
                return level.CanRaiseCap
                    ? GameText.Tr("coinlack.army.raise", count, GameText.Tr(GameInfoUI.PopulationOffer))
                    : GameText.Tr("coinlack.army.top", count);
            case BuyRefusal.MinersFull:
                return GameText.Tr("coinlack.miners", level.CurrentMinerNum, level.MaxMinerNum);
            default:
                return GameText.Tr("coinlack.gold");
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
