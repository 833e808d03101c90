using System.Text;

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
/// log file. Never write secrets (tokens, authorization headers) here.
/// </summary>
public static class Debug
{
    private static readonly object s_fileLock = new();
    private static StreamWriter? s_file;

    /// <summary>Lines below this level are not written to the console (they still reach the file and listeners).</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    /// <summary>When false nothing is written to the console at all (benchmarks, quiet test runs).</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    /// <summary>Raised for every line, on the thread that wrote it.</summary>
    public static event Action<LogEntry>? Logged;

    public static string? FilePath { get; private set; }

    public static void Log(object? message) => Write(LogLevel.Info, message?.ToString() ?? "null");

    public static void LogWarning(object? message) => Write(LogLevel.Warning, message?.ToString() ?? "null");

    public static void LogError(object? message) => Write(LogLevel.Error, message?.ToString() ?? "null");

    /// <summary>Logs an exception with its stack trace (to the log only; nothing is shown on screen).</summary>
    public static void LogException(Exception e, string? context = null)
        => Write(LogLevel.Error, context is null ? e.ToString() : $"{context}: {e}");

    /// <summary>Starts appending to a log file (created with its folder if needed). A failure is reported on
    /// the console and logging goes on without the file.</summary>
    public static void OpenFile(string path)
    {
        lock (s_fileLock)
        {
            CloseFileLocked();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                s_file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
                FilePath = path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"[log] cannot open the log file {path}: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (s_fileLock) CloseFileLocked();
    }

    private static void CloseFileLocked()
    {
        s_file?.Dispose();
        s_file = null;
        FilePath = null;
    }

    private static void Write(LogLevel level, string message)
    {
        var now = DateTime.Now;
        if (ConsoleEnabled && level >= ConsoleLevel)
        {
            var tw = level == LogLevel.Info ? Console.Out : Console.Error;
            tw.WriteLine(level == LogLevel.Info ? message : $"[{level}] {message}");
        }
        if (s_file is not null)
        {
            lock (s_fileLock)
                s_file?.WriteLine($"{now:yyyy-MM-dd HH:mm:ss.fff} {Tag(level)} {message}");
        }
        Logged?.Invoke(new LogEntry(level, message, Environment.CurrentManagedThreadId, now));
    }

    private static string Tag(LogLevel level) => level switch
    {
        LogLevel.Warning => "WARN ",
        LogLevel.Error => "ERROR",
        _ => "INFO ",
    };
}
