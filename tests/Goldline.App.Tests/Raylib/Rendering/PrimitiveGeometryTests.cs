/*
 * Checks the indexed geometry that PrimitiveGeometry.Get returns, in the fine and the coarse
 * version its second argument selects. The size theory measures both versions of each listed mesh,
 * and the winding theory walks the index list three entries at a time. Positions and normals are
 * looked up through the same index, so triangles may share vertices.
 */
using System.Numerics;
using Goldline.Engine.Raylib.Rendering;
using Goldline.Engine.Rendering;

namespace Goldline.App.Tests.Raylib.Rendering;

public class PrimitiveGeometryTests
{
    [Theory]
    [InlineData(PrimitiveMesh.Cube, 1f, 1f)]
    [InlineData(PrimitiveMesh.Sphere, 1f, 1f)]
    [InlineData(PrimitiveMesh.Cylinder, 1f, 1f)]
    [InlineData(PrimitiveMesh.Capsule, 1f, 2f)]
    [InlineData(PrimitiveMesh.Cone, 1f, 1f)]
    [InlineData(PrimitiveMesh.Plane, 1f, 0f)]
    public void Shapes_have_their_documented_size_centred_on_the_origin(PrimitiveMesh mesh, float width, float height)
    {
        // Coarse shapes must keep the full extents, which limits how their rings may be cut: a
        // hexagon of radius 0.5 with corners on the x axis is 1 wide but only 0.866 deep.
        foreach (bool coarse in new[] { false, true })
        {
            var shape = PrimitiveGeometry.Get(mesh, coarse);
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var p in shape.Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }

            Assert.Equal(width, max.X - min.X, 3);
            Assert.Equal(width, max.Z - min.Z, 3);
            Assert.Equal(height, max.Y - min.Y, 3);
            Assert.True(Vector3.Distance(Vector3.Zero, (min + max) / 2) < 1e-3f);
            // Half the longest side is only a lower bound. For the cube it is 0.5, while its
            // corners lie 0.866 from the centre.
            Assert.True(shape.BoundingRadius >= MathF.Max(width, height) / 2 - 1e-3f);
        }
    }

    [Theory]
    [InlineData(PrimitiveMesh.Cube, false)]
    [InlineData(PrimitiveMesh.Sphere, false)]
    [InlineData(PrimitiveMesh.Sphere, true)]
    [InlineData(PrimitiveMesh.Cylinder, false)]
    [InlineData(PrimitiveMesh.Cylinder, true)]
    [InlineData(PrimitiveMesh.Capsule, false)]
    [InlineData(PrimitiveMesh.Capsule, true)]
    [InlineData(PrimitiveMesh.Cone, true)]
    public void Every_triangle_faces_outwards_so_back_face_culling_keeps_the_outside(PrimitiveMesh mesh, bool coarse)
    {
        var shape = PrimitiveGeometry.Get(mesh, coarse);
        Assert.True(shape.Indices.Length % 3 == 0 && shape.Indices.Length > 0);
        for (int t = 0; t < shape.Indices.Length; t += 3)
        {
            int i0 = shape.Indices[t], i1 = shape.Indices[t + 1], i2 = shape.Indices[t + 2];
            Vector3 a = shape.Positions[i0], b = shape.Positions[i1], c = shape.Positions[i2];
            // Swapping b and c flips the sign. With a, b, c at 0.5 along x, y and z, the cross
            // product is (0.25, 0.25, 0.25) and its dot product with the centre is 0.125, so the
            // triangle faces outwards.
            var face = Vector3.Cross(b - a, c - a);
            var centre = (a + b + c) / 3f;
            // Counter-clockwise seen from outside: the winding normal points away from the (convex) shape's centre.
            Assert.True(Vector3.Dot(face, centre) > 0f, $"{mesh} triangle {t / 3} faces inwards");
            Assert.True(Vector3.Dot(face, shape.Normals[i0] + shape.Normals[i1] + shape.Normals[i2]) > 0f,
                $"{mesh} triangle {t / 3} disagrees with its normals");
        }
    }
}
