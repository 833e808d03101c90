using System.Globalization;
using System.Text.Json;

namespace Goldline.Engine.Storage;

/// <summary>
/// String keys to string, int or float values, kept in memory and written to one file by <see cref="Save"/>.
/// A save never leaves a torn file: the new content goes to a temporary file that is flushed to disk, the
/// previous main file is copied (flushed too) to the backup, and the temporary file replaces the main file in
/// one rename, so the main file is always whole and always there. <see cref="Load"/> reads the main file
/// entry by entry: an entry that cannot be read is set aside (the file is copied to
/// "prefs.json.damaged-20250101T120000Z" and the entry taken from the backup when the backup holds it), the
/// others load. A main file that cannot be read at all is moved aside under such a name, never overwritten,
/// and the backup is loaded instead. While the backup holds something the main file lost, no save of the run
/// rotates it away. What went wrong is logged and kept in <see cref="Problems"/> for the game to tell the player.
/// </summary>
public sealed class PreferenceStore
{
    private const int FormatVersion = 1;

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly List<PreferenceProblem> _problems = new();
    private readonly HashSet<PreferenceProblemKind> _reportedSaveFailures = new();

    /// <summary>Set when the main file was unreadable and could not be moved aside: the next save must not
    /// turn it into the backup.</summary>
    private bool _mainIsDamaged;

    /// <summary>Set when the backup holds what the main file lost: saves replace the main file only.</summary>
    private bool _keepBackup;

    /// <summary>The backup's readable entries, read when first needed.</summary>
    private Dictionary<string, object>? _backupEntries;

    public PreferenceStore(string filePath)
    {
        FilePath = Path.GetFullPath(filePath);
    }

    /// <summary>The main file.</summary>
    public string FilePath { get; }

    /// <summary>The content before the last save.</summary>
    public string BackupPath => FilePath + ".bak";

    /// <summary>Where a save writes before the rename; a leftover one is an interrupted save and is ignored.</summary>
    public string TempPath => FilePath + ".tmp";

    private string BackupTempPath => BackupPath + ".tmp";

    /// <summary>What went wrong since the store was made, in order (each kind of save failure once).</summary>
    public IReadOnlyList<PreferenceProblem> Problems => _problems;

    /// <summary>Tests stop a save at a step by throwing from here, as a crash would; the soak blocks here.</summary>
    internal Action<SaveStep>? OnSaveStep;

    /// <summary>How a save opens the files it writes. Tests of the game hand in a stream that fails as a full
    /// or read-only disk does; the game itself never changes it.</summary>
    public Func<string, Stream> OpenForWriting { get; set; } = static path => new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);

    internal enum SaveStep { TempHalfWritten, TempFlushed, BackupWritten, Replaced }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public void SetString(string key, string value) => _values[key] = value ?? "";

    public void SetInt(string key, int value) => _values[key] = value;

    public void SetFloat(string key, float value) => _values[key] = value;

    public void DeleteKey(string key) => _values.Remove(key);

    public void DeleteAll() => _values.Clear();

    public IReadOnlyCollection<string> Keys => _values.Keys;

    /// <summary>For a caller that found the text stored under <paramref name="key"/> damaged: the backup's
    /// text for it, when the backup holds a different one. From then on no save of this run rotates the
    /// backup away, so the copy survives even if the caller cannot use it either.</summary>
    public bool TryRecoverString(string key, out string value)
    {
        value = "";
        if (!BackupEntries().TryGetValue(key, out var stored) || stored is not string text) return false;
        if (_values.TryGetValue(key, out var current) && current is string same && same == text) return false;
        _keepBackup = true;
        value = text;
        return true;
    }

    // ---- loading --------------------------------------------------------------------------------

    /// <summary>Replaces the entries with the stored ones: from the main file, else from the backup, else none.
    /// Never throws; what went wrong is logged and added to <see cref="Problems"/>.</summary>
    public void Load()
    {
        _values.Clear();
        _mainIsDamaged = false;
        _keepBackup = false;
        _backupEntries = null;

        var main = StoredFile.Read(FilePath);
        switch (main.State)
        {
            case StoredFile.Outcome.Read:
                Take(main);
                if (main.Version > FormatVersion) KeepNewerCopy(main.Version);
                if (main.Bad.Count > 0) SetAside(main);
                return;
            case StoredFile.Outcome.Missing:
                LoadBackupForMissingMain();
                return;
            default:
                LoadBackupForUnreadableMain(main.Error!);
                return;
        }
    }

    private void Take(StoredFile file)
    {
        foreach (var (key, value) in file.Entries) _values[key] = value;
    }

    private void LoadBackupForMissingMain()
    {
        var backup = StoredFile.Read(BackupPath);
        _backupEntries = backup.Entries;
        switch (backup.State)
        {
            case StoredFile.Outcome.Read:
                Take(backup);
                Debug.LogWarning($"The player data file {FilePath} is missing; its backup was used{BadEntriesNote(backup)}.");
                break;
            case StoredFile.Outcome.Unreadable:
                var aside = KeepAside(BackupPath);
                Debug.LogError($"The player data file {FilePath} is missing and its backup is unreadable ({backup.Error}){KeptNote(aside)}. Starting with no saved data.");
                Report(PreferenceProblemKind.FileUnreadable, aside, backupUsed: false, detail: backup.Error!);
                break;
            // Neither file: the first run.
        }
    }

    private void LoadBackupForUnreadableMain(string error)
    {
        var aside = KeepAside(FilePath);
        _mainIsDamaged = aside is null;
        string what = $"The player data file {FilePath} is unreadable ({error}){KeptNote(aside)}";
        var backup = StoredFile.Read(BackupPath);
        _backupEntries = backup.Entries;
        switch (backup.State)
        {
            case StoredFile.Outcome.Read:
                Take(backup);
                Debug.LogError($"{what}; the backup {Path.GetFileName(BackupPath)} was loaded instead{BadEntriesNote(backup)}.");
                break;
            case StoredFile.Outcome.Unreadable:
                var backupAside = KeepAside(BackupPath);
                Debug.LogError($"{what}; its backup is unreadable too ({backup.Error}){KeptNote(backupAside)}. Starting with no saved data.");
                break;
            default:
                Debug.LogError($"{what}; there is no backup. Starting with no saved data.");
                break;
        }
        Report(PreferenceProblemKind.FileUnreadable, aside, backupUsed: backup.State == StoredFile.Outcome.Read, detail: error);
    }

    /// <summary>The main file loaded but for some entries: the file is copied aside whole, and each bad entry
    /// is taken from the backup where the backup holds a readable one.</summary>
    private void SetAside(StoredFile main)
    {
        var aside = CopyAside(FilePath, "damaged");
        var keys = new List<string>();
        var restored = new List<string>();
        var dropped = new List<string>();
        var backup = BackupEntries();
        foreach (var (name, _) in main.Bad)
        {
            string shown = name is null ? "(an entry whose name is not valid text)" : LogText.Quote(name, 80);
            keys.Add(shown);
            if (name is not null && backup.TryGetValue(name, out var good))
            {
                _values[name] = good;
                restored.Add(shown);
            }
            else dropped.Add(shown);
        }
        if (restored.Count > 0) _keepBackup = true;

        var reasons = string.Join("; ", main.Bad.ConvertAll(b => $"\"{(b.Name is null ? "?" : LogText.Quote(b.Name, 80))}\" {b.Reason}"));
        string outcome = (restored.Count > 0 ? $"; taken from the backup: {Names(restored)}" : "")
                         + (dropped.Count > 0 ? $"; not in the backup, so left out: {Names(dropped)}" : "");
        Debug.LogError($"{main.Bad.Count} {(main.Bad.Count == 1 ? "entry" : "entries")} of the player data file {FilePath} could not be read ({reasons}){KeptNote(aside)}; the other entries were loaded{outcome}.");
        Report(PreferenceProblemKind.EntriesSetAside, aside, restored.Count > 0, $"{main.Bad.Count} unreadable entries", keys, restored);

        static string Names(List<string> names) => string.Join(", ", names.ConvertAll(n => $"\"{n}\""));
    }

    private void KeepNewerCopy(int version)
    {
        var copy = CopyAside(FilePath, $"v{version}");
        Debug.LogWarning($"The player data file {FilePath} was written by a newer version of the game (format {version}; this one writes {FormatVersion}){KeptNote(copy)}; the entries this version knows were loaded, and it saves in its own format.");
        Report(PreferenceProblemKind.NewerFormat, copy, backupUsed: false, detail: $"format {version}");
    }

    private Dictionary<string, object> BackupEntries() => _backupEntries ??= StoredFile.Read(BackupPath).Entries;

    private static string KeptNote(string? aside) => aside is null ? "; it could not be kept aside" : $"; it was kept as {Path.GetFileName(aside)}";

    private static string BadEntriesNote(StoredFile file)
        => file.Bad.Count == 0 ? "" : $" (without its {file.Bad.Count} unreadable {(file.Bad.Count == 1 ? "entry" : "entries")})";

    /// <summary>Renames an unreadable file to a name of its own; null when that failed.</summary>
    private static string? KeepAside(string path)
    {
        string target = AsideName(path, "damaged");
        try
        {
            File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Cannot move the unreadable file {path} aside: {e.Message}");
            return null;
        }
    }

    /// <summary>Copies a file that stays in use to a name of its own; null when that failed.</summary>
    private static string? CopyAside(string path, string what)
    {
        string target = AsideName(path, what);
        try
        {
            File.Copy(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Cannot keep a copy of {path}: {e.Message}");
            return null;
        }
    }

    private static string AsideName(string path, string what)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = $"{path}.{what}-{stamp}";
        for (int n = 1; File.Exists(target); n++) target = $"{path}.{what}-{stamp}-{n}";
        return target;
    }

    private void Report(PreferenceProblemKind kind, string? keptAs, bool backupUsed, string detail,
        IReadOnlyList<string>? keys = null, IReadOnlyList<string>? restored = null)
        => _problems.Add(new PreferenceProblem(kind, FilePath, keptAs, backupUsed, keys ?? [], restored ?? [], detail));

    // ---- saving ---------------------------------------------------------------------------------

    /// <summary>Writes every entry to the file (see the class summary for how a crash is survived). A failure
    /// is logged, kept in <see cref="Problems"/> (once per kind) and leaves the previous file in place;
    /// returns whether the new content was stored.</summary>
    public bool Save()
    {
        string folder = Path.GetDirectoryName(FilePath)!;
        try
        {
            Directory.CreateDirectory(folder);
            WriteFlushed(TempPath, Serialize(), halfway: SaveStep.TempHalfWritten);
            OnSaveStep?.Invoke(SaveStep.TempFlushed);

            if (File.Exists(FilePath) && !_mainIsDamaged && !_keepBackup)
            {
                // The old main file becomes the backup; the main file itself stays in place until the rename.
                WriteFlushed(BackupTempPath, File.ReadAllBytes(FilePath), halfway: null);
                File.Move(BackupTempPath, BackupPath, overwrite: true);
                _backupEntries = null;
                OnSaveStep?.Invoke(SaveStep.BackupWritten);
            }
            File.Move(TempPath, FilePath, overwrite: true);
            _mainIsDamaged = false;
            LastSaveFailed = false;
            OnSaveStep?.Invoke(SaveStep.Replaced);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var kind = SaveFailureKind(e, folder);
            LastSaveFailed = true;
            Debug.LogError($"Cannot save the player data to {FilePath}: {e.Message}");
            // What a full disk left of the new file only takes room; the previous file is untouched.
            TryDelete(TempPath);
            TryDelete(BackupTempPath);
            if (_reportedSaveFailures.Add(kind)) Report(kind, keptAs: null, backupUsed: false, detail: e.Message);
            return false;
        }
    }

    /// <summary>Whether the last <see cref="Save"/> failed (false before any).</summary>
    public bool LastSaveFailed { get; private set; }

    /// <summary>Tries writing beside the main file without touching it (a small file, flushed, then deleted),
    /// so that a folder that cannot take a save is found, and reported like a failed save, before the game
    /// has anything to lose. True when the write went through.</summary>
    public bool CheckWritable()
    {
        string folder = Path.GetDirectoryName(FilePath)!;
        try
        {
            Directory.CreateDirectory(folder);
            WriteFlushed(TempPath, new byte[4096], halfway: null);
            File.Delete(TempPath);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"The player data cannot be saved to {FilePath}: {e.Message}");
            TryDelete(TempPath);
            var kind = SaveFailureKind(e, folder);
            if (_reportedSaveFailures.Add(kind)) Report(kind, keptAs: null, backupUsed: false, detail: e.Message);
            return false;
        }
    }

    private void WriteFlushed(string path, byte[] content, SaveStep? halfway)
    {
        using var stream = OpenForWriting(path);
        int half = content.Length / 2;
        stream.Write(content, 0, half);
        if (halfway is { } step) OnSaveStep?.Invoke(step);
        stream.Write(content, half, content.Length - half);
        if (stream is FileStream file) file.Flush(flushToDisk: true);
        else stream.Flush();
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Why a save failed, from the system's error: errno on Unix, the Win32 code on Windows.</summary>
    private static PreferenceProblemKind SaveFailureKind(Exception e, string folder)
    {
        const int ENOTDIR = 20, EEXIST = 17, ENOSPC = 28, EROFS = 30, EDQUOT = 122;
        const int WinDiskFull = unchecked((int)0x80070070), WinHandleDiskFull = unchecked((int)0x80070027), WinWriteProtect = unchecked((int)0x80070013);
        if (File.Exists(folder) || e is DirectoryNotFoundException || e.HResult is ENOTDIR or EEXIST) return PreferenceProblemKind.SaveNotAFolder;
        if (e.HResult is ENOSPC or EDQUOT or WinDiskFull or WinHandleDiskFull) return PreferenceProblemKind.SaveDiskFull;
        if (e is UnauthorizedAccessException || e.HResult is EROFS or WinWriteProtect) return PreferenceProblemKind.SaveReadOnly;
        return PreferenceProblemKind.SaveFailed;
    }

    private byte[] Serialize()
    {
        using var stream = new MemoryStream();
        // Text that is not valid UTF-16 (a lone surrogate) is written as U+FFFD, so the file always reads back.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("entries");
            foreach (var (key, value) in _values)
            {
                w.WriteStartObject(key);
                switch (value)
                {
                    case int i:
                        w.WriteString("type", "int");
                        w.WriteNumber("value", i);
                        break;
                    case float f:
                        w.WriteString("type", "float");
                        if (float.IsFinite(f)) w.WriteNumber("value", f);
                        else w.WriteString("value", f.ToString(CultureInfo.InvariantCulture)); // NaN, ∞ are no JSON numbers
                        break;
                    default:
                        w.WriteString("type", "string");
                        w.WriteString("value", (string)value);
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return stream.ToArray();
    }

    /// <summary>One preference file as read from disk: its readable entries and the ones that are not.</summary>
    private sealed class StoredFile
    {
        public enum Outcome { Missing, Unreadable, Read }

        private static readonly byte[] s_utf8Bom = [0xEF, 0xBB, 0xBF];

        public Outcome State { get; private init; }

        public string? Error { get; private init; }

        public int Version { get; private set; } = FormatVersion;

        public Dictionary<string, object> Entries { get; } = new(StringComparer.Ordinal);

        /// <summary>The entries that could not be read: the name (null when it is not valid text) and why.</summary>
        public List<(string? Name, string Reason)> Bad { get; } = new();

        public static StoredFile Read(string path)
        {
            byte[] bytes;
            try
            {
                if (!File.Exists(path)) return new StoredFile { State = Outcome.Missing };
                bytes = File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return new StoredFile { State = Outcome.Unreadable, Error = e.Message };
            }
            var body = bytes.AsMemory();
            if (body.Span.StartsWith(s_utf8Bom)) body = body[s_utf8Bom.Length..];
            try
            {
                using var doc = JsonDocument.Parse(body);
                var root = doc.RootElement;
                if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Object)
                    return new StoredFile { State = Outcome.Unreadable, Error = "no \"entries\" object" };
                var file = new StoredFile { State = Outcome.Read };
                if (root.TryGetProperty("version", out var version) && version.TryGetInt32(out int v) && v > FormatVersion) file.Version = v;
                foreach (var entry in entries.EnumerateObject()) file.Add(entry);
                return file;
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
            {
                return new StoredFile { State = Outcome.Unreadable, Error = LogText.Quote(e.Message, 200) };
            }
        }

        private void Add(JsonProperty entry)
        {
            string? name;
            try { name = entry.Name; }
            catch (InvalidOperationException) // not valid UTF-16 (a lone surrogate escape)
            {
                Bad.Add((null, "has a name that is not valid text"));
                return;
            }
            if (TryReadValue(entry.Value, out var value, out var reason)) Entries[name] = value;
            else Bad.Add((name, reason));
        }

        private static bool TryReadValue(JsonElement entry, out object value, out string reason)
        {
            value = "";
            reason = "";
            if (entry.ValueKind != JsonValueKind.Object || !entry.TryGetProperty("type", out var type) || !entry.TryGetProperty("value", out var v))
            {
                reason = "has no type or value";
                return false;
            }
            string? kind = type.ValueKind == JsonValueKind.String ? TryText(type) : null;
            switch (kind)
            {
                case "string":
                    if (v.ValueKind == JsonValueKind.String && TryText(v) is { } text) { value = text; return true; }
                    reason = "is not a valid text";
                    return false;
                case "int":
                    if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) { value = i; return true; }
                    reason = $"is not a whole number that fits 32 bits ({LogText.Quote(v.GetRawText(), 40)})";
                    return false;
                case "float":
                    if (TryReadFloat(v, out float f)) { value = f; return true; }
                    reason = $"is not a number that fits a float ({LogText.Quote(v.GetRawText(), 40)})";
                    return false;
                default:
                    reason = $"has the unknown type {LogText.Quote(type.GetRawText(), 40)}";
                    return false;
            }
        }

        /// <summary>A finite number in range, or the texts this store writes for NaN and the infinities. A number
        /// beyond a float's range (1e308) is not read as an infinity.</summary>
        private static bool TryReadFloat(JsonElement v, out float f)
        {
            f = 0f;
            if (v.ValueKind == JsonValueKind.Number) return v.TryGetSingle(out f) && float.IsFinite(f);
            if (v.ValueKind != JsonValueKind.String) return false;
            switch (TryText(v))
            {
                case "NaN": f = float.NaN; return true;
                case "Infinity": f = float.PositiveInfinity; return true;
                case "-Infinity": f = float.NegativeInfinity; return true;
                case { } text: return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out f) && float.IsFinite(f);
                default: return false;
            }
        }

        private static string? TryText(JsonElement e)
        {
            try { return e.GetString(); }
            catch (InvalidOperationException) { return null; } // a lone surrogate escape
        }
    }
}
