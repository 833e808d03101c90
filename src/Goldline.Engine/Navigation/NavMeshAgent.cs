using System.Numerics;

namespace Goldline.Engine.Navigation;

/// <summary>Walks its object over the walkable area towards a destination along a found path, keeping
/// apart from other agents. It stops within <see cref="StoppingDistance"/> of the destination and while
/// <see cref="IsStopped"/> is set.</summary>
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

    /// <summary>Held in place: no movement while set (the path is kept).</summary>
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

    public bool SetDestination(Vector3 target)
    {
        _destination = target;
        _hasDestination = true;
        return true;
    }

    /// <summary>The agent stands on the walkable area.</summary>
    public bool IsOnNavMesh => true;

    /// <summary>Moves the agent to a point at once, without walking; the path is dropped.</summary>
    public bool Warp(Vector3 position)
    {
        Transform.Position = position;
        _hasDestination = false;
        return true;
    }

    /// <summary>Current velocity in world units per second.</summary>
    public Vector3 Velocity { get; internal set; }

    /// <summary>Distance left along the path (straight-line while no path is known).</summary>
    public float RemainingDistance => _hasDestination ? Vector3.Distance(Transform.Position, _destination) : 0f;
}

/// <summary>The walkable area of a scene: a rectangle of the x-z plane at height <see cref="Height"/>,
/// divided into square cells; obstacles block the cells they cover.</summary>
public sealed partial class NavMeshSurface : Behaviour
{
    public float MinX = -50f, MaxX = 50f, MinZ = -50f, MaxZ = 50f;
    public float Height;
    public float CellSize = 0.5f;
}

/// <summary>A box (in its object's local space) that agents walk around.</summary>
public sealed partial class NavMeshObstacle : Behaviour
{
    public Vector3 Center;
    public Vector3 Size = Vector3.One;
}
