using Goldline.Game.Core;

namespace Goldline.Game.UI;

/// <summary>
/// The players of the limited one-shot sounds: for each sound name a few voices that are reused, so a
/// crowd does not pile sound on sound. A new start takes a free voice, or the quietest busy one if the new
/// start is louder; otherwise it is dropped, as is a start that follows the last one of the same sound too
/// closely. The voices live on one object under the persistent game manager. Nothing is allocated once a
/// sound's voices exist.
/// </summary>
internal sealed class SoundVoices
{
    public const int VoicesPerSound = 3;

    /// <summary>Real seconds between two starts of one sound: closer starts would only blur into one.</summary>
    public const float MinGap = 0.05f;

    private sealed class Pool(AudioClip? clip, AudioSource[] voices)
    {
        public readonly AudioClip? Clip = clip;
        public readonly AudioSource[] Voices = voices;
        public double LastStart = double.NegativeInfinity;
    }

    private readonly Dictionary<string, Pool> _pools = new(StringComparer.Ordinal);
    private GameObject? _holder;

    /// <summary>Starts the sound "Music/" + <paramref name="name"/> once at <paramref name="volume"/> (0 to 1), within its limits.</summary>
    /// <returns>Whether a voice started.</returns>
    public bool Play(string name, float volume)
    {
        if (!(volume > 0.005f)) return false;
        var pool = PoolOf(name);
        if (pool?.Clip is null) return false;
        double now = Time.UnscaledTime;
        if (now - pool.LastStart < MinGap) return false;
        AudioSource? voice = null;
        float quietest = float.PositiveInfinity;
        var voices = pool.Voices;
        for (int i = 0; i < voices.Length; i++)
        {
            var v = voices[i];
            if (!v.IsAlive()) return false;
            if (!v.IsPlaying) { voice = v; break; }
            if (v.Volume < quietest) { quietest = v.Volume; voice = v; }
        }
        if (voice is null || (voice.IsPlaying && volume <= quietest)) return false;
        voice.Volume = volume;
        voice.Play();
        pool.LastStart = now;
        return true;
    }

    /// <summary>How many voices of <paramref name="name"/> are sounding (for tests).</summary>
    public int Playing(string name)
    {
        if (!_pools.TryGetValue(name, out var pool)) return 0;
        int n = 0;
        foreach (var v in pool.Voices)
            if (v.IsAlive() && v.IsPlaying) n++;
        return n;
    }

    private Pool? PoolOf(string name)
    {
        if (!_holder.IsAlive())
        {
            // A new run (or a new world): the old voices went with their object.
            _pools.Clear();
            var manager = GameManager.instance;
            _holder = new GameObject("SoundVoices");
            _holder.Transform.SetParent(manager.Transform, false);
        }
        if (_pools.TryGetValue(name, out var pool)) return pool;
        var clip = ResourcesLoad.instance.Load<AudioClip>(MusicManager.musicPath + name, false);
        var voices = new AudioSource[VoicesPerSound];
        for (int i = 0; i < voices.Length; i++)
        {
            var v = _holder.AddComponent<AudioSource>();
            v.Clip = clip;
            v.Loop = false;
            voices[i] = v;
        }
        pool = new Pool(clip, voices);
        _pools[name] = pool;
        return pool;
    }
}
