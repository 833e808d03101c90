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
/// Curves pass exactly through their keys and ease between them without overshooting; before the first key
/// and after the last they hold the key's value. A non-looping clip holds its last pose once it has ended.
/// Rotation curves set the whole local rotation of their transform (angles no clip animates keep the rest
/// pose), so animate a model part under the object the game turns, not that object itself; position and
/// scale axes that no clip animates are left to the game.
/// <code>
/// var walk = new AnimationClip { Name = "Run", Length = 0.8f, Loop = true };
/// walk.AddCurve("LegL", CurveProperty.LocalRotationX, (0f, 30f), (0.4f, -30f), (0.8f, 30f));
/// walk.AddEvent(0f, "StartRun");
/// </code></summary>
public sealed partial class AnimationClip : Asset
{
    /// <summary>Seconds one pass lasts.</summary>
    public float Length = 1f;

    public bool Loop;

    private readonly List<ClipCurve> _curves = new();
    private readonly List<ClipEvent> _events = new();
    private int _version;
    private CompiledClip? _compiled;
    private PoseLayout? _soloLayout;

    public IReadOnlyList<ClipCurve> Curves => _curves;

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<ClipEvent> Events => _events;

    /// <summary>Adds a curve through key points (time, value), interpolated smoothly between them.</summary>
    public AnimationClip AddCurve(string path, CurveProperty property, params (float Time, float Value)[] keys)
    {
        ArgumentNullException.ThrowIfNull(path);
        // OrderBy is stable: keys authored at the same time keep their order (a step).
        var sorted = keys.OrderBy(static k => k.Time).ToArray();
        _curves.Add(new ClipCurve(path, property, sorted));
        _version++;
        Interlocked.Increment(ref s_edits);
        return this;
    }

    /// <summary>Calls <paramref name="method"/> (on every behaviour of the animator's object) when playback passes
    /// <paramref name="time"/>. An event at the clip's end fires once per pass.</summary>
    public AnimationClip AddEvent(float time, string method, string? stringArgument = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        _events.Add(new ClipEvent(time, method, stringArgument));
        // Insertion keeps events at equal times in the order they were added.
        for (int i = _events.Count - 1; i > 0 && _events[i - 1].Time > _events[i].Time; i--)
            (_events[i - 1], _events[i]) = (_events[i], _events[i - 1]);
        _version++;
        Interlocked.Increment(ref s_edits);
        return this;
    }

    // Edits of any clip so far: what was built from clips and checked since the last edit is still current.
    private static int s_edits;

    /// <summary>A number that changes whenever any clip gets a curve or an event.</summary>
    internal static int Edits => Volatile.Read(ref s_edits);

    /// <summary>The length used for playback: never zero, so time can always be divided by it.</summary>
    internal float SafeLength => Length > 1e-4f ? Length : 1e-4f;

    /// <summary>The curves in sampling form, rebuilt when curves were added since the last call.</summary>
    internal CompiledClip Compiled
    {
        get
        {
            var c = _compiled;
            if (c is not null && c.Version == _version) return c;
            lock (_curves)
            {
                c = _compiled;
                if (c is null || c.Version != _version) _compiled = c = new CompiledClip(this, _version);
                return c;
            }
        }
    }

    /// <summary>The targets of this clip alone (used by <see cref="AnimationPlayer"/>).</summary>
    internal PoseLayout SoloLayout
    {
        get
        {
            var l = _soloLayout;
            if (l is not null && l.SourceVersion == _version) return l;
            lock (_curves)
            {
                l = _soloLayout;
                if (l is null || l.SourceVersion != _version) _soloLayout = l = new PoseLayout([this], _version);
                return l;
            }
        }
    }
}

public sealed class ClipCurve(string path, CurveProperty property, (float Time, float Value)[] keys)
{
    public string Path { get; } = path;
    public CurveProperty Property { get; } = property;
    public (float Time, float Value)[] Keys { get; } = keys;
}

public sealed record ClipEvent(float Time, string Method, string? StringArgument);

/// <summary>A clip's curves as flat arrays with their tangents, ready to sample.</summary>
internal sealed class CompiledClip
{
    public CompiledClip(AnimationClip clip, int version)
    {
        Version = version;
        var curves = new List<SampledCurve>(clip.Curves.Count);
        foreach (var c in clip.Curves)
            if (c.Keys.Length > 0) curves.Add(new SampledCurve(c.Path, c.Property, c.Keys));
        Curves = curves.ToArray();
    }

    public int Version { get; }

    public SampledCurve[] Curves { get; }
}

/// <summary>
/// One curve as a piecewise cubic Hermite spline. Tangents are chosen so that the curve is smooth through
/// its keys yet never overshoots them: a key that is a peak or a trough, and the first and last keys, get a
/// flat tangent; the others the monotone (Fritsch–Butland) slope of their two neighbouring segments.
/// </summary>
internal sealed class SampledCurve
{
    public SampledCurve(string path, CurveProperty property, (float Time, float Value)[] keys)
    {
        Path = path;
        Property = property;
        int n = keys.Length;
        var times = new float[n];
        var values = new float[n];
        var tangents = new float[n];
        for (int i = 0; i < n; i++) { times[i] = keys[i].Time; values[i] = keys[i].Value; }
        for (int i = 1; i < n - 1; i++)
        {
            float h0 = times[i] - times[i - 1], h1 = times[i + 1] - times[i];
            if (h0 <= 0f || h1 <= 0f) continue;
            float d0 = (values[i] - values[i - 1]) / h0, d1 = (values[i + 1] - values[i]) / h1;
            if (d0 * d1 <= 0f) continue;
            tangents[i] = 3f * (h0 + h1) / ((2f * h1 + h0) / d0 + (h1 + 2f * h0) / d1);
        }
        Times = times;
        Values = values;
        Tangents = tangents;
        bool constant = true;
        for (int i = 1; i < n; i++) constant &= values[i] == values[0];
        IsConstant = constant;
    }

    public string Path { get; }

    public CurveProperty Property { get; }

    public float[] Times { get; }

    public float[] Values { get; }

    public float[] Tangents { get; }

    /// <summary>Every key holds the same value (so do all tangents: a flat run has no slope): the curve is that value.</summary>
    public bool IsConstant { get; }

    /// <summary>The curve whose <paramref name="n"/> times, values and tangents follow each other in
    /// <paramref name="data"/> from <paramref name="at"/>, at <paramref name="t"/>.</summary>
    public static float Sample(float[] data, int at, int n, float t)
    {
        int last = at + n - 1;
        if (t <= data[at]) return data[at + n];
        if (t >= data[last]) return data[last + n];
        // Keys are few: a linear scan beats a binary search here.
        int i = at;
        while (data[i + 1] <= t) i++;
        float t0 = data[i], h = data[i + 1] - t0;
        int v = i + n, m = v + n;
        if (h <= 1e-7f) return data[v + 1];
        float s = (t - t0) / h, s2 = s * s, s3 = s2 * s;
        return (2f * s3 - 3f * s2 + 1f) * data[v]
             + (s3 - 2f * s2 + s) * h * data[m]
             + (-2f * s3 + 3f * s2) * data[v + 1]
             + (s3 - s2) * h * data[m + 1];
    }
}
