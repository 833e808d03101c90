using Goldline.Game.Battle;
using Goldline.Game.Core;
using Goldline.Game.UI;

namespace Goldline.Game.Screens;

/// <summary>
/// The battle HUD: the gold readout, the fighters and the miners against their caps, and the buttons for
/// restart, settings, help and the two rewarded videos (50 gold; two more fighters while the cap is 17 or
/// less: at a higher cap the population video is not offered). The level manager opens it at the start of
/// the battle and writes its readouts.
/// </summary>
public sealed class GameInfoUI : Behaviour
{
    /// <summary>The keys of the population video's caption: the offer, and the cap at its top.</summary>
    public const string PopulationOffer = "hud.population.offer";
    public const string PopulationCapped = "hud.population.capped";

    public Text? coin_Txt;
    public Text? population_Txt;

    /// <summary>The miners against their cap ("n/4").</summary>
    public Text? miner_Txt;

    /// <summary>Both towers' health: a bar and the number, ours and the enemy's.</summary>
    public Image? redTower_Img;
    public Text? redTower_Txt;
    public Image? blueTower_Img;
    public Text? blueTower_Txt;

    /// <summary>The warning shown when our tower is hit, and the group that fades it.</summary>
    public const string TowerAlert = "hud.alert";
    public CanvasGroup? towerAlert;

    /// <summary>The warning is given at most this often (game seconds), and stays this long.</summary>
    public const float AlertInterval = 6f;
    public const float AlertSeconds = 3f;

    private int _redShown = -1, _blueShown = -1;
    private double _alertedAt = double.NegativeInfinity;

    /// <summary>Game time of the last warning (negative infinity: none yet).</summary>
    public double AlertedAt => _alertedAt;

    /// <summary>The population video's button and its caption.</summary>
    public Button? addPopulation_Btn;
    public Text? addPopulation_Txt;

    private static readonly Action<bool> s_coinReward = earned =>
    {
        if (earned)
        {
            LevelManager.instance.AddCurrency(50);
            BattleSounds.Gold();
        }
        BattleHost.RewardToast(earned);
    };

    // The cap may have reached its top while the video ran (a second video asked for before the first was
    // answered): then nothing is granted, and the toast says so instead of thanking the player.
    private static readonly Action<bool> s_populationReward = earned =>
    {
        var level = LevelManager.instance;
        if (earned && !level.CanRaiseCap)
        {
            BattleHost.Toast(BattleHost.CapReached);
            return;
        }
        if (earned) level.AddMaxSoliderNum(true);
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

    /// <summary>Keeps the tower readouts current and gives the warning when our tower has been hit.</summary>
    protected override void LateUpdate()
    {
        var stats = BattleStats.instance;
        ShowTower(stats.redTower, redTower_Img, redTower_Txt, ref _redShown);
        ShowTower(stats.blueTower, blueTower_Img, blueTower_Txt, ref _blueShown);

        double now = Time.GameTime;
        double hurt = stats.RedTowerHurtAt;
        // A hit that fell inside the quiet interval is not announced late, only a fresh one.
        if (hurt > _alertedAt && now - hurt < 1.0 && now - _alertedAt >= AlertInterval && !stats.IsOver)
        {
            _alertedAt = now;
            BattleSounds.PlayAlert();
        }
        if (!towerAlert.IsAlive()) return;
        float age = (float)(now - _alertedAt);
        bool shown = age >= 0f && age < AlertSeconds;
        if (towerAlert.GameObject.ActiveSelf != shown) towerAlert.GameObject.SetActive(shown);
        // A pulse for the first seconds, then a fade.
        if (shown) towerAlert.Alpha = age < AlertSeconds - 0.5f ? 0.75f + 0.25f * MathF.Cos(age * 9f) : (AlertSeconds - age) / 0.5f;
    }

    private static void ShowTower(Tower? tower, Image? bar, Text? number, ref int shown)
    {
        if (!tower.IsAlive()) return;
        int health = Math.Max(0, (int)MathF.Ceiling(tower.health));
        if (health == shown) return;
        shown = health;
        if (bar.IsAlive()) bar.FillAmount = tower.maxHealth > 0f ? Math.Clamp(tower.health / tower.maxHealth, 0f, 1f) : 0f;
        if (number.IsAlive()) number.Value = health.ToString();
    }

    public void RefreshMiner(int num, int Max)
    {
        if (miner_Txt.IsAlive()) miner_Txt.Value = num.ToString() + "/" + Max.ToString();
    }

    /// <summary>Offers the population video while it can raise the cap; past that the button is disabled and
    /// says why.</summary>
    public void ShowPopulationOffer(bool canRaise)
    {
        if (addPopulation_Btn.IsAlive()) addPopulation_Btn.Interactable = canRaise;
        addPopulation_Txt.SetText(GameText.Tr(canRaise ? PopulationOffer : PopulationCapped));
    }

    /// <summary>Asks first, then starts a fresh battle (the scene "3" is the same battle).</summary>
    public void ReStartGame() => ConfirmUI.Ask(GameText.Tr("hud.restart"), GameText.Tr("confirm.restart.question"), GameText.Tr("hud.restart"), s_restart);

    private static readonly Action s_restart = static () => ScenesMgr.GetInstance().LoadScene("3", null);

    public void OpenGameSetting() => UiManager.instance.CreatUi("GameSettingUI");

    /// <summary>Pauses the battle and opens the help panel.</summary>
    public void InfoBtn()
    {
        Time.TimeScale = 0f;
        UiManager.instance.CreatUi("GamePlayInfoUI");
        BattleHost.SendEvent("101");
    }

    public void AddCoin() => BattleHost.ShowRewardedVideo(s_coinReward);

    public void AddPopulation()
    {
        if (!LevelManager.instance.CanRaiseCap) return;
        BattleHost.ShowRewardedVideo(s_populationReward);
    }
}
