/*
 * Tests the game settings in two ways: the authored content file is loaded and validated whole,
 * and small settings built in code pin the rules for stages, rewards and enemy picks. The refusal
 * tests take the authored text, break one thing in it and expect an error naming the file and
 * field. Some tests touch static state, such as the shared settings instance and the save records,
 * so cleanup matters here.
 */
using CustomUtility;
using Gameplay;
using Gorsefall.Tests.Battle.Run.Fakes;

namespace Gorsefall.Tests.Battle.Run;

public sealed class GameSettingsTests : IDisposable
{
    /// <summary>
    /// Encounter indexes run from 0 to 24. The expected messages in BrokenSettings spell out 25, so
    /// they must change together with this value.
    /// </summary>
    private const int RunLength = 25;

    /// <summary>
    /// The state is static and xUnit disposes the class after each case, so no case inherits the
    /// random position of the one before.
    /// </summary>
    public void Dispose() => SeededRandom.State = 0;

    private static GameSettings Content() =>
        GameSettings.LoadFile(Path.Combine(AppContext.BaseDirectory, "content", "GameSettings.json"));

    [Fact]
    public void The_authored_settings_load_and_validate_against_the_authored_cards()
    {
        var settings = Content();
        var catalogue = UnitCatalogue.Load();
        var cardIds = catalogue.Units.Values.Select(u => u.GetId()).ToHashSet();
        // A hero's own cards are those authored in its folder, level upgrades included.
        var heroCardIds = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "Units"), "*.json", SearchOption.AllDirectories)
            .Where(f => Path.GetFileName(Path.GetDirectoryName(f)) is not ("Common" or "Heroes"))
            .Select(f => Path.GetFileNameWithoutExtension(f))
            .Select(name => catalogue.Units.TryGetValue(name, out var u) ? u.GetId() : name)
            .ToList();

        // Validate throws on a bad setting, so returning at all is the main assertion. Passing
        // both lookups makes it check card ids and enemy names as well.
        settings.Validate(RunLength, heroCardIds, cardIds.Contains, EnemyBodyCatalogue.Bodies.ContainsKey);

        Assert.True(settings.stages.Count > 3);
        Assert.All(settings.stages.Take(3), s => Assert.NotEmpty(s.tutorials));
        Assert.Equal("Sword", settings.stages[0].forcedUnits[0]);
        Assert.Equal(1, settings.GetExpectedDraftCount(0));
        Assert.True(settings.GetStartingHp(RunLength - 1) > settings.GetStartingHp(0));
    }

    /// <summary>
    /// Past the end, the entry is 3 + (index - count) % (count - 3). With 10 entries, index 16
    /// gives 3 + 6 % 7 = 9 and index 17 wraps back to 3.
    /// </summary>
    [Theory]
    [InlineData(10, 0, 0)]
    [InlineData(10, 9, 9)]
    [InlineData(10, 10, 3)]
    [InlineData(10, 16, 9)]
    [InlineData(10, 17, 3)]
    [InlineData(4, 4, 3)] // one repeating stage
    [InlineData(4, 9, 3)]
    [InlineData(3, 7, 2)] // refused at load; should it get here, the last stage repeats without dividing by zero
    public void Stages_past_the_list_cycle_through_the_entries_after_the_first_three(int count, int index, int entry)
    {
        var settings = TestSettings.Create();
        settings.stages.Clear();
        for (var i = 0; i < count; i++) settings.stages.Add(new StageSettings { finalBossName = "S" + i });

        Assert.Same(settings.stages[entry], settings.GetStageSettings(index));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Stage_index_two_takes_the_variant_once_the_speed_lesson_is_done(bool lessonDone, bool variant)
    {
        var settings = TestSettings.Create();
        var chosen = settings.GetStageSettings(2, lessonDone);
        Assert.Same(variant ? settings.stage3TutorialVariant : settings.stages[2], chosen);
        // The flag matters only at index 2; index 3 gives its usual stage either way.
        Assert.Same(settings.stages[3], settings.GetStageSettings(3, lessonDone));
    }

    /// <summary>
    /// Both rows fit 50 and 100 gold times (stage + 1): stage 4 gives 250 and 500.
    /// </summary>
    [Theory]
    [InlineData(0, 50, 100)]
    [InlineData(4, 250, 500)]
    public void Progress_rewards_come_at_seven_and_thirteen_encounters(int stage, double gold7, double gold13)
    {
        var rewards = new StageSettings().GetProgressRewards(stage);

        // The keys are compared in sequence, so 7 has to come out before 13.
        Assert.Equal([7, 13], rewards.Keys);
        static string Text(List<Meta.Reward> list) => string.Join(" ", list.Select(r => $"{r.balanceType}:{r.amount}:{r.bonus}"));
        Assert.Equal($"Gold:{gold7}:False SilverKey:1:False", Text(rewards[7]));
        Assert.Equal($"Gold:{gold13}:False GoldKey:1:False", Text(rewards[13]));
        // Switching rewards off yields an empty result, not null.
        Assert.Empty(new StageSettings { noProgressReward = true }.GetProgressRewards(stage));
    }

    [Fact]
    public void The_enemy_shuffle_bag_hands_out_every_minion_once_per_cycle()
    {
        var random = SharedRunRandom.Instance;
        random.Init(3);
        var stage = new StageSettings { minions = ["Bat", "Slime"] };
        stage.Initialize(random);

        // Two picks from two minions make exactly one cycle, so a repeat within it would fail the
        // test.
        var first = new[] { stage.GetRandomEnemyObject(random), stage.GetRandomEnemyObject(random) };

        // Sorted first, because the order inside a cycle depends on the seed.
        Assert.Equal(["Bat", "Slime"], first.Order());
    }

    /// <summary>
    /// Each row pairs a broken settings text with part of the expected message. Messages with a $
    /// path come from reading the JSON, such as a misspelled field name; the others come from
    /// Validate.
    /// </summary>
    public static TheoryData<string, string> BrokenSettings => new()
    {
        { """{"stages":[]}""", "stages needs more than three stages" },
        { Replace("\"startingHps\": [", "\"startingHps\": [0, "), "startingHps[0] must be positive" },
        { Shorten("startingHps"), "startingHps needs an entry for each of 25" },
        { Shorten("expectedDraftCount"), "expectedDraftCount needs an entry for each of 25" },
        { Replace("\"commonUnitSettings\": [", "\"commonUnitSettings\": [\"Sword\", "), "commonUnitSettings[0] \"Sword\" is also a hero's card id" },
        { Replace("\"commonUnitSettings\": [", "\"commonUnitSettings\": [\"Javelin\", "), "lists \"Javelin\" twice" },
        { Replace("\"0\": \"PickUnit\"", "\"0\": \"Pick\""), "GameSettings.json: $.stages[0].tutorials" },
        { Replace("\"0\": \"PickUnit\"", "\"0\": \"none\""), "stages[0].tutorials[0] \"none\" is not a tutorial step" },
        { Replace("\"0\": \"Sword\",", "\"9\": \"Sword\","), "stages[0].forcedUnits[0] a PickUnit step needs its forced card" },
        { Replace("\"globalHpMultiplier\": 0.55", "\"globalHpMultiplier\": 0"), "stages[0].globalHpMultiplier must be positive" },
        { Replace("\"startingRelics\": [", "\"startingRelics\": [\"Pebble\", "), "startingRelics[0] \"Pebble\" is not a relic id" },
        { Replace("\"encounterGenerationSettings\": \"tutorial\"", "\"encounterGenerationSettings\": \"nowhere\""), "stages[0].encounterGenerationSettings \"nowhere\" is not an encounter generation file" },
        { Replace("\"stageDifficultyIncrease\"", "\"stageDificultyIncrease\""), "GameSettings.json: $.stageDificultyIncrease" },
    };

    [Theory]
    [MemberData(nameof(BrokenSettings))]
    public void Broken_settings_are_refused_with_the_file_and_field(string json, string message)
    {
        // Parse and Validate share the lambda because a row may fail in either. Sword has to be
        // among the hero ids for the row that also lists it as a common card.
        var error = Assert.Throws<GameSettingsException>(() =>
            GameSettings.Parse(json, "GameSettings.json").Validate(RunLength, ["Sword", "Mace"]));

        Assert.StartsWith("GameSettings.json: ", error.Message);
        // Some rows include the file prefix and some do not; it is stripped here because the line
        // above already checks it.
        Assert.Contains(message.Replace("GameSettings.json: ", ""), error.Message);
    }

    [Fact]
    public void The_settings_serve_the_progression_records_stage_questions()
    {
        // The stage source is constructed without settings, so the shared instance is set first.
        GameSettings.Instance = Content();
        Savables.IStageSettingsSource source = new Savables.GameSettingsStages();
        // The stage questions read the player's lessons; earlier tests may have left a record behind.
        var key = Savables.SaveLoadManager.GetPrefix<Savables.TutorialData>();
        // Any existing lesson record is taken out and kept, so the first assertions see a player
        // who has finished no lesson.
        Savables.SaveLoadManager.Savables.Remove(key, out var leftOver);
        try
        {
            Assert.Equal([Tutorial.GameTutorialType.GameSpeed, Tutorial.GameTutorialType.Champion], source.GetTutorials(2));
            Assert.Empty(source.GetTutorials(5));
            Assert.Equal("Warlord Kragg", source.GetFinalBossName(3));
            Assert.Equal([7, 13], source.GetProgressRewards(0).Keys.Order());

            // Once the speed lesson is done, its step is dropped from the stage that teaches it.
            var lessons = new Savables.TutorialData();
            lessons.OnTutorialComplete(Tutorial.GameTutorialType.GameSpeed);
            Savables.SaveLoadManager.Savables[key] = lessons;
            Assert.Equal([Tutorial.GameTutorialType.Champion], source.GetTutorials(2));
        }
        finally
        {
            // Null means there was no record before, so the one added by this test is removed
            // instead of being replaced.
            if (leftOver is null) Savables.SaveLoadManager.Savables.Remove(key);
            else Savables.SaveLoadManager.Savables[key] = leftOver;
        }
    }

    [Fact]
    public void Unknown_enemies_are_refused()
    {
        // The lookup rejects only Orc, so the error must point at the exact place where the
        // authored stages use it. Null is passed in place of the card lookup.
        var error = Assert.Throws<GameSettingsException>(() => Content().Validate(RunLength, [], null, name => name != "Orc"));
        Assert.Contains("stages[3].minions[2] \"Orc\" is not an authored enemy", error.Message);
    }

    [Fact]
    public void Unknown_card_ids_are_refused_once_the_cards_are_known()
    {
        var settings = Content();
        // Every id but one is accepted, which ties the failure to that card.
        var error = Assert.Throws<GameSettingsException>(() => settings.Validate(RunLength, [], id => id != "HealingPotion"));
        Assert.Contains("\"HealingPotion\" is not an authored card", error.Message);
    }

    private static string ContentText() => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "GameSettings.json"));

    private static string Replace(string from, string to)
    {
        var text = ContentText();
        // If the content file is reworded or reformatted, the test stops here with a clear cause
        // instead of going on with unbroken settings.
        Assert.Contains(from, text);
        // Only the first occurrence is replaced, which is why the expected messages for stage
        // fields name stages[0].
        var i = text.IndexOf(from, StringComparison.Ordinal);
        return text[..i] + to + text[(i + from.Length)..];
    }

    private static string Shorten(string field)
    {
        var settings = GameSettings.Parse(ContentText());
        var list = field == "startingHps" ? settings.startingHps : settings.expectedDraftCount;
        // Keeps the first 24 entries, one too few for the run: a list of 30 loses 6 from index 24
        // on. A list already shorter than 24 would make RemoveRange throw.
        list.RemoveRange(RunLength - 1, list.Count - RunLength + 1);
        // The serializer skips public fields by default, so without IncludeFields the field-based
        // settings would be missing from the text.
        return System.Text.Json.JsonSerializer.Serialize(settings, new System.Text.Json.JsonSerializerOptions { IncludeFields = true });
    }
}
