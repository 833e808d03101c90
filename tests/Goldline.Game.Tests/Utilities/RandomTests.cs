/*
 * Checks ranges, percentage chances, weighted draws and shuffles by drawing many times and
 * comparing the results with exact sets or tolerance bands. The helpers are static and draw from a
 * generator that creating a GameTestWorld seeds, so the world field is needed even where a case
 * never mentions it. The last case creates two worlds in turn to show that the seed alone fixes
 * the sequence.
 */
using Goldline.Game.Utilities;

namespace Goldline.Game.Tests.Utilities;

/// <summary>The random helpers, on the world's seeded generator so each run draws the same numbers.</summary>
public sealed class RandomTests : IDisposable
{
    private readonly GameTestWorld _t = new();

    public void Dispose() => _t.Dispose();

    private static int Draws => 20_000;

    [Fact]
    public void Ranges_include_both_ends()
    {
        var ints = new HashSet<int>();
        for (int i = 0; i < Draws; i++) ints.Add(Util.randomInt(-2, 2));
        Assert.Equal(new[] { -2, -1, 0, 1, 2 }, ints.Order());
        // With both bounds at the largest int, an inclusive range computed as max + 1 would
        // overflow.
        Assert.Equal(int.MaxValue, Util.randomInt(int.MaxValue, int.MaxValue));

        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i < Draws * 50; i++)
        {
            float f = Util.randomFloat(1f, 2f);
            Assert.InRange(f, 1f, 2f);
            lo = MathF.Min(lo, f);
            hi = MathF.Max(hi, f);
        }
        // Over a million draws the lowest and highest must lie almost the full width of 1 apart,
        // so values near both ends do occur.
        Assert.True(hi - lo > 0.999f);
    }

    [Fact]
    public void Chances_of_zero_and_a_hundred_percent_are_certain()
    {
        for (int i = 0; i < 2_000; i++)
        {
            Assert.False(Util.getResultRandom(0f));
            Assert.True(Util.getResultRandom(100f));
            Assert.True(Util.getResultRandom(250f));
        }
        int hits = 0;
        for (int i = 0; i < Draws; i++) if (Util.getResultRandom(25f)) hits++;
        // The expected share is 0.25, and a band of 0.02 either way is over six standard
        // deviations at 20,000 draws.
        Assert.InRange(hits / (double)Draws, 0.23, 0.27);
    }

    [Fact]
    public void Weighted_draws_give_indices_with_the_first_entry_short_by_one()
    {
        Assert.Equal(-1, Util.randByWeight(new List<(int, int)>()));
        Assert.Equal(-1, Util.randByWeight(new List<(int, int)> { (7, 0), (8, 0) }));
        // The weights -3 and 1 add up to -2, and a total that is not positive gives -1, as an
        // empty list does.
        Assert.Equal(-1, Util.randByWeight(new List<(int, float, int)> { (7, 1f, -3), (8, 2f, 1) }));
        // The result is the position 0, not the entry's own number 42.
        Assert.Equal(0, Util.randByWeight(new List<(int, int)> { (42, 5) }));

        // Weights 1, 2, 3 drawn from 1 to 6: the shares are 0, 2/5 and 3/5.
        var pairs = new List<(int, int)> { (100, 1), (200, 2), (300, 3) };
        var triples = new List<(int, float, int)> { (100, 9f, 1), (200, 9f, 2), (300, 9f, 3) };
        foreach (var draw in new Func<int>[] { () => Util.randByWeight(pairs), () => Util.randByWeight(triples) })
        {
            var counts = new int[3];
            for (int i = 0; i < Draws; i++) counts[draw()]++;
            // On a line from 1 to 6 the first entry ends at 1 and has no width, the second covers
            // 1 to 3 and the third 3 to 6. Up to 40 hits on the first are tolerated.
            Assert.InRange(counts[0], 0, Draws / 500);
            Assert.InRange(counts[1] / (double)Draws, 0.37, 0.43);
            Assert.InRange(counts[2] / (double)Draws, 0.57, 0.63);
        }
    }

    [Fact]
    public void Shuffling_keeps_the_entries_and_reaches_every_order()
    {
        var seen = new HashSet<string>();
        for (int i = 0; i < 600; i++)
        {
            var list = new List<char> { 'a', 'b', 'c' };
            Util.shuffle(list);
            // Sorting the result shows that no entry was lost or doubled, whatever the order.
            Assert.Equal("abc", string.Concat(list.Order()));
            seen.Add(string.Concat(list));
        }
        // Three entries have 3! = 6 orders, about 100 shuffles for each, so a missing order points
        // to a biased shuffle.
        Assert.Equal(6, seen.Count);
        var empty = new List<int>();
        Util.shuffle(empty);
        Assert.Empty(empty);
    }

    [Fact]
    public void A_seeded_world_repeats_its_draws()
    {
        List<int> Run()
        {
            // Each run makes its own world, which starts the sequence afresh, and disposes it
            // before the next run begins.
            using var t = new GameTestWorld();
            var list = new List<int>();
            for (int i = 0; i < 20; i++) list.Add(Util.randomInt(0, 1000));
            return list;
        }
        Assert.Equal(Run(), Run());
    }
}
