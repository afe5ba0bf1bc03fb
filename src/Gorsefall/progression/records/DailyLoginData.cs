/*
 * Tracks the next claimable day as an index from 0 and the week that selects the reward set. A
 * claim pays the day, stores the current reset date as its stamp and advances the index; no
 * further claim passes until the clock's reset date moves beyond that stamp. TryReset, also run at
 * each load, opens the next week under the same condition.
 */
using System.Text.Json.Serialization;
using CustomUtility;
using Meta;
using RemoteSettings;

namespace Savables;

/// <summary>The seven-day login calendar: one day claimed per local day, strictly in order; after the seventh
/// the next week's reward set starts.</summary>
public class DailyLoginData : Savable
{
    public const int MaxDays = 7;

    [JsonInclude] private int _currentDay;
    [JsonInclude] private int _currentWeek;
    [JsonInclude] private DateTime _lastClaimTime = DateTime.MinValue;
    [JsonIgnore] private DailyLoginConfig? _config;

    [JsonIgnore] public int CurrentDay => _currentDay;
    [JsonIgnore] public int CurrentWeek => _currentWeek;
    [JsonIgnore] public DateTime LastClaimTime => _lastClaimTime;

    protected override void OnEveryLoad()
    {
        base.OnEveryLoad();
        _config = RemoteConfigManager.GetConfig<DailyLoginConfig>();
        TryReset();
    }

    // A week that is fully claimed has no day to offer until the reset starts the next one.
    public bool CanClaim(int day) => day == _currentDay && day < MaxDays && _lastClaimTime < Clock.NextResetDate && HasRewards(day);

    public bool CanClaim() => CanClaim(_currentDay);

    public bool IsClaimed(int day) => day < _currentDay;

    public DailyLoginRewardSet GetRewardSet()
    {
        var sets = _config?.RewardSets;
        if (sets == null || sets.Count == 0) throw new InvalidOperationException("The login calendar has no reward set");
        // The sets repeat in a cycle: with 4 sets, week 5 uses set 1.
        return sets[_currentWeek % sets.Count];
    }

    public List<Reward> GetRewards(int day) => GetRewardSet().Rewards[day];

    private bool HasRewards(int day) =>
        _config?.RewardSets is { Count: > 0 } sets && sets[_currentWeek % sets.Count].Rewards is { } days && day >= 0 && day < days.Count;

    public bool TryClaim(int day)
    {
        if (!CanClaim(day)) return false;
        foreach (var reward in GetRewards(day)) reward.Gain(true, false);
        // Stores the coming reset date, not the time of the claim, because CanClaim and TryReset
        // compare against that same date.
        _lastClaimTime = Clock.NextResetDate;
        _currentDay++;
        SetDirty();
        return true;
    }

    public void TryReset()
    {
        // After the seventh claim the index is 7, and the finished week stays in place until the
        // next reset date.
        if (_currentDay < MaxDays || _lastClaimTime >= Clock.NextResetDate) return;
        _currentDay = 0;
        _currentWeek++;
        _lastClaimTime = DateTime.MinValue;
        SetDirty();
    }
}
