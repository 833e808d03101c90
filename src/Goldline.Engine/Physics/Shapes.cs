using System.Numerics;

namespace Goldline.Engine.Physics;

/// <summary>A box in the object's local axes (scaled and rotated with it).</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;

    internal override WorldShape ComputeWorldShape()
    {
        var t = Transform;
        var half = Vector3.Abs(Size * t.LossyScale) * 0.5f;
        return WorldShape.Box(t.TransformPoint(Center), t.Rotation, half);
    }
}

/// <summary>A sphere; its radius scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;

    internal override WorldShape ComputeWorldShape()
    {
        var t = Transform;
        var s = Vector3.Abs(t.LossyScale);
        return WorldShape.Sphere(t.TransformPoint(Center), MathF.Abs(Radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }
}

/// <summary>A capsule along the object's local y axis; <see cref="Height"/> includes the two caps. The radius
/// scales with the larger of the x and z scales, the height with the y scale.</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius = 0.5f;
    public float Height = 2f;

    internal override WorldShape ComputeWorldShape()
    {
        var t = Transform;
        var s = Vector3.Abs(t.LossyScale);
        float radius = MathF.Abs(Radius) * MathF.Max(s.X, s.Z);
        float half = MathF.Max(MathF.Abs(Height) * s.Y * 0.5f - radius, 0f);
        var center = t.TransformPoint(Center);
        var up = Vector3.Transform(Vector3.UnitY, t.Rotation) * half;
        return WorldShape.Capsule(center + up, center - up, radius);
    }
}

/// <summary>The result of a ray cast.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;

    public readonly Transform Transform => Collider.Transform;

    public readonly GameObject GameObject => Collider.GameObject;

    public readonly Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
