using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Goldline.Engine.Physics;

namespace Goldline.Bench.Physics;

/// <summary>
/// The plain way to find which solids are inside which triggers, as the baseline of the engine's trigger pass:
/// every step from nothing, from the world shapes the step took (with their cores and footprints, which the step
/// makes once per collider for its own pass). The solids are copied into flat arrays (the core segment of a sphere
/// or capsule, the bounds, the filter), sorted by the cell of their
/// centre into a uniform grid whose cells are a fraction of the ranges' size; every trigger then visits the cells
/// its bounds cover, row by row (one contiguous run of entries each), with the same cheap test the engine uses for a
/// sphere and a round solid (squared distance from the centre to the core segment) and the exact test for the rest;
/// boxes and solids much larger than a cell are tested by everyone. The pairs are written per trigger. On several
/// threads the triggers are shared out in slices over the world's helper threads, as the engine's pass is.
/// <see cref="Check"/> then compares the pairs with what the engine recorded (untimed).
/// </summary>
internal sealed class GridScan : IDisposable
{
    private const int TriggersPerSlice = 32;

    private readonly PhysicsSystem _physics;
    private readonly int _threads;
    private readonly Action<int, int> _slice;
    private readonly float _fixedCell;

    // Small solids, sorted by cell (row by row).
    private float[] _ax = [], _ay = [], _az = [], _ux = [], _uy = [], _uz = [], _inv = [], _radius = [];
    private float[] _minX = [], _minY = [], _minZ = [], _maxX = [], _maxY = [], _maxZ = [];
    private int[] _slot = [], _owner = [], _body = [], _bit = [], _exclude = [];
    private long[] _filter = [];
    private int[] _cellOf = [], _order = [], _start = [];
    private int _solids;
    private readonly List<int> _large = new();

    private readonly List<int> _triggers = new();
    private int[] _firstPair = [], _pairCount = [];
    private IndexBuffer[] _slices = [];

    private float _cell, _inverseCell, _padX, _padZ, _padReach;
    private int _originX, _originZ, _width, _depth;

    /// <param name="threads">Threads of the parallel scan, the caller's included.</param>
    /// <param name="cellSize">The grid's cell; 0 chooses a quarter of the ranges' mean radius.</param>
    public GridScan(PhysicsSystem physics, int threads, float cellSize = 0f)
    {
        _physics = physics;
        _fixedCell = cellSize;
        _threads = threads;
        _slice = (_, k) => ScanSlice(k);
    }

    /// <summary>The cell of the last scan.</summary>
    public float CellSize => _cell;

    /// <summary>Pairs found by the last scan.</summary>
    public int Pairs { get; private set; }

    public void Dispose() { }

    /// <summary>Finds every pair from the shapes the last physics step took.</summary>
    public void Scan(bool parallel)
    {
        Build();
        int slices = (_triggers.Count + TriggersPerSlice - 1) / TriggersPerSlice;
        if (_slices.Length < slices)
        {
            int old = _slices.Length;
            Array.Resize(ref _slices, slices);
            for (int k = old; k < slices; k++) _slices[k] = new IndexBuffer();
        }
        if (parallel && _threads > 1) _physics.World.Workers.Run(slices, _slice, _threads - 1);
        else for (int k = 0; k < slices; k++) ScanSlice(k);
        int pairs = 0;
        for (int i = 0; i < _triggers.Count; i++) pairs += _pairCount[i];
        Pairs = pairs;
    }

    /// <summary>Whether the last scan found exactly the pairs the engine recorded; otherwise a line saying where
    /// they differ.</summary>
    public bool Check(out string difference)
    {
        for (int i = 0; i < _triggers.Count; i++)
        {
            int ti = _triggers[i];
            var found = _slices[i / TriggersPerSlice];
            for (int p = _firstPair[i], end = p + _pairCount[i]; p < end; p++)
            {
                if (_physics.PairRecorded(ti, found.Items[p])) continue;
                difference = $"slot {found.Items[p]} is inside trigger {ti} but not recorded";
                return false;
            }
            if (_pairCount[i] != _physics.PairsRecorded(ti))
            {
                difference = $"trigger {ti}: {_pairCount[i]} found, {_physics.PairsRecorded(ti)} recorded";
                return false;
            }
        }
        difference = "";
        return true;
    }

    private void Build()
    {
        var physics = _physics;
        int slots = physics.SlotCount;
        _triggers.Clear();
        _large.Clear();
        if (_cellOf.Length < slots)
        {
            int n = Math.Max(slots, _cellOf.Length * 2);
            _cellOf = new int[n];
            _order = new int[n];
        }

        // The cell: a quarter of the ranges' mean radius (2.5 m for ranges of 10 m, the best of 1.25, 2.5, 5 and
        // 10 m in the physics bench), so that a range's rows are cut close to its circle.
        float radii = 0f;
        int spheres = 0;
        for (int i = 0; i < slots; i++)
        {
            if (!physics.IsRegistered(i) || physics.IsSolidSlot(i)) continue;
            _triggers.Add(i);
            ref readonly var t = ref physics.ShapeAt(i);
            if (t.Kind == ShapeKind.Sphere) { radii += t.Radius; spheres++; }
        }
        _cell = _fixedCell > 0f ? _fixedCell : spheres > 0 ? Math.Clamp(radii / spheres * 0.25f, 1f, 32f) : 5f;
        _inverseCell = 1f / _cell;

        float minX = float.PositiveInfinity, minZ = float.PositiveInfinity, maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity;
        _padX = _padZ = _padReach = 0f;
        int small = 0;
        for (int i = 0; i < slots; i++)
        {
            if (!physics.IsRegistered(i) || !physics.IsSolidSlot(i)) continue;
            ref readonly var c = ref physics.CoreAt(i);
            float hx = c.HalfX, hz = c.HalfZ;
            // Boxes and solids larger than a cell are few (ground, walls, buildings): everyone tests them exactly.
            if (!(hx <= _cell) || !(hz <= _cell) || physics.ShapeAt(i).Kind == ShapeKind.Box) { _large.Add(i); continue; }
            _padX = MathF.Max(_padX, hx);
            _padZ = MathF.Max(_padZ, hz);
            _padReach = MathF.Max(_padReach, MathF.Sqrt(hx * hx + hz * hz));
            minX = MathF.Min(minX, c.X); maxX = MathF.Max(maxX, c.X);
            minZ = MathF.Min(minZ, c.Z); maxZ = MathF.Max(maxZ, c.Z);
            _order[small++] = i;
        }
        _solids = small;
        EnsureSolids(small);
        if (small == 0)
        {
            _width = _depth = 0;
            return;
        }
        _originX = (int)MathF.Floor(minX * _inverseCell);
        _originZ = (int)MathF.Floor(minZ * _inverseCell);
        _width = (int)MathF.Floor(maxX * _inverseCell) - _originX + 1;
        _depth = (int)MathF.Floor(maxZ * _inverseCell) - _originZ + 1;
        int cells = _width * _depth;
        if (_start.Length < cells + 1) _start = new int[Math.Max(cells + 1, _start.Length * 2)];
        Array.Clear(_start, 0, cells + 1);
        for (int k = 0; k < small; k++)
        {
            ref readonly var c = ref physics.CoreAt(_order[k]);
            int x = (int)MathF.Floor(c.X * _inverseCell) - _originX;
            int z = (int)MathF.Floor(c.Z * _inverseCell) - _originZ;
            int cell = z * _width + x;
            _cellOf[k] = cell;
            _start[cell + 1]++;
        }
        for (int c = 0; c < cells; c++) _start[c + 1] += _start[c];
        for (int k = 0; k < small; k++)
        {
            int slot = _order[k];
            int at = _start[_cellOf[k]]++;
            ref readonly var s = ref physics.ShapeAt(slot);
            ref readonly var c = ref physics.CoreAt(slot);
            physics.FilterAt(slot, out _owner[at], out _body[at], out int layer, out _exclude[at]);
            _slot[at] = slot;
            _bit[at] = 1 << layer;
            _filter[at] = ((long)(uint)_exclude[at] << 32) | (uint)(1 << layer);
            _minX[at] = s.Min.X; _minY[at] = s.Min.Y; _minZ[at] = s.Min.Z;
            _maxX[at] = s.Max.X; _maxY[at] = s.Max.Y; _maxZ[at] = s.Max.Z;
            _ax[at] = c.Ax; _ay[at] = c.Ay; _az[at] = c.Az;
            _ux[at] = c.Ux; _uy[at] = c.Uy; _uz[at] = c.Uz;
            _inv[at] = c.Inverse;
            _radius[at] = c.Radius;
        }
        for (int c = cells; c > 0; c--) _start[c] = _start[c - 1];
        _start[0] = 0;

        if (_firstPair.Length < _triggers.Count)
        {
            _firstPair = new int[Math.Max(_triggers.Count, _firstPair.Length * 2)];
            _pairCount = new int[_firstPair.Length];
        }
    }

    private void EnsureSolids(int n)
    {
        if (_ax.Length >= n) return;
        n = Math.Max(n, _ax.Length * 2);
        _ax = new float[n]; _ay = new float[n]; _az = new float[n];
        _ux = new float[n]; _uy = new float[n]; _uz = new float[n];
        _inv = new float[n]; _radius = new float[n];
        _minX = new float[n]; _minY = new float[n]; _minZ = new float[n];
        _maxX = new float[n]; _maxY = new float[n]; _maxZ = new float[n];
        _slot = new int[n]; _owner = new int[n]; _body = new int[n]; _bit = new int[n]; _exclude = new int[n];
        _filter = new long[n];
    }

    private void ScanSlice(int k)
    {
        var into = _slices[k];
        into.Count = 0;
        int end = Math.Min(_triggers.Count, (k + 1) * TriggersPerSlice);
        for (int i = k * TriggersPerSlice; i < end; i++)
        {
            _firstPair[i] = into.Count;
            ScanTrigger(_triggers[i], into);
            _pairCount[i] = into.Count - _firstPair[i];
        }
    }

    private void ScanTrigger(int ti, IndexBuffer into)
    {
        var physics = _physics;
        ref readonly var t = ref physics.ShapeAt(ti);
        physics.FilterAt(ti, out int owner, out int body, out int layer, out int exclude);
        // The filter as three numbers: the layers this trigger takes, its own layer's bit, and a body no solid has
        // when the trigger has none.
        int takes = (int)physics.LayersMetBy(layer) & ~exclude;
        int layerBit = 1 << layer;
        int bodyKey = body == 0 ? int.MinValue : body;
        bool sphere = t.Kind == ShapeKind.Sphere;
        float cx = t.Center.X, cy = t.Center.Y, cz = t.Center.Z, r = t.Radius;
        if (_width > 0)
        {
            int z0 = Math.Max(0, (int)MathF.Floor((t.Min.Z - _padZ) * _inverseCell) - _originZ);
            int z1 = Math.Min(_depth - 1, (int)MathF.Floor((t.Max.Z + _padZ) * _inverseCell) - _originZ);
            int bx0 = (int)MathF.Floor((t.Min.X - _padX) * _inverseCell) - _originX;
            int bx1 = (int)MathF.Floor((t.Max.X + _padX) * _inverseCell) - _originX;
            // A sphere's rows are cut to the circle that holds the centre of every solid that can touch it.
            float reach = r + _padReach;
            var items = into.Reserve(_solids);
            int n = into.Count;
            for (int z = z0; z <= z1; z++)
            {
                int x0 = bx0, x1 = bx1;
                if (sphere)
                {
                    float b0 = (z + _originZ) * _cell, b1 = b0 + _cell;
                    float gap = cz < b0 ? b0 - cz : cz > b1 ? cz - b1 : 0f;
                    float half = MathF.Sqrt(MathF.Max(reach * reach - gap * gap, 0f));
                    x0 = (int)MathF.Floor((cx - half) * _inverseCell) - _originX;
                    x1 = (int)MathF.Floor((cx + half) * _inverseCell) - _originX;
                }
                x0 = Math.Max(x0, 0);
                x1 = Math.Min(x1, _width - 1);
                if (x1 < x0) continue;
                int row = z * _width;
                int k = _start[row + x0], end = _start[row + x1 + 1];
                if (k == end) continue;
                if (!sphere)
                {
                    for (; k < end; k++)
                    {
                        if (_minX[k] > t.Max.X || _maxX[k] < t.Min.X || _minZ[k] > t.Max.Z || _maxZ[k] < t.Min.Z
                            || _minY[k] > t.Max.Y || _maxY[k] < t.Min.Y
                            || (takes & _bit[k]) == 0 || (_exclude[k] & layerBit) != 0 || _owner[k] == owner || _body[k] == bodyKey)
                            continue;
                        if (Narrowphase.Overlaps(t, physics.ShapeAt(_slot[k]))) items[n++] = _slot[k];
                    }
                    continue;
                }
                n = ScanRun(k, end, cx, cy, cz, r, owner, bodyKey, ((long)layerBit << 32) | (uint)takes, items, n);
            }
            into.Count = n;
        }
        for (int i = 0; i < _large.Count; i++)
        {
            int si = _large[i];
            ref readonly var s = ref physics.ShapeAt(si);
            if (!t.BoundsOverlap(s) || !physics.MayInteractSlots(ti, si) || !TriggerPass.Overlap(t, s)) continue;
            into.Add(si);
        }
    }

    /// <summary>Entries k … end − 1 against a sphere trigger; appends the slots inside to <paramref name="items"/>
    /// from <paramref name="n"/> and returns the new count.</summary>
    private int ScanRun(int k, int end, float cx, float cy, float cz, float r, int owner, int bodyKey, long filter, int[] items, int n)
    {
        // Refs into the columns: no bounds check per candidate. No branch on the outcome either: about half the
        // candidates are in, which no predictor guesses.
        ref float ax = ref MemoryMarshal.GetArrayDataReference(_ax);
        ref float ay = ref MemoryMarshal.GetArrayDataReference(_ay);
        ref float az = ref MemoryMarshal.GetArrayDataReference(_az);
        ref float uxs = ref MemoryMarshal.GetArrayDataReference(_ux);
        ref float uys = ref MemoryMarshal.GetArrayDataReference(_uy);
        ref float uzs = ref MemoryMarshal.GetArrayDataReference(_uz);
        ref float inv = ref MemoryMarshal.GetArrayDataReference(_inv);
        ref float radius = ref MemoryMarshal.GetArrayDataReference(_radius);
        ref long filters = ref MemoryMarshal.GetArrayDataReference(_filter);
        ref int owners = ref MemoryMarshal.GetArrayDataReference(_owner);
        ref int bodies = ref MemoryMarshal.GetArrayDataReference(_body);
        ref int slots = ref MemoryMarshal.GetArrayDataReference(_slot);
        ref int output = ref MemoryMarshal.GetArrayDataReference(items);
        for (; k < end; k++)
        {
            float dx = cx - Unsafe.Add(ref ax, k), dy = cy - Unsafe.Add(ref ay, k), dz = cz - Unsafe.Add(ref az, k);
            float ux = Unsafe.Add(ref uxs, k), uy = Unsafe.Add(ref uys, k), uz = Unsafe.Add(ref uzs, k);
            float s = (dx * ux + dy * uy + dz * uz) * Unsafe.Add(ref inv, k);
            s = s < 0f ? 0f : s;
            s = s > 1f ? 1f : s;
            float qx = dx - ux * s, qy = dy - uy * s, qz = dz - uz * s;
            float touch = r + Unsafe.Add(ref radius, k);
            // The filter's two layer tests in one: the trigger takes the solid's layer (low half) and the solid does
            // not exclude the trigger's (high half); the top bit marks a box, which takes the exact test.
            long f = Unsafe.Add(ref filters, k) & filter;
            bool keep = (qx * qx + qy * qy + qz * qz <= touch * touch) & ((ulong)(f - 1) < 0xFFFFFFFFUL)
                & (Unsafe.Add(ref owners, k) != owner) & (Unsafe.Add(ref bodies, k) != bodyKey);
            Unsafe.Add(ref output, n) = Unsafe.Add(ref slots, k);
            n += keep ? 1 : 0;
        }
        return n;
    }

    private sealed class IndexBuffer
    {
        /// <summary>Room for <paramref name="more"/> further items; returns the storage.</summary>
        public int[] Reserve(int more)
        {
            if (Count + more > Items.Length) Array.Resize(ref Items, Math.Max(Count + more, Items.Length * 2));
            return Items;
        }

        public int[] Items = new int[256];
        public int Count;

        public void Add(int value)
        {
            if (Count == Items.Length) Array.Resize(ref Items, Count * 2);
            Items[Count++] = value;
        }
    }
}
