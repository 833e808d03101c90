using System.Numerics;
using Goldline.Engine.Collections;

namespace Goldline.Engine.Physics;

/// <summary>
/// The solids by their bounds in a uniform grid over the x-z plane, rebuilt every step from the poses the step took,
/// for the contacts of moving bodies. Each solid is listed once, in the cell of its centre, and queries are grown by
/// the largest half size listed, so a query never sees a solid twice. Cells are stored row by row (a counting sort
/// that keeps the table's order within a cell), so the cells of one row of a query are one contiguous run. Solids
/// much larger than a cell (the ground, long walls, buildings) are kept apart; every query looks at all of them.
/// </summary>
internal sealed class BroadphaseGrid
{
    private Entry[] _entries = new Entry[64];
    private Entry[] _sorted = new Entry[64];
    private int[] _home = new int[64];
    private int _count;
    private Entry[] _large = new Entry[8];
    private int _largeCount;
    private readonly GridCells _cells = new();
    private float _padX, _padZ;

    /// <summary>Solids and cells the grid has storage for (grows only).</summary>
    public int Room => _entries.Length + _large.Length + _cells.Room;

    /// <summary>Lists every solid of the table with its shape as the step took it.</summary>
    public void Build(ColliderTable table, float cellSize)
    {
        _count = 0;
        _largeCount = 0;
        for (int i = 0; i < table.Count; i++)
        {
            if (!table.IsSolid(i)) continue;
            if (_count == _entries.Length)
            {
                Array.Resize(ref _entries, _count * 2);
                Array.Resize(ref _sorted, _count * 2);
                Array.Resize(ref _home, _count * 2);
            }
            ref readonly var s = ref table.Shape(i);
            _entries[_count++] = new Entry { Index = i, Min = s.Min, Max = s.Max };
        }
        Sort(cellSize);
    }

    private void Sort(float cellSize)
    {
        float cell = MathF.Max(cellSize, 1e-3f);
        float largeHalf = cell * 0.25f;

        // Very large colliders go to their own list; the rest are bounded for the grid's extent.
        int w = 0;
        float minX = float.PositiveInfinity, minZ = float.PositiveInfinity, maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity;
        _padX = _padZ = 0f;
        for (int i = 0; i < _count; i++)
        {
            ref var e = ref _entries[i];
            float hx = (e.Max.X - e.Min.X) * 0.5f, hz = (e.Max.Z - e.Min.Z) * 0.5f;
            if (hx > largeHalf || hz > largeHalf || !float.IsFinite(hx) || !float.IsFinite(hz))
            {
                if (_largeCount == _large.Length) Array.Resize(ref _large, _largeCount * 2);
                _large[_largeCount++] = e;
                continue;
            }
            _padX = MathF.Max(_padX, hx);
            _padZ = MathF.Max(_padZ, hz);
            float cx = (e.Min.X + e.Max.X) * 0.5f, cz = (e.Min.Z + e.Max.Z) * 0.5f;
            minX = MathF.Min(minX, cx); maxX = MathF.Max(maxX, cx);
            minZ = MathF.Min(minZ, cz); maxZ = MathF.Max(maxZ, cz);
            _entries[w++] = e;
        }
        _count = w;
        if (_count == 0)
        {
            _cells.Empty();
            return;
        }
        _cells.Fit(minX, minZ, maxX, maxZ, cell, cell);
        for (int i = 0; i < _count; i++)
        {
            ref var e = ref _entries[i];
            _home[i] = _cells.CellOf((e.Min.X + e.Max.X) * 0.5f, (e.Min.Z + e.Max.Z) * 0.5f);
            _cells.Count(_home[i]);
        }
        _cells.Open();
        for (int i = 0; i < _count; i++) _sorted[_cells.Take(_home[i])] = _entries[i];
        _cells.Close();
    }

    /// <summary>Appends the slots of the solids whose bounds overlap min–max grown by <paramref name="margin"/>
    /// (every solid with <paramref name="allPairs"/>): row by row, then the large ones.</summary>
    public void Query(Vector3 min, Vector3 max, float margin, bool allPairs, IndexList result)
    {
        var m = new Vector3(margin);
        min -= m;
        max += m;
        if (_count > 0)
        {
            var cells = _cells;
            int width = cells.Width, depth = cells.Depth;
            int x0 = 0, x1 = width - 1, z0 = 0, z1 = depth - 1;
            if (!allPairs)
            {
                x0 = (int)MathF.Floor((min.X - _padX) * cells.InverseX) - cells.OriginX;
                x1 = (int)MathF.Floor((max.X + _padX) * cells.InverseX) - cells.OriginX;
                z0 = (int)MathF.Floor((min.Z - _padZ) * cells.InverseZ) - cells.OriginZ;
                z1 = (int)MathF.Floor((max.Z + _padZ) * cells.InverseZ) - cells.OriginZ;
            }
            // NaN or beyond the grid on either side: nothing, or clamp to the edge.
            if (x1 >= 0 && z1 >= 0 && x0 < width && z0 < depth)
            {
                x0 = Math.Max(x0, 0);
                x1 = Math.Min(x1, width - 1);
                var start = cells.Start;
                for (int z = Math.Max(z0, 0), last = Math.Min(z1, depth - 1); z <= last; z++)
                {
                    int row = z * width;
                    for (int k = start[row + x0], end = start[row + x1 + 1]; k < end; k++)
                        if (Overlap(_sorted[k], min, max)) result.Add(_sorted[k].Index);
                }
            }
        }
        for (int k = 0; k < _largeCount; k++)
            if (Overlap(_large[k], min, max)) result.Add(_large[k].Index);
    }

    private static bool Overlap(in Entry e, Vector3 min, Vector3 max)
        => e.Min.X <= max.X && e.Max.X >= min.X && e.Min.Y <= max.Y && e.Max.Y >= min.Y && e.Min.Z <= max.Z && e.Max.Z >= min.Z;

    private struct Entry
    {
        public int Index;
        public Vector3 Min, Max;
    }
}
