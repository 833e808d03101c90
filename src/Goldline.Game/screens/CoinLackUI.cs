namespace Goldline.Game.Screens;

/// <summary>Shown when a purchase was refused: 50 gold for a rewarded video.</summary>
public sealed class CoinLackUI : Behaviour
{
    public void AdGetCoin() => BattleHost.ShowRewardedVideo(OnVideo);

    private void OnVideo(bool earned)
    {
        if (!earned)
        {
            BattleHost.RewardToast(false);
            return;
        }
        Battle.LevelManager.instance.AddCurrency(50);
        BattleHost.RewardToast(true);
        CloseBtn();
    }

    public void CloseBtn()
    {
        UiManager.instance.CloseUiByName("CoinLackUI");
        BattleHost.SendEvent("108");
    }
}
