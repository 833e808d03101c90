namespace Goldline.Engine.Tweening;

/// <summary>Runs the world's tweens after <c>LateUpdate</c>.</summary>
public sealed class TweenSystem : WorldSystem
{
}
