using Goldline.Game.Core;
using Goldline.Game.UI;

namespace Goldline.Game.Screens;

/// <summary>
/// A yes-or-no question before something that cannot be undone ("重新开始" and the battle's "返回主菜单" throw
/// the battle away): the confirm button carries the action out, the cancel button (or Esc) closes the question
/// and nothing happens.
/// </summary>
public sealed class ConfirmUI : Behaviour
{
    public const string PanelName = "ConfirmUI";

    public Text? title_Txt;
    public Text? info_Txt;
    public Text? confirm_Txt;

    private Action? _onConfirm;

    /// <summary>Opens the question; <paramref name="onConfirm"/> runs when the player confirms.</summary>
    public static ConfirmUI? Ask(TextRef title, TextRef question, TextRef confirm, Action onConfirm)
    {
        var dialog = UiManager.instance.CreatUi(PanelName)?.GetComponent<ConfirmUI>();
        dialog?.Init(title, question, confirm, onConfirm);
        return dialog;
    }

    public void Init(TextRef title, TextRef question, TextRef confirm, Action onConfirm)
    {
        title_Txt.SetText(title);
        info_Txt.SetText(question);
        confirm_Txt.SetText(confirm);
        _onConfirm = onConfirm;
    }

    public void Confirm()
    {
        var action = _onConfirm;
        _onConfirm = null;
        UiManager.instance.CloseUiByName(PanelName);
        action?.Invoke();
    }

    public void Cancel()
    {
        _onConfirm = null;
        UiManager.instance.CloseUiByName(PanelName);
        ScreenEvent.Send("108");
    }
}
