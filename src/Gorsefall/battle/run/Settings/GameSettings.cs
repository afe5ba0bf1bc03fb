using Gorsefall.Engine.Tweening;
using System.Text.Json;
using System.Text.Json.Serialization;
using Meta;
using Savables;
using Tutorial;

namespace Gameplay;

/// <summary>
/// The game's balance and stage data, authored as the "GameSettings" content file. Read-only at run time except
/// for the stages' enemy shuffle bags.
/// </summary>
public sealed class GameSettings
{
    public const string ResourcePath = "GameSettings";

    private static GameSettings? _instance;

    public double stageDifficultyIncrease;

    /// <summary>Ids of the cards every hero may draft, on top of its own.</summary>
    public List<string> commonUnitSettings = new();

    public List<StageSettings> stages = new();

    public int talentsPerLevel;

    /// <summary>Ids of the relics every new single-player run starts with.</summary>
    public List<string> startingRelics = new();

    /// <summary>Base enemy health by encounter index.</summary>
    public List<int> startingHps = new();

    /// <summary>Expected number of drafted cards by encounter index (the drafter's target value).</summary>
    public List<int> expectedDraftCount = new();

    public List<int> expectedDefensePickCount = new();

    /// <summary>Replaces stage index 2 once the game-speed lesson is complete.</summary>
    public StageSettings? stage3TutorialVariant;

    /// <summary>Eases of the card attack motion, as (time, value) keys.</summary>
    public List<CurveKey> attackAnimationStartCurve = new();

    public List<CurveKey> attackAnimationEndCurve = new();

    /// <summary>The attack motion's lunge ease; linear when no key is authored.</summary>
    public Func<float, float> AttackStartEase() => Ease(attackAnimationStartCurve);

    /// <summary>The attack motion's return ease; linear when no key is authored.</summary>
    public Func<float, float> AttackEndEase() => Ease(attackAnimationEndCurve);

    private static Func<float, float> Ease(List<CurveKey> keys) =>
        keys.Count == 0 ? EaseCurve.Linear.Evaluate : new EaseCurve(keys.Select(k => new EaseCurve.Key(k.time, k.value)).ToArray()).Evaluate;

    /// <summary>The file the settings were read from, named in validation errors.</summary>
    [JsonIgnore] public string SourceName = ResourcePath;

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>The loaded settings; loaded from the content folder on first use.</summary>
    public static GameSettings Instance
    {
        get => _instance ??= LoadFile(Path.Combine(AppContext.BaseDirectory, "content", ResourcePath + ".json"));
        set => _instance = value;
    }

    public static GameSettings LoadFile(string path)
    {
        if (!File.Exists(path)) throw new GameSettingsException(path, "(file)", "the file does not exist");
        return Parse(File.ReadAllText(path), Path.GetFileName(path));
    }

    /// <summary>Reads settings from JSON; <paramref name="source"/> names the file in errors.</summary>
    public static GameSettings Parse(string json, string source = ResourcePath)
    {
        try
        {
            var settings = JsonSerializer.Deserialize<GameSettings>(json, JsonOptions)
                           ?? throw new GameSettingsException(source, "(root)", "the document is empty");
            settings.SourceName = source;
            return settings;
        }
        catch (JsonException e)
        {
            throw new GameSettingsException(source, e.Path ?? "(root)", e.Message);
        }
    }

    // ----- lookups -----

    public StageSettings GetCurrentStageSettings(int currentStage, bool speedLessonComplete) =>
        GetStageSettings(currentStage, speedLessonComplete);

    /// <summary>The settings of the player's current stage, from the stage and tutorial records.</summary>
    public StageSettings GetCurrentStageSettings() =>
        GetStageSettings(SaveLoadManager.GetSavable<StageData>()?.GetCurrentStage() ?? 0, IsSpeedLessonComplete());

    private static bool IsSpeedLessonComplete() =>
        SaveLoadManager.GetSavable<TutorialData>()?.IsTutorialComplete(GameTutorialType.GameSpeed) ?? false;

    /// <summary>
    /// The settings of a stage index: past the end of the list the stages after the first three repeat (the first
    /// three are played once). Index 2 takes the tutorial variant once the speed lesson is done.
    /// </summary>
    public StageSettings GetStageSettings(int index, bool speedLessonComplete = false)
    {
        if (index == 2 && speedLessonComplete && stage3TutorialVariant != null) return stage3TutorialVariant;
        var n = stages.Count;
        if (n == 0) throw new InvalidOperationException("GameSettings lists no stages.");
        if (index < 0) return stages[0];
        if (index < n) return stages[index];
        // Validation refuses three or fewer stages; should such data get here, the last stage repeats.
        if (n <= 3) return stages[n - 1];
        return stages[3 + (index - n) % (n - 3)];
    }

    public IReadOnlyList<string> GetCommonUnitSettings() => commonUnitSettings;

    public IReadOnlyList<string> GetStartingRelics() => startingRelics;

    /// <summary>Base enemy health at an encounter index; stage and type do not change it.</summary>
    public double GetStartingHp(int encounterIndex, int stage = 0) => startingHps[Clamp(encounterIndex, startingHps.Count)];

    public int GetExpectedDraftCount(int encounterIndex) => expectedDraftCount[Clamp(encounterIndex, expectedDraftCount.Count)];

    // Load validation guarantees an entry for every encounter index of a run; a run longer than the data reads the last.
    private static int Clamp(int index, int count) => Math.Clamp(index, 0, Math.Max(0, count - 1));

    // ----- validation -----

    /// <summary>
    /// Refuses data the run cannot use: too few stages to wrap, a missing entry for an encounter index, a common
    /// card that shares an id with a hero's card or is unknown, factors that are not positive.
    /// </summary>
    /// <param name="encounterCount">The most encounters a run can have.</param>
    /// <param name="heroCardIds">Every card id of every hero.</param>
    /// <param name="isKnownCard">Whether a card id names an authored card; null skips the check.</param>
    /// <param name="isKnownEnemy">Whether an enemy name names an authored enemy body; null skips the check.</param>
    public void Validate(int encounterCount, IEnumerable<string> heroCardIds, Func<string, bool>? isKnownCard = null,
        Func<string, bool>? isKnownEnemy = null)
    {
        var source = SourceName;
        if (stages.Count <= 3)
            throw new GameSettingsException(source, "stages", $"needs more than three stages so later stages can repeat, found {stages.Count}");
        if (startingHps.Count < encounterCount)
            throw new GameSettingsException(source, "startingHps", $"needs an entry for each of {encounterCount} encounter indices, found {startingHps.Count}");
        if (expectedDraftCount.Count < encounterCount)
            throw new GameSettingsException(source, "expectedDraftCount", $"needs an entry for each of {encounterCount} encounter indices, found {expectedDraftCount.Count}");
        for (var i = 0; i < startingHps.Count; i++)
            if (startingHps[i] <= 0) throw new GameSettingsException(source, $"startingHps[{i}]", "must be positive");
        for (var i = 0; i < expectedDraftCount.Count; i++)
            if (expectedDraftCount[i] < 0) throw new GameSettingsException(source, $"expectedDraftCount[{i}]", "must not be negative");

        var heroIds = new HashSet<string>(heroCardIds, StringComparer.Ordinal);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < commonUnitSettings.Count; i++)
        {
            var id = commonUnitSettings[i];
            var field = $"commonUnitSettings[{i}]";
            if (string.IsNullOrEmpty(id)) throw new GameSettingsException(source, field, "is empty");
            if (!seen.Add(id)) throw new GameSettingsException(source, field, $"lists \"{id}\" twice");
            if (heroIds.Contains(id)) throw new GameSettingsException(source, field, $"\"{id}\" is also a hero's card id");
            if (isKnownCard != null && !isKnownCard(id)) throw new GameSettingsException(source, field, $"\"{id}\" is not an authored card");
        }

        for (var i = 0; i < startingRelics.Count; i++)
            if (!Enum.TryParse<RelicId>(startingRelics[i], out var relic) || relic == RelicId.NONE || !Enum.IsDefined(relic))
                throw new GameSettingsException(source, $"startingRelics[{i}]", $"\"{startingRelics[i]}\" is not a relic id");

        for (var s = 0; s < stages.Count; s++) ValidateStage(stages[s], $"stages[{s}]", isKnownCard, isKnownEnemy, source);
        if (stage3TutorialVariant == null) throw new GameSettingsException(source, "stage3TutorialVariant", "is missing");
        ValidateStage(stage3TutorialVariant, "stage3TutorialVariant", isKnownCard, isKnownEnemy, source);
    }

    private static void ValidateStage(StageSettings stage, string field, Func<string, bool>? isKnownCard,
        Func<string, bool>? isKnownEnemy, string source)
    {
        if (stage.minions.Count == 0) throw new GameSettingsException(source, field + ".minions", "lists no enemy");
        if (string.IsNullOrEmpty(stage.finalBossObj)) throw new GameSettingsException(source, field + ".finalBossObj", "is empty");
        if (isKnownEnemy != null)
        {
            for (var i = 0; i < stage.minions.Count; i++)
                if (!isKnownEnemy(stage.minions[i])) throw new GameSettingsException(source, $"{field}.minions[{i}]", $"\"{stage.minions[i]}\" is not an authored enemy");
            if (!isKnownEnemy(stage.finalBossObj)) throw new GameSettingsException(source, field + ".finalBossObj", $"\"{stage.finalBossObj}\" is not an authored enemy");
        }
        if (stage.encounterGenerationSettings is { } generation
            && !File.Exists(ContentFiles.PathOf(EncounterGenerationCatalogue.Folder + "/" + generation)))
            throw new GameSettingsException(source, field + ".encounterGenerationSettings", $"\"{generation}\" is not an encounter generation file");
        if (stage.globalHpMultiplier <= 0) throw new GameSettingsException(source, field + ".globalHpMultiplier", "must be positive");
        if (stage.globalDamageMultiplier <= 0) throw new GameSettingsException(source, field + ".globalDamageMultiplier", "must be positive");
        if (stage.bossHpMultiplier <= 0) throw new GameSettingsException(source, field + ".bossHpMultiplier", "must be positive");
        if (stage.bossDamageMultiplier <= 0) throw new GameSettingsException(source, field + ".bossDamageMultiplier", "must be positive");
        foreach (var (step, type) in stage.tutorials)
        {
            if (step < 0) throw new GameSettingsException(source, $"{field}.tutorials[{step}]", "step index must not be negative");
            if (type is GameTutorialType.count or GameTutorialType.none)
                throw new GameSettingsException(source, $"{field}.tutorials[{step}]", $"\"{type}\" is not a tutorial step");
            if (type == GameTutorialType.PickUnit && !stage.forcedUnits.ContainsKey(step))
                throw new GameSettingsException(source, $"{field}.forcedUnits[{step}]", "a PickUnit step needs its forced card");
        }
        if (isKnownCard == null) return;
        foreach (var (step, id) in stage.forcedUnits)
            if (!isKnownCard(id)) throw new GameSettingsException(source, $"{field}.forcedUnits[{step}]", $"\"{id}\" is not an authored card");
        for (var i = 0; i < stage.initialUnits.Count; i++)
            if (!isKnownCard(stage.initialUnits[i])) throw new GameSettingsException(source, $"{field}.initialUnits[{i}]", $"\"{stage.initialUnits[i]}\" is not an authored card");
    }
}

/// <summary>One key of an animation curve.</summary>
public readonly record struct CurveKey(float time, float value);

/// <summary>Settings data the game cannot run with; names the file and the field.</summary>
public sealed class GameSettingsException(string source, string field, string problem)
    : Exception($"{source}: {field} {problem}")
{
    public string FileName { get; } = source;
    public string Field { get; } = field;
}
