/*
 * Runs GameRunner for a limited number of frames on platforms that need no real window, then
 * checks what the components and the platform counted. Probe counts updates, pauses and quits, and
 * its onUpdate hook lets a test act in a chosen frame, such as closing the window in the fifth.
 * Small forwarding platforms around HeadlessPlatform claim a window and record drawing or
 * full-screen calls. Run returns only when the run is over, so hooks are set before it and the
 * asserts follow it.
 */
using Goldline.Engine.Tests.Support;

namespace Goldline.Engine.Tests.Platform;

public class GameRunnerTests
{
    private sealed class Probe : Behaviour
    {
        public int updates, quits;
        public readonly List<(int Frame, bool Paused)> pauses = new();
        public Action<Probe>? onUpdate;
        /// <summary>
        /// Counts before calling the hook, so the hook sees 1 in the first frame and p.updates == 5
        /// means during the fifth.
        /// </summary>
        protected override void Update() { updates++; onUpdate?.Invoke(this); }
        /// <summary>
        /// Stores the number of updates run so far, which tells at what point of the game a pause
        /// began or ended.
        /// </summary>
        protected override void OnApplicationPause(bool pause) => pauses.Add((updates, pause));
        protected override void OnApplicationQuit() => quits++;
    }

    [Fact]
    public void A_run_of_n_frames_ends_through_the_quit_path_once()
    {
        using var t = new TestWorld();
        var probe = new GameObject("p").AddComponent<Probe>();
        using var platform = new HeadlessPlatform(1f / 60f);
        new GameRunner(platform, t.World).Run(new RunOptions { MaxFrames = 30 });
        Assert.Equal(30, probe.updates);
        // Checked while the test world is still undisposed, so the one quit comes from the run
        // itself: reaching MaxFrames must end in the same callback as any other ending.
        Assert.Equal(1, probe.quits);
        Assert.True(t.World.HasQuit);
        Assert.Equal(29 / 60.0, t.World.Time.UnscaledTime, 4); // the first frame has no elapsed time yet
    }

    public enum Ending { WindowClosed, GameAsked }

    [Theory]
    [InlineData(Ending.WindowClosed)]
    [InlineData(Ending.GameAsked)]
    public void Closing_the_window_or_asking_to_quit_ends_the_run(Ending ending)
    {
        using var t = new TestWorld();
        using var platform = new HeadlessPlatform();
        var probe = new GameObject("p").AddComponent<Probe>();
        probe.onUpdate = p =>
        {
            // The request is made inside the fifth update, and no sixth may follow. The limit of
            // 1000 frames is far off, so it cannot be what ended the run.
            if (p.updates != 5) return;
            if (ending == Ending.WindowClosed) platform.CloseRequested = true; else p.GameObject.World.RequestQuit();
        };
        new GameRunner(platform, t.World).Run(new RunOptions { MaxFrames = 1000 });
        Assert.Equal(5, probe.updates);
        Assert.Equal(1, probe.quits);
    }

    /// <summary>The headless platform, remembering which frames were drawn with a screenshot asked for.</summary>
    private sealed class CameraPlatform(HeadlessPlatform inner) : ForwardingPlatform(inner)
    {
        public readonly List<(int Renders, string Path)> shots = new();
        /// <summary>
        /// Raised before a shot is stored, so a shot's number is the 1-based count of the picture
        /// it belongs to, and the last picture's number equals the final count.
        /// </summary>
        public int renders;
        public bool window = true;
        public override bool HasWindow => window;
        public override void Render(World world, World? overlay, string? screenshotPath)
        {
            renders++;
            if (screenshotPath is not null) shots.Add((renders, screenshotPath));
        }
    }

    public enum RunEnd { LastFrame, WindowClosed, GameAsked }

    [Theory]
    [InlineData(RunEnd.LastFrame)]
    [InlineData(RunEnd.WindowClosed)]
    [InlineData(RunEnd.GameAsked)]
    public void The_screenshot_shows_the_last_frame_however_the_run_ends(RunEnd end)
    {
        using var t = new TestWorld();
        using var headless = new HeadlessPlatform();
        var platform = new CameraPlatform(headless);
        var probe = new GameObject("p").AddComponent<Probe>();
        probe.onUpdate = p =>
        {
            if (p.updates != 5) return;
            if (end == RunEnd.WindowClosed) headless.CloseRequested = true;
            if (end == RunEnd.GameAsked) p.GameObject.World.RequestQuit();
        };
        // Only the LastFrame case may reach its limit; the other two must end by their own request
        // in the fifth update.
        new GameRunner(platform, t.World).Run(new RunOptions { MaxFrames = end == RunEnd.LastFrame ? 5 : 1000, ScreenshotPath = "last.png" });

        Assert.Equal(5, probe.updates);
        // Exactly one picture, of the last frame drawn (closing the window draws the left state once more).
        Assert.Equal([(platform.renders, "last.png")], platform.shots);
        // Closing the window gives five updates but six pictures, and the sixth carries the
        // screenshot. When the game asks to quit, the fifth picture already carries it.
        Assert.Equal(end == RunEnd.WindowClosed ? 6 : 5, platform.renders);
    }

    /// <summary>Loads the next scene of the build list as it starts, while there is one.</summary>
    private sealed class HandOver : Behaviour
    {
        /// <summary>
        /// An index into the build list, set by the scene's builder right after the component is
        /// added, before Start reads it.
        /// </summary>
        public int next;
        protected override void Start() => GameObject.World.SceneManager.LoadScene(next);
    }

    [Theory]
    [InlineData(1, true, 2)]   // the first scene hands over to a second: both are built before the first picture
    [InlineData(3, true, 4)]
    [InlineData(3, false, 0)]  // headless, every frame is drawn
    [InlineData(20, true, GameRunner.MaxUnshownStartFrames)] // a start that keeps loading is shown after all
    public void A_window_shows_its_first_frame_once_the_start_s_scenes_are_built(int handOvers, bool window, int unshown)
    {
        using var t = new TestWorld();
        var scenes = t.World.SceneManager;
        for (int i = 0; i <= handOvers; i++)
        {
            // A fresh variable for each pass: the builder runs later, and a captured i would by
            // then hold its final value. The last scene gets next = handOvers + 1, fails the test
            // below and hands over to nobody.
            int next = i + 1;
            scenes.AddToBuildList("s" + i, _ =>
            {
                if (next <= handOvers) new GameObject("go").AddComponent<HandOver>().next = next;
            });
        }
        scenes.LoadScene(0);
        using var headless = new HeadlessPlatform();
        var platform = new CameraPlatform(headless) { window = window };
        new GameRunner(platform, t.World).Run(new RunOptions { MaxFrames = 30 });

        // With a window, one hand-over means two scenes and two frames not drawn, so 28 of 30 are.
        // With 20 hand-overs the cap decides instead.
        Assert.Equal(30 - unshown, platform.renders);
        // Loading goes on after pictures start to appear: 20 hand-overs still build 21 scenes.
        Assert.Equal(Math.Min(handOvers, 30) + 1, scenes.ScenesBuilt);
    }

    /// <summary>
    /// The two ways a game can be covered: the platform loses focus, or the runner's IsCovered
    /// callback returns true.
    /// </summary>
    public enum Cover { FocusLost, HostPage }

    [Theory]
    [InlineData(Cover.FocusLost)]
    [InlineData(Cover.HostPage)]
    public void A_covered_game_is_paused_while_the_overlay_keeps_running(Cover cover)
    {
        using var game = new TestWorld();
        using var platform = new HeadlessPlatform();
        var probe = new GameObject("p").AddComponent<Probe>();
        // GameObject takes no world, so the order of creation matters: the game's probe is made
        // before this second world exists, the host's probe after it.
        using var host = new TestWorld();
        var hostProbe = new GameObject("host").AddComponent<Probe>();
        bool covered = false;
        var runner = new GameRunner(platform, game.World, host.World) { IsCovered = () => covered };
        // The overlay covers the game from its 10th to its 20th frame.
        hostProbe.onUpdate = p =>
        {
            bool on = p.updates >= 10 && p.updates < 20;
            if (cover == Cover.FocusLost) platform.IsFocused = !on; else covered = on;
        };
        runner.Run(new RunOptions { MaxFrames = 30 });

        Assert.Equal(30, hostProbe.updates);
        Assert.Equal(20, probe.updates);
        // The cover set in the overlay's 10th update already stops the game's 10th, so the pause
        // comes after 9 updates. It lasts 10 frames, which leaves the game 20 of 30, and the count
        // is still 9 on resuming.
        Assert.Equal([(9, true), (9, false)], probe.pauses);
        Assert.Equal(1, probe.quits);
    }

    /// <summary>A window platform that can fill the screen.</summary>
    private sealed class FullScreenPlatform(HeadlessPlatform inner) : ForwardingPlatform(inner), IPlatform
    {
        public readonly List<bool> switches = new();
        public override bool HasWindow => true;
        public override bool IsFocused => true;
        public bool IsFullScreen { get; private set; }
        /// <summary>
        /// Neither this nor IsFullScreen is an override, so the class names IPlatform again to make
        /// them the members reached through the interface.
        /// </summary>
        public void SetFullScreen(bool fullScreen) { switches.Add(fullScreen); IsFullScreen = fullScreen; }
        public override void Render(World world, World? overlay, string? screenshotPath) { }
        public override void Dispose() => Inner.Dispose();
    }

    [Fact]
    public void The_game_asks_for_the_whole_screen_and_reads_back_what_the_platform_did()
    {
        using var t = new TestWorld();
        using var inner = new HeadlessPlatform();
        var platform = new FullScreenPlatform(inner);
        var seen = new List<bool>();
        var probe = new GameObject("p").AddComponent<Probe>();
        probe.onUpdate = p =>
        {
            // Read before any request of the same frame, so a change asked for in frame 2 is first
            // seen in frame 3, and the one from frame 5 in frame 6.
            seen.Add(Screen.FullScreen);
            if (p.updates == 2) Screen.FullScreen = true;
            if (p.updates == 3) Screen.FullScreen = true; // asked again while it already is: no new switch
            if (p.updates == 5) Screen.FullScreen = false;
        };
        new GameRunner(platform, t.World).Run(new RunOptions { MaxFrames = 7 });
        // The expected list has one entry for each of the three requests, the repeated one of
        // frame 3 included.
        Assert.Equal(new[] { true, true, false }, platform.switches);
        Assert.Equal(new[] { false, false, true, true, true, false, false }, seen);

        // Without a window nothing switches and the game reads that back.
        using var headless = new TestWorld();
        using var plain = new HeadlessPlatform();
        var asked = new GameObject("p").AddComponent<Probe>();
        // The first frame only asks; frames 2 and 3 read, which gives the two values expected
        // below.
        asked.onUpdate = p => { if (p.updates == 1) Screen.FullScreen = true; else seen.Add(Screen.FullScreen); };
        seen.Clear();
        new GameRunner(plain, headless.World).Run(new RunOptions { MaxFrames = 3 });
        Assert.Equal(new[] { false, false }, seen);
    }
}
