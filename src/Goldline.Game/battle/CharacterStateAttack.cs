namespace Goldline.Game.Battle;

/// <summary>The Attack state: raises the animator bool ToAttack while it is current.</summary>
public sealed class CharacterStateAttack(CharacterFSMMgr fsm) : CharacterStateAbstract(fsm)
{
    public override void OnEnter() => SetBool(ToAnimatorCondition.ToAttack, true);

    public override void OnUpdate()
    {
        // Once the strike has played through, fall back to idle.
        if (UpdateStateInfo(RoleAnimatorName.Attack, 3) && currAnimatorStateInfo.NormalizedTime > 1f)
            currFSMMgr.charactorCtrl.ToIdle();
    }

    public override void OnLeave() => SetBool(ToAnimatorCondition.ToAttack, false);
}
