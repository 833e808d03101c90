namespace Goldline.Engine.Audio;

/// <summary>Decoded sound: interleaved float samples in -1..1, mono or stereo. Clips are immutable once
/// built and may be shared by any number of sources and read from any thread.</summary>
public sealed class AudioClip : Asset
{
    public AudioClip(float[] samples, int channels, int sampleRate, string name = "")
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels));
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
        Name = name;
    }

    public float[] Samples { get; }

    public int Channels { get; }

    public int SampleRate { get; }

    public int FrameCount => Samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)FrameCount / SampleRate;

    /// <summary>Backend-owned handle of the uploaded copy.</summary>
    internal object? NativeHandle;
}
