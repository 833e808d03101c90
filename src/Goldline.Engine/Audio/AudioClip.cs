namespace Goldline.Engine.Audio;

/// <summary>Decoded sound: interleaved float samples in -1..1.</summary>
public sealed class AudioClip : Asset
{
    public AudioClip(float[] samples, int channels, int sampleRate, string name = "")
    {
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

/// <summary>Where sources send their sound. The engine itself tracks playback time, so a silent output
/// behaves exactly like a real device for everything above it.</summary>
public interface IAudioOutput
{
    /// <summary>True when sound actually reaches a device.</summary>
    bool IsAudible { get; }

    /// <summary>Starts (or restarts) <paramref name="voice"/> on <paramref name="clip"/> from <paramref name="offsetSeconds"/>.</summary>
    void Play(object voice, AudioClip clip, float volume, bool loop, float offsetSeconds);

    void Stop(object voice);

    void Pause(object voice);

    void Resume(object voice);

    void SetVolume(object voice, float volume);
}

/// <summary>The output of a machine without sound: accepts everything, plays nothing.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public static readonly SilentAudioOutput Instance = new();

    public bool IsAudible => false;
    public void Play(object voice, AudioClip clip, float volume, bool loop, float offsetSeconds) { }
    public void Stop(object voice) { }
    public void Pause(object voice) { }
    public void Resume(object voice) { }
    public void SetVolume(object voice, float volume) { }
}
