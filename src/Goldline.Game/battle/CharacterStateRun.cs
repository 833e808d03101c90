namespace Goldline.Game.Battle;

/// <summary>The Run state: raises the animator bool ToRun while it is current.</summary>
public sealed class CharacterStateRun(CharacterFSMMgr fsm) : CharacterStateAbstract(fsm)
{
    public override void OnEnter() => SetBool(ToAnimatorCondition.ToRun, true);

    public override void OnUpdate() => UpdateStateInfo(RoleAnimatorName.Run, 2);

    public override void OnLeave() => SetBool(ToAnimatorCondition.ToRun, false);
}
