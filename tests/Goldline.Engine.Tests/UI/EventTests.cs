/*
 * Exercises UI event handling through UiTestKit: raycasts, stacking, canvas groups, pointer
 * capture, click counts, drags, the wheel, keyboard submit and listeners that throw. A test builds
 * a small scene, drives simulated input or changes the scene, and compares the graphic that was
 * hit or the log kept by a Probe, which appends one word per event. Results are checked straight
 * after Press, MoveTo, Click or Release, so those kit calls run the frames themselves. Changes to
 * the hierarchy, a sort order or a group are followed by k.Step before the next raycast.
 * Coordinates are screen pixels on a 1280×720 screen, with y growing downwards.
 */
using System.Numerics;
using Goldline.Engine.UI;

namespace Goldline.Engine.Tests.UI;

public class EventTests
{
    /// <summary>Records every pointer event it receives.</summary>
    private sealed class Probe : UiBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
        IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler
    {
        /// <summary>
        /// Grows in order of arrival, so a test can compare the whole list to prove a sequence, or
        /// clear it between two phases.
        /// </summary>
        public readonly List<string> Log = new();
        /// <summary>
        /// Gets one entry per click event, so two quick clicks read 1, 2.
        /// </summary>
        public readonly List<int> ClickCounts = new();
        /// <summary>
        /// Overwritten by each drag event: after several moves it holds only the delta of the last
        /// one.
        /// </summary>
        public Vector2 LastDragDelta;
        public void OnPointerEnter(PointerEventData e) => Log.Add("enter");
        public void OnPointerExit(PointerEventData e) => Log.Add("exit");
        public void OnPointerDown(PointerEventData e) => Log.Add("down");
        public void OnPointerUp(PointerEventData e) => Log.Add("up");
        public void OnPointerClick(PointerEventData e) { Log.Add("click"); ClickCounts.Add(e.ClickCount); }
        public void OnBeginDrag(PointerEventData e) => Log.Add("begin");
        public void OnDrag(PointerEventData e) { Log.Add("drag"); LastDragDelta = e.Delta; }
        public void OnEndDrag(PointerEventData e) => Log.Add("end");
        public void OnDrop(PointerEventData e) => Log.Add("drop");
        public void OnScroll(PointerEventData e) => Log.Add("scroll");
    }

    /// <summary>Notes the game time a press arrives at and the time of the Update in the same frame.</summary>
    private sealed class Stamps : UiBehaviour, IPointerDownHandler
    {
        /// <summary>
        /// Both start at the same -1, so comparing them alone would pass with no press at all; the
        /// test therefore also checks that PressedAt is above zero.
        /// </summary>
        public double PressedAt = -1, UpdateOfThatFrame = -1;
        private int _pressFrame = -1;
        public void OnPointerDown(PointerEventData e) { PressedAt = Time.GameTime; _pressFrame = Time.FrameCount; }
        protected override void Update()
        {
            // Matches only when the press was delivered before this Update in the same frame. Were
            // it delivered afterwards, the frame count would have moved on by the next Update and
            // the field would stay at -1.
            if (Time.FrameCount == _pressFrame) UpdateOfThatFrame = Time.GameTime;
        }
    }

    [Fact]
    public void A_press_is_stamped_with_the_time_of_its_own_frame()
    {
        using var k = new UiTestKit();
        var box = k.Box("Box", k.Root, 100, 100, 200, 200);
        var stamps = box.GameObject.AddComponent<Stamps>();
        // Moves game time off zero, without which a correctly stamped press could fail the check
        // for a positive time.
        k.Step(10);

        k.Press(150, 150);

        Assert.True(stamps.PressedAt > 0);
        Assert.Equal(stamps.UpdateOfThatFrame, stamps.PressedAt);
    }

    /// <summary>
    /// Back covers 100 to 400 and Front 200 to 500 on both axes, so (150, 150) lies in Back alone
    /// and (250, 250) in both, where the later sibling wins. (350, 350) is the centre of Front,
    /// where its label lies above both boxes.
    /// </summary>
    [Fact]
    public void The_topmost_target_gets_the_pointer_and_events_bubble_to_handlers_above_it()
    {
        using var k = new UiTestKit();
        var back = k.Box("Back", k.Root, 100, 100, 300, 300);
        var backProbe = back.GameObject.AddComponent<Probe>();
        var front = k.Box("Front", k.Root, 200, 200, 300, 300);
        var label = UiFactory.CreateText("Label", front.Transform, "hi");
        label.RaycastTarget = true;
        var frontProbe = front.GameObject.AddComponent<Probe>();
        // Spans the whole screen above the other boxes. With RaycastTarget off the ray passes
        // through it, which is why (900, 600) hits nothing.
        var noTarget = k.Box("Overlay", k.Root, 0, 0, 1280, 720);
        noTarget.RaycastTarget = false;
        k.Step();

        Assert.Same(back, k.Ui.Raycast(new Vector2(150, 150)));
        Assert.Same(front, k.Ui.Raycast(new Vector2(250, 250)));
        Assert.Same(label, k.Ui.Raycast(new Vector2(350, 350)));
        Assert.Null(k.Ui.Raycast(new Vector2(900, 600)));

        // A press on the label (no handler) reaches the front box only.
        k.Click(350, 350);
        // The click climbs from the label to its parent, not to what lies beneath it on screen:
        // Back covers this point too, yet hears nothing.
        Assert.Contains("click", frontProbe.Log);
        Assert.DoesNotContain("click", backProbe.Log);

        // Moving the front box to the back of its siblings puts the back box on top.
        front.Transform.SetAsFirstSibling();
        k.Step();
        Assert.Same(back, k.Ui.Raycast(new Vector2(250, 250)));
    }

    /// <summary>
    /// All three boxes cover (50, 50), so the sort order alone decides: 10 beats 0 and -5. Once
    /// High drops to -10, the kit's own canvas at 0 is on top. The batches come out lowest first,
    /// so later ones draw over earlier ones.
    /// </summary>
    [Fact]
    public void Canvases_stack_by_sort_order()
    {
        using var k = new UiTestKit();
        var high = UiFactory.CreateCanvas("High", 10, new Vector2(1280, 720));
        var low = UiFactory.CreateCanvas("Low", -5, new Vector2(1280, 720));
        var a = k.Box("A", high.RectTransform, 0, 0, 100, 100);
        var b = k.Box("B", low.RectTransform, 0, 0, 100, 100);
        var c = k.Box("C", k.Root, 0, 0, 100, 100);
        k.Step();
        Assert.Same(a, k.Ui.Raycast(new Vector2(50, 50)));
        high.SortOrder = -10;
        k.Step();
        Assert.Same(c, k.Ui.Raycast(new Vector2(50, 50)));
        var list = k.Draw();
        Assert.Equal(new[] { -10, -5, 0 }, list.Batches.ConvertAll(x => x.SortOrder));
    }

    [Fact]
    public void A_canvas_group_that_does_not_block_lets_the_pointer_through_and_groups_nest()
    {
        using var k = new UiTestKit();
        var under = k.Box("Under", k.Root, 0, 0, 400, 400);
        var panel = k.Box("Panel", k.Root, 0, 0, 400, 400);
        var inner = k.Box("Inner", panel.Transform, 0, 0, 100, 100);
        inner.RectTransform.SetAnchors(Vector2.Zero, Vector2.Zero);
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        k.Step();
        Assert.Same(inner, k.Ui.Raycast(new Vector2(50, 50)));

        // Set on the panel, this takes out its child Inner as well, so the ray falls past both to
        // Under.
        group.BlocksRaycasts = false;
        k.Step();
        Assert.Same(under, k.Ui.Raycast(new Vector2(50, 50)));

        // A nested group cannot undo its parent's choice unless it ignores parent groups.
        var innerGroup = inner.GameObject.AddComponent<CanvasGroup>();
        k.Step();
        Assert.Same(under, k.Ui.Raycast(new Vector2(50, 50)));
        innerGroup.IgnoreParentGroups = true;
        k.Step();
        Assert.Same(inner, k.Ui.Raycast(new Vector2(50, 50)));

        // Alpha multiplies down the tree.
        group.Alpha = 0.5f;
        // Ignoring must be off again for the panel's alpha to count: 0.5 (panel) × 0.5 (inner
        // group) × 0.8 (colour) = 0.2. Inner is drawn last, so its quad is the final command.
        innerGroup.IgnoreParentGroups = false;
        innerGroup.Alpha = 0.5f;
        inner.Color = new Color(1, 1, 1, 0.8f);
        var quads = k.Draw().Batches[0].Commands;
        Assert.Equal(0.2f, quads[^1].Color.A, 4);
    }

    /// <summary>
    /// Over and captured are separate answers: the first follows the pointer's present position,
    /// the second holds from a press on the UI until the release. Asking only the first would miss
    /// a drag that has left the button.
    /// </summary>
    [Fact]
    public void Pointer_over_ui_is_reported_for_the_camera_controls()
    {
        using var k = new UiTestKit();
        k.Box("Button", k.Root, 0, 0, 100, 100);
        k.MoveTo(50, 50);
        Assert.True(k.Ui.IsPointerOverUi);
        k.MoveTo(500, 500);
        Assert.False(k.Ui.IsPointerOverUi);
        // A press that began on the UI stays captured while dragged off it.
        k.Press(50, 50);
        k.MoveTo(600, 600);
        Assert.False(k.Ui.IsPointerOverUi);
        Assert.True(k.Ui.IsPointerCapturedByUi);
        k.Release();
        Assert.False(k.Ui.IsPointerCapturedByUi);
    }

    [Fact]
    public void Enter_exit_down_up_click_in_order_and_no_click_when_released_elsewhere()
    {
        using var k = new UiTestKit();
        var p = k.Box("A", k.Root, 0, 0, 100, 100).GameObject.AddComponent<Probe>();
        k.Step();
        k.MoveTo(50, 50);
        k.Click(50, 50);
        k.MoveTo(500, 500);
        // The click follows the up, and there is a single enter because the pointer stays inside
        // the box between the move and the click.
        Assert.Equal(new[] { "enter", "down", "up", "click", "exit" }, p.Log);

        p.Log.Clear();
        k.Press(50, 50);
        k.MoveTo(500, 500);
        // The up goes to the object that was pressed although the pointer has left it, so its down
        // is still paired; only the click needs the release to be over it.
        k.Release();
        Assert.DoesNotContain("click", p.Log);
        Assert.Contains("up", p.Log);
    }

    /// <summary>
    /// Two clicks in quick succession count 1 and 2; the half-second pause then outlasts the
    /// double-click window, and the count starts again at 1.
    /// </summary>
    [Fact]
    public void Quick_second_press_is_a_double_click_slow_one_is_not()
    {
        using var k = new UiTestKit();
        var p = k.Box("A", k.Root, 0, 0, 100, 100).GameObject.AddComponent<Probe>();
        k.Step();
        k.Click(50, 50);
        k.Click(50, 50);
        k.T.StepSeconds(0.5);
        k.Click(50, 50);
        Assert.Equal(new[] { 1, 2, 1 }, p.ClickCounts);
    }

    [Fact]
    public void Drag_begins_past_the_threshold_and_ends_with_a_drop_on_what_lies_under_it()
    {
        using var k = new UiTestKit();
        var src = k.Box("Src", k.Root, 0, 0, 100, 100).GameObject.AddComponent<Probe>();
        var dst = k.Box("Dst", k.Root, 300, 0, 100, 100).GameObject.AddComponent<Probe>();
        k.Step();
        k.Press(50, 50);
        k.MoveTo(55, 50);   // below the 10 px threshold
        Assert.DoesNotContain("begin", src.Log);
        // Now 30 px from the press: the same move brings both the begin and the first drag event.
        k.MoveTo(80, 50);
        Assert.Contains("begin", src.Log);
        Assert.Contains("drag", src.Log);
        k.MoveTo(350, 50);
        // The delta is the step since the previous move (350 - 80 = 270), not the 300 px since the
        // press.
        Assert.Equal(new Vector2(270, 0), src.LastDragDelta);
        k.Release();
        // Nothing reaches the source after its end event, while the drop goes to the object under
        // the pointer rather than to the dragged one.
        Assert.Equal("end", src.Log[^1]);
        Assert.Contains("drop", dst.Log);
        // The drag started on the pressed object itself, so its release still counts as a click only over it.
        Assert.DoesNotContain("click", src.Log);
    }

    /// <summary>
    /// The press lands on the button, but the drag climbs to the list's DragOnly, and that
    /// hand-over drops the pending click. Leaving the button is not the cause: 40 px from the
    /// centre of a 100 px item is still inside it.
    /// </summary>
    [Fact]
    public void A_drag_taken_over_by_a_parent_cancels_the_childs_click()
    {
        using var k = new UiTestKit();
        var list = k.Box("List", k.Root, 0, 0, 400, 400);
        var listProbe = list.GameObject.AddComponent<DragOnly>();
        var button = UiFactory.CreateButton("Item", list.Transform, "x", new Vector2(100, 100));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        k.Step();
        var c = button.RectTransform.ScreenRect.Center;
        k.Drag(c, c + new Vector2(0, 40), steps: 4);
        Assert.Equal(0, clicks);
        Assert.Equal(1, listProbe.Begins);
        // A plain click afterwards must count, which shows that the cancelling ends with the press
        // it belongs to.
        k.Click(c.X, c.Y);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Takes drags but no clicks, in the role of a scrolling parent. OnDrag is empty because the
    /// test counts only how often a drag begins.
    /// </summary>
    private sealed class DragOnly : UiBehaviour, IBeginDragHandler, IDragHandler
    {
        public int Begins;
        public void OnBeginDrag(PointerEventData e) => Begins++;
        public void OnDrag(PointerEventData e) { }
    }

    [Fact]
    public void Wheel_goes_to_the_scroll_handler_under_the_pointer()
    {
        using var k = new UiTestKit();
        var p = k.Box("A", k.Root, 0, 0, 100, 100).GameObject.AddComponent<Probe>();
        k.MoveTo(50, 50);
        // The wheel value is fed in for one frame and then cleared; the second step shows that the
        // notch is not delivered twice. Single counts only entries equal to "scroll", so the enter
        // caused by the move does not disturb it.
        k.Input.Scroll(1f);
        k.Step();
        k.Input.ClearTransient();
        k.Step();
        Assert.Single(p.Log, "scroll");
    }

    [Fact]
    public void Enter_and_space_submit_the_selected_button_and_a_click_elsewhere_deselects()
    {
        using var k = new UiTestKit();
        var a = UiFactory.CreateButton("A", k.Root, "a", new Vector2(100, 100));
        int clicks = 0;
        a.OnClick.AddListener(() => clicks++);
        k.Step();
        k.Key(Key.Enter);
        Assert.Equal(0, clicks);   // nothing selected yet

        // A click does not leave the button selected: Space pressed later for the game does not re-press it.
        k.Click(640, 360);
        Assert.Equal(1, clicks);
        Assert.Null(k.Ui.SelectedGameObject);
        k.Key(Key.Space);
        Assert.Equal(1, clicks);

        // A dialog makes its button the one Enter and Space confirm.
        a.Select();
        Assert.Same(a.GameObject, k.Ui.SelectedGameObject);
        k.Key(Key.Enter);
        k.Key(Key.Space);
        // One from the earlier click, one from Enter and one from Space.
        Assert.Equal(3, clicks);

        // Nothing lies at (10, 10), and a click on empty space clears the selection, so the Enter
        // below reaches no button.
        k.Click(10, 10);
        Assert.Null(k.Ui.SelectedGameObject);
        k.Key(Key.Enter);
        Assert.Equal(3, clicks);

        // A selected button that is destroyed or made non-interactable lets go of the keyboard.
        a.Select();
        // Clears the selection at once: the check follows with no frame in between.
        a.Interactable = false;
        Assert.Null(k.Ui.SelectedGameObject);
    }

    [Fact]
    public void Handlers_that_throw_are_logged_and_do_not_stop_the_frame()
    {
        using var k = new UiTestKit();
        var b = UiFactory.CreateButton("A", k.Root, "a", new Vector2(100, 100));
        int after = 0;
        // The order matters: if the counting listener came first, its count would not show that
        // listeners after a failing one still run.
        b.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        b.OnClick.AddListener(() => after++);
        var errors = new List<string>();
        // Debug.Logged is a static event, so work on other threads may raise it too. Taking only
        // this thread's entries keeps foreign messages out and the unsynchronised list on one
        // thread.
        int thread = Environment.CurrentManagedThreadId;
        void OnLog(LogEntry e) { if (Environment.CurrentManagedThreadId == thread) errors.Add(e.Message); }
        // Removed again in the finally block, so a failing step does not leave the static event
        // holding on to this test's list.
        Debug.Logged += OnLog;
        try
        {
            k.Step();
            k.Click(640, 360);
        }
        finally { Debug.Logged -= OnLog; }
        Assert.Equal(1, after);
        Assert.Contains(errors, m => m.Contains("boom") || m.Contains("listener"));
    }
}
