using System.Numerics;

namespace Goldline.Engine.Physics;

/// <summary>
/// The callbacks of one step, gathered in the order the step found them and sent once it is done. Who hears what:
/// <c>OnTriggerEnter/Exit(other)</c> reaches the awake, enabled behaviours of the trigger's object (and of its rigid
/// body's object when that is another one); <c>OnCollisionEnter</c> reaches both sides of a new contact, each with
/// the other collider. A callback may switch colliders off: an event whose side has left by then is dropped. A
/// callback that throws is logged and the others still run. Every collision callback of a world is handed the same
/// <see cref="Collision"/>, filled anew for each contact.
/// </summary>
internal sealed class PhysicsEvents
{
    private PhysicsEvent[] _events = new PhysicsEvent[64];
    private int _count;
    private Collision? _collision;

    public int Count => _count;

    /// <summary>Events the list has storage for (grows only: a step with more callbacks than any before it).</summary>
    public int Room => _events.Length;

    public void TriggerEnter(Collider trigger, Collider solid) => Add(new PhysicsEvent(EventKind.TriggerEnter, trigger, solid));

    public void TriggerExit(Collider trigger, Collider solid) => Add(new PhysicsEvent(EventKind.TriggerExit, trigger, solid));

    /// <summary>A new contact: <paramref name="self"/> hears of <paramref name="other"/> touching it at
    /// <paramref name="point"/>, pushed along <paramref name="normal"/>, moving at <paramref name="relativeVelocity"/>
    /// against it.</summary>
    public void CollisionEnter(Collider self, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
        => Add(new PhysicsEvent(EventKind.CollisionEnter, self, other, point, normal, relativeVelocity));

    private void Add(in PhysicsEvent e)
    {
        if (_count == _events.Length) Array.Resize(ref _events, _count * 2);
        _events[_count++] = e;
    }

    /// <summary>Sends every event gathered, in order, and forgets them.</summary>
    public void Dispatch(ColliderTable table)
    {
        // Callbacks may switch colliders off: walk by index, check each event.
        for (int i = 0; i < _count; i++)
        {
            ref readonly var e = ref _events[i];
            if (e.Self.Slot < 0 || e.Other.Slot < 0) continue;
            Collision? collision = null;
            if (e.Kind == EventKind.CollisionEnter)
            {
                collision = _collision ??= new Collision(e.Other, e.Point, e.Normal, e.RelativeVelocity);
                collision.Set(e.Other, e.Point, e.Normal, e.RelativeVelocity);
            }
            var go = e.Self.GameObject;
            Notify(go, e, collision);
            var body = table.Body(e.Self.Slot);
            if (body is not null && !ReferenceEquals(body.GameObject, go)) Notify(body.GameObject, e, collision);
        }
        Clear();
    }

    public void Clear()
    {
        Array.Clear(_events, 0, _count);
        _count = 0;
    }

    private static void Notify(GameObject go, in PhysicsEvent e, Collision? collision)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.Awoken || !b.IsActiveAndEnabled) continue;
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
}
