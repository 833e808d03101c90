using System.Diagnostics;
using System.Numerics;
using Goldline.Engine.Collections;

namespace Goldline.Engine.Physics;

/// <summary>How the physics step finds the pairs of colliders worth an exact test.</summary>
public enum BroadphaseMode
{
    /// <summary>A uniform grid over the x-z plane: close to linear in the number of colliders.</summary>
    Grid,
    /// <summary>Every collider against every other (for comparison and checking only).</summary>
    AllPairs,
}

/// <summary>
/// The physics of one world, run in every fixed step after navigation. A step, in order:
/// <list type="number">
/// <item>moving (non-kinematic) rigid bodies take their forces, gravity and drag and move by their velocity
/// (<see cref="BodyTable.Integrate"/>);</item>
/// <item>every collider takes its object's current pose (objects moved by setting the transform, such as
/// navigation agents, are seen where they now are) (<see cref="ColliderTable.TakePoses"/>);</item>
/// <item>moving bodies are swept, pushed out of the solid colliders they overlap and lose their velocity into them
/// (<see cref="ContactSolver"/>);</item>
/// <item>every trigger updates the solid colliders inside it (trigger–trigger pairs do not interact)
/// (<see cref="TriggerPass"/>);</item>
/// <item>the callbacks run: collision enters first, then for each trigger its exits and then its enters
/// (<see cref="PhysicsEvents"/>).</item>
/// </list>
/// Who hears what: <c>OnTriggerEnter/Exit(other)</c> reaches the enabled behaviours of the trigger's object (and of
/// its rigid body's object when that is another one); the solid collider that entered is not told, so a unit hears
/// only about what comes into its own range. <c>OnCollisionEnter</c> reaches both sides of a new contact between a
/// moving body and any solid collider (not two static or kinematic ones), each with the other collider. A collider
/// that is disabled or destroyed, or whose object is deactivated or destroyed, sends no exit: it simply stops
/// counting; enabled again, it enters anew. Colliders on the same object or on the same body never interact;
/// the layer matrix (<see cref="IgnoreLayerCollision"/>) removes pairs of layers from both triggers and contacts, and a
/// collider's own <see cref="Collider.ExcludeLayers"/> removes those layers for it alone. Large scenes share the
/// trigger pass with the world's helper threads (<see cref="World.Workers"/>); the outcome is the same to the bit.
/// </summary>
public sealed class PhysicsSystem : WorldSystem
{
    /// <summary>Separation under which a resting contact still counts as touching (so it does not re-enter every step).</summary>
    public const float ContactSkin = ContactSolver.Skin;

    private readonly ColliderTable _colliders = new();
    private readonly BodyTable _bodies = new();
    private readonly LayerMatrix _layers = new();
    private readonly BroadphaseGrid _grid = new();
    private readonly PhysicsEvents _events = new();
    private readonly ContactSolver _contacts;
    private readonly TriggerPass _triggers;
    private readonly PhysicsQueries _queries;
    private readonly IndexList _scratch = new();

    public PhysicsSystem()
    {
        _contacts = new ContactSolver(_colliders, _bodies, _layers);
        _triggers = new TriggerPass(_colliders, _layers);
        _queries = new PhysicsQueries(_colliders);
    }

    public override int Order => 200;

    /// <summary>Acceleration of every rigid body that uses gravity.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Whether ray casts and overlap queries also find triggers (off by default: trigger volumes are ranges,
    /// not things to aim at).</summary>
    public bool QueriesHitTriggers
    {
        get => _queries.HitTriggers;
        set => _queries.HitTriggers = value;
    }

    /// <summary>Side of the broadphase grid's cells, in world units.</summary>
    public float CellSize { get; set; } = 5f;

    public BroadphaseMode Broadphase { get; set; } = BroadphaseMode.Grid;

    public PhysicsStats Stats { get; } = new();

    /// <summary>From this many triggers on the trigger pass is shared with helper threads.</summary>
    public int ParallelFromTriggers { get; set; } = 256;

    /// <summary>Helper threads of the world's dispatcher the trigger pass of large scenes may use (0: everything on
    /// the stepping thread). The dispatcher starts them when they are first needed.</summary>
    public int HelperThreads { get; set; } = Math.Clamp(Environment.ProcessorCount - 1, 0, 3);

    // ---- layer matrix -------------------------------------------------------------------------

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => _layers.Ignore(layer1, layer2, ignore);

    public bool GetIgnoreLayerCollision(int layer1, int layer2) => _layers.Ignores(layer1, layer2);

    // ---- registration -------------------------------------------------------------------------

    internal void Register(Collider c)
    {
        if (c.Slot >= 0) return;
        var body = FindBody(c, null);
        int capacity = _colliders.Capacity;
        c.Slot = _colliders.Add(c, body);
        if (_colliders.Capacity != capacity) Stats.TableGrowths++;
        _triggers.EnsureSlots(_colliders.Count);
        Stats.PairRoom = PairRoom;
        if (body is not null) _bodies.Colliders(body.Slot).Add(c.Slot);
    }

    internal void Unregister(Collider c)
    {
        int slot = c.Slot;
        if (slot < 0) return;
        _triggers.Forget(slot);
        if (_colliders.Body(slot) is { } body) _bodies.Colliders(body.Slot).Remove(slot);
        _colliders.Remove(slot);
        c.Slot = -1;
        int free = _colliders.Count - _colliders.Live;
        if (free > Stats.FreeSlotsHigh) Stats.FreeSlotsHigh = free;
    }

    private long PairRoom => (long)_triggers.Pairs.Width + _triggers.Pairs.RowCapacity;

    /// <summary>The body a registered collider moves with.</summary>
    internal Rigidbody? BodyOf(Collider c) => c.Slot >= 0 ? _colliders.Body(c.Slot) : null;

    internal void Register(Rigidbody b)
    {
        if (b.Slot >= 0) return;
        _bodies.Add(b);
        if (_bodies.Count > Stats.BodiesHigh) Stats.BodiesHigh = _bodies.Count;
        AdoptColliders(b, b.GameObject);
    }

    internal void Unregister(Rigidbody b)
    {
        int index = b.Slot;
        if (index < 0) return;
        var moving = _scratch;
        moving.Clear();
        foreach (int slot in _bodies.Colliders(index)) moving.Add(slot);
        _bodies.Remove(index);
        // Its colliders move with the next body up, if any.
        for (int i = 0; i < moving.Count; i++)
        {
            int slot = moving.Items[i];
            _colliders.ClearContacts(slot);
            var next = FindBody(_colliders[slot]!, b);
            _colliders.SetBody(slot, next);
            if (next is not null) _bodies.Colliders(next.Slot).Add(slot);
        }
    }

    /// <summary>Colliders below a newly enabled body move with it when it is their nearest body.</summary>
    private void AdoptColliders(Rigidbody b, GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Collider c || c.Slot < 0 || _colliders.Body(c.Slot) == b) continue;
            if (FindBody(c, null) != b) continue;
            if (_colliders.Body(c.Slot) is { } old) _bodies.Colliders(old.Slot).Remove(c.Slot);
            _colliders.ClearContacts(c.Slot);
            _colliders.SetBody(c.Slot, b);
            _bodies.Colliders(b.Slot).Add(c.Slot);
        }
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) AdoptColliders(b, t.GetChild(i).GameObject);
    }

    /// <summary>The registered body nearest up the hierarchy from the collider, other than <paramref name="except"/>.</summary>
    private static Rigidbody? FindBody(Collider c, Rigidbody? except)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb.Slot >= 0 && rb != except) return rb;
        }
        return null;
    }

    // ---- the step ------------------------------------------------------------------------------

    protected internal override void FixedStep(float dt)
    {
        var stats = Stats;
        long start = Stopwatch.GetTimestamp();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        bool allPairs = Broadphase == BroadphaseMode.AllPairs;
        int helpers = HelperThreads;

        _bodies.Integrate(dt, Gravity, _colliders);
        bool everything = _layers.Changed;
        _layers.Changed = false;
        _colliders.TakePoses(everything, _scratch);
        for (int i = 0; i < _scratch.Count; i++) _triggers.Forget(_scratch.Items[i]);
        // A large step shares its trigger pass: the helpers are woken now, so that they are up by the time the pass
        // has listed the solids (not before the poses are taken, which they would only slow down).
        bool shared = helpers > 0 && _colliders.Triggers >= ParallelFromTriggers;
        if (shared) World.Workers.Wake(helpers);
        long sorting = Stopwatch.GetTimestamp();
        _grid.Build(_colliders, CellSize);
        long posed = Stopwatch.GetTimestamp();

        _contacts.Resolve(_grid, allPairs, _events);
        long contacts = Stopwatch.GetTimestamp();

        stats.NarrowTests = _contacts.NarrowTests;
        _triggers.Run(CellSize, allPairs, shared ? World.Workers : null, shared ? helpers : 0, _events, stats);
        long detected = Stopwatch.GetTimestamp();

        long beforeCallbacks = GC.GetAllocatedBytesForCurrentThread();
        _events.Dispatch(_colliders);
        stats.CallbackAllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - beforeCallbacks;
        stats.AllocatedBytes = beforeCallbacks - allocated;

        stats.GridMilliseconds = Stopwatch.GetElapsedTime(sorting, posed).TotalMilliseconds;
        stats.ShapesMilliseconds = Stopwatch.GetElapsedTime(start, posed).TotalMilliseconds;
        stats.ContactsMilliseconds = Stopwatch.GetElapsedTime(posed, contacts).TotalMilliseconds;
        stats.TriggersMilliseconds = Stopwatch.GetElapsedTime(contacts, detected).TotalMilliseconds;
        stats.CallbacksMilliseconds = Stopwatch.GetElapsedTime(detected).TotalMilliseconds;
        stats.ContactSetsMade = _contacts.ContactSetsMade;
        stats.ContactSetGrowths = _contacts.ContactSetGrowths;
        stats.PairRoom = PairRoom;
        stats.WorkRoom = (long)_grid.Room + _contacts.Room + _events.Room + _scratch.Room;
        stats.Colliders = _colliders.Live;
        stats.Bodies = _bodies.Count;
        stats.LastStepMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    // ---- queries -------------------------------------------------------------------------------

    /// <summary>The nearest collider the ray enters within <paramref name="maxDistance"/>, among the layers of
    /// <paramref name="layerMask"/>; triggers only with <see cref="QueriesHitTriggers"/>. A ray that starts inside a
    /// collider does not hit that collider. Colliders are taken where their objects are now.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastLayers)
        => _queries.Raycast(ray, out hit, maxDistance, layerMask);

    /// <summary>Adds to <paramref name="results"/> the colliders that overlap the sphere (where their objects are now)
    /// and returns how many were added.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Layers.AllLayers)
        => _queries.OverlapSphere(center, radius, results, layerMask);

    // ---- for the benchmarks' reference scan ---------------------------------------------------------

    /// <summary>Collider slots in use or freed (the range of <see cref="ShapeAt"/>).</summary>
    internal int SlotCount => _colliders.Count;

    /// <summary>Whether slot <paramref name="slot"/> holds a registered collider, and whether it is solid.</summary>
    internal bool IsRegistered(int slot) => _colliders[slot] is not null;

    internal bool IsSolidSlot(int slot) => _colliders.IsSolid(slot);

    /// <summary>The shape of slot <paramref name="slot"/> as the last step took it.</summary>
    internal ref readonly WorldShape ShapeAt(int slot) => ref _colliders.Shape(slot);

    /// <summary>The core and footprint of that shape.</summary>
    internal ref readonly ShapeCore CoreAt(int slot) => ref _colliders.Core(slot);

    /// <summary>Whether the colliders of two slots may interact (objects, bodies, layers).</summary>
    internal bool MayInteractSlots(int trigger, int solid) => _colliders.MayMeet(trigger, solid, _layers);

    /// <summary>Whether the last step left the solid of <paramref name="solid"/> inside the trigger of <paramref name="trigger"/>.</summary>
    internal bool PairRecorded(int trigger, int solid) => _triggers.Pairs.Contains(trigger, solid);

    /// <summary>How many solids the last step left inside the trigger of <paramref name="trigger"/>.</summary>
    internal int PairsRecorded(int trigger) => _triggers.Pairs.CountOf(trigger);

    /// <summary>What decides whether the collider of <paramref name="slot"/> may meet another: its object, its body
    /// (0: none), its layer and its own excluded layers.</summary>
    internal void FilterAt(int slot, out int owner, out int body, out int layer, out int exclude)
    {
        owner = _colliders.Owner(slot);
        body = _colliders.BodyId(slot);
        layer = _colliders.Layer(slot);
        exclude = _colliders.Exclude(slot);
    }

    /// <summary>The layers that layer <paramref name="layer"/> meets, by the layer matrix (bit n for layer n).</summary>
    internal uint LayersMetBy(int layer) => _layers.MaskOf(layer);

    public override void Dispose()
    {
        _events.Clear();
        _bodies.Clear();
        for (int i = 0; i < _colliders.Count; i++)
            if (_colliders[i] is { } c) c.Slot = -1;
        _colliders.Clear();
    }
}
