/*
 * Drives two kinds of button and a drag handler through simulated mouse input, one frame at a
 * time, and checks which events they raise and where a dragged item ends up. The button helpers
 * attach listeners that write short words into one shared list, and the tests compare that list or
 * count its entries by prefix. The drag tests build a scene of two drop groups and a drag layer,
 * then run a ten-frame drag through the same press and release helpers. Pointer coordinates rely
 * on the 1280 by 720 screen and canvas set in the constructor.
 */
using Goldline.Engine.UI;
using Goldline.Game.UI;

namespace Goldline.Game.Tests.UI;

/// <summary>The long-press and double-tap buttons and the drag handler, driven with the mouse at 60 frames a second.</summary>
public sealed class ButtonAndDragTests : IDisposable
{
    private readonly GameTestWorld _t = new();
    private readonly RectTransform _root;
    private readonly List<string> _heard = new();

    public ButtonAndDragTests()
    {
        _t.World.ScreenWidth = 1280;
        _t.World.ScreenHeight = 720;
        _root = UiFactory.CreateCanvas("Canvas", 0, new Vector2(1280, 720)).RectTransform;
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Zero anchor and zero pivot make x and y the corner of a 200 by 80 area. At 100, 100 the
    /// button spans 100 to 300 across and 100 to 180 down, so a press at 150, 150 hits it.
    /// </summary>
    private T AddButton<T>(string name, float x, float y) where T : Selectable, new()
    {
        var image = UiFactory.CreateImage(name, _root, Color.White, new Vector2(200, 80));
        image.RectTransform.Place(Vector2.Zero, new Vector2(x, y), new Vector2(200, 80), Vector2.Zero);
        var button = image.GameObject.AddComponent<T>();
        button.TargetGraphic = image;
        return button;
    }

    private MyButton My()
    {
        var b = AddButton<MyButton>("My", 100, 100);
        b.OnClick.AddListener(() => _heard.Add("click"));
        b.OnLongPress.AddListener(() => _heard.Add("long"));
        return b;
    }

    private NewButton New()
    {
        var b = AddButton<NewButton>("New", 100, 100);
        b.onClick.AddListener(() => _heard.Add("click"));
        b.OnDoubleClick.AddListener(() => _heard.Add("double"));
        // The frame number goes into the entry so that a test can measure the gaps between
        // repeats; Count matches by prefix for this reason.
        b.onLongPress.AddListener(() => _heard.Add("long@" + _t.World.Time.FrameCount));
        return b;
    }

    /// <summary>
    /// The pointer moves one frame before the button goes down, so the press starts with the
    /// pointer already in place. On return the button has been held for one frame, and the caller
    /// must release it.
    /// </summary>
    private void PressAt(float x, float y)
    {
        _t.Input.MousePosition = new Vector2(x, y);
        _t.Step();
        _t.Input.SetMouseButton(0, true);
        _t.Step();
    }

    private void Release()
    {
        _t.Input.SetMouseButton(0, false);
        _t.Step();
    }

    private int Count(string prefix) => _heard.Count(h => h.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>
    /// At 60 frames a second, 0.4 s is 24 frames and stays under the half-second limit, so only the
    /// click is heard. Holding for 2 s passes the limit four times over and must still give one
    /// long press.
    /// </summary>
    [Theory]
    [InlineData(0.4, 0, 1)]
    [InlineData(2.0, 1, 1)]
    public void A_long_press_button_fires_once_after_half_a_second_and_still_clicks_on_release(double held, int longPresses, int clicks)
    {
        My();
        PressAt(150, 150);
        _t.StepSeconds(held);
        Release();

        Assert.Equal(longPresses, Count("long"));
        Assert.Equal(clicks, Count("click"));
    }

    [Fact]
    public void No_long_press_fires_while_the_game_is_frozen_but_taps_still_work()
    {
        My();
        var other = New();
        // Both buttons are created at the same spot, so the second moves to 400, 100, where the
        // press at 450, 150 reaches it alone.
        other.RectTransform.AnchoredPosition = new Vector2(400, 100);
        // With a time scale of zero the stepped seconds add no game time, so neither two-second
        // hold may reach a long press, while each release still counts as a click.
        Time.TimeScale = 0f;

        PressAt(150, 150);
        _t.StepSeconds(2);
        Release();
        PressAt(450, 150);
        _t.StepSeconds(2);
        Release();

        Assert.Equal(0, Count("long"));
        Assert.Equal(2, Count("click"));
    }

    [Fact]
    public void Holding_the_repeating_button_fires_every_tenth_of_a_second_until_release_and_the_release_is_no_tap()
    {
        New();
        PressAt(150, 150);
        int pressed = _t.World.Time.FrameCount;
        _t.StepSeconds(1);
        Release();
        _t.StepSeconds(0.5);

        // Each entry reads like "long@42"; skipping its first five characters leaves the frame
        // number.
        var frames = _heard.Where(h => h.StartsWith("long@")).Select(h => int.Parse(h[5..])).ToList();
        // The first 0.1 s after the press: six frames at 60 fps (the press is stamped with its own frame's
        // time, not the frame's before it).
        Assert.InRange(frames[0] - pressed, 6, 7);
        // The half second stepped after the release would add about five more repeats, so the
        // upper limit of ten also proves that repeating ends with the release.
        Assert.InRange(frames.Count, 9, 10);                   // then about every 0.1 s for the rest of the second
        Assert.All(frames.Zip(frames.Skip(1)), p => Assert.InRange(p.Second - p.First, 6, 7));
        Assert.Equal(0, Count("click"));
    }

    [Fact]
    public void A_long_press_that_slides_off_the_button_keeps_repeating_until_the_finger_is_lifted()
    {
        New();
        PressAt(150, 150);
        _t.StepSeconds(0.3);
        // This point lies far outside the button. The hold lasts 0.8 s in total, which at one
        // repeat every 0.1 s gives the seven or eight expected below.
        _t.Input.MousePosition = new Vector2(900, 600);
        _t.StepSeconds(0.5);
        int whileOff = Count("long");
        Release();
        _t.StepSeconds(0.5);

        Assert.InRange(whileOff, 7, 8);
        Assert.Equal(whileOff, Count("long"));
        Assert.Equal(0, Count("click"));
    }

    /// <summary>
    /// A tap here takes three frames, about 0.05 s, so the first three taps fall close together:
    /// the first is heard as a click at once, the second as a double, the third adds nothing. After
    /// a second of rest the count starts again with a click.
    /// </summary>
    [Fact]
    public void Taps_count_up_to_a_double_tap_and_a_third_quick_tap_is_nothing()
    {
        New();
        PressAt(150, 150);
        Release();
        Assert.Equal(new[] { "click" }, _heard);

        PressAt(150, 150);
        Release();
        PressAt(150, 150);
        Release();
        Assert.Equal(new[] { "click", "double" }, _heard);

        _t.StepSeconds(1);
        PressAt(150, 150);
        Release();
        Assert.Equal(new[] { "click", "double", "click" }, _heard);
    }

    [Fact]
    public void Enter_on_the_selected_button_presses_it_and_flashes_the_pressed_look_on_real_time()
    {
        var b = New();
        var image = (Image)b.TargetGraphic!;
        b.Select();
        // Ten frames let the selected look settle before its tint is read, because the last tint
        // comparison is for exact equality.
        _t.Step(10);
        var selectedTint = image.Tint;
        Time.TimeScale = 0f;

        _t.Tap(Key.Enter);
        Assert.Equal(new[] { "click" }, _heard);
        _t.StepSeconds(0.05);
        Assert.True(image.Tint.R < selectedTint.R - 0.05f, "the button shows its pressed look");
        _t.StepSeconds(0.4);
        Assert.Equal(selectedTint, image.Tint);

        // A button that cannot be used is not pressed by Enter or by code.
        b.Interactable = false;
        b.Press();
        Assert.Single(_heard);
    }

    // ---- drag ---------------------------------------------------------------------------------

    private sealed class Groups
    {
        public RectTransform A = null!, B = null!, Layer = null!;
        public DragCtrl Item = null!;
        public GameObject Select = null!;
    }

    /// <summary>
    /// Group A covers 100 to 400 on both axes and group B covers 700 to 1000 across. The item's
    /// pivot is its middle, so its centre sits at 160, 160 on screen, which is where the tests grab
    /// it.
    /// </summary>
    private Groups DragScene()
    {
        var g = new Groups();
        RectTransform Group(string name, float x)
        {
            var img = UiFactory.CreateImage(name, _root, new Color(0.2f, 0.2f, 0.2f), new Vector2(300, 300));
            img.RectTransform.Place(Vector2.Zero, new Vector2(x, 100), new Vector2(300, 300), Vector2.Zero);
            img.GameObject.AddComponent<DropGroup>();
            return img.RectTransform;
        }
        g.A = Group("A", 100);
        g.B = Group("B", 700);
        // A second child gives the group an order to check: an item returned to the end has index
        // 1, not 0.
        var other = UiFactory.CreateImage("Other", g.A, Color.White, new Vector2(20, 20));
        other.RectTransform.Place(Vector2.Zero, new Vector2(250, 250), new Vector2(20, 20));
        var item = UiFactory.CreateImage("Item", g.A, Color.White, new Vector2(80, 80));
        item.RectTransform.Place(Vector2.Zero, new Vector2(60, 60), new Vector2(80, 80), new Vector2(0.5f, 0.5f));
        g.Select = UiFactory.CreateImage("Select", item.Transform, Color.Yellow, new Vector2(90, 90)).GameObject;
        g.Select.SetActive(false);
        g.Layer = UiFactory.CreatePanel("DragLayer", _root);
        g.Item = item.GameObject.AddComponent<DragCtrl>();
        g.Item.IconList = g.Layer;
        _t.Step();
        return g;
    }

    /// <summary>Drags in ten frames; <paramref name="beforeRelease"/> looks at the last one.</summary>
    private void DragFrom(Vector2 from, Vector2 to, Action? beforeRelease = null)
    {
        PressAt(from.X, from.Y);
        for (int i = 1; i <= 10; i++)
        {
            // Each frame moves a tenth of the way. The callback runs after the tenth step, when
            // the pointer is at its target and the button is still down.
            _t.Input.MousePosition = Vector2.Lerp(from, to, i / 10f);
            _t.Step();
            if (i == 10) beforeRelease?.Invoke();
        }
        Release();
    }

    [Fact]
    public void A_dragged_item_rides_the_drag_layer_under_the_pointer_and_lands_in_the_group_it_is_dropped_on()
    {
        var g = DragScene();
        var start = new Vector2(160, 160);
        var end = new Vector2(850, 250);

        DragFrom(start, end, beforeRelease: () =>
        {
            Assert.Same(g.Layer, g.Item.Transform.Parent);
            // While the item hangs under the drag layer, nowparent still names the group it came
            // from.
            Assert.Same(g.A, g.Item.nowparent);
            Assert.True(g.Select.ActiveSelf);
            // Its centre follows the pointer, and the pointer reaches what lies below it.
            var centre = g.Item.GameObject.RectTransform!.ScreenRect.Center;
            Assert.InRange(Vector2.Distance(centre, end), 0f, 1f);
            Assert.Same(g.B.GetComponent<Image>(), _t.World.GetSystem<UiSystem>().Raycast(end));
        });

        Assert.Same(g.B, g.Item.Transform.Parent);
        // With no layout on the group, the dropped item's centre lies on the group's minimum
        // corner, 700, 100, not at the release point.
        Assert.Equal(g.B.ScreenRect.Min, g.Item.GameObject.RectTransform!.ScreenRect.Center);
        Assert.True(g.Item.isRaycastLocationValid);
        Assert.True(g.Select.ActiveSelf);
    }

    [Fact]
    public void An_item_released_where_nothing_takes_it_returns_to_its_group_at_the_group_s_place()
    {
        var g = DragScene();

        DragFrom(new Vector2(160, 160), new Vector2(1200, 650));

        Assert.Same(g.A, g.Item.Transform.Parent);
        Assert.Equal(g.A.ScreenRect.Min, g.Item.GameObject.RectTransform!.ScreenRect.Center);
        Assert.Equal(g.A.ChildCount - 1, g.Item.Transform.GetSiblingIndex());

        // With a grid on the group, the item is back in a cell when the frame is drawn.
        var grid = g.A.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(80, 80);
        grid.Columns = 3;
        // The frame stepped before the press lets the grid place the item in its second cell, 180
        // to 260 across, so 190, 150 grabs it.
        DragFrom(new Vector2(190, 150), new Vector2(1200, 650));
        Assert.Equal(new Rect(100 + 80, 100, 80, 80), g.Item.GameObject.RectTransform!.ScreenRect);
    }
}
