using Goldline.Game.Core;
using Goldline.Game.UI;

namespace Goldline.Game.Battle;

/// <summary>
/// The computer's army. It runs the same economy as the player's side (5 gold every 5 s, miners' work,
/// caps, slots) and every <c>operationTime</c> seconds takes one decision: a total attack (only while it
/// has more fighters than <c>totalAttackNum</c>) or one purchase. It buys only with gold strictly above the
/// price. The difficulty record sets the pace.
/// </summary>
public sealed class EnemyAI : MonoSingleton<EnemyAI>
{
    private int maxSoliderNum;
    private int currentSoliderNum;
    private int maxMinerNum;
    private int currentMinerNum;
    public GameObject? SoliderList;
    public Transform? initPos;
    private readonly List<Transform> SoliderPos = new();
    public List<Transform> MinerPos = new();
    private readonly List<SoliderCfg> soliderCfgs = new();
    public List<GameObject> solider = new();
    public int enemyCurrency = 50;
    private int level;
    private LevelCfg? levelinfo;
    private LevelAI? levelAI;
    public bool isTotal;
    public float xx;
    public float curen;
    public int dude;
    public float operationTime;
    public float time;
    private int totalAttackNum;
    private int backDefenseNum;

    private Random _random = new(0);

    protected override void Start()
    {
        _random = new Random(GameObject.World.Random.Next());
        level = GameManager.instance.level;
        var config = GameManager.instance.configMag;
        levelinfo = config.GetLevelInfoByLevelId(level);
        if (levelinfo is null) Debug.LogError($"关卡配置缺失: GameCfg/LevelCfg 没有 levelID {level}");
        maxSoliderNum = levelinfo?.maxSoilderNum ?? 0;
        currentMinerNum = 0;
        currentSoliderNum = 0;
        maxMinerNum = levelinfo?.maxMinerNum ?? 0;

        int difficulty = GameManager.instance.aI_Difficulty;
        levelAI = config.GetLevelAIInfoByDiffciulty(difficulty);
        if (levelAI is null) Debug.LogError($"难度配置缺失: GameCfg/LevelAI 没有 difficulty {difficulty}");
        totalAttackNum = levelAI?.totalAttackNum ?? 0;
        backDefenseNum = levelAI?.backDefenseNum ?? 0;
        operationTime = levelAI?.operationTime ?? float.PositiveInfinity;

        soliderCfgs.Clear();
        for (int unitId = 1004; unitId <= 1006; unitId++)
        {
            var cfg = config.GetSoliderInfoByID(unitId);
            if (cfg is null) Debug.LogError($"兵种配置缺失: GameCfg/SoliderCfg 没有 soliderID {unitId}");
            else soliderCfgs.Add(cfg);
        }

        SoliderPos.Clear();
        if (SoliderList.IsAlive())
        {
            var slots = SoliderList.Transform;
            for (int i = 0; i < slots.ChildCount; i++) SoliderPos.Add(slots.GetChild(i));
        }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        time += dt;
        curen += dt;
        if (curen >= LevelManager.IncomeInterval)
        {
            curen = 0f;
            enemyCurrency += LevelManager.IncomeAmount;
            BattleStats.instance.Earned(SoliderBase.Team.Blue, LevelManager.IncomeAmount);
        }
        if (time > operationTime) Acts();
        xx += dt;
        if (levelAI is not null && xx > 6 - levelAI.difficulty) xx = 0f;
    }

    /// <summary>One decision, if one is due: a total attack or a purchase.</summary>
    public void Acts()
    {
        if (time <= operationTime) return;
        dude = _random.Next(1, 3);
        if (dude == 1 && currentSoliderNum > totalAttackNum) TotalAttack();
        else if (dude >= 2) EnemySoliderInit();
        time = 0f;
    }

    /// <summary>Chooses what to buy: a miner first, then melee fighters until there are two, then any type.</summary>
    public void EnemySoliderInit()
    {
        SoliderCfg? choice = null;
        if (currentMinerNum <= 0) choice = Last(1004);
        else if (currentSoliderNum < 2) choice = Last(1005);
        else if (soliderCfgs.Count > 0) choice = soliderCfgs[_random.Next(0, soliderCfgs.Count)];
        choice ??= new SoliderCfg();
        BuySolider(choice.cost, choice.soliderID, choice);
    }

    private SoliderCfg? Last(int unitId)
    {
        SoliderCfg? found = null;
        for (int i = 0; i < soliderCfgs.Count; i++)
            if (soliderCfgs[i].soliderID == unitId) found = soliderCfgs[i];
        return found;
    }

    /// <summary>Buys one unit when the gold is above the price and the cap of that kind has room. A purchase
    /// that finds no free slot is skipped without spending.</summary>
    public void BuySolider(int cost, int id, SoliderCfg soliderCfg)
    {
        if (cost >= enemyCurrency) return;
        bool miner = id == 1004;
        if (miner ? currentMinerNum >= maxMinerNum : currentSoliderNum >= maxSoliderNum) return;
        var slot = GetSoliderPos(id);
        if (slot is null)
        {
            Debug.LogWarning($"电脑方没有空位, 放弃购买 {id}");
            return;
        }
        var template = ResourcesLoad.instance.Load<GameObject>(SoliderBase.TemplatePath + UnitIds.Text(id), false);
        if (template is null) return;
        enemyCurrency -= cost;
        var unit = Instantiate(template, slot);
        var start = initPos.IsAlive() ? initPos.Position : slot.Position;
        unit.GetComponent<SoliderBase>()?.InitSolider(slot.Position, start, soliderCfg);
        BattleStats.instance.Bought(SoliderBase.Team.Blue, cost);
        if (miner) currentMinerNum++;
        else
        {
            solider.Add(unit);
            currentSoliderNum++;
        }
    }

    public Transform? GetSoliderPos(int id) => LevelManager.FirstFree(id == 1004 ? MinerPos : SoliderPos);

    /// <summary>A computer unit died: 1004 counts as a miner, anything else as a fighter.</summary>
    public void SetSoliderNum(int id, GameObject obj)
    {
        if (id == 1004) currentMinerNum--;
        else
        {
            currentSoliderNum--;
            solider.Remove(obj);
        }
    }

    public void AddEnemyCurrency(int x)
    {
        enemyCurrency += x;
        BattleStats.instance.Earned(SoliderBase.Team.Blue, x);
    }

    public void TotalAttack()
    {
        isTotal = true;
        for (int i = 0; i < solider.Count; i++)
            LevelManager.UnitOf(solider[i])?.TotalAttack();
    }

    public void BackDefense()
    {
        isTotal = false;
        for (int i = 0; i < solider.Count; i++)
            LevelManager.UnitOf(solider[i])?.BackDefense();
    }

    internal int CurrentSoliderNum => currentSoliderNum;

    internal int CurrentMinerNum => currentMinerNum;

    internal int MaxSoliderNum => maxSoliderNum;

    internal int TotalAttackNum => totalAttackNum;

    internal int BackDefenseNum => backDefenseNum;
}
