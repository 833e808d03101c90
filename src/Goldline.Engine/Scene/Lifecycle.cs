/*
 * Takes the components of one world through awake, enable, start, disable and destroy, calling the
 * engine hooks and the behaviour callbacks at each step. Adding a component or activating its
 * object leads to Awaken, which leads to Enable; Enable lists the behaviour for updates and queues
 * its Start until FlushStarts runs. The Awoken and EnabledNotified marks on each component record
 * what it was last told, so the refresh methods call it only on a real change. Destruction is
 * queued by MarkForDestroy and carried out by ProcessDestroyQueue, while delayed requests wait
 * until TickDelayedDestroys finds them due. Exceptions from callbacks are logged, so one failing
 * component does not stop the others.
 */
using Goldline.Engine.Scheduling;

namespace Goldline.Engine;

/// <summary>Awake, enable, start, disable and destroy: the component lifecycle of one world.</summary>
internal sealed class Lifecycle
{
    private readonly World _world;
    private readonly List<Behaviour> _startQueue = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<(EngineObject Obj, double Due)> _delayedDestroys = new();
    /// <summary>
    /// Not null exactly while _deferDepth is above zero, given that each BeginDefer is paired with
    /// one EndDefer.
    /// </summary>
    private List<Component>? _deferred;
    private int _deferDepth;

    public readonly UpdateList<FixedUpdateSlot> FixedList = new(Callbacks.FixedUpdate);
    public readonly UpdateList<UpdateSlot> UpdateList = new(Callbacks.Update);
    public readonly UpdateList<LateUpdateSlot> LateList = new(Callbacks.LateUpdate);

    /// <summary>Places the update lists and the queues have storage for: it grows only when more behaviours are listed
    /// or queued than ever before (the benchmarks tell such a step from a steady one by it).</summary>
    internal int Room => FixedList.Room + UpdateList.Room + LateList.Room + _startQueue.Capacity + _destroyQueue.Capacity + _delayedDestroys.Capacity;

    public Lifecycle(World world) => _world = world;

    public bool Deferring => _deferDepth > 0;

    // ---- deferred awakening (scene builds and clones) -----------------------------------------

    public void BeginDefer()
    {
        // Only the outermost scope creates the list; a clone made inside a scene build goes to
        // depth 2 and shares it.
        if (_deferDepth++ == 0) _deferred = new List<Component>();
    }

    public void EndDefer()
    {
        if (--_deferDepth > 0) return;
        var list = _deferred!;
        // Let go before the loop: the depth is already 0, so a component added by one of these
        // Awakes awakens at once instead of changing the list being walked.
        _deferred = null;
        foreach (var c in list)
        {
            // A component can be listed twice, once when added and again when its object is
            // switched on within the scope; the Awoken mark keeps Awake to one call.
            if (c.IsDestroyed || c.Awoken) continue;
            var go = c.GameObject;
            // Skipped components keep Awoken false, so SetActiveInHierarchy awakens them when
            // their object is first activated.
            if (go.IsDestroyed || !go.ActiveInHierarchy) continue;
            Awaken(c);
        }
    }

    public void OnComponentAdded(Component c)
    {
        var go = c.GameObject;
        if (go.IsTemplate) return;
        if (_deferDepth > 0) { _deferred!.Add(c); return; }
        if (go.ActiveInHierarchy) Awaken(c);
    }

    private void Awaken(Component c)
    {
        // Set before the callbacks so that a nested activation cannot awaken it again. It stays
        // set if Awake throws: Awake is not retried, and OnDestroy will still be called.
        c.Awoken = true;
        try
        {
            c.OnAwakeInternal();
            if (c is Behaviour b) b.CallAwake();
        }
        catch (Exception e)
        {
            Debug.LogException(e, $"Awake of '{c.GetType().Name}' on '{c.Name}' failed");
        }
        // Tested afresh because Awake may have destroyed the component, switched it off,
        // deactivated its object or already caused it to be enabled.
        if (!c.IsDestroyed && c.IsSwitchedOn && c.GameObject.ActiveInHierarchy && !c.EnabledNotified) Enable(c);
    }

    private void Enable(Component c)
    {
        c.EnabledNotified = true;
        try
        {
            c.OnEnableInternal();
            if (c is Behaviour b)
            {
                // Listing comes before CallOnEnable: if OnEnable switches the behaviour off, the
                // nested Disable finds the entries and removes them. The other order would list a
                // disabled behaviour.
                var cb = CallbackTable.Of(b.GetType());
                if ((cb & Callbacks.FixedUpdate) != 0) FixedList.Add(b);
                if ((cb & Callbacks.Update) != 0) UpdateList.Add(b);
                if ((cb & Callbacks.LateUpdate) != 0) LateList.Add(b);
                // Disable leaves the start queue alone, so StartQueued prevents a second entry
                // when a behaviour is turned off and on before the flush.
                if (!b.Started && !b.StartQueued)
                {
                    b.StartQueued = true;
                    _startQueue.Add(b);
                }
                b.CallOnEnable();
            }
        }
        catch (Exception e)
        {
            Debug.LogException(e, $"OnEnable of '{c.GetType().Name}' on '{c.Name}' failed");
        }
    }

    private void Disable(Component c)
    {
        c.EnabledNotified = false;
        try
        {
            c.OnDisableInternal();
            if (c is Behaviour b)
            {
                FixedList.Remove(b);
                UpdateList.Remove(b);
                LateList.Remove(b);
                b.CallOnDisable();
            }
        }
        catch (Exception e)
        {
            Debug.LogException(e, $"OnDisable of '{c.GetType().Name}' on '{c.Name}' failed");
        }
    }

    /// <summary>Runs <c>Start</c> for every behaviour that became enabled since the last flush, in that order.</summary>
    public void FlushStarts()
    {
        // Count is read on each pass, so behaviours enabled by a Start are started in the same
        // flush: with two queued, one spawned by the first runs at index 2.
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var b = _startQueue[i];
            // Cleared even when the behaviour is skipped below, so that its next Enable can queue
            // it again.
            b.StartQueued = false;
            if (b.Started || b.IsDestroyed || !b.IsActiveAndEnabled) continue;
            b.Started = true;
            try { b.CallStart(); }
            catch (Exception e) { Debug.LogException(e, $"Start of '{b.GetType().Name}' on '{b.Name}' failed"); }
        }
        _startQueue.Clear();
    }

    // ---- activation -------------------------------------------------------------------------

    public void RefreshActive(GameObject go)
    {
        var parent = go.Transform.Parent;
        // Relies on the parent's stored flag being current. Switching on an object under an
        // inactive parent gives false, equal to its present flag, and nothing is called.
        bool active = go.ActiveSelf && (parent is null || parent.GameObject.ActiveInHierarchy);
        if (active == go.ActiveInHierarchy) return;
        SetActiveInHierarchy(go, active);
    }

    private void SetActiveInHierarchy(GameObject go, bool active)
    {
        // Must change before the components are told, since Awaken reads it to decide whether to
        // enable.
        go.ActiveInHierarchy = active;
        if (!go.IsTemplate)
        {
            var comps = go.ComponentList;
            // Indexed because an Awake may add components to this list. Those are awoken on being
            // added, and the marks keep this loop from repeating it.
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.IsDestroyed) continue;
                if (active)
                {
                    // Inside a scene build or a clone, Awake waits until the whole hierarchy exists.
                    if (!c.Awoken)
                    {
                        if (_deferDepth > 0) _deferred!.Add(c);
                        else Awaken(c);
                    }
                    else if (c.IsSwitchedOn && !c.EnabledNotified) Enable(c);
                }
                else if (c.EnabledNotified) Disable(c);
            }
            if (!active) _world.Coroutines.StopAllOn(go);
        }
        foreach (var child in go.Transform.ChildList)
        {
            var childGo = child.GameObject;
            // A child switched off itself stays inactive when its parent is activated, and its
            // whole subtree is then left untouched.
            bool childActive = active && childGo.ActiveSelf;
            if (childActive != childGo.ActiveInHierarchy) SetActiveInHierarchy(childGo, childActive);
        }
    }

    public void RefreshBehaviour(Behaviour b)
    {
        // Before Awake there is nothing to tell; Awaken reads the switch itself when its turn
        // comes.
        if (!b.Awoken || b.IsDestroyed) return;
        bool on = b.Enabled && b.GameObject.ActiveInHierarchy;
        if (on && !b.EnabledNotified) Enable(b);
        else if (!on && b.EnabledNotified) Disable(b);
    }

    /// <summary>Engine components call this when their own switch changes.</summary>
    public void RefreshComponent(Component c)
    {
        if (!c.Awoken || c.IsDestroyed) return;
        bool on = c.IsSwitchedOn && c.GameObject.ActiveInHierarchy;
        if (on && !c.EnabledNotified) Enable(c);
        else if (!on && c.EnabledNotified) Disable(c);
    }

    // ---- destruction ------------------------------------------------------------------------

    public void MarkForDestroy(EngineObject obj, float delay)
    {
        if (delay > 0f)
        {
            // The pending mark is not set yet, so an immediate Destroy during the delay still
            // takes effect.
            _delayedDestroys.Add((obj, _world.Time.GameTime + delay));
            return;
        }
        if (obj.IsPendingDestroy) return;
        obj.IsPendingDestroy = true;
        _destroyQueue.Add(obj);
    }

    /// <summary>Moves delayed destructions whose time has come to the end-of-frame queue.</summary>
    public void TickDelayedDestroys()
    {
        if (_delayedDestroys.Count == 0) return;
        double now = _world.Time.GameTime;
        for (int i = 0; i < _delayedDestroys.Count; i++)
        {
            var (obj, due) = _delayedDestroys[i];
            if (due > now) continue;
            // Stepping back keeps the entry that slides into this place from being missed:
            // removing index 0 moves the next one to 0, which is visited next.
            _delayedDestroys.RemoveAt(i--);
            if (!obj.IsDestroyed) MarkForDestroy(obj, 0f);
        }
    }

    public void ProcessDestroyQueue()
    {
        // Objects marked by an OnDestroy during this loop are appended and destroyed in the same
        // pass.
        for (int i = 0; i < _destroyQueue.Count; i++)
            DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
    }

    public void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go:
                DestroyHierarchy(go, detach: true);
                break;
            case Transform t:
                Debug.LogError($"A transform cannot be destroyed on its own ('{t.Name}'); destroy its object.");
                // The request is refused, so the mark is withdrawn; the transform dies with its
                // object in DestroyHierarchy.
                obj.IsPendingDestroy = false;
                break;
            case Component c:
                DestroyComponent(c);
                c.GameObject.RemoveComponent(c);
                break;
            default:
                obj.IsDestroyed = true;
                break;
        }
    }

    private void DestroyHierarchy(GameObject go, bool detach)
    {
        if (go.IsDestroyed) return;
        // Children first, so a parent's OnDestroy can no longer reach them alive.
        var children = go.Transform.ChildList;
        // Children are not detached, so the recursion leaves this list unchanged; only the top
        // object is unlinked, from its parent or its scene.
        for (int i = children.Count - 1; i >= 0; i--)
            DestroyHierarchy(children[i].GameObject, detach: false);

        var comps = go.ComponentList;
        // Reverse order of adding, which leaves the transform, first in the list, until last.
        for (int i = comps.Count - 1; i >= 0; i--) DestroyComponent(comps[i]);
        go.IsDestroyed = true;

        if (detach)
        {
            var parent = go.Transform.Parent;
            if (parent is not null) parent.RemoveChild(go.Transform);
            else go.Scene?.RemoveRoot(go);
        }
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.EnabledNotified) Disable(c);
        try
        {
            // A component that was never awoken gets no OnDestroy either.
            if (c.Awoken)
            {
                if (c is Behaviour b) b.CallOnDestroy();
                c.OnDestroyInternal();
            }
        }
        catch (Exception e)
        {
            Debug.LogException(e, $"OnDestroy of '{c.GetType().Name}' on '{c.Name}' failed");
        }
        if (c is Behaviour beh)
        {
            // Outside the try, so coroutines and invokes end even when OnDestroy throws.
            _world.Coroutines.StopAll(beh);
            _world.Invokes.CancelAll(beh);
        }
        c.IsDestroyed = true;
    }

    /// <summary>Destroys every root of a scene at once (scene unload). Objects that an <c>OnDestroy</c>
    /// creates in the dying scene go with it.</summary>
    public void DestroySceneNow(Scene scene)
    {
        // An object created by an OnDestroy in one round is taken as a root in the next; the limit
        // of eight stops callbacks that create objects endlessly.
        for (int round = 0; round < 8 && scene.RootObjects.Count > 0; round++)
        {
            var roots = scene.TakeRoots();
            foreach (var go in roots) DestroyHierarchy(go, detach: false);
        }
        if (scene.RootObjects.Count > 0)
        {
            Debug.LogError($"Objects kept creating new objects while the scene '{scene.Name}' was unloaded; {scene.RootObjects.Count} were left behind.");
            var roots = scene.TakeRoots();
            foreach (var go in roots) DestroyHierarchy(go, detach: false);
        }
    }

    // ---- broadcasts ---------------------------------------------------------------------------

    public void Broadcast(Action<Behaviour> call)
    {
        // Targets are gathered first so that a call may create or destroy objects without
        // disturbing the walk; behaviours added meanwhile are not called.
        var targets = new List<Behaviour>();
        foreach (var scene in _world.SceneManager.LoadedScenes)
            foreach (var root in scene.RootObjects)
                Collect(root, targets);
        foreach (var b in targets)
        {
            // Disabled behaviours and those on inactive objects are called too, provided they have
            // been awoken.
            if (b.IsDestroyed || !b.Awoken) continue;
            try { call(b); }
            catch (Exception e) { Debug.LogException(e, $"'{b.GetType().Name}' on '{b.Name}' failed"); }
        }
    }

    private static void Collect(GameObject go, List<Behaviour> into)
    {
        if (go.IsDestroyed) return;
        foreach (var c in go.ComponentList) if (c is Behaviour b) into.Add(b);
        foreach (var child in go.Transform.ChildList) Collect(child.GameObject, into);
    }
}
