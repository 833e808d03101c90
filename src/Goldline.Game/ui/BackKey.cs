namespace Goldline.Game;

/// <summary>On the UI root: Esc presses the <see cref="BackButton"/> of the topmost open panel that has an
/// active, interactable one. Runs on real frames, so it also works while the game's time is frozen.</summary>
public sealed class BackKey : Behaviour
{
    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.Escape)) return;
        var panels = GetComponent<UiManager>()?.UiObj;
        if (panels is null) return;
        for (int i = panels.Count - 1; i >= 0; i--)
        {
            var panel = panels[i];
            if (!panel.IsAlive() || !panel.ActiveInHierarchy || panel.IsPendingDestroy) continue;
            var button = FindBack(panel);
            if (button is null) continue;
            button.Click();
            return;
        }
    }

    private static Button? FindBack(GameObject panel)
    {
        foreach (var marker in panel.GetComponentsInChildren<BackButton>())
        {
            var button = marker.GetComponent<Button>();
            if (button is not null && button.IsActiveAndEnabled && button.IsInteractable()) return button;
        }
        return null;
    }
}
