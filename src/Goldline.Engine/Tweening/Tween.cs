namespace Goldline.Engine.Tweening;

public enum LoopType
{
    /// <summary>Every loop runs from the start to the end again.</summary>
    Restart,

    /// <summary>Loops alternate forwards and backwards.</summary>
    Yoyo,
}

/// <summary>
/// An animation over time: a value moving to its end (made with <see cref="Tweens"/> or the extension
/// methods of <see cref="TweenExtensions"/>) or a <see cref="Sequence"/> of them. A tween starts in the frame
/// it is created (its start value is applied then) and advances from the next frame, after
/// <c>LateUpdate</c>, on scaled game time — it stands still while the time scale is 0 — or on real time
/// after <see cref="SetRealTime"/>. Settings return the tween, so they chain:
/// <c>group.TweenAlpha(1f, 0.25f).SetEase(Ease.OutQuad).OnComplete(() =&gt; …)</c>.
/// A tween with a target (the extension methods set it) is killed, without completing, once the target is
/// destroyed. Running tweens allocate nothing per frame.
/// </summary>
public abstract class Tween
{
    /// <summary>The frame the tween system took the tween in: it does not advance in that frame (the system sets it).</summary>
    internal int CreatedFrame;

    /// <summary>A sequence adopted the tween and plays it (the sequence sets it); the tween system lets it go.</summary>
    internal bool InSequence;

    private float _duration;
    private float _delay;
    private float _delayElapsed;
    private int _loops = 1;
    private LoopType _loopType;
    private Ease _ease;
    private Func<float, float>? _customEase;
    private bool _realTime;
    private bool _paused;
    private float _time;
    private int _loopsDone;
    private bool _started;
    private bool _completed;
    private bool _killed;
    private EngineObject? _target;
    private Action? _onStart, _onUpdate, _onStepComplete, _onComplete, _onKill;

    private protected Tween(float duration, Ease ease)
    {
        _duration = float.IsNaN(duration) ? 0f : MathF.Max(0f, duration);
        _ease = ease;
    }

    /// <summary>Sequences grow as parts are added.</summary>
    private protected void SetDurationInternal(float duration) => _duration = MathF.Max(0f, duration);

    /// <summary>Length of one loop in seconds (without the delay).</summary>
    public float Duration => _duration;

    /// <summary>Delay plus every loop (infinity for endless loops).</summary>
    public float FullDuration => _loops < 0 ? float.PositiveInfinity : _delay + _duration * _loops;

    public float Delay => _delay;

    /// <summary>Seconds played since the delay ended (across loops).</summary>
    public float Elapsed => _time;

    /// <summary>Loops finished so far.</summary>
    public int CompletedLoops => _loopsDone;

    public Ease Ease => _ease;

    public bool IsRealTime => _realTime;

    public EngineObject? Target => _target;

    /// <summary>Neither finished nor killed.</summary>
    public bool IsActive => !_killed && !_completed;

    public bool IsComplete => _completed;

    public bool IsPlaying => IsActive && !_paused;

    public bool IsPaused => _paused;

    /// <summary>Past its delay (the start value has been taken).</summary>
    public bool HasStarted => _started;

    internal bool IsDead => _killed || _completed || InSequence;

    // ---- settings -----------------------------------------------------------------------------

    public Tween SetEase(Ease ease)
    {
        _ease = ease;
        _customEase = null;
        return this;
    }

    /// <summary>A curve of your own: normalised time in, normalised progress out.</summary>
    public Tween SetEase(Func<float, float> curve)
    {
        _customEase = curve;
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> before starting (the start value is taken after the wait).</summary>
    public Tween SetDelay(float seconds)
    {
        _delay = float.IsNaN(seconds) ? 0f : MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times (−1: forever).</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        _loops = loops < 0 ? -1 : Math.Max(1, loops);
        _loopType = type;
        return this;
    }

    /// <summary>Runs on real time (true) or on scaled game time (false, the default).</summary>
    public Tween SetRealTime(bool realTime = true)
    {
        _realTime = realTime;
        return this;
    }

    /// <summary>Ties the tween to an object: it is killed once that object is destroyed.</summary>
    public Tween SetTarget(EngineObject? target)
    {
        _target = target;
        return this;
    }

    /// <summary>Once, when the delay has passed and the start value is taken.</summary>
    public Tween OnStart(Action callback) { _onStart += callback; return this; }

    /// <summary>Every time the value is applied.</summary>
    public Tween OnUpdate(Action callback) { _onUpdate += callback; return this; }

    /// <summary>At the end of every loop.</summary>
    public Tween OnStepComplete(Action callback) { _onStepComplete += callback; return this; }

    /// <summary>Once, when the last loop ends (not when killed without completing).</summary>
    public Tween OnComplete(Action callback) { _onComplete += callback; return this; }

    /// <summary>Once, when the tween goes away: completed or killed.</summary>
    public Tween OnKill(Action callback) { _onKill += callback; return this; }

    // ---- control ------------------------------------------------------------------------------

    public Tween Pause() { _paused = true; return this; }

    public Tween Play() { _paused = false; return this; }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it first jumps to the end
    /// (applying the end value and running the completion callbacks).</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            Complete();
            return;
        }
        _killed = true;
        if (!InSequence) Fire(_onKill);
    }

    /// <summary>Jumps to the end (endless loops: the end of the current loop) and completes.</summary>
    public void Complete()
    {
        if (!IsActive) return;
        if (!_started) Begin();
        if (!IsActive) return;
        Finish();
    }

    // ---- playing ------------------------------------------------------------------------------

    /// <summary>Advances the tween by <paramref name="dt"/> seconds (the system's clock for it).</summary>
    internal void Advance(float dt)
    {
        if (!IsActive || _paused) return;
        if (_target is not null && !_target.IsAlive()) { Kill(); return; }
        if (_delayElapsed < _delay)
        {
            _delayElapsed += dt;
            if (_delayElapsed < _delay) return;
            dt = _delayElapsed - _delay;
            _delayElapsed = _delay;
        }
        if (!_started)
        {
            Begin();
            if (!IsActive) return;
        }
        Goto(_time + dt);
    }

    /// <summary>Plays to <paramref name="time"/> (including the delay) as part of a sequence; going back is allowed.</summary>
    internal void SeekInSequence(float time)
    {
        if (_killed) return;
        if (_target is not null && !_target.IsAlive()) return;
        float d = time - _delay;
        if (d < 0f)
        {
            if (!_started) return;
            d = 0f;
        }
        if (!_started) Begin();
        float end = _duration * Math.Max(1, _loops);
        if (d < end)
        {
            if (_completed) { _completed = false; _loopsDone = (int)(d / MathF.Max(_duration, 1e-6f)); }
            Goto(d);
        }
        else if (!_completed) Finish();
    }

    /// <summary>The full span of this tween inside a sequence (endless loops count once).</summary>
    internal float SpanInSequence => _delay + _duration * Math.Max(1, _loops);

    private void Begin()
    {
        _started = true;
        try { CaptureStart(); }
        catch (Exception e)
        {
            Debug.LogException(e, "A tween could not read its start value");
            _killed = true;
            return;
        }
        Fire(_onStart);
    }

    private void Goto(float time)
    {
        if (_duration <= 0f || (_loops > 0 && time >= _duration * _loops))
        {
            Finish();
            return;
        }
        _time = time;
        int loop = (int)(time / _duration);
        while (_loopsDone < loop)
        {
            _loopsDone++;
            OnLoopStarted();
            Fire(_onStepComplete);
            if (!IsActive) return;
        }
        float t = (time - loop * _duration) / _duration;
        if (_loopType == LoopType.Yoyo && (loop & 1) == 1) t = 1f - t;
        Render(t);
        Fire(_onUpdate);
    }

    private void Finish()
    {
        int last = _loops > 0 ? _loops : _loopsDone + 1;
        while (_loopsDone < last - 1)
        {
            _loopsDone++;
            OnLoopStarted();
            Fire(_onStepComplete);
            if (!IsActive) return;
        }
        _time = _duration * last;
        Render(_loopType == LoopType.Yoyo && (last & 1) == 0 ? 0f : 1f);
        Fire(_onUpdate);
        _loopsDone = last;
        Fire(_onStepComplete);
        _completed = true;
        Fire(_onComplete);
        if (!InSequence) Fire(_onKill);
    }

    private void Render(float t)
    {
        float eased;
        if (_customEase is not null)
        {
            try { eased = _customEase(t); }
            catch (Exception e) { Debug.LogException(e, "A tween's easing curve failed"); eased = t; }
        }
        else eased = Easing.Evaluate(_ease, t);
        try { Apply(eased, t); }
        catch (Exception e)
        {
            Debug.LogException(e, "A tween could not set its value");
            _killed = true;
        }
    }

    private static void Fire(Action? callback)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception e) { Debug.LogException(e, "A tween callback failed"); }
    }

    /// <summary>Takes the start value (when the delay has passed).</summary>
    private protected abstract void CaptureStart();

    /// <summary>Applies the value at eased progress <paramref name="eased"/> (raw normalised time <paramref name="raw"/>).</summary>
    private protected abstract void Apply(float eased, float raw);

    /// <summary>A new loop begins (sequences re-arm their callbacks).</summary>
    private protected virtual void OnLoopStarted() { }
}

/// <summary>A tween of a value of type T from its start (read when it starts, or given) to an end.</summary>
internal sealed class ValueTween<T> : Tween
{
    private readonly Func<T>? _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private readonly T _end;
    private T _start;

    public ValueTween(Func<T>? getter, T start, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp, Ease ease)
        : base(duration, ease)
    {
        _getter = getter;
        _start = start;
        _setter = setter;
        _end = end;
        _lerp = lerp;
    }

    private protected override void CaptureStart()
    {
        if (_getter is not null) _start = _getter();
    }

    private protected override void Apply(float eased, float raw) => _setter(_lerp(_start, _end, eased));
}

/// <summary>A tween without a value: a wait that ends with its callbacks.</summary>
internal sealed class IntervalTween(float duration) : Tween(duration, Ease.Linear)
{
    private protected override void CaptureStart() { }

    private protected override void Apply(float eased, float raw) { }
}
