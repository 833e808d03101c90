using Goldline.Game.Content.Synth;
using static Goldline.Game.Content.Synth.Oscillators;

namespace Goldline.Game.Content.Audio;

/// <summary>The game's short sounds, mono: the UI click and the sounds of the battle. Each is heard
/// often, so each is short, soft-edged and not shrill.</summary>
internal static class SoundEffects
{
    /// <summary>A soft wooden tick for buttons.</summary>
    public static Goldline.Engine.Audio.AudioClip Click()
    {
        var mix = new Mixdown(0.06f, channels: 1);
        var inst = new Instruments(0xC11Cu);
        mix.Add(inst.Glide(1750f, 1300f, 0.004f, new Envelope(0.0008f, 0.01f, 0f, 0.02f)), 0, 0.7f);
        mix.Add(inst.Glide(3400f, 3000f, 0.002f, new Envelope(0.0005f, 0.004f, 0f, 0.008f)), 0, 0.2f);
        mix.Add(inst.NoiseSweep(0.02f, 5000f, 2500f, 1f, new Envelope(0.0005f, 0.006f, 0f, 0.006f), 0.002f), 0, 0.15f);
        return mix.ToClip("click", 0.5f);
    }

    /// <summary>Blade on blade: a bright scrape into a short metallic ring.</summary>
    public static Goldline.Engine.Audio.AudioClip SwordHit()
    {
        var mix = new Mixdown(0.45f, channels: 1);
        var inst = new Instruments(0x5A0Du);
        mix.Add(inst.NoiseSweep(0.05f, 6000f, 2500f, 0.8f, new Envelope(0.001f, 0.03f, 0f, 0.03f), 0.004f), 0, 0.55f);
        mix.Add(inst.Bell(1180f, 0.4f), 0.002, 0.35f);
        mix.Add(inst.Bell(1593f, 0.3f), 0.002, 0.22f);
        mix.Add(inst.Kick(220f, 140f, 0.05f), 0, 0.25f);
        return mix.ToClip("swordHit", 0.7f);
    }

    /// <summary>Bow release: a low string twang and the arrow's whoosh.</summary>
    public static Goldline.Engine.Audio.AudioClip ArrowShoot()
    {
        var mix = new Mixdown(0.4f, channels: 1);
        var inst = new Instruments(0xA770u);
        mix.Add(inst.Pluck(98f, 0.25f, brightness: 0.8f, pickPosition: 0.1f), 0, 0.6f);
        mix.Add(inst.NoiseSweep(0.25f, 2400f, 700f, 1.5f, new Envelope(0.03f, 0.15f, 0.2f, 0.1f), 0.15f), 0.01, 0.35f);
        return mix.ToClip("arrowShoot", 0.65f);
    }

    /// <summary>An arrow striking home: a dull thud with a splintered edge.</summary>
    public static Goldline.Engine.Audio.AudioClip ArrowHit()
    {
        var mix = new Mixdown(0.25f, channels: 1);
        var inst = new Instruments(0xA771u);
        mix.Add(inst.Kick(180f, 75f, 0.07f), 0, 0.7f);
        mix.Add(inst.NoiseSweep(0.04f, 2500f, 1200f, 1.2f, new Envelope(0.0005f, 0.02f, 0f, 0.02f), 0.003f), 0, 0.6f);
        return mix.ToClip("arrowHit", 0.65f);
    }

    /// <summary>Gold earned: two bright chimes a fourth apart.</summary>
    public static Goldline.Engine.Audio.AudioClip Coin()
    {
        var mix = new Mixdown(0.5f, channels: 1);
        var inst = new Instruments(0xC014u);
        mix.Add(inst.Bell(Hz(83), 0.25f), 0, 0.45f);
        mix.Add(inst.Bell(Hz(88), 0.42f), 0.07, 0.55f);
        return mix.ToClip("coin", 0.6f);
    }

    /// <summary>A unit appears: a soft puff of air with a rising shimmer.</summary>
    public static Goldline.Engine.Audio.AudioClip Spawn()
    {
        var mix = new Mixdown(0.55f, channels: 1);
        var inst = new Instruments(0x5BA7u);
        mix.Add(inst.NoiseSweep(0.35f, 300f, 2200f, 0.9f, new Envelope(0.06f, 0.15f, 0.3f, 0.2f), 0.12f), 0, 0.6f);
        mix.Add(inst.Glide(Hz(62), Hz(74), 0.15f, new Envelope(0.04f, 0.1f, 0.5f, 0.2f), harmonics: 0.4f), 0.03, 0.25f);
        return mix.ToClip("spawn", 0.55f);
    }

    /// <summary>A blow on the tower: a stone boom with crumbling grit.</summary>
    public static Goldline.Engine.Audio.AudioClip TowerHit()
    {
        var mix = new Mixdown(0.8f, channels: 1);
        var inst = new Instruments(0x70A3u);
        var rubble = new SynthNoise(0x7u);
        mix.Add(inst.Kick(150f, 68f, 0.3f), 0, 0.6f);
        mix.Add(inst.NoiseSweep(0.4f, 1800f, 400f, 0.7f, new Envelope(0.002f, 0.2f, 0.1f, 0.2f), 0.05f), 0, 0.7f);
        for (int i = 0; i < 6; i++)
            mix.Add(inst.Hat(0.012f, 0.0005f), 0.05 + 0.35 * rubble.Unit() * rubble.Unit(), 0.25f * (1f - i / 8f));
        return mix.ToClip("towerHit", 0.75f);
    }

    /// <summary>Victory: horns rise through D major to a held chord over a drum roll.</summary>
    public static Goldline.Engine.Audio.AudioClip Victory()
    {
        var mix = new Mixdown(3.6f, channels: 2);
        var inst = new Instruments(0x1C70u);
        const float b = 0.2f;
        (float At, float Held, int Note)[] line = { (0, 0.17f, 62), (b, 0.17f, 66), (2 * b, 0.17f, 69), (3 * b, 1.9f, 74) };
        foreach (var (at, held, note) in line)
        {
            mix.Add(inst.Horn(Hz(note), held, 1f), at, 0.32f, 0.15f, reverb: 0.45f);
            mix.Add(inst.Flute(Hz(note + 12), held), at, 0.12f, -0.2f, reverb: 0.45f);
        }
        foreach (int n in new[] { 50, 57, 62, 66 })
            mix.Add(inst.Horn(Hz(n), 1.7f, 0.8f), 3 * b, 0.16f, (n - 58) / 12f, reverb: 0.5f);
        for (int r = 0; r < 12; r++) mix.Add(inst.Kick(95f, 50f, 0.18f), 3 * b + r * 0.07, 0.12f + 0.02f * r, reverb: 0.3f);
        mix.Add(inst.Kick(), 3 * b + 12 * 0.07, 0.6f, reverb: 0.4f);
        mix.Add(inst.Bell(Hz(86), 1.6f), 3 * b, 0.18f, 0.3f, reverb: 0.6f);
        mix.ApplyEffects(null, new Reverb(0.7f, 0.4f));
        return mix.ToClip("victory", 0.75f);
    }

    /// <summary>Defeat: a lone horn falls through D minor over a muffled drum, and fades.</summary>
    public static Goldline.Engine.Audio.AudioClip Defeat()
    {
        var mix = new Mixdown(3.8f, channels: 2);
        var inst = new Instruments(0xDEF7u);
        (float At, float Held, int Note)[] line = { (0, 0.5f, 69), (0.55f, 0.5f, 65), (1.1f, 0.5f, 62), (1.65f, 0.3f, 61), (2f, 1.2f, 62) };
        foreach (var (at, held, note) in line)
            mix.Add(inst.Horn(Hz(note - 12), held, 0.55f), at, 0.4f, 0.1f, reverb: 0.55f);
        mix.Add(inst.Pad(Hz(50), 2.2f, 900f), 0.2, 0.3f, -0.3f, reverb: 0.5f);
        mix.Add(inst.Pad(Hz(53), 2.2f, 900f), 0.2, 0.25f, 0.3f, reverb: 0.5f);
        mix.Add(inst.Kick(100f, 52f, 0.5f), 0, 0.4f, reverb: 0.4f);
        mix.Add(inst.Kick(100f, 52f, 0.6f), 2f, 0.45f, reverb: 0.4f);
        mix.ApplyEffects(null, new Reverb(0.75f, 0.55f));
        return mix.ToClip("defeat", 0.7f);
    }
}
