namespace Goldline.Engine;

/// <summary>Something that finishes later (a background scene load, a resource load, an HTTP request).
/// A coroutine can yield it to wait for it. Completion is always reported on the main loop.</summary>
public class AsyncOperation
{
    private Action<AsyncOperation>? _completed;

    public bool IsDone { get; private set; }

    /// <summary>True when the operation finished without doing its job (unknown scene, failed request).</summary>
    public bool Failed { get; private set; }

    /// <summary>0 to 1.</summary>
    public float Progress { get; private set; }

    /// <summary>Raised once on completion; a handler added after completion runs at once.</summary>
    public event Action<AsyncOperation> Completed
    {
        add
        {
            if (!IsDone) { _completed += value; return; }
            try { value(this); }
            catch (Exception e) { Debug.LogException(e, "A completion handler failed"); }
        }
        remove => _completed -= value;
    }

    internal void SetProgress(float p) => Progress = Math.Clamp(p, 0f, 1f);

    protected internal void Complete()
    {
        if (IsDone) return;
        Progress = 1f;
        IsDone = true;
        var handlers = _completed;
        _completed = null;
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try
            {
                ((Action<AsyncOperation>)h)(this);
            }
            catch (Exception e)
            {
                Debug.LogException(e, "A completion handler failed");
            }
        }
    }

    protected internal void Fail()
    {
        Failed = true;
        Complete();
    }

    /// <summary>Called once per frame on the main loop while the operation is registered as polled.</summary>
    protected internal virtual bool Poll() => IsDone;

    /// <summary>The work running off the main thread whose end the next <see cref="Poll"/> publishes (null: none).
    /// Tests wait on it instead of racing it.</summary>
    internal virtual Task? BackgroundWork => null;
}

/// <summary>An operation backed by a task that runs off the main thread; its result is published on the
/// main loop of the world that started it when the task has finished.</summary>
public class TaskOperation<T> : AsyncOperation
{
    private readonly Task<T> _task;

    public TaskOperation(Task<T> task, World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _task = task;
        world.Poll(this);
    }

    public T? Result { get; private set; }

    internal override Task? BackgroundWork => IsDone ? null : _task;

    /// <summary>The exception that ended the task, if it failed.</summary>
    public Exception? Error { get; private set; }

    protected internal override bool Poll()
    {
        if (IsDone) return true;
        if (!_task.IsCompleted) return false;
        if (_task.IsCompletedSuccessfully) { Result = _task.Result; OnResult(Result); Complete(); }
        else { Error = _task.Exception?.GetBaseException() ?? new OperationCanceledException(); OnError(Error); Fail(); }
        return true;
    }

    protected virtual void OnResult(T result) { }

    protected virtual void OnError(Exception error) { }
}
