/*
 * Checks ScrollRect by feeding it drags and wheel notches and reading the content's anchored
 * position back. MakeList builds the shared scene: a viewport 388 high over 2000 units of content,
 * which leaves 2000 - 388 = 1612 units of travel. The anchored y is 0 at the top and -1612 at the
 * bottom, while the normalized position runs from 0 to 1. Movement type, inertia and time scale
 * are set before the input, since they decide how the content answers it.
 */
using System.Numerics;
using Goldline.Engine.UI;

namespace Goldline.Engine.Tests.UI;

public class ScrollRectTests
{
    /// <summary>A 400×400 vertical list (viewport inset 6 on every side) with 20 rows of 100.</summary>
    private static (ScrollRect Scroll, List<Button> Rows) MakeList(UiTestKit k)
    {
        var scroll = UiFactory.CreateScrollView("Scroll View", k.Root, new Vector2(400, 400));
        scroll.RectTransform.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(400, 400));
        var rows = new List<Button>();
        for (int i = 0; i < 20; i++)
        {
            var b = UiFactory.CreateButton("Row" + i, scroll.Content!, "row " + i, new Vector2(0, 100));
            // Stretched across the content and tied to its top edge, with the pivot at the row's
            // own top, so y = i × 100 is directly the top of the row and the rows meet without
            // gaps.
            b.RectTransform.SetAnchors(new Vector2(0, 0), new Vector2(1, 0));
            b.RectTransform.Pivot = new Vector2(0.5f, 0f);
            b.RectTransform.SizeDelta = new Vector2(0, 100);
            b.RectTransform.AnchoredPosition = new Vector2(0, i * 100);
            rows.Add(b);
        }
        // Set by hand to 20 × 100, this height fixes how far the list can scroll.
        scroll.Content!.SizeDelta = new Vector2(0, 2000);
        k.Step();
        return (scroll, rows);
    }

    [Fact]
    public void The_viewport_clips_its_content_for_the_pointer_and_the_drawing()
    {
        using var k = new UiTestKit();
        var (scroll, rows) = MakeList(k);
        // Row 4 lies below the viewport (rows start at y 106; the view ends at 494).
        var hidden = rows[4].RectTransform.ScreenRect;
        // Row 4 starts at 106 + 400 = 506, 12 below the edge. Row 3 (406 to 506) is cut by the
        // edge and still counts as in view.
        Assert.True(hidden.Y > 494);
        Assert.NotSame(rows[4].TargetGraphic, k.Ui.Raycast(hidden.Center));
        Assert.Same(rows[0].TargetGraphic, k.Ui.Raycast(rows[0].RectTransform.ScreenRect.Center));

        var cmds = k.Draw().Batches[0].Commands;
        // The first push and the last pop mark the whole clip scope; captions are counted between
        // them, one per row.
        var push = cmds.FindIndex(c => c.Kind == Goldline.Engine.Rendering.UiDrawKind.PushClip);
        var pop = cmds.FindLastIndex(c => c.Kind == Goldline.Engine.Rendering.UiDrawKind.PopClip);
        Assert.True(push >= 0 && pop > push);
        Assert.Equal(106f, cmds[push].Y, 3);
        Assert.Equal(388f, cmds[push].Height, 3);
        // The rows in view (0 to 3) are drawn inside the clip scope; the others are culled.
        int captions = cmds.GetRange(push, pop - push).FindAll(c => c.Kind == Goldline.Engine.Rendering.UiDrawKind.Text).Count;
        Assert.Equal(4, captions);
    }

    [Fact]
    public void Dragging_moves_the_content_and_it_coasts_after_release_then_stops()
    {
        using var k = new UiTestKit();
        var (scroll, rows) = MakeList(k);
        var changes = new List<Vector2>();
        scroll.OnValueChanged.AddListener(changes.Add);
        // A listener reads the content's local position, fresh (the viewport is 388 high, pivot centred).
        var content = scroll.Content!;
        float worstLag = 0f;
        // With the content's pivot at its top and the viewport's in the centre, local y is the
        // anchored y minus 388 / 2 = 194. The largest gap over all calls is kept, so a single
        // stale reading in mid-drag fails the test.
        scroll.OnValueChanged.AddListener(_ => worstLag = MathF.Max(worstLag, MathF.Abs(content.LocalPosition.Y - (content.AnchoredPosition.Y - 194f))));
        int clicks = 0;
        rows[1].OnClick.AddListener(() => clicks++);

        var start = new Vector2(300, 400);
        k.Drag(start, start - new Vector2(0, 200), steps: 5);
        Assert.Equal(0, clicks);   // the drag took the press from the row
        float afterDrag = scroll.Content!.AnchoredPosition.Y;
        Assert.True(worstLag < 0.001f);
        // The pointer moved up by 200; as much as 20 of that may be lost before the content
        // follows.
        Assert.InRange(afterDrag, -200.5f, -180f);
        Assert.True(scroll.Velocity.Y < -100f);
        Assert.NotEmpty(changes);

        k.Step(10);
        float coasted = scroll.Content.AnchoredPosition.Y;
        Assert.True(coasted < afterDrag - 20f);
        k.T.StepSeconds(5);
        // Exactly zero, not merely small: any speed left over could shift the position compared
        // five frames later.
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        float rest = scroll.Content.AnchoredPosition.Y;
        k.Step(5);
        Assert.Equal(rest, scroll.Content.AnchoredPosition.Y);
        Assert.InRange(scroll.VerticalNormalizedPosition, 0.01f, 1f);
    }

    [Fact]
    public void Pulled_past_the_top_it_springs_back_elastically()
    {
        using var k = new UiTestKit();
        var (scroll, _) = MakeList(k);
        var start = new Vector2(300, 200);
        // Still held, so the stretch can be read before the content springs back.
        k.Drag(start, start + new Vector2(0, 300), steps: 6, release: false);
        float pulled = scroll.Content!.AnchoredPosition.Y;
        // The rubber band gives less than the finger moved.
        Assert.InRange(pulled, 10f, 290f);
        k.Release();
        k.T.StepSeconds(2);
        Assert.Equal(0f, scroll.Content.AnchoredPosition.Y, 1);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Clamped_content_stops_at_the_edges_and_the_wheel_scrolls()
    {
        using var k = new UiTestKit();
        var (scroll, _) = MakeList(k);
        scroll.MovementType = MovementType.Clamped;
        // Without inertia the content does not coast on, so its position can be compared with
        // exact sums.
        scroll.Inertia = false;
        k.MoveTo(300, 300);
        k.Input.Scroll(-2f);   // two notches down
        k.Step();
        k.Input.ClearTransient();
        k.Step();
        Assert.Equal(-2f * scroll.ScrollSensitivity, scroll.Content!.AnchoredPosition.Y, 2);
        // Ten notches up after two down would overshoot the top; clamping leaves the content at 0.
        k.Input.Scroll(10f);
        k.Step();
        k.Input.ClearTransient();
        k.Step();
        Assert.Equal(0f, scroll.Content.AnchoredPosition.Y, 2);

        scroll.VerticalNormalizedPosition = 1f;
        k.Step();
        Assert.Equal(-(2000f - 388f), scroll.Content.AnchoredPosition.Y, 1);
        var start = new Vector2(300, 300);
        // The content is already at its lower end, so dragging further up must move nothing.
        k.Drag(start, start - new Vector2(0, 300));
        Assert.Equal(-(2000f - 388f), scroll.Content.AnchoredPosition.Y, 1);
        // Read back with no frame in between: the setter moves the content at once.
        scroll.NormalizedPosition = new Vector2(0, 0.5f);
        Assert.Equal(0.5f, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Scrolling_works_while_the_game_is_frozen()
    {
        using var k = new UiTestKit();
        var (scroll, _) = MakeList(k);
        // Game time stands still at scale 0, so this drag moves the content only if scrolling does
        // not depend on scaled time.
        k.T.World.Time.TimeScale = 0f;
        var start = new Vector2(300, 400);
        k.Drag(start, start - new Vector2(0, 100));
        Assert.True(scroll.Content!.AnchoredPosition.Y < -50f);
    }
}
