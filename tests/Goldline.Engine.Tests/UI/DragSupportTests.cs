using System.Numerics;
using Goldline.Engine.UI;

namespace Goldline.Engine.Tests.UI;

/// <summary>What dragging an item from one container to another relies on: a raycast filter that lets the
/// pointer through the dragged item, reparenting that keeps an item where it is on screen, and grids that
/// put items back in their cells.</summary>
public class DragSupportTests
{
    /// <summary>Refuses the pointer while <see cref="Open"/> is false, and records drops on its object.</summary>
    private sealed class Gate : UiBehaviour, ICanvasRaycastFilter, IDropHandler
    {
        public bool Open = true;
        public int Drops;
        public bool IsRaycastLocationValid(Vector2 screenPoint) => Open;
        public void OnDrop(PointerEventData eventData) => Drops++;
    }

    [Fact]
    public void A_raycast_filter_on_an_item_or_above_it_passes_the_pointer_to_what_lies_below()
    {
        using var k = new UiTestKit();
        var below = k.Box("Below", k.Root, 0, 0, 400, 400);
        var belowGate = below.GameObject.AddComponent<Gate>();
        var item = k.Box("Item", k.Root, 100, 100, 100, 100);
        var child = k.Box("Child", item.Transform, 0, 0, 50, 50);
        child.RectTransform.SetAnchors(Vector2.Zero, Vector2.Zero);
        var gate = item.GameObject.AddComponent<Gate>();
        k.Step();
        Assert.Same(child, k.Ui.Raycast(new Vector2(110, 110)));

        // The filter on the item also refuses hits on its children.
        gate.Open = false;
        k.Step();
        Assert.Same(below, k.Ui.Raycast(new Vector2(110, 110)));
        Assert.Same(below, k.Ui.Raycast(new Vector2(190, 190)));

        // A disabled filter refuses nothing.
        gate.Enabled = false;
        k.Step();
        Assert.Same(child, k.Ui.Raycast(new Vector2(110, 110)));

        // A release over the item while it refuses the pointer drops on what lies below.
        gate.Enabled = true;
        var handle = k.Box("Handle", k.Root, 600, 100, 50, 50);
        handle.GameObject.AddComponent<DragProbe>();
        k.Step();
        k.Drag(new Vector2(620, 120), new Vector2(150, 150));
        Assert.Equal(1, belowGate.Drops);
        Assert.Equal(0, gate.Drops);
    }

    private sealed class DragProbe : UiBehaviour, IDragHandler
    {
        public void OnDrag(PointerEventData eventData) { }
    }

    [Fact]
    public void Reparenting_under_a_moved_and_scaled_layer_keeps_the_item_where_it_is_on_screen()
    {
        using var k = new UiTestKit(1280, 720, new Vector2(1920, 1080));
        var group = UiFactory.CreateRect("Group", k.Root, new Vector2(300, 300));
        group.Place(Vector2.Zero, new Vector2(200, 200), new Vector2(300, 300), Vector2.Zero);
        var item = UiFactory.CreateImage("Item", group, Color.White, new Vector2(80, 40));
        item.RectTransform.Place(Vector2.Zero, new Vector2(50, 60), new Vector2(80, 40));
        var layer = UiFactory.CreateRect("Layer", k.Root);
        layer.Stretch(100, 50, 0, 0);
        layer.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        k.Step();
        var before = item.RectTransform.ScreenRect;

        item.Transform.SetParent(layer, worldPositionStays: true);
        k.Step();
        var after = item.RectTransform.ScreenRect;
        Assert.Equal(before.Center.X, after.Center.X, 2);
        Assert.Equal(before.Center.Y, after.Center.Y, 2);
        Assert.Equal(before.Width, after.Width, 2);

        // Back under its group at the group's place: its pivot (top-left) lies on the group's pivot (top-left).
        item.Transform.SetParent(group, worldPositionStays: true);
        item.Transform.Position = group.Position;
        k.Step();
        Assert.Equal(group.ScreenRect.Min, item.RectTransform.ScreenRect.Min);
        Assert.Equal(before.Width, item.RectTransform.ScreenRect.Width, 2);
    }

    [Fact]
    public void A_grid_puts_its_active_children_in_cells_row_by_row_and_follows_changes()
    {
        using var k = new UiTestKit();
        var box = UiFactory.CreateRect("Box", k.Root, new Vector2(400, 400));
        box.Place(Vector2.Zero, Vector2.Zero, new Vector2(400, 400), Vector2.Zero);
        var grid = box.GameObject.AddComponent<GridLayoutGroup>();
        grid.Columns = 3;
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 20);
        grid.Padding = new Vector2(5, 7);
        var items = new List<RectTransform>();
        for (int i = 0; i < 5; i++) items.Add(UiFactory.CreateImage("I" + i, box, Color.White, new Vector2(30, 30)).RectTransform);
        k.Step();

        Rect Cell(int column, int row) => new(5 + column * 110, 7 + row * 70, 100, 50);
        Assert.Equal(Cell(0, 0), items[0].ScreenRect);
        Assert.Equal(Cell(2, 0), items[2].ScreenRect);
        Assert.Equal(Cell(1, 1), items[4].ScreenRect);

        // A hidden child gives up its cell; one moved to the end takes the last.
        items[1].GameObject.SetActive(false);
        items[0].SetAsLastSibling();
        k.Step();
        Assert.Equal(Cell(0, 0), items[2].ScreenRect);
        Assert.Equal(Cell(1, 0), items[3].ScreenRect);
        Assert.Equal(Cell(0, 1), items[0].ScreenRect);

        // A child put somewhere by code is back in its cell by the time the frame is drawn.
        items[3].AnchoredPosition = new Vector2(300, 300);
        k.Step();
        Assert.Equal(Cell(1, 0), items[3].ScreenRect);
    }

    private sealed class Listener : Behaviour
    {
        public readonly List<string> Heard = new();
        public void Hear(int day, bool today) => Heard.Add($"{GameObject.Name}:{day}:{today}");
    }

    private sealed class Raiser : Behaviour
    {
        public UiEvent<int, bool> Raised = new();
    }

    [Fact]
    public void A_two_argument_event_clones_its_authored_listeners_onto_the_copy()
    {
        using var k = new UiTestKit();
        var template = new GameObject("Panel");
        var listener = template.AddComponent<Listener>();
        var raiser = template.AddComponent<Raiser>();
        raiser.Raised.AddPersistentListener(listener, static (l, day, today) => l.Hear(day, today));
        var copy = EngineObject.Instantiate(template);
        var runtime = new List<int>();
        copy.GetComponent<Raiser>()!.Raised.AddListener((day, _) => runtime.Add(day));
        copy.GetComponent<Raiser>()!.Raised.AddListener((_, _) => throw new InvalidOperationException("a failing listener"));

        copy.GetComponent<Raiser>()!.Raised.Invoke(3, false);

        Assert.Equal(new[] { "Panel(Clone):3:False" }, copy.GetComponent<Listener>()!.Heard);
        Assert.Empty(listener.Heard);
        Assert.Equal(new[] { 3 }, runtime);
        Assert.Equal(0, raiser.Raised.RuntimeListenerCount);
    }
}
