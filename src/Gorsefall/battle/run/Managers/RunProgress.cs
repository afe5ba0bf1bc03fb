/*
 * Answers the run's questions and writes its results by looking the record up in SaveLoadManager
 * at each call, so no record is held here and a reloaded one is picked up at the next use. A
 * missing stage or battle pass record throws, because the run has no sensible default for them.
 * Missing game and tutorial records are tolerated: reads give false and writes are skipped.
 */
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

    /// <summary>
    /// Without a tutorial record the lesson counts as not done, which RunComposition passes on when
    /// it picks the stage's settings.
    /// </summary>
    public bool IsSpeedLessonComplete => Get<TutorialData>()?.IsTutorialComplete(GameTutorialType.GameSpeed) ?? false;

    public bool AutoPlay => Get<GameData>()?.IsAutoPlay() ?? false;

    public void SetAutoPlay(bool on) => Get<GameData>()?.SetAutoPlay(on);

    public void TryIncreaseBestProgress(int stage, int encounterIndex) => Stage.TryIncreaseBestProgress(stage, encounterIndex);

    public List<Reward> GetStageRewards(float progress) => Stage.GetRewards(progress);

    /// <summary>The run's battle-pass experience, as the battle pass rates a run at its current level.</summary>
    public Reward GetBattlePassGameOverReward(float progress) =>
        (Get<BattlePassData>() ?? throw new InvalidOperationException("The battle pass record is not loaded.")).GetGameOverReward(progress);

    public void Gain(Reward reward) => reward.Gain(false, false);

    public void SaveCurrentStageTutorials() => Get<TutorialData>()?.SaveCurrentStageTutorials();

    public void IncreaseStage() => Stage.IncreaseStage();

    public void ReportEnemyKilled() => ObjectiveEventTracker.GainProgress(ObjectiveType.KillXEnemies, 1);

    public void CompleteTutorialStep(int index) => Get<TutorialEventData>()?.CompleteStep(index);
}
