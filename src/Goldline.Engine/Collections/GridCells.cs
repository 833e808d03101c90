namespace Goldline.Engine.Collections;

/// <summary>
/// The cells of a uniform grid over the x-z plane that just covers a set of centres, stored row by row, and the
/// counting sort that lays items out cell after cell (in the order they are given within a cell), so that the cells
/// of one row of a query are one contiguous run of items. Cells may be longer than wide; when the grid would have too
/// many, both sides are doubled until it does not. The engine's spatial hash: the grids of the physics step
/// (<see cref="Physics.BroadphaseGrid"/>, <see cref="Physics.SolidGrid"/>) and the navigation's keeping apart of the
/// agents keep their items their own way and lay them out with this.
/// </summary>
internal sealed class GridCells
{
    private const int MaxCells = 1 << 18;

    private int[] _start = new int[2];

    public float CellX { get; private set; } = 1f;

    public float CellZ { get; private set; } = 1f;

    public float InverseX { get; private set; } = 1f;

    public float InverseZ { get; private set; } = 1f;

    public int OriginX { get; private set; }

    public int OriginZ { get; private set; }

    public int Width { get; private set; } = 1;

    public int Depth { get; private set; } = 1;

    /// <summary>Where the items of each cell begin (one more entry than cells: the end of the last).</summary>
    public int[] Start => _start;

    /// <summary>A grid of one empty cell.</summary>
    public void Empty()
    {
        Width = Depth = 1;
        _start[0] = _start[1] = 0;
    }

    /// <summary>Fits the grid to centres within [minX, maxX] × [minZ, maxZ], with cells of
    /// <paramref name="cellX"/> by <paramref name="cellZ"/> or coarser, and starts a sort: every cell empty.</summary>
    /// <summary>Cells the grid has storage for (grows only).</summary>
    public int Room => _start.Length;

    public void Fit(float minX, float minZ, float maxX, float maxZ, float cellX, float cellZ)
    {
        cellX = MathF.Max(cellX, 1e-3f);
        cellZ = MathF.Max(cellZ, 1e-3f);
        while (true)
        {
            InverseX = 1f / cellX;
            InverseZ = 1f / cellZ;
            OriginX = (int)MathF.Floor(minX * InverseX);
            OriginZ = (int)MathF.Floor(minZ * InverseZ);
            long width = (long)MathF.Floor(maxX * InverseX) - OriginX + 1;
            long depth = (long)MathF.Floor(maxZ * InverseZ) - OriginZ + 1;
            if (width * depth <= MaxCells)
            {
                Width = (int)width;
                Depth = (int)depth;
                break;
            }
            cellX *= 2f;
            cellZ *= 2f;
        }
        CellX = cellX;
        CellZ = cellZ;
        int cells = Width * Depth;
        if (_start.Length < cells + 1) _start = new int[Math.Max(cells + 1, _start.Length * 2)];
        Array.Clear(_start, 0, cells + 1);
    }

    /// <summary>The cell of a centre (on the grid's edge if beyond it).</summary>
    public int CellOf(float x, float z)
    {
        int cx = (int)MathF.Floor(x * InverseX) - OriginX;
        int cz = (int)MathF.Floor(z * InverseZ) - OriginZ;
        return Math.Clamp(cz, 0, Depth - 1) * Width + Math.Clamp(cx, 0, Width - 1);
    }

    /// <summary>Counts one more item in <paramref name="cell"/>.</summary>
    public void Count(int cell) => _start[cell + 1]++;

    /// <summary>Once every item is counted: each cell's first place.</summary>
    public void Open()
    {
        int cells = Width * Depth;
        for (int c = 0; c < cells; c++) _start[c + 1] += _start[c];
    }

    /// <summary>The next place in <paramref name="cell"/>, in the order items are given.</summary>
    public int Take(int cell) => _start[cell]++;

    /// <summary>Once every item is placed: the cells' starts again.</summary>
    public void Close()
    {
        for (int c = Width * Depth; c > 0; c--) _start[c] = _start[c - 1];
        _start[0] = 0;
    }
}
