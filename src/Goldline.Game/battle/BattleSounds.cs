using Goldline.Game.Content.Audio;
using Goldline.Game.Core;
using Goldline.Game.UI;

namespace Goldline.Game.Battle;

/// <summary>
/// Which sound the battle makes at which moment, and how loud: a strike that lands, an arrow that leaves
/// and hits, gold that arrives, a unit that appears or falls, a blow on a tower, the warning that our tower
/// is under attack, the end of the battle. Sounds of the field are placed where they happen (quieter far
/// from the camera); every sound keeps to its few voices (see <see cref="MusicManager.PlaySoundAt"/>).
/// </summary>
internal static class BattleSounds
{
    private static MusicManager Music => BaseManager<MusicManager>.GetInstance();

    public static void Strike(Vector3 at) => Music.PlaySoundAt(GameAudio.SwordHit, at, 0.6f);

    public static void ArrowShot(Vector3 at) => Music.PlaySoundAt(GameAudio.ArrowShoot, at, 0.45f);

    public static void ArrowHit(Vector3 at, bool unit) => Music.PlaySoundAt(GameAudio.ArrowHit, at, unit ? 0.55f : 0.3f);

    /// <summary>A tower's own strike on the unit at <paramref name="at"/>.</summary>
    public static void TowerStrike(Vector3 at) => Music.PlaySoundAt(GameAudio.ArrowHit, at, 0.7f);

    public static void TowerHit(Vector3 at) => Music.PlaySoundAt(GameAudio.TowerHit, at, 0.75f);

    public static void Spawn(Vector3 at) => Music.PlaySoundAt(GameAudio.Spawn, at, 0.6f);

    public static void Fall(Vector3 at) => Music.PlaySoundAt(GameAudio.ArrowHit, at, 0.45f);

    /// <summary>Gold in the player's purse (the miners' work, a reward).</summary>
    public static void Gold() => Music.PlayUiSound(GameAudio.Coin, 0.35f);

    /// <summary>Our tower is under attack: a blow heard wherever the camera is.</summary>
    public static void PlayAlert() => Music.PlayUiSound(GameAudio.TowerHit, 0.8f);

    public static void BattleEnd(bool won) => Music.PlayUiSound(won ? GameAudio.Victory : GameAudio.Defeat);
}
