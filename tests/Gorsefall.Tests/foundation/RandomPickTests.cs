/*
 * Checks weighted picks, the shuffle bag and list shuffles against two kinds of random source: the
 * seeded generator, whose whole position is one state value, and the replaceable global sources.
 * Most cases follow one pattern: seed or script a source, pick, then compare the result or compare
 * the state before and after to prove whether a draw took place. Both sources are static, so the
 * constructor zeroes the seeded state and Dispose also resets the global sources; without that,
 * one case's script would leak into the next. The small factories at the end build weights and
 * items.
 */
using CustomUtility;

namespace Gorsefall.Tests.Foundation;

public sealed class RandomPickTests : IDisposable
{
    public RandomPickTests() => SeededRandom.State = 0;

    public void Dispose()
    {
        SeededRandom.State = 0;
        GlobalRandom.Reset();
    }

    /// <summary>
    /// Two ways to reach a total of zero: no entries, and entries that are all zero. Each inner
    /// array is one theory row.
    /// </summary>
    public static TheoryData<int[]> NothingToPick => new() { new int[0], new[] { 0, 0 } };

    [Theory]
    [MemberData(nameof(NothingToPick))]
    public void Integer_weights_summing_to_zero_pick_nothing_without_drawing(int[] weights)
    {
        SeededRandom.Init(42);
        var before = SeededRandom.State;
        // Its call log stays empty only if the unseeded path returns before asking for a number,
        // just as an unchanged state proves it for the seeded path.
        var source = new ScriptedRandomSource();
        GlobalRandom.Source = source;

        Assert.Equal(-1, CustomMath.GetWeightedRandom(weights, seeded: true));
        Assert.Equal(-1, CustomMath.GetWeightedRandom(weights, seeded: false));
        Assert.Equal(before, SeededRandom.State);
        Assert.Empty(source.IntCalls);
    }

    [Fact]
    public void Zero_weights_are_never_picked()
    {
        SeededRandom.Init(9);
        // Fifty draws make it likely that a wrong boundary comparison shows up, for instance one
        // that lets a draw of 0 select the leading zero weight. The int, double and item overloads
        // are each exercised.
        for (var i = 0; i < 50; i++)
        {
            Assert.Equal(1, CustomMath.GetWeightedRandom(new[] { 0, 5, 0 }, seeded: true));
            Assert.Equal(1, CustomMath.GetWeightedRandom(new[] { 0.0, 5.0, 0.0 }, seeded: true));
            Assert.Equal("b", CustomMath.GetWeightedRandom(Items(("a", 0f), ("b", 5f), ("c", 0f)), seeded: true)!.item);
        }
    }

    [Fact]
    public void Seeded_integer_pick_follows_the_seeded_draw()
    {
        // After seed 42 the draws in [0, 100) are 0, 66, 11, 84, 87.
        SeededRandom.Init(42);
        // The running totals are 10, 70 and 100, and the pick is the first index whose total
        // exceeds the draw: 0 gives index 0, 66 and 11 fall in 10 to 69 and give 1, 84 and 87 give
        // 2.
        var picks = Enumerable.Range(0, 5).Select(_ => CustomMath.GetWeightedRandom(new[] { 10, 60, 30 }, seeded: true)).ToArray();
        Assert.Equal(new[] { 0, 1, 1, 2, 2 }, picks);
    }

    [Fact]
    public void Unseeded_picks_use_the_global_sources_and_leave_the_seeded_state()
    {
        SeededRandom.Init(42);
        var before = SeededRandom.State;
        // The int overload takes 25 out of a total of 30, which is past the first weight of 20, so
        // index 1 wins.
        GlobalRandom.Source = new ScriptedRandomSource(ints: [25]);
        // The double and item overloads get 0.7 of a total of 2, that is 1.4, which is past the
        // first weight of 1 and selects the second entry.
        GlobalRandom.NewGenerator = () => new FixedDoubleRandom(0.7);

        Assert.Equal(1, CustomMath.GetWeightedRandom(new[] { 20, 10 }, seeded: false));
        Assert.Equal(1, CustomMath.GetWeightedRandom(new[] { 1.0, 1.0 }, seeded: false));
        Assert.Equal("b", CustomMath.GetWeightedRandom(Items(("a", 1f), ("b", 1f)), seeded: false)!.item);
        Assert.Equal(before, SeededRandom.State);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-1f, 0.5f)]
    public void Item_weights_summing_to_zero_or_less_give_null_without_drawing(float w1, float w2)
    {
        // The second row sums to -0.5 although one weight is positive, so the total decides and
        // not the single weights.
        SeededRandom.Init(42);
        var before = SeededRandom.State;
        Assert.Null(CustomMath.GetWeightedRandom(Items(("a", w1), ("b", w2)), seeded: true));
        Assert.Equal(before, SeededRandom.State);
    }

    [Theory]
    [InlineData(4, 2f)]
    [InlineData(5, 7f)]
    [InlineData(3, 2f)]
    [InlineData(0, 1f)]
    [InlineData(100, 7f)]
    public void Progress_weight_is_the_last_entry_at_or_below_the_level(int level, float expected)
    {
        // Entries are in ascending progress. Level 4 lies between 3 and 5 and so takes the weight
        // 2, level 3 matches its entry exactly, and level 100 stays on the last one.
        var item = new CustomMath.ProgressWeightedItem<string>
        {
            item = "x",
            progressWeights = { Weight(0, 1), Weight(3, 2), Weight(5, 7) },
        };
        Assert.Equal(expected, item.GetWeightForProgress(level));
    }

    [Fact]
    public void Progress_weight_is_zero_below_the_first_entry_or_for_no_entries()
    {
        Assert.Equal(0f, new CustomMath.ProgressWeightedItem<string> { progressWeights = { Weight(2, 5) } }.GetWeightForProgress(1));
        Assert.Equal(0f, new CustomMath.ProgressWeightedItem<string>().GetWeightForProgress(1));
    }

    [Fact]
    public void Progress_weighted_pick_only_considers_items_weighted_at_the_level()
    {
        // An entry of weight 0 switches an item off from that level on. At level 1 the weights are
        // 1 and 0, at level 4 they are 0 and 4, so each pick has a single possible winner.
        var early = new CustomMath.ProgressWeightedItem<string> { item = "early", progressWeights = { Weight(0, 1), Weight(3, 0) } };
        var late = new CustomMath.ProgressWeightedItem<string> { item = "late", progressWeights = { Weight(3, 4) } };
        SeededRandom.Init(5);
        for (var i = 0; i < 20; i++)
        {
            Assert.Equal("early", CustomMath.GetProgressWeightedRandom(new[] { early, late }, 1, seeded: true));
            Assert.Equal("late", CustomMath.GetProgressWeightedRandom(new[] { early, late }, 4, seeded: true));
        }
        // Level 0 is below the first entry of the only item, so the total is zero and there is
        // nothing to pick.
        Assert.Null(CustomMath.GetProgressWeightedRandom(new[] { late }, 0, seeded: true));
    }

    [Theory]
    [InlineData(1u, true)]
    [InlineData(77u, true)]
    [InlineData(2024u, false)]
    public void Shuffle_bag_hands_out_every_item_once_per_cycle_and_never_repeats_across_cycles(uint seed, bool seeded)
    {
        SeededRandom.Init(seed);
        // Both sources get the seed, so a failing row can be repeated whichever one the bag uses.
        GlobalRandom.Source = new SystemRandomSource(new Random((int)seed));
        var bag = new UniqueRandom<string>(new[] { "a", "b", "c" }, seeded);

        var draws = Enumerable.Range(0, 300).Select(_ => bag.Next()).ToList();

        // The 300 draws split into 100 cycles of three. Sorting each slice ignores the order
        // inside a cycle and leaves only the question whether each item came up once.
        for (var cycle = 0; cycle < 100; cycle++)
            Assert.Equal(new[] { "a", "b", "c" }, draws.Skip(cycle * 3).Take(3).Order());
        // Neighbours inside a cycle already differ by the check above; this adds the joins, such
        // as draws 2 and 3.
        for (var i = 1; i < draws.Count; i++)
            Assert.NotEqual(draws[i - 1], draws[i]);
    }

    [Fact]
    public void Shuffle_bag_draws_one_per_item_and_one_more_when_a_cycle_would_repeat()
    {
        var source = new ScriptedRandomSource(ints: [0, 0, 0, 1]);
        GlobalRandom.Source = source;
        var bag = new UniqueRandom<string>(new[] { "a", "b" }, seeded: false);

        // First cycle: both inserts at the front build the order [1, 0].
        Assert.Equal("b", bag.Next());
        Assert.Equal("a", bag.Next());
        // Second cycle: the inserts build [0, 1], which would repeat "a"; it moves to position 1.
        Assert.Equal("b", bag.Next());
        Assert.Equal("a", bag.Next());
        // Each pair holds the bounds of one request. A bag of two asks twice per cycle, with the
        // upper bound growing as the order is built; the fifth request, with bounds (1, 1), is the
        // extra one that moves the repeated item.
        Assert.Equal(new[] { (0, 1), (0, 2), (0, 1), (0, 2), (1, 1) }, source.IntCalls);
    }

    [Fact]
    public void Shuffle_bag_copies_its_items()
    {
        var items = new List<int> { 1 };
        var bag = new UniqueRandom<int>(items, seeded: true);
        // Changed after construction, so a bag that kept a reference to the list would return 2.
        items[0] = 2;
        Assert.Equal(1, bag.Next());
        // The second call needs a new cycle, which must also come from the copy. With one item the
        // repeat cannot be avoided, and the bag must still return.
        Assert.Equal(1, bag.Next());
    }

    [Fact]
    public void Pinned_unseeded_sources_repeat_a_run()
    {
        List<int> Run()
        {
            // Pinning comes first in every run, so both start from the same point. The run then
            // mixes bag, shuffle and double pick, because these need not share one source and the
            // pin has to cover them all.
            GlobalRandom.Pin(7);
            var bag = new UniqueRandom<int>(Enumerable.Range(0, 5), seeded: false);
            var draws = Enumerable.Range(0, 10).Select(_ => bag.Next()).ToList();
            draws.AddRange(ListUtility.Shuffle(Enumerable.Range(0, 6).ToList()));
            draws.Add(CustomMath.GetWeightedRandom(new[] { 1.0, 2.0, 3.0 }, seeded: false));
            return draws;
        }

        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void Random_of_one_element_makes_no_draw()
    {
        SeededRandom.Init(42);
        var before = SeededRandom.State;
        Assert.Equal("only", ListUtility.Random(new List<string> { "only" }));
        Assert.Equal(before, SeededRandom.State);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(8)]
    public void Shuffle_returns_a_new_list_of_the_same_elements_without_touching_the_seeded_state(int count)
    {
        SeededRandom.Init(42);
        var before = SeededRandom.State;
        // Counts 0 and 1 are the sizes where there is nothing to reorder; even then a new list is
        // expected, not the argument itself.
        var list = Enumerable.Range(0, count).ToList();
        var shuffled = ListUtility.Shuffle(list);

        Assert.NotSame(list, shuffled);
        Assert.Equal(Enumerable.Range(0, count), list);
        Assert.Equal(Enumerable.Range(0, count), shuffled.Order());
        Assert.Equal(before, SeededRandom.State);
    }

    [Fact]
    public void Shifts_rotate_in_place()
    {
        var list = new List<int> { 1, 2, 3 };
        ListUtility.ShiftLeft(list);
        Assert.Equal(new[] { 2, 3, 1 }, list);
        // The first right shift undoes the left shift and gives 1, 2, 3; the second moves the 3 to
        // the front.
        ListUtility.ShiftRight(list);
        ListUtility.ShiftRight(list);
        Assert.Equal(new[] { 3, 1, 2 }, list);
        var empty = new List<int>();
        // An empty list has no element to move, and both shifts must leave it alone without
        // throwing.
        ListUtility.ShiftLeft(empty);
        ListUtility.ShiftRight(empty);
        Assert.Empty(empty);
    }

    private static CustomMath.ProgressWeight Weight(int progress, float weight) => new() { progress = progress, weight = weight };

    private static List<CustomMath.WeightedItem<string>> Items(params (string Item, float Weight)[] items) =>
        items.Select(i => new CustomMath.WeightedItem<string>(i.Item, i.Weight)).ToList();

    /// <summary>
    /// Returns the same fraction for each request. Sample is overridden along with NextDouble
    /// because inherited methods of Random can draw through it.
    /// </summary>
    private sealed class FixedDoubleRandom(double value) : Random
    {
        public override double NextDouble() => value;
        protected override double Sample() => value;
    }
}
