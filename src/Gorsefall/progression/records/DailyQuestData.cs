/*
 * Draws a day's quests from the configuration and keeps their progress, the daily XP and the chest
 * claims in the save. Initialize runs at each load and on a day change: it releases the old quest
 * list, resets the saved state if the day is over, then draws and binds the quests. The stored
 * reset date serves both as the expiry check and as the seed of the draw. Chests are paid from the
 * XP total, which claiming does not spend.
 */
using System.Text.Json.Serialization;
using CustomUtility;
using Meta;
using Objective;
using ObserverSystem;
using RemoteSettings.Objective;

namespace Savables;

/// <summary>Today's daily quests, their XP and the claimed XP chests. The day's draw depends only on the stored day
/// key, so every rebuild on one day finds the same quests and their saved progress.</summary>
public class DailyQuestData : Savable
{
    [JsonInclude] private DateTime _initializeDate = DateTime.MinValue;
    [JsonIgnore] private readonly List<ObjectiveData> _objectives = new();
    [JsonInclude] private Dictionary<ObjectiveType, ObjectiveData> _objectiveDataDict = new();
    [JsonInclude] private double _dailyXp;
    [JsonInclude] private HashSet<int> _chestClaims = new();
    [JsonIgnore] private DailyQuestConfig? _config;

    [JsonIgnore] public Dictionary<ObjectiveType, ObjectiveData> ObjectiveDataDict => _objectiveDataDict;
    [JsonIgnore] public DateTime InitializeDate => _initializeDate;
    [JsonIgnore] public HashSet<int> ChestClaims => _chestClaims;

    protected override void OnEveryLoad()
    {
        base.OnEveryLoad();
        _config = RemoteConfigManager.GetConfig<DailyQuestConfig>();
        Initialize();
    }

    public void Initialize()
    {
        ObjectiveList.Release(_objectives);
        if (_config == null) return;
        // Must come before the draw, since Reset sets the date that seeds it and replaces the
        // dictionary the quests are bound to.
        if (_initializeDate < Clock.NextResetDate) Reset();

        // The draw uses its own generator seeded by the day, leaving the shared source as it was.
        var shared = GlobalRandom.Source;
        // The seed is the day of the year, so a stored date of 5 February always seeds with 36.
        GlobalRandom.Source = new SystemRandomSource(new Random(_initializeDate.DayOfYear));
        try
        {
            // The drawer gets its own copy of the list, keeping the configuration apart from
            // whatever the drawing does to it.
            var drawer = new UniqueRandom<ObjectiveConfig>(_config.Objectives.ToList(), false);
            for (var i = 0; i < _config.QuestCount && _config.Objectives.Count > 0; i++)
                _objectives.Add(ObjectiveList.Bind(_objectiveDataDict, drawer.Next(), SetDirty));
        }
        finally
        {
            // Restored even if the draw throws; otherwise later users of the shared source would
            // get the day's predictable sequence.
            GlobalRandom.Source = shared;
        }
    }

    /// <summary>The quest popup's check on opening: a new local day draws new quests.</summary>
    public bool TryReset()
    {
        if (_initializeDate >= Clock.NextResetDate) return false;
        Initialize();
        return true;
    }

    public void Reset()
    {
        // A fresh dictionary drops yesterday's progress, even for a quest type that is drawn
        // again.
        _objectiveDataDict = new Dictionary<ObjectiveType, ObjectiveData>();
        _initializeDate = Clock.NextResetDate;
        _chestClaims = new HashSet<int>();
        _dailyXp = 0;
        SetDirty();
    }

    public void GainXp(double amount)
    {
        _dailyXp += amount;
        SetDirty();
    }

    public double GetDailyXp() => _dailyXp;

    private List<(double target, List<Reward> rewards)> Chests => _config?.Chests ?? [];

    public List<(double target, List<Reward> rewards)> GetChests() => Chests;

    public (double target, List<Reward> rewards) GetChestData(int index) => Chests[index];

    public bool IsChestClaimed(int index) => _chestClaims.Contains(index);

    /// <summary>
    /// The bounds test comes first, so an index past the last chest gives false instead of
    /// throwing.
    /// </summary>
    public bool CanClaimChest(int index) => index < Chests.Count && _dailyXp >= Chests[index].target && !IsChestClaimed(index);

    public bool CanClaimAnyChest() => Chests.Select((c, i) => (c, i)).Any(p => p.c.target <= _dailyXp && !IsChestClaimed(p.i));

    /// <summary>Claims the chest and every lower one not yet claimed.</summary>
    public bool TryClaimChest(int targetIndex)
    {
        if (!CanClaimChest(targetIndex)) return false;
        // Claiming chest 2 with only chest 0 taken pays 1 and 2. Only the chosen chest's target is
        // checked, so this relies on targets that rise with the index.
        for (var i = 0; i <= targetIndex; i++)
        {
            if (IsChestClaimed(i)) continue;
            foreach (var reward in Chests[i].rewards) reward.Gain(true, false);
            _chestClaims.Add(i);
        }
        SetDirty();
        Bus.Notify(ObserverEvent.DailyQuest.OnChestClaimed);
        return true;
    }

    /// <summary>
    /// Measured against the last chest's target: 30 XP of 120 gives 0.25, and XP beyond it stays at
    /// 1.
    /// </summary>
    public float ChestProgressPercentage() => Math.Clamp((float)(_dailyXp / Chests[^1].target), 0f, 1f);

    public bool HasAnythingToClaim() => _objectives.Any(o => o.CanClaim()) || CanClaimAnyChest();

    /// <summary>
    /// True for an empty quest list too, as All holds when there is nothing to test.
    /// </summary>
    public bool IsAllCleared() => _objectives.All(o => o.IsProgressDone());

    public string GetRemainingTime() => Language.GetShortRemainingTimeString((Clock.NextResetDate - Clock.Now).TotalSeconds);

    public List<ObjectiveData> GetObjectives() => ObjectiveList.DisplayOrder(_objectives);
}
