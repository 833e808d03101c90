namespace Goldline.Engine.Animation;

/// <summary>Implemented by components kept in a <see cref="StableList{T}"/>: their position in it (-1: not listed).</summary>
internal interface IListSlot
{
    int ListSlot { get; set; }
}

/// <summary>
/// The components a system updates, in the order they were enabled. Removal leaves a hole (constant time)
/// that <see cref="Compact"/> closes while keeping the order, so evaluation order never depends on who
/// left; items added during a walk are not visited by it.
/// </summary>
internal sealed class StableList<T> where T : class, IListSlot
{
    private readonly List<T?> _items = new();
    private int _holes;

    public int Count => _items.Count - _holes;

    /// <summary>Slots including holes; index with <see cref="this[int]"/>.</summary>
    public int Capacity => _items.Count;

    public T? this[int index] => _items[index];

    public void Add(T item)
    {
        if (item.ListSlot >= 0) return;
        item.ListSlot = _items.Count;
        _items.Add(item);
    }

    public void Remove(T item)
    {
        int slot = item.ListSlot;
        if (slot < 0 || slot >= _items.Count || !ReferenceEquals(_items[slot], item)) return;
        _items[slot] = null;
        item.ListSlot = -1;
        _holes++;
    }

    /// <summary>Closes the holes left by removals, keeping the order of the rest.</summary>
    public void Compact()
    {
        if (_holes == 0) return;
        int w = 0;
        for (int r = 0; r < _items.Count; r++)
        {
            var item = _items[r];
            if (item is null) continue;
            item.ListSlot = w;
            _items[w++] = item;
        }
        _items.RemoveRange(w, _items.Count - w);
        _holes = 0;
    }
}
