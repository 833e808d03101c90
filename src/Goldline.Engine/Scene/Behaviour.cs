using System.Collections;
using Goldline.Engine.Physics;

namespace Goldline.Engine;

/// <summary>
/// Base of every scripted component. The engine calls, in this order:
/// <list type="bullet">
/// <item><c>Awake</c> once, when the component is created on an active object (or when its object is first activated);</item>
/// <item><c>OnEnable</c> each time it becomes enabled and active;</item>
/// <item><c>Start</c> once, at the next phase boundary of the frame loop, before its first <c>FixedUpdate</c>/<c>Update</c>
/// (also for components created in the middle of a frame);</item>
/// <item><c>FixedUpdate</c> every fixed step (scaled time; none while the time scale is 0);</item>
/// <item><c>Update</c> and <c>LateUpdate</c> every frame;</item>
/// <item><c>OnDisable</c> / <c>OnDestroy</c> when disabled or destroyed (destruction happens at the end of the frame).</item>
/// </list>
/// <c>OnApplicationPause</c> and <c>OnApplicationQuit</c> reach every live behaviour. Trigger and collision
/// callbacks run inside the fixed step. Overriding a callback without calling base replaces it.
/// Coroutines belong to the behaviour and stop when it is destroyed or its object deactivated; delayed calls
/// (<c>Invoke</c>) stop when it is destroyed or they are cancelled.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    // The lifecycle's marks (Scene/Lifecycle.cs): Start has run; Start is queued for the next phase boundary.
    internal bool Started;
    internal bool StartQueued;

    /// <summary>Where this behaviour stands in the world's three update lists, -1 where it is not listed (the lists own
    /// these: Scheduling/UpdateList.cs).</summary>
    internal int FixedListSlot = -1, UpdateListSlot = -1, LateListSlot = -1;

    /// <summary>This behaviour's coroutines and delayed calls on the world's lists, finished ones included until the lists
    /// drop them (the schedulers own these: Scheduling/CoroutineScheduler.cs, Scheduling/InvokeScheduler.cs).</summary>
    internal int CoroutinesListed, InvokesListed;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (GameObject is { } go && !go.IsTemplate) go.World.Lifecycle.RefreshBehaviour(this);
        }
    }

    internal override bool IsSwitchedOn => _enabled;

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && GameObject.ActiveInHierarchy && !IsDestroyed;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool pause) { }
    protected virtual void OnApplicationQuit() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnCollisionEnter(Collision collision) { }

    // The engine calls the protected callbacks through these.
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationPause(bool pause) => OnApplicationPause(pause);
    internal void CallOnApplicationQuit() => OnApplicationQuit();
    internal void CallOnTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void CallOnTriggerExit(Collider other) => OnTriggerExit(other);
    internal void CallOnCollisionEnter(Collision collision) => OnCollisionEnter(collision);

    // ---- coroutines -------------------------------------------------------------------------

    /// <summary>Starts a coroutine on this behaviour. It runs at once up to its first yield, then once per frame
    /// after <c>Update</c>, never twice in one frame. It yields null (next frame), a wait
    /// (<see cref="WaitForSeconds"/> on scaled time, <see cref="WaitForSecondsRealtime"/>, <see cref="WaitUntil"/>,
    /// <see cref="WaitWhile"/>), an <see cref="AsyncOperation"/>, another coroutine or a nested enumerator; any
    /// other value waits one frame. It stops when the behaviour is destroyed or its object deactivated (not when
    /// the behaviour is only disabled); stopping runs the routine's <c>finally</c> blocks.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => GameObject.World.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? coroutine) => GameObject.World.Coroutines.Stop(coroutine);

    /// <summary>Stops the coroutine of this behaviour that was started with <paramref name="routine"/>.</summary>
    public void StopCoroutine(IEnumerator? routine) => GameObject.World.Coroutines.Stop(this, routine);

    public void StopAllCoroutines() => GameObject.World.Coroutines.StopAll(this);

    // ---- delayed calls by name ------------------------------------------------------------

    /// <summary>Calls the method <paramref name="methodName"/> of this behaviour after <paramref name="delay"/>
    /// seconds of scaled time.</summary>
    public void Invoke(string methodName, float delay) => GameObject.World.Invokes.Schedule(this, methodName, delay, -1f);

    /// <summary>Calls <paramref name="methodName"/> after <paramref name="firstDelay"/> seconds and then every
    /// <paramref name="interval"/> seconds of scaled time, until cancelled. An interval that is not positive is
    /// a logged error and schedules nothing.</summary>
    public void InvokeRepeating(string methodName, float firstDelay, float interval)
    {
        if (!(interval > 0f))
        {
            Debug.LogError($"InvokeRepeating of '{methodName}' on '{Name}': the repeat interval must be positive, not {interval}.");
            return;
        }
        GameObject.World.Invokes.Schedule(this, methodName, firstDelay, interval);
    }

    /// <summary>Cancels every delayed call of this behaviour.</summary>
    public void CancelInvoke() => GameObject.World.Invokes.Cancel(this, null);

    /// <summary>Cancels the delayed calls of this behaviour to <paramref name="methodName"/>.</summary>
    public void CancelInvoke(string methodName) => GameObject.World.Invokes.Cancel(this, methodName);

    public bool IsInvoking(string methodName) => GameObject.World.Invokes.IsPending(this, methodName);
}
