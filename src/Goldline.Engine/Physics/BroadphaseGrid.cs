using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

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

/// <summary>What the broadphase keeps of a solid collider: enough to reject or accept most pairs without
/// touching the collider itself.</summary>
internal struct GridEntry
{
    public int Index;
    public int Owner;
    public int Body;
    public int Layer;
    public int Exclude;
    public Vector3 Min, Max;

    /// <summary>Round shapes: the core segment from <see cref="A"/> along <see cref="AB"/>, with 1/|AB|² (0 for a
    /// sphere) so the closest point needs no division.</summary>
    public Vector3 A, AB;
    public float InverseLengthSquared;
    public float Radius;

    /// <summary>Radius of a sphere around the core that lies wholly inside the shape (a box's smallest half size).</summary>
    public float InnerRadius;
    public ShapeKind Kind;

    /// <summary>How far the collider may have moved since the last step (infinite: anything may have changed).</summary>
    public float Delta;
}

/// <summary>
/// A uniform grid over the x-z plane, rebuilt every step from the solid colliders. Each collider is listed once,
/// in the cell of its centre, and queries are grown by the largest half size listed, so a query never sees a
/// collider twice. Cells are stored row by row (counting sort), so the cells of one row of a query are one
/// contiguous run of entries. Colliders much larger than a cell (the ground, long walls, bases) are kept in a
/// separate list that every query also walks.
/// </summary>
internal sealed class BroadphaseGrid
{
    private const int MaxCells = 1 << 18;

    private GridEntry[] _entries = new GridEntry[64];
    private GridEntry[] _sorted = new GridEntry[64];
    private int[] _home = new int[64];
    private int _count;
    // By collider slot: the cell of a listed entry (-1: in the large list) and the x-z centre that placed it there.
    private int[] _cellOfSlot = new int[64];
    private Vector2[] _centerOfSlot = new Vector2[64];
    private GridEntry[] _large = new GridEntry[8];
    private int _largeCount;
    private int[] _cellStart = new int[2];

    // The listed entries' round cores in columns (boxes as their bounding spheres), for testing eight at once.
    private float[] _ax = new float[72], _ay = new float[72], _az = new float[72];
    private float[] _abx = new float[72], _aby = new float[72], _abz = new float[72];
    private float[] _inv = new float[72], _radius = new float[72];
    private float[] _delta = new float[72], _inner = new float[72];

    private float _inverseCell = 0.2f;
    private int _originX, _originZ, _width = 1, _depth = 1;
    private float _padX, _padZ, _padReach;

    /// <summary>How far inside a circle an entry's centre must lie for <see cref="CircleCovers"/> to take it as
    /// covered without the runs' arithmetic (well above the rounding of world coordinates).</summary>
    private const float CoverSlack = 0.01f;

    public GridEntry[] Entries => _sorted;
    public int Count => _count;
    public GridEntry[] Large => _large;
    public int LargeCount => _largeCount;

    /// <summary>Starts a new build.</summary>
    public void Clear()
    {
        _count = 0;
        _largeCount = 0;
    }

    /// <summary>Adds a solid collider; <see cref="Finish"/> sorts them into cells.</summary>
    public void Add(in WorldShape s, int index, int owner, int body, int layer, int exclude, float delta)
    {
        if (_count == _entries.Length)
        {
            Array.Resize(ref _entries, _count * 2);
            Array.Resize(ref _sorted, _count * 2);
            Array.Resize(ref _home, _count * 2);
        }
        var ab = s.B - s.A;
        float len2 = ab.LengthSquared();
        _entries[_count++] = new GridEntry
        {
            Index = index, Owner = owner, Body = body, Layer = layer, Exclude = exclude,
            Min = s.Min, Max = s.Max, A = s.A, AB = ab, InverseLengthSquared = len2 > 1e-12f ? 1f / len2 : 0f,
            Radius = s.Radius, Kind = s.Kind, Delta = delta,
            InnerRadius = s.Kind == ShapeKind.Box ? MathF.Min(s.Half.X, MathF.Min(s.Half.Y, s.Half.Z)) : s.Radius,
        };
    }

    public void Finish(float cellSize)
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
                SetCellOf(e.Index, -1, default);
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
        _padReach = MathF.Sqrt(_padX * _padX + _padZ * _padZ);
        if (_count == 0)
        {
            _width = _depth = 1;
            _cellStart[0] = _cellStart[1] = 0;
            return;
        }

        // The grid covers the listed centres; coarser cells when that would be too many.
        while (true)
        {
            _inverseCell = 1f / cell;
            _originX = (int)MathF.Floor(minX * _inverseCell);
            _originZ = (int)MathF.Floor(minZ * _inverseCell);
            long width = (long)MathF.Floor(maxX * _inverseCell) - _originX + 1;
            long depth = (long)MathF.Floor(maxZ * _inverseCell) - _originZ + 1;
            if (width * depth <= MaxCells)
            {
                _width = (int)width;
                _depth = (int)depth;
                break;
            }
            cell *= 2f;
        }

        int cells = _width * _depth;
        if (_cellStart.Length < cells + 1) _cellStart = new int[Math.Max(cells + 1, _cellStart.Length * 2)];
        Array.Clear(_cellStart, 0, cells + 1);
        for (int i = 0; i < _count; i++)
        {
            ref var e = ref _entries[i];
            int x = (int)MathF.Floor((e.Min.X + e.Max.X) * 0.5f * _inverseCell) - _originX;
            int z = (int)MathF.Floor((e.Min.Z + e.Max.Z) * 0.5f * _inverseCell) - _originZ;
            int h = Math.Clamp(z, 0, _depth - 1) * _width + Math.Clamp(x, 0, _width - 1);
            _home[i] = h;
            SetCellOf(e.Index, h, new Vector2((e.Min.X + e.Max.X) * 0.5f, (e.Min.Z + e.Max.Z) * 0.5f));
            _cellStart[h + 1]++;
        }
        for (int c = 0; c < cells; c++) _cellStart[c + 1] += _cellStart[c];
        // Place each entry at its cell's next free slot, keeping the order of addition within a cell.
        for (int i = 0; i < _count; i++) _sorted[_cellStart[_home[i]]++] = _entries[i];
        for (int c = cells; c > 0; c--) _cellStart[c] = _cellStart[c - 1];
        _cellStart[0] = 0;
        FillColumns();
    }

    private void SetCellOf(int slot, int cell, Vector2 center)
    {
        if (slot >= _cellOfSlot.Length)
        {
            int size = Math.Max(slot + 1, _cellOfSlot.Length * 2);
            Array.Resize(ref _cellOfSlot, size);
            Array.Resize(ref _centerOfSlot, size);
        }
        _cellOfSlot[slot] = cell;
        _centerOfSlot[slot] = center;
    }

    /// <summary>How much further than the radius a circle's runs surely reach: every entry whose centre lies within
    /// the radius plus this (in x-z) is in one of their cells (see <see cref="CircleCovers"/>).</summary>
    public float SureCoverReach => _padReach - CoverSlack;

    /// <summary>Whether the solid in <paramref name="slot"/> is listed in a cell at this build (not in the large list).</summary>
    public bool IsListed(int slot) => _cellOfSlot[slot] >= 0;

    private void FillColumns()
    {
        int size = _count + Vector256<float>.Count;
        if (_ax.Length < size)
        {
            size = Math.Max(size, _ax.Length * 2);
            _ax = new float[size]; _ay = new float[size]; _az = new float[size];
            _abx = new float[size]; _aby = new float[size]; _abz = new float[size];
            _inv = new float[size]; _radius = new float[size];
            _delta = new float[size];
            _inner = new float[size];
        }
        for (int i = 0; i < _count; i++)
        {
            ref readonly var e = ref _sorted[i];
            _delta[i] = e.Delta;
            _inner[i] = e.InnerRadius;
            if (e.Kind == ShapeKind.Box)
            {
                var c = (e.Min + e.Max) * 0.5f;
                _ax[i] = c.X; _ay[i] = c.Y; _az[i] = c.Z;
                _abx[i] = _aby[i] = _abz[i] = _inv[i] = 0f;
                _radius[i] = Vector3.Distance(e.Max, c);
            }
            else
            {
                _ax[i] = e.A.X; _ay[i] = e.A.Y; _az[i] = e.A.Z;
                _abx[i] = e.AB.X; _aby[i] = e.AB.Y; _abz[i] = e.AB.Z;
                _inv[i] = e.InverseLengthSquared;
                _radius[i] = e.Radius;
            }
        }
        // Padding lanes after the last entry never hit.
        for (int i = _count; i < _count + Vector256<float>.Count; i++)
        {
            _ax[i] = _ay[i] = _az[i] = float.MaxValue;
            _abx[i] = _aby[i] = _abz[i] = _inv[i] = 0f;
            _radius[i] = 0f;
            _delta[i] = 0f;
            _inner[i] = 0f;
        }
    }

    /// <summary>Appends to <paramref name="hits"/> the positions k in [start, end) whose round core (boxes: their
    /// bounding sphere) comes within <paramref name="radius"/> of <paramref name="center"/>; with
    /// <paramref name="shellOnly"/>, only those whose standing may have changed since the last step: the distance is
    /// within the sphere's movement (<paramref name="moved"/>) plus the entry's own of the boundary, each marked with
    /// whether it is within reach now (<see cref="InsideShift"/>). Eight entries at a time where the machine has
    /// 256-bit vectors.</summary>
    public int SphereHits(ref RunCursor runs, Vector3 center, float radius, float moved, bool shellOnly, IndexList hits)
    {
        int scanned = 0;
        if (!Vector256.IsHardwareAccelerated)
        {
            while (runs.Next(out int start, out int end))
            {
                scanned += end - start;
                for (int k = start; k < end; k++)
                {
                    float dx = center.X - _ax[k], dy = center.Y - _ay[k], dz = center.Z - _az[k];
                    float ux = _abx[k], uy = _aby[k], uz = _abz[k];
                    float t = Math.Clamp((dx * ux + dy * uy + dz * uz) * _inv[k], 0f, 1f);
                    float qx = dx - ux * t, qy = dy - uy * t, qz = dz - uz * t;
                    float d2 = qx * qx + qy * qy + qz * qz;
                    float reach = radius + _radius[k];
                    bool within = d2 <= reach * reach;
                    bool pick = within;
                    if (shellOnly)
                    {
                        // Surely outside by the outer radius, surely inside by the inner one (they differ for boxes).
                        float margin = moved + _delta[k];
                        float hi = reach + margin, lo = radius + _inner[k] - margin;
                        pick = d2 <= hi * hi && !(lo > 0f && d2 <= lo * lo);
                    }
                    if (pick) hits.Add(k | (within ? 1 << InsideShift : 0));
                }
            }
            return scanned;
        }

        var cx = Vector256.Create(center.X);
        var cy = Vector256.Create(center.Y);
        var cz = Vector256.Create(center.Z);
        var r = Vector256.Create(radius);
        var m = Vector256.Create(moved);
        var zero = Vector256<float>.Zero;
        var one = Vector256<float>.One;
        ref float ax = ref MemoryMarshal.GetArrayDataReference(_ax);
        ref float ay = ref MemoryMarshal.GetArrayDataReference(_ay);
        ref float az = ref MemoryMarshal.GetArrayDataReference(_az);
        ref float abx = ref MemoryMarshal.GetArrayDataReference(_abx);
        ref float aby = ref MemoryMarshal.GetArrayDataReference(_aby);
        ref float abz = ref MemoryMarshal.GetArrayDataReference(_abz);
        ref float inv = ref MemoryMarshal.GetArrayDataReference(_inv);
        ref float rad = ref MemoryMarshal.GetArrayDataReference(_radius);
        ref float del = ref MemoryMarshal.GetArrayDataReference(_delta);
        ref float inner = ref MemoryMarshal.GetArrayDataReference(_inner);
        while (runs.Next(out int start, out int end))
        {
            scanned += end - start;
            for (int k = start; k < end; k += Vector256<float>.Count)
            {
                nuint o = (nuint)k;
                var dx = cx - Vector256.LoadUnsafe(ref ax, o);
                var dy = cy - Vector256.LoadUnsafe(ref ay, o);
                var dz = cz - Vector256.LoadUnsafe(ref az, o);
                var ux = Vector256.LoadUnsafe(ref abx, o);
                var uy = Vector256.LoadUnsafe(ref aby, o);
                var uz = Vector256.LoadUnsafe(ref abz, o);
                var t = (dx * ux + dy * uy + dz * uz) * Vector256.LoadUnsafe(ref inv, o);
                t = Vector256.Min(Vector256.Max(t, zero), one);
                var qx = dx - ux * t;
                var qy = dy - uy * t;
                var qz = dz - uz * t;
                var d2 = qx * qx + qy * qy + qz * qz;
                var reach = r + Vector256.LoadUnsafe(ref rad, o);
                var within = Vector256.LessThanOrEqual(d2, reach * reach);
                var pick = within;
                if (shellOnly)
                {
                    var margin = m + Vector256.LoadUnsafe(ref del, o);
                    var hi = reach + margin;
                    var lo = r + Vector256.LoadUnsafe(ref inner, o) - margin;
                    var surelyIn = Vector256.GreaterThan(lo, zero) & Vector256.LessThanOrEqual(d2, lo * lo);
                    pick = Vector256.LessThanOrEqual(d2, hi * hi) & ~surelyIn;
                }
                uint bits = pick.ExtractMostSignificantBits();
                if (bits == 0) continue;
                int left = end - k;
                if (left < Vector256<float>.Count) bits &= (1u << left) - 1u;
                uint inside = within.ExtractMostSignificantBits();
                while (bits != 0)
                {
                    int lane = BitOperations.TrailingZeroCount(bits);
                    hits.Add((k + lane) | (int)(((inside >> lane) & 1u) << InsideShift));
                    bits &= bits - 1;
                }
            }
        }
        return scanned;
    }

    /// <summary>Hits from <see cref="SphereHits"/> carry this bit when the entry's core is within reach (inside, for a
    /// round shape); the rest of the value is the entry's position.</summary>
    public const int InsideShift = 30;

    public const int PositionMask = (1 << InsideShift) - 1;

    /// <summary>The runs of entries that may overlap min–max: one run per row of cells.</summary>
    public RunCursor Runs(Vector3 min, Vector3 max)
    {
        if (_count == 0) return default;
        int x0 = (int)MathF.Floor((min.X - _padX) * _inverseCell) - _originX;
        int x1 = (int)MathF.Floor((max.X + _padX) * _inverseCell) - _originX;
        int z0 = (int)MathF.Floor((min.Z - _padZ) * _inverseCell) - _originZ;
        int z1 = (int)MathF.Floor((max.Z + _padZ) * _inverseCell) - _originZ;
        // NaN or beyond the grid on either side: nothing, or clamp to the edge.
        if (!(x1 >= 0) || !(z1 >= 0) || !(x0 < _width) || !(z0 < _depth)) return default;
        return new RunCursor(_cellStart, _width, Math.Max(x0, 0), Math.Min(x1, _width - 1), Math.Max(z0, 0), Math.Min(z1, _depth - 1));
    }

    /// <summary>The runs of entries that may touch a sphere of <paramref name="radius"/> around <paramref name="center"/>:
    /// each row of cells is cut to the width of the circle at that row.</summary>
    public RunCursor CircleRuns(Vector3 center, float radius)
    {
        if (_count == 0) return default;
        float reach = radius + _padReach;
        int z0 = (int)MathF.Floor((center.Z - reach) * _inverseCell) - _originZ;
        int z1 = (int)MathF.Floor((center.Z + reach) * _inverseCell) - _originZ;
        if (!(z1 >= 0) || !(z0 < _depth) || !(reach >= 0f)) return default;
        return new RunCursor(_cellStart, _width, Math.Max(z0, 0), Math.Min(z1, _depth - 1), center.X, center.Z, reach, _inverseCell, _originX, _originZ);
    }

    /// <summary>Whether the runs of <see cref="CircleRuns"/> for this circle include the entry of the solid in
    /// <paramref name="slot"/> (listed at this build, not in the large list): the same cells, by the same arithmetic.</summary>
    public bool CircleCovers(Vector3 center, float radius, int slot)
    {
        if (_count == 0) return false;
        int cell = _cellOfSlot[slot];
        if (cell < 0) return false;
        float reach = radius + _padReach;
        // An entry whose centre is well inside the circle is in one of its cells; the arithmetic of the runs
        // decides the rest.
        var home = _centerOfSlot[slot];
        float ex = center.X - home.X, ez = center.Z - home.Y, sure = reach - CoverSlack;
        if (sure > 0f && ex * ex + ez * ez <= sure * sure) return true;
        int z0 = (int)MathF.Floor((center.Z - reach) * _inverseCell) - _originZ;
        int z1 = (int)MathF.Floor((center.Z + reach) * _inverseCell) - _originZ;
        if (!(z1 >= 0) || !(z0 < _depth) || !(reach >= 0f)) return false;
        int z = cell / _width, x = cell - z * _width;
        if (z < Math.Max(z0, 0) || z > Math.Min(z1, _depth - 1)) return false;
        var (x0, x1) = RunCursor.CircleRow(z, center.X, center.Z, reach, _inverseCell, 1f / _inverseCell, _originX, _originZ, _width);
        return x >= x0 && x <= x1;
    }

    /// <summary>Every listed entry as one run.</summary>
    public RunCursor All() => _count == 0 ? default : new RunCursor(_cellStart, _width * _depth, 0, _width * _depth - 1, 0, 0);

    /// <summary>Appends the indices of the colliders whose bounds overlap min–max (grown by <paramref name="margin"/>).</summary>
    public void Query(Vector3 min, Vector3 max, float margin, bool allPairs, IndexList result)
    {
        var m = new Vector3(margin);
        min -= m;
        max += m;
        var runs = allPairs ? All() : Runs(min, max);
        while (runs.Next(out int start, out int end))
            for (int k = start; k < end; k++)
                if (Overlap(_sorted[k], min, max)) result.Add(_sorted[k].Index);
        for (int k = 0; k < _largeCount; k++)
            if (Overlap(_large[k], min, max)) result.Add(_large[k].Index);
    }

    private static bool Overlap(in GridEntry e, Vector3 min, Vector3 max)
        => e.Min.X <= max.X && e.Max.X >= min.X && e.Min.Y <= max.Y && e.Max.Y >= min.Y && e.Min.Z <= max.Z && e.Max.Z >= min.Z;

    /// <summary>Walks the rows z0..z1 of a query; each row's cells x0..x1 (fixed, or cut to a circle) are one run.</summary>
    internal struct RunCursor
    {
        private readonly int[]? _starts;
        private readonly int _width, _x0, _x1, _z1;
        private int _z;
        private readonly bool _circle;
        private readonly float _cx, _cz, _reach, _inverseCell, _cell;
        private readonly int _originX, _originZ;

        public RunCursor(int[] starts, int width, int x0, int x1, int z0, int z1)
        {
            this = default;
            _starts = starts;
            _width = width;
            _x0 = x0;
            _x1 = x1;
            _z = z0;
            _z1 = z1;
        }

        public RunCursor(int[] starts, int width, int z0, int z1, float cx, float cz, float reach, float inverseCell, int originX, int originZ)
        {
            this = default;
            _starts = starts;
            _width = width;
            _z = z0;
            _z1 = z1;
            _circle = true;
            _cx = cx;
            _cz = cz;
            _reach = reach;
            _inverseCell = inverseCell;
            _cell = 1f / inverseCell;
            _originX = originX;
            _originZ = originZ;
        }

        public bool Next(out int start, out int end)
        {
            while (_starts is not null && _z <= _z1)
            {
                int z = _z++;
                int x0 = _x0, x1 = _x1;
                if (_circle)
                {
                    (x0, x1) = CircleRow(z, _cx, _cz, _reach, _inverseCell, _cell, _originX, _originZ, _width);
                    if (x1 < x0) continue;
                }
                int row = z * _width;
                start = _starts[row + x0];
                end = _starts[row + x1 + 1];
                if (end > start) return true;
            }
            start = end = 0;
            return false;
        }

        /// <summary>The cells of row <paramref name="z"/> that a circle's runs cover: the band of world z covered by
        /// the row, and the circle's half width over it.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        internal static (int X0, int X1) CircleRow(int z, float cx, float cz, float reach, float inverseCell, float cell, int originX, int originZ, int width)
        {
            float b0 = (z + originZ) * cell, b1 = b0 + cell;
            float dz = cz < b0 ? b0 - cz : cz > b1 ? cz - b1 : 0f;
            float half = MathF.Sqrt(MathF.Max(reach * reach - dz * dz, 0f));
            int x0 = Math.Max((int)MathF.Floor((cx - half) * inverseCell) - originX, 0);
            int x1 = Math.Min((int)MathF.Floor((cx + half) * inverseCell) - originX, width - 1);
            return (x0, x1);
        }
    }
}
