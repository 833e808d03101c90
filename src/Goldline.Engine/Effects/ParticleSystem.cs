namespace Goldline.Engine.Effects;

/// <summary>A simple emitter of small camera-facing squares (puffs, sparks, dust).</summary>
public sealed partial class ParticleSystem : Behaviour
{
    public bool PlayOnAwake;
}
