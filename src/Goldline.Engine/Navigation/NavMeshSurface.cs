namespace Goldline.Engine.Navigation;

/// <summary>The walkable area of a scene: a rectangle of the x-z plane (world coordinates) at height
/// <see cref="Height"/>, divided into square cells; obstacles block the cells they cover, grown by
/// <see cref="AgentRadius"/> so that agents keep clear of them. When several surfaces are enabled the first one
/// enabled is used; without any, agents walk on an open plane and keep their own height.</summary>
public sealed partial class NavMeshSurface : Behaviour
{
    public float MinX = -50f, MaxX = 50f, MinZ = -50f, MaxZ = 50f;
    public float Height;
    public float CellSize = 0.5f;

    /// <summary>How far agents keep from obstacles (obstacles block cells this much beyond their box).</summary>
    public float AgentRadius = 0.5f;

    /// <summary>Obstacles block the area when their box reaches between <see cref="Height"/> and this much above it.</summary>
    public float AgentHeight = 2f;

    internal override void OnEnableInternal() => GameObject.World.GetSystem<NavigationSystem>().Register(this);

    internal override void OnDisableInternal() => GameObject.World.FindSystem<NavigationSystem>()?.Unregister(this);
}
