using System.Numerics;
using Goldline.Engine.Collections;

namespace Goldline.Engine.Physics;

/// <summary>
/// The colliders of one world by slot, and what the step knows of each: its shape as the step took it, its filter
/// (object, body, layer, own excluded layers), whether it is solid, the body it moves with, its contacts, and how far
/// it may have moved since the last step. A collider keeps its slot while it is registered (<see cref="Collider.Slot"/>);
/// freed slots are reused, and a serial given at each registration tells a slot's occupants apart. Every column is
/// grown here, together.
/// </summary>
internal sealed class ColliderTable
{
    private Collider?[] _colliders = new Collider?[64];
    private WorldShape[] _shapes = new WorldShape[64];
    private ShapeCore[] _cores = new ShapeCore[64], _lastCores = new ShapeCore[64];
    private int[] _serials = new int[64];
    private int[] _layers = new int[64];
    private int[] _excludes = new int[64];
    private int[] _owners = new int[64];
    private int[] _bodyIds = new int[64];
    private Rigidbody?[] _bodies = new Rigidbody?[64];
    private ContactSet?[] _contacts = new ContactSet?[64];
    private bool[] _solid = new bool[64];
    private bool[] _wasTrigger = new bool[64];
    private bool[] _known = new bool[64];
    private float[] _moved = new float[64];
    private int[] _marks = new int[64];
    private readonly Stack<int> _freeSlots = new();
    private int _count;
    private int _nextSerial;
    private int _markStamp;

    /// <summary>Slots in use or freed: the range of every slot number.</summary>
    public int Count => _count;

    /// <summary>Registered colliders.</summary>
    public int Live { get; private set; }

    /// <summary>Triggers among them when the poses were last taken.</summary>
    public int Triggers { get; private set; }

    /// <summary>The number of slots every column has room for.</summary>
    public int Capacity => _colliders.Length;

    public Collider? this[int slot] => _colliders[slot];

    /// <summary>The shape as the step took it (moved along by contacts since: see <see cref="Translate"/>).</summary>
    public ref readonly WorldShape Shape(int slot) => ref _shapes[slot];

    /// <summary>The core and footprint of <see cref="Shape"/>.</summary>
    public ref readonly ShapeCore Core(int slot) => ref _cores[slot];

    /// <summary>The core and footprint of the shape the last step ended with (for a collider registered then).</summary>
    public ref readonly ShapeCore LastCore(int slot) => ref _lastCores[slot];

    /// <summary>Moves the shape of <paramref name="slot"/> by <paramref name="offset"/> (contacts pushing a body).</summary>
    public void Translate(int slot, Vector3 offset)
    {
        _shapes[slot].Translate(offset);
        _cores[slot] = new ShapeCore(_shapes[slot]);
    }

    public int Serial(int slot) => _serials[slot];

    public int Layer(int slot) => _layers[slot];

    public int Exclude(int slot) => _excludes[slot];

    public int Owner(int slot) => _owners[slot];

    /// <summary>The instance id of the body the collider moves with; 0: none.</summary>
    public int BodyId(int slot) => _bodyIds[slot];

    public Rigidbody? Body(int slot) => _bodies[slot];

    public bool IsBox(int slot) => _shapes[slot].Kind == ShapeKind.Box;

    /// <summary>Registered and not a trigger (at the last step).</summary>
    public bool IsSolid(int slot) => _solid[slot];

    /// <summary>Registered and a trigger (at the last step).</summary>
    public bool IsTrigger(int slot) => _colliders[slot] is not null && !_solid[slot];

    /// <summary>How far any point of the collider may have moved since the last step; infinite when anything about
    /// it may have changed (new, its layer, filter, body or role changed, a moving body's, a box that changed).</summary>
    public float Moved(int slot) => _moved[slot];

    /// <summary>The contacts of the collider of a moving body, made on first use.</summary>
    public ContactSet Contacts(int slot) => _contacts[slot] ??= new ContactSet();

    /// <summary>Forgets the contacts of the collider, reporting nothing.</summary>
    public void ClearContacts(int slot) => _contacts[slot]?.Clear();

    /// <summary>The serial of every slot (0: empty), for contact sets to tell a slot's occupants apart.</summary>
    public int[] Serials => _serials;

    /// <summary>One mark per slot for contact sets, with <see cref="NextMark"/>.</summary>
    public int[] Marks => _marks;

    /// <summary>A fresh pair of marks (the returned value and the one after it) that no slot carries yet.</summary>
    public int NextMark()
    {
        if (_markStamp >= int.MaxValue - 4)
        {
            Array.Clear(_marks);
            _markStamp = 0;
        }
        return _markStamp += 2;
    }

    /// <summary>Whether the colliders in two slots may meet at all: not on the same object or body, neither's layer
    /// ignored by the matrix or excluded by the other.</summary>
    public bool MayMeet(int a, int b, LayerMatrix matrix)
    {
        int body = _bodyIds[b], layerA = _layers[a], layerB = _layers[b];
        return _owners[b] != _owners[a] && (body == 0 || body != _bodyIds[a]) && (matrix.MaskOf(layerA) & (1u << layerB)) != 0
            && (_excludes[a] & (1 << layerB)) == 0 && (_excludes[b] & (1 << layerA)) == 0;
    }

    /// <summary>Takes <paramref name="c"/> into a slot, moving with <paramref name="body"/>; returns the slot.</summary>
    public int Add(Collider c, Rigidbody? body)
    {
        int slot;
        if (_freeSlots.Count > 0) slot = _freeSlots.Pop();
        else
        {
            if (_count == _colliders.Length) Grow(_count * 2);
            slot = _count++;
        }
        Live++;
        _colliders[slot] = c;
        _serials[slot] = ++_nextSerial;
        _shapes[slot] = c.ComputeWorldShape();
        _cores[slot] = new ShapeCore(_shapes[slot]);
        _layers[slot] = LayerOf(c);
        _excludes[slot] = c.ExcludeLayers;
        _solid[slot] = !c.IsTrigger;
        _wasTrigger[slot] = c.IsTrigger;
        _known[slot] = false;
        _moved[slot] = float.PositiveInfinity;
        _owners[slot] = c.GameObject.InstanceId;
        SetBody(slot, body);
        return slot;
    }

    /// <summary>Frees the slot; its contacts are forgotten.</summary>
    public void Remove(int slot)
    {
        _colliders[slot] = null;
        _serials[slot] = 0;
        _solid[slot] = false;
        _wasTrigger[slot] = false;
        _known[slot] = false;
        _bodies[slot] = null;
        _contacts[slot]?.Clear();
        _freeSlots.Push(slot);
        Live--;
    }

    /// <summary>The collider now moves with <paramref name="body"/> (or none).</summary>
    public void SetBody(int slot, Rigidbody? body) => _bodies[slot] = body;

    public void Clear()
    {
        Array.Clear(_colliders, 0, _count);
        Array.Clear(_bodies, 0, _count);
        Array.Clear(_serials, 0, _count);
        Array.Clear(_solid, 0, _count);
        _count = 0;
        Live = 0;
        _freeSlots.Clear();
    }

    private void Grow(int size)
    {
        Array.Resize(ref _colliders, size);
        Array.Resize(ref _shapes, size);
        Array.Resize(ref _cores, size);
        Array.Resize(ref _lastCores, size);
        Array.Resize(ref _serials, size);
        Array.Resize(ref _layers, size);
        Array.Resize(ref _excludes, size);
        Array.Resize(ref _owners, size);
        Array.Resize(ref _bodyIds, size);
        Array.Resize(ref _bodies, size);
        Array.Resize(ref _contacts, size);
        Array.Resize(ref _solid, size);
        Array.Resize(ref _wasTrigger, size);
        Array.Resize(ref _known, size);
        Array.Resize(ref _moved, size);
        Array.Resize(ref _marks, size);
    }

    /// <summary>The collider's layer for the matrix; numbers outside 0–31 act as the default layer.</summary>
    public static int LayerOf(Collider c)
    {
        int layer = c.GameObject.Layer;
        return (uint)layer <= 31u ? layer : Layers.Default;
    }

    /// <summary>
    /// Takes every collider's current pose and filter, and notes how far it may have moved since the last step; the
    /// cores the last step ended with are kept (<see cref="LastCore"/>).
    /// With <paramref name="everything"/> (the layer matrix changed) every collider counts as changed. Slots whose
    /// collider changed between trigger and solid are listed in <paramref name="roleChanged"/>: their old pairs and
    /// contacts mean nothing any more (their contacts are forgotten here).
    /// </summary>
    public void TakePoses(bool everything, IndexList roleChanged)
    {
        roleChanged.Clear();
        (_cores, _lastCores) = (_lastCores, _cores);
        int triggers = 0;
        for (int i = 0; i < _count; i++)
        {
            var c = _colliders[i];
            if (c is null) continue;
            var shape = c.ComputeWorldShape();
            int layer = LayerOf(c);
            bool trigger = c.IsTrigger;
            var body = _bodies[i];
            int bodyId = body?.InstanceId ?? 0;
            if (trigger != _wasTrigger[i])
            {
                _contacts[i]?.Clear();
                roleChanged.Add(i);
                _wasTrigger[i] = trigger;
                _known[i] = false;
            }
            int exclude = c.ExcludeLayers;
            bool anew = !_known[i] || everything || layer != _layers[i] || exclude != _excludes[i] || bodyId != _bodyIds[i]
                || (body is not null && body.IsDynamic);
            _moved[i] = anew ? float.PositiveInfinity : Distance(_shapes[i], shape);
            _known[i] = true;
            _shapes[i] = shape;
            _cores[i] = new ShapeCore(shape);
            _layers[i] = layer;
            _excludes[i] = exclude;
            _bodyIds[i] = bodyId;
            _solid[i] = !trigger;
            if (trigger) triggers++;
        }
        Triggers = triggers;
    }

    /// <summary>How far any point of a shape may have moved between two poses (infinite when a box changed at all,
    /// since a turned box is not bounded by its centre's movement).</summary>
    private static float Distance(in WorldShape before, in WorldShape now)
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
}
