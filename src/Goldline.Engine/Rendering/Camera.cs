using System.Numerics;

namespace Goldline.Engine.Rendering;

/// <summary>A perspective camera. The main camera is the first enabled camera on an object tagged
/// "MainCamera", else the first enabled camera. Screen coordinates are pixels, origin top-left.</summary>
public sealed class Camera : Behaviour
{
    public float FieldOfView = 60f;
    public float NearClip = 0.3f;
    public float FarClip = 1000f;
    public Color ClearColor = new(0.45f, 0.62f, 0.82f);

    /// <summary>Cameras draw in ascending depth.</summary>
    public int Depth;

    /// <summary>The main camera of the running world: a shorthand for game code (the engine asks a world's
    /// <see cref="RenderRegistry.MainCamera"/>).</summary>
    public static Camera? Main => World.Current.GetSystem<RenderRegistry>().MainCamera;

    /// <summary>The screen's width over its height, of the screen this camera's world is shown on.</summary>
    private static float AspectOf(World w) => w.ScreenHeight <= 0 ? 1f : (float)w.ScreenWidth / w.ScreenHeight;

    /// <summary>The ray from the camera through a screen point (pixels, origin top-left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var w = GameObject.World;
        float nx = w.ScreenWidth <= 0 ? 0f : screen.X / w.ScreenWidth * 2f - 1f;
        float ny = w.ScreenHeight <= 0 ? 0f : 1f - screen.Y / w.ScreenHeight * 2f;
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
        var local = new Vector3(nx * tanHalf * AspectOf(w), ny * tanHalf, 1f);
        var t = Transform;
        return new Ray(t.Position, Vector3.Transform(local, t.Rotation));
    }

    /// <summary>The screen point (pixels, origin top-left) of a world point, and its depth along the view
    /// axis in Z (negative: behind the camera).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var w = GameObject.World;
        var t = Transform;
        var local = Vector3.Transform(world - t.Position, Quaternion.Inverse(t.Rotation));
        if (MathF.Abs(local.Z) < 1e-6f) return new Vector3(float.NaN, float.NaN, 0f);
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
        float nx = local.X / (local.Z * tanHalf * AspectOf(w));
        float ny = local.Y / (local.Z * tanHalf);
        return new Vector3((nx + 1f) * 0.5f * w.ScreenWidth, (1f - ny) * 0.5f * w.ScreenHeight, local.Z);
    }

    internal override void OnEnableInternal() => GameObject.World.GetSystem<RenderRegistry>().Add(this);

    internal override void OnDisableInternal() => GameObject.World.GetSystem<RenderRegistry>().Remove(this);
}
