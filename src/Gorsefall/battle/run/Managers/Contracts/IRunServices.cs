using Meta;
using Savables;
using Gameplay.Units;

namespace Gameplay;

/// <summary>The player's progression records as the single run reads and changes them.</summary>
public interface IRunProgress
{
    int CurrentStage { get; }

    /// <summary>The current stage is one of the first three.</summary>
    bool IsTutorialStage { get; }

    /// <summary>The game-speed lesson is complete (stage index 2 then uses its tutorial variant).</summary>
    bool IsSpeedLessonComplete { get; }

    bool AutoPlay { get; }

    void SetAutoPlay(bool on);

    /// <summary>Best progress = max(old, stage × 100 + encounters reached).</summary>
    void TryIncreaseBestProgress(int stage, int encounterIndex);

    List<Reward> GetStageRewards(float progress);

    Reward GetBattlePassGameOverReward(float progress);

    /// <summary>Grants a reward without the reward popup.</summary>
    void Gain(Reward reward);

    void SaveCurrentStageTutorials();

    void IncreaseStage();

    /// <summary>Counts one killed enemy towards the objectives.</summary>
    void ReportEnemyKilled();

    /// <summary>Records a tutorial analytics step.</summary>
    void CompleteTutorialStep(int index);
}

/// <summary>The application services the single run uses: analytics, ads, sound and the log.</summary>
public interface IRunPlatform
{
    /// <summary>Reports "level_finish": end condition 0 win, 1 lose, 2 quit.</summary>
    void ReportLevelEnd(int endCondition, int progressPercent, int reviveCount);

    bool CanShowRewarded(string placement);

    bool TryShowInterstitial(string placement);

    void TryStartInterstitialTimers();

    void PlaySound(string soundId, string sourceId);

    void ChangeMusic(string musicId);

    void LogError(string message);

    void LogDebug(string message);
}

/// <summary>The run's continue record.</summary>
public interface IRunContinue
{
    bool CanContinue { get; }

    /// <summary>The manager's bookkeeping of the saved run; null when none is saved.</summary>
    GameSaveData? SavedGameData { get; }

    void SaveGameState();

    void ConsumeSave();

    void AddStartingRelic(RelicId id);
}

/// <summary>The game speed's time scale, restored when the last pause holder lets go.</summary>
public interface ISpeedSource
{
    float GetTimeScale();
}
