namespace Goldline.Engine.Animation;

/// <summary>Plays one clip on its object when asked (a gun's recoil); no states, no parameters. A
/// non-looping clip plays once and holds its last pose; a looping one plays until <see cref="Stop"/>.
/// Curves and events work as in an <see cref="Animator"/>, evaluated in the same phase after the animators.</summary>
public sealed partial class AnimationPlayer : Behaviour
{
    private static readonly HashSet<string> s_warnedPaths = new(StringComparer.Ordinal);

    /// <summary>The clip <see cref="Play()"/> plays.</summary>
    public AnimationClip? Clip;

    /// <summary>Play the clip each time the object becomes active.</summary>
    public bool PlayOnAwake;

    /// <summary>Playback speed multiplier.</summary>
    public float Speed = 1f;

    private PoseTargets? _targets;
    private bool _playing;
    private bool _fresh;
    private double _time;

    /// <summary>Where the animation system lists this player (-1: not listed; the system sets it).</summary>
    internal int SystemSlot = -1;

    /// <summary>True from <see cref="Play()"/> until a non-looping clip has ended or <see cref="Stop"/> is called.</summary>
    public bool IsPlaying => _playing;

    /// <summary>Seconds played since the last <see cref="Play()"/>.</summary>
    public float PlaybackTime => (float)_time;

    /// <summary>Plays <see cref="Clip"/> from its start (restarting it if it is already playing). The first
    /// frame of playback is the next animation evaluation.</summary>
    public void Play()
    {
        if (Clip is null)
        {
            Debug.LogWarning($"The clip player of '{Name}' has no clip to play.");
            return;
        }
        _playing = true;
        _fresh = true;
        _time = 0;
    }

    public void Play(AnimationClip clip)
    {
        Clip = clip;
        Play();
    }

    /// <summary>Stops playback where it is; the pose stays.</summary>
    public void Stop() => _playing = false;

    internal override void OnEnableInternal()
    {
        GameObject.World.GetSystem<AnimationSystem>().Add(this);
        if (PlayOnAwake && Clip is not null) Play();
    }

    internal override void OnDisableInternal()
    {
        GameObject.World.GetSystem<AnimationSystem>().Remove(this);
        _playing = false;
    }

    internal void Evaluate(float frameDelta)
    {
        var clip = Clip;
        if (!_playing) return;
        if (clip is null) { _playing = false; return; }
        var layout = clip.SoloLayout;
        var targets = _targets;
        if (targets is null || !ReferenceEquals(targets.Layout, layout))
            _targets = targets = new PoseTargets(layout, Transform, s_warnedPaths, Name, GameObject.World.GetSystem<AnimationSystem>().Watch, this);

        double length = clip.SafeLength;
        double from = _time, to = from + (Speed > 0f ? frameDelta * Speed : 0f);
        bool fresh = _fresh;
        _fresh = false;
        if (!clip.Loop && to >= length)
        {
            to = length;
            _playing = false;
        }
        _time = to;
        targets.SampleClip(layout.Baked(0), (float)(clip.Loop ? to % length : to));
        targets.Write();
        ClipEvents.Fire(this, clip, from, to, fresh, out _);
    }
}
