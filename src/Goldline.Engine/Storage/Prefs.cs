namespace Goldline.Engine.Storage;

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

    /// <summary>The backup's text for a key whose stored text was found damaged (see <see cref="PreferenceStore.TryRecoverString"/>).</summary>
    public static bool TryRecoverString(string key, out string value) => S.TryRecoverString(key, out value);

    /// <summary>Writes the store to disk; false (and a log line) when that failed.</summary>
    public static bool Save() => S.Save();
}
