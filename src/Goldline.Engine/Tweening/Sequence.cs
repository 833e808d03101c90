namespace Goldline.Engine.Tweening;

/// <summary>
/// Tweens and callbacks on one timeline, played as one tween: <see cref="Append(Tween)"/> puts a tween after
/// everything so far, <see cref="Join(Tween)"/> runs it alongside the last appended one,
/// <see cref="Insert(float, Tween)"/> places it at a time, <see cref="AppendInterval"/> waits, and
/// <see cref="AppendCallback"/>/<see cref="InsertCallback"/> call code at a point. A tween added to a
/// sequence stops running on its own; it takes its start value when the sequence reaches it. The
/// sequence's own settings (delay, loops, real time, callbacks) apply to the whole; its easing is linear.
/// </summary>
public sealed class Sequence : Tween
{
    private sealed class Entry
    {
        public float At;
        public Tween? Tween;
        public Action? Callback;
        public bool Fired;
        public float Last = -1f;
    }

    private readonly List<Entry> _entries = new();
    private float _length;
    private float _lastStart;

    internal Sequence() : base(0f, Ease.Linear) { }

    /// <summary>Adds <paramref name="tween"/> at the end.</summary>
    public Sequence Append(Tween tween) => Insert(_length, tween, append: true);

    /// <summary>Adds <paramref name="tween"/> at the start of the last appended part (they run together).</summary>
    public Sequence Join(Tween tween) => Insert(_lastStart, tween, append: false);

    /// <summary>Adds <paramref name="tween"/> at <paramref name="time"/> seconds.</summary>
    public Sequence Insert(float time, Tween tween) => Insert(time, tween, append: false);

    /// <summary>Adds <paramref name="tween"/> at the start, moving everything else later.</summary>
    public Sequence Prepend(Tween tween)
    {
        Adopt(tween);
        float span = tween.SpanInSequence;
        foreach (var e in _entries) e.At += span;
        _entries.Insert(0, new Entry { At = 0f, Tween = tween });
        _length += span;
        _lastStart = 0f;
        SetLength(_length);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        _lastStart = _length;
        SetLength(_length + MathF.Max(0f, seconds));
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(_length, callback);

    /// <summary>Calls <paramref name="callback"/> when the timeline reaches <paramref name="time"/>.</summary>
    public Sequence InsertCallback(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        time = MathF.Max(0f, time);
        _entries.Add(new Entry { At = time, Callback = callback });
        if (time > _length) SetLength(time);
        return this;
    }

    private Sequence Insert(float time, Tween tween, bool append)
    {
        Adopt(tween);
        time = MathF.Max(0f, time);
        _entries.Add(new Entry { At = time, Tween = tween });
        if (append) _lastStart = time;
        float end = time + tween.SpanInSequence;
        if (end > _length) SetLength(end);
        return this;
    }

    private void Adopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (ReferenceEquals(tween, this)) throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
        if (tween.InSequence) throw new ArgumentException("The tween is already in a sequence.", nameof(tween));
        tween.InSequence = true;
    }

    private void SetLength(float length)
    {
        _length = length;
        SetDurationInternal(length);
    }

    private protected override void CaptureStart() { }

    private protected override void Apply(float eased, float raw)
    {
        float time = eased * _length;
        var entries = _entries;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Callback is not null)
            {
                if (!e.Fired && time >= e.At)
                {
                    e.Fired = true;
                    try { e.Callback(); }
                    catch (Exception ex) { Debug.LogException(ex, "A sequence callback failed"); }
                }
                continue;
            }
            var t = e.Tween!;
            float local = time - e.At;
            if (local < 0f && e.Last < 0f) continue;
            float clamped = Math.Clamp(local, 0f, t.SpanInSequence);
            if (clamped == e.Last) continue;
            e.Last = clamped;
            t.SeekInSequence(clamped);
        }
    }

    private protected override void OnLoopStarted()
    {
        foreach (var e in _entries) e.Fired = false;
    }
}
