namespace Goldline.Engine.Collections;

/// <summary>
/// Items a system walks in the order they were added, that may come and go while it walks: removal leaves a hole
/// (constant time, found through the item's slot, see <see cref="ISlot{T}"/>) that <see cref="Compact"/> closes while
/// keeping the order, so the order of the walk never depends on who left. Items added during a walk go to the end;
/// a walk that reads <see cref="Capacity"/> first does not visit them. The engine's update lists, animators, clip
/// players and busy particle systems are kept this way.
/// </summary>
internal sealed class StableList<T, TSlot> where T : class where TSlot : struct, ISlot<T>
{
    private readonly List<T?> _items = new();
    private int _holes;

    /// <summary>The items listed (holes left out).</summary>
    public int Count => _items.Count - _holes;

    /// <summary>Places including holes; index with <see cref="this[int]"/>.</summary>
    public int Capacity => _items.Count;

    /// <summary>Places the list has storage for (grows only; the benchmarks watch it).</summary>
    public int Room => _items.Capacity;

    /// <summary>Holes left by removals since the last <see cref="Compact"/>.</summary>
    public int Holes => _holes;

    /// <summary>The item at a place, or null for a hole.</summary>
    public T? this[int index] => _items[index];

    /// <summary>Lists <paramref name="item"/> at the end; nothing happens when it is listed already.</summary>
    public void Add(T item)
    {
        ref int slot = ref TSlot.Of(item);
        if (slot >= 0) return;
        slot = _items.Count;
        _items.Add(item);
    }

    /// <summary>Leaves a hole where <paramref name="item"/> was; false when it was not listed here.</summary>
    public bool Remove(T item)
    {
        ref int slot = ref TSlot.Of(item);
        int at = slot;
        if (at < 0 || at >= _items.Count || !ReferenceEquals(_items[at], item)) return false;
        _items[at] = null;
        slot = -1;
        _holes++;
        return true;
    }

    /// <summary>The items in their order, holes closed first: a view of the list itself, valid until it next changes.</summary>
    public IReadOnlyList<T> Items
    {
        get
        {
            Compact();
            return _items!;
        }
    }

    /// <summary>The place of <paramref name="item"/> among the items (holes closed), -1 when it is not listed here.</summary>
    public int IndexOf(T item)
    {
        int at = TSlot.Of(item);
        if (at < 0 || at >= _items.Count || !ReferenceEquals(_items[at], item)) return -1;
        Compact();
        return TSlot.Of(item);
    }

    /// <summary>Moves a listed item to <paramref name="index"/> (clamped) among the items, the others keeping their order;
    /// false when it is not listed here.</summary>
    public bool Move(T item, int index)
    {
        int from = IndexOf(item);
        if (from < 0) return false;
        int to = Math.Clamp(index, 0, _items.Count - 1);
        _items.RemoveAt(from);
        _items.Insert(to, item);
        for (int i = Math.Min(from, to); i <= Math.Max(from, to); i++) TSlot.Of(_items[i]!) = i;
        return true;
    }

    /// <summary>Unlists every item.</summary>
    public void Clear()
    {
        foreach (var item in _items)
            if (item is not null) TSlot.Of(item) = -1;
        _items.Clear();
        _holes = 0;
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
            TSlot.Of(item) = w;
            _items[w++] = item;
        }
        _items.RemoveRange(w, _items.Count - w);
        _holes = 0;
    }
}
