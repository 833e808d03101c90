using System.Text.Json;

namespace Goldline.Game;

/// <summary>
/// The balance tables, loaded once at start-up from GameCfg/*.json and looked up by id (first match in file
/// order; null when nothing matches or before loading). A file that is missing or not a JSON array of records
/// leaves its table empty: the fault, naming the file, is logged and kept in <see cref="LoadErrors"/> for the
/// start-up screen to show, and the other tables still load.
/// </summary>
public class ConfigManager
{
    public List<TaskInfoCfg> TaskInfoCfg = new();
    public List<LevelCfg> levelCfgs = new();
    public List<SoliderCfg> soliderCfgs = new();
    public List<LevelAI> levelAICfgs = new();
    public List<TowerCfg> towerCfgs = new();

    private readonly List<string> _loadErrors = new();

    /// <summary>What went wrong while loading, one short line per fault (empty when every table is sound).</summary>
    public IReadOnlyList<string> LoadErrors => _loadErrors;

    public void InitGameCfg()
    {
        _loadErrors.Clear();
        soliderCfgs = ReadTable<SoliderCfg>("SoliderCfg");
        levelCfgs = ReadTable<LevelCfg>("LevelCfg");
        levelAICfgs = ReadTable<LevelAI>("LevelAI");
        towerCfgs = ReadTable<TowerCfg>("TowerCfg");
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

    private List<T> ReadTable<T>(string file) where T : class
    {
        string? text = FileTool.Read_Txt(file);
        if (text is null)
        {
            Fail($"配置文件 GameCfg/{file}.json 不存在");
            return new List<T>();
        }
        if (string.IsNullOrWhiteSpace(text))
        {
            Fail($"配置文件 GameCfg/{file}.json 是空的");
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
            Fail($"配置文件 GameCfg/{file}.json 格式错误{Where(e)}", LogText.Quote(e.Message, 1000));
            return new List<T>();
        }
        if (list.Contains(null!))
        {
            Fail($"配置文件 GameCfg/{file}.json 含有空记录 (null)，已跳过");
            list.RemoveAll(static r => r is null);
        }
        return list;
    }

    private void CheckRequired()
    {
        foreach (int id in RequiredUnitIds)
            if (GetSoliderInfoByID(id) is null) Fail($"配置文件 GameCfg/SoliderCfg.json 缺少 soliderID {id}");
        if (GetLevelInfoByLevelId(1) is null) Fail("配置文件 GameCfg/LevelCfg.json 缺少 levelID 1");
        for (int d = 1; d <= 3; d++)
            if (GetLevelAIInfoByDiffciulty(d) is null) Fail($"配置文件 GameCfg/LevelAI.json 缺少 difficulty {d}");
        for (int t = 0; t <= 1; t++)
            if (GetTowerInfoByID(t) is null) Fail($"配置文件 GameCfg/TowerCfg.json 缺少 towerID {t}");
    }

    private static readonly int[] RequiredUnitIds = { 1001, 1002, 1003, 1004, 1005, 1006 };

    /// <summary>"（第 3 行，$[2].cost）": the line and the member where reading stopped, when known.</summary>
    private static string Where(JsonException e)
    {
        if (e.LineNumber is not { } line) return "";
        string member = string.IsNullOrEmpty(e.Path) || e.Path == "$" ? "" : "，" + LogText.Quote(e.Path, 120);
        return $"（第 {line + 1} 行{member}）";
    }

    private void Fail(string message, string? detail = null)
    {
        _loadErrors.Add(message);
        Debug.LogError(detail is null ? message : message + "：" + detail);
    }
}
