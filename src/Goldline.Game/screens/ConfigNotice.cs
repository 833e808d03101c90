using Goldline.Game.Bridge;
using Goldline.Game.Core;

namespace Goldline.Game.Screens;

/// <summary>Tells the player, in one short line, that a balance table (or the host's own settings) could
/// not be read or holds a value out of its range (the log has the details); hides itself when all is sound.</summary>
public sealed class ConfigNotice : Behaviour
{
    public Text? message;

    protected override void Start()
    {
        var errors = new List<string>();
        if (EngineObject.FindObjectOfType<GameManager>() is { } manager) errors.AddRange(manager.configMag.LoadErrors);
        if (ClientIdeSystem.Host is { } host) errors.AddRange(host.SettingsErrors);
        if (errors.Count == 0)
        {
            GameObject.SetActive(false);
            return;
        }
        if (message.IsAlive())
            message.Value = "游戏配置有误，对战可能无法正常进行：" + errors[0] + (errors.Count > 1 ? $"（另有 {errors.Count - 1} 处，详见日志）" : "（详见日志）");
    }
}
