/*
 * Checks the idle income that PatrolData builds up while the player is away. Time is logged per
 * stage, because income depends on the stage at which the hours were spent, and the total is
 * capped at 24 hours. Unlocking grants a head start of six hours, which is part of the expected
 * totals below. A test reaches a stage, unlocks patrol, moves the clock and then reads or claims
 * the rewards; claims pay whole units and keep the fractions for later.
 */
using Meta;
using Meta.Unlockables;
using Savables;

namespace Gorsefall.Tests.Progression;

public sealed class PatrolTests : IDisposable
{
    private readonly ProgressionWorld _w = new();

    public void Dispose() => _w.Dispose();

    private PatrolData Patrol => _w.Get<PatrolData>();
    private StageData Stages => _w.Get<StageData>();

    /// <summary>
    /// Compares the zero-based stage index directly, so Reach(4) leaves GetCurrentStage at 4.
    /// </summary>
    private void Reach(int stage)
    {
        while (Stages.GetCurrentStage() < stage) Stages.IncreaseStage();
    }

    /// <summary>
    /// Adds up the entries of a type and gives 0 when there is none.
    /// </summary>
    private double Amount(BalanceType type) => Patrol.GetRewards().Where(r => r.balanceType == type).Sum(r => r.amount);

    [Theory]
    [InlineData(3, 9, true)]
    [InlineData(0, 6, true)]
    [InlineData(30, 24, true)]
    public void Idle_time_accrues_from_a_six_hour_head_start_up_to_a_day(double hoursAway, double total, bool badge)
    {
        Reach(4);
        Patrol.OnUnlocked();
        _w.Clock.Advance(TimeSpan.FromHours(hoursAway));
        // 3 hours away plus the head start make 9, and 30 hours away would make 36 but stop at 24.
        Assert.Equal(total, Patrol.TimePassed(true).TotalHours, 6);
        Assert.Equal(badge, Patrol.HasNotification());
        // The shares are the day's income times the idle share; a claim pays their whole units.
        Assert.Equal(Math.Floor(12 * 200 * total / 24), Amount(BalanceType.Gold), 6);
        // A day at this stage is worth 50 gems, so 9 hours give 18.75, shown as 18.
        Assert.Equal(Math.Floor(50 * total / 24), Amount(BalanceType.Gem), 6);
    }

    [Fact]
    public void Stage_zero_earns_no_gold()
    {
        Patrol.OnUnlocked();
        // 18 hours and the head start fill the whole day, so the hero XP is the full 400. Gold
        // scales with the stage index and is therefore 0.
        _w.Clock.Advance(TimeSpan.FromHours(18));
        Assert.Equal(0, Amount(BalanceType.Gold));
        Assert.Equal(400, Amount(BalanceType.HeroXp), 6);
    }

    [Fact]
    public void A_stage_clear_logs_the_old_stage_and_the_day_cap_holds_across_stages()
    {
        Reach(2);
        Patrol.OnUnlocked();
        _w.Clock.Advance(TimeSpan.FromHours(4)); // 10 hours at stage 2
        Stages.IncreaseStage();
        _w.Clock.Advance(TimeSpan.FromHours(20)); // only 14 more count, at stage 3
        Assert.Equal(24, Patrol.TimePassed(true).TotalHours, 6);
        // The hours are priced by the stage they were spent at: 500 gold for stage 2 and 1050 for
        // stage 3, 1550 together.
        var gold = 12 * 100 * 10.0 / 24 + 12 * 150 * 14.0 / 24;
        Assert.Equal(gold, Amount(BalanceType.Gold), 6);
        Patrol.SaveStage();
        Assert.Equal(TimeSpan.Zero, Patrol.TimeToMax());
    }

    [Fact]
    public void A_clock_set_back_does_not_lift_the_day_cap()
    {
        Reach(4);
        Patrol.OnUnlocked();
        // The clock now stands 24 hours before the start of the head start, so the raw difference
        // is negative and has to be read as 0.
        _w.Clock.Advance(TimeSpan.FromHours(-30));
        Assert.Equal(0, Patrol.TimePassed(false).TotalSeconds);
        Stages.IncreaseStage(); // logs the span of the old stage
        // The logged span must not be negative, or it would leave room for more than 24 hours
        // later on.
        Assert.Equal(TimeSpan.FromHours(24), Patrol.TimeToMax());
        _w.Clock.Advance(TimeSpan.FromHours(60));
        Assert.Equal(24, Patrol.TimePassed(true).TotalHours, 6);
    }

    [Fact]
    public void A_stage_that_went_down_and_up_again_adds_to_its_log()
    {
        Reach(3);
        Patrol.OnUnlocked();
        _w.Clock.Advance(TimeSpan.FromHours(1));
        Stages.DecreaseStage();
        Patrol.CheckLastStage();
        _w.Clock.Advance(TimeSpan.FromHours(1));
        Stages.IncreaseStage();
        // Six hours of head start and the first hour belong to stage 3, the second hour to stage
        // 2. Returning to stage 3 must keep its earlier entry for the sum to reach 8.
        Assert.Equal(8, Patrol.TimePassed(true).TotalHours, 6);
    }

    [Fact]
    public void A_claim_pays_everything_and_carries_the_fractions()
    {
        Reach(1);
        Patrol.OnUnlocked();
        _w.Clock.Advance(TimeSpan.FromHours(1)); // 7 hours at stage 1
        Assert.True(Patrol.TryClaim());
        // A day at stage 1 pays 600 gold, and 600 * 7 / 24 is exactly 175, so gold leaves no rest.
        Assert.Equal(175, _w.Wallet.GetBalance(BalanceType.Gold));
        Assert.Equal(14, _w.Wallet.GetBalance(BalanceType.Gem)); // 14.58: 0.58 gems stay behind
        Assert.Equal(0, _w.Wallet.GetBalance(BalanceType.SilverKey)); // 0.58 keys stay behind
        Assert.Contains("Reward_OnRewardGained:Gem 14", _w.Events);
        Assert.False(Patrol.TryClaim());
        Assert.Equal(0, Patrol.TimePassed(true).TotalSeconds);

        // The carried rests join the next claim's shares: 0.58 + 0.42 gems make one whole gem more.
        _w.Clock.Advance(TimeSpan.FromHours(0.2));
        // 7.2 hours in total are worth 15 gems, of which 14 are already paid. The 0.2 hours alone
        // would give only 0.42.
        Assert.Equal(Math.Floor(50 * 7.2 / 24.0) - 14, Amount(BalanceType.Gem));
    }

    [Theory]
    [InlineData(1, 24)]
    [InlineData(2, 12)]
    [InlineData(24, 1)]
    [InlineData(0.5, 48)]
    public void Claims_pay_whole_units_and_carry_the_exact_rest_so_the_day_pays_its_full_income(double hours, int claims)
    {
        Reach(2);
        Patrol.OnUnlocked();
        Assert.True(Patrol.TryClaim()); // the six-hour head start
        for (var i = 0; i < claims; i++)
        {
            _w.Clock.Advance(TimeSpan.FromHours(hours));
            Patrol.TryClaim();
            // Balances have to stay whole after every claim, so no fraction ever reaches the
            // wallet.
            Assert.All(Enum.GetValues<BalanceType>(), t => Assert.Equal(Math.Floor(_w.Wallet.GetBalance(t)), _w.Wallet.GetBalance(t)));
        }
        // 30 hours in all (the head start and a day) pay what one 30-hour claim pays: 2.5 keys, 62.5 gems.
        Assert.Equal(2, _w.Wallet.GetBalance(BalanceType.SilverKey));
        Assert.Equal(62, _w.Wallet.GetBalance(BalanceType.Gem));
        // Stage 2 pays 1200 gold a day, or 50 an hour, which makes 1500 for 30 hours however they
        // are split.
        Assert.Equal(1500, _w.Wallet.GetBalance(BalanceType.Gold));
    }

    [Fact]
    public void A_long_claim_pays_the_whole_units_of_the_exact_share()
    {
        Reach(1);
        Patrol.OnUnlocked();
        _w.Clock.Advance(TimeSpan.FromHours(8) + TimeSpan.FromMinutes(10)); // 14 h 10 min with the head start
        Assert.True(Patrol.TryClaim());
        // 50 * 14.1667 / 24 is about 29.51, so 29 gems are paid and the rest is carried.
        Assert.Equal(Math.Floor(50 * (14 + 10 / 60.0) / 24), _w.Wallet.GetBalance(BalanceType.Gem));
        Assert.Equal(29, _w.Wallet.GetBalance(BalanceType.Gem));
    }

    [Fact]
    public void Full_day_rewards_and_hourly_rates_follow_the_current_stage()
    {
        Reach(3);
        // Patrol is not unlocked here: these figures depend on the current stage, not on logged
        // time.
        var full = Patrol.GetFullTimeRewards();
        Assert.Equal(1800, full.Single(r => r.balanceType == BalanceType.Gold).amount);
        // The hourly share is a float widened to double. Using 1 / 24.0 instead would differ by
        // more than nine decimals allow.
        Assert.Equal(1800 * (double)(1 / 24f), Patrol.GetGoldPerHour(), 9);
        Assert.Equal(400 * (double)(1 / 24f), Patrol.GetXpPerHour(), 9);
    }

    [Fact]
    public void Patrol_starts_through_its_unlock()
    {
        var unlocks = _w.Get<UnlockableData>();
        Reach(5);
        unlocks.UnlockFeature(UnlockableType.Patrol);
        // No time has passed, but the head start alone is enough to show the badge.
        Assert.True(Patrol.HasNotification());
    }
}
