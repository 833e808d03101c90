/*
 * Checks which panel's button the Escape key presses when several panels are open. The constructor
 * registers three one-button panels, recognisable as closable by button name, by mark or not at
 * all, and puts BackKey on the same object as the UiManager. Open makes each button log its
 * panel's name, so _pressed shows what was pressed and in which order.
 */
using Goldline.Engine.UI;
using Goldline.Game.UI;

namespace Goldline.Game.Tests.UI;

public sealed class BackKeyTests : IDisposable
{
    private readonly GameTestWorld _t = new();
    private readonly UiManager _ui;
    private readonly List<string> _pressed = new();

    public BackKeyTests()
    {
        _t.World.Resources.RegisterTemplate("Prefab/UI/Named", () => Panel("CloseBtn", marked: false));
        _t.World.Resources.RegisterTemplate("Prefab/UI/Marked", () => Panel("Whatever", marked: true));
        _t.World.Resources.RegisterTemplate("Prefab/UI/Plain", () => Panel("OkBtn", marked: false));
        var manager = _t.AddGameManager();
        var canvas = UiFactory.CreateCanvas("UIRoot");
        canvas.Transform.SetParent(manager.Transform, false);
        _ui = canvas.GameObject.AddComponent<UiManager>();
        canvas.GameObject.AddComponent<BackKey>();
        _t.Step();
        // Closes whatever is open after the first frame, so only panels opened by the test can
        // receive the key.
        _ui.CloseAllUi();
    }

    public void Dispose() => _t.Dispose();

    private static GameObject Panel(string button, bool marked)
    {
        var root = UiStyle.Root("x");
        var b = UiFactory.CreateButton(button, root, "b", new Vector2(100, 40));
        if (marked) UiStyle.MarkBack(b);
        return root.GameObject;
    }

    private void Open(string name)
    {
        var panel = _ui.CreatUi(name)!;
        // The listener only records the press; the panel stays open until the test closes it.
        panel.GetComponentInChildren<Button>()!.OnClick.AddListener(() => _pressed.Add(name));
    }

    [Fact]
    public void Esc_skips_panels_without_a_back_button_and_presses_the_topmost_one()
    {
        Open("Named");
        Open("Marked");
        Open("Plain");

        // Plain was opened last but has no back button, so the key goes on to Marked beneath it.
        _t.Tap(Key.Escape);
        Assert.Equal(new[] { "Marked" }, _pressed);

        _ui.CloseUiByName("Marked");
        _t.Tap(Key.Escape);
        Assert.Equal(new[] { "Marked", "Named" }, _pressed);
    }

    [Fact]
    public void Esc_while_the_game_is_frozen_still_works()
    {
        Open("Named");
        Time.TimeScale = 0f;
        _t.Tap(Key.Escape);
        Assert.Equal(new[] { "Named" }, _pressed);
    }
}
