namespace Goldline.Game.Battle;

/// <summary>The Hurt state: raises the animator bool ToHurt while it is current.</summary>
public sealed class CharacterStateHurt(CharacterFSMMgr fsm) : CharacterStateAbstract(fsm)
{
    public override void OnEnter() => SetBool(ToAnimatorCondition.ToHurt, true);

    public override void OnUpdate() => UpdateStateInfo(RoleAnimatorName.Hurt, 4);

    public override void OnLeave() => SetBool(ToAnimatorCondition.ToHurt, false);
}
