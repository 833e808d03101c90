using Goldline.Engine;

namespace Goldline.App;

/// <summary>What the terminal shows of the log: one line per entry. Stack traces and other detail lines
/// go to the log file only, so a player running the game from a terminal never sees one.</summary>
internal static class TerminalLog
{
    private static bool s_installed;

    public static void Install()
    {
        if (s_installed) return;
        s_installed = true;
        Debug.ConsoleEnabled = false;
        Debug.Logged += Write;
    }

    private static void Write(LogEntry entry)
    {
        var message = entry.Message;
        int end = message.IndexOfAny(['\r', '\n']);
        var line = end < 0 ? message : message[..end];
        try
        {
            if (entry.Level == LogLevel.Info) Console.Out.WriteLine(line);
            else Console.Error.WriteLine($"[{entry.Level}] {line}");
        }
        catch (Exception)
        {
            // A closed terminal must not take the game down.
        }
    }

    /// <summary>One line on stderr for the player at the terminal; a terminal that is gone is ignored.</summary>
    public static void Say(string line)
    {
        try { Console.Error.WriteLine(line); }
        catch (Exception) { }
    }
}
