using System.Numerics;

namespace Goldline.Engine.UI;

/// <summary>
/// Arranges the active children of its rectangle in a grid, row by row in hierarchy order: each child gets
/// <see cref="CellSize"/> and sits <see cref="Spacing"/> apart from its neighbours, <see cref="Padding"/> in
/// from the top-left corner, <see cref="Columns"/> to a row. It arranges them when enabled and in every
/// <c>LateUpdate</c>, so a child added, removed, reordered or dropped back in during the frame is in its cell
/// when the frame is drawn. Inactive children take no cell.
/// </summary>
public sealed class GridLayoutGroup : UiBehaviour
{
    [SerializeField] private Vector2 _cellSize = new(100f, 100f);
    [SerializeField] private Vector2 _spacing;
    [SerializeField] private Vector2 _padding;
    [SerializeField] private int _columns = 1;

    public Vector2 CellSize { get => _cellSize; set => _cellSize = value; }

    public Vector2 Spacing { get => _spacing; set => _spacing = value; }

    /// <summary>Left and top inset of the first cell.</summary>
    public Vector2 Padding { get => _padding; set => _padding = value; }

    /// <summary>Cells per row (at least 1).</summary>
    public int Columns { get => _columns; set => _columns = Math.Max(1, value); }

    /// <summary>Where the cell <paramref name="index"/> (0-based, row by row) has its centre, from the top-left corner.</summary>
    public Vector2 CellCentre(int index)
    {
        int columns = Math.Max(1, _columns);
        int row = index / columns, column = index % columns;
        return _padding + new Vector2(column * (_cellSize.X + _spacing.X), row * (_cellSize.Y + _spacing.Y)) + _cellSize * 0.5f;
    }

    protected override void OnEnable() => Arrange();

    protected override void LateUpdate() => Arrange();

    /// <summary>Puts every active child in its cell now.</summary>
    public void Arrange()
    {
        var children = RectTransform.ChildList;
        int index = 0;
        var topLeft = Vector2.Zero;
        var centre = new Vector2(0.5f, 0.5f);
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform child) continue;
            var go = child.GameObject;
            if (!go.ActiveSelf || go.IsDestroyed) continue;
            var position = CellCentre(index++);
            if (child.AnchorMin != topLeft || child.AnchorMax != topLeft || child.Pivot != centre) child.Place(topLeft, position, _cellSize, centre);
            else
            {
                if (child.SizeDelta != _cellSize) child.SizeDelta = _cellSize;
                if (child.AnchoredPosition != position) child.AnchoredPosition = position;
            }
        }
    }
}
