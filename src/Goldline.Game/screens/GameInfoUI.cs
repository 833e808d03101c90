using Goldline.Game.Battle;

namespace Goldline.Game.Screens;

/// <summary>
/// The battle HUD: the gold readout, the fighters against the cap, and the buttons for restart, settings,
/// help and the two rewarded videos (50 gold; two more fighters while the cap is 17 or less). The level
/// manager opens it at the start of the battle and writes its readouts.
/// </summary>
public sealed class GameInfoUI : Behaviour
{
    public Text? coin_Txt;
    public Text? population_Txt;

    private static readonly Action<bool> s_coinReward = earned =>
    {
        if (earned) LevelManager.instance.AddCurrency(50);
        BattleHost.RewardToast(earned);
    };

    private static readonly Action<bool> s_populationReward = earned =>
    {
        if (earned) LevelManager.instance.AddMaxSoliderNum(true);
        BattleHost.RewardToast(earned);
    };

    public void InitInfo(string coin, string population)
    {
        if (coin_Txt.IsAlive()) coin_Txt.Value = coin;
        if (population_Txt.IsAlive()) population_Txt.Value = population;
    }

    public void RefreshCoin(string coin)
    {
        if (coin_Txt.IsAlive()) coin_Txt.Value = coin;
    }

    public void RefreshPP(int num, int Max)
    {
        if (population_Txt.IsAlive()) population_Txt.Value = num.ToString() + "/" + Max.ToString();
    }

    /// <summary>Starts a fresh battle (the scene "3" is the same battle).</summary>
    public void ReStartGame() => ScenesMgr.GetInstance().LoadScene("3", null);

    public void OpenGameSetting() => UiManager.instance.CreatUi("GameSettingUI");

    /// <summary>Pauses the battle and opens the help panel.</summary>
    public void InfoBtn()
    {
        Time.TimeScale = 0f;
        UiManager.instance.CreatUi("GamePlayInfoUI");
        BattleHost.SendEvent("101");
    }

    public void AddCoin() => BattleHost.ShowRewardedVideo(s_coinReward);

    public void AddPopulation() => BattleHost.ShowRewardedVideo(s_populationReward);
}
