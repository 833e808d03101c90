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
    private bool backDe;
    private bool isDeath;

    /// <summary>The stopping distance and the x-distance to the destination, for a look in the inspector.</summary>
    public string distance_2 => agent is null ? "" : agent.StoppingDistance.ToString() + "\t" + MathF.Abs(targetPos.X - Transform.Position.X).ToString();

    protected override void Start()
    {
        animationCtrl?.Init();
        if (agent is not null) agent.StoppingDistance = 1f;
    }

    protected override CharacterAnimationCtrl? Animation => animationCtrl;

    public override void InitSolider(Vector3 target, Vector3 initPos, SoliderCfg soliderCfg)
        => InitWalker(target, initPos, soliderCfg);

    public override void SoliderRun(Vector3 target) => RunTo(target);

    public void StartRun() => agent?.SetDestination(targetPos);

    public void ArriveTarget()
    {
        if (HasStopped) SoliderIdle();
    }

    public override void SoliderIdle()
    {
        animationCtrl?.ToRun();
        animationCtrl?.ToIdle();
    }

    public override void SoliderAttack() => animationCtrl?.ToAttack();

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

    public override void SoliderDeath() => base.SoliderDeath();

    public void StopParticle() => particle?.Stop();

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
            if (nav is not null) nav.StoppingDistance = UnitStoppingDistance;
            enemyObj = GetNearEnemy();
            if (enemyObj is null) return;
            var enemy = enemyObj.GetComponent<SoliderBase>();
            if (enemy is not null && enemy.health < 0f)
            {
                enemyObj = null;
                return;
            }
            var enemyPosition = enemyObj.Transform.Position;
            FaceTowards(enemyPosition);
            if (enemy is Tower && nav is not null) nav.StoppingDistance = TowerStoppingDistance;
            targetPos = enemyPosition;
            SoliderRun(targetPos);
            float stopping = nav?.StoppingDistance ?? UnitStoppingDistance;
            if (Vector3.Distance(position, targetPos) <= stopping + AttackReach) SoliderAttack();
        }
        else if (LevelManager.instance.isTotal)
        {
            TotalAttack();
        }
        else if (backDe)
        {
            backDe = false;
        }
    }

    public override void TotalAttack()
    {
        backDe = false;
        targetPos = BaseOfEnemy(team, targetPos);
        SoliderRun(targetPos);
    }

    public override void BackDefense()
    {
        backDe = true;
        var slot = Transform.Parent;
        if (slot is not null) targetPos = slot.Position;
        SoliderRun(targetPos);
    }

    /// <summary>The total-attack target of an army: the other army's base (the current target for an unknown team).</summary>
    internal static Vector3 BaseOfEnemy(Team team, Vector3 current)
    {
        var level = LevelManager.instance;
        var target = team switch
        {
            Team.Red => level.buleBase,
            Team.Blue => level.redBase,
            _ => null,
        };
        return target.IsAlive() ? target.Position : current;
    }
}
