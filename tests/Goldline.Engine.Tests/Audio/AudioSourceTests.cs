/*
 * Checks how AudioSource and AudioSystem drive an audio output over frames. A RecordingAudioOutput
 * stands in for real sound and keeps both the voices it holds and a list of the calls it got, so
 * tests can check what was sent and in what order. Time moves when a test calls Step, by a fixed
 * number of seconds per frame, which makes positions exact enough to compare. The last tests cover
 * clips loaded in the background, where a worker builds the clip and a later frame completes the
 * request.
 */
using Goldline.Engine.Audio;
using Goldline.Engine.Tests.Support;

namespace Goldline.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// The samples are all silence, since just the length matters here. At the default rate one
    /// sample lasts a millisecond, so 0.5 s makes 500 samples.
    /// </summary>
    private static AudioClip Clip(float seconds, string name = "tone", int rate = 1000)
        => new(new float[(int)(seconds * rate)], 1, rate, name);

    /// <summary>
    /// The recording output is in place before the source exists, so no call can be missed. The
    /// caller must dispose the returned world.
    /// </summary>
    private static (TestWorld T, AudioSource Source, RecordingAudioOutput Output) Setup(float clipSeconds = 0.5f, float frame = 0.01f)
    {
        var t = new TestWorld(frame);
        var output = new RecordingAudioOutput();
        t.World.GetSystem<AudioSystem>().Output = output;
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.Clip = Clip(clipSeconds);
        return (t, source, output);
    }

    [Theory]
    [InlineData(0.01f)]
    [InlineData(1f / 60f)]
    [InlineData(0.3f)]
    public void A_clip_that_does_not_loop_stops_after_its_length(float frame)
    {
        var (t, source, output) = Setup(0.5f, frame);
        using var _ = t;
        source.Play();
        Assert.True(source.IsPlaying);
        // The number of whole frames that end before the clip does. At 0.3 s a frame that is 1,
        // and the next frame reaches 0.6 s, past the end; at 1/60 s it is 29, and the 30th reaches
        // the end. The small subtraction keeps a quotient that comes out whole from counting the
        // frame that ends the clip.
        int framesInside = (int)Math.Floor(0.5 / frame - 1e-6);
        t.Step(framesInside);
        Assert.True(source.IsPlaying);
        Assert.Single(output.Voices);
        t.Step();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.Empty(output.Voices);
        // A call reads as clip name, volume, once or loop, then the start offset. The source
        // itself sends the stop when the clip's time is up.
        Assert.Equal(new[] { "play tone 1 once @0", "stop" }, output.Calls);
    }

    [Fact]
    public void A_looping_clip_keeps_playing_and_its_time_wraps()
    {
        var (t, source, output) = Setup(0.5f, 0.01f);
        using var _ = t;
        source.Loop = true;
        source.Play();
        t.Step(130); // 1.3 s: two and a half times round
        Assert.True(source.IsPlaying);
        // 1.3 s less two full passes of 0.5 s leaves 0.3 s. The output gets a single play call,
        // since wrapping is left to it and needs no restart.
        Assert.Equal(0.3f, source.Time, 3);
        Assert.Equal(new[] { "play tone 1 loop @0" }, output.Calls);

        source.Loop = false; // the current pass is the last one
        // From 0.3 s, 19 frames lead to 0.49 s, still inside the pass; two more cross 0.5 s and
        // end it.
        t.Step(19);
        Assert.True(source.IsPlaying);
        t.Step(2);
        Assert.False(source.IsPlaying);
        Assert.Equal(new[] { "play tone 1 loop @0", "once", "stop" }, output.Calls);
    }

    [Fact]
    public void Playback_runs_in_real_time_while_the_time_scale_is_zero()
    {
        var (t, source, _) = Setup(0.5f, 0.01f);
        using var __ = t;
        t.World.Time.TimeScale = 0f;
        source.Play();
        t.Step(25);
        Assert.Equal(0.25f, source.Time, 3);
        // 51 frames in all make 0.51 s, just past the clip's end, although game time has not
        // moved.
        t.Step(26);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Pause_holds_the_position_and_unpause_continues_from_it()
    {
        var (t, source, output) = Setup(0.5f, 0.01f);
        using var _ = t;
        source.Play();
        t.Step(20);
        source.Pause();
        Assert.False(source.IsPlaying);
        // One second of pause is twice the clip's length, so a clock that kept running would have
        // ended it.
        t.Step(100);
        Assert.Equal(0.2f, source.Time, 3);
        Assert.True(output.Voices[source].Paused);

        source.UnPause();
        Assert.True(source.IsPlaying);
        // 0.2 s plus 0.29 s stays inside the clip, and two more frames pass its end. Had the
        // position been lost in the pause, the source would still be playing then.
        t.Step(29);
        Assert.True(source.IsPlaying);
        t.Step(2);
        Assert.False(source.IsPlaying);
        Assert.Equal(new[] { "play tone 1 once @0", "pause", "resume", "stop" }, output.Calls);
    }

    [Fact]
    public void Play_restarts_from_the_beginning()
    {
        var (t, source, output) = Setup(0.5f, 0.01f);
        using var _ = t;
        source.Play();
        t.Step(30);
        source.Pause();
        // Play on a paused source starts over, where UnPause would continue. Continuing from 0.3 s
        // would end the clip after some 20 frames, so still playing after 49 proves the restart.
        source.Play();
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        t.Step(49);
        Assert.True(source.IsPlaying);
        Assert.Equal("play tone 1 once @0", output.Calls[^1]);
    }

    [Fact]
    public void Volume_changes_reach_the_output_clamped_to_0_to_1()
    {
        var (t, source, output) = Setup();
        using var _ = t;
        // Set before playing, the volume makes no call of its own; it travels with the play call.
        // Later changes are sent one by one, already clamped.
        source.Volume = 0.5f;
        source.Play();
        Assert.Equal(0.5f, output.Voices[source].Volume);
        source.Volume = 0.25f;
        Assert.Equal(0.25f, output.Voices[source].Volume);
        source.Volume = 3f;
        Assert.Equal(1f, output.Voices[source].Volume);
        source.Volume = -1f;
        Assert.Equal(0f, source.Volume);
        Assert.Equal(0f, output.Voices[source].Volume);
        Assert.Equal(new[] { "play tone 0.5 once @0", "volume 0.25", "volume 1", "volume 0" }, output.Calls);
    }

    public static TheoryData<string> Endings => new() { "stop", "destroy source", "destroy object", "deactivate object", "disable source", "new clip" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Ending_a_source_stops_its_voice(string how)
    {
        // A long looping clip cannot run out by itself, so whatever ends it must be the case under
        // test.
        var (t, source, output) = Setup(5f);
        using var _ = t;
        source.Loop = true;
        source.Play();
        t.Step();
        switch (how)
        {
            case "stop": source.Stop(); break;
            case "destroy source": EngineObject.Destroy(source); break;
            case "destroy object": EngineObject.Destroy(source.GameObject); break;
            case "deactivate object": source.GameObject.SetActive(false); break;
            case "disable source": source.Enabled = false; break;
            // Changing the clip ends playback instead of carrying on with the new one; the caller
            // has to call Play again.
            case "new clip": source.Clip = Clip(1f, "other"); break;
        }
        // The checks come a frame later, so an ending may take effect at once or during the next
        // frame.
        t.Step();
        Assert.False(source.IsPlaying);
        Assert.Empty(output.Voices);
        // The system must let go of the source as well, not just silence its voice.
        Assert.Equal(0, t.World.GetSystem<AudioSystem>().ActiveSourceCount);
        Assert.Equal("stop", output.Calls[^1]);
    }

    [Fact]
    public void Without_a_clip_or_on_an_inactive_object_nothing_plays()
    {
        var (t, source, output) = Setup();
        using var _ = t;
        var empty = new GameObject("empty").AddComponent<AudioSource>();
        empty.Play();
        Assert.False(empty.IsPlaying);

        source.GameObject.SetActive(false);
        source.Play();
        Assert.False(source.IsPlaying);
        // Neither refused Play may reach the output, not even as a play followed by a stop.
        Assert.Empty(output.Calls);
    }

    [Fact]
    public void A_new_output_takes_over_the_voices_at_their_positions()
    {
        var (t, source, first) = Setup(2f, 0.01f);
        using var _ = t;
        var paused = new GameObject("paused").AddComponent<AudioSource>();
        paused.Clip = Clip(2f, "held");
        source.Play();
        paused.Play();
        t.Step(50);
        // Paused after the same 50 frames, this source shows that a handover carries the held
        // state over and does not set the voice sounding.
        paused.Pause();

        var second = new RecordingAudioOutput();
        t.World.GetSystem<AudioSystem>().Output = second;
        Assert.Empty(first.Voices);
        // 50 frames of 0.01 s: the new output must start the voice there and not at the beginning,
        // or the sound would jump back.
        Assert.Equal(0.5f, second.Voices[source].Offset, 3);
        Assert.False(second.Voices[source].Paused);
        Assert.True(second.Voices[paused].Paused);
    }

    [Fact]
    public void In_the_background_voices_are_held_and_their_time_stands_still()
    {
        var (t, source, output) = Setup(1f, 0.01f);
        using var _ = t;
        source.Play();
        t.Step(30);
        t.World.SetPaused(true);
        Assert.True(output.Voices[source].Paused);
        t.Step(200);
        t.World.SetPaused(false);
        // Five seconds is longer than the whole clip, so counting this frame would end it. The
        // position must still be the 0.3 s reached before the pause.
        t.FrameSeconds = 5f; // the first frame back spans the time spent away
        t.Step();
        t.FrameSeconds = 0.01f;
        Assert.False(output.Voices[source].Paused);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.3f, source.Time, 3);
    }

    [Fact]
    public void A_clip_registered_as_thread_safe_loads_in_the_background_over_frames()
    {
        using var t = new TestWorld();
        int mainThread = Environment.CurrentManagedThreadId;
        int builtOn = -1;
        // Holds the factory until the test has seen frames pass with the request unfinished. The
        // factory's wait has a limit of ten seconds, so a failing test cannot block the worker for
        // good.
        using var gate = new ManualResetEventSlim();
        t.World.Resources.Register("Music/test", () =>
        {
            builtOn = Environment.CurrentManagedThreadId;
            gate.Wait(TimeSpan.FromSeconds(10));
            return Clip(0.1f, "test");
        }, threadSafe: true);

        var request = Resources.LoadAsync<AudioClip>("Music/test");
        t.Step(3);
        Assert.False(request.IsDone); // still building
        gate.Set();
        // The end of the build does not complete the request by itself; the frame stepped next
        // does that on the main loop.
        Assert.True(request.Task!.Wait(TimeSpan.FromSeconds(30))); // the worker finishes the build
        t.Step();
        var clip = Assert.IsType<AudioClip>(request.Asset);
        Assert.Equal("test", clip.Name);
        Assert.NotEqual(mainThread, builtOn);
        // A later direct load gets the clip the worker built, not a second one.
        Assert.Same(clip, Resources.Load<AudioClip>("Music/test"));
    }

    [Fact]
    public void A_coroutine_waits_for_a_background_load_then_plays_the_track_in_a_loop()
    {
        using var t = new TestWorld(0.01f);
        t.World.Resources.Register("Music/bk", () => Clip(0.2f, "bk"), threadSafe: true);
        Resources.Load<AudioClip>("Music/bk"); // built already: the load below completes on the main loop
        var player = new GameObject("BkMusic").AddComponent<MusicStarter>();
        // Source is null until the coroutine has its clip, and the pattern treats null as not yet
        // playing.
        t.SettleUntil(() => player.Source is { IsPlaying: true }, maxFrames: 10);
        Assert.True(player.Source!.Loop);
        // One second is five passes of the 0.2 s clip, so still playing means that it loops.
        t.Step(100);
        Assert.True(player.Source.IsPlaying);
    }

    /// <summary>
    /// Loads its track from a coroutine begun in Start. Source is filled in after the wait, so
    /// readers must expect null before that.
    /// </summary>
    private sealed class MusicStarter : Behaviour
    {
        public AudioSource? Source;

        protected override void Start() => StartCoroutine(Load());

        private System.Collections.IEnumerator Load()
        {
            var request = Resources.LoadAsync<AudioClip>("Music/bk");
            yield return request;
            Source = GameObject.AddComponent<AudioSource>();
            // The clip is set before Play, because Play without a clip does nothing and changing
            // the clip later stops the sound.
            Source.Clip = request.Asset as AudioClip;
            Source.Loop = true;
            Source.Play();
        }
    }
}
