using Savables;

namespace Gameplay;

/// <summary>The enemy numbers of one stage: the game settings' tables, the stage's factors and bodies.</summary>
public sealed class StageEncounterEnvironment(GameSettings settings, StageSettings stage, int stageIndex, IRunRandom seeded)
    : IEncounterEnvironment
{
    /// <summary>Stage power against player power (1 when the power rules are not wired).</summary>
    public Func<double> PowerHpMultiplier { get; init; } = () => PowerManager.Instance?.GetEnemyHpMultiplier() ?? 1;
    public Func<double> StageDataHpMultiplier { get; init; } = () => SaveLoadManager.GetSavable<StageData>()?.GetHpMultiplier() ?? 1;

    public int CurrentStage => stageIndex;
    public double GetStartingHp(int encounterIndex, int stageNumber, EncounterType type) => settings.GetStartingHp(encounterIndex);
    public EnemyBodySetting GetRandomEnemyObject() => EnemyBodyCatalogue.Get(stage.GetRandomEnemyObject(seeded));
    public EnemyBodySetting FinalBossObj => EnemyBodyCatalogue.Get(stage.finalBossObj);
    public float GlobalHpMultiplier => stage.globalHpMultiplier;
    public float GlobalDamageMultiplier => stage.globalDamageMultiplier;
    public float BossHpMultiplier => stage.bossHpMultiplier;
    public double BossDamageMultiplier => stage.bossDamageMultiplier;
    public double PowerEnemyHpMultiplier => PowerHpMultiplier();
    public double StageHpMultiplier => StageDataHpMultiplier();
}
