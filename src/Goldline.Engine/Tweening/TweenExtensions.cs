using System.Numerics;
using Goldline.Engine.UI;

namespace Goldline.Engine.Tweening;

/// <summary>Tweens of component properties. Each starts from the property's value when the tween starts,
/// targets the component (it dies with it) and returns the tween for chaining.</summary>
public static class TweenExtensions
{
    /// <summary>Fades a canvas group's <see cref="CanvasGroup.Alpha"/> to <paramref name="endValue"/>.</summary>
    public static Tween TweenAlpha(this CanvasGroup group, float endValue, float duration)
        => Tweens.Make(() => group.Alpha, 0f, v => group.Alpha = v, endValue, duration, Tweens.LerpFloat, group.GameObject.World).SetTarget(group);

    /// <summary>Fades a graphic's colour alpha.</summary>
    public static Tween TweenAlpha(this Graphic graphic, float endValue, float duration)
        => Tweens.Make(() => graphic.Color.A, 0f, v => graphic.Color = graphic.Color with { A = v }, endValue, duration, Tweens.LerpFloat, graphic.GameObject.World).SetTarget(graphic);

    public static Tween TweenColor(this Graphic graphic, Color endValue, float duration)
        => Tweens.Make(() => graphic.Color, default, v => graphic.Color = v, endValue, duration, Tweens.LerpColor, graphic.GameObject.World).SetTarget(graphic);

    public static Tween TweenFillAmount(this Image image, float endValue, float duration)
        => Tweens.Make(() => image.FillAmount, 0f, v => image.FillAmount = v, endValue, duration, Tweens.LerpFloat, image.GameObject.World).SetTarget(image);

    /// <summary>Moves a UI rectangle's anchored position (canvas units, y down).</summary>
    public static Tween TweenAnchoredPosition(this RectTransform rect, Vector2 endValue, float duration)
        => Tweens.Make(() => rect.AnchoredPosition, default, v => rect.AnchoredPosition = v, endValue, duration, Tweens.LerpVector2, rect.GameObject.World).SetTarget(rect);

    public static Tween TweenScale(this Transform transform, Vector3 endValue, float duration)
        => Tweens.Make(() => transform.LocalScale, default, v => transform.LocalScale = v, endValue, duration, Tweens.LerpVector3, transform.GameObject.World).SetTarget(transform);

    /// <summary>Scales uniformly to <paramref name="endValue"/> on all three axes.</summary>
    public static Tween TweenScale(this Transform transform, float endValue, float duration)
        => transform.TweenScale(new Vector3(endValue), duration);

    public static Tween TweenLocalPosition(this Transform transform, Vector3 endValue, float duration)
        => Tweens.Make(() => transform.LocalPosition, default, v => transform.LocalPosition = v, endValue, duration, Tweens.LerpVector3, transform.GameObject.World).SetTarget(transform);

    public static Tween TweenPosition(this Transform transform, Vector3 endValue, float duration)
        => Tweens.Make(() => transform.Position, default, v => transform.Position = v, endValue, duration, Tweens.LerpVector3, transform.GameObject.World).SetTarget(transform);

    /// <summary>Kills the tweens aimed at this object; returns how many.</summary>
    public static int KillTweens(this EngineObject target, bool complete = false)
    {
        var world = target switch
        {
            Component c => c.GameObject.World,
            GameObject g => g.World,
            _ => World.Current,
        };
        return world.GetSystem<TweenSystem>().Kill(target, complete);
    }
}
