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
/// log file. Safe to call from any thread; lines are never interleaved. Credentials that slip into a message
/// (authorization headers, bearer tokens, passwords in addresses, token parameters) are masked before the
/// line is written anywhere, but the rule stays: never log secrets.
/// </summary>
public static partial class Debug
{
    /// <summary>A log file larger than this when opened is moved to "name.1" and a new one is started.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    private static readonly object s_lock = new();
    private static StreamWriter? s_file;

    /// <summary>Lines below this level are not written to the console (they still reach the file and listeners).</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    /// <summary>When false nothing is written to the console at all (benchmarks, quiet test runs).</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    /// <summary>Raised for every line, on the thread that wrote it. A listener that throws is ignored.</summary>
    public static event Action<LogEntry>? Logged;

    public static string? FilePath { get; private set; }

    public static void Log(object? message) => Write(LogLevel.Info, message?.ToString() ?? "null");

    public static void LogWarning(object? message) => Write(LogLevel.Warning, message?.ToString() ?? "null");

    public static void LogError(object? message) => Write(LogLevel.Error, message?.ToString() ?? "null");

    /// <summary>Logs an exception with its stack trace (to the log only; nothing is shown on screen).</summary>
    public static void LogException(Exception e, string? context = null)
        => Write(LogLevel.Error, context is null ? e.ToString() : $"{context}: {e}");

    /// <summary>Starts appending to a log file (created with its folder if needed; a file over
    /// <see cref="MaxFileBytes"/> is first moved to "name.1"). A failure is reported on the console and
    /// logging goes on without the file.</summary>
    public static void OpenFile(string path)
    {
        lock (s_lock)
        {
            CloseFileLocked();
            try
            {
                var full = Path.GetFullPath(path);
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                var existing = new FileInfo(full);
                if (existing.Exists && existing.Length > MaxFileBytes) File.Move(full, full + ".1", overwrite: true);
                var stream = new FileStream(full, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                s_file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
                FilePath = full;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                Console.Error.WriteLine($"[log] cannot open the log file {path}: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (s_lock) CloseFileLocked();
    }

    private static void CloseFileLocked()
    {
        s_file?.Dispose();
        s_file = null;
        FilePath = null;
    }

    private static void Write(LogLevel level, string message)
    {
        message = MaskSecrets(message);
        var now = DateTime.Now;
        lock (s_lock)
        {
            if (ConsoleEnabled && level >= ConsoleLevel)
            {
                try
                {
                    var tw = level == LogLevel.Info ? Console.Out : Console.Error;
                    tw.WriteLine(level == LogLevel.Info ? message : $"[{level}] {message}");
                }
                catch (IOException) { } // a closed console must not take the game down
            }
            if (s_file is not null)
            {
                try
                {
                    s_file.WriteLine($"{now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)} {Tag(level)} {message}");
                }
                catch (IOException e)
                {
                    Console.Error.WriteLine($"[log] cannot write the log file {FilePath}: {e.Message}; the file is closed.");
                    CloseFileLocked();
                }
            }
        }
        var handlers = Logged;
        if (handlers is null) return;
        var entry = new LogEntry(level, message, Environment.CurrentManagedThreadId, now);
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action<LogEntry>)h)(entry); }
            catch (Exception e) { Console.Error.WriteLine($"[log] a log listener failed: {e.Message}"); }
        }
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
