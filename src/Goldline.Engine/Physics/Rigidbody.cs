using System.Numerics;

namespace Goldline.Engine.Physics;

public enum ForceMode
{
    /// <summary>A force applied over one fixed step (mass counts): Δv = F·dt / m.</summary>
    Force,
    /// <summary>An instant change of momentum (mass counts): Δv = F / m.</summary>
    Impulse,
    /// <summary>An instant change of velocity (mass ignored).</summary>
    VelocityChange,
    /// <summary>An acceleration applied over one fixed step (mass ignored): Δv = a·dt.</summary>
    Acceleration,
}

/// <summary>Moves its object under the physics step: velocity, mass, drag, gravity and forces. Each step the
/// body's velocity takes the step's forces, gravity and drag (v ← v / (1 + drag·dt)), then the object moves by
/// v·dt and is pushed out of the solid colliders it ends up in, losing the velocity into them. The colliders
/// on the body's object and its children move with it. Rotation is never simulated.</summary>
public sealed partial class Rigidbody : Component
{
    public Vector3 Velocity;
    public float Mass = 1f;
    public float Drag;
    public bool UseGravity = true;

    /// <summary>Moved by code only: forces and gravity do not act on it, but it still takes part in contacts.</summary>
    public bool IsKinematic;

    /// <summary>Stop rotating/moving along axes (not simulated: rotation is never integrated).</summary>
    public bool FreezeRotation = true;

    internal Vector3 _pendingForce;
    internal Vector3 _pendingAcceleration;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: _pendingForce += force; break;
            case ForceMode.Acceleration: _pendingAcceleration += force; break;
            case ForceMode.Impulse: Velocity += force / MathF.Max(Mass, 1e-6f); break;
            case ForceMode.VelocityChange: Velocity += force; break;
        }
    }

    /// <summary>Moves the body's object to <paramref name="position"/> at once (the usual way to move a kinematic body).</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;

    /// <summary>The world position of the body's object.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    /// <summary>Moves under forces and gravity and is pushed by contacts (not kinematic).</summary>
    internal bool IsDynamic => !IsKinematic;

    // ---- physics-side state -------------------------------------------------------------------

    internal int _index = -1;
    internal PhysicsSystem? _system;

    /// <summary>The registered colliders that move with this body.</summary>
    internal readonly List<Collider> _colliders = new(2);

    /// <summary>The object's position before this step's move (for sweeping fast bodies).</summary>
    internal Vector3 _stepStart;

    /// <summary>The push-out gathered by this step's contacts, applied to the object at the end of the contacts.</summary>
    internal Vector3 _push;

    /// <summary>Whether the body was moving (not kinematic) at the last step.</summary>
    internal bool _wasDynamic;

    internal override void OnEnableInternal() => GameObject.World.GetSystem<PhysicsSystem>().Register(this);

    internal override void OnDisableInternal() => _system?.Unregister(this);
}
