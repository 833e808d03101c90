using Goldline.Game.Core;
using Goldline.Game.UI;

namespace Goldline.Game.Battle;

/// <summary>
/// An army's tower at its base. It takes its strength from the tower table (its id there is its team's
/// number), strikes the <b>first</b> enemy of its list every <c>attackTime</c> seconds while enemies are
/// in range (the strike itself is the attack clip's <see cref="Attack"/>), shows its health on its base's
/// bar, and its fall ends the battle: the blue tower's opens "GameWin", the red tower's "GameOver".
/// </summary>
public sealed class Tower : SoliderBase
{
    public const string RedRingPath = TemplatePath + "RedRing";
    public const string BlueRingPath = TemplatePath + "BlueRing";

    private TowerCfg tower = new();
    public bool Idle;
    public bool attack;
    public bool Death;
    public CharacterAnimationCtrl? animationCtrl;
    public BaseCtr? baseCtr;

    /// <summary>Where the strike effect leaves the tower (its crystal).</summary>
    public Transform? strikePoint;
    private float time;

    protected override void Start()
    {
        base.Start();
        var record = GameManager.instance.configMag.GetTowerInfoByID((int)team);
        if (record is null)
        {
            Debug.LogError($"塔配置缺失: GameCfg/TowerCfg 没有 towerID {(int)team}");
            record = new TowerCfg { attackTime = 2f, attack = attackDamage, health = maxHealth };
        }
        tower = record;
        attackDamage = tower.attack;
        attackRangeSecondTime = tower.attackTime;
        maxHealth = tower.health;
        health = tower.health;
        BattleStats.instance.AddTower(this);
    }

    protected override CharacterAnimationCtrl? Animation => animationCtrl;

    /// <summary>The requests <c>attack</c>, <c>Idle</c>, <c>Death</c>, at most one per frame (a tower has no run).</summary>
    protected override void Update()
    {
        bool noRun = false;
        HonourRequests(ref noRun, ref attack, ref Idle, ref Death);
    }

    protected override void FixedUpdate()
    {
        if (enemyList.Count > 0 && IsAttack())
        {
            time += Time.DeltaTime;
            if (time < tower.attackTime) return;
            SoliderAttack();
            time = 0f;
        }
        else
        {
            SoliderIdle();
            time = 0f;
        }
    }

    public bool IsAttack() => GetNearEnemy() is not null;

    /// <summary>One strike, from the attack clip: the earliest arrival still listed takes the damage.</summary>
    public void Attack()
    {
        string ringPath = team == Team.Red ? RedRingPath : BlueRingPath;
        var ring = ResourcesLoad.instance.Load<GameObject>(ringPath, false);
        // Drop enemies removed since the last physics step, so the strike lands on a live unit.
        while (enemyList.Count > 0 && !enemyList[0].IsAlive()) enemyList.RemoveAt(0);
        if (enemyList.Count == 0) return;
        var first = enemyList[0];
        var unit = first.GetComponent<SoliderBase>();
        if (unit is null) return;
        unit.SoliderHurt(attackDamage);
        BattleSounds.TowerStrike(first.Transform.Position);
        // The strike shows as the ring effect at the unit struck (a pooled copy of the template just loaded).
        if (ring is not null && ObjPool.instance.GetObj(ringPath, null, false) is { } flash)
        {
            flash.Transform.Position = first.Transform.Position;
            flash.GetComponent<StrikeFlash>()?.Aim(strikePoint.IsAlive() ? strikePoint.Position : Transform.Position);
        }
        if (unit.health <= 0f) enemyList.Remove(first);
    }

    public override void SoliderHurt(float damage)
    {
        base.SoliderHurt(damage);
        if (baseCtr.IsAlive()) baseCtr.HitBase(health / maxHealth);
        BattleStats.instance.TowerHurt(this);
        BattleSounds.TowerHit(Transform.Position);
        if (health <= 0f) RequestFall();
    }

    public override void SoliderDeath() => base.SoliderDeath();

    public override void RangeEnter(Collider collider) => base.RangeEnter(collider);

    public override void RangeExit(Collider collider) => base.RangeExit(collider);

    /// <summary>The end of the fall: the battle's end panel, once per battle.</summary>
    public void GameOver()
    {
        string panel;
        switch (team)
        {
            case Team.Blue: panel = "GameWin"; break;
            case Team.Red: panel = "GameOver"; break;
            default: return;
        }
        var level = LevelManager.instance;
        if (level.isBattleOver) return;
        level.isBattleOver = true;
        UiManager.instance.CreatUi(panel);
    }

    internal TowerCfg Record => tower;
}
