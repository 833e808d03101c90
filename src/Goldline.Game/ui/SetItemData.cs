namespace Goldline.Game.UI;

/// <summary>Writes <paramref name="itemData"/> into the list item <paramref name="item"/> and returns the item to place (normally the same).</summary>
public delegate RectTransform SetItemData<T>(RectTransform item, T itemData);
