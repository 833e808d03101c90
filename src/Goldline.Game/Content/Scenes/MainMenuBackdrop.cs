/*
 * Builds the scenery behind the main menu from coloured primitive meshes, along with the camera
 * that looks at it. Build sets the camera and ground, then places towers, trees and rocks by fixed
 * formulas, so the scene comes out the same each time. Tower and Tree group their pieces under a
 * root object, and every piece is made by Shape, which takes world positions.
 */
using Goldline.Game.Screens;

namespace Goldline.Game.Content.Scenes;

/// <summary>The main menu's 3D backdrop: a green valley at dusk with the two towers facing each other.</summary>
public static class MainMenuBackdrop
{
    public static void Build(Scene scene)
    {
        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearColor = new Color(0.42f, 0.58f, 0.78f);
        camera.FieldOfView = 50f;
        cameraObject.Transform.Position = new Vector3(0f, 14f, -34f);
        cameraObject.Transform.LookAt(new Vector3(0f, 3f, 0f));
        cameraObject.AddComponent<MenuCameraDrift>();

        Shape("Ground", PrimitiveMesh.Plane, new Vector3(0f, 0f, 0f), new Vector3(140f, 1f, 90f), new Color(0.36f, 0.56f, 0.30f));
        // Centred at half its thickness, the slab runs from 0 to 0.04, so its top lies just above
        // the ground plane and the two don't share a surface.
        Shape("Road", PrimitiveMesh.Cube, new Vector3(0f, 0.02f, 0f), new Vector3(60f, 0.04f, 4f), new Color(0.62f, 0.52f, 0.36f));
        Tower("Red Tower", new Vector3(-24f, 0f, 2f), new Color(0.78f, 0.22f, 0.20f));
        Tower("Blue Tower", new Vector3(24f, 0f, 2f), new Color(0.22f, 0.38f, 0.80f));
        for (int i = 0; i < 14; i++)
        {
            // The x values run from -44 to 44.4. Depth repeats every 3 trees and size every 4, so
            // a pairing returns only after 12.
            float x = -44f + i * 6.8f;
            float z = 14f + (i % 3) * 4f;
            Tree(new Vector3(x, 0f, z), 1f + (i % 4) * 0.18f);
        }
        for (int i = 0; i < 6; i++)
            Shape("Rock", PrimitiveMesh.Sphere, new Vector3(-30f + i * 12f, 0.3f, -8f - (i % 2) * 3f), new Vector3(1.6f, 0.9f, 1.3f), new Color(0.55f, 0.55f, 0.52f));
    }

    private static void Tower(string name, Vector3 at, Color roof)
    {
        var root = new GameObject(name);
        root.Transform.Position = at;
        // The heights stack for one-unit meshes centred on their position: base 0 to 6, roof 6 to
        // 9, and a pole from 8.4 that starts inside the roof.
        Shape("Base", PrimitiveMesh.Cylinder, at + new Vector3(0f, 3f, 0f), new Vector3(4f, 6f, 4f), new Color(0.72f, 0.70f, 0.64f), root.Transform);
        Shape("Roof", PrimitiveMesh.Cone, at + new Vector3(0f, 7.5f, 0f), new Vector3(5f, 3f, 5f), roof, root.Transform);
        Shape("Pole", PrimitiveMesh.Cylinder, at + new Vector3(0f, 9.6f, 0f), new Vector3(0.12f, 2.4f, 0.12f), new Color(0.35f, 0.28f, 0.2f), root.Transform);
        Shape("Flag", PrimitiveMesh.Cube, at + new Vector3(0.8f, 10.4f, 0f), new Vector3(1.5f, 0.8f, 0.06f), roof, root.Transform);
        // Its front reaches 2.05 towards the camera, just past the base's radius of 2, so it stays
        // visible.
        Shape("Gate", PrimitiveMesh.Cube, at + new Vector3(0f, 1.1f, -1.9f), new Vector3(1.4f, 2.2f, 0.3f), new Color(0.32f, 0.24f, 0.18f), root.Transform);
    }

    private static void Tree(Vector3 at, float size)
    {
        var root = new GameObject("Tree");
        // Offsets and scales both grow with size, which keeps the trunk's foot on the ground.
        Shape("Trunk", PrimitiveMesh.Cylinder, at + new Vector3(0f, 1f * size, 0f), new Vector3(0.5f, 2f, 0.5f) * size, new Color(0.45f, 0.30f, 0.18f), root.Transform);
        Shape("Crown", PrimitiveMesh.Cone, at + new Vector3(0f, 3.2f * size, 0f), new Vector3(2.6f, 3.4f, 2.6f) * size, new Color(0.18f, 0.42f, 0.22f), root.Transform);
    }

    private static void Shape(string name, PrimitiveMesh mesh, Vector3 position, Vector3 scale, Color color, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent, false);
        // Set after parenting because it is a world position; the other way round, a tower's
        // offset would count twice, turning x -24 into -48.
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Color = color;
    }
}
