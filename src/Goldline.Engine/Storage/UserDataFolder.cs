namespace Goldline.Engine.Storage;

/// <summary>Where the player's data lives: the folder given on the command line (<c>--data-dir</c>), else the
/// GOLDLINE_DATA_DIR environment variable, else the platform's user data folder ($XDG_DATA_HOME/goldline or
/// ~/.local/share/goldline on Linux).</summary>
public static class UserDataFolder
{
    public const string EnvironmentVariable = "GOLDLINE_DATA_DIR";

    public static string Resolve(string? explicitFolder) => Resolve(explicitFolder, Environment.GetEnvironmentVariable, OperatingSystem.IsLinux());

    internal static string Resolve(string? explicitFolder, Func<string, string?> getEnvironment, bool linux)
    {
        if (!string.IsNullOrWhiteSpace(explicitFolder)) return Path.GetFullPath(explicitFolder);
        var env = getEnvironment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        if (linux)
        {
            // XDG: a relative XDG_DATA_HOME is invalid and ignored.
            var xdg = getEnvironment("XDG_DATA_HOME");
            var baseDir = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(baseDir, "goldline");
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Goldline");
    }
}
