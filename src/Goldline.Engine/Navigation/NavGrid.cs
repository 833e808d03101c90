using System.Numerics;

namespace Goldline.Engine.Navigation;

/// <summary>
/// The walkable area as a grid of square cells over the x-z plane (points are <see cref="Vector2"/> with X = world x,
/// Y = world z). Cells covered by an obstacle (grown by the agents' radius) are blocked. Paths are found with A* over
/// the 8 neighbours (no cutting past a blocked corner) and then straightened by line-of-sight shortcuts; a direct
/// line is tried first. Without a surface the grid is an open plane on which everything is walkable.
/// Paths are found over the <see cref="CornerGraph"/> of the blocked cells when it can answer (the shortest path,
/// in microseconds); the cell search answers otherwise (an unreachable goal, or an area with too many corners).
/// </summary>
internal sealed class NavGrid
{
    private static readonly float s_sqrt2 = MathF.Sqrt(2f);

    private bool[] _blocked = Array.Empty<bool>();

    // A* scratch, reused between searches.
    private float[] _g = Array.Empty<float>();
    private int[] _parent = Array.Empty<int>();
    private int[] _openStamp = Array.Empty<int>();
    private int[] _closedStamp = Array.Empty<int>();
    private int _search;
    private int[] _heapCell = new int[256];
    private float[] _heapKey = new float[256];
    private int _heapCount;
    private readonly List<int> _cells = new();
    private readonly List<Vector2> _points = new();
    private readonly CornerGraph _graph = new();
    private bool _graphStale = true;

    /// <summary>Find paths over the corner graph (true) or with the cell search alone (for comparison).</summary>
    public bool UseCorners
    {
        get => _useCorners;
        set
        {
            if (value && !_useCorners) _graphStale = true;
            _useCorners = value;
        }
    }

    private bool _useCorners = true;

    public CornerGraph Corners
    {
        get
        {
            if (_graphStale) Seal();
            return _graph;
        }
    }

    /// <summary>The blocked cells are final: builds what paths are found on.</summary>
    public void Seal()
    {
        _graphStale = false;
        if (Bounded && UseCorners) _graph.Build(this, _blocked);
    }

    public bool Bounded { get; private set; }
    public float MinX { get; private set; }
    public float MinZ { get; private set; }
    public float CellSize { get; private set; } = 1f;
    public int Width { get; private set; }
    public int Depth { get; private set; }
    public float Height { get; private set; }

    public float MaxX => MinX + Width * CellSize;
    public float MaxZ => MinZ + Depth * CellSize;

    /// <summary>An open plane without bounds or obstacles.</summary>
    public void MakeOpen()
    {
        _graphStale = true;
        Bounded = false;
        Width = Depth = 0;
    }

    /// <summary>A clear rectangle of cells; obstacles are added afterwards with <see cref="Block"/>.</summary>
    public void Reset(float minX, float minZ, float maxX, float maxZ, float cellSize, float height)
    {
        _graphStale = true;
        Bounded = true;
        MinX = minX;
        MinZ = minZ;
        CellSize = cellSize;
        Height = height;
        Width = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / cellSize));
        Depth = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / cellSize));
        int n = Width * Depth;
        if (_blocked.Length != n)
        {
            _blocked = new bool[n];
            _g = new float[n];
            _parent = new int[n];
            _openStamp = new int[n];
            _closedStamp = new int[n];
            _search = 0;
        }
        else Array.Clear(_blocked);
    }

    /// <summary>Blocks every cell whose centre lies in the rectangle of half sizes (<paramref name="halfX"/>,
    /// <paramref name="halfZ"/>) around <paramref name="center"/> along the unit axes <paramref name="axisX"/> and
    /// <paramref name="axisZ"/>.</summary>
    public void Block(Vector2 center, Vector2 axisX, Vector2 axisZ, float halfX, float halfZ)
    {
        if (!Bounded) return;
        _graphStale = true;
        float ex = MathF.Abs(axisX.X) * halfX + MathF.Abs(axisZ.X) * halfZ;
        float ez = MathF.Abs(axisX.Y) * halfX + MathF.Abs(axisZ.Y) * halfZ;
        int x0 = Math.Max(0, (int)MathF.Floor((center.X - ex - MinX) / CellSize));
        int x1 = Math.Min(Width - 1, (int)MathF.Floor((center.X + ex - MinX) / CellSize));
        int z0 = Math.Max(0, (int)MathF.Floor((center.Y - ez - MinZ) / CellSize));
        int z1 = Math.Min(Depth - 1, (int)MathF.Floor((center.Y + ez - MinZ) / CellSize));
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                var d = CellCenter(x, z) - center;
                if (MathF.Abs(Vector2.Dot(d, axisX)) <= halfX && MathF.Abs(Vector2.Dot(d, axisZ)) <= halfZ)
                    _blocked[z * Width + x] = true;
            }
    }

    public int BlockedCount
    {
        get
        {
            int n = 0;
            foreach (var b in _blocked) if (b) n++;
            return n;
        }
    }

    // ---- cells ----------------------------------------------------------------------------------

    public Vector2 CellCenter(int x, int z) => new(MinX + (x + 0.5f) * CellSize, MinZ + (z + 0.5f) * CellSize);

    private bool Walkable(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth && !_blocked[z * Width + x];

    private bool CellOf(Vector2 p, out int x, out int z)
    {
        float fx = MathF.Floor((p.X - MinX) / CellSize), fz = MathF.Floor((p.Y - MinZ) / CellSize);
        bool inside = fx >= 0f && fz >= 0f && fx < Width && fz < Depth;
        x = inside ? (int)fx : -1;
        z = inside ? (int)fz : -1;
        return inside;
    }

    /// <summary>The point is inside the area and its cell is not blocked.</summary>
    public bool IsWalkable(Vector2 p)
    {
        if (!Bounded) return true;
        return CellOf(p, out int x, out int z) && !_blocked[z * Width + x];
    }

    /// <summary>The walkable point nearest to <paramref name="p"/> within <paramref name="maxDistance"/>.</summary>
    public bool NearestWalkable(Vector2 p, float maxDistance, out Vector2 result)
    {
        result = p;
        if (!Bounded) return true;
        // Outside the rectangle: start from the nearest point of the rectangle.
        const float inset = 1e-3f;
        var q = new Vector2(Math.Clamp(p.X, MinX + inset, MaxX - inset), Math.Clamp(p.Y, MinZ + inset, MaxZ - inset));
        if (Vector2.Distance(p, q) > maxDistance) return false;
        if (IsWalkable(q)) { result = q; return true; }
        CellOf(q, out int cx, out int cz);
        float best2 = float.PositiveInfinity;
        int maxRing = (int)MathF.Ceiling(maxDistance / CellSize) + 1;
        for (int r = 1; r <= maxRing; r++)
        {
            if ((r - 1) * CellSize > MathF.Sqrt(best2)) break;
            for (int z = cz - r; z <= cz + r; z++)
                for (int x = cx - r; x <= cx + r; x++)
                {
                    if (Math.Abs(x - cx) != r && Math.Abs(z - cz) != r) continue;
                    if (!Walkable(x, z)) continue;
                    float x0 = MinX + x * CellSize, z0 = MinZ + z * CellSize;
                    var c = new Vector2(Math.Clamp(p.X, x0 + inset, x0 + CellSize - inset), Math.Clamp(p.Y, z0 + inset, z0 + CellSize - inset));
                    float d2 = Vector2.DistanceSquared(c, p);
                    if (d2 < best2) { best2 = d2; result = c; }
                }
        }
        return best2 <= maxDistance * maxDistance;
    }

    // ---- line of sight --------------------------------------------------------------------------

    /// <summary>Whether the straight segment a–b crosses only walkable cells (a segment through a cell corner must
    /// find both cells beside the corner walkable).</summary>
    public bool LineOfSight(Vector2 a, Vector2 b)
    {
        if (!Bounded) return true;
        float ax = (a.X - MinX) / CellSize, az = (a.Y - MinZ) / CellSize;
        float bx = (b.X - MinX) / CellSize, bz = (b.Y - MinZ) / CellSize;
        int cx = (int)MathF.Floor(ax), cz = (int)MathF.Floor(az);
        int ex = (int)MathF.Floor(bx), ez = (int)MathF.Floor(bz);
        if (!Walkable(cx, cz) || !Walkable(ex, ez)) return false;
        float dx = bx - ax, dz = bz - az;
        int stepX = dx > 0f ? 1 : dx < 0f ? -1 : 0;
        int stepZ = dz > 0f ? 1 : dz < 0f ? -1 : 0;
        float tDeltaX = stepX != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        float tDeltaZ = stepZ != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        float tMaxX = stepX > 0 ? (cx + 1 - ax) / dx : stepX < 0 ? (ax - cx) / -dx : float.PositiveInfinity;
        float tMaxZ = stepZ > 0 ? (cz + 1 - az) / dz : stepZ < 0 ? (az - cz) / -dz : float.PositiveInfinity;
        int guard = Math.Abs(ex - cx) + Math.Abs(ez - cz) + 2;
        while ((cx != ex || cz != ez) && guard-- > 0)
        {
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-6f)
            {
                if (!Walkable(cx + stepX, cz) || !Walkable(cx, cz + stepZ)) return false;
                cx += stepX; cz += stepZ;
                tMaxX += tDeltaX; tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ) { cx += stepX; tMaxX += tDeltaX; }
            else { cz += stepZ; tMaxZ += tDeltaZ; }
            if (!Walkable(cx, cz)) return false;
        }
        return true;
    }

    // ---- paths ----------------------------------------------------------------------------------

    /// <summary>Fills <paramref name="corners"/> with the turning points from <paramref name="start"/> to
    /// <paramref name="goal"/> (start excluded, goal included). Both must be walkable. When the goal cannot be
    /// reached the path leads to the reachable cell nearest to it. Returns whether A* had to run.</summary>
    public bool FindPath(Vector2 start, Vector2 goal, List<Vector2> corners)
    {
        corners.Clear();
        if (LineOfSight(start, goal))
        {
            corners.Add(goal);
            return false;
        }
        if (UseCorners && Corners.Usable && _graph.FindPath(start, goal, corners)) return true;
        CellOf(start, out int sx, out int sz);
        CellOf(goal, out int gx, out int gz);
        int reached = Search(sz * Width + sx, gz * Width + gx);

        _cells.Clear();
        for (int c = reached; c >= 0; c = _parent[c]) _cells.Add(c);
        _cells.Reverse();

        _points.Clear();
        _points.Add(start);
        for (int i = 1; i < _cells.Count - 1; i++) _points.Add(CellCenter(_cells[i] % Width, _cells[i] / Width));
        _points.Add(reached == gz * Width + gx ? goal : CellCenter(reached % Width, reached / Width));

        // String pulling: from each corner, go straight to the furthest point still in sight.
        int anchor = 0;
        while (anchor < _points.Count - 1)
        {
            int next = anchor + 1;
            for (int j = _points.Count - 1; j > next; j--)
                if (LineOfSight(_points[anchor], _points[j])) { next = j; break; }
            corners.Add(_points[next]);
            anchor = next;
        }
        return true;
    }

    /// <summary>A* from cell <paramref name="start"/> to cell <paramref name="goal"/>; returns the goal, or the
    /// reached cell nearest to it when the goal is cut off. Parents are left in <see cref="_parent"/>.</summary>
    private int Search(int start, int goal)
    {
        if (++_search == int.MaxValue)
        {
            Array.Clear(_openStamp);
            Array.Clear(_closedStamp);
            _search = 1;
        }
        int s = _search;
        int gx = goal % Width, gz = goal / Width;
        _heapCount = 0;
        _g[start] = 0f;
        _parent[start] = -1;
        _openStamp[start] = s;
        Push(start, Heuristic(start % Width, start / Width, gx, gz));
        int best = start;
        float bestH = float.PositiveInfinity;
        while (_heapCount > 0)
        {
            int cur = Pop();
            if (_closedStamp[cur] == s) continue;
            _closedStamp[cur] = s;
            if (cur == goal) return goal;
            int x = cur % Width, z = cur / Width;
            float h = Heuristic(x, z, gx, gz);
            if (h < bestH) { bestH = h; best = cur; }
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int nx = x + dx, nz = z + dz;
                    if (!Walkable(nx, nz)) continue;
                    bool diagonal = dx != 0 && dz != 0;
                    if (diagonal && (!Walkable(x + dx, z) || !Walkable(x, z + dz))) continue;
                    int n = nz * Width + nx;
                    if (_closedStamp[n] == s) continue;
                    float g = _g[cur] + (diagonal ? s_sqrt2 : 1f);
                    if (_openStamp[n] == s && g >= _g[n]) continue;
                    _openStamp[n] = s;
                    _g[n] = g;
                    _parent[n] = cur;
                    Push(n, g + Heuristic(nx, nz, gx, gz) * 1.001f);
                }
        }
        return best;
    }

    private static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        return dx + dz + (s_sqrt2 - 2f) * Math.Min(dx, dz);
    }

    private void Push(int cell, float key)
    {
        if (_heapCount == _heapCell.Length)
        {
            Array.Resize(ref _heapCell, _heapCount * 2);
            Array.Resize(ref _heapKey, _heapCount * 2);
        }
        int i = _heapCount++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (_heapKey[parent] <= key) break;
            _heapCell[i] = _heapCell[parent];
            _heapKey[i] = _heapKey[parent];
            i = parent;
        }
        _heapCell[i] = cell;
        _heapKey[i] = key;
    }

    private int Pop()
    {
        int top = _heapCell[0];
        int last = --_heapCount;
        if (last > 0)
        {
            int cell = _heapCell[last];
            float key = _heapKey[last];
            int i = 0;
            while (true)
            {
                int child = 2 * i + 1;
                if (child >= last) break;
                if (child + 1 < last && _heapKey[child + 1] < _heapKey[child]) child++;
                if (_heapKey[child] >= key) break;
                _heapCell[i] = _heapCell[child];
                _heapKey[i] = _heapKey[child];
                i = child;
            }
            _heapCell[i] = cell;
            _heapKey[i] = key;
        }
        return top;
    }
}
