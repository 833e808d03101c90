using Goldline.Game.Core;
using Goldline.Game.Screens;
using Goldline.Game.UI;

namespace Goldline.Game.Battle;

/// <summary>
/// The player's side of a battle: gold (<c>Currency</c>), the caps and counts of fighters and miners, the
/// spawn slots, the living fighters, the archer lock and the two army orders. It also holds both bases
/// (the total-attack targets) and the total-attack flag that the fighters of both armies read, and keeps
/// the HUD's gold and population readouts current. One lives in each battle scene.
/// </summary>
public sealed class LevelManager : MonoSingleton<LevelManager>
{
    /// <summary>Seconds of game time between two payments of passive income, and the amount paid.</summary>
    public const float IncomeInterval = 5f;
    public const int IncomeAmount = 5;

    private int maxSoilderNum;
    private int currentSoliderNum;
    private int maxMinerNum;
    private int currentMinerNum;
    public bool isLock = true;
    public GameObject? soliderStandList;
    private readonly List<Transform> soliderPos = new();
    public List<Transform> minerPos = new();
    public List<GameObject> solider = new();
    private GameInfoUI? info;
    private LevelCfg? levelInfo;
    private int level;
    private int Currency = 50;
    public Transform? buleBase;
    public Transform? redBase;
    public bool isTotal;
    public float xx;

    /// <summary>Set once the battle's end panel has been opened; a tower that falls again opens nothing.</summary>
    public bool isBattleOver;

    protected override void Start()
    {
        isLock = true;
        level = GameManager.instance.level;
        levelInfo = GameManager.instance.configMag.GetLevelInfoByLevelId(level);
        if (levelInfo is null) Debug.LogError($"关卡配置缺失: GameCfg/LevelCfg 没有 levelID {level}");
        maxSoilderNum = levelInfo?.maxSoilderNum ?? 0;
        currentSoliderNum = 0;
        maxMinerNum = levelInfo?.maxMinerNum ?? 0;
        currentMinerNum = 0;
        info = UiManager.instance.CreatUi("GameInfoUI")?.GetComponent<GameInfoUI>();
        info?.InitInfo(Currency.ToString(), "0/" + maxSoilderNum.ToString());
        if (info.IsAlive())
        {
            info.RefreshMiner(0, maxMinerNum);
            info.ShowPopulationOffer(CanRaiseCap);
        }
        soliderPos.Clear();
        if (soliderStandList.IsAlive())
        {
            var slots = soliderStandList.Transform;
            for (int i = 0; i < slots.ChildCount; i++) soliderPos.Add(slots.GetChild(i));
        }
    }

    protected override void Update()
    {
        xx += Time.DeltaTime;
        if (xx >= IncomeInterval)
        {
            xx = 0f;
            Currency += IncomeAmount;
            BattleStats.instance.Earned(SoliderBase.Team.Red, IncomeAmount);
            RefreshCurrency();
        }
    }

    /// <summary>Checks and charges a purchase in one step: enough gold and room under the cap of that kind.</summary>
    public bool GetIsBuy(int cost, int id)
    {
        if (Currency < cost) return false;
        if (id == 1002 || id == 1003)
        {
            if (currentSoliderNum >= maxSoilderNum) return false;
            Currency -= cost;
            currentSoliderNum++;
        }
        else if (id == 1001)
        {
            if (currentMinerNum >= maxMinerNum) return false;
            Currency -= cost;
            currentMinerNum++;
        }
        else return false;
        BattleStats.instance.Bought(SoliderBase.Team.Red, cost);
        RefreshCurrency();
        RefreshSoliderNum();
        return true;
    }

    /// <summary>Why buying unit <paramref name="id"/> at <paramref name="cost"/> would be refused now. A full cap
    /// (or no free slot of that kind) is named before the gold: when the army is full, gold would not help.</summary>
    public BuyRefusal RefusalOf(int cost, int id)
    {
        if (id == 1002 || id == 1003)
        {
            if (currentSoliderNum >= maxSoilderNum || FirstFree(soliderPos) is null) return BuyRefusal.ArmyFull;
        }
        else if (id == 1001)
        {
            if (currentMinerNum >= maxMinerNum || FirstFree(minerPos) is null) return BuyRefusal.MinersFull;
        }
        else return BuyRefusal.Unknown;
        return Currency < cost ? BuyRefusal.GoldShort : BuyRefusal.None;
    }

    /// <summary>The highest cap the population reward still raises (it adds 2 while the cap is at most this).</summary>
    public const int RaisableCap = 17;

    /// <summary>The population reward would raise the cap now.</summary>
    public bool CanRaiseCap => maxSoilderNum <= RaisableCap;

    /// <summary>The first free slot for a unit of type <paramref name="id"/>: a miner slot for 1001, a
    /// fighter slot otherwise; null when all are taken.</summary>
    public Transform? GetSoliderPos(int id) => FirstFree(id == 1001 ? minerPos : soliderPos);

    internal static Transform? FirstFree(List<Transform> slots)
    {
        for (int i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            if (slot.IsAlive() && slot.ChildCount == 0) return slot;
        }
        return null;
    }

    /// <summary>A player's unit died: 1001 counts as a miner, every other id (the tower's -1 included) as a fighter.</summary>
    public void SetSoliderNum(int id, GameObject obj)
    {
        if (id == 1001) currentMinerNum--;
        else
        {
            currentSoliderNum--;
            solider.Remove(obj);
        }
        RefreshSoliderNum();
    }

    public void AddCurrency(int x)
    {
        Currency += x;
        BattleStats.instance.Earned(SoliderBase.Team.Red, x);
        RefreshCurrency();
    }

    /// <summary>The population reward: the fighter cap grows by 2 while it is 17 or less.</summary>
    public void AddMaxSoliderNum(bool isValue)
    {
        if (!isValue || !CanRaiseCap) return;
        maxSoilderNum += 2;
        RefreshSoliderNum();
    }

    /// <summary>The archer unlock reward: archers stay unlocked for the rest of the battle.</summary>
    public void ADUnLockArcher(bool isValue)
    {
        if (isValue) isLock = false;
    }

    public void TotalAttack()
    {
        for (int i = 0; i < solider.Count; i++)
            UnitOf(solider[i])?.TotalAttack();
        isTotal = true;
    }

    public void BackDefense()
    {
        for (int i = 0; i < solider.Count; i++)
            UnitOf(solider[i])?.BackDefense();
        isTotal = false;
    }

    /// <summary>Writes the gold into the HUD's gold text.</summary>
    public void RefreshCurrency()
    {
        if (info.IsAlive() && info.coin_Txt.IsAlive()) info.coin_Txt.SetNumber(Currency);
    }

    /// <summary>Writes the fighters against their cap, the miners against theirs, and whether the population
    /// reward is still on offer, into the HUD.</summary>
    public void RefreshSoliderNum()
    {
        if (!info.IsAlive()) return;
        info.RefreshPP(currentSoliderNum, maxSoilderNum);
        info.RefreshMiner(currentMinerNum, maxMinerNum);
        info.ShowPopulationOffer(CanRaiseCap);
    }

    public bool GetCurrentNum() => currentSoliderNum < maxSoilderNum;

    public bool GetMinerNum() => currentMinerNum < maxMinerNum;

    public bool GetIsLock() => isLock;

    public int GetCurrency() => Currency;

    internal int CurrentSoliderNum => currentSoliderNum;

    internal int MaxSoilderNum => maxSoilderNum;

    internal int CurrentMinerNum => currentMinerNum;

    internal int MaxMinerNum => maxMinerNum;

    internal IReadOnlyList<Transform> SoliderSlots => soliderPos;

    internal static SoliderBase? UnitOf(GameObject? go) => go.IsAlive() ? go.GetComponent<SoliderBase>() : null;
}
