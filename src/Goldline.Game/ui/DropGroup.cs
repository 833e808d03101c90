namespace Goldline.Game.UI;

/// <summary>A container that takes the <see cref="DragCtrl"/> items dropped on it: the item returns here
/// (under <see cref="Container"/>, or this object) instead of to the container it came from.</summary>
public class DropGroup : Behaviour, IDropHandler
{
    /// <summary>Where dropped items go (null: this object).</summary>
    public Transform? Container;

    public void OnDrop(PointerEventData eventData)
    {
        var item = eventData.PointerDrag?.GetComponent<DragCtrl>();
        if (item is null) return;
        item.nowparent = Container.IsAlive() ? Container : Transform;
    }
}
