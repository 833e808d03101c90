namespace Goldline.Engine.Animation;

/// <summary>Plays the clips of an <see cref="AnimatorController"/> on its object: states on one layer,
/// bool and int parameters, transitions between states driven by them. Parameter writes take effect at the
/// next evaluation (once per frame, after coroutines). Clip events call methods by name on every
/// behaviour of the animator's object.</summary>
public sealed partial class Animator : Behaviour
{
    public AnimatorController? Controller;

    /// <summary>Playback speed multiplier.</summary>
    public float Speed = 1f;

    private readonly Dictionary<string, bool> _bools = new();
    private readonly Dictionary<string, int> _ints = new();

    public void SetBool(string name, bool value) => _bools[name] = value;

    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    public void SetInteger(string name, int value) => _ints[name] = value;

    public int GetInteger(string name) => _ints.TryGetValue(name, out var v) ? v : 0;

    /// <summary>The state playing on <paramref name="layer"/> (only layer 0 exists).</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer) => default;
}

/// <summary>Information about the state an animator is playing.</summary>
public readonly struct AnimatorStateInfo
{
    public AnimatorStateInfo(string name, float normalizedTime, float length, bool loop)
    {
        Name = name;
        NormalizedTime = normalizedTime;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Passes of the clip so far: 0.5 is half-way through the first pass, 2.25 a quarter into the third.</summary>
    public float NormalizedTime { get; }

    public float Length { get; }

    public bool Loop { get; }

    public bool IsName(string name) => Name == name;
}

/// <summary>Plays one clip on its object when asked (a gun's recoil); no states, no parameters.</summary>
public sealed partial class AnimationPlayer : Behaviour
{
    /// <summary>The clip <see cref="Play()"/> plays.</summary>
    public AnimationClip? Clip;

    public bool PlayOnAwake;
}
