namespace Goldline.App;

/// <summary>
/// Where the game's own files are: the data/ folder beside the executable (a build, an unpacked Linux or
/// Windows archive), or, inside a macOS application bundle, Goldline.app/Contents/Resources/data next to
/// Contents/MacOS where the executable sits.
/// </summary>
public static class GameFiles
{
    private static string? s_dataFolder;

    public static string DataFolder => s_dataFolder ??= LocateData(AppContext.BaseDirectory);

    public static string FontsFolder => Path.Combine(DataFolder, "Fonts");

    /// <summary>The window's icon (also the Linux desktop entry's).</summary>
    public static string IconFile => Path.Combine(DataFolder, "Icon", "goldline.png");

    /// <summary>The data folder for an executable in <paramref name="executableFolder"/>. When neither place
    /// has one, the folder beside the executable is named, so the message about a missing file points there.</summary>
    public static string LocateData(string executableFolder)
    {
        string beside = Path.Combine(executableFolder, "data");
        if (Directory.Exists(beside)) return beside;
        string inBundle = Path.GetFullPath(Path.Combine(executableFolder, "..", "Resources", "data"));
        return Directory.Exists(inBundle) ? inBundle : beside;
    }
}
