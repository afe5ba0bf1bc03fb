/*
 * Holds the numbers that scale stages: hit point steps, linear settings and a power per stage,
 * where DifficultySettings entries win over a formula.
 */
namespace RemoteSettings;

public class StageConfig : RemoteConfig
{
    /// <summary>
    /// Kept in rising stage order with gaps: stages 8 and 11, for example, have no step.
    /// </summary>
    public List<StageMultiplierStep> AdditionalHpSteps =
    [
        new(3, 4), new(4, 2), new(5, 2), new(6, 1.5f), new(7, 1.5f), new(9, 1.5f), new(10, 1.5f),
        new(12, 1.5f), new(18, 2), new(23, 2), new(28, 2), new(33, 2), new(38, 2), new(43, 2),
    ];

    public int LinearStartStage = 12;
    public float LinearDivisor = 10;
    public float FinalMultiplier = 2;
    public Dictionary<int, StageDifficultySettings> DifficultySettings = new();

    /// <summary>The enemy hit points divide by the linear divisor.</summary>
    public override string? Validate() => LinearDivisor == 0 ? nameof(LinearDivisor) + " is zero" : null;

    public StageDifficultySettings GetDifficultySetting(int stage)
    {
        if (DifficultySettings.TryGetValue(stage, out var setting)) return setting;
        // Stages below 3 get power 0, stage 3 gets 3 * 120 - 60 = 300, and each further stage adds
        // 120.
        return new StageDifficultySettings { Power = stage < 3 ? 0 : stage * 120 - 60 };
    }
}

public class StageMultiplierStep
{
    public int stage;
    public float multiplier;

    public StageMultiplierStep() { }

    public StageMultiplierStep(int stage, float multiplier)
    {
        this.stage = stage;
        this.multiplier = multiplier;
    }
}

public class StageDifficultySettings
{
    public double Power;
}
