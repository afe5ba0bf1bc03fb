using System.Text.Json.Serialization;
using Meta;
using Tutorial;

namespace Gameplay;

/// <summary>One stage's enemies, onboarding tables and difficulty factors.</summary>
public sealed class StageSettings
{
    /// <summary>Ids of the stage's ordinary enemies.</summary>
    public List<string> minions = new();

    /// <summary>Id of the boss of the stage's boss encounter.</summary>
    public string finalBossObj = "";

    public string finalBossName = "";

    /// <summary>In-battle tutorial steps by step index.</summary>
    public Dictionary<int, GameTutorialType> tutorials = new();

    /// <summary>Forced draft card id by step index.</summary>
    public Dictionary<int, string> forcedUnits = new();

    /// <summary>On the tutorial stages, the drafter's card pool when not empty (card ids).</summary>
    public List<string> initialUnits = new();

    public float globalHpMultiplier = 1;
    public float globalDamageMultiplier = 1;
    public float bossHpMultiplier = 1;
    public double bossDamageMultiplier = 1;
    public bool noProgressReward;

    /// <summary>The stage's own encounter generation settings (a file of "EncounterGeneration/"); null: the game's default.</summary>
    public string? encounterGenerationSettings;

    public string GetEncounterGenerationSettings() => encounterGenerationSettings ?? EncounterGenerationCatalogue.DefaultName;

    [JsonIgnore] private ShuffleBag<string>? _uniqueEnemyObjRandom;

    /// <summary>A new shuffle bag over the minions, drawing from the run's seeded source.</summary>
    public void Initialize(IRunRandom seeded) => _uniqueEnemyObjRandom = new ShuffleBag<string>(minions, seeded);

    /// <summary>The next minion of the shuffle bag, creating the bag first when there is none.</summary>
    public string GetRandomEnemyObject(IRunRandom seeded)
    {
        _uniqueEnemyObjRandom ??= new ShuffleBag<string>(minions, seeded);
        return _uniqueEnemyObjRandom.Next();
    }

    /// <summary>The tutorial step at a step index; none when the stage has no step there.</summary>
    public GameTutorialType GetTutorial(int stepIndex) => tutorials.GetValueOrDefault(stepIndex, GameTutorialType.none);

    /// <summary>Progress rewards keyed by the number of encounters reached in the stage.</summary>
    public SortedDictionary<int, List<Reward>> GetProgressRewards(int stage)
    {
        var rewards = new SortedDictionary<int, List<Reward>>();
        if (noProgressReward) return rewards;
        rewards[7] = [new Reward(BalanceType.Gold, 50 * (stage + 1), false), new Reward(BalanceType.SilverKey, 1, false)];
        rewards[13] = [new Reward(BalanceType.Gold, 100 * (stage + 1), false), new Reward(BalanceType.GoldKey, 1, false)];
        return rewards;
    }
}
