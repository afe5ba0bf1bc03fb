namespace Gameplay;

/// <summary>
/// What an enemy encounter reads of the current stage, the game settings and the player's records.
/// The run manager installs one for the scene (<see cref="EncounterEnvironment.Current"/>).
/// </summary>
public interface IEncounterEnvironment
{
    int CurrentStage { get; }
    double GetStartingHp(int encounterIndex, int stage, EncounterType type);
    EnemyBodySetting GetRandomEnemyObject();
    EnemyBodySetting FinalBossObj { get; }
    float GlobalHpMultiplier { get; }
    float GlobalDamageMultiplier { get; }
    float BossHpMultiplier { get; }
    double BossDamageMultiplier { get; }
    /// <summary>Stage power against player power (enemy HP factor of the power rules).</summary>
    double PowerEnemyHpMultiplier { get; }
    /// <summary>The stage record's enemy HP factor.</summary>
    double StageHpMultiplier { get; }
}

public static class EncounterEnvironment
{
    // Stays static: encounters are rebuilt from saved records and event data, which carry no run to reach.
    public static IEncounterEnvironment? Current { get; set; }

    internal static IEncounterEnvironment Require() =>
        Current ?? throw new InvalidOperationException("No encounter environment is installed for this battle.");
}
