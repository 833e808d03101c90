using Goldline.Game.Battle;
using Goldline.Game.Core;
using Goldline.Game.UI;

namespace Goldline.Game.Screens;

/// <summary>
/// The unit purchase dialog, opened for a picked point inside the spawn area. Each button buys one unit
/// (miner 1001, melee 1002, archer 1003): the unit is created under a free slot, starts at the picked
/// point and walks to its slot. A refused purchase opens "CoinLackUI", which says why. While the dialog is
/// open each card shows whether it can be bought (a refused card is greyed, with the reason on it), and the
/// keys 1, 2 and 3 choose the miner, the swordsman and the archer. While archers are locked an overlay covers
/// the archer button; its button (or 3) offers the unlock for a rewarded video.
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

    /// <summary>Per card (miner, swordsman, archer): the group that greys the card, and the chip telling why
    /// it cannot be bought (the text's parent is shown and hidden).</summary>
    public CanvasGroup?[] cardShade = new CanvasGroup?[3];
    public Text?[] cardReason_Txt = new Text?[3];

    private static readonly int[] s_cardUnits = [UnitIds.RedMiner, UnitIds.RedMelee, UnitIds.RedArcher];
    private readonly BuyRefusal[] _shown = [BuyRefusal.Unknown, BuyRefusal.Unknown, BuyRefusal.Unknown];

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
        ShowCards();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.D1)) MinerInit();
        else if (Input.GetKeyDown(Key.D2)) MeleeInit();
        else if (Input.GetKeyDown(Key.D3))
        {
            if (LockUI.IsAlive() && LockUI.ActiveSelf) ShowUnLockUI();
            else ArcherInit();
        }
        else ShowCards();
    }

    /// <summary>Greys the cards that cannot be bought now and says why (gold and counts change while the dialog is open).</summary>
    private void ShowCards()
    {
        var level = LevelManager.instance;
        var config = GameManager.instance.configMag;
        for (int i = 0; i < s_cardUnits.Length; i++)
        {
            var cfg = config.GetSoliderInfoByID(s_cardUnits[i]);
            var why = cfg is null ? BuyRefusal.Unknown : level.RefusalOf(cfg.cost, cfg.soliderID);
            if (why == _shown[i]) continue;
            _shown[i] = why;
            var shade = i < cardShade.Length ? cardShade[i] : null;
            if (shade.IsAlive()) shade.Alpha = why == BuyRefusal.None ? 1f : 0.45f;
            var reason = i < cardReason_Txt.Length ? cardReason_Txt[i] : null;
            if (!reason.IsAlive()) continue;
            bool refused = why is BuyRefusal.ArmyFull or BuyRefusal.MinersFull or BuyRefusal.GoldShort;
            if (refused) reason.SetText(CoinLackUI.Chip(why));
            reason.Transform.Parent?.GameObject.SetActive(refused);
        }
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
            // Asked before anything was charged: the refusal as it stands.
            var why = level.RefusalOf(soliderInfo.cost, soliderInfo.soliderID);
            UiManager.instance.CreatUi("CoinLackUI")?.GetComponent<CoinLackUI>()?.Init(why);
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
