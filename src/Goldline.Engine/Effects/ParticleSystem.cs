using System.Numerics;

namespace Goldline.Engine.Effects;

/// <summary>A simple emitter of small camera-facing squares (puffs, sparks, dust). Particles live in world
/// space once emitted.</summary>
public sealed partial class ParticleSystem : Behaviour
{
    public bool PlayOnAwake;

    /// <summary>Keep emitting after <see cref="Duration"/> (start over).</summary>
    public bool Loop = true;

    /// <summary>Seconds one emission cycle lasts.</summary>
    public float Duration = 1f;

    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate = 20f;

    /// <summary>Particles emitted at once when playing starts.</summary>
    public int Burst;

    public float Lifetime = 0.8f;
    public float StartSpeed = 2f;
    public float StartSize = 0.3f;
    public float EndSize = 0.1f;
    public Color StartColor = Color.White;
    public Color EndColor = new(1, 1, 1, 0);

    /// <summary>Particles start inside a sphere of this radius.</summary>
    public float ShapeRadius = 0.2f;

    /// <summary>Spread of the start direction around the object's up axis, in degrees (180: all directions).</summary>
    public float SpreadAngle = 45f;

    /// <summary>Acceleration applied to particles (world space).</summary>
    public Vector3 Gravity = Vector3.Zero;

    public int MaxParticles = 200;
}
