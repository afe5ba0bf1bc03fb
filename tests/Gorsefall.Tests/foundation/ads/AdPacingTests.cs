/*
 * Drives AdData through a ProgressionWorld whose clock the tests set by hand, so cooldowns of
 * hours pass at once. The constructor pins the clock to 10:00 and runs Initialize; a test then
 * moves the clock, edits the remote AdConfig or changes the encounter index, and reads readiness
 * back. A refill happens inside the IsRewardedReady call, so the order of clock moves and checks
 * is part of a scenario. AdBattle.EncounterIndex is static, which is why Dispose replaces the
 * delegate the constructor installed.
 */
using Gorsefall.Tests.Progression;
using RemoteSettings;
using Savables;

namespace Gorsefall.Tests.Foundation.Ads;

/// <summary>The pacing rules on a fake clock: rewarded attempts and their refills, interstitial gates, removed placements.</summary>
public sealed class AdPacingTests : IDisposable
{
    private readonly ProgressionWorld _w = new();
    /// <summary>
    /// The delegate set in the constructor reads this field on each call, so assigning it in
    /// mid-test changes what the next check sees; null means no battle is running.
    /// </summary>
    private int? _encounter = 0;

    public AdPacingTests()
    {
        AdBattle.EncounterIndex = () => _encounter;
        _w.Clock.Now = new DateTime(2026, 3, 10, 10, 0, 0);
        Data.Initialize();
    }

    public void Dispose()
    {
        AdBattle.EncounterIndex = () => null;
        _w.Dispose();
    }

    /// <summary>
    /// Looked up on each use, so after a restart the tests talk to the record the world then holds
    /// and not to one captured earlier.
    /// </summary>
    private AdData Data => _w.Get<AdData>();
    private static AdConfig Config => RemoteConfigManager.GetConfig<AdConfig>()!;

    [Fact]
    public void A_silver_chest_ad_comes_back_at_the_first_check_strictly_after_twelve_hours()
    {
        Assert.True(Data.IsRewardedReady("silverChest"));
        Data.OnRewardedShown("silverChest");
        var record = Data.RewardedAdDataDict["silverChest"];
        Assert.Equal(0, record.AvailableAttemptCount);
        Assert.Equal(new DateTime(2026, 3, 10, 10, 0, 0), record.LastUpdateTime);

        // Exactly twelve hours after the show the remaining time is already zero, yet the attempt
        // is not back: the refill needs more than the cooldown, and one second later is enough.
        _w.Clock.Now = new DateTime(2026, 3, 10, 22, 0, 0);
        Assert.False(Data.IsRewardedReady("silverChest"));
        Assert.Equal(TimeSpan.Zero, Data.GetRewardedRemainingTime("silverChest"));

        // Cleared here so that the last assertion can only be met by the refill, not by anything
        // done earlier in the test.
        Data.IsDirty = false;
        _w.Clock.Now = new DateTime(2026, 3, 10, 22, 0, 1);
        Assert.True(Data.IsRewardedReady("silverChest"));
        Assert.Equal(1, record.AvailableAttemptCount);
        Assert.Equal(_w.Clock.Now, record.LastUpdateTime);
        Assert.True(Data.IsDirty, "a refill changes the saved state");
    }

    [Fact]
    public void Refills_move_the_clock_to_the_check_so_time_past_the_last_whole_cooldown_is_lost()
    {
        Config.RewardedAds["triple"] = new RewardedAdConfig { maxAttempt = 3, initialAttempt = 3, attempRefreshCooldown = 3600 };
        // The constructor's Initialize ran before this placement existed, so a second run is
        // needed to give it a record.
        Data.Initialize();
        for (var i = 0; i < 3; i++)
        {
            Data.OnRewardedShown("triple");
            _w.Clock.Advance(TimeSpan.FromMinutes(1));
        }
        var record = Data.RewardedAdDataDict["triple"];
        // The shows fall at 10:00, 10:01 and 10:02, but the stamp stays at 10:00: using a further
        // attempt does not restart a cooldown already running.
        Assert.Equal(new DateTime(2026, 3, 10, 10, 0, 0), record.LastUpdateTime);
        Assert.False(Data.IsRewardedReady("triple"));

        // Two and a half hours hold two whole cooldowns, so the count goes from 0 to 2. The stamp
        // moves to 12:30, not 12:00, so the odd half hour is dropped: 13:00:01 still gives
        // nothing, and the third attempt returns only at 13:30:01.
        _w.Clock.Now = new DateTime(2026, 3, 10, 12, 30, 0);
        Assert.True(Data.IsRewardedReady("triple"));
        Assert.Equal(2, record.AvailableAttemptCount);
        Assert.Equal(_w.Clock.Now, record.LastUpdateTime);

        _w.Clock.Now = new DateTime(2026, 3, 10, 13, 0, 1);
        Data.IsRewardedReady("triple");
        Assert.Equal(2, record.AvailableAttemptCount);
        _w.Clock.Now = new DateTime(2026, 3, 10, 13, 30, 1);
        Data.IsRewardedReady("triple");
        Assert.Equal(3, record.AvailableAttemptCount);
    }

    [Fact]
    public void Unlimited_placements_are_always_ready_and_never_counted()
    {
        for (var i = 0; i < 5; i++)
        {
            Assert.True(Data.IsRewardedReady("revive"));
            Data.OnRewardedShown("revive");
        }
        // The count is 0 although the placement just read as ready five times, so readiness here
        // does not come from the count.
        Assert.Equal(0, Data.RewardedAdDataDict["revive"].AvailableAttemptCount);
    }

    /// <summary>
    /// The first four rows sit on both sides of the limits at stage 3: 2 or 3 encounters, 179 or
    /// 180 seconds. Either limit counts as met at equality, unlike the rewarded refill. The last
    /// two rows pass both limits by far and fail on the stage alone.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 100, false)]
    [InlineData(3, 3, 100, true)]
    [InlineData(3, 2, 180, true)]
    [InlineData(3, 2, 179, false)]
    [InlineData(2, 10, 1000, false)]
    [InlineData(0, 10, 1000, false)]
    public void The_default_interstitial_waits_for_its_stage_then_for_three_encounters_or_three_minutes(int stage, int encounter, int seconds, bool ready)
    {
        for (var i = 0; i < stage; i++) _w.Get<StageData>().IncreaseStage();
        _encounter = 0;
        // Called at encounter 0 and before the clock moves, so the encounter and seconds arguments
        // are distances from this point.
        Data.TryStartInterstitialTimers();
        _encounter = encounter;
        _w.Clock.Advance(TimeSpan.FromSeconds(seconds));
        Assert.Equal(ready, Data.IsInterstitialReady("default"));
    }

    [Fact]
    public void Outside_a_battle_or_before_initialisation_no_interstitial_is_ready()
    {
        // Five stages clear the stage gate, so it cannot be the reason for the refusal below.
        for (var i = 0; i < 5; i++) _w.Get<StageData>().IncreaseStage();
        _encounter = null;
        Assert.False(Data.IsInterstitialReady("default"));
        Assert.Contains("EncounterManager is null. Interstitial id: default", _w.Errors);

        // Nothing calls Initialize after this restart, so even the unlimited placement reads as
        // not ready.
        _w.Restart();
        Assert.False(Data.Initialized);
        Assert.False(Data.IsInterstitialReady("default"));
        Assert.False(Data.IsRewardedReady("revive"));
    }

    [Fact]
    public void A_placement_removed_remotely_reads_as_not_ready_then_is_dropped_at_the_next_initialisation()
    {
        Data.OnRewardedShown("speed");
        Config.RewardedAds.Remove("speed");
        Assert.False(Data.IsRewardedReady("speed"));
        // The whole list is compared, so a second error from the show or the check would fail here
        // too.
        Assert.Equal(["RewardedAdData config is null. Rewarded id: speed"], _w.Errors);
        Assert.Equal(TimeSpan.Zero, Data.GetRewardedRemainingTime("speed"));

        // Initialize removes the record along with its placement. From then on the id throws,
        // whereas a record that had only lost its config logged an error and returned false.
        Data.Initialize();
        Assert.False(Data.HasRewardedData("speed"));
        var e = Assert.Throws<KeyNotFoundException>(() => Data.IsRewardedReady("speed"));
        Assert.Equal("No Rewarded Ad Found of type:speed", e.Message);
        Assert.Equal("No Interstitial Ad Found of type:menu", Assert.Throws<KeyNotFoundException>(() => Data.IsInterstitialReady("menu")).Message);
    }

    [Fact]
    public void Attempts_and_their_clock_survive_a_restart_and_a_lower_remote_maximum_caps_them()
    {
        Config.RewardedAds["double"] = new RewardedAdConfig { maxAttempt = 2, initialAttempt = 2, attempRefreshCooldown = 60 };
        Data.Initialize();
        Data.OnRewardedShown("goldChest");
        _w.Restart();
        Data.Initialize();
        Assert.Equal(0, Data.RewardedAdDataDict["goldChest"].AvailableAttemptCount);
        Assert.Equal(new DateTime(2026, 3, 10, 10, 0, 0), Data.RewardedAdDataDict["goldChest"].LastUpdateTime);
        // The clock has not moved since the show, so the full cooldown is still left after the
        // reload.
        Assert.Equal(TimeSpan.FromHours(24), Data.GetRewardedRemainingTime("goldChest"));

        // The record holds 2 attempts from its initial value; lowering the maximum has its effect
        // at the next Initialize, which cuts them to 1.
        Config.RewardedAds["double"].maxAttempt = 1;
        Data.Initialize();
        Assert.Equal(1, Data.RewardedAdDataDict["double"].AvailableAttemptCount);
    }

    [Fact]
    public void A_failed_display_gives_its_attempt_back()
    {
        Data.OnRewardedShown("patrol");
        Assert.False(Data.IsRewardedReady("patrol"));
        Data.OnRewardedFailedToShow("patrol");
        Assert.True(Data.IsRewardedReady("patrol"));
        // A second failure with no show before it leaves the count at 1, so a repeated callback
        // cannot add attempts beyond the cap.
        Data.OnRewardedFailedToShow("patrol");
        Assert.Equal(1, Data.RewardedAdDataDict["patrol"].AvailableAttemptCount);
    }
}
