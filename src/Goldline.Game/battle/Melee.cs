namespace Goldline.Game.Battle;

/// <summary>
/// The close-combat fighter (1002 red, 1005 blue). It walks to its slot and at every physics step looks
/// at the enemies in its trigger volume: it turns to the nearest, chases it, stops within 3 (10 against a
/// tower) and attacks within 8 (15 against a tower); the strike itself is the attack clip's
/// <see cref="HitEnemy"/>. It obeys total attack (march on the enemy base) and back defense (walk back to
/// the slot, ignoring enemies until none is in range).
/// </summary>
public sealed class Melee : SoliderBase
{
    public const float UnitStoppingDistance = 3f;
    public const float TowerStoppingDistance = 10f;

    /// <summary>How much further than its stopping distance the unit strikes from.</summary>
    public const float AttackReach = 5f;

    public bool Run;
    public bool Idle;
    public bool Attack;
    public bool Death;
    public bool isAgentStop;
    public CharacterAnimationCtrl? animationCtrl;
    private GameObject? enemyObj;
    public float distance;
    private bool isDeath;

    /// <summary>The stopping distance and the x-distance to the destination, for a look in the inspector.</summary>
    public string distance_2 => agent is null ? "" : agent.StoppingDistance.ToString() + "\t" + MathF.Abs(targetPos.X - Transform.Position.X).ToString();

    protected override UnitDuty Duty => UnitDuty.Fight;

    protected override CharacterAnimationCtrl? Animation => animationCtrl;

    /// <summary>One strike on the engaged enemy; a kill drops it from this unit's list.</summary>
    public void HitEnemy()
    {
        var target = UnitOf(enemyObj);
        if (target is null) return;
        target.SoliderHurt(attackDamage);
        BattleSounds.Strike(target.Transform.Position);
        if (target.health <= 0f) enemyList.Remove(target.GameObject);
    }

    public override void SoliderHurt(float damage)
    {
        health -= damage;
        if (health <= 0f && !isDeath)
        {
            isDeath = true;
            RequestFall();
        }
    }

    protected override void Update() => HonourRequests(ref Run, ref Attack, ref Idle, ref Death);

    protected override void FixedUpdate()
    {
        var position = Transform.Position;
        distance = Vector3.Distance(position, targetPos);
        myPos = position;
        var nav = agent;
        if (nav is not null)
        {
            nav.IsStopped = distance <= nav.StoppingDistance;
            isAgentStop = nav.IsStopped;
        }

        if (enemyList.Count > 0)
        {
            if (!(health > 0f) || backDe) return;
            enemyObj = Engage(position, UnitStoppingDistance, TowerStoppingDistance, AttackReach, passOverFallen: true);
        }
        else NobodyInRange();
    }
}
