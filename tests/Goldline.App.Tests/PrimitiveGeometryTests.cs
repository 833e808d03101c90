/*
 * Checks the vertex data that PrimitiveGeometry.Get returns for the listed primitive meshes. One
 * theory measures the bounding box, the other compares each triangle's winding with its position
 * and its normals. The vertices are read as a plain list without indices, so triangle n is made of
 * vertices 3n to 3n+2 and Count must be a multiple of three.
 */
using System.Numerics;
using Goldline.Engine.Raylib.Rendering;
using Goldline.Engine.Rendering;

namespace Goldline.App.Tests;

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
        var shape = PrimitiveGeometry.Get(mesh);
        // The box starts inside out so that the first vertex replaces both corners. A shape
        // without vertices would keep it inverted and fail the size checks.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in shape.Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }

        Assert.Equal(width, max.X - min.X, 3);
        Assert.Equal(width, max.Z - min.Z, 3);
        Assert.Equal(height, max.Y - min.Y, 3);
        Assert.True(Vector3.Distance(Vector3.Zero, (min + max) / 2) < 1e-3f);
    }

    /// <summary>
    /// Plane has no row: it is flat and passes through the origin, so the dot product of face and
    /// centre would be zero and fail the strict comparison.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveMesh.Cube)]
    [InlineData(PrimitiveMesh.Sphere)]
    [InlineData(PrimitiveMesh.Cylinder)]
    [InlineData(PrimitiveMesh.Capsule)]
    [InlineData(PrimitiveMesh.Cone)]
    public void Every_triangle_faces_outwards_so_back_face_culling_keeps_the_outside(PrimitiveMesh mesh)
    {
        var shape = PrimitiveGeometry.Get(mesh);
        Assert.True(shape.Count % 3 == 0 && shape.Count > 0);
        for (int i = 0; i < shape.Count; i += 3)
        {
            Vector3 a = shape.Positions[i], b = shape.Positions[i + 1], c = shape.Positions[i + 2];
            var face = Vector3.Cross(b - a, c - a);
            var centre = (a + b + c) / 3f;
            // Counter-clockwise seen from outside: the winding normal points away from the (convex) shape's centre.
            Assert.True(Vector3.Dot(face, centre) > 0f, $"{mesh} triangle {i / 3} faces inwards");
            // The sum of the three normals has the same direction as their average, so
            // smooth-shaded corners may each lean away from the flat face.
            Assert.True(Vector3.Dot(face, shape.Normals[i] + shape.Normals[i + 1] + shape.Normals[i + 2]) > 0f,
                $"{mesh} triangle {i / 3} disagrees with its normals");
        }
    }
}
