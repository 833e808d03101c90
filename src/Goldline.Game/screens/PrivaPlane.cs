using Goldline.Game.Bridge;

namespace Goldline.Game.Screens;

/// <summary>A privacy link: asks the host to show the privacy policy.</summary>
public class PrivaPlane : Behaviour
{
    public void OnClick() => ClientIdeSystem.Control(ClientIde.Yscl);
}
