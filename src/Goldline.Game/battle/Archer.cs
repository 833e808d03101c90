using Goldline.Game.UI;

namespace Goldline.Game.Battle;

/// <summary>
/// The ranged fighter (1003 red, 1006 blue). It walks to its slot and engages the nearest enemy in its
/// trigger volume from a distance: it stops within 10 (12 against a tower) and shoots within 15 (17);
/// each shot (<see cref="CreateBullet"/>, called by the attack clip) is a projectile that does the damage
/// when it hits. A new archer, and one falling back, ignores enemies until its list has been empty for one
/// physics step.
/// </summary>
public sealed class Archer : SoliderBase
{
    public const float UnitStoppingDistance = 10f;
    public const float TowerStoppingDistance = 12f;
    public const float IdleStoppingDistance = 2f;
    public const float AttackReach = 5f;
    public const float ArrivalBox = 0.1f;

    /// <summary>The push given to a projectile along its forward axis, as a force over one physics step.</summary>
    public const float ShotForce = 500f;

    /// <summary>How much higher than the muzzle a blue archer's projectile starts.</summary>
    public const float BlueShotRise = 3f;

    /// <summary>Arrows are aimed this high above the target's position (its feet), at the body.</summary>
    public static readonly Vector3 AimHeight = new(0f, 1.1f, 0f);

    public const string RedBulletPath = TemplatePath + "RedBullet";
    public const string BlueBulletPath = TemplatePath + "BlueBullet";

    public bool Run;
    public bool Idle;
    public bool Attack;
    public bool Death;
    public CharacterAnimationCtrl? animationCtrl;
    public Transform? initBullet;
    public float distance;
    public float distance_2;

    /// <summary>A new archer ignores the enemies already listed until its list has been empty for one physics step.</summary>
    public Archer() => backDe = true;

    protected override UnitDuty Duty => UnitDuty.Fight;

    protected override CharacterAnimationCtrl? Animation => animationCtrl;

    public override void SoliderHurt(float damage)
    {
        base.SoliderHurt(damage);
        if (health <= 0f) RequestFall();
    }

    protected override void Update() => HonourRequests(ref Run, ref Attack, ref Idle, ref Death);

    protected override void FixedUpdate()
    {
        var nav = agent;
        var position = Transform.Position;
        distance_2 = nav?.StoppingDistance ?? 0f;
        distance = Vector3.Distance(position, targetPos);
        myPos = position;
        if (nav is not null)
        {
            bool inBox = MathF.Abs(targetPos.X - position.X) < ArrivalBox && MathF.Abs(targetPos.Z - position.Z) < ArrivalBox;
            nav.IsStopped = inBox || distance <= nav.StoppingDistance;
        }

        if (enemyList.Count > 0)
        {
            if (health <= 0f || backDe) return;
            Engage(position, UnitStoppingDistance, TowerStoppingDistance, AttackReach, passOverFallen: false);
        }
        else
        {
            if (nav is not null) nav.StoppingDistance = IdleStoppingDistance;
            NobodyInRange();
        }
    }

    /// <summary>One shot: a projectile of the archer's side leaves the muzzle towards the target. Arrows are
    /// taken from the object pool, which loads the side's template on first use.</summary>
    public void CreateBullet()
    {
        string path;
        Vector3 start = initBullet.IsAlive() ? initBullet.Position : Transform.Position;
        switch (team)
        {
            case Team.Red: path = RedBulletPath; break;
            case Team.Blue: path = BlueBulletPath; start.Y += BlueShotRise; break;
            default: return;
        }
        var shot = ObjPool.instance.GetObj(path, null, false);
        if (shot is null) return;
        shot.Transform.Position = start;
        BattleSounds.ArrowShot(start);
        var bullet = shot.GetComponent<Bullet>();
        if (bullet is not null) bullet.damage = attackDamage;
        shot.Transform.LookAt(targetPos + AimHeight);
        shot.GetComponent<Rigidbody>()?.AddForce(shot.Transform.Forward * ShotForce);
    }

    /// <summary>True while the archer ignores enemies (new, or falling back).</summary>
    internal bool IsFallingBack => backDe;
}
