using System.Globalization;
using System.Text.Json;

namespace Goldline.Engine.Storage;

/// <summary>
/// String keys to string, int or float values, kept in memory and written to one file by <see cref="Save"/>.
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    public PreferenceStore(string filePath)
    {
        FilePath = filePath;
    }

    public string FilePath { get; }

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

    /// <summary>Reads the file; a missing file gives an empty store.</summary>
    public void Load()
    {
        _values.Clear();
        if (!File.Exists(FilePath)) return;
        using var doc = JsonDocument.Parse(File.ReadAllText(FilePath));
        foreach (var p in doc.RootElement.GetProperty("entries").EnumerateObject())
        {
            var type = p.Value.GetProperty("type").GetString();
            var value = p.Value.GetProperty("value");
            _values[p.Name] = type switch
            {
                "int" => value.GetInt32(),
                "float" => value.GetSingle(),
                _ => value.GetString() ?? "",
            };
        }
    }

    /// <summary>Writes every entry to the file.</summary>
    public void Save()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", 1);
            w.WriteStartObject("entries");
            foreach (var (key, value) in _values)
            {
                w.WriteStartObject(key);
                switch (value)
                {
                    case int i: w.WriteString("type", "int"); w.WriteNumber("value", i); break;
                    case float f: w.WriteString("type", "float"); w.WriteNumber("value", f); break;
                    default: w.WriteString("type", "string"); w.WriteString("value", (string)value); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        File.WriteAllBytes(FilePath, stream.ToArray());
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
    public static void Save() => S.Save();
}
