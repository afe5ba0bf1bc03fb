/*
 * Checks how EnemyEncounter scales health and attack, and how EncounterManager builds, saves,
 * walks and edits its list of slots. FakeEncounterEnvironment supplies fixed numbers, so expected
 * values can be worked out by hand. Tests fill the list either with AddEncounters or by assigning
 * Record.EncountersSaveData and then calling Initialize(true), which needs the record in place
 * first. CompleteEncounter then moves on to the next slot. SavedEncounterIndexTests covers a saved
 * position that doesn't fit its saved list.
 */
using Gameplay;
using Savables;

namespace Gorsefall.Tests.Battle.Run;

internal sealed class FakeEncounterEnvironment : IEncounterEnvironment
{
    public readonly List<EnemyBodySetting> Minions = [new() { name = "slime" }, new() { name = "bat" }, new() { name = "skeleton" }];
    public int CurrentStage { get; set; } = 4;
    public double GetStartingHp(int encounterIndex, int stage, EncounterType type) => 100 + 10 * encounterIndex;
    /// <summary>
    /// The pick draws from SeededRandom, so equal seeds give equal bodies; the save and rebuild
    /// test depends on that when it compares templates.
    /// </summary>
    public EnemyBodySetting GetRandomEnemyObject() => Minions[SeededRandom.Range(0, Minions.Count)];
    public EnemyBodySetting FinalBossObj { get; } = new() { name = "dragon" };
    public float GlobalHpMultiplier { get; set; } = 1;
    public float GlobalDamageMultiplier { get; set; } = 1;
    public float BossHpMultiplier { get; set; } = 1;
    public double BossDamageMultiplier { get; set; } = 1;
    public double PowerEnemyHpMultiplier { get; set; } = 1;
    public double StageHpMultiplier { get; set; } = 1;
}

public sealed class EncounterTests : HeroTestBase
{
    private readonly FakeEncounterEnvironment _env = new();

    /// <summary>
    /// A kill adds half of the type's base factor: two kills take a minion from 1.0 to 2.0, and one
    /// takes an elite from 1.75 to 1.75 * 1.5 = 2.625.
    /// </summary>
    [Theory]
    [InlineData(EncounterType.Minion, 0, 1.0)]
    [InlineData(EncounterType.Minion, 2, 2.0)]
    [InlineData(EncounterType.Elite, 0, 1.75)]
    [InlineData(EncounterType.Elite, 1, 2.625)]
    [InlineData(EncounterType.Boss, 0, 3.0)]
    public void Hp_multiplier_grows_with_each_enemy_killed(EncounterType type, int killed, double expected)
    {
        var e = new EnemyEncounter(_env, type, 3, 1);
        for (int i = 0; i < killed; i++) e.OnEnemyDead();
        Assert.Equal(expected, e.GetHpMultiplier(), 9);
    }

    /// <summary>
    /// The expected values fit 6 + 2^(index / 6): slot 0 gives 7, slot 3 gives 6 + 1.4142 and slot
    /// 24 gives 6 + 16 = 22.
    /// </summary>
    [Theory]
    [InlineData(0, 7f)]
    [InlineData(3, 7.4142137f)]
    [InlineData(6, 8f)]
    [InlineData(12, 10f)]
    [InlineData(18, 14f)]
    [InlineData(24, 22f)]
    public void Starting_attack_grows_with_the_slot(int index, float g)
    {
        Assert.Equal(g, EnemyEncounter.AttackGrowth(index));
        _env.GlobalDamageMultiplier = 2;
        _env.BossDamageMultiplier = 1.5;
        // The boss multiplier must leave a minion alone: at slot 0 the minion has 2 * 7 = 14,
        // while the boss below has 1.5 * 3 * 2 * 7 = 63, the 3 being a factor of the boss type
        // itself.
        Assert.Equal(2 * g, new EnemyEncounter(_env, EncounterType.Minion, index, 1).GetStartingAtk(), 4);
        Assert.Equal(1.5 * 3 * 2 * g, new EnemyEncounter(_env, EncounterType.Boss, index, 1).GetStartingAtk(), 4);
    }

    [Theory]
    [InlineData(EncounterType.Minion, 3)]
    [InlineData(EncounterType.Elite, 2)]
    [InlineData(EncounterType.Boss, 1)]
    public void Enemy_counts_by_type(EncounterType type, int count)
    {
        var e = new EnemyEncounter(_env, type, 0, 1);
        Assert.Equal((count, count), (e.TotalEnemyCount, e.RemainingEnemyCount));
    }

    [Fact]
    public void An_enemy_encounter_of_another_type_is_refused_and_base_hp_takes_every_factor()
    {
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => new EnemyEncounter(_env, EncounterType.Event, 0, 1));
        Assert.Equal("type", ex.ParamName);
        _env.GlobalHpMultiplier = 2;
        _env.PowerEnemyHpMultiplier = 1.5;
        _env.StageHpMultiplier = 1.1;
        // Slot 5 starts at 100 + 10 * 5 = 150, and the three factors multiply to 3.3, giving 495.
        Assert.Equal(150 * 2 * 1.5 * 1.1, new EnemyEncounter(_env, EncounterType.Minion, 5, 1).GetBaseHp(), 9);
        Assert.Same(_env.FinalBossObj, new EnemyEncounter(_env, EncounterType.Boss, 5, 1).ObjTemplate);
    }

    /// <summary>
    /// The MiniBossDeprecated record carries an event id, and loading turns it into an Event
    /// encounter, so slot 2 is expected to come back as an event.
    /// </summary>
    private static EncounterSaveData[] Records() =>
    [
        new() { Type = EncounterType.Minion, Seed = 11, EventId = "" },
        new() { Type = EncounterType.Event, Seed = 22, EventId = "campfire" },
        new() { Type = EncounterType.MiniBossDeprecated, Seed = 33, EventId = "old" },
        new() { Type = EncounterType.Elite, Seed = 44, EventId = "" },
        new() { Type = EncounterType.Boss, Seed = 55, EventId = "" },
    ];

    [Fact]
    public void A_saved_list_rebuilds_to_the_same_slots_seeds_events_and_enemies()
    {
        var m = new EncounterManager { Environment = _env, IsKnownEvent = _ => true };
        m.AddEncounters(Records());
        var e2 = Assert.IsType<EventEncounter>(m.Encounters[2]);
        Assert.Equal(("old", EncounterType.Event), (e2.Id, e2.Type));
        var saved = m.GetSaveData();
        Record.EncountersSaveData = saved;
        var again = new EncounterManager { Environment = _env, IsKnownEvent = _ => true };
        again.Initialize(true);
        Assert.Equal(m.Encounters.Select(e => (e.Type, e.Seed, e.Index)), again.Encounters.Select(e => (e.Type, e.Seed, e.Index)));
        Assert.Equal(m.Encounters.OfType<EnemyEncounter>().Select(e => e.ObjTemplate), again.Encounters.OfType<EnemyEncounter>().Select(e => e.ObjTemplate));
        Assert.Equal(m.Encounters.OfType<EventEncounter>().Select(e => e.Id), again.Encounters.OfType<EventEncounter>().Select(e => e.Id));
    }

    [Fact]
    public void Progress_final_slot_and_the_end_of_the_list()
    {
        var m = new EncounterManager { Environment = _env };
        // With no list loaded, progress has to be 0 and not the NaN that 0 / 0 would give.
        Assert.Equal(0f, m.GetProgress());
        Record.EncountersSaveData = new EncountersSaveData
        {
            CurrentEncounterIndex = 5,
            Encounters = Enumerable.Range(0, 25).Select(i => new EncounterSaveData { Type = EncounterType.Minion, Seed = (uint)i }).ToArray(),
        };
        m.Initialize(true);
        // Progress is index over count, 5 / 25. The final slot is 24, and completing that one
        // leaves no current encounter.
        Assert.Equal(0.2f, m.GetProgress());
        Assert.False(m.IsFinalEncounter());
        while (m.CurrentEncounterIndex < 24) m.CompleteEncounter();
        Assert.True(m.IsFinalEncounter());
        m.CompleteEncounter();
        Assert.Null(m.CurrentEncounter);
    }

    [Fact]
    public void Replacing_the_current_slot_steps_back_until_the_event_completes()
    {
        var m = new EncounterManager { Environment = _env, IsKnownEvent = _ => true };
        m.AddEncounters(Records());
        m.CompleteEncounter();
        // The elite goes into slot 1 while the index drops to 0, because the event that asked for
        // it has yet to complete. The CompleteEncounter below then lands on slot 1 again instead
        // of skipping to slot 2.
        m.ReplaceCurrentEncounter(EncounterType.Elite, "");
        Assert.Equal(0, m.CurrentEncounterIndex);
        m.CompleteEncounter();
        var fight = Assert.IsType<EnemyEncounter>(m.CurrentEncounter);
        Assert.Equal((EncounterType.Elite, 1), (fight.Type, fight.Index));
        Assert.NotEqual(22u, fight.Seed);
    }

    // A run started on a pinned seed repeats an ambush's fight too, in any process.
    [Fact]
    public void A_replacement_fight_takes_its_seed_from_the_pinned_source()
    {
        uint Replaced()
        {
            var m = new EncounterManager { Environment = _env, IsKnownEvent = _ => true };
            m.AddEncounters(Records());
            m.CompleteEncounter();
            m.ReplaceCurrentEncounter(EncounterType.Elite, "");
            m.CompleteEncounter();
            return m.CurrentEncounter!.Seed;
        }
        try
        {
            CustomUtility.GlobalRandom.Pin(41);
            var first = Replaced();
            CustomUtility.GlobalRandom.Pin(41);
            Assert.Equal(first, Replaced());
            CustomUtility.GlobalRandom.Pin(42);
            Assert.NotEqual(first, Replaced());
        }
        finally
        {
            // The pin is static state and would otherwise carry over into tests that run later.
            CustomUtility.GlobalRandom.Reset();
        }
    }

    [Fact]
    public void An_unknown_event_is_logged_and_played_as_a_minion_fight_on_its_seed()
    {
        // The predicate accepts campfire alone, so slot 2 falls back while slot 1 stays an event.
        // The fallback fight keeps the slot's position and its seed of 33.
        var m = new EncounterManager { Environment = _env, IsKnownEvent = id => id == "campfire" };
        m.AddEncounters(Records());
        var fight = Assert.IsType<EnemyEncounter>(m.Encounters[2]);
        Assert.Equal((EncounterType.Minion, 33u, 2), (fight.Type, fight.Seed, fight.Index));
        Assert.Contains("Unknown event id \"old\"", Assert.Single(Errors));
        Assert.IsType<EventEncounter>(m.Encounters[1]);
        m.CompleteEncounter();
        m.ReplaceCurrentEncounter(EncounterType.Event, "");
        m.CompleteEncounter();
        Assert.Equal(EncounterType.Minion, m.CurrentEncounter!.Type);
    }
}

public sealed class SavedEncounterIndexTests : HeroTestBase
{
    /// <summary>
    /// The saved list has 25 slots, so positions 0 to 24 are valid; the rows take one below, one
    /// just past the end and the largest int.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(25)]
    [InlineData(int.MaxValue)]
    public void A_saved_index_outside_the_saved_list_starts_a_new_list_with_one_error_line(int index)
    {
        Record.EncountersSaveData = new EncountersSaveData
        {
            CurrentEncounterIndex = index,
            Encounters = Enumerable.Range(0, 25).Select(i => new EncounterSaveData { Type = EncounterType.Minion, Seed = (uint)i }).ToArray(),
        };
        // A fixed GenerationRandom keeps the newly generated list the same from run to run.
        var m = new EncounterManager { Environment = new FakeEncounterEnvironment(), IsKnownEvent = _ => true, GenerationRandom = new Random(5) };

        m.Initialize(true);

        Assert.Equal(0, m.CurrentEncounterIndex);
        Assert.NotNull(m.CurrentEncounter);
        Assert.False(m.IsFinalEncounter());
        Assert.Contains($"Saved encounter index {index}", Assert.Single(Errors));
    }
}
