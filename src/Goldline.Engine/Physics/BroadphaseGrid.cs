using System.Numerics;

namespace Goldline.Engine.Physics;

/// <summary>A growable list of ints that keeps its storage between steps.</summary>
internal sealed class IndexList
{
    public int[] Items = new int[64];
    public int Count;

    public void Clear() => Count = 0;

    public void Add(int value)
    {
        if (Count == Items.Length) Array.Resize(ref Items, Count * 2);
        Items[Count++] = value;
    }
}

/// <summary>
/// A uniform grid over the x-z plane, hashed into buckets, rebuilt every step from the solid colliders' bounds.
/// A collider is listed in every cell its bounds cover; colliders that cover very many cells (the ground, long
/// walls) are kept apart and checked against every query. A query returns each collider once.
/// </summary>
internal sealed class BroadphaseGrid
{
    /// <summary>Colliders covering more cells than this are checked against every query instead.</summary>
    private const int LargeCellCount = 64;
    private const int CellLimit = 1 << 20;

    private float _inverseCell = 0.2f;
    private int[] _heads = new int[256];
    private int _mask = 255;
    private int[] _next = new int[256], _item = new int[256], _cellX = new int[256], _cellZ = new int[256];
    private int _entries;
    private readonly IndexList _large = new();
    private readonly IndexList _all = new();
    private int[] _stamp = new int[64];
    private int _stampValue;

    public int ListedCount => _all.Count;

    /// <summary>Lists every collider for which <paramref name="include"/> is true.</summary>
    public void Build(WorldShape[] shapes, bool[] include, int count, float cellSize)
    {
        _inverseCell = 1f / MathF.Max(cellSize, 1e-3f);
        _entries = 0;
        _large.Clear();
        _all.Clear();
        if (_stamp.Length < count) { _stamp = new int[Math.Max(count, _stamp.Length * 2)]; _stampValue = 0; }

        int listed = 0;
        for (int i = 0; i < count; i++) if (include[i]) listed++;
        int buckets = 256;
        while (buckets < listed * 2) buckets <<= 1;
        if (_heads.Length < buckets) _heads = new int[buckets];
        _mask = buckets - 1;
        Array.Fill(_heads, -1, 0, buckets);

        for (int i = 0; i < count; i++)
        {
            if (!include[i]) continue;
            _all.Add(i);
            ref readonly var s = ref shapes[i];
            CellRange(s.Min, s.Max, out int x0, out int z0, out int x1, out int z1);
            long cells = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
            if (cells > LargeCellCount) { _large.Add(i); continue; }
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                    AddEntry(i, x, z);
        }
    }

    /// <summary>Appends to <paramref name="result"/> every listed collider whose bounds overlap min–max
    /// (grown by <paramref name="margin"/>).</summary>
    public void Query(Vector3 min, Vector3 max, float margin, WorldShape[] shapes, IndexList result)
    {
        var m = new Vector3(margin);
        min -= m;
        max += m;
        int stamp = NextStamp();
        CellRange(min, max, out int x0, out int z0, out int x1, out int z1);
        long cells = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
        if (cells > _all.Count + LargeCellCount)
        {
            // Cheaper to look at everything than to walk that many cells.
            QueryList(_all, min, max, shapes, result, stamp);
            return;
        }
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                for (int e = _heads[Hash(x, z)]; e >= 0; e = _next[e])
                {
                    if (_cellX[e] != x || _cellZ[e] != z) continue;
                    int i = _item[e];
                    if (_stamp[i] == stamp) continue;
                    _stamp[i] = stamp;
                    if (Overlap(shapes[i], min, max)) result.Add(i);
                }
            }
        QueryList(_large, min, max, shapes, result, stamp);
    }

    /// <summary>Every listed collider whose bounds overlap min–max, found by looking at all of them.</summary>
    public void QueryAll(Vector3 min, Vector3 max, float margin, WorldShape[] shapes, IndexList result)
    {
        var m = new Vector3(margin);
        QueryList(_all, min - m, max + m, shapes, result, NextStamp());
    }

    private void QueryList(IndexList list, Vector3 min, Vector3 max, WorldShape[] shapes, IndexList result, int stamp)
    {
        var items = list.Items;
        for (int k = 0; k < list.Count; k++)
        {
            int i = items[k];
            if (_stamp[i] == stamp) continue;
            _stamp[i] = stamp;
            if (Overlap(shapes[i], min, max)) result.Add(i);
        }
    }

    private static bool Overlap(in WorldShape s, Vector3 min, Vector3 max)
        => s.Min.X <= max.X && s.Max.X >= min.X && s.Min.Y <= max.Y && s.Max.Y >= min.Y && s.Min.Z <= max.Z && s.Max.Z >= min.Z;

    private int NextStamp()
    {
        if (++_stampValue == int.MaxValue)
        {
            Array.Clear(_stamp);
            _stampValue = 1;
        }
        return _stampValue;
    }

    private void CellRange(Vector3 min, Vector3 max, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = ToCell(min.X);
        z0 = ToCell(min.Z);
        x1 = ToCell(max.X);
        z1 = ToCell(max.Z);
    }

    private int ToCell(float v)
    {
        float c = MathF.Floor(v * _inverseCell);
        if (!(c > -CellLimit)) return -CellLimit; // also NaN
        return c < CellLimit ? (int)c : CellLimit;
    }

    private int Hash(int x, int z) => (int)(((uint)x * 73856093u) ^ ((uint)z * 19349663u)) & _mask;

    private void AddEntry(int item, int x, int z)
    {
        if (_entries == _next.Length)
        {
            int n = _entries * 2;
            Array.Resize(ref _next, n);
            Array.Resize(ref _item, n);
            Array.Resize(ref _cellX, n);
            Array.Resize(ref _cellZ, n);
        }
        int b = Hash(x, z);
        _next[_entries] = _heads[b];
        _item[_entries] = item;
        _cellX[_entries] = x;
        _cellZ[_entries] = z;
        _heads[b] = _entries;
        _entries++;
    }
}
