using System.Collections;
using Goldline.Game.Core;

namespace Goldline.Game.UI;

/// <summary>
/// One looping background track and any number of one-shot sounds, each with its own volume. The background
/// player lives under the persistent game manager; one-shot players live on a "Sound" object of the current
/// scene and are cleaned up every frame once they have finished.
/// </summary>
public class MusicManager : BaseManager<MusicManager>
{
    public const string musicPath = "Music/";

    public AudioSource? bkMusic;
    public float bkValue = 1f;
    public GameObject? soundObj;
    public List<AudioSource> soundList = new();
    public float yxValue = 1f;

    public MusicManager()
    {
        bkValue = 1f;
        yxValue = 1f;
        GameManager.instance.AddUpdateListener(CheckUpdate);
    }

    /// <summary>Removes the one-shot players that have finished or whose object is gone, latest first.</summary>
    private void CheckUpdate()
    {
        for (int i = soundList.Count - 1; i >= 0; i--)
        {
            var source = soundList[i];
            if (source.IsAlive() && source.IsPlaying) continue;
            if (source.IsAlive()) EngineObject.Destroy(source);
            soundList.RemoveAt(i);
        }
    }

    /// <summary>Plays "Music/" + <paramref name="_name"/> as the looping background track once it has loaded.</summary>
    public void PlayBkMusic(string _name)
    {
        var manager = GameManager.instance;
        if (!bkMusic.IsAlive())
        {
            var holder = new GameObject("BkMusic");
            holder.Transform.SetParent(manager.Transform, false);
            bkMusic = holder.AddComponent<AudioSource>();
            bkMusic.Volume = bkValue;
        }
        manager.StartCoroutine(LoadBkMusic(bkMusic, musicPath + _name));
    }

    private IEnumerator LoadBkMusic(AudioSource player, string path)
    {
        var request = Resources.LoadAsync<AudioClip>(path);
        yield return request;
        if (!player.IsAlive()) yield break;
        player.Clip = request.Asset as AudioClip;
        player.Volume = bkValue;
        player.Loop = true;
        player.Play();
    }

    public void PauseBkMusic()
    {
        if (bkMusic.IsAlive()) bkMusic.Pause();
    }

    public void StopBkMusic()
    {
        if (bkMusic.IsAlive()) bkMusic.Stop();
    }

    public void ChangeBkValue(float _value)
    {
        bkValue = _value;
        if (bkMusic.IsAlive()) bkMusic.Volume = _value;
    }

    /// <summary>The background player's volume (before the first track: the volume it will start at).</summary>
    public float GetBkValue() => bkMusic.IsAlive() ? bkMusic.Volume : bkValue;

    /// <summary>Plays "Music/" + <paramref name="_name"/> once at the sound volume.</summary>
    public void PlaySound(string _name)
    {
        if (!soundObj.IsAlive()) soundObj = new GameObject("Sound");
        var source = soundObj.AddComponent<AudioSource>();
        source.Clip = ResourcesLoad.instance.Load<AudioClip>(musicPath + _name, false);
        source.Volume = yxValue;
        source.Loop = false;
        source.Play();
        soundList.Add(source);
    }

    /// <summary>Within this distance of the camera a world sound plays at its full volume; beyond, it falls
    /// off with the distance, and past <see cref="FarDistance"/> it is not played.</summary>
    public const float NearDistance = 14f;
    public const float FarDistance = 160f;

    private readonly SoundVoices _voices = new();

    /// <summary>Plays "Music/" + <paramref name="_name"/> once for something that happened at
    /// <paramref name="position"/>: quieter the further it is from the camera, at <paramref name="loudness"/>
    /// of the sound volume, within the sound's voice limit (a few voices per sound).</summary>
    public void PlaySoundAt(string _name, Vector3 position, float loudness = 1f)
    {
        var camera = Camera.Main;
        float gain = 1f;
        if (camera is not null)
        {
            float d = Vector3.Distance(camera.Transform.Position, position);
            if (d > FarDistance) return;
            if (d > NearDistance) gain = NearDistance / d;
        }
        _voices.Play(_name, yxValue * loudness * gain);
    }

    /// <summary>Plays "Music/" + <paramref name="_name"/> once, the same wherever the camera is (buttons, gold,
    /// the end of the battle), within the sound's voice limit.</summary>
    public void PlayUiSound(string _name, float loudness = 1f) => _voices.Play(_name, yxValue * loudness);

    /// <summary>Voices of "Music/" + <paramref name="_name"/> sounding now.</summary>
    internal int VoicesPlaying(string _name) => _voices.Playing(_name);

    /// <summary>Stops and discards a player started by <see cref="PlaySound"/>; others are ignored.</summary>
    public void StopSound(AudioSource _audioSource)
    {
        if (!soundList.Remove(_audioSource)) return;
        if (!_audioSource.IsAlive()) return;
        _audioSource.Stop();
        EngineObject.Destroy(_audioSource);
    }

    public void ChangeSoundValue(float _value)
    {
        yxValue = _value;
        foreach (var source in soundList)
            if (source.IsAlive()) source.Volume = _value;
    }
}
