using System.Numerics;

namespace Goldline.Engine.Navigation;

/// <summary>Walks its object over the walkable area towards a destination along a found path, keeping
/// apart from other agents. It stops within <see cref="StoppingDistance"/> of the destination and while
/// <see cref="IsStopped"/> is set.</summary>
/// <remarks>
/// The agent moves in the fixed step, before physics, on the x-z plane at the surface's height. It starts each step
/// from wherever its object is, so code may place the object by setting its transform. A destination outside the
/// area or inside an obstacle is replaced by the nearest walkable point. Agents push each other apart when they
/// overlap; an agent that has arrived (or is stopped) gives way less than one that is walking, and an agent that
/// reaches a crowd of arrived agents around its destination counts as arrived too, so a group sent to one point
/// spreads around it and settles. An agent off the walkable area (<see cref="IsOnNavMesh"/> false) does not move.
/// </remarks>
public sealed partial class NavMeshAgent : Behaviour
{
    public float Speed = 3.5f;
    public float Acceleration = 8f;

    /// <summary>Degrees per second the agent turns towards its direction of travel.</summary>
    public float AngularSpeed = 360f;

    public float StoppingDistance;

    /// <summary>Radius used to keep agents apart.</summary>
    public float Radius = 0.5f;

    /// <summary>Turn the object to face its direction of travel.</summary>
    public bool UpdateRotation = true;

    /// <summary>Slow down on the approach to the destination instead of arriving at full speed.</summary>
    public bool AutoBraking = true;

    /// <summary>Height of the object's origin above the surface.</summary>
    public float BaseOffset;

    /// <summary>Held in place: the agent does not follow its path while set (the path is kept); like an arrived agent it
    /// still gives way a little to agents pushing into it.</summary>
    public bool IsStopped;

    private Vector3 _destination;
    private bool _hasDestination;

    /// <summary>Where the agent is going. Setting it finds a new path.</summary>
    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    public bool HasDestination => _hasDestination;

    /// <summary>Sends the agent to <paramref name="target"/>. The path is found at the next step; a small move of the
    /// destination (a chased unit that walked a little) only moves the end of the current path. Returns false when
    /// the agent is not on the walkable area (the destination is kept for when it is).</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Z)) return false;
        bool small = _hasDestination && Nav.HasPath && MathX.FlatDistance(target, _destination) <= RepathDistance;
        _destination = target;
        _hasDestination = true;
        if (small) Nav.EndMoved = true;
        else
        {
            Nav.NeedsPath = true;
            Nav.Arrived = false;
        }
        return IsOnNavMesh;
    }

    /// <summary>Drops the destination and the path; the agent comes to a halt.</summary>
    public void ResetPath()
    {
        _hasDestination = false;
        ClearPath();
    }

    /// <summary>The agent stands on the walkable area (inside the surface's rectangle, not in a blocked cell).</summary>
    public bool IsOnNavMesh => Nav.RegisteredWith is not null && Nav.RegisteredWith.IsWalkable(Transform.Position);

    /// <summary>Moves the agent to a point at once, without walking; the path is dropped. A point just off the
    /// walkable area is moved onto it; a point far from it is refused (false) and the agent stays.</summary>
    public bool Warp(Vector3 position)
    {
        if (Nav.RegisteredWith is null || !Nav.RegisteredWith.Place(this, position)) return false;
        _hasDestination = false;
        ClearPath();
        return true;
    }

    /// <summary>Current velocity in world units per second.</summary>
    public Vector3 Velocity { get; internal set; }

    /// <summary>Distance left along the path (straight-line while no path is known).</summary>
    public float RemainingDistance
    {
        get
        {
            if (!_hasDestination) return 0f;
            var p = Transform.Position;
            if (!Nav.HasPath || Nav.NeedsPath) return MathX.FlatDistance(p, _destination);
            return PathLength(new Vector2(p.X, p.Z));
        }
    }

    /// <summary>The agent has a path to follow (found, not waiting for one).</summary>
    public bool HasPath => Nav.HasPath && !Nav.NeedsPath;

    /// <summary>The next corner of the path the agent is heading for (its position when it has no path).</summary>
    public Vector3 SteeringTarget
    {
        get
        {
            if (!Nav.HasPath || Nav.CornerIndex >= Nav.Corners.Count) return Transform.Position;
            var c = Nav.Corners[Nav.CornerIndex];
            return new Vector3(c.X, Transform.Position.Y, c.Y);
        }
    }

    /// <summary>Copies the path's corners (after the agent's position, ending at the destination) into
    /// <paramref name="into"/>.</summary>
    public void GetPathCorners(List<Vector3> into)
    {
        into.Clear();
        if (!Nav.HasPath) return;
        float y = Transform.Position.Y;
        for (int i = Nav.CornerIndex; i < Nav.Corners.Count; i++) into.Add(new Vector3(Nav.Corners[i].X, y, Nav.Corners[i].Y));
    }

    // ---- navigation-side state ----------------------------------------------------------------

    /// <summary>A destination that moves less than this keeps the current path and only moves its end.</summary>
    internal const float RepathDistance = 0.75f;

    /// <summary>The navigation system's state of this agent (its path, its steering, the step's scratch).</summary>
    internal AgentState Nav = new();

    internal void ClearPath()
    {
        Nav.Corners.Clear();
        Nav.CornerIndex = 0;
        Nav.HasPath = false;
        Nav.NeedsPath = false;
        Nav.EndMoved = false;
        Nav.Arrived = false;
        Nav.Steer = Vector2.Zero;
        Velocity = Vector3.Zero;
    }

    internal float PathLength(Vector2 from)
    {
        float total = 0f;
        var p = from;
        for (int i = Nav.CornerIndex; i < Nav.Corners.Count; i++)
        {
            total += Vector2.Distance(p, Nav.Corners[i]);
            p = Nav.Corners[i];
        }
        return total;
    }

    internal override void OnEnableInternal() => GameObject.World.GetSystem<NavigationSystem>().Register(this);

    internal override void OnDisableInternal() => Nav.RegisteredWith?.Unregister(this);
}
