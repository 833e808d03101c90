using Goldline.Game.Battle;
using Goldline.Game.Core;
using Goldline.Game.UI;

namespace Goldline.Game.Screens;

/// <summary>The confirmation of an army order: a total attack (refused in place while there is no fighter)
/// or a back defense.</summary>
public sealed class AttackInfoUI : Behaviour
{
    /// <summary>The keys of the question and of the refusal.</summary>
    public const string AttackQuestion = "attack.ask";
    public const string DefenseQuestion = "defend.ask";
    public const string NoSoldiers = "attack.nosoldiers";

    public Text? info_Txt;
    public Button? confirm_Btn;
    public GameObject? closeObj;
    public GameObject? attackObj;

    public void Init(bool isAttack)
    {
        closeObj?.SetActive(false);
        attackObj?.SetActive(true);
        info_Txt.SetText(GameText.Tr(isAttack ? AttackQuestion : DefenseQuestion));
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
        info_Txt.SetText(GameText.Tr(NoSoldiers));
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
