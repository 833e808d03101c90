using System.Numerics;
using System.Runtime.CompilerServices;

namespace Goldline.Engine.Physics;

/// <summary>
/// What the trigger tests read of a shape, in a few bytes: its round core, the segment from A along U with
/// 1/|U|² (0 for a point) so that the closest point needs no division, and its radius (a sphere: its centre and
/// radius); and its footprint, the centre and half sizes of its bounds in x-z. Made from the shape every time it
/// changes, so that every test of a pair reads the same numbers.
/// </summary>
internal readonly struct ShapeCore
{
    public readonly float Ax, Ay, Az, Ux, Uy, Uz, Inverse, Radius;

    /// <summary>The centre of the bounds in x-z and their half sizes.</summary>
    public readonly float X, Z, HalfX, HalfZ;

    public ShapeCore(in WorldShape s)
    {
        var u = s.B - s.A;
        Ax = s.A.X; Ay = s.A.Y; Az = s.A.Z;
        Ux = u.X; Uy = u.Y; Uz = u.Z;
        Inverse = InverseLengthSquared(u);
        Radius = s.Radius;
        X = (s.Min.X + s.Max.X) * 0.5f;
        Z = (s.Min.Z + s.Max.Z) * 0.5f;
        HalfX = (s.Max.X - s.Min.X) * 0.5f;
        HalfZ = (s.Max.Z - s.Min.Z) * 0.5f;
    }

    /// <summary>1/|u|² of a core segment (0 for a point).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float InverseLengthSquared(Vector3 u)
    {
        float len2 = u.LengthSquared();
        return len2 > 1e-12f ? 1f / len2 : 0f;
    }

    /// <summary>The squared distance from <paramref name="c"/> to the core: the test of a sphere against a round
    /// solid, the same operations whoever makes it (the columns' vector test makes them lane by lane), so that every
    /// pass that decides a pair decides it alike.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float DistanceSquared(Vector3 c)
    {
        float dx = c.X - Ax, dy = c.Y - Ay, dz = c.Z - Az;
        float t = (dx * Ux + dy * Uy + dz * Uz) * Inverse;
        t = t < 0f ? 0f : t > 1f ? 1f : t;
        float qx = dx - Ux * t, qy = dy - Uy * t, qz = dz - Uz * t;
        return qx * qx + qy * qy + qz * qz;
    }

    /// <summary>Whether a sphere of <paramref name="radius"/> around <paramref name="c"/> touches this round shape.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Touches(Vector3 c, float radius)
    {
        float reach = radius + Radius;
        return DistanceSquared(c) <= reach * reach;
    }
}
