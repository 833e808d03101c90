using Goldline.Engine.Collections;

namespace Goldline.Engine.Animation;

/// <summary>
/// Evaluates every enabled <see cref="Animator"/> and then every <see cref="AnimationPlayer"/> once per
/// frame, after coroutines and before <c>LateUpdate</c>, on scaled time (nothing moves while the time scale
/// is 0). Each is evaluated in the order it was enabled; one that is enabled during the evaluation starts
/// with the next frame. An exception inside one animator is logged and the others go on.
/// </summary>
public sealed class AnimationSystem : WorldSystem
{
    private readonly StableList<Animator, AnimatorSlot> _animators = new();
    private readonly StableList<AnimationPlayer, PlayerSlot> _players = new();

    private struct AnimatorSlot : ISlot<Animator>
    {
        public static ref int Of(Animator a) => ref a.SystemSlot;
    }

    private struct PlayerSlot : ISlot<AnimationPlayer>
    {
        public static ref int Of(AnimationPlayer p) => ref p.SystemSlot;
    }

    public int AnimatorCount => _animators.Count;

    /// <summary>Counts other code's writes to the transforms animations drive, so unchanged joints can be skipped.</summary>
    internal PoseWatch Watch { get; } = new();

    public int PlayerCount => _players.Count;

    /// <summary>How long the last evaluation of every animator and clip player took.</summary>
    public double LastMilliseconds { get; private set; }

    internal void Add(Animator a) => _animators.Add(a);

    internal void Remove(Animator a) => _animators.Remove(a);

    internal void Add(AnimationPlayer p) => _players.Add(p);

    internal void Remove(AnimationPlayer p) => _players.Remove(p);

    protected internal override void Animate()
    {
        float dt = World.Time.FrameDeltaTime;
        if (dt <= 0f) return;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        _animators.Compact();
        _players.Compact();

        int n = _animators.Capacity;
        for (int i = 0; i < n; i++)
        {
            var a = _animators[i];
            if (a is null) continue;
            try { a.Evaluate(dt); }
            catch (Exception e) { Debug.LogException(e, $"The animator of '{a.Name}' failed"); }
        }

        n = _players.Capacity;
        for (int i = 0; i < n; i++)
        {
            var p = _players[i];
            if (p is null) continue;
            try { p.Evaluate(dt); }
            catch (Exception e) { Debug.LogException(e, $"The clip player of '{p.Name}' failed"); }
        }
        LastMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }
}
