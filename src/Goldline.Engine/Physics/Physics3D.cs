using System.Numerics;

namespace Goldline.Engine.Physics;

/// <summary>The physics of the current world (<see cref="World.Current"/>): gravity, the layer matrix, ray casts
/// and overlap queries. See <see cref="PhysicsSystem"/> for the rules of the step.</summary>
public static class Physics3D
{
    private static PhysicsSystem System => World.Current.GetSystem<PhysicsSystem>();

    public static Vector3 Gravity
    {
        get => System.Gravity;
        set => System.Gravity = value;
    }

    /// <summary>Whether ray casts and overlap queries also find triggers (off by default).</summary>
    public static bool QueriesHitTriggers
    {
        get => System.QueriesHitTriggers;
        set => System.QueriesHitTriggers = value;
    }

    /// <summary>The nearest collider the ray enters within <paramref name="maxDistance"/>, among the layers of
    /// <paramref name="layerMask"/>. A ray that starts inside a collider does not hit that collider.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastLayers)
        => System.Raycast(ray, out hit, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastLayers)
        => System.Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask);

    /// <summary>Adds the colliders overlapping the sphere to <paramref name="results"/>; returns how many were added.</summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Layers.AllLayers)
        => System.OverlapSphere(center, radius, results, layerMask);

    /// <summary>Makes colliders on the two layers ignore each other (no contacts, no trigger notifications), or
    /// interact again.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
        => System.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => System.GetIgnoreLayerCollision(layer1, layer2);
}
