namespace Goldline.Game.Content.Battle;

/// <summary>The battle's particle effects.</summary>
internal static class BattleEffects
{
    /// <summary>The dust puff a unit appears in (played for a second after it is placed).</summary>
    public static ParticleSystem SpawnPuff(GameObject host, bool red)
    {
        var p = host.AddComponent<ParticleSystem>();
        p.PlayOnAwake = false;
        p.Loop = true;
        p.Duration = 1f;
        p.EmissionRate = 28f;
        p.Burst = 16;
        p.Lifetime = 0.8f;
        p.StartSpeed = 2.6f;
        p.StartSize = 0.55f;
        p.EndSize = 0.15f;
        var tint = red ? new Color(1f, 0.82f, 0.75f) : new Color(0.8f, 0.88f, 1f);
        p.StartColor = tint;
        p.EndColor = tint.WithAlpha(0f);
        p.ShapeRadius = 0.7f;
        p.SpreadAngle = 75f;
        p.Gravity = new Vector3(0f, 1.2f, 0f);
        p.MaxParticles = 60;
        return p;
    }

    /// <summary>The flash of an arrow hitting something.</summary>
    public static ParticleSystem ImpactSparks(GameObject host, Color color)
    {
        var p = host.AddComponent<ParticleSystem>();
        p.PlayOnAwake = true;
        p.Loop = false;
        p.Duration = 0.3f;
        p.EmissionRate = 0f;
        p.Burst = 12;
        p.Lifetime = 0.35f;
        p.StartSpeed = 4f;
        p.StartSize = 0.22f;
        p.EndSize = 0.05f;
        p.StartColor = color;
        p.EndColor = color.WithAlpha(0f);
        p.ShapeRadius = 0.1f;
        p.SpreadAngle = 180f;
        p.Gravity = new Vector3(0f, -6f, 0f);
        p.MaxParticles = 24;
        return p;
    }

    /// <summary>The gun's muzzle flash on the camera rig.</summary>
    public static ParticleSystem MuzzleFlash(GameObject host)
    {
        var p = host.AddComponent<ParticleSystem>();
        p.PlayOnAwake = false;
        p.Loop = true;
        p.Duration = 0.5f;
        p.EmissionRate = 40f;
        p.Burst = 10;
        p.Lifetime = 0.25f;
        p.StartSpeed = 3f;
        p.StartSize = 0.12f;
        p.EndSize = 0.02f;
        p.StartColor = new Color(1f, 0.9f, 0.45f);
        p.EndColor = new Color(1f, 0.5f, 0.1f, 0f);
        p.ShapeRadius = 0.03f;
        p.SpreadAngle = 25f;
        p.MaxParticles = 40;
        return p;
    }
}
