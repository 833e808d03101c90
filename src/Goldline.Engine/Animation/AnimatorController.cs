namespace Goldline.Engine.Animation;

/// <summary>A state graph shared by every animator that uses it: states with clips, parameters with
/// defaults, transitions with conditions. Authored in code and never changed at run time.</summary>
public sealed partial class AnimatorController : Asset
{
}

/// <summary>A clip: a length, looping, curves on child transforms and events that call methods by name.</summary>
public sealed partial class AnimationClip : Asset
{
    public float Length = 1f;
    public bool Loop;
}
