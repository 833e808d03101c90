namespace Goldline.Engine.Animation;

/// <summary>Plays the clips of an <see cref="AnimatorController"/> on its object: states on one layer,
/// bool and int parameters, transitions between states driven by them. Parameter writes take effect at the
/// next evaluation (once per frame, after coroutines).</summary>
public sealed partial class Animator : Behaviour
{
    public AnimatorController? Controller;

    /// <summary>Playback speed multiplier.</summary>
    public float Speed = 1f;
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
