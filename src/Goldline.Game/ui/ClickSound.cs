using Goldline.Game.Core;

namespace Goldline.Game.UI;

/// <summary>On a button: its click sounds (every button made with the game's style has one). A button of
/// another world than the game's (the host's pages) stays silent.</summary>
public sealed class ClickSound : Behaviour
{
    public const string Sound = "click";

    public void Play()
    {
        if (GameManager.Existing is null) return;
        BaseManager<MusicManager>.GetInstance().PlayUiSound(Sound, 0.6f);
    }
}
