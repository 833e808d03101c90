using System.Collections;
using Goldline.Engine;

namespace Goldline.Testing;

/// <summary>Collects the log lines written on the creating thread while it is alive (tests run in parallel,
/// so lines from other tests' threads are ignored). It is the list of those lines, in order.</summary>
public sealed class LogCapture : IReadOnlyList<LogEntry>, IDisposable
{
    private readonly int _thread = Environment.CurrentManagedThreadId;
    private readonly List<LogEntry> _entries = new();

    public LogCapture() => Debug.Logged += OnLogged;

    public IReadOnlyList<LogEntry> Entries => _entries;

    public int Count => _entries.Count;

    public LogEntry this[int index] => _entries[index];

    public IEnumerable<string> Errors => _entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public IEnumerable<string> Warnings => _entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);

    /// <summary>True when some line of at least <paramref name="level"/> contains every one of <paramref name="parts"/>.</summary>
    public bool Has(LogLevel level, params string[] parts)
        => _entries.Any(e => e.Level >= level && parts.All(p => e.Message.Contains(p, StringComparison.Ordinal)));

    public void Clear() => _entries.Clear();

    public IEnumerator<LogEntry> GetEnumerator() => _entries.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private void OnLogged(LogEntry entry)
    {
        if (entry.ThreadId == _thread) _entries.Add(entry);
    }

    public void Dispose() => Debug.Logged -= OnLogged;
}
