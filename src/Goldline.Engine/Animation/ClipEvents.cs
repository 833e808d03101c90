namespace Goldline.Engine.Animation;

/// <summary>
/// Fires the events of a clip over a stretch of playback. An event at time e of a looping clip of length L
/// is due at e, e + L, e + 2L …; of a non-looping clip at e only. A stretch (from, to] fires every due time
/// inside it, pass by pass and in time order, so an event at the very end of a clip fires once per pass,
/// also when one long frame spans several passes. The first stretch after a state is entered includes its
/// start, so events at time 0 fire on entry.
/// </summary>
internal static class ClipEvents
{
    /// <summary>A bound on the passes one stretch may span (a tiny clip in a long frame).</summary>
    private const int MaxPasses = 1000;

    /// <summary>Returns false when an event switched <paramref name="owner"/> off (the caller stops there).
    /// <paramref name="next"/> is the first due time after <paramref name="to"/> (positive infinity: none will come;
    /// negative infinity: not known), so a caller may skip the stretches that end before it.</summary>
    public static bool Fire(Behaviour owner, AnimationClip clip, double from, double to, bool includeStart, out double next)
    {
        var events = clip.Events;
        next = double.PositiveInfinity;
        if (events.Count == 0) return true;
        if (to < from)
        {
            next = double.NegativeInfinity;
            return true;
        }
        double length = clip.SafeLength;
        long firstPass = 0, lastPass = 0;
        if (clip.Loop)
        {
            firstPass = Math.Max(0L, (long)Math.Floor(from / length));
            lastPass = (long)Math.Floor(to / length);
            if (lastPass - firstPass > MaxPasses) firstPass = lastPass - MaxPasses;
        }
        for (long pass = firstPass; pass <= lastPass; pass++)
        {
            double passStart = pass * length;
            for (int i = 0; i < events.Count; i++)
            {
                var ev = events[i];
                double due = passStart + Math.Clamp(ev.Time, 0f, (float)length);
                if (due > to)
                {
                    next = due;
                    return true;
                }
                if (due < from || (due == from && !includeStart)) continue;
                var go = owner.GameObject;
                if (ev.StringArgument is null) go.SendMessage(ev.Method);
                else go.SendMessage(ev.Method, ev.StringArgument);
                if (!owner.IsActiveAndEnabled)
                {
                    next = double.NegativeInfinity;
                    return false;
                }
            }
        }
        if (clip.Loop) next = (lastPass + 1) * length + Math.Clamp(events[0].Time, 0f, (float)length);
        return true;
    }
}
