using Goldline.Game.Bridge;
using Goldline.Game.Core;

namespace Goldline.Game.Screens;

/// <summary>Tells the player, in one short line, that a balance table (the host's own settings, the text table) could
/// not be read or holds a value out of its range (the log has the details); hides itself when all is sound.</summary>
public sealed class ConfigNotice : Behaviour
{
    public Text? message;

    protected override void Start()
    {
        var errors = new List<TextRef>();
        if (EngineObject.FindObjectOfType<GameManager>() is { } manager) errors.AddRange(manager.configMag.Faults);
        if (ClientIdeSystem.Host is { } host) errors.AddRange(host.SettingsErrors);
        errors.AddRange(GameText.LoadErrors);
        if (errors.Count == 0)
        {
            GameObject.SetActive(false);
            return;
        }
        var more = errors.Count > 1 ? GameText.Tr("config.notice.more", errors.Count - 1) : GameText.Tr("config.notice.one");
        message.SetText(GameText.Tr("config.notice", errors[0], more));
    }
}
