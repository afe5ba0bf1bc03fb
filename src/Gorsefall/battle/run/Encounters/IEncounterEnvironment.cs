namespace Gameplay;

/// <summary>
/// What an enemy encounter reads of the current stage, the game settings and the player's records.
/// The run's composition gives one to its encounter list, which hands it to every enemy encounter it makes.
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
