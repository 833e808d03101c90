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

    /// <summary>Forces and accelerations added since the last step; the physics step takes them and clears them.</summary>
    internal Vector3 PendingForce, PendingAcceleration;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force; break;
            case ForceMode.Acceleration: PendingAcceleration += force; break;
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

    /// <summary>The body's index in its world's physics tables while it takes part (-1: not taking part). Owned by
    /// <see cref="PhysicsSystem"/>, which keeps what it knows of the body by this index.</summary>
    internal int Slot = -1;

    internal override void OnEnableInternal() => GameObject.World.GetSystem<PhysicsSystem>().Register(this);

    internal override void OnDisableInternal()
    {
        if (Slot >= 0) GameObject.World.FindSystem<PhysicsSystem>()?.Unregister(this);
    }
}
