using Goldline.Game.Battle;
using static Goldline.Game.Content.Battle.UnitFigures;

namespace Goldline.Game.Content.Battle;

/// <summary>
/// The clips and animator controllers of the three unit kinds. Each controller has the states Idle, Run,
/// Attack, Hurt and Death and the bools ToIdle, ToRun, ToAttack, ToHurt, ToDeath plus the int CurrState.
/// A raised bool leads to the state of the same name; when several are raised the stronger state wins
/// (Death, then Attack, Run, Idle, Hurt), and a state is left for a weaker one only once its own bool is
/// down. Death is final: the fall plays to its end, where the clip calls SoliderDeath.
/// </summary>
internal sealed class UnitAnimations
{
    public const float RunLength = 0.7f;
    public const float MeleeAttackLength = 1.0f;
    public const float MeleeHitTime = 0.55f;
    public const float ArcherAttackLength = 1.5f;
    public const float ArcherShotTime = 1.0f;
    public const float MinerWorkLength = 2.0f;
    public const float MinerStrikeTime = 1.05f;
    public const float DeathLength = 1.3f;

    private static readonly string[] s_priority = ["Death", "Attack", "Run", "Idle", "Hurt"];

    public AnimatorController MinerController { get; } = BuildController(Idle(), Run(), MinerWork(), Hurt(), Death());

    public AnimatorController MeleeController { get; } = BuildController(Idle(), Run(), MeleeAttack(), Hurt(), Death());

    public AnimatorController ArcherController { get; } = BuildController(Idle(), Run(), ArcherAttack(), Hurt(), Death());

    /// <summary>Builds a controller from five clips with the transition rules described on the class.</summary>
    public static AnimatorController BuildController(AnimationClip idle, AnimationClip run, AnimationClip attack, AnimationClip hurt, AnimationClip death)
    {
        var c = new AnimatorController();
        foreach (var name in new[] { "ToIdle", "ToRun", "ToAttack", "ToHurt", "ToDeath" }) c.AddBool(name);
        c.AddInt("CurrState");
        c.AddState("Idle", idle);
        c.AddState("Run", run);
        c.AddState("Attack", attack);
        c.AddState("Hurt", hurt);
        c.AddState("Death", death);
        for (int from = 1; from < s_priority.Length; from++)
        {
            for (int to = 0; to < s_priority.Length; to++)
            {
                if (to == from) continue;
                var t = c.AddTransition(s_priority[from], s_priority[to]).When("To" + s_priority[to], ConditionMode.If).WithDuration(0.12f);
                if (to > from) t.When("To" + s_priority[from], ConditionMode.IfNot);
            }
        }
        return c;
    }

    private static AnimationClip Clip(string name, float length, bool loop) => new() { Name = name, Length = length, Loop = loop };

    /// <summary>The joints some clip moves, with their rest values. Every clip drives all of them, so a
    /// clip never inherits a limb angle from the one before it.</summary>
    private static readonly (string Path, CurveProperty Property, float RestValue)[] s_joints =
    [
        (Model, CurveProperty.LocalRotationX, 0f), (Model, CurveProperty.LocalPositionY, 0f),
        (Hips, CurveProperty.LocalPositionY, HipHeight),
        (Torso, CurveProperty.LocalRotationX, 0f), (Torso, CurveProperty.LocalRotationY, 0f),
        (Head, CurveProperty.LocalRotationY, 0f),
        (ArmL, CurveProperty.LocalRotationX, 0f), (ArmL, CurveProperty.LocalRotationZ, 0f),
        (ArmR, CurveProperty.LocalRotationX, 0f), (ArmR, CurveProperty.LocalRotationZ, 0f), (ArmR, CurveProperty.LocalPositionZ, 0f),
        (LegL, CurveProperty.LocalRotationX, 0f), (LegR, CurveProperty.LocalRotationX, 0f),
    ];

    private static AnimationClip Complete(AnimationClip clip)
    {
        foreach (var (path, property, rest) in s_joints)
        {
            bool driven = false;
            foreach (var curve in clip.Curves)
                if (curve.Path == path && curve.Property == property) { driven = true; break; }
            if (!driven) clip.AddCurve(path, property, (0f, rest), (clip.Length, rest));
        }
        return clip;
    }

    public static AnimationClip Idle()
    {
        var c = Clip("Idle", 2f, true);
        c.AddCurve(Hips, CurveProperty.LocalPositionY, (0f, HipHeight), (1f, HipHeight - 0.03f), (2f, HipHeight));
        c.AddCurve(Torso, CurveProperty.LocalRotationX, (0f, 0f), (1f, 3f), (2f, 0f));
        c.AddCurve(ArmL, CurveProperty.LocalRotationZ, (0f, -4f), (1f, -7f), (2f, -4f));
        c.AddCurve(ArmR, CurveProperty.LocalRotationZ, (0f, 4f), (1f, 7f), (2f, 4f));
        c.AddCurve(Head, CurveProperty.LocalRotationY, (0f, 0f), (0.7f, 8f), (1.4f, -8f), (2f, 0f));
        return Complete(c);
    }

    /// <summary>A walking stride. It sends the agent on its way (StartRun) and checks for arrival
    /// (ArriveTarget) twice per stride.</summary>
    public static AnimationClip Run()
    {
        float h = RunLength / 2, q = RunLength / 4;
        var c = Clip("Run", RunLength, true);
        c.AddCurve(LegL, CurveProperty.LocalRotationX, (0f, -32f), (h, 32f), (RunLength, -32f));
        c.AddCurve(LegR, CurveProperty.LocalRotationX, (0f, 32f), (h, -32f), (RunLength, 32f));
        c.AddCurve(ArmL, CurveProperty.LocalRotationX, (0f, 28f), (h, -28f), (RunLength, 28f));
        c.AddCurve(ArmR, CurveProperty.LocalRotationX, (0f, -28f), (h, 28f), (RunLength, -28f));
        c.AddCurve(Hips, CurveProperty.LocalPositionY, (0f, HipHeight), (q, HipHeight + 0.07f), (h, HipHeight), (h + q, HipHeight + 0.07f), (RunLength, HipHeight));
        c.AddCurve(Torso, CurveProperty.LocalRotationX, (0f, 8f), (RunLength, 8f));
        c.AddEvent(0.01f, "StartRun");
        c.AddEvent(h, "StartRun");
        c.AddEvent(q, "ArriveTarget");
        c.AddEvent(h + q, "ArriveTarget");
        return Complete(c);
    }

    /// <summary>Wind up over the head, chop down; the blow lands (HitEnemy) at the bottom of the swing.</summary>
    public static AnimationClip MeleeAttack()
    {
        float L = MeleeAttackLength, hit = MeleeHitTime;
        var c = Clip("Attack", L, true);
        c.AddCurve(ArmR, CurveProperty.LocalRotationX, (0f, -20f), (0.35f, -165f), (hit, -25f), (L, -20f));
        c.AddCurve(Torso, CurveProperty.LocalRotationY, (0f, 0f), (0.35f, 25f), (hit, -20f), (L, 0f));
        c.AddCurve(Torso, CurveProperty.LocalRotationX, (0f, 4f), (0.35f, -6f), (hit, 14f), (L, 4f));
        c.AddCurve(ArmL, CurveProperty.LocalRotationX, (0f, -50f), (hit, -65f), (L, -50f));
        c.AddCurve(LegL, CurveProperty.LocalRotationX, (0f, -18f), (L, -18f));
        c.AddCurve(LegR, CurveProperty.LocalRotationX, (0f, 14f), (L, 14f));
        c.AddEvent(hit, "HitEnemy");
        return Complete(c);
    }

    /// <summary>Raise the bow, draw, loose (CreateBullet), lower.</summary>
    public static AnimationClip ArcherAttack()
    {
        float L = ArcherAttackLength, shot = ArcherShotTime;
        var c = Clip("Attack", L, true);
        c.AddCurve(ArmL, CurveProperty.LocalRotationX, (0f, -40f), (0.35f, -90f), (shot + 0.2f, -90f), (L, -40f));
        c.AddCurve(ArmR, CurveProperty.LocalRotationX, (0f, -30f), (0.35f, -95f), (shot, -80f), (shot + 0.1f, -60f), (L, -30f));
        c.AddCurve(ArmR, CurveProperty.LocalPositionZ, (0f, 0f), (0.35f, 0f), (shot - 0.05f, -0.3f), (shot + 0.05f, 0f), (L, 0f));
        c.AddCurve(Torso, CurveProperty.LocalRotationY, (0f, 0f), (0.35f, -18f), (shot + 0.2f, -18f), (L, 0f));
        c.AddCurve(Head, CurveProperty.LocalRotationY, (0f, 0f), (0.35f, 15f), (shot + 0.2f, 15f), (L, 0f));
        c.AddEvent(shot, "CreateBullet");
        return Complete(c);
    }

    /// <summary>Swing the pick from over the shoulder down to the rock; each blow pays (AddMoney).</summary>
    public static AnimationClip MinerWork()
    {
        float L = MinerWorkLength, strike = MinerStrikeTime;
        var c = Clip("Attack", L, true);
        c.AddCurve(ArmR, CurveProperty.LocalRotationX, (0f, -40f), (0.8f, -170f), (strike, -40f), (1.3f, -45f), (L, -40f));
        c.AddCurve(ArmL, CurveProperty.LocalRotationX, (0f, -40f), (0.8f, -150f), (strike, -40f), (1.3f, -45f), (L, -40f));
        c.AddCurve(Torso, CurveProperty.LocalRotationX, (0f, 10f), (0.8f, -8f), (strike, 30f), (1.4f, 26f), (L, 10f));
        c.AddCurve(Hips, CurveProperty.LocalPositionY, (0f, HipHeight), (strike, HipHeight - 0.08f), (L, HipHeight));
        c.AddEvent(strike, "AddMoney");
        return Complete(c);
    }

    public static AnimationClip Hurt()
    {
        var c = Clip("Hurt", 0.35f, false);
        c.AddCurve(Torso, CurveProperty.LocalRotationX, (0f, 0f), (0.1f, -18f), (0.35f, 0f));
        return Complete(c);
    }

    /// <summary>Stagger, topple backwards, sink; the end of the fall removes the unit (SoliderDeath).</summary>
    public static AnimationClip Death()
    {
        float L = DeathLength;
        var c = Clip("Death", L, false);
        c.AddCurve(Model, CurveProperty.LocalRotationX, (0f, 0f), (0.2f, 8f), (0.75f, -88f), (L, -90f));
        c.AddCurve(Model, CurveProperty.LocalPositionY, (0f, 0f), (0.75f, 0.15f), (1.0f, 0.1f), (L, -0.25f));
        c.AddCurve(ArmL, CurveProperty.LocalRotationZ, (0f, 0f), (0.75f, -60f), (L, -70f));
        c.AddCurve(ArmR, CurveProperty.LocalRotationZ, (0f, 0f), (0.75f, 60f), (L, 70f));
        c.AddCurve(LegL, CurveProperty.LocalRotationX, (0f, 0f), (0.75f, -20f), (L, -15f));
        c.AddEvent(L, "SoliderDeath");
        return Complete(c);
    }
}
