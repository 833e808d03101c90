/*
 * Turns the command line into one options object, which AppHost reads to choose the platform, the
 * world's content and the first scene. Parse looks up each argument in the flag table and lets the
 * entry found there check and store its value; combinations are tested after the loop, so a
 * conflict is found whichever flag came first. Problems travel as text: the first one ends parsing
 * with a null result, and AppHost prints it above the usage. Usage is generated from the same
 * table, so a new entry appears in the help without further work.
 */
using System.Globalization;

namespace Goldline.App;

/// <summary>What the command line asked for. Parsing is table-driven: a new flag is one entry in
/// <see cref="Flags"/> and one property here.</summary>
public sealed class AppOptions
{
    public bool Headless { get; private set; }
    /// <summary>
    /// Null sets no limit. AppHost also takes null as the sign that a player is at the window, and
    /// shows message boxes only then.
    /// </summary>
    public long? Frames { get; private set; }
    /// <summary>
    /// Goes to the headless platform alone; a window run does not read it.
    /// </summary>
    public float FrameSeconds { get; private set; } = 1f / 60f;
    public string? ScreenshotPath { get; private set; }
    public string? DataDirectory { get; private set; }
    public int? Seed { get; private set; }
    public bool RenderTest { get; private set; }
    public bool Autoplay { get; private set; }
    public int Difficulty { get; private set; } = 1;
    public bool Help { get; private set; }
    public bool Version { get; private set; }

    /// <summary>Window: the frame-rate cap (0: none, for measuring); null keeps the platform's 60.</summary>
    public int? Fps { get; private set; }

    /// <summary>The date the calendar (the daily sign-in) takes as today.</summary>
    public DateOnly? Today { get; private set; }

    /// <summary>The language of this run's texts (null: the player's choice, kept in the preferences).</summary>
    public Goldline.Game.Core.GameLanguage? Language { get; private set; }

    /// <summary>A stand-alone scene to start in instead of the game (one of <see cref="Scenes"/>).</summary>
    public string? Scene { get; private set; }

    /// <summary>The scenes <c>--scene</c> accepts: those that run without the game's start-up.</summary>
    public static readonly string[] Scenes = [Goldline.Game.Content.Scenes.GameScenes.Gallery];

    /// <summary>
    /// A null Value marks a switch, whose Apply receives an empty string. Apply stores its result
    /// in the options and returns null on success. Scenes must stay declared above the table:
    /// static initialisers run in textual order, and the table's help text joins that array while
    /// it is being built.
    /// </summary>
    private sealed record Flag(string Name, string? Value, string Help, Func<AppOptions, string, string?> Apply);

    /// <summary>Every flag: its name, the name of its value (null for a switch), its help line, and how it
    /// is applied (returns an error text for a bad value).</summary>
    private static readonly Flag[] Flags =
    [
        new("--headless", null, "run without a window: frames back to back on a manual clock",
            (o, _) => { o.Headless = true; return null; }),
        new("--frames", "N", "quit after N frames (through the normal quit path)", (o, v) =>
        {
            // NumberStyles.None refuses signs and spaces, so "-5" fails to parse, as does a number
            // too big for a long. "0" does parse and is caught by the range test.
            if (!long.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                return "--frames needs a whole number of at least 1";
            o.Frames = n;
            return null;
        }),
        new("--dt", "SECONDS", "headless: game time of one frame (default 1/60)", (o, v) =>
        {
            // The range is written as a negated "inside" test so that NaN is refused too: each
            // comparison with NaN is false. Testing for "s <= 0 or s > 1" would let it through.
            // Exponents are accepted, so 1e-2 means 0.01.
            if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !(s > 0f && s <= 1f))
                return "--dt needs a number of seconds above 0 and at most 1";
            o.FrameSeconds = s;
            return null;
        }),
        new("--screenshot", "PATH", "window: write a PNG of the last frame to PATH before quitting", (o, v) =>
        {
            // An empty value gets this far from "--screenshot=" or from an empty quoted argument.
            if (v.Length == 0) return "--screenshot needs a file path";
            o.ScreenshotPath = v;
            return null;
        }),
        new("--data-dir", "DIR", "keep the player's data (preferences, log) in DIR", (o, v) =>
        {
            if (string.IsNullOrWhiteSpace(v)) return "--data-dir needs a folder";
            o.DataDirectory = v;
            return null;
        }),
        new("--seed", "N", "seed the game's random numbers (reproducible runs)", (o, v) =>
        {
            // The leading sign is allowed because negative seeds are valid, as in "--seed -7".
            if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
                return "--seed needs a whole number";
            o.Seed = n;
            return null;
        }),
        new("--autoplay", null, "a bot plays the red side from the menu to the end of a battle, then the game quits",
            (o, _) => { o.Autoplay = true; return null; }),
        new("--difficulty", "N", "with --autoplay: the difficulty the bot chooses (1 easy, 2 normal, 3 hard)", (o, v) =>
        {
            if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n is < 1 or > 3)
                return "--difficulty needs 1, 2 or 3";
            o.Difficulty = n;
            return null;
        }),
        new("--fps", "N", "window: cap the frame rate at N (default 60; 0 lifts the cap and prints where the frames' time went on quit)", (o, v) =>
        {
            // Negative input already fails to parse, and 0 is a real setting, so only the upper
            // bound needs a test.
            if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n > 1000)
                return "--fps needs a whole number from 0 (uncapped) to 1000";
            o.Fps = n;
            return null;
        }),
        new("--today", "YYYY-MM-DD", "take this date as today for the daily sign-in calendar (time of day still runs)", (o, v) =>
        {
            // The exact format refuses "2025-3-1", and a day that does not exist, such as
            // 2025-02-30, fails as well.
            if (!DateOnly.TryParseExact(v, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d) || d.Year is < 2000 or > 2999)
                return "--today needs a date from 2000-01-01 to 2999-12-31 written yyyy-MM-dd, e.g. 2025-03-01";
            o.Today = d;
            return null;
        }),
        new("--lang", "zh|en", "show the game in Chinese (zh) or English (en) for this run; the choice in the settings is kept for later runs", (o, v) =>
        {
            if (!Goldline.Game.Core.GameLanguages.TryParse(v, out var language)) return $"--lang takes zh or en, not '{v}'";
            o.Language = language;
            return null;
        }),
        new("--scene", "NAME", $"start in a stand-alone scene instead of the game: {string.Join(", ", Scenes)} (the widget gallery)", (o, v) =>
        {
            // Case is ignored when matching, but the listed spelling is stored, so the scene is
            // loaded under its exact name.
            int i = Array.FindIndex(Scenes, n => string.Equals(n, v, StringComparison.OrdinalIgnoreCase));
            if (i < 0) return $"unknown scene '{v}'; --scene takes one of: {string.Join(", ", Scenes)}";
            o.Scene = Scenes[i];
            return null;
        }),
        new("--render-test", null, "show the renderer's test scene instead of the game",
            (o, _) => { o.RenderTest = true; return null; }),
        new("--version", null, "print the game's version and the commit it was built from",
            (o, _) => { o.Version = true; return null; }),
        new("--help", null, "show this help",
            (o, _) => { o.Help = true; return null; }),
    ];

    /// <summary>Reads the arguments; null with <paramref name="error"/> set when they are not understood.</summary>
    public static AppOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new AppOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? inlineValue = null;
            // Splits at the first "=" only: "--frames=10" has it at index 8 and gives "--frames"
            // and "10", while "--data-dir=/a=b" keeps "/a=b" as its value. An index of 2 would
            // leave no name, so "--=x" stays whole and is reported as unknown.
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inlineValue = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            if (arg == "-h") arg = "--help";
            var flag = Array.Find(Flags, f => f.Name == arg);
            if (flag is null)
            {
                // Quotes the argument as typed, since arg may have lost its "=value" part by now.
                error = $"unknown option '{args[i]}'";
                return null;
            }
            string value = "";
            if (flag.Value is not null)
            {
                // An inline value wins; otherwise the next argument is consumed whatever it looks
                // like, even with a leading dash. The ++i keeps the loop from reading it again as
                // a flag.
                if (inlineValue is not null) value = inlineValue;
                else if (i + 1 < args.Count) value = args[++i];
                else { error = $"{flag.Name} needs a value ({flag.Value})"; return null; }
            }
            else if (inlineValue is not null)
            {
                error = $"{flag.Name} takes no value";
                return null;
            }
            // A repeated flag simply overwrites: "--frames 5 --frames 9" leaves 9.
            error = flag.Apply(options, value);
            if (error is not null) return null;
        }
        // A named scene replaces the game's start, which the bot needs, and the render test
        // registers its own scene instead of the game's content.
        if (options.Scene is not null && (options.RenderTest || options.Autoplay))
        {
            error = "--scene cannot be combined with --render-test or --autoplay";
            return null;
        }
        if (options.Headless && options.ScreenshotPath is not null)
        {
            error = "--screenshot needs a window; it cannot be combined with --headless";
            return null;
        }
        // Tests for null rather than 0, so "--fps 0" is refused with --headless as well.
        if (options.Headless && options.Fps is not null)
        {
            error = "--fps paces a window; headless frames run back to back anyway";
            return null;
        }
        // Help and Version are acted on by AppHost only after a successful parse, so "--help
        // --frames x" reports the bad number instead of showing the help.
        return options;
    }

    public static string Usage()
    {
        var w = new StringWriter();
        w.WriteLine("Usage: Goldline [options]");
        w.WriteLine();
        w.WriteLine("Opens the game in a window unless --headless is given.");
        w.WriteLine();
        foreach (var f in Flags)
        {
            string left = f.Value is null ? f.Name : $"{f.Name} {f.Value}";
            // Pads the left column to 22 characters: "--today YYYY-MM-DD" has 18 and gets four
            // spaces. A longer entry is not cut but pushes its help text to the right.
            w.WriteLine($"  {left,-22} {f.Help}");
        }
        w.WriteLine();
        w.WriteLine("The player's data folder can also be set with the GOLDLINE_DATA_DIR environment variable.");
        return w.ToString();
    }
}
