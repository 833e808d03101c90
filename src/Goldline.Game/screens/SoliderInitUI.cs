using Goldline.Game.Battle;

namespace Goldline.Game.Screens;

/// <summary>
/// The unit purchase dialog, opened for a picked point inside the spawn area. Each button buys one unit
/// (miner 1001, melee 1002, archer 1003): the unit is created under a free slot, starts at the picked
/// point and walks to its slot. A refused purchase opens "CoinLackUI". While archers are locked an overlay
/// covers the archer button; its button offers the unlock for a rewarded video.
/// </summary>
public sealed class SoliderInitUI : Behaviour
{
    private SoliderCfg? soliderInfo;
    private Vector3 initPos;
    public GameObject? LockUI;

    /// <summary>The price labels of the three unit buttons.</summary>
    public Text? minerCost_Txt;
    public Text? meleeCost_Txt;
    public Text? archerCost_Txt;

    private static readonly Action<bool> s_unlockReward = earned =>
    {
        if (earned) LevelManager.instance.ADUnLockArcher(true);
        BattleHost.RewardToast(earned);
    };

    protected override void Start()
    {
        ShowPrice(minerCost_Txt, UnitIds.RedMiner);
        ShowPrice(meleeCost_Txt, UnitIds.RedMelee);
        ShowPrice(archerCost_Txt, UnitIds.RedArcher);
    }

    private static void ShowPrice(Text? label, int unitId)
    {
        var cfg = GameManager.instance.configMag.GetSoliderInfoByID(unitId);
        if (label.IsAlive() && cfg is not null) label.Value = cfg.cost.ToString();
    }

    /// <summary>Sets the dialog up for the spawn point <paramref name="pos"/>; the archer lock is read here, once.</summary>
    public void Init(Vector3 pos)
    {
        LockUI?.SetActive(LevelManager.instance.isLock);
        initPos = pos;
    }

    public void MinerInit() => Buy(UnitIds.RedMiner);

    public void MeleeInit() => Buy(UnitIds.RedMelee);

    public void ArcherInit() => Buy(UnitIds.RedArcher);

    private void Buy(int unitId)
    {
        soliderInfo = GameManager.instance.configMag.GetSoliderInfoByID(unitId);
        if (soliderInfo is null)
        {
            Debug.LogError($"兵种配置缺失: GameCfg/SoliderCfg 没有 soliderID {unitId}");
            CloseBtn();
            return;
        }
        var level = LevelManager.instance;
        // The slot is looked for before the gold is taken, so a purchase never charges without placing a unit.
        var slot = level.GetSoliderPos(soliderInfo.soliderID);
        var template = ResourcesLoad.instance.Load<GameObject>(SoliderBase.TemplatePath + UnitIds.Text(unitId), false);
        if (slot is not null && template is not null && level.GetIsBuy(soliderInfo.cost, soliderInfo.soliderID))
        {
            var unit = Instantiate(template, slot);
            unit.GetComponent<SoliderBase>()?.InitSolider(slot.Position, initPos, soliderInfo);
            if (unitId != UnitIds.RedMiner) level.solider.Add(unit);
        }
        else
        {
            UiManager.instance.CreatUi("CoinLackUI");
        }
        CloseBtn();
    }

    public void ShowUnLockUI()
    {
        var panel = UiManager.instance.CreatUi("UnLockArcherUI");
        panel?.GetComponent<UnLockArcherUI>()?.Init(this);
        CloseBtn();
    }

    /// <summary>The archer unlock for a rewarded video; it needs nothing of the dialog, which may be closed by then.</summary>
    public void UnLockArcher() => BattleHost.ShowRewardedVideo(s_unlockReward);

    public void CloseBtn()
    {
        UiManager.instance.CloseUiByName("SoliderInitUI");
        BattleHost.SendEvent("108");
    }
}
