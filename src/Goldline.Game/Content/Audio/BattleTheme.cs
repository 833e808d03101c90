using Goldline.Game.Content.Synth;
using static Goldline.Game.Content.Synth.Oscillators;

namespace Goldline.Game.Content.Audio;

/// <summary>
/// "bkMusic": a 16-bar march in D minor at 100 beats a minute (38.4 s, looping without a seam). A lute
/// picks the chords over a soft string pad and a round bass; a wooden flute sings the tune, and in the
/// second half a horn doubles it an octave down while the drums fill in. The last bar turns on A major
/// back into the first.
/// </summary>
internal static class BattleTheme
{
    public const float Bpm = 100f;
    public const int Bars = 16;
    private const float Beat = 60f / Bpm;
    private const float Bar = 4f * Beat;

    public static float Seconds => Bars * Bar;

    /// <summary>The chords, one a bar: root (MIDI, lute octave) and whether the third is minor.</summary>
    private static readonly (int Root, bool Minor)[] Chords =
    {
        (50, true), (46, false), (53, false), (48, false), (50, true), (46, false), (55, true), (45, false),
        (46, false), (53, false), (48, false), (50, true), (55, true), (46, false), (48, false), (45, false),
    };

    /// <summary>The tune: bar, beat within the bar, length in beats, MIDI note.</summary>
    private static readonly (int Bar, float Beat, float Length, int Note)[] TuneNotes =
    {
        (0, 0f, 1f, 69), (0, 1f, 1.5f, 74), (0, 2.5f, 0.5f, 76), (0, 3f, 1f, 77),
        (1, 0f, 2f, 74), (1, 2f, 1f, 72), (1, 3f, 1f, 70),
        (2, 0f, 1.5f, 69), (2, 1.5f, 0.5f, 72), (2, 2f, 2f, 77),
        (3, 0f, 1f, 76), (3, 1f, 1f, 74), (3, 2f, 1f, 72), (3, 3f, 1f, 67),
        (4, 0f, 1f, 69), (4, 1f, 1.5f, 74), (4, 2.5f, 0.5f, 76), (4, 3f, 1f, 77),
        (5, 0f, 1.5f, 79), (5, 1.5f, 0.5f, 77), (5, 2f, 2f, 74),
        (6, 0f, 1f, 70), (6, 1f, 1f, 74), (6, 2f, 1f, 79), (6, 3f, 0.5f, 77), (6, 3.5f, 0.5f, 76),
        (7, 0f, 3f, 76), (7, 3f, 1f, 73),
        (8, 0f, 1.5f, 77), (8, 1.5f, 0.5f, 74), (8, 2f, 1f, 77), (8, 3f, 1f, 79),
        (9, 0f, 2f, 81), (9, 2f, 1f, 79), (9, 3f, 1f, 77),
        (10, 0f, 1.5f, 76), (10, 1.5f, 0.5f, 77), (10, 2f, 1f, 79), (10, 3f, 1f, 76),
        (11, 0f, 3f, 74), (11, 3f, 1f, 69),
        (12, 0f, 1f, 70), (12, 1f, 1f, 74), (12, 2f, 1.5f, 79), (12, 3.5f, 0.5f, 77),
        (13, 0f, 1f, 77), (13, 1f, 1f, 74), (13, 2f, 1f, 70), (13, 3f, 1f, 74),
        (14, 0f, 1f, 72), (14, 1f, 1f, 76), (14, 2f, 1.5f, 79), (14, 3.5f, 0.5f, 77),
        (15, 0f, 2f, 76), (15, 2f, 1.5f, 73),
    };

    /// <summary>The lute's eight eighths over a chord, as steps above its root.</summary>
    private static readonly int[] Picking = { 0, 7, 12, 3, 12, 7, 15, 7 };

    public static Goldline.Engine.Audio.AudioClip Build()
    {
        // The parts are independent: each renders its own notes (own voices, own noise) side by side,
        // then they are mixed in a fixed order, so the result is the same on every run.
        Func<Score>[] parts = { Pads, () => Lute(0, 8), () => Lute(8, 16), Bass, Drums, () => Flute(0, 8), () => Flute(8, 16), Horn };
        var scores = new Score[parts.Length];
        Parallel.For(0, parts.Length, i => scores[i] = parts[i]());

        var mix = new Mixdown(Seconds, channels: 2, loop: true);
        foreach (var score in scores) mix.Add(score);
        mix.ApplyEffects(new Echo(0.75f * Beat, 0.35f), new Reverb(size: 0.75f, damping: 0.45f));
        return mix.ToClip("bkMusic", peak: Peak);
    }

    /// <summary>The loudest sample of the track: well under the sounds, which play over it.</summary>
    public const float Peak = 0.5f;

    private static int Third(int bar) => Chords[bar].Minor ? 3 : 4;

    /// <summary>Strings: the triad around middle C, held over the bar and fading into the next.</summary>
    private static Score Pads()
    {
        var score = new Score();
        var inst = new Instruments(seed: 0xB0A701u);
        var cache = new NoteCache();
        for (int bar = 0; bar < Bars; bar++)
        {
            int root = Chords[bar].Root;
            int padRoot = root + 12 <= 60 ? root + 12 : root;
            int[] pad = { padRoot, padRoot + Third(bar), padRoot + 7 };
            for (int n = 0; n < pad.Length; n++)
            {
                int note = pad[n];
                score.Add(cache.Get(("pad", note, 0), () => inst.Pad(Hz(note), Bar * 0.98f)), bar * Bar, bar >= 8 ? 0.16f : 0.13f, -0.45f + 0.45f * n, reverb: 0.5f);
            }
        }
        return score;
    }

    /// <summary>Lute: picked eighths, a touch uneven in time and weight like a player's hand.</summary>
    private static Score Lute(int fromBar, int toBar)
    {
        var score = new Score();
        var inst = new Instruments(seed: 0xB0A702u + (uint)fromBar);
        var feel = new SynthNoise(0x5EEDu + (uint)fromBar);
        for (int bar = fromBar; bar < toBar; bar++)
        {
            int root = Chords[bar].Root;
            for (int e = 0; e < 8; e++)
            {
                int step = Picking[e];
                if (step == 3 || step == 15) step += Third(bar) - 3;
                float velocity = (e % 2 == 0 ? 0.95f : 0.75f) + 0.1f * feel.Next();
                double at = bar * Bar + e * Beat / 2 + 0.006 * feel.Next();
                score.Add(inst.Pluck(Hz(root + step), 1.1f, brightness: 0.45f + 0.1f * velocity), at, 0.22f * velocity, -0.35f, reverb: 0.35f, echo: 0.08f);
            }
        }
        return score;
    }

    /// <summary>Bass: long-short-long on the root, two octaves under the lute.</summary>
    private static Score Bass()
    {
        var score = new Score();
        var inst = new Instruments(seed: 0xB0A703u);
        var cache = new NoteCache();
        for (int bar = 0; bar < Bars; bar++)
        {
            double t0 = bar * Bar;
            int bass = Chords[bar].Root - 12;
            int last = bass + (bar % 4 == 3 ? 7 : 0);
            score.Add(cache.Get(("bass", bass, 1), () => inst.Bass(Hz(bass), 1.4f * Beat)), t0, 0.28f);
            score.Add(cache.Get(("bass", bass, 2), () => inst.Bass(Hz(bass), 0.45f * Beat)), t0 + 1.5 * Beat, 0.2f);
            score.Add(cache.Get(("bass", last, 3), () => inst.Bass(Hz(last), 1.8f * Beat)), t0 + 2 * Beat, 0.25f);
        }
        return score;
    }

    /// <summary>The tune, on the flute.</summary>
    private static Score Flute(int fromBar, int toBar)
    {
        var score = new Score();
        var inst = new Instruments(seed: 0xB0A704u + (uint)fromBar);
        foreach (var (bar, beat, length, note) in TuneNotes)
            if (bar >= fromBar && bar < toBar)
                score.Add(inst.Flute(Hz(note), length * Beat * 0.92f), bar * Bar + beat * Beat, bar >= 8 ? 0.3f : 0.26f, 0.2f, reverb: 0.45f, echo: 0.22f);
        return score;
    }

    /// <summary>In the second half a horn doubles the tune an octave down.</summary>
    private static Score Horn()
    {
        var score = new Score();
        var inst = new Instruments(seed: 0xB0A706u);
        foreach (var (bar, beat, length, note) in TuneNotes)
            if (bar >= 8)
                score.Add(inst.Horn(Hz(note - 12), length * Beat * 0.92f, brightness: 0.7f), bar * Bar + beat * Beat, 0.17f, 0.1f, reverb: 0.5f);
        return score;
    }

    private static Score Drums()
    {
        var score = new Score();
        var inst = new Instruments(seed: 0xB0A705u);
        var cache = new NoteCache();
        var feel = new SynthNoise(0xD4u);
        for (int bar = 0; bar < Bars; bar++)
        {
            double t0 = bar * Bar;
            bool full = bar >= 4;
            bool fill = bar == 7 || bar == 15;

            // Frame drum: the march's step on 1, the and of 2, and 3.
            score.Add(cache.Get(("kick", 0, 0), () => inst.Kick(130f, 55f, 0.3f)), t0, 0.36f, reverb: 0.2f);
            if (full) score.Add(cache.Get(("kick", 1, 0), () => inst.Kick(115f, 54f, 0.22f)), t0 + 1.5 * Beat, 0.2f, reverb: 0.2f);
            score.Add(cache.Get(("kick", 2, 0), () => inst.Kick(120f, 54f, 0.28f)), t0 + 2 * Beat, 0.3f, reverb: 0.2f);

            if (full)
            {
                // Side drum on 2 and 4, soft; a rising roll of sixteenths closes each half.
                score.Add(cache.Get(("snare", bar % 3, 0), () => inst.Snare()), t0 + Beat, 0.2f, 0.1f, reverb: 0.3f);
                if (!fill) score.Add(cache.Get(("snare", (bar + 1) % 3, 0), () => inst.Snare()), t0 + 3 * Beat, 0.22f, 0.1f, reverb: 0.3f);
                else
                    for (int s = 0; s < 4; s++)
                        score.Add(cache.Get(("roll", s, 0), () => inst.Snare(decay: 0.12f)), t0 + 3 * Beat + s * Beat / 4, 0.1f + 0.05f * s, 0.1f, reverb: 0.3f);
            }

            // Shaker on the eighths, leaning on the off-beats; it sits out the first bars.
            if (bar >= 2)
                for (int e = 0; e < 8; e++)
                {
                    int variant = (bar * 8 + e) % 6; // same parity as e: long on the off-beats
                    float level = (e % 2 == 1 ? 0.11f : 0.06f) * (1f + 0.2f * feel.Next());
                    score.Add(cache.Get(("hat", variant, 0), () => inst.Hat(variant % 2 == 1 ? 0.05f : 0.03f, 0.004f)), t0 + e * Beat / 2 + 0.004 * feel.Next(), level, 0.35f, reverb: 0.15f);
                }
        }
        return score;
    }

    /// <summary>Notes that recur unchanged (pad chords, bass notes, drum hits) are rendered once.</summary>
    private sealed class NoteCache
    {
        private readonly Dictionary<(string, int, int), float[]> _notes = new();

        public float[] Get((string, int, int) key, Func<Span<float>> render)
        {
            if (!_notes.TryGetValue(key, out var note)) _notes[key] = note = Score.Trim(render()).ToArray();
            return note;
        }
    }
}
