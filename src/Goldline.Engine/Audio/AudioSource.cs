namespace Goldline.Engine.Audio;

/// <summary>
/// Plays one clip at a time, once or looping, at a volume from 0 to 1. Playback time is the engine's own
/// (real time, so music keeps going while the game's time scale is 0): <see cref="IsPlaying"/> turns false
/// when a clip that does not loop has played through, whether or not the machine has a sound device.
/// A source that is disabled, deactivated or destroyed stops.
/// </summary>
public sealed class AudioSource : Behaviour
{
    [SerializeField] private AudioClip? _clip;
    [SerializeField] private float _volume = 1f;
    [SerializeField] private bool _loop;

    private bool _playing;

    // Shared with the audio system (Audio/AudioSystem.cs), which advances the position of a source that plays, holds
    // the voices of paused ones and keeps the playing sources in a list: the position in the clip in seconds, the
    // source's own pause, and where that list keeps it (-1: not playing).
    internal double PlaybackTime;
    internal bool Paused;
    internal int ActiveSlot = -1;
    private AudioSystem? _system;

    /// <summary>The clip to play. Assigning another clip stops the source.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            Stop();
            _clip = value;
        }
    }

    /// <summary>Loudness from 0 (silent) to 1 (the clip as recorded); out-of-range values are clamped.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == _volume) return;
            _volume = v;
            if (ActiveSlot >= 0) _system!.Output.SetVolume(this, v);
        }
    }

    /// <summary>Whether the clip starts over when it reaches its end.</summary>
    public bool Loop
    {
        get => _loop;
        set
        {
            if (value == _loop) return;
            _loop = value;
            if (ActiveSlot >= 0) _system!.Output.SetLoop(this, value);
        }
    }

    /// <summary>True from <see cref="Play"/> until the clip ends, <see cref="Stop"/> or <see cref="Pause"/>.</summary>
    public bool IsPlaying => _playing && !Paused;

    /// <summary>Position in the clip in seconds. Setting it while playing continues from there.</summary>
    public float Time
    {
        get => (float)PlaybackTime;
        set
        {
            float length = _clip?.Length ?? 0f;
            PlaybackTime = float.IsNaN(value) ? 0.0 : Math.Clamp(value, 0f, length);
            if (ActiveSlot >= 0 && _clip is not null)
            {
                var output = _system!.Output;
                output.Play(this, _clip, _volume, _loop, (float)PlaybackTime);
                if (Paused || _system.IsSuspended) output.Pause(this);
            }
        }
    }

    /// <summary>Plays the clip from the beginning (restarting it if it was playing or paused). Without a
    /// clip, or on a source that is not active and enabled, nothing plays.</summary>
    public void Play()
    {
        var clip = _clip;
        if (clip is null || IsDestroyed || GameObject.IsTemplate || !IsActiveAndEnabled || clip.FrameCount == 0)
        {
            Stop();
            return;
        }
        var system = _system ??= GameObject.World.GetSystem<AudioSystem>();
        PlaybackTime = 0.0;
        _playing = true;
        Paused = false;
        system.Activate(this);
        system.Output.Play(this, clip, _volume, _loop, 0f);
        if (system.IsSuspended) system.Output.Pause(this);
    }

    /// <summary>Holds the position; <see cref="UnPause"/> continues from it.</summary>
    public void Pause()
    {
        if (!_playing || Paused) return;
        Paused = true;
        if (_system is { IsSuspended: false } system) system.Output.Pause(this);
    }

    public void UnPause()
    {
        if (!_playing || !Paused) return;
        Paused = false;
        if (_system is { IsSuspended: false } system) system.Output.Resume(this);
    }

    /// <summary>Stops playback and rewinds to the beginning.</summary>
    public void Stop()
    {
        PlaybackTime = 0.0;
        Paused = false;
        if (!_playing) return;
        _playing = false;
        if (_system is { } system)
        {
            system.Deactivate(this);
            system.Output.Stop(this);
        }
    }

    /// <summary>A clip that does not loop reached its end (called by the system).</summary>
    internal void Finish()
    {
        _playing = false;
        Paused = false;
        PlaybackTime = 0.0;
    }

    protected override void OnApplicationPause(bool pause) => GameObject.World.FindSystem<AudioSystem>()?.Suspend(pause);

    internal override void OnDisableInternal() => Stop();

    internal override void OnDestroyInternal() => Stop();
}
