using System.Numerics;

namespace Goldline.Engine.Animation;

/// <summary>The property of a transform a curve drives.</summary>
public enum CurveProperty
{
    LocalPositionX, LocalPositionY, LocalPositionZ,
    /// <summary>Local Euler angles in degrees.</summary>
    LocalRotationX, LocalRotationY, LocalRotationZ,
    LocalScaleX, LocalScaleY, LocalScaleZ,
}

/// <summary>A clip: a length, looping, curves on child transforms (addressed by a path of child names from the
/// animator's object, "" for the object itself) and events that call a method by name at given times.
/// <code>
/// var walk = new AnimationClip { Name = "Run", Length = 0.8f, Loop = true };
/// walk.AddCurve("LegL", CurveProperty.LocalRotationX, (0f, 30f), (0.4f, -30f), (0.8f, 30f));
/// walk.AddEvent(0f, "StartRun");
/// </code></summary>
public sealed partial class AnimationClip : Asset
{
    public float Length = 1f;
    public bool Loop;

    private readonly List<ClipCurve> _curves = new();
    private readonly List<ClipEvent> _events = new();

    public IReadOnlyList<ClipCurve> Curves => _curves;

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<ClipEvent> Events => _events;

    /// <summary>Adds a curve through key points (time, value), interpolated smoothly between them.</summary>
    public AnimationClip AddCurve(string path, CurveProperty property, params (float Time, float Value)[] keys)
    {
        _curves.Add(new ClipCurve(path, property, keys.OrderBy(k => k.Time).ToArray()));
        return this;
    }

    /// <summary>Calls <paramref name="method"/> (on every behaviour of the animator's object) when playback passes
    /// <paramref name="time"/>. An event at the clip's end fires once per pass.</summary>
    public AnimationClip AddEvent(float time, string method, string? stringArgument = null)
    {
        _events.Add(new ClipEvent(time, method, stringArgument));
        _events.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        return this;
    }
}

public sealed class ClipCurve(string path, CurveProperty property, (float Time, float Value)[] keys)
{
    public string Path { get; } = path;
    public CurveProperty Property { get; } = property;
    public (float Time, float Value)[] Keys { get; } = keys;
}

public sealed record ClipEvent(float Time, string Method, string? StringArgument);
