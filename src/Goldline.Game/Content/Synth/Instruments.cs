using System.Runtime.CompilerServices;
using static Goldline.Game.Content.Synth.Oscillators;

namespace Goldline.Game.Content.Synth;

/// <summary>
/// The synthesizer's voices. Each call renders one mono note (peak near 1) into a scratch buffer and
/// returns it, valid until the next call; a <see cref="Mixdown"/> places it. One instance per piece being
/// built (the scratch buffer and the noise are not shared between threads).
/// </summary>
internal sealed class Instruments(uint seed, int sampleRate = Mixdown.SampleRate)
{
    private float[] _buffer = new float[sampleRate];
    private float[] _delay = new float[4096];
    private SynthNoise _noise = new(seed);

    public int Rate { get; } = sampleRate;

    /// <summary>Per-sample factor of a curve that falls as exp(-rate·t).</summary>
    private float Fall(float ratePerSecond) => MathF.Exp(-ratePerSecond / Rate);

    private Span<float> Scratch(float seconds)
    {
        int n = Math.Max(1, (int)(seconds * Rate));
        if (_buffer.Length < n) _buffer = new float[n];
        var span = _buffer.AsSpan(0, n);
        span.Clear();
        return span;
    }

    /// <summary>Plucked string (Karplus–Strong): a burst of soft noise circulating in a tuned delay line
    /// that loses its highs on every pass. <paramref name="brightness"/> 0..1, <paramref name="sustain"/>
    /// in seconds to die away by 60 dB.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Span<float> Pluck(float hz, float sustain, float brightness = 0.5f, float pickPosition = 0.2f)
    {
        var out_ = Scratch(sustain + 0.05f);
        float period = Rate / hz;
        // The averaging filter delays by half a sample; an all-pass supplies the fraction left over.
        float exact = period - 0.5f;
        int length = Math.Max(2, (int)exact);
        float frac = exact - length;
        float apC = (1f - frac) / (1f + frac);
        if (_delay.Length < length + 1) _delay = new float[length + 1];
        var line = _delay.AsSpan(0, length);

        // Excitation: low-passed noise, minus a shifted copy of itself (the pick position's comb).
        var soft = new OnePole(Math.Min(hz * (2f + 14f * brightness), Rate * 0.45f), Rate);
        for (int i = 0; i < length; i++) line[i] = soft.Low(_noise.Next());
        int pick = Math.Clamp((int)(length * pickPosition), 1, length - 1);
        for (int i = length - 1; i >= pick; i--) line[i] -= line[i - pick];
        float mean = 0f;
        for (int i = 0; i < length; i++) mean += line[i];
        mean /= length;
        float peak = 1e-6f;
        for (int i = 0; i < length; i++) { line[i] -= mean; peak = Math.Max(peak, MathF.Abs(line[i])); }
        for (int i = 0; i < length; i++) line[i] /= peak;

        // Loss per pass so the note falls 60 dB over "sustain" seconds.
        float loss = MathF.Pow(0.001f, 1f / (sustain * hz));
        float blend = 0.5f + 0.45f * brightness * 0.5f; // more of the newest sample: brighter
        int pos = 0;
        float prev = 0f, apX = 0f, apY = 0f;
        for (int i = 0; i < out_.Length; i++)
        {
            float x = line[pos];
            float avg = blend * x + (1f - blend) * prev;
            prev = x;
            float y = apC * (avg - apY) + apX; // first-order all-pass for the fractional delay
            apX = avg;
            apY = y;
            line[pos] = y * loss;
            out_[i] = x;
            if (++pos == length) pos = 0;
        }
        FadeOut(out_, 0.03f);
        return out_;
    }

    /// <summary>Soft string pad: three slightly detuned saws, darkened, with a slow swell.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Span<float> Pad(float hz, float held, float cutoff = 1400f)
    {
        var shape = new Envelope(0.7f, 1.5f, 0.8f, 1.2f);
        var out_ = Scratch(shape.Length(held));
        var env = shape.Start(held, Rate);
        var f1 = new OnePole(cutoff, Rate);
        var f2 = new OnePole(cutoff * 1.5f, Rate);
        float d = MathF.Pow(2f, 7f / 1200f);
        float i0 = hz / Rate, i1 = hz * d / Rate, i2 = hz / d / Rate;
        float p0 = _noise.Unit(), p1 = _noise.Unit(), p2 = _noise.Unit();
        float vibrato = 0f, vibInc = 4.7f / Rate;
        for (int i = 0; i < out_.Length; i++)
        {
            float wobble = 1f + 0.0015f * Sine(vibrato);
            vibrato += vibInc; if (vibrato >= 1f) vibrato -= 1f;
            float s = Saw(p0, i0) + Saw(p1, i1) + Saw(p2, i2);
            p0 += i0 * wobble; if (p0 >= 1f) p0 -= 1f;
            p1 += i1 * wobble; if (p1 >= 1f) p1 -= 1f;
            p2 += i2 * wobble; if (p2 >= 1f) p2 -= 1f;
            out_[i] = f2.Low(f1.Low(s)) * 0.4f * env.Next();
        }
        return out_;
    }

    /// <summary>Wooden flute: a near-sine with a little breath, a soft onset and a late vibrato.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Span<float> Flute(float hz, float held)
    {
        var shape = new Envelope(0.07f, 0.3f, 0.85f, 0.18f);
        var out_ = Scratch(shape.Length(held));
        var env = shape.Start(held, Rate);
        var breath = new StateVariableFilter(Math.Min(hz * 2f, 8000f), 1.2f, Rate);
        float phase = 0f, inc = hz / Rate, vib = 0f, dt = 1f / Rate;
        // A breathy "chiff" at the start, then a steady tone.
        float chiff = 1f, chiffFall = Fall(30f);
        float f = 1f;
        for (int i = 0; i < out_.Length; i++)
        {
            if ((i & 31) == 0)
            {
                // The vibrato moves slowly: it is worked out every 32 samples.
                float t = i * dt;
                float depth = 0.004f * Math.Clamp((t - 0.25f) * 3f, 0f, 1f);
                f = 1f + depth * Sine(vib);
                vib += 32f * 5.2f * dt; if (vib >= 1f) vib -= 1f;
            }
            breath.Process(_noise.Next());
            float tone = FluteWave(phase);
            phase += inc * f; if (phase >= 1f) phase -= 1f;
            out_[i] = (tone * (1f - 0.4f * chiff) + breath.Band * (0.35f + 1.2f * chiff)) * 0.8f * env.Next();
            chiff *= chiffFall;
        }
        return out_;
    }

    /// <summary>Horn: a saw through a low-pass that opens with the note's loudness (brass brightens as it is blown harder).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Span<float> Horn(float hz, float held, float brightness = 1f)
    {
        var shape = new Envelope(0.09f, 0.4f, 0.8f, 0.25f);
        var out_ = Scratch(shape.Length(held));
        var env = shape.Start(held, Rate);
        var filter = new StateVariableFilter(hz * 2f, 0.8f, Rate);
        float phase = _noise.Unit(), inc = hz / Rate, dt = 1f / Rate;
        float vib = 0f;
        for (int i = 0; i < out_.Length; i++)
        {
            float t = i * dt;
            float e = env.Next();
            if ((i & 31) == 0) filter.Set(hz * (1.2f + 4.5f * brightness * e), 0.8f, Rate);
            float f = 1f + 0.003f * Math.Clamp((t - 0.3f) * 2f, 0f, 1f) * Sine(vib);
            vib += 5f * dt; if (vib >= 1f) vib -= 1f;
            filter.Process(Saw(phase, inc));
            phase += inc * f; if (phase >= 1f) phase -= 1f;
            out_[i] = filter.Low * 0.9f * e;
        }
        return out_;
    }

    /// <summary>Round bass: sine and its octave, lightly saturated, with a plucked onset.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Span<float> Bass(float hz, float held)
    {
        var shape = new Envelope(0.006f, 0.5f, 0.55f, 0.12f);
        var out_ = Scratch(shape.Length(held));
        var env = shape.Start(held, Rate);
        float phase = 0f, inc = hz / Rate;
        float h2 = 0.5f, h3 = 0.2f, f2 = Fall(4f), f3 = Fall(9f);
        for (int i = 0; i < out_.Length; i++)
        {
            float s = Sine(phase) + h2 * Sine(2f * phase) + h3 * Sine(3f * phase);
            h2 *= f2; h3 *= f3;
            phase += inc; if (phase >= 1f) phase -= 1f;
            out_[i] = SoftClip(1.4f * s) * 0.8f * env.Next();
        }
        return out_;
    }

    /// <summary>Struck bell or chime: inharmonic partials, the high ones dying first.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Span<float> Bell(float hz, float seconds)
    {
        var out_ = Scratch(seconds);
        ReadOnlySpan<float> ratios = [1f, 2.01f, 2.76f, 4.07f, 5.4f];
        ReadOnlySpan<float> levels = [1f, 0.5f, 0.35f, 0.2f, 0.1f];
        for (int p = 0; p < ratios.Length; p++)
        {
            float f = hz * ratios[p];
            if (f > Rate * 0.45f) continue;
            float inc = f / Rate, phase = 0f;
            float fall = Fall(1f / (seconds * (0.35f / (1f + p * 0.8f)) + 1e-3f));
            float level = levels[p];
            for (int i = 0; i < out_.Length; i++)
            {
                out_[i] += Sine(phase) * level;
                level *= fall;
                phase += inc; if (phase >= 1f) phase -= 1f;
            }
        }
        for (int i = 0; i < Math.Min(out_.Length, 40); i++) out_[i] *= i / 40f; // no click at the strike
        Normalize(out_, 0.9f);
        return out_;
    }

    /// <summary>Low drum (a big frame drum): a sine whose pitch falls quickly, and a soft beater click.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Span<float> Kick(float startHz = 120f, float endHz = 48f, float decay = 0.32f)
    {
        var out_ = Scratch(decay * 2.2f);
        var click = new OnePole(2500f, Rate);
        float phase = 0f, skinPhase = 0f, dt = 1f / Rate;
        float sweep = startHz - endHz, sweepFall = Fall(1f / 0.035f);
        float body = 1f, bodyFall = Fall(2.3f / decay), skin = 0.25f, skinFall = Fall(25f), beater = 0.8f, beaterFall = Fall(300f);
        int attack = Rate / 1000;
        for (int i = 0; i < out_.Length; i++)
        {
            float f = endHz + sweep;
            sweep *= sweepFall;
            phase += f * dt; if (phase >= 1f) phase -= 1f;
            skinPhase += 1.58f * f * dt; if (skinPhase >= 1f) skinPhase -= 1f;
            float s = Sine(phase) * body + Sine(skinPhase) * skin + click.Low(_noise.Next()) * beater;
            body *= bodyFall; skin *= skinFall; beater *= beaterFall;
            if (i < attack) s *= (float)i / attack;
            out_[i] = SoftClip(1.5f * s);
        }
        return out_;
    }

    /// <summary>Side drum: a short tone under a burst of band-passed noise (the snares).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Span<float> Snare(float tone = 185f, float decay = 0.16f, float snappy = 0.8f)
    {
        var out_ = Scratch(decay * 2f);
        var band = new StateVariableFilter(2600f, 0.7f, Rate);
        float phase = 0f, dt = 1f / Rate;
        float head = 0.6f, headFall = Fall(30f), snares = snappy * 1.4f, snaresFall = Fall(2.3f / decay);
        for (int i = 0; i < out_.Length; i++)
        {
            float t = i * dt;
            band.Process(_noise.Next());
            float attack = Math.Min(1f, t * 2000f);
            out_[i] = attack * (head * Sine(phase) + snares * band.Band);
            head *= headFall; snares *= snaresFall;
            phase += tone * dt; if (phase >= 1f) phase -= 1f;
        }
        return out_;
    }

    /// <summary>Shaker or closed hat: high-passed noise, a few tens of milliseconds long.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Span<float> Hat(float decay = 0.04f, float attack = 0.002f)
    {
        var out_ = Scratch(decay * 3f);
        var filter = new StateVariableFilter(7500f, 0.9f, Rate);
        float dt = 1f / Rate, fall = Fall(1f / decay), level = 1f;
        for (int i = 0; i < out_.Length; i++)
        {
            filter.Process(_noise.Next());
            float env = Math.Min(1f, i * dt / attack) * level;
            level *= fall;
            out_[i] = (filter.High * 0.7f + filter.Band * 0.5f) * env;
        }
        return out_;
    }

    /// <summary>Noise with a band-pass whose centre moves from <paramref name="fromHz"/> to <paramref name="toHz"/>:
    /// whooshes, puffs, rubble.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Span<float> NoiseSweep(float seconds, float fromHz, float toHz, float q, Envelope env, float held)
    {
        var out_ = Scratch(Math.Max(seconds, env.Length(held)));
        var gen = env.Start(held, Rate);
        var filter = new StateVariableFilter(fromHz, q, Rate);
        float dt = 1f / Rate;
        for (int i = 0; i < out_.Length; i++)
        {
            float t = i * dt;
            if ((i & 15) == 0) filter.Set(fromHz * MathF.Pow(toHz / fromHz, Math.Min(1f, t / seconds)), q, Rate);
            filter.Process(_noise.Next());
            out_[i] = filter.Band * gen.Next();
        }
        Normalize(out_, 0.9f);
        return out_;
    }

    /// <summary>A sine gliding from one pitch to another with its own envelope.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Span<float> Glide(float fromHz, float toHz, float held, Envelope env, float harmonics = 0f)
    {
        var out_ = Scratch(env.Length(held));
        var gen = env.Start(held, Rate);
        float phase = 0f, dt = 1f / Rate;
        // The pitch moves by a constant ratio per sample, from one end of the note to the other.
        float f = fromHz, ratio = MathF.Pow(toHz / fromHz, 1f / out_.Length);
        for (int i = 0; i < out_.Length; i++)
        {
            phase += f * dt; if (phase >= 1f) phase -= 1f;
            f *= ratio;
            float s = Sine(phase) + harmonics * 0.5f * Sine(2f * phase) + harmonics * 0.25f * Sine(3f * phase);
            out_[i] = s * gen.Next();
        }
        return out_;
    }

    private const int WaveSize = 2048;
    private static readonly float[] FluteTable = BuildWave([1f, 0.18f, 0.06f]);

    /// <summary>One cycle of a tone with the given harmonic levels, for reading back at any pitch.</summary>
    private static float[] BuildWave(float[] harmonics)
    {
        var t = new float[WaveSize + 1];
        for (int i = 0; i <= WaveSize; i++)
            for (int h = 0; h < harmonics.Length; h++)
                t[i] += harmonics[h] * (float)Math.Sin(2.0 * Math.PI * (h + 1) * i / WaveSize);
        return t;
    }

    /// <summary>The flute's tone (fundamental with a little of the second and third harmonic).</summary>
    private static float FluteWave(float phase)
    {
        float x = phase * WaveSize;
        int i = Math.Min((int)x, WaveSize - 1);
        return FluteTable[i] + (FluteTable[i + 1] - FluteTable[i]) * (x - i);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    public static void Normalize(Span<float> s, float peak)
    {
        float max = 0f;
        foreach (float v in s) max = Math.Max(max, MathF.Abs(v));
        if (max <= 0f) return;
        float g = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= g;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FadeOut(Span<float> s, float seconds)
    {
        int n = Math.Min(s.Length, (int)(seconds * Rate));
        for (int i = 0; i < n; i++) s[s.Length - 1 - i] *= (float)i / n;
    }
}
