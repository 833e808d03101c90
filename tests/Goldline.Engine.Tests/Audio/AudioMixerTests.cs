/*
 * Checks AudioMixer by pulling its output as plain sample arrays, with no sound device involved.
 * Voices are keyed by a source object: Play starts one, and SetVolume, Pause, Resume and Stop
 * address it by that key. Sine builds clips whose values can be predicted, Pull mixes them block
 * by block, and MaxStep finds the largest jump between frames, which is how a click or a seam
 * shows up. VoiceCount tells whether finished voices have been let go.
 */
using Goldline.Engine.Audio;

namespace Goldline.Engine.Tests.Audio;

public class AudioMixerTests
{
    private const int Rate = 44100;

    /// <summary>A sine of a whole number of cycles, so that looping it is seamless by itself.</summary>
    private static AudioClip Sine(float seconds, float hz, float level = 0.5f, int channels = 1)
    {
        int frames = (int)(seconds * Rate);
        var s = new float[frames * channels];
        // Samples are interleaved by frame. The second channel is the first one inverted, so the
        // two sides of a stereo clip differ.
        for (int f = 0; f < frames; f++)
            for (int c = 0; c < channels; c++) s[f * channels + c] = level * MathF.Sin(2 * MathF.PI * hz * f / Rate) * (c == 1 ? -1 : 1);
        return new AudioClip(s, channels, Rate, "sine");
    }

    /// <summary>
    /// The output is stereo, so a frame takes two floats. The last block may be shorter: 44100
    /// frames in blocks of 333 end with one of 144.
    /// </summary>
    private static float[] Pull(AudioMixer mixer, int frames, int block = 512)
    {
        var all = new float[frames * 2];
        for (int at = 0; at < frames; at += block)
        {
            int n = Math.Min(block, frames - at);
            mixer.Mix(all.AsSpan(at * 2, n * 2));
        }
        return all;
    }

    /// <summary>
    /// Looks at one side at a time, since neighbouring floats in the array belong to different
    /// sides.
    /// </summary>
    private static float MaxStep(float[] stereo, int channel)
    {
        float max = 0;
        for (int f = 1; f < stereo.Length / 2; f++) max = Math.Max(max, Math.Abs(stereo[f * 2 + channel] - stereo[(f - 1) * 2 + channel]));
        return max;
    }

    [Fact]
    public void A_clip_that_does_not_loop_plays_once_then_its_voice_is_gone()
    {
        var mixer = new AudioMixer(Rate);
        var clip = Sine(0.1f, 441f);
        var voice = new object();
        mixer.Play(voice, clip, 1f, loop: false, 0f);
        // Twice the clip's 4410 frames, so the second half must be pure silence. Frame 100 of the
        // clip lands at 200 and 201 in the stereo output.
        var out_ = Pull(mixer, 8820);
        Assert.Equal(clip.Samples[100], out_[200], 5);
        Assert.Equal(clip.Samples[100], out_[201], 5); // mono reaches both sides
        Assert.All(out_.AsSpan(4410 * 2).ToArray(), v => Assert.Equal(0f, v));
        Assert.Equal(0, mixer.VoiceCount);
    }

    [Fact]
    public void A_looping_clip_wraps_without_a_seam_across_block_boundaries()
    {
        var mixer = new AudioMixer(Rate);
        var clip = Sine(0.05f, 440f, channels: 2); // 22 whole cycles
        mixer.Play(new object(), clip, 1f, loop: true, 0f);
        // A block of 333 frames does not divide the clip's 2205, so the wrap falls inside blocks
        // at shifting places.
        var out_ = Pull(mixer, Rate, block: 333);
        // The steepest step a sine can take between two frames, here about 0.031. A seam at the
        // wrap would exceed it; the extra 1% allows for rounding.
        float slope = 2 * MathF.PI * 440f / Rate * 0.5f;
        Assert.True(MaxStep(out_, 0) <= slope * 1.01f);
        Assert.True(MaxStep(out_, 1) <= slope * 1.01f);
        Assert.Equal(1, mixer.VoiceCount);
    }

    [Fact]
    public void Stop_pause_and_volume_changes_glide_instead_of_clicking()
    {
        var mixer = new AudioMixer(Rate);
        var clip = Sine(1f, 50f, level: 1f); // slow wave: any jump in the output is the gain's
        var voice = new object();
        mixer.Play(voice, clip, 1f, loop: true, 0f);
        var steps = new List<float[]> { Pull(mixer, 2000) };
        mixer.SetVolume(voice, 0.2f);
        steps.Add(Pull(mixer, 2000));
        mixer.Pause(voice);
        var paused = Pull(mixer, 2000);
        steps.Add(paused);
        Assert.All(paused.AsSpan(2 * 400).ToArray(), v => Assert.Equal(0f, v)); // held after a short fade
        mixer.Resume(voice);
        steps.Add(Pull(mixer, 2000));
        mixer.Stop(voice);
        var stopped = Pull(mixer, 2000);
        steps.Add(stopped);
        float slope = 2 * MathF.PI * 50f / Rate;
        var all = steps.SelectMany(s => s).ToArray(); // the changes fall on the joins
        // The wave itself moves by at most about 0.0071 a frame. A gain change from 0 to 1 spread
        // over 4 ms, or 176.4 frames, adds about 0.0057. An abrupt change would break this bound,
        // so shortening the mixer's fade below 4 ms may fail here.
        Assert.True(MaxStep(all, 0) < slope + 1f / (0.004f * Rate) + 1e-4f);
        Assert.Equal(0f, stopped[^1]);
        Assert.Equal(0, mixer.VoiceCount);
    }

    [Fact]
    public void Clips_at_another_sample_rate_play_at_their_own_pitch_and_length()
    {
        var mixer = new AudioMixer(Rate);
        var samples = new float[22050]; // one second at 22.05 kHz
        for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(2 * MathF.PI * 100f * i / 22050f);
        mixer.Play(new object(), new AudioClip(samples, 1, 22050), 1f, false, 0f);
        var out_ = Pull(mixer, Rate + 1000);
        int crossings = 0, last = 0;
        for (int f = 1; f < out_.Length / 2; f++)
        {
            if (out_[(f - 1) * 2] < 0 && out_[f * 2] >= 0) crossings++;
            if (out_[f * 2] != 0) last = f;
        }
        // The wave starts at zero without rising from below, so 100 cycles give 99 upward
        // crossings, plus one if the end counts. The count alone would also fit a clip played at
        // double speed; the next check rules that out, as such a clip would end near frame 22050.
        Assert.InRange(crossings, 99, 100);
        Assert.InRange(last, Rate - 4, Rate);
    }

    [Fact]
    public void Many_loud_voices_at_once_bend_below_full_scale_instead_of_clipping()
    {
        var mixer = new AudioMixer(Rate);
        // The eight sines run in phase, so their plain sum would peak at 7.2. The result must stay
        // within full scale yet still come close to it, which rules out simply turning everything
        // down.
        for (int i = 0; i < 8; i++) mixer.Play(new object(), Sine(0.2f, 200f, level: 0.9f), 1f, false, 0f);
        var out_ = Pull(mixer, 4000);
        Assert.All(out_, v => Assert.InRange(v, -1f, 1f));
        Assert.True(out_.Max() > 0.95f);
    }

    [Fact]
    public void Play_from_an_offset_starts_there_and_a_restart_replaces_the_old_voice()
    {
        var mixer = new AudioMixer(Rate);
        var ramp = new float[Rate];
        // Each sample's value is its own position in seconds, so an output value tells where
        // playback stands.
        for (int i = 0; i < ramp.Length; i++) ramp[i] = i / (float)Rate;
        var voice = new object();
        mixer.Play(voice, new AudioClip(ramp, 1, Rate), 1f, false, 0.5f);
        var out_ = Pull(mixer, 1000);
        Assert.Equal(0.5f + 999f / Rate, out_[999 * 2], 3); // after its short fade-in, the ramp from the middle
        mixer.Play(voice, new AudioClip(ramp, 1, Rate), 1f, false, 0f);
        Pull(mixer, 1000);
        // For a while after the restart both voices exist, the old one fading; 1000 frames are
        // enough for it to end.
        Assert.Equal(1, mixer.VoiceCount); // the old voice faded out and was dropped
    }
    [Fact]
    public void Starting_sounds_allocates_nothing_once_a_crowd_of_voices_has_sounded()
    {
        var mixer = new AudioMixer(Rate);
        var clip = Sine(0.01f, 441f);
        var sources = new object[8];
        for (int i = 0; i < sources.Length; i++) sources[i] = new object();
        var block = new float[1024];
        void Volley()
        {
            foreach (var source in sources) mixer.Play(source, clip, 0.5f, loop: false, 0f);
            for (int i = 0; i < 2; i++) mixer.Mix(block); // 1,024 frames: every 441-frame clip has played through
        }
        // Runs outside the measurement, because making the voices does allocate. The 800 plays
        // measured below must get by with the voices that already exist.
        Volley(); // the first volley makes the voices

        long allocated = AllocationMeter.Measure(() => { for (int i = 0; i < 100; i++) Volley(); });

        Assert.Equal(0, allocated);
        Assert.Equal(0, mixer.VoiceCount);
    }

    [Fact]
    public void A_finished_voice_reused_by_another_source_no_longer_answers_to_the_first()
    {
        var mixer = new AudioMixer(Rate);
        var first = new object();
        var second = new object();
        mixer.Play(first, Sine(0.01f, 441f), 1f, loop: false, 0f);
        Pull(mixer, 1000); // the first clip plays through; its voice is free again
        mixer.Play(second, Sine(0.5f, 441f), 1f, loop: true, 0f);

        // If the mixer still tied the reused voice to its former source, these two calls would
        // silence the second clip. Skipping 1000 frames below gives such a wrong fade time to
        // show, and 0.45 lies just under the clip's peak of 0.5.
        mixer.SetVolume(first, 0f);
        mixer.Stop(first);
        var out_ = Pull(mixer, 2000);

        Assert.True(out_.Skip(1000).Max() > 0.45f, "the second source still sounds at its own volume");
        Assert.Equal(1, mixer.VoiceCount);
    }
}
