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

    /// <summary>Each clip is made once per process and shared by every world: they are immutable, and
    /// the same on every run anyway.</summary>
    private static readonly Lazy<AudioClip>[] Shared = Array.ConvertAll(Clips, c => new Lazy<AudioClip>(c.Build, LazyThreadSafetyMode.ExecutionAndPublication));

    private static int s_warmedUp;

    /// <summary>The music as a clip of its length that is only composed when it is played aloud: a run without
    /// sound (headless, no device) never spends the seconds of work the march takes.</summary>
    private static readonly AudioClip UnheardMusic = AudioClip.Deferred(
        (int)MathF.Round(BattleTheme.Seconds * Mixer.SampleRate), 2, Mixer.SampleRate, static () => Shared[0].Value.Samples, BkMusic);

    public static void Register(World world)
    {
        // Read on the loading thread: the platform gave the world its output before anything loads.
        var audio = world.GetSystem<AudioSystem>();
        for (int i = 0; i < Clips.Length; i++)
        {
            var clip = Shared[i];
            if (Clips[i].Name == BkMusic)
                world.Resources.Register("Music/" + BkMusic, () => audio.Output.IsAudible ? clip.Value : UnheardMusic, threadSafe: true);
            else world.Resources.Register("Music/" + Clips[i].Name, () => clip.Value, threadSafe: true);
        }
        // The short sounds are loaded on first play, on the main thread: make them ready beforehand,
        // once, on a worker (a few milliseconds each; the stingers take longest). The music is loaded in
        // the background by the game itself.
        if (Interlocked.Exchange(ref s_warmedUp, 1) == 0)
            Task.Run(static () =>
            {
                for (int i = 0; i < Shared.Length; i++)
                    if (Clips[i].Name != BkMusic) _ = Shared[i].Value;
            });
    }
}
