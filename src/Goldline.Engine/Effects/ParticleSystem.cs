using System.Numerics;
using Goldline.Engine.Animation;
using Goldline.Engine.Rendering;

namespace Goldline.Engine.Effects;

/// <summary>How particles are drawn.</summary>
public enum ParticleShape
{
    /// <summary>Squares facing the camera.</summary>
    Billboard,

    /// <summary>Small cubes, each turned at its own angle.</summary>
    Cube,
}

/// <summary>A simple emitter of small camera-facing squares (puffs, sparks, dust). Particles live in world
/// space once emitted, age on scaled time and fade out over their lifetime. <see cref="Stop"/> ends the
/// emission and lets the live particles finish; <see cref="Clear"/> removes them. Particles come from a
/// fixed pool of <see cref="MaxParticles"/>; an emission that finds the pool full is dropped.</summary>
public sealed partial class ParticleSystem : Behaviour, IWorldDrawable
{
    public bool PlayOnAwake;

    /// <summary>Keep emitting after <see cref="Duration"/> (start over).</summary>
    public bool Loop = true;

    /// <summary>Seconds one emission cycle lasts.</summary>
    public float Duration = 1f;

    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate = 20f;

    /// <summary>Particles emitted at once when playing starts (and at the start of every looped cycle).</summary>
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

    public ParticleShape Shape = ParticleShape.Billboard;

    private struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Spin;
    }

    private Particle[] _particles = [];
    private int _count;
    private bool _playing;
    private bool _emitting;
    private float _cycleTime;
    private float _emitDebt;
    private Random? _random;

    /// <summary>Where the effects system lists this system while it is busy (-1: not listed; the effects system sets it).</summary>
    internal int SystemSlot = -1;

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, or until a non-looping system has ended
    /// its cycle and its last particle has died.</summary>
    public bool IsPlaying => _playing;

    /// <summary>True while the system is emitting.</summary>
    public bool IsEmitting => _emitting;

    /// <summary>Live particles.</summary>
    public int ParticleCount => _count;

    /// <summary>Playing, or particles still alive.</summary>
    public bool IsAlive => _playing || _count > 0;

    /// <summary>Starts emitting (with the burst) unless already playing or switched off.</summary>
    public void Play()
    {
        if (_playing || !IsActiveAndEnabled) return;
        _playing = true;
        _emitting = true;
        _cycleTime = 0f;
        _emitDebt = 0f;
        if (Burst > 0) Emit(Burst);
        Wake();
    }

    /// <summary>Stops emitting; live particles keep flying until their lifetime ends.</summary>
    public void Stop()
    {
        _playing = false;
        _emitting = false;
    }

    /// <summary>Removes every live particle (emission is not affected).</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, as far as the pool allows.</summary>
    public void Emit(int count)
    {
        if (!GameObject.ActiveInHierarchy) return;
        EnsurePool();
        var t = Transform;
        var origin = t.Position;
        var rotation = t.Rotation;
        var rng = _random!;
        float cosSpread = MathF.Cos(Math.Clamp(SpreadAngle, 0f, 180f) * MathX.Deg2Rad);
        for (int i = 0; i < count && _count < _particles.Length; i++)
        {
            ref var p = ref _particles[_count++];
            p.Position = origin + InsideSphere(rng) * ShapeRadius;
            p.Velocity = Vector3.Transform(InCone(rng, cosSpread), rotation) * StartSpeed;
            p.Age = 0f;
            p.Spin = rng.NextSingle() * MathF.Tau;
        }
        Wake();
    }

    /// <summary>A system with something to do (emitting, or particles alive) is simulated every frame; an idle one
    /// costs nothing until it plays or emits again.</summary>
    private void Wake()
    {
        if ((_emitting || _count > 0) && IsActiveAndEnabled) (_effects ??= GameObject.World.GetSystem<EffectsSystem>()).Add(this);
    }

    private EffectsSystem? _effects;

    internal override void OnEnableInternal()
    {
        var world = GameObject.World;
        world.GetSystem<RenderRegistry>().AddDrawable(this);
        if (PlayOnAwake) { _playing = false; Play(); }
    }

    internal override void OnDisableInternal()
    {
        var world = GameObject.World;
        world.GetSystem<EffectsSystem>().Remove(this);
        world.GetSystem<RenderRegistry>().RemoveDrawable(this);
        _playing = _emitting = false;
        _count = 0;
    }

    /// <summary>Ages, moves and retires the live particles, then emits this frame's share. Returns false once the
    /// system is idle (not emitting, no particle left).</summary>
    internal bool Simulate(float dt)
    {
        float life = Lifetime > 1e-4f ? Lifetime : 1e-4f;
        var gravity = Gravity * dt;
        var ps = _particles;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref ps[i];
            p.Age += dt;
            if (p.Age >= life)
            {
                // Swap the last live particle in; it is processed at this index next.
                ps[i--] = ps[--_count];
                continue;
            }
            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
        }

        if (_emitting)
        {
            float duration = Duration > 1e-3f ? Duration : 1e-3f;
            float remaining = dt;
            // Walk the cycle boundaries inside this frame so that looping bursts and the end of a
            // one-shot cycle fall where they belong.
            while (remaining > 0f && _emitting)
            {
                float step = MathF.Min(remaining, duration - _cycleTime);
                EmitOver(step);
                _cycleTime += step;
                remaining -= step;
                if (_cycleTime >= duration - 1e-6f)
                {
                    if (Loop)
                    {
                        _cycleTime = 0f;
                        if (Burst > 0) Emit(Burst);
                    }
                    else _emitting = false;
                }
            }
        }
        if (_playing && !_emitting && _count == 0) _playing = false;
        return _emitting || _count > 0;
    }

    private void EmitOver(float seconds)
    {
        if (EmissionRate <= 0f || seconds <= 0f) return;
        _emitDebt += EmissionRate * seconds;
        int n = (int)_emitDebt;
        if (n <= 0) return;
        _emitDebt -= n;
        Emit(n);
    }

    void IWorldDrawable.CollectDraws(WorldDrawList into)
    {
        if (_count == 0) return;
        float life = Lifetime > 1e-4f ? Lifetime : 1e-4f;
        var ps = _particles;
        for (int i = 0; i < _count; i++)
        {
            ref readonly var p = ref ps[i];
            float k = p.Age / life;
            float size = StartSize + (EndSize - StartSize) * k;
            var color = Color.Lerp(StartColor, EndColor, k);
            if (Shape == ParticleShape.Cube)
                into.AddBox(p.Position, new Vector3(size), Quaternion.CreateFromAxisAngle(Vector3.UnitY, p.Spin + k * 3f), color);
            else into.AddBillboard(p.Position, size, color);
        }
    }

    private void EnsurePool()
    {
        _random ??= new Random(GameObject.World.Random.Next());
        int max = Math.Max(0, MaxParticles);
        if (_particles.Length == max) return;
        (_effects ??= GameObject.World.GetSystem<EffectsSystem>()).PoolsMade++;
        var pool = new Particle[max];
        _count = Math.Min(_count, max);
        Array.Copy(_particles, pool, _count);
        _particles = pool;
    }

    private static Vector3 InsideSphere(Random rng)
    {
        // Rejection sampling: on average under two tries, and deterministic for a seeded generator.
        while (true)
        {
            var v = new Vector3(rng.NextSingle() * 2f - 1f, rng.NextSingle() * 2f - 1f, rng.NextSingle() * 2f - 1f);
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    /// <summary>A unit vector within the cone around +y whose half-angle has cosine <paramref name="cosSpread"/>,
    /// spread evenly over the cone's cap.</summary>
    private static Vector3 InCone(Random rng, float cosSpread)
    {
        float y = 1f - rng.NextSingle() * (1f - cosSpread);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - y * y));
        float a = rng.NextSingle() * MathF.Tau;
        return new Vector3(r * MathF.Cos(a), y, r * MathF.Sin(a));
    }
}
