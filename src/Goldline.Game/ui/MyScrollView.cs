namespace Goldline.Game.UI;

/// <summary>On a scroll view root: starts a <see cref="ScrollViewSetter{T}"/> with the gaps set here.</summary>
public class MyScrollView : UiBehaviour
{
    /// <summary>Vertical gap between rows and above the first.</summary>
    public float rowDistance;

    /// <summary>Horizontal gap between columns and left of the first.</summary>
    public float columnDistance;

    /// <summary>Shows <paramref name="list"/> in this scroll view, filled by <paramref name="setElement"/>. The
    /// setter lives on the scroll view's subscription; it is returned for whoever wants to look at it.</summary>
    public ScrollViewSetter<T> SetParam<T>(List<T> list, SetItemData<T> setElement, int columnCount, float scale)
    {
        var setter = new ScrollViewSetter<T>();
        setter.SetParam(list, setElement, RectTransform, rowDistance, columnDistance, columnCount, scale);
        return setter;
    }
}
