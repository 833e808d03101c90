using System.Numerics;

namespace Goldline.Engine.Physics;

internal enum ShapeKind : byte
{
    Sphere,
    Capsule,
    Box,
}

/// <summary>A collider's shape in world space for one step, with its axis-aligned bounds.
/// Spheres use <see cref="Center"/> and <see cref="Radius"/>; capsules the segment <see cref="A"/>–<see cref="B"/>
/// and <see cref="Radius"/>; boxes <see cref="Center"/>, the unit axes and <see cref="Half"/> extents.</summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Vector3 A, B;
    public float Radius;
    public Vector3 AxisX, AxisY, AxisZ;
    public Vector3 Half;
    public Vector3 Min, Max;

    /// <summary>Half the thickness of the thinnest part of the shape (how far it may move in one go
    /// without passing through something as thin as itself).</summary>
    public readonly float MinExtent => Kind == ShapeKind.Box ? MathF.Min(Half.X, MathF.Min(Half.Y, Half.Z)) : Radius;

    public static WorldShape Sphere(Vector3 center, float radius)
    {
        var r = new Vector3(radius);
        return new WorldShape { Kind = ShapeKind.Sphere, Center = center, A = center, B = center, Radius = radius, Min = center - r, Max = center + r };
    }

    public static WorldShape Capsule(Vector3 a, Vector3 b, float radius)
    {
        var r = new Vector3(radius);
        return new WorldShape
        {
            Kind = ShapeKind.Capsule, Center = (a + b) * 0.5f, A = a, B = b, Radius = radius,
            Min = Vector3.Min(a, b) - r, Max = Vector3.Max(a, b) + r,
        };
    }

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 half)
    {
        var ax = Vector3.Transform(Vector3.UnitX, rotation);
        var ay = Vector3.Transform(Vector3.UnitY, rotation);
        var az = Vector3.Transform(Vector3.UnitZ, rotation);
        var extent = Vector3.Abs(ax) * half.X + Vector3.Abs(ay) * half.Y + Vector3.Abs(az) * half.Z;
        return new WorldShape
        {
            Kind = ShapeKind.Box, Center = center, A = center, B = center, AxisX = ax, AxisY = ay, AxisZ = az, Half = half,
            Min = center - extent, Max = center + extent,
        };
    }

    /// <summary>Moves the shape by <paramref name="offset"/>.</summary>
    public void Translate(Vector3 offset)
    {
        Center += offset;
        A += offset;
        B += offset;
        Min += offset;
        Max += offset;
    }

    public readonly bool BoundsOverlap(Vector3 min, Vector3 max)
        => Min.X <= max.X && Max.X >= min.X && Min.Y <= max.Y && Max.Y >= min.Y && Min.Z <= max.Z && Max.Z >= min.Z;

    public readonly bool BoundsOverlap(in WorldShape other, float margin = 0f)
        => Min.X <= other.Max.X + margin && Max.X + margin >= other.Min.X
        && Min.Y <= other.Max.Y + margin && Max.Y + margin >= other.Min.Y
        && Min.Z <= other.Max.Z + margin && Max.Z + margin >= other.Min.Z;

    /// <summary>The point of the box closest to <paramref name="p"/> (the point itself when inside).</summary>
    public readonly Vector3 ClosestPointOnBox(Vector3 p)
    {
        var d = p - Center;
        float x = Math.Clamp(Vector3.Dot(d, AxisX), -Half.X, Half.X);
        float y = Math.Clamp(Vector3.Dot(d, AxisY), -Half.Y, Half.Y);
        float z = Math.Clamp(Vector3.Dot(d, AxisZ), -Half.Z, Half.Z);
        return Center + AxisX * x + AxisY * y + AxisZ * z;
    }
}
