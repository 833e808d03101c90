using System.Numerics;

namespace Goldline.Engine.Physics;

public enum ForceMode
{
    /// <summary>A force applied over one fixed step (mass counts).</summary>
    Force,
    /// <summary>An instant change of momentum (mass counts).</summary>
    Impulse,
    /// <summary>An instant change of velocity (mass ignored).</summary>
    VelocityChange,
    /// <summary>An acceleration applied over one fixed step (mass ignored).</summary>
    Acceleration,
}

/// <summary>Moves its object under the physics step: velocity, mass, drag, gravity and forces.</summary>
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
}
