using System.Text.Json.Serialization;
using CustomUtility;
using Gorsefall.Engine.Storage;
using Meta;
using Objective;
using RemoteSettings;

namespace Savables;

/// <summary>The current stage, attempts, best progress, end-of-run rewards, difficulty, and the glory road.</summary>
public class StageData : Savable, IStageProgress
{
    public const int TutorialStageCount = 3;
    public const int BaseGoldReward = 50;
    /// <summary>How many stages ahead the glory road looks for its next point before giving up.</summary>
    public const int MaxStageSearch = 1000;

    [JsonInclude] private int _currentStage;
    [JsonInclude] private Dictionary<int, int> _attempts = new();
    [JsonInclude] public int lastCollectedProgressRewardIndex;
    [JsonInclude] public int bestProgressIndex;
    [JsonIgnore] private DateTime? _levelStartTime;

    public readonly record struct ProgressRewardInfo(int Stage, int Wave, bool IsClaimed, bool IsClaimable);

    private static StageConfig Config => RemoteConfigManager.GetConfig<StageConfig>() ?? new StageConfig();

    /// <summary>The last stage whose progress index (stage × 100 + encounter) still fits an int.</summary>
    public const int MaxStage = (int.MaxValue - 99) / 100;

    protected override void OnEveryLoad()
    {
        base.OnEveryLoad();
        // Values no play makes would overflow the progress indices or the stage count.
        _currentStage = Sound(_currentStage, 0, MaxStage, "stage");
        bestProgressIndex = Sound(bestProgressIndex, 0, MaxStage * 100 + 99, "best progress");
        lastCollectedProgressRewardIndex = Sound(lastCollectedProgressRewardIndex, 0, bestProgressIndex, "collected progress reward");
    }

    private int Sound(int value, int min, int max, string what)
    {
        if (value >= min && value <= max) return value;
        var sound = Math.Clamp(value, min, max);
        Log.Error($"Saved {what} {value} is out of range; {sound} is used");
        SetDirty();
        return sound;
    }

    public int GetCurrentStage() => _currentStage;

    public bool IsTutorialStage() => _currentStage < TutorialStageCount;

    public void OnLevelStart()
    {
        ObjectiveEventTracker.GainProgress(ObjectiveType.PlayXTimes, 1);
        IncreaseAttempt();
        _levelStartTime = Clock.Now;
        EventManager.OnLevelStart();
    }

    public void IncreaseAttempt()
    {
        _attempts[_currentStage] = GetAttempt(_currentStage) + 1;
        SetDirty();
    }

    public int GetAttempt(int stage) => _attempts.GetValueOrDefault(stage);

    public int GetAttempt() => GetAttempt(_currentStage);

    public int GetCumulativeAttempts() => _attempts.Values.Sum();

    /// <summary>
    /// A saved run resumed after a restart: the start before the restart is not kept, so its clock counts from the
    /// resume (a run already timed in this process keeps its start). No attempt and no start event.
    /// </summary>
    public void OnLevelResumed() => _levelStartTime ??= Clock.Now;

    /// <summary>Whole seconds since the run started (or was resumed after a restart); 0 before either in this process.</summary>
    public int GetLevelSeconds() => _levelStartTime is { } start ? (int)(Clock.Now - start).TotalSeconds : 0;

    public void IncreaseStage()
    {
        if (_currentStage >= MaxStage) return;
        SaveLoadManager.GetSavable<TutorialData>()?.SaveCurrentStageTutorials();
        _currentStage++;
        SaveLoadManager.GetSavable<PatrolData>()?.CheckLastStage();
        // Reported as the stage number the menu shows, the measure the objective seeds with.
        ObjectiveEventTracker.GainProgress(ObjectiveType.ReachStageX, _currentStage + 1);
        bestProgressIndex = Math.Max(bestProgressIndex, _currentStage * 100);
        SetDirty();
    }

    public void DecreaseStage()
    {
        _currentStage--;
        SetDirty();
    }

    public void TryIncreaseBestProgress(int stage, int encounterIndex)
    {
        var index = stage * 100 + encounterIndex;
        if (index <= bestProgressIndex) return;
        bestProgressIndex = index;
        SetDirty();
    }

    public List<Reward> GetRewards(float progress)
    {
        var s = _currentStage;
        if (s == 0) return [new Reward(BalanceType.Gold, BaseGoldReward, false)];
        if (s == 1) return [new Reward(BalanceType.HeroXp, 200, false)];
        var gold = progress * (s * 300 + 200);
        var xp = progress * 200f;
        if (s == 2)
        {
            gold /= 3;
            xp /= 2;
        }
        Log.Debug($"[PROGRESS]Gained <color=yellow>{gold}</color> gold!");
        return [new Reward(BalanceType.Gold, gold, false), new Reward(BalanceType.HeroXp, xp, false)];
    }

    public double GetTotalProgressGold() => _currentStage * 300 + 200;

    public double GetStagePower() => Config.GetDifficultySetting(_currentStage).Power;

    public float GetHpMultiplier()
    {
        var config = Config;
        var m = 1f;
        foreach (var step in config.AdditionalHpSteps)
            if (_currentStage >= step.stage) m *= step.multiplier;
        return config.FinalMultiplier * m * (Math.Max(_currentStage - config.LinearStartStage, 0) / config.LinearDivisor + 1);
    }

    public static float GetApReductionOfTalents(int stage) => Math.Max(stage, 0) * 0.8f;

    public static float GetApReductionOfChampions(int stage) => stage switch
    {
        <= 0 => 0,
        1 => 0.2f,
        2 => 0.4f,
        <= 6 => 0.6f,
        <= 8 => 0.8f,
        _ => 1,
    };

    public static float GetApReduction(int stage) => GetApReductionOfTalents(stage) + GetApReductionOfChampions(stage);

    public static IReadOnlyDictionary<int, List<Reward>> GetProgressRewardConfigs(int stage) =>
        ProgressionServices.StageSettings.GetProgressRewards(stage);

    public static List<Reward>? GetProgressRewards(int stage, int wave) =>
        GetProgressRewardConfigs(stage).TryGetValue(wave, out var rewards) ? rewards : null;

    public ProgressRewardInfo GetNextPoint(int startStage, int startWave)
    {
        for (var stage = startStage; stage <= startStage + MaxStageSearch; stage++)
        {
            var waves = GetProgressRewardConfigs(stage).Keys.OrderBy(w => w);
            foreach (var wave in waves)
            {
                if (stage == startStage && wave <= startWave) continue;
                return new ProgressRewardInfo(stage, wave, false, bestProgressIndex >= stage * 100 + wave);
            }
        }
        // No reward point ahead: the window ends at the start point, which is never claimable again.
        return new ProgressRewardInfo(startStage, startWave, false, false);
    }

    public (ProgressRewardInfo last, ProgressRewardInfo next, ProgressRewardInfo afterNext) GetProgressRewardWindow()
    {
        var i = lastCollectedProgressRewardIndex;
        var s = i / 100;
        var w = i % 100;
        var last = new ProgressRewardInfo(s, w, w > 0, true);
        var next = GetNextPoint(s, w);
        var after = GetNextPoint(next.Stage, next.Wave);
        return (last, next, after);
    }

    public bool TryClaimProgressReward(int stage, int wave)
    {
        var i = stage * 100 + wave;
        if (i <= lastCollectedProgressRewardIndex || i > bestProgressIndex) return false;
        lastCollectedProgressRewardIndex = i;
        foreach (var reward in GetProgressRewards(stage, wave) ?? []) reward.Gain(true, false);
        SetDirty();
        return true;
    }

    public void ClaimAllAvailableProgressRewards()
    {
        while (true)
        {
            var next = GetProgressRewardWindow().next;
            if (!next.IsClaimable || next.Wave == 0 || !TryClaimProgressReward(next.Stage, next.Wave)) return;
        }
    }
}
