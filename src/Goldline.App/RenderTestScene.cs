/*
 * Builds a fixed scene for checking the renderer's output. Register only puts it on the build
 * list; loading it runs Build, which creates the camera, shapes, figure, markers and sparks and
 * then gives the render registry a UI source. Movement is computed from the game clock instead of
 * being added up frame by frame, so the same game time gives the same poses. The sparks are not
 * mesh objects: they register as a drawable and submit their shapes when asked.
 */
using System.Numerics;
using Goldline.Engine;
using Goldline.Engine.Rendering;

namespace Goldline.App;

/// <summary>
/// The renderer's test scene (<c>--render-test</c>): every primitive shape lit on a ground, blob shadows,
/// particles and lines, a world-space bar, and screen UI with flat and textured quads, nested clipping and
/// text in Latin and Chinese. Two unlit marker cubes, red on the right and blue on the left of the camera,
/// let a test check that the picture is not mirrored and that the engine's camera maths match it.
/// </summary>
public static class RenderTestScene
{
    public static readonly Vector3 CameraPosition = new(0f, 5f, -11f);
    public static readonly Vector3 CameraTarget = new(0f, 1.2f, 0f);
    /// <summary>
    /// The markers share height and depth and differ only in the sign of x, so a mirrored picture
    /// shows their colours swapped.
    /// </summary>
    public static readonly Vector3 RedMarker = new(6f, 0.4f, -3f);
    public static readonly Vector3 BlueMarker = new(-6f, 0.4f, -3f);
    public static readonly Color SkyColor = new(0.38f, 0.58f, 0.84f);

    public static void Register(World world)
    {
        world.SceneManager.AddToBuildList("RenderTest", Build);
    }

    private static void Build(Scene scene)
    {
        // The callback receives only the scene, so the world needed for the UI source comes from
        // World.Current.
        var world = World.Current;
        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.ClearColor = SkyColor;
        cameraObject.Transform.Position = CameraPosition;
        cameraObject.Transform.LookAt(CameraTarget);

        Shape("Ground", PrimitiveMesh.Plane, Vector3.Zero, new Vector3(80f, 1f, 80f), new Color(0.42f, 0.6f, 0.33f));
        // Centred at 0.01 with a height of 0.02, the road spans 0 to 0.02, which keeps its top
        // just above the ground plane instead of level with it.
        Shape("Road", PrimitiveMesh.Cube, new Vector3(0f, 0.01f, 4f), new Vector3(30f, 0.02f, 2.5f), new Color(0.62f, 0.55f, 0.42f));

        var shapes = new (PrimitiveMesh Mesh, Color Color)[]
        {
            (PrimitiveMesh.Cube, new Color(0.85f, 0.3f, 0.25f)),
            (PrimitiveMesh.Sphere, new Color(0.95f, 0.8f, 0.3f)),
            (PrimitiveMesh.Cylinder, new Color(0.3f, 0.6f, 0.9f)),
            (PrimitiveMesh.Capsule, new Color(0.8f, 0.8f, 0.82f)),
            (PrimitiveMesh.Cone, new Color(0.6f, 0.4f, 0.8f)),
        };
        for (int i = 0; i < shapes.Length; i++)
        {
            // Five shapes 2.5 apart run from -5 to 5, centred in front of the camera. Adding a
            // sixth would need a new start value to stay centred.
            float x = -5f + i * 2.5f;
            // Centre heights that stand each shape on the ground: the capsule is taken as two
            // units tall, the others as one.
            float y = shapes[i].Mesh == PrimitiveMesh.Capsule ? 1f : 0.5f;
            var go = Shape(shapes[i].Mesh.ToString(), shapes[i].Mesh, new Vector3(x, y, 0f), Vector3.One, shapes[i].Color);
            go.AddComponent<Spin>().DegreesPerSecond = 25f + i * 10f;
        }
        var slab = Shape("Slab", PrimitiveMesh.Cube, new Vector3(0f, 0.6f, 3.5f), new Vector3(3f, 1.2f, 0.5f), new Color(0.55f, 0.5f, 0.45f));
        slab.Transform.Rotation = MathX.Euler(0f, 20f, 0f);

        // A small figure made of parts, as units are.
        var figure = new GameObject("Figure");
        figure.Transform.Position = new Vector3(6f, 0f, 1f);
        // Offsets count from the figure's feet. The legs fill 0 to 0.7, the body 0.7 to 1.4, and
        // the head, centred at 1.65, starts at 1.44.
        Part(figure, PrimitiveMesh.Cube, new Vector3(-0.15f, 0.35f, 0f), new Vector3(0.22f, 0.7f, 0.25f), new Color(0.25f, 0.25f, 0.3f));
        Part(figure, PrimitiveMesh.Cube, new Vector3(0.15f, 0.35f, 0f), new Vector3(0.22f, 0.7f, 0.25f), new Color(0.25f, 0.25f, 0.3f));
        Part(figure, PrimitiveMesh.Cube, new Vector3(0f, 1.05f, 0f), new Vector3(0.6f, 0.7f, 0.35f), new Color(0.8f, 0.2f, 0.2f));
        Part(figure, PrimitiveMesh.Sphere, new Vector3(0f, 1.65f, 0f), new Vector3(0.42f), new Color(0.95f, 0.8f, 0.65f));
        Part(figure, PrimitiveMesh.Cube, new Vector3(0.45f, 1.1f, 0.15f), new Vector3(0.08f, 0.08f, 1.0f), new Color(0.8f, 0.8f, 0.85f));
        // The parts are children, so turning the root turns the whole figure; the minus sign turns
        // it against the row of shapes.
        figure.AddComponent<Spin>().DegreesPerSecond = -30f;

        Marker("Red marker", RedMarker, Color.Red);
        Marker("Blue marker", BlueMarker, Color.Blue);

        new GameObject("Sparks").AddComponent<Sparks>();
        world.GetSystem<RenderRegistry>().UiSource = new RenderTestUi(world);
    }

    private static GameObject Shape(string name, PrimitiveMesh mesh, Vector3 position, Vector3 scale, Color color)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Color = color;
        return go;
    }

    private static void Part(GameObject parent, PrimitiveMesh mesh, Vector3 local, Vector3 scale, Color color)
    {
        var go = Shape(mesh.ToString(), mesh, Vector3.Zero, scale, color);
        go.Transform.SetParent(parent.Transform, false);
        // Set after parenting, so the offset counts from the parent and replaces the zero position
        // Shape was given.
        go.Transform.LocalPosition = local;
    }

    private static void Marker(string name, Vector3 position, Color color)
    {
        var go = Shape(name, PrimitiveMesh.Cube, position, new Vector3(0.6f), color);
        // Without lighting the marker keeps its plain colour, which a test can look for in the
        // picture. Shape has just added the renderer, so the lookup finds one.
        go.GetComponent<MeshRenderer>()!.Lit = false;
    }

    /// <summary>Turns its object about the vertical axis.</summary>
    private sealed class Spin : Behaviour
    {
        public float DegreesPerSecond = 30f;

        /// <summary>
        /// Sets the whole rotation from the elapsed time: 25 degrees per second gives 50 after two
        /// seconds. Any other rotation on the object is overwritten, so a tilted object needs a
        /// parent that spins.
        /// </summary>
        protected override void Update()
            => Transform.Rotation = MathX.Euler(0f, DegreesPerSecond * (float)Time.GameTime, 0f);
    }

    /// <summary>A ring of glowing billboards, a few lines and a floating box, drawn as world drawables.</summary>
    private sealed class Sparks : Behaviour, IWorldDrawable
    {
        /// <summary>
        /// Paired with the removal in OnDisable; without that, the registry would still hold this
        /// drawable after it was disabled.
        /// </summary>
        protected override void OnEnable() => GameObject.World.GetSystem<RenderRegistry>().AddDrawable(this);

        protected override void OnDisable() => GameObject.World.GetSystem<RenderRegistry>().RemoveDrawable(this);

        public void CollectDraws(WorldDrawList into)
        {
            float t = (float)Time.GameTime;
            var centre = new Vector3(-6f, 2.6f, 1f);
            for (int i = 0; i < 12; i++)
            {
                // Twelve sparks sit 30 degrees apart, and the ring turns at 1.5 radians per
                // second, about 4.2 seconds a turn.
                float a = t * 1.5f + i * MathF.Tau / 12f;
                // Doubling the angle for the height makes two waves per turn. At 45 degrees a
                // spark is 0.64 out on x and z and at its highest, 0.2 above the centre.
                var p = centre + new Vector3(MathF.Cos(a) * 0.9f, MathF.Sin(a * 2f) * 0.2f, MathF.Sin(a) * 0.9f);
                into.AddBillboard(p, 0.35f, new Color(1f, 0.75f, 0.3f, 0.9f));
            }
            into.AddLine(new Vector3(-8f, 0.05f, -2f), new Vector3(8f, 0.05f, -2f), new Color(1f, 1f, 1f, 0.8f));
            into.AddBox(new Vector3(-2.5f, 2.6f, 2f), new Vector3(0.5f, 0.5f, 0.5f), MathX.Euler(t * 40f, t * 60f, 0f), new Color(0.3f, 0.85f, 0.5f));
            into.AddSphere(new Vector3(2.5f, 2.6f, 2f), 0.5f, new Color(0.9f, 0.5f, 0.2f));
        }
    }
}
