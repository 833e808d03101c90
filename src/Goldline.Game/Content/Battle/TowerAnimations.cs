/*
 * Creates the tower's animation clips in code and hands them to UnitAnimations.BuildController,
 * which makes the controller from them. The curves address the Model pivot and the crystal by the
 * paths of the hierarchy that Structures.TowerModel builds, so the clips only fit that model. Two
 * clips also carry named events that drive the game: the strike within each attack pass and the
 * end of the battle when the fall is over.
 */
using static Goldline.Game.Content.Battle.Structures;

namespace Goldline.Game.Content.Battle;

/// <summary>
/// The tower's clips. While enemies stay in range the tower holds its attack state, so the attack clip
/// loops; its length is the tower's strike interval and each pass strikes once (Attack). The fall sinks
/// and tilts the column and, at its end, opens the battle's end panel (GameOver).
/// </summary>
internal static class TowerAnimations
{
    /// <summary>
    /// Shared by the crystal's peak and the strike event, so the flare and the hit stay together.
    /// </summary>
    public const float StrikeTime = 0.3f;
    public const float FallLength = 2.4f;

    public static AnimatorController Controller(float strikeInterval)
    {
        // Keeps the clip at least 0.4 s long so that the event at 0.3 s lies inside it: an
        // interval of 0.2 becomes 0.4, while 1.5 stays as it is.
        float interval = MathF.Max(strikeInterval, StrikeTime + 0.1f);
        // Idle fills the first two of the five slots, with a separate clip for each.
        return UnitAnimations.BuildController(Idle(), Idle(), Attack(interval), Hurt(), Fall());
    }

    private static AnimationClip Idle()
    {
        var c = new AnimationClip { Name = "Idle", Length = 4f, Loop = true };
        // Ends on a full turn, which looks the same as the start, so the loop has no visible seam.
        c.AddCurve(TowerCrystal, CurveProperty.LocalRotationY, (0f, 0f), (2f, 180f), (4f, 360f));
        c.AddCurve(TowerCrystal, CurveProperty.LocalPositionY, (0f, 1.6f), (2f, 1.9f), (4f, 1.6f));
        // The flat curves from here on hold the rest pose, undoing whatever scale, sinking or tilt
        // another clip left behind.
        c.AddCurve(TowerCrystal, CurveProperty.LocalScaleX, (0f, 1f), (4f, 1f));
        c.AddCurve(TowerCrystal, CurveProperty.LocalScaleY, (0f, 1f), (4f, 1f));
        c.AddCurve(TowerCrystal, CurveProperty.LocalScaleZ, (0f, 1f), (4f, 1f));
        c.AddCurve("Model", CurveProperty.LocalPositionY, (0f, 0f), (4f, 0f));
        c.AddCurve("Model", CurveProperty.LocalRotationZ, (0f, 0f), (4f, 0f));
        return c;
    }

    private static AnimationClip Attack(float interval)
    {
        var c = new AnimationClip { Name = "Attack", Length = interval, Loop = true };
        // Two whole turns per pass whatever the interval, so a faster tower spins its crystal
        // faster and the loop still closes cleanly.
        c.AddCurve(TowerCrystal, CurveProperty.LocalRotationY, (0f, 0f), (interval, 720f));
        c.AddCurve(TowerCrystal, CurveProperty.LocalPositionY, (0f, 1.6f), (StrikeTime, 2.3f), (StrikeTime + 0.25f, 1.7f), (interval, 1.6f));
        c.AddCurve(TowerCrystal, CurveProperty.LocalScaleX, (0f, 1f), (StrikeTime, 1.6f), (StrikeTime + 0.25f, 1f), (interval, 1f));
        c.AddCurve(TowerCrystal, CurveProperty.LocalScaleY, (0f, 1f), (StrikeTime, 1.6f), (StrikeTime + 0.25f, 1f), (interval, 1f));
        c.AddCurve(TowerCrystal, CurveProperty.LocalScaleZ, (0f, 1f), (StrikeTime, 1.6f), (StrikeTime + 0.25f, 1f), (interval, 1f));
        c.AddCurve("Model", CurveProperty.LocalPositionY, (0f, 0f), (interval, 0f));
        c.AddCurve("Model", CurveProperty.LocalRotationZ, (0f, 0f), (interval, 0f));
        // Fires once per pass, as the crystal reaches its highest point and largest size.
        c.AddEvent(StrikeTime, "Attack");
        return c;
    }

    private static AnimationClip Hurt()
    {
        var c = new AnimationClip { Name = "Hurt", Length = 0.3f, Loop = false };
        // A 2 degree nudge that returns to zero, leaving the crystal's curves to other clips.
        c.AddCurve("Model", CurveProperty.LocalRotationZ, (0f, 0f), (0.1f, 2f), (0.3f, 0f));
        return c;
    }

    private static AnimationClip Fall()
    {
        var c = new AnimationClip { Name = "Death", Length = FallLength, Loop = false };
        // Lifts slightly before dropping by 7.5, which brings the column's top from 9 down to 1.5;
        // the tilt likewise leans back before going over.
        c.AddCurve("Model", CurveProperty.LocalPositionY, (0f, 0f), (0.3f, 0.2f), (FallLength, -7.5f));
        c.AddCurve("Model", CurveProperty.LocalRotationZ, (0f, 0f), (0.4f, -3f), (FallLength, 16f));
        c.AddCurve(TowerCrystal, CurveProperty.LocalScaleX, (0f, 1f), (1.2f, 0.2f), (FallLength, 0f));
        c.AddCurve(TowerCrystal, CurveProperty.LocalScaleY, (0f, 1f), (1.2f, 0.2f), (FallLength, 0f));
        c.AddCurve(TowerCrystal, CurveProperty.LocalScaleZ, (0f, 1f), (1.2f, 0.2f), (FallLength, 0f));
        // Placed on the last instant of the clip, so lengthening FallLength also delays the end of
        // the battle.
        c.AddEvent(FallLength, "GameOver");
        return c;
    }
}
