namespace Goldline.Engine.Rendering;

/// <summary>The built-in shapes. All are centred on the object's origin: a 1×1×1 cube, a sphere of
/// diameter 1, a cylinder and a cone of diameter 1 and height 1 (cone tip up), a capsule of diameter 1 and
/// height 2, and a 1×1 plane lying in x-z.</summary>
public enum PrimitiveMesh
{
    Cube,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Cone,
}

/// <summary>Draws a primitive shape in a flat colour, shaded by a fixed light so that faces read as 3D.</summary>
public sealed class MeshRenderer : Behaviour
{
    public PrimitiveMesh Mesh = PrimitiveMesh.Cube;
    public Color Color = Color.White;

    /// <summary>Shaded by the scene light (true) or drawn in its plain colour (false).</summary>
    public bool Lit = true;

    // Where the registry keeps this renderer (-1: not listed), so enabling and disabling cost the same
    // whatever the number of renderers.
    internal int RegistrySlot = -1;

    internal override void OnEnableInternal() => GameObject.World.GetSystem<RenderRegistry>().Add(this);

    internal override void OnDisableInternal() => GameObject.World.GetSystem<RenderRegistry>().Remove(this);
}
