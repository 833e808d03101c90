/*
 * Draws one frame of a world's 3D scene through rlgl. DrawSky fills the backdrop; Draw then culls
 * meshes and box or sphere commands against the view, queues the survivors in the lit batch, draws
 * it, and lays shadows, billboards, lines and world-space canvases over it. The ground, blob and
 * drawable lists are fields refilled by each Draw, so they hold one frame's data only. Positions
 * stay in the engine's left-handed frame until RaylibSpace mirrors z as vertices are emitted.
 * Construction uploads a texture, so the object needs a live graphics context from its constructor
 * until Dispose.
 */
using System.Numerics;
using Goldline.Engine.Rendering;
using Raylib_cs;
using EngineCamera = Goldline.Engine.Rendering.Camera;

namespace Goldline.Engine.Raylib.Rendering;

/// <summary>
/// Draws a world's 3D scene through its main camera: a sky gradient, every mesh renderer and the boxes and
/// spheres of the world drawables in one lit batch, soft blob shadows on the ground under the shapes, then
/// billboards, lines and the world-space canvases.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int RlQuads = 0x0007;
    private const int RlLines = 0x0001;

    private readonly LitShader _shader = new();
    private readonly LitMeshBatch _batch = new();
    private readonly WorldDrawList _drawables = new();
    private readonly List<Ground> _grounds = new();
    private readonly List<Blob> _blobs = new();
    private readonly Raylib_cs.Texture2D _soft;
    /// <summary>
    /// Counts over the renderer's whole life and is not reset per frame, so a drawable that throws
    /// every frame fills the log with three entries at most.
    /// </summary>
    private int _drawableFailures;

    /// <summary>
    /// Bounds of a plane in engine world space. They are axis-aligned, so a plane turned about y
    /// gets a box larger than itself.
    /// </summary>
    private readonly record struct Ground(float Y, float MinX, float MaxX, float MinZ, float MaxZ);

    /// <summary>
    /// Position is in engine space and is mirrored only when drawn; Alpha is a 0 to 1 opacity.
    /// </summary>
    private readonly record struct Blob(Vector3 Position, float Radius, float Alpha);

    public SceneRenderer()
    {
        _soft = CreateSoftDisc(64);
    }

    /// <summary>Round shapes smaller than this on screen (radius in pixels) use their coarse version.</summary>
    private const float CoarseBelowPixels = 14f;

    /// <summary>The sky behind the scene: the camera's clear colour at the top fading to a lighter horizon,
    /// which is also the fog colour. Without a camera (a menu with no scene behind it) a plain dark backdrop.</summary>
    public void DrawSky(EngineCamera? camera, int width, int height)
    {
        if (camera is null)
        {
            RL.ClearBackground(new Raylib_cs.Color(18, 20, 26, 255));
            return;
        }
        var top = camera.ClearColor;
        var horizon = Horizon(top);
        RL.ClearBackground(ToRaylib(horizon));
        // The gradient ends at three fifths of the height, for example row 600 of 1000. Below it
        // the clear to the horizon colour shows, so there is no seam.
        RL.DrawRectangleGradientV(0, 0, width, height * 3 / 5, ToRaylib(top), ToRaylib(horizon));
    }

    /// <summary>The sky near the horizon: lighter than overhead, by more for a bright sky (a dark one stays
    /// nearly flat, as a night or a menu backdrop should).</summary>
    private static Color Horizon(Color sky)
    {
        // The weights add up to 1, so a white sky gives 1 and blends 45% towards the pale tint,
        // while a black one gives 0 and stays black.
        float luminance = 0.3f * sky.R + 0.59f * sky.G + 0.11f * sky.B;
        return Color.Lerp(sky, new Color(0.92f, 0.93f, 0.9f), 0.45f * Math.Clamp(luminance, 0f, 1f)) with { A = 1f };
    }

    public void Draw(World world, EngineCamera camera, UiDrawList ui, UiRenderer uiRenderer, int screenWidth, int screenHeight)
    {
        var registry = world.GetSystem<RenderRegistry>();
        var view = new ViewVolume(camera, screenWidth, screenHeight);
        var t = camera.Transform;
        // Keeps near at 0.01 or more and far at least 0.1 beyond the camera's near. It must come
        // before BeginMode3D, which builds its projection from these planes.
        Rlgl.SetClipPlanes(Math.Max(0.01f, camera.NearClip), Math.Max(camera.NearClip + 0.1f, camera.FarClip));
        RL.BeginMode3D(RaylibSpace.ToRaylib(camera));

        // Needs a full pass of its own before the mesh loop: AddBlob searches the grounds, and a
        // plane may come later in the list than the shape above it.
        CollectGrounds(registry.Meshes);
        _batch.Clear();
        _blobs.Clear();
        var meshes = registry.Meshes;
        for (int i = 0; i < meshes.Count; i++)
        {
            var m = meshes[i];
            if (m.IsDestroyed) continue;
            var tr = m.Transform;
            var position = tr.Position;
            var scale = tr.LossyScale;
            var shape = PrimitiveGeometry.Get(m.Mesh);
            // The largest absolute axis scale is used, so stretched or mirrored objects still fit
            // inside the sphere and are not culled too early.
            float radius = shape.BoundingRadius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
            if (!view.Sees(position, radius, out float depth)) continue;
            // Same test as radius * pixels / depth < 14, without the division. With 1000 pixels
            // per unit and radius 0.5, the coarse shape starts beyond a depth of about 35.7. The
            // floor of 0.01 covers centres at or behind the camera.
            if (radius * view.PixelsPerUnitAtDepthOne < CoarseBelowPixels * MathF.Max(depth, 0.01f))
                shape = PrimitiveGeometry.Get(m.Mesh, coarse: true);
            _batch.Add(shape, tr.LocalToWorldMatrix, m.Color, m.Lit);
            // Planes receive shadows but cast none, nor do shapes with alpha of 0.5 or less. A
            // culled mesh never gets here, so its shadow goes with it.
            if (m.Mesh != PrimitiveMesh.Plane && m.Color.A > 0.5f) AddBlob(m.Mesh, position, scale);
        }

        _drawables.Commands.Clear();
        var others = registry.Others;
        for (int i = 0; i < others.Count; i++)
        {
            // One failing drawable does not stop the others, and commands it added before throwing
            // are still drawn.
            try { others[i].CollectDraws(_drawables); }
            catch (Exception e) { if (_drawableFailures++ < 3) Debug.LogException(e, "A world drawable failed"); }
        }
        var commands = _drawables.Commands;
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            // Billboards and lines stay in the list for DrawBillboardsAndLines, which runs after
            // the lit batch.
            if (c.Kind is not (WorldDrawKind.Box or WorldDrawKind.Sphere)) continue;
            // Half the diagonal of a unit cube is about 0.866, so 0.87 times the longest side
            // encloses the box at any rotation.
            float radius = 0.87f * MathF.Max(c.Size.X, MathF.Max(c.Size.Y, c.Size.Z));
            if (!view.Sees(c.Position, radius, out float depth)) continue;
            bool coarse = radius * view.PixelsPerUnitAtDepthOne < CoarseBelowPixels * MathF.Max(depth, 0.01f);
            // Row-vector order: scale first, then rotate, then translate. Swapping the first two
            // would skew rotated boxes of uneven size.
            var matrix = Matrix4x4.CreateScale(c.Size) * Matrix4x4.CreateFromQuaternion(c.Rotation) * Matrix4x4.CreateTranslation(c.Position);
            _batch.Add(PrimitiveGeometry.Get(c.Kind == WorldDrawKind.Box ? PrimitiveMesh.Cube : PrimitiveMesh.Sphere, coarse), matrix, c.Color, true);
        }

        _shader.ViewPosition = t.Position;
        // Goes through the same Horizon function as DrawSky, so the fog and the backdrop keep one
        // colour.
        _shader.FogColor = AsVector(Horizon(camera.ClearColor));
        _batch.Draw(_shader);

        // The blended layers follow the lit batch so that they mix with its colours and are hidden
        // by its depth.
        DrawBlobs();
        DrawBillboardsAndLines(t.Right, t.Up);
        uiRenderer.DrawWorldSpace(ui, view);

        RL.EndMode3D();
    }

    // ---- blob shadows ---------------------------------------------------------------------------

    private void CollectGrounds(IReadOnlyList<MeshRenderer> meshes)
    {
        _grounds.Clear();
        for (int i = 0; i < meshes.Count; i++)
        {
            var m = meshes[i];
            if (m.Mesh != PrimitiveMesh.Plane || m.IsDestroyed) continue;
            var w = m.Transform.LocalToWorldMatrix;
            var a = Vector3.Transform(new Vector3(-0.5f, 0, -0.5f), w);
            var b = Vector3.Transform(new Vector3(0.5f, 0, 0.5f), w);
            var c = Vector3.Transform(new Vector3(-0.5f, 0, 0.5f), w);
            var d = Vector3.Transform(new Vector3(0.5f, 0, -0.5f), w);
            _grounds.Add(new Ground((a.Y + b.Y) * 0.5f,
                MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)),
                MathF.Min(MathF.Min(a.Z, b.Z), MathF.Min(c.Z, d.Z)), MathF.Max(MathF.Max(a.Z, b.Z), MathF.Max(c.Z, d.Z))));
        }
    }

    /// <summary>
    /// Finds the ground under a shape's centre and queues a disc that grows and fades with height.
    /// With the bottom 1.5 above the ground, the radius is multiplied by 1.3 and alpha halves from
    /// 0.42 to 0.21.
    /// </summary>
    private void AddBlob(PrimitiveMesh mesh, Vector3 position, Vector3 scale)
    {
        if (_grounds.Count == 0) return;
        // A capsule reaches 1 unit from its centre at scale 1, the other shapes 0.5. Rotation is
        // not considered.
        float halfHeight = (mesh == PrimitiveMesh.Capsule ? 1f : 0.5f) * MathF.Abs(scale.Y);
        float bottom = position.Y - halfHeight;
        float groundY = float.NegativeInfinity;
        // Picks the highest plane under the centre. The 0.3 allowance keeps the shadow of a shape
        // that has sunk slightly into its ground.
        foreach (var g in _grounds)
            if (position.X >= g.MinX && position.X <= g.MaxX && position.Z >= g.MinZ && position.Z <= g.MaxZ && g.Y <= bottom + 0.3f && g.Y > groundY)
                groundY = g.Y;
        if (float.IsNegativeInfinity(groundY)) return;
        float height = bottom - groundY;
        // Alpha reaches zero at exactly this height, so the cut-off causes no visible jump.
        if (height > 3f) return;
        float radius = 0.62f * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)) * (1f + MathF.Max(0f, height) * 0.2f);
        float alpha = 0.42f * (1f - MathF.Max(0f, height) / 3f);
        // Raised by 0.05 so the disc does not flicker against the plane it lies on.
        _blobs.Add(new Blob(new Vector3(position.X, groundY + 0.05f, position.Z), radius, alpha));
    }

    private void DrawBlobs()
    {
        if (_blobs.Count == 0) return;
        // The depth mask applies when queued vertices are flushed, not when they are queued.
        // Flushing before and after the blobs keeps the change from touching other geometry.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(_soft.Id);
        foreach (var b in _blobs)
        {
            var p = RaylibSpace.ToRaylib(b.Position);
            Rlgl.Begin(RlQuads);
            Rlgl.Color4ub(0, 0, 0, (byte)(b.Alpha * 255f));
            // The corners run counter-clockwise seen from above, so the upward face survives
            // backface culling.
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(p.X - b.Radius, p.Y, p.Z - b.Radius);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(p.X - b.Radius, p.Y, p.Z + b.Radius);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(p.X + b.Radius, p.Y, p.Z + b.Radius);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(p.X + b.Radius, p.Y, p.Z - b.Radius);
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    // ---- particles and lines ----------------------------------------------------------------------

    private void DrawBillboardsAndLines(Vector3 cameraRight, Vector3 cameraUp)
    {
        var commands = _drawables.Commands;
        if (commands.Count == 0) return;
        // The mirror has no translation, so it serves directions as well as points.
        var right = RaylibSpace.ToRaylib(cameraRight);
        var up = RaylibSpace.ToRaylib(cameraUp);
        Rlgl.DrawRenderBatchActive();
        // With depth writes off, billboards cannot cut holes in each other; they are not sorted
        // and blend in list order.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(_soft.Id);
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            if (c.Kind != WorldDrawKind.Billboard) continue;
            var p = RaylibSpace.ToRaylib(c.Position);
            // Only Size.X is read, so billboards are square; half of it is the distance from
            // centre to edge.
            float h = c.Size.X * 0.5f;
            Vector3 r = right * h, u = up * h;
            Rlgl.Begin(RlQuads);
            Rlgl.Color4ub(c.Color.R8, c.Color.G8, c.Color.B8, c.Color.A8);
            Corner(p - r + u, 0, 0);
            Corner(p - r - u, 0, 1);
            Corner(p + r - u, 1, 1);
            Corner(p + r + u, 1, 0);
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        // A second pass puts lines over the billboards and avoids switching between quads and
        // lines within one loop, which would split the draw calls.
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            if (c.Kind != WorldDrawKind.Line) continue;
            var a = RaylibSpace.ToRaylib(c.Position);
            var b = RaylibSpace.ToRaylib(c.End);
            Rlgl.Begin(RlLines);
            Rlgl.Color4ub(c.Color.R8, c.Color.G8, c.Color.B8, c.Color.A8);
            Rlgl.Vertex3f(a.X, a.Y, a.Z);
            Rlgl.Vertex3f(b.X, b.Y, b.Z);
            Rlgl.End();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>A white disc whose alpha falls off smoothly to the rim: blob shadows and particles.</summary>
    private static Raylib_cs.Texture2D CreateSoftDisc(int size)
    {
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Maps pixel centres to the range -1 to 1: at size 64, x = 0 gives about -0.984
                // and x = 63 gives 0.984.
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float r2 = Math.Clamp(dx * dx + dy * dy, 0f, 1f);
                // Clamping r2 to 1 makes the corners outside the disc fully transparent. At half
                // the radius, r2 is 0.25 and alpha 0.5625, stored as 143.
                float a = (1f - r2) * (1f - r2);
                int i = (y * size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(a * 255f);
            }
        uint id;
        fixed (byte* p = pixels) id = Rlgl.LoadTexture(p, size, size, PixelFormat.UncompressedR8G8B8A8, 1);
        var tex = new Raylib_cs.Texture2D { Id = id, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        RL.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    private static Vector3 AsVector(Color c) => new(c.R, c.G, c.B);

    internal static Raylib_cs.Color ToRaylib(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    public void Dispose()
    {
        _batch.Dispose();
        _shader.Dispose();
        RL.UnloadTexture(_soft);
    }
}
