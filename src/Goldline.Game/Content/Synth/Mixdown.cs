using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Goldline.Game.Content.Synth;

/// <summary>
/// Where a generated piece is put together: notes (mono, rendered by <see cref="Instruments"/>) are placed
/// at a frame with a gain and a pan, onto the dry bus and the reverb and echo sends. For a piece that
/// loops, everything that rings past the end wraps round to the beginning and the effects start warmed up
/// with the end of the piece, so the last sample runs straight into the first.
/// </summary>
internal sealed class Mixdown
{
    private readonly float[] _dryL, _dryR, _reverbL, _reverbR, _echoL, _echoR;

    public Mixdown(float seconds, int channels = 2, bool loop = false, int sampleRate = SampleRate)
    {
        Rate = sampleRate;
        Frames = (int)MathF.Round(seconds * sampleRate);
        Channels = channels;
        Loops = loop;
        _dryL = new float[Frames];
        _dryR = channels == 2 ? new float[Frames] : _dryL;
        _reverbL = new float[Frames];
        _reverbR = new float[Frames];
        _echoL = new float[Frames];
        _echoR = new float[Frames];
    }

    public const int SampleRate = 44100;

    public int Rate { get; }

    public int Frames { get; }

    public int Channels { get; }

    public bool Loops { get; }

    public int FrameAt(double seconds) => (int)Math.Round(seconds * Rate);

    private readonly Score _pending = new();

    /// <summary>Adds a note at <paramref name="seconds"/>: <paramref name="pan"/> from -1 (left) to 1
    /// (right), equal power; sends are fractions of the note's level.</summary>
    public void Add(ReadOnlySpan<float> note, double seconds, float gain, float pan = 0f, float reverb = 0f, float echo = 0f)
        => _pending.Add(note, seconds, gain, pan, reverb, echo);

    /// <summary>Adds the notes of a part, after those added before.</summary>
    public void Add(Score part) => _pending.Events.AddRange(part.Events);

    /// <summary>Lays the pending notes down, each bus on its own thread (each bus sums its notes in
    /// the order they were added, so the result is the same on every run).</summary>
    private void PlacePending()
    {
        var events = _pending.Events;
        if (events.Count == 0) return;
        Parallel.Invoke(
            () => PlaceAll(events, _dryL, _dryR, 0),
            () => PlaceAll(events, _reverbL, _reverbR, 1),
            () => PlaceAll(events, _echoL, _echoR, 2));
        events.Clear();
    }

    private void PlaceAll(List<NoteEvent> events, float[] left, float[] right, int bus)
    {
        foreach (var e in events)
        {
            float send = bus switch { 0 => 1f, 1 => e.Reverb, _ => e.Echo };
            if (send <= 0f) continue;
            float angle = (Math.Clamp(e.Pan, -1f, 1f) + 1f) * (MathF.PI / 4f);
            float gl = e.Gain * MathF.Cos(angle) * 1.41421356f, gr = e.Gain * MathF.Sin(angle) * 1.41421356f;
            if (Channels == 1) gl = gr = e.Gain;
            Place(e.Samples, FrameAt(e.At), left, right, gl * send, gr * send);
        }
    }

    /// <summary>to += from × gain, a vector at a time.</summary>
    private static void AddScaled(ReadOnlySpan<float> from, Span<float> to, float gain)
    {
        int k = 0;
        if (Vector.IsHardwareAccelerated && from.Length >= Vector<float>.Count)
        {
            var g = new Vector<float>(gain);
            var vf = MemoryMarshal.Cast<float, Vector<float>>(from);
            var vt = MemoryMarshal.Cast<float, Vector<float>>(to);
            for (int v = 0; v < vf.Length; v++) vt[v] += vf[v] * g;
            k = vf.Length * Vector<float>.Count;
        }
        for (; k < from.Length; k++) to[k] += from[k] * gain;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Place(ReadOnlySpan<float> note, int start, float[] left, float[] right, float gl, float gr)
    {
        bool mono = ReferenceEquals(left, right);
        int n = Frames;
        int i = 0;
        while (i < note.Length)
        {
            int at = start + i;
            if (at >= n)
            {
                if (!Loops) return;
                at %= n;
            }
            else if (at < 0)
            {
                if (!Loops) { i = -start; continue; }
                at = (at % n + n) % n;
            }
            int run = Math.Min(note.Length - i, n - at);
            var src = note.Slice(i, run);
            AddScaled(src, left.AsSpan(at, run), gl);
            if (!mono) AddScaled(src, right.AsSpan(at, run), gr);
            i += run;
        }
    }

    /// <summary>Runs the echo (into the reverb as well) and the reverb, and mixes them into the dry bus.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void ApplyEffects(Echo? echo, Reverb? reverb)
    {
        PlacePending();
        if (echo is not null)
        {
            Run(echo, _echoL, _echoR);
            // The echoes reverberate too, a little.
            for (int i = 0; i < Frames; i++)
            {
                _reverbL[i] += _echoL[i] * 0.3f;
                _reverbR[i] += _echoR[i] * 0.3f;
            }
            AddInto(_echoL, _echoR);
        }
        if (reverb is not null)
        {
            Run(reverb, _reverbL, _reverbR);
            AddInto(_reverbL, _reverbR);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Run(IStereoEffect effect, float[] left, float[] right)
    {
        if (Loops)
        {
            // Feed the end of the loop first (the output is dropped), so the tails ringing at the start
            // are those of the end.
            int w = Math.Min(effect.WarmUpFrames, Frames);
            effect.Process(left[(Frames - w)..], right[(Frames - w)..]);
        }
        effect.Process(left, right);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void AddInto(float[] left, float[] right)
    {
        if (Channels == 1)
        {
            for (int i = 0; i < Frames; i++) _dryL[i] += 0.5f * (left[i] + right[i]);
            return;
        }
        for (int i = 0; i < Frames; i++)
        {
            _dryL[i] += left[i];
            _dryR[i] += right[i];
        }
    }

    /// <summary>The finished clip, scaled so its loudest sample reaches <paramref name="peak"/> (headroom
    /// below full scale; nothing clips).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Goldline.Engine.Audio.AudioClip ToClip(string name, float peak)
    {
        PlacePending();
        float max = 0f;
        for (int i = 0; i < Frames; i++)
        {
            max = Math.Max(max, MathF.Abs(_dryL[i]));
            max = Math.Max(max, MathF.Abs(_dryR[i]));
        }
        float scale = max > 0f ? peak / max : 0f;
        var samples = new float[Frames * Channels];
        if (Channels == 1)
        {
            for (int i = 0; i < Frames; i++) samples[i] = _dryL[i] * scale;
        }
        else
        {
            for (int i = 0, j = 0; i < Frames; i++, j += 2)
            {
                samples[j] = _dryL[i] * scale;
                samples[j + 1] = _dryR[i] * scale;
            }
        }
        if (!Loops) FadeEdges(samples);
        return new Goldline.Engine.Audio.AudioClip(samples, Channels, Rate, name);
    }

    /// <summary>A one-shot starts and ends without a click: a millisecond of fade in, five of fade out.</summary>
    private void FadeEdges(float[] samples)
    {
        int fadeIn = Math.Min(Frames / 4, Rate / 1000), fadeOut = Math.Min(Frames / 4, Rate / 200);
        for (int f = 0; f < fadeIn; f++)
            for (int c = 0; c < Channels; c++) samples[f * Channels + c] *= (float)f / fadeIn;
        for (int f = 0; f < fadeOut; f++)
        {
            float g = (float)f / fadeOut;
            int frame = Frames - 1 - f;
            for (int c = 0; c < Channels; c++) samples[frame * Channels + c] *= g;
        }
    }
}
