namespace Goldline.Engine.Collections;

/// <summary>A growable list of ints that keeps its storage between steps: the slots a query of the physics step
/// finds, the cells and runs its grids hand back. Read <see cref="Items"/> up to <see cref="Count"/>.</summary>
internal sealed class IndexList
{
    public int[] Items = new int[64];
    public int Count;

    /// <summary>Items the list has storage for (grows only).</summary>
    public int Room => Items.Length;

    public void Clear() => Count = 0;

    public void Add(int value)
    {
        if (Count == Items.Length) Array.Resize(ref Items, Count * 2);
        Items[Count++] = value;
    }

    /// <summary>Makes room for <paramref name="more"/> items after the last, so that they can be written straight into
    /// <see cref="Items"/>.</summary>
    public void Reserve(int more)
    {
        if (Count + more > Items.Length) Array.Resize(ref Items, Math.Max(Count + more, Items.Length * 2));
    }
}
