using System.Numerics;

namespace Goldline.Engine.UI;

public enum RenderMode
{
    /// <summary>Drawn over the 3D view in screen pixels; covers the whole screen.</summary>
    ScreenSpaceOverlay,

    /// <summary>A flat rectangle in the 3D world (bars over units and bases). Its size is its
    /// RectTransform's size delta in canvas units; the object's transform places it (scale it down, e.g.
    /// 0.01, to turn canvas units into world units). It takes no pointer input.</summary>
    WorldSpace,
}

/// <summary>
/// The root of a UI tree. Everything below it (objects with a <see cref="RectTransform"/>) is laid out,
/// drawn in hierarchy order (later siblings on top) and hit-tested by the UI system. Screen-space canvases
/// draw in ascending <see cref="SortOrder"/>, then in the order they were enabled. A canvas whose parent
/// is also a UI rectangle is not a root: it is drawn as part of the canvas above it.
/// </summary>
public sealed class Canvas : UiBehaviour
{
    [SerializeField] private RenderMode _renderMode = RenderMode.ScreenSpaceOverlay;
    [SerializeField] private int _sortOrder;

    /// <summary>When the UI system listed this canvas, among its others: the order of canvases of one sort order
    /// (the UI system sets it).</summary>
    internal int EnableSerial;

    public RenderMode RenderMode
    {
        get => _renderMode;
        set => _renderMode = value;
    }

    /// <summary>Higher orders draw above lower ones and receive the pointer first.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set => _sortOrder = value;
    }

    public bool IsWorldSpace => _renderMode == RenderMode.WorldSpace;

    /// <summary>True when no UI rectangle is above this canvas (it draws its own batch).</summary>
    public bool IsRootCanvas => Transform.Parent is not UI.RectTransform;

    /// <summary>Screen pixels per canvas unit: the <see cref="CanvasScaler"/>'s factor, or 1.</summary>
    public float ScaleFactor
    {
        get
        {
            if (_renderMode == RenderMode.WorldSpace) return 1f;
            var scaler = GetComponent<CanvasScaler>();
            var w = GameObject.World;
            return scaler is not null && scaler.Enabled ? scaler.ComputeScaleFactor(w.ScreenWidth, w.ScreenHeight) : 1f;
        }
    }

    /// <summary>The canvas rectangle's size in canvas units.</summary>
    public Vector2 CanvasSize => RectTransform.Size;

    /// <summary>For a world-space canvas: the matrix from canvas pixels (origin top-left, y down) to the world.</summary>
    public Matrix4x4 CanvasToWorldMatrix
    {
        get
        {
            var rt = RectTransform;
            var size = rt.SizeDelta;
            var pivot = rt.Pivot * size;
            return Matrix4x4.CreateTranslation(-pivot.X, -pivot.Y, 0f) * Matrix4x4.CreateScale(1f, -1f, 1f) * Transform.LocalToWorldMatrix;
        }
    }

    internal LayoutFrame ApplyRootLayout()
    {
        var rt = RectTransform;
        if (_renderMode == RenderMode.WorldSpace)
        {
            var size = rt.SizeDelta;
            return rt.ApplyRootLayout(size, rt.Pivot * size, Vector2.One, driveTransform: false);
        }
        var w = GameObject.World;
        var screen = new Vector2(Math.Max(1, w.ScreenWidth), Math.Max(1, w.ScreenHeight));
        float s = ScaleFactor;
        if (!(s > 0f) || float.IsInfinity(s)) s = 1f;
        return rt.ApplyRootLayout(screen / s, rt.Pivot * screen, new Vector2(s, s), driveTransform: true);
    }

    internal override void OnEnableInternal() => GameObject.World.GetSystem<UiSystem>().Register(this);

    internal override void OnDisableInternal() => GameObject.World.GetSystem<UiSystem>().Unregister(this);
}
