using System.Numerics;
using Raylib_cs;
using EngineCamera = Goldline.Engine.Rendering.Camera;

namespace Goldline.Engine.Raylib.Rendering;

/// <summary>
/// Our world is left-handed (y up, +x right, +z forward); raylib's is right-handed. Everything crosses over
/// by mirroring z, so the picture is not mirrored and the engine's own camera maths (screen points, rays)
/// agree with what raylib draws.
/// </summary>
public static class RaylibSpace
{
    /// <summary>The mirror z → −z, as a row-vector matrix; it is its own inverse.</summary>
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 ToRaylib(Vector3 p) => new(p.X, p.Y, -p.Z);

    public static Vector3 FromRaylib(Vector3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>An object's world matrix (row-vector, our frame) as a matrix that takes the vertices of a
    /// raylib-frame mesh of the same (z-symmetric) shape into raylib's world.</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 world) => Mirror * world * Mirror;

    /// <summary>Raylib's camera for one of ours, in the mirrored frame.</summary>
    public static Camera3D ToRaylib(EngineCamera camera)
    {
        var t = camera.Transform;
        return CameraAt(t.Position, t.Rotation, camera.FieldOfView);
    }

    public static Camera3D CameraAt(Vector3 position, Quaternion rotation, float verticalFovDegrees)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        return new Camera3D
        {
            Position = ToRaylib(position),
            Target = ToRaylib(position + forward),
            Up = ToRaylib(up),
            FovY = verticalFovDegrees,
            Projection = CameraProjection.Perspective,
        };
    }
}
