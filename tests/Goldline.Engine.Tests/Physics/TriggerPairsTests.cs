using Goldline.Engine.Collections;
using Goldline.Engine.Physics;

namespace Goldline.Engine.Tests.Physics;

/// <summary>The pair matrix against a plain set of pairs while it widens past bands of slots, takes rows past bands
/// of rows, and frees and reuses both.</summary>
public class TriggerPairsTests
{
    /// <summary>The matrix and the set it must agree with.</summary>
    private sealed class Checked
    {
        public readonly TriggerPairs Pairs = new();
        public readonly HashSet<(int Trigger, int Solid)> Expected = new();
        public int Slots;

        public void Widen(int slots)
        {
            Pairs.EnsureSlots(slots);
            Slots = Math.Max(Slots, slots);
        }

        public void Add(int t, int s)
        {
            Pairs.Add(t, s);
            Assert.True(Expected.Add((t, s)));
        }

        public void Remove(int t, int s)
        {
            Pairs.Remove(t, s);
            Assert.True(Expected.Remove((t, s)));
        }

        public void RemoveAll(int slot)
        {
            Pairs.RemoveAll(slot);
            Expected.RemoveWhere(p => p.Trigger == slot || p.Solid == slot);
        }

        /// <summary>Every question the step asks, for every slot.</summary>
        public void Agrees()
        {
            Assert.Equal(Expected.Count, Pairs.Count);
            var list = new IndexList();
            for (int slot = 0; slot < Slots; slot++)
            {
                var solids = Expected.Where(p => p.Trigger == slot).Select(p => p.Solid).Order().ToArray();
                var triggers = Expected.Where(p => p.Solid == slot).Select(p => p.Trigger).Order().ToArray();
                Assert.Equal(solids.Length, Pairs.CountOf(slot));
                Assert.Equal(triggers.Length, Pairs.CountOfSolid(slot));
                list.Clear();
                Pairs.SolidsOf(slot, list);
                Assert.Equal(solids, list.Items[..list.Count]); // in slot order
                list.Clear();
                Pairs.TriggersOf(slot, list);
                Assert.Equal(triggers, list.Items[..list.Count].Order());
            }
            foreach (var (t, s) in Expected) Assert.True(Pairs.Contains(t, s));
        }
    }

    /// <summary>Slots grow from a few dozen to several bands of them and triggers to several bands of rows, while
    /// pairs come and go and colliders leave (their rows and slots taken again): after each round every pair is
    /// exactly where it was, and nothing else is.</summary>
    [Theory]
    [InlineData(3)]
    [InlineData(17)]
    public void Pairs_are_kept_exactly_while_the_matrix_grows_and_reuses_rows(int seed)
    {
        var random = new Random(seed);
        var m = new Checked();
        m.Widen(40);
        for (int round = 0; round < 12; round++)
        {
            int slots = m.Slots;
            if (round % 2 == 0) m.Widen(slots + TriggerPairs.TileSlots / 2 + random.Next(TriggerPairs.TileSlots));
            m.Agrees(); // widening kept every pair and made none
            for (int op = 0; op < 400; op++)
            {
                // Triggers are the low slots (as many as a few bands of rows), solids anywhere.
                int t = random.Next(Math.Min(m.Slots, 3 * TriggerPairs.TileRows + 40));
                int s = random.Next(m.Slots);
                int roll = random.Next(20);
                if (roll == 0) m.RemoveAll(random.Next(m.Slots));
                else if (m.Expected.Contains((t, s))) m.Remove(t, s);
                else if (roll < 16) m.Add(t, s);
            }
            m.Agrees();
        }
        Assert.True(m.Pairs.Width >= 6 * TriggerPairs.TileSlots, $"only {m.Pairs.Width} slots wide");
        Assert.True(m.Pairs.RowCapacity >= 3 * TriggerPairs.TileRows, $"only {m.Pairs.RowCapacity} rows");
    }

    /// <summary>The bits of the last slot of a band and the first of the next live in different tiles: neither
    /// spills into the other, as trigger or as solid.</summary>
    [Fact]
    public void Slots_on_both_sides_of_a_band_edge_stay_apart()
    {
        var m = new Checked();
        int edge = TriggerPairs.TileSlots;
        m.Widen(edge + 1);
        int row = TriggerPairs.TileRows; // the first trigger past a band of rows
        for (int t = 0; t <= row; t++) m.Add(t, t % 2 == 0 ? edge - 1 : edge);
        m.Add(edge, edge - 1);
        m.Add(edge - 1, edge);
        m.Agrees();
        m.RemoveAll(edge);
        m.Agrees();
        m.RemoveAll(edge - 1);
        m.Agrees();
        Assert.Equal(0, m.Pairs.Count);
    }

    /// <summary>Widening the rows past a band of slots costs the tiles of the new band, not a copy of every row.</summary>
    [Fact]
    public void Widening_a_full_matrix_allocates_only_the_new_band()
    {
        var pairs = new TriggerPairs();
        const int slots = 8 * TriggerPairs.TileSlots, rows = 16 * TriggerPairs.TileRows;
        pairs.EnsureSlots(slots);
        for (int t = 0; t < rows; t++) pairs.Add(t, slots - 1 - t);
        long before = GC.GetAllocatedBytesForCurrentThread();
        pairs.EnsureSlots(slots + 1);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        long band = (long)rows * TriggerPairs.TileSlots / 8;
        long perSlot = 2L * sizeof(int) * 2 * slots; // the counts and rows by slot, doubled
        Assert.True(bytes < band + perSlot + 16 * 1024, $"{bytes} B to widen by one band of {band} B");
        for (int t = 0; t < rows; t++) Assert.True(pairs.Contains(t, slots - 1 - t));
        pairs.Add(0, slots);
        Assert.True(pairs.Contains(0, slots));
        Assert.Equal(rows + 1, pairs.Count);
    }
}
