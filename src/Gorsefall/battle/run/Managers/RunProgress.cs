using Meta;
using Objective;
using Savables;
using Tutorial;

namespace Gameplay;

/// <summary>The single run's reads and changes of the player's records.</summary>
public sealed class RunProgress : IRunProgress
{
    private static T? Get<T>() where T : class => SaveLoadManager.GetSavable<T>();

    private static StageData Stage => Get<StageData>() ?? throw new InvalidOperationException("The stage record is not loaded.");

    public int CurrentStage => Stage.GetCurrentStage();

    public bool IsTutorialStage => Stage.IsTutorialStage();

    public bool IsSpeedLessonComplete => Get<TutorialData>()?.IsTutorialComplete(GameTutorialType.GameSpeed) ?? false;

    public bool AutoPlay => Get<GameData>()?.IsAutoPlay() ?? false;

    public void SetAutoPlay(bool on) => Get<GameData>()?.SetAutoPlay(on);

    public void TryIncreaseBestProgress(int stage, int encounterIndex) => Stage.TryIncreaseBestProgress(stage, encounterIndex);

    public List<Reward> GetStageRewards(float progress) => Stage.GetRewards(progress);

    /// <summary>
    /// Battle-pass experience for the run: progress × 100 / (level / 2 + 1), the level capped so the divisor is at
    /// most 4. The level is the whole hundreds of battle-pass experience held.
    /// </summary>
    public Reward GetBattlePassGameOverReward(float progress)
    {
        var xp = Get<BalanceData>()?.GetBalance(BalanceType.BattlePassXp) ?? 0;
        var level = Math.Min(6, (int)(xp / 100));
        return new Reward(BalanceType.BattlePassXp, progress * 100 / (level / 2 + 1), false);
    }

    public void Gain(Reward reward) => reward.Gain(false, false);

    public void SaveCurrentStageTutorials() => Get<TutorialData>()?.SaveCurrentStageTutorials();

    public void IncreaseStage() => Stage.IncreaseStage();

    public void ReportEnemyKilled() => ObjectiveEventTracker.GainProgress(ObjectiveType.KillXEnemies, 1);

    public void CompleteTutorialStep(int index) => Get<TutorialEventData>()?.CompleteStep(index);
}
