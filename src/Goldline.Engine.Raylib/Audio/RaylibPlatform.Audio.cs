using Goldline.Engine.Audio;
using Goldline.Engine.Raylib.Audio;

namespace Goldline.Engine.Raylib;

/// <summary>The platform's sound: one device output shared by the worlds it runs.</summary>
public sealed partial class RaylibPlatform
{
    private RaylibAudioOutput? _audio;

    /// <summary>The sound output (silent when the machine has no sound device).</summary>
    public RaylibAudioOutput? AudioOutput => _audio;

    /// <summary>Opening the sound device, on a worker while the window opens (a sound server can be slow to answer).</summary>
    private Task<RaylibAudioOutput>? _audioOpening;

    partial void BeginOpeningAudio() => _audioOpening = Task.Run(RaylibAudioOutput.Create);

    partial void OpenAudio()
    {
        _audio = _audioOpening?.GetAwaiter().GetResult() ?? RaylibAudioOutput.Create();
        _audioOpening = null;
    }

    partial void AbandonAudio()
    {
        if (_audioOpening is null) return;
        OpenAudio();
        CloseAudio();
    }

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
