namespace Goldline.Game.UI;

/// <summary>
/// Base of panels that come in and go out with an animation over a dimming mask. A panel binds it once with
/// <see cref="Init"/> to its content (which needs a canvas group: without one nothing is animated) and its
/// mask picture, then calls <see cref="Show"/> or <see cref="Hide"/> with a <see cref="Jtran"/>:
/// <list type="table">
/// <item><term>fade in</term><description>content shown at opacity 0, opacity → 1 over 0.25 s</description></item>
/// <item><term>move in</term><description>content shown at opacity 0, 1000 units below; anchored position → (0, 0) over
/// 0.8 s (elastic ease-out) while opacity → 1 over 0.3 s</description></item>
/// <item><term>zoom in</term><description>content shown at scale 0; scale → 1.1 (0.2 s) → 0.95 (0.1 s) → 1 (0.05 s)</description></item>
/// <item><term>fade out</term><description>opacity 1 → 0 over 0.25 s; then opacity 1, content hidden</description></item>
/// <item><term>move out</term><description>from (0, 0) to 1000 units below over 0.3 s (quintic ease-in-out) while opacity
/// 1 → 0; then opacity 1, back at (0, 0), content hidden</description></item>
/// <item><term>zoom out</term><description>scale 1 → 0 over 0.15 s; then scale 1, content hidden</description></item>
/// </list>
/// The mask fades from black at alpha 0 to 0.5 over 0.2 s on the way in, and back to 0 (then hidden) on the
/// way out. A later call does not stop the tweens of an earlier one: an exit's completion still hides the
/// content. Every tween runs on real time, so a panel opened while the game is frozen (time scale 0) still
/// comes in and goes out.
/// </summary>
public class UIManagerNox : Behaviour
{
    private const float Offscreen = 1000f; // canvas units below the rest position (y grows downwards)

    private CanvasGroup? canvasGroup;
    private RectTransform? rectTranform;
    private Image? _MaskBg;

    /// <summary>Binds the content <paramref name="obj"/> (its canvas group and layout rectangle) and the mask picture.</summary>
    public void Init(GameObject obj, Image? bg)
    {
        Debug.Log("执行？？？");
        canvasGroup = obj.GetComponent<CanvasGroup>();
        rectTranform = obj.RectTransform;
        _MaskBg = bg;
    }

    public void Show(Jtran type)
    {
        switch (type)
        {
            case Jtran.Move: PanelMoveIn(); break;
            case Jtran.Zoom: PanelZoomIn(); break;
            case Jtran.Fade: PanelFadeIn(); break;
        }
        MaskBgTweenr(true);
    }

    public void Hide(Jtran type)
    {
        switch (type)
        {
            case Jtran.Move: PanelMoveOut(); break;
            case Jtran.Zoom: PanelZoomOut(); break;
            case Jtran.Fade: PanelFadeOut(); break;
        }
        MaskBgTweenr(false);
    }

    /// <summary>Fades the mask in (<paramref name="open"/>) or out and then hides it; nothing without a mask.</summary>
    public void MaskBgTweenr(bool open)
    {
        var mask = _MaskBg;
        if (!mask.IsAlive()) return;
        if (open)
        {
            mask.GameObject.SetActive(true);
            mask.Color = Color.Black with { A = 0f };
            mask.TweenAlpha(0.5f, 0.2f).SetRealTime();
        }
        else
        {
            mask.Color = Color.Black with { A = 0.5f };
            mask.TweenAlpha(0f, 0.2f).SetRealTime().OnComplete(() => mask.GameObject.SetActive(false));
        }
    }

    private bool Bound(out CanvasGroup group, out RectTransform rect)
    {
        group = canvasGroup!;
        rect = rectTranform!;
        return canvasGroup.IsAlive() && rectTranform.IsAlive();
    }

    private void PanelFadeIn()
    {
        if (!Bound(out var group, out var rect)) return;
        rect.GameObject.SetActive(true);
        group.Alpha = 0f;
        group.TweenAlpha(1f, 0.25f).SetRealTime();
    }

    private void PanelMoveIn()
    {
        if (!Bound(out var group, out var rect)) return;
        rect.GameObject.SetActive(true);
        group.Alpha = 0f;
        rect.LocalPosition = new Vector3(0f, Offscreen, 0f);
        rect.TweenAnchoredPosition(Vector2.Zero, 0.8f).SetEase(Ease.OutElastic).SetRealTime();
        group.TweenAlpha(1f, 0.3f).SetRealTime();
    }

    private void PanelZoomIn()
    {
        if (!Bound(out _, out var rect)) return;
        rect.GameObject.SetActive(true);
        rect.LocalScale = Vector3.Zero;
        var zoom = Tweens.Sequence();
        zoom.Append(rect.TweenScale(1.1f, 0.2f)).Append(rect.TweenScale(0.95f, 0.1f)).Append(rect.TweenScale(1f, 0.05f));
        zoom.SetTarget(rect).SetRealTime();
    }

    private void PanelFadeOut()
    {
        if (!Bound(out var group, out var rect)) return;
        group.Alpha = 1f;
        group.TweenAlpha(0f, 0.25f).SetRealTime().OnComplete(() =>
        {
            group.Alpha = 1f;
            rect.GameObject.SetActive(false);
        });
    }

    private void PanelMoveOut()
    {
        if (!Bound(out var group, out var rect)) return;
        group.Alpha = 1f;
        rect.LocalPosition = Vector3.Zero;
        rect.TweenAnchoredPosition(new Vector2(0f, Offscreen), 0.3f).SetEase(Ease.InOutQuint).SetRealTime();
        group.TweenAlpha(0f, 0.3f).SetRealTime().OnComplete(() =>
        {
            group.Alpha = 1f;
            // Back at the rest position too: a zoom or fade that comes next does not move the content.
            rect.LocalPosition = Vector3.Zero;
            rect.GameObject.SetActive(false);
        });
    }

    private void PanelZoomOut()
    {
        if (!Bound(out _, out var rect)) return;
        rect.LocalScale = Vector3.One;
        rect.TweenScale(0f, 0.15f).SetRealTime().OnComplete(() =>
        {
            rect.LocalScale = Vector3.One;
            rect.GameObject.SetActive(false);
        });
    }
}
