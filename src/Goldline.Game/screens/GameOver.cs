using Goldline.Game.Battle;
using Goldline.Game.Core;
using Goldline.Game.UI;

namespace Goldline.Game.Screens;

/// <summary>
/// The end of a battle, won ("GameWin") or lost ("GameOver"): the battle freezes, the panel fades in and
/// shows the battle's length, each side's units bought, lost and killed and gold earned, a chart of both
/// armies' sizes over the battle and the best results of this difficulty (kept across runs). Its buttons
/// ignore clicks for the first half second (and a press begun then), so a click meant for the battle does not
/// land on them; then "再来一局" starts the same difficulty again and the other button goes back to the main menu.
/// </summary>
public class GameOver : Behaviour
{
    /// <summary>Real seconds during which the panel ignores clicks and keys.</summary>
    public const float ClickGuard = 0.5f;

    /// <summary>This is the panel of a won battle ("GameWin").</summary>
    public bool won;

    /// <summary>Greys and blocks the buttons during the guard; fades the panel in.</summary>
    public CanvasGroup? guard;
    public CanvasGroup? fade;

    public Text? time_Txt;

    /// <summary>Per row (bought, lost, killed, gold earned): our figure and the enemy's.</summary>
    public Text?[] red_Txt = new Text?[4];
    public Text?[] blue_Txt = new Text?[4];

    /// <summary>The area the army-size chart is drawn in, and its axis labels.</summary>
    public RectTransform? chart;
    public Text? chartMax_Txt;
    public Text? chartEnd_Txt;

    public Text? record_Txt;

    private double _openedAt;
    private bool _armed;

    /// <summary>The buttons take clicks (the guard has passed).</summary>
    public bool Armed => _armed;

    protected override void Start()
    {
        Time.TimeScale = 0f;
        ScreenEvent.Send("103");
        BattleSounds.BattleEnd(won);
        _openedAt = Time.UnscaledTime;
        if (guard.IsAlive()) guard.Interactable = false;
        if (fade.IsAlive()) fade.Alpha = 0f;

        var stats = BattleStats.instance;
        stats.Finish();
        ShowFigures(stats);
        DrawChart(stats);
        ShowRecord(stats.Seconds);
    }

    protected override void Update()
    {
        float age = (float)(Time.UnscaledTime - _openedAt);
        if (fade.IsAlive() && fade.Alpha < 1f) fade.Alpha = Math.Clamp(age / 0.35f, 0f, 1f);
        // A press still held began during the guard: it is let go before the buttons take clicks.
        if (_armed || age < ClickGuard || Input.GetMouseButton(0)) return;
        _armed = true;
        if (guard.IsAlive()) guard.Interactable = true;
    }

    private void ShowFigures(BattleStats stats)
    {
        time_Txt.SetText(GameText.Tr("end.time", BestResults.Clock(stats.Seconds)));
        Row(0, stats.red.bought, stats.blue.bought);
        Row(1, stats.red.lost, stats.blue.lost);
        Row(2, stats.KilledBy(SoliderBase.Team.Red), stats.KilledBy(SoliderBase.Team.Blue));
        Row(3, stats.red.goldEarned, stats.blue.goldEarned);
    }

    private void Row(int row, int ours, int theirs)
    {
        var r = row < red_Txt.Length ? red_Txt[row] : null;
        var b = row < blue_Txt.Length ? blue_Txt[row] : null;
        if (r.IsAlive()) r.Value = ours.ToString();
        if (b.IsAlive()) b.Value = theirs.ToString();
    }

    /// <summary>Both armies' fighters over the battle: per sample a red and a blue column side by side.</summary>
    private void DrawChart(BattleStats stats)
    {
        if (!chart.IsAlive()) return;
        var red = stats.RedArmy;
        var blue = stats.BlueArmy;
        int n = red.Length;
        int top = 1;
        for (int i = 0; i < n; i++) top = Math.Max(top, Math.Max(red[i], blue[i]));
        if (chartMax_Txt.IsAlive()) chartMax_Txt.Value = top.ToString();
        if (chartEnd_Txt.IsAlive()) chartEnd_Txt.Value = BestResults.Clock(stats.Seconds);
        if (n == 0) return;
        // At most this many columns a side, each the largest army of the samples it stands for, so a long
        // battle still draws columns wide enough to tell apart.
        int buckets = Math.Min(n, MaxColumns);
        var size = chart.Size;
        float slot = size.X / buckets, column = Math.Max(1f, MathF.Floor(slot * 0.42f));
        for (int b = 0; b < buckets; b++)
        {
            int from = b * n / buckets, to = Math.Max(from + 1, (b + 1) * n / buckets);
            int ours = 0, theirs = 0;
            for (int i = from; i < to; i++)
            {
                ours = Math.Max(ours, red[i]);
                theirs = Math.Max(theirs, blue[i]);
            }
            float x = MathF.Round(b * slot + slot * 0.5f);
            Column(x - column, column, ours / (float)top * size.Y, OurColour);
            Column(x, column, theirs / (float)top * size.Y, TheirColour);
        }
    }

    /// <summary>The most columns per side the chart draws.</summary>
    public const int MaxColumns = 40;

    public static readonly Color OurColour = new(0.95f, 0.35f, 0.25f);
    public static readonly Color TheirColour = new(0.35f, 0.6f, 1f);

    private void Column(float x, float width, float height, Color color)
    {
        if (height <= 0f) return;
        var bar = UiFactory.CreateImage("Column", chart!, color);
        bar.RectTransform.Place(new Vector2(0f, 1f), new Vector2(x, 0f), new Vector2(width, height), new Vector2(0f, 1f));
        bar.RaycastTarget = false;
    }

    /// <summary>Counts this battle in the best results of its difficulty, saves them, and says how it compares.</summary>
    private void ShowRecord(double seconds)
    {
        int difficulty = GameManager.instance.aI_Difficulty;
        var results = BestResults.Load();
        bool fastest = results.Record(difficulty, won, seconds);
        bool saved = results.Save();
        var e = results[difficulty];
        var line = GameText.Tr("end.record", BestResults.DifficultyName(difficulty), e.wins, e.losses);
        if (e.fastestWin > 0) line = GameText.Tr(fastest ? "end.record.newfastest" : "end.record.fastest", line, BestResults.Clock(e.fastestWin));
        if (!saved) line = GameText.Tr("end.record.unsaved", line);
        record_Txt.SetText(line);
    }

    public void ReturnMainScene()
    {
        if (!_armed) return;
        GameObject.World.SceneManager.LoadScene("Main");
        UiManager.instance.CloseAllUi();
        UiManager.instance.CreatUi("MainUI");
        Time.TimeScale = 1f;
        ScreenEvent.Send("106");
    }

    /// <summary>Another battle at the same difficulty.</summary>
    public void PlayAgain()
    {
        if (!_armed) return;
        DiffSelectionUI.GameStartScene(GameObject.World);
        ScreenEvent.Send("108");
    }
}
