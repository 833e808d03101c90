/*
 * Drives the UI manager through opening, closing, finding and stacking panels in a small game
 * world with registered templates. The constructor registers the templates, adds a game manager
 * and a UI root, then closes whatever start-up opened, so a case starts from an empty list. Cases
 * open panels with CreatUi and compare the UiObj list, the child order or the log. The list
 * changes at once, while a destroyed object is only checked after a step of the world.
 */
using Goldline.Engine.UI;
using Goldline.Game.UI;

namespace Goldline.Game.Tests.UI;

public sealed class UiManagerTests : IDisposable
{
    private readonly GameTestWorld _t = new();
    private readonly UiManager _ui;

    public UiManagerTests()
    {
        foreach (var name in new[] { "A", "B", "C", "MainUI", "Loading", "Panel_hall_ui", "Tips" })
            _t.World.Resources.RegisterTemplate("Prefab/UI/" + name, () => new GameObject("x", typeof(RectTransform)));
        // The tips panel needs a real scroll view, because tip items are looked for under its
        // Viewport/Content. The roots are named "x" on purpose: a name such as "A(Clone)" in a
        // check can then only come from opening the panel.
        _t.World.Resources.RegisterTemplate("Prefab/UI/Panel_Tips", () =>
        {
            var root = new GameObject("x", typeof(RectTransform));
            UiFactory.CreateScrollView("Scroll View", root.Transform, new Vector2(400, 300));
            return root;
        });
        _ui = _t.AddUiRoot(_t.AddGameManager());
        // The game manager opens the loading panel when it starts; each case begins with no panel open.
        _t.Step();
        _ui.CloseAllUi();
        _t.Step();
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Names in list order, so a comparison checks both which panels are open and their sequence.
    /// </summary>
    private List<string> Open => _ui.UiObj.ConvertAll(p => p.Name);

    [Fact]
    public void Reopening_a_panel_replaces_it()
    {
        var first = _ui.CreatUi("MainUI")!;
        var second = _ui.CreatUi("MainUI")!;
        // The replaced panel leaves the list at once, but its object is only gone after the step,
        // so IsAlive is checked after it.
        _t.Step();

        Assert.Equal(new[] { "MainUI(Clone)" }, Open);
        Assert.False(first.IsAlive());
        Assert.True(second.IsAlive());
        Assert.Same(_ui.Transform, second.Transform.Parent);
    }

    [Fact]
    public void CloseAllUi_keeps_the_tips_and_hall_panels_in_their_order()
    {
        foreach (var name in new[] { "Panel_Tips", "A", "B", "Panel_hall_ui", "C" }) _ui.CreatUi(name);

        _ui.CloseAllUi();

        Assert.Equal(new[] { "Panel_Tips(Clone)", "Panel_hall_ui(Clone)" }, Open);
    }

    [Fact]
    public void Panels_are_found_by_their_clone_name_only()
    {
        var loading = _ui.CreatUi("Loading")!;
        Assert.Same(loading, _ui.GetUiByName("Loading"));
        // The lookup takes the bare name and matches the clone name, so passing the clone name
        // itself finds nothing.
        Assert.Null(_ui.GetUiByName("Loading(Clone)"));

        loading.Name = "Renamed";
        Assert.Null(_ui.GetUiByName("Loading"));
        // After the rename the close finds no match either, so the panel stays in the list.
        _ui.CloseUiByName("Loading");
        Assert.Single(_ui.UiObj);
    }

    [Fact]
    public void The_tips_panel_stays_on_top_of_newly_opened_panels()
    {
        _ui.CreatUi("A");
        var tips = _ui.CreatUi("Panel_Tips")!;
        _ui.CreatUi("B");
        _ui.CreatUi("C");

        // The last child index is ChildCount - 1. Opening A, tips, B, C must end in C, tips, so C
        // sits at ChildCount - 2.
        Assert.Equal(_ui.Transform.ChildCount - 1, tips.Transform.GetSiblingIndex());
        Assert.Equal(_ui.Transform.ChildCount - 2, _ui.GetUiByName("C")!.Transform.GetSiblingIndex());
    }

    [Fact]
    public void Closing_the_top_closes_the_latest_and_an_empty_list_only_logs()
    {
        _ui.CreatUi("A");
        _ui.CreatUi("B");
        _ui.CloseUiUp();
        Assert.Equal(new[] { "A(Clone)" }, Open);
        _ui.CloseUiUp();
        // B and A are already closed, so this third call meets the empty list.
        _ui.CloseUiUp();
        Assert.Empty(_ui.UiObj);
        Assert.True(_t.Logged("没有UI了"));
    }

    [Fact]
    public void A_panel_without_template_opens_nothing()
    {
        Assert.Null(_ui.CreatUi("Nope"));
        Assert.Empty(_ui.UiObj);
        Assert.True(_t.Logged("Prefab/UI/Nope"));
    }

    [Fact]
    public void A_panel_destroyed_elsewhere_no_longer_counts_as_open()
    {
        var a = _ui.CreatUi("A")!;
        EngineObject.Destroy(a);
        _t.Step();

        Assert.Null(_ui.GetUiByName("A"));
        Assert.Empty(_ui.UiObj);
    }

    [Fact]
    public void Tip_items_go_into_the_open_tips_list_and_nowhere_else()
    {
        // With no tips panel open the call does nothing, and the log does not mention the item's
        // path.
        _ui.CreatTipsUi("hello", 2f);
        Assert.Empty(_ui.UiObj);
        Assert.False(_t.Logged("Prefab/UI/Tips"));

        var tips = _ui.CreatUi("Panel_Tips")!;
        _ui.CreatTipsUi("hello", 2f);
        _ui.CreatTipsUi("again", 2f);

        var content = tips.Transform.Find("Scroll View/Viewport/Content")!;
        Assert.Equal(2, content.ChildCount);
        Assert.Equal("Tips(Clone)", content.GetChild(1).Name);
        // The two items are children of the scroll content and do not count as open panels.
        Assert.Single(_ui.UiObj);
    }

    [Fact]
    public void A_hidden_panel_stays_open()
    {
        var a = _ui.CreatUi("A")!;
        _ui.ShowRulersUi("A", false);
        Assert.False(a.ActiveSelf);
        Assert.Same(a, _ui.GetUiByName("A"));
        _ui.ShowRulersUi("A", true);
        Assert.True(a.ActiveSelf);
    }
}
