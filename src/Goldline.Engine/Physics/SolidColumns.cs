using System.Numerics;
using Goldline.Engine.Collections;

namespace Goldline.Engine.Physics;

/// <summary>
/// The solids as the trigger pass reads them, rebuilt every step from the shapes as they are after the contacts, in
/// three parts: those that moved little since the last step (<see cref="Steady"/>, in rows a cell deep and an eighth
/// of a cell wide, so that a range's runs follow its boundary closely), those that jumped, are new or changed
/// (<see cref="Jumped"/>, few, in square cells), and the few much larger than a cell (the ground, long walls,
/// buildings), which every query looks at.
/// <para>Listing them is shared between threads in phases, each begun only when the one before is complete:
/// <see cref="ListPart"/> reads one run of table slots and sorts its solids by kind, the steady ones by the band of
/// rows their centre falls in; <see cref="Join"/> (once, on one thread) lays the lists end to end and fits the steady
/// grid; <see cref="SortBand"/> sorts and fills one band of rows of the steady grid, and beside the bands
/// <see cref="SortJumped"/> makes the grid of those that jumped; <see cref="Finish"/> (once) takes the bounds over all
/// bands. Within a cell the solids stay in table order, so the grid is the same on any number of threads. The bands
/// are cut where the last step's rows held equal shares of the solids.</para>
/// </summary>
internal sealed class SolidColumns
{
    private LargeSolid[] _large = new LargeSolid[8];
    private Part[] _parts = [];
    private Band[] _bands = [];
    private IndexList[] _buckets = []; // steady slots by part and band: [part * bands + band]
    private int[] _cuts = new int[1];  // first row (in whole rows of the steady grid) of each band after the first
    private ColliderTable _table = null!;
    private IndexList _triggersOut = null!;
    private int _partCount, _bandCount, _slots;
    private float _cell, _farMove, _inverseRow;
    private bool _oneBand;

    public SolidGrid Steady { get; } = new();

    public SolidGrid Jumped { get; } = new();

    public int LargeCount { get; private set; }

    /// <summary>The solids kept apart, with what a trigger asks of them first.</summary>
    public LargeSolid[] Large => _large;

    /// <summary>A solid much larger than a cell: its slot, filter (as the columns keep it), bounds and movement, and
    /// whether it is a box that is not turned (its bounds are then the box).</summary>
    public readonly record struct LargeSolid(int Slot, int Owner, int Body, int LayerBit, int Exclude, Vector3 Min, Vector3 Max, float Moved, bool Upright);

    /// <summary>
    /// Starts a listing of the solids of <paramref name="table"/> in <paramref name="parts"/> parts (and as many bands);
    /// one that moved more than <paramref name="farMove"/> has jumped. Then every part is listed, <see cref="Join"/>
    /// runs, every band is sorted and <see cref="Finish"/> runs.
    /// </summary>
    public void Begin(ColliderTable table, float cellSize, float farMove, int parts)
    {
        _table = table;
        _cell = MathF.Max(cellSize, 1e-3f);
        _farMove = farMove;
        _slots = table.Count;
        // The rows of the steady grid are a cell deep: the same arithmetic as its cells' (GridCells.CellOf).
        _inverseRow = 1f / _cell;
        // Grown, never shrunk: a scene whose triggers hover about the threshold of sharing switches every step.
        if (_parts.Length < parts)
        {
            int old = _parts.Length;
            Array.Resize(ref _parts, parts);
            Array.Resize(ref _bands, parts);
            for (int p = old; p < parts; p++)
            {
                _parts[p] = new Part();
                _bands[p] = new Band();
            }
        }
        if (_buckets.Length < parts * parts)
        {
            int old = _buckets.Length;
            Array.Resize(ref _buckets, parts * parts);
            for (int b = old; b < _buckets.Length; b++) _buckets[b] = new IndexList();
        }
        if (_cuts.Length < parts) _cuts = new int[parts];
        _partCount = _bandCount = parts;
        CutBands();
    }

    /// <summary>Cuts the rows into bands holding about as many steady solids each as the last step's rows held.</summary>
    private void CutBands()
    {
        int bands = _bandCount;
        for (int b = 0; b < bands - 1; b++) _cuts[b] = int.MaxValue;
        var last = Steady.Cells;
        int total = Steady.Count;
        if (bands == 1 || total == 0 || last.CellZ != _cell) return;
        var start = last.Start;
        int width = last.Width, band = 0;
        for (int z = 0; z < last.Depth && band < bands - 1; z++)
        {
            // The band ends once the rows so far hold its share.
            int upTo = start[(z + 1) * width];
            while (band < bands - 1 && (long)upTo * bands >= (long)total * (band + 1)) _cuts[band++] = z + 1 + last.OriginZ;
        }
    }

    /// <summary>Lists the solids of part <paramref name="part"/>'s run of slots.</summary>
    public void ListPart(int part)
    {
        var table = _table;
        var p = _parts[part];
        p.Clear();
        int bands = _bandCount;
        int from = (int)((long)_slots * part / _partCount), to = (int)((long)_slots * (part + 1) / _partCount);
        float largeHalf = _cell * 0.25f, farMove = _farMove, inverseRow = _inverseRow;
        float minX = float.PositiveInfinity, minZ = float.PositiveInfinity, maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity;
        float padX = 0f, padZ = 0f;
        var cuts = _cuts;
        int firstBucket = part * bands;
        for (int b = 0; b < bands; b++) _buckets[firstBucket + b].Clear();
        for (int i = from; i < to; i++)
        {
            if (table.IsTrigger(i))
            {
                p.Triggers.Add(i);
                continue;
            }
            if (!table.IsSolid(i)) continue;
            ref readonly var core = ref table.Core(i);
            float moved = table.Moved(i);
            if (moved > farMove) p.Jumped.Add(i);
            if (!(core.HalfX <= largeHalf) || !(core.HalfZ <= largeHalf))
            {
                ref readonly var s = ref table.Shape(i);
                bool upright = s.Kind == ShapeKind.Box && s.AxisX == Vector3.UnitX && s.AxisY == Vector3.UnitY && s.AxisZ == Vector3.UnitZ;
                p.AddLarge(new LargeSolid(i, table.Owner(i), table.BodyId(i), 1 << table.Layer(i), table.Exclude(i), s.Min, s.Max, moved, upright));
                continue;
            }
            if (moved > farMove)
            {
                p.JumpedSmall.Add(i);
                continue;
            }
            int row = (int)MathF.Floor(core.Z * inverseRow), band = 0;
            while (band < bands - 1 && row >= cuts[band]) band++;
            _buckets[firstBucket + band].Add(i);
            padX = MathF.Max(padX, core.HalfX);
            padZ = MathF.Max(padZ, core.HalfZ);
            minX = MathF.Min(minX, core.X); maxX = MathF.Max(maxX, core.X);
            minZ = MathF.Min(minZ, core.Z); maxZ = MathF.Max(maxZ, core.Z);
        }
        p.Min = new Vector2(minX, minZ);
        p.Max = new Vector2(maxX, maxZ);
        p.Pad = new Vector2(padX, padZ);
    }

    /// <summary>Once every part is listed: the solids that jumped (into <paramref name="jumped"/>, large ones too) and
    /// the large solids laid end to end; the steady grid fitted, each band told its rows and its first entry. The
    /// triggers go into <paramref name="triggers"/> in table order, each part's copied by the band of the same
    /// number.</summary>
    public void Join(IndexList triggers, IndexList jumped)
    {
        int count = 0;
        for (int part = 0; part < _partCount; part++)
        {
            _parts[part].TriggersFrom = count;
            count += _parts[part].Triggers.Count;
        }
        triggers.Clear();
        triggers.Reserve(count);
        triggers.Count = count;
        _triggersOut = triggers;
        jumped.Clear();
        int large = 0, steady = 0;
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        var pad = Vector2.Zero;
        for (int part = 0; part < _partCount; part++)
        {
            var p = _parts[part];
            Append(p.Jumped, jumped);
            if (large + p.LargeCount > _large.Length) Array.Resize(ref _large, Math.Max(large + p.LargeCount, _large.Length * 2));
            Array.Copy(p.Large, 0, _large, large, p.LargeCount);
            large += p.LargeCount;
            for (int b = 0; b < _bandCount; b++) steady += _buckets[part * _bandCount + b].Count;
            min = Vector2.Min(min, p.Min);
            max = Vector2.Max(max, p.Max);
            pad = Vector2.Max(pad, p.Pad);
        }
        LargeCount = large;

        // A grid too large for its cells coarsens them, and then the bands' rows are not its rows: one band takes all.
        _oneBand = !Steady.Fit(steady, min.X, min.Y, max.X, max.Y, pad.X, pad.Y, _cell * 0.125f, _cell);
        var cells = Steady.Cells;
        int first = 0;
        for (int b = 0; b < _bandCount; b++)
        {
            var band = _bands[b];
            band.First = first;
            if (_oneBand)
            {
                band.RowFrom = 0;
                band.RowTo = b == 0 ? cells.Depth : 0;
                band.All = b == 0;
                first = b == 0 ? steady : first;
                continue;
            }
            band.All = false;
            long from = b == 0 ? long.MinValue / 2 : (long)_cuts[b - 1] - cells.OriginZ;
            long to = b == _bandCount - 1 ? long.MaxValue / 2 : (long)_cuts[b] - cells.OriginZ;
            band.RowFrom = (int)Math.Clamp(from, 0, cells.Depth);
            band.RowTo = (int)Math.Clamp(to, band.RowFrom, cells.Depth);
            for (int part = 0; part < _partCount; part++) first += _buckets[part * _bandCount + b].Count;
        }
    }

    private static void Append(IndexList from, IndexList to)
    {
        to.Reserve(from.Count);
        Array.Copy(from.Items, 0, to.Items, to.Count, from.Count);
        to.Count += from.Count;
    }

    /// <summary>Sorts and fills the rows of band <paramref name="band"/> of the steady grid, and copies the triggers of
    /// the part of the same number to their place.</summary>
    public void SortBand(int band)
    {
        var triggers = _parts[band].Triggers;
        Array.Copy(triggers.Items, 0, _triggersOut.Items, _parts[band].TriggersFrom, triggers.Count);
        var b = _bands[band];
        if (b.RowTo <= b.RowFrom)
        {
            b.Bounds = SolidGrid.FillBounds.None;
            return;
        }
        b.Bounds = Steady.SortBand(_buckets, _partCount * _bandCount, _bandCount, b.All ? -1 : band, b.RowFrom, b.RowTo, b.First, _table, _farMove, b.Scratch);
    }

    /// <summary>Makes the grid of the solids that jumped (next to the bands, on a thread of its own).</summary>
    public void SortJumped()
    {
        var table = _table;
        Jumped.Clear();
        for (int part = 0; part < _partCount; part++)
        {
            var list = _parts[part].JumpedSmall;
            for (int i = 0; i < list.Count; i++)
            {
                int slot = list.Items[i];
                ref readonly var core = ref table.Core(slot);
                Jumped.Add(slot, core.X, core.Z, core.HalfX, core.HalfZ);
            }
        }
        Jumped.Sort(_cell, _cell);
        Jumped.Fill(table, _farMove);
    }

    /// <summary>Once every band is sorted: the steady grid's bounds over all of them.</summary>
    public void Finish()
    {
        var bounds = SolidGrid.FillBounds.None;
        for (int b = 0; b < _bandCount; b++) bounds.Widen(_bands[b].Bounds);
        Steady.SetBounds(bounds);
    }

    /// <summary>What one part of the table listed.</summary>
    private sealed class Part
    {
        public readonly IndexList Triggers = new();
        public readonly IndexList Jumped = new();
        public readonly IndexList JumpedSmall = new();
        public LargeSolid[] Large = new LargeSolid[4];
        public int LargeCount, TriggersFrom;
        public Vector2 Min, Max, Pad;
        private readonly byte[] _spacer = new byte[128]; // the next part's fields are written by another thread

        public void Clear()
        {
            Triggers.Clear();
            Jumped.Clear();
            JumpedSmall.Clear();
            LargeCount = 0;
        }

        public void AddLarge(in LargeSolid solid)
        {
            if (LargeCount == Large.Length) Array.Resize(ref Large, LargeCount * 2);
            Large[LargeCount++] = solid;
        }
    }

    /// <summary>One band of rows of the steady grid: its rows, its first entry, its scratch and the bounds it found.</summary>
    private sealed class Band
    {
        public int RowFrom, RowTo, First;
        public bool All;
        public SolidGrid.FillBounds Bounds;
        public readonly SolidGrid.BandScratch Scratch = new();
        private readonly byte[] _spacer = new byte[128];
    }
}
