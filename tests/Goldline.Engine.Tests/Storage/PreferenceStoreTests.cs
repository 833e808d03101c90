using System.Text;
using Goldline.Engine.Storage;
using Goldline.Engine.Tests.Support;

namespace Goldline.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "goldline-tests", Guid.NewGuid().ToString("N"));
    private readonly LogCapture _log = new();

    private string MainPath => Path.Combine(_folder, "prefs.json");

    public void Dispose()
    {
        _log.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private PreferenceStore Fresh()
    {
        var store = new PreferenceStore(MainPath);
        store.Load();
        return store;
    }

    private PreferenceStore Saved(string player)
    {
        var store = new PreferenceStore(MainPath);
        store.SetString("PlayerData", player);
        Assert.True(store.Save());
        return store;
    }

    private string[] DamagedFiles() => Directory.GetFiles(_folder, "*.damaged-*").Order().ToArray();

    [Fact]
    public void Values_keep_their_kind_across_a_save_and_a_load()
    {
        var store = new PreferenceStore(MainPath);
        store.SetString("PlayerData", "{\"name\":\"金币 \\\"quoted\\\"\"}");
        store.SetInt("SignInDay", -3);
        store.SetFloat("volume", 0.35f);
        store.SetFloat("odd", float.NaN);
        store.Save();

        var back = Fresh();
        Assert.Equal("{\"name\":\"金币 \\\"quoted\\\"\"}", back.GetString("PlayerData"));
        Assert.Equal(-3, back.GetInt("SignInDay"));
        Assert.Equal(0.35f, back.GetFloat("volume"));
        Assert.True(float.IsNaN(back.GetFloat("odd")));
        Assert.Equal(7, back.GetInt("PlayerData", 7)); // another kind: the default
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void A_save_keeps_the_previous_file_as_the_backup_and_leaves_no_temporary_file()
    {
        Saved("v1");
        Saved("v2");
        Assert.Contains("v2", File.ReadAllText(MainPath));
        Assert.Contains("v1", File.ReadAllText(MainPath + ".bak"));
        Assert.False(File.Exists(MainPath + ".tmp"));
    }

    private sealed class Crash : Exception;

    [Theory]
    [InlineData("TempHalfWritten", "old")]
    [InlineData("TempFlushed", "old")]
    [InlineData("Replaced", "new")]
    public void A_crash_at_any_step_of_a_save_leaves_the_old_or_the_new_content(string step, string expected)
    {
        var store = Saved("old");
        store.SetString("PlayerData", "new");
        var at = Enum.Parse<PreferenceStore.SaveStep>(step);
        store.OnSaveStep = s => { if (s == at) throw new Crash(); };
        Assert.Throws<Crash>(() => store.Save());

        Assert.Equal(expected, Fresh().GetString("PlayerData"));
        Assert.Empty(DamagedFiles());
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void After_an_interrupted_save_the_next_save_completes_normally()
    {
        var store = Saved("old");
        store.SetString("PlayerData", "new");
        store.OnSaveStep = s => { if (s == PreferenceStore.SaveStep.TempHalfWritten) throw new Crash(); };
        Assert.Throws<Crash>(() => store.Save());

        var next = Fresh();
        next.SetString("PlayerData", "newer");
        Assert.True(next.Save());
        Assert.Equal("newer", Fresh().GetString("PlayerData"));
        Assert.Contains("old", File.ReadAllText(MainPath + ".bak"));
    }

    public static TheoryData<string, byte[]> DamagedContents => new()
    {
        { "garbage", Encoding.UTF8.GetBytes("{\"version\":1,\"entries\":{\"PlayerData\":{\"type\":\"str") },
        { "empty", [] },
        { "binary", [0xFF, 0xFE, 0x00, 0x12] },
        { "wrong shape", Encoding.UTF8.GetBytes("[1,2,3]") },
        { "wrong kind", Encoding.UTF8.GetBytes("{\"entries\":{\"a\":{\"type\":\"int\",\"value\":\"x\"}}}") },
    };

    [Theory]
    [MemberData(nameof(DamagedContents))]
    public void An_unreadable_main_file_is_kept_aside_and_the_backup_is_loaded(string kind, byte[] damaged)
    {
        Saved("previous");
        Saved("latest");
        File.WriteAllBytes(MainPath, damaged);

        var store = Fresh();
        Assert.Equal("previous", store.GetString("PlayerData"));
        var aside = Assert.Single(DamagedFiles());
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.True(_log.Has(LogLevel.Error, MainPath, "unreadable", Path.GetFileName(aside)), kind);

        // Saving again writes a good main file and never touches the damaged copy.
        store.SetString("PlayerData", "after");
        store.Save();
        Assert.Equal("after", Fresh().GetString("PlayerData"));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
    }

    [Fact]
    public void A_missing_main_file_falls_back_to_the_backup_with_a_warning()
    {
        Saved("previous");
        Saved("latest");
        File.Delete(MainPath); // a crash between moving the old file away and renaming the new one

        Assert.Equal("previous", Fresh().GetString("PlayerData"));
        Assert.True(_log.Has(LogLevel.Warning, "missing", "backup"));
    }

    [Fact]
    public void With_main_and_backup_unreadable_the_store_starts_empty_and_keeps_both_aside()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(MainPath, "not json");
        File.WriteAllText(MainPath + ".bak", "not json either");

        var store = Fresh();
        Assert.Empty(store.Keys);
        var files = DamagedFiles();
        Assert.Equal(2, files.Length);
        Assert.Equal(["not json", "not json either"], files.Select(File.ReadAllText).Order());
        Assert.True(_log.Has(LogLevel.Error, "backup", "unreadable too"));
    }

    [Fact]
    public void First_run_has_no_file_and_logs_nothing()
    {
        Assert.Empty(Fresh().Keys);
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void A_world_starts_over_a_damaged_preference_file()
    {
        Saved("previous");
        Saved("latest");
        File.WriteAllText(MainPath, "{{{");
        var world = new World(new WorldOptions { UserDataDirectory = _folder });
        try
        {
            world.MakeCurrent();
            Assert.Equal("previous", Prefs.GetString("PlayerData"));
        }
        finally
        {
            world.Dispose();
        }
    }

    [Fact]
    public void A_second_world_can_share_the_store_of_the_first()
    {
        using var game = new World(new WorldOptions { UserDataDirectory = _folder });
        using var overlay = new World(new WorldOptions { UserDataDirectory = _folder, SharedPreferences = game.Preferences });
        overlay.Preferences.SetString("SignInArr", "[]");
        Assert.Equal("[]", game.Preferences.GetString("SignInArr"));
    }

    [Theory]
    [InlineData("/explicit", "/env", "/xdg", "/explicit")]
    [InlineData(null, "/env", "/xdg", "/env")]
    [InlineData(" ", "", "/xdg", "/xdg/goldline")]
    [InlineData(null, null, "relative/xdg", "~/.local/share/goldline")]
    [InlineData(null, null, null, "~/.local/share/goldline")]
    public void The_user_data_folder_comes_from_the_flag_the_variable_or_xdg(string? flag, string? env, string? xdg, string expected)
    {
        var vars = new Dictionary<string, string?> { [UserDataFolder.EnvironmentVariable] = env, ["XDG_DATA_HOME"] = xdg };
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string result = UserDataFolder.Resolve(flag, name => vars.GetValueOrDefault(name), linux: true);
        Assert.Equal(Path.GetFullPath(expected.Replace("~", home)), result);
    }
}
