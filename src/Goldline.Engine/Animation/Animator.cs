namespace Goldline.Engine.Animation;

/// <summary>Plays the clips of an <see cref="AnimatorController"/> on its object: states on one layer,
/// bool and int parameters, transitions between states driven by them. Parameter writes take effect at the
/// next evaluation (once per frame, after coroutines, on scaled time), so only the last value written in a
/// frame counts. Clip events call methods by name on every behaviour of the animator's object.
/// Disabling the animator rewinds it to the default state; its parameters keep their values.</summary>
public sealed partial class Animator : Behaviour
{
    public AnimatorController? Controller;

    /// <summary>Playback speed multiplier.</summary>
    public float Speed = 1f;

    private AnimatorController? _boundController;
    private ControllerGraph? _graph;
    private int[] _values = [];
    private Dictionary<string, int>? _loose;
    private PoseTargets? _targets;

    private int _state = -1;
    private double _time;
    private bool _fresh;
    private float _fadeElapsed;
    private float _fadeDuration;
    private int _pendingState = -1;
    private float _pendingNormalizedTime;
    private float _pendingFade;

    // Parameter writes so far, and what the last look for a transition found at which count in which state, with
    // the values it saw: with nothing timed to wait for, the same values in the same state give the same answer, also
    // when they were written in between and put back (a unit that asks again for the state it is in lowers and raises
    // its bool).
    private int _valueWrites;
    private int _checkedWrites = -1;
    private int _checkedState = -1;
    private bool _checkedHeld;
    private int[] _checkedValues = [];
    private int _entries;

    // The first moment (clip seconds) at which an event of the playing clip is due after the time played so far;
    // frames that end before it fire nothing. Negative infinity: not known.
    private double _nextEvent = double.NegativeInfinity;

    /// <summary>Where the animation system lists this animator (-1: not listed; the system sets it).</summary>
    internal int SystemSlot = -1;

    /// <summary>The transforms the animator drives (none before its first evaluation).</summary>
    internal Transform?[] Joints => _targets?.Transforms ?? [];

    public void SetBool(string name, bool value) => SetValue(name, value ? 1 : 0);

    public bool GetBool(string name) => GetValue(name) != 0;

    public void SetInteger(string name, int value) => SetValue(name, value);

    public int GetInteger(string name) => GetValue(name);

    /// <summary>The state playing on <paramref name="layer"/> (only layer 0 exists). During a cross-fade this is
    /// the state being faded in. Before the first evaluation it is the default state at time 0.</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        var g = Graph();
        if (layer != 0 || g is null || g.States.Length == 0) return new AnimatorStateInfo("", 0f, 0f, false);
        var s = g.States[_state >= 0 ? _state : 0];
        return new AnimatorStateInfo(s.Name, (float)(_time / s.Clip.SafeLength), s.Clip.Length, s.Clip.Loop);
    }

    /// <summary>True while a cross-fade into the current state is in progress.</summary>
    public bool IsInTransition(int layer) => layer == 0 && _fadeElapsed < _fadeDuration;

    public bool HasState(string stateName) => Graph()?.StateIndex(stateName) >= 0;

    /// <summary>Jumps to <paramref name="stateName"/> at the next evaluation, <paramref name="normalizedTime"/>
    /// passes into its clip, without a fade.</summary>
    public void Play(string stateName, float normalizedTime = 0f) => Request(stateName, normalizedTime, 0f);

    /// <summary>Fades into <paramref name="stateName"/> over <paramref name="seconds"/> from the next evaluation.</summary>
    public void CrossFade(string stateName, float seconds) => Request(stateName, 0f, Math.Max(0f, seconds));

    internal override void OnEnableInternal() => GameObject.World.GetSystem<AnimationSystem>().Add(this);

    internal override void OnDisableInternal()
    {
        GameObject.World.GetSystem<AnimationSystem>().Remove(this);
        _state = -1;
        _time = 0;
        _fadeElapsed = _fadeDuration = 0f;
    }

    // ---- parameters ---------------------------------------------------------------------------

    private void SetValue(string name, int value)
    {
        var g = Graph();
        int i = g is null ? -1 : g.ParameterIndex(name);
        if (i >= 0)
        {
            if (_values[i] != value) { _values[i] = value; _valueWrites++; }
            return;
        }
        if (g is not null && g.WarnParameterOnce(name))
            Debug.LogWarning($"{g.Name} has no parameter '{name}' (set on '{Name}'); the value is kept but drives nothing.");
        (_loose ??= new Dictionary<string, int>(StringComparer.Ordinal))[name] = value;
    }

    private int GetValue(string name)
    {
        var g = Graph();
        int i = g is null ? -1 : g.ParameterIndex(name);
        if (i >= 0) return _values[i];
        return _loose is not null && _loose.TryGetValue(name, out int v) ? v : 0;
    }

    /// <summary>The compiled graph of <see cref="Controller"/>, binding to it when it is new or was changed.</summary>
    private ControllerGraph? Graph()
    {
        var c = Controller;
        if (c is null) return null;
        var g = c.Graph;
        if (!ReferenceEquals(g, _graph)) Bind(c, g);
        return g;
    }

    private void Bind(AnimatorController controller, ControllerGraph graph)
    {
        var values = (int[])graph.Defaults.Clone();
        if (ReferenceEquals(controller, _boundController) && _graph is { } old)
        {
            // The same controller was extended: keep what was set, by name.
            for (int i = 0; i < old.ParameterNames.Length; i++)
            {
                int j = graph.ParameterIndex(old.ParameterNames[i]);
                if (j >= 0) values[j] = _values[i];
            }
        }
        else
        {
            _state = -1;
            _time = 0;
            _fadeElapsed = _fadeDuration = 0f;
            _pendingState = -1;
        }
        if (_loose is not null)
            foreach (var (name, v) in _loose)
            {
                int j = graph.ParameterIndex(name);
                if (j >= 0) values[j] = v;
            }
        _values = values;
        _valueWrites++;
        _checkedState = -1; // another graph: its transitions are looked at anew
        _nextEvent = double.NegativeInfinity;
        _boundController = controller;
        _graph = graph;
        _targets = null;
        if (_state >= graph.States.Length) _state = -1;
    }

    private void Request(string stateName, float normalizedTime, float fade)
    {
        var g = Graph();
        int s = g is null ? -1 : g.StateIndex(stateName);
        if (s < 0)
        {
            Debug.LogError($"The animator of '{Name}' has no state '{stateName}'.");
            return;
        }
        _pendingState = s;
        _pendingNormalizedTime = normalizedTime;
        _pendingFade = fade;
    }

    // ---- evaluation -------------------------------------------------------------------------

    /// <summary>One evaluation: take at most one transition, advance the clip by <paramref name="frameDelta"/>
    /// scaled seconds, write the pose, then fire the events that playback passed.</summary>
    internal void Evaluate(float frameDelta)
    {
        var g = Graph();
        if (g is null || g.States.Length == 0) return;
        var targets = _targets;
        if (targets is null || !ReferenceEquals(targets.Layout, g.Layout))
            _targets = targets = new PoseTargets(g.Layout, Transform, g.WarnedPaths, Name, GameObject.World.GetSystem<AnimationSystem>().Watch, this);

        float dt = Speed > 0f ? frameDelta * Speed : 0f;
        if (_state < 0) Enter(g, 0, 0.0, 0f);

        bool held = false;
        if (_pendingState >= 0)
        {
            int s = _pendingState;
            _pendingState = -1;
            Enter(g, s, _pendingNormalizedTime * (double)g.States[s].Clip.SafeLength, _pendingFade);
        }
        else held = TakeTransitionNow(g);

        var state = g.States[_state];
        var clip = state.Clip;
        double from = _time, to = from + dt * state.Speed;
        bool fresh = _fresh;
        _fresh = false;

        // A transition with an exit time is taken at the moment playback reaches it, inside this frame.
        double exitAt = 0;
        var exit = held || !state.HasExitTimes ? null : FindExitCrossing(g, state, from, to, out exitAt);
        AnimationClip? leftClip = null;
        double leftFrom = 0, leftTo = 0;
        bool leftFresh = false;
        if (exit is not null)
        {
            float spent = state.Speed > 0f ? (float)((exitAt - from) / state.Speed) : 0f;
            _time = exitAt;
            ComputePose(state, spent);
            leftClip = clip; leftFrom = from; leftTo = exitAt; leftFresh = fresh;
            Enter(g, exit.Target, 0.0, exit.Duration);
            dt -= spent;
            state = g.States[_state];
            clip = state.Clip;
            from = 0.0;
            to = dt * state.Speed;
            fresh = true;
            _fresh = false;
        }

        _time = to;
        ComputePose(state, dt);
        _fadeElapsed = Math.Min(_fadeElapsed + dt, _fadeDuration);
        targets.Write();

        if (leftClip is not null && !ClipEvents.Fire(this, leftClip, leftFrom, leftTo, leftFresh, out _)) return;
        if (fresh || to >= _nextEvent) ClipEvents.Fire(this, clip, from, to, fresh, out _nextEvent);
    }

    /// <summary>Samples <paramref name="state"/> at the current time into the pose buffer, blended with the
    /// fade's starting pose as it stands <paramref name="fadeAdvance"/> seconds on.</summary>
    private void ComputePose(StateNode state, float fadeAdvance)
    {
        var targets = _targets!;
        var clip = state.Clip;
        double length = clip.SafeLength;
        double t = clip.Loop ? _time % length : Math.Min(_time, length);
        targets.SampleClip(state.Baked, (float)t);
        if (_fadeElapsed < _fadeDuration)
            targets.BlendFromSnapshot(Math.Min(1f, (_fadeElapsed + fadeAdvance) / _fadeDuration));
    }

    private void Enter(ControllerGraph g, int state, double time, float fade)
    {
        if (fade > 0f && _targets is { } targets)
        {
            targets.TakeSnapshot();
            _fadeElapsed = 0f;
            _fadeDuration = fade;
        }
        else _fadeElapsed = _fadeDuration = 0f;
        _state = state;
        _time = Math.Max(0.0, time);
        _fresh = true;
        _entries++;
    }

    /// <summary>Takes the first transition that may be taken right now. Returns true when an any-state
    /// transition into the playing state holds, which keeps that state and blocks the others this frame.</summary>
    private bool TakeTransitionNow(ControllerGraph g)
    {
        var state = g.States[_state];
        if (_checkedState == _state && !state.HasExitTimes && (_checkedWrites == _valueWrites || SameValuesAsChecked()))
        {
            _checkedWrites = _valueWrites;
            return _checkedHeld;
        }
        int entries = _entries;
        bool held = LookForTransition(g, state);
        if (_entries == entries)
        {
            _checkedState = _state;
            _checkedWrites = _valueWrites;
            _checkedHeld = held;
            if (_checkedValues.Length != _values.Length) _checkedValues = new int[_values.Length];
            _values.AsSpan().CopyTo(_checkedValues);
        }
        else _checkedState = -1;
        return held;
    }

    private bool SameValuesAsChecked() => _values.AsSpan().SequenceEqual(_checkedValues);

    private bool LookForTransition(ControllerGraph g, StateNode state)
    {
        double nt = _time / state.Clip.SafeLength;
        var any = g.AnyState;
        for (int i = 0; i < any.Length; i++)
        {
            var t = any[i];
            if (!t.ConditionsHold(_values) || !ExitReached(t, state, nt)) continue;
            if (t.Target == _state) return true;
            Enter(g, t.Target, 0.0, t.Duration);
            return false;
        }
        var outgoing = state.Outgoing;
        for (int i = 0; i < outgoing.Length; i++)
        {
            var t = outgoing[i];
            if (!t.ConditionsHold(_values) || !ExitReached(t, state, nt)) continue;
            Enter(g, t.Target, 0.0, t.Duration);
            return false;
        }
        return false;
    }

    /// <summary>An exit time counts as reached before the frame's advance only in a non-looping state that has
    /// played past it; in a looping state the transition waits for the next time a pass reaches it.</summary>
    private static bool ExitReached(TransitionNode t, StateNode state, double nt)
        => !t.HasExitTime || (!state.Clip.Loop && nt >= t.ExitTime);

    /// <summary>The exit-time transition whose conditions hold and whose exit moment falls first in
    /// (from, to] (clip seconds); null when none.</summary>
    private TransitionNode? FindExitCrossing(ControllerGraph g, StateNode state, double from, double to, out double at)
    {
        at = 0;
        if (to <= from) return null;
        TransitionNode? best = null;
        double length = state.Clip.SafeLength;
        double ntFrom = from / length, ntTo = to / length;
        bool loop = state.Clip.Loop;
        for (int pass = 0; pass < 2; pass++)
        {
            var list = pass == 0 ? g.AnyState : state.Outgoing;
            for (int i = 0; i < list.Length; i++)
            {
                var t = list[i];
                if (!t.HasExitTime || (t.FromAnyState && t.Target == _state) || !t.ConditionsHold(_values)) continue;
                double e = t.ExitTime;
                double crossing;
                if (loop)
                {
                    double k = Math.Max(0.0, Math.Floor(ntFrom - e) + 1.0);
                    crossing = e + k;
                }
                else crossing = e;
                if (crossing <= ntFrom || crossing > ntTo) continue;
                double seconds = crossing * length;
                if (best is null || seconds < at) { best = t; at = seconds; }
            }
        }
        return best;
    }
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

    /// <summary>Seconds one pass of the state's clip lasts.</summary>
    public float Length { get; }

    public bool Loop { get; }

    public bool IsName(string name) => Name == name;
}
