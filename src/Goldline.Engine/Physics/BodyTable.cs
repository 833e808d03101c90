using System.Numerics;
using Goldline.Engine.Collections;

namespace Goldline.Engine.Physics;

/// <summary>
/// The rigid bodies of one world in the order the step moves them (a leaving body's place is taken by the last
/// one: the bodies are a <see cref="Registry{T, TSlot}"/>), and what the step keeps of each: the slots of the colliders
/// that move with it, where it started the step, the push-out its contacts gathered, and whether it was moving at the
/// last step. A body keeps its index (<see cref="Rigidbody.Slot"/>) while it is registered. Every column is grown
/// here, together, and follows the registry's moves; the collider lists are kept for the bodies that come next.
/// </summary>
internal sealed class BodyTable
{
    private readonly Registry<Rigidbody, BodySlot> _bodies = new();
    private List<int>[] _colliders = new List<int>[16];
    private Vector3[] _stepStart = new Vector3[16];
    private Vector3[] _push = new Vector3[16];
    private bool[] _wasDynamic = new bool[16];

    private struct BodySlot : ISlot<Rigidbody>
    {
        public static ref int Of(Rigidbody b) => ref b.Slot;
    }

    public int Count => _bodies.Count;

    public Rigidbody this[int index] => _bodies[index];

    /// <summary>The slots of the registered colliders that move with the body, in the order they joined it.</summary>
    public List<int> Colliders(int index) => _colliders[index];

    public ref Vector3 StepStart(int index) => ref _stepStart[index];

    public ref Vector3 Push(int index) => ref _push[index];

    public ref bool WasDynamic(int index) => ref _wasDynamic[index];

    public int Add(Rigidbody body)
    {
        int index = _bodies.Count;
        if (index == _colliders.Length)
        {
            int size = index * 2;
            Array.Resize(ref _colliders, size);
            Array.Resize(ref _stepStart, size);
            Array.Resize(ref _push, size);
            Array.Resize(ref _wasDynamic, size);
        }
        _bodies.Add(body);
        (_colliders[index] ??= new List<int>(2)).Clear();
        _stepStart[index] = default;
        _push[index] = default;
        _wasDynamic[index] = body.IsDynamic;
        return index;
    }

    /// <summary>Takes the body out; the last body moves into its place, and its columns with it.</summary>
    public void Remove(int index)
    {
        int last = _bodies.Count - 1;
        _bodies.Remove(_bodies[index]);
        var leaving = _colliders[index];
        leaving.Clear();
        if (index != last)
        {
            _colliders[index] = _colliders[last];
            _colliders[last] = leaving;
            _stepStart[index] = _stepStart[last];
            _push[index] = _push[last];
            _wasDynamic[index] = _wasDynamic[last];
        }
    }

    public void Clear()
    {
        for (int i = 0; i < _bodies.Count; i++) _colliders[i].Clear();
        _bodies.Clear();
    }

    /// <summary>
    /// Moves the bodies that are not kinematic by one step: their forces, gravity and drag change their velocity,
    /// and they move by it. Every body notes where it started; one that changed between kinematic and moving has the
    /// contacts it kept for its old role forgotten.
    /// </summary>
    public void Integrate(float dt, Vector3 gravity, ColliderTable colliders)
    {
        var bodies = _bodies.Items;
        for (int i = 0; i < bodies.Length; i++)
        {
            var b = bodies[i];
            _push[i] = Vector3.Zero;
            bool dynamic = b.IsDynamic;
            if (dynamic != _wasDynamic[i])
            {
                foreach (int slot in _colliders[i])
                    if (!colliders[slot]!.IsTrigger) colliders.ClearContacts(slot);
                _wasDynamic[i] = dynamic;
            }
            var t = b.Transform;
            var start = t.Position;
            _stepStart[i] = start;
            var force = b.PendingForce;
            var acceleration = b.PendingAcceleration;
            b.PendingForce = Vector3.Zero;
            b.PendingAcceleration = Vector3.Zero;
            if (!dynamic) continue;
            var accel = force / MathF.Max(b.Mass, 1e-6f) + acceleration;
            if (b.UseGravity) accel += gravity;
            var v = b.Velocity + accel * dt;
            if (b.Drag > 0f) v /= 1f + b.Drag * dt;
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z)) v = Vector3.Zero;
            b.Velocity = v;
            if (v != Vector3.Zero) t.Position = start + v * dt;
        }
    }
}
