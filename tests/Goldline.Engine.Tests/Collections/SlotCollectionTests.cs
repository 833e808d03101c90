/*
 * Tests two collections that store an item's place in the item itself, through a slot type that
 * says which field to use. Registry fills the hole of a removed item with its last one, so order
 * can change; StableList leaves a hole and keeps the order until it is compacted. The tests
 * compare the names left over and check that the slots agree with the places, with -1 for an item
 * in no collection.
 */
using Goldline.Engine.Collections;

namespace Goldline.Engine.Tests.Collections;

public sealed class SlotCollectionTests
{
    private sealed class Item(string name)
    {
        public readonly string Name = name;
        public int Slot = -1;
        public int Other = -1;
        public override string ToString() => Name;
    }

    /// <summary>
    /// Hands out a reference to the field, so a collection can both read and write the place. Being
    /// a type argument, it lets one item sit in two collections that use different fields.
    /// </summary>
    private struct SlotOf : ISlot<Item>
    {
        public static ref int Of(Item item) => ref item.Slot;
    }

    private struct OtherSlotOf : ISlot<Item>
    {
        public static ref int Of(Item item) => ref item.Other;
    }

    /// <summary>
    /// Names run from "a", so Items(4) gives a, b, c, d and an order can be checked as one string.
    /// </summary>
    private static Item[] Items(int n) => Enumerable.Range(0, n).Select(i => new Item(((char)('a' + i)).ToString())).ToArray();

    private static void AssertSlots<TSlot>(Registry<Item, TSlot> registry) where TSlot : struct, ISlot<Item>
    {
        for (int i = 0; i < registry.Count; i++) Assert.Equal(i, TSlot.Of(registry[i]));
    }

    [Theory]
    [InlineData(0, "dbc")] // the last one fills the hole
    [InlineData(3, "abc")] // the last one leaves no hole
    [InlineData(1, "adc")]
    public void A_registry_moves_the_last_item_into_the_place_of_one_removed(int removed, string left)
    {
        // From abcd, removing a moves d to place 0 and leaves dbc; d's slot must be updated with
        // the move.
        var items = Items(4);
        var registry = new Registry<Item, SlotOf>();
        foreach (var item in items) Assert.True(registry.Add(item));
        Assert.False(registry.Add(items[0]));

        Assert.True(registry.Remove(items[removed]));
        Assert.False(registry.Remove(items[removed]));
        Assert.Equal(left, string.Concat(registry.Select(i => i.Name)));
        Assert.Equal(-1, items[removed].Slot);
        AssertSlots(registry);
        Assert.False(registry.Contains(items[removed]));
    }

    [Fact]
    public void An_item_can_be_in_two_registries_through_two_slots_and_a_foreign_one_is_not_removed()
    {
        var items = Items(3);
        var first = new Registry<Item, SlotOf>();
        var second = new Registry<Item, OtherSlotOf>();
        foreach (var item in items) first.Add(item);
        second.Add(items[2]);
        second.Add(items[0]);
        Assert.Equal((2, 0), (items[2].Slot, items[2].Other));

        var stranger = new Registry<Item, SlotOf>();
        stranger.Add(new Item("z"));
        // The slot of a is 0, a valid place in stranger too, but z stands there. Remove must
        // compare the item itself, not just the range of its slot.
        Assert.False(stranger.Remove(items[0])); // its slot points into another registry
        Assert.Equal(3, first.Count);

        // Clearing resets only the Slot fields; the Other fields, and with them the second
        // registry, stay as they were.
        first.Clear();
        Assert.All(items, i => Assert.Equal(-1, i.Slot));
        Assert.Equal("ca", string.Concat(second.Select(i => i.Name)));
        AssertSlots(second);
    }

    [Fact]
    public void A_stable_list_keeps_its_order_through_holes_and_compaction()
    {
        var items = Items(5);
        var list = new StableList<Item, SlotOf>();
        foreach (var item in items) list.Add(item);
        Assert.True(list.Remove(items[1]));
        Assert.True(list.Remove(items[3]));
        Assert.False(list.Remove(items[3]));
        // The places are now a, hole, c, hole, e: three items, two holes, and a capacity that
        // counts both.
        Assert.Equal((3, 5, 2), (list.Count, list.Capacity, list.Holes));
        Assert.Null(list[1]);

        // An item added while the list is walked goes to the end, past the walk's snapshot of the places.
        var walked = new List<string>();
        int n = list.Capacity;
        for (int i = 0; i < n; i++)
        {
            if (list[i] is not { } item) continue;
            walked.Add(item.Name);
            // The item b was removed above, so it can be added again. It goes to place 5, not into
            // a hole, and the walk ends at n = 5 without meeting it.
            if (item == items[0]) list.Add(items[1]);
        }
        Assert.Equal("ace", string.Concat(walked));

        // Closing the holes shifts items down, so places read before this call no longer hold and
        // the slots must be rewritten.
        list.Compact();
        Assert.Equal((4, 4, 0), (list.Count, list.Capacity, list.Holes));
        var order = Enumerable.Range(0, list.Capacity).Select(i => list[i]!).ToList();
        Assert.Equal("aceb", string.Concat(order.Select(i => i.Name)));
        for (int i = 0; i < order.Count; i++) Assert.Equal(i, order[i].Slot);
    }

    [Fact]
    public void A_stable_list_shows_its_items_in_order_finds_and_moves_them_through_holes()
    {
        var items = Items(5);
        var list = new StableList<Item, SlotOf>();
        foreach (var item in items) list.Add(item);
        list.Remove(items[1]);

        Assert.Equal(2, list.IndexOf(items[3])); // the hole before it is closed first
        Assert.Equal(-1, list.IndexOf(items[1]));
        Assert.Equal("acde", string.Concat(list.Items.Select(i => i.Name)));

        // From acde, moving e to 0 gives eacd; moving a to 99 is held to the last place and gives
        // ecda. The removed b cannot be moved.
        Assert.True(list.Move(items[4], 0));
        Assert.True(list.Move(items[0], 99));
        Assert.False(list.Move(items[1], 0));
        Assert.Equal("ecda", string.Concat(list.Items.Select(i => i.Name)));
        for (int i = 0; i < list.Count; i++) Assert.Equal(i, list[i]!.Slot);

        list.Clear();
        Assert.Empty(list.Items);
        Assert.All(items, i => Assert.Equal(-1, i.Slot));
        // A cleared list takes items again, which needs their slots back at -1.
        list.Add(items[2]);
        Assert.Equal("c", string.Concat(list.Items.Select(i => i.Name)));
    }
}
