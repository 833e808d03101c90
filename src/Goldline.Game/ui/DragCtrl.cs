namespace Goldline.Game.UI;

/// <summary>
/// Lets an item be dragged with the pointer. When a drag begins the item goes on top of its siblings, stops
/// taking the pointer (so what lies under the pointer hears it: a drop target, for one), moves into the drag
/// layer <see cref="IconList"/> without jumping, and shows its child "Select". It then follows the pointer on
/// the layer. When the drag ends it goes back under <see cref="nowparent"/> — the parent it came from, unless
/// a drop target changed it meanwhile — and lies at that parent's place (a grid there puts it in its cell);
/// "Select" stays shown.
/// </summary>
public class DragCtrl : Behaviour, ICanvasRaycastFilter, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>The camera that maps the pointer into the drag layer; screen-space layers need none.</summary>
    public Camera? mCamera;

    /// <summary>The parent the item returns to when the drag ends.</summary>
    public Transform? nowparent;

    /// <summary>Whether the item takes the pointer.</summary>
    public bool isRaycastLocationValid = true;

    /// <summary>The drag layer the item moves into while it is dragged.</summary>
    public RectTransform? IconList;

    public bool IsRaycastLocationValid(Vector2 screenPoint) => isRaycastLocationValid;

    public void OnBeginDrag(PointerEventData eventData)
    {
        Transform.SetAsLastSibling();
        nowparent = Transform.Parent;
        isRaycastLocationValid = false;
        if (IconList.IsAlive()) Transform.SetParent(IconList, worldPositionStays: true);
        Transform.Find("Select")?.GameObject.SetActive(true);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!IconList.IsAlive() || !IconList.ScreenPointToLocalPoint(eventData.Position, out var local)) return;
        Transform.LocalPosition = new Vector3(local.X, local.Y, 0f);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (nowparent.IsAlive())
        {
            Transform.SetParent(nowparent, worldPositionStays: true);
            Transform.Position = nowparent.Position;
        }
        isRaycastLocationValid = true;
    }

    public void OClickBtn() { }
}
