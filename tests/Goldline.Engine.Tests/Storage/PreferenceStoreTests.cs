/*
 * Exercises PreferenceStore against real files: what a save writes, what survives a save that
 * stops halfway, and how a load recovers from damaged, missing or newer files. Saved writes one
 * PlayerData value through a new store, and Fresh loads a second store from the same path, so what
 * Fresh returns has come from the disk. Two Saved calls in a row leave the first value in
 * prefs.json.bak and the second in prefs.json, the usual start of a recovery test. Such tests then
 * check the loaded values, the copies kept aside and the reports in the log and in Problems. The
 * final tests cover how a World uses the store and how its folder is chosen.
 */
using System.Text;
using Goldline.Engine.Storage;
using Goldline.Engine.Tests.Support;

namespace Goldline.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no two cases share a folder or a log. The
    /// path is only made up here: a test that writes files by hand must create the folder first,
    /// while Save creates it by itself.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "goldline-tests", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Captures from before the test body runs, so asserting that Entries is empty also covers the
    /// saves made as setup.
    /// </summary>
    private readonly LogCapture _log = new();

    private string MainPath => Path.Combine(_folder, "prefs.json");

    /// <summary>
    /// If a test never created the folder, Delete throws DirectoryNotFoundException, which is an
    /// IOException and so is swallowed too.
    /// </summary>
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

    /// <summary>
    /// Sets the value without calling Load, so earlier content is not read in first; it lives on
    /// only through the backup that Save makes.
    /// </summary>
    private PreferenceStore Saved(string player)
    {
        var store = new PreferenceStore(MainPath);
        store.SetString("PlayerData", player);
        Assert.True(store.Save());
        return store;
    }

    /// <summary>
    /// Sorted, because GetFiles promises no order. It throws if the folder does not exist yet, and
    /// its pattern does not match the prefs.json.v2-* copies kept of a newer format.
    /// </summary>
    private string[] DamagedFiles() => Directory.GetFiles(_folder, "*.damaged-*").Order().ToArray();

    [Fact]
    public void Values_keep_their_kind_across_a_save_and_a_load()
    {
        var store = new PreferenceStore(MainPath);
        // Quotes and non-ASCII characters together test both the JSON escaping and the text
        // encoding.
        store.SetString("PlayerData", "{\"name\":\"金币 \\\"quoted\\\"\"}");
        store.SetInt("SignInDay", -3);
        store.SetFloat("volume", 0.35f);
        // JSON has no number for NaN, so this entry comes back only if the store writes it in some
        // other form.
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

    /// <summary>
    /// The second save must move the v1 file to .bak before v2 takes its place; with a single save
    /// there would be no previous content to look for.
    /// </summary>
    [Fact]
    public void A_save_keeps_the_previous_file_as_the_backup_and_leaves_no_temporary_file()
    {
        Saved("v1");
        Saved("v2");
        Assert.Contains("v2", File.ReadAllText(MainPath));
        Assert.Contains("v1", File.ReadAllText(MainPath + ".bak"));
        Assert.False(File.Exists(MainPath + ".tmp"));
    }

    /// <summary>
    /// Stands for the process dying inside Save. It derives straight from Exception because Save
    /// answers an IOException by returning false, whereas this one has to escape from it.
    /// </summary>
    private sealed class Crash : Exception;

    /// <summary>
    /// Only after Replaced does prefs.json hold the new content; a stop at an earlier step must
    /// still load the old one. The step travels as text, so renaming a SaveStep member breaks these
    /// rows at run time, not at compile time.
    /// </summary>
    [Theory]
    [InlineData("TempHalfWritten", "old")]
    [InlineData("TempFlushed", "old")]
    [InlineData("BackupWritten", "old")]
    [InlineData("Replaced", "new")]
    public void A_crash_at_any_step_of_a_save_leaves_the_old_or_the_new_content(string step, string expected)
    {
        var store = Saved("old");
        store.SetString("PlayerData", "new");
        var at = Enum.Parse<PreferenceStore.SaveStep>(step);
        // Hooked up after Saved has returned, so the first save runs undisturbed and only the
        // second is cut short.
        store.OnSaveStep = s => { if (s == at) throw new Crash(); };
        Assert.Throws<Crash>(() => store.Save());

        Assert.Equal(expected, Fresh().GetString("PlayerData"));
        Assert.Empty(DamagedFiles());
        // Checks errors only, so a warning about the interrupted save would not fail the test.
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
        // The load took "old" from the main file and the completed save rotated that file. Had the
        // half-written temporary file been mistaken for the previous one, "old" would be missing
        // here.
        Assert.Contains("old", File.ReadAllText(MainPath + ".bak"));
    }

    /// <summary>
    /// One row per way a whole file can be unusable: JSON cut off in the middle, zero bytes, bytes
    /// that are not text, valid JSON with an array at the top, and an object without "entries". The
    /// first column only labels a failed assertion.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedContents => new()
    {
        { "garbage", Encoding.UTF8.GetBytes("{\"version\":1,\"entries\":{\"PlayerData\":{\"type\":\"str") },
        { "empty", [] },
        { "binary", [0xFF, 0xFE, 0x00, 0x12] },
        { "wrong shape", Encoding.UTF8.GetBytes("[1,2,3]") },
        { "no entries", Encoding.UTF8.GetBytes("{\"version\":1}") },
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
        // Compared byte for byte: the copy must be the damaged file itself, not a re-encoded
        // version of its text.
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        var said = Assert.Single(_log.Errors);
        Assert.True(said.Contains(MainPath) && said.Contains("unreadable"), kind);
        Assert.Contains($"kept as {Path.GetFileName(aside)}; the backup prefs.json.bak was loaded instead", said);
        var problem = Assert.Single(store.Problems);
        Assert.Equal((PreferenceProblemKind.FileUnreadable, aside, true), (problem.Kind, problem.KeptAs, problem.BackupUsed));

        // Saving again writes a good main file and never touches the damaged copy.
        store.SetString("PlayerData", "after");
        store.Save();
        Assert.Equal("after", Fresh().GetString("PlayerData"));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
    }

    /// <summary>
    /// Unlike an unreadable file, a missing one is reported as a warning, and there is nothing to
    /// keep aside.
    /// </summary>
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
        // The names of the two copies are not assumed, so their contents are sorted instead; "not
        // json" comes first because it is a prefix of the other.
        Assert.Equal(["not json", "not json either"], files.Select(File.ReadAllText).Order());
        Assert.True(_log.Has(LogLevel.Error, "backup", "unreadable too"));
    }

    [Fact]
    public void An_unreadable_file_without_a_backup_says_so_in_one_message_in_order()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(MainPath, "{{{");

        var store = Fresh();

        Assert.Empty(store.Keys);
        var said = Assert.Single(_log.Errors);
        // The part [^;]* ends the file name at the next semicolon, which pins the order:
        // unreadable, where it was kept, no backup, starting empty. The $ allows nothing after
        // that.
        Assert.Matches("is unreadable .*; it was kept as prefs.json.damaged-[^;]*; there is no backup. Starting with no saved data.$", said);
        Assert.DoesNotContain("backup was", said);
        Assert.False(Assert.Single(store.Problems).BackupUsed);
    }

    /// <summary>A file written by this store, with one hand-made entry among good ones.</summary>
    private static string FileWith(string badEntry)
        => "{\"version\":1,\"entries\":{\"SignInArr\":{\"type\":\"string\",\"value\":\"[1,2]\"},"
           + badEntry + ",\"volume\":{\"type\":\"float\",\"value\":0.5}}}";

    public static TheoryData<string, string> BadEntries => new()
    {
        { "\"PlayerData\":{\"type\":\"bool\",\"value\":true}", "unknown type" },
        { "\"PlayerData\":{\"type\":\"int\",\"value\":2147483648}", "fits 32 bits" },
        { "\"PlayerData\":{\"type\":\"int\",\"value\":\"seven\"}", "fits 32 bits" },
        { "\"PlayerData\":{\"type\":\"float\",\"value\":1e308}", "fits a float" },
        { "\"PlayerData\":{\"type\":\"float\",\"value\":\"1e39\"}", "fits a float" },
        { "\"PlayerData\":{\"type\":\"string\",\"value\":12}", "not a valid text" },
        { "\"PlayerData\":{\"type\":\"string\",\"value\":\"\\ud800\"}", "not a valid text" },
        { "\"PlayerData\":{\"type\":\"string\"}", "no type or value" },
        { "\"PlayerData\":[1]", "no type or value" },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void One_bad_entry_is_set_aside_and_the_other_entries_load(string badEntry, string reason)
    {
        Directory.CreateDirectory(_folder);
        byte[] file = Encoding.UTF8.GetBytes(FileWith(badEntry));
        File.WriteAllBytes(MainPath, file);

        var store = Fresh();

        Assert.Equal("[1,2]", store.GetString("SignInArr"));
        Assert.Equal(0.5f, store.GetFloat("volume"));
        // There is no backup in this test, so the key ends up absent rather than restored.
        Assert.False(store.HasKey("PlayerData"));
        var copy = Assert.Single(DamagedFiles());
        // The whole file is copied even though a single entry is bad, so the rejected value can
        // still be found there.
        Assert.Equal(file, File.ReadAllBytes(copy));
        var said = Assert.Single(_log.Errors);
        Assert.Contains("\"PlayerData\" ", said);
        Assert.Contains(reason, said);
        Assert.Contains("kept as " + Path.GetFileName(copy), said);
        var problem = Assert.Single(store.Problems);
        Assert.Equal((PreferenceProblemKind.EntriesSetAside, copy), (problem.Kind, problem.KeptAs));
        Assert.Equal(["PlayerData"], problem.Keys);

        // Saving writes the good entries back, and never a made-up value for the bad one.
        Assert.True(store.Save());
        var back = Fresh();
        Assert.Equal("[1,2]", back.GetString("SignInArr"));
        // Narrowing 1e308 to a float without a range check gives infinity, which a save would then
        // write out as if it were data.
        Assert.DoesNotContain("Infinity", File.ReadAllText(MainPath));
        Assert.Empty(back.Problems);
    }

    [Fact]
    public void A_byte_order_mark_at_the_start_is_accepted()
    {
        Directory.CreateDirectory(_folder);
        // EF BB BF is the UTF-8 byte order mark, which a strict JSON reader rejects. The slot for
        // the bad entry holds a good one here, so the mark is the only oddity.
        File.WriteAllBytes(MainPath, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(FileWith("\"PlayerData\":{\"type\":\"string\",\"value\":\"p\"}"))]);

        var store = Fresh();

        Assert.Equal("p", store.GetString("PlayerData"));
        Assert.Empty(_log.Entries);
        Assert.Empty(DamagedFiles());
    }

    /// <summary>
    /// Recovery works per key: PlayerData comes from the backup, while SignInArr, which only the
    /// main file has, is still read from there. "good record, later" is lost because the
    /// overwritten main file was its only place.
    /// </summary>
    [Fact]
    public void A_bad_entry_is_taken_from_the_backup_and_the_backup_outlives_the_saves_of_that_run()
    {
        Saved("good record");
        Saved("good record, later");
        File.WriteAllText(MainPath, FileWith("\"PlayerData\":{\"type\":\"int\",\"value\":1e99}"));

        var store = Fresh();
        Assert.Equal("good record", store.GetString("PlayerData"));
        Assert.Equal("[1,2]", store.GetString("SignInArr"));
        Assert.Equal(["PlayerData"], Assert.Single(store.Problems).Restored);
        Assert.True(_log.Has(LogLevel.Error, "taken from the backup: \"PlayerData\""));

        store.SetString("SignInArr", "[3]");
        Assert.True(store.Save());
        Assert.True(store.Save());
        Assert.Contains("good record", File.ReadAllText(MainPath + ".bak"));
        // With ordinary rotation the first of the two saves would have moved the damaged main
        // file, 1e99 included, over the good backup.
        Assert.DoesNotContain("1e99", File.ReadAllText(MainPath + ".bak"));
        Assert.Equal("good record", Fresh().GetString("PlayerData"));
    }

    [Fact]
    public void A_value_the_game_finds_damaged_is_recovered_from_the_backup_which_no_save_of_the_run_rotates_away()
    {
        Saved("{\"good\":true}");
        Saved("{\"good\":tr"); // a readable text whose record is damaged

        var store = Fresh();
        // The store cannot notice this damage, since the entry is a well-formed string; the caller
        // finds it and asks for the backup's value. A key the backup lacks gives false. The call
        // also stops rotation for this store: otherwise the two saves below would push first the
        // damaged record and then the new one into .bak.
        Assert.True(store.TryRecoverString("PlayerData", out var recovered));
        Assert.Equal("{\"good\":true}", recovered);
        Assert.False(store.TryRecoverString("SignInArr", out _));

        // The game starts over (a new record) and saves twice: the good copy stays in the backup.
        store.SetString("PlayerData", "{\"new\":1}");
        store.Save();
        store.Save();
        // The record is a string inside JSON, so its quotes appear in the file with a backslash
        // before them.
        Assert.Contains("{\\\"good\\\":true}", File.ReadAllText(MainPath + ".bak"));

        // The next run finds a sound main file and rotates as usual.
        var next = Fresh();
        next.Save();
        Assert.Contains("new", File.ReadAllText(MainPath + ".bak"));
    }

    [Fact]
    public void A_file_of_a_newer_format_is_kept_aside_before_it_is_rewritten()
    {
        Directory.CreateDirectory(_folder);
        // Mixes what version 1 can read (the string) with what it cannot (a bool entry and a
        // "cloud" section). Saving in format 1 would lose the latter, so the untouched copy has to
        // exist before the first save.
        string newer = "{\"version\":2,\"entries\":{\"PlayerData\":{\"type\":\"string\",\"value\":\"p\"},\"flag\":{\"type\":\"bool\",\"value\":true}},\"cloud\":{}}";
        File.WriteAllText(MainPath, newer);

        var store = Fresh();
        Assert.Equal("p", store.GetString("PlayerData"));
        var copy = Assert.Single(Directory.GetFiles(_folder, "prefs.json.v2-*"));
        Assert.Equal(newer, File.ReadAllText(copy));
        Assert.True(_log.Has(LogLevel.Warning, "newer version", Path.GetFileName(copy)));
        Assert.Equal(PreferenceProblemKind.NewerFormat, store.Problems[0].Kind);

        store.Save();
        Assert.Contains("\"version\": 1", File.ReadAllText(MainPath));
        Assert.Equal(newer, File.ReadAllText(copy));
    }

    [Fact]
    public void Text_that_is_not_valid_utf16_is_saved_so_that_it_reads_back()
    {
        var store = new PreferenceStore(MainPath);
        store.SetString("name", "a" + (char)0xD800 + "b");
        Assert.True(store.Save());
        Assert.Equal("a\uFFFDb", Fresh().GetString("name"));
        Assert.Empty(_log.Entries);
    }

    /// <summary>A disk on which every write fails with the given system error.</summary>
    private sealed class FailingDisk(int errno, string message) : MemoryStream
    {
        /// <summary>
        /// The error number becomes the exception's HResult, where .NET on Unix also puts errno.
        /// Both Write overloads must throw; MemoryStream's WriteByte goes through neither and would
        /// still succeed.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => throw new IOException(message, errno);
        public override void Write(ReadOnlySpan<byte> buffer) => throw new IOException(message, errno);
    }

    [Theory]
    [InlineData(28, "No space left on device", PreferenceProblemKind.SaveDiskFull)]
    [InlineData(30, "Read-only file system", PreferenceProblemKind.SaveReadOnly)]
    [InlineData(5, "Input/output error", PreferenceProblemKind.SaveFailed)]
    public void A_failed_save_keeps_the_previous_file_and_is_reported_once_per_cause(int errno, string message, PreferenceProblemKind kind)
    {
        var store = Saved("kept");
        store.SetString("PlayerData", "lost");
        // Replaced only after "kept" has really reached the disk, so there is a previous file to
        // preserve.
        store.OpenForWriting = _ => new FailingDisk(errno, message);

        Assert.False(store.Save());
        Assert.False(store.Save());

        Assert.Equal(kind, Assert.Single(store.Problems).Kind);
        // The same failure twice gives one entry in Problems but two lines in the log: only
        // Problems is reduced to one per cause.
        Assert.Equal(2, _log.Errors.Count(e => e.Contains(message)));
        Assert.Equal("kept", Fresh().GetString("PlayerData"));
        Assert.False(File.Exists(MainPath + ".tmp"));
    }

    [Fact]
    public void A_data_folder_that_is_a_file_is_named_as_such()
    {
        // The parent must exist before a plain file can take the place of the data folder.
        Directory.CreateDirectory(Path.GetDirectoryName(_folder)!);
        File.WriteAllText(_folder, "not a folder");
        try
        {
            var store = new PreferenceStore(MainPath);
            store.SetString("PlayerData", "p");
            Assert.False(store.Save());
            Assert.Equal(PreferenceProblemKind.SaveNotAFolder, Assert.Single(store.Problems).Kind);
        }
        finally
        {
            // Dispose deletes a directory, so this plain file has to be removed here.
            File.Delete(_folder);
        }
    }

    /// <summary>
    /// With neither main file nor backup there is nothing to warn about; the warning for a missing
    /// file needs a backup to fall back to.
    /// </summary>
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
            // The static Prefs works on the current world, so this call has to come before the
            // read.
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
        // No save or load lies between the write and the read, so the value can only be seen if
        // both worlds hold the same store.
        overlay.Preferences.SetString("SignInArr", "[]");
        Assert.Equal("[]", game.Preferences.GetString("SignInArr"));
    }

    /// <summary>
    /// The rows run from the strongest source to the weakest: flag, variable, XDG, home. A blank or
    /// empty value counts as unset, and a relative XDG path is ignored. The flag and the variable
    /// name the folder itself, while the XDG base gets "goldline" appended.
    /// </summary>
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
        // The lookup is passed in, so the test never changes the environment of the process, and
        // linux: true selects the XDG rules on whatever system runs it.
        string result = UserDataFolder.Resolve(flag, name => vars.GetValueOrDefault(name), linux: true);
        Assert.Equal(Path.GetFullPath(expected.Replace("~", home)), result);
    }
}
