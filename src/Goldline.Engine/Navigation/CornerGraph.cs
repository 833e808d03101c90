using System.Numerics;

namespace Goldline.Engine.Navigation;

/// <summary>
/// Shortest paths over a <see cref="NavGrid"/> through the corners of its blocked cells. The blocked cells are
/// merged into a few rectangles, and every convex corner of the blocked area (a grid point with exactly one
/// blocked cell of the four around it) is a node, set a hair outside the blocked cell. Which corners see each
/// other is worked out once per build; a query runs A* over that small graph with the start and the goal added,
/// testing their sight to a corner only when the search takes that corner up. A shortest path among obstacles bends only at their convex corners, so the result is the
/// shortest path on the walkable area: no longer than a cell search's path after shortcuts, and found in a few
/// microseconds instead of hundreds. Areas with too many corners (many turned obstacles, whose cells make
/// staircases) are left to the cell search.
/// </summary>
internal sealed class CornerGraph
{
    /// <summary>Beyond this many corners a query would look at too much: the cell search answers instead.</summary>
    public const int MaxCorners = 192;

    /// <summary>Beyond this many rectangles a sight test costs too much: the cell search answers instead.</summary>
    public const int MaxRectangles = 96;

    /// <summary>How far outside its blocked cell a corner node sits, in cells.</summary>
    private const float Offset = 1e-3f;

    // Blocked rectangles in world coordinates, as columns (min x, min z, max x, max z).
    private float[] _rx0 = new float[16], _rz0 = new float[16], _rx1 = new float[16], _rz1 = new float[16];
    private int _rects;

    private Vector2[] _corners = new Vector2[32];
    private Vector2[] _into = new Vector2[32]; // per corner: the signs (±1, ±1) of the way into its blocked cell
    private int _count;

    // Corner i sees corner j: _sees[i * _count + j], with the distance between them.
    private bool[] _sees = [];
    private float[] _length = [];

    // Query scratch: nodes are the corners, then the start (_count) and the goal (_count + 1).
    private float[] _g = new float[34];
    private float[] _f = new float[34];
    private int[] _parent = new int[34];
    private bool[] _closed = new bool[34];
    private bool[] _open = new bool[34];
    private bool[] _unchecked = new bool[34]; // reached straight from the start, the sight not yet tested
    private int[] _chain = new int[34];

    /// <summary>False when the area has too many corners or rectangles for this graph (the cell search is used).</summary>
    public bool Usable { get; private set; }

    public int CornerCount => _count;

    public int RectangleCount => _rects;

    /// <summary>Builds the graph from the grid's blocked cells.</summary>
    public void Build(NavGrid grid, bool[] blocked)
    {
        _rects = 0;
        _count = 0;
        Usable = false;
        int w = grid.Width, d = grid.Depth;
        float cell = grid.CellSize, minX = grid.MinX, minZ = grid.MinZ;

        // Blocked cells into rectangles: take the first free blocked cell of a row, run right, then grow down
        // while the whole run stays blocked.
        var taken = new bool[blocked.Length];
        for (int z = 0; z < d; z++)
            for (int x = 0; x < w; x++)
            {
                int i = z * w + x;
                if (!blocked[i] || taken[i]) continue;
                int x1 = x;
                while (x1 + 1 < w && blocked[z * w + x1 + 1] && !taken[z * w + x1 + 1]) x1++;
                int z1 = z;
                while (z1 + 1 < d && RowBlocked(blocked, taken, w, z1 + 1, x, x1)) z1++;
                for (int zz = z; zz <= z1; zz++)
                    for (int xx = x; xx <= x1; xx++) taken[zz * w + xx] = true;
                if (_rects == MaxRectangles) return;
                AddRectangle(minX + x * cell, minZ + z * cell, minX + (x1 + 1) * cell, minZ + (z1 + 1) * cell);
            }

        // Convex corners: grid points inside the area with exactly one blocked cell around them.
        float offset = Offset * cell;
        for (int z = 1; z < d; z++)
            for (int x = 1; x < w; x++)
            {
                bool a = blocked[(z - 1) * w + x - 1], b = blocked[(z - 1) * w + x];
                bool c = blocked[z * w + x - 1], e = blocked[z * w + x];
                int n = (a ? 1 : 0) + (b ? 1 : 0) + (c ? 1 : 0) + (e ? 1 : 0);
                if (n != 1) continue;
                // Away from the blocked cell, diagonally.
                float ox = a || c ? offset : -offset;
                float oz = a || b ? offset : -offset;
                if (_count == MaxCorners) return;
                if (_count == _corners.Length)
                {
                    Array.Resize(ref _corners, _count * 2);
                    Array.Resize(ref _into, _count * 2);
                }
                _into[_count] = new Vector2(ox > 0f ? -1f : 1f, oz > 0f ? -1f : 1f);
                _corners[_count++] = new Vector2(minX + x * cell + ox, minZ + z * cell + oz);
            }

        int nodes = _count + 2;
        if (_g.Length < nodes)
        {
            int size = Math.Max(nodes, _g.Length * 2);
            _g = new float[size]; _f = new float[size]; _parent = new int[size];
            _closed = new bool[size]; _open = new bool[size]; _chain = new int[size];
            _unchecked = new bool[size];
        }
        if (_sees.Length < _count * _count)
        {
            _sees = new bool[_count * _count];
            _length = new float[_count * _count];
        }
        for (int i = 0; i < _count; i++)
        {
            _sees[i * _count + i] = false;
            for (int j = i + 1; j < _count; j++)
            {
                bool sees = Wraps(i, _corners[j]) && Wraps(j, _corners[i]) && Clear(_corners[i], _corners[j]);
                float length = sees ? Vector2.Distance(_corners[i], _corners[j]) : 0f;
                _sees[i * _count + j] = _sees[j * _count + i] = sees;
                _length[i * _count + j] = _length[j * _count + i] = length;
            }
        }
        Usable = true;
    }

    /// <summary>Whether a shortest path may turn round corner <paramref name="i"/> on its way to or from
    /// <paramref name="p"/>: only if <paramref name="p"/> lies beside the blocked cell, not on the open side facing
    /// the corner diagonally (from there the way past the corner is straight, never round it).</summary>
    private bool Wraps(int i, Vector2 p)
    {
        var v = _corners[i];
        var into = _into[i];
        return (p.X - v.X) * into.X * ((p.Y - v.Y) * into.Y) <= 0f;
    }

    private static bool RowBlocked(bool[] blocked, bool[] taken, int w, int z, int x0, int x1)
    {
        for (int x = x0; x <= x1; x++)
            if (!blocked[z * w + x] || taken[z * w + x]) return false;
        return true;
    }

    private void AddRectangle(float x0, float z0, float x1, float z1)
    {
        if (_rects == _rx0.Length)
        {
            int size = _rects * 2;
            Array.Resize(ref _rx0, size); Array.Resize(ref _rz0, size);
            Array.Resize(ref _rx1, size); Array.Resize(ref _rz1, size);
        }
        _rx0[_rects] = x0; _rz0[_rects] = z0; _rx1[_rects] = x1; _rz1[_rects] = z1;
        _rects++;
    }

    /// <summary>Whether the segment a–b touches no blocked rectangle (touching a rectangle's edge counts as
    /// blocked). The area's own rectangle is convex, so a segment between two points on it stays on it.</summary>
    public bool Clear(Vector2 a, Vector2 b)
    {
        float minX = MathF.Min(a.X, b.X), maxX = MathF.Max(a.X, b.X);
        float minZ = MathF.Min(a.Y, b.Y), maxZ = MathF.Max(a.Y, b.Y);
        float dx = b.X - a.X, dz = b.Y - a.Y;
        for (int r = 0; r < _rects; r++)
        {
            float x0 = _rx0[r], x1 = _rx1[r], z0 = _rz0[r], z1 = _rz1[r];
            if (x0 > maxX || x1 < minX || z0 > maxZ || z1 < minZ) continue;
            // Slabs: the part of the segment (t in 0..1) inside the rectangle's x band, then its z band.
            float t0 = 0f, t1 = 1f;
            if (dx != 0f)
            {
                float inv = 1f / dx;
                float ta = (x0 - a.X) * inv, tb = (x1 - a.X) * inv;
                if (ta > tb) (ta, tb) = (tb, ta);
                t0 = MathF.Max(t0, ta);
                t1 = MathF.Min(t1, tb);
            }
            if (dz != 0f)
            {
                float inv = 1f / dz;
                float ta = (z0 - a.Y) * inv, tb = (z1 - a.Y) * inv;
                if (ta > tb) (ta, tb) = (tb, ta);
                t0 = MathF.Max(t0, ta);
                t1 = MathF.Min(t1, tb);
            }
            if (t0 <= t1) return false;
        }
        return true;
    }

    /// <summary>The shortest path from <paramref name="start"/> to <paramref name="goal"/> (both walkable), as its
    /// turning points after the start, the goal last; false when the goal cannot be reached over the graph.</summary>
    public bool FindPath(Vector2 start, Vector2 goal, List<Vector2> corners)
    {
        corners.Clear();
        if (Clear(start, goal))
        {
            corners.Add(goal);
            return true;
        }
        int n = _count, s = n, gl = n + 1;
        var points = _corners;
        for (int i = 0; i < n; i++)
        {
            _closed[i] = _open[i] = _unchecked[i] = false;
            _g[i] = float.PositiveInfinity;
        }
        _closed[gl] = _open[gl] = false;
        _g[gl] = float.PositiveInfinity;

        // A* from the start: nodes are few, so the open set is a flag per node and the next one a scan. Sight is
        // the costly part, so it is tested only for the nodes the search takes up: a corner the start may wrap
        // round is opened at its straight distance (nothing can reach it shorter) and its sight from the start is
        // tested when it comes first; a corner's way to the goal is tested when the corner is taken and could
        // still improve on the goal's best.
        _g[s] = 0f;
        _parent[s] = -1;
        _closed[s] = true;
        for (int i = 0; i < n; i++)
        {
            if (!Wraps(i, start)) continue;
            Relax(i, s, Vector2.Distance(start, points[i]), goal);
            _unchecked[i] = true;
        }
        while (true)
        {
            int best = -1;
            float bestF = float.PositiveInfinity;
            for (int i = 0; i < n; i++)
                if (_open[i] && _f[i] < bestF) { bestF = _f[i]; best = i; }
            if (_open[gl] && _g[gl] <= bestF) break; // nothing left can beat the way to the goal
            if (best < 0) return false;
            _open[best] = false;
            var p = points[best];
            if (_unchecked[best])
            {
                _unchecked[best] = false;
                if (!Clear(start, p))
                {
                    // Hidden from the start: its best way is through the corners already taken, if any sees it.
                    _g[best] = float.PositiveInfinity;
                    for (int j = 0; j < n; j++)
                        if (_closed[j] && _sees[j * n + best]) Relax(best, j, _g[j] + _length[j * n + best], goal);
                    continue;
                }
            }
            _closed[best] = true;
            float g = _g[best];
            float total = g + Vector2.Distance(p, goal);
            if (total < _g[gl] && Wraps(best, goal) && Clear(p, goal))
            {
                _g[gl] = total;
                _parent[gl] = best;
                _open[gl] = true;
            }
            int row = best * n;
            for (int j = 0; j < n; j++)
            {
                if (!_sees[row + j] || _closed[j]) continue;
                Relax(j, best, g + _length[row + j], goal);
            }
        }

        int length = 0;
        for (int c = _parent[gl]; c >= 0 && c != s; c = _parent[c]) _chain[length++] = c;
        for (int k = length - 1; k >= 0; k--) corners.Add(points[_chain[k]]);
        corners.Add(goal);
        return true;
    }

    private void Relax(int node, int from, float g, Vector2 goal)
    {
        if (g >= _g[node]) return;
        _g[node] = g;
        _f[node] = g + Vector2.Distance(_corners[node], goal);
        _parent[node] = from;
        _open[node] = true;
        _unchecked[node] = false;
    }
}
