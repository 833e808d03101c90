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
        Assert.Empty(config.TaskInfoCfg);
    }

    [Fact]
    public void Harder_difficulties_decide_more_often_and_attack_with_fewer_fighters()
    {
        using var t = new GameTestWorld();
        var config = new ConfigManager();
        config.InitGameCfg();
        var (easy, normal, hard) = (config.GetLevelAIInfoByDiffciulty(1)!, config.GetLevelAIInfoByDiffciulty(2)!, config.GetLevelAIInfoByDiffciulty(3)!);
        Assert.True(easy.operationTime > normal.operationTime && normal.operationTime > hard.operationTime);
        Assert.True(easy.totalAttackNum >= normal.totalAttackNum && normal.totalAttackNum >= hard.totalAttackNum);
    }

    [Fact]
    public void Lookups_before_loading_find_nothing()
    {
        var config = new ConfigManager();
        Assert.Null(config.GetSoliderInfoByID(1001));
        Assert.Null(config.GetLevelInfoByLevelId(1));
        Assert.Null(config.GetLevelAIInfoByDiffciulty(1));
        Assert.Null(config.GetTowerInfoByID(0));
    }

    [Fact]
    public void The_first_record_with_a_key_wins_and_unknown_ids_give_null()
    {
        using var data = new ConfigFolder(
            solider: "[{\"soliderID\":1001,\"cost\":1},{\"soliderID\":1001,\"cost\":2}]",
            tower: "[{\"towerID\":0,\"health\":10},{\"towerID\":0,\"health\":20},{\"towerID\":1}]");
        using var t = new GameTestWorld(dataDirectory: data.Path);
        var config = new ConfigManager();
        config.InitGameCfg();

        Assert.Equal(1, config.GetSoliderInfoByID(1001)!.cost);
        Assert.Equal(10f, config.GetTowerInfoByID(0)!.health);
        Assert.Null(config.GetSoliderInfoByID(9999));
    }

    [Theory]
    [InlineData(null, "SoliderCfg.json 不存在")]
    [InlineData("{\"soliderID\":1001}", "SoliderCfg.json 格式错误")]
    [InlineData("[{\"soliderID\":\"1001x\"}]", "SoliderCfg.json 格式错误")]
    [InlineData("[{\"soliderID\":1001},null]", "SoliderCfg.json 含有空记录")]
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

        Assert.Equal("配置文件 GameCfg/SoliderCfg.json 格式错误（第 3 行，$[1].cost）", config.LoadErrors[0]);
        Assert.Contains(t.Log, e => e.Level == LogLevel.Error && e.Message.StartsWith(config.LoadErrors[0] + "：") && e.Message.Contains("could not be converted"));
    }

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

    /// <summary>A data folder with the four tables; a null text leaves that file out.</summary>
    private sealed class ConfigFolder : IDisposable
    {
        public ConfigFolder(string? solider = "[]", string? tower = "[{\"towerID\":0},{\"towerID\":1}]")
        {
            Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "goldline-cfg-tests", Guid.NewGuid().ToString("N"));
            var cfg = System.IO.Path.Combine(Path, "GameCfg");
            Directory.CreateDirectory(cfg);
            Write(cfg, "SoliderCfg", solider);
            Write(cfg, "LevelCfg", "[{\"levelID\":1,\"maxSoilderNum\":3}]");
            Write(cfg, "LevelAI", "[{\"difficulty\":1},{\"difficulty\":2},{\"difficulty\":3}]");
            Write(cfg, "TowerCfg", tower);
        }

        public string Path { get; }

        private static void Write(string folder, string name, string? text)
        {
            if (text is not null) File.WriteAllText(System.IO.Path.Combine(folder, name + ".json"), text);
        }

        public void Dispose()
        {
            try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
        }
    }
}
