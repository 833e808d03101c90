/*
 * Builds flat scenes for the navigation tests: a rectangular walkable surface, box obstacles and
 * agents, each on its own new GameObject. The helpers take no world, so a test creates its
 * TestWorld before calling them.
 */
using System.Numerics;
using Goldline.Engine.Navigation;

namespace Goldline.Engine.Tests.Navigation;

internal static class NavScene
{
    public static NavMeshSurface Field(float halfX = 100f, float halfZ = 40f, float height = 0f)
    {
        var go = new GameObject("field");
        var s = go.AddComponent<NavMeshSurface>();
        s.MinX = -halfX; s.MaxX = halfX; s.MinZ = -halfZ; s.MaxZ = halfZ;
        s.Height = height;
        return s;
    }

    public static NavMeshObstacle Block(float x, float z, float sizeX, float sizeZ, float yaw = 0f)
    {
        var go = new GameObject("block");
        // With its centre at y = 1 and a height of 2, the box stands on y = 0.
        go.Transform.Position = new(x, 1f, z);
        go.Transform.EulerAngles = new(0f, yaw, 0f);
        var o = go.AddComponent<NavMeshObstacle>();
        o.Size = new(sizeX, 2f, sizeZ);
        return o;
    }

    public static NavMeshAgent Agent(float x, float z, string name = "agent")
    {
        var go = new GameObject(name);
        go.Transform.Position = new(x, 0f, z);
        return go.AddComponent<NavMeshAgent>();
    }

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
