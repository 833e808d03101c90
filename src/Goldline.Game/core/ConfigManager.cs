using System.Text.Json;

namespace Goldline.Game.Core;

/// <summary>
/// The balance tables, loaded once at start-up from GameCfg/*.json and looked up by id (first match in file
/// order; null when nothing matches or before loading). A file that is missing or not a JSON array of records
/// leaves its table empty, and a record with a value outside its sensible range is left out: the fault,
/// naming the file, the line and the member, is logged and kept in <see cref="LoadErrors"/> for the start-up
/// screen to show, and the other records and tables still load.
/// </summary>
public class ConfigManager
{
    public List<TaskInfoCfg> TaskInfoCfg = new();
    public List<LevelCfg> levelCfgs = new();
    public List<SoliderCfg> soliderCfgs = new();
    public List<LevelAI> levelAICfgs = new();
    public List<TowerCfg> towerCfgs = new();

    private readonly List<TextRef> _loadErrors = new();

    /// <summary>Keys of records left out for a value out of range: they are reported once, not again as missing.</summary>
    private readonly HashSet<(string File, int Key)> _rejected = new();

    /// <summary>What went wrong while loading, one short line per fault (empty when every table is sound).</summary>
    public IReadOnlyList<TextRef> Faults => _loadErrors;

    /// <summary><see cref="Faults"/> in the language chosen now.</summary>
    public IReadOnlyList<string> LoadErrors => _loadErrors.ConvertAll(static f => f.Render());

    public void InitGameCfg()
    {
        _loadErrors.Clear();
        _rejected.Clear();
        soliderCfgs = ReadTable("SoliderCfg", SoliderRules, static c => c.soliderID);
        levelCfgs = ReadTable("LevelCfg", LevelRules, static c => c.levelID);
        levelAICfgs = ReadTable("LevelAI", AIRules, static c => c.difficulty);
        towerCfgs = ReadTable("TowerCfg", TowerRules, static c => c.towerID);
        CheckRequired();
    }

    public SoliderCfg? GetSoliderInfoByID(int id)
    {
        foreach (var c in soliderCfgs) if (c.soliderID == id) return c;
        return null;
    }

    public LevelCfg? GetLevelInfoByLevelId(int id)
    {
        foreach (var c in levelCfgs) if (c.levelID == id) return c;
        return null;
    }

    public LevelAI? GetLevelAIInfoByDiffciulty(int diff)
    {
        foreach (var c in levelAICfgs) if (c.difficulty == diff) return c;
        return null;
    }

    public TowerCfg? GetTowerInfoByID(int id)
    {
        foreach (var c in towerCfgs) if (c.towerID == id) return c;
        return null;
    }

    // ---- sensible ranges: a battle and a video must be able to end ----------------------------------

    private static readonly ConfigRanges.Rule<SoliderCfg>[] SoliderRules =
    [
        new(nameof(SoliderCfg.soliderLevel), static c => c.soliderLevel, 0, 1_000),
        new(nameof(SoliderCfg.cost), static c => c.cost, 0, 100_000),
        new(nameof(SoliderCfg.attack), static c => c.attack, 1, 100_000),
        new(nameof(SoliderCfg.initTime), static c => c.initTime, 0, 3_600),
        new(nameof(SoliderCfg.health), static c => c.health, 1, 100_000),
        new(nameof(SoliderCfg.population), static c => c.population, 0, 1_000),
        new(nameof(SoliderCfg.attackRange), static c => c.attackRange, 0, 1_000),
        new(nameof(SoliderCfg.attackRangeSecondTime), static c => c.attackRangeSecondTime, 0, 1_000),
    ];

    private static readonly ConfigRanges.Rule<LevelCfg>[] LevelRules =
    [
        new(nameof(LevelCfg.maxSoilderNum), static c => c.maxSoilderNum, 1, 500),
        new(nameof(LevelCfg.maxMinerNum), static c => c.maxMinerNum, 0, 500),
    ];

    private static readonly ConfigRanges.Rule<LevelAI>[] AIRules =
    [
        new(nameof(LevelAI.backDefenseNum), static c => c.backDefenseNum, 0, 1_000),
        new(nameof(LevelAI.totalAttackNum), static c => c.totalAttackNum, 0, 1_000),
        new(nameof(LevelAI.operationTime), static c => c.operationTime, 0.25, 600),
    ];

    private static readonly ConfigRanges.Rule<TowerCfg>[] TowerRules =
    [
        new(nameof(TowerCfg.attackTime), static c => c.attackTime, 0.1, 600),
        new(nameof(TowerCfg.attack), static c => c.attack, 0, 100_000),
        new(nameof(TowerCfg.health), static c => c.health, 1, 1_000_000),
    ];

    private List<T> ReadTable<T>(string file, ConfigRanges.Rule<T>[] rules, Func<T, int> key) where T : class
    {
        var list = ReadRecords<T>(file, out var text);
        if (text is null || list.Count == 0) return list;
        var all = new List<T>(list);
        foreach (int i in ConfigRanges.Check($"GameCfg/{file}.json", text, list, rules, Fail))
            _rejected.Add((file, key(all[i])));
        list.RemoveAll(static r => r is null);
        return list;
    }

    private List<T> ReadRecords<T>(string file, out string? text) where T : class
    {
        text = FileTool.Read_Txt(file);
        if (text is null)
        {
            Fail(GameText.Tr("config.missing", $"GameCfg/{file}.json"));
            return new List<T>();
        }
        if (string.IsNullOrWhiteSpace(text))
        {
            Fail(GameText.Tr("config.empty", $"GameCfg/{file}.json"));
            return new List<T>();
        }
        List<T> list;
        try
        {
            list = JsonMapper.ListFromJson<T>(text);
        }
        catch (JsonException e)
        {
            // The player sees where the fault is; the reader's own words go to the log.
            Fail(GameText.Tr("config.malformed", $"GameCfg/{file}.json", Where(e)), LogText.Quote(e.Message, 1000));
            return new List<T>();
        }
        if (list.Contains(null!)) Fail(GameText.Tr("config.nullrecord", $"GameCfg/{file}.json"));
        return list;
    }

    private void CheckRequired()
    {
        foreach (int id in RequiredUnitIds)
            if (GetSoliderInfoByID(id) is null && !_rejected.Contains(("SoliderCfg", id))) Lacks("SoliderCfg", "soliderID", id);
        if (GetLevelInfoByLevelId(1) is null && !_rejected.Contains(("LevelCfg", 1))) Lacks("LevelCfg", "levelID", 1);
        for (int d = 1; d <= 3; d++)
            if (GetLevelAIInfoByDiffciulty(d) is null && !_rejected.Contains(("LevelAI", d))) Lacks("LevelAI", "difficulty", d);
        for (int t = 0; t <= 1; t++)
            if (GetTowerInfoByID(t) is null && !_rejected.Contains(("TowerCfg", t))) Lacks("TowerCfg", "towerID", t);
    }

    private static readonly int[] RequiredUnitIds = { 1001, 1002, 1003, 1004, 1005, 1006 };

    private void Lacks(string file, string member, int id) => Fail(GameText.Tr("config.lacks", $"GameCfg/{file}.json", member, id));

    /// <summary>"（第 3 行，$[2].cost）": the line and the member where reading stopped, when known.</summary>
    private static object Where(JsonException e)
    {
        if (e.LineNumber is not { } line) return "";
        return string.IsNullOrEmpty(e.Path) || e.Path == "$"
            ? GameText.Tr("config.where.line", line + 1)
            : GameText.Tr("config.where.member", line + 1, LogText.Quote(e.Path, 120));
    }

    /// <summary>The player reads <paramref name="message"/>; the log has it in Chinese, with the detail.</summary>
    private void Fail(TextRef message, string? detail = null)
    {
        _loadErrors.Add(message);
        string line = message.Chinese;
        Debug.LogError(string.IsNullOrEmpty(detail) ? line : line + "：" + detail);
    }
}
