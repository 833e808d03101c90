using Goldline.Game.Core;

namespace Goldline.Game.Screens;

/// <summary>
/// Writes the game's rules into a text of the information and help pages, with the prices and caps of the
/// balance tables, so the page always tells the truth about the numbers; it then sizes the scrolled content
/// to the text.
/// </summary>
public sealed class GameRulesText : Behaviour
{
    public Text? text;
    public RectTransform? content;
    public float padding = 24f;

    protected override void Start()
    {
        if (!text.IsAlive()) return;
        var config = EngineObject.FindObjectOfType<GameManager>()?.configMag;
        // Written again in the other language when the player switches; the content follows the text's height.
        text.SetText(() => Build(config));
        Fit();
    }

    protected override void LateUpdate()
    {
        if (text.IsAlive() && content.IsAlive() && _fitted != text.Value) Fit();
    }

    private string? _fitted;

    private void Fit()
    {
        if (!text.IsAlive()) return;
        _fitted = text.Value;
        if (content.IsAlive()) content.SizeDelta = content.SizeDelta with { Y = text.PreferredHeight + padding * 2f };
    }

    /// <summary>The rules in the language chosen now, with the numbers of <paramref name="config"/> where it has
    /// them ("?" where it does not).</summary>
    public static string Build(ConfigManager? config)
    {
        var miner = config?.GetSoliderInfoByID(1001);
        var melee = config?.GetSoliderInfoByID(1002);
        var archer = config?.GetSoliderInfoByID(1003);
        var level = config?.GetLevelInfoByLevelId(1);
        object unknown = "?";
        return string.Join("\n\n",
            GameText.Get("rules.goal"),
            GameText.Format("rules.gold", miner?.attack ?? unknown),
            GameText.Format("rules.units", miner?.cost ?? unknown, level?.maxMinerNum ?? unknown, melee?.cost ?? unknown, archer?.cost ?? unknown, level?.maxSoilderNum ?? unknown),
            GameText.Get("rules.placing"),
            GameText.Get("rules.orders"),
            GameText.Get("rules.controls"));
    }
}
