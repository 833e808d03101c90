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
        string pace = difficulty switch { 1 => "敌军发展缓慢，适合新手。", 2 => "敌军攻守兼备，势均力敌。", _ => "敌军出手迅速，攻势凶猛。" };
        string every = ai.operationTime.ToString("0.#", CultureInfo.InvariantCulture);
        text.Value = $"{pace}\n约每 {every} 秒行动一次\n兵力超过 {ai.totalAttackNum} 人可能总攻";
    }
}
