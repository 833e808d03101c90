using System.Numerics;

namespace Goldline.Engine.Navigation;

/// <summary>
/// The navigation system's state of one agent: kept in the agent (<see cref="NavMeshAgent.Nav"/>, so it lasts while
/// the agent is disabled and costs no lookup in the step), written by <see cref="NavigationSystem"/> and read by the
/// agent's own members. Points are on the x-z plane (X = x, Y = z).
/// </summary>
internal struct AgentState
{
    public AgentState() => Corners = new List<Vector2>(4);

    /// <summary>The system the agent is listed in while it is enabled, and its place in that list (-1: none).</summary>
    public NavigationSystem? RegisteredWith;
    public int Slot = -1;

    /// <summary>Path corners, the last one being the (walkable) destination, and the one the agent heads for.</summary>
    public readonly List<Vector2> Corners;
    public int CornerIndex;
    public bool HasPath;
    public bool NeedsPath;

    /// <summary>The destination moved a little: only the end of the path moves.</summary>
    public bool EndMoved;

    /// <summary>Arrived (or joined a settled crowd), and how far it may be pushed off before it walks again.</summary>
    public bool Arrived;
    public float HoldRadius;

    /// <summary>The velocity the agent steers with.</summary>
    public Vector2 Steer;

    // The step's scratch: where the agent starts and would go, the push of its neighbours, whether it walks, the
    // distance left along its path, and whether it stands on the walkable area.
    public Vector2 From;
    public Vector2 To;
    public Vector2 Push;
    public bool Moving;
    public float Remaining;
    public bool OnMesh;

    /// <summary>Least distance left so far on this path, and seconds since it last shrank.</summary>
    public float BestRemaining = float.PositiveInfinity;
    public float Stalled;
}
