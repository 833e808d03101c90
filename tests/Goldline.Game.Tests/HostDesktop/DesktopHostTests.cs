/*
 * Drives the desktop host and a game world together and checks what the player sees and what the
 * game is told. Requests go in through ClientIdeSystem.Control, or ScreenEvent.Send for screen
 * events, and take effect when Frame steps the overlay, which then decides whether the game is
 * paused for that frame. Both worlds read the same simulated input, so a test can check which of
 * them reacts to a press. Tests look up pages by name in the overlay's scene and collect answers
 * through callbacks, so they must step frames before expecting either.
 */
using Goldline.Engine.UI;
using Goldline.Game.Bridge;
using Goldline.Game.Screens;
using Goldline.Host.Desktop;

namespace Goldline.Game.Tests.HostDesktop;

/// <summary>The desktop host in its overlay world over a game world, stepped the way the app's loop steps them.</summary>
public sealed class DesktopHostTests : IDisposable
{
    private readonly GameTestWorld _t = new();
    private readonly DesktopHost _host;
    private readonly List<string> _pauses = new();

    public DesktopHostTests()
    {
        _host = DesktopHost.Create(_t.World);
        // The overlay reads the game world's test input, so one simulated mouse and keyboard
        // serves both worlds.
        _host.Overlay.GetSystem<InputSystem>().Source = _t.Input;
        // The message receiver and the probe belong to the game, so its world must be current
        // before they are created.
        _t.World.MakeCurrent();
        new GameObject("ClientIdeMessage").AddComponent<ClientIdeMessage>();
        new GameObject("Pause probe").AddComponent<PauseProbe>().heard = _pauses;
    }

    public void Dispose()
    {
        _host.Overlay.Dispose();
        _t.Dispose();
    }

    /// <summary>
    /// Lives in the game world and writes down each pause change in order, so a test can check that
    /// a page pauses and resumes the game exactly once.
    /// </summary>
    private sealed class PauseProbe : Behaviour
    {
        public List<string>? heard;

        protected override void OnApplicationPause(bool pause) => heard?.Add(pause ? "pause" : "resume");
    }

    /// <summary>One frame of the app: the host first, then the game unless a page covers it.</summary>
    private void Frame()
    {
        _host.Overlay.Step(_t.FrameSeconds);
        // IsCovered is read after the overlay has stepped, so a page opened in this frame pauses
        // the game before it can step once more. Setting the pause after the game's step would let
        // one extra frame through.
        _t.World.SetPaused(_host.IsCovered);
        _t.World.Step(_t.FrameSeconds);
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    /// <summary>
    /// Rounds up to whole frames, so at least the asked time passes: with frames of 0.02 s, 0.05 s
    /// would take 3 frames.
    /// </summary>
    private void Seconds(float s) => Frames((int)MathF.Ceiling(s / _t.FrameSeconds));

    private GameObject? Page(string name)
    {
        // Pages are children of the scene's first root object. One that is pending destruction
        // still sits in the tree but counts as closed, so null means closed or never opened.
        var canvas = _host.Overlay.SceneManager.ActiveScene.RootObjects[0];
        var t = canvas.Transform.Find(name);
        return t is null || t.GameObject.IsPendingDestroy ? null : t.GameObject;
    }

    private void ClickOverlay(string path)
    {
        // The first path segment names the page and the rest is looked up beneath it:
        // "RewardedVideo/CloseBtn" finds CloseBtn under RewardedVideo. A missing page or button
        // fails here with a null reference.
        var button = Page(path.Split('/')[0])!.Transform.Find(path[(path.IndexOf('/') + 1)..])!.GameObject.GetComponent<Button>()!;
        // The button's rectangle is measured with the overlay current, since it belongs there; the
        // game world is restored before anything else runs.
        _host.Overlay.MakeCurrent();
        var centre = button.RectTransform.ScreenRect.Center;
        _t.World.MakeCurrent();
        _t.Input.MousePosition = centre;
        // Moving, pressing and releasing each get their own frame, so the button sees the pointer
        // arrive, go down and come up as separate steps.
        Frame();
        _t.Input.SetMouseButton(0, true);
        Frame();
        _t.Input.SetMouseButton(0, false);
        Frame();
    }

    [Fact]
    public void A_watched_video_covers_the_game_and_answers_success_once_it_comes_back()
    {
        var answers = new List<bool>();
        ClientIdeSystem.Control(ClientIde.Video, "buy", true, answers.Add);
        Assert.False(_host.IsCovered);

        Frame();
        Assert.True(_host.IsCovered);
        Assert.True(_t.World.IsPaused);
        Assert.Equal(new[] { "pause" }, _pauses);
        // Taken while covered; the same count half a second before the video's end proves that the
        // game did not step meanwhile.
        int gameFrames = _t.World.Time.FrameCount;

        Seconds(_host.Settings.videoSeconds - 0.5f);
        Assert.Empty(answers);
        Assert.Equal(gameFrames, _t.World.Time.FrameCount);

        // Carries the clock about 2.5 s past the video's length, enough for the page to go and the
        // answer to arrive in the resumed game.
        Seconds(3f);
        Assert.False(_host.IsCovered);
        Assert.Equal(new[] { true }, answers);
        Assert.Equal(new[] { "pause", "resume" }, _pauses);
        Assert.True(_t.World.Time.FrameCount > gameFrames);
    }

    [Fact]
    public void Closing_the_video_early_asks_first_then_answers_failure()
    {
        var answers = new List<bool>();
        ClientIdeSystem.Control(ClientIde.Video, "buy", true, answers.Add);
        Frames(30);

        ClickOverlay("RewardedVideo/CloseBtn");
        Frames(2);
        // The close button only opens the question; the failure is answered once giving up is
        // confirmed there.
        Assert.Empty(answers);
        Assert.True(_host.IsCovered);
        ClickOverlay("RewardedVideo/Backdrop/Card/GiveUpBtn");
        Frames(2);

        Assert.Equal(new[] { false }, answers);
        Assert.False(_host.IsCovered);
        Assert.True(_t.Logged("err：玩家提前关闭了视频"));
    }

    private void Tap(Key key)
    {
        // Holds the key for several frames and then releases it for two, so the next tap counts as
        // a fresh press.
        _t.Input.SetKey(key, true);
        Frames(3);
        _t.Input.SetKey(key, false);
        Frames(2);
    }

    [Fact]
    public void Esc_on_the_video_asks_and_Esc_again_keeps_watching_until_the_reward()
    {
        var answers = new List<bool>();
        ClientIdeSystem.Control(ClientIde.Video, "buy", true, answers.Add);
        Frames(10);
        Tap(Key.Escape);
        Assert.NotNull(Page("RewardedVideo")!.Transform.Find("Backdrop"));
        // Waits longer than the whole video with the question open; an answer here would mean the
        // countdown had kept running.
        Seconds(_host.Settings.videoSeconds + 1f); // the countdown waits while asking
        Assert.Empty(answers);
        Tap(Key.Escape);
        var question = Page("RewardedVideo")!.Transform.Find("Backdrop");
        Assert.True(question is null || question.GameObject.IsPendingDestroy, "Esc on the question goes on watching");
        Seconds(_host.Settings.videoSeconds + 2f);
        Assert.Equal(new[] { true }, answers);
        Assert.Null(Page("RewardedVideo"));
    }

    /// <summary>
    /// The first three rows are messages the host translates; the last is unknown to it and must
    /// come through unchanged.
    /// </summary>
    [Theory]
    [InlineData(BattleHost.RewardGranted, "Reward granted!")]
    [InlineData(BattleHost.RewardFailed, "The video could not be played")]
    [InlineData(BattleHost.CapReached, "Army cap reached")]
    [InlineData("来自别处的消息", "来自别处的消息")]
    public void The_game_sends_its_toasts_in_Chinese_and_the_host_shows_them_in_the_players_language(string sent, string shown)
    {
        Goldline.Game.Core.GameText.Use(Goldline.Game.Core.GameLanguage.English);
        ClientIdeSystem.Control(ClientIde.Toast, sent);
        Frames(2);

        Assert.Equal(shown, Page("Toast")!.GetComponentInChildren<Text>()!.Value);
    }

    [Theory]
    [InlineData("YinSiZhengCe", "Privacy")]
    [InlineData("ADShowMoreExciting", "MoreGames")]
    public void Esc_closes_a_page_and_the_game_does_not_hear_that_press(string page, string name)
    {
        var probe = new GameObject("Esc probe").AddComponent<EscProbe>();
        ClientIdeSystem.Control(page);
        Frames(2);
        Assert.NotNull(Page(name));
        _t.Input.SetKey(Key.Escape, true);
        Frames(4);
        Assert.Null(Page(name));
        // If the page's closing uncovered the game at once, the game could take the held key for a
        // new press. The cover therefore stays until release, and the probe must count zero.
        Assert.True(_host.IsCovered, "the game stays covered while Esc is held");
        _t.Input.SetKey(Key.Escape, false);
        Frames(3);
        Assert.False(_host.IsCovered);
        Assert.Equal(0, probe.presses);
    }

    private sealed class EscProbe : Behaviour
    {
        public int presses;

        protected override void Update()
        {
            // Counts only presses that reach the game world, whose updates stand still while it is
            // paused.
            if (Input.GetKeyDown(Key.Escape)) presses++;
        }
    }

    [Fact]
    public void The_answer_never_comes_inside_the_call()
    {
        bool answered = false;
        _t.World.GetSystem<HostAnswerPump>();
        ClientIdeSystem.Control(ClientIde.ChannelInfo, (ChannelObj c) => answered = true);
        // Callers may rely on Control returning before the callback runs; the answer is delivered
        // in a later frame.
        Assert.False(answered);
        Frame();
        Assert.True(answered);
    }

    [Fact]
    public void The_channel_answer_is_the_desktop_channel()
    {
        ChannelObj? got = null;
        ClientIdeSystem.Control(ClientIde.ChannelInfo, (ChannelObj c) => got = c);
        Frames(2);
        Assert.Equal((Channel.other, Platform.Pc), (got!.initChannel, got.platform));
        Assert.True(got.ysclBtn);
    }

    [Fact]
    public void A_toast_shows_for_about_two_seconds_without_covering_the_game()
    {
        ClientIdeSystem.Control(ClientIde.Toast, "奖励已发放");
        Frames(10);
        var toast = Page("Toast");
        Assert.NotNull(toast);
        Assert.Equal("奖励已发放", toast.GetComponentInChildren<Text>()!.Value);
        // Ten frames are enough for the toast to be nearly opaque, so it is checked while fully
        // readable.
        Assert.True(toast.GetComponent<CanvasGroup>()!.Alpha > 0.9f);
        Assert.False(_host.IsCovered);
        Assert.False(_t.World.IsPaused);

        Seconds(2.2f);
        Assert.Null(Page("Toast"));
        // No pause was heard at any point, not just at the moments checked above.
        Assert.Empty(_pauses);
    }

    [Theory]
    [InlineData("YinSiZhengCe", "Privacy")]
    [InlineData("ADShowMoreExciting", "MoreGames")]
    public void The_privacy_and_more_games_pages_cover_the_game_until_closed(string call, string page)
    {
        ClientIdeSystem.Control(call);
        Frames(2);
        Assert.NotNull(Page(page));
        Assert.True(_t.World.IsPaused);

        ClickOverlay(page + "/Card/CloseBtn");
        Frames(1);

        Assert.Null(Page(page));
        Assert.False(_t.World.IsPaused);
        Assert.Equal(new[] { "pause", "resume" }, _pauses);
    }

    [Fact]
    public void Screen_events_are_recorded_in_order()
    {
        ScreenEvent.Send("101");
        ClientIdeSystem.Control(ClientIde.Native, "102");
        Frame();
        // ScreenEvent.Send leaves two entries, one marked "(test)" and one plain, while a direct
        // Native call leaves one.
        Assert.Equal(new[] { "101 (test)", "101", "102" }, _host.Events);
    }

    [Fact]
    public void The_host_keeps_the_latest_256_events()
    {
        for (int i = 0; i < 300; i++) ClientIdeSystem.Control(ClientIde.Native, i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Frame();
        Assert.Equal(256, _host.Events.Count);
        // Of the events 0 to 299 the oldest 300 - 256 = 44 are dropped, so the list runs from "44"
        // to "299".
        Assert.Equal(("44", "299"), (_host.Events[0], _host.Events[^1]));
    }

    [Fact]
    public void A_short_page_fits_its_text_and_only_a_long_one_scrolls_with_a_hint()
    {
        // Both pages are opened together so that their card heights can be compared within one
        // layout.
        ClientIdeSystem.Control(ClientIde.MoreExciting);
        ClientIdeSystem.Control(ClientIde.Yscl);
        Frame();

        var more = Page("MoreGames")!.Transform.Find("Card")!;
        var privacy = Page("Privacy")!.Transform.Find("Card")!;
        Assert.Null(more.Find("ScrollHint"));
        Assert.False(more.Find("Scroll View")!.GetComponent<ScrollRect>()!.Vertical);
        Assert.NotNull(privacy.Find("ScrollHint"));
        Assert.True(privacy.Find("Scroll View")!.GetComponent<ScrollRect>()!.Vertical);
        // The short card must be over 200 units lower, which shows that it shrinks to its text and
        // does not share a fixed height.
        Assert.True(((RectTransform)more).SizeDelta.Y < ((RectTransform)privacy).SizeDelta.Y - 200f);
    }

    [Fact]
    public void A_long_toast_wraps_inside_the_widest_toast()
    {
        // Twelve copies of a ten-character sentence give 120 characters, too long for one line
        // within the 1400-unit limit.
        ClientIdeSystem.Control(ClientIde.Toast, string.Concat(Enumerable.Repeat("奖励已发放，请查收。", 12)));
        Frame();

        var toast = (RectTransform)Page("Toast")!.Transform;
        var text = toast.GetComponentInChildren<Text>()!;
        Assert.True(toast.SizeDelta.X <= 1400f);
        Assert.True(text.Wrap && text.Lines.Count > 1);
        // The box must grow with the wrapped lines, or the text would spill out of it.
        Assert.True(toast.SizeDelta.Y >= text.PreferredHeight);
    }
}
