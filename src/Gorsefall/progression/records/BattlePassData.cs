/*
 * Derives the pass level from the battle-pass experience balance on each query, so only the claims
 * and the purchase are saved here. TryClaim pays every level between the last claimed one and the
 * current one, and OnPurchased makes up the paid rewards for levels already claimed. Past the last
 * level, the surplus experience is paid separately as gold keys, counted against the number
 * already claimed.
 */
using System.Text.Json.Serialization;
using CustomUtility;
using Gorsefall.Engine.Storage;
using Meta;
using ObserverSystem;
using RemoteSettings;

namespace Savables;

/// <summary>The battle-pass track: levels filled by battle-pass experience, a free and a paid reward per level,
/// and a gold key per further 100 experience beyond the last level for owners of the pass.</summary>
public class BattlePassData : Savable
{
    public const int XpPerLevel = 100;
    public const int MinStage = 3;

    /// <summary>
    /// Levels count from 0, so -1 means that none is claimed and level 0 is still due.
    /// </summary>
    [JsonInclude] private int _lastClaimedLevel = -1;
    [JsonInclude] private int _extraClaimCount;
    [JsonInclude] private bool _isPurchased;
    [JsonInclude] private bool _clickedOnce;

    [JsonIgnore] public bool IsPurchased => _isPurchased;
    [JsonIgnore] public int LastClaimedLevel => _lastClaimedLevel;
    [JsonIgnore] public int ExtraClaimCount => _extraClaimCount;
    [JsonIgnore] public bool ClickedOnce => _clickedOnce;

    private static List<(Reward freeReward, Reward paidReward)> Levels =>
        (RemoteConfigManager.GetConfig<BattlePassConfig>() ?? new BattlePassConfig()).Rewards;

    private static double Xp => SaveLoadManager.GetSavable<BalanceData>()?.GetBalance(BalanceType.BattlePassXp) ?? 0;

    /// <summary>
    /// 250 experience gives level 2; the cap keeps the result a valid index into the level list.
    /// </summary>
    public int GetCurrentLevel() => (int)Math.Min(Levels.Count - 1, Xp / XpPerLevel);

    public double GetCurrentXp() => Xp % XpPerLevel;

    public bool IsMaxed() => Xp / XpPerLevel >= Levels.Count - 1;

    public bool IsClaimed(int level) => level <= _lastClaimedLevel;

    public bool CanClaim() => _lastClaimedLevel < GetCurrentLevel() || GetAvailableExtraRewardAmount() > 0;

    public bool TryClaim()
    {
        var level = GetCurrentLevel();
        if (_lastClaimedLevel == level) return false;
        var levels = Levels;
        var rewards = new List<Reward>();
        // With level 1 claimed and level 4 reached, this pays levels 2, 3 and 4.
        for (var i = _lastClaimedLevel + 1; i <= level; i++)
        {
            rewards.Add(levels[i].freeReward);
            if (_isPurchased) rewards.Add(levels[i].paidReward);
        }
        foreach (var reward in Reward.CombineRewards(rewards)) reward.Gain(true, false);
        _lastClaimedLevel = level;
        SetDirty();
        return true;
    }

    /// <summary>Opens the paid track; the paid rewards of the levels claimed before arrive at once.</summary>
    public void OnPurchased()
    {
        if (_isPurchased) return;
        _isPurchased = true;
        var levels = Levels;
        var paid = new List<Reward>();
        // Stops at the last claimed level because TryClaim will pay the later ones with both
        // tracks; the second bound guards against a configured list shorter than the saved
        // progress.
        for (var i = 0; i <= _lastClaimedLevel && i < levels.Count; i++) paid.Add(levels[i].paidReward);
        foreach (var reward in Reward.CombineRewards(paid)) reward.Gain(true, false);
        Bus.Notify(ObserverEvent.Meta.OnBattlePassPurchased);
        SetDirty();
    }

    public int GetAvailableExtraRewardAmount()
    {
        if (!_isPurchased) return 0;
        // With 11 levels the last index is 10: 1350 experience gives 13.5 - 10, cut to 3, and one
        // earlier claim leaves 2. Below the last level the result can be negative, hence the
        // callers' tests against zero.
        return (int)Math.Truncate(Xp / XpPerLevel - (Levels.Count - 1)) - _extraClaimCount;
    }

    public bool TryClaimExtraReward()
    {
        var n = GetAvailableExtraRewardAmount();
        if (n <= 0) return false;
        // Raising the count by the amount paid brings the available amount to 0 until another 100
        // experience is earned.
        _extraClaimCount += n;
        new Reward(BalanceType.GoldKey, n, false).Gain(true, false);
        SetDirty();
        return true;
    }

    /// <summary>The battle-pass experience of a finished run: less per run as the level rises, a quarter from level 6.</summary>
    public Reward GetGameOverReward(float progress)
    {
        var level = GetCurrentLevel();
        // The integer division steps the divisor every two levels: 1 for levels 0 and 1, 2 for 2
        // and 3, 3 for 4 and 5, then 4. Half progress at level 4 gives 50 / 3, about 16.7.
        var amount = progress * 100f / (Math.Min(level / 2, 3) + 1);
        Log.Debug(string.Format("Level: {0} Progress: {1} Amount: {2}", level, progress, amount));
        return new Reward(BalanceType.BattlePassXp, amount, false);
    }

    public void TrySendFirstOpenEvent()
    {
        if (_clickedOnce) return;
        if (!(SaveLoadManager.GetSavable<TutorialEventData>()?.IsStepComplete(12) ?? false)) return;
        EventManager.SendEvent(new OnFirstOpenFeature("battlepass"), false);
        _clickedOnce = true;
        SetDirty();
    }
}
