using Goldline.Engine.Collections;

namespace Goldline.Engine.Effects;

/// <summary>Simulates every busy <see cref="ParticleSystem"/> (emitting, or with particles alive) once per frame on
/// scaled time, after <c>LateUpdate</c> and the tweens, so particles leave from where their emitters ended the
/// frame. A system joins when it plays or emits and leaves once it is idle, so the spawn puff every unit carries
/// costs nothing while it rests.</summary>
public sealed class EffectsSystem : WorldSystem
{
    private readonly StableList<ParticleSystem, BusySlot> _systems = new();

    private struct BusySlot : ISlot<ParticleSystem>
    {
        public static ref int Of(ParticleSystem p) => ref p.SystemSlot;
    }

    /// <summary>After the tweens within the same phase.</summary>
    public override int Order => 100;

    /// <summary>The busy systems.</summary>
    public int Count => _systems.Count;

    /// <summary>Places the list of busy systems has storage for (grows only).</summary>
    internal int Room => _systems.Room;

    /// <summary>Particle pools made (all frames so far): a system makes its pool when it first emits, or when its
    /// <see cref="ParticleSystem.MaxParticles"/> changes.</summary>
    internal long PoolsMade;

    internal void Add(ParticleSystem p) => _systems.Add(p);

    internal void Remove(ParticleSystem p) => _systems.Remove(p);

    protected internal override void AfterLateUpdate()
    {
        float dt = World.Time.FrameDeltaTime;
        if (dt <= 0f) return;
        _systems.Compact();
        int n = _systems.Capacity;
        for (int i = 0; i < n; i++)
        {
            var p = _systems[i];
            if (p is null) continue;
            try
            {
                if (!p.Simulate(dt)) _systems.Remove(p);
            }
            catch (Exception e) { Debug.LogException(e, $"The particles of '{p.Name}' failed"); }
        }
    }
}
