/*
 * Checks that failures while the game runs reach the player as short messages. The first test runs
 * AppHost inside the test process, because it has to hand in a platform that throws, and captures
 * Console.Error. The second runs the built game as its own process with its log and save files
 * linked to a device that refuses every write.
 */
using Goldline.Engine;

namespace Goldline.App.Tests;

public class CrashHandlingTests
{
    /// <summary>A platform that fails while drawing its third frame.</summary>
    private sealed class FailingPlatform(IPlatform inner) : ForwardingPlatform(inner)
    {
        private int _frames;

        public override void Render(World world, World? overlay, string? screenshotPath)
        {
            // The count rises before the comparison, so frames 1 and 2 are drawn by the inner
            // platform and the third call throws without reaching it. The run asks for 10 frames,
            // so the error comes well before the normal quit.
            if (++_frames == 3) throw new InvalidOperationException("drawing broke");
            base.Render(world, overlay, screenshotPath);
        }
    }

    [Fact]
    public void An_error_in_the_loop_is_logged_in_full_and_reported_in_one_line()
    {
        using var data = new TempFolder();
        var options = AppOptions.Parse(["--headless", "--frames", "10", "--data-dir", data.Path], out _)!;
        var stderr = new StringWriter();
        // Console.Error belongs to the whole process, so the old writer is kept and put back in
        // the finally block even if the run throws.
        var previous = Console.Error;
        int code;
        Console.SetError(stderr);
        try
        {
            code = AppHost.Run(options, (platform, world) => new GameRunner(new FailingPlatform(platform), world));
        }
        finally
        {
            Console.SetError(previous);
        }

        Assert.Equal(AppHost.ExitFailed, code);
        Assert.Contains("Goldline stopped because of an internal error", stderr.ToString());
        Assert.DoesNotContain("   at ", stderr.ToString());
        var log = File.ReadAllText(Path.Combine(data.Path, "goldline.log"));
        // The cause and its stack trace belong in the log, while standard error above must hold no
        // trace.
        Assert.Contains("drawing broke", log);
        Assert.Contains("   at ", log);
    }

    [Fact]
    public void A_full_disk_under_the_log_and_the_save_neither_crashes_nor_hides_the_failure()
    {
        // Where the device does not exist, the test passes without checking anything.
        if (!File.Exists("/dev/full")) return; // Linux's always-full device stands in for a full disk
        using var data = new TempFolder();
        // Opening the link succeeds and writing through it fails, as on a full disk. The links
        // must exist before the game starts.
        File.CreateSymbolicLink(Path.Combine(data.Path, "goldline.log"), "/dev/full");
        File.CreateSymbolicLink(Path.Combine(data.Path, "prefs.json.tmp"), "/dev/full");

        var result = AppProcess.Run(data.Path, virtualDisplay: false, "--headless", "--frames", "60");

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.StdOut}\n{result.StdErr}");
        Assert.DoesNotContain("Unhandled exception", result.StdErr);
        Assert.DoesNotContain("   at ", result.StdErr);
        // Exactly one line may report the log failure, however many log writes fail during the 60
        // frames.
        Assert.Single(result.StdErr.Split('\n'), l => l.Contains("cannot write the log file"));
        Assert.Contains("No space left on device", result.StdErr);
        // Found at start by the check that the folder can take a save (which removes what it could not write).
        Assert.Contains($"The player data cannot be saved to {Path.Combine(data.Path, "prefs.json")}: No space left on device", result.StdErr);
        // This text about quitting must still reach standard output, so a lost log file does not
        // silence the console.
        Assert.Contains("退出感知", result.StdOut);
    }
}
