using Goldline.Game.UI;

namespace Goldline.Game.Screens;

/// <summary>Closes the most recently opened panel (the information page's close button).</summary>
public sealed class PanelCloser : Behaviour
{
    public void CloseTop() => UiManager.instance.CloseUiUp();
}
