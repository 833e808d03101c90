/*
 * Checks how the game's command line is read and acted on, at two levels. The quick tests call
 * AppOptions.Parse in the test process and look at the options or the error text it gives back.
 * The others run the built game through AppProcess and judge it by exit code, output and the files
 * it leaves, so the game must already be built in the same configuration. Each of these runs gets
 * a fresh TempFolder as its data folder, which keeps the player's real data and the other tests
 * out of the result. One test calls GameFiles.LocateData directly on folder layouts it makes
 * itself.
 */
using Goldline.Game.Core;

namespace Goldline.App.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Each expected text is a fragment of the message, so the rest of the wording may change
    /// freely. Several cases sit at an edge: 2025-02-30 has the right form but is no real day,
    /// 9999-12-31 is a real day and is still refused, and 0 is a valid --fps that fails here only
    /// because --headless stands beside it.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames 0", "--frames needs a whole number")]
    [InlineData("--frames -5", "--frames needs a whole number")]
    [InlineData("--frames ten", "--frames needs a whole number")]
    [InlineData("--dt 0", "--dt needs a number")]
    [InlineData("--dt 2", "--dt needs a number")]
    [InlineData("--seed x", "--seed needs a whole number")]
    [InlineData("--headless=yes", "--headless takes no value")]
    [InlineData("--today 2025-3-1", "--today needs a date")]
    [InlineData("--today 2025-02-30", "--today needs a date")]
    [InlineData("--today 01/03/2025", "--today needs a date")]
    [InlineData("--today 9999-12-31", "--today needs a date")]
    [InlineData("--scene Main", "unknown scene 'Main'; --scene takes one of: Gallery")]
    [InlineData("--scene Gallery --render-test", "--scene cannot be combined")]
    [InlineData("--headless --screenshot a.png", "cannot be combined with --headless")]
    [InlineData("--fps -1", "--fps needs a whole number")]
    [InlineData("--fps 5000", "--fps needs a whole number")]
    [InlineData("--headless --fps 0", "--fps paces a window")]
    [InlineData("--lang", "--lang needs a value (zh|en)")]
    [InlineData("--lang fr", "--lang takes zh or en, not 'fr'")]
    [InlineData("--lang EN", "--lang takes zh or en, not 'EN'")]
    [InlineData("--lang=", "--lang takes zh or en, not ''")]
    public void Bad_arguments_are_refused_with_a_reason(string line, string expected)
    {
        // Splitting at spaces makes "--lang" one argument without a value and "--lang=" one
        // argument with an empty value, which is why the two cases expect different messages. A
        // case in this table cannot hold a value with a space in it.
        var options = AppOptions.Parse(line.Split(' '), out var error);

        Assert.Null(options);
        Assert.Contains(expected, error);
    }

    [Fact]
    public void Every_flag_reads_its_value()
    {
        // The array mixes both spellings, "--dt=0.05" and "--seed -7". The -7 must be taken as the
        // seed's value although it starts with a dash, and the folder name must keep its space.
        var options = AppOptions.Parse(
            ["--headless", "--frames", "120", "--dt=0.05", "--data-dir", "/tmp/x y", "--seed", "-7", "--today", "2025-03-01"], out var error);

        Assert.Null(error);
        Assert.NotNull(options);
        Assert.True(options.Headless);
        Assert.Equal(120, options.Frames);
        Assert.Equal(0.05f, options.FrameSeconds);
        Assert.Equal("/tmp/x y", options.DataDirectory);
        Assert.Equal(-7, options.Seed);
        // Null means that --fps was not given, which differs from a given 0. The 0 needs a parse
        // of its own, since --fps together with --headless is refused.
        Assert.Null(options.Fps);
        Assert.Equal(0, AppOptions.Parse(["--fps", "0"], out _)!.Fps);
        Assert.Equal(new DateOnly(2025, 3, 1), options.Today);
        // A scene is found whatever its letter case and comes back in its listed spelling, while
        // --lang refuses "EN".
        Assert.Equal("Gallery", AppOptions.Parse(["--scene", "gallery"], out _)!.Scene);
        Assert.Null(options.Language);
        Assert.Equal(GameLanguage.English, AppOptions.Parse(["--lang", "en"], out _)!.Language);
        Assert.Equal(GameLanguage.Chinese, AppOptions.Parse(["--lang=zh"], out _)!.Language);
    }

    [Fact]
    public void No_arguments_mean_a_window_that_runs_until_closed()
    {
        var options = AppOptions.Parse([], out _)!;

        Assert.False(options.Headless);
        Assert.Null(options.Frames);
        Assert.Equal(1f / 60f, options.FrameSeconds);
    }

    [Fact]
    public void An_unknown_flag_exits_with_2_and_the_usage()
    {
        using var data = new TempFolder();
        // The valid --headless before the unknown flag must not let the run begin: bad arguments
        // end with exit code 2 and the usage on standard error.
        var result = AppProcess.Run(data.Path, virtualDisplay: false, "--headless", "--no-such-flag");

        Assert.Equal(2, result.ExitCode);
        Assert.Contains("unknown option '--no-such-flag'", result.StdErr);
        Assert.Contains("Usage: Goldline", result.StdErr);
        Assert.Contains("--frames N", result.StdErr);
    }

    [Fact]
    public void A_run_in_another_language_leaves_the_stored_choice_alone_and_an_unknown_one_is_refused()
    {
        using var data = new TempFolder();
        var refused = AppProcess.Run(data.Path, virtualDisplay: false, "--headless", "--lang", "de");
        Assert.Equal(2, refused.ExitCode);
        Assert.Contains("--lang takes zh or en, not 'de'", refused.StdErr);
        Assert.Contains("--lang zh|en", refused.StdErr);

        var english = AppProcess.Run(data.Path, virtualDisplay: false, "--headless", "--lang", "en", "--frames", "60");
        // The condition is tested by hand so that a failure shows the game's output, where
        // Assert.Equal would show only the two codes.
        Assert.True(english.ExitCode == 0, $"exit {english.ExitCode}\n{english.StdOut}\n{english.StdErr}");
        // Reading the file also demands that the run saved its preferences, because a missing
        // prefs.json throws here.
        Assert.DoesNotContain("\"Language\"", File.ReadAllText(Path.Combine(data.Path, "prefs.json")));
        Assert.DoesNotContain("文本表", english.StdOut + english.StdErr);
    }

    [Fact]
    public void Version_prints_the_number_and_the_commit_and_starts_nothing()
    {
        using var data = new TempFolder();
        var result = AppProcess.Run(data.Path, virtualDisplay: false, "--version");

        Assert.Equal(0, result.ExitCode);
        Assert.Equal($"Goldline {Goldline.Game.Core.GameVersion.Text}", result.StdOut.Trim());
        // Comparing with GameVersion.Text alone would accept any text the two sides share, so the
        // form is checked too: three numbers, then twelve lowercase hex digits in brackets.
        Assert.Matches(@"^Goldline \d+\.\d+\.\d+ \([0-9a-f]{12}\)$", result.StdOut.Trim());
        // The folder stays empty, so --version must end before a log or a save is written.
        Assert.Empty(Directory.GetFileSystemEntries(data.Path));
    }

    [Fact]
    public void The_data_folder_is_found_beside_the_executable_or_in_a_macos_bundle()
    {
        using var root = new TempFolder();
        string plain = Path.Combine(root.Path, "Goldline");
        Directory.CreateDirectory(Path.Combine(plain, "data"));
        // The executable's folder in the bundle gets no data folder of its own, so the search has
        // to go from Contents/MacOS over to Contents/Resources/data.
        string macOS = Path.Combine(root.Path, "Goldline.app", "Contents", "MacOS");
        Directory.CreateDirectory(macOS);
        Directory.CreateDirectory(Path.Combine(root.Path, "Goldline.app", "Contents", "Resources", "data"));
        string bare = Path.Combine(root.Path, "bare");
        Directory.CreateDirectory(bare);

        Assert.Equal(Path.Combine(plain, "data"), GameFiles.LocateData(plain));
        Assert.Equal(Path.Combine(root.Path, "Goldline.app", "Contents", "Resources", "data"), GameFiles.LocateData(macOS));
        // Neither: the message about a missing file names the folder beside the executable.
        Assert.Equal(Path.Combine(bare, "data"), GameFiles.LocateData(bare));
    }

    [Fact]
    public void An_unknown_scene_exits_with_2_and_the_gallery_runs_headless()
    {
        using var data = new TempFolder();
        var refused = AppProcess.Run(data.Path, virtualDisplay: false, "--headless", "--scene", "Nowhere");
        Assert.Equal(2, refused.ExitCode);
        Assert.Contains("unknown scene 'Nowhere'", refused.StdErr);
        Assert.Contains("--scene NAME", refused.StdErr);

        var gallery = AppProcess.Run(data.Path, virtualDisplay: false, "--headless", "--scene", "Gallery", "--frames", "60");
        Assert.True(gallery.ExitCode == 0, $"exit {gallery.ExitCode}\n{gallery.StdOut}\n{gallery.StdErr}");
        // A run can log an error and still exit with 0, so both streams are searched as well.
        Assert.DoesNotContain("ERROR", gallery.StdOut + gallery.StdErr);
    }

    [Fact]
    public void A_headless_run_of_120_frames_quits_cleanly_saves_and_logs_to_the_data_folder()
    {
        using var data = new TempFolder();
        var result = AppProcess.Run(data.Path, virtualDisplay: false, "--headless", "--frames", "120", "--seed", "1");

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.StdOut}\n{result.StdErr}");
        // The data folder was empty before the run, so the log and the save checked below can only
        // come from this run.
        Assert.Contains("quit after 120 frames", result.StdOut);
        Assert.True(File.Exists(Path.Combine(data.Path, "goldline.log")));
        // The quit path ran: the game saved the player's record.
        Assert.Contains("PlayerData", File.ReadAllText(Path.Combine(data.Path, "prefs.json")));
    }

    /// <summary>
    /// With null, RunOnDisplay removes both display variables; with ":4711" it names a display on
    /// which no server is expected to answer. The two causes need different messages.
    /// </summary>
    [Theory]
    [InlineData(null, "No display")]
    [InlineData(":4711", "Cannot connect to the display :4711")]
    public void Without_a_reachable_display_the_window_mode_says_why_instead_of_crashing(string? display, string expected)
    {
        using var data = new TempFolder();
        var result = AppProcess.RunOnDisplay(data.Path, display, "--frames", "5");

        // A missing display gives 1, apart from the 2 that bad arguments give.
        Assert.Equal(1, result.ExitCode);
        Assert.Contains(expected, result.StdErr);
        // A .NET stack trace starts its lines with "   at ", so this text would betray an
        // unhandled or fully printed exception.
        Assert.DoesNotContain("   at ", result.StdErr);
    }
}
