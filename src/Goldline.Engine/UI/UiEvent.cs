namespace Goldline.Engine.UI;

/// <summary>
/// The listeners of a UI event (a button's click, a slider's change). Two kinds:
/// <list type="bullet">
/// <item><b>Persistent</b> listeners (<c>AddPersistentListener</c>) are part of the authored content: when a
/// template or panel is cloned they are cloned too, and a target inside the cloned hierarchy is re-pointed
/// at its copy. Bind them to a component and a static lambda that uses only its argument
/// (<c>btn.OnClick.AddPersistentListener(panel, static p =&gt; p.CloseBtn())</c>) or to a method name.</item>
/// <item><b>Runtime</b> listeners (<c>AddListener</c>) belong to the instance they were added to and are
/// not copied by cloning; <see cref="UiEventBase.RemoveAllListeners"/> removes only these.</item>
/// </list>
/// Persistent listeners run first, in the order added, then runtime ones. A listener whose target was
/// destroyed is skipped; an exception in a listener is logged and the others still run.
/// </summary>
public abstract class UiEventBase : ICloneableField
{
    private PersistentCall[] _persistent = [];

    /// <summary>The persistent listeners, in the order added, for the events' invocations to walk.</summary>
    private protected PersistentCall[] PersistentCalls => _persistent;

    /// <summary>Number of persistent listeners.</summary>
    public int PersistentListenerCount => _persistent.Length;

    /// <summary>Number of runtime listeners.</summary>
    public abstract int RuntimeListenerCount { get; }

    /// <summary>The target of the persistent listener <paramref name="index"/> (after cloning: the copy's).</summary>
    public EngineObject? GetPersistentTarget(int index) => _persistent[index].Target;

    /// <summary>Removes the runtime listeners (persistent ones stay).</summary>
    public abstract void RemoveAllListeners();

    /// <summary>Removes every persistent listener aimed at <paramref name="target"/>.</summary>
    public void RemovePersistentListeners(EngineObject target)
    {
        int keep = 0;
        foreach (var p in _persistent) if (!ReferenceEquals(p.Target, target)) keep++;
        if (keep == _persistent.Length) return;
        var next = new PersistentCall[keep];
        int i = 0;
        foreach (var p in _persistent) if (!ReferenceEquals(p.Target, target)) next[i++] = p;
        _persistent = next;
    }

    private protected void AddPersistent(PersistentCall call)
    {
        var next = new PersistentCall[_persistent.Length + 1];
        _persistent.CopyTo(next, 0);
        next[^1] = call;
        _persistent = next;
    }

    object ICloneableField.CloneFor(Func<EngineObject, EngineObject> remap)
    {
        var copy = (UiEventBase)Activator.CreateInstance(GetType(), nonPublic: true)!;
        var calls = new PersistentCall[_persistent.Length];
        for (int i = 0; i < calls.Length; i++) calls[i] = _persistent[i].Remap(remap);
        copy._persistent = calls;
        return copy;
    }

    private protected static void Report(Exception e) => Debug.LogException(e, "A UI event listener failed");

    private protected static T[] Append<T>(T[] array, T item)
    {
        var next = new T[array.Length + 1];
        array.CopyTo(next, 0);
        next[^1] = item;
        return next;
    }

    private protected static T[] Without<T>(T[] array, T item) where T : Delegate
    {
        int i = Array.LastIndexOf(array, item);
        if (i < 0) return array;
        var next = new T[array.Length - 1];
        Array.Copy(array, 0, next, 0, i);
        Array.Copy(array, i + 1, next, i, array.Length - i - 1);
        return next;
    }

    /// <summary>One authored binding: a target object and how to call it.</summary>
    private protected abstract class PersistentCall(EngineObject target)
    {
        public readonly EngineObject Target = target;

        public abstract PersistentCall Remap(Func<EngineObject, EngineObject> remap);

        /// <summary>Calls the target with an optional argument; false when the target is gone.</summary>
        public abstract void Call(object? argument, bool hasArgument);
    }

    private protected sealed class NamedCall(EngineObject target, string method) : PersistentCall(target)
    {
        public override PersistentCall Remap(Func<EngineObject, EngineObject> remap) => new NamedCall(remap(Target), method);

        public override void Call(object? argument, bool hasArgument)
        {
            switch (Target)
            {
                case GameObject go:
                    if (hasArgument) go.SendMessage(method, argument); else go.SendMessage(method);
                    break;
                case Component c:
                    MessageDispatcher.Call(c, method, argument, hasArgument);
                    break;
            }
        }
    }
}

/// <summary>An event without arguments (a button's click).</summary>
public class UiEvent : UiEventBase
{
    private Action[] _runtime = [];

    public override int RuntimeListenerCount => _runtime.Length;

    /// <summary>Adds a runtime listener (not copied when the object is cloned).</summary>
    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _runtime = Append(_runtime, listener);
    }

    public void RemoveListener(Action listener) => _runtime = Without(_runtime, listener);

    public override void RemoveAllListeners() => _runtime = [];

    /// <summary>Adds an authored listener that is cloned with the object: <paramref name="call"/> receives the
    /// target (re-pointed in clones). Use a static lambda: captured variables are not re-pointed.</summary>
    public void AddPersistentListener<TTarget>(TTarget target, Action<TTarget> call) where TTarget : EngineObject
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(call);
        AddPersistent(new TypedCall<TTarget>(target, call));
    }

    /// <summary>Adds an authored listener that calls the method <paramref name="methodName"/> (no parameters)
    /// of a component, or of every behaviour of a game object.</summary>
    public void AddPersistentListener(EngineObject target, string methodName)
    {
        ArgumentNullException.ThrowIfNull(target);
        AddPersistent(new NamedCall(target, methodName));
    }

    /// <summary>Calls every listener.</summary>
    public void Invoke()
    {
        var persistent = PersistentCalls;
        for (int i = 0; i < persistent.Length; i++)
        {
            if (!persistent[i].Target.IsAlive()) continue;
            try { persistent[i].Call(null, false); }
            catch (Exception e) { Report(e); }
        }
        var runtime = _runtime;
        for (int i = 0; i < runtime.Length; i++)
        {
            try { runtime[i](); }
            catch (Exception e) { Report(e); }
        }
    }

    private sealed class TypedCall<TTarget>(TTarget target, Action<TTarget> call) : PersistentCall(target) where TTarget : EngineObject
    {
        public override PersistentCall Remap(Func<EngineObject, EngineObject> remap)
            => new TypedCall<TTarget>((TTarget)remap(Target), call);

        public override void Call(object? argument, bool hasArgument) => call((TTarget)Target);
    }
}

/// <summary>An event with one argument (a slider's value, a toggle's state, a scroll position).</summary>
public class UiEvent<T0> : UiEventBase
{
    private Action<T0>[] _runtime = [];

    public override int RuntimeListenerCount => _runtime.Length;

    /// <summary>Adds a runtime listener (not copied when the object is cloned).</summary>
    public void AddListener(Action<T0> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _runtime = Append(_runtime, listener);
    }

    public void RemoveListener(Action<T0> listener) => _runtime = Without(_runtime, listener);

    public override void RemoveAllListeners() => _runtime = [];

    /// <summary>Adds an authored listener that receives the target (re-pointed in clones) and the value.</summary>
    public void AddPersistentListener<TTarget>(TTarget target, Action<TTarget, T0> call) where TTarget : EngineObject
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(call);
        AddPersistent(new TypedCall<TTarget>(target, call));
    }

    /// <summary>Adds an authored listener that calls the method <paramref name="methodName"/> with the value
    /// (or without it, when the method takes no parameter).</summary>
    public void AddPersistentListener(EngineObject target, string methodName)
    {
        ArgumentNullException.ThrowIfNull(target);
        AddPersistent(new NamedCall(target, methodName));
    }

    public void Invoke(T0 value)
    {
        var persistent = PersistentCalls;
        for (int i = 0; i < persistent.Length; i++)
        {
            var p = persistent[i];
            if (!p.Target.IsAlive()) continue;
            try
            {
                if (p is ITyped typed) typed.Call(value);
                else p.Call(value, true);
            }
            catch (Exception e) { Report(e); }
        }
        var runtime = _runtime;
        for (int i = 0; i < runtime.Length; i++)
        {
            try { runtime[i](value); }
            catch (Exception e) { Report(e); }
        }
    }

    private interface ITyped
    {
        void Call(T0 value);
    }

    private sealed class TypedCall<TTarget>(TTarget target, Action<TTarget, T0> call) : PersistentCall(target), ITyped where TTarget : EngineObject
    {
        public override PersistentCall Remap(Func<EngineObject, EngineObject> remap)
            => new TypedCall<TTarget>((TTarget)remap(Target), call);

        public override void Call(object? argument, bool hasArgument) => call((TTarget)Target, (T0)argument!);

        public void Call(T0 value) => call((TTarget)Target, value);
    }
}

/// <summary>An event with two arguments (a day and whether it is today's). Authored listeners are typed
/// lambdas (no binding by method name).</summary>
public class UiEvent<T0, T1> : UiEventBase
{
    private Action<T0, T1>[] _runtime = [];

    public override int RuntimeListenerCount => _runtime.Length;

    /// <summary>Adds a runtime listener (not copied when the object is cloned).</summary>
    public void AddListener(Action<T0, T1> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _runtime = Append(_runtime, listener);
    }

    public void RemoveListener(Action<T0, T1> listener) => _runtime = Without(_runtime, listener);

    public override void RemoveAllListeners() => _runtime = [];

    /// <summary>Adds an authored listener that receives the target (re-pointed in clones) and both values.</summary>
    public void AddPersistentListener<TTarget>(TTarget target, Action<TTarget, T0, T1> call) where TTarget : EngineObject
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(call);
        AddPersistent(new TypedCall<TTarget>(target, call));
    }

    public void Invoke(T0 arg0, T1 arg1)
    {
        var persistent = PersistentCalls;
        for (int i = 0; i < persistent.Length; i++)
        {
            var p = persistent[i];
            if (!p.Target.IsAlive() || p is not ITyped typed) continue;
            try { typed.Call(arg0, arg1); }
            catch (Exception e) { Report(e); }
        }
        var runtime = _runtime;
        for (int i = 0; i < runtime.Length; i++)
        {
            try { runtime[i](arg0, arg1); }
            catch (Exception e) { Report(e); }
        }
    }

    private interface ITyped
    {
        void Call(T0 arg0, T1 arg1);
    }

    private sealed class TypedCall<TTarget>(TTarget target, Action<TTarget, T0, T1> call) : PersistentCall(target), ITyped where TTarget : EngineObject
    {
        public override PersistentCall Remap(Func<EngineObject, EngineObject> remap)
            => new TypedCall<TTarget>((TTarget)remap(Target), call);

        // Never used: this event calls its typed listeners through ITyped.
        public override void Call(object? argument, bool hasArgument) { }

        public void Call(T0 arg0, T1 arg1) => call((TTarget)Target, arg0, arg1);
    }
}
