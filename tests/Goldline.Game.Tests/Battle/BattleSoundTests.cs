/*
 * Checks which battle sounds start, how often and how loudly, by giving the audio system a
 * Recorder as its output. Battle loads a fixture, registers the game audio and installs the
 * recorder, and the test then owns the fixture and disposes it. Tests place units relative to the
 * camera, act, step the world where needed and read the recorded volumes by clip name.
 */
using System.Numerics;
using Goldline.Engine;
using Goldline.Engine.Audio;
using Goldline.Engine.Rendering;
using Goldline.Game.Battle;
using Goldline.Game.Content.Audio;
using Goldline.Game.Core;
using Goldline.Game.Tests.Battle;
using Goldline.Game.UI;

namespace Goldline.Game.Tests.Battle;

/// <summary>The battle's sounds at their moments, through the engine's audio, within their voice limits and
/// quieter with distance from the camera.</summary>
public sealed class BattleSoundTests
{
    /// <summary>An audio output that notes every start: the clip's name and the volume.</summary>
    private sealed class Recorder : IAudioOutput
    {
        public readonly List<(string Clip, float Volume)> Starts = new();
        public bool IsAudible => true;
        public void Play(object voice, AudioClip clip, float volume, bool loop, float offsetSeconds) => Starts.Add((clip.Name, volume));
        public void Stop(object voice) { }
        public void Pause(object voice) { }
        public void Resume(object voice) { }
        public void SetVolume(object voice, float volume) { }
        public void SetLoop(object voice, bool loop) { }
        /// <summary>
        /// Keeps the order in which the starts came, so a test can compare an earlier sound with a
        /// later one by index.
        /// </summary>
        public List<float> Volumes(string clip) => Starts.FindAll(s => s.Clip == clip).ConvertAll(s => s.Volume);
    }

    private static (BattleFixture, Recorder) Battle()
    {
        var f = new BattleFixture();
        GameAudio.Register(f.World);
        var recorder = new Recorder();
        f.World.GetSystem<AudioSystem>().Output = recorder;
        return (f, recorder);
    }

    private static Vector3 CameraAt => Camera.Main!.Transform.Position;

    [Fact]
    public void A_strike_sounds_where_it_lands_quieter_far_from_the_camera_and_not_at_all_beyond_hearing()
    {
        var (f, sounds) = Battle();
        using var _ = f;
        // Adding -CameraAt.Y cancels the camera's height and puts the unit at y = 0, 8 units from
        // the camera along x.
        var near = f.Spawn<Melee>(1005, CameraAt + new Vector3(-8f, -CameraAt.Y, 0f));
        var far = f.Spawn<Melee>(1005, new Vector3(-20f, 0f, 0f));
        var attacker = f.Spawn<Melee>(1002, new Vector3(60f, 0f, 0f));
        // Drops the starts noted while the units were spawned, since appearing makes a sound too.
        sounds.Starts.Clear();

        Strike(f, attacker, near);
        Strike(f, attacker, far);
        var volumes = sounds.Volumes(GameAudio.SwordHit);
        Assert.Equal(2, volumes.Count);
        Assert.True(volumes[1] < volumes[0] * 0.5f, $"near {volumes[0]}, far {volumes[1]}");

        // Along x alone this is 20 units past FarDistance, so the strike adds no start and the
        // count stays at 2.
        var beyond = f.Spawn<Melee>(1005, CameraAt + new Vector3(-MusicManager.FarDistance - 20f, -CameraAt.Y, 0f));
        Strike(f, attacker, beyond);
        Assert.Equal(2, sounds.Volumes(GameAudio.SwordHit).Count);
    }

    /// <summary>The attacker engages <paramref name="target"/> (it picks it at the next physics step) and strikes once.</summary>
    private static void Strike(BattleFixture f, Melee attacker, SoliderBase target)
    {
        BattleFixture.Enter(attacker, target);
        f.Step();
        attacker.HitEnemy();
        // Undoes Enter, so the next strike does not find this target still engaged. The 0.1 s that
        // follows sets strikes apart in time, as two starts of one clip need a gap between them.
        BattleFixture.Exit(attacker, target);
        f.StepSeconds(0.1);
    }

    [Fact]
    public void A_crowd_keeps_to_a_few_voices_per_sound()
    {
        var (f, sounds) = Battle();
        using var _ = f;
        var music = BaseManager<MusicManager>.GetInstance();
        for (int frame = 0; frame < 10; frame++)
        {
            // Asks 20 times in one frame, 200 times over the loop. The voices are counted before
            // the step, right after the requests.
            for (int i = 0; i < 20; i++) music.PlaySoundAt(GameAudio.SwordHit, CameraAt);
            Assert.InRange(music.VoicesPlaying(GameAudio.SwordHit), 1, 3);
            f.Step();
        }
        // One start per frame at most (the frames are closer than the gap allows two), never twenty.
        Assert.InRange(sounds.Volumes(GameAudio.SwordHit).Count, 3, 10);
    }

    [Fact]
    public void Units_appearing_arrows_leaving_and_the_end_of_the_battle_are_heard()
    {
        var (f, sounds) = Battle();
        using var _ = f;
        var archer = f.Spawn<Archer>(1003, CameraAt + new Vector3(-10f, -CameraAt.Y, 0f));
        f.Step();
        Assert.Single(sounds.Volumes(GameAudio.Spawn));
        // Looses the arrow by a direct call instead of waiting for the archer to attack.
        archer.CreateBullet();
        f.Step();
        Assert.Single(sounds.Volumes(GameAudio.ArrowShoot));

        // The battle ends at the enemy's tower, a win for our side, so the sound expected is
        // Victory.
        f.Tower(red: false).GameOver();
        f.Step();
        Assert.Single(sounds.Volumes(GameAudio.Victory));
    }

    [Fact]
    public void Pressing_a_button_clicks()
    {
        var (f, sounds) = Battle();
        using var _ = f;
        f.Click(BattleFixture.ButtonIn(BattleFixture.Panel("GameInfoUI")!, "InfoBtn"));
        Assert.Single(sounds.Volumes(ClickSound.Sound));
    }
}
