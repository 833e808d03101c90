using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Goldline.Engine.Collections;

namespace Goldline.Engine.Physics;

/// <summary>
/// Solids as the trigger pass reads them: a grid over the x-z plane whose cells are stored row by row (a counting
/// sort by the cell of each solid's centre, in slot order within a cell), so the cells of one row of a query are one
/// contiguous run of entries; and for each entry what a sphere's test needs: the round core (a box: its bounding
/// sphere's centre), the outer radius (a box: its bounding sphere's), the inner radius (a sphere inside the shape
/// around the core: a box's smallest half size), how far it may have moved since the last step, and its filter
/// (object, body, layer, excluded layers). Entries are kept in blocks of eight, each field of a block one vector, so
/// a test reads a block from one place. Rows are finer across than along, so that a query's runs follow a circle
/// closely; bounds over all entries (their half sizes, how far their cores reach from their centres, their
/// smallest inner radius, their largest movement) let a query leave out whole cells.
/// </summary>
internal sealed class SolidGrid
{
    private const int Lanes = 8;

    // The fields of a block, each a vector of eight lanes (the filter's as ints).
    private const int Ax = 0, Ay = 1, Az = 2, Ux = 3, Uy = 4, Uz = 5, Inv = 6, Outer = 7, Inner = 8, Margin = 9;
    private const int Owner = 10, Body = 11, LayerBit = 12, Exclude = 13, Fields = 14, BlockSize = Fields * Lanes;

    /// <summary>Slot of each entry, in grid order.</summary>
    public int[] Slots = new int[64];

    /// <summary>Whether the entry is a box (decided by the exact test).</summary>
    public bool[] IsBox = new bool[64];

    private float[] _blocks = new float[8 * BlockSize];
    private int[] _pending = new int[64];
    private Placement[] _placed = new Placement[64];
    private int[] _cellOf = new int[64]; // by entry added: its cell, then its place
    private readonly GridCells _cells = new();
    private int _pendingCount;

    public int Count { get; private set; }

    /// <summary>The largest x and z half sizes of the entries, and the half diagonal they make: the centre of an entry
    /// is never further than that from any of its points.</summary>
    public float PadX { get; private set; }

    public float PadZ { get; private set; }

    public float PadReach { get; private set; }

    /// <summary>How far in x-z an entry's core may be from its centre, at most (0 for upright capsules and spheres).</summary>
    public float CoreSpread { get; private set; }

    /// <summary>The smallest inner radius and the largest margin of the entries.</summary>
    public float InnerMin { get; private set; }

    public float MarginMax { get; private set; }

    /// <summary>The layers of the entries, a bit each.</summary>
    public int Layers { get; private set; }

    /// <summary>The highest bottom and the lowest top of the entries' cores.</summary>
    public float CoresFrom { get; private set; }

    public float CoresTo { get; private set; }

    /// <summary>Starts a new list.</summary>
    public void Clear() => _pendingCount = 0;

    /// <summary>Adds the solid in <paramref name="slot"/>, whose bounds have the centre (x, z) and half sizes
    /// (hx, hz) in x-z.</summary>
    public void Add(int slot, float x, float z, float hx, float hz)
    {
        if (_pendingCount == _pending.Length)
        {
            Array.Resize(ref _pending, _pendingCount * 2);
            Array.Resize(ref _placed, _pendingCount * 2);
        }
        _pending[_pendingCount] = slot;
        _placed[_pendingCount] = new Placement(x, z, hx, hz);
        _pendingCount++;
    }

    private readonly record struct Placement(float X, float Z, float HalfX, float HalfZ);

    /// <summary>Sorts the solids added since <see cref="Clear"/> into cells of <paramref name="cellX"/> by
    /// <paramref name="cellZ"/> (coarser when that would make too many); <see cref="Fill"/> then fills the blocks.</summary>
    public void Sort(float cellX, float cellZ)
    {
        int n = _pendingCount;
        Count = n;
        EnsureEntries(n);
        float minX = float.PositiveInfinity, minZ = float.PositiveInfinity, maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity;
        float padX = 0f, padZ = 0f;
        var placed = _placed;
        for (int k = 0; k < n; k++)
        {
            ref readonly var p = ref placed[k];
            padX = MathF.Max(padX, p.HalfX);
            padZ = MathF.Max(padZ, p.HalfZ);
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z);
        }
        PadX = padX;
        PadZ = padZ;
        PadReach = MathF.Sqrt(padX * padX + padZ * padZ);
        if (n == 0)
        {
            _cells.Empty();
            return;
        }
        _cells.Fit(minX, minZ, maxX, maxZ, cellX, cellZ);
        for (int k = 0; k < n; k++)
        {
            ref readonly var p = ref placed[k];
            _cellOf[k] = _cells.CellOf(p.X, p.Z);
            _cells.Count(_cellOf[k]);
        }
        // Each entry's place: its cell's next, keeping the table's order within a cell.
        _cells.Open();
        for (int k = 0; k < n; k++)
        {
            int at = _cells.Take(_cellOf[k]);
            Slots[at] = _pending[k];
            _cellOf[k] = at;
        }
        _cells.Close();
    }

    /// <summary>Fills the blocks of the entries sorted (an entry's margin is its movement, or infinite above
    /// <paramref name="farMove"/>) and takes the bounds over them.</summary>
    public void Fill(ColliderTable table, float farMove)
    {
        var bounds = FillBounds.None;
        // In the order the entries were added (the table's), so that the table is read straight through; each goes
        // to its place in the grid.
        for (int k = 0; k < Count; k++) FillEntry(table, _pending[k], _cellOf[k], farMove, ref bounds);
        SetBounds(bounds);
    }

    /// <summary>What the bounds over a set of entries are made of (<see cref="CoreSpread"/>, <see cref="InnerMin"/>,
    /// <see cref="MarginMax"/>, <see cref="CoresFrom"/>, <see cref="CoresTo"/>, <see cref="Layers"/>).</summary>
    public struct FillBounds
    {
        public float Spread, InnerMin, MarginMax, From, To;
        public int Layers;

        /// <summary>The bounds over no entry.</summary>
        public static FillBounds None => new()
        {
            InnerMin = float.PositiveInfinity,
            From = float.NegativeInfinity,
            To = float.PositiveInfinity,
        };

        /// <summary>Widens these bounds by those of <paramref name="other"/>.</summary>
        public void Widen(in FillBounds other)
        {
            Spread = MathF.Max(Spread, other.Spread);
            InnerMin = MathF.Min(InnerMin, other.InnerMin);
            MarginMax = MathF.Max(MarginMax, other.MarginMax);
            From = MathF.Max(From, other.From);
            To = MathF.Min(To, other.To);
            Layers |= other.Layers;
        }
    }

    /// <summary>Takes <paramref name="bounds"/> as the bounds over all entries.</summary>
    public void SetBounds(in FillBounds bounds)
    {
        CoreSpread = bounds.Spread;
        InnerMin = bounds.InnerMin;
        MarginMax = bounds.MarginMax;
        CoresFrom = bounds.From;
        CoresTo = bounds.To;
        Layers = bounds.Layers;
    }

    /// <summary>Fills entry <paramref name="at"/> of the blocks from the solid in <paramref name="slot"/>, and widens
    /// <paramref name="bounds"/> by it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void FillEntry(ColliderTable table, int slot, int at, float farMove, ref FillBounds bounds)
    {
        var blocks = _blocks;
        int b = (at >> 3) * BlockSize + (at & 7);
        float moved = table.Moved(slot);
        float margin = moved > farMove ? float.PositiveInfinity : moved;
        blocks[b + Margin * Lanes] = margin;
        bounds.MarginMax = MathF.Max(bounds.MarginMax, margin);
        Unsafe.As<float, int>(ref blocks[b + Owner * Lanes]) = table.Owner(slot);
        Unsafe.As<float, int>(ref blocks[b + Body * Lanes]) = table.BodyId(slot);
        int layerBit = 1 << table.Layer(slot);
        Unsafe.As<float, int>(ref blocks[b + LayerBit * Lanes]) = layerBit;
        bounds.Layers |= layerBit;
        Unsafe.As<float, int>(ref blocks[b + Exclude * Lanes]) = table.Exclude(slot);
        float inner;
        if (table.IsBox(slot))
        {
            ref readonly var s = ref table.Shape(slot);
            var center = (s.Min + s.Max) * 0.5f;
            blocks[b + Ax * Lanes] = center.X;
            blocks[b + Ay * Lanes] = center.Y;
            blocks[b + Az * Lanes] = center.Z;
            blocks[b + Ux * Lanes] = blocks[b + Uy * Lanes] = blocks[b + Uz * Lanes] = blocks[b + Inv * Lanes] = 0f;
            blocks[b + Outer * Lanes] = Vector3.Distance(s.Max, center);
            inner = MathF.Min(s.Half.X, MathF.Min(s.Half.Y, s.Half.Z));
            bounds.From = MathF.Max(bounds.From, center.Y);
            bounds.To = MathF.Min(bounds.To, center.Y);
            IsBox[at] = true;
        }
        else
        {
            ref readonly var core = ref table.Core(slot);
            blocks[b + Ax * Lanes] = core.Ax;
            blocks[b + Ay * Lanes] = core.Ay;
            blocks[b + Az * Lanes] = core.Az;
            blocks[b + Ux * Lanes] = core.Ux;
            blocks[b + Uy * Lanes] = core.Uy;
            blocks[b + Uz * Lanes] = core.Uz;
            blocks[b + Inv * Lanes] = core.Inverse;
            blocks[b + Outer * Lanes] = inner = core.Radius;
            // How far the core's ends are from the centre of the bounds, and the heights it spans.
            float ax = core.Ax - core.X, az = core.Az - core.Z, bx = ax + core.Ux, bz = az + core.Uz;
            bounds.Spread = MathF.Max(bounds.Spread, MathF.Sqrt(MathF.Max(ax * ax + az * az, bx * bx + bz * bz)));
            float top = core.Ay + core.Uy;
            bounds.From = MathF.Max(bounds.From, MathF.Min(core.Ay, top));
            bounds.To = MathF.Min(bounds.To, MathF.Max(core.Ay, top));
            IsBox[at] = false;
        }
        blocks[b + Inner * Lanes] = inner;
        bounds.InnerMin = MathF.Min(bounds.InnerMin, inner);
    }

    // ---- listing in bands of rows, on several threads ----------------------------------------------

    /// <summary>The cells of the last sort.</summary>
    public GridCells Cells => _cells;

    /// <summary>
    /// Starts a listing of <paramref name="count"/> entries that is sorted band by band (<see cref="SortBand"/>): the
    /// grid is fitted to centres within the bounds given, with cells of <paramref name="cellX"/> by
    /// <paramref name="cellZ"/>, and the largest half sizes are <paramref name="padX"/> and <paramref name="padZ"/>.
    /// Returns whether the rows are <paramref name="cellZ"/> deep (not when that would make too many cells).
    /// </summary>
    public bool Fit(int count, float minX, float minZ, float maxX, float maxZ, float padX, float padZ, float cellX, float cellZ)
    {
        Count = count;
        EnsureEntries(count);
        PadX = padX;
        PadZ = padZ;
        PadReach = MathF.Sqrt(padX * padX + padZ * padZ);
        if (count == 0)
        {
            _cells.Empty();
            return true;
        }
        _cells.Fit(minX, minZ, maxX, maxZ, cellX, cellZ);
        return _cells.CellZ == MathF.Max(cellZ, 1e-3f);
    }

    /// <summary>Room a band needs of its own while it sorts.</summary>
    public sealed class BandScratch
    {
        public int[] Counts = new int[64];
        public int[] CellOf = new int[64];
        private readonly byte[] _spacer = new byte[128]; // another band's scratch is written by another thread
    }

    /// <summary>
    /// Sorts the entries of rows <paramref name="rowFrom"/> … <paramref name="rowTo"/> − 1 into their cells from
    /// entry <paramref name="first"/> on, and fills their blocks; returns the bounds over them. The entries are the
    /// slots of band <paramref name="band"/> in every part's lists (the first <paramref name="lists"/> of
    /// <paramref name="buckets"/>, part by part, a list per band), in order (each part's in table order, the parts in table order), so that a cell keeps table order;
    /// band −1 takes every list. Bands of different rows may be sorted at the same time.
    /// </summary>
    public FillBounds SortBand(IndexList[] buckets, int lists, int bands, int band, int rowFrom, int rowTo, int first, ColliderTable table,
        float farMove, BandScratch scratch)
    {
        var cells = _cells;
        int width = cells.Width, c0 = rowFrom * width, c1 = rowTo * width;
        int n = 0;
        for (int i = 0; i < lists; i++)
            if (band < 0 || i % bands == band) n += buckets[i].Count;
        if (scratch.Counts.Length < c1 - c0) scratch.Counts = new int[Math.Max(c1 - c0, scratch.Counts.Length * 2)];
        if (scratch.CellOf.Length < n) scratch.CellOf = new int[Math.Max(n, scratch.CellOf.Length * 2)];
        var counts = scratch.Counts;
        var cellOf = scratch.CellOf;
        Array.Clear(counts, 0, c1 - c0);
        int k = 0;
        for (int i = 0; i < lists; i++)
        {
            if (band >= 0 && i % bands != band) continue;
            var list = buckets[i];
            for (int e = 0; e < list.Count; e++)
            {
                ref readonly var core = ref table.Core(list.Items[e]);
                int cell = cells.CellOf(core.X, core.Z) - c0;
                cellOf[k++] = cell;
                counts[cell]++;
            }
        }
        // Each cell's first place, written into the grid's starts (the rows are this band's alone).
        var starts = cells.Start;
        int at = first;
        for (int c = 0; c < c1 - c0; c++)
        {
            int count = counts[c];
            starts[c0 + c] = at;
            counts[c] = at;
            at += count;
        }
        if (rowTo == cells.Depth) starts[c1] = at;
        var bounds = FillBounds.None;
        k = 0;
        for (int i = 0; i < lists; i++)
        {
            if (band >= 0 && i % bands != band) continue;
            var list = buckets[i];
            for (int e = 0; e < list.Count; e++)
            {
                int slot = list.Items[e], place = counts[cellOf[k++]]++;
                Slots[place] = slot;
                FillEntry(table, slot, place, farMove, ref bounds);
            }
        }
        return bounds;
    }

    private void EnsureEntries(int n)
    {
        if (_cellOf.Length < n) _cellOf = new int[Math.Max(n, _cellOf.Length * 2)];
        if (Slots.Length < n)
        {
            int size = Math.Max(n, Slots.Length * 2);
            Slots = new int[size];
            IsBox = new bool[size];
        }
        int blocks = (n + Lanes - 1) / Lanes * BlockSize;
        if (_blocks.Length < blocks) _blocks = new float[Math.Max(blocks, _blocks.Length * 2)];
    }

    // ---- queries ------------------------------------------------------------------------------
    // A query lists the blocks of entries it may need, each with the lanes that belong to it, as
    // (block << 8 | lanes): the runs of one row of cells, or two where a hole in the middle is left out.

    /// <summary>Every entry.</summary>
    public void All(IndexList chunks)
    {
        chunks.Clear();
        AddRun(0, Count, chunks);
    }

    /// <summary>The entries whose centre may lie within <paramref name="reach"/> of <paramref name="center"/> in x-z:
    /// each row of cells cut to the circle. Returns how many entries the blocks hold for it.</summary>
    public int Circle(Vector3 center, float reach, IndexList chunks) => Annulus(center, reach, 0f, chunks);

    /// <summary>Like <see cref="Circle"/>, leaving out the cells that lie wholly within <paramref name="hole"/> of the
    /// centre in x-z over the whole band of their row.</summary>
    public int Annulus(Vector3 center, float reach, float hole, IndexList chunks)
    {
        chunks.Clear();
        if (Count == 0 || !(reach >= 0f)) return 0;
        var cells = _cells;
        int width = cells.Width, depth = cells.Depth;
        int z0 = (int)MathF.Floor((center.Z - reach) * cells.InverseZ) - cells.OriginZ;
        int z1 = (int)MathF.Floor((center.Z + reach) * cells.InverseZ) - cells.OriginZ;
        if (!(z1 >= 0) || !(z0 < depth)) return 0;
        z0 = Math.Max(z0, 0);
        z1 = Math.Min(z1, depth - 1);
        var starts = cells.Start;
        // Room for every block of the rows, and one more per run.
        chunks.Reserve(Math.Min(starts[(z1 + 1) * width] - starts[z0 * width], Count) / Lanes + 4 * (z1 - z0 + 1) + 2);
        var items = chunks.Items;
        int n = 0, entries = 0;
        float cx = center.X * cells.InverseX - cells.OriginX;
        int last = width - 1;
        Span<int> bounds = stackalloc int[4 * Lanes];
        for (int zr = z0; zr <= z1; zr += Lanes)
        {
            RowBounds(zr, center.Z, cx, reach * reach, hole > 0f ? hole * hole : 0f, bounds);
            for (int z = zr, end = Math.Min(z1, zr + Lanes - 1); z <= end; z++)
            {
                int lane = z - zr;
                int x0 = Math.Max(bounds[lane], 0);
                int x1 = Math.Min(bounds[Lanes + lane], last);
                if (x1 < x0) continue;
                int row = z * width;
                int h0 = Math.Max(bounds[2 * Lanes + lane], x0), h1 = Math.Min(bounds[3 * Lanes + lane], x1);
                int from = starts[row + x0], to = starts[row + x1 + 1];
                if (h1 < h0)
                {
                    n = AddRun(from, to, items, n);
                    entries += to - from;
                }
                else
                {
                    int holeFrom = starts[row + h0], holeTo = starts[row + h1 + 1];
                    n = AddRun(from, holeFrom, items, n);
                    n = AddRun(holeTo, to, items, n);
                    entries += to - from - (holeTo - holeFrom);
                }
            }
        }
        chunks.Count = n;
        return entries;
    }

    /// <summary>For the rows <paramref name="z"/> … z + 7, the cells a circle's runs cover (first and last) and those
    /// its hole covers whole (first and last; none when the last is before the first): the band of world z each row
    /// covers, the circle's half width where the band is nearest the centre and the hole's where it is furthest.</summary>
    private void RowBounds(int z, float cz, float cx, float reach2, float hole2, Span<int> into)
    {
        var cells = _cells;
        float cellZ = cells.CellZ, inverseX = cells.InverseX;
        if (Vector256.IsHardwareAccelerated)
        {
            var rows = Vector256.Create(0f, 1f, 2f, 3f, 4f, 5f, 6f, 7f) + Vector256.Create((float)(z + cells.OriginZ));
            var b0 = rows * cellZ;
            var b1 = b0 + Vector256.Create(cellZ);
            var c = Vector256.Create(cz);
            var near = Vector256.Max(Vector256.Max(b0 - c, c - b1), Vector256<float>.Zero);
            var far = Vector256.Max(b1 - c, c - b0);
            var half = Vector256.Sqrt(Vector256.Max(Vector256.Create(reach2) - near * near, Vector256<float>.Zero)) * inverseX;
            var open = Vector256.Create(hole2) - far * far;
            var inner = Vector256.Sqrt(Vector256.Max(open, Vector256<float>.Zero)) * inverseX;
            var x = Vector256.Create(cx);
            var none = Vector256.LessThanOrEqual(open, Vector256<float>.Zero);
            var h0 = Vector256.ConvertToInt32(Vector256.Floor(x - inner)) + Vector256<int>.One;
            var h1 = Vector256.ConvertToInt32(Vector256.Floor(x + inner)) - Vector256<int>.One;
            // Without a hole in a row, its last cell before its first.
            h0 = Vector256.ConditionalSelect(none.AsInt32(), Vector256.Create(int.MaxValue), h0);
            Vector256.ConvertToInt32(Vector256.Floor(x - half)).CopyTo(into);
            Vector256.ConvertToInt32(Vector256.Floor(x + half)).CopyTo(into[Lanes..]);
            h0.CopyTo(into[(2 * Lanes)..]);
            h1.CopyTo(into[(3 * Lanes)..]);
            return;
        }
        for (int lane = 0; lane < Lanes; lane++)
        {
            float b0 = (z + lane + cells.OriginZ) * cellZ, b1 = b0 + cellZ;
            float near = MathF.Max(MathF.Max(b0 - cz, cz - b1), 0f), far = MathF.Max(b1 - cz, cz - b0);
            float half = MathF.Sqrt(MathF.Max(reach2 - near * near, 0f)) * inverseX;
            float open = hole2 - far * far, inner = MathF.Sqrt(MathF.Max(open, 0f)) * inverseX;
            into[lane] = (int)MathF.Floor(cx - half);
            into[Lanes + lane] = (int)MathF.Floor(cx + half);
            into[2 * Lanes + lane] = open <= 0f ? int.MaxValue : (int)MathF.Floor(cx - inner) + 1;
            into[3 * Lanes + lane] = (int)MathF.Floor(cx + inner) - 1;
        }
    }

    /// <summary>The entries that may overlap the bounds min–max (grown by the largest half sizes).</summary>
    public void Box(Vector3 min, Vector3 max, IndexList chunks)
    {
        chunks.Clear();
        if (Count == 0) return;
        var cells = _cells;
        int width = cells.Width, depth = cells.Depth;
        int x0 = (int)MathF.Floor((min.X - PadX) * cells.InverseX) - cells.OriginX;
        int x1 = (int)MathF.Floor((max.X + PadX) * cells.InverseX) - cells.OriginX;
        int z0 = (int)MathF.Floor((min.Z - PadZ) * cells.InverseZ) - cells.OriginZ;
        int z1 = (int)MathF.Floor((max.Z + PadZ) * cells.InverseZ) - cells.OriginZ;
        if (!(x1 >= 0) || !(z1 >= 0) || !(x0 < width) || !(z0 < depth)) return;
        x0 = Math.Max(x0, 0);
        x1 = Math.Min(x1, width - 1);
        var starts = cells.Start;
        for (int z = Math.Max(z0, 0), lastRow = Math.Min(z1, depth - 1); z <= lastRow; z++)
            AddRun(starts[z * width + x0], starts[z * width + x1 + 1], chunks);
    }

    /// <summary>Lists entries start … end − 1 as blocks with their lanes.</summary>
    private static void AddRun(int start, int end, IndexList chunks)
    {
        if (end <= start) return;
        chunks.Reserve(((end - 1) >> 3) - (start >> 3) + 1);
        chunks.Count = AddRun(start, end, chunks.Items, chunks.Count);
    }

    /// <summary>Writes the blocks of entries start … end − 1 with their lanes from <paramref name="n"/> on (the room
    /// is there); returns the new count.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int AddRun(int start, int end, int[] items, int n)
    {
        if (end <= start) return n;
        int first = start >> 3, last = (end - 1) >> 3;
        if (first == last)
        {
            items[n] = (first << 8) | (((2 << ((end - 1) & 7)) - 1) & ~((1 << (start & 7)) - 1));
            return n + 1;
        }
        items[n++] = (first << 8) | (0xFF & ~((1 << (start & 7)) - 1));
        for (int b = first + 1; b < last; b++) items[n++] = (b << 8) | 0xFF;
        items[n++] = (last << 8) | ((2 << ((end - 1) & 7)) - 1);
        return n;
    }

    /// <summary>The entries a list of blocks holds.</summary>
    public static int Entries(IndexList chunks)
    {
        int n = 0;
        for (int i = 0; i < chunks.Count; i++) n += BitOperations.PopCount((uint)chunks.Items[i] & 0xFFu);
        return n;
    }

    /// <summary>Position of entry <paramref name="lane"/> of block <paramref name="chunk"/>.</summary>
    public static int Position(int chunk, int lane) => ((chunk >> 8) << 3) + lane;

    /// <summary>What a sphere trigger lets meet it: its object, its body (a value no solid has when it has none), the
    /// layers it takes (its layer's row of the matrix, less its own excluded layers) and its layer's bit.</summary>
    public readonly record struct Filter(int Owner, int Body, int Takes, int LayerBit);

    /// <summary>
    /// Appends to <paramref name="hits"/> the positions of the entries of <paramref name="chunks"/> whose filter lets
    /// them meet the sphere and whose core comes within reach of a sphere of <paramref name="radius"/> around
    /// <paramref name="center"/> (boxes: their bounding sphere), each marked with <see cref="InsideBit"/> when it does.
    /// With <paramref name="moved"/> not negative, only the entries whose standing may have changed since the last
    /// step are appended: their distance is within the sphere's movement plus their own of the boundary (by the outer
    /// radius on the outside, the inner one on the inside). Eight entries at a time where the machine has 256-bit
    /// vectors; the blocks are looked at in one loop, since runs are short and a loop per run would stall at its end.
    /// </summary>
    public void SphereHits(IndexList chunks, Vector3 center, float radius, float moved, Filter filter, IndexList hits)
    {
        hits.Reserve(chunks.Count * Lanes);
        hits.Count = Vector256.IsHardwareAccelerated
            ? Scan(chunks.Items, chunks.Count, center, radius, moved, filter, hits.Items, hits.Count)
            : ScanOneByOne(chunks.Items, chunks.Count, center, radius, moved, filter, hits.Items, hits.Count);
    }

    private int ScanOneByOne(int[] chunks, int count, Vector3 center, float radius, float moved, Filter filter, int[] hits, int n)
    {
        bool shell = moved >= 0f;
        var blocks = _blocks;
        for (int i = 0; i < count; i++)
        {
            int chunk = chunks[i];
            int block = (chunk >> 8) * BlockSize;
            for (uint lanes = (uint)chunk & 0xFFu; lanes != 0; lanes &= lanes - 1)
            {
                int lane = BitOperations.TrailingZeroCount(lanes);
                int e = block + lane;
                float d2 = DistanceSquared(center, blocks[e + Ax * Lanes], blocks[e + Ay * Lanes], blocks[e + Az * Lanes],
                    blocks[e + Ux * Lanes], blocks[e + Uy * Lanes], blocks[e + Uz * Lanes], blocks[e + Inv * Lanes]);
                float reach = radius + blocks[e + Outer * Lanes];
                bool within = d2 <= reach * reach;
                bool pick = within;
                if (shell)
                {
                    float margin = moved + blocks[e + Margin * Lanes];
                    float hi = reach + margin, lo = radius + blocks[e + Inner * Lanes] - margin;
                    pick = d2 <= hi * hi && !(lo > 0f && d2 <= lo * lo);
                }
                bool meets = IntAt(e + Owner * Lanes) != filter.Owner && IntAt(e + Body * Lanes) != filter.Body
                    && (IntAt(e + LayerBit * Lanes) & filter.Takes) != 0 && (IntAt(e + Exclude * Lanes) & filter.LayerBit) == 0;
                if (pick && meets) hits[n++] = Position(chunk, lane) | (within ? InsideBit : 0);
            }
        }
        return n;
    }

    private int IntAt(int index) => Unsafe.As<float, int>(ref _blocks[index]);

    /// <summary><see cref="ShapeCore.DistanceSquared"/> on the fields of a block.</summary>
    private static float DistanceSquared(Vector3 c, float ax, float ay, float az, float ux, float uy, float uz, float inv)
    {
        float dx = c.X - ax, dy = c.Y - ay, dz = c.Z - az;
        float t = (dx * ux + dy * uy + dz * uz) * inv;
        t = t < 0f ? 0f : t > 1f ? 1f : t;
        float qx = dx - ux * t, qy = dy - uy * t, qz = dz - uz * t;
        return qx * qx + qy * qy + qz * qz;
    }

    private int Scan(int[] chunks, int count, Vector3 center, float radius, float moved, Filter filter, int[] hits, int n)
    {
        bool shell = moved >= 0f;
        var cx = Vector256.Create(center.X);
        var cy = Vector256.Create(center.Y);
        var cz = Vector256.Create(center.Z);
        var r = Vector256.Create(radius);
        var m = Vector256.Create(moved);
        var zero = Vector256<float>.Zero;
        var one = Vector256<float>.One;
        var owner = Vector256.Create(filter.Owner);
        var body = Vector256.Create(filter.Body);
        var takes = Vector256.Create(filter.Takes);
        var layerBit = Vector256.Create(filter.LayerBit);
        ref float blocks = ref MemoryMarshal.GetArrayDataReference(_blocks);
        ref int output = ref MemoryMarshal.GetArrayDataReference(hits);
        for (int i = 0; i < count; i++)
        {
            int chunk = chunks[i];
            ref float block = ref Unsafe.Add(ref blocks, (nint)(chunk >> 8) * BlockSize);
            // The same operations in the same order as ShapeCore.DistanceSquared, lane by lane (the native minimum and
            // maximum give the same distances: they differ from it only in the sign of a zero).
            var dx = cx - Vector256.LoadUnsafe(ref block, Ax * Lanes);
            var dy = cy - Vector256.LoadUnsafe(ref block, Ay * Lanes);
            var dz = cz - Vector256.LoadUnsafe(ref block, Az * Lanes);
            var ux = Vector256.LoadUnsafe(ref block, Ux * Lanes);
            var uy = Vector256.LoadUnsafe(ref block, Uy * Lanes);
            var uz = Vector256.LoadUnsafe(ref block, Uz * Lanes);
            var t = (dx * ux + dy * uy + dz * uz) * Vector256.LoadUnsafe(ref block, Inv * Lanes);
            t = Vector256.MinNative(Vector256.MaxNative(t, zero), one);
            var qx = dx - ux * t;
            var qy = dy - uy * t;
            var qz = dz - uz * t;
            var d2 = qx * qx + qy * qy + qz * qz;
            var reach = r + Vector256.LoadUnsafe(ref block, Outer * Lanes);
            var within = Vector256.LessThanOrEqual(d2, reach * reach);
            var pick = within;
            if (shell)
            {
                var margin = m + Vector256.LoadUnsafe(ref block, Margin * Lanes);
                var hi = reach + margin;
                var lo = r + Vector256.LoadUnsafe(ref block, Inner * Lanes) - margin;
                var surelyIn = Vector256.GreaterThan(lo, zero) & Vector256.LessThanOrEqual(d2, lo * lo);
                pick = Vector256.LessThanOrEqual(d2, hi * hi) & ~surelyIn;
            }
            uint bits = pick.ExtractMostSignificantBits() & (uint)chunk & 0xFFu;
            if (bits == 0) continue;
            // Only now the filter: most blocks have nothing to pick.
            ref int fields = ref Unsafe.As<float, int>(ref block);
            var meets = ~Vector256.Equals(Vector256.LoadUnsafe(ref fields, Owner * Lanes), owner)
                & ~Vector256.Equals(Vector256.LoadUnsafe(ref fields, Body * Lanes), body)
                & ~Vector256.Equals(Vector256.LoadUnsafe(ref fields, LayerBit * Lanes) & takes, Vector256<int>.Zero)
                & Vector256.Equals(Vector256.LoadUnsafe(ref fields, Exclude * Lanes) & layerBit, Vector256<int>.Zero);
            bits &= meets.ExtractMostSignificantBits();
            uint inside = within.ExtractMostSignificantBits();
            int first = (chunk >> 8) << 3;
            while (bits != 0)
            {
                int lane = BitOperations.TrailingZeroCount(bits);
                Unsafe.Add(ref output, n++) = (first + lane) | (int)(((inside >> lane) & 1u) << InsideShift);
                bits &= bits - 1;
            }
        }
        return n;
    }

    /// <summary>Hits from <see cref="SphereHits"/> carry this bit when the entry's core is within reach (inside, for a
    /// round shape); the rest of the value is the entry's position.</summary>
    public const int InsideShift = 30;

    public const int InsideBit = 1 << InsideShift;

    public const int PositionMask = InsideBit - 1;
}
