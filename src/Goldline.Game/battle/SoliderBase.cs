using Goldline.Game.Core;

namespace Goldline.Game.Battle;

/// <summary>
/// Base of every combatant: miners, melee fighters, archers and the two towers. It holds the army, the
/// unit type, health and damage, the current destination, and the enemies inside the unit's trigger
/// volume (listed by the tag of the army they belong to). Units are created from "Prefab/Solider/" + id
/// as a child of a free spawn slot, so a slot is free exactly while it has no child.
/// </summary>
public class SoliderBase : Behaviour
{
    /// <summary>The two armies; the name of a value is also the tag its objects carry.</summary>
    public enum Team
    {
        Red = 0,
        Blue = 1,
    }

    /// <summary>The six unit types: the player's (1001–1003) and the computer's (1004–1006).</summary>
    public enum Soldietype
    {
        TVMiner = 1001,
        TVMelee = 1002,
        TVArcher = 1003,
        TtMiner = 1004,
        TtMelee = 1005,
        TtArcher = 1006,
    }

    public const string RedTag = "Red";
    public const string BlueTag = "Blue";
    public const string WallTag = "Wall";

    /// <summary>Where unit templates live: this prefix followed by the unit id.</summary>
    public const string TemplatePath = "Prefab/Solider/";

    public ParticleSystem? particle;
    public NavMeshAgent? agent;
    public Vector3 targetPos;
    public Vector3 myPos;
    public Vector3 enemyTarget;
    public int cost;
    public float population = 1f;
    public float attackRange = 1.5f;
    public float attackRangeSecondTime = 1.5f;
    public float health = 100f;
    public float attackDamage = 50f;
    public float maxHealth = 100f;
    public List<GameObject> enemyList = new();
    public int id = -1;
    protected bool isAttack;
    public Soldietype soldietype;
    public Team team;

    /// <summary>Sets the unit up right after it was created under its slot: the record's values and the placement
    /// at <paramref name="initPos"/>. A unit that walks also gets a fresh animation state machine, plays a second of
    /// spawn puff and then walks to <paramref name="target"/>.</summary>
    public virtual void InitSolider(Vector3 target, Vector3 initPos, SoliderCfg soliderCfg)
    {
        if (Duty == UnitDuty.Stand)
        {
            TakeRecord(target, initPos, soliderCfg);
            return;
        }
        Animation?.Init();
        TakeRecord(target, initPos, soliderCfg);
        particle?.Play();
        BattleSounds.Spawn(initPos);
        Invoke("StopParticle", 1f);
        SoliderRun(targetPos);
    }

    private void TakeRecord(Vector3 target, Vector3 initPos, SoliderCfg soliderCfg)
    {
        targetPos = target;
        Transform.Position = initPos;
        id = soliderCfg.soliderID;
        cost = soliderCfg.cost;
        attackDamage = soliderCfg.attack;
        maxHealth = soliderCfg.health;
        attackRange = soliderCfg.attackRange;
        attackRangeSecondTime = soliderCfg.attackRangeSecondTime;
        health = soliderCfg.health;
    }

    /// <summary>Asks the unit's animation for its attack (a miner's work); the bare base has none.</summary>
    public virtual void SoliderAttack() => Animation?.ToAttack();

    /// <summary>Asks the unit's animation for idle. A fighter passes through the run state on the way, so the state
    /// machine lowers the run bool even right after it has been re-created.</summary>
    public virtual void SoliderIdle()
    {
        var ctrl = Animation;
        if (Duty == UnitDuty.Fight) ctrl?.ToRun();
        ctrl?.ToIdle();
    }

    /// <summary>Takes <paramref name="targetPos"/> as the destination; a unit that walks first asks for the run
    /// state, and its run clip sends the agent there (<see cref="StartRun"/>).</summary>
    public virtual void SoliderRun(Vector3 targetPos)
    {
        if (Duty != UnitDuty.Stand) Animation?.ToRun();
        this.targetPos = targetPos;
    }

    /// <summary>Reached from the end of the death clip: tells the army's manager, then removes the unit,
    /// which frees its slot.</summary>
    public virtual void SoliderDeath()
    {
        if (this is not Tower) BattleStats.instance.Lost(team);
        switch (team)
        {
            case Team.Red:
                LevelManager.instance.SetSoliderNum(id, GameObject);
                break;
            case Team.Blue:
                EnemyAI.instance.SetSoliderNum(id, GameObject);
                break;
        }
        Destroy(GameObject);
    }

    public virtual void SoliderHurt(float damage) => health -= damage;

    /// <summary>An object entered the trigger volume: an object of the other army is listed once.</summary>
    public virtual void RangeEnter(Collider collider)
    {
        var go = collider.GameObject;
        if (!IsEnemyTag(go)) return;
        if (!enemyList.Contains(go)) enemyList.Add(go);
    }

    /// <summary>An object left the trigger volume: an object of the other army is unlisted.</summary>
    public virtual void RangeExit(Collider collider)
    {
        var go = collider.GameObject;
        if (IsEnemyTag(go)) enemyList.Remove(go);
    }

    /// <summary>The army's total attack: a fighter stops falling back and marches on the other army's base; the
    /// other kinds ignore it.</summary>
    public virtual void TotalAttack()
    {
        if (Duty != UnitDuty.Fight) return;
        backDe = false;
        targetPos = BaseOfEnemy(team, targetPos);
        SoliderRun(targetPos);
    }

    /// <summary>The army's back defense: a fighter walks back to its slot and ignores enemies until none is in
    /// range; the other kinds ignore it.</summary>
    public virtual void BackDefense()
    {
        if (Duty != UnitDuty.Fight) return;
        backDe = true;
        var slot = Transform.Parent;
        if (slot is not null) targetPos = slot.Position;
        SoliderRun(targetPos);
    }

    /// <summary>The nearest live enemy in the list, or null. Destroyed entries are dropped on the way;
    /// at equal distance the one listed first wins.</summary>
    public GameObject? GetNearEnemy()
    {
        GameObject? best = null;
        float bestDistance = 0f, bestSquared = 0f;
        var own = Transform.Position;
        var list = enemyList;
        int i = 0;
        while (i < list.Count)
        {
            var go = list[i];
            if (!go.IsAlive())
            {
                list.RemoveAt(i);
                continue;
            }
            // A distance can only be shorter when its square is (the root never reverses an order), so the root
            // is taken only for the few entries that may beat the best so far.
            float squared = Vector3.DistanceSquared(go.Transform.Position, own);
            if (bestDistance == 0f || squared < bestSquared)
            {
                float d = MathF.Sqrt(squared);
                if (bestDistance == 0f || d < bestDistance)
                {
                    best = go;
                    bestDistance = d;
                    bestSquared = squared;
                }
            }
            i++;
        }
        return best;
    }

    private bool IsEnemyTag(GameObject go)
        => (team == Team.Red && go.CompareTag(BlueTag)) || (team == Team.Blue && go.CompareTag(RedTag));

    /// <summary>Room for a crowd from the start, so the enemy list does not grow in the middle of a fight.</summary>
    protected override void Awake()
    {
        if (enemyList.Capacity < 32) enemyList.Capacity = 32;
    }

    protected override void OnTriggerEnter(Collider other) => RangeEnter(other);

    protected override void OnTriggerExit(Collider other) => RangeExit(other);

    /// <summary>What a kind of unit does on the field. The bare base and a tower stand where the scene put them; a
    /// miner walks to its slot and works there; melee fighters and archers walk, engage the nearest enemy and obey
    /// the army orders. The shared walking and engaging in this class follows it.</summary>
    protected enum UnitDuty
    {
        Stand,
        Mine,
        Fight,
    }

    /// <summary>This kind's duty (see <see cref="UnitDuty"/>).</summary>
    protected virtual UnitDuty Duty => UnitDuty.Stand;

    /// <summary>The unit's animation control (each unit kind keeps it in its own <c>animationCtrl</c> field).</summary>
    protected virtual CharacterAnimationCtrl? Animation => null;

    /// <summary>A fighter falling back: while true it does not engage enemies (see <see cref="BackDefense"/>).</summary>
    protected bool backDe;

    // Set once the death state has been asked for: from then on the unit is falling.
    private bool _falling;

    /// <summary>A fresh animation state machine; a fighter also stops within 1 of its destination until its first
    /// engagement sets its own distance. <see cref="InitSolider"/> has run by now, so a unit that walks is
    /// initialised a second time here.</summary>
    protected override void Start()
    {
        Animation?.Init();
        if (Duty == UnitDuty.Fight && agent is not null) agent.StoppingDistance = 1f;
    }

    /// <summary>From the run clip: sends the agent to <see cref="targetPos"/>.</summary>
    public void StartRun() => agent?.SetDestination(targetPos);

    /// <summary>From the run clip: once the agent has been stopped by the unit's arrival test, a miner starts
    /// working and a fighter falls to idle.</summary>
    public void ArriveTarget()
    {
        if (agent is null || !agent.IsStopped) return;
        if (Duty == UnitDuty.Mine) SoliderAttack();
        else SoliderIdle();
    }

    /// <summary>Ends the spawn puff, a second after <see cref="InitSolider"/>.</summary>
    public void StopParticle() => particle?.Stop();

    /// <summary>
    /// A fighter's engagement at a physics step, once the kind has decided it may engage (on its feet, not falling
    /// back, enemies listed): it stops within <paramref name="unitStopping"/> of the nearest enemy
    /// (<paramref name="towerStopping"/> of a tower), turns to it, chases it and attacks once it is within its
    /// stopping distance plus <paramref name="reach"/>. With <paramref name="passOverFallen"/> an enemy below zero
    /// health is left alone for this step. Returns the enemy engaged, or null.
    /// <paramref name="position"/> is the unit's position at the start of the step.
    /// </summary>
    protected GameObject? Engage(Vector3 position, float unitStopping, float towerStopping, float reach, bool passOverFallen)
    {
        var nav = agent;
        if (nav is not null) nav.StoppingDistance = unitStopping;
        var enemyObj = GetNearEnemy();
        if (enemyObj is null) return null;
        var enemy = enemyObj.GetComponent<SoliderBase>();
        if (passOverFallen && enemy is not null && enemy.health < 0f) return null;
        var enemyPosition = enemyObj.Transform.Position;
        FaceTowards(enemyPosition);
        if (enemy is Tower && nav is not null) nav.StoppingDistance = towerStopping;
        targetPos = enemyPosition;
        SoliderRun(targetPos);
        float stopping = nav?.StoppingDistance ?? unitStopping;
        if (Vector3.Distance(position, targetPos) <= stopping + reach) SoliderAttack();
        return enemyObj;
    }

    /// <summary>A fighter's physics step with nobody in range: while the total attack is in force it marches on the
    /// enemy base (at every such step, whatever its army); otherwise a fall-back ends.</summary>
    protected void NobodyInRange()
    {
        if (LevelManager.instance.isTotal) TotalAttack();
        else if (backDe) backDe = false;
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

    /// <summary>Asks for the death state: the unit falls, and its death clip removes it at its end.</summary>
    protected void RequestFall()
    {
        if (!_falling) BattleSounds.Fall(Transform.Position);
        _falling = true;
        Animation?.ToDeath();
    }

    /// <summary>
    /// Every frame: honours at most one of the one-shot requests, the first raised of
    /// <paramref name="run"/>, <paramref name="attack"/>, <paramref name="idle"/>, <paramref name="death"/>,
    /// and clears it. Then a falling unit asks for its fall again if another state has been asked for since.
    /// Orders and the unit's own logic still ask a falling unit for other states (a fallen fighter re-issues
    /// the total attack while its list is empty), and the animator acts only on the bools it finds at its
    /// next evaluation: a run asked for after the fatal hit, before the animator had seen the fall, would
    /// otherwise call the fall off for good and leave the unit standing at no health. Once the death clip
    /// plays, nothing leaves it.
    /// </summary>
    protected void HonourRequests(ref bool run, ref bool attack, ref bool idle, ref bool death)
    {
        var ctrl = Animation;
        if (run) { run = false; ctrl?.ToRun(); }
        else if (attack) { attack = false; ctrl?.ToAttack(); }
        else if (idle) { idle = false; ctrl?.ToIdle(); }
        else if (death) { death = false; RequestFall(); }
        if (_falling && ctrl?.FSM is { } fsm && fsm.currStateEnum != RoleState.Death) ctrl.ToDeath();
    }

    /// <summary>Turns the unit about the vertical axis to face <paramref name="point"/>.</summary>
    protected void FaceTowards(Vector3 point)
    {
        var t = Transform;
        var d = point - t.Position;
        d.Y = 0f;
        if (d.LengthSquared() > 1e-8f) t.Rotation = MathX.LookRotation(d);
    }

    /// <summary>The unit component of a listed enemy object (null if it has none).</summary>
    protected static SoliderBase? UnitOf(GameObject? go) => go.IsAlive() ? go.GetComponent<SoliderBase>() : null;
}
