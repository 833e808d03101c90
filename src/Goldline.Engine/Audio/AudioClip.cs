namespace Goldline.Engine.Audio;

/// <summary>Decoded sound: interleaved float samples in -1..1, mono or stereo. Clips are immutable once
/// built and may be shared by any number of sources and read from any thread. A clip made with
/// <see cref="Deferred"/> knows its length at once and makes its samples only when something reads them (an
/// audible output playing it): where nobody can hear, generated music costs nothing.</summary>
public sealed class AudioClip : Asset
{
    private float[]? _samples;
    private Func<float[]>? _render;
    private readonly int _frameCount;
    private readonly object _gate = new();

    public AudioClip(float[] samples, int channels, int sampleRate, string name = "")
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels));
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        _samples = samples;
        _frameCount = samples.Length / channels;
        Channels = channels;
        SampleRate = sampleRate;
        Name = name;
    }

    private AudioClip(int frameCount, int channels, int sampleRate, Func<float[]> render, string name)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels));
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        _frameCount = Math.Max(0, frameCount);
        _render = render;
        Channels = channels;
        SampleRate = sampleRate;
        Name = name;
    }

    /// <summary>A clip of <paramref name="frameCount"/> frames whose samples <paramref name="render"/> makes on first
    /// use (once, on whichever thread reads them first). The samples are cut or padded with silence to that length.</summary>
    public static AudioClip Deferred(int frameCount, int channels, int sampleRate, Func<float[]> render, string name = "")
    {
        ArgumentNullException.ThrowIfNull(render);
        return new AudioClip(frameCount, channels, sampleRate, render, name);
    }

    /// <summary>Whether the samples exist yet (false for a deferred clip nothing has played aloud).</summary>
    public bool IsRendered => Volatile.Read(ref _samples) is not null;

    public float[] Samples => Volatile.Read(ref _samples) ?? Render();

    public int Channels { get; }

    public int SampleRate { get; }

    public int FrameCount => _frameCount;

    private float[] Render()
    {
        lock (_gate)
        {
            if (_samples is not null) return _samples;
            var made = _render!();
            int length = _frameCount * Channels;
            if (made.Length != length) Array.Resize(ref made, length);
            Volatile.Write(ref _samples, made);
            _render = null;
            return made;
        }
    }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)FrameCount / SampleRate;

    /// <summary>Backend-owned handle of the uploaded copy.</summary>
    internal object? NativeHandle;
}
