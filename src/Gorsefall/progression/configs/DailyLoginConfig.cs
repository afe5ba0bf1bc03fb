/*
 * Supplies the default login calendar as reward sets that hold one list of rewards per day.
 */
using Meta;

namespace RemoteSettings;

/// <summary>The login calendar's weekly reward sets, used in turn.</summary>
public class DailyLoginConfig : RemoteConfig
{
    /// <summary>
    /// The outer index is the day and the inner list is all that day pays: the seventh entry gives
    /// gems, a champion and a key together.
    /// </summary>
    public List<DailyLoginRewardSet> RewardSets =
    [
        new()
        {
            Rewards =
            [
                [new Reward(BalanceType.Gem, 15, false)],
                [new Reward(BalanceType.HeroXp, 100, false)],
                [new Reward(BalanceType.Gem, 30, false)],
                [new Reward(BalanceType.SilverKey, 1, false)],
                [new Reward(BalanceType.Gem, 100, false)],
                [new Reward(BalanceType.GoldKey, 1, false)],
                [new Reward(BalanceType.Gem, 150, false), new Reward(BalanceType.ChampAttackEpic3, 1, false), new Reward(BalanceType.GoldKey, 1, false)],
            ],
        },
    ];
}

public class DailyLoginRewardSet
{
    /// <summary>
    /// Has no default, so whoever creates a set must fill it.
    /// </summary>
    public List<List<Reward>> Rewards = null!;
}
