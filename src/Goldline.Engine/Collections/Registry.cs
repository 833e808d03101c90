namespace Goldline.Engine.Collections;

/// <summary>
/// The items a system keeps while they are enabled, in no particular order: adding and removing cost the same whatever
/// their number, because each item keeps its place (its slot, see <see cref="ISlot{T}"/>) and the last item fills the
/// place of one removed. The audio system's playing sources, the renderers, the navigation agents and the UI's
/// selectables are kept this way. Walks index it from 0 to <see cref="Count"/>; a walk that removes the item it
/// stands on walks backwards.
/// </summary>
internal sealed class Registry<T, TSlot> : IReadOnlyList<T> where T : class where TSlot : struct, ISlot<T>
{
    private T[] _items = new T[16];
    private int _count;

    public int Count => _count;

    public T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count) OutOfRange();
            return _items[index];
        }
    }

    // Apart, so that the indexer stays small enough to be inlined into the walks.
    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    private static void OutOfRange() => throw new ArgumentOutOfRangeException("index");

    /// <summary>The items, for a walk that changes nothing of the registry.</summary>
    public ReadOnlySpan<T> Items => new(_items, 0, _count);

    /// <summary>Whether <paramref name="item"/> is listed here.</summary>
    public bool Contains(T item)
    {
        int at = TSlot.Of(item);
        return (uint)at < (uint)_count && ReferenceEquals(_items[at], item);
    }

    /// <summary>Lists <paramref name="item"/>; false (and nothing changes) when it is listed already.</summary>
    public bool Add(T item)
    {
        ref int slot = ref TSlot.Of(item);
        if (slot >= 0) return false;
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        slot = _count;
        _items[_count++] = item;
        return true;
    }

    /// <summary>Takes <paramref name="item"/> out, moving the last item into its place; false when it was not listed
    /// here.</summary>
    public bool Remove(T item)
    {
        ref int slot = ref TSlot.Of(item);
        int at = slot;
        if ((uint)at >= (uint)_count || !ReferenceEquals(_items[at], item)) return false;
        int last = --_count;
        var moved = _items[last];
        _items[at] = moved;
        TSlot.Of(moved) = at;
        _items[last] = null!;
        slot = -1;
        return true;
    }

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Walks the items from the first; the registry must not change meanwhile.</summary>
    public struct Enumerator(Registry<T, TSlot> registry) : IEnumerator<T>
    {
        private int _index = -1;

        public readonly T Current => registry[_index];

        readonly object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext() => ++_index < registry.Count;

        public void Reset() => _index = -1;

        public readonly void Dispose() { }
    }

    /// <summary>Takes every item out.</summary>
    public void Clear()
    {
        for (int i = 0; i < _count; i++) TSlot.Of(_items[i]) = -1;
        Array.Clear(_items, 0, _count);
        _count = 0;
    }
}
