/*
 * Loads the gallery scene with the game's content and uses it as a player would, through pointer,
 * wheel and keys. The constructor fixes the screen size, loads the scene and steps three frames
 * before it looks up the gallery component, whose public counters, readouts and parts the tests
 * then read. Helpers turn a widget's path into its screen centre and hold the mouse there, so the
 * tests find most widgets by path and not by fixed coordinates.
 */
using Goldline.Engine.UI;
using Goldline.Game.Content.Scenes;
using Goldline.Game.Screens;

namespace Goldline.Game.Tests.UI;

/// <summary>The widget gallery scene on the headless engine, used with the mouse.</summary>
public sealed class GalleryTests : IDisposable
{
    private readonly GameTestWorld _t = new(withContent: true);
    private readonly GalleryUI _ui;

    public GalleryTests()
    {
        _t.World.ScreenWidth = 1280;
        _t.World.ScreenHeight = 720;
        _t.World.SceneManager.LoadScene(GameScenes.Gallery);
        _t.Step(3);
        _ui = EngineObject.FindObjectOfType<GalleryUI>()!;
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The path is relative to the gallery's own transform, and a path that finds nothing fails the
    /// test here with a null reference.
    /// </summary>
    private Vector2 CentreOf(string path)
        => _ui.Transform.Find(path)!.GameObject.RectTransform!.ScreenRect.Center;

    /// <summary>
    /// The frame in which the button goes down is part of the given time, so 0.05 s is a hold of
    /// three frames.
    /// </summary>
    private void Hold(Vector2 at, double seconds)
    {
        _t.Input.MousePosition = at;
        _t.Step();
        _t.Input.SetMouseButton(0, true);
        _t.StepSeconds(seconds);
        _t.Input.SetMouseButton(0, false);
        _t.Step();
    }

    [Fact]
    public void The_list_shows_a_hundred_names_with_a_few_objects_and_the_readouts_follow()
    {
        var setter = _ui.list!.Setter!;
        Assert.Equal(3, setter.columnCount);
        Assert.Equal(setter.ShowCount, _ui.listContent!.ChildCount);
        Assert.Contains(setter.ShowCount + " 个条目对象", _ui.listReadout!.Value);

        var scroll = _ui.list.GetComponent<ScrollRect>()!;
        _t.Input.MousePosition = scroll.RectTransform.ScreenRect.Center;
        for (int i = 0; i < 120; i++)
        {
            _t.Input.Scroll(-1f);
            _t.Step();
            // Clearing after each step keeps one frame's wheel notch from being counted again in
            // the next.
            _t.Input.ClearTransient();
        }
        _t.StepSeconds(1);
        // A normalized position of 1 is the end of the list, where record 99, the last of the
        // hundred, must be shown by the same number of objects as at the start.
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 2);
        Assert.Equal("张三99", setter.Items[99].Find("Name")!.GameObject.GetComponent<Text>()!.Value);
        Assert.Equal(setter.ShowCount, _ui.listContent.ChildCount);
    }

    [Fact]
    public void Idle_frames_and_scrolling_that_recycles_no_row_allocate_nothing()
    {
        // Two seconds of frames run first, so that one-time work at start-up is not counted as
        // idle allocation.
        _t.Step(120);
        Assert.Equal(0, AllocationMeter.Measure(() => _t.Step(60)));

        var content = _ui.listContent!;
        content.AnchoredPosition -= new Vector2(0, 4);
        // The first small move is made outside the measurement. With the twenty measured ones the
        // content travels 84 units, which must stay short of recycling a row for the zero to hold.
        _t.Step();
        Assert.Equal(0, AllocationMeter.Measure(() =>
        {
            for (int i = 0; i < 20; i++)
            {
                content.AnchoredPosition -= new Vector2(0, 4);
                _t.Step();
            }
        }));
    }

    [Fact]
    public void The_counters_hear_clicks_long_presses_and_double_clicks()
    {
        Hold(CentreOf("ButtonsCard/MyButton"), 0.8);
        Assert.Equal((1, 1), (_ui.myClicks, _ui.myLongPresses));
        Assert.Equal("点击 1　·　长按 1", _ui.myButtonCounts!.Value);

        var tap = CentreOf("ButtonsCard/NewButton");
        Hold(tap, 0.05);
        Hold(tap, 0.05);
        // Two quick taps give the click and the double click. This third press is held for half a
        // second, which adds four or five repeats at 0.1 s each and no further click.
        Hold(tap, 0.5);
        Assert.Equal(1, _ui.newClicks);
        Assert.Equal(1, _ui.newDoubleClicks);
        Assert.InRange(_ui.newLongPresses, 4, 5);
    }

    [Fact]
    public void An_item_dragged_onto_the_other_group_joins_it_and_one_dropped_elsewhere_goes_home()
    {
        var a = _ui.groupA!;
        var b = _ui.groupB!;
        var item = a.Find("A2")!;
        var from = item.GameObject.RectTransform!.ScreenRect.Center;
        var into = b.GameObject.RectTransform!.ScreenRect.Center;

        void Drag(Vector2 start, Vector2 end)
        {
            _t.Input.MousePosition = start;
            _t.Step();
            _t.Input.SetMouseButton(0, true);
            _t.Step();
            for (int i = 1; i <= 10; i++)
            {
                _t.Input.MousePosition = Vector2.Lerp(start, end, i / 10f);
                _t.Step();
            }
            _t.Input.SetMouseButton(0, false);
            _t.Step();
        }

        Drag(from, into);
        Assert.Same(b, item.Parent);
        // One item moved across, so the four and four follow from five in A and three in B before
        // the drag.
        Assert.Equal((4, 4), (a.ChildCount, b.ChildCount));
        Assert.Equal("甲组 4 个　·　乙组 4 个", _ui.dragReadout!.Value);

        // Dropped on the transitions card (no group there): back to group B, in its cell.
        var cell = item.GameObject.RectTransform!.ScreenRect;
        Drag(cell.Center, CentreOf("TransitionsCard/Hint"));
        Assert.Same(b, item.Parent);
        Assert.Equal(cell, item.GameObject.RectTransform!.ScreenRect);
        Assert.True(item.Find("Select")!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData("FadeBtn")]
    [InlineData("ZoomBtn")]
    [InlineData("MoveBtn")]
    public void Each_transition_button_brings_the_sample_panel_in_over_the_mask_and_it_goes_out_again(string button)
    {
        var demo = _ui.demo!;
        _t.Click(CentreOf("TransitionsCard/" + button));
        _t.StepSeconds(1);
        Assert.True(demo.IsOpen);
        Assert.True(demo.content!.ActiveSelf);
        Assert.Equal(0.5f, demo.mask!.Color.A, 3);
        // Half of the 1280 by 720 screen: the panel has finished its entry and stands in the
        // middle.
        Assert.Equal(new Vector2(640, 360), demo.content.RectTransform!.ScreenRect.Center);

        // The mask keeps the pointer off the widgets below; clicking it closes the panel.
        _t.Click(CentreOf("ButtonsCard/MyButton"));
        // The click landed on the button's place but the mask took it, so the counter stays at
        // zero while the panel closes.
        Assert.Equal(0, _ui.myClicks);
        _t.StepSeconds(0.5);
        Assert.False(demo.content.ActiveSelf);
        Assert.False(demo.mask.GameObject.ActiveSelf);

        // Esc closes it too.
        _t.Click(CentreOf("TransitionsCard/" + button));
        _t.StepSeconds(1);
        _t.Tap(Key.Escape);
        _t.StepSeconds(0.5);
        Assert.False(demo.content.ActiveSelf);
    }
}
