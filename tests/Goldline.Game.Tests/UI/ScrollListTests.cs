/*
 * Checks a scrolling list that shows many records with a small fixed set of item objects. A helper
 * builds a scroll view with an item template, gives it people to list and returns the parts the
 * tests need; moving the content and stepping a frame then makes the list rearrange its items. The
 * tests compare item positions, names and counts with values worked out from item size, gaps and
 * column count. The last tests cover a view without the needed parts and a relay that passes drags
 * from a nested view to the outer one.
 */
using System.Globalization;
using Goldline.Engine.UI;
using Goldline.Game.UI;

namespace Goldline.Game.Tests.UI;

/// <summary>The virtual scroll list: its grid sizes, and that a fixed set of item objects always shows the
/// right records wherever the list is scrolled.</summary>
public sealed class ScrollListTests : IDisposable
{
    private readonly GameTestWorld _t = new();
    private readonly RectTransform _canvas;

    public ScrollListTests()
    {
        _t.World.ScreenWidth = 1920;
        _t.World.ScreenHeight = 1080;
        _canvas = UiFactory.CreateCanvas("Canvas").RectTransform;
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Shares its name with the generic list type, but the two differ in type parameters, so
    /// List&lt;Person&gt; still means the collection.
    /// </summary>
    private sealed record List(ScrollRect Scroll, ScrollViewSetter<Person> Setter, RectTransform Content, List<Person> People);

    /// <summary>A scroll view <paramref name="root"/> big with an item template of <paramref name="item"/>, listing <paramref name="count"/> people.</summary>
    private List Make(Vector2 root, Vector2 item, float rowGap, float columnGap, int columns, int count)
    {
        var scroll = UiFactory.CreateScrollView("Scroll View", _canvas, root);
        scroll.RectTransform.Place(Vector2.Zero, new Vector2(100, 20), root, Vector2.Zero);
        scroll.MovementType = MovementType.Clamped;
        // The template must be named Item and sit in the viewport, with Name and Level texts for
        // the fill function to write to.
        var template = UiFactory.CreateImage("Item", scroll.Viewport!, Color.White, item).RectTransform;
        UiFactory.CreateText("Name", template, "");
        UiFactory.CreateText("Level", template, "");
        var view = scroll.GameObject.AddComponent<MyScrollView>();
        // Both gaps are set before SetParam, which works out the grid from them.
        view.rowDistance = rowGap;
        view.columnDistance = columnGap;
        // The sample's fill function; the sample itself (which lists its own 100 people) stays off.
        var controller = scroll.GameObject.AddComponent<SVController>();
        controller.Enabled = false;
        var people = new List<Person>();
        for (int i = 0; i < count; i++) people.Add(new Person("张三" + i.ToString(CultureInfo.InvariantCulture), i));
        var setter = view.SetParam(people, controller.SetEnement, columns, 1f);
        // One frame passes before the parts are returned, so every test starts from a list that
        // has been through an update.
        _t.Step();
        return new List(scroll, setter, scroll.Content!, people);
    }

    private static string NameOn(RectTransform item) => item.Find("Name")!.GameObject.GetComponent<Text>()!.Value;

    /// <summary>
    /// In the row formula 60 is the row gap plus half an item, 10 + 50, and 110 is the item plus
    /// the gap; the fraction is dropped, so 10.54 gives 10 rows. In the last case 45 is 20 + 25 and
    /// 5.64 gives 5 rows.
    /// </summary>
    [Theory]
    [InlineData(400f, 1000f, 100f, 100f, 10f, 10f, 3, 3, 10)]   // (1000 − 60) / 110 + 2 = 10.54 rows
    [InlineData(400f, 1000f, 100f, 100f, 10f, 10f, 5, 3, 10)]   // 5 asked, 3 fit
    [InlineData(400f, 1000f, 100f, 100f, 10f, 10f, 2, 2, 10)]   // never more than asked
    [InlineData(400f, 1000f, 500f, 100f, 10f, 10f, 4, 1, 10)]   // none fits: 1
    [InlineData(400f, 300f, 100f, 50f, 20f, 0f, 4, 4, 5)]       // (300 − 45) / 70 + 2 = 5.64
    public void The_grid_takes_the_columns_that_fit_and_the_rows_that_cover_the_view_plus_two(
        float rootW, float rootH, float itemW, float itemH, float rowGap, float columnGap, int asked, int columns, int rows)
    {
        var list = Make(new Vector2(rootW, rootH), new Vector2(itemW, itemH), rowGap, columnGap, asked, 1000);

        Assert.Equal(columns, list.Setter.columnCount);
        Assert.Equal(rows, list.Setter.RowCount);
        Assert.Equal(rows * columns, list.Setter.ShowCount);
        Assert.Equal(rows * columns, list.Content.ChildCount);
        // The height divides records by columns without rounding to whole rows: 110 × 1000 / 3 +
        // 100 is about 36766.67 in the first case.
        Assert.Equal((itemH + rowGap) * 1000 / columns + itemH, list.Content.Size.Y, 2);
    }

    [Fact]
    public void A_hundred_names_in_three_columns_end_with_a_row_of_one_and_scrolling_a_row_moves_only_the_top_row()
    {
        var list = Make(new Vector2(400, 1000), new Vector2(100, 100), 10, 10, 3, 100);
        Assert.Equal(110f * 100 / 3 + 100, list.Content.Size.Y, 2);
        // Positions are stored beside the items because the same objects move later, and reading
        // them then would give the new places.
        var before = list.Setter.Items.ToDictionary(p => p.Key, p => (Item: p.Value, p.Value.AnchoredPosition));

        // Scrolling down lowers the content's Y. 110 is one row with its gap, so records 0 to 2
        // leave and 30 to 32 enter, which makes the keys run from 3 to 32.
        list.Content.AnchoredPosition -= new Vector2(0, 110);
        _t.Step();

        var after = list.Setter.Items;
        Assert.Equal(Enumerable.Range(3, 30), after.Keys.Order());
        for (int k = 0; k < 3; k++)
        {
            // The top row's item objects now show the records a window further on, one row below the last.
            var moved = after[k + 30];
            Assert.Same(before[k].Item, moved);
            Assert.Equal("张三" + (k + 30), NameOn(moved));
            // The new row is the eleventh, index 10: gap 10, half an item 50 and ten rows of 110
            // put its centre at 1160.
            Assert.Equal(new Vector2(before[k].AnchoredPosition.X, 10 + 50 + 110 * 10), moved.AnchoredPosition);
        }
        for (int k = 3; k < 30; k++) Assert.Equal(before[k].AnchoredPosition, after[k].AnchoredPosition);

        // At the very end the last row holds index 99 alone, in the first column.
        list.Scroll.VerticalNormalizedPosition = 1f;
        _t.Step();
        var last = list.Setter.Items[99];
        Assert.Equal("张三99", NameOn(last));
        // Thirty-three full rows hold records 0 to 98, so 99 stands first in row index 33, at Y
        // 3690.
        Assert.Equal(new Vector2(10 + 50, 10 + 50 + 110 * 33), last.AnchoredPosition);
        Assert.Equal(30, list.Content.ChildCount);
    }

    [Fact]
    public void At_every_scroll_offset_each_cell_in_view_shows_its_own_record_with_the_same_30_objects()
    {
        var list = Make(new Vector2(400, 1000), new Vector2(100, 100), 10, 10, 3, 100);
        var objects = list.Setter.Items.Values.ToHashSet();
        float start = list.Content.AnchoredPosition.Y;
        // The content is about 3766.67 high and the view 1000, which leaves about 2766.67 to
        // scroll.
        float end = 110f * 100 / 3 + 100 - 1000;

        // Down in uneven steps, then one jump back to the top and one to the end, then up again.
        var offsets = new List<float>();
        // Neither 37 nor 53 divides the row height of 110, so the offsets stop at many different
        // points within a row.
        for (float o = 0; o <= end; o += 37f) offsets.Add(o);
        // The jumps between top and end pass more than the ten rows of the window at once, so
        // every item must be given a new record in a single frame.
        offsets.AddRange([0f, end, end / 2, 5f]);
        for (float o = end; o >= 0; o -= 53f) offsets.Add(o);

        foreach (float offset in offsets)
        {
            list.Content.AnchoredPosition = new Vector2(list.Content.AnchoredPosition.X, start - offset);
            _t.Step();
            foreach (var (k, item) in list.Setter.Items)
            {
                Assert.Equal("张三" + k, NameOn(item));
                // Record 5, for example, is column 2 of row 1, so its centre belongs at 280, 170
                // in the content, whatever the offset.
                Assert.Equal(new Vector2(10 + 50 + 110 * (k % 3), 10 + 50 + 110 * (k / 3)), item.AnchoredPosition);
            }
            // Every record whose row shows in the viewport has an item.
            float viewHeight = list.Scroll.Viewport!.Size.Y;
            for (int k = 0; k < 100; k++)
            {
                // Record 5 at offset 37 has its top edge at 10 + 110 - 37 = 83. It counts as in
                // view while any part of its 100 units lies inside the viewport.
                float top = 10 + 110 * (k / 3) - offset;
                if (top < viewHeight && top + 100 > 0)
                    Assert.True(list.Setter.Items.ContainsKey(k), $"record {k} has no item at offset {offset}");
            }
            // Equal sets mean that no item was created, lost or swapped for another during all the
            // scrolling.
            Assert.True(objects.SetEquals(list.Setter.Items.Values), "the same item objects are reused");
        }
        Assert.Equal(30, list.Content.ChildCount);
    }

    [Fact]
    public void A_list_shorter_than_the_window_never_moves_its_items_and_pulling_past_the_top_moves_nothing()
    {
        var list = Make(new Vector2(400, 1000), new Vector2(100, 100), 10, 10, 3, 5);
        // The window has room for 30 items, but only one per record is made.
        Assert.Equal(5, list.Content.ChildCount);
        var places = list.Setter.Items.ToDictionary(p => p.Key, p => p.Value.AnchoredPosition);

        foreach (float offset in new[] { 300f, -250f, 900f })
        {
            // Unrestricted movement keeps the scroll view from pulling the content back, so the
            // list really sees offsets beyond both ends.
            list.Scroll.MovementType = MovementType.Unrestricted;
            list.Content.AnchoredPosition = new Vector2(0, -offset);
            _t.Step();
            Assert.Equal(places, list.Setter.Items.ToDictionary(p => p.Key, p => p.Value.AnchoredPosition));
        }

        var longList = Make(new Vector2(400, 1000), new Vector2(100, 100), 10, 10, 3, 100);
        var keys = longList.Setter.Items.Keys.Order().ToList();
        longList.Scroll.MovementType = MovementType.Unrestricted;
        // A positive Y pulls the content down past its top. The first 30 records must stay, since
        // there are none before index 0.
        longList.Content.AnchoredPosition = new Vector2(0, 400);
        _t.Step();
        Assert.Equal(keys, longList.Setter.Items.Keys.Order());
    }

    [Fact]
    public void A_scroll_view_without_its_viewport_parts_says_so_and_creates_nothing()
    {
        var bare = UiFactory.CreateImage("Bare", _canvas, Color.White, new Vector2(300, 300));
        var view = bare.GameObject.AddComponent<MyScrollView>();

        var setter = view.SetParam(new List<Person> { new("a", 1) }, (item, _) => item, 2, 1f);

        // The call still returns a setter, but one without items, and the missing parts are named
        // in the log.
        Assert.Equal(0, bare.Transform.ChildCount);
        Assert.Empty(setter.Items);
        Assert.True(_t.Logged("缺少 Viewport/Content 或 Viewport/Item"));
    }

    [Fact]
    public void A_nested_element_with_the_drag_relay_scrolls_the_outer_view_instead_of_its_own()
    {
        var outer = UiFactory.CreateScrollView("Outer", _canvas, new Vector2(600, 600));
        outer.RectTransform.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(600, 600), Vector2.Zero);
        outer.MovementType = MovementType.Clamped;
        // Without inertia the content stops at the release, so the final positions depend on the
        // pointer's travel alone.
        outer.Inertia = false;
        outer.Content!.SizeDelta = new Vector2(0, 2000);
        var inner = UiFactory.CreateScrollView("Inner", outer.Content, new Vector2(500, 200), vertical: false, horizontal: true);
        inner.RectTransform.Place(Vector2.Zero, new Vector2(50, 50), new Vector2(500, 200), Vector2.Zero);
        inner.MovementType = MovementType.Clamped;
        inner.Inertia = false;
        inner.Content!.SizeDelta = new Vector2(1500, 0);
        var card = UiFactory.CreateImage("Card", inner.Content, Color.White, new Vector2(150, 150));
        // On screen the card covers 170 to 320 on both axes, so the press at 250, 250 lands on it.
        card.RectTransform.Place(Vector2.Zero, new Vector2(20, 20), new Vector2(150, 150), Vector2.Zero);
        var relay = card.GameObject.AddComponent<DragEventSyn>();
        relay.InitScrollRect(outer);
        _t.Step();

        void DragUp()
        {
            _t.Input.MousePosition = new Vector2(250, 250);
            _t.Step();
            _t.Input.SetMouseButton(0, true);
            _t.Step();
            for (int i = 1; i <= 10; i++)
            {
                _t.Input.MousePosition = new Vector2(250 - 10 * i, 250 - 20 * i);
                _t.Step();
            }
            _t.Input.SetMouseButton(0, false);
            _t.Step();
        }

        // The drag begins on the pointer's first move (past the threshold); what it moved after that is scrolled.
        DragUp();
        // Ten moves of 20 up are made, but the first only starts the drag; nine are scrolled,
        // which gives -180. The sideways travel must leave the inner view at 0.
        Assert.Equal(-180f, outer.Content.AnchoredPosition.Y, 1);
        Assert.Equal(0f, inner.Content.AnchoredPosition.X, 1);

        // Without the relay the inner view takes the drag (and moves sideways only).
        relay.parentScrollRect = null;
        relay.Enabled = false;
        // The first drag carried the card away from 250, 250; putting the outer content back
        // places it under the next press.
        outer.Content.AnchoredPosition = Vector2.Zero;
        _t.Step();
        DragUp();
        Assert.Equal(0f, outer.Content.AnchoredPosition.Y, 1);
        // Nine of the ten sideways moves of 10 count, which gives -90.
        Assert.Equal(-90f, inner.Content.AnchoredPosition.X, 1);
    }
}
