namespace Goldline.Engine.Audio;

/// <summary>Where sources send their sound. The engine itself tracks playback time, so a silent output
/// behaves exactly like a real device for everything above it. A voice is the key of one playing sound
/// (the engine passes its <see cref="AudioSource"/>); every call comes from the world's main thread.</summary>
public interface IAudioOutput
{
    /// <summary>True when sound actually reaches a device.</summary>
    bool IsAudible { get; }

    /// <summary>Starts (or restarts) <paramref name="voice"/> on <paramref name="clip"/> from <paramref name="offsetSeconds"/>.</summary>
    void Play(object voice, AudioClip clip, float volume, bool loop, float offsetSeconds);

    /// <summary>Ends the voice; an unknown voice is ignored.</summary>
    void Stop(object voice);

    void Pause(object voice);

    void Resume(object voice);

    void SetVolume(object voice, float volume);

    /// <summary>Makes a playing voice wrap at its end (true) or stop there (false).</summary>
    void SetLoop(object voice, bool loop);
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
    public void SetLoop(object voice, bool loop) { }
}
