/*
 * Exercises daily quests, their experience chests and the achievements, which both count progress
 * through ObjectiveEventTracker. A report made with GainProgress reaches the live objectives by
 * way of listeners kept per ObjectiveType, so tests look at the listener lists as well as at the
 * progress. The world's clock decides the day, TryReset moves the quests on to a new one, and
 * Restart or Initialize stands for a reload. Collected quest rewards add experience, and
 * experience opens the chests.
 */
using Meta;
using Objective;
using Savables;

namespace Gorsefall.Tests.Progression;

public sealed class DailyQuestTests : IDisposable
{
    private readonly ProgressionWorld _w = new();

    public void Dispose() => _w.Dispose();

    private DailyQuestData Quests => _w.Get<DailyQuestData>();
    private AchievementData Achievements => _w.Get<AchievementData>();

    private List<ObjectiveType> Today() => Quests.ObjectiveDataDict.Keys.ToList();

    /// <summary>
    /// The enum value is the index into the tracker's lists, and a type without a list counts as
    /// zero listeners.
    /// </summary>
    private static int Subscribers(ObjectiveType type) => ObjectiveEventTracker.OnCustomEventLists[(int)type]?.Count ?? 0;

    [Fact]
    public void A_day_draws_five_quests_and_a_reload_the_same_day_keeps_them_with_progress()
    {
        var first = Today();
        Assert.Equal(5, first.Count);
        Assert.Equal(5, first.Distinct().Count());
        var type = first[0];
        ObjectiveEventTracker.GainProgress(type, 1);
        // The date must stay the same over these six hours, since a later date would let TryReset
        // draw again.
        _w.Clock.Advance(TimeSpan.FromHours(6));
        _w.Restart();
        Assert.Equal(first, Today());
        Assert.Equal(1, Quests.ObjectiveDataDict[type].GetProgress());
        Assert.False(Quests.TryReset());
    }

    [Fact]
    public void The_draw_does_not_move_the_shared_random_source()
    {
        // Initialize builds the day's quests again, yet the shared source's draw counter must not
        // move, or loading would shift every later random result.
        var before = _w.Random.Draws;
        Quests.Initialize();
        Assert.Equal(before, _w.Random.Draws);
    }

    [Fact]
    public void After_midnight_the_popup_reset_draws_once_and_old_quests_stop_counting()
    {
        // Gives the reset something to clear: experience and a claimed first chest.
        Quests.GainXp(90);
        Quests.TryClaimChest(0);
        _w.Clock.Now = _w.Clock.Now.Date.AddDays(1).AddMinutes(1);
        Assert.True(Quests.TryReset());
        Assert.False(Quests.TryReset());
        Assert.Equal(0, Quests.GetDailyXp());
        Assert.Empty(Quests.ChestClaims);
        Assert.Equal(5, Today().Count);
        // One listener per live objective: an achievement and at most one quest per type, however many resets.
        for (var day = 2; day < 6; day++)
        {
            _w.Clock.Now = _w.Clock.Now.Date.AddDays(1).AddMinutes(1);
            Assert.True(Quests.TryReset());
        }
        foreach (var type in Enum.GetValues<ObjectiveType>().Where(t => t != ObjectiveType.count))
        {
            var expected = (Achievements.ObjectiveDataDict.ContainsKey(type) ? 1 : 0) + (Quests.ObjectiveDataDict.ContainsKey(type) ? 1 : 0);
            // A listener left over from an earlier day breaks this bound. A type with an
            // achievement and no quest today allows 1, and one stale quest listener would make it
            // 2.
            Assert.True(Subscribers(type) <= expected, $"{type}: {Subscribers(type)} listeners, {expected} objectives");
        }
    }

    [Fact]
    public void Different_days_can_draw_different_sets_and_each_day_is_repeatable()
    {
        var sets = new HashSet<string>();
        for (var day = 0; day < 6; day++)
        {
            _w.Clock.Now = new DateTime(2026, 5, 1).AddDays(day).AddHours(10);
            Quests.TryReset();
            var set = string.Join(",", Today());
            // A second Initialize on the same date must give the same quests in the same order,
            // because the joined string compares order too.
            Quests.Initialize();
            Assert.Equal(set, string.Join(",", Today()));
            sets.Add(set);
        }
        // Two days may share a set, so only one difference among the six days is asked for.
        Assert.True(sets.Count > 1);
    }

    [Theory]
    [InlineData(120, 1, true, new[] { 0, 1 })]
    [InlineData(120, 2, false, new int[0])]
    [InlineData(150, 2, true, new[] { 0, 1, 2 })]
    [InlineData(49, 0, false, new int[0])]
    [InlineData(120, 3, false, new int[0])]
    public void An_xp_chest_claim_pays_it_and_every_lower_one(double xp, int index, bool ok, int[] claimed)
    {
        var published = 0;
        // Counts events per claim call, not per chest: claiming index 1 pays chests 0 and 1 but
        // publishes once.
        ObserverSystem.ObserverService.Instance.Subscribe(ObserverSystem.ObserverEvent.DailyQuest.OnChestClaimed, () => published++);
        Quests.GainXp(xp);
        Assert.Equal(ok, Quests.CanClaimChest(index));
        Assert.Equal(ok, Quests.TryClaimChest(index));
        // Sorted first, so the order in which the chests were recorded does not matter.
        Assert.Equal(claimed, Quests.ChestClaims.Order());
        Assert.Equal(ok ? 1 : 0, published);
    }

    [Fact]
    public void Claiming_two_chests_pays_their_rewards()
    {
        Quests.GainXp(120);
        Quests.TryClaimChest(1);
        Assert.Equal(125, _w.Wallet.GetBalance(BalanceType.Gem));
        Assert.Equal(1, _w.Wallet.GetBalance(BalanceType.SilverKey));
        Assert.Equal(1, _w.Wallet.GetBalance(BalanceType.GoldKey));
        // The third chest is still unclaimed, but it needs 150 experience and only 120 is there.
        Assert.False(Quests.CanClaimAnyChest());
    }

    [Theory]
    [InlineData(120, 0.8f)]
    [InlineData(200, 1f)]
    [InlineData(0, 0f)]
    public void Chest_progress_is_the_share_of_the_last_target(double xp, float share)
    {
        Quests.GainXp(xp);
        // The last chest's target is 150, so 120 gives 0.8, and 200 stops at 1 instead of reaching
        // 1.33.
        Assert.Equal(share, Quests.ChestProgressPercentage(), 5);
    }

    [Fact]
    public void Quest_rewards_fill_the_chests()
    {
        var type = Today()[0];
        var quest = Quests.ObjectiveDataDict[type];
        // 50 is enough to finish the quest whichever type was drawn first today.
        ObjectiveEventTracker.GainProgress(type, 50);
        Assert.True(Quests.HasAnythingToClaim());
        Assert.True(quest.TryCollectReward(false));
        Assert.Equal(30, Quests.GetDailyXp());
    }

    [Fact]
    public void Fourteen_achievements_are_built_in_order_and_a_claimable_one_sorts_first()
    {
        Assert.Equal(14, Achievements.ObjectiveDataDict.Count);
        // 30 kills leave this achievement still running, while the 3 plays below make theirs
        // claimable.
        ObjectiveEventTracker.GainProgress(ObjectiveType.KillXEnemies, 30);
        ObjectiveEventTracker.GainProgress(ObjectiveType.PlayXTimes, 3);
        var list = Achievements.GetObjectives();
        // Claimable ones first in list order (stage 1 is reached from the start), then the closest running one.
        Assert.Equal(ObjectiveType.PlayXTimes, list[0].GetObjectiveType());
        Assert.Equal(ObjectiveType.ReachStageX, list[1].GetObjectiveType());
        Assert.Equal(ObjectiveType.KillXEnemies, list[2].GetObjectiveType());
        Assert.True(Achievements.HasAnythingToClaim());
        var unlock = Achievements.ObjectiveDataDict[ObjectiveType.UnlockRogue];
        ObjectiveEventTracker.GainProgress(ObjectiveType.UnlockRogue, 1);
        Assert.True(unlock.TryCollectReward(true));
        Assert.True(unlock.IsCompleted());
        // Collecting its reward completes the achievement for good, and completed ones sort to the
        // end.
        Assert.Equal(ObjectiveType.UnlockRogue, Achievements.GetObjectives()[^1].GetObjectiveType());
    }

    [Fact]
    public void A_hero_bought_before_the_load_makes_its_unlock_claimable()
    {
        _w.Get<HeroData>().OnHeroBought("wizard", false);
        // The hero is bought before this load, so the achievement has to be claimable straight
        // after it, with no further report.
        _w.Restart();
        Assert.True(Achievements.ObjectiveDataDict[ObjectiveType.UnlockWizard].CanClaim());
    }

    [Fact]
    public void A_report_counts_once_per_achievement_after_reloads()
    {
        // If each Initialize left its old listener in place, the single kill below would be
        // counted several times.
        for (var i = 0; i < 3; i++) Achievements.Initialize();
        ObjectiveEventTracker.GainProgress(ObjectiveType.KillXEnemies, 1);
        Assert.Equal(1, Achievements.ObjectiveDataDict[ObjectiveType.KillXEnemies].GetProgress());
    }
}
