using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Debug = Goldline.Engine.Debug;
using Goldline.Engine;
using Goldline.Engine.Storage;
using Goldline.Game;
using Goldline.Game.Core;

namespace Goldline.Bench.Soak;

/// <summary>
/// Kills a running game again and again and checks the player's record after every kill: half of the kills
/// stop a save at one of its steps (the temporary file half written, flushed, the backup written, the main
/// file replaced) and kill it there, the others come at a random moment of a game that saves every few
/// frames; a last series kills the real app (<c>Goldline.dll --headless</c>) at random moments, also while
/// it quits and saves. After each kill the data folder must load without a single problem (no torn or
/// damaged file, nothing set aside), the record must read, and it must hold the last save that was reported
/// as done or the one that was under way, never an older one. All kills share one data folder, so the
/// record carries on from kill to kill. Options: <c>--kills N</c> (640), <c>--app-kills N</c> (60),
/// <c>--seed N</c>, <c>--keep</c> (leave the data folder).
/// </summary>
public sealed class SoakBenchmark : IBenchmark
{
    private static readonly PreferenceStore.SaveStep[] Steps = Enum.GetValues<PreferenceStore.SaveStep>();

    public string Name => "soak";

    public string Description => "kills a running game at random moments and at every step of a save; checks the record after each kill";

    public int Run(BenchOptions options)
    {
        int kills = options.Int("kills", 640);
        int appKills = options.Int("app-kills", 60);
        var random = new Random(options.Int("seed", 1));
        Debug.ConsoleEnabled = false;
        string data = Path.Combine(Path.GetTempPath(), "goldline-soak", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        Console.WriteLine($"Soak in {data}: {kills} kills of the saving game (half at the steps of a save), then {appKills} of the app.");
        var clock = Stopwatch.StartNew();
        var tally = new Dictionary<string, int>();
        int counter = 0;
        try
        {
            for (int i = 0; i < kills; i++)
            {
                string kind;
                if (i % 2 == 0)
                {
                    var step = Steps[(i / 2) % Steps.Length];
                    kind = "save step " + step;
                    counter = KillAtStep(data, step, random.Next(1, 5), counter);
                }
                else
                {
                    bool midSave;
                    (counter, midSave) = KillAtRandom(data, random.Next(20, 1200), counter);
                    kind = midSave ? "random moment, inside a save" : "random moment, between saves";
                }
                tally[kind] = tally.GetValueOrDefault(kind) + 1;
                if ((i + 1) % 50 == 0) Console.WriteLine($"  {i + 1} kills survived, record at save {counter}, {clock.Elapsed.TotalSeconds:0} s");
            }
            string? app = AppDll();
            if (app is null && appKills > 0) Console.WriteLine("  The app is not built (dotnet build src/Goldline.App -c Release): its kills are left out.");
            for (int i = 0; app is not null && i < appKills; i++)
            {
                bool killed = KillApp(app, data, random.Next(2_000, 400_000), random.Next(200, 2500), counter);
                string kind = killed ? "app, random moment" : "app, quit by itself";
                tally[kind] = tally.GetValueOrDefault(kind) + 1;
            }
        }
        catch (SoakFailure e)
        {
            string kept = data + "-failed";
            CopyFolder(data, kept);
            Console.WriteLine($"FAILED after {tally.Values.Sum()} kills: {e.Message}");
            Console.WriteLine($"The data folder is kept in {kept}.");
            return 1;
        }
        finally
        {
            if (!options.Has("keep")) TryDelete(data);
        }

        Console.WriteLine();
        foreach (var (kind, n) in tally.OrderBy(k => k.Key, StringComparer.Ordinal)) Console.WriteLine($"  {n,5}  {kind}");
        Console.WriteLine($"All {tally.Values.Sum()} kills survived in {clock.Elapsed.TotalMinutes:0.0} min: every time the record loaded whole, " +
                          $"nothing was set aside, and no save reported done was lost (the record reached save {counter}).");
        return 0;
    }

    /// <summary>Stops the <paramref name="nth"/> save at <paramref name="step"/> and kills the game there.</summary>
    private static int KillAtStep(string data, PreferenceStore.SaveStep step, int nth, int counter)
    {
        using var game = GameProcess.Start(data, "--stop-at", step.ToString(), "--stop-save", nth.ToString(CultureInfo.InvariantCulture));
        var at = game.WaitFor("AT ") ?? throw new SoakFailure($"the game never reached {step} of save {nth}:\n{game.Output}");
        int inFlight = int.Parse(at.Split(' ')[2], CultureInfo.InvariantCulture);
        game.Kill();
        // Until the rename the disk holds the save before; from it on, this one.
        int expected = step == PreferenceStore.SaveStep.Replaced ? inFlight : inFlight - 1;
        return Check(data, expected, expected, $"killed at {step} of save {inFlight}");
    }

    /// <summary>Kills the saving game <paramref name="afterMs"/> after its menu is up. Also tells whether the kill
    /// came inside a save (a temporary file was left, or the save under way had landed unreported).</summary>
    private static (int Counter, bool MidSave) KillAtRandom(string data, int afterMs, int counter)
    {
        using var game = GameProcess.Start(data);
        var ready = game.WaitFor("READY ") ?? throw new SoakFailure($"the game did not start:\n{game.Output}");
        int start = int.Parse(ready.Split(' ')[1], CultureInfo.InvariantCulture);
        if (start != counter) throw new SoakFailure($"the game started from save {start}, the soak last saw {counter}");
        Thread.Sleep(afterMs);
        game.Kill();
        int saved = game.LastSaved ?? start;
        var prefs = Path.Combine(data, "prefs.json");
        bool leftover = File.Exists(prefs + ".tmp") || File.Exists(prefs + ".bak.tmp");
        // The save under way at the kill may or may not have reached the disk.
        int now = Check(data, saved, saved + 1, $"killed {afterMs} ms after the menu, last save reported {saved}");
        return (now, leftover || now == saved + 1);
    }

    /// <summary>Runs the real app for <paramref name="frames"/> frames and kills it after <paramref name="afterMs"/>
    /// unless it quit (and saved) first. It changes nothing in the record, so the record stays as it was.</summary>
    private static bool KillApp(string app, string data, int frames, int afterMs, int counter)
    {
        var psi = new ProcessStartInfo(DotnetHost) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { app, "--headless", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--data-dir", data }) psi.ArgumentList.Add(a);
        using var process = Process.Start(psi)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        bool quit = process.WaitForExit(afterMs);
        if (!quit) process.Kill();
        process.WaitForExit();
        if (quit && process.ExitCode != 0) throw new SoakFailure($"the app quit with {process.ExitCode}");
        Check(data, counter, counter, quit ? "the app quit by itself" : $"the app killed after {afterMs} ms");
        return !quit;
    }

    /// <summary>The data folder after a kill: it loads without a problem, the record reads, and its counter is
    /// between <paramref name="low"/> and <paramref name="high"/>. Returns the counter.</summary>
    private static int Check(string data, int low, int high, string what)
    {
        var store = new PreferenceStore(Path.Combine(data, "prefs.json"));
        using var log = new ProblemLog();
        store.Load();
        if (store.Problems.Count > 0 || log.Errors.Count > 0)
            throw new SoakFailure($"{what}: the data folder did not load cleanly: {string.Join(" | ", log.Errors)}");
        var leftovers = Directory.GetFiles(data, "*.damaged-*");
        if (leftovers.Length > 0) throw new SoakFailure($"{what}: something was set aside: {string.Join(", ", leftovers)}");
        if (!store.HasKey(PlayerData.PrefsKey))
        {
            if (low == 0) return 0; // killed before the first save
            throw new SoakFailure($"{what}: the record is gone");
        }
        PlayerData record;
        try
        {
            record = PlayerData.GetCloudData(store.GetString(PlayerData.PrefsKey));
        }
        catch (InvalidDataException e)
        {
            throw new SoakFailure($"{what}: the record does not read: {e.Message}");
        }
        finally
        {
            PlayerData.isSave = true;
        }
        int counter = record.playerSyntheticBtnset;
        if (counter < low || counter > high)
            throw new SoakFailure($"{what}: the record holds save {counter}, expected {(low == high ? $"{low}" : $"{low} or {high}")}");
        if (counter > 0 && store.GetInt(SoakGame.CounterKey, -1) != counter)
            throw new SoakFailure($"{what}: the file is torn: the record says {counter}, its neighbour entry {store.GetInt(SoakGame.CounterKey, -1)}");
        return counter;
    }

    private static string DotnetHost
        => Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";

    /// <summary>The app's build beside this one (same configuration), or null.</summary>
    private static string? AppDll()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Goldline.sln"))) dir = dir.Parent;
        if (dir is null) return null;
        var dll = Path.Combine(dir.FullName, "src", "Goldline.App", "bin", "Release", "net10.0", "Goldline.dll");
        return File.Exists(dll) ? dll : null;
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)), overwrite: true);
    }

    private static void TryDelete(string folder)
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private sealed class SoakFailure(string message) : Exception(message);

    /// <summary>The errors the store logs while the soak loads a folder.</summary>
    private sealed class ProblemLog : IDisposable
    {
        public ProblemLog() => Debug.Logged += OnLogged;

        public List<string> Errors { get; } = new();

        private void OnLogged(LogEntry e)
        {
            if (e.Level >= LogLevel.Warning) Errors.Add(e.Message);
        }

        public void Dispose() => Debug.Logged -= OnLogged;
    }

    /// <summary>A <see cref="SoakGame"/> in a process of its own, read line by line.</summary>
    private sealed class GameProcess : IDisposable
    {
        private readonly Process _process;
        private readonly BlockingCollection<string> _lines = new();
        private readonly System.Text.StringBuilder _all = new();

        private GameProcess(Process process)
        {
            _process = process;
            process.OutputDataReceived += (_, e) =>
            {
                if (e.Data is null) { _lines.CompleteAdding(); return; }
                lock (_all) _all.AppendLine(e.Data);
                if (e.Data.StartsWith("SAVED ", StringComparison.Ordinal)) LastSaved = int.Parse(e.Data[6..], CultureInfo.InvariantCulture);
                _lines.Add(e.Data);
            };
            process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (_all) _all.AppendLine(e.Data); };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public static GameProcess Start(string data, params string[] args)
        {
            var psi = new ProcessStartInfo(DotnetHost) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(typeof(SoakGame).Assembly.Location);
            foreach (var a in new[] { "soak-game", "--data", data }.Concat(args)) psi.ArgumentList.Add(a);
            psi.Environment["DOTNET_TieredCompilation"] = "1"; // a quick start matters here, not steady-state code
            return new GameProcess(Process.Start(psi)!);
        }

        public int? LastSaved { get; private set; }

        public string Output
        {
            get { lock (_all) return _all.ToString(); }
        }

        /// <summary>The first line starting with <paramref name="prefix"/>, or null when the game ended first.</summary>
        public string? WaitFor(string prefix)
        {
            var until = DateTime.UtcNow.AddMinutes(1);
            while (DateTime.UtcNow < until)
            {
                if (!_lines.TryTake(out var line, TimeSpan.FromSeconds(1)))
                {
                    if (_lines.IsCompleted) return null;
                    continue;
                }
                if (line.StartsWith(prefix, StringComparison.Ordinal)) return line;
            }
            return null;
        }

        /// <summary>SIGKILL, then the rest of what it wrote.</summary>
        public void Kill()
        {
            try { _process.Kill(); } catch (InvalidOperationException) { }
            _process.WaitForExit();
        }

        public void Dispose()
        {
            Kill();
            _process.Dispose();
            _lines.Dispose();
        }
    }
}
