using System.Globalization;
using System.Text.Json;

namespace Goldline.Engine.Storage;

/// <summary>
/// String keys to string, int or float values, kept in memory and written to one file by <see cref="Save"/>.
/// A save never leaves a torn file: the new content goes to a temporary file that is flushed to disk, then
/// replaces the main file in one rename while the previous main file becomes the backup. <see cref="Load"/>
/// reads the main file, or the backup when the main file is missing or unreadable; an unreadable file is
/// kept aside under a new name ("prefs.json.damaged-20250101T120000Z"), never overwritten.
/// </summary>
public sealed class PreferenceStore
{
    private const int FormatVersion = 1;

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    /// <summary>Set when the main file was unreadable and could not be moved aside: the next save must not
    /// turn it into the backup.</summary>
    private bool _mainIsDamaged;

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

    /// <summary>Tests stop a save at a step by throwing from here, as a crash would.</summary>
    internal Action<SaveStep>? OnSaveStep;

    internal enum SaveStep { TempHalfWritten, TempFlushed, Replaced }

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

    // ---- loading --------------------------------------------------------------------------------

    /// <summary>Replaces the entries with the stored ones: from the main file, else from the backup, else none.
    /// Never throws; what went wrong is logged.</summary>
    public void Load()
    {
        _values.Clear();
        _mainIsDamaged = false;
        if (TryRead(FilePath, out var error)) return;

        bool mainExisted = error is not null;
        if (mainExisted)
        {
            var aside = KeepAside(FilePath);
            _mainIsDamaged = aside is null;
            Debug.LogError(aside is null
                ? $"The player data file {FilePath} is unreadable ({error}) and could not be moved aside; the backup is used."
                : $"The player data file {FilePath} is unreadable ({error}); it was kept as {Path.GetFileName(aside)} and the backup is used.");
        }

        if (TryRead(BackupPath, out var backupError))
        {
            if (!mainExisted) Debug.LogWarning($"The player data file {FilePath} is missing; its backup was used.");
            return;
        }
        if (backupError is not null)
        {
            var aside = KeepAside(BackupPath);
            Debug.LogError($"The player data backup {BackupPath} is unreadable too ({backupError}){(aside is null ? "" : $"; it was kept as {Path.GetFileName(aside)}")}. Starting with no saved data.");
        }
        else if (mainExisted)
        {
            Debug.LogError("There is no player data backup. Starting with no saved data.");
        }
    }

    /// <summary>Reads one file into the entries. False with a null error when the file does not exist.</summary>
    private bool TryRead(string path, out string? error)
    {
        error = null;
        _values.Clear();
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return false;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }
        try
        {
            Parse(bytes, _values);
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or FormatException or InvalidOperationException)
        {
            _values.Clear();
            error = e.Message;
            return false;
        }
    }

    private static void Parse(byte[] bytes, Dictionary<string, object> into)
    {
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("no \"entries\" object");
        foreach (var p in entries.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.Object
                || !p.Value.TryGetProperty("type", out var type)
                || !p.Value.TryGetProperty("value", out var value))
                throw new InvalidDataException($"the entry \"{p.Name}\" has no type or value");
            into[p.Name] = type.GetString() switch
            {
                "string" => value.GetString() ?? throw new InvalidDataException($"the entry \"{p.Name}\" is not a text"),
                "int" => value.GetInt32(),
                "float" => value.ValueKind == JsonValueKind.String
                    ? float.Parse(value.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture)
                    : value.GetSingle(),
                var other => throw new InvalidDataException($"the entry \"{p.Name}\" has the unknown type \"{other}\""),
            };
        }
    }

    /// <summary>Renames an unreadable file to a name of its own; null when that failed.</summary>
    private static string? KeepAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = $"{path}.damaged-{stamp}";
        for (int n = 1; File.Exists(target); n++) target = $"{path}.damaged-{stamp}-{n}";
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

    // ---- saving ---------------------------------------------------------------------------------

    /// <summary>Writes every entry to the file (see the class summary for how a crash is survived). A failure
    /// is logged and leaves the previous file in place; returns whether the new content was stored.</summary>
    public bool Save()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            byte[] content = Serialize();
            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                int half = content.Length / 2;
                stream.Write(content, 0, half);
                OnSaveStep?.Invoke(SaveStep.TempHalfWritten);
                stream.Write(content, half, content.Length - half);
                stream.Flush(flushToDisk: true);
            }
            OnSaveStep?.Invoke(SaveStep.TempFlushed);

            if (File.Exists(FilePath) && !_mainIsDamaged)
                File.Replace(TempPath, FilePath, BackupPath, ignoreMetadataErrors: true); // old main becomes the backup
            else
                File.Move(TempPath, FilePath, overwrite: true);
            _mainIsDamaged = false;
            OnSaveStep?.Invoke(SaveStep.Replaced);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Cannot save the player data to {FilePath}: {e.Message}");
            return false;
        }
    }

    private byte[] Serialize()
    {
        using var stream = new MemoryStream();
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
}

/// <summary>The running world's preference store, as a static shorthand for game code.</summary>
public static class Prefs
{
    private static PreferenceStore S => World.Current.Preferences;

    public static bool HasKey(string key) => S.HasKey(key);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();

    /// <summary>Writes the store to disk; false (and a log line) when that failed.</summary>
    public static bool Save() => S.Save();
}
