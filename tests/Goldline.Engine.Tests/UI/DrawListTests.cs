/*
 * Checks the draw commands that the UI produces: their order, rectangles, texture coordinates and
 * colours, and that building them allocates nothing once warmed up. Most tests place graphics at
 * the top-left corner, so that expected rectangles can be written down directly in pixels with y
 * pointing down. Screen graphics are read from the first batch, while a world-space canvas has a
 * batch of its own with a matrix. Commands are listed from back to front.
 */
using System.Numerics;
using Goldline.Engine.Rendering;
using Goldline.Engine.UI;

namespace Goldline.Engine.Tests.UI;

public class DrawListTests
{
    /// <summary>
    /// Draws anew on each call, so a change made just before it is seen. Text commands are left
    /// out, and the first batch has to exist even when it holds no quads.
    /// </summary>
    private static List<UiDrawCommand> Quads(UiTestKit k) => k.Draw().Batches[0].Commands.FindAll(c => c.Kind == UiDrawKind.Quad);

    [Fact]
    public void Graphics_draw_in_hierarchy_order_and_inactive_ones_not_at_all()
    {
        using var k = new UiTestKit();
        var a = k.Box("A", k.Root, 0, 0, 10, 10);
        var b = k.Box("B", a.Transform, 0, 0, 10, 10);
        var c = k.Box("C", k.Root, 0, 0, 10, 10);
        a.Color = Color.Red; b.Color = Color.Green; c.Color = Color.Blue;
        // A parent comes before its children, and a whole subtree before the next sibling: A, its
        // child B, then C.
        Assert.Equal(new[] { Color.Red, Color.Green, Color.Blue }, Quads(k).ConvertAll(q => q.Color));
        c.Transform.SetAsFirstSibling();
        b.GameObject.SetActive(false);
        Assert.Equal(new[] { Color.Blue, Color.Red }, Quads(k).ConvertAll(q => q.Color));
        // Disabling only the component hides the graphic while its object stays active.
        a.Enabled = false;
        Assert.Equal(new[] { Color.Blue }, Quads(k).ConvertAll(q => q.Color));
    }

    /// <summary>
    /// The last four numbers are the expected rectangle within a 100 by 40 bar. A quarter from the
    /// right begins at x = 75, and half from the bottom begins at y = 20 because y points down.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.25f, 0f, 0f, 25f, 40f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.25f, 75f, 0f, 25f, 40f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.5f, 0f, 20f, 100f, 20f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.5f, 0f, 0f, 100f, 20f)]
    public void Filled_images_draw_their_fill_amount(FillMethod method, FillOrigin origin, float amount, float x, float y, float w, float h)
    {
        using var k = new UiTestKit();
        var bar = k.Box("Bar", k.Root, 0, 0, 100, 40);
        bar.Type = ImageType.Filled;
        bar.FillMethod = method;
        bar.FillOrigin = origin;
        bar.FillAmount = amount;
        var q = Assert.Single(Quads(k));
        Assert.Equal((x, y, w, h), (q.X, q.Y, q.Width, q.Height));
        bar.FillAmount = 0f;
        // An empty fill gives no command at all, not one of zero width.
        Assert.Empty(Quads(k));
    }

    [Fact]
    public void Sliced_sprites_keep_their_corners_and_fill_amount_crops_the_uvs()
    {
        using var k = new UiTestKit();
        var tex = new Texture2D(32, 32);
        var sprite = new Sprite(tex, 0, 0, 32, 32) { Border = (8, 8, 8, 8) };
        var img = k.Box("Panel", k.Root, 0, 0, 200, 100);
        img.Sprite = sprite;
        img.Type = ImageType.Sliced;
        var quads = Quads(k);
        // Three rows of three, from the top left to the bottom right. The last corner begins at
        // 200 - 8 and 100 - 8, and the first ends at texture coordinate 8 / 32 = 0.25.
        Assert.Equal(9, quads.Count);
        Assert.Equal((0f, 0f, 8f, 8f), (quads[0].X, quads[0].Y, quads[0].Width, quads[0].Height));
        Assert.Equal((192f, 92f, 8f, 8f), (quads[8].X, quads[8].Y, quads[8].Width, quads[8].Height));
        Assert.Equal(0.25f, quads[0].U1, 4);
        img.FillCenter = false;
        Assert.Equal(8, Quads(k).Count);

        // Filled with a bordered sprite (a rounded bar): sliced into the filled half, ends intact.
        img.FillCenter = true;
        img.Type = ImageType.Filled;
        img.FillAmount = 0.5f;
        quads = Quads(k);
        Assert.Equal(9, quads.Count);
        // The nine pieces are laid out in the filled 100 px, so the right column still measures 8
        // px and runs from 92 to 100.
        Assert.Equal(100f, quads[8].X + quads[8].Width, 3);
        Assert.Equal(8f, quads[8].Width, 3);

        // Without borders the sprite is cropped.
        img.Sprite = new Sprite(tex, 0, 0, 32, 32);
        var q = Assert.Single(Quads(k));
        // Half of the texture is shown on half of the width: the picture is cut off, not squeezed.
        Assert.Equal(0.5f, q.U1, 4);
        Assert.Same(tex, q.Texture);
        img.Sprite = sprite;

        // Preserve aspect fits the square sprite in the middle of the wide rectangle.
        img.Type = ImageType.Simple;
        // A square in 200 by 100 becomes 100 by 100 and starts at (200 - 100) / 2 = 50. The fill
        // amount is still 0.5 but has no effect on a simple image.
        img.PreserveAspect = true;
        q = Assert.Single(Quads(k));
        Assert.Equal((50f, 0f, 100f, 100f), (q.X, q.Y, q.Width, q.Height));
    }

    [Fact]
    public void Shadows_draw_below_their_graphic()
    {
        using var k = new UiTestKit();
        var t = UiFactory.CreateText("T", k.Root, "hi");
        var s = t.GameObject.AddComponent<Shadow>();
        s.EffectDistance = new Vector2(3, 4);
        var texts = k.Draw().Batches[0].Commands.FindAll(c => c.Kind == UiDrawKind.Text);
        Assert.Equal(2, texts.Count);
        // The shadow is the first command and so lies underneath, 3 px to the right and 4 px down.
        // Its alpha of 0.5 comes from the component's default colour.
        Assert.Equal(texts[1].X + 3, texts[0].X, 3);
        Assert.Equal(texts[1].Y + 4, texts[0].Y, 3);
        Assert.Equal(0.5f, texts[0].Color.A, 3);
    }

    [Fact]
    public void A_world_space_canvas_draws_in_its_own_batch_mapped_into_the_world()
    {
        using var k = new UiTestKit();
        var unit = new GameObject("Unit");
        unit.Transform.Position = new Vector3(10, 0, 5);
        // At 0.01 world units per pixel the 200 by 20 canvas measures 2 by 0.2. Its centre is the
        // unit's position plus the local offset: (10, 2, 5).
        var canvas = UiFactory.CreateWorldCanvas("Bar", unit.Transform, new Vector2(200, 20), 0.01f);
        canvas.Transform.LocalPosition = new Vector3(0, 2, 0);
        var fill = UiFactory.CreateImage("Fill", canvas.Transform, Color.Green);
        fill.RectTransform.Stretch();
        fill.Type = ImageType.Filled;
        fill.FillAmount = 0.5f;
        var list = k.Draw();
        // Looked up by its flag, because the list can also hold the batch of the kit's own screen
        // canvas.
        var batch = list.Batches.Find(b => b.WorldSpace)!;
        var q = Assert.Single(batch.Commands);
        Assert.Equal((0f, 0f, 100f, 20f), (q.X, q.Y, q.Width, q.Height));
        // The canvas's top-left corner sits 1 m left of and 0.1 m above its centre.
        var corner = Vector3.Transform(Vector3.Zero, batch.WorldMatrix);
        Assert.Equal(9f, corner.X, 3);
        Assert.Equal(2.1f, corner.Y, 3);
        Assert.Equal(5f, corner.Z, 3);
        // The opposite corner proves the scale and the turned y axis: a larger y on the canvas is
        // lower in the world, 1.9 against 2.1.
        var bottomRight = Vector3.Transform(new Vector3(200, 20, 0), batch.WorldMatrix);
        Assert.Equal(11f, bottomRight.X, 3);
        Assert.Equal(1.9f, bottomRight.Y, 3);
        // World-space canvases take no pointer.
        Assert.Null(k.Ui.Raycast(new Vector2(640, 360)));
    }

    [Fact]
    public void Building_the_draw_list_and_handling_the_pointer_allocate_nothing_in_steady_state()
    {
        using var k = new UiTestKit();
        var scroll = UiFactory.CreateScrollView("S", k.Root, new Vector2(400, 400));
        // Ten buttons 70 px apart take up 690 px, more than the 400 px view, so the steady state
        // includes content that reaches past the scroll view.
        for (int i = 0; i < 10; i++)
        {
            var b = UiFactory.CreateButton("B" + i, scroll.Content!, "按钮 " + i, new Vector2(300, 60));
            b.RectTransform.AnchoredPosition = new Vector2(0, i * 70);
        }
        UiFactory.CreateSlider("Sl", k.Root, new Vector2(300, 30));
        UiFactory.CreateToggle("To", k.Root, "toggle", true, new Vector2(300, 30));
        var list = new UiDrawList();
        var source = k.T.World.GetSystem<RenderRegistry>().UiSource!;
        // Warm-up with the same work as the measured loop, so that buffers and caches reach their
        // size first. The mouse shifts by a pixel between frames so that pointer handling has
        // movement to process.
        for (int i = 0; i < 20; i++)
        {
            k.Input.MousePosition = new Vector2(600 + i % 3, 360);
            k.Step();
            list.Clear();
            source.BuildDrawList(list);
        }
        // The delegate is created before Measure is entered, and the list is the one used in the
        // warm-up, cleared and refilled each frame.
        long allocated = AllocationMeter.Measure(() =>
        {
            for (int i = 0; i < 50; i++)
            {
                k.Input.MousePosition = new Vector2(600 + i % 3, 360);
                k.Step();
                list.Clear();
                source.BuildDrawList(list);
            }
        });
        Assert.Equal(0, allocated);
    }
}
