using System.Diagnostics;
using System.Numerics;
using Goldline.Engine.Collections;

namespace Goldline.Engine.Navigation;

/// <summary>Counters of the last navigation step.</summary>
public sealed class NavigationStats
{
    public int Agents;

    /// <summary>A* searches run (paths that could not go straight).</summary>
    public int Searches;

    /// <summary>Paths that went straight to the destination.</summary>
    public int DirectPaths;

    /// <summary>Destinations that moved a little and only moved the end of their path.</summary>
    public int EndMoves;

    public double LastStepMilliseconds;
}

/// <summary>
/// Navigation of one world, run in every fixed step before physics. It keeps the walkable grid of the scene's
/// <see cref="NavMeshSurface"/> and <see cref="NavMeshObstacle"/>s (rebuilt when they change), finds the agents'
/// paths (straight when nothing is in the way, A* and shortcuts otherwise, at most
/// <see cref="MaxSearchesPerStep"/> searches per step; the rest wait a step), moves every agent along its path,
/// then pushes overlapping agents apart through a spatial hash and writes their objects' positions.
/// </summary>
public sealed class NavigationSystem : WorldSystem
{
    private const int MaxCells = 4_000_000;

    /// <summary>Fraction of an overlap between two agents removed in one step.</summary>
    private const float SeparationStiffness = 0.5f;

    /// <summary>How much an arrived or stopped agent gives way compared with a walking one.</summary>
    private const float ArrivedMobility = 0.25f;

    /// <summary>Overlaps below this fraction of two agents' reach are left alone, so a settled crowd stands still.</summary>
    private const float OverlapTolerance = 0.02f;

    /// <summary>Seconds without headway after which a walker bumping into the crowd at its destination stops there.</summary>
    private const float StallSeconds = 0.3f;

    private readonly Registry<NavMeshAgent, AgentSlot> _agents = new();
    private readonly List<NavMeshSurface> _surfaces = new();
    private readonly List<NavMeshObstacle> _obstacles = new();
    private readonly NavGrid _grid = new();
    private readonly List<Vector2> _scratchCorners = new();
    private bool _gridDirty = true;
    private NavMeshSurface? _builtFrom;
    private SurfaceShape _builtShape;
    private bool _warnedShape;

    // Per agent, for the step's keeping apart: where it is going, its radius and its cell (-1: off the walkable area),
    // copied once from the agents so that the neighbour search reads only these arrays and touches an agent only for a
    // pair that overlaps; the agents on the walkable area laid out cell by cell, and the cells.
    private Vector2[] _at = new Vector2[64];
    private float[] _radius = new float[64];
    private int[] _home = new int[64];
    private int[] _byCell = new int[64];
    private readonly GridCells _cells = new();

    public override int Order => 100;

    /// <summary>Paths over the corners of the obstacles (true, the default: the shortest path, in microseconds) or with
    /// the cell search alone (false: the slower search kept for comparison in the benchmarks).</summary>
    public bool SearchCorners
    {
        get => _grid.UseCorners;
        set => _grid.UseCorners = value;
    }

    /// <summary>The corners and blocked rectangles of the walkable area's corner graph (0 when it is not used).</summary>
    public (int Corners, int Rectangles) CornerGraphSize
    {
        get
        {
            EnsureGrid(lookForChanges: false);
            var g = _grid.Corners;
            return g.Usable ? (g.CornerCount, g.RectangleCount) : (0, 0);
        }
    }

    /// <summary>Rebuilds the walkable area now if its surface or obstacles changed (otherwise at the next step).</summary>
    public void RefreshArea() => EnsureGrid(lookForChanges: true);

    /// <summary>A* searches allowed per step; agents beyond it keep their old path (or wait) one more step.</summary>
    public int MaxSearchesPerStep { get; set; } = 16;

    public NavigationStats Stats { get; } = new();

    // ---- registration -------------------------------------------------------------------------

    internal void Register(NavMeshAgent a)
    {
        if (!_agents.Add(a)) return;
        a.Nav.RegisteredWith = this;
        if (a.HasDestination) { a.Nav.NeedsPath = true; a.Nav.Arrived = false; }
    }

    internal void Unregister(NavMeshAgent a)
    {
        if (!_agents.Remove(a)) return;
        a.Nav.RegisteredWith = null;
        a.Nav.Steer = Vector2.Zero;
        a.Velocity = Vector3.Zero;
    }

    private struct AgentSlot : ISlot<NavMeshAgent>
    {
        public static ref int Of(NavMeshAgent a) => ref a.Nav.Slot;
    }

    internal void Register(NavMeshSurface s)
    {
        if (!_surfaces.Contains(s)) _surfaces.Add(s);
        _gridDirty = true;
    }

    internal void Unregister(NavMeshSurface s)
    {
        if (_surfaces.Remove(s)) _gridDirty = true;
    }

    internal void Register(NavMeshObstacle o)
    {
        if (!_obstacles.Contains(o)) _obstacles.Add(o);
        _gridDirty = true;
    }

    internal void Unregister(NavMeshObstacle o)
    {
        if (_obstacles.Remove(o)) _gridDirty = true;
    }

    // ---- the walkable area --------------------------------------------------------------------

    /// <summary>Whether a world point stands on the walkable area (its height is ignored).</summary>
    public bool IsWalkable(Vector3 point)
    {
        EnsureGrid(lookForChanges: false);
        return _grid.IsWalkable(new Vector2(point.X, point.Z));
    }

    /// <summary>The walkable point nearest to <paramref name="point"/> within <paramref name="maxDistance"/>, at the
    /// surface's height.</summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out Vector3 result)
    {
        EnsureGrid(lookForChanges: false);
        bool found = _grid.NearestWalkable(new Vector2(point.X, point.Z), maxDistance, out var p);
        result = new Vector3(p.X, _grid.Bounded ? _grid.Height : point.Y, p.Y);
        return found;
    }

    /// <summary>A path of corners from <paramref name="from"/> to <paramref name="to"/> (both snapped onto the walkable
    /// area), ending at the destination; false when either end is far from it.</summary>
    public bool CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        EnsureGrid(lookForChanges: false);
        var limit = SnapLimit;
        if (!_grid.NearestWalkable(new Vector2(from.X, from.Z), _grid.CellSize * 2f, out var start)) return false;
        if (!_grid.NearestWalkable(new Vector2(to.X, to.Z), limit, out var goal)) return false;
        _grid.FindPath(start, goal, _scratchCorners);
        float y = _grid.Bounded ? _grid.Height : to.Y;
        foreach (var p in _scratchCorners) corners.Add(new Vector3(p.X, y, p.Y));
        return true;
    }

    /// <summary>Whether the straight line between two points (heights ignored) crosses only walkable ground.</summary>
    public bool IsLineWalkable(Vector3 from, Vector3 to)
    {
        EnsureGrid(lookForChanges: false);
        return _grid.LineOfSight(new Vector2(from.X, from.Z), new Vector2(to.X, to.Z));
    }

    /// <summary>Puts an agent's object at a walkable point near <paramref name="position"/> (for a warp).</summary>
    internal bool Place(NavMeshAgent a, Vector3 position)
    {
        EnsureGrid(lookForChanges: false);
        var p = new Vector2(position.X, position.Z);
        if (!_grid.IsWalkable(p) && !_grid.NearestWalkable(p, MathF.Max(_grid.CellSize * 2f, a.Radius), out p)) return false;
        float y = _grid.Bounded ? _grid.Height + a.BaseOffset : position.Y;
        a.Transform.Position = new Vector3(p.X, y, p.Y);
        a.Nav.Steer = Vector2.Zero;
        a.Velocity = Vector3.Zero;
        return true;
    }

    private float SnapLimit => _grid.Bounded ? (_grid.Width + _grid.Depth) * _grid.CellSize : float.PositiveInfinity;

    private readonly record struct SurfaceShape(float MinX, float MaxX, float MinZ, float MaxZ, float Height, float CellSize, float AgentRadius, float AgentHeight)
    {
        public static SurfaceShape Of(NavMeshSurface s) => new(s.MinX, s.MaxX, s.MinZ, s.MaxZ, s.Height, s.CellSize, s.AgentRadius, s.AgentHeight);
    }

    private NavMeshSurface? ActiveSurface
    {
        get
        {
            for (int i = 0; i < _surfaces.Count; i++)
                if (!_surfaces[i].IsDestroyed) return _surfaces[i];
            return null;
        }
    }

    private void EnsureGrid(bool lookForChanges)
    {
        if (!_gridDirty && lookForChanges)
        {
            var surface = ActiveSurface;
            if (surface != _builtFrom || (surface is not null && SurfaceShape.Of(surface) != _builtShape)) _gridDirty = true;
            for (int i = 0; i < _obstacles.Count && !_gridDirty; i++)
            {
                var o = _obstacles[i];
                if (o.Transform.Version != o.SeenVersion || o.Center != o.SeenCenter || o.Size != o.SeenSize) _gridDirty = true;
            }
        }
        if (!_gridDirty) return;
        _gridDirty = false;
        Rebuild();
        // Paths found on the old grid may now cross an obstacle.
        foreach (var a in _agents)
            if (a.HasDestination) a.Nav.NeedsPath = true;
    }

    private void Rebuild()
    {
        var surface = ActiveSurface;
        _builtFrom = surface;
        if (surface is null)
        {
            _grid.MakeOpen();
            return;
        }
        var shape = SurfaceShape.Of(surface);
        _builtShape = shape;
        float cell = shape.CellSize;
        if (!(cell > 0f) || !float.IsFinite(cell))
        {
            Warn($"The walkable area '{surface.Name}' has a cell size of {cell}; using 0.5.");
            cell = 0.5f;
        }
        float width = shape.MaxX - shape.MinX, depth = shape.MaxZ - shape.MinZ;
        if (!(width > 0f) || !(depth > 0f) || !float.IsFinite(width) || !float.IsFinite(depth))
        {
            Warn($"The walkable area '{surface.Name}' is empty ({shape.MinX}..{shape.MaxX} x {shape.MinZ}..{shape.MaxZ}); agents walk on an open plane.");
            _grid.MakeOpen();
            return;
        }
        while ((double)(width / cell) * (depth / cell) > MaxCells) cell *= 2f;
        if (cell != shape.CellSize && shape.CellSize > 0f)
            Warn($"The walkable area '{surface.Name}' has too many cells at {shape.CellSize}; using cells of {cell}.");
        _grid.Reset(shape.MinX, shape.MinZ, shape.MaxX, shape.MaxZ, cell, shape.Height);

        float margin = MathF.Max(shape.AgentRadius, 0f);
        foreach (var o in _obstacles)
        {
            var t = o.Transform;
            o.SeenVersion = t.Version;
            o.SeenCenter = o.Center;
            o.SeenSize = o.Size;
            var half = Vector3.Abs(o.Size * t.LossyScale) * 0.5f;
            var center = t.TransformPoint(o.Center);
            var right = t.Right;
            var up = t.Up;
            var forward = t.Forward;
            float ey = MathF.Abs(right.Y) * half.X + MathF.Abs(up.Y) * half.Y + MathF.Abs(forward.Y) * half.Z;
            if (center.Y + ey < shape.Height || center.Y - ey > shape.Height + shape.AgentHeight) continue;
            var ax = Flat(right, Vector2.UnitX);
            var az = Flat(forward, Vector2.UnitY);
            _grid.Block(new Vector2(center.X, center.Z), ax, az, half.X + margin, half.Z + margin);
        }
        _grid.Seal();
    }

    private static Vector2 Flat(Vector3 v, Vector2 fallback)
    {
        var f = new Vector2(v.X, v.Z);
        return f.LengthSquared() > 1e-8f ? Vector2.Normalize(f) : fallback;
    }

    private void Warn(string message)
    {
        if (_warnedShape) return;
        _warnedShape = true;
        Debug.LogWarning(message);
    }

    // ---- the step ------------------------------------------------------------------------------

    protected internal override void FixedStep(float dt)
    {
        long start = Stopwatch.GetTimestamp();
        EnsureGrid(lookForChanges: true);
        var stats = Stats;
        stats.Searches = stats.DirectPaths = stats.EndMoves = 0;
        int searches = 0;
        var agents = _agents;
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            var p3 = a.Transform.Position;
            var p = new Vector2(p3.X, p3.Z);
            a.Nav.From = p;
            a.Nav.To = p;
            a.Nav.Push = Vector2.Zero;
            a.Nav.Moving = false;
            a.Nav.Remaining = 0f;
            a.Nav.OnMesh = _grid.IsWalkable(p);
            if (!a.Nav.OnMesh)
            {
                a.Nav.Steer = Vector2.Zero;
                a.Velocity = Vector3.Zero;
                continue;
            }
            if (a.HasDestination)
            {
                if (a.Nav.NeedsPath) Plan(a, p, ref searches);
                else if (a.Nav.EndMoved) MoveEnd(a, p, ref searches);
            }
            Steer(a, p, dt);
        }
        Separate();
        Commit(dt);
        stats.Agents = agents.Count;
        stats.LastStepMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private void Plan(NavMeshAgent a, Vector2 p, ref int searches)
    {
        var d = a.Destination;
        if (!_grid.NearestWalkable(new Vector2(d.X, d.Z), SnapLimit, out var goal))
        {
            a.Nav.NeedsPath = false;
            a.Nav.HasPath = false;
            a.Nav.Corners.Clear();
            return;
        }
        if (_grid.LineOfSight(p, goal))
        {
            a.Nav.Corners.Clear();
            a.Nav.Corners.Add(goal);
            Stats.DirectPaths++;
        }
        else
        {
            if (searches >= MaxSearchesPerStep) return; // try again next step
            searches++;
            _grid.FindPath(p, goal, a.Nav.Corners);
            Stats.Searches++;
        }
        a.Nav.CornerIndex = 0;
        a.Nav.HasPath = true;
        a.Nav.NeedsPath = false;
        a.Nav.EndMoved = false;
        a.Nav.BestRemaining = float.PositiveInfinity;
        a.Nav.Stalled = 0f;
    }

    private void MoveEnd(NavMeshAgent a, Vector2 p, ref int searches)
    {
        var d = a.Destination;
        var corners = a.Nav.Corners;
        if (corners.Count == 0 || !_grid.NearestWalkable(new Vector2(d.X, d.Z), SnapLimit, out var goal))
        {
            Plan(a, p, ref searches);
            return;
        }
        var anchor = a.Nav.CornerIndex >= corners.Count - 1 ? p : corners[^2];
        if (!_grid.LineOfSight(anchor, goal))
        {
            Plan(a, p, ref searches);
            return;
        }
        corners[^1] = goal;
        a.Nav.EndMoved = false;
        Stats.EndMoves++;
    }

    /// <summary>Path following: where the agent would go this step if nobody were in its way.</summary>
    private void Steer(NavMeshAgent a, Vector2 p, float dt)
    {
        var corners = a.Nav.Corners;
        if (!a.Nav.HasPath || corners.Count == 0)
        {
            a.Nav.Steer = Vector2.Zero;
            return;
        }
        float cornerRadius = MathF.Max(_grid.Bounded ? _grid.CellSize * 0.5f : 0.25f, a.Speed * dt);
        while (a.Nav.CornerIndex < corners.Count - 1 && Vector2.Distance(p, corners[a.Nav.CornerIndex]) <= cornerRadius) a.Nav.CornerIndex++;

        float stop = MathF.Max(a.StoppingDistance, 0f);
        float remaining = a.PathLength(p);
        a.Nav.Remaining = remaining;
        if (!a.Nav.Arrived && remaining <= stop + 1e-3f) Arrive(a, stop);
        else if (a.Nav.Arrived && remaining > a.Nav.HoldRadius) a.Nav.Arrived = false;
        if (a.Nav.Arrived || a.IsStopped)
        {
            a.Nav.Steer = Vector2.Zero;
            return;
        }

        var toCorner = corners[a.Nav.CornerIndex] - p;
        float cornerDistance = toCorner.Length();
        var dir = cornerDistance > 1e-6f ? toCorner / cornerDistance : Vector2.Zero;
        float toStop = remaining - stop;
        float speed = MathF.Max(a.Speed, 0f);
        if (a.AutoBraking) speed = MathF.Min(speed, MathF.Sqrt(2f * MathF.Max(a.Acceleration, 0.01f) * toStop));
        if (remaining < a.Nav.BestRemaining - 0.05f)
        {
            a.Nav.BestRemaining = remaining;
            a.Nav.Stalled = 0f;
        }
        else a.Nav.Stalled += dt;
        a.Nav.Steer = MoveTowards(a.Nav.Steer, dir * speed, MathF.Max(a.Acceleration, 0f) * dt);
        var step = a.Nav.Steer * dt;
        if (step.Length() >= toStop)
        {
            // Arrive exactly at the stopping point instead of overshooting it.
            a.Nav.To = p + dir * MathF.Min(toStop, cornerDistance);
            a.Nav.Steer = Vector2.Zero;
            Arrive(a, stop);
        }
        else a.Nav.To = p + step;
        a.Nav.Moving = true;
    }

    private static void Arrive(NavMeshAgent a, float stop)
    {
        a.Nav.Arrived = true;
        a.Nav.HoldRadius = stop + MathF.Max(0.05f, a.Radius * 0.5f);
    }

    private static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDelta)
    {
        var d = target - current;
        float len = d.Length();
        return len <= maxDelta || len < 1e-9f ? target : current + d / len * maxDelta;
    }

    // ---- keeping apart -------------------------------------------------------------------------

    /// <summary>Pushes overlapping agents apart (half the overlap per step, shared by how readily each gives way),
    /// nudges walking agents that meet head-on to their right, and lets an agent that bumps into the arrived crowd
    /// around its destination arrive there too.</summary>
    private void Separate()
    {
        var agents = _agents;
        int n = agents.Count;
        if (n < 2) return;
        float maxRadius = Gather(out float minX, out float minZ, out float maxX, out float maxZ);
        if (maxRadius <= 0f || minX > maxX) return;
        SortIntoCells(MathF.Max(maxRadius * 2f, 0.1f), minX, minZ, maxX, maxZ);

        // Every pair once (i < j) that may touch: cells are at least two radii wide, so the other agent is in one of
        // the nine cells around; the three cells of a row are one run of the layout.
        var at = _at;
        var radius = _radius;
        var home = _home;
        var byCell = _byCell;
        var start = _cells.Start;
        int width = _cells.Width, depth = _cells.Depth;
        for (int i = 0; i < n; i++)
        {
            int cell = home[i];
            if (cell < 0) continue;
            int cz = cell / width, cx = cell - cz * width;
            int x0 = Math.Max(cx - 1, 0), x1 = Math.Min(cx + 1, width - 1);
            var p = at[i];
            float r = radius[i];
            for (int z = Math.Max(cz - 1, 0), lastZ = Math.Min(cz + 1, depth - 1); z <= lastZ; z++)
            {
                int row = z * width;
                for (int k = start[row + x0], end = start[row + x1 + 1]; k < end; k++)
                {
                    int j = byCell[k];
                    if (j <= i) continue;
                    float touching = (r + radius[j]) * (1f - OverlapTolerance);
                    if ((p - at[j]).LengthSquared() >= touching * touching) continue;
                    Resolve(agents[i], agents[j], i, j);
                }
            }
        }
    }

    /// <summary>Copies every agent's target point and radius into the step's arrays (an agent off the walkable area, or
    /// at a point that is not a number, gets no cell), returns the largest radius and the bounds of the points that get
    /// a cell (min above max: none).</summary>
    private float Gather(out float minX, out float minZ, out float maxX, out float maxZ)
    {
        var agents = _agents;
        int n = agents.Count;
        if (_home.Length < n)
        {
            int size = Math.Max(n, _home.Length * 2);
            _home = new int[size];
            _byCell = new int[size];
            _at = new Vector2[size];
            _radius = new float[size];
        }
        float maxRadius = 0f;
        minX = minZ = float.PositiveInfinity;
        maxX = maxZ = float.NegativeInfinity;
        for (int i = 0; i < n; i++)
        {
            var a = agents[i];
            float r = a.Radius;
            maxRadius = MathF.Max(maxRadius, r);
            _radius[i] = r;
            var to = a.Nav.To;
            _at[i] = to;
            if (!a.Nav.OnMesh || !float.IsFinite(to.X) || !float.IsFinite(to.Y))
            {
                _home[i] = -1;
                continue;
            }
            _home[i] = 0;
            minX = MathF.Min(minX, to.X); maxX = MathF.Max(maxX, to.X);
            minZ = MathF.Min(minZ, to.Y); maxZ = MathF.Max(maxZ, to.Y);
        }
        return maxRadius;
    }

    /// <summary>Lays the agents on the walkable area out cell by cell, the later agent first within a cell (the order in
    /// which the pairs are resolved).</summary>
    private void SortIntoCells(float cell, float minX, float minZ, float maxX, float maxZ)
    {
        var cells = _cells;
        var home = _home;
        var at = _at;
        cells.Fit(minX, minZ, maxX, maxZ, cell, cell);
        for (int i = _agents.Count - 1; i >= 0; i--)
        {
            if (home[i] < 0) continue;
            home[i] = cells.CellOf(at[i].X, at[i].Y);
            cells.Count(home[i]);
        }
        cells.Open();
        for (int i = _agents.Count - 1; i >= 0; i--)
            if (home[i] >= 0) _byCell[cells.Take(home[i])] = i;
        cells.Close();
    }

    private static void Resolve(NavMeshAgent a, NavMeshAgent b, int i, int j)
    {
        float reach = a.Radius + b.Radius;
        var d = a.Nav.To - b.Nav.To;
        float dist2 = d.LengthSquared();
        float touching = reach * (1f - OverlapTolerance);
        if (dist2 >= touching * touching) return;
        float dist = MathF.Sqrt(dist2);
        Vector2 normal;
        if (dist > 1e-5f) normal = d / dist;
        else
        {
            // Standing on the same spot: split them along a direction that depends only on the pair.
            float angle = (i * 0.618034f + j * 0.381966f) * MathF.Tau;
            normal = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }
        float overlap = reach - dist;
        float wa = a.Nav.Moving ? 1f : ArrivedMobility, wb = b.Nav.Moving ? 1f : ArrivedMobility;
        float share = overlap * SeparationStiffness / (wa + wb);
        a.Nav.Push += normal * (share * wa);
        b.Nav.Push -= normal * (share * wb);

        if (a.Nav.Moving) SideStep(a, -normal, overlap);
        if (b.Nav.Moving) SideStep(b, normal, overlap);
        if (a.Nav.Moving && (b.Nav.Arrived || b.Nav.Moving)) JoinCrowd(a, b);
        if (b.Nav.Moving && (a.Nav.Arrived || a.Nav.Moving)) JoinCrowd(b, a);
    }

    /// <summary>A walking agent heading into another steps a little to its right, so it goes round one standing in its
    /// way and two agents meeting head-on pass each other
    /// (not near its destination, where they would only circle each other).</summary>
    private static void SideStep(NavMeshAgent a, Vector2 towardsOther, float overlap)
    {
        float speed = a.Nav.Steer.Length();
        if (speed < 1e-3f || a.Nav.Remaining < a.Radius * 4f + a.StoppingDistance) return;
        var dir = a.Nav.Steer / speed;
        if (Vector2.Dot(dir, towardsOther) <= 0.5f) return;
        a.Nav.Push += new Vector2(dir.Y, -dir.X) * (overlap * 0.25f);
    }

    /// <summary>A walking agent that bumps into another bound for (about) the same place stops there when it is all
    /// but arrived or has made no headway for a moment: the place is taken. Arrival spreads through a crowd this
    /// way, so a group sent to one point fills in around it and settles instead of pushing for the centre.</summary>
    private static void JoinCrowd(NavMeshAgent walker, NavMeshAgent other)
    {
        var wc = walker.Nav.Corners;
        var oc = other.Nav.Corners;
        if (wc.Count == 0 || oc.Count == 0 || walker.Nav.CornerIndex < wc.Count - 1 || other.Nav.CornerIndex < oc.Count - 1) return;
        float reach = walker.Radius + other.Radius;
        if (Vector2.Distance(wc[^1], oc[^1]) > reach) return;
        float walkerLeft = Vector2.Distance(walker.Nav.To, wc[^1]) - walker.StoppingDistance;
        bool nearlyThere = walkerLeft <= reach;
        if (!nearlyThere && (!other.Nav.Arrived || walker.Nav.Stalled < StallSeconds)) return;
        walker.Nav.Arrived = true;
        walker.Nav.HoldRadius = walkerLeft + walker.StoppingDistance + MathF.Max(0.05f, walker.Radius * 0.5f);
        walker.Nav.Steer = Vector2.Zero;
    }

    // ---- writing back --------------------------------------------------------------------------

    private void Commit(float dt)
    {
        var agents = _agents;
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (!a.Nav.OnMesh) continue;
            var push = a.Nav.Push;
            float cap = MathF.Max(a.Radius * 0.5f, 1e-3f);
            float len = push.Length();
            if (len > cap) push *= cap / len;
            var to = Clamp(a.Nav.From, a.Nav.To + push);
            var t = a.Transform;
            var current = t.Position;
            float y = _grid.Bounded ? _grid.Height + a.BaseOffset : current.Y;
            if (to != a.Nav.From || y != current.Y) t.Position = new Vector3(to.X, y, to.Y);
            var moved = (to - a.Nav.From) / dt;
            a.Velocity = new Vector3(moved.X, 0f, moved.Y);
            if (a.UpdateRotation && a.Nav.Steer.LengthSquared() > 0.01f)
            {
                var facing = MathX.LookRotation(new Vector3(a.Nav.Steer.X, 0f, a.Nav.Steer.Y));
                t.Rotation = MathX.RotateTowards(t.Rotation, facing, MathF.Max(a.AngularSpeed, 0f) * dt);
            }
        }
    }

    /// <summary>The furthest of the move, or of its x or z part, that stays on walkable ground.</summary>
    private Vector2 Clamp(Vector2 from, Vector2 to)
    {
        if (_grid.IsWalkable(to)) return to;
        var alongX = new Vector2(to.X, from.Y);
        if (_grid.IsWalkable(alongX)) return alongX;
        var alongZ = new Vector2(from.X, to.Y);
        if (_grid.IsWalkable(alongZ)) return alongZ;
        return from;
    }

    public override void Dispose()
    {
        _agents.Clear();
        _surfaces.Clear();
        _obstacles.Clear();
    }
}
