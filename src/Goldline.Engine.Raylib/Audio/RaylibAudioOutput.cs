using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Goldline.Engine.Audio;
using Raylib_cs;

namespace Goldline.Engine.Raylib.Audio;

/// <summary>
/// The sound device through raylib: one stereo stream that raylib pulls from its audio thread, filled by an
/// <see cref="AudioMixer"/> (sample-exact loops, glides instead of clicks, a soft limiter).
/// Without a sound device (<see cref="IsAudible"/> false) every call is accepted and nothing touches
/// raylib's audio (its music streams crash without a device): the engine keeps the time, so the game
/// behaves the same.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private const int OutputRate = 44100;

    private static RaylibAudioOutput? s_active;

    private readonly AudioMixer _mixer = new(OutputRate);
    private AudioStream _stream;
    private bool _deviceOpened;
    private bool _disposed;
    private int _callbackFailures;

    private RaylibAudioOutput() { }

    /// <summary>Opens the default sound device (beside or after the window). On a machine without one, or when the
    /// native library cannot load, the output is silent and says why in the log.</summary>
    public static RaylibAudioOutput Create()
    {
        var output = new RaylibAudioOutput();
        try
        {
            RL.InitAudioDevice();
            output._deviceOpened = RL.IsAudioDeviceReady();
            if (!output._deviceOpened)
            {
                Debug.Log("No sound device: the game runs silent.");
                return output;
            }
            if (Interlocked.CompareExchange(ref s_active, output, null) is not null)
            {
                Debug.LogWarning("A second sound output was opened; it stays silent.");
                output._deviceOpened = false;
                return output;
            }
            output._stream = RL.LoadAudioStream(OutputRate, 32, 2);
            if (!RL.IsAudioStreamValid(output._stream))
            {
                Debug.LogWarning("The sound device refused a stereo stream: the game runs silent.");
                s_active = null;
                return output;
            }
            // Raylib pans a stream in the middle to 0.6875 of its level on each side; undo that, so the
            // mixer's levels (already limited below full scale) reach the device as they are.
            RL.SetAudioStreamVolume(output._stream, 1f / 0.6875f);
            RL.SetAudioStreamCallback(output._stream, &Fill);
            RL.PlayAudioStream(output._stream);
            output.IsAudible = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Debug.LogWarning($"The sound library could not be loaded ({e.Message}): the game runs silent.");
        }
        return output;
    }

    public bool IsAudible { get; private set; }

    /// <summary>How many voices are sounding now.</summary>
    public int VoiceCount => _mixer.VoiceCount;

    public void Play(object voice, AudioClip clip, float volume, bool loop, float offsetSeconds)
    {
        if (IsAudible) _mixer.Play(voice, clip, volume, loop, offsetSeconds);
    }

    public void Stop(object voice)
    {
        if (IsAudible) _mixer.Stop(voice);
    }

    public void Pause(object voice)
    {
        if (IsAudible) _mixer.Pause(voice);
    }

    public void Resume(object voice)
    {
        if (IsAudible) _mixer.Resume(voice);
    }

    public void SetVolume(object voice, float volume)
    {
        if (IsAudible) _mixer.SetVolume(voice, volume);
    }

    public void SetLoop(object voice, bool loop)
    {
        if (IsAudible) _mixer.SetLoop(voice, loop);
    }

    /// <summary>Once a frame on the main thread: reports a failure of the audio thread, if there was one.</summary>
    public void Update()
    {
        if (Volatile.Read(ref _callbackFailures) > 0 && Interlocked.Exchange(ref _callbackFailures, 0) > 0)
            Debug.LogError("Mixing sound failed; the output was silenced for a moment.");
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try
        {
            if (IsAudible)
            {
                IsAudible = false;
                Interlocked.CompareExchange(ref s_active, null, this); // the audio thread writes silence from here on
                RL.StopAudioStream(_stream);
                RL.UnloadAudioStream(_stream);
                _mixer.Clear();
            }
            if (_deviceOpened) RL.CloseAudioDevice();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * 2);
        var self = s_active;
        if (self is null)
        {
            output.Clear();
            return;
        }
        try
        {
            self._mixer.Mix(output);
        }
        catch (Exception)
        {
            // Nothing may escape into the native audio thread.
            output.Clear();
            Interlocked.Increment(ref self._callbackFailures);
        }
    }
}
