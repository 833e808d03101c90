namespace Goldline.Engine.Animation;

/// <summary>How a transition condition compares a parameter.</summary>
public enum ConditionMode
{
    /// <summary>Bool parameter is true.</summary>
    If,
    /// <summary>Bool parameter is false.</summary>
    IfNot,
    Equals,
    NotEqual,
    Greater,
    Less,
}

/// <summary>A state graph shared by every animator that uses it: states with clips, parameters with
/// defaults, transitions with conditions. Authored in code and never changed at run time.
/// <para>Each evaluation (once per frame) an animator checks the any-state transitions in the order they were
/// added, then the transitions leaving the playing state in their order, and takes the first whose
/// conditions hold. An any-state transition whose conditions hold but which leads to the state already
/// playing keeps that state (it is not restarted) and ends the search, so the order of the any-state
/// transitions is their priority. A transition with an exit time waits for the playing clip to reach that
/// fraction of a pass (in a looping state: of any pass) and is taken at that very moment, within the frame.
/// A transition with neither conditions nor exit time leaves at the end of the first pass (exit time 1).</para>
/// <code>
/// var c = new AnimatorController();
/// c.AddBool("ToRun");
/// c.AddState("Idle", idleClip);            // the first state added is the default
/// c.AddState("Run", runClip);
/// c.AddTransition("Idle", "Run").When("ToRun", ConditionMode.If);
/// c.AddAnyStateTransition("Death").When("ToDeath", ConditionMode.If);
/// </code></summary>
public sealed partial class AnimatorController : Asset
{
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _transitions = new();
    private readonly Dictionary<string, (bool IsInt, int Default)> _parameters = new();
    private int _version;
    private ControllerGraph? _graph;

    public IReadOnlyList<AnimatorState> States => _states;

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    public IReadOnlyDictionary<string, (bool IsInt, int Default)> Parameters => _parameters;

    public void AddBool(string name, bool defaultValue = false)
    {
        _parameters[name] = (false, defaultValue ? 1 : 0);
        _version++;
    }

    public void AddInt(string name, int defaultValue = 0)
    {
        _parameters[name] = (true, defaultValue);
        _version++;
    }

    /// <summary>Adds a state playing <paramref name="clip"/> at <paramref name="speed"/> times its pace.</summary>
    public AnimatorState AddState(string name, AnimationClip clip, float speed = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var s = new AnimatorState(name, clip, speed);
        _states.Add(s);
        _version++;
        return s;
    }

    public AnimatorState? FindState(string name) => _states.Find(s => s.Name == name);

    /// <summary>A transition from one state to another, taken when all its conditions hold (and, with an exit
    /// time, once the source clip has played that fraction of a pass).</summary>
    public AnimatorTransition AddTransition(string from, string to)
    {
        var t = new AnimatorTransition(from, to) { Owner = this };
        _transitions.Add(t);
        _version++;
        return t;
    }

    /// <summary>A transition taken from whatever state is playing (not from the target state itself).</summary>
    public AnimatorTransition AddAnyStateTransition(string to) => AddTransition(AnimatorTransition.AnyState, to);

    internal void Touch() => _version++;

    /// <summary>The graph in evaluation form, rebuilt when the controller or one of its clips changed.</summary>
    internal ControllerGraph Graph
    {
        get
        {
            var g = _graph;
            if (g is not null && g.Version == _version && g.Layout.IsCurrent) return g;
            // Worlds on other threads (parallel tests) may share authored content: compile once.
            lock (_states)
            {
                g = _graph;
                if (g is null || g.Version != _version || !g.Layout.IsCurrent) _graph = g = new ControllerGraph(this, _version);
                return g;
            }
        }
    }
}

public sealed class AnimatorState(string name, AnimationClip clip, float speed)
{
    public string Name { get; } = name;
    public AnimationClip Clip { get; } = clip;
    public float Speed { get; } = speed;
}

public sealed class AnimatorTransition(string from, string to)
{
    public const string AnyState = "*";

    private readonly List<(string Parameter, ConditionMode Mode, int Threshold)> _conditions = new();

    public string From { get; } = from;
    public string To { get; } = to;

    /// <summary>Fraction of a pass of the source clip after which the transition may be taken; null: at any time.</summary>
    public float? ExitTime { get; private set; }

    /// <summary>Seconds over which the two clips are blended.</summary>
    public float Duration { get; private set; } = 0.1f;

    public IReadOnlyList<(string Parameter, ConditionMode Mode, int Threshold)> Conditions => _conditions;

    internal AnimatorController? Owner { get; init; }

    /// <summary>Adds a condition; all conditions of a transition must hold. Bools use <see cref="ConditionMode.If"/>
    /// and <see cref="ConditionMode.IfNot"/>, ints compare with <paramref name="threshold"/>.</summary>
    public AnimatorTransition When(string parameter, ConditionMode mode, int threshold = 0)
    {
        _conditions.Add((parameter, mode, threshold));
        Owner?.Touch();
        return this;
    }

    public AnimatorTransition WithExitTime(float normalizedTime)
    {
        ExitTime = normalizedTime;
        Owner?.Touch();
        return this;
    }

    public AnimatorTransition WithDuration(float seconds)
    {
        Duration = Math.Max(0f, seconds);
        Owner?.Touch();
        return this;
    }
}
