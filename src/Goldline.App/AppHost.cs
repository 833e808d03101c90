using Goldline.Engine;
using Goldline.Engine.Raylib;
using Goldline.Engine.Storage;

namespace Goldline.App;

/// <summary>
/// Runs the game once: opens the platform the options ask for, creates the world with the game's content,
/// starts the first scene and runs the loop until the window closes or the frame count is reached.
/// Nothing that goes wrong in here reaches the player as a stack trace: it is logged and a short message
/// is printed.
/// </summary>
public static class AppHost
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitUsage = 2;

    /// <summary>Builds the loop for a platform and the game's world. The default has no overlay world.</summary>
    public delegate GameRunner RunnerFactory(IPlatform platform, World world);

    public static int Launch(string[] args, RunnerFactory createRunner)
    {
        var options = AppOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"Goldline: {error}");
            Console.Error.WriteLine();
            Console.Error.Write(AppOptions.Usage());
            return ExitUsage;
        }
        if (options.Help)
        {
            Console.Out.Write(AppOptions.Usage());
            return ExitOk;
        }
        if (options.Version)
        {
            Console.Out.WriteLine($"Goldline {Goldline.Game.Core.GameVersion.Text}");
            return ExitOk;
        }
        return Run(options, createRunner);
    }

    public static int Run(AppOptions options, RunnerFactory createRunner)
    {
        string userData = UserDataFolder.Resolve(options.DataDirectory);
        TerminalLog.Install();
        Debug.OpenFile(Path.Combine(userData, "goldline.log"));
        InstallLastChanceHandler();
        try
        {
            return RunLogged(options, userData, createRunner);
        }
        catch (PlatformUnavailableException e)
        {
            // The terminal shows the first line; the cause, if any, goes to the log file below it.
            Debug.LogError(e.InnerException is null ? $"Goldline cannot start: {e.Message}" : $"Goldline cannot start: {e.Message}\n{e.InnerException}");
            return ExitFailed;
        }
        catch (Exception e)
        {
            Debug.LogException(e, "The game stopped on an error");
            TerminalLog.Say($"Goldline stopped because of an internal error. The details are in {Debug.FilePath ?? "the log"}.");
            return ExitFailed;
        }
        finally
        {
            Debug.CloseFile();
        }
    }

    private static int s_lastChanceInstalled;

    /// <summary>An error no one caught is written to the log (which never throws) before the runtime ends the
    /// process; installed once however many runs a process makes.</summary>
    private static void InstallLastChanceHandler()
    {
        if (Interlocked.Exchange(ref s_lastChanceInstalled, 1) == 1) return;
        AppDomain.CurrentDomain.UnhandledException += static (_, e) =>
        {
            if (e.ExceptionObject is Exception ex) Debug.LogException(ex, "Unhandled error");
        };
    }

    private static int RunLogged(AppOptions options, string userData, RunnerFactory createRunner)
    {
        Debug.Log($"Goldline {Goldline.Game.Core.GameVersion.Text} starting ({(options.Headless ? "headless" : "window")}), player data in {userData}");
        using var signals = new QuitSignals();
        // The preferences are read before the window opens: they say where and how big it was last time.
        var prefs = new PreferenceStore(Path.Combine(userData, "prefs.json"));
        prefs.Load();
        using var platform = CreatePlatform(options, WindowMemory.Load(prefs));
        using var world = new World(new WorldOptions { DataDirectory = GameFiles.DataFolder, UserDataDirectory = userData, Seed = options.Seed, SharedPreferences = prefs });
        if (options.RenderTest) RenderTestScene.Register(world);
        else Goldline.Game.GameContent.Register(world);
        if (options.Today is { } today) Goldline.Game.Core.CalendarClock.SetToday(today);
        if (options.Language is { } language) Goldline.Game.Core.GameText.UseForRun(language);
        if (options.Scene is { } scene) world.SceneManager.LoadScene(scene);
        else if (world.SceneManager.BuildListCount > 0) world.SceneManager.LoadScene(0);
        else Debug.LogWarning("The build list is empty: nothing to load.");

        var runner = createRunner(platform, world);
        var bot = options.Autoplay && !options.RenderTest && options.Scene is null ? Goldline.Game.Autoplay.AutoplayBot.Attach(world, platform.Input, options.Difficulty) : null;
        signals.Target = platform.RequestClose;
        try
        {
            runner.Run(new RunOptions { MaxFrames = options.Frames, ScreenshotPath = options.ScreenshotPath });
        }
        catch (Exception e)
        {
            Debug.LogException(e, "The game stopped on an error");
            QuitAfterError(world);
            string where = $"The details are in {Debug.FilePath ?? "the log"}.";
            TerminalLog.Say($"Goldline stopped because of an internal error. {where}");
            // A player at the window is told there, in a sentence; the details stay in the log.
            if (options.Frames is null)
                platform.ShowMessage(Goldline.Game.Core.GameText.Get("crash.title"), Goldline.Game.Core.GameText.Format("crash.details", Debug.FilePath ?? Goldline.Game.Core.GameText.Get("crash.nolog")), Goldline.Game.Core.GameText.Get("quitsave.footer"));
            return ExitFailed;
        }
        Debug.Log($"Goldline quit after {runner.FramesRun} frames.");
        if (platform.WindowState is { } window) WindowMemory.Save(prefs, window);
        // The save on quitting did not reach the disk: a player at the window reads it before the window goes.
        if (options.Frames is null && signals.Received is null && world.Preferences.LastSaveFailed)
            platform.ShowMessage(Goldline.Game.Core.GameText.Get("quitsave.title"), Goldline.Game.Core.SaveNotices.QuitFailureText(world.Preferences, Debug.FilePath), Goldline.Game.Core.GameText.Get("quitsave.footer"));
        if (options.Fps == 0 && platform.FrameTimesReport() is { } frameTimes) Console.WriteLine(frameTimes);
        if (bot is not null)
        {
            Console.WriteLine(bot.Outcome ?? $"Autoplay: the battle did not end within {runner.FramesRun} frames.");
            if (bot.Outcome is null && signals.Received is null) return ExitFailed;
        }

        if (platform.ScreenshotError is { } shotError)
        {
            TerminalLog.Say($"Goldline: {shotError}");
            return ExitFailed;
        }
        return ExitOk;
    }

    /// <summary>Still gives the game its quit callbacks (it saves the player's record there).</summary>
    private static void QuitAfterError(World world)
    {
        try
        {
            world.Quit();
        }
        catch (Exception e)
        {
            Debug.LogException(e, "Quitting after the error failed too");
        }
    }

    private static IPlatform CreatePlatform(AppOptions options, WindowState? window)
    {
        if (options.Headless) return new HeadlessPlatform(options.FrameSeconds);
        var opening = new RaylibPlatformOptions();
        return new RaylibPlatform(new RaylibPlatformOptions
        {
            Width = window?.Width ?? opening.Width,
            Height = window?.Height ?? opening.Height,
            X = window?.X,
            Y = window?.Y,
            FullScreen = window?.FullScreen ?? false,
            FontsFolder = GameFiles.FontsFolder,
            IconFile = GameFiles.IconFile,
            TargetFps = options.Fps ?? 60,
        });
    }
}
