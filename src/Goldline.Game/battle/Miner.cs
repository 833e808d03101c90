namespace Goldline.Game.Battle;

/// <summary>
/// The economic unit (1001 red, 1004 blue). It walks to a free miner slot and, once within 0.1 of it on
/// both horizontal axes, works there for good: every mining moment of its work clip
/// (<see cref="AddMoney"/>) pays its <c>attackDamage</c> in gold to its own army. It never fights and
/// ignores the army orders, but it can be hurt and killed.
/// </summary>
public sealed class Miner : SoliderBase
{
    /// <summary>Half the side of the square around the slot inside which a miner has arrived.</summary>
    public const float ArrivalBox = 0.1f;

    /// <summary>Where a miner that finds itself off the walkable area is put back.</summary>
    public static readonly Vector3 FallbackPosition = new(-80f, 0f, 0f);

    public bool Run;
    public bool Idle;
    public bool Attack;
    public bool Death;
    public bool isAgentStop;
    public CharacterAnimationCtrl? animationCtrl;
    public bool test;

    protected override UnitDuty Duty => UnitDuty.Mine;

    protected override CharacterAnimationCtrl? Animation => animationCtrl;

    /// <summary>One mining moment: the miner's damage value, truncated, goes to its own army's gold.</summary>
    public void AddMoney()
    {
        int amount = (int)attackDamage;
        switch (team)
        {
            case Team.Red:
                LevelManager.instance.AddCurrency(amount);
                BattleSounds.Gold();
                break;
            case Team.Blue: EnemyAI.instance.AddEnemyCurrency(amount); break;
        }
    }

    public override void SoliderHurt(float damage)
    {
        health -= damage;
        if (health <= 0f) RequestFall();
    }

    protected override void Update() => HonourRequests(ref Run, ref Attack, ref Idle, ref Death);

    protected override void FixedUpdate()
    {
        myPos = Transform.Position;
        var nav = agent;
        if (nav is null) return;
        if (!nav.IsOnNavMesh) nav.Warp(FallbackPosition);
        var position = Transform.Position;
        nav.IsStopped = MathF.Abs(targetPos.X - position.X) < ArrivalBox && MathF.Abs(targetPos.Z - position.Z) < ArrivalBox;
        isAgentStop = nav.IsStopped;
    }
}
