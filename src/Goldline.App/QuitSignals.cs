using System.Runtime.InteropServices;
using Goldline.Engine;

namespace Goldline.App;

/// <summary>
/// Ctrl+C (SIGINT), SIGTERM (logging out, shutting down) and SIGHUP (the terminal closed) close the game as
/// closing its window does: the loop ends, the quit path runs once (the game saves the player's record
/// there) and the process exits with 0. A signal that comes before the loop can take it is kept and passed
/// on once <see cref="Target"/> is set; repeated signals while the game quits are ignored.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private static readonly PosixSignal[] Handled = [PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP];

    private readonly object _lock = new();
    private readonly List<PosixSignalRegistration> _registrations = new();
    private Action? _target;
    private PosixSignal? _received;

    public QuitSignals()
    {
        foreach (var signal in Handled)
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // This system has no such signal; the others are still handled.
            }
        }
    }

    /// <summary>The signal that ended the run, if one did.</summary>
    public PosixSignal? Received
    {
        get { lock (_lock) return _received; }
    }

    /// <summary>What closes the game (the platform's close request); called at once if a signal came first.</summary>
    public Action? Target
    {
        set
        {
            bool now;
            lock (_lock)
            {
                _target = value;
                now = _received is not null;
            }
            if (now) value?.Invoke();
        }
    }

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true; // the game ends itself, through its quit path
        Action? target;
        lock (_lock)
        {
            if (_received is { } first)
            {
                Debug.Log($"{Name(context.Signal)} received while quitting after {Name(first)}: ignored.");
                return;
            }
            _received = context.Signal;
            target = _target;
        }
        Debug.Log($"{Name(context.Signal)} received: the game quits and saves.");
        target?.Invoke();
    }

    private static string Name(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGINT => "Ctrl+C (SIGINT)",
        PosixSignal.SIGTERM => "SIGTERM",
        PosixSignal.SIGHUP => "SIGHUP",
        _ => signal.ToString(),
    };

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
