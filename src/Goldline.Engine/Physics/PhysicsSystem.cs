using System.Diagnostics;
using System.Numerics;

namespace Goldline.Engine.Physics;

/// <summary>How the physics step finds the pairs of colliders worth an exact test.</summary>
public enum BroadphaseMode
{
    /// <summary>A uniform grid over the x-z plane: close to linear in the number of colliders.</summary>
    Grid,
    /// <summary>Every collider against every other (for comparison and checking only).</summary>
    AllPairs,
}

/// <summary>Counters of the last physics step.</summary>
public sealed class PhysicsStats
{
    public int Colliders;
    public int Triggers;
    public int Bodies;

    /// <summary>Solid colliders inside trigger volumes after the step.</summary>
    public int TriggerContacts;

    /// <summary>Exact shape tests made by the step.</summary>
    public int NarrowTests;

    public double LastStepMilliseconds;
}

/// <summary>
/// The physics of one world, run in every fixed step after navigation. A step, in order:
/// <list type="number">
/// <item>moving (non-kinematic) rigid bodies take their forces, gravity and drag and move by their velocity; a body
/// that moves further than half its own thickness is swept in small steps and stops at the first solid it meets;</item>
/// <item>every collider takes its object's current pose (objects moved by setting the transform, such as
/// navigation agents, are seen where they now are);</item>
/// <item>moving bodies are pushed out of the solid colliders they overlap and lose their velocity into them;</item>
/// <item>every trigger collects the solid colliders inside it (trigger–trigger pairs do not interact);</item>
/// <item>the callbacks run: collision enters first, then for each trigger its exits and then its enters.</item>
/// </list>
/// Who hears what: <c>OnTriggerEnter/Exit(other)</c> reaches the enabled behaviours of the trigger's object (and of
/// its rigid body's object when that is another one); the solid collider that entered is not told, so a unit hears
/// only about what comes into its own range. <c>OnCollisionEnter</c> reaches both sides of a new contact between a
/// moving body and any solid collider (not two static or kinematic ones), each with the other collider. A collider
/// that is disabled or destroyed, or whose object is deactivated or destroyed, sends no exit: it simply stops
/// counting; enabled again, it enters anew. Colliders on the same object or on the same body never interact;
/// the layer matrix (<see cref="IgnoreLayerCollision"/>) removes pairs of layers from both triggers and contacts.
/// </summary>
public sealed class PhysicsSystem : WorldSystem
{
    /// <summary>Separation under which a resting contact still counts as touching (so it does not re-enter every step).</summary>
    public const float ContactSkin = 0.01f;

    private const int MaxSweepSteps = 16;

    private Collider[] _colliders = new Collider[64];
    private WorldShape[] _shapes = new WorldShape[64];
    private int[] _layers = new int[64];
    private bool[] _isSolid = new bool[64];
    private bool[] _wasTrigger = new bool[64];
    private int _count;
    private int _nextSerial;
    private readonly List<Rigidbody> _bodies = new();

    private readonly uint[] _layerMasks = new uint[32];
    private readonly BroadphaseGrid _grid = new();
    private readonly IndexList _candidates = new();
    private readonly IndexList _sweepPairs = new();

    private readonly List<PhysicsEvent> _events = new();
    private readonly List<Collider> _entered = new();
    private readonly List<Collider> _exited = new();
    private readonly List<ContactRecord> _stepContacts = new();
    private int _narrowTests;

    public PhysicsSystem() => Array.Fill(_layerMasks, uint.MaxValue);

    public override int Order => 200;

    /// <summary>Acceleration of every rigid body that uses gravity.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Whether ray casts and overlap queries also find triggers (off by default: trigger volumes are ranges,
    /// not things to aim at).</summary>
    public bool QueriesHitTriggers { get; set; }

    /// <summary>Side of the broadphase grid's cells, in world units.</summary>
    public float CellSize { get; set; } = 5f;

    public BroadphaseMode Broadphase { get; set; } = BroadphaseMode.Grid;

    public PhysicsStats Stats { get; } = new();

    // ---- layer matrix -------------------------------------------------------------------------

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        if (ignore)
        {
            _layerMasks[layer1] &= ~(1u << layer2);
            _layerMasks[layer2] &= ~(1u << layer1);
        }
        else
        {
            _layerMasks[layer1] |= 1u << layer2;
            _layerMasks[layer2] |= 1u << layer1;
        }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        return (_layerMasks[layer1] & (1u << layer2)) == 0;
    }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer > 31u) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers go from 0 to 31.");
    }

    private bool LayersCollide(int a, int b) => ((uint)a > 31u || (uint)b > 31u) || (_layerMasks[a] & (1u << b)) != 0;

    // ---- registration -------------------------------------------------------------------------

    internal void Register(Collider c)
    {
        if (c._index >= 0) return;
        if (_count == _colliders.Length)
        {
            int n = _count * 2;
            Array.Resize(ref _colliders, n);
            Array.Resize(ref _shapes, n);
            Array.Resize(ref _layers, n);
            Array.Resize(ref _isSolid, n);
            Array.Resize(ref _wasTrigger, n);
        }
        c._system = this;
        c._serial = ++_nextSerial;
        c._index = _count;
        _colliders[_count] = c;
        _shapes[_count] = c.ComputeWorldShape();
        _layers[_count] = c.GameObject.Layer;
        _isSolid[_count] = !c.IsTrigger;
        _wasTrigger[_count] = c.IsTrigger;
        _count++;
        c._body = FindBody(c, null);
        c._body?._colliders.Add(c);
    }

    internal void Unregister(Collider c)
    {
        int i = c._index;
        if (i < 0) return;
        int last = --_count;
        if (i != last)
        {
            var moved = _colliders[last];
            _colliders[i] = moved;
            _shapes[i] = _shapes[last];
            _layers[i] = _layers[last];
            _isSolid[i] = _isSolid[last];
            _wasTrigger[i] = _wasTrigger[last];
            moved._index = i;
        }
        _colliders[last] = null!;
        c._index = -1;
        c._contacts?.Clear();
        c._body?._colliders.Remove(c);
        c._body = null;
    }

    internal void Register(Rigidbody b)
    {
        if (b._index >= 0) return;
        b._system = this;
        b._index = _bodies.Count;
        b._wasDynamic = b.IsDynamic;
        _bodies.Add(b);
        AdoptColliders(b, b.GameObject);
    }

    internal void Unregister(Rigidbody b)
    {
        int i = b._index;
        if (i < 0) return;
        int last = _bodies.Count - 1;
        if (i != last)
        {
            _bodies[i] = _bodies[last];
            _bodies[i]._index = i;
        }
        _bodies.RemoveAt(last);
        b._index = -1;
        foreach (var c in b._colliders)
        {
            c._contacts?.Clear();
            c._body = FindBody(c, b);
            c._body?._colliders.Add(c);
        }
        b._colliders.Clear();
    }

    /// <summary>Colliders below a newly enabled body move with it when it is their nearest body.</summary>
    private void AdoptColliders(Rigidbody b, GameObject go)
    {
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Collider c || c._index < 0 || c._body == b) continue;
            var nearest = FindBody(c, null);
            if (nearest != b) continue;
            c._body?._colliders.Remove(c);
            c._contacts?.Clear();
            c._body = b;
            b._colliders.Add(c);
        }
        var children = go.Transform._children;
        for (int i = 0; i < children.Count; i++) AdoptColliders(b, children[i].GameObject);
    }

    private static Rigidbody? FindBody(Collider c, Rigidbody? except)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject._components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb._index >= 0 && rb != except) return rb;
        }
        return null;
    }

    // ---- the step ------------------------------------------------------------------------------

    protected internal override void FixedStep(float dt)
    {
        long start = Stopwatch.GetTimestamp();
        _narrowTests = 0;
        Integrate(dt);
        SyncShapes();
        if (Broadphase == BroadphaseMode.Grid) _grid.Build(_shapes, _isSolid, _count, CellSize);
        else _grid.Build(_shapes, _isSolid, _count, float.MaxValue);
        ResolveContacts();
        int triggers = DetectTriggers();
        Dispatch();

        var stats = Stats;
        stats.Colliders = _count;
        stats.Triggers = triggers;
        stats.Bodies = _bodies.Count;
        stats.NarrowTests = _narrowTests;
        stats.LastStepMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private void Integrate(float dt)
    {
        var gravity = Gravity;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            b._push = Vector3.Zero;
            bool dynamic = b.IsDynamic;
            if (dynamic != b._wasDynamic)
            {
                // Its contacts were kept for the other role; start afresh.
                foreach (var c in b._colliders) if (!c.IsTrigger) c._contacts?.Clear();
                b._wasDynamic = dynamic;
            }
            var t = b.Transform;
            b._stepStart = t.Position;
            if (!dynamic)
            {
                b._pendingForce = Vector3.Zero;
                b._pendingAcceleration = Vector3.Zero;
                continue;
            }
            var accel = b._pendingForce / MathF.Max(b.Mass, 1e-6f) + b._pendingAcceleration;
            if (b.UseGravity) accel += gravity;
            var v = b.Velocity + accel * dt;
            if (b.Drag > 0f) v /= 1f + b.Drag * dt;
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z)) v = Vector3.Zero;
            b.Velocity = v;
            b._pendingForce = Vector3.Zero;
            b._pendingAcceleration = Vector3.Zero;
            if (v != Vector3.Zero) t.Position = b._stepStart + v * dt;
        }
    }

    private void SyncShapes()
    {
        for (int i = 0; i < _count; i++)
        {
            var c = _colliders[i];
            _shapes[i] = c.ComputeWorldShape();
            _layers[i] = c.GameObject.Layer;
            bool trigger = c.IsTrigger;
            if (trigger != _wasTrigger[i])
            {
                c._contacts?.Clear();
                _wasTrigger[i] = trigger;
            }
            _isSolid[i] = !trigger;
        }
    }

    private void Gather(in WorldShape s, float margin, IndexList into)
    {
        into.Clear();
        if (Broadphase == BroadphaseMode.Grid) _grid.Query(s.Min, s.Max, margin, _shapes, into);
        else _grid.QueryAll(s.Min, s.Max, margin, _shapes, into);
    }

    /// <summary>Whether two colliders may interact at all: not the same object or body, layers allowed.</summary>
    private bool MayInteract(Collider a, int ia, Collider b, int ib)
    {
        if (ReferenceEquals(a, b)) return false;
        if (ReferenceEquals(a.GameObject, b.GameObject)) return false;
        if (a._body is not null && ReferenceEquals(a._body, b._body)) return false;
        return LayersCollide(_layers[ia], _layers[ib]);
    }

    private void ResolveContacts()
    {
        for (int bi = 0; bi < _bodies.Count; bi++)
        {
            var b = _bodies[bi];
            if (!b.IsDynamic || b._colliders.Count == 0) continue;
            Sweep(b);
            var cols = b._colliders;
            for (int k = 0; k < cols.Count; k++)
            {
                var c = cols[k];
                int ci = c._index;
                if (!_isSolid[ci]) continue;
                var set = c.Contacts;
                set.BeginStep();
                _stepContacts.Clear();
                Gather(_shapes[ci], ContactSkin, _candidates);
                for (int n = 0; n < _candidates.Count; n++)
                {
                    int oi = _candidates.Items[n];
                    var o = _colliders[oi];
                    if (!MayInteract(c, ci, o, oi)) continue;
                    var ob = o._body;
                    bool otherDynamic = ob is not null && ob.IsDynamic;
                    if (otherDynamic && o._serial < c._serial) continue; // that side handles the pair
                    _narrowTests++;
                    if (!Narrowphase.Contact(_shapes[ci], _shapes[oi], ContactSkin, out var normal, out float depth, out var point)) continue;
                    set.Add(o);
                    var relative = b.Velocity - (otherDynamic ? ob!.Velocity : Vector3.Zero);
                    _stepContacts.Add(new ContactRecord(o, point, normal, relative));
                    if (depth > 0f) Respond(b, otherDynamic ? ob : null, normal, depth);
                }
                _entered.Clear();
                set.EndStep(_entered, null);
                for (int e = 0; e < _entered.Count; e++)
                {
                    var other = _entered[e];
                    var rec = FindRecord(other);
                    _events.Add(new PhysicsEvent(EventKind.CollisionEnter, c, other, rec.Point, rec.Normal, rec.RelativeVelocity));
                    _events.Add(new PhysicsEvent(EventKind.CollisionEnter, other, c, rec.Point, -rec.Normal, -rec.RelativeVelocity));
                }
            }
        }
        for (int bi = 0; bi < _bodies.Count; bi++)
        {
            var b = _bodies[bi];
            if (b._push != Vector3.Zero) b.Transform.Position += b._push;
        }
    }

    private ContactRecord FindRecord(Collider other)
    {
        for (int i = 0; i < _stepContacts.Count; i++)
            if (ReferenceEquals(_stepContacts[i].Other, other)) return _stepContacts[i];
        return default;
    }

    /// <summary>Pushes a moving body out of a contact and removes the velocity that drives it in. Against another
    /// moving body both move, in inverse proportion to their masses.</summary>
    private void Respond(Rigidbody a, Rigidbody? other, Vector3 normal, float depth)
    {
        if (other is null)
        {
            MoveBody(a, normal * depth);
            float vn = Vector3.Dot(a.Velocity, normal);
            if (vn < 0f) a.Velocity -= normal * vn;
            return;
        }
        float wa = 1f / MathF.Max(a.Mass, 1e-6f), wb = 1f / MathF.Max(other.Mass, 1e-6f);
        float sum = wa + wb;
        MoveBody(a, normal * (depth * wa / sum));
        MoveBody(other, normal * (-depth * wb / sum));
        float rel = Vector3.Dot(a.Velocity - other.Velocity, normal);
        if (rel < 0f)
        {
            float j = -rel / sum;
            a.Velocity += normal * (j * wa);
            other.Velocity -= normal * (j * wb);
        }
    }

    private void MoveBody(Rigidbody b, Vector3 offset)
    {
        b._push += offset;
        var cols = b._colliders;
        for (int i = 0; i < cols.Count; i++) _shapes[cols[i]._index].Translate(offset);
    }

    /// <summary>A body that moved further than half its own thickness this step is taken back along its path to
    /// the first place where it touches a solid it was not already touching at the start of the step, so that fast
    /// projectiles do not pass through thin things.</summary>
    private void Sweep(Rigidbody b)
    {
        var travel = b.Transform.Position - b._stepStart;
        float distance = travel.Length();
        if (distance < 1e-6f) return;
        var cols = b._colliders;
        float thin = float.PositiveInfinity;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (int i = 0; i < cols.Count; i++)
        {
            int ci = cols[i]._index;
            if (!_isSolid[ci]) continue;
            ref readonly var s = ref _shapes[ci];
            thin = MathF.Min(thin, s.MinExtent);
            min = Vector3.Min(min, Vector3.Min(s.Min, s.Min - travel));
            max = Vector3.Max(max, Vector3.Max(s.Max, s.Max - travel));
        }
        if (float.IsPositiveInfinity(thin) || distance <= thin * 0.5f) return;
        int steps = Math.Min(MaxSweepSteps, (int)MathF.Ceiling(distance / MathF.Max(thin * 0.5f, 1e-4f)));

        _candidates.Clear();
        if (Broadphase == BroadphaseMode.Grid) _grid.Query(min, max, 0f, _shapes, _candidates);
        else _grid.QueryAll(min, max, 0f, _shapes, _candidates);

        // The pairs (own collider, other) worth following: not already touching at the start.
        _sweepPairs.Clear();
        for (int i = 0; i < cols.Count; i++)
        {
            var c = cols[i];
            int ci = c._index;
            if (!_isSolid[ci]) continue;
            var atStart = _shapes[ci];
            atStart.Translate(-travel);
            for (int n = 0; n < _candidates.Count; n++)
            {
                int oi = _candidates.Items[n];
                if (!MayInteract(c, ci, _colliders[oi], oi)) continue;
                _narrowTests++;
                if (atStart.BoundsOverlap(_shapes[oi]) && Narrowphase.Overlaps(atStart, _shapes[oi])) continue;
                _sweepPairs.Add(ci);
                _sweepPairs.Add(oi);
            }
        }
        if (_sweepPairs.Count == 0) return;

        for (int k = 1; k < steps; k++)
        {
            var back = -travel * (1f - (float)k / steps);
            for (int p = 0; p < _sweepPairs.Count; p += 2)
            {
                var moved = _shapes[_sweepPairs.Items[p]];
                moved.Translate(back);
                ref readonly var other = ref _shapes[_sweepPairs.Items[p + 1]];
                _narrowTests++;
                if (!moved.BoundsOverlap(other) || !Narrowphase.Overlaps(moved, other)) continue;
                b.Transform.Position += back;
                for (int j = 0; j < cols.Count; j++) _shapes[cols[j]._index].Translate(back);
                return;
            }
        }
    }

    private int DetectTriggers()
    {
        int triggers = 0, inside = 0;
        for (int ti = 0; ti < _count; ti++)
        {
            if (_isSolid[ti]) continue;
            triggers++;
            var t = _colliders[ti];
            var set = t.Contacts;
            set.BeginStep();
            Gather(_shapes[ti], 0f, _candidates);
            for (int n = 0; n < _candidates.Count; n++)
            {
                int oi = _candidates.Items[n];
                var o = _colliders[oi];
                if (!MayInteract(t, ti, o, oi)) continue;
                _narrowTests++;
                if (Narrowphase.Overlaps(_shapes[ti], _shapes[oi])) set.Add(o);
            }
            _entered.Clear();
            _exited.Clear();
            set.EndStep(_entered, _exited);
            inside += set.Count;
            for (int e = 0; e < _exited.Count; e++) _events.Add(new PhysicsEvent(EventKind.TriggerExit, t, _exited[e]));
            for (int e = 0; e < _entered.Count; e++) _events.Add(new PhysicsEvent(EventKind.TriggerEnter, t, _entered[e]));
        }
        Stats.TriggerContacts = inside;
        return triggers;
    }

    // ---- callbacks ----------------------------------------------------------------------------

    private void Dispatch()
    {
        // Callbacks may add events (nothing here does) or switch colliders off: walk by index, check each event.
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            if (e.Self._index < 0 || e.Other._index < 0) continue;
            Collision? collision = e.Kind == EventKind.CollisionEnter ? new Collision(e.Other, e.Point, e.Normal, e.RelativeVelocity) : null;
            var go = e.Self.GameObject;
            Notify(go, e, collision);
            var body = e.Self._body;
            if (body is not null && !ReferenceEquals(body.GameObject, go)) Notify(body.GameObject, e, collision);
        }
        _events.Clear();
    }

    private static void Notify(GameObject go, in PhysicsEvent e, Collision? collision)
    {
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b._awoken || !b.IsActiveAndEnabled) continue;
            try
            {
                switch (e.Kind)
                {
                    case EventKind.TriggerEnter: b.CallOnTriggerEnter(e.Other); break;
                    case EventKind.TriggerExit: b.CallOnTriggerExit(e.Other); break;
                    case EventKind.CollisionEnter: b.CallOnCollisionEnter(collision!); break;
                }
            }
            catch (Exception ex)
            {
                Debug.LogException(ex, $"{e.Kind} of '{b.GetType().Name}' on '{b.Name}' failed");
            }
        }
    }

    // ---- queries -------------------------------------------------------------------------------

    /// <summary>The nearest collider the ray enters within <paramref name="maxDistance"/>, among the layers of
    /// <paramref name="layerMask"/>; triggers only with <see cref="QueriesHitTriggers"/>. A ray that starts inside a
    /// collider does not hit that collider. Colliders are taken where their objects are now.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastLayers)
    {
        hit = default;
        if (!(maxDistance > 0f)) return false;
        var o = ray.Origin;
        var d = ray.Direction;
        var inv = new Vector3(1f / d.X, 1f / d.Y, 1f / d.Z);
        float best = maxDistance;
        Collider? found = null;
        Vector3 bestNormal = default;
        for (int i = 0; i < _count; i++)
        {
            var c = _colliders[i];
            if (c.IsTrigger && !QueriesHitTriggers) continue;
            int layer = c.GameObject.Layer;
            if ((uint)layer <= 31u && (layerMask & (1 << layer)) == 0) continue;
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

    /// <summary>Adds to <paramref name="results"/> the colliders that overlap the sphere (where their objects are now)
    /// and returns how many were added.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Layers.AllLayers)
    {
        var probe = WorldShape.Sphere(center, MathF.Max(radius, 0f));
        int added = 0;
        for (int i = 0; i < _count; i++)
        {
            var c = _colliders[i];
            if (c.IsTrigger && !QueriesHitTriggers) continue;
            int layer = c.GameObject.Layer;
            if ((uint)layer <= 31u && (layerMask & (1 << layer)) == 0) continue;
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

    public override void Dispose()
    {
        _events.Clear();
        _bodies.Clear();
        Array.Clear(_colliders, 0, _count);
        _count = 0;
    }

    private enum EventKind : byte { TriggerEnter, TriggerExit, CollisionEnter }

    private readonly struct PhysicsEvent
    {
        public PhysicsEvent(EventKind kind, Collider self, Collider other, Vector3 point = default, Vector3 normal = default, Vector3 relativeVelocity = default)
        {
            Kind = kind;
            Self = self;
            Other = other;
            Point = point;
            Normal = normal;
            RelativeVelocity = relativeVelocity;
        }

        public readonly EventKind Kind;
        public readonly Collider Self;
        public readonly Collider Other;
        public readonly Vector3 Point;
        public readonly Vector3 Normal;
        public readonly Vector3 RelativeVelocity;
    }

    private readonly record struct ContactRecord(Collider Other, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity);
}
