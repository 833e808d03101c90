using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Goldline.App.Tests;

/// <summary>The game running as its own process, read line by line while it runs, so a test can act at a
/// moment of its choosing (send a signal) and then collect how it ended.</summary>
internal sealed class LiveApp : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _stdout = new();
    private readonly StringBuilder _stderr = new();
    private readonly object _lock = new();

    private LiveApp(Process process)
    {
        _process = process;
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (_lock) _stdout.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (_lock) _stderr.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>Starts the game (under a virtual display when <paramref name="virtualDisplay"/> is set) with its
    /// data in <paramref name="dataDir"/>.</summary>
    public static LiveApp Start(string dataDir, bool virtualDisplay, params string[] args)
        => new(Process.Start(AppProcess.StartInfo(dataDir, virtualDisplay, null, args))!);

    public string StdOut { get { lock (_lock) return _stdout.ToString(); } }

    public string StdErr { get { lock (_lock) return _stderr.ToString(); } }

    /// <summary>Waits until the game's output holds <paramref name="text"/>.</summary>
    public void WaitForOutput(string text, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (!StdOut.Contains(text, StringComparison.Ordinal))
        {
            if (_process.HasExited || DateTime.UtcNow > until)
                throw new TimeoutException($"The game never wrote \"{text}\". Output so far:\n{StdOut}\n{StdErr}");
            Thread.Sleep(20);
        }
    }

    /// <summary>The game's own process: under xvfb-run it is a descendant of the process started.</summary>
    public int GamePid
    {
        get
        {
            for (int tries = 0; tries < 250; tries++)
            {
                foreach (int pid in Descendants(_process.Id))
                {
                    string cmdline = File.ReadAllText($"/proc/{pid}/cmdline");
                    if (cmdline.Contains("Goldline.dll", StringComparison.Ordinal)) return pid;
                }
                if (File.ReadAllText($"/proc/{_process.Id}/cmdline").Contains("Goldline.dll", StringComparison.Ordinal)) return _process.Id;
                Thread.Sleep(20);
            }
            throw new InvalidOperationException("The game's process was not found.");
        }
    }

    private static IEnumerable<int> Descendants(int pid)
    {
        foreach (var task in Directory.EnumerateDirectories($"/proc/{pid}/task"))
        {
            string children;
            try { children = File.ReadAllText(Path.Combine(task, "children")); }
            catch (IOException) { continue; }
            foreach (var child in children.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                int c = int.Parse(child, System.Globalization.CultureInfo.InvariantCulture);
                yield return c;
                foreach (int d in Descendants(c)) yield return d;
            }
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    /// <summary>Sends a POSIX signal (by number: 1 SIGHUP, 2 SIGINT, 15 SIGTERM) to the game's process.</summary>
    public void Signal(int signal)
    {
        if (kill(GamePid, signal) != 0) throw new InvalidOperationException($"kill failed: {Marshal.GetLastPInvokeError()}");
    }

    /// <summary>Waits for the end and gives the exit code with all the output.</summary>
    public AppProcess.Result WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not quit. Output so far:\n{StdOut}\n{StdErr}");
        }
        _process.WaitForExit(); // the output is read to its end
        return new AppProcess.Result(_process.ExitCode, StdOut, StdErr);
    }

    public void Dispose()
    {
        try { if (!_process.HasExited) _process.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { }
        _process.Dispose();
    }
}
