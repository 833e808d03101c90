/*
 * Tests pairs of world shapes for overlap or contact, and finds where a ray enters a shape.
 * Contact picks a routine by the kinds of the pair: two round shapes compare their core segments,
 * a round shape and a box are solved in the box's frame, and two boxes search for an axis that
 * separates them. Overlaps takes a shorter path for round pairs and goes through Contact
 * otherwise, while Raycast has one routine for boxes and one for round shapes. There is no shared
 * state, so calls need no order, and results come back through out parameters that mean something
 * only when the method returns true. Ray directions must have unit length.
 */
using System.Numerics;

namespace Goldline.Engine.Physics;

/// <summary>Exact tests between two world shapes: overlap, contact (normal and depth) and ray hits.
/// Spheres are handled as capsules whose segment is a point.</summary>
internal static class Narrowphase
{
    /// <summary>
    /// Length under which a vector is too short to give a direction; RayCapsule also holds the
    /// squared sideways part of a ray against it.
    /// </summary>
    private const float Epsilon = 1e-6f;

    /// <summary>Whether the two shapes overlap (touching counts).</summary>
    public static bool Overlaps(in WorldShape a, in WorldShape b)
    {
        if (a.Kind != ShapeKind.Box && b.Kind != ShapeKind.Box)
        {
            ClosestPointsSegmentSegment(a.A, a.B, b.A, b.B, out var pa, out var pb);
            float r = a.Radius + b.Radius;
            // Compares squares to spare the root: radii 0.5 and 0.25 overlap while the squared
            // distance is at most 0.5625.
            return Vector3.DistanceSquared(pa, pb) <= r * r;
        }
        // With no skin Contact already refuses separated pairs; the depth test settles pairs that
        // rounding leaves a hair below zero.
        return Contact(a, b, 0f, out _, out float depth, out _) && depth >= 0f;
    }

    /// <summary>Contact between <paramref name="a"/> and <paramref name="b"/>: true when they overlap or are closer
    /// than <paramref name="skin"/>. <paramref name="normal"/> points from b towards a (the way to push a out);
    /// <paramref name="depth"/> is the penetration (negative while only within the skin).</summary>
    public static bool Contact(in WorldShape a, in WorldShape b, float skin, out Vector3 normal, out float depth, out Vector3 point)
    {
        if (a.Kind != ShapeKind.Box)
        {
            if (b.Kind != ShapeKind.Box) return RoundRound(a, b, skin, out normal, out depth, out point);
            return RoundBox(a, b, skin, out normal, out depth, out point);
        }
        if (b.Kind != ShapeKind.Box)
        {
            // RoundBox wants the round shape first, so the pair is swapped and the normal turned
            // round to point from b to a again.
            bool hit = RoundBox(b, a, skin, out normal, out depth, out point);
            normal = -normal;
            return hit;
        }
        return BoxBox(a, b, skin, out normal, out depth, out point);
    }

    /// <summary>
    /// Reduces both shapes to the closest points of their core segments. With radii of 0.5 each,
    /// cores 0.9 apart give depth 0.1; cores 1.005 apart give -0.005, still a contact under a skin
    /// of 0.01.
    /// </summary>
    private static bool RoundRound(in WorldShape a, in WorldShape b, float skin, out Vector3 normal, out float depth, out Vector3 point)
    {
        ClosestPointsSegmentSegment(a.A, a.B, b.A, b.B, out var pa, out var pb);
        float r = a.Radius + b.Radius;
        var d = pa - pb;
        float dist2 = d.LengthSquared();
        float reach = r + skin;
        if (dist2 > reach * reach)
        {
            normal = default; depth = 0f; point = default;
            return false;
        }
        float dist = MathF.Sqrt(dist2);
        // Crossing or coinciding cores have no direction between them, and dividing by a zero
        // distance would give NaN.
        normal = dist > Epsilon ? d / dist : FallbackNormal(a.Center - b.Center, a.B - a.A);
        depth = r - dist;
        point = pb + normal * b.Radius;
        return true;
    }

    /// <summary>
    /// Works in two cases: a core segment that cuts the box has no outside distance to measure and
    /// leaves through a face; otherwise the closest points of segment and box decide. The normal
    /// points from the box to the round shape.
    /// </summary>
    private static bool RoundBox(in WorldShape round, in WorldShape box, float skin, out Vector3 normal, out float depth, out Vector3 point)
    {
        // The segment in the box's frame.
        var la = ToBoxLocal(box, round.A);
        var lb = ToBoxLocal(box, round.B);
        var h = box.Half;
        if (ClipSegmentToBox(la, lb, h, out var c0, out var c1))
        {
            // The core segment passes through the box: push out through the face that needs the least travel.
            depth = float.PositiveInfinity;
            var localNormal = Vector3.UnitY;
            for (int axis = 0; axis < 3; axis++)
            {
                float half = Component(h, axis);
                float lo = MathF.Min(Component(c0, axis), Component(c1, axis));
                float hi = MathF.Max(Component(c0, axis), Component(c1, axis));
                // The travel that carries the clipped core a full radius past the face. With half
                // 1, radius 0.5 and a core from 0.8 to 0.9, up is 0.7 and down is 2.4, so the push
                // is 0.7 along the positive axis.
                float up = half - lo + round.Radius;   // push along +axis
                float down = half + hi + round.Radius; // push along -axis
                // The strict comparison keeps the first of equal pushes, so a sphere centred in a
                // cube leaves along the box's positive X axis.
                if (up < depth) { depth = up; localNormal = Unit(axis, 1f); }
                if (down < depth) { depth = down; localNormal = Unit(axis, -1f); }
            }
            normal = box.AxisX * localNormal.X + box.AxisY * localNormal.Y + box.AxisZ * localNormal.Z;
            var mid = FromBoxLocal(box, (c0 + c1) * 0.5f);
            // The core's middle lies inside the box, so it is first carried far out along the
            // normal; its closest point then falls on the face.
            point = box.ClosestPointOnBox(mid + normal * 1e4f); // the face point under the core
            return true;
        }

        // Outside: find the closest pair between segment and box by alternating projections.
        var p = (round.A + round.B) * 0.5f;
        var q = box.ClosestPointOnBox(p);
        // Both shapes are convex, so a projection never moves p and q further apart. The fixed
        // count bounds the cost and gives an approximation for slanted segments; for a sphere p
        // stays put and q is right from the start.
        for (int i = 0; i < 4; i++)
        {
            p = ClosestPointOnSegment(round.A, round.B, q);
            q = box.ClosestPointOnBox(p);
        }
        var d = p - q;
        float dist2 = d.LengthSquared();
        float reach = round.Radius + skin;
        if (dist2 > reach * reach)
        {
            normal = default; depth = 0f; point = default;
            return false;
        }
        float dist = MathF.Sqrt(dist2);
        normal = dist > Epsilon ? d / dist : FallbackNormal(p - box.Center, box.AxisY);
        depth = round.Radius - dist;
        point = q;
        return true;
    }

    /// <summary>
    /// Separating axis test: two boxes are apart exactly when their projections part on one of the
    /// three face axes of either box or the nine cross products of their edges. If none parts them,
    /// the axis of least overlap gives the normal and depth.
    /// </summary>
    private static bool BoxBox(in WorldShape a, in WorldShape b, float skin, out Vector3 normal, out float depth, out Vector3 point)
    {
        var t = a.Center - b.Center;
        depth = float.PositiveInfinity;
        normal = Vector3.UnitY;
        point = default;
        Span<Vector3> axes = stackalloc Vector3[15];
        axes[0] = a.AxisX; axes[1] = a.AxisY; axes[2] = a.AxisZ;
        axes[3] = b.AxisX; axes[4] = b.AxisY; axes[5] = b.AxisZ;
        int n = 6;
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
                axes[n++] = Vector3.Cross(axes[i], axes[3 + j]);

        for (int i = 0; i < n; i++)
        {
            var axis = axes[i];
            float len2 = axis.LengthSquared();
            // Nearly parallel edges give a cross product close to zero, which has no usable
            // direction; the face axes cover that case.
            if (len2 < 1e-8f) continue;
            axis /= MathF.Sqrt(len2);
            float ra = Projected(a, axis), rb = Projected(b, axis);
            float dist = Vector3.Dot(t, axis);
            // Half widths of 1 and 1 with centres 1.8 apart overlap by 0.2; 2.005 apart gives
            // -0.005, which a skin of 0.01 lets through.
            float overlap = ra + rb - MathF.Abs(dist);
            // One parted axis settles it. The normal and depth may then hold values from earlier
            // axes, or infinity, so they must not be read after false.
            if (overlap < -skin) return false;
            // Prefer face axes a little over edge axes of nearly the same depth (steadier normals).
            float score = i < 6 ? overlap : overlap + 1e-4f;
            // The score is only for choosing; depth keeps the true overlap. Against a face depth
            // of 0.1, an edge overlap of 0.09995 scores 0.10005 and loses.
            if (score < depth)
            {
                depth = overlap;
                // t runs from b to a, so the sign of dist turns the axis towards a.
                normal = dist >= 0f ? axis : -axis;
            }
        }
        // A single estimated point stands for the whole touching area: halfway between the points
        // where each box comes nearest to the other's centre.
        point = (b.ClosestPointOnBox(a.Center) + a.ClosestPointOnBox(b.Center)) * 0.5f;
        return true;
    }

    /// <summary>
    /// Half the length the box covers on a unit axis. A box with halves of 1 covers about 1.414 on
    /// the diagonal between its X and Y axes.
    /// </summary>
    private static float Projected(in WorldShape box, Vector3 axis)
        => box.Half.X * MathF.Abs(Vector3.Dot(box.AxisX, axis))
         + box.Half.Y * MathF.Abs(Vector3.Dot(box.AxisY, axis))
         + box.Half.Z * MathF.Abs(Vector3.Dot(box.AxisZ, axis));

    // ---- ray casts ------------------------------------------------------------------------------

    /// <summary>The first point where the ray enters the shape, within <paramref name="maxDistance"/>. A ray that
    /// starts inside a shape does not hit it.</summary>
    public static bool Raycast(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        switch (s.Kind)
        {
            case ShapeKind.Box: return RayBox(s, origin, dir, maxDistance, out distance, out normal);
            default: return RayCapsule(s.A, s.B, s.Radius, origin, dir, maxDistance, out distance, out normal);
        }
    }

    /// <summary>
    /// Solves t² + 2bt + cc = 0, which holds only for a unit direction, and takes the smaller root
    /// as the entry. A sphere of radius 1 lying 5 ahead gives b = -5, cc = 24 and t = 4.
    /// </summary>
    private static bool RaySphere(Vector3 c, float r, Vector3 o, Vector3 d, out float t)
    {
        var m = o - c;
        float b = Vector3.Dot(m, d);
        float cc = m.LengthSquared() - r * r;
        t = 0f;
        // Refuses an origin inside or on the sphere, and a ray heading away from the centre.
        if (cc <= 0f || b > 0f) return false;
        float disc = b * b - cc;
        if (disc < 0f) return false;
        t = -b - MathF.Sqrt(disc);
        return t >= 0f;
    }

    /// <summary>
    /// Takes the earliest entry among the cylinder side and the two end spheres. An end sphere's
    /// surface inside the cylinder is reached after the true entry, so the minimum is right.
    /// </summary>
    private static bool RayCapsule(Vector3 a, Vector3 b, float r, Vector3 o, Vector3 d, float maxT, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        // The whole capsule is checked first, because an origin in the middle of the cylinder can
        // be outside both end spheres and would otherwise hit one from within.
        if (Vector3.DistanceSquared(ClosestPointOnSegment(a, b, o), o) <= r * r) return false;
        float best = float.PositiveInfinity;
        var axis = b - a;
        float len = axis.Length();
        if (len > Epsilon)
        {
            var u = axis / len;
            var m = o - a;
            // Dropping the parts along the axis leaves a ray against a circle in a plane.
            var dp = d - u * Vector3.Dot(d, u);
            var mp = m - u * Vector3.Dot(m, u);
            float qa = dp.LengthSquared();
            // A ray along the axis cannot enter through the side; only the ends count.
            if (qa > Epsilon)
            {
                float qb = Vector3.Dot(mp, dp);
                float qc = mp.LengthSquared() - r * r;
                float disc = qb * qb - qa * qc;
                if (disc >= 0f)
                {
                    float t = (-qb - MathF.Sqrt(disc)) / qa;
                    if (t >= 0f)
                    {
                        float s = Vector3.Dot(m + d * t, u);
                        // Beyond either end the endless cylinder is not part of the capsule, and
                        // the spheres decide.
                        if (s >= 0f && s <= len) best = t;
                    }
                }
            }
        }
        if (RaySphere(a, r, o, d, out float ta) && ta < best) best = ta;
        if (RaySphere(b, r, o, d, out float tb) && tb < best) best = tb;
        if (best > maxT) return false;
        distance = best;
        var p = o + d * best;
        var n = p - ClosestPointOnSegment(a, b, p);
        // With a radius of zero the hit lies on the core itself, so the normal faces back along
        // the ray.
        normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -d;
        return true;
    }

    /// <summary>
    /// Slab test: the ray is inside the box where its intervals between the three pairs of faces
    /// overlap, so it enters at the latest entry and must do so before the earliest exit.
    /// </summary>
    private static bool RayBox(in WorldShape box, Vector3 origin, Vector3 dir, float maxT, out float distance, out Vector3 normal)
    {
        var o = ToBoxLocal(box, origin);
        var d = new Vector3(Vector3.Dot(dir, box.AxisX), Vector3.Dot(dir, box.AxisY), Vector3.Dot(dir, box.AxisZ));
        var h = box.Half;
        distance = 0f;
        normal = default;
        if (MathF.Abs(o.X) <= h.X && MathF.Abs(o.Y) <= h.Y && MathF.Abs(o.Z) <= h.Z) return false;
        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        int enterAxis = 0;
        float enterSign = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float oc = Component(o, axis), dc = Component(d, axis), hc = Component(h, axis);
            if (MathF.Abs(dc) < 1e-9f)
            {
                // A ray parallel to these faces never crosses them: it misses if it starts outside
                // them, and otherwise they set no limit.
                if (oc < -hc || oc > hc) return false;
                continue;
            }
            float t1 = (-hc - oc) / dc, t2 = (hc - oc) / dc;
            // Moving along +axis enters by the negative face, hence -1; the swap below handles the
            // other way. From -5 towards a half of 1, t1 is 4, t2 is 6 and the normal points to
            // the negative side.
            float sign = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1f; }
            if (t1 > tEnter) { tEnter = t1; enterAxis = axis; enterSign = sign; }
            if (t2 < tExit) tExit = t2;
            if (tEnter > tExit) return false;
        }
        // The origin is known to be outside, so a negative entry means the box lies behind it.
        if (tEnter < 0f || tEnter > maxT) return false;
        distance = tEnter;
        var ln = Unit(enterAxis, enterSign);
        normal = box.AxisX * ln.X + box.AxisY * ln.Y + box.AxisZ * ln.Z;
        return true;
    }

    // ---- geometry helpers -------------------------------------------------------------------

    public static Vector3 ClosestPointOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // A sphere's core has no length; returning its point avoids dividing by zero.
        if (len2 < 1e-12f) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points between segments p1–q1 and p2–q2.</summary>
    public static void ClosestPointsSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared();
        float e = d2.LengthSquared();
        float f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f)
        {
            c1 = p1; c2 = p2;
            return;
        }
        if (a <= 1e-12f)
        {
            // The first segment is a point, so only the place on the second is sought.
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-12f)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Parallel segments have no single closest pair and a denominator near zero, so
                // the start of the first is taken and t follows from it.
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // When t leaves the second segment it is held at that end, and s must be found
                // again for the end point. Segments (0,0,0)–(4,0,0) and (6,1,0)–(6,3,0) give t =
                // -0.5, so t becomes 0 and s = 24/16 is clamped to 1.
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>Clips the segment (box-local) to the box; false when it misses the box.</summary>
    private static bool ClipSegmentToBox(Vector3 a, Vector3 b, Vector3 h, out Vector3 c0, out Vector3 c1)
    {
        var d = b - a;
        // Starts from the whole segment and narrows it axis by axis. From -2 to 2 against a half
        // of 1 leaves 0.25 to 0.75. A segment that only touches the box still counts, and a point
        // inside it comes back as both ends.
        float t0 = 0f, t1 = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float ac = Component(a, axis), dc = Component(d, axis), hc = Component(h, axis);
            if (MathF.Abs(dc) < 1e-9f)
            {
                if (ac < -hc || ac > hc) { c0 = c1 = default; return false; }
                continue;
            }
            float u0 = (-hc - ac) / dc, u1 = (hc - ac) / dc;
            if (u0 > u1) (u0, u1) = (u1, u0);
            t0 = MathF.Max(t0, u0);
            t1 = MathF.Min(t1, u1);
            if (t0 > t1) { c0 = c1 = default; return false; }
        }
        c0 = a + d * t0;
        c1 = a + d * t1;
        return true;
    }

    /// <summary>
    /// Dot products undo the box's rotation only because its axes are perpendicular and of unit
    /// length; distances stay the same.
    /// </summary>
    private static Vector3 ToBoxLocal(in WorldShape box, Vector3 p)
    {
        var d = p - box.Center;
        return new Vector3(Vector3.Dot(d, box.AxisX), Vector3.Dot(d, box.AxisY), Vector3.Dot(d, box.AxisZ));
    }

    private static Vector3 FromBoxLocal(in WorldShape box, Vector3 l)
        => box.Center + box.AxisX * l.X + box.AxisY * l.Y + box.AxisZ * l.Z;

    private static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static Vector3 Unit(int axis, float sign)
        => axis == 0 ? new Vector3(sign, 0f, 0f) : axis == 1 ? new Vector3(0f, sign, 0f) : new Vector3(0f, 0f, sign);

    /// <summary>A push direction for shapes whose cores coincide: along the centres if they differ, else
    /// sideways to <paramref name="along"/>, else up.</summary>
    private static Vector3 FallbackNormal(Vector3 centers, Vector3 along)
    {
        if (centers.LengthSquared() > 1e-10f) return Vector3.Normalize(centers);
        var side = Vector3.Cross(along, Vector3.UnitY);
        // The cross product vanishes for a sphere, whose segment has no length, and for an upright
        // one, so up remains as the last choice.
        if (side.LengthSquared() > 1e-10f) return Vector3.Normalize(side);
        return Vector3.UnitY;
    }
}
