namespace Goldline.Engine.UI;

/// <summary>Clips the children of its object to its rectangle, for drawing and for the pointer (a scroll
/// view's viewport). The object's own graphic is not clipped. Masks nest by intersection.</summary>
public sealed class RectMask : UiBehaviour
{
    /// <summary>Grows (positive) or shrinks (negative) the clip rectangle on every side, in canvas units.</summary>
    public float Padding;
}
