/*
 * Works out which menu features have met their unlock rules and unlocks them. Loading indexes the
 * definitions by type; GetUnlockableFeatures tests the locked ones against stage, attempts and
 * tutorials, and UnlockFeature stores the unlock and grants its rewards. A new unlock then stays
 * unflowed until OnFlowed is called.
 */
using System.Text.Json.Serialization;
using CustomUtility;
using Meta;
using Meta.Unlockables;
using Tutorial;

namespace Savables;

/// <summary>The unlocked menu features, with the rules of the "Unlockables" definitions.</summary>
public class UnlockableData : Savable
{
    [JsonInclude] private HashSet<UnlockableType> _unlockedFeatures = new();
    /// <summary>
    /// Not saved, so unlocks still unflowed at a restart are no longer marked afterwards.
    /// </summary>
    [JsonIgnore] private readonly HashSet<UnlockableType> _unflowedFeatures = new();
    [JsonIgnore] private Dictionary<UnlockableType, UnlockableSetting> _unlockables = new();

    public static Func<IEnumerable<UnlockableSetting>> SettingLister { get; set; } =
        () => ContentLoader.LoadAll<UnlockableSetting>("Unlockables").Select(e => e.Asset);

    protected override void OnEveryLoad()
    {
        base.OnEveryLoad();
        _unlockables = new Dictionary<UnlockableType, UnlockableSetting>();
        // Add throws if two definitions share a type.
        foreach (var setting in SettingLister()) _unlockables.Add(setting.unlockableType, setting);
    }

    public bool IsFeatureUnlocked(UnlockableType type) => _unlockedFeatures.Contains(type);
    public bool IsUnflowed(UnlockableType type) => _unflowedFeatures.Contains(type);
    public void OnFlowed(UnlockableType type) => _unflowedFeatures.Remove(type);
    /// <summary>
    /// This and the getters below throw for a type without a definition.
    /// </summary>
    public string GetIcon(UnlockableType type) => _unlockables[type].icon;
    public int GetUnlockAttempt(UnlockableType type) => _unlockables[type].attempt;
    public int GetUnlockStage(UnlockableType type) => _unlockables[type].stage;
    public Reward[]? GetRewards(UnlockableType type) => _unlockables[type].rewards;

    public List<(UnlockableType type, int priority)> GetUnlockableFeatures()
    {
        var stages = SaveLoadManager.GetSavable<StageData>()!;
        var tutorials = SaveLoadManager.GetSavable<TutorialData>();
        var c = stages.GetCurrentStage();
        var a = stages.GetAttempt();
        var t = stages.GetCumulativeAttempts();
        var result = new List<(UnlockableType, int)>();
        foreach (var (type, setting) in _unlockables)
        {
            if (IsFeatureUnlocked(type)) continue;
            bool met;
            // These two ignore the stage and attempt of their definition.
            if (type is UnlockableType.Shop or UnlockableType.Champion)
                met = c >= 3 || (c == 2 && (tutorials?.IsTutorialComplete(GameTutorialType.GameSpeed) ?? false));
            else if (setting.stage >= 0 && setting.attempt >= 0)
                met = c + 1 > setting.stage || (c + 1 == setting.stage && a >= setting.attempt);
            else if (setting.stage >= 0)
                met = c + 1 >= setting.stage;
            else if (setting.attempt >= 0)
                met = t >= setting.attempt;
            else
                met = false;
            if (met) result.Add((type, setting.priority));
        }
        // In definition order; the priority is passed along but not sorted by.
        return result;
    }

    public void UnlockFeature(UnlockableType type)
    {
        var setting = _unlockables[type];
        // Rewards follow only a first unlock, so a repeated call grants nothing.
        if (!_unlockedFeatures.Add(type)) return;
        foreach (var reward in setting.rewards ?? []) reward.Gain(false, true);
        if (type == UnlockableType.Patrol) SaveLoadManager.GetSavable<PatrolData>()?.OnUnlocked();
        _unflowedFeatures.Add(type);
        SetDirty();
    }

    public void UnlockAllAvailableFeatures()
    {
        foreach (var (type, _) in GetUnlockableFeatures()) UnlockFeature(type);
    }
}
