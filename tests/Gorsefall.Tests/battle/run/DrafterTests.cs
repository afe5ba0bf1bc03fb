/*
 * Checks the Drafter, which decides the levels and cards of each offer and when an offer carries a
 * reward. A target value grows with the encounter index; the gap between it and the value drafted
 * so far gives an average level, levels are drawn around that, some are bumped, and then the cards
 * are drawn by weight. Most tests get a drafter from Make and differ in their random source:
 * scripted or recording ones pin single draws, and seeded ones check ranges over many offers.
 * Level weights and reward cooldowns have tests of their own.
 */
using Gameplay;
using Savables;
using Gorsefall.Tests.Battle.Run.Fakes;

namespace Gorsefall.Tests.Battle.Run;

public class DrafterTests
{
    /// <summary>Plays back fixed fractions and integer draws, to pin a single weighted pick.</summary>
    private sealed class ScriptedRandom(params double[] fractions) : IRunRandom
    {
        /// <summary>
        /// Dequeuing from an empty queue throws, so a draw beyond those scripted fails the test.
        /// </summary>
        private readonly Queue<double> _fractions = new(fractions);
        public void Init(uint seed) { }
        public int Range(int min, int max) => min;
        public float Range(float min, float max) => min;
        public double NextDouble() => _fractions.Dequeue();
        public List<T> Shuffle<T>(IReadOnlyList<T> list) => new(list);
    }

    /// <summary>
    /// The weights are positive and differ from card to card, so each card can be offered.
    /// </summary>
    private static List<FakeDefinition> Pool(int count) =>
        Enumerable.Range(0, count).Select(i => new FakeDefinition { Id = "C" + i, Weight = 10 + i }).ToList();

    /// <summary>
    /// Builds a drafter for a new run on a deck that knows the pool but holds no cards, so the
    /// drafted value starts at 0. Unless a test says otherwise, each encounter expects two drafts.
    /// </summary>
    private static (Drafter Drafter, Deck Deck) Make(IRunRandom random, List<FakeDefinition> pool, int encounter = 0,
        bool tutorial = false, Func<int, int>? expected = null)
    {
        var deck = new Deck(random);
        deck.Initialize(0, pool, [], [], null);
        var drafter = new Drafter(new DrafterContext
        {
            Random = random,
            ExpectedDraftCount = expected ?? (_ => 2),
            EncounterIndex = () => encounter,
            TutorialRun = tutorial,
        });
        // Must follow the deck's own Initialize, since the offers come from the cards that the
        // deck makes available.
        drafter.Initialize(deck, 0, null);
        return (drafter, deck);
    }

    [Theory]
    [InlineData(0, 1.0)]
    [InlineData(3, 1.0)]
    [InlineData(5, 1.198)]
    [InlineData(10, 1.657)]
    [InlineData(15, 1.879)]
    [InlineData(20, 2.281)]
    [InlineData(24, 3.512)]
    public void The_mean_offered_value_grows_with_the_encounter_index(int encounter, double mean)
    {
        var random = new XorShiftRandom();
        // Expecting one draft at this encounter and none at the others reduces the target sum to
        // this encounter's mean. At encounter 5 the weights are about 79.14 and 8.72, so the mean
        // is (79.14 + 3 × 8.72) / 87.86 = 1.198.
        var (drafter, _) = Make(random, Pool(3), encounter, expected: e => e == encounter ? 1 : 0);

        Assert.Equal(mean, drafter.GetTargetDraftValue(), 3);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(24)]
    [InlineData(60)]
    public void The_target_value_sums_the_published_weight_arrays_bit_for_bit(int encounter)
    {
        // The expected drafts cycle through 1, 2 and 3, so a target that ignored the count or used
        // the wrong encounter's would not match.
        var (drafter, _) = Make(new XorShiftRandom(), Pool(3), encounter, expected: e => e % 3 + 1);
        double expected = 0;
        for (var e = 0; e <= encounter; e++)
        {
            var w = Drafter.GetWeightArray(Drafter.Weights, e);
            double sumW = 0, sumValue = 0;
            for (var a = 0; a < w.Count; a++)
            {
                sumW += w[a];
                // A card of level a is worth 3 to the power a, the same value that the deck
                // records for a drafted card.
                sumValue += w[a] * Math.Pow(3, a);
            }
            expected += (sumW == 0 ? 0 : sumValue / sumW) * (e % 3 + 1);
        }
        // Compares bits and not rounded values: floating-point sums depend on the order of
        // operations, so even a harmless-looking rearrangement can change the last digit.
        Assert.Equal(BitConverter.DoubleToInt64Bits(expected), BitConverter.DoubleToInt64Bits(drafter.GetTargetDraftValue()));
    }

    /// <summary>Plays back fixed draws and writes down each call, to pin the order of a draft's draws.</summary>
    private sealed class RecordingRandom(double fraction) : IRunRandom
    {
        /// <summary>
        /// Once this is empty, integer draws return their minimum. A test can therefore build the
        /// drafter first and script only the draws it cares about.
        /// </summary>
        public Queue<int> Ints = new();
        public readonly List<string> Calls = [];
        public void Init(uint seed) { }
        public int Range(int min, int max)
        {
            // Records the upper bound, which tells a percentage roll (100) from the choice of an
            // offer (3).
            Calls.Add($"int<{max}");
            return Ints.TryDequeue(out var v) ? v : min;
        }
        public float Range(float min, float max) => min;
        public double NextDouble()
        {
            Calls.Add("double");
            return fraction;
        }
        public List<T> Shuffle<T>(IReadOnlyList<T> list) => new(list);
    }

    // At encounter 9 the bump chance starts at 9 × 64 / 24 + 2 = 26 and goes 26 → 12 → 5: rolls of 25 and 11 bump,
    // a roll of 5 ends the bumps; at encounter 12 it starts at 34. Levels are drawn for every offer first, then
    // bumped, then the cards drawn.
    [Theory]
    [InlineData(9, new[] { 25, 2, 11, 0, 5 }, new[] { 1, 0, 1 }, 3)]
    [InlineData(9, new[] { 26 }, new[] { 0, 0, 0 }, 1)]
    [InlineData(9, new[] { 25, 1, 12 }, new[] { 0, 1, 0 }, 2)]
    [InlineData(12, new[] { 33, 1, 16 }, new[] { 0, 1, 0 }, 2)]
    [InlineData(12, new[] { 33, 1, 15, 1, 7 }, new[] { 0, 2, 0 }, 3)]
    public void Offers_draw_their_levels_then_the_bumps_then_the_cards(int encounter, int[] ints, int[] levels, int chanceRolls)
    {
        // A fraction of 0 lands on the first entry of a weighted pick, so levels start at 0 and
        // the cards come out as C0, C1, C2.
        var random = new RecordingRandom(0);
        var (drafter, _) = Make(random, Pool(3), encounter);
        // Forgets whatever was drawn while the drafter was being built. The scripted integers are
        // also set only now, so that setup cannot use them up.
        random.Calls.Clear();
        random.Ints = new(ints);

        var offer = drafter.GetDraftedUnits(3);

        Assert.Equal(["C0", "C1", "C2"], offer.Select(u => u.ID));
        Assert.Equal(levels, offer.Select(u => u.GetRawLevel()));
        // Each roll that succeeds is followed by a draw for the offer to raise; the last roll
        // fails and has none. At encounter 12 the chance goes 34, 16, 7: rolls of 33 and 15 both
        // raise offer 1 to level 2, and a roll of 7 stops.
        var bumps = Enumerable.Range(0, chanceRolls).SelectMany(i => i < chanceRolls - 1 ? new[] { "int<100", "int<3" } : ["int<100"]);
        // The order of calls is part of what is checked, because reordering them would change what
        // a given seed offers.
        Assert.Equal([.. Enumerable.Repeat("double", 3), .. bumps, .. Enumerable.Repeat("double", 3)], random.Calls);
    }

    [Fact]
    public void The_level_weights_follow_their_formula()
    {
        var w = Drafter.GetWeightArray(Drafter.Weights, 0);
        Assert.Equal(60, w[0]); // S = 40, w(0) = S + 20
        Assert.Single(w); // w(1) = 1.5 S - 80 < 0 ends the array
        var late = Drafter.GetWeightArray(Drafter.Weights, 24);
        // The growth term is compounded 5% per encounter, so S is about 272 here, against 40 at
        // the start, and level 2 now has a positive weight.
        var s = 24 * 3 * Math.Pow(1.05, 24) + 40;
        Assert.Equal(s + 20, late[0], 9);
        Assert.Equal(1.5 * s - 80, late[1], 9);
        Assert.Equal(2 * s - 380, late[2], 9);
    }

    [Theory]
    [InlineData(1, 0.5, 0.10, 0)] // weights [33.3, 100, 50] of 183.3: 0.10 falls in level 0
    [InlineData(1, 0.5, 0.50, 1)]
    [InlineData(1, 0.5, 0.95, 2)]
    [InlineData(0, 0.0, 0.99, 0)] // weights [100, 0]: always level 0
    public void A_level_is_drawn_around_the_average_level(int level, double remainder, double fraction, int expected)
    {
        // The one scripted fraction is the whole draw. For the weights 33.3, 100 and 50, level 0
        // ends at about 0.18 and level 1 at about 0.73, so 0.50 gives level 1 and 0.95 level 2.
        var random = new ScriptedRandom(fraction);
        var (drafter, _) = Make(random, Pool(3));
        Assert.Equal(expected, drafter.GetDraftedLevelFromAverageLevel(level, remainder));
    }

    [Theory]
    [InlineData(2.0, -1, 0, 0.0)] // at most 5 below the target: (0, 0)
    [InlineData(50.0, -1, 2, 0.0959)] // log3(10)
    [InlineData(50.0, 2, 1, 0.9153)] // drafted 9: log3(8.2)
    [InlineData(50.0, 4, 0, 0.0)] // drafted 81, past the target: level-0 offers
    public void The_drafted_value_steers_the_average_level(double target, int draftedLevel, int level, double remainder)
    {
        var (drafter, deck) = Make(new XorShiftRandom(), Pool(3));
        // A level of -1 means nothing has been drafted. Otherwise one drafted card sets the value
        // to 3 to the power of its level.
        if (draftedLevel >= 0) deck.AddUnit(new FakeDefinition { Id = "X" }.Make(draftedLevel), true);

        // The gap to the target is divided by 5 and its base-3 logarithm split into whole and
        // fraction. With 9 drafted of 50, 41 / 5 = 8.2 gives 1.9153, so level 1 and remainder
        // 0.9153.
        var (l, r) = drafter.GetAverageLevelAndRemainder(target);

        Assert.Equal(level, l);
        Assert.Equal(remainder, r, 4);
    }

    [Fact]
    public void Offers_at_the_start_of_a_run_are_level_zero_and_a_late_run_offers_higher_levels()
    {
        var random = new XorShiftRandom();
        random.Init(2024);
        // Only encounter 0 expects a draft, which keeps the target at 1 and the gap too small to
        // ask for more than level 0.
        var (early, _) = Make(random, Pool(6), 0, tutorial: true, expected: e => e == 0 ? 1 : 0);
        for (var i = 0; i < 20; i++) Assert.All(early.GetDraftedUnits(3), u => Assert.Equal(0, u.GetRawLevel()));

        // Nothing has been drafted by encounter 20, so the drafter is far behind its target and
        // should offer high levels to catch up.
        var (late, _) = Make(random, Pool(6), 20);
        var levels = Enumerable.Range(0, 20).SelectMany(_ => late.GetDraftedUnits(3)).Select(u => u.GetRawLevel()).ToList();
        // An average over 60 cards is used because a single offer may still contain low levels.
        Assert.True(levels.Average() > 1.5, $"average {levels.Average()}");
    }

    [Fact]
    public void A_pinned_seed_gives_the_same_offers()
    {
        // Builds the generator, deck and drafter anew on each call, so the two results share
        // nothing but the seed.
        string Offers()
        {
            var random = new XorShiftRandom();
            random.Init(77);
            var (drafter, _) = Make(random, Pool(8), 12);
            return string.Join(" ", Enumerable.Range(0, 10).SelectMany(_ => drafter.GetDraftedUnits(3)).Select(u => $"{u.ID}:{u.GetRawLevel()}"));
        }

        Assert.Equal(Offers(), Offers());
    }

    [Theory]
    [InlineData(4, 4, 4)]
    [InlineData(2, 3, 2)] // fewer definitions than cards asked: offers what there is
    [InlineData(1, 4, 1)]
    public void An_offer_never_shows_a_definition_twice(int poolSize, int asked, int offered)
    {
        var random = new XorShiftRandom();
        random.Init(5);
        var (drafter, _) = Make(random, Pool(poolSize));

        for (var i = 0; i < 10; i++)
        {
            var offer = drafter.GetDraftedUnits(asked);
            // The offer is shortened when the pool runs out; it is neither padded with repeats nor
            // refused.
            Assert.Equal(offered, offer.Count);
            Assert.Equal(offered, offer.Select(u => u.ID).Distinct().Count());
        }
        // Counts offers and not cards, so a short offer still adds one.
        Assert.Equal(10, drafter.DraftCount);
    }

    [Fact]
    public void Zero_weight_definitions_are_never_offered()
    {
        var random = new XorShiftRandom();
        random.Init(9);
        var pool = new List<FakeDefinition> { new() { Id = "Never", Weight = 0 }, new() { Id = "Always", Weight = 5 } };
        var (drafter, _) = Make(random, pool);

        // Two cards are asked for and one comes back: a weight of 0 is not used even to fill an
        // empty place.
        for (var i = 0; i < 10; i++) Assert.Equal(["Always"], drafter.GetDraftedUnits(2).Select(u => u.ID));
    }

    [Fact]
    public void A_new_runs_first_rewarded_offer_is_its_13th_to_15th()
    {
        for (uint seed = 1; seed <= 30; seed++)
        {
            var random = new XorShiftRandom();
            random.Init(seed);
            // No save is given, so the drafter picks the first rewarded offer itself, using the
            // seeded generator.
            var (drafter, _) = Make(random, Pool(3));
            var offers = 0;
            do
            {
                // The offer is made before the check, so the count at the end includes the offer
                // that carries the reward.
                drafter.GetDraftedUnits(3);
                offers++;
            } while (!drafter.HasRewardedSelection());
            Assert.InRange(offers, 13, 15);
        }
    }

    [Theory]
    [InlineData(true, 30, 35)]
    [InlineData(false, 23, 25)]
    public void Rewarded_offers_are_spaced_by_their_cooldowns(bool taken, int min, int max)
    {
        var seen = new HashSet<int>();
        for (uint seed = 1; seed <= 60; seed++)
        {
            var random = new XorShiftRandom();
            random.Init(seed);
            var (drafter, _) = Make(random, Pool(3));
            // Initializes again from a save whose draft count has just reached the rewarded draft,
            // so a reward is due without playing twenty offers.
            drafter.Initialize(new Deck(random), 0, new DraftSaveData { DraftCount = 20, NextDraftWithRewarded = 20 });
            Assert.True(drafter.HasRewardedSelection());

            drafter.ConsumeRewardedSelection(taken);

            // A taken reward puts the next one 10 to 15 drafts after draft 20; a declined one
            // brings it back after 3 to 5.
            Assert.InRange(drafter.NextDraftWithRewarded, min, max);
            seen.Add(drafter.NextDraftWithRewarded);
        }
        // Six values are possible from 30 to 35 and three from 23 to 25. Sixty seeds must hit each
        // of them, which a range check alone would not show.
        Assert.Equal(max - min + 1, seen.Count); // both bounds are reached
    }

    [Fact]
    public void Without_an_encounter_manager_two_drafts_make_an_encounter()
    {
        var random = new XorShiftRandom();
        // Without an EncounterIndex callback the drafter estimates the index from its own draft
        // count.
        var drafter = new Drafter(new DrafterContext { Random = random, ExpectedDraftCount = _ => 1 });
        drafter.Initialize(new Deck(random), 1, new DraftSaveData { DraftCount = 7 });
        // Seven drafts at two per encounter round down: 7 / 2 gives 3.
        Assert.Equal(3, drafter.GetCurrentEncounterIndex());
    }
}
