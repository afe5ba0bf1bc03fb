/*
 * Exercises ObjectiveData, which climbs a ladder of targets and pays a reward per step, together
 * with the static ObjectiveEventTracker that feeds it progress. Ladder builds a config and Make
 * initialises an objective from it; after that a test either calls OnEvent directly or reports
 * through GainProgress, which reaches subscribed objectives. Claims pay into the world's wallet,
 * so balances show which steps were paid. The two helper types at the end record menu calls and
 * are plugged into ProgressionServices.
 */
using Meta;
using Objective;
using RemoteSettings.Objective;
using Savables;

namespace Gorsefall.Tests.Progression;

public sealed class ObjectiveTests : IDisposable
{
    private readonly ProgressionWorld _w = new();
    /// <summary>
    /// Counts runs of the callback that Make passes to Initialize, which is how a test sees that an
    /// objective reported a change.
    /// </summary>
    private int _dirty;

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Step i pays 5 * (i + 1) gems, so three targets pay 5, 10 and 15. An increment above 0 makes
    /// the ladder endless, and 0 makes it end at its last target.
    /// </summary>
    private static ObjectiveConfig Ladder(ObjectiveType type, int increment, params int[] targets) =>
        new(type, increment, targets.Select((t, i) => (t, new Reward(BalanceType.Gem, 5 * (i + 1), false))).ToArray());

    /// <summary>
    /// With subscribe false the objective does not listen to the tracker, and the test drives it by
    /// direct calls.
    /// </summary>
    private ObjectiveData Make(ObjectiveConfig config, bool subscribe = true)
    {
        var o = new ObjectiveData();
        o.Initialize(config, () => _dirty++, subscribe, null);
        return o;
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(5, 15)]
    [InlineData(6, 20)]
    [InlineData(7, 25)]
    [InlineData(8, 30)]
    [InlineData(-3, 1)]
    public void Endless_ladders_grow_past_their_last_step(int step, int target)
    {
        // The last configured index is 5 with target 15, and later steps add 5 each: step 8 gives
        // 15 + 3 * 5 = 30. A negative step is read as step 0.
        var o = Make(Ladder(ObjectiveType.ReachStageX, 5, 1, 3, 5, 7, 10, 15), subscribe: false);
        Assert.Equal(target, o.GetCurrentTarget(step));
        // Only the target grows past the end; the reward stays that of the sixth step, 5 * 6 = 30
        // gems.
        Assert.Equal(step <= 0 ? 5 : 30, o.GetStepData(step).reward.amount);
    }

    [Theory]
    [InlineData(ObjectiveType.KillXEnemies, 24, 3, 27)]
    [InlineData(ObjectiveType.OwnXUniqueChampions, 5, 3, 5)]
    [InlineData(ObjectiveType.OwnXUniqueChampions, 5, 8, 8)]
    [InlineData(ObjectiveType.HitXCriticalHits, 0, 1, 1)]
    public void Additive_objectives_add_and_absolute_ones_keep_the_larger(ObjectiveType type, int before, int report, int after)
    {
        // Kills add up, 24 + 3 = 27, while unique champions are reported as a total, so a report
        // of 3 after 5 leaves 5 and a report of 8 replaces it.
        var o = Make(Ladder(type, 0, 25), subscribe: false);
        if (before > 0) o.OnEvent(type, before);
        o.OnEvent(type, report);
        Assert.Equal(after, o.GetProgress());
    }

    [Fact]
    public void Progress_shown_is_capped_at_the_target()
    {
        var o = Make(Ladder(ObjectiveType.KillXEnemies, 0, 25));
        // The report overshoots the target by 2, so both the number and the fraction for display
        // have to be cut back, to 25 and 1.
        ObjectiveEventTracker.GainProgress(ObjectiveType.KillXEnemies, 27);
        Assert.Equal(25, o.GetProgressForUI());
        Assert.Equal(1f, o.GetProgressFloat());
        Assert.True(o.CanClaim());
        Assert.True(_dirty > 0);
    }

    [Fact]
    public void Progress_past_two_targets_pays_one_step_per_claim_and_the_final_step_completes()
    {
        var o = Make(Ladder(ObjectiveType.PlayXTimes, 0, 3, 10, 25));
        // 12 passes the targets 3 and 10 but not 25, so two claims succeed and the third is
        // refused. They pay 5 + 10 = 15 gems.
        ObjectiveEventTracker.GainProgress(ObjectiveType.PlayXTimes, 12);
        Assert.True(o.TryCollectReward(false));
        Assert.Equal(1, o.GetCurrentStep());
        Assert.True(o.CanClaim());
        Assert.True(o.TryCollectReward(false));
        Assert.Equal(2, o.GetCurrentStep());
        Assert.False(o.TryCollectReward(false));
        Assert.Equal(15, _w.Wallet.GetBalance(BalanceType.Gem));
        // Step values are measured from the previous target: 25 - 10 = 15 to cover, of which 12 -
        // 10 = 2 are done.
        Assert.Equal(15, o.GetStepTarget());
        Assert.Equal(2, o.GetStepProgress());

        ObjectiveEventTracker.GainProgress(ObjectiveType.PlayXTimes, 20);
        Assert.True(o.TryCollectReward(true));
        Assert.True(o.IsCompleted());
        Assert.False(o.CanClaim());
        // Progress is now 32, past 25. Claiming the final step marks the objective completed but
        // leaves the step index on the last entry, so it still points into the ladder.
        Assert.Equal(2, o.GetCurrentStep());
    }

    [Fact]
    public void An_endless_ladder_keeps_paying_its_last_reward()
    {
        var o = Make(Ladder(ObjectiveType.OpenXGoldChest, 10, 1, 3));
        ObjectiveEventTracker.GainProgress(ObjectiveType.OpenXGoldChest, 23);
        var paid = 0;
        while (o.TryCollectReward(false)) paid++;
        Assert.Equal(4, paid); // targets 1, 3, 13, 23
        // The next target is 23 + 10 = 33, which 23 does not reach, and that is what ended the
        // loop above.
        Assert.Equal(33, o.GetCurrentTarget());
        Assert.False(o.IsFinalStep());
        Assert.Equal(5 + 10 + 10 + 10, _w.Wallet.GetBalance(BalanceType.Gem));
    }

    [Fact]
    public void A_callback_that_unsubscribes_during_dispatch_lets_the_others_run()
    {
        var calls = new List<string>();
        // Declared before the lambda is assigned, because the lambda has to name itself in order
        // to unsubscribe.
        ObjectiveEventTracker.OnCustomEventDelegate? self = null;
        self = (_, _) =>
        {
            calls.Add("self");
            ObjectiveEventTracker.Unsubscribe(ObjectiveType.MergeCardsXTimes, self!);
        };
        // Subscribed first, so its removal happens while the second callback is still waiting for
        // the same report. Dispatch must neither skip that one nor fail on the changed list.
        ObjectiveEventTracker.Subscribe(ObjectiveType.MergeCardsXTimes, self);
        ObjectiveEventTracker.Subscribe(ObjectiveType.MergeCardsXTimes, (_, v) => calls.Add("other" + v));
        ObjectiveEventTracker.GainProgress(ObjectiveType.MergeCardsXTimes, 1);
        ObjectiveEventTracker.GainProgress(ObjectiveType.MergeCardsXTimes, 2);
        Assert.Equal(["self", "other1", "other2"], calls);
    }

    [Fact]
    public void A_report_of_count_is_refused()
    {
        Assert.ThrowsAny<IndexOutOfRangeException>(() => ObjectiveEventTracker.GainProgress(ObjectiveType.count, 1));
    }

    [Fact]
    public void Hero_unlock_objectives_are_seeded_from_the_bought_heroes()
    {
        // The hero is bought before the objective exists, so the progress of 1 can only come from
        // reading the saved heroes during Initialize, not from an event.
        _w.Get<HeroData>().OnHeroBought("necro", false);
        var o = Make(Ladder(ObjectiveType.UnlockNecro, 0, 1));
        Assert.Equal(1, o.GetProgress());
        Assert.True(o.CanClaim());
        var stage = Make(Ladder(ObjectiveType.ReachStageX, 5, 1, 3));
        // A new player is at stage index 0, which counts as stage 1 here.
        Assert.Equal(1, stage.GetProgress());
        _w.Get<StageData>().IncreaseStage();
        Assert.Equal(2, stage.GetProgress()); // both sources count the stage number the menu shows
    }

    [Fact]
    public void A_finished_finite_ladder_stops_listening_at_its_next_initialisation()
    {
        var config = Ladder(ObjectiveType.SkipDraftXTimes, 0, 2);
        var o = Make(config);
        ObjectiveEventTracker.GainProgress(ObjectiveType.SkipDraftXTimes, 5);
        // Progress 5 has passed the only target, 2, although nothing was claimed. Initialising
        // again therefore leaves the objective unsubscribed; if it still listened, the next report
        // would lift progress to at least 10.
        o.Initialize(config, null, true, null);
        ObjectiveEventTracker.GainProgress(ObjectiveType.SkipDraftXTimes, 5);
        Assert.Equal(5, o.GetProgress());
    }

    [Theory]
    [InlineData(ObjectiveType.KillXEnemies, "Defeat 25 enemy")]
    [InlineData(ObjectiveType.UnlockRogue, "Unlock Spectre")]
    [InlineData(ObjectiveType.count, "WRONG TYPE")]
    public void Descriptions_carry_the_current_target(ObjectiveType type, string text) =>
        Assert.Equal(text, Make(Ladder(type, 0, 25), subscribe: false).GetDescription());

    [Fact]
    public void Claimable_sorts_first_and_completed_last()
    {
        var running = Make(Ladder(ObjectiveType.KillXEnemies, 0, 10));
        var claimable = Make(Ladder(ObjectiveType.PlayXTimes, 0, 1));
        var done = Make(Ladder(ObjectiveType.BuyXTalent, 0, 1));
        ObjectiveEventTracker.GainProgress(ObjectiveType.KillXEnemies, 9);
        ObjectiveEventTracker.GainProgress(ObjectiveType.PlayXTimes, 1);
        ObjectiveEventTracker.GainProgress(ObjectiveType.BuyXTalent, 1);
        // Claiming the only step completes this objective. Without the claim it would still be
        // claimable and would belong beside the other claimable one.
        done.TryCollectReward(false);
        // The list starts with the completed objective in front and the claimable one at the back,
        // so the sort has to move both.
        var list = new List<ObjectiveData> { done, running, claimable };
        list.Sort(ObjectiveData.GetComparison());
        Assert.Equal([claimable, running, done], list);
    }

    [Fact]
    public void Go_now_asks_the_menu_for_the_matching_panel()
    {
        var nav = new RecordingNavigation();
        ProgressionServicesHelper.Use(nav);
        Make(Ladder(ObjectiveType.OpenXSilverChest, 0, 1), false).GoNow();
        Make(Ladder(ObjectiveType.EquipXChampions, 0, 1), false).GoNow();
        Make(Ladder(ObjectiveType.KillXEnemies, 0, 1), false).GoNow();
        // The three calls share one log: silver chests close the popups, open panel 0 and snap to
        // the chests; champions close and open panel 3; kills only close the popups and raise the
        // play button event.
        Assert.Equal(["close", "panel 0", "chests", "close", "panel 3", "close"], nav.Calls);
        Assert.Equal(["UI_OnAnimatePlayButton"], _w.Events);
    }
}

/// <summary>
/// Stands in for both menu services. It writes calls down in the order they arrive, and Open lets a
/// test decide whether a popup counts as open.
/// </summary>
internal sealed class RecordingNavigation : IMenuNavigation, IPopupQuery
{
    public readonly List<string> Calls = new();
    public bool Open { get; set; }

    public void ChangePanel(int index) => Calls.Add("panel " + index);
    public void SnapShopToChests() => Calls.Add("chests");
    public bool AnyPopupOpen() => Open;
    public void CloseAllPopups() => Calls.Add("close");
}

internal static class ProgressionServicesHelper
{
    /// <summary>
    /// Fills static slots, so it must run before the code that reads them, and the same recorder
    /// serves both roles.
    /// </summary>
    public static void Use(RecordingNavigation nav)
    {
        ProgressionServices.Navigation = nav;
        ProgressionServices.Popups = nav;
    }
}
