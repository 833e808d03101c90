using Goldline.Engine.Collections;

namespace Goldline.Engine.Audio;

/// <summary>
/// Keeps the playback time of every playing <see cref="AudioSource"/> in real (unscaled) time and forwards
/// the sources' commands to <see cref="Output"/>: silent by default, the device's when a platform sets one.
/// A clip that does not loop stops when its time is up; a looping one wraps. While the application is
/// paused (in the background) every voice is held and the clock stands still.
/// </summary>
public sealed class AudioSystem : WorldSystem
{
    private readonly Registry<AudioSource, ActiveSlot> _active = new();

    private struct ActiveSlot : ISlot<AudioSource>
    {
        public static ref int Of(AudioSource s) => ref s.ActiveSlot;
    }
    private IAudioOutput _output = SilentAudioOutput.Instance;
    private bool _resumed;

    /// <summary>Where the sound goes. Setting another output moves the voices that are playing over to
    /// it, at their current positions.</summary>
    public IAudioOutput Output
    {
        get => _output;
        set
        {
            var next = value ?? SilentAudioOutput.Instance;
            if (ReferenceEquals(next, _output)) return;
            var previous = _output;
            _output = next;
            foreach (var source in _active)
            {
                previous.Stop(source);
                next.Play(source, source.Clip!, source.Volume, source.Loop, (float)source.PlaybackTime);
                if (source.Paused || IsSuspended) next.Pause(source);
            }
        }
    }

    /// <summary>How many sources are playing or paused.</summary>
    public int ActiveSourceCount => _active.Count;

    /// <summary>True while the application is in the background: voices are held.</summary>
    public bool IsSuspended { get; private set; }

    internal void Activate(AudioSource source) => _active.Add(source);

    internal void Deactivate(AudioSource source) => _active.Remove(source);

    /// <summary>The time of a frame passes for every source that plays (real time: a time scale of 0 does
    /// not stop music).</summary>
    protected internal override void BeginFrame()
    {
        // Frames only run in the foreground; the first one after a pause spans the time spent in the
        // background, when the voices were held.
        if (IsSuspended) Suspend(false);
        if (_resumed)
        {
            _resumed = false;
            return;
        }
        Advance(World.Time.UnscaledDeltaTime);
    }

    internal void Advance(double seconds)
    {
        if (seconds <= 0.0 || IsSuspended) return;
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            var source = _active[i];
            if (source.Paused) continue;
            double length = source.Clip!.Length;
            double t = source.PlaybackTime + seconds;
            if (t < length)
            {
                source.PlaybackTime = t;
            }
            else if (source.Loop)
            {
                source.PlaybackTime = t % length;
            }
            else
            {
                Deactivate(source);
                source.Finish();
                _output.Stop(source);
            }
        }
    }

    /// <summary>The application goes to the background (true) or returns (false): every voice that is
    /// not paused by its source is held or continues.</summary>
    internal void Suspend(bool suspended)
    {
        if (IsSuspended == suspended) return;
        IsSuspended = suspended;
        _resumed = !suspended;
        foreach (var source in _active)
        {
            if (source.Paused) continue;
            if (suspended) _output.Pause(source);
            else _output.Resume(source);
        }
    }

    protected internal override void OnQuit() => StopAll();

    public override void Dispose() => StopAll();

    private void StopAll()
    {
        for (int i = _active.Count - 1; i >= 0; i--) _active[i].Stop();
    }
}
