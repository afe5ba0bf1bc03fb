/*
 * Plays small scripted events through EventEncounterManager and checks choices, gambles, rewards
 * and the hand-over to a fight. Start builds a config holding one event and initialises the
 * manager; a test then prepares the hero, calls InitializeFirstStep, clicks through the actions
 * stored in View.Buttons and ends with OnEncounterComplete. Health, stat and card rewards act as a
 * step is shown, while relic and draft popups wait for the end. Host and View record what they're
 * told. EventUnknownIdTests covers an id that the config lacks.
 */
using Gameplay;
using Meta;

namespace Gorsefall.Tests.Battle.Run;

public sealed class EventEncounterTests : HeroTestBase
{
    /// <summary>
    /// Popups are kept as text in call order, so a test can compare the whole sequence. They return
    /// completed tasks, so nothing waits for a player.
    /// </summary>
    private sealed class Host(Player hero, EncounterManager encounters, FakeDeck deck) : IEventEncounterHost
    {
        public readonly List<Reward> Rewards = [];
        public readonly List<string> Popups = [];
        public Player Hero { get; } = hero;
        public EncounterManager Encounters { get; } = encounters;
        public void AddEventRewards(List<Reward> rewards) => Rewards.AddRange(rewards);
        public object? LevelUpRandomUnit(List<object> alreadyUpgraded) => deck.LevelUpRandomUnit(alreadyUpgraded);
        public Task OpenRelicGainedPopup(int relicCount) { Popups.Add("gained " + relicCount); return Task.CompletedTask; }
        public Task OpenRelicDraftPopup() { Popups.Add("relic draft"); return Task.CompletedTask; }
        public Task OpenDraftPopup(int level) { Popups.Add("draft " + level); return Task.CompletedTask; }
    }

    private sealed class View : IEventEncounterView
    {
        public bool IsOpen { get; private set; }
        /// <summary>
        /// Keyed by button index, so a later step's SetButton replaces the earlier entry. A null
        /// Action is how a disabled choice shows up.
        /// </summary>
        public readonly Dictionary<int, (Action? Action, HashSet<EventOutcomeType> Outcomes, bool Chanced)> Buttons = [];
        public readonly List<(string Text, List<string> Stats, int Units, int Relics)> Descriptions = [];
        public EventButtonLayout Layout;
        public void Open(string id, string title) => IsOpen = true;
        public void Close() => IsOpen = false;
        public void AddDescription(string text, List<Reward> rewards, List<object> units, List<string> stats, List<BaseRelic> relics) =>
            Descriptions.Add((text, stats, units.Count, relics.Count));
        public void SetLayout(EventButtonLayout layout) => Layout = layout;
        public void SetButton(int index, string mainText, string secondaryText, Action? action, HashSet<EventOutcomeType> outcomes, bool chanced) =>
            Buttons[index] = (action, outcomes, chanced);
    }

    private readonly View _view = new();
    private readonly EncounterManager _encounters = new() { Environment = new FakeEncounterEnvironment() };
    private Host _host = null!;
    private Player _hero = null!;
    private bool _completed;

    /// <summary>
    /// A step with no buttons is an ending, for which the manager switches the view to the Single
    /// layout.
    /// </summary>
    private static EventStepData Final(string text, params EventGenericRewardData[] g) =>
        new() { descriptionString = text, buttons = [], rewards = new() { genericRewards = g } };

    /// <summary>
    /// The reward type decides which value counts: intValue holds a count, a relic id or an
    /// encounter type, and doubleValue an amount of health.
    /// </summary>
    private static EventGenericRewardData G(EventGenericRewardType t, int i = 0, double d = 0) => new() { type = t, intValue = i, doubleValue = d };

    /// <summary>
    /// The first step isn't evaluated here, which leaves a test room to change health or relics
    /// before it calls InitializeFirstStep. The catalogue holds LootersSack alone.
    /// </summary>
    private EventEncounterManager Start(params EventStepData[] steps)
    {
        var config = new EventEncounterConfig([new EventData { id = "e", title = "E", weight = 1, steps = steps }]);
        _hero = MakeHero<Wizard>(catalogue: [Passive(RelicId.LootersSack, 2)]);
        _host = new Host(_hero, _encounters, Battle.Deck);
        var m = new EventEncounterManager(_host, _view, () => config);
        m.Initialize("e", () => _completed = true);
        return m;
    }

    private static EventStepData Choice(EventButtonData left, EventButtonData right, EventRewardData? rewards = null) =>
        new() { descriptionString = "choose", buttons = [left, right], rewards = rewards };

    /// <summary>
    /// Maximum health is 300, so a loss of 0.3 means 90 points, while 50 is taken as it is.
    /// Something must be left over: 0.30 leaves exactly zero and disables the choice, 0.31 leaves
    /// 3. Against 50, 0.166 is 49.8 points and 0.17 is 51.
    /// </summary>
    [Theory]
    [InlineData(0.3, 0.30, false)]
    [InlineData(0.3, 0.29, false)]
    [InlineData(0.3, 0.31, true)]
    [InlineData(50, 0.166, false)]
    [InlineData(50, 0.17, true)]
    public void A_choice_whose_health_loss_would_kill_is_disabled(double loss, double healthFraction, bool enabled)
    {
        var m = Start(
            Choice(new() { mainText = "risk", targetStep = 1, chance = 0.5f, failTargetStep = 2 }, new() { mainText = "safe", targetStep = 1 }),
            Final("ok"),
            Final("ouch", G(EventGenericRewardType.LoseHp, d: loss)));
        _hero.SetHp(_hero.GetMaxHp() * healthFraction);
        m.InitializeFirstStep();
        Assert.Equal(enabled, _view.Buttons[0].Action != null);
        Assert.NotNull(_view.Buttons[1].Action);
        Assert.True(_view.Buttons[0].Chanced);
        Assert.Equal([EventOutcomeType.LoseHp], _view.Buttons[0].Outcomes);
        Assert.Equal(EventButtonLayout.Dual, _view.Layout);
    }

    [Fact]
    public void A_gamble_follows_the_encounter_seed()
    {
        var gamble = new EventButtonData { mainText = "g", targetStep = 1, chance = 0.25f, failTargetStep = 2 };
        var results = new List<string>();
        for (uint i = 1; i < 40; i++)
        {
            // The product wraps at 32 bits, which scatters the seeds over the uint range: for i =
            // 2 it is 5308871522 - 4294967296 = 1013904226.
            uint seed = unchecked(i * 2654435761u);
            var m = Start(Choice(gamble, new() { mainText = "no", targetStep = 1 }), Final("won"), Final("lost"));
            m.InitializeFirstStep();
            // The random source is shared, so the test draws once to learn the roll and seeds
            // again, making the click's roll that same first draw. Another draw between the second
            // Init and the click would break the match.
            SeededRandom.Init(seed);
            float expected = SeededRandom.Range(0f, 1f);
            SeededRandom.Init(seed);
            _view.Descriptions.Clear();
            _view.Buttons[0].Action!();
            results.Add(_view.Descriptions[^1].Text);
            Assert.Equal(expected < 0.25f ? "won" : "lost", results[^1]);
        }
        // Without these two checks the loop could pass with the gamble going the same way
        // throughout.
        Assert.Contains("won", results);
        Assert.Contains("lost", results);
    }

    [Fact]
    public async Task All_deferred_rewards_of_the_steps_taken_run_in_order_when_the_event_ends()
    {
        var m = Start(
            new EventStepData
            {
                descriptionString = "first", buttons = [new() { mainText = "a", targetStep = 1 }, new() { mainText = "b", targetStep = 1 }],
                rewards = new() { genericRewards = [G(EventGenericRewardType.RandomRelic, 2), G(EventGenericRewardType.CardDraft, 1)] },
            },
            Final("then", G(EventGenericRewardType.RelicDraft)));
        m.InitializeFirstStep();
        _view.Buttons[1].Action!();
        Assert.Equal(EventButtonLayout.Single, _view.Layout);
        // Nothing opens while steps are being shown. The relics and the card draft of the first
        // step and the relic draft of the second are queued, and OnEncounterComplete runs them in
        // that order.
        Assert.Empty(_host.Popups);
        await m.OnEncounterComplete();
        Assert.Equal(["gained 2", "draft 1", "relic draft"], _host.Popups);
        Assert.True(_completed);
        Assert.Equal(EventButtonLayout.Battle, _view.Layout);
        Assert.False(_view.IsOpen);
    }

    /// <summary>
    /// Losses start from 300: 300 - 50 = 250 and 300 - 0.25 * 300 = 225. Healing starts from 200:
    /// adding 20 gives 220, and adding half of the maximum would give 350, which stops at 300.
    /// </summary>
    [Theory]
    [InlineData(EventGenericRewardType.LoseHp, 50, 250, "Lost <color=#FF4B4BFF>50 HP</color>")]
    [InlineData(EventGenericRewardType.LoseHp, 0.25, 225, "Lost <color=#FF4B4BFF>25% HP</color>")]
    [InlineData(EventGenericRewardType.GainHp, 20, 220, "Restored <color=#5BE36AFF>20 HP</color>")]
    [InlineData(EventGenericRewardType.GainHp, 0.5, 300, "Restored <color=#5BE36AFF>50% HP</color>")]
    public void Health_rewards_change_health_and_write_their_line(EventGenericRewardType type, double value, double health, string line)
    {
        var m = Start(Final("x", G(type, d: value)));
        if (type == EventGenericRewardType.GainHp) _hero.SetHp(200);
        m.InitializeFirstStep();
        Assert.Equal(health, _hero.CurrentHealth, 6);
        Assert.Equal([line], _view.Descriptions[0].Stats);
        Assert.Equal(EventButtonLayout.Single, _view.Layout);
    }

    [Fact]
    public void Upgrades_pick_different_cards_and_stat_rewards_apply_to_the_hero()
    {
        for (int i = 0; i < 5; i++) Battle.Deck.Cards.Add(new FakeCard("c" + i));
        var step = Final("x", G(EventGenericRewardType.UpgradeCard, 2), G(EventGenericRewardType.UpgradeCard, 2));
        step.rewards!.statBuffsRewards = [Buff(StatType.CritChance, 0.05), Buff(StatType.HealReduction, 0.1)];
        step.rewards.currencyRewards = [new Reward(BalanceType.Gold, 40, false)];
        var m = Start(step);
        m.InitializeFirstStep();
        // Two rewards of 2 must reach four different cards out of five. If the second picked a
        // card the first had upgraded, fewer than four would stand at level 1.
        Assert.Equal(4, Battle.Deck.Cards.Count(c => c.Level == 1));
        Assert.Equal(0.05, _hero.GetStat(StatType.CritChance), 9);
        Assert.Equal(4, _view.Descriptions[0].Units);
        Assert.Equal(40, Assert.Single(_host.Rewards).amount);
        // Heal reduction harms the hero, so its line takes the colour used for lost health even
        // though the stat goes up.
        Assert.Contains(_view.Descriptions[0].Stats, s => s.Contains("#FF4B4BFF") && s.StartsWith("Heal Reduction"));
    }

    [Fact]
    public void Buffs_debuffs_and_specific_relics_come_from_their_pools()
    {
        var m = Start(Final("x", G(EventGenericRewardType.RandomBuff), G(EventGenericRewardType.RandomDebuff),
            G(EventGenericRewardType.SpecificRelic, (int)RelicId.LootersSack)));
        m.InitializeFirstStep();
        // The two newest buffs are the ones this step gave, in the order of its rewards: first the
        // buff, then the debuff.
        var gained = _hero.Buffs.Skip(_hero.Buffs.Count - 2).ToList();
        Assert.Contains(EventEncounterManager.BuffPool, e => e.Stat == gained[0].StatType && e.Value == gained[0].Value);
        Assert.Contains(EventEncounterManager.DebuffPool, e => e.Stat == gained[1].StatType && e.Value == gained[1].Value);
        Assert.True(gained[1].IsDebuff());
        Assert.True(_hero.GetRelics().TryGetRelic(RelicId.LootersSack, out _));
        Assert.Equal(1, _view.Descriptions[0].Relics);
        // The relic is counted under Relics and writes no stat line, so the two lines are the
        // buff's and the debuff's.
        Assert.Equal(2, _view.Descriptions[0].Stats.Count);
    }

    [Fact]
    public void A_specific_relic_the_hero_already_holds_gives_way_to_another_relic()
    {
        var errors = new List<string>();
        // ErrorSink is static, so the finally block has to point it back at the engine log even
        // when an assertion throws.
        RunLog.ErrorSink = errors.Add;
        try
        {
            var m = Start(Final("x", G(EventGenericRewardType.LoseHp, d: 0.25), G(EventGenericRewardType.SpecificRelic, (int)RelicId.LootersSack)));
            _hero.GetRelics().AddRelic(RelicId.LootersSack);
            m.InitializeFirstStep();
            // The relic already held isn't shown as gained and isn't added twice. A replacement is
            // put off until the event ends, where it appears as the popup for one relic.
            Assert.Equal(0, _view.Descriptions[0].Relics);
            Assert.Single(_hero.GetRelics().GetOwnedRelicIds(), RelicId.LootersSack);
            _ = m.OnEncounterComplete();
            Assert.Equal(["gained 1"], _host.Popups);
            Assert.Empty(errors);
        }
        finally
        {
            RunLog.ErrorSink = Gorsefall.Engine.Storage.Log.Error;
        }
    }

    [Fact]
    public async Task An_encounter_reward_plays_the_fight_in_the_same_slot()
    {
        _encounters.AddEncounters([new() { Type = EncounterType.Minion, Seed = 3 }, new() { Type = EncounterType.Event, EventId = "e", Seed = 4 }]);
        // Moves to slot 1, where the event is. The Encounter reward swaps that slot for an elite
        // and steps the index back, so the later CompleteEncounter enters slot 1 a second time.
        // The callback given in Start just sets a flag, so the test must make that call itself.
        _encounters.CompleteEncounter();
        var m = Start(Final("ambush", G(EventGenericRewardType.Encounter, (int)EncounterType.Elite)));
        m.InitializeFirstStep();
        await m.OnEncounterComplete();
        _encounters.CompleteEncounter();
        var fight = Assert.IsType<EnemyEncounter>(_encounters.CurrentEncounter);
        Assert.Equal((EncounterType.Elite, 1), (fight.Type, fight.Index));
    }
}

public sealed class EventUnknownIdTests : HeroTestBase
{
    [Fact]
    public void Starting_an_unknown_event_plays_a_minion_fight_in_its_slot()
    {
        // This predicate accepts whatever id it gets, so the event stays in the list and is first
        // found missing by EventEncounterManager, whose config holds just the id other.
        var encounters = new EncounterManager { Environment = new FakeEncounterEnvironment(), IsKnownEvent = _ => true };
        encounters.AddEncounters([new() { Type = EncounterType.Event, EventId = "gone", Seed = 5 }]);
        var hero = MakeHero<Wizard>();
        var m = new EventEncounterManager(new NoHost(hero, encounters), new NoView(),
            () => new EventEncounterConfig([new EventData { id = "other", title = "O", steps = [new() { descriptionString = "x", buttons = [] }] }]));
        bool completed = false;
        // Initialize replaces the slot and invokes the callback at once, and CompleteEncounter
        // then enters the replaced slot. Without the step back, this list of one slot would be
        // finished and CurrentEncounter would be null.
        m.Initialize("gone", () => { completed = true; encounters.CompleteEncounter(); });
        Assert.True(completed);
        Assert.Equal(EncounterType.Minion, encounters.CurrentEncounter!.Type);
        Assert.Contains("Unknown event id \"gone\"", Assert.Single(Errors));
    }

    private sealed class NoHost(Player hero, EncounterManager encounters) : IEventEncounterHost
    {
        public Player Hero => hero;
        public EncounterManager Encounters => encounters;
        public void AddEventRewards(List<Meta.Reward> rewards) { }
        public object? LevelUpRandomUnit(List<object> alreadyUpgraded) => null;
        public Task OpenRelicGainedPopup(int relicCount) => Task.CompletedTask;
        public Task OpenRelicDraftPopup() => Task.CompletedTask;
        public Task OpenDraftPopup(int level) => Task.CompletedTask;
    }

    private sealed class NoView : IEventEncounterView
    {
        public bool IsOpen => false;
        /// <summary>
        /// Throwing makes the test fail if the manager opens the popup before it has found the
        /// event.
        /// </summary>
        public void Open(string id, string title) => throw new InvalidOperationException("no popup for an unknown event");
        public void Close() { }
        public void AddDescription(string text, List<Meta.Reward> rewards, List<object> units, List<string> stats, List<BaseRelic> relics) { }
        public void SetLayout(EventButtonLayout layout) { }
        public void SetButton(int index, string mainText, string secondaryText, Action? action, HashSet<EventOutcomeType> outcomes, bool chanced) { }
    }
}
