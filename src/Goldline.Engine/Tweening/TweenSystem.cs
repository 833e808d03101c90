namespace Goldline.Engine.Tweening;

/// <summary>Runs the world's tweens after <c>LateUpdate</c>: scaled ones on the frame's scaled time (so they
/// stand still at time scale 0), real-time ones on the frame's real time. A tween made during a frame only
/// applies its start value in that frame and advances from the next one.</summary>
public sealed class TweenSystem : WorldSystem
{
    private readonly List<Tween> _tweens = new();

    /// <summary>The easing of new tweens that do not choose one.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens running on their own (not counting those inside sequences).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens) if (!t.IsDead) n++;
            return n;
        }
    }

    internal void Add(Tween tween)
    {
        tween.CreatedFrame = World.Time.FrameCount;
        _tweens.Add(tween);
    }

    protected internal override void AfterLateUpdate()
    {
        var time = World.Time;
        float scaled = time.FrameDeltaTime, real = time.UnscaledDeltaTime;
        int frame = time.FrameCount;
        // Tweens created by callbacks join the end of the list and get their first (zero) step this frame.
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsDead) continue;
            float dt = t.CreatedFrame == frame ? 0f : t.IsRealTime ? real : scaled;
            t.Advance(dt);
        }
        Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _tweens.Count; r++)
        {
            var t = _tweens[r];
            if (t.IsDead) continue;
            _tweens[w++] = t;
        }
        if (w < _tweens.Count) _tweens.RemoveRange(w, _tweens.Count - w);
    }

    /// <summary>Kills every tween aimed at <paramref name="target"/>; with <paramref name="complete"/> they jump to their end first.</summary>
    public int Kill(EngineObject target, bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsDead || !ReferenceEquals(t.Target, target)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    public void KillAll(bool complete = false)
    {
        for (int i = 0; i < _tweens.Count; i++)
            if (!_tweens[i].IsDead) _tweens[i].Kill(complete);
        Compact();
    }

    public override void Dispose() => _tweens.Clear();
}
