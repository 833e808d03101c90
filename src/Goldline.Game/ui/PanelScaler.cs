namespace Goldline.Game.UI;

/// <summary>
/// Lets a panel be laid out on a reference resolution of its own although it lives under the UI root's
/// canvas: the <see cref="CanvasScaler"/> on the same object says how (reference resolution, width-or-height
/// match), and this component makes the panel's rectangle cover the screen in those units, scaling it
/// against its parent. A panel authored for 1024×576 then looks the same as on a canvas of its own. It
/// follows the screen every frame.
/// </summary>
public sealed class PanelScaler : Behaviour
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    protected override void Awake() => Apply();

    protected override void LateUpdate() => Apply();

    /// <summary>Fits the panel to the screen now.</summary>
    public void Apply()
    {
        var rect = GameObject.RectTransform;
        var scaler = GetComponent<CanvasScaler>();
        if (rect is null || scaler is null || rect.Parent is not RectTransform parent) return;
        var world = GameObject.World;
        int width = Math.Max(1, world.ScreenWidth), height = Math.Max(1, world.ScreenHeight);
        float own = scaler.ComputeScaleFactor(width, height);
        float parentSize = parent.Size.X;
        float inherited = parentSize > 0f ? parent.ScreenRect.Width / parentSize : 1f;
        if (!(own > 0f) || float.IsInfinity(own) || !(inherited > 0f)) return;

        var size = new Vector2(width, height) / own;
        var scale = new Vector3(own / inherited, own / inherited, 1f);
        if (rect.AnchorMin != Centre || rect.AnchorMax != Centre || rect.Pivot != Centre || rect.AnchoredPosition != Vector2.Zero)
            rect.Place(Centre, Vector2.Zero, size, Centre);
        if (rect.SizeDelta != size) rect.SizeDelta = size;
        if (rect.LocalScale != scale) rect.LocalScale = scale;
    }
}
