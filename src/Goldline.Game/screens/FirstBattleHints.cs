using Goldline.Game.Battle;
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

    public static readonly string[] Hints =
    [
        "把准星对准我方阵地（金色框内）的地面，按空格键或点右下角的「放置」，选一个布置士兵的地点。",
        "先招募一名矿工（按 1）：他会去金矿采金，让金币涨得更快。",
        "再招募剑士（按 2）：攒够 3 名士兵，就可以发起进攻了。",
        "点右下角的「总攻」并确认，全军进攻敌方塔楼；按 Q 可把视角移到前线观战。",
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

    /// <summary>The hint's "知道了": it counts as done.</summary>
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
        if (hint_Txt.IsAlive()) hint_Txt.Value = Hints[_step];
        if (step_Txt.IsAlive()) step_Txt.Value = "新手提示 " + (_step + 1).ToString() + "/" + Hints.Length.ToString();
    }
}
