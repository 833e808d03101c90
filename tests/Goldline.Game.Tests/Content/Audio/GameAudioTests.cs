/*
 * Checks the game's clips sample by sample and how they load through a world's resources. The
 * clips come from a static table that builds each one on first use, so the tests that read samples
 * or lengths share one build and only the repeatability check pays for a second. The two loading
 * tests make their own worlds over a fresh temporary folder, because the audio output of the world
 * decides whether a loaded clip is really made or only has the right length.
 */
using Goldline.Engine;
using Goldline.Engine.Audio;
using Goldline.Game.Content.Audio;

namespace Goldline.Game.Tests.Content.Audio;

public class GameAudioTests
{
    /// <summary>
    /// ToDictionary throws on a repeated key, so two clips with the same name fail the tests that
    /// touch this class. Lazy keeps the result, and also keeps an exception: a build that throws
    /// once rethrows to each test that asks for that clip.
    /// </summary>
    private static readonly Dictionary<string, Lazy<AudioClip>> Built = GameAudio.Clips.ToDictionary(c => c.Name, c => new Lazy<AudioClip>(c.Build));

    public static TheoryData<string> Names => new(GameAudio.Clips.Select(c => c.Name));

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_clip_is_audible_without_clipping_and_comes_out_the_same_every_time(string name)
    {
        var clip = Built[name].Value;
        Assert.Equal(name, clip.Name);
        Assert.Equal(44100, clip.SampleRate);
        Assert.True(clip.Length > 0.03f);

        double sum = 0;
        float peak = 0;
        foreach (float v in clip.Samples)
        {
            // Checked per sample so that a NaN or infinity stops here, instead of spreading into
            // the sum and surfacing as a misleading loudness failure.
            Assert.True(float.IsFinite(v));
            peak = Math.Max(peak, Math.Abs(v));
            sum += v * v;
        }
        // Ten times the log of the mean square equals twenty times the log of the RMS. The limit
        // of -35 dB is a mean square of about 0.000316, or an RMS near 0.018. The sum and the
        // divisor both run over the samples of all channels.
        double rmsDb = 10 * Math.Log10(sum / clip.Samples.Length);
        Assert.InRange(peak, 0.3f, 0.9f); // headroom below full scale
        Assert.True(rmsDb > -35, $"{name} is nearly silent: {rmsDb:0.0} dBFS RMS");

        var entry = GameAudio.Clips.Single(c => c.Name == name);
        // Built straight from the entry and not through the table, which would hand back the same
        // object and compare it with itself.
        var again = entry.Build();
        Assert.Equal(clip.Samples, again.Samples);
        // What a run without sound is given in its place lasts exactly as long.
        Assert.Equal((int)MathF.Round(entry.Seconds * clip.SampleRate), clip.FrameCount);
        Assert.Equal(entry.Channels, clip.Channels);
    }

    /// <summary>Where nothing can be heard the march and the sounds are loaded at their full length without being
    /// made; an audible output gets the made clips.</summary>
    [Fact]
    public void The_music_and_the_sounds_are_only_made_for_an_output_that_can_be_heard()
    {
        string folder = Path.Combine(Path.GetTempPath(), "goldline-game-tests", Guid.NewGuid().ToString("N"));
        try
        {
            // Both worlds are declared inside the try, so they are disposed before the finally
            // block deletes their folder.
            using var world = new World(new WorldOptions { UserDataDirectory = folder });
            GameContent.Register(world);
            var silent = world.Resources.Load<AudioClip>("Music/" + GameAudio.BkMusic)!;
            Assert.False(silent.IsRendered);
            Assert.Equal(Built[GameAudio.BkMusic].Value.FrameCount, silent.FrameCount);
            Assert.Equal(Built[GameAudio.BkMusic].Value.Length, silent.Length);
            foreach (var name in new[] { GameAudio.SwordHit, GameAudio.Victory })
            {
                var sound = world.Resources.Load<AudioClip>("Music/" + name)!;
                Assert.False(sound.IsRendered);
                Assert.Equal(Built[name].Value.FrameCount, sound.FrameCount);
                Assert.Equal(Built[name].Value.Channels, sound.Channels);
            }

            using var heard = new World(new WorldOptions { UserDataDirectory = folder });
            // The mixer is set before the clips are registered and loaded, so the load already
            // finds an output to play on.
            heard.GetSystem<AudioSystem>().Output = new AudioMixer();
            GameContent.Register(heard);
            var music = heard.Resources.Load<AudioClip>("Music/" + GameAudio.BkMusic)!;
            Assert.True(music.IsRendered);
            Assert.Equal(Built[GameAudio.BkMusic].Value.Samples, music.Samples);
            var heardSound = heard.Resources.Load<AudioClip>("Music/" + GameAudio.SwordHit)!;
            Assert.True(heardSound.IsRendered);
            Assert.Equal(Built[GameAudio.SwordHit].Value.Samples, heardSound.Samples);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    [Fact]
    public void The_background_track_loops_without_a_click()
    {
        var clip = Built[GameAudio.BkMusic].Value;
        Assert.Equal(2, clip.Channels);
        Assert.InRange(clip.Length, 30f, 60f);
        var s = clip.Samples;
        int frames = clip.FrameCount;
        for (int c = 0; c < 2; c++)
        {
            // The remainder keeps the sign of a negative frame in C#, hence the second addition
            // and remainder. With 1000 frames, At(-1) gives (-1 + 1000) % 1000 = 999, and channel
            // 1 of that frame is sample 1999.
            float At(int frame) => s[((frame % frames + frames) % frames) * 2 + c];
            // The step from the last sample into the first is no bigger than the steps around it.
            float seam = Math.Abs(At(0) - At(-1));
            float around = 0;
            // The step from frame -1 to frame 0 is the seam itself. If it were counted, the
            // largest step around could never be smaller than the seam and the check below would
            // always pass.
            for (int f = -64; f < 64; f++)
                if (f != -1) around = Math.Max(around, Math.Abs(At(f + 1) - At(f)));
            // A nearby step of 0.02 allows a seam of 0.031. The small constant keeps a nearly flat
            // passage from failing on rounding.
            Assert.True(seam <= 1.5f * around + 1e-3f, $"channel {c}: seam step {seam} against {around} nearby");
            // And the loop runs on at full level: its edges are not faded out.
            float edge = 0;
            // At 44100 Hz, 2205 frames are 0.05 seconds on each side of the seam.
            for (int f = -2205; f < 2205; f++) edge = Math.Max(edge, Math.Abs(At(f)));
            Assert.True(edge > 0.05f, $"channel {c}: the loop fades at its ends ({edge})");
        }
    }

    [Fact]
    public void The_clips_are_registered_under_Music_and_load_in_the_background()
    {
        var folder = Path.Combine(Path.GetTempPath(), "goldline-tests", Guid.NewGuid().ToString("N"));
        using var world = new World(new WorldOptions { UserDataDirectory = folder });
        // The static Resources calls further down name no world, so this one has to be current
        // first.
        world.MakeCurrent();
        GameAudio.Register(world);
        foreach (var (name, _, _, _) in GameAudio.Clips) Assert.True(world.Resources.IsRegistered("Music/" + name), name);

        var request = Resources.LoadAsync<AudioClip>("Music/" + GameAudio.Click);
        // The clip is built on a worker thread: frames run until it arrives (bounded in real time).
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!request.IsDone && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            world.Step(1f / 60f);
            Thread.Yield();
        }
        var clip = Assert.IsType<AudioClip>(request.Asset);
        Assert.Equal(GameAudio.Click, clip.Name);
        // A name under Music that was not registered gives null and does not throw.
        Assert.Null(Resources.Load<AudioClip>("Music/none"));
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
