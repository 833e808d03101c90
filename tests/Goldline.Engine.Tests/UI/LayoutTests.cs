using System.Numerics;
using Goldline.Engine.UI;

namespace Goldline.Engine.Tests.UI;

public class LayoutTests
{
    [Theory]
    [InlineData(1024, 576, 1920, 1080, 0.5f, 0.53333f)]
    [InlineData(1920, 1080, 1920, 1080, 0.5f, 1f)]
    [InlineData(1024, 576, 1280, 720, 0f, 0.8f)]
    [InlineData(1920, 1080, 1280, 720, 1f, 1.5f)]
    // A 4:3 screen against a 16:9 layout: width 0.5333, height 0.7111, blended geometrically.
    [InlineData(1024, 768, 1920, 1080, 0.5f, 0.61584f)]
    [InlineData(1024, 768, 1920, 1080, 0f, 0.53333f)]
    [InlineData(1024, 768, 1920, 1080, 1f, 0.71111f)]
    public void Scaler_blends_width_and_height_ratios(int w, int h, float refW, float refH, float match, float expected)
    {
        using var k = new UiTestKit(w, h, new Vector2(refW, refH));
        k.Canvas.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = match;
        Assert.Equal(expected, k.Canvas.ScaleFactor, 4);
        // The canvas covers the screen in its own units.
        Assert.Equal(w / expected, k.Root.Size.X, 1);
        Assert.Equal(h / expected, k.Root.Size.Y, 1);
    }

    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1920, 823, 0.76204f)] // 21:9: the height is tighter, the canvas grows wider
    [InlineData(1024, 768, 0.53333f)] // 4:3: the width is tighter, the canvas grows taller
    [InlineData(3840, 1080, 1f)]
    public void Expand_follows_the_tighter_side_so_the_reference_area_stays_on_screen(int w, int h, float expected)
    {
        using var k = new UiTestKit(w, h, new Vector2(1920, 1080));
        k.Canvas.GetComponent<CanvasScaler>()!.ScreenMatch = ScreenMatchMode.Expand;
        Assert.Equal(expected, k.Canvas.ScaleFactor, 4);
        Assert.True(k.Root.Size.X >= 1920f - 0.01f && k.Root.Size.Y >= 1080f - 0.01f);
    }

    [Theory]
    [InlineData(1024, 576)]
    [InlineData(1920, 1080)]
    public void A_layout_authored_for_1920x1080_keeps_its_proportions(int w, int h)
    {
        using var k = new UiTestKit(w, h, new Vector2(1920, 1080));
        // A button 40 units from the right and bottom edges, 300×100.
        var rt = UiFactory.CreateRect("B", k.Root);
        rt.Place(Vector2.One, new Vector2(-40, -40), new Vector2(300, 100));
        var r = rt.ScreenRect;
        float s = w / 1920f;
        Assert.Equal(w - 40 * s, r.XMax, 2);
        Assert.Equal(h - 40 * s, r.YMax, 2);
        Assert.Equal(300 * s, r.Width, 2);
        Assert.Equal(100 * s, r.Height, 2);
    }

    [Fact]
    public void Anchors_pivot_and_offsets_place_the_rectangle()
    {
        using var k = new UiTestKit(1000, 500);
        var panel = UiFactory.CreateRect("Panel", k.Root);
        panel.Stretch(10, 20, 30, 40);
        Assert.Equal(new Rect(10, 20, 960, 440), panel.ScreenRect);
        Assert.Equal(new Vector2(10, 20), panel.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), panel.OffsetMax);

        // Centre anchors, pivot at the top-left: the anchored position moves the corner from the centre.
        var child = UiFactory.CreateRect("Child", panel);
        child.Pivot = Vector2.Zero;
        child.SizeDelta = new Vector2(100, 50);
        child.AnchoredPosition = new Vector2(5, 6);
        Assert.Equal(new Rect(10 + 480 + 5, 20 + 220 + 6, 100, 50), child.ScreenRect);
        Assert.Equal(new Rect(0, 0, 100, 50), child.Rect);

        // Horizontal stretch only: the width follows the parent, the height is the size delta.
        var bar = UiFactory.CreateRect("Bar", panel);
        bar.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        bar.Pivot = new Vector2(0.5f, 1f);
        bar.SizeDelta = new Vector2(-20, 30);
        bar.AnchoredPosition = Vector2.Zero;
        Assert.Equal(new Rect(20, 460 - 30, 940, 30), bar.ScreenRect);

        // Offsets can be set directly; the size follows.
        bar.OffsetMin = new Vector2(0, -50);
        Assert.Equal(new Rect(10, 410, 950, 50), bar.ScreenRect);
    }

    [Fact]
    public void Local_scale_scales_children_around_the_pivot()
    {
        using var k = new UiTestKit(1000, 500);
        var panel = UiFactory.CreateRect("Panel", k.Root, new Vector2(200, 100));
        var child = UiFactory.CreateRect("Child", panel);
        child.Stretch();
        panel.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        Assert.Equal(new Rect(450, 225, 100, 50), child.ScreenRect);
        Assert.True(child.ScreenPointToLocalPoint(new Vector2(550, 275), out var local));
        Assert.Equal(new Vector2(100, 50), local);
    }

    [Fact]
    public void Writing_the_local_or_world_position_moves_the_rectangle()
    {
        using var k = new UiTestKit(1000, 500);
        var a = UiFactory.CreateRect("A", k.Root, new Vector2(100, 100));
        var b = UiFactory.CreateRect("B", k.Root, new Vector2(100, 100));
        b.Place(Vector2.Zero, new Vector2(50, 50), new Vector2(100, 100));
        // LocalPosition follows a layout change at once (no frame needed): the canvas centre is (500, 250).
        Assert.Equal(new Vector3(50 - 500, 50 - 250, 0), b.LocalPosition);
        b.AnchoredPosition = new Vector2(60, 50);
        Assert.Equal(new Vector3(60 - 500, 50 - 250, 0), b.LocalPosition);
        b.AnchoredPosition = new Vector2(50, 50);
        k.Step();
        // The local position mirrors the pivot relative to the parent's pivot (the canvas centre).
        Assert.Equal(new Vector3(0, 0, 0), a.LocalPosition);
        a.LocalPosition = new Vector3(30, -20, 0);
        Assert.Equal(new Vector2(30, -20), a.AnchoredPosition);
        Assert.Equal(new Rect(480, 180, 100, 100), a.ScreenRect);

        // Re-parent keeping the world position: the rectangle stays where it is on screen.
        var before = a.ScreenRect;
        a.SetParent(b, worldPositionStays: true);
        Assert.Equal(before.X, a.ScreenRect.X, 3);
        Assert.Equal(before.Y, a.ScreenRect.Y, 3);

        // Re-parent keeping the local layout: the anchored position stays.
        var anchored = a.AnchoredPosition;
        a.SetParent(k.Root, worldPositionStays: false);
        Assert.Equal(anchored, a.AnchoredPosition);

        // World positions of screen-space UI are screen pixels: moving one rectangle onto another's pivot.
        // World positions of screen-space UI are screen pixels (of the pivot).
        Assert.Equal(new Vector3(50, 50, 0), b.Position);
        a.Position = new Vector3(100, 100, 0);
        Assert.Equal(b.ScreenRect.Center, a.ScreenRect.Center);

        // Moving the parent first, then writing the position, still lands where asked.
        b.SizeDelta = new Vector2(300, 300);
        a.SetParent(b, worldPositionStays: false);
        a.Position = new Vector3(70, 80, 0);
        Assert.Equal(new Vector2(70, 80), a.ScreenRect.Center);
    }

    [Fact]
    public void Size_is_recomputed_when_the_screen_changes()
    {
        using var k = new UiTestKit(800, 600, new Vector2(800, 600));
        k.Canvas.GetComponent<CanvasScaler>()!.Mode = ScaleMode.ConstantPixelSize;
        var full = UiFactory.CreatePanel("Full", k.Root);
        Assert.Equal(new Vector2(800, 600), full.Size);
        k.T.World.ScreenWidth = 1600;
        Assert.Equal(new Vector2(1600, 600), full.Size);
    }
}
