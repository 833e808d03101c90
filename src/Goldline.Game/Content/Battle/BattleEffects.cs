namespace Goldline.Game.Content.Battle;

/// <summary>The battle's particle effects.</summary>
internal static class BattleEffects
{
    /// <summary>The dust puff a unit appears in (played for a second after it is placed).</summary>
    public static ParticleSystem SpawnPuff(GameObject host, bool red)
    {
        var tint = red ? new Color(1f, 0.82f, 0.75f) : new Color(0.8f, 0.88f, 1f);
        return Emitter(host, playOnAwake: false, loop: true, duration: 1f, rate: 28f, burst: 16, lifetime: 0.8f, speed: 2.6f,
            size: (0.55f, 0.15f), color: (tint, tint.WithAlpha(0f)), radius: 0.7f, spread: 75f, gravity: new Vector3(0f, 1.2f, 0f), max: 60);
    }

    /// <summary>The flash of an arrow hitting something.</summary>
    public static ParticleSystem ImpactSparks(GameObject host, Color color)
        => Emitter(host, playOnAwake: true, loop: false, duration: 0.3f, rate: 0f, burst: 12, lifetime: 0.35f, speed: 4f,
            size: (0.22f, 0.05f), color: (color, color.WithAlpha(0f)), radius: 0.1f, spread: 180f, gravity: new Vector3(0f, -6f, 0f), max: 24);

    /// <summary>The gun's muzzle flash on the camera rig.</summary>
    public static ParticleSystem MuzzleFlash(GameObject host)
        => Emitter(host, playOnAwake: false, loop: true, duration: 0.5f, rate: 40f, burst: 10, lifetime: 0.25f, speed: 3f,
            size: (0.12f, 0.02f), color: (new Color(1f, 0.9f, 0.45f), new Color(1f, 0.5f, 0.1f, 0f)), radius: 0.03f, spread: 25f,
            gravity: Vector3.Zero, max: 40);

    /// <summary>An emitter on <paramref name="host"/>: a burst at the start of each cycle of
    /// <paramref name="duration"/> seconds, then <paramref name="rate"/> particles a second. Each one starts
    /// inside a sphere of <paramref name="radius"/>, leaves within <paramref name="spread"/> degrees of up,
    /// lives <paramref name="lifetime"/> seconds and goes from the first to the second size and colour.</summary>
    private static ParticleSystem Emitter(GameObject host, bool playOnAwake, bool loop, float duration, float rate, int burst,
        float lifetime, float speed, (float Start, float End) size, (Color Start, Color End) color, float radius, float spread,
        Vector3 gravity, int max)
    {
        var p = host.AddComponent<ParticleSystem>();
        p.PlayOnAwake = playOnAwake;
        p.Loop = loop;
        p.Duration = duration;
        p.EmissionRate = rate;
        p.Burst = burst;
        p.Lifetime = lifetime;
        p.StartSpeed = speed;
        p.StartSize = size.Start;
        p.EndSize = size.End;
        p.StartColor = color.Start;
        p.EndColor = color.End;
        p.ShapeRadius = radius;
        p.SpreadAngle = spread;
        p.Gravity = gravity;
        p.MaxParticles = max;
        return p;
    }
}
