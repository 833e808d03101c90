using System.Numerics;

namespace Goldline.Engine.Physics;

/// <summary>Base of the collision shapes. A trigger reports the solid colliders entering and leaving it; a solid
/// collider blocks rigid bodies and reports collisions. A collider takes part in the physics step while it is
/// enabled and its object is active; it moves, turns and scales with its object. Colliders on the same object
/// or on the same rigid body never interact with each other.</summary>
public abstract class Collider : Component
{
    [SerializeField] private bool _enabled = true;

    /// <summary>A trigger volume (reports enter/exit) rather than a solid shape.</summary>
    public bool IsTrigger;

    /// <summary>Offset of the shape's centre from the object's origin, in local space.</summary>
    public Vector3 Center;

    /// <summary>Layers (a mask, bit n for layer n) this collider never interacts with, on top of the layer matrix:
    /// a unit's range that has no use for arrows excludes their layer, and arrows then neither enter it nor cost it
    /// anything, while they still hit the unit's body. 0 (the default) excludes nothing.</summary>
    public int ExcludeLayers;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!GameObject.IsTemplate) GameObject.World.Lifecycle.RefreshComponent(this);
        }
    }

    internal override bool IsSwitchedOn => _enabled;

    /// <summary>The rigid body this collider moves with (on its object or an ancestor), if any.</summary>
    public Rigidbody? AttachedRigidbody => Slot >= 0 && GameObject.World.FindSystem<PhysicsSystem>() is { } physics
        ? physics.BodyOf(this)
        : GetComponentInParent<Rigidbody>();

    /// <summary>The collider's slot in its world's physics tables while it takes part (-1: not taking part). Owned by
    /// <see cref="PhysicsSystem"/>, which keeps everything else it knows of the collider by this slot.</summary>
    internal int Slot = -1;

    /// <summary>The shape in world space for the object's current pose.</summary>
    internal abstract WorldShape ComputeWorldShape();

    internal override void OnEnableInternal() => GameObject.World.GetSystem<PhysicsSystem>().Register(this);

    internal override void OnDisableInternal()
    {
        if (Slot >= 0) GameObject.World.FindSystem<PhysicsSystem>()?.Unregister(this);
    }
}

/// <summary>What a collision callback receives: the other collider and its object, where they touched, the
/// contact normal (pointing from the other collider towards the receiver) and the receiver's velocity
/// relative to the other at the moment of contact.
/// <para>The physics step hands every <c>OnCollisionEnter</c> of a world the same instance, filled anew for each
/// contact, so that contacts cost no allocation: read it during the callback and keep copies of the values (or
/// <see cref="Clone"/> it), never the object itself.</para></summary>
public sealed class Collision
{
    public Collision(Collider collider, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    internal void Set(Collider collider, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>A copy that keeps this contact's values after the callback.</summary>
    public Collision Clone() => new(Collider, Point, Normal, RelativeVelocity);

    public Collider Collider { get; private set; }

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The tag of the other collider's object.</summary>
    public string Tag => Collider.GameObject.Tag;

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public Vector3 Point { get; private set; }

    public Vector3 Normal { get; private set; }

    public Vector3 RelativeVelocity { get; private set; }
}
