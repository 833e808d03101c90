namespace Goldline.Game.UI;

/// <summary>On an element inside an outer scroll view (an inner list, a card): hands its drags to
/// <see cref="parentScrollRect"/>, so dragging on it scrolls the outer view.</summary>
public class DragEventSyn : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public ScrollRect? parentScrollRect;

    public void InitScrollRect(ScrollRect scrollRect) => parentScrollRect = scrollRect;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (parentScrollRect.IsAlive()) parentScrollRect.OnBeginDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (parentScrollRect.IsAlive()) parentScrollRect.OnDrag(eventData);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (parentScrollRect.IsAlive()) parentScrollRect.OnEndDrag(eventData);
    }
}
