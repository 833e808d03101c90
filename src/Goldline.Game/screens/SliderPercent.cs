/*
 * Polls the slider each frame and rewrites the label only when the rounded percentage changes,
 * with texts built once.
 */
namespace Goldline.Game.Screens;

/// <summary>Shows a 0..1 slider's value as a percentage.</summary>
public sealed class SliderPercent : Behaviour
{
    public Slider? slider;
    public Text? label;

    /// <summary>
    /// Starts outside 0 to 100, so the first percentage, even 0, is written.
    /// </summary>
    private int _shown = -1;

    protected override void Update()
    {
        if (!slider.IsAlive() || !label.IsAlive()) return;
        int percent = (int)MathF.Round(slider.Value * 100f);
        if (percent == _shown) return;
        _shown = percent;
        // Clamping keeps the index within the 101 texts: a value of 1.2 rounds to 120 and shows
        // "100%".
        label.Value = Percentages[Math.Clamp(percent, 0, 100)];
    }

    private static readonly string[] Percentages = BuildPercentages();

    private static string[] BuildPercentages()
    {
        var texts = new string[101];
        for (int i = 0; i <= 100; i++) texts[i] = i + "%";
        return texts;
    }
}
