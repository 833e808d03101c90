using System.Numerics;

namespace Goldline.Engine.UI;

/// <summary>
/// The layout rectangle of a UI object. Screen-space UI uses pixels of the canvas's reference
/// resolution with the origin at the top-left and y growing downwards. Anchors and pivot are fractions
/// of the parent rectangle (0,0 = top-left, 1,1 = bottom-right).
/// </summary>
public sealed partial class RectTransform : Transform
{
    [SerializeField] private Vector2 _anchorMin = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _anchorMax = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _pivot = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _anchoredPosition;
    [SerializeField] private Vector2 _sizeDelta = new(100f, 100f);

    public Vector2 AnchorMin { get => _anchorMin; set { SyncFromLocal(); _anchorMin = value; LayoutChanged(); } }

    public Vector2 AnchorMax { get => _anchorMax; set { SyncFromLocal(); _anchorMax = value; LayoutChanged(); } }

    public Vector2 Pivot { get => _pivot; set { SyncFromLocal(); _pivot = value; LayoutChanged(); } }

    /// <summary>Position of the pivot relative to the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get { SyncFromLocal(); return _anchoredPosition; }
        set { SyncFromLocal(); _anchoredPosition = value; LayoutChanged(); }
    }

    /// <summary>Size relative to the anchors' span (equals the size when both anchors coincide).</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set { SyncFromLocal(); _sizeDelta = value; LayoutChanged(); } }
}
