namespace Goldline.Engine.Physics;

/// <summary>
/// The solids as the trigger pass reads them, rebuilt every step from the shapes as they are after the contacts, in
/// three parts: those that moved little since the last step (<see cref="Steady"/>, in rows a cell deep and an eighth
/// of a cell wide, so that a range's runs follow its boundary closely), those that jumped, are new or changed
/// (<see cref="Jumped"/>, few, in square cells), and the few much larger than a cell (the ground, long walls,
/// buildings), which every query looks at. The grids are sorted in one go and filled in pieces, which may be filled
/// on several threads.
/// </summary>
internal sealed class SolidColumns
{
    /// <summary>Entries per piece of the filling.</summary>
    private const int PieceSize = 512;

    private LargeSolid[] _large = new LargeSolid[8];
    private SolidGrid.Bounds[] _bounds = new SolidGrid.Bounds[4];
    private int _steadyPieces, _pieces;

    public SolidGrid Steady { get; } = new();

    public SolidGrid Jumped { get; } = new();

    public int LargeCount { get; private set; }

    /// <summary>The solids kept apart, with what a trigger asks of them first.</summary>
    public LargeSolid[] Large => _large;

    /// <summary>A solid much larger than a cell: its slot, filter (as the columns keep it), bounds and movement.</summary>
    public readonly record struct LargeSolid(int Slot, int Owner, int Body, int LayerBit, int Exclude, System.Numerics.Vector3 Min, System.Numerics.Vector3 Max, float Moved);

    /// <summary>Pieces the filling comes in.</summary>
    public int Pieces => _pieces;

    /// <summary>Sorts every solid of the table into its part; one that moved more than <paramref name="farMove"/> has
    /// jumped. The large ones' cores are noted in <paramref name="cores"/> at once.</summary>
    public void Sort(ColliderTable table, float cellSize, float farMove, SolidGrid.Core[] cores)
    {
        float cell = MathF.Max(cellSize, 1e-3f);
        float largeHalf = cell * 0.25f;
        Steady.Clear();
        Jumped.Clear();
        int large = 0;
        for (int i = 0; i < table.Count; i++)
        {
            if (!table.IsSolid(i)) continue;
            ref readonly var s = ref table.Shape(i);
            float hx = (s.Max.X - s.Min.X) * 0.5f, hz = (s.Max.Z - s.Min.Z) * 0.5f;
            if (!(hx <= largeHalf) || !(hz <= largeHalf))
            {
                if (large == _large.Length) Array.Resize(ref _large, large * 2);
                _large[large++] = new LargeSolid(i, table.Owner(i), table.BodyId(i), 1 << table.Layer(i), table.Exclude(i), s.Min, s.Max, table.Moved(i));
                cores[i] = new SolidGrid.Core(s);
            }
            else
            {
                float x = (s.Min.X + s.Max.X) * 0.5f, z = (s.Min.Z + s.Max.Z) * 0.5f;
                (table.Moved(i) > farMove ? Jumped : Steady).Add(i, x, z, hx, hz);
            }
        }
        LargeCount = large;
        Steady.Sort(cell * 0.125f, cell);
        Jumped.Sort(cell, cell);
        _steadyPieces = (Steady.Count + PieceSize - 1) / PieceSize;
        _pieces = _steadyPieces + (Jumped.Count + PieceSize - 1) / PieceSize;
        if (_bounds.Length < _pieces) _bounds = new SolidGrid.Bounds[Math.Max(_pieces, _bounds.Length * 2)];
    }

    /// <summary>Fills piece <paramref name="piece"/> of the grids (pieces do not overlap).</summary>
    public void Fill(ColliderTable table, int piece, float farMove, SolidGrid.Core[] cores)
    {
        bool steady = piece < _steadyPieces;
        var grid = steady ? Steady : Jumped;
        int from = (steady ? piece : piece - _steadyPieces) * PieceSize;
        _bounds[piece] = grid.Fill(table, from, Math.Min(grid.Count, from + PieceSize), farMove, cores);
    }

    /// <summary>Takes the bounds of the pieces together, once every piece is filled.</summary>
    public void Finish()
    {
        Steady.Finish(_bounds.AsSpan(0, _steadyPieces));
        Jumped.Finish(_bounds.AsSpan(_steadyPieces, _pieces - _steadyPieces));
    }
}
