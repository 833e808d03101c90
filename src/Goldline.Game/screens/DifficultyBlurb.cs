using System.Globalization;
using Goldline.Game.Core;

namespace Goldline.Game.Screens;

/// <summary>Describes one difficulty on its card from the enemy AI table (how often the enemy acts and when it attacks).</summary>
public sealed class DifficultyBlurb : Behaviour
{
    public Text? text;
    public int difficulty = 1;

    protected override void Start()
    {
        if (!text.IsAlive()) return;
        var ai = EngineObject.FindObjectOfType<GameManager>()?.configMag.GetLevelAIInfoByDiffciulty(difficulty);
        if (ai is null) return;
        var pace = GameText.Tr(difficulty switch { 1 => "diff.pace.easy", 2 => "diff.pace.normal", _ => "diff.pace.hard" });
        string every = ai.operationTime.ToString("0.#", CultureInfo.InvariantCulture);
        text.SetText(GameText.Tr("diff.blurb", pace, every, ai.totalAttackNum));
    }
}
