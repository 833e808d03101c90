using Goldline.Game.Content.Synth;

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

    /// <summary>Every clip by name with its length and channels (what a clip that is never heard needs: a sound
    /// plays for as long where nobody listens) and the code that makes it.</summary>
    internal static readonly (string Name, float Seconds, int Channels, Func<AudioClip> Build)[] Clips =
    {
        (BkMusic, BattleTheme.Seconds, 2, BattleTheme.Build),
        (Click, 0.06f, 1, SoundEffects.Click),
        (SwordHit, 0.45f, 1, SoundEffects.SwordHit),
        (ArrowShoot, 0.4f, 1, SoundEffects.ArrowShoot),
        (ArrowHit, 0.25f, 1, SoundEffects.ArrowHit),
        (Coin, 0.5f, 1, SoundEffects.Coin),
        (Spawn, 0.55f, 1, SoundEffects.Spawn),
        (TowerHit, 0.8f, 1, SoundEffects.TowerHit),
        (Victory, 3.6f, 2, SoundEffects.Victory),
        (Defeat, 3.8f, 2, SoundEffects.Defeat),
    };

    /// <summary>Each clip is made once per process and shared by every world: they are immutable, and
    /// the same on every run anyway.</summary>
    private static readonly Lazy<AudioClip>[] Shared = Array.ConvertAll(Clips, c => new Lazy<AudioClip>(c.Build, LazyThreadSafetyMode.ExecutionAndPublication));

    private static int s_warmedUp;

    /// <summary>Each clip at its length, made only when it is played aloud: a run without sound (headless, no
    /// device) never spends the work the music and the sounds take.</summary>
    private static readonly AudioClip[] Unheard = MakeUnheard();

    private static AudioClip[] MakeUnheard()
    {
        var clips = new AudioClip[Clips.Length];
        for (int i = 0; i < clips.Length; i++)
        {
            var (name, seconds, channels, _) = Clips[i];
            var shared = Shared[i];
            clips[i] = AudioClip.Deferred((int)MathF.Round(seconds * Mixdown.SampleRate), channels, Mixdown.SampleRate, () => shared.Value.Samples, name);
        }
        return clips;
    }

    public static void Register(World world)
    {
        var audio = world.GetSystem<AudioSystem>();
        for (int i = 0; i < Clips.Length; i++)
        {
            var clip = Shared[i];
            var unheard = Unheard[i];
            // Asked when the clip is loaded, by which time the platform has given the world its output.
            world.Resources.Register("Music/" + Clips[i].Name, () =>
            {
                if (!audio.Output.IsAudible) return unheard;
                WarmUp();
                return clip.Value;
            }, threadSafe: true);
        }
    }

    /// <summary>The short sounds are loaded on first play, on the main thread: once something is loaded for an
    /// output that can be heard (the music, loaded in the background as the game starts), make them all ready,
    /// once, on a worker (a few milliseconds each; the stingers take longest).</summary>
    private static void WarmUp()
    {
        if (Interlocked.Exchange(ref s_warmedUp, 1) != 0) return;
        Task.Run(static () =>
        {
            for (int i = 0; i < Shared.Length; i++)
                if (Clips[i].Name != BkMusic) _ = Shared[i].Value;
        });
    }
}
