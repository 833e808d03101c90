using System.Numerics;

namespace Goldline.Engine.Physics;

/// <summary>Base of the collision shapes. A trigger reports objects entering and leaving it; a solid
/// collider blocks rigid bodies and reports collisions.</summary>
public abstract class Collider : Component
{
    [SerializeField] private bool _enabled = true;

    /// <summary>A trigger volume (reports enter/exit) rather than a solid shape.</summary>
    public bool IsTrigger;

    /// <summary>Offset of the shape's centre from the object's origin, in local space.</summary>
    public Vector3 Center;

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
    public Rigidbody? AttachedRigidbody => GetComponentInParent<Rigidbody>();
}

/// <summary>What a collision callback receives: the other collider and its object.</summary>
public sealed class Collision
{
    public Collision(Collider collider, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    public Collider Collider { get; }

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    public Vector3 Point { get; }

    public Vector3 Normal { get; }

    public Vector3 RelativeVelocity { get; }
}
