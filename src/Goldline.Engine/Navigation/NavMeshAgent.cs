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
}
