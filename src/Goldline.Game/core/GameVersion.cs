using System.Reflection;

namespace Goldline.Game.Core;

/// <summary>
/// Which build this is: the version number (Directory.Build.props) and the commit it was built from, both
/// stamped into the game's assembly at build time ("1.0.0+&lt;commit&gt;", the commit taken from git, or
/// given by scripts/package.sh). The main menu and <c>--version</c> show <see cref="Text"/>.
/// </summary>
public static class GameVersion
{
    /// <summary>How many characters of the commit are shown: enough to find it, short enough to read.</summary>
    public const int ShortCommitLength = 12;

    private static readonly (string Number, string? Commit) s_stamp = Parse(
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);

    /// <summary>The version number, for example 1.0.0.</summary>
    public static string Number => s_stamp.Number;

    /// <summary>The commit the build came from, shortened (a suffix such as "-modified" is kept); null when
    /// the build was made outside a git checkout.</summary>
    public static string? Commit => s_stamp.Commit;

    /// <summary>"1.0.0 (e5c0f96b312a)", or only the number when the commit is unknown.</summary>
    public static string Text => Commit is null ? Number : $"{Number} ({Commit})";

    /// <summary>Splits an informational version "number+commit[-suffix]" and shortens the commit.</summary>
    public static (string Number, string? Commit) Parse(string? informational)
    {
        if (string.IsNullOrWhiteSpace(informational)) return ("0.0.0", null);
        int plus = informational.IndexOf('+');
        if (plus < 0) return (informational, null);
        string number = plus == 0 ? "0.0.0" : informational[..plus];
        string commit = informational[(plus + 1)..];
        if (commit.Length == 0) return (number, null);
        int hex = 0;
        while (hex < commit.Length && Uri.IsHexDigit(commit[hex])) hex++;
        if (hex > ShortCommitLength) commit = commit[..ShortCommitLength] + commit[hex..];
        return (number, commit);
    }
}
