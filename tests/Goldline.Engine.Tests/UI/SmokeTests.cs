/*
 * Checks the shortest path through the UI: a button at the screen's centre takes one click, then
 * draws as a single batch with more than one command.
 */
using System.Numerics;
using Goldline.Engine.UI;

namespace Goldline.Engine.Tests.UI;

public class SmokeTests
{
    [Fact]
    public void A_button_clicks()
    {
        using var k = new UiTestKit();
        var b = UiFactory.CreateButton("B", k.Root, "OK", new Vector2(200, 80));
        int n = 0;
        b.OnClick.AddListener(() => n++);
        k.Step();
        k.Click(640, 360);
        Assert.Equal(1, n);
        var list = k.Draw();
        Assert.Single(list.Batches);
        Assert.True(list.Batches[0].Commands.Count > 1);
    }
}
