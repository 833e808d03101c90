namespace Goldline.Engine.Tests.Animation;

/// <summary>The log lines written on the creating thread while it is alive (tests run in parallel).</summary>
internal sealed class CapturedLog : IDisposable
{
    private readonly int _thread = Environment.CurrentManagedThreadId;
    private readonly List<LogEntry> _entries = new();

    public CapturedLog() => Debug.Logged += OnLogged;

    public IEnumerable<string> Errors => _entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public IEnumerable<string> Warnings => _entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);

    private void OnLogged(LogEntry entry)
    {
        if (entry.ThreadId == _thread) lock (_entries) _entries.Add(entry);
    }

    public void Dispose() => Debug.Logged -= OnLogged;
}
