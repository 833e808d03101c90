using System.Numerics;

namespace Goldline.Engine.UI;

/// <summary>Which side of a rectangle.</summary>
public enum RectAxis
{
    Horizontal,
    Vertical,
}

/// <summary>The frame a rectangle lays its children out in: its own rectangle (relative to its pivot) and
/// where that pivot lies in canvas pixels, with the accumulated scale.</summary>
internal readonly struct LayoutFrame(Vector2 rectMin, Vector2 size, Vector2 origin, Vector2 scale)
{
    public readonly Vector2 RectMin = rectMin;
    public readonly Vector2 Size = size;
    public readonly Vector2 Origin = origin;
    public readonly Vector2 Scale = scale;

    public static LayoutFrame Free => new(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.One);

    /// <summary>The rectangle in canvas pixels (normalised when a scale is negative).</summary>
    public Rect CanvasRect
    {
        get
        {
            var a = Origin + RectMin * Scale;
            var b = Origin + (RectMin + Size) * Scale;
            return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        }
    }
}

// Layout. The anchored position is the truth; LocalPosition (x, y) mirrors the pivot's position relative to
// the parent's pivot and is refreshed whenever the layout is computed (every frame, and when a rectangle is
// read). Code that writes LocalPosition or Position moves the rectangle by the same amount.
public sealed partial class RectTransform
{
    /// <summary>The pivot position the layout last wrote into LocalPosition (to notice writes by other code).</summary>
    [SerializeField] private Vector2 _syncedLocal;

    private Vector2 _size;
    private Vector2 _canvasPivot;
    private Vector2 _canvasScale = Vector2.One;

    /// <summary>Offset of the top-left corner from the anchorMin point (left and top margins when stretched).</summary>
    public Vector2 OffsetMin
    {
        get { SyncFromLocal(); return _anchoredPosition - _sizeDelta * _pivot; }
        set
        {
            SyncFromLocal();
            var offset = value - OffsetMin;
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
            LayoutChanged();
        }
    }

    /// <summary>Offset of the bottom-right corner from the anchorMax point (minus the right and bottom margins when stretched).</summary>
    public Vector2 OffsetMax
    {
        get { SyncFromLocal(); return _anchoredPosition + _sizeDelta * (Vector2.One - _pivot); }
        set
        {
            SyncFromLocal();
            var offset = value - OffsetMax;
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
            LayoutChanged();
        }
    }

    /// <summary>The computed size in canvas units (anchor span plus size delta).</summary>
    public Vector2 Size
    {
        get { Resolve(); return _size; }
        set => SetSize(value);
    }

    public float Width => Size.X;

    public float Height => Size.Y;

    /// <summary>The rectangle in its own space: relative to the pivot, y down.</summary>
    public Rect Rect
    {
        get
        {
            Resolve();
            return new Rect(-_pivot.X * _size.X, -_pivot.Y * _size.Y, _size.X, _size.Y);
        }
    }

    /// <summary>The rectangle on screen in pixels, after every scale (canvas scaler included). For a world-space
    /// canvas: in that canvas's pixels.</summary>
    public Rect ScreenRect => Resolve().CanvasRect;

    /// <summary>The canvas this rectangle is drawn by (the nearest root canvas above it, or its own).</summary>
    public Canvas? Canvas
    {
        get
        {
            for (Transform? t = this; t is not null; t = t.Parent)
            {
                if (t is not RectTransform) return null;
                if (t.Parent is not RectTransform) return t.GameObject.GetComponent<Canvas>();
            }
            return null;
        }
    }

    /// <summary>Sets both anchors (fractions of the parent: 0,0 top-left, 1,1 bottom-right).</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        _anchorMin = min;
        _anchorMax = max;
        LayoutChanged();
    }

    /// <summary>Fills the parent, inset by the given margins.</summary>
    public void Stretch(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        SyncFromLocal();
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f, 0.5f);
        _sizeDelta = new Vector2(-(left + right), -(top + bottom));
        _anchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
        LayoutChanged();
    }

    /// <summary>Places a fixed-size rectangle: anchored at <paramref name="anchor"/> of the parent, its pivot
    /// (default: the same point of itself) at <paramref name="position"/> from there.</summary>
    public void Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        SyncFromLocal();
        _anchorMin = anchor;
        _anchorMax = anchor;
        _pivot = pivot ?? anchor;
        _anchoredPosition = position;
        _sizeDelta = size;
        LayoutChanged();
    }

    /// <summary>Makes the computed size <paramref name="size"/> with the current anchors.</summary>
    public void SetSize(Vector2 size)
    {
        var span = AnchorSpan();
        _sizeDelta = size - span;
        LayoutChanged();
    }

    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var span = AnchorSpan();
        if (axis == RectAxis.Horizontal) _sizeDelta.X = size - span.X;
        else _sizeDelta.Y = size - span.Y;
        LayoutChanged();
    }

    /// <summary>True when the screen point lies inside this rectangle as drawn.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => ScreenRect.Contains(screen);

    /// <summary>Turns a screen point into a point of this rectangle's own space (relative to its pivot, y down).
    /// False when the rectangle has no area on screen.</summary>
    public bool ScreenPointToLocalPoint(Vector2 screen, out Vector2 local)
    {
        var f = Resolve();
        if (f.Scale.X == 0f || f.Scale.Y == 0f) { local = Vector2.Zero; return false; }
        local = (screen - f.Origin) / f.Scale;
        return true;
    }

    /// <summary>The screen point of a point of this rectangle's own space.</summary>
    public Vector2 LocalPointToScreenPoint(Vector2 local)
    {
        var f = Resolve();
        return f.Origin + local * f.Scale;
    }

    // ---- computation -------------------------------------------------------------------------

    /// <summary>A layout value changed: LocalPosition (and Position) follow at once, so code that reads them
    /// right after (a scroll listener reading its content's position) sees the new place.</summary>
    private void LayoutChanged()
    {
        MarkDirty();
        Resolve();
    }

    private Vector2 LocalXY => new(StoredLocalPosition.X, StoredLocalPosition.Y);

    private Vector2 AnchorSpan()
    {
        var parentSize = Parent is RectTransform p && !IsCanvasRootObject ? p.Resolve().Size : Vector2.Zero;
        return (_anchorMax - _anchorMin) * parentSize;
    }

    private bool IsCanvasRootObject => Parent is not RectTransform && GameObject.GetComponent<Canvas>() is not null;

    /// <summary>Computes this rectangle and its ancestors now.</summary>
    internal LayoutFrame Resolve()
    {
        if (Parent is not RectTransform parent)
        {
            var canvas = GameObject.GetComponent<Canvas>();
            return canvas is not null ? canvas.ApplyRootLayout() : ApplyLayout(LayoutFrame.Free);
        }
        return ApplyLayout(parent.Resolve());
    }

    /// <summary>Lays this rectangle out in its parent's frame and returns its own frame.</summary>
    /// <summary>Turns a move of LocalPosition by other code into the same move of the anchored position.</summary>
    private void SyncFromLocal()
    {
        var lp = LocalXY;
        if (lp == _syncedLocal) return;
        _anchoredPosition += lp - _syncedLocal;
        _syncedLocal = lp;
    }

    internal LayoutFrame ApplyLayout(in LayoutFrame parent)
    {
        SyncFromLocal();
        var aMin = parent.RectMin + _anchorMin * parent.Size;
        var span = (_anchorMax - _anchorMin) * parent.Size;
        _size = span + _sizeDelta;
        var pivotPos = aMin + span * _pivot + _anchoredPosition;
        WriteLocal(pivotPos);
        _canvasScale = parent.Scale * new Vector2(StoredLocalScale.X, StoredLocalScale.Y);
        _canvasPivot = parent.Origin + pivotPos * parent.Scale;
        return new LayoutFrame(-_pivot * _size, _size, _canvasPivot, _canvasScale);
    }

    /// <summary>Lays out a canvas root: its size and where its pivot lies are the canvas's.</summary>
    internal LayoutFrame ApplyRootLayout(Vector2 size, Vector2 pivotPosition, Vector2 scale, bool driveTransform)
    {
        _size = size;
        _canvasPivot = pivotPosition;
        _canvasScale = scale;
        if (driveTransform && Parent is null)
        {
            var lp = new Vector3(pivotPosition.X, pivotPosition.Y, StoredLocalPosition.Z);
            var ls = new Vector3(scale.X, scale.Y, 1f);
            if (lp != StoredLocalPosition || ls != StoredLocalScale)
            {
                StoredLocalPosition = lp;
                StoredLocalScale = ls;
                MarkDirty();
            }
            _syncedLocal = pivotPosition;
        }
        return new LayoutFrame(-_pivot * size, size, pivotPosition, scale);
    }

    private void WriteLocal(Vector2 pivotPos)
    {
        if (StoredLocalPosition.X != pivotPos.X || StoredLocalPosition.Y != pivotPos.Y)
        {
            StoredLocalPosition = new Vector3(pivotPos.X, pivotPos.Y, StoredLocalPosition.Z);
            MarkDirty();
        }
        _syncedLocal = pivotPos;
    }

    /// <summary>Code wrote LocalPosition or Position: the pivot goes there, measured in the parent as it is now.</summary>
    internal override void OnLocalPositionWritten() => AnchorFromLocal();

    /// <summary>A new parent: a local position that changed with it (world position kept) is anchored in the
    /// new parent; otherwise the anchored position is kept and the local position follows.</summary>
    internal override void OnParentChanged()
    {
        if (LocalXY != _syncedLocal) AnchorFromLocal();
        else Resolve();
    }

    private void AnchorFromLocal()
    {
        var lp = LocalXY;
        var parent = Parent is RectTransform p ? p.Resolve() : LayoutFrame.Free;
        var aMin = parent.RectMin + _anchorMin * parent.Size;
        var span = (_anchorMax - _anchorMin) * parent.Size;
        _anchoredPosition = lp - (aMin + span * _pivot);
        _syncedLocal = lp;
    }
}
