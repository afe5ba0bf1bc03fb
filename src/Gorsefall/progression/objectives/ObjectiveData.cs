/*
 * Tracks progress towards one goal and pays a reward per step of its ladder. Initialize must come
 * first, since the other instance methods work from the config it stores; when subscribing, it
 * also seeds progress from saved records and registers OnEvent with the tracker. Events then
 * update the progress and notify the owner, and TryCollectReward pays and moves to the next step.
 * Claiming, completion and the display values are computed from progress, step, the collected flag
 * and the config.
 */
using System.Text.Json.Serialization;
using Meta;
using ObserverSystem;
using RemoteSettings.Objective;
using Savables;

namespace Objective;

/// <summary>One counted goal with a ladder of cumulative targets; its owner saves the three progress fields.</summary>
public class ObjectiveData
{
    /// <summary>
    /// Counts from the start of the ladder and is not reset when a step is claimed.
    /// </summary>
    [JsonInclude] private int _currentProgress;
    /// <summary>
    /// Can pass the last index of the config's steps when the ladder is infinite.
    /// </summary>
    [JsonInclude] private int _currentStep;
    /// <summary>
    /// Stays true only on a final step; elsewhere TryIncrementStep clears it within the same claim.
    /// </summary>
    [JsonInclude] private bool _rewardCollected;
    [JsonIgnore] private Action? _setDirty;
    [JsonIgnore] private Action? _onProgressCb;
    [JsonIgnore] private ObjectiveConfig _config = null!;
    [JsonIgnore] private bool _subscribed;
    [JsonIgnore] private ObjectiveEventTracker.OnCustomEventDelegate? _callback;

    private static Comparison<ObjectiveData>? _comparison;

    public void Initialize(ObjectiveConfig data, Action? setDirty, bool subscribe, Action? onProgressCb)
    {
        _onProgressCb = onProgressCb;
        _setDirty = setDirty;
        _config = data;
        if (!subscribe)
        {
            TryIncrementStep();
            return;
        }
        // Seeding comes first because both calls below compare the progress with the target.
        SeedAbsoluteProgress();
        TryIncrementStep();
        SubscribeUnsubscribe(false);
    }

    // ReachStageX counts the stage number the menu shows (index + 1), from both sources.
    private void SeedAbsoluteProgress()
    {
        var heroes = SaveLoadManager.GetSavable<HeroData>();
        int Bought(string id) => heroes != null && heroes.IsHeroBought(id) ? 1 : 0;
        switch (_config.type)
        {
            case ObjectiveType.BuyTotalXTalent:
                // A missing record keeps the saved progress. Assigning can also lower it, whereas
                // OnEvent keeps the maximum for these types.
                _currentProgress = SaveLoadManager.GetSavable<TalentData>()?.GetTotalBoughtTalentCount() ?? _currentProgress;
                break;
            case ObjectiveType.ReachStageX:
                var stage = SaveLoadManager.GetSavable<StageData>();
                if (stage != null) _currentProgress = stage.GetCurrentStage() + 1;
                break;
            case ObjectiveType.EquipXChampions:
                _currentProgress = SaveLoadManager.GetSavable<ChampionData>()?.GetEquippedChampionCount() ?? _currentProgress;
                break;
            case ObjectiveType.OwnXUniqueChampions:
                _currentProgress = SaveLoadManager.GetSavable<ChampionData>()?.GetOwnedCount() ?? _currentProgress;
                break;
            case ObjectiveType.UnlockRogue: _currentProgress = Bought("rogue"); break;
            case ObjectiveType.UnlockWizard: _currentProgress = Bought("wizard"); break;
            case ObjectiveType.UnlockSoldier: _currentProgress = Bought("soldier"); break;
            case ObjectiveType.UnlockNecro: _currentProgress = Bought("necro"); break;
            case ObjectiveType.UnlockBerserker: _currentProgress = Bought("berserker"); break;
        }
    }

    public ObjectiveConfig.StepConfig GetStepData() => GetStepData(_currentStep);

    /// <summary>
    /// Clamping makes steps past the end of an infinite ladder repeat the last step's reward.
    /// </summary>
    public ObjectiveConfig.StepConfig GetStepData(int step) => _config.steps[Math.Clamp(step, 0, _config.steps.Count - 1)];

    public int GetCurrentTarget() => GetCurrentTarget(_currentStep);

    public int GetCurrentTarget(int step)
    {
        var n = _config.steps.Count;
        // Checked before Math.Clamp, which would throw ArgumentException for an upper bound of -1.
        if (n == 0) throw new IndexOutOfRangeException("The objective has no steps");
        // Targets 10, 20, 50 with an increment of 25: step 2 gives 50 + 0, step 3 gives 50 + 25 =
        // 75, step 4 gives 100.
        return _config.steps[Math.Clamp(step, 0, n - 1)].targetProgress
               + Math.Max(0, _config.infiniteIncrementValue * (step - n + 1));
    }

    public Reward GetReward() => GetStepData().reward;
    public int GetCurrentStep() => _currentStep;
    public int GetStepCount() => _config.steps.Count;
    public int GetProgress() => _currentProgress;
    public ObjectiveType GetObjectiveType() => _config.type;
    public bool IsRewardCollected() => _rewardCollected;
    public ObjectiveConfig GetConfig() => _config;

    public int GetTargetForUI() => GetCurrentTarget();
    public int GetProgressForUI() => Math.Min(_currentProgress, GetCurrentTarget());
    /// <summary>
    /// Measured against the cumulative target: progress 15 with targets 10 and 20 gives 0.75 on
    /// step 1, while the step values below give 5 of 10.
    /// </summary>
    public float GetProgressFloat() => Math.Min(1f, (float)_currentProgress / GetCurrentTarget());
    public int GetStepTarget() => _currentStep == 0 ? GetCurrentTarget(0) : GetCurrentTarget(_currentStep) - GetCurrentTarget(_currentStep - 1);
    public int GetStepProgress() => _currentStep == 0 ? _currentProgress : _currentProgress - GetCurrentTarget(_currentStep - 1);
    public int GetStepProgressForUI() => Math.Min(GetStepTarget(), GetStepProgress());

    public bool IsProgressDone() => _currentProgress >= GetCurrentTarget();
    public bool CanClaim() => _currentProgress >= GetCurrentTarget() && !_rewardCollected;
    /// <summary>
    /// A positive increment means there is always a further step, so such a goal is never
    /// completed.
    /// </summary>
    public bool IsFinalStep() => _config.infiniteIncrementValue <= 0 && _currentStep >= _config.steps.Count - 1;
    public bool IsCompleted() => IsFinalStep() && _rewardCollected;

    public bool IsIncremental() => !IsAbsolute(_config.type);

    /// <summary>
    /// Types whose events carry a total, not an addition; SeedAbsoluteProgress handles the same
    /// types, so keep the two lists matched.
    /// </summary>
    public static bool IsAbsolute(ObjectiveType type) => type is ObjectiveType.BuyTotalXTalent or ObjectiveType.ReachStageX
        or ObjectiveType.UnlockRogue or ObjectiveType.UnlockWizard or ObjectiveType.EquipXChampions
        or ObjectiveType.OwnXUniqueChampions or ObjectiveType.UnlockSoldier or ObjectiveType.UnlockNecro
        or ObjectiveType.UnlockBerserker;

    public void TryIncrementStep()
    {
        // Moves one step per call. From Initialize it also resumes a ladder whose last step was
        // collected and whose config has since gained steps.
        if (_currentProgress >= GetCurrentTarget(_currentStep) && _rewardCollected && !IsFinalStep())
        {
            _rewardCollected = false;
            _currentStep++;
            _setDirty?.Invoke();
        }
    }

    public bool TryCollectReward(bool openRewardPopup)
    {
        if (!CanClaim()) return false;
        // Must run before TryIncrementStep, or GetReward would return the next step's reward.
        GetReward().Gain(openRewardPopup, false);
        _rewardCollected = true;
        // Progress 25 on targets 10 and 20 can be claimed twice: the first claim moves to step 1,
        // where CanClaim holds again.
        TryIncrementStep();
        _setDirty?.Invoke();
        return true;
    }

    public void OnEvent(ObjectiveType type, int value)
    {
        // From 7, a value of 3 gives 10 for an incremental type and leaves 7 for an absolute one.
        _currentProgress = IsIncremental() ? _currentProgress + value : Math.Max(_currentProgress, value);
        _setDirty?.Invoke();
        _onProgressCb?.Invoke();
    }

    public void SubscribeUnsubscribe(bool forceUnsubscribe)
    {
        // A finite ladder at its last target needs no more events, even before the reward is
        // claimed; an infinite one stays subscribed until forced off.
        var wanted = !forceUnsubscribe && !(IsFinalStep() && _currentProgress >= GetCurrentTarget());
        if (wanted == _subscribed) return;
        _subscribed = wanted;
        _callback ??= OnEvent;
        // Both calls use the type in the current config, so unsubscribe before initializing with
        // another type.
        if (wanted) ObjectiveEventTracker.Subscribe(_config.type, _callback);
        else ObjectiveEventTracker.Unsubscribe(_config.type, _callback);
    }

    public string GetDescription()
    {
        // A new ObjectiveType needs a line here, or this throws.
        var text = _config.type switch
        {
            ObjectiveType.KillXEnemies => "Defeat {0} enemy",
            ObjectiveType.PlayXTimes => "Play {0} time",
            ObjectiveType.BuyTotalXTalent => "Buy total of {0} Talent",
            ObjectiveType.BuyXTalent => "Buy {0} Talent",
            ObjectiveType.MergeCardsXTimes => "Merge cards {0} time",
            ObjectiveType.SkipDraftXTimes => "Skip draft {0} time",
            ObjectiveType.ReachStageX => "Reach stage {0}",
            ObjectiveType.OpenXSilverChest => "Open {0} Silver Chest",
            ObjectiveType.OpenXGoldChest => "Open {0} Gold Chest",
            ObjectiveType.OpenXSGradeChest => "Open {0} S-Grade Chest",
            ObjectiveType.UnlockRogue => "Unlock Spectre",
            ObjectiveType.UnlockWizard => "Unlock Eldrin",
            ObjectiveType.EquipXChampions => "Equip {0} Champion",
            ObjectiveType.OwnXUniqueChampions => "Own {0} unique Champion",
            ObjectiveType.HitXCriticalHits => "Hit {0} critical hit",
            ObjectiveType.UnlockSoldier => "Unlock Barrett",
            ObjectiveType.UnlockNecro => "Unlock Mori",
            ObjectiveType.UnlockBerserker => "Unlock Scarlet",
            ObjectiveType.count => "WRONG TYPE",
            _ => throw new ArgumentOutOfRangeException(nameof(_config.type), _config.type, null),
        };
        return _config.type == ObjectiveType.count ? text : text.Replace("{0}", GetCurrentTarget().ToString());
    }

    public string GetTitle() => "Title TEMP!";

    public void GoNow()
    {
        // Popups close for every type; without a navigation service the panel cases do nothing,
        // while the play button is still notified.
        ProgressionServices.Popups?.CloseAllPopups();
        var nav = ProgressionServices.Navigation;
        switch (_config.type)
        {
            case ObjectiveType.KillXEnemies or ObjectiveType.PlayXTimes or ObjectiveType.MergeCardsXTimes
                or ObjectiveType.SkipDraftXTimes or ObjectiveType.ReachStageX or ObjectiveType.HitXCriticalHits:
                Bus.Notify(ObserverEvent.UI.OnAnimatePlayButton);
                break;
            case ObjectiveType.BuyTotalXTalent or ObjectiveType.BuyXTalent:
                nav?.ChangePanel(4);
                break;
            case ObjectiveType.OpenXSilverChest or ObjectiveType.OpenXGoldChest or ObjectiveType.OpenXSGradeChest
                or ObjectiveType.OwnXUniqueChampions:
                nav?.ChangePanel(0);
                nav?.SnapShopToChests();
                break;
            case ObjectiveType.UnlockRogue or ObjectiveType.UnlockWizard or ObjectiveType.UnlockSoldier
                or ObjectiveType.UnlockNecro or ObjectiveType.UnlockBerserker:
                nav?.ChangePanel(1);
                break;
            case ObjectiveType.EquipXChampions:
                nav?.ChangePanel(3);
                break;
        }
    }

    /// <summary>
    /// Sorts claimable goals first, unfinished ones next and completed ones last.
    /// </summary>
    public static Comparison<ObjectiveData> GetComparison() => _comparison ??= (a, b) =>
    {
        var ac = a.CanClaim();
        var bc = b.CanClaim();
        if (ac && !bc) return -1;
        if (bc && !ac) return 1;
        var ad = a.IsCompleted();
        var bd = b.IsCompleted();
        if (!ad && bd) return -1;
        if (!bd && ad) return 1;
        // Operands are swapped for descending order: 0.8 comes before 0.2 within a group.
        return b.GetProgressFloat().CompareTo(a.GetProgressFloat());
    };
}
