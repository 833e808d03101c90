using Goldline.Game.UI;

namespace Goldline.Game.Screens;

/// <summary>The offer to unlock archers for the rest of the battle in exchange for a rewarded video.</summary>
public sealed class UnLockArcherUI : Behaviour
{
    private SoliderInitUI? soliderInit;

    public void Init(SoliderInitUI s) => soliderInit = s;

    public void AdUnLock()
    {
        if (soliderInit is not null) soliderInit.UnLockArcher();
        CloseUI();
    }

    public void CloseUI() => UiManager.instance.CloseUiByName("UnLockArcherUI");
}
