using Goldline.Game.Bridge;

namespace Goldline.Game.UI;

/// <summary>On the UI root: Esc first closes an advertisement on show, as its close button does (the full-size
/// one lies above the icon one, and both above every panel); that press goes no further. Otherwise it presses
/// the back button of the topmost open panel that has an active, interactable one: the button marked
/// <see cref="BackButton"/>, or else one named "CloseBtn" or "CancelBtn".
/// A panel whose back button is shown but cannot be pressed yet (the end panel's first half second) takes the
/// press and nothing happens: it does not fall through to the panels below.
/// Runs on real frames, so it also works while the game's time is frozen.</summary>
public sealed class BackKey : Behaviour
{
    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.Escape)) return;
        if (CloseAdvertisement()) return;
        var panels = GetComponent<UiManager>()?.UiObj;
        if (panels is null) return;
        for (int i = panels.Count - 1; i >= 0; i--)
        {
            var panel = panels[i];
            if (!panel.IsAlive() || !panel.ActiveInHierarchy || panel.IsPendingDestroy) continue;
            var button = FindBack(panel);
            if (button is null) continue;
            if (button.IsInteractable()) button.Click();
            return;
        }
    }

    /// <summary>Closes the topmost advertisement on show; false when none is.</summary>
    private static bool CloseAdvertisement()
    {
        var full = ADCanvasInfo.Live;
        if (full is not null && full.IsShowing)
        {
            full.onNativeClose();
            return true;
        }
        var icon = ADCanvasIconInfo.Live;
        if (icon is not null && icon.IsShowing)
        {
            icon.onNativeClose();
            return true;
        }
        return false;
    }

    private static Button? FindBack(GameObject panel)
    {
        foreach (var marker in panel.GetComponentsInChildren<BackButton>())
        {
            var button = marker.GetComponent<Button>();
            if (Usable(button)) return button;
        }
        foreach (var button in panel.GetComponentsInChildren<Button>())
            if ((button.Name == "CloseBtn" || button.Name == "CancelBtn") && Usable(button)) return button;
        return null;
    }

    private static bool Usable(Button? button) => button is not null && button.IsActiveAndEnabled;
}
