using System.Numerics;

namespace Goldline.Engine.Physics;

/// <summary>
/// Ray casts and overlap queries against the colliders of one world, taken where their objects are now (not where
/// the last step saw them). Both ask the same of a collider: registered, a solid (or any, with
/// <see cref="PhysicsSystem.QueriesHitTriggers"/>), and on a layer of the mask; a layer number outside 0–31 is
/// always in.
/// </summary>
internal sealed class PhysicsQueries
{
    private readonly ColliderTable _colliders;

    public PhysicsQueries(ColliderTable colliders) => _colliders = colliders;

    public bool HitTriggers { get; set; }

    /// <summary>The collider in <paramref name="slot"/> if a query on <paramref name="layerMask"/> looks at it.</summary>
    private Collider? Candidate(int slot, int layerMask)
    {
        var c = _colliders[slot];
        if (c is null || (c.IsTrigger && !HitTriggers)) return null;
        int layer = c.GameObject.Layer;
        return (uint)layer <= 31u && (layerMask & (1 << layer)) == 0 ? null : c;
    }

    /// <summary>The nearest collider the ray enters within <paramref name="maxDistance"/>. A ray that starts inside a
    /// collider does not hit that collider.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        if (!(maxDistance > 0f)) return false;
        var o = ray.Origin;
        var d = ray.Direction;
        var inv = new Vector3(1f / d.X, 1f / d.Y, 1f / d.Z);
        float best = maxDistance;
        Collider? found = null;
        Vector3 bestNormal = default;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = Candidate(i, layerMask);
            if (c is null) continue;
            var s = c.ComputeWorldShape();
            if (!RayHitsBounds(s.Min, s.Max, o, inv, best)) continue;
            if (Narrowphase.Raycast(s, o, d, best, out float t, out var n) && t <= best)
            {
                best = t;
                found = c;
                bestNormal = n;
            }
        }
        if (found is null) return false;
        hit = new RaycastHit { Collider = found, Distance = best, Point = ray.GetPoint(best), Normal = bestNormal };
        return true;
    }

    /// <summary>Adds to <paramref name="results"/> the colliders that overlap the sphere; returns how many were added.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask)
    {
        var probe = WorldShape.Sphere(center, MathF.Max(radius, 0f));
        int added = 0;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = Candidate(i, layerMask);
            if (c is null) continue;
            var s = c.ComputeWorldShape();
            if (!probe.BoundsOverlap(s) || !Narrowphase.Overlaps(probe, s)) continue;
            results.Add(c);
            added++;
        }
        return added;
    }

    private static bool RayHitsBounds(Vector3 min, Vector3 max, Vector3 o, Vector3 inv, float maxT)
    {
        float t1 = (min.X - o.X) * inv.X, t2 = (max.X - o.X) * inv.X;
        float tmin = MathF.Min(t1, t2), tmax = MathF.Max(t1, t2);
        t1 = (min.Y - o.Y) * inv.Y; t2 = (max.Y - o.Y) * inv.Y;
        tmin = MathF.Max(tmin, MathF.Min(t1, t2)); tmax = MathF.Min(tmax, MathF.Max(t1, t2));
        t1 = (min.Z - o.Z) * inv.Z; t2 = (max.Z - o.Z) * inv.Z;
        tmin = MathF.Max(tmin, MathF.Min(t1, t2)); tmax = MathF.Min(tmax, MathF.Max(t1, t2));
        // NaN (a zero direction component through a slab edge) counts as a possible hit; the exact test decides.
        return !(tmax < MathF.Max(tmin, 0f)) && !(tmin > maxT);
    }
}
