using System.Globalization;
using Goldline.Engine;
using Goldline.Engine.Storage;

namespace Goldline.App;

/// <summary>
/// The window's place, size and fullscreen state between runs, kept in the player's preferences under
/// "Window" as "x,y,width,height,fullscreen" (for example "120,80,1600,900,0"). What cannot be read is
/// ignored: the window then opens at its default size where the desktop puts it.
/// </summary>
public static class WindowMemory
{
    public const string PrefsKey = "Window";

    /// <summary>The window as the last run left it, or null.</summary>
    public static WindowState? Load(PreferenceStore prefs)
    {
        var parts = prefs.GetString(PrefsKey).Split(',');
        if (parts.Length != 5) return null;
        Span<int> v = stackalloc int[5];
        for (int i = 0; i < 5; i++)
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v[i])) return null;
        if (v[2] < 320 || v[3] < 200 || v[2] > 16384 || v[3] > 16384 || Math.Abs(v[0]) > 100_000 || Math.Abs(v[1]) > 100_000) return null;
        return new WindowState(v[0], v[1], v[2], v[3], v[4] != 0);
    }

    public static string Text(WindowState w)
        => string.Create(CultureInfo.InvariantCulture, $"{w.X},{w.Y},{w.Width},{w.Height},{(w.FullScreen ? 1 : 0)}");

    /// <summary>Keeps <paramref name="window"/> for the next run and writes the preferences.</summary>
    public static void Save(PreferenceStore prefs, WindowState window)
    {
        prefs.SetString(PrefsKey, Text(window));
        if (!prefs.Save()) Debug.LogWarning("The window's size and place could not be saved for the next start.");
    }
}
