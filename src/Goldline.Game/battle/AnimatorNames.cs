namespace Goldline.Game.Battle;

/// <summary>The animator parameter and state names as strings, looked up without formatting an enum.</summary>
internal static class AnimatorNames
{
    private static readonly string[] s_conditions = ["ToIdle", "ToAttack", "ToDeath", "ToHurt", "ToRun", "CurrState"];
    private static readonly string[] s_states = ["Idle", "Attack", "Hurt", "Death", "Run"];

    public static string Of(ToAnimatorCondition condition) => s_conditions[(int)condition];

    public static string Of(RoleAnimatorName state) => s_states[(int)state];
}
