using Goldline.Game.Bridge;

namespace Goldline.Game.Screens;

/// <summary>In the first scene: hands over to the start-up scene (build position 1) and tells the host.</summary>
public class loading : Behaviour
{
    protected override void Start()
    {
        GameObject.World.SceneManager.LoadScene(1);
        ClientIdeSystem.Control(ClientIde.Native, "102");
    }
}
