using System.Collections;

namespace Goldline.Engine.Scheduling;

/// <summary>Runs the coroutines of a world once per frame, after <c>Update</c>.</summary>
internal sealed class CoroutineScheduler
{
    private readonly World _world;
    private readonly List<Coroutine> _running = new();

    public CoroutineScheduler(World world) => _world = world;

    public int Count => _running.Count;

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine(owner);
        co.Stack.Push(routine);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Debug.LogError($"Coroutine cannot start on '{owner.Name}': the object is inactive or destroyed.");
            co.IsDone = true;
            return co;
        }
        // A coroutine runs at once up to its first yield.
        Advance(co);
        if (!co.IsDone) _running.Add(co);
        return co;
    }

    public void Stop(Coroutine? co)
    {
        if (co is null) return;
        co.IsDone = true;
        co.Stack.Clear();
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var co in _running)
            if (co.Owner == owner) Stop(co);
    }

    public void StopAllOn(GameObject go)
    {
        foreach (var co in _running)
            if (co.Owner.GameObject == go) Stop(co);
    }

    /// <summary>Resumes every coroutine whose wait is over.</summary>
    public void Tick()
    {
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var co = _running[i];
            if (co.IsDone) continue;
            if (co.Owner.IsDestroyed || !co.Owner.GameObject.ActiveInHierarchy) { Stop(co); continue; }
            if (IsReady(co)) Advance(co);
        }
        _running.RemoveAll(static c => c.IsDone);
    }

    private bool IsReady(Coroutine co)
    {
        switch (co.Waiting)
        {
            case null:
                return true;
            case WaitForSeconds or WaitForSecondsRealtime:
                return (co.ResumeOnRealTime ? _world.Time.UnscaledTime : _world.Time.GameTime) >= co.ResumeAt;
            case AsyncOperation op:
                return op.IsDone;
            case Coroutine other:
                return other.IsDone;
            case WaitUntil w:
                return w.Condition();
            case WaitWhile w:
                return !w.Condition();
            default:
                return true;
        }
    }

    private void Advance(Coroutine co)
    {
        // Nested enumerators run at once, like a call; the loop ends at the first real wait.
        while (co.Stack.Count > 0)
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
                Stop(co);
                return;
            }
            if (co.IsDone) return;
            if (!moved)
            {
                co.Stack.Pop();
                if (top is IDisposable d) d.Dispose();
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

    private void SetWait(Coroutine co, object? yielded)
    {
        co.Waiting = yielded;
        switch (yielded)
        {
            case WaitForSeconds w:
                co.ResumeOnRealTime = false;
                co.ResumeAt = _world.Time.GameTime + w.Seconds;
                break;
            case WaitForSecondsRealtime w:
                co.ResumeOnRealTime = true;
                co.ResumeAt = _world.Time.UnscaledTime + w.Seconds;
                break;
        }
    }
}
