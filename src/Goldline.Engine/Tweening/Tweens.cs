using System.Numerics;

namespace Goldline.Engine.Tweening;

/// <summary>
/// Makes tweens in the running world (a shorthand for game code; the tweens of <see cref="TweenExtensions"/> run in
/// their component's world). Values: <see cref="To(Func{float}, Action{float}, float, float)"/>
/// reads the start from a getter when the tween starts; <see cref="Float"/> goes from a given start and
/// hands every value to a callback. For components use <see cref="TweenExtensions"/>
/// (<c>group.TweenAlpha</c>, <c>rect.TweenAnchoredPosition</c>, <c>transform.TweenScale</c>,
/// <c>graphic.TweenColor</c>). The default easing is <see cref="TweenSystem.DefaultEase"/> (OutQuad).
/// </summary>
public static class Tweens
{
    internal static readonly Func<float, float, float, float> LerpFloat = static (a, b, t) => a + (b - a) * t;
    internal static readonly Func<Vector2, Vector2, float, Vector2> LerpVector2 = static (a, b, t) => a + (b - a) * t;
    internal static readonly Func<Vector3, Vector3, float, Vector3> LerpVector3 = static (a, b, t) => a + (b - a) * t;
    internal static readonly Func<Color, Color, float, Color> LerpColor = static (a, b, t)
        => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    private static TweenSystem System(World world) => world.GetSystem<TweenSystem>();

    internal static Tween Start(Tween tween, World world)
    {
        System(world).Add(tween);
        return tween;
    }

    internal static Tween Make<T>(Func<T>? getter, T start, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp, World world)
    {
        ArgumentNullException.ThrowIfNull(setter);
        var sys = System(world);
        var t = new ValueTween<T>(getter, start, setter, end, duration, lerp, sys.DefaultEase);
        sys.Add(t);
        return t;
    }

    /// <summary>Tweens a float from its value when the tween starts (<paramref name="getter"/>) to <paramref name="endValue"/>.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration)
        => Make(getter ?? throw new ArgumentNullException(nameof(getter)), 0f, setter, endValue, duration, LerpFloat, World.Current);

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration)
        => Make(getter ?? throw new ArgumentNullException(nameof(getter)), default, setter, endValue, duration, LerpVector2, World.Current);

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
        => Make(getter ?? throw new ArgumentNullException(nameof(getter)), default, setter, endValue, duration, LerpVector3, World.Current);

    public static Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration)
        => Make(getter ?? throw new ArgumentNullException(nameof(getter)), default, setter, endValue, duration, LerpColor, World.Current);

    /// <summary>Tweens from <paramref name="from"/> to <paramref name="to"/>, calling <paramref name="onUpdate"/>
    /// with every value (null: a timer whose completion callback is what matters).</summary>
    public static Tween Float(float from, float to, float duration, Action<float>? onUpdate)
        => Make(null, from, onUpdate ?? (static _ => { }), to, duration, LerpFloat, World.Current);

    /// <summary>An empty sequence to fill with Append, Join, Insert, intervals and callbacks.</summary>
    public static Sequence Sequence()
    {
        var s = new Sequence();
        Start(s, World.Current);
        return s;
    }

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> seconds (scaled unless <paramref name="realTime"/>).</summary>
    public static Tween DelayedCall(float delay, Action callback, bool realTime = false)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var t = new IntervalTween(delay);
        t.SetRealTime(realTime).OnComplete(callback);
        return Start(t, World.Current);
    }

    /// <summary>Kills the running world's tweens aimed at <paramref name="target"/>; returns how many.</summary>
    public static int Kill(EngineObject target, bool complete = false) => System(World.Current).Kill(target, complete);

    public static void KillAll(bool complete = false) => System(World.Current).KillAll(complete);
}
