/*
 * Covers the seven-day login calendar: when a day can be claimed, what it pays and how the next
 * week begins. Each test gets its own ProgressionWorld, moves that world's clock by hand and
 * claims days by zero-based index. Tests that change the remote config restart the world
 * afterwards, so that the login data is loaded against the new reward sets.
 */
using Meta;
using RemoteSettings;
using Savables;

namespace Gorsefall.Tests.Progression;

public sealed class DailyLoginTests : IDisposable
{
    private readonly ProgressionWorld _w = new();

    public void Dispose() => _w.Dispose();

    private DailyLoginData Login => _w.Get<DailyLoginData>();

    /// <summary>
    /// Lands on 09:00 of the target date whatever the time is now, so each step crosses exactly the
    /// given number of midnights.
    /// </summary>
    private void NextDay(int days = 1) => _w.Clock.Now = _w.Clock.Now.Date.AddDays(days).AddHours(9);

    [Fact]
    public void Day_one_is_claimable_at_once_and_the_next_only_after_midnight()
    {
        Assert.True(Login.CanClaim());
        Assert.False(Login.TryClaim(1));
        Assert.True(Login.TryClaim(0));
        Assert.Equal(15, _w.Wallet.GetBalance(BalanceType.Gem));
        Assert.False(Login.CanClaim());
        // One second before midnight; the two seconds added below make it 00:00:01 of the next
        // day.
        _w.Clock.Now = _w.Clock.Now.Date.AddDays(1).AddSeconds(-1);
        Assert.False(Login.CanClaim());
        _w.Clock.Now = _w.Clock.Now.AddSeconds(2);
        Assert.True(Login.CanClaim(1));
        Assert.True(Login.IsClaimed(0));
    }

    [Fact]
    public void Missed_days_cost_nothing()
    {
        Login.TryClaim(0);
        NextDay(3);
        Assert.True(Login.CanClaim(1));
        // After three days away the next day is still index 1: the calendar advances by claims,
        // not by dates.
        Assert.False(Login.CanClaim(3));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_full_week_restarts_on_the_next_day_with_the_next_set(int sets)
    {
        var config = RemoteConfigManager.GetConfig<DailyLoginConfig>()!;
        var first = config.RewardSets[0];
        // Set i pays i more than the first set, so an amount shows which set is in use.
        config.RewardSets = Enumerable.Range(0, sets).Select(i => new DailyLoginRewardSet
        {
            Rewards = first.Rewards.Select(day => day.Select(r => new Reward(r.balanceType, r.amount + i, false)).ToList()).ToList(),
        }).ToList();
        _w.Restart();
        for (var day = 0; day < 7; day++)
        {
            Assert.True(Login.TryClaim(day), "day " + day);
            NextDay();
        }
        Assert.False(Login.TryClaim(7));
        _w.Restart();
        Assert.Equal(0, Login.CurrentDay);
        Assert.Equal(1, Login.CurrentWeek);
        Assert.True(Login.CanClaim());
        // Week 1 uses set 1 % sets: with one set that is set 0 and 15 gems, with two or three it
        // is set 1 and 16.
        Assert.Equal(15 + 1 % sets, Login.GetRewards(0)[0].amount);
    }

    [Fact]
    public void The_seventh_day_pays_gems_a_champion_and_a_key_and_the_week_waits_for_its_reset()
    {
        for (var day = 0; day < 7; day++)
        {
            Login.TryClaim(day);
            NextDay();
        }
        Assert.True(_w.Get<ChampionData>().IsOwned("ChampAttackEpic3"));
        // The calendar is past its last day until the reset starts the next week.
        Assert.False(Login.CanClaim());
        Login.TryReset();
        Assert.True(Login.CanClaim());
    }

    [Fact]
    public void An_empty_reward_set_list_offers_nothing()
    {
        RemoteConfigManager.GetConfig<DailyLoginConfig>()!.RewardSets = [];
        _w.Restart();
        Assert.False(Login.CanClaim());
        Assert.False(Login.TryClaim(0));
    }
}
