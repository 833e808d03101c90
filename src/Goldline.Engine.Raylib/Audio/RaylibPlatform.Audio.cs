using Goldline.Engine.Audio;
using Goldline.Engine.Raylib.Audio;

namespace Goldline.Engine.Raylib;

/// <summary>The platform's sound: one device output shared by the worlds it runs.</summary>
public sealed partial class RaylibPlatform
{
    private RaylibAudioOutput? _audio;

    /// <summary>The sound output (silent when the machine has no sound device).</summary>
    public RaylibAudioOutput? AudioOutput => _audio;

    partial void OpenAudio() => _audio = RaylibAudioOutput.Create();

    partial void AttachAudio(World world)
    {
        if (_audio is not null) world.GetSystem<AudioSystem>().Output = _audio;
    }

    partial void UpdateAudio() => _audio?.Update();

    partial void CloseAudio()
    {
        _audio?.Dispose();
        _audio = null;
    }
}
