namespace Goldline.Game.UI;

/// <summary>
/// The music and sound volumes the player chose, kept between runs in the preferences under
/// "MusicVolume" and "SoundVolume" (numbers from 0 to 1): restored when the game starts, written when the
/// settings panel closes. A stored value out of range (or not a number) falls back to full volume.
/// </summary>
public static class VolumeSettings
{
    public const string MusicKey = "MusicVolume";
    public const string SoundKey = "SoundVolume";

    /// <summary>Gives the music manager the stored volumes (before the music starts).</summary>
    public static void Restore(MusicManager music)
    {
        music.ChangeBkValue(Read(MusicKey));
        music.ChangeSoundValue(Read(SoundKey));
    }

    private static float Read(string key)
    {
        float v = Prefs.GetFloat(key, 1f);
        return float.IsFinite(v) && v >= 0f && v <= 1f ? v : 1f;
    }

    /// <summary>Keeps the music manager's volumes, writing the preferences only when they changed.</summary>
    public static void Save(MusicManager music)
    {
        float bk = music.bkValue, yx = music.yxValue;
        if (Prefs.HasKey(MusicKey) && Prefs.HasKey(SoundKey) && Read(MusicKey) == bk && Read(SoundKey) == yx) return;
        Prefs.SetFloat(MusicKey, bk);
        Prefs.SetFloat(SoundKey, yx);
        if (!Prefs.Save()) Debug.LogError("音量设置写入失败");
    }
}
