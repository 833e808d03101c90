using System.Collections;

namespace Goldline.Engine.Scheduling;

/// <summary>
/// Runs the coroutines of a world once per frame, after <c>Update</c>. A coroutine runs at once up to its
/// first yield and never resumes in the frame it yielded in. Stopping a coroutine disposes its enumerators,
/// so the <c>finally</c> blocks (and <c>using</c> declarations) of the routine run: a request the routine
/// holds is released even when the routine is stopped early.
/// </summary>
internal sealed class CoroutineScheduler
{
    private readonly World _world;
    private readonly List<Coroutine> _running = new();

    public CoroutineScheduler(World world) => _world = world;

    public int Count => _running.Count;

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine(owner, routine);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Debug.LogError($"Coroutine cannot start on '{owner.Name}': the object is inactive or destroyed.");
            co.IsDone = true;
            return co;
        }
        _running.Add(co);
        owner.CoroutinesListed++;
        Advance(co);
        return co;
    }

    public void Stop(Coroutine? co)
    {
        if (co is null || co.IsDone) return;
        co.IsDone = true;
        // A routine that stops itself is disposed once its MoveNext has returned (see Advance).
        if (!co.Advancing) DisposeStack(co);
    }

    /// <summary>Stops the coroutine of <paramref name="owner"/> that was started with <paramref name="routine"/>.</summary>
    public void Stop(Behaviour owner, IEnumerator? routine)
    {
        if (routine is null || owner.CoroutinesListed == 0) return;
        for (int i = 0; i < _running.Count; i++)
        {
            var co = _running[i];
            if (co.Owner == owner && co.Routine == routine) Stop(co);
        }
    }

    // A behaviour counts its coroutines on the list, so that stopping those of an object or a behaviour that has none
    // (an arrow given back, a unit destroyed) costs what the object has, not a walk over every coroutine of the world.

    public void StopAll(Behaviour owner)
    {
        if (owner.CoroutinesListed == 0) return;
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].Owner == owner) Stop(_running[i]);
    }

    public void StopAllOn(GameObject go)
    {
        if (!HasListed(go)) return;
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].Owner.GameObject == go) Stop(_running[i]);
    }

    /// <summary>Resumes every coroutine whose wait is over.</summary>
    public void Tick()
    {
        int frame = _world.Time.FrameCount;
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var co = _running[i];
            if (co.IsDone) continue;
            if (co.Owner.IsDestroyed || !co.Owner.GameObject.ActiveInHierarchy) { Stop(co); continue; }
            if (co.YieldFrame >= frame) continue;
            bool ready;
            try
            {
                ready = IsReady(co);
            }
            catch (Exception e)
            {
                Debug.LogException(e, $"The wait condition of a coroutine on '{co.Owner.Name}' failed");
                Stop(co);
                continue;
            }
            if (ready) Advance(co);
        }
        _running.RemoveAll(static c =>
        {
            if (!c.IsDone) return false;
            c.Owner.CoroutinesListed--;
            return true;
        });
    }

    private static bool HasListed(GameObject go)
    {
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour { CoroutinesListed: > 0 }) return true;
        return false;
    }

    private bool IsReady(Coroutine co)
    {
        switch (co.Waiting)
        {
            case null:
                return true;
            case WaitForSeconds:
                return _world.Time.GameTime >= co.ResumeAt;
            case WaitForSecondsRealtime:
                return _world.Time.UnscaledTime >= co.ResumeAt;
            case AsyncOperation op:
                return op.IsDone;
            case Coroutine other:
                return other.IsDone;
            case WaitUntil w:
                return w.Condition();
            case WaitWhile w:
                return !w.Condition();
            default:
                // Anything else (a progress value, say) waits one frame.
                return true;
        }
    }

    private void Advance(Coroutine co)
    {
        co.Advancing = true;
        try
        {
            // Nested enumerators run at once, like a call; the loop ends at the first real wait.
            while (co.Stack.Count > 0 && !co.IsDone)
            {
                var top = co.Stack.Peek();
                bool moved;
                try
                {
                    moved = top.MoveNext();
                }
                catch (Exception e)
                {
                    Debug.LogException(e, $"Coroutine on '{co.Owner.Name}' failed");
                    co.IsDone = true;
                    break;
                }
                if (co.IsDone) break;
                if (!moved)
                {
                    co.Stack.Pop();
                    Dispose(top, co);
                    continue;
                }
                var yielded = top.Current;
                if (yielded is IEnumerator nested)
                {
                    co.Stack.Push(nested);
                    continue;
                }
                SetWait(co, yielded);
                return;
            }
            co.IsDone = true;
        }
        finally
        {
            co.Advancing = false;
            if (co.IsDone) DisposeStack(co);
        }
    }

    private void SetWait(Coroutine co, object? yielded)
    {
        co.Waiting = yielded;
        co.YieldFrame = _world.Time.FrameCount;
        switch (yielded)
        {
            case WaitForSeconds w:
                co.ResumeAt = _world.Time.GameTime + w.Seconds;
                break;
            case WaitForSecondsRealtime w:
                co.ResumeAt = _world.Time.UnscaledTime + w.Seconds;
                break;
        }
    }

    private static void DisposeStack(Coroutine co)
    {
        co.Waiting = null;
        while (co.Stack.Count > 0) Dispose(co.Stack.Pop(), co);
    }

    private static void Dispose(IEnumerator routine, Coroutine co)
    {
        if (routine is not IDisposable d) return;
        try
        {
            d.Dispose();
        }
        catch (Exception e)
        {
            Debug.LogException(e, $"Cleaning up a coroutine on '{co.Owner.Name}' failed");
        }
    }
}
