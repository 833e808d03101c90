namespace Goldline.Game.Screens;

/// <summary>Tells the player, in one short line, that a balance table could not be read (the log has the
/// details); hides itself when every table loaded.</summary>
public sealed class ConfigNotice : Behaviour
{
    public Text? message;

    protected override void Start()
    {
        var errors = EngineObject.FindObjectOfType<GameManager>()?.configMag.LoadErrors;
        if (errors is null || errors.Count == 0)
        {
            GameObject.SetActive(false);
            return;
        }
        if (message.IsAlive())
            message.Value = "游戏配置有误，对战可能无法正常进行：" + errors[0] + (errors.Count > 1 ? $"（另有 {errors.Count - 1} 处，详见日志）" : "（详见日志）");
    }
}
