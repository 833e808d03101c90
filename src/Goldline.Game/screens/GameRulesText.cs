using System.Text;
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
        text.Value = Build(EngineObject.FindObjectOfType<GameManager>()?.configMag);
        if (content.IsAlive()) content.SizeDelta = content.SizeDelta with { Y = text.PreferredHeight + padding * 2f };
    }

    /// <summary>The rules, with the numbers of <paramref name="config"/> where it has them.</summary>
    public static string Build(ConfigManager? config)
    {
        var miner = config?.GetSoliderInfoByID(1001);
        var melee = config?.GetSoliderInfoByID(1002);
        var archer = config?.GetSoliderInfoByID(1003);
        var level = config?.GetLevelInfoByLevelId(1);
        var sb = new StringBuilder();
        sb.Append("【目标】\n");
        sb.Append("两军各有一座基地和一座防御塔。摧毁敌方（蓝方）的防御塔即可获胜；我方（红方）的防御塔被摧毁则失败。\n\n");
        sb.Append("【金币】\n");
        sb.Append("开局拥有 50 金币，此后每 5 秒自动获得 5 金币。");
        sb.Append(miner is null ? "矿工会去金矿采矿，为我方带来更多金币。\n\n" : $"矿工会去金矿采矿，每次采矿带来 {miner.attack} 金币。\n\n");
        sb.Append("【兵种】\n");
        sb.Append("矿工").Append(Price(miner)).Append("：采矿增加收入");
        if (level is not null) sb.Append($"，最多 {level.maxMinerNum} 名");
        sb.Append("。\n");
        sb.Append("剑士").Append(Price(melee)).Append("：近身作战，生命值高。\n");
        sb.Append("弓箭手").Append(Price(archer)).Append("：远程射击。每局开始时弓箭手尚未解锁，观看一段视频即可在本局招募。\n");
        sb.Append("剑士和弓箭手共用人口上限");
        if (level is not null) sb.Append($"（开局 {level.maxSoilderNum} 人）");
        sb.Append("，观看视频可再增加 2 人。金币不足时，观看视频可获得 50 金币。\n\n");
        sb.Append("【布置士兵】\n");
        sb.Append("把屏幕中央的准星对准我方一侧的地面，按右下角的「放置」按钮（或空格键、F 键），再选择要生成的兵种。士兵从我方基地出发，走到自己的阵位后参战。\n\n");
        sb.Append("【军令】\n");
        sb.Append("「总攻」：所有战士向敌方基地发起进攻。\n");
        sb.Append("「防守」：所有战士撤回我方阵位防守。\n\n");
        sb.Append("【操作】\n");
        sb.Append("移动视角：W A S D 或方向键，也可以拖动左下角的摇杆。\n");
        sb.Append("转动视角：按住鼠标左键拖动。\n");
        sb.Append("Esc：关闭当前窗口或返回。");
        return sb.ToString();
    }

    private static string Price(SoliderCfg? unit) => unit is null ? "" : $"（{unit.cost} 金币）";
}
