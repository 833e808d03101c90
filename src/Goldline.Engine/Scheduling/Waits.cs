namespace Goldline.Engine;

/// <summary>Yielded from a coroutine: resume after this many seconds of scaled game time (frozen while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yielded from a coroutine: resume after this many seconds of real (unscaled) time.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yielded from a coroutine: resume at the first frame at which the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Yielded from a coroutine: resume at the first frame at which the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Readable shorthands for the waits.</summary>
public static class Wait
{
    /// <summary>Resume next frame (the same as yielding null).</summary>
    public static object? NextFrame => null;

    public static WaitForSeconds ForSeconds(float seconds) => new(seconds);

    public static WaitForSecondsRealtime ForRealSeconds(float seconds) => new(seconds);

    public static WaitUntil Until(Func<bool> condition) => new(condition);
}

/// <summary>A running coroutine. Yielding it from another coroutine waits for it to finish.</summary>
public sealed class Coroutine
{
    internal readonly Stack<System.Collections.IEnumerator> Stack = new();
    internal object? Waiting;
    internal double ResumeAt;
    internal int YieldFrame;
    internal bool Advancing;

    internal Coroutine(Behaviour owner, System.Collections.IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
        Stack.Push(routine);
    }

    public Behaviour Owner { get; }

    /// <summary>The enumerator the coroutine was started with.</summary>
    internal System.Collections.IEnumerator Routine { get; }

    /// <summary>True once the routine has ended, failed or been stopped.</summary>
    public bool IsDone { get; internal set; }
}
