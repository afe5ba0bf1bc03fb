/*
 * Tests how encounter lists are generated from groups of weighted items, with one group per slot.
 * Small helpers build groups and items, and GenerateAndGetEncounterList turns them into a list
 * using a seeded Random. Items may carry a minimum and maximum, and the tests pin how those quotas
 * are shared, what fills a slot when they run out, and how event slots draw from a tagged pool.
 * Configuration problems are logged and generation carries on, so several tests count entries in
 * Errors as well as looking at the list.
 */
using Gameplay;

namespace Gorsefall.Tests.Battle.Run;

public sealed class EncounterGenerationTests : HeroTestBase
{
    private static EventData Ev(string id, EventTag tags, int weight = 1) =>
        new() { id = id, title = id, eventTag = tags, weight = weight, steps = [new() { descriptionString = "x", buttons = [] }] };

    /// <summary>
    /// The tags are chosen so that a Heal filter matches only "a", while a Relic filter matches
    /// "b", "c" and "d".
    /// </summary>
    private static readonly EventEncounterConfig Events = new(
    [
        Ev("a", EventTag.Positive | EventTag.Heal),
        Ev("b", EventTag.Relic | EventTag.Chance),
        Ev("c", EventTag.Negative | EventTag.Relic),
        Ev("d", EventTag.Relic),
    ]);

    /// <summary>
    /// Puts the same group object in all slots, so a quota in that group spans the whole list
    /// rather than a single slot.
    /// </summary>
    private static EncounterGenerationSettings AllIn(EncounterGenerationGroup g, int slots = 25) =>
        new() { groups = Enumerable.Repeat(g, slots).ToArray() };

    private static EncounterGenerationGroupItem Item(EncounterType t, int w, EventTagFilter? f = null) =>
        new() { encounterType = t, weight = w, eventTag = f };

    /// <summary>
    /// The quota applies to the type together with its filter. A weight of 0 keeps the item out of
    /// the weighted draw, so only its minimum can place it.
    /// </summary>
    private static MinMaxEncounterGenerationGroupItem MinMax(EncounterType t, int w, int min, int max, EventTagFilter? f = null) =>
        new() { encounterType = t, weight = w, min = min, max = max, eventTag = f };

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Minimums_and_maximums_hold_over_the_slots_of_a_group(int seed)
    {
        var g = new EncounterGenerationGroup
        {
            encounters = [Item(EncounterType.Minion, 10), MinMax(EncounterType.Elite, 2, 3, 5), MinMax(EncounterType.Boss, 0, 1, 1)],
        };
        // The boss has weight 0 and a minimum of 1, so it appears through its minimum alone.
        // Elites get 3 from the minimum and up to 2 more by weight; minions take the rest, for
        // example 20 when there are 4 elites.
        var list = AllIn(g).GenerateAndGetEncounterList(Events, new Random(seed));
        Assert.Equal(25, list.Length);
        Assert.Single(list, r => r.Type == EncounterType.Boss);
        int elites = list.Count(r => r.Type == EncounterType.Elite);
        Assert.InRange(elites, 3, 5);
        Assert.Equal(25 - elites - 1, list.Count(r => r.Type == EncounterType.Minion));
        Assert.All(list, r => Assert.Equal("", r.EventId));
    }

    [Fact]
    public void Minimums_take_turns_between_keys()
    {
        // The minimums add up to 3, exactly the number of slots, and both weights are 0, so this
        // list is filled by minimums only.
        var g = new EncounterGenerationGroup { encounters = [MinMax(EncounterType.Elite, 0, 2, 2), MinMax(EncounterType.Boss, 0, 1, 1)] };
        var list = AllIn(g, 3).GenerateAndGetEncounterList(Events, new Random(7));
        Assert.Equal(2, list.Count(r => r.Type == EncounterType.Elite));
        Assert.Equal(1, list.Count(r => r.Type == EncounterType.Boss));
        // With only two slots the alternation gives one of each: first, second, (no slot left for first again).
        var two = AllIn(g, 2).GenerateAndGetEncounterList(Events, new Random(7));
        // Sorted by enum value, because only which types were placed matters here and not the slot
        // each one landed in.
        Assert.Equal([EncounterType.Elite, EncounterType.Boss], two.Select(r => r.Type).Order());
    }

    [Fact]
    public void An_item_capped_at_zero_is_never_placed_and_exhausted_groups_fall_back_to_minions()
    {
        // Of six slots two can go to bosses. The elite's weight of 5 has no effect under a maximum
        // of 0, so the other four become minions, with one logged error each.
        var g = new EncounterGenerationGroup { encounters = [MinMax(EncounterType.Elite, 5, 0, 0), MinMax(EncounterType.Boss, 3, 0, 2)] };
        var list = AllIn(g, 6).GenerateAndGetEncounterList(Events, new Random(3));
        Assert.DoesNotContain(list, r => r.Type == EncounterType.Elite);
        Assert.Equal(2, list.Count(r => r.Type == EncounterType.Boss));
        Assert.Equal(4, list.Count(r => r.Type == EncounterType.Minion));
        Assert.Equal(4, Errors.Count(e => e.StartsWith("[EncounterGen] Not enough encounters. Index:", StringComparison.Ordinal)));
    }

    [Fact]
    public void Duplicate_quota_keys_are_reported_and_share_the_first_quota()
    {
        var g = new EncounterGenerationGroup
        {
            encounters = [MinMax(EncounterType.Elite, 1, 1, 2), MinMax(EncounterType.Elite, 1, 1, 9)],
        };
        var list = AllIn(g, 10).GenerateAndGetEncounterList(Events, new Random(5));
        Assert.Equal(2, list.Count(r => r.Type == EncounterType.Elite));
        // The filter on the message matters, since the slots left after two elites have nothing to
        // draw and may log errors of their own.
        Assert.Single(Errors, e => e.StartsWith("[EncounterGen] Duplicate config found for Elite", StringComparison.Ordinal));
    }

    [Fact]
    public void Quotas_are_keyed_by_the_filter_object_not_its_flags()
    {
        // Two separate filter objects with equal flags give two quotas of one event each, enough
        // for both slots. If the flags were the key, the second item would be reported as a
        // duplicate and Errors would not be empty.
        var f1 = new EventTagFilter { mustHaveAny = EventTag.Relic };
        var f2 = new EventTagFilter { mustHaveAny = EventTag.Relic };
        var g = new EncounterGenerationGroup { encounters = [MinMax(EncounterType.Event, 0, 1, 1, f1), MinMax(EncounterType.Event, 0, 1, 1, f2)] };
        var list = AllIn(g, 2).GenerateAndGetEncounterList(Events, new Random(1));
        Assert.All(list, r => Assert.Equal(EncounterType.Event, r.Type));
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Columns are mustHaveAll, mustHaveAny, exclude, the event's tags and the expected match. One
    /// excluded flag is enough to reject, one flag of mustHaveAny is enough to accept, and extra
    /// tags do not hurt mustHaveAll. A part left at None sets no condition, so an event without
    /// tags passes an empty filter.
    /// </summary>
    public static TheoryData<EventTag, EventTag, EventTag, EventTag, bool> Filters => new()
    {
        { EventTag.None, EventTag.None, EventTag.Negative, EventTag.Negative | EventTag.Relic, false },
        { EventTag.None, EventTag.None, EventTag.Negative, EventTag.Relic, true },
        { EventTag.Relic | EventTag.Chance, EventTag.None, EventTag.None, EventTag.Relic, false },
        { EventTag.Relic | EventTag.Chance, EventTag.None, EventTag.None, EventTag.Relic | EventTag.Chance | EventTag.Heal, true },
        { EventTag.None, EventTag.Heal | EventTag.CardDraft, EventTag.None, EventTag.Relic, false },
        { EventTag.None, EventTag.Heal | EventTag.CardDraft, EventTag.None, EventTag.CardDraft, true },
        { EventTag.None, EventTag.None, EventTag.None, EventTag.None, true },
    };

    [Theory]
    [MemberData(nameof(Filters))]
    public void Tag_filters_match(EventTag all, EventTag any, EventTag exclude, EventTag tags, bool expected) =>
        Assert.Equal(expected, new EventTagFilter { mustHaveAll = all, mustHaveAny = any, exclude = exclude }.Matches(tags));

    [Fact]
    public void Weighted_events_occur_once_and_slots_past_the_pool_get_an_empty_id()
    {
        var relic = new EventTagFilter { Name = "relic", mustHaveAny = EventTag.Relic };
        var g = new EncounterGenerationGroup { encounters = [Item(EncounterType.Event, 1, relic)] };
        var list = AllIn(g, 5).GenerateAndGetEncounterList(Events, new Random(9));
        // Weighted events are drawn in slot order, so the three relic events fill the first three
        // slots in some order and the shortage shows up in the last two.
        Assert.Equal(["b", "c", "d"], list.Take(3).Select(r => r.EventId!).Order());
        Assert.Equal(["", ""], list.Skip(3).Select(r => r.EventId));
        // The message carries the filter's Name, which is why this filter is given one.
        Assert.Equal(2, Errors.Count(e => e.StartsWith("No events found with tag: relic", StringComparison.Ordinal)));
    }

    [Fact]
    public void Events_placed_by_a_minimum_stay_in_the_pool()
    {
        // Only "a" has the Heal tag, so a minimum of 3 can be met only by placing it three times.
        // Weighted draws, by contrast, take an event out of the pool once it is used.
        var heal = new EventTagFilter { mustHaveAny = EventTag.Heal };
        var g = new EncounterGenerationGroup { encounters = [MinMax(EncounterType.Event, 0, 3, 3, heal)] };
        var list = AllIn(g, 3).GenerateAndGetEncounterList(Events, new Random(2));
        Assert.All(list, r => Assert.Equal("a", r.EventId));
    }

    [Fact]
    public void One_group_object_in_two_slots_shares_its_quota()
    {
        var shared = new EncounterGenerationGroup { encounters = [MinMax(EncounterType.Elite, 5, 0, 1), Item(EncounterType.Minion, 1)] };
        var other = new EncounterGenerationGroup { encounters = [Item(EncounterType.Minion, 1)] };
        // The shared group sits at index 0 and index 24 with 23 plain groups between them. Its
        // maximum of 1 covers both places, so an elite in the first slot rules one out in the
        // last.
        var s = new EncounterGenerationSettings { groups = [shared, .. Enumerable.Repeat(other, 23), shared] };
        // The elite outweighs the minion 5 to 1, so across 20 seeds separate quotas would very
        // likely put elites at both ends at least once.
        for (int seed = 0; seed < 20; seed++)
        {
            var list = s.GenerateAndGetEncounterList(Events, new Random(seed));
            Assert.True(list[0].Type != EncounterType.Elite || list[24].Type != EncounterType.Elite);
        }
    }

    [Fact]
    public void The_default_settings_make_a_playable_run()
    {
        var config = new EventEncounterConfig();
        // Loads the authored settings instead of building groups by hand, so an edit to that data
        // can break this test.
        var s = EncounterGenerationCatalogue.Load("EncounterGeneration/default");
        for (int seed = 0; seed < 50; seed++)
        {
            var list = s.GenerateAndGetEncounterList(config, new Random(seed));
            Assert.Equal(EncounterType.Minion, list[0].Type);
            Assert.Equal(EncounterType.Boss, list[24].Type);
            // Each event id must resolve in the config, which also rejects slots left without an
            // event.
            Assert.All(list.Where(r => r.Type == EncounterType.Event), r => Assert.True(config.TryGetEventData(r.EventId!, out _)));
        }
        // Checked after all 50 seeds, so a single exhausted group, duplicate quota or empty event
        // pool in any of them fails the test.
        Assert.Empty(Errors);
    }
}
