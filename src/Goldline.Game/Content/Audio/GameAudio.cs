namespace Goldline.Game.Content.Audio;

/// <summary>The game's music and sounds, registered as resources under "Music/". All of them are
/// composed in code and generated on first load (deterministically, off the main thread when loaded in
/// the background): "bkMusic" (the looping march) and the short sounds named below.</summary>
public static class GameAudio
{
    public const string Click = "click";
    public const string SwordHit = "swordHit";
    public const string ArrowShoot = "arrowShoot";
    public const string ArrowHit = "arrowHit";
    public const string Coin = "coin";
    public const string Spawn = "spawn";
    public const string TowerHit = "towerHit";
    public const string Victory = "victory";
    public const string Defeat = "defeat";
    public const string BkMusic = "bkMusic";

    /// <summary>Every clip by name with the code that makes it.</summary>
    internal static readonly (string Name, Func<AudioClip> Build)[] Clips =
    {
        (BkMusic, BattleTheme.Build),
        (Click, SoundEffects.Click),
        (SwordHit, SoundEffects.SwordHit),
        (ArrowShoot, SoundEffects.ArrowShoot),
        (ArrowHit, SoundEffects.ArrowHit),
        (Coin, SoundEffects.Coin),
        (Spawn, SoundEffects.Spawn),
        (TowerHit, SoundEffects.TowerHit),
        (Victory, SoundEffects.Victory),
        (Defeat, SoundEffects.Defeat),
    };

    public static void Register(World world)
    {
        foreach (var (name, build) in Clips)
            world.Resources.Register("Music/" + name, build, threadSafe: true);
    }
}
