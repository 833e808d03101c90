using Goldline.Game.Bridge;

namespace Goldline.Game.Screens;

/// <summary>Screen events for the host: short decimal ids, sent in the host's test form first, then as is.</summary>
public static class ScreenEvent
{
    public static void Send(string id)
    {
        ClientIdeSystem.Control(ClientIde.Native, id, true);
        ClientIdeSystem.Control(ClientIde.Native, id);
    }
}
