/*
 * Checks how battle pass experience turns into levels, claimable rewards, extra gold keys and the
 * reward for a finished run. Experience is granted through the world like any other balance, and
 * the pass derives its level from the total. Claims move LastClaimedLevel forward, and buying the
 * pass opens the paid rewards, including those of levels claimed earlier. Payouts are read back
 * from the popup events, which is why setup events are cleared before a claim.
 */
using Meta;
using Savables;

namespace Gorsefall.Tests.Progression;

public sealed class BattlePassTests : IDisposable
{
    private readonly ProgressionWorld _w = new();

    public void Dispose() => _w.Dispose();

    private BattlePassData Pass => _w.Get<BattlePassData>();

    /// <summary>
    /// Cuts the popup prefix off, leaving entries such as Gem 10 in the order they were raised;
    /// other events are dropped.
    /// </summary>
    private List<string> Gained() => _w.Events.Where(e => e.StartsWith("Reward_OnRewardGained:")).Select(e => e["Reward_OnRewardGained:".Length..]).ToList();

    [Fact]
    public void A_new_player_claims_level_zero_once()
    {
        Assert.Equal(0, Pass.GetCurrentLevel());
        Assert.True(Pass.CanClaim());
        Assert.True(Pass.TryClaim());
        Assert.Equal(["Gem 10"], Gained());
        Assert.Equal(0, Pass.LastClaimedLevel);
        Assert.False(Pass.TryClaim());
        Assert.False(Pass.CanClaim());
    }

    /// <summary>
    /// The cases put a level at each 100 experience, so 350 gives level 3, and stop at 13 however
    /// much is held. Claiming pays levels 0 to 3 in one merged list: 50 free gems, or 150 with the
    /// pass, since the paid side adds 100.
    /// </summary>
    [Theory]
    [InlineData(350, false, 3, new[] { "Gem 50" })]
    [InlineData(350, true, 3, new[] { "Gem 150", "ChampPassiveSGrade1 1", "GoldKey 1" })]
    [InlineData(1300, false, 13, new[] { "Gem 350" })]
    [InlineData(99999, false, 13, new[] { "Gem 350" })]
    public void A_claim_merges_every_level_up_to_the_current_one(double xp, bool bought, int level, string[] rewards)
    {
        if (bought) Pass.OnPurchased();
        _w.Give(BalanceType.BattlePassXp, xp);
        _w.ClearEvents();
        Assert.Equal(level, Pass.GetCurrentLevel());
        Assert.True(Pass.TryClaim());
        Assert.Equal(rewards, Gained());
        Assert.Equal(level, Pass.LastClaimedLevel);
    }

    [Fact]
    public void Buying_after_claims_pays_the_claimed_paid_rewards_at_once_and_only_once()
    {
        _w.Give(BalanceType.BattlePassXp, 350);
        Pass.TryClaim();
        _w.ClearEvents();
        Pass.OnPurchased();
        // The paid share comes alone here, so the champion leads the list, while in a joint claim
        // the free gems of level 0 come first. With the 50 gems claimed before, the total matches
        // a claim made after buying.
        Assert.Equal(["ChampPassiveSGrade1 1", "Gem 100", "GoldKey 1"], Gained());
        Assert.True(Pass.IsPurchased);
        _w.ClearEvents();
        Pass.OnPurchased();
        Assert.Empty(Gained());
    }

    /// <summary>
    /// The amount is the experience beyond 1300 divided by 100, cut towards zero, minus the keys
    /// already taken. 1600 with 2 taken gives 3 - 2 = 1, and 1599 gives 0. 1150 gives -1, so
    /// callers must test for more than zero. Without the pass the result is 0.
    /// </summary>
    [Theory]
    [InlineData(1550, true, 0, 2)]
    [InlineData(1550, true, 2, 0)]
    [InlineData(1599, true, 2, 0)]
    [InlineData(1600, true, 2, 1)]
    [InlineData(1250, true, 0, 0)]
    [InlineData(1150, true, 0, -1)]
    [InlineData(5000, false, 0, 0)]
    public void Extra_gold_keys_come_per_hundred_beyond_the_last_level_for_owners(double xp, bool bought, int claimedBefore, int available)
    {
        if (bought) Pass.OnPurchased();
        if (claimedBefore > 0)
        {
            // Reaching 1500 first and claiming there records 2 keys as taken. The rest is granted
            // afterwards, so the total still matches the case's xp.
            _w.Give(BalanceType.BattlePassXp, 1300 + claimedBefore * 100);
            Assert.True(Pass.TryClaimExtraReward());
            _w.Give(BalanceType.BattlePassXp, xp - (1300 + claimedBefore * 100));
        }
        else
        {
            _w.Give(BalanceType.BattlePassXp, xp);
        }
        Assert.Equal(available, Pass.GetAvailableExtraRewardAmount());
        var keys = _w.Wallet.GetBalance(BalanceType.GoldKey);
        Assert.Equal(available > 0, Pass.TryClaimExtraReward());
        Assert.Equal(keys + Math.Max(0, available), _w.Wallet.GetBalance(BalanceType.GoldKey));
        Assert.True(Pass.GetAvailableExtraRewardAmount() <= 0);
    }

    /// <summary>
    /// 100 is divided by a step that grows with the level, 1 at levels 0 and 1, 2 at level 2, 3 at
    /// 5 and 4 at 9 and 13, then multiplied by progress: 100 / 4 * 0.5 = 12.5.
    /// </summary>
    [Theory]
    [InlineData(0, 1f, 100.0)]
    [InlineData(150, 1f, 100.0)]
    [InlineData(250, 1f, 50.0)]
    [InlineData(550, 1f, 100f / 3)]
    [InlineData(950, 1f, 25.0)]
    [InlineData(1300, 0.5f, 12.5)]
    public void The_run_reward_shrinks_as_the_level_rises(double xp, float progress, double amount)
    {
        _w.Give(BalanceType.BattlePassXp, xp);
        var reward = Pass.GetGameOverReward(progress);
        Assert.Equal(BalanceType.BattlePassXp, reward.balanceType);
        Assert.Equal(amount, reward.amount, 5);
    }

    [Fact]
    public void The_first_open_event_waits_for_the_last_tutorial_step_and_is_sent_once()
    {
        var sent = new List<string>();
        Analytics.AnalyticsServices.Product = new RecordingProduct(sent);
        Pass.TrySendFirstOpenEvent();
        Assert.False(Pass.ClickedOnce);
        var steps = _w.Get<TutorialEventData>();
        for (var i = 1; i <= 12; i++) steps.CompleteStep(i);
        // Completing the steps may send events too, so the list is emptied to leave just what the
        // two calls below send.
        sent.Clear();
        Pass.TrySendFirstOpenEvent();
        Pass.TrySendFirstOpenEvent();
        Assert.True(Pass.ClickedOnce);
        Assert.Single(sent, e => e.Contains("first_open_feature") && e.Contains("battlepass"));
    }
}
