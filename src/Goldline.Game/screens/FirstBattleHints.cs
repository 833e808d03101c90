using Goldline.Game.Battle;
using Goldline.Game.Core;
using Goldline.Game.UI;

namespace Goldline.Game.Screens;

/// <summary>
/// On the HUD: the short hints that lead a new player through a first battle — pick a point, buy a miner,
/// buy fighters, order the attack. Each stays until it is done or dismissed, then the next one comes; how
/// far the player got is kept in the preferences ("FirstBattleHints", the number of hints passed), so a
/// later battle goes on from there and, once all are passed, shows none again.
/// </summary>
public sealed class FirstBattleHints : Behaviour
{
    public const string PrefsKey = "FirstBattleHints";

    /// <summary>The fighters the hint on buying fighters asks for.</summary>
    public const int FightersWanted = 3;

    /// <summary>The hints, in order.</summary>
    public static readonly TextRef[] Hints =
    [
        GameText.Tr("hint.pick"),
        GameText.Tr("hint.miner"),
        GameText.Tr("hint.fighters", FightersWanted),
        GameText.Tr("hint.attack"),
    ];

    /// <summary>The card that shows the hint, its text and its step counter.</summary>
    public GameObject? card;
    public Text? hint_Txt;
    public Text? step_Txt;

    private int _step = -1;

    /// <summary>The hint shown (its index), or -1 when none is.</summary>
    public int Step => _step;

    protected override void Start()
    {
        int passed = Math.Clamp(Prefs.GetInt(PrefsKey, 0), 0, Hints.Length);
        Show(passed);
    }

    protected override void Update()
    {
        if (_step < 0 || _step >= Hints.Length) return;
        // The battle is over: the hint waits for the next one.
        if (BattleStats.instance.IsOver)
        {
            if (card.IsAlive() && card.ActiveSelf) card.SetActive(false);
            return;
        }
        if (Done(_step)) Pass();
    }

    private static bool Done(int step)
    {
        var level = LevelManager.instance;
        return step switch
        {
            0 => UiManager.instance.GetUiByName("SoliderInitUI").IsAlive(),
            1 => level.CurrentMinerNum > 0,
            2 => level.CurrentSoliderNum >= FightersWanted,
            _ => level.isTotal,
        };
    }

    /// <summary>The hint's "got it" button: it counts as done.</summary>
    public void Dismiss()
    {
        if (_step >= 0) Pass();
    }

    private void Pass()
    {
        int next = _step + 1;
        Prefs.SetInt(PrefsKey, next);
        if (!Prefs.Save()) Debug.LogWarning("新手提示的进度未能写入磁盘");
        Show(next);
    }

    private void Show(int step)
    {
        _step = step < Hints.Length ? step : -1;
        bool shown = _step >= 0;
        card?.SetActive(shown);
        if (!shown) return;
        hint_Txt.SetText(Hints[_step]);
        step_Txt.SetText(GameText.Tr("hint.step", _step + 1, Hints.Length));
    }
}
