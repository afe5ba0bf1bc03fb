/*
 * Checks the authored content of a run by loading the real catalogues, and checks the loaders'
 * error reports by feeding them small broken inputs. The content tests compare what loads with the
 * enums and with the other catalogues it refers to, so a new enum value without content fails
 * here. The error tests expect a ContentException that carries the resource name and a path to the
 * bad field. A second class covers the shared event configuration, which is static state and has
 * to be put back after use.
 */
using Gameplay;

namespace Gorsefall.Tests.Battle.Run;

/// <summary>Every authored file of the run loads and holds together.</summary>
public sealed class HeroContentTests
{
    /// <summary>
    /// Both id lists are sorted and compared as sequences, so a missing relic, an extra one and an
    /// id loaded twice all fail. The expected list comes from the enum minus NONE.
    /// </summary>
    [Fact]
    public void All_29_relics_load_with_their_own_files_texts_and_icons()
    {
        var relics = RelicCatalogue.Load();
        Assert.Equal(Enum.GetValues<RelicId>().Where(i => i != RelicId.NONE).Order(), relics.Select(r => r.id).Order());
        Assert.All(relics, r => Assert.Equal(r.id.ToString(), r.Name));
        Assert.All(relics, r => Assert.DoesNotContain("WRONG FORMAT", r.GetDescription()));
        var icons = RelicIcon.LoadAll();
        Assert.All(relics, r => Assert.True(icons.ContainsKey(r.icon), $"{r.id} has no icon recipe {r.icon}"));
        // IsType accepts the exact class only, so a subclass would fail. The value is held to a
        // lower bound of 1 and not to a fixed number, which leaves room for tuning.
        var finger = Assert.IsType<StatOnTriggerRelic>(relics.Single(r => r.id == RelicId.FingerOfDeath));
        Assert.Equal((RelicTriggerType.OnGained, StatType.FingerOfDeath), (finger.triggerType, finger.statType));
        Assert.True(finger.value >= 1);
    }

    [Fact]
    public void The_nine_relics_without_a_rule_elsewhere_each_act_through_their_class()
    {
        RelicId[] own = [RelicId.CrackedHourglass, RelicId.GiantSlayersRing, RelicId.GoldenWreath, RelicId.TortoiseShell,
            RelicId.CommandersBanner, RelicId.FlintOfFriction, RelicId.SoulWick, RelicId.AssassinsBlade, RelicId.FancyRock];
        var relics = RelicCatalogue.Load().ToDictionary(r => r.id);
        // IsAssignableFrom also accepts subclasses of TriggerRelic, so a relic may have a class of
        // its own. An id missing from the catalogue fails earlier, in the dictionary lookup.
        Assert.All(own, id => Assert.IsAssignableFrom<TriggerRelic>(relics[id]));
    }

    [Fact]
    public void At_least_twenty_events_load_and_cover_every_tag_reward_and_outcome()
    {
        var config = new EventEncounterConfig();
        var events = config.EventDatas;
        Assert.True(events.Length >= 20);
        // HasFlag lets one event with several tags count for each of them. None is left out, as it
        // needs no event.
        foreach (var tag in Enum.GetValues<EventTag>().Where(t => t != EventTag.None))
            Assert.Contains(events, e => e.eventTag.HasFlag(tag));
        // Steps without rewards count as empty. The comparison below is between sets and works
        // both ways, so an enum value that no event grants fails the test.
        var generic = events.SelectMany(e => e.steps).SelectMany(s => s.rewards?.genericRewards ?? []).Select(g => g.type).ToHashSet();
        Assert.Equal(Enum.GetValues<EventGenericRewardType>().ToHashSet(), generic);
        Assert.Contains(events, e => e.steps.Any(s => s.rewards?.currencyRewards?.Length > 0));
        Assert.Contains(events, e => e.steps.Any(s => s.rewards?.statBuffsRewards?.Length > 0));
        // Outcomes are gathered from the buttons of the loaded events through the analyzer, not
        // read from a field. A new outcome type therefore needs both an authored button and
        // analyzer support.
        var outcomes = new HashSet<EventOutcomeType>();
        foreach (var e in events)
            foreach (var s in e.steps)
                foreach (var b in s.buttons ?? [])
                    outcomes.UnionWith(EventOutcomeAnalyzer.GetOutcomesForButton(e, b));
        Assert.Equal(Enum.GetValues<EventOutcomeType>().ToHashSet(), outcomes);
        var pictures = EventPicture.LoadAll().Select(p => p.id).ToHashSet();
        Assert.All(events, e => Assert.Contains(e.id, pictures));
    }

    [Fact]
    public void Every_stage_enemy_has_a_body_drawn_as_a_puppet_whose_attack_lands_on_its_event()
    {
        var bodies = EnemyBodyCatalogue.Load();
        var settings = GameSettings.Instance;
        // The tutorial variant of stage 3 is kept apart from the stage list, so it is appended
        // here; otherwise its enemies would go unchecked. Bosses are looked up by name in the same
        // body catalogue as minions.
        foreach (var stage in settings.stages.Append(settings.stage3TutorialVariant!))
            foreach (var name in stage.minions.Append(stage.finalBossObj))
                Assert.True(bodies.ContainsKey(name), $"no body for {name}");
        foreach (var body in bodies.Values)
        {
            var puppet = EnemyPuppets.Build(new Gorsefall.Engine.Animation.Puppet(), body, elite: true);
            Assert.NotEmpty(puppet.Parts);
            Assert.NotNull(puppet.Highlight);
        }
        Assert.Contains(Gorsefall.Engine.Animation.PuppetClip.Library["attack"].Events, e => e.name == "Attack");
    }

    /// <summary>
    /// Slots that name the same group must share one object, so the test uses reference identity
    /// for slots 1 and 5 and for slots 6 and 18. An equal copy would fail. The last of the 25
    /// slots, index 24, holds a single Boss encounter.
    /// </summary>
    [Fact]
    public void Generation_settings_keep_shared_groups_and_filters_as_one_object()
    {
        var s = EncounterGenerationCatalogue.Load("EncounterGeneration/default");
        Assert.Equal(25, s.groups.Length);
        Assert.Same(s.groups[1], s.groups[5]);
        Assert.Same(s.groups[6], s.groups[18]);
        Assert.Equal(EncounterType.Boss, Assert.Single(s.groups[24].encounters).encounterType);
        Assert.NotNull(EncounterGenerationCatalogue.Load("EncounterGeneration/tutorial"));
        // OfType drops the encounters without an event filter. Grouping by name then shows whether
        // one name led to more than one distinct filter.
        var filters = s.groups.SelectMany(g => g.encounters).Select(i => i.eventTag).OfType<EventTagFilter>()
            .GroupBy(f => f.Name).ToList();
        Assert.All(filters, g => Assert.Single(g.Distinct()));
    }

    /// <summary>
    /// Each row breaks one thing: a slot naming the undefined group "b", an event tag "x" absent
    /// from the filters, a min of 3 above a max of 2, and a misspelt key. The second argument is
    /// the part of the message that leads an author to the spot.
    /// </summary>
    [Theory]
    [InlineData("""{ "filters": {}, "groups": { "a": [ { "encounterType": "Minion", "weight": 1 } ] }, "slots": [ "a", "b" ] }""", "slots[1]")]
    [InlineData("""{ "filters": {}, "groups": { "a": [ { "encounterType": "Event", "eventTag": "x", "weight": 1 } ] }, "slots": [ "a" ] }""", "groups.a[0].eventTag")]
    [InlineData("""{ "filters": {}, "groups": { "a": [ { "encounterType": "Elite", "weight": 1, "min": 3, "max": 2 } ] }, "slots": [ "a" ] }""", "groups.a[0]")]
    [InlineData("""{ "filters": {}, "groups": { "a": [ { "encounterType": "Elite", "wieght": 1 } ] }, "slots": [ "a" ] }""", "wieght")]
    public void Broken_generation_settings_name_the_file_and_field(string json, string field)
    {
        var e = Assert.Throws<ContentException>(() => EncounterGenerationCatalogue.Parse(json, "EncounterGeneration/bad"));
        Assert.Equal("EncounterGeneration/bad", e.File);
        Assert.Contains(field, e.Message);
    }

    /// <summary>
    /// Fills in the fields these cases don't vary, so that the defect under test is the one that
    /// gets reported.
    /// </summary>
    private static EventData Ev(string id, params EventStepData[] steps) => new() { id = id, title = "T", weight = 1, steps = steps };

    /// <summary>
    /// The rows cover a target step 3 in an event whose only step is 0, a step whose buttons are
    /// left unset, two integer rewards with rejected values, and a repeated id. An empty button
    /// list is accepted while an unset one is not. For the duplicate, the error points at the
    /// second event, index 1.
    /// </summary>
    public static TheoryData<EventData[], string> BrokenEvents => new()
    {
        { [Ev("a", new EventStepData { descriptionString = "x", buttons = [new() { mainText = "m", targetStep = 3 }, new() { mainText = "n" }] })], "[0:a].steps[0].buttons[0].targetStep" },
        { [Ev("a", new EventStepData { descriptionString = "x" })], "[0:a].steps[0].buttons" },
        { [Ev("a", new EventStepData { descriptionString = "x", buttons = [], rewards = new() { genericRewards = [new() { type = EventGenericRewardType.Encounter, intValue = 4 }] } })], "genericRewards[0].intValue" },
        { [Ev("a", new EventStepData { descriptionString = "x", buttons = [], rewards = new() { genericRewards = [new() { type = EventGenericRewardType.SpecificRelic, intValue = 99 }] } })], "genericRewards[0].intValue" },
        { [Ev("a", new EventStepData { descriptionString = "x", buttons = [] }), Ev("a", new EventStepData { descriptionString = "y", buttons = [] })], "EventDatas[1].id" },
    };

    [Theory]
    [MemberData(nameof(BrokenEvents))]
    public void Broken_events_name_the_field(EventData[] events, string field)
    {
        var e = Assert.Throws<ContentException>(() => new EventEncounterConfig(events));
        Assert.Equal(EventEncounterConfig.Resource, e.File);
        Assert.Contains(field, e.Message);
    }

    /// <summary>
    /// Assigning EventDatas must rebuild the id lookup as well as the list. With a stale index,
    /// "built_in" would still be found and "delivered" would not.
    /// </summary>
    [Fact]
    public void A_delivered_event_list_is_indexed_like_the_built_in_one()
    {
        var config = new EventEncounterConfig([Ev("built_in", new EventStepData { descriptionString = "x", buttons = [] })]);
        config.EventDatas = [Ev("delivered", new EventStepData { descriptionString = "y", buttons = [] })];
        Assert.Equal("delivered", config.GetEventData("delivered").id);
        Assert.False(config.TryGetEventData("built_in", out _));
    }
}

public sealed class EventConfigRegistryTests : IDisposable
{
    /// <summary>
    /// Set writes static state that outlives the test instance. xUnit disposes the instance after
    /// each test, which stops the delivered configuration from reaching later tests.
    /// </summary>
    public void Dispose() => EventEncounterConfig.Set(null);

    [Fact]
    public void A_delivered_event_document_replaces_the_list_and_its_index()
    {
        const string json = """
            { "EventDatas": [ { "id": "delivered_fair", "title": "The Fair", "eventTag": "Positive", "weight": 3,
              "steps": [ { "descriptionString": "Music and lanterns.", "buttons": [] } ] } ] }
            """;
        // Reading from JSON has to fill the lookup too, so the event is fetched by id and not just
        // counted. The enum tag is given by name in the document.
        var config = (EventEncounterConfig)ConfigJson.Read(json, typeof(EventEncounterConfig))!;
        Assert.Equal("delivered_fair", Assert.Single(config.EventDatas).id);
        Assert.Equal(EventTag.Positive, config.GetEventData("delivered_fair").eventTag);
        Assert.False(config.TryGetEventData("campfire", out _));
        EventEncounterConfig.Set(config);
        Assert.Same(config, EventEncounterConfig.Get());
    }
}
