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

    /// <summary>Broadphase entries looked at by the trigger pass (all steps so far).</summary>
    public long Scanned;

    /// <summary>Solids near a moving range's boundary that the trigger pass settled one by one (all steps so far).</summary>
    public long ShellHits;

    /// <summary>Trigger pairs that began and ended at the last step (before the callbacks).</summary>
    public int TriggerEnters, TriggerExits;

    /// <summary>Triggers checked completely (new, changed, moved far, or not spheres) and solids that moved far,
    /// at the last step.</summary>
    public int FullChecks, FarMoves;

    /// <summary>Parts of the last step: moving bodies and taking the colliders' poses (with the grid), contacts of
    /// moving bodies, trigger detection, callbacks.</summary>
    public double ShapesMilliseconds, ContactsMilliseconds, TriggersMilliseconds, CallbacksMilliseconds;

    /// <summary>The part of <see cref="ShapesMilliseconds"/> spent sorting the solids into the broadphase grid.</summary>
    public double GridMilliseconds;

    /// <summary>Bytes the last step allocated on the stepping thread: its own work, and the callbacks (game code).</summary>
    public long AllocatedBytes, CallbackAllocatedBytes;

    /// <summary>The part of <see cref="TriggersMilliseconds"/> spent on the pairs of solids that moved far.</summary>
    public double FarMovesMilliseconds;
}

/// <summary>
/// The physics of one world, run in every fixed step after navigation. A step, in order:
/// <list type="number">
/// <item>moving (non-kinematic) rigid bodies take their forces, gravity and drag and move by their velocity; a body
/// that moves further than half its own thickness is swept in small steps and stops at the first solid it meets;</item>
/// <item>every collider takes its object's current pose (objects moved by setting the transform, such as
/// navigation agents, are seen where they now are);</item>
/// <item>moving bodies are pushed out of the solid colliders they overlap and lose their velocity into them;</item>
/// <item>every trigger updates the solid colliders inside it (trigger–trigger pairs do not interact); pairs are kept
/// from step to step and only those near a trigger's boundary, within what the two moved, are looked at again;</item>
/// <item>the callbacks run: collision enters first, then for each trigger its exits and then its enters.</item>
/// </list>
/// Who hears what: <c>OnTriggerEnter/Exit(other)</c> reaches the enabled behaviours of the trigger's object (and of
/// its rigid body's object when that is another one); the solid collider that entered is not told, so a unit hears
/// only about what comes into its own range. <c>OnCollisionEnter</c> reaches both sides of a new contact between a
/// moving body and any solid collider (not two static or kinematic ones), each with the other collider. A collider
/// that is disabled or destroyed, or whose object is deactivated or destroyed, sends no exit: it simply stops
/// counting; enabled again, it enters anew. Colliders on the same object or on the same body never interact;
/// the layer matrix (<see cref="IgnoreLayerCollision"/>) removes pairs of layers from both triggers and contacts, and a
/// collider's own <see cref="Collider.ExcludeLayers"/> removes those layers for it alone.
/// </summary>
public sealed class PhysicsSystem : WorldSystem
{
    /// <summary>Separation under which a resting contact still counts as touching (so it does not re-enter every step).</summary>
    public const float ContactSkin = 0.01f;

    private const int MaxSweepSteps = 16;

    // The collider table, by slot. A collider keeps its slot while it is registered; freed slots are reused, and
    // _count is the number of slots in use or freed.
    private Collider[] _colliders = new Collider[64];
    private WorldShape[] _shapes = new WorldShape[64];
    private int[] _slotSerials = new int[64];
    private int[] _layers = new int[64];
    private int[] _excludes = new int[64];     // the collider's own excluded layers
    private int[] _owners = new int[64];
    private int[] _bodyIds = new int[64];
    private bool[] _isSolid = new bool[64];
    private bool[] _wasTrigger = new bool[64];
    private bool[] _known = new bool[64];
    private float[] _delta = new float[64];   // how far the collider may have moved since the last step
    private int[] _revalidated = new int[64]; // step at which a trigger was last checked completely
    private Vector3[] _syncedCenter = new Vector3[64]; // centre of the bounds when the shape was last taken
    private float[] _sphereTravel = new float[64];     // spheres: how far the centre may be from where pairs were last decided
    private int[] _marks = new int[64];       // contacts of moving bodies: seen at the last step / this step
    private int _count;
    private int _live;
    private readonly Stack<int> _freeSlots = new();
    private int _nextSerial;
    private int _markStamp;
    private int _stepNumber;

    private readonly List<Rigidbody> _bodies = new();
    private readonly uint[] _layerMasks = new uint[32];
    private bool _matrixChanged;
    private readonly BroadphaseGrid _grid = new();
    private readonly TriggerPairs _pairs = new();

    // Per-step scratch.
    private readonly IndexList _candidates = new();
    private readonly IndexList _sweepPairs = new();
    private long[] _changeKeys = new long[64];
    private long[] _changePairs = new long[64];
    private int _changeCount;
    private readonly List<PhysicsEvent> _events = new();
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
        _matrixChanged = true;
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

    /// <summary>The collider's layer for the matrix; numbers outside 0–31 act as the default layer.</summary>
    private static int LayerOf(Collider c)
    {
        int layer = c.GameObject.Layer;
        return (uint)layer <= 31u ? layer : Layers.Default;
    }

    private int NextMark()
    {
        if (_markStamp >= int.MaxValue - 4)
        {
            Array.Clear(_marks);
            _markStamp = 0;
        }
        return _markStamp += 2;
    }

    // ---- registration -------------------------------------------------------------------------

    internal void Register(Collider c)
    {
        if (c._index >= 0) return;
        int slot;
        if (_freeSlots.Count > 0) slot = _freeSlots.Pop();
        else
        {
            if (_count == _colliders.Length)
            {
                int n = _count * 2;
                Array.Resize(ref _colliders, n);
                Array.Resize(ref _shapes, n);
                Array.Resize(ref _layers, n);
                Array.Resize(ref _excludes, n);
                Array.Resize(ref _isSolid, n);
                Array.Resize(ref _wasTrigger, n);
                Array.Resize(ref _marks, n);
                Array.Resize(ref _slotSerials, n);
                Array.Resize(ref _bodyIds, n);
                Array.Resize(ref _owners, n);
                Array.Resize(ref _delta, n);
                Array.Resize(ref _known, n);
                Array.Resize(ref _revalidated, n);
                Array.Resize(ref _syncedCenter, n);
                Array.Resize(ref _sphereTravel, n);
            }
            slot = _count++;
            _pairs.EnsureSlots(_count);
        }
        _live++;
        c._system = this;
        c._serial = ++_nextSerial;
        c._index = slot;
        _colliders[slot] = c;
        _slotSerials[slot] = c._serial;
        _shapes[slot] = c.ComputeWorldShape();
        _layers[slot] = LayerOf(c);
        _excludes[slot] = c.ExcludeLayers;
        _isSolid[slot] = !c.IsTrigger;
        _wasTrigger[slot] = c.IsTrigger;
        _known[slot] = false;
        _owners[slot] = c.GameObject.InstanceId;
        c._body = FindBody(c, null);
        c._body?._colliders.Add(c);
    }

    internal void Unregister(Collider c)
    {
        int slot = c._index;
        if (slot < 0) return;
        _colliders[slot] = null!;
        _slotSerials[slot] = 0;
        _isSolid[slot] = false;
        _wasTrigger[slot] = false;
        _known[slot] = false;
        _pairs.RemoveAll(slot);
        _freeSlots.Push(slot);
        _live--;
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

    // ---- for the benchmarks' reference scan ---------------------------------------------------------

    /// <summary>Collider slots in use or freed (the range of <see cref="ShapeAt"/>).</summary>
    internal int SlotCount => _count;

    /// <summary>Whether slot <paramref name="slot"/> holds a registered collider, and whether it is solid.</summary>
    internal bool IsRegistered(int slot) => _colliders[slot] is not null;

    internal bool IsSolidSlot(int slot) => _isSolid[slot];

    /// <summary>The shape of slot <paramref name="slot"/> as the last step took it.</summary>
    internal ref readonly WorldShape ShapeAt(int slot) => ref _shapes[slot];

    /// <summary>Whether the colliders of two slots may interact (objects, bodies, layers).</summary>
    internal bool MayInteractSlots(int trigger, int solid) => MayInteract(trigger, solid);

    /// <summary>Whether the last step left the solid of <paramref name="solid"/> inside the trigger of <paramref name="trigger"/>.</summary>
    internal bool PairRecorded(int trigger, int solid) => _pairs.Contains(trigger, solid);

    /// <summary>How many solids the last step left inside the trigger of <paramref name="trigger"/>.</summary>
    internal int PairsRecorded(int trigger) => _pairs.CountOf(trigger);

    /// <summary>What decides whether the collider of <paramref name="slot"/> may meet another: its object, its body
    /// (0: none), its layer and its own excluded layers.</summary>
    internal void FilterAt(int slot, out int owner, out int body, out int layer, out int exclude)
    {
        owner = _owners[slot];
        body = _bodyIds[slot];
        layer = _layers[slot];
        exclude = _excludes[slot];
    }

    /// <summary>The layers that layer <paramref name="layer"/> meets, by the layer matrix (bit n for layer n).</summary>
    internal uint LayersMetBy(int layer) => _layerMasks[layer];

    // ---- the step ------------------------------------------------------------------------------

    protected internal override void FixedStep(float dt)
    {
        long start = Stopwatch.GetTimestamp();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        _narrowTests = 0;
        Integrate(dt);
        SyncShapes();
        long synced = Stopwatch.GetTimestamp();
        ResolveContacts();
        long contacts = Stopwatch.GetTimestamp();
        int triggers = DetectTriggers();
        long detected = Stopwatch.GetTimestamp();
        long beforeCallbacks = GC.GetAllocatedBytesForCurrentThread();
        Dispatch();
        Stats.CallbackAllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - beforeCallbacks;
        Stats.AllocatedBytes = beforeCallbacks - allocated;
        Stats.ShapesMilliseconds = Stopwatch.GetElapsedTime(start, synced).TotalMilliseconds;
        Stats.ContactsMilliseconds = Stopwatch.GetElapsedTime(synced, contacts).TotalMilliseconds;
        Stats.TriggersMilliseconds = Stopwatch.GetElapsedTime(contacts, detected).TotalMilliseconds;
        Stats.CallbacksMilliseconds = Stopwatch.GetElapsedTime(detected).TotalMilliseconds;

        var stats = Stats;
        stats.Colliders = _live;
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

    /// <summary>Takes every collider's pose, notes how far it may have moved since the last step, and lists the
    /// solids in the broadphase grid.</summary>
    private void SyncShapes()
    {
        _grid.Clear();
        bool everything = _matrixChanged;
        _matrixChanged = false;
        for (int i = 0; i < _count; i++)
        {
            var c = _colliders[i];
            if (c is null) continue;
            var shape = c.ComputeWorldShape();
            int layer = LayerOf(c);
            bool trigger = c.IsTrigger;
            var body = c._body;
            int bodyId = body?.InstanceId ?? 0;
            if (trigger != _wasTrigger[i])
            {
                // Changing role: its old pairs and contacts mean nothing any more.
                c._contacts?.Clear();
                _pairs.RemoveAll(i);
                _wasTrigger[i] = trigger;
                _known[i] = false;
            }
            int exclude = c.ExcludeLayers;
            bool anew = !_known[i] || everything || layer != _layers[i] || exclude != _excludes[i] || bodyId != _bodyIds[i]
                || (body is not null && body.IsDynamic);
            _delta[i] = anew ? float.PositiveInfinity : Moved(_shapes[i], shape);
            // A sphere's pairs were last decided where it was taken then, or where contacts pushed it after that.
            var center = (shape.Min + shape.Max) * 0.5f;
            ref readonly var before = ref _shapes[i];
            _sphereTravel[i] = _known[i] && shape.Kind == ShapeKind.Sphere && before.Kind == ShapeKind.Sphere
                ? MathF.Max(Vector3.Distance(center, _syncedCenter[i]), Vector3.Distance(center, (before.Min + before.Max) * 0.5f))
                  + MathF.Max(shape.Radius, before.Radius)
                : float.PositiveInfinity;
            _syncedCenter[i] = center;
            _known[i] = true;
            _shapes[i] = shape;
            _layers[i] = layer;
            _excludes[i] = exclude;
            _bodyIds[i] = bodyId;
            _isSolid[i] = !trigger;
            if (!trigger) _grid.Add(shape, i, c.GameObject.InstanceId, bodyId, layer, exclude, _delta[i]);
        }
        long sorting = Stopwatch.GetTimestamp();
        _grid.Finish(CellSize);
        Stats.GridMilliseconds = Stopwatch.GetElapsedTime(sorting).TotalMilliseconds;
    }

    /// <summary>How far any point of a shape may have moved between two poses (infinite when a box changed at all,
    /// since a turned box is not bounded by its centre's movement).</summary>
    private static float Moved(in WorldShape before, in WorldShape now)
    {
        if (before.Kind != now.Kind) return float.PositiveInfinity;
        if (now.Kind == ShapeKind.Box)
        {
            return before.Center == now.Center && before.Half == now.Half && before.AxisX == now.AxisX && before.AxisY == now.AxisY
                ? 0f : float.PositiveInfinity;
        }
        float a = Vector3.Distance(before.A, now.A), b = Vector3.Distance(before.B, now.B);
        return MathF.Max(a, b) + MathF.Abs(now.Radius - before.Radius);
    }

    private void Gather(in WorldShape s, float margin, IndexList into)
    {
        into.Clear();
        _grid.Query(s.Min, s.Max, margin, Broadphase == BroadphaseMode.AllPairs, into);
    }

    /// <summary>Whether the colliders in two slots may interact at all: not on the same object or body, layers allowed.</summary>
    private bool MayInteract(int a, int b) => Filtered(a, _owners[b], _bodyIds[b], _layers[b], _excludes[b]);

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
                int stamp = NextMark();
                set.MarkPrevious(_marks, _slotSerials, stamp);
                _stepContacts.Clear();
                Gather(_shapes[ci], ContactSkin, _candidates);
                for (int n = 0; n < _candidates.Count; n++)
                {
                    int oi = _candidates.Items[n];
                    var o = _colliders[oi];
                    if (!MayInteract(ci, oi)) continue;
                    var ob = o._body;
                    bool otherDynamic = ob is not null && ob.IsDynamic;
                    if (otherDynamic && o._serial < c._serial) continue; // that side handles the pair
                    _narrowTests++;
                    if (!Narrowphase.Contact(_shapes[ci], _shapes[oi], ContactSkin, out var normal, out float depth, out var point)) continue;
                    if (_marks[oi] == stamp + 1) continue;
                    bool entering = _marks[oi] != stamp;
                    _marks[oi] = stamp + 1;
                    set.Add(oi, o._serial);
                    var relative = b.Velocity - (otherDynamic ? ob!.Velocity : Vector3.Zero);
                    if (entering) _stepContacts.Add(new ContactRecord(o, point, normal, relative));
                    if (depth > 0f) Respond(b, otherDynamic ? ob : null, normal, depth);
                }
                set.Finish();
                if (_stepContacts.Count > 1) _stepContacts.Sort(static (x, y) => x.Other._serial.CompareTo(y.Other._serial));
                for (int e = 0; e < _stepContacts.Count; e++)
                {
                    var rec = _stepContacts[e];
                    _events.Add(new PhysicsEvent(EventKind.CollisionEnter, c, rec.Other, rec.Point, rec.Normal, rec.RelativeVelocity));
                    _events.Add(new PhysicsEvent(EventKind.CollisionEnter, rec.Other, c, rec.Point, -rec.Normal, -rec.RelativeVelocity));
                }
            }
        }
        for (int bi = 0; bi < _bodies.Count; bi++)
        {
            var b = _bodies[bi];
            if (b._push != Vector3.Zero) b.Transform.Position += b._push;
        }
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
        _grid.Query(min, max, 0f, Broadphase == BroadphaseMode.AllPairs, _candidates);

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
                if (!MayInteract(ci, oi)) continue;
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

    /// <summary>A trigger or solid that moved more than this in one step has its pairs looked at one by one.</summary>
    private const float LargeMove = 0.25f;

    /// <summary>How much further than its radius a sphere trigger looks, so that a solid that was inside and moved
    /// up to <see cref="LargeMove"/> (with the trigger moving as much) is still seen.</summary>
    private const float ScanMargin = 3f * LargeMove;

    /// <summary>
    /// Brings the (trigger, solid) pairs up to date. This is the hot loop of a battle: every unit's range against the
    /// bodies near it. A pair can only have changed if it lies near the trigger's boundary, within the distance the
    /// two have moved since the last step; for a sphere trigger that moved a little only that shell is looked at
    /// (eight candidates at a time), so the pairs deep inside or far outside cost almost nothing. A trigger that is
    /// new, changed, teleported or not a sphere is checked completely; a solid that moved a lot has its pairs checked
    /// one by one. Changes become events: by trigger, its exits, then its enters, each in order of registration.
    /// <para>Both passes first decide and then change: every trigger (every far-moving solid) decides from the pairs
    /// as they stood at the start of the pass, slice by slice of the collider table, and the decisions are then
    /// carried out slice by slice in table order. What one trigger decides never depends on another's decisions, so
    /// the slices may be decided on several threads (in large battles) and the outcome is the same to the bit as on
    /// one.</para>
    /// </summary>
    private int DetectTriggers()
    {
        _stepNumber++;
        _changeCount = 0;
        Stats.FullChecks = Stats.FarMoves = Stats.TriggerEnters = Stats.TriggerExits = 0;
        _allPairs = Broadphase == BroadphaseMode.AllPairs;
        int triggers = 0;
        if (_spheres.Length < _count) Array.Resize(ref _spheres, Math.Max(_count, _spheres.Length * 2));
        _farSolids.Clear();
        for (int i = 0; i < _count; i++)
        {
            if (_colliders[i] is null) continue;
            if (!_isSolid[i])
            {
                triggers++;
                ref readonly var ts = ref _shapes[i];
                _spheres[i] = new Vector4(ts.Center, ts.Radius);
            }
            else if (_delta[i] > LargeMove) _farSolids.Add(i);
        }
        bool parallel = triggers >= ParallelFromTriggers && HelperThreads > 0;

        RunPass(PassKind.Triggers, parallel);
        for (int k = 0; k < _sliceCount; k++)
        {
            var slice = _slices[k];
            for (int d = 0; d < slice.Count; d++)
            {
                ref readonly var decision = ref slice.Items[d];
                int ti = decision.A, si = decision.B;
                if (decision.C != 0) _pairs.Add(ti, si);
                else _pairs.Remove(_pairs.Find(ti, si));
                Change(ti, si, decision.C != 0);
            }
        }

        long far = Stopwatch.GetTimestamp();
        RunPass(PassKind.FarMoves, parallel);
        for (int k = 0; k < _sliceCount; k++)
        {
            var slice = _slices[k];
            for (int d = 0; d < slice.Count; d++)
            {
                ref readonly var decision = ref slice.Items[d];
                _pairs.Remove(decision.A);
                Change(decision.B, decision.C, entered: false);
            }
        }
        Stats.FarMovesMilliseconds = Stopwatch.GetElapsedTime(far).TotalMilliseconds;

        for (int w = 0; w < _contexts.Length; w++)
        {
            var ctx = _contexts[w];
            Stats.Scanned += ctx.Scanned;
            Stats.ShellHits += ctx.ShellHits;
            Stats.FullChecks += ctx.FullChecks;
            Stats.FarMoves += ctx.FarMoves;
            _narrowTests += ctx.NarrowTests;
            ctx.Scanned = ctx.ShellHits = 0;
            ctx.FullChecks = ctx.FarMoves = ctx.NarrowTests = 0;
        }

        if (_changeCount > 1) Array.Sort(_changeKeys, _changePairs, 0, _changeCount);
        for (int i = 0; i < _changeCount; i++)
        {
            long pair = _changePairs[i];
            var kind = (_changeKeys[i] & (1L << 32)) != 0 ? EventKind.TriggerEnter : EventKind.TriggerExit;
            if (kind == EventKind.TriggerEnter) Stats.TriggerEnters++; else Stats.TriggerExits++;
            _events.Add(new PhysicsEvent(kind, _colliders[(int)(pair >> 32)], _colliders[(int)(uint)pair]));
        }
        Stats.TriggerContacts = _pairs.Count;
        return triggers;
    }

    /// <summary>Colliders from this many triggers on have their trigger pass shared with helper threads.</summary>
    public int ParallelFromTriggers { get; set; } = 256;

    /// <summary>Helper threads for the trigger pass of large scenes (0: everything on the stepping thread). Taken
    /// when the helpers are first needed.</summary>
    public int HelperThreads { get; set; } = Math.Clamp(Environment.ProcessorCount - 1, 0, 3);

    /// <summary>Collider slots per slice of the trigger pass: a few dozen triggers, enough to be worth a thread's while.</summary>
    private const int SliceSlots = 64;

    /// <summary>Far-moving solids per slice of their pass (each may be inside hundreds of triggers).</summary>
    private const int FarSolidsPerSlice = 4;

    // Per step: every trigger's centre and radius (packed, for the far pass), and the solids that moved far, in
    // slot order.
    private Vector4[] _spheres = new Vector4[64];
    private readonly IndexList _farSolids = new();

    private enum PassKind { Triggers, FarMoves }

    private PassKind _passKind;
    private bool _allPairs;
    private int _sliceCount;
    private Decisions[] _slices = [];
    private PassContext[] _contexts = [new PassContext()];
    private WorkerGang? _gang;
    private Action<int, int>? _passWork;

    /// <summary>Decides one pass, slice by slice, on this thread or with the helpers.</summary>
    private void RunPass(PassKind kind, bool parallel)
    {
        _passKind = kind;
        _sliceCount = kind == PassKind.Triggers
            ? (_count + SliceSlots - 1) / SliceSlots
            : (_farSolids.Count + FarSolidsPerSlice - 1) / FarSolidsPerSlice;
        if (_slices.Length < _sliceCount)
        {
            int old = _slices.Length;
            Array.Resize(ref _slices, Math.Max(_sliceCount, old * 2));
            for (int k = old; k < _slices.Length; k++) _slices[k] = new Decisions();
        }
        if (parallel && EnsureGang())
        {
            _gang!.Run(_sliceCount);
            return;
        }
        for (int k = 0; k < _sliceCount; k++) DecideSlice(0, k);
    }

    private bool EnsureGang()
    {
        if (_gang is not null) return true;
        int helpers = HelperThreads;
        if (helpers <= 0) return false;
        _passWork ??= DecideSlice;
        var contexts = new PassContext[helpers + 1];
        for (int i = 0; i < contexts.Length; i++) contexts[i] = i < _contexts.Length ? _contexts[i] : new PassContext();
        _contexts = contexts;
        _gang = new WorkerGang(helpers, _passWork, "Physics helper");
        return true;
    }

    /// <summary>Decides slice <paramref name="k"/> of the current pass with the scratch of <paramref name="worker"/>.</summary>
    private void DecideSlice(int worker, int k)
    {
        var ctx = _contexts[worker];
        var slice = _slices[k];
        slice.Count = 0;
        if (_passKind == PassKind.Triggers) DecideTriggers(k * SliceSlots, Math.Min(_count, (k + 1) * SliceSlots), slice, ctx);
        else DecideFarMoves(k * FarSolidsPerSlice, Math.Min(_farSolids.Count, (k + 1) * FarSolidsPerSlice), slice, ctx);
    }

    private void DecideTriggers(int from, int to, Decisions slice, PassContext ctx)
    {
        for (int ti = from; ti < to; ti++)
        {
            if (_colliders[ti] is null || _isSolid[ti]) continue;
            ref readonly var ts = ref _shapes[ti];
            bool sphere = ts.Kind == ShapeKind.Sphere;
            if (!sphere || _delta[ti] > LargeMove) Revalidate(ti, slice, ctx);
            else UpdateShell(ti, slice, ctx);
        }
    }

    /// <summary>Solids that jumped may have left triggers that no longer look where they are. A trigger whose shell
    /// pass looked at a solid that may have changed anything (its margin is infinite) has already settled the pair.</summary>
    private void DecideFarMoves(int from, int to, Decisions slice, PassContext ctx)
    {
        for (int f = from; f < to; f++)
        {
            int si = _farSolids.Items[f];
            ctx.FarMoves++;
            bool settledByShells = float.IsPositiveInfinity(_delta[si]);
            if (settledByShells && EveryShellCovers(si)) continue;
            for (int p = _pairs.FirstOfSolid(si); p >= 0; p = _pairs.NextOfSolid(p))
            {
                int ti = _pairs.TriggerOf(p);
                if (_revalidated[ti] != _stepNumber && !(settledByShells && ShellCovered(ti, si)) && !IsInside(ti, si, ctx))
                    slice.Add(p, ti, si);
            }
        }
    }

    /// <summary>
    /// Whether every range that held the sphere in slot <paramref name="si"/> at the last step surely looked at it
    /// in its shell pass now, so none of its pairs needs a look of its own. A pair of the last step was decided with
    /// the sphere inside the trigger: its centre within the trigger's radius plus its own of the trigger's centre.
    /// Since then the trigger moved at most <see cref="LargeMove"/> (or it was checked completely) and the sphere
    /// travelled what <see cref="_sphereTravel"/> holds (with its radius); a trigger's shell pass covers every cell
    /// within its radius plus <see cref="ScanMargin"/> and the grid's padding, so when the travel fits in what is
    /// left, every such trigger's pass has settled the pair. Fast arrows in a crowd are the case this is for: each
    /// is inside hundreds of ranges.
    /// </summary>
    private bool EveryShellCovers(int si)
    {
        if (!_grid.IsListed(si)) return false;
        if (_allPairs) return true;
        const float rounding = 1e-3f;
        return _sphereTravel[si] + rounding + LargeMove <= ScanMargin + _grid.SureCoverReach;
    }

    /// <summary>Whether the shell pass of the sphere trigger <paramref name="ti"/> looked at the solid in slot
    /// <paramref name="si"/> this step.</summary>
    private bool ShellCovered(int ti, int si)
    {
        if (_allPairs) return _grid.Count > 0 && _grid.IsListed(si);
        var sphere = _spheres[ti];
        return _grid.CircleCovers(new Vector3(sphere.X, sphere.Y, sphere.Z), sphere.W + ScanMargin, si);
    }

    /// <summary>Notes a change of a pair; sorted later by trigger, exits before enters, then the solid's registration.</summary>
    private void Change(int trigger, int solid, bool entered)
    {
        if (_changeCount == _changeKeys.Length)
        {
            Array.Resize(ref _changeKeys, _changeCount * 2);
            Array.Resize(ref _changePairs, _changeCount * 2);
        }
        _changeKeys[_changeCount] = ((long)trigger << 33) | (entered ? 1L << 32 : 0L) | (uint)_slotSerials[solid];
        _changePairs[_changeCount] = ((long)trigger << 32) | (uint)solid;
        _changeCount++;
    }

    /// <summary>Whether the solid at slot <paramref name="si"/> counts as inside the trigger at <paramref name="ti"/> now.</summary>
    private bool IsInside(int ti, int si, PassContext ctx)
    {
        if (!MayInteract(ti, si)) return false;
        ctx.NarrowTests++;
        return Narrowphase.Overlaps(_shapes[ti], _shapes[si]);
    }

    /// <summary>Whether a collider of that object, body and layer may touch the one in slot <paramref name="ti"/> at all.</summary>
    private bool Filtered(int ti, int owner, int body, int layer, int exclude)
        => owner != _owners[ti] && (body == 0 || body != _bodyIds[ti]) && (_layerMasks[_layers[ti]] & (1u << layer)) != 0
        && (_excludes[ti] & (1 << layer)) == 0 && (exclude & (1 << _layers[ti])) == 0;

    /// <summary>Decides that the pair's standing becomes <paramref name="inside"/>, when it is not that already.</summary>
    private void Settle(int ti, int si, bool inside, Decisions slice)
    {
        if (inside != _pairs.Contains(ti, si)) slice.Add(ti, si, inside ? 1 : 0);
    }

    /// <summary>Checks a trigger completely: every recorded pair again, then every solid near it.</summary>
    private void Revalidate(int ti, Decisions slice, PassContext ctx)
    {
        _revalidated[ti] = _stepNumber;
        ctx.FullChecks++;
        var members = ctx.Members;
        _pairs.SolidsOf(ti, members);
        for (int m = 0; m < members.Count; m++)
        {
            int si = members.Items[m];
            if (!IsInside(ti, si, ctx)) slice.Add(ti, si, 0);
        }
        ref readonly var ts = ref _shapes[ti];
        var entries = _grid.Entries;
        var hits = ctx.Hits;
        hits.Clear();
        bool sphere = ts.Kind == ShapeKind.Sphere;
        var runs = _allPairs ? _grid.All() : sphere ? _grid.CircleRuns(ts.Center, ts.Radius) : _grid.Runs(ts.Min, ts.Max);
        if (sphere) ctx.Scanned += _grid.SphereHits(ref runs, ts.Center, ts.Radius, 0f, shellOnly: false, hits);
        else
            while (runs.Next(out int start, out int end))
            {
                ctx.Scanned += end - start;
                for (int k = start; k < end; k++)
                    if (ts.BoundsOverlap(entries[k].Min, entries[k].Max)) hits.Add(k);
            }
        // Pairs recorded at the start of the pass were all looked at above (those still inside stay).
        for (int h = 0; h < hits.Count; h++)
        {
            int si = entries[hits.Items[h] & BroadphaseGrid.PositionMask].Index;
            if (!_pairs.Contains(ti, si) && IsInside(ti, si, ctx)) slice.Add(ti, si, 1);
        }
        var large = _grid.Large;
        for (int k = 0; k < _grid.LargeCount; k++)
        {
            int si = large[k].Index;
            if (!_pairs.Contains(ti, si) && ts.BoundsOverlap(large[k].Min, large[k].Max) && IsInside(ti, si, ctx)) slice.Add(ti, si, 1);
        }
    }

    /// <summary>A sphere trigger that moved a little: only the solids near its boundary can have come or gone.</summary>
    private void UpdateShell(int ti, Decisions slice, PassContext ctx)
    {
        ref readonly var ts = ref _shapes[ti];
        float moved = _delta[ti];
        var entries = _grid.Entries;
        var hits = ctx.Hits;
        hits.Clear();
        var runs = _allPairs ? _grid.All() : _grid.CircleRuns(ts.Center, ts.Radius + ScanMargin);
        ctx.Scanned += _grid.SphereHits(ref runs, ts.Center, ts.Radius, moved, shellOnly: true, hits);
        ctx.ShellHits += hits.Count;
        for (int h = 0; h < hits.Count; h++)
        {
            int hit = hits.Items[h];
            ref readonly var e = ref entries[hit & BroadphaseGrid.PositionMask];
            // Boxes, and solids that may have changed anything (moving bodies, which contacts may have pushed since
            // the grid was built), by the exact test on their shapes as they are now, as every other pass does;
            // round shapes that only walked by the grid's own test.
            bool inside;
            if (!Filtered(ti, e.Owner, e.Body, e.Layer, e.Exclude)) inside = false;
            else if (e.Kind == ShapeKind.Box || float.IsPositiveInfinity(e.Delta)) inside = IsInside(ti, e.Index, ctx);
            else inside = (hit >> BroadphaseGrid.InsideShift) != 0;
            Settle(ti, e.Index, inside, slice);
        }
        // The few very large solids (ground, walls, bases): by their distance to the centre.
        var large = _grid.Large;
        var c = ts.Center;
        float r = ts.Radius;
        for (int k = 0; k < _grid.LargeCount; k++)
        {
            ref readonly var e = ref large[k];
            float margin = moved + e.Delta;
            float reach = r + margin;
            if (e.Min.X > c.X + reach || e.Max.X < c.X - reach || e.Min.Y > c.Y + reach || e.Max.Y < c.Y - reach
                || e.Min.Z > c.Z + reach || e.Max.Z < c.Z - reach)
                continue; // surely out now and at the last step
            int si = e.Index;
            ref readonly var os = ref _shapes[si];
            float distance = os.Kind == ShapeKind.Box ? DistanceToBox(os, c) : DistanceToRound(os, c);
            bool surelyIn = distance <= 0f ? r > margin : distance <= r - margin;
            if (distance > reach || surelyIn) continue; // unchanged since the last step
            Settle(ti, si, IsInside(ti, si, ctx), slice);
        }
    }

    /// <summary>Scratch and counters of one thread of a pass.</summary>
    private sealed class PassContext
    {
        public readonly IndexList Hits = new();
        public readonly IndexList Members = new();
        public long Scanned, ShellHits;
        public int FullChecks, FarMoves, NarrowTests;
    }

    private struct Decision
    {
        public int A, B, C;
    }

    /// <summary>What one slice of a pass decided, in order: (trigger, solid, inside) for the trigger pass,
    /// (pair, trigger, solid) of pairs that ended for the pass over far-moving solids.</summary>
    private sealed class Decisions
    {
        public Decision[] Items = new Decision[16];
        public int Count;

        public void Add(int a, int b, int c)
        {
            if (Count == Items.Length) Array.Resize(ref Items, Count * 2);
            Items[Count++] = new Decision { A = a, B = b, C = c };
        }
    }

    /// <summary>Distance from a point to a box (0 inside), in plain arithmetic: this runs for every trigger and step.</summary>
    private static float DistanceToBox(in WorldShape box, Vector3 p)
    {
        float dx = p.X - box.Center.X, dy = p.Y - box.Center.Y, dz = p.Z - box.Center.Z;
        float lx = dx * box.AxisX.X + dy * box.AxisX.Y + dz * box.AxisX.Z;
        float ly = dx * box.AxisY.X + dy * box.AxisY.Y + dz * box.AxisY.Z;
        float lz = dx * box.AxisZ.X + dy * box.AxisZ.Y + dz * box.AxisZ.Z;
        float ox = MathF.Max(MathF.Abs(lx) - box.Half.X, 0f);
        float oy = MathF.Max(MathF.Abs(ly) - box.Half.Y, 0f);
        float oz = MathF.Max(MathF.Abs(lz) - box.Half.Z, 0f);
        return MathF.Sqrt(ox * ox + oy * oy + oz * oz);
    }

    private static float DistanceToRound(in WorldShape round, Vector3 p)
        => Vector3.Distance(p, Narrowphase.ClosestPointOnSegment(round.A, round.B, p)) - round.Radius;

    // ---- callbacks ----------------------------------------------------------------------------

    /// <summary>The one contact every collision callback of this world is handed (see <see cref="Collision"/>).</summary>
    private Collision? _collision;

    private void Dispatch()
    {
        // Callbacks may add events (nothing here does) or switch colliders off: walk by index, check each event.
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            if (e.Self._index < 0 || e.Other._index < 0) continue;
            Collision? collision = null;
            if (e.Kind == EventKind.CollisionEnter)
            {
                collision = _collision ??= new Collision(e.Other, e.Point, e.Normal, e.RelativeVelocity);
                collision.Set(e.Other, e.Point, e.Normal, e.RelativeVelocity);
            }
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
            if (c is null || (c.IsTrigger && !QueriesHitTriggers)) continue;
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
            if (c is null || (c.IsTrigger && !QueriesHitTriggers)) continue;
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
        _gang?.Dispose();
        _gang = null;
        _events.Clear();
        _bodies.Clear();
        Array.Clear(_colliders, 0, _count);
        _count = 0;
        _live = 0;
        _freeSlots.Clear();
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
