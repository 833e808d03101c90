/*
 * Tests a VideoPlayer against GIFs from a loopback server, judging playback by the colour of one
 * pixel in the slot's texture. The constructor installs the server's handler before it sets the
 * player's address, and each test starts playback itself. PlayUntilShown brings the player to
 * frame 0 and Watch then samples at fixed clock offsets, so the expected lists depend on calling
 * them back to back. Counts of server requests tell a fresh download from playback that carried
 * on.
 */
using Goldline.Engine.Tests.Support;
using Goldline.Engine.UI;
using Goldline.Engine.Video;

namespace Goldline.Engine.Tests.Video;

/// <summary>The video player in a world: a clip of four coloured frames, 0.1 s each, served over loopback HTTP
/// and shown in an image, stepped on the manual clock.</summary>
public sealed class VideoPlayerTests : IDisposable
{
    private static readonly Color[] Colours = [Color.FromBytes(255, 0, 0), Color.FromBytes(0, 255, 0), Color.FromBytes(0, 0, 255), Color.FromBytes(255, 255, 255)];

    /// <summary>
    /// At 0.025 s a step, four steps cover one 0.1 s clip frame, so a sample taken in the middle
    /// lies two steps from either edge.
    /// </summary>
    private readonly TestWorld _t = new(frameSeconds: 0.025f);
    private readonly LoopbackServer _server = new();
    private readonly Image _slot;
    private readonly VideoPlayer _player;

    public VideoPlayerTests()
    {
        var clip = Clip();
        _server.Handler = (request, connection, stop) => request.Path switch
        {
            "/clip.gif" => LoopbackServer.Respond(connection, 200, clip, "image/gif", stop),
            "/broken.gif" => LoopbackServer.Respond(connection, 200, "GIF89a, or so it says"u8.ToArray(), "image/gif", stop),
            _ => LoopbackServer.Respond(connection, 404, [], stop: stop),
        };
        var canvas = UiFactory.CreateCanvas("Canvas", 0, new System.Numerics.Vector2(1280, 720));
        _slot = UiFactory.CreateImage("Slot", canvas.Transform, Color.Clear);
        _player = _slot.GameObject.AddComponent<VideoPlayer>();
        _player.Url = _server.Url("clip.gif");
    }

    public void Dispose()
    {
        _server.Dispose();
        _t.Dispose();
    }

    /// <summary>
    /// Encodes one 8 x 4 frame per entry of Colours, each 8 * 4 * 4 = 128 bytes of opaque RGBA. A
    /// frame is one flat colour, so any pixel identifies it, and its index in the clip equals its
    /// index in Colours.
    /// </summary>
    private static byte[] Clip()
    {
        var frames = new List<byte[]>();
        foreach (var c in Colours)
        {
            var rgba = new byte[8 * 4 * 4];
            for (int i = 0; i < rgba.Length; i += 4) (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (c.R8, c.G8, c.B8, 255);
            frames.Add(rgba);
        }
        return GifEncoder.Encode(frames, 8, 4, 0.1f);
    }

    /// <summary>Which of the four colours the slot shows (-1: none).</summary>
    private int Shown()
    {
        var texture = _slot.Sprite?.Texture;
        if (texture is null || _slot.Color.A <= 0f) return -1;
        var pixel = texture.GetPixel(3, 2);
        // Matches when the summed channel differences stay below 0.2, which leaves room for small
        // colour shifts; two entries of Colours differ by at least 2, so only one can match. An
        // unknown colour gives -2, kept apart from -1 so that a wrong picture does not pass for an
        // empty slot.
        for (int i = 0; i < Colours.Length; i++)
            if (Math.Abs(pixel.R - Colours[i].R) + Math.Abs(pixel.G - Colours[i].G) + Math.Abs(pixel.B - Colours[i].B) < 0.2f) return i;
        return -2;
    }

    private void PlayUntilShown()
    {
        _player.Play();
        _t.SettleUntil(() => _player.IsPlaying);
        Assert.Equal((4, 0, 0), (_player.FrameCount, _player.Frame, Shown()));
    }

    /// <summary>The frame on show at the middle of each 0.1 s, for <paramref name="frames"/> frames of the clip.</summary>
    private List<int> Watch(int frames)
    {
        var seen = new List<int>();
        // Moves half a frame in first, so samples fall at 0.05, 0.15, 0.25 s and so on, away from
        // the frame changes. It also steps after each sample, so Watch(2) returns at 0.25 s, in
        // the middle of the third frame.
        _t.StepSeconds(0.05);
        for (int i = 0; i < frames; i++)
        {
            seen.Add(Shown());
            _t.StepSeconds(0.1);
        }
        return seen;
    }

    [Fact]
    public void Frames_follow_each_other_at_their_own_pace_and_loop()
    {
        PlayUntilShown();
        Assert.Equal(new[] { 0, 1, 2, 3, 0, 1, 2, 3, 0 }, Watch(9));
        Assert.True(_player.IsPlaying);
    }

    [Fact]
    public void The_clip_runs_on_real_time_while_the_game_clock_stands_still()
    {
        _t.World.Time.TimeScale = 0f;
        PlayUntilShown();
        Assert.Equal(new[] { 0, 1, 2, 3, 0 }, Watch(5));
    }

    [Fact]
    public void Without_looping_the_last_frame_stays()
    {
        _player.IsLooping = false;
        PlayUntilShown();
        Assert.Equal(new[] { 0, 1, 2, 3, 3, 3 }, Watch(6));
        Assert.False(_player.IsPlaying);
    }

    [Fact]
    public void Stop_stops_the_frames_and_a_new_play_starts_from_the_first()
    {
        PlayUntilShown();
        Watch(2);
        _player.Stop();
        Assert.False(_player.IsPlaying);
        Assert.False(_player.IsPrepared);
        int frozen = Shown();
        Assert.Equal(new[] { frozen, frozen, frozen }, Watch(3));

        PlayUntilShown();
        // One request per Play: the stopped player was no longer prepared, so the second run
        // downloaded the clip again.
        Assert.Equal(2, _server.Requests.Count);
    }

    [Fact]
    public void Stop_during_the_download_shows_nothing()
    {
        _player.Play();
        _player.Stop();
        // Lets background work end before stepping, so that a late result would have its chance to
        // show up.
        _t.World.WaitForBackgroundWork(TimeSpan.FromSeconds(10));
        _t.Step(10);
        Assert.Equal((false, -1), (_player.IsPlaying, Shown()));
    }

    [Theory]
    [InlineData("broken.gif", "not a playable clip")]
    [InlineData("missing.gif", "HTTP 404")]
    [InlineData("", "no clip address")]
    public void A_broken_or_absent_clip_leaves_the_slot_empty_and_says_so_once(string path, string reason)
    {
        _player.Url = path.Length == 0 ? "" : _server.Url(path);
        _player.Play();
        _t.World.WaitForBackgroundWork(TimeSpan.FromSeconds(10));
        _t.Step(30);
        Assert.Equal((false, false, -1), (_player.IsPlaying, _player.IsPrepared, Shown()));
        // Thirty frames have passed, so a warning repeated each frame would fail the single-entry
        // check.
        var line = Assert.Single(_t.Log.Entries);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(reason, line.Message);
    }

    [Fact]
    public void A_clip_asked_for_while_hidden_plays_once_shown_and_hiding_pauses_it()
    {
        var group = _slot.Transform.Parent!.GameObject;
        group.SetActive(false);
        _player.Play();
        _t.Step(10);
        Assert.Empty(_server.Requests);
        Assert.Equal(-1, Shown());

        group.SetActive(true);
        _t.SettleUntil(() => _player.IsPlaying);
        Assert.Equal(new[] { 0, 1 }, Watch(2));

        // Hidden half-way through the third frame: it is still on show when the group comes back.
        group.SetActive(false);
        _t.StepSeconds(1);
        group.SetActive(true);
        Assert.Equal(2, Shown());
        // Playback stood at 0.25 s when the group was hidden and the hidden second does not count,
        // so 0.1 s more makes 0.35 s, inside the fourth frame.
        _t.StepSeconds(0.1);
        Assert.Equal(3, Shown());
        Assert.Single(_server.Requests);
    }

    [Fact]
    public void A_download_cut_short_by_hiding_starts_again_when_shown()
    {
        var release = new TaskCompletionSource();
        var clip = Clip();
        // Holds each response until release is set, which keeps the first download open while the
        // slot is hidden.
        _server.Handler = async (_, connection, stop) =>
        {
            await release.Task;
            await LoopbackServer.Respond(connection, 200, clip, "image/gif", stop);
        };
        _player.Play();
        // Waits for the request to reach the server; hiding the slot sooner could leave no
        // download to cut short.
        Assert.True(SpinWait.SpinUntil(() => _server.Requests.Count == 1, TimeSpan.FromSeconds(10)));
        _slot.GameObject.SetActive(false);
        _t.Step();
        // Comes after the hidden step, so the clip cannot have arrived before the hiding. The task
        // stays completed, so the second request is not held up.
        release.SetResult();
        _slot.GameObject.SetActive(true);
        _t.SettleUntil(() => _player.IsPlaying);
        Assert.Equal(0, Shown());
        Assert.Equal(2, _server.Requests.Count);
    }
}
