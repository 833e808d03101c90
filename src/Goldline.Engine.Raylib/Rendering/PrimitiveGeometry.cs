using System.Numerics;
using Goldline.Engine.Rendering;

namespace Goldline.Engine.Raylib.Rendering;

/// <summary>An indexed triangle mesh (three indices per triangle, counter-clockwise seen from outside in
/// raylib's right-handed frame) with a normal per vertex. Vertices are shared between triangles wherever
/// position and normal agree, so the GPU shades each once.</summary>
public sealed class ShapeVertices(Vector3[] positions, Vector3[] normals, ushort[] indices)
{
    public Vector3[] Positions { get; } = positions;
    public Vector3[] Normals { get; } = normals;
    public ushort[] Indices { get; } = indices;
    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;

    /// <summary>Radius of the sphere around the origin that holds the shape.</summary>
    public float BoundingRadius { get; } = MaxLength(positions);

    private static float MaxLength(Vector3[] positions)
    {
        float r = 0f;
        foreach (var p in positions) r = MathF.Max(r, p.Length());
        return r;
    }
}

/// <summary>
/// The built-in shapes at the sizes <see cref="PrimitiveMesh"/> documents, kept low in triangles (units are
/// made of many parts): flat-shaded cube and plane, smooth spheres, cylinders, cones and capsules.
/// All are symmetric under z → −z, so the same vertices serve both handednesses. Round shapes come in a
/// detailed and a coarse version; the coarse one is for shapes that cover few pixels.
/// </summary>
public static class PrimitiveGeometry
{
    private static readonly ShapeVertices[] s_detailed = new ShapeVertices[6];
    private static readonly ShapeVertices[] s_coarse = new ShapeVertices[6];

    public static ShapeVertices Get(PrimitiveMesh mesh, bool coarse = false)
    {
        int i = (int)mesh;
        if ((uint)i >= (uint)s_detailed.Length) i = 0;
        var cache = coarse ? s_coarse : s_detailed;
        return cache[i] ??= Build((PrimitiveMesh)i, coarse);
    }

    private static ShapeVertices Build(PrimitiveMesh mesh, bool coarse) => mesh switch
    {
        PrimitiveMesh.Sphere => coarse ? Lathe(SphereProfile(0.5f, 0f, 0f, 4), 8) : Lathe(SphereProfile(0.5f, 0f, 0f, 8), 16),
        PrimitiveMesh.Cylinder => Lathe(CylinderProfile(), coarse ? 8 : 20),
        PrimitiveMesh.Capsule => coarse ? Lathe(SphereProfile(0.5f, -0.5f, 0.5f, 4), 8) : Lathe(SphereProfile(0.5f, -0.5f, 0.5f, 8), 16),
        PrimitiveMesh.Cone => Lathe(ConeProfile(), coarse ? 8 : 20),
        PrimitiveMesh.Plane => Plane(),
        _ => Cube(),
    };

    private static ShapeVertices Cube()
    {
        var b = new Builder();
        Vector3[] axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            Vector3 p0 = c - u * 0.5f - v * 0.5f, p1 = c + u * 0.5f - v * 0.5f, p2 = c + u * 0.5f + v * 0.5f, p3 = c - u * 0.5f + v * 0.5f;
            b.Triangle(p0, p1, p2, n, n, n);
            b.Triangle(p0, p2, p3, n, n, n);
        }
        return b.ToShape();
    }

    private static ShapeVertices Plane()
    {
        var b = new Builder();
        var n = Vector3.UnitY;
        Vector3 p0 = new(-0.5f, 0, -0.5f), p1 = new(0.5f, 0, -0.5f), p2 = new(0.5f, 0, 0.5f), p3 = new(-0.5f, 0, 0.5f);
        b.Triangle(p0, p1, p2, n, n, n);
        b.Triangle(p0, p2, p3, n, n, n);
        return b.ToShape();
    }

    /// <summary>A point of a lathe profile: radius and height, and the normal's radial and vertical parts.</summary>
    private readonly record struct ProfilePoint(float R, float Y, float NR, float NY);

    /// <summary>Half-circle profile from the bottom pole to the top pole; <paramref name="lowY"/> and
    /// <paramref name="highY"/> stretch it into a capsule (the lower half is centred at lowY).</summary>
    private static List<ProfilePoint> SphereProfile(float radius, float lowY, float highY, int rings)
    {
        var list = new List<ProfilePoint>();
        for (int i = 0; i <= rings; i++)
        {
            float a = -MathF.PI / 2 + MathF.PI * i / rings;
            float nr = MathF.Cos(a), ny = MathF.Sin(a);
            float centre = ny < 0 ? lowY : highY;
            if (i * 2 == rings)
            {
                // Equator of a capsule: both ends of the straight part.
                list.Add(new ProfilePoint(radius, lowY, 1, 0));
                list.Add(new ProfilePoint(radius, highY, 1, 0));
                continue;
            }
            list.Add(new ProfilePoint(radius * nr, centre + radius * ny, nr, ny));
        }
        return list;
    }

    private static List<ProfilePoint> CapsuleProfile() => SphereProfile(0.5f, -0.5f, 0.5f, 8);

    private static List<ProfilePoint> CylinderProfile() =>
    [
        new(0, -0.5f, 0, -1), new(0.5f, -0.5f, 0, -1),
        new(0.5f, -0.5f, 1, 0), new(0.5f, 0.5f, 1, 0),
        new(0.5f, 0.5f, 0, 1), new(0, 0.5f, 0, 1),
    ];

    private static List<ProfilePoint> ConeProfile()
    {
        // The slanted side's normal leans up by the cone's half-angle (radius 0.5 over height 1).
        var n = Vector2.Normalize(new Vector2(1f, 0.5f));
        return
        [
            new(0, -0.5f, 0, -1), new(0.5f, -0.5f, 0, -1),
            new(0.5f, -0.5f, n.X, n.Y), new(0, 0.5f, n.X, n.Y),
        ];
    }

    /// <summary>Revolves a profile about the y axis. Consecutive points with the same position are creases
    /// (no band between them).</summary>
    private static ShapeVertices Lathe(List<ProfilePoint> profile, int segments)
    {
        var b = new Builder();
        for (int i = 0; i + 1 < profile.Count; i++)
        {
            var lo = profile[i];
            var hi = profile[i + 1];
            if (lo.R == hi.R && lo.Y == hi.Y) continue;
            for (int s = 0; s < segments; s++)
            {
                float a0 = MathF.Tau * s / segments, a1 = MathF.Tau * (s + 1) / segments;
                var p00 = Ring(lo, a0, out var n00);
                var p01 = Ring(lo, a1, out var n01);
                var p10 = Ring(hi, a0, out var n10);
                var p11 = Ring(hi, a1, out var n11);
                if (lo.R > 1e-6f) b.Triangle(p00, p01, p11, n00, n01, n11);
                if (hi.R > 1e-6f) b.Triangle(p00, p11, p10, n00, n11, n10);
            }
        }
        return b.ToShape();
    }

    private static Vector3 Ring(ProfilePoint p, float angle, out Vector3 normal)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        normal = new Vector3(p.NR * c, p.NY, p.NR * s);
        return new Vector3(p.R * c, p.Y, p.R * s);
    }

    private sealed class Builder
    {
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<ushort> _indices = new();
        private readonly Dictionary<(Vector3, Vector3), ushort> _shared = new();

        /// <summary>Adds a triangle, turned so that it faces the way its normals point.</summary>
        public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc)
        {
            var face = Vector3.Cross(b - a, c - a);
            if (face.LengthSquared() < 1e-12f) return;
            if (Vector3.Dot(face, na + nb + nc) < 0)
            {
                (b, c) = (c, b);
                (nb, nc) = (nc, nb);
            }
            _indices.Add(Vertex(a, na));
            _indices.Add(Vertex(b, nb));
            _indices.Add(Vertex(c, nc));
        }

        private ushort Vertex(Vector3 p, Vector3 n)
        {
            n = Vector3.Normalize(n);
            // Round away the last bits so vertices met from two sides (the seam of a ring) are shared.
            p = new Vector3(MathF.Round(p.X, 5), MathF.Round(p.Y, 5), MathF.Round(p.Z, 5));
            n = new Vector3(MathF.Round(n.X, 4), MathF.Round(n.Y, 4), MathF.Round(n.Z, 4));
            if (_shared.TryGetValue((p, n), out var i)) return i;
            i = checked((ushort)_positions.Count);
            _positions.Add(p);
            _normals.Add(n);
            _shared[(p, n)] = i;
            return i;
        }

        public ShapeVertices ToShape() => new(_positions.ToArray(), _normals.ToArray(), _indices.ToArray());
    }
}
