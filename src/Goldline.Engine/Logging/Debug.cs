using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Goldline.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One line of the log, with the thread that wrote it (tests filter on it).</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, int ThreadId, DateTime Time);

/// <summary>
/// The engine log: every line goes to the console and, once <see cref="OpenFile"/> has been called, to a
/// log file. Safe to call from any thread; lines are never interleaved. Logging never throws into the game:
/// a file that cannot be written (a full disk, a vanished folder) is dropped, said once on stderr, and the
/// lines it misses are counted (<see cref="DroppedLines"/>). Every message has its control characters
/// escaped and is capped (<see cref="LogText"/>; quote outside text with <see cref="LogText.Quote"/>), and
/// the lines after its first are indented in the file, so no text can forge a line of its own. Credentials
/// that slip into a message (authorization headers, bearer tokens, passwords in addresses, token parameters)
/// are masked before the line is written anywhere, but the rule stays: never log secrets.
/// </summary>
public static partial class Debug
{
    /// <summary>A log file that would grow past this is moved to "name.1" and a new one is started (when it
    /// is opened and while the game runs).</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    private static readonly object s_lock = new();
    private static LogFile? s_file;
    private static readonly StringBuilder s_line = new();

    /// <summary>The file that failed, while its lines are being dropped.</summary>
    private static string? s_failedPath;

    /// <summary>Tests rotate at a smaller size.</summary>
    internal static long RotateAtBytes = MaxFileBytes;

    /// <summary>Lines below this level are not written to the console (they still reach the file and listeners).</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    /// <summary>When false nothing is written to the console at all (benchmarks, quiet test runs).</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    /// <summary>Raised for every line, on the thread that wrote it. A listener that throws is ignored.</summary>
    public static event Action<LogEntry>? Logged;

    public static string? FilePath { get; private set; }

    /// <summary>Lines that could not be written to the log file since it last failed.</summary>
    public static long DroppedLines { get; private set; }

    public static void Log(object? message) => Write(LogLevel.Info, Text(message));

    public static void LogWarning(object? message) => Write(LogLevel.Warning, Text(message));

    public static void LogError(object? message) => Write(LogLevel.Error, Text(message));

    /// <summary>Logs an exception with its stack trace (to the log only; nothing is shown on screen).</summary>
    public static void LogException(Exception e, string? context = null)
    {
        string detail;
        try { detail = e.ToString(); }
        catch (Exception inner) { detail = $"{e.GetType().FullName} (its description failed: {inner.GetType().Name})"; }
        Write(LogLevel.Error, context is null ? detail : $"{context}: {detail}");
    }

    private static string Text(object? message)
    {
        if (message is null) return "null";
        try { return message.ToString() ?? "null"; }
        catch (Exception e) { return $"({message.GetType().Name}.ToString failed: {e.GetType().Name})"; }
    }

    /// <summary>Starts appending to a log file (created with its folder if needed; a file over
    /// <see cref="MaxFileBytes"/> is first moved to "name.1"). A failure is reported on stderr and logging
    /// goes on without the file.</summary>
    public static void OpenFile(string path)
    {
        lock (s_lock)
        {
            CloseFileLocked();
            string full;
            try { full = Path.GetFullPath(path); }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
            {
                Stderr($"[log] cannot open the log file {LogText.Quote(path)}: {e.Message}");
                return;
            }
            s_file = LogFile.TryOpen(full, RotateAtBytes, out var error);
            if (s_file is null)
            {
                Stderr($"[log] cannot open the log file {full}: {error}");
                return;
            }
            FilePath = full;
        }
    }

    public static void CloseFile()
    {
        lock (s_lock) CloseFileLocked();
    }

    private static void CloseFileLocked()
    {
        if (s_failedPath is not null && DroppedLines > 0)
            Stderr($"[log] {DroppedLines} log lines could not be written to {s_failedPath}.");
        s_file?.Dispose();
        s_file = null;
        s_failedPath = null;
        DroppedLines = 0;
        FilePath = null;
    }

    private static void Write(LogLevel level, string message)
    {
        try
        {
            message = LogText.Sanitize(MaskSecrets(message));
        }
        catch (Exception e)
        {
            message = $"(a log message could not be prepared: {e.GetType().Name})";
        }
        var now = DateTime.Now;
        lock (s_lock)
        {
            if (ConsoleEnabled && level >= ConsoleLevel)
            {
                try
                {
                    var tw = level == LogLevel.Info ? Console.Out : Console.Error;
                    tw.WriteLine(Indented(level == LogLevel.Info ? message : $"[{level}] {message}"));
                }
                catch (Exception) { } // a closed console must not take the game down
            }
            if (s_file is not null) WriteFileLocked(level, message, now);
            else if (s_failedPath is not null) DroppedLines++;
        }
        var handlers = Logged;
        if (handlers is null) return;
        var entry = new LogEntry(level, message, Environment.CurrentManagedThreadId, now);
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action<LogEntry>)h)(entry); }
            catch (Exception e) { Stderr($"[log] a log listener failed: {e.Message}"); }
        }
    }

    private static void WriteFileLocked(LogLevel level, string message, DateTime now)
    {
        var sb = s_line.Clear();
        sb.Append(now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)).Append(' ').Append(Tag(level)).Append(' ');
        AppendIndented(sb, message);
        sb.Append('\n');
        byte[] bytes = Encoding.UTF8.GetBytes(sb.ToString());
        if (s_line.Capacity > 64 * 1024) s_line.Capacity = 1024; // one huge line does not keep its buffer
        if (s_file!.TryWrite(bytes, out var error)) return;

        // The disk is full or the file went away: the game goes on without it.
        s_failedPath = s_file.Path;
        s_file.Dispose();
        s_file = null;
        FilePath = null;
        DroppedLines = 1;
        Stderr($"[log] cannot write the log file {s_failedPath}: {error}; the log file is no longer written (lines are counted).");
    }

    /// <summary>A message's later lines start with a tab, so none of them reads like a line of its own.</summary>
    private static void AppendIndented(StringBuilder sb, string message)
    {
        int start = 0;
        while (true)
        {
            int nl = message.IndexOf('\n', start);
            if (nl < 0)
            {
                sb.Append(message, start, message.Length - start);
                return;
            }
            sb.Append(message, start, nl + 1 - start).Append('\t');
            start = nl + 1;
        }
    }

    private static string Indented(string message)
        => message.Contains('\n') ? message.Replace("\n", "\n\t", StringComparison.Ordinal) : message;

    /// <summary>A line on stderr that never throws (the terminal may be gone).</summary>
    private static void Stderr(string line)
    {
        try { Console.Error.WriteLine(line); }
        catch (Exception) { }
    }

    private static string Tag(LogLevel level) => level switch
    {
        LogLevel.Warning => "WARN ",
        LogLevel.Error => "ERROR",
        _ => "INFO ",
    };

    // ---- masking ------------------------------------------------------------------------------

    private const string Masked = "***";

    /// <summary>"authorization: Bearer abc", "\"authorization\":\"abc\"", "authorization=abc".</summary>
    [GeneratedRegex(@"(?<key>""?(?:proxy-)?authorization""?\s*[:=]\s*""?)(?<value>[^""\r\n,;}]*)", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex AuthorizationHeader();

    [GeneratedRegex(@"(?<key>\bbearer\s+)(?<value>[^\s""',;]+)", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex BearerToken();

    /// <summary>user:password@ in an address.</summary>
    [GeneratedRegex(@"(?<key>[a-z][a-z0-9+.\-]*://)(?<value>[^/\s@]+)@", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex UrlCredentials();

    /// <summary>token=…, access_token=…, password=…, secret=…, api_key=… in a query or form text.</summary>
    [GeneratedRegex(@"(?<key>[?&;\s](?:access_token|refresh_token|token|password|passwd|secret|api_?key|apikey|sign|signature)=)(?<value>[^&\s""]+)", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex SecretParameter();

    /// <summary>The message with credentials replaced by "***".</summary>
    internal static string MaskSecrets(string message)
    {
        if (!MayHoldSecret(message)) return message;
        message = AuthorizationHeader().Replace(message, static m => m.Groups["key"].Value + Masked);
        message = BearerToken().Replace(message, static m => m.Groups["key"].Value + Masked);
        message = UrlCredentials().Replace(message, static m => m.Groups["key"].Value + Masked + "@");
        message = SecretParameter().Replace(message, static m => m.Groups["key"].Value + Masked);
        return message;
    }

    private static bool MayHoldSecret(string s)
        => s.Contains("auth", StringComparison.OrdinalIgnoreCase)
           || s.Contains("bearer", StringComparison.OrdinalIgnoreCase)
           || s.Contains('@')
           || (s.Contains('=') && (s.Contains("token", StringComparison.OrdinalIgnoreCase)
                                   || s.Contains("pass", StringComparison.OrdinalIgnoreCase)
                                   || s.Contains("secret", StringComparison.OrdinalIgnoreCase)
                                   || s.Contains("key", StringComparison.OrdinalIgnoreCase)
                                   || s.Contains("sign", StringComparison.OrdinalIgnoreCase)));
}
