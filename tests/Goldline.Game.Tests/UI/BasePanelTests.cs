/*
 * Builds a canvas of named widgets, adds a panel to it, and checks the panel's lookup by object
 * name and component type, including the names and types it must not find.
 */
using Goldline.Engine.UI;
using Goldline.Game.UI;

namespace Goldline.Game.Tests.UI;

public sealed class BasePanelTests : IDisposable
{
    private readonly GameTestWorld _t = new();

    public void Dispose() => _t.Dispose();

    private sealed class Probe : BasePanel
    {
        public T? Get<T>(string name) where T : UiBehaviour => GetControl<T>(name);
    }

    [Fact]
    public void Widgets_are_indexed_by_object_name_and_kind()
    {
        var canvas = UiFactory.CreateCanvas("Canvas");
        var button = UiFactory.CreateButton("Ok", canvas.Transform, "OK", new Vector2(100, 40));
        UiFactory.CreateSlider("Volume", canvas.Transform, new Vector2(200, 30));
        var hidden = UiFactory.CreateButton("Hidden", canvas.Transform, "H", new Vector2(100, 40));
        hidden.GameObject.SetActive(false);

        // The panel joins after the widgets exist and Hidden is inactive, and its lookup for
        // Hidden then gives null.
        var panel = canvas.GameObject.AddComponent<Probe>();

        Assert.Same(button, panel.Get<Button>("Ok"));
        Assert.Same(button.GetComponent<Image>(), panel.Get<Image>("Ok"));
        Assert.Null(panel.Get<Slider>("Ok"));
        Assert.NotNull(panel.Get<Slider>("Volume"));
        Assert.Null(panel.Get<Button>("Hidden"));
        Assert.Null(panel.Get<Button>("Nobody"));
        // The two entries are the Button and the Image on the one object.
        Assert.Equal(2, panel.controlDic["Ok"].Count);
    }
}
