using System.Numerics;
using EngineCamera = Goldline.Engine.Rendering.Camera;

namespace Goldline.Engine.Raylib.Rendering;

/// <summary>What a camera sees this frame, in our world frame: bounding spheres outside it are not drawn,
/// and the size a sphere covers on screen picks the detail of round shapes.</summary>
internal readonly struct ViewVolume
{
    private readonly Vector3 _position;
    private readonly Quaternion _toView;
    private readonly float _near, _far;
    private readonly Vector2 _sideNormal, _topNormal;

    public ViewVolume(EngineCamera camera, int screenWidth, int screenHeight)
    {
        var t = camera.Transform;
        _position = t.Position;
        _toView = Quaternion.Inverse(t.Rotation);
        _near = camera.NearClip;
        _far = camera.FarClip;
        float tanV = MathF.Tan(camera.FieldOfView * 0.5f * MathX.Deg2Rad);
        float tanH = tanV * screenWidth / Math.Max(1, screenHeight);
        // Outward normals of the right and top planes in the (x or y, z) plane of the view.
        _sideNormal = Vector2.Normalize(new Vector2(1f, -tanH));
        _topNormal = Vector2.Normalize(new Vector2(1f, -tanV));
        PixelsPerUnitAtDepthOne = screenHeight / (2f * tanV);
    }

    /// <summary>Screen pixels covered by one world unit at a depth of one unit.</summary>
    public float PixelsPerUnitAtDepthOne { get; }

    /// <summary>True when the sphere may be on screen; <paramref name="depth"/> is its centre's distance
    /// along the view axis.</summary>
    public bool Sees(Vector3 centre, float radius, out float depth)
    {
        var v = Vector3.Transform(centre - _position, _toView);
        depth = v.Z;
        if (v.Z < _near - radius || v.Z > _far + radius) return false;
        if (MathF.Abs(v.X) * _sideNormal.X + v.Z * _sideNormal.Y > radius) return false;
        if (MathF.Abs(v.Y) * _topNormal.X + v.Z * _topNormal.Y > radius) return false;
        return true;
    }
}
