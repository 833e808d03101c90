using System.Numerics;

namespace Goldline.Engine.Navigation;

/// <summary>A box (in its object's local space: centred at <see cref="Center"/>, <see cref="Size"/> scaled with the
/// object and turned with its heading) that agents walk around. Moving, resizing, enabling or removing it updates
/// the walkable area at the next step.</summary>
public sealed partial class NavMeshObstacle : Behaviour
{
    public Vector3 Center;
    public Vector3 Size = Vector3.One;

    // What the walkable grid was last built from (the navigation system sets it when it builds, and compares).
    internal int SeenVersion = -1;
    internal Vector3 SeenCenter, SeenSize;

    internal override void OnEnableInternal() => GameObject.World.GetSystem<NavigationSystem>().Register(this);

    internal override void OnDisableInternal() => GameObject.World.FindSystem<NavigationSystem>()?.Unregister(this);
}
