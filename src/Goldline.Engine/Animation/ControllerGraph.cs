/*
 * Turns an authored controller into index-based arrays, so that an animator can evaluate
 * conditions and transitions without looking up names. The constructor works in a fixed order:
 * parameters and states get their indices first, because compiling a transition resolves its names
 * through them, and the clips are baked before the state nodes that hold the results. Animators
 * that use the same controller share one graph and keep the parameter values themselves, in an
 * array ordered like the defaults. After construction only the two sets of issued warnings change;
 * an edited controller gets a new graph.
 */
namespace Goldline.Engine.Animation;

/// <summary>An <see cref="AnimatorController"/> compiled for evaluation: parameters and states by index,
/// transitions as arrays, names resolved once. Faults in the authoring (a transition to a state that does
/// not exist, a condition on an unknown parameter) are logged once here and the transition is left out.</summary>
internal sealed class ControllerGraph
{
    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _stateIndex = new(StringComparer.Ordinal);

    public ControllerGraph(AnimatorController controller, int version)
    {
        Version = version;
        Name = controller.Name.Length > 0 ? controller.Name : "animator controller";

        int p = 0;
        ParameterNames = new string[controller.Parameters.Count];
        Defaults = new int[ParameterNames.Length];
        // The name, the default and the lookup entry share one slot number. Slots may differ in
        // another graph, which is why Animator.Bind carries values over by name.
        foreach (var (name, (_, def)) in controller.Parameters)
        {
            ParameterNames[p] = name;
            Defaults[p] = def;
            _parameterIndex[name] = p++;
        }

        // States that play the same clip share one baked copy: for clips A, B, A the list becomes
        // A, B and clipIndex 0, 1, 0.
        var clips = new List<AnimationClip>();
        var clipIndex = new int[controller.States.Count];
        for (int i = 0; i < controller.States.Count; i++)
        {
            var state = controller.States[i];
            // A second state of the same name still gets its node, so indices keep matching
            // controller.States, but no name lookup returns it; transitions leaving that name also
            // go to the first.
            if (!_stateIndex.TryAdd(state.Name, i))
                Debug.LogWarning($"{Name}: there are two states named '{state.Name}'; transitions lead to the first.");
            int c = clips.IndexOf(state.Clip);
            if (c < 0) { c = clips.Count; clips.Add(state.Clip); }
            clipIndex[i] = c;
        }
        Layout = new PoseLayout(clips, version);

        var outgoing = new List<TransitionNode>[controller.States.Count];
        for (int i = 0; i < outgoing.Length; i++) outgoing[i] = new List<TransitionNode>();
        var any = new List<TransitionNode>();
        // Nodes are appended in authored order, which the animator relies on as priority.
        foreach (var t in controller.Transitions)
        {
            var node = Compile(t);
            if (node is null) continue;
            if (t.From == AnimatorTransition.AnyState) any.Add(node);
            else if (_stateIndex.TryGetValue(t.From, out int from)) outgoing[from].Add(node);
            else Debug.LogError($"{Name}: a transition leaves the state '{t.From}', which does not exist; it is ignored.");
        }
        AnyState = any.ToArray();

        States = new StateNode[controller.States.Count];
        for (int i = 0; i < States.Length; i++)
        {
            var s = controller.States[i];
            // A negative speed becomes 0, so the state holds its time instead of playing
            // backwards.
            States[i] = new StateNode(i, s.Name, s.Clip, Math.Max(0f, s.Speed), Layout.Baked(clipIndex[i]), outgoing[i].ToArray(), AnyState);
        }
    }

    public int Version { get; }

    public string Name { get; }

    public string[] ParameterNames { get; }

    /// <summary>
    /// Shared by the animators, which clone it on binding; writing to it would change the starting
    /// values of later ones.
    /// </summary>
    public int[] Defaults { get; }

    public StateNode[] States { get; }

    /// <summary>Any-state transitions in priority order.</summary>
    public TransitionNode[] AnyState { get; }

    public PoseLayout Layout { get; }

    /// <summary>Paths some animator of this controller lacks (each warned about once).</summary>
    public HashSet<string> WarnedPaths { get; } = new(StringComparer.Ordinal);

    private readonly HashSet<string> _warnedParameters = new(StringComparer.Ordinal);

    /// <summary>True the first time an animator of this controller sets the undeclared parameter <paramref name="name"/>.</summary>
    public bool WarnParameterOnce(string name)
    {
        // Animators in worlds on different threads may share this graph, and a HashSet does not
        // support concurrent writes.
        lock (_warnedParameters) return _warnedParameters.Add(name);
    }

    public int ParameterIndex(string name) => _parameterIndex.TryGetValue(name, out int i) ? i : -1;

    public int StateIndex(string name) => _stateIndex.TryGetValue(name, out int i) ? i : -1;

    private TransitionNode? Compile(AnimatorTransition t)
    {
        if (!_stateIndex.TryGetValue(t.To, out int target))
        {
            Debug.LogError($"{Name}: a transition leads to the state '{t.To}', which does not exist; it is ignored.");
            return null;
        }
        var conditions = new Condition[t.Conditions.Count];
        for (int i = 0; i < conditions.Length; i++)
        {
            var (parameter, mode, threshold) = t.Conditions[i];
            int index = ParameterIndex(parameter);
            // The whole transition is dropped, since leaving out just this condition would let it
            // fire when it should not.
            if (index < 0)
            {
                Debug.LogError($"{Name}: the transition {t.From} -> {t.To} tests the parameter '{parameter}', which does not exist; it is ignored.");
                return null;
            }
            conditions[i] = new Condition(index, mode, threshold);
        }
        // An explicit exit time wins. Without one, a transition with no conditions gets 1, the end
        // of the first pass, and one with conditions gets NaN, so it may leave at any time.
        float exit = t.ExitTime ?? (conditions.Length == 0 ? 1f : float.NaN);
        return new TransitionNode(target, conditions, exit, t.Duration, t.From == AnimatorTransition.AnyState);
    }
}

/// <summary>
/// The any-state list is only scanned for exit times, not stored. When HasExitTimes is false, the
/// animator may reuse its last search result while state and values stay the same.
/// </summary>
internal sealed class StateNode(int index, string name, AnimationClip clip, float speed, BakedClip baked, TransitionNode[] outgoing, TransitionNode[] anyState)
{
    public readonly int Index = index;
    public readonly string Name = name;
    public readonly AnimationClip Clip = clip;
    public readonly float Speed = speed;
    public readonly BakedClip Baked = baked;
    public readonly TransitionNode[] Outgoing = outgoing;

    /// <summary>Some transition that may leave this state (its own or an any-state one) waits for an exit time.</summary>
    public readonly bool HasExitTimes = Array.Exists(outgoing, static t => t.HasExitTime) || Array.Exists(anyState, static t => t.HasExitTime);
}

internal sealed class TransitionNode(int target, Condition[] conditions, float exitTime, float duration, bool fromAnyState)
{
    public readonly int Target = target;
    public readonly Condition[] Conditions = conditions;

    /// <summary>Normalised exit time, NaN when the transition has none.</summary>
    public readonly float ExitTime = exitTime;

    public readonly float Duration = duration;
    public readonly bool FromAnyState = fromAnyState;

    /// <summary>
    /// NaN is unequal even to itself, so a plain comparison could not detect it.
    /// </summary>
    public bool HasExitTime => !float.IsNaN(ExitTime);

    /// <summary>
    /// The values must be laid out by the same graph that compiled the indices. An empty condition
    /// list holds at once.
    /// </summary>
    public bool ConditionsHold(int[] values)
    {
        var cs = Conditions;
        for (int i = 0; i < cs.Length; i++)
            if (!cs[i].Holds(values[cs[i].Parameter])) return false;
        return true;
    }
}

internal readonly struct Condition(int parameter, ConditionMode mode, int threshold)
{
    public readonly int Parameter = parameter;
    public readonly ConditionMode Mode = mode;
    public readonly int Threshold = threshold;

    /// <summary>
    /// Bools arrive as 0 or 1, and the two bool modes ignore the threshold. Greater and Less are
    /// strict: with threshold 3, Greater fails at 3 and holds at 4. An undefined mode never holds,
    /// which blocks its transition.
    /// </summary>
    public bool Holds(int value) => Mode switch
    {
        ConditionMode.If => value != 0,
        ConditionMode.IfNot => value == 0,
        ConditionMode.Equals => value == Threshold,
        ConditionMode.NotEqual => value != Threshold,
        ConditionMode.Greater => value > Threshold,
        ConditionMode.Less => value < Threshold,
        _ => false,
    };
}
