namespace Goldline.Engine.Audio;

/// <summary>
/// A software mixer for a device that pulls sound: voices are summed into interleaved stereo at
/// <see cref="OutputRate"/>, from any offset, with sample-exact loops (no gap at the seam), volume changes
/// that glide over a few milliseconds and stops and pauses that fade briefly, so nothing clicks. The sum
/// goes through a soft limiter, so many sounds at once never clip. Commands come from the main thread,
/// <see cref="Mix"/> from the device's thread; they share one short lock. Mixing allocates nothing, and once
/// as many voices have sounded at once as a scene needs, neither does starting one: finished voices are reused.
/// </summary>
public sealed class AudioMixer : IAudioOutput
{
    private const float RampSeconds = 0.004f;

    private readonly object _gate = new();
    private readonly Dictionary<object, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<Voice> _mixing = new(64);
    private readonly Stack<Voice> _free = new(64);
    private readonly float _rampStep;

    public AudioMixer(int outputRate = 44100)
    {
        if (outputRate <= 0) throw new ArgumentOutOfRangeException(nameof(outputRate));
        OutputRate = outputRate;
        _rampStep = 1f / (RampSeconds * outputRate);
    }

    public int OutputRate { get; }

    public bool IsAudible => true;

    /// <summary>How many voices are sounding (or fading out) now.</summary>
    public int VoiceCount
    {
        get { lock (_gate) return _mixing.Count; }
    }

    public void Play(object voice, AudioClip clip, float volume, bool loop, float offsetSeconds)
    {
        if (clip.FrameCount == 0) return;
        var samples = clip.Samples; // outside the lock: a clip made on first use must not hold up the device
        lock (_gate)
        {
            var v = _free.Count > 0 ? _free.Pop() : new Voice();
            v.Start(voice, samples, clip, Math.Clamp(volume, 0f, 1f), loop, Math.Max(0f, offsetSeconds) * (double)clip.SampleRate, OutputRate);
            // A voice that starts part-way fades in; one from the top starts as the clip does.
            v.Gain = offsetSeconds > 0f ? 0f : v.Volume;
            if (_voices.Remove(voice, out var old)) old.Ending = true;
            _voices[voice] = v;
            _mixing.Add(v);
        }
    }

    public void Stop(object voice)
    {
        lock (_gate)
        {
            if (_voices.Remove(voice, out var v)) v.Ending = true;
        }
    }

    public void Pause(object voice)
    {
        lock (_gate)
        {
            if (_voices.TryGetValue(voice, out var v)) v.Paused = true;
        }
    }

    public void Resume(object voice)
    {
        lock (_gate)
        {
            if (_voices.TryGetValue(voice, out var v)) v.Paused = false;
        }
    }

    public void SetVolume(object voice, float volume)
    {
        lock (_gate)
        {
            if (_voices.TryGetValue(voice, out var v)) v.Volume = Math.Clamp(volume, 0f, 1f);
        }
    }

    public void SetLoop(object voice, bool loop)
    {
        lock (_gate)
        {
            if (_voices.TryGetValue(voice, out var v)) v.Loop = loop;
        }
    }

    /// <summary>Drops every voice at once (the device is closing).</summary>
    public void Clear()
    {
        lock (_gate)
        {
            _voices.Clear();
            foreach (var v in _mixing) _free.Push(v.Released());
            _mixing.Clear();
        }
    }

    /// <summary>Fills <paramref name="output"/> (interleaved stereo) with the sum of every voice.</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        lock (_gate)
        {
            var voices = _mixing;
            for (int i = voices.Count - 1; i >= 0; i--)
            {
                var v = voices[i];
                if (!v.MixInto(output, _rampStep))
                {
                    // A clip that played through still answers to its source until it is reused: let go of it.
                    if (_voices.TryGetValue(v.Owner!, out var current) && current == v) _voices.Remove(v.Owner!);
                    _free.Push(v.Released());
                    voices[i] = voices[^1];
                    voices.RemoveAt(voices.Count - 1);
                }
            }
        }
        Limit(output);
    }

    /// <summary>Soft knee above 0.8: loud sums bend smoothly towards 1 instead of clipping.</summary>
    private static void Limit(Span<float> samples)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            float x = samples[i];
            float a = MathF.Abs(x);
            if (a <= 0.8f) continue;
            float over = (a - 0.8f) / 0.2f;
            samples[i] = MathF.CopySign(0.8f + 0.2f * over / (1f + over), x);
        }
    }

    /// <summary>One playing clip: where it is, how loud it is going to be and how loud it is now. Reused for
    /// the next clip once it has finished.</summary>
    private sealed class Voice
    {
        private float[] _samples = [];
        private int _channels;
        private int _frames;
        private double _step;
        private double _position;

        /// <summary>The source this voice plays for (the key it was started under).</summary>
        public object? Owner;
        public float Volume;
        public bool Loop;
        public bool Paused;
        public bool Ending;
        public float Gain;

        public void Start(object owner, float[] samples, AudioClip clip, float volume, bool loop, double position, int outputRate)
        {
            Owner = owner;
            _samples = samples;
            _channels = clip.Channels;
            _frames = clip.FrameCount;
            _step = (double)clip.SampleRate / outputRate;
            _position = Math.Min(position, clip.FrameCount);
            Volume = volume;
            Loop = loop;
            Paused = false;
            Ending = false;
            Gain = 0f;
        }

        /// <summary>This voice, holding on to neither its clip nor its source.</summary>
        public Voice Released()
        {
            Owner = null;
            _samples = [];
            return this;
        }

        /// <summary>Adds this voice to the buffer; false when it has finished and can be dropped.</summary>
        public bool MixInto(Span<float> output, float rampStep)
        {
            int frames = output.Length / 2;
            float gain = Gain;
            for (int f = 0; f < frames; f++)
            {
                float target = Ending || Paused ? 0f : Volume;
                if (gain != target)
                    gain = gain < target ? Math.Min(target, gain + rampStep) : Math.Max(target, gain - rampStep);
                if (gain == 0f && target == 0f)
                {
                    if (Ending) return false; // faded out
                    if (Paused) break;        // held where it is
                }
                if (_position >= _frames)
                {
                    if (!Loop) return false;
                    _position -= _frames;
                }
                int i = (int)_position;
                float frac = (float)(_position - i);
                int next = i + 1 < _frames ? i + 1 : (Loop ? 0 : i);
                float l, r;
                if (_channels == 1)
                {
                    l = r = _samples[i] + (_samples[next] - _samples[i]) * frac;
                }
                else
                {
                    l = _samples[2 * i] + (_samples[2 * next] - _samples[2 * i]) * frac;
                    r = _samples[2 * i + 1] + (_samples[2 * next + 1] - _samples[2 * i + 1]) * frac;
                }
                output[2 * f] += l * gain;
                output[2 * f + 1] += r * gain;
                _position += _step;
            }
            Gain = gain;
            return true;
        }
    }
}
