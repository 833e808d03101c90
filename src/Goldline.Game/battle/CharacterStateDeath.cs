namespace Goldline.Game.Battle;

/// <summary>The Death state: raises the animator bool ToDeath while it is current.</summary>
public sealed class CharacterStateDeath(CharacterFSMMgr fsm) : CharacterStateAbstract(fsm)
{
    public override void OnEnter() => SetBool(ToAnimatorCondition.ToDeath, true);

    public override void OnUpdate() => UpdateStateInfo(RoleAnimatorName.Death, 5);

    public override void OnLeave() => SetBool(ToAnimatorCondition.ToDeath, false);
}
