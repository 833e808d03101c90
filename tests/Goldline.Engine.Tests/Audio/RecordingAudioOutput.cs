/*
 * Makes no sound: it adds each call to Calls as a short text and applies it to Voices, keyed by
 * the caller's voice object. Play creates or replaces the entry, Stop takes it out, and the other
 * calls change it in place. A test can so check the order of calls or the state they lead to.
 */
using Goldline.Engine.Audio;

namespace Goldline.Engine.Tests.Audio;

/// <summary>An output that writes down every call, and what each voice is doing now.</summary>
internal sealed class RecordingAudioOutput : IAudioOutput
{
    public sealed class Voice
    {
        public AudioClip Clip = null!;
        public float Volume;
        public bool Loop;
        public float Offset;
        public bool Paused;
    }

    public readonly List<string> Calls = new();
    public readonly Dictionary<object, Voice> Voices = new();

    public bool IsAudible => true;

    public void Play(object voice, AudioClip clip, float volume, bool loop, float offsetSeconds)
    {
        Calls.Add($"play {clip.Name} {volume:0.##} {(loop ? "loop" : "once")} @{offsetSeconds:0.##}");
        Voices[voice] = new Voice { Clip = clip, Volume = volume, Loop = loop, Offset = offsetSeconds };
    }

    public void Stop(object voice)
    {
        Calls.Add("stop");
        Voices.Remove(voice);
    }

    public void Pause(object voice)
    {
        Calls.Add("pause");
        // Throws KeyNotFoundException for a voice never played or already stopped; by then the
        // call is in Calls.
        Voices[voice].Paused = true;
    }

    public void Resume(object voice)
    {
        Calls.Add("resume");
        Voices[voice].Paused = false;
    }

    public void SetVolume(object voice, float volume)
    {
        Calls.Add($"volume {volume:0.##}");
        Voices[voice].Volume = volume;
    }

    public void SetLoop(object voice, bool loop)
    {
        Calls.Add(loop ? "loop" : "once");
        Voices[voice].Loop = loop;
    }
}
