using Goldline.Game.Battle;
using Goldline.Game.UI;

namespace Goldline.Game.Screens;

/// <summary>The confirmation of an army order: a total attack (refused in place while there is no fighter)
/// or a back defense.</summary>
public sealed class AttackInfoUI : Behaviour
{
    public const string AttackQuestion = "是否要发起总攻";
    public const string DefenseQuestion = "是否要回基地防御";
    public const string NoSoldiers = "当前没有士兵请去制造士兵";

    public Text? info_Txt;
    public Button? confirm_Btn;
    public GameObject? closeObj;
    public GameObject? attackObj;

    public void Init(bool isAttack)
    {
        closeObj?.SetActive(false);
        attackObj?.SetActive(true);
        if (info_Txt.IsAlive()) info_Txt.Value = isAttack ? AttackQuestion : DefenseQuestion;
        confirm_Btn?.OnClick.AddListener(isAttack ? TAttack : TDefense);
    }

    public void TAttack()
    {
        var level = LevelManager.instance;
        if (level.solider.Count > 0)
        {
            level.TotalAttack();
            CloseUI();
            return;
        }
        if (info_Txt.IsAlive()) info_Txt.Value = NoSoldiers;
        attackObj?.SetActive(false);
        closeObj?.SetActive(true);
    }

    public void TDefense()
    {
        LevelManager.instance.BackDefense();
        CloseUI();
    }

    public void CloseUI()
    {
        UiManager.instance.CloseUiByName("AttackInfoUI");
        BattleHost.SendEvent("108");
    }
}
