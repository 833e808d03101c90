using System.Diagnostics;

namespace Goldline.App.Tests;

/// <summary>Runs the built game as its own process (raylib must own its thread and its process).</summary>
internal static class AppProcess
{
    public sealed record Result(int ExitCode, string StdOut, string StdErr);

    /// <summary>The game's build output beside this test build (same configuration).</summary>
    public static string AppDll
    {
        get
        {
            var testBin = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            string framework = testBin.Name;
            string configuration = testBin.Parent!.Name;
            var dir = testBin;
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Goldline.sln"))) dir = dir.Parent;
            if (dir is null) throw new InvalidOperationException("Cannot find the repository (Goldline.sln) above " + AppContext.BaseDirectory);
            var dll = Path.Combine(dir.FullName, "src", "Goldline.App", "bin", configuration, framework, "Goldline.dll");
            if (!File.Exists(dll)) throw new InvalidOperationException("The game is not built: " + dll);
            return dll;
        }
    }

    private static string DotnetHost
        => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host
           : Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";

    /// <summary>Runs the game with <paramref name="args"/>; under a virtual display when
    /// <paramref name="virtualDisplay"/> is set. The player's data goes to <paramref name="dataDir"/>.</summary>
    public static Result Run(string dataDir, bool virtualDisplay, params string[] args)
        => Start(dataDir, virtualDisplay, null, args);

    /// <summary>Runs the game without a virtual display, on <paramref name="display"/> (null: none at all).</summary>
    public static Result RunOnDisplay(string dataDir, string? display, params string[] args)
        => Start(dataDir, false, display, args);

    private static Result Start(string dataDir, bool virtualDisplay, string? display, string[] args)
    {
        using var process = Process.Start(StartInfo(dataDir, virtualDisplay, display, args))!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The game did not quit within 3 minutes. Output so far: " + stdout.Result);
        }
        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    internal static ProcessStartInfo StartInfo(string dataDir, bool virtualDisplay, string? display, string[] args)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (virtualDisplay)
        {
            psi.FileName = "xvfb-run";
            // "-a" looks for a free display number from the one given; two servers started at once from the same
            // number can both pick it, and one game then loses its display. Each start looks from its own number.
            string first = FirstDisplayToTry().ToString(System.Globalization.CultureInfo.InvariantCulture);
            foreach (var a in new[] { "-a", "-n", first, "-s", "-screen 0 1280x720x24", DotnetHost }) psi.ArgumentList.Add(a);
            psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        }
        else
        {
            psi.FileName = DotnetHost;
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
            if (display is not null) psi.Environment["DISPLAY"] = display;
        }
        psi.ArgumentList.Add(AppDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["GOLDLINE_DATA_DIR"] = dataDir;
        return psi;
    }

    private static int s_displaysStarted;

    /// <summary>Where a start looks for a free display number: each test run (by its process id) has a hundred numbers
    /// of its own from 100 up, and each start of the run begins ten further on, so neither two starts of one run nor
    /// two runs on the machine look from the same place.</summary>
    private static int FirstDisplayToTry()
        => 100 + (Environment.ProcessId % 100) * 100 + (Interlocked.Increment(ref s_displaysStarted) % 10) * 10;

    public static bool OnPath(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, tool))) return true;
        return false;
    }
}
