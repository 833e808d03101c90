/*
 * Loads the JSON tables through ConfigManager, both the shipped ones and hand-written ones in
 * temporary folders, and checks lookups, player-facing errors and log lines. InitGameCfg takes no
 * path, so a test that loads creates its GameTestWorld first, with the data folder if it has one,
 * then loads, then looks records up by id. Small helpers write sound records as JSON text, and a
 * test spoils just the member it is about. A problem shows up twice: as a short text in LoadErrors
 * and as a longer error line in the log.
 */
using Goldline.Game.Core;

namespace Goldline.Game.Tests.Core;

public sealed class ConfigManagerTests
{
    [Fact]
    public void The_shipped_tables_hold_every_record_the_game_asks_for()
    {
        using var t = new GameTestWorld();
        var config = new ConfigManager();
        config.InitGameCfg();

        Assert.Empty(config.LoadErrors);
        foreach (int id in new[] { 1001, 1002, 1003, 1004, 1005, 1006 })
            Assert.Equal(id, config.GetSoliderInfoByID(id)!.soliderID);
        Assert.True(config.GetLevelInfoByLevelId(1)!.maxSoilderNum > 0);
        for (int d = 1; d <= 3; d++) Assert.Equal(d, config.GetLevelAIInfoByDiffciulty(d)!.difficulty);
        Assert.Equal(0, config.GetTowerInfoByID(0)!.towerID);
        Assert.Equal(1, config.GetTowerInfoByID(1)!.towerID);
        // The shipped task table is expected to have no records, so adding one means changing this
        // line.
        Assert.Empty(config.TaskInfoCfg);
    }

    [Fact]
    public void Harder_difficulties_decide_more_often_and_attack_with_fewer_fighters()
    {
        using var t = new GameTestWorld();
        var config = new ConfigManager();
        config.InitGameCfg();
        var (easy, normal, hard) = (config.GetLevelAIInfoByDiffciulty(1)!, config.GetLevelAIInfoByDiffciulty(2)!, config.GetLevelAIInfoByDiffciulty(3)!);
        // A shorter operationTime means more frequent decisions and must strictly fall with
        // difficulty. The attack sizes may tie, so 5, 5, 4 would pass.
        Assert.True(easy.operationTime > normal.operationTime && normal.operationTime > hard.operationTime);
        Assert.True(easy.totalAttackNum >= normal.totalAttackNum && normal.totalAttackNum >= hard.totalAttackNum);
    }

    [Fact]
    public void Lookups_before_loading_find_nothing()
    {
        // No world is created here: a lookup before loading has to answer null without one.
        var config = new ConfigManager();
        Assert.Null(config.GetSoliderInfoByID(1001));
        Assert.Null(config.GetLevelInfoByLevelId(1));
        Assert.Null(config.GetLevelAIInfoByDiffciulty(1));
        Assert.Null(config.GetTowerInfoByID(0));
    }

    [Fact]
    public void The_first_record_with_a_key_wins_and_unknown_ids_give_null()
    {
        // Unit writes cost 50 first and the extra member after it, and the reader keeps the last
        // of two equal names, so the two records cost 1 and 2. Within one record the later member
        // wins; between records with the same id the first one wins.
        using var data = new ConfigFolder(
            solider: $"[{Unit(1001, "\"cost\":1")},{Unit(1001, "\"cost\":2")}]",
            tower: $"[{Tower(0, "\"health\":10")},{Tower(0, "\"health\":20")},{Tower(1)}]");
        using var t = new GameTestWorld(dataDirectory: data.Path);
        var config = new ConfigManager();
        config.InitGameCfg();

        Assert.Equal(1, config.GetSoliderInfoByID(1001)!.cost);
        Assert.Equal(10f, config.GetTowerInfoByID(0)!.health);
        Assert.Null(config.GetSoliderInfoByID(9999));
    }

    /// <summary>
    /// The cases are a missing file, an object where an array is expected, an id that is not a
    /// number, and a null among the records. None of them supplies unit 1002, which is why the same
    /// missing-id error can be expected each time.
    /// </summary>
    [Theory]
    [InlineData(null, "SoliderCfg.json 不存在")]
    [InlineData("{\"soliderID\":1001}", "SoliderCfg.json 格式错误")]
    [InlineData("[{\"soliderID\":\"1001x\"}]", "SoliderCfg.json 格式错误")]
    [InlineData("[{\"soliderID\":1001,\"attack\":1,\"health\":1},null]", "SoliderCfg.json 含有空记录")]
    public void A_broken_file_is_named_in_the_errors_and_the_other_tables_still_load(string? solider, string expected)
    {
        using var data = new ConfigFolder(solider: solider);
        using var t = new GameTestWorld(dataDirectory: data.Path);
        var config = new ConfigManager();
        config.InitGameCfg();

        Assert.Contains(config.LoadErrors, e => e.Contains(expected));
        Assert.Contains(config.LoadErrors, e => e.Contains("缺少 soliderID 1002"));
        Assert.NotNull(config.GetLevelInfoByLevelId(1));
        Assert.NotNull(config.GetTowerInfoByID(1));
        Assert.Contains(t.Log, e => e.Level == LogLevel.Error && e.Message.Contains(expected));
    }

    [Fact]
    public void The_player_reads_where_a_file_is_wrong_and_the_log_keeps_the_reader_s_words()
    {
        using var data = new ConfigFolder(solider: "[\n{\"soliderID\":1001},\n{\"soliderID\":1002,\"cost\":\"cheap\"}]");
        using var t = new GameTestWorld(dataDirectory: data.Path);
        var config = new ConfigManager();
        config.InitGameCfg();

        // The first entry is read, not a single one, because a unit table that fails to load also
        // reports its missing ids.
        Assert.Equal("配置文件 GameCfg/SoliderCfg.json 格式错误（第 3 行，$[1].cost）", config.LoadErrors[0]);
        Assert.Contains(t.Log, e => e.Level == LogLevel.Error && e.Message.StartsWith(config.LoadErrors[0] + "：") && e.Message.Contains("could not be converted"));
    }

    /// <summary>
    /// A file with only white space counts as empty and is not reported as a format error.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("  \n ")]
    public void An_empty_file_is_named_as_empty(string text)
    {
        using var data = new ConfigFolder(solider: text);
        using var t = new GameTestWorld(dataDirectory: data.Path);
        var config = new ConfigManager();
        config.InitGameCfg();

        Assert.Equal("配置文件 GameCfg/SoliderCfg.json 是空的", config.LoadErrors[0]);
    }

    /// <summary>A sound unit record, with <paramref name="extra"/> members written after (and over) the usual ones.</summary>
    private static string Unit(int id, string? extra = null)
        => $"{{\"soliderID\":{id},\"cost\":50,\"attack\":10,\"health\":80{(extra is null ? "" : "," + extra)}}}";

    /// <summary>
    /// The extra text follows the usual members so that it overrides them. Tower(1,
    /// "\"attackTime\":0") holds attackTime 2 and then 0, and 0 is what gets read.
    /// </summary>
    private static string Tower(int id, string? extra = null)
        => $"{{\"towerID\":{id},\"attackTime\":2,\"attack\":40,\"health\":5000{(extra is null ? "" : "," + extra)}}}";

    /// <summary>
    /// Only two members are written. Tables made of these records load without an error, so the
    /// members left out are not reported.
    /// </summary>
    private static string AI(int difficulty, string? extra = null)
        => $"{{\"difficulty\":{difficulty},\"operationTime\":2{(extra is null ? "" : "," + extra)}}}";

    /// <summary>
    /// All six ids are needed, since a missing one adds an error of its own and would break the
    /// tests that expect exactly one.
    /// </summary>
    private static readonly string AllUnits = "[" + string.Join(",\n", new[] { 1001, 1002, 1003, 1004, 1005, 1006 }.Select(id => Unit(id))) + "]";

    /// <summary>
    /// JSON has no literal for infinity or NaN, so those cases are strings. The message repeats the
    /// value as the file spells it, 1e30 included. A health that is left out counts as 0 and so
    /// falls below its minimum of 1, while a cost may be 0. The level case has index 0 because its
    /// table holds that one record.
    /// </summary>
    public static TheoryData<string, string, string, string> AbsurdValues => new()
    {
        // file, the faulty record, its id, what the player reads
        { "SoliderCfg", Unit(1002, "\"health\":0"), "1002", "$[1].health = 0，应在 1 到 100000 之间" },
        { "SoliderCfg", Unit(1002, "\"health\":-1"), "1002", "$[1].health = -1，应在 1 到 100000 之间" },
        { "SoliderCfg", Unit(1002, "\"health\":\"Infinity\""), "1002", "$[1].health = \"Infinity\"" },
        { "SoliderCfg", Unit(1002, "\"health\":1e30"), "1002", "$[1].health = 1e30" },
        { "SoliderCfg", Unit(1002, "\"cost\":-50"), "1002", "$[1].cost = -50，应在 0 到 100000 之间" },
        { "SoliderCfg", "{\"soliderID\":1002,\"cost\":50,\"attack\":10}", "1002", "$[1].health 缺失，按 0 处理" },
        { "TowerCfg", Tower(1, "\"health\":\"NaN\""), "1", "$[1].health = \"NaN\"" },
        { "TowerCfg", Tower(1, "\"attackTime\":0"), "1", "$[1].attackTime = 0，应在 0.1 到 600 之间" },
        { "LevelAI", AI(2, "\"operationTime\":0"), "2", "$[1].operationTime = 0，应在 0.25 到 600 之间" },
        { "LevelCfg", "{\"levelID\":1,\"maxSoilderNum\":1000000,\"maxMinerNum\":4}", "1", "$[0].maxSoilderNum = 1000000" },
    };

    [Theory]
    [MemberData(nameof(AbsurdValues))]
    public void An_absurd_value_is_named_with_its_file_line_and_member_and_its_record_is_not_used(string file, string record, string id, string expected)
    {
        // Only the table under test gets the faulty record; the others receive the sound text
        // passed in. The record is set off by line breaks so that its line number is known, and
        // its neighbours supply the remaining ids.
        string Table(string name, string sound) => name != file ? sound : file switch
        {
            "SoliderCfg" => $"[{Unit(1001)},\n{record},\n{Unit(1003)},{Unit(1004)},{Unit(1005)},{Unit(1006)}]",
            "TowerCfg" => $"[{Tower(0)},\n{record}]",
            "LevelAI" => $"[{AI(1)},\n{record},\n{AI(3)}]",
            _ => $"[{record}]",
        };
        using var data = new ConfigFolder(solider: Table("SoliderCfg", AllUnits), tower: Table("TowerCfg", $"[{Tower(0)},{Tower(1)}]"),
            ai: Table("LevelAI", $"[{AI(1)},{AI(2)},{AI(3)}]"), level: Table("LevelCfg", "[{\"levelID\":1,\"maxSoilderNum\":3}]"));
        using var t = new GameTestWorld(dataDirectory: data.Path);
        var config = new ConfigManager();
        config.InitGameCfg();

        // Exactly one error: a record dropped for its value is not reported a second time as a
        // missing id.
        string error = Assert.Single(config.LoadErrors);
        int line = file == "LevelCfg" ? 1 : 2;
        Assert.StartsWith($"配置文件 GameCfg/{file}.json 数值不合理（第 {line} 行，", error);
        Assert.Contains(expected, error);
        Assert.EndsWith("，该记录未使用", error);
        int key = int.Parse(id);
        // The cast gives the switch a common type, as its arms return unrelated record classes.
        Assert.Null(file switch
        {
            "SoliderCfg" => (object?)config.GetSoliderInfoByID(key),
            "TowerCfg" => config.GetTowerInfoByID(key),
            "LevelAI" => config.GetLevelAIInfoByDiffciulty(key),
            _ => config.GetLevelInfoByLevelId(key),
        });
        Assert.NotNull(config.GetSoliderInfoByID(1001));
        // The log line begins with the player's text and adds the rejected record itself.
        Assert.Contains(t.Log, e => e.Level == LogLevel.Error && e.Message.StartsWith(error + "：记录：{", StringComparison.Ordinal));
    }

    [Fact]
    public void The_shipped_tables_are_within_their_ranges()
    {
        using var t = new GameTestWorld();
        var config = new ConfigManager();
        config.InitGameCfg();
        Assert.Empty(config.LoadErrors);
        Assert.Equal(6, config.soliderCfgs.Count);
    }

    /// <summary>A data folder with the four tables; a null text leaves that file out.</summary>
    private sealed class ConfigFolder : IDisposable
    {
        /// <summary>
        /// Null leaves a file out only for solider. For the other three it selects a sound default
        /// table, so a test names just the table it cares about.
        /// </summary>
        public ConfigFolder(string? solider = "[]", string? tower = null, string? ai = null, string? level = null)
        {
            // The fresh Guid keeps tests that run at the same time out of each other's folders.
            Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "goldline-cfg-tests", Guid.NewGuid().ToString("N"));
            var cfg = System.IO.Path.Combine(Path, "GameCfg");
            Directory.CreateDirectory(cfg);
            Write(cfg, "SoliderCfg", solider);
            Write(cfg, "LevelCfg", level ?? "[{\"levelID\":1,\"maxSoilderNum\":3}]");
            Write(cfg, "LevelAI", ai ?? $"[{AI(1)},{AI(2)},{AI(3)}]");
            Write(cfg, "TowerCfg", tower ?? $"[{Tower(0)},{Tower(1)}]");
        }

        /// <summary>
        /// This name hides System.IO.Path inside the class, which is why the calls here spell out
        /// the namespace.
        /// </summary>
        public string Path { get; }

        private static void Write(string folder, string name, string? text)
        {
            if (text is not null) File.WriteAllText(System.IO.Path.Combine(folder, name + ".json"), text);
        }

        public void Dispose()
        {
            // Tests declare the folder before the world, and using disposes in reverse order, so
            // the world is gone when the folder is deleted.
            try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
        }
    }
}
