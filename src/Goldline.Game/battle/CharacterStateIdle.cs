namespace Goldline.Game.Battle;

/// <summary>The Idle state: raises the animator bool ToIdle while it is current.</summary>
public sealed class CharacterStateIdle(CharacterFSMMgr fsm) : CharacterStateAbstract(fsm)
{
    public override void OnEnter() => SetBool(ToAnimatorCondition.ToIdle, true);

    public override void OnUpdate() => UpdateStateInfo(RoleAnimatorName.Idle, 1);

    public override void OnLeave() => SetBool(ToAnimatorCondition.ToIdle, false);
}
