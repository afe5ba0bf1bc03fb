/*
 * Checks popups for quests, achievements, login days, patrol, glory road and battle pass against
 * the saved records behind them. The constructor builds a menu host whose setup puts in a fake
 * clock, a seeded player and fresh daily quests. A test then typically prepares records, opens a
 * popup through Open, calls its click handlers directly and compares widgets with records and
 * balances. Time moves in two separate ways: _clock.Advance changes the time the game reads, while
 * _menu.Step and _menu.Seconds run frames. Clock and popup manager are shared beyond one test, so
 * Dispose has to run after each.
 */
using Meta;
using Objective;
using ObserverSystem;
using Savables;
using UI;
using UI.Meta;

namespace Gorsefall.Tests.Menus;

/// <summary>The objective and reward-track popups on a fake clock: quests, achievements, login days, patrol, glory road, battle pass.</summary>
public sealed class TrackScreenTests : IDisposable
{
    /// <summary>
    /// Assigned inside the setup callback given to MenuHost, so it is null until that callback has
    /// run; the null! merely quiets the compiler.
    /// </summary>
    private Progression.FakeClock _clock = null!;
    private readonly MenuHost _menu;

    public TrackScreenTests()
    {
        // The clock must go in before the quest reset, which reads it. In the other order the
        // quests would be dated by another clock, and advancing by one day would no longer mean
        // one day after the draw.
        _menu = new MenuHost(() =>
        {
            _clock = MenuProgress.UseClock();
            MenuPlayer.Seasoned();
            // Today's quests, drawn on the test's clock.
            Record<DailyQuestData>().Reset();
        });
    }

    public void Dispose()
    {
        // The game reads the clock through shared state, so a fake one left in place would leak
        // into tests that run later.
        MenuProgress.RestoreClock();
        _menu.Dispose();
    }

    /// <summary>
    /// Asks the host on each call instead of keeping a reference, so a test compares the popup with
    /// the record the host holds at that moment.
    /// </summary>
    private static T Record<T>() where T : CustomUtility.Savable, new() => MenuHost.Record<T>();
    private static BalanceData Balance => Record<BalanceData>();

    /// <summary>
    /// Wraps the node-building function as a popup template, opens it and runs three frames so the
    /// popup can build and lay out before widgets are read. The cast throws if the manager hands
    /// back another popup type.
    /// </summary>
    private T Open<T>(Func<Gorsefall.Engine.Scenes.Node> template) where T : CustomPopup
    {
        var popup = (T)PopupManager.Instance!.OpenPopup(PopupTemplate.Of<T>(template));
        _menu.Step(3);
        return popup;
    }

    private void CloseAll()
    {
        // Closing needs frames to play out, so 0.6 seconds are run before the caller moves the
        // clock or opens the next popup.
        PopupManager.Instance!.CloseAllPopups();
        _menu.Seconds(0.6f);
    }

    // ----- daily quests -----

    [Theory]
    [InlineData(30, 15)]
    [InlineData(7, 3)]
    [InlineData(1, 0)]
    public void Half_a_particle_flies_per_xp_point(double xp, int particles) => Assert.Equal(particles, DailyQuestItem.ParticleCount(xp));

    /// <summary>
    /// Follows one quest from finished to claimed. Gaining the quest's whole target makes it
    /// claimable, which sorts its row to the top; claiming pays 30 XP and sorts the row to the
    /// bottom.
    /// </summary>
    [Fact]
    public void A_claimed_quest_pays_daily_xp_and_moves_the_counter_bar_and_row_order()
    {
        var quests = Record<DailyQuestData>().GetObjectives();
        // The last quest in the record is used, so finding its row at index 0 shows that sorting
        // moved it there.
        var done = quests[^1];
        ObjectiveEventTracker.GainProgress(done.GetObjectiveType(), done.GetCurrentTarget());
        var popup = Open<DailyQuestPopup>(ObjectiveTemplates.DailyQuestPopup);
        Assert.NotEqual("", popup.refreshesInTmp!.Text);
        Assert.Equal("0", popup.totalXpTmp!.Text);
        var row = (DailyQuestItem)popup.Items.Single(i => i.Data == done);
        Assert.Equal(0, row.Node.GetSiblingIndex());
        Assert.True(row.claimGo!.ActiveSelf);
        Assert.Equal("30", row.rewardAmountTmp!.Text);
        row.Claim();
        Assert.Equal("30", popup.totalXpTmp.Text);
        // The bar is measured against 150 XP, so 30 XP fills 30 / 150 = 0.2 of it.
        Assert.Equal(30 / 150f, popup.xpSlider!.FillAmount, 3);
        Assert.True(row.claimedGo!.ActiveSelf);
        Assert.False(row.claimGo.ActiveSelf);
        Assert.Equal(popup.Items.Count - 1, row.Node.GetSiblingIndex());
        // The Items list has to be reordered together with the nodes; the line above checks the
        // node order and this one the list.
        Assert.Same(row, popup.Items[^1]);
        // A second claim of the same quest pays nothing.
        row.Claim();
        Assert.Equal(30, Record<DailyQuestData>().GetDailyXp());
    }

    [Fact]
    public void The_second_milestone_claimed_first_grants_both_and_ticks_both()
    {
        // 120 XP reaches the first two milestones but not the third, so two chests glow and one
        // stays dark.
        new Reward(BalanceType.DailyQuestXp, 120, false).Gain(false, false);
        var popup = Open<DailyQuestPopup>(ObjectiveTemplates.DailyQuestPopup);
        Assert.Equal(3, popup.Chests.Count);
        Assert.True(popup.Chests[0].glow!.ActiveSelf);
        Assert.True(popup.Chests[1].glow!.ActiveSelf);
        Assert.False(popup.Chests[2].glow!.ActiveSelf);
        var gems = Balance.GetBalance(BalanceType.Gem);
        popup.Chests[1].OnClick();
        // One tap on the second chest pays 50 + 75 = 125 gems, because a claim also takes the
        // unclaimed milestone below it. The balance is read before the tap so that the seeded gems
        // drop out of the sum.
        Assert.Equal(gems + 50 + 75, Balance.GetBalance(BalanceType.Gem));
        Assert.True(popup.Chests[0].check!.ActiveSelf);
        Assert.True(popup.Chests[1].check!.ActiveSelf);
        Assert.False(popup.Chests[0].glow!.ActiveSelf);
        // The third is out of reach: a tap previews its three rewards.
        popup.Chests[2].OnClick();
        Assert.True(popup.Chests[2].tooltip!.ActiveSelf);
        Assert.Equal(3, popup.Chests[2].RewardItems.Count);
        // Another tap must not add a second set of preview tiles: the count stays 3 and does not
        // become 6.
        popup.Chests[2].OnClick();
        Assert.Equal(3, popup.Chests[2].RewardItems.Count);
    }

    [Fact]
    public void A_claimable_chest_keeps_one_glow_pulse_through_refreshes()
    {
        new Reward(BalanceType.DailyQuestXp, 60, false).Gain(false, false);
        var popup = Open<DailyQuestPopup>(ObjectiveTemplates.DailyQuestPopup);
        var chest = popup.Chests[0];
        Assert.True(chest.IsPulsing);
        // Counts the running tweens of the whole game, with the chest's pulse already among them.
        // If UpdateState started a new pulse each time, the five calls below would raise the count
        // by 5.
        var before = Gorsefall.Engine.Tweening.Tweens.Manager.ActiveCount;
        for (var i = 0; i < 5; i++) chest.UpdateState();
        Assert.Equal(before, Gorsefall.Engine.Tweening.Tweens.Manager.ActiveCount);
    }

    [Fact]
    public void Quests_opened_after_midnight_are_drawn_anew_before_the_rows_are_built()
    {
        var quests = Record<DailyQuestData>();
        var first = quests.GetObjectives()[0];
        ObjectiveEventTracker.GainProgress(first.GetObjectiveType(), first.GetCurrentTarget());
        // Makes sure the old quest really is finished and unclaimed, so the zero progress found
        // later can come only from a new draw.
        Assert.True(first.CanClaim());
        // No frame runs between the date change and the opening, so the redraw has to happen on
        // the way to building the rows.
        _clock.Advance(TimeSpan.FromDays(1));
        var popup = Open<DailyQuestPopup>(ObjectiveTemplates.DailyQuestPopup);
        Assert.All(popup.Items, i => Assert.Equal(0, i.Data!.GetProgress()));
        Assert.Equal("0", popup.totalXpTmp!.Text);
    }

    // ----- achievements -----

    [Fact]
    public void An_achievement_claim_shows_the_next_step_and_a_final_step_goes_to_the_completed_group()
    {
        var achievements = Record<AchievementData>().GetObjectives();
        // Needs an achievement that still has a step after the first claim: either several
        // configured steps, or an endless one whose target grows by an increment.
        var stepped = achievements.First(a => a.GetStepCount() > 1 || a.GetConfig().infiniteIncrementValue > 0);
        ObjectiveEventTracker.GainProgress(stepped.GetObjectiveType(), stepped.GetCurrentTarget());
        var popup = Open<AchievementPopup>(ObjectiveTemplates.AchievementPopup);
        var row = (AchievementItem)popup.Items.Single(i => i.Data == stepped);
        // Read before the claim, because claiming moves the same object on to its next step and
        // changes its target.
        var firstTarget = stepped.GetTargetForUI();
        row.Claim();
        Assert.Equal(1, stepped.GetCurrentStep());
        Assert.NotEqual(firstTarget, stepped.GetTargetForUI());
        Assert.Equal(string.Format("{0}/{1}", stepped.GetProgressForUI(), stepped.GetTargetForUI()), row.sliderTmp!.Text);
        // Progress carried over may already meet the next target, so either button is right here.
        // For the same reason the row's place is compared with the Items list and not with a fixed
        // index.
        Assert.True(row.goNowGo!.ActiveSelf || row.claimGo!.ActiveSelf);
        Assert.Equal(popup.Items.ToList().IndexOf(row), row.Node.GetSiblingIndex());
    }

    // ----- daily login -----

    [Fact]
    public void A_login_day_claimed_today_leaves_the_next_day_waiting_until_midnight()
    {
        var popup = Open<DailyLoginPopup>(TrackTemplates.DailyLoginPopup);
        // The day that can be claimed shows "Claim" in place of its number. The others show index
        // + 1, so items[1] reads "Day 2".
        Assert.Equal("Claim", popup.items[0].titleTmp!.Text);
        Assert.Equal("Day 2", popup.items[1].titleTmp!.Text);
        Assert.True(popup.items[0].glow!.ActiveSelf);
        // The seventh day carries three rewards, while each of the six before it carries one.
        Assert.Equal(3, popup.items[6].RewardItems.Count);
        Assert.All(popup.items.Take(6), d => Assert.Single(d.RewardItems));
        popup.items[0].OnClick();
        Assert.Equal("Claimed", popup.items[0].titleTmp!.Text);
        Assert.True(popup.items[0].claimedGo!.ActiveSelf);
        Assert.True(popup.items[0].RewardItems[0].claimedGo!.ActiveSelf);
        // Neither a refresh nor a tap may open day 2 on the same date. CurrentDay stays at 1,
        // which is both the number of days claimed and the index of the next one.
        popup.items[1].UpdateState();
        Assert.Equal("Day 2", popup.items[1].titleTmp!.Text);
        popup.items[1].OnClick();
        Assert.Equal(1, Record<DailyLoginData>().CurrentDay);
        CloseAll();
        _clock.Advance(TimeSpan.FromDays(1));
        popup = Open<DailyLoginPopup>(TrackTemplates.DailyLoginPopup);
        Assert.Equal("Claim", popup.items[1].titleTmp!.Text);
    }

    [Fact]
    public void A_claimed_day_shows_its_caption_clear_of_its_mark_and_the_calendar_fills_its_popup()
    {
        var popup = Open<DailyLoginPopup>(TrackTemplates.DailyLoginPopup);
        popup.items[0].OnClick();
        _menu.Step(2);
        var day = popup.items[0];
        var title = Gorsefall.Tests.Scenes.DrawnFrame.OnScreen(day.titleTmp!.Node);
        // Screen pixels per layout unit: a title 200 units wide that is drawn 100 pixels wide
        // gives 0.5. The text width below and the gap at the end are converted with it.
        var scale = title.Width / day.titleTmp.Node.Size.X;
        // The caption is centred: its words span the line's width about the middle.
        var ink = day.titleTmp.Layout.Width * scale;
        // Measures the words rather than the whole title box, which may reach under the mark
        // without harm. With ink 60 wide and a centre at 100, the words span 70 to 130.
        var words = new Gorsefall.Engine.Graphics.Rect(title.Center.X - ink / 2, title.Y, ink, title.Height);
        var mark = Gorsefall.Tests.Scenes.DrawnFrame.OnScreen(day.claimedGo!);
        Assert.True(day.claimedGo!.ActiveInHierarchy);
        var overlap = Gorsefall.Engine.Graphics.Rect.Intersect(words, mark);
        // Touching edges give an intersection without area and pass; a real overlap has both width
        // and height.
        Assert.False(overlap.Width * overlap.Height > 0, $"the mark {mark} lies over \"{day.titleTmp.Text}\" at {words}");

        var body = Gorsefall.Tests.Scenes.DrawnFrame.OnScreen(popup.Node.FindInDescendants("Body")!);
        var last = Gorsefall.Tests.Scenes.DrawnFrame.OnScreen(popup.items[^1].Node);
        // The space under the last day is turned back into layout units, so the limit holds at any
        // screen size. A negative value would mean the day sticks out of the body.
        Assert.InRange((body.YMax - last.YMax) / scale, 0, 80);
    }

    // ----- patrol -----

    private PatrolPopup OpenPatrolAfter(TimeSpan away)
    {
        var patrol = Record<PatrolData>();
        patrol.OnUnlocked();
        // The unlock gives a head start; claim it away so the accrual starts from now.
        patrol.TryClaim();
        // Time passes after the claim and before the popup opens, so the popup is built with
        // exactly this much accrued.
        _clock.Advance(away);
        return Open<PatrolPopup>(TrackTemplates.PatrolPopup);
    }

    [Fact]
    public void A_patrol_under_five_minutes_counts_down_then_lists_its_rewards()
    {
        // A claim needs 300 seconds, so after 250 the label counts down the remaining 50.
        var popup = OpenPatrolAfter(TimeSpan.FromSeconds(250));
        Assert.Equal("Claimable In: <color=green>00m 50s</color>", popup.claimableInTmp!.Text);
        Assert.True(popup.claimUnavailableGo!.ActiveSelf);
        Assert.False(popup.claimAvailableGo!.ActiveSelf);
        Assert.Empty(popup.RewardItems);
        _clock.Advance(TimeSpan.FromSeconds(50));
        // Moving the clock runs no frames. The open popup needs this time to notice by itself that
        // 250 + 50 = 300 seconds have been reached.
        _menu.Seconds(1.1f);
        Assert.False(popup.claimableInTmp.Node.ActiveSelf);
        Assert.True(popup.claimAvailableGo.ActiveSelf);
        Assert.NotEmpty(popup.RewardItems);
        var gold = Balance.GetBalance(BalanceType.Gold);
        popup.OnClaim();
        Assert.True(Balance.GetBalance(BalanceType.Gold) > gold);
        // Claiming starts the accrual again from zero, which brings back the waiting state.
        Assert.True(popup.claimUnavailableGo.ActiveSelf);
    }

    [Fact]
    public void A_patrol_caps_at_a_day()
    {
        var popup = OpenPatrolAfter(TimeSpan.FromHours(30));
        // With true the record gives the capped time, so 30 hours away come back as 24. The label
        // is then compared with the formatted text for 86400 seconds, which is 24 hours.
        Assert.Equal(TimeSpan.FromHours(24), Record<PatrolData>().TimePassed(true));
        Assert.Equal(CustomUtility.Language.GetShortRemainingTimeString(86400), popup.timePassedTmp!.Text);
        Assert.Equal("Max Patrol: 24h", popup.maxPatrolTmp!.Text);
    }

    [Fact]
    public void A_quick_patrol_by_ad_pays_a_full_day_and_leaves_the_accrual_alone()
    {
        // The ad service is started and given five frames before the popup opens, because the
        // popup's ad button is expected to be showing at once.
        MenuProgress.StartAds();
        _menu.Step(5);
        var popup = OpenPatrolAfter(TimeSpan.FromMinutes(10));
        Assert.True(popup.adGo!.ActiveSelf);
        // Due time and gold are both read before the ad. The ad must add one full day's gold, yet
        // leave the ten accrued minutes waiting for a normal claim.
        var due = Record<PatrolData>().TimePassed(true);
        var gold = Balance.GetBalance(BalanceType.Gold);
        var day = Record<PatrolData>().GetFullTimeRewards().First(r => r.balanceType == BalanceType.Gold).amount;
        popup.OnAd();
        _menu.Step(10);
        Assert.Equal(gold + day, Balance.GetBalance(BalanceType.Gold), 6);
        Assert.Equal(due, Record<PatrolData>().TimePassed(true));
    }

    // ----- glory road -----

    [Fact]
    public void The_glory_road_hides_the_left_node_before_a_claim_and_asks_for_the_wave_until_it_is_reached()
    {
        var stage = Record<StageData>();
        stage.lastCollectedProgressRewardIndex = 0;
        stage.bestProgressIndex = 0;
        // With both indexes at 0 the window's next point is not yet reached. It sits in the middle
        // slot, gloryItems[1], and the left slot stays hidden because no claimed point precedes
        // it.
        var next = stage.GetProgressRewardWindow().next;
        Assert.False(next.IsClaimable);
        var popup = Open<GloryRoadPopup>(TrackTemplates.GloryRoadPopup);
        Assert.False(popup.gloryItems[0].Node.ActiveSelf);
        Assert.False(popup.claimEnabled!.ActiveSelf);
        Assert.Equal(string.Format("Clear Wave {0} to claim", next.Wave), popup.claimDisabledTmp!.Text);
        Assert.Equal(string.Format("Wave {0}", next.Wave), popup.gloryItems[1].waveTmp!.Text);
    }

    [Fact]
    public void A_glory_road_claim_pays_the_point_and_slides_the_road_one_node()
    {
        var stage = Record<StageData>();
        stage.lastCollectedProgressRewardIndex = 0;
        stage.TryIncreaseBestProgress(5, 0);
        // The window is taken before the claim, since claiming moves it on. The point called after
        // is what the new middle node must show at the end.
        var (_, next, after) = stage.GetProgressRewardWindow();
        var popup = Open<GloryRoadPopup>(TrackTemplates.GloryRoadPopup);
        Assert.True(popup.claimEnabled!.ActiveSelf);
        // Keeps the node objects themselves, because the slide reorders Ordered. Finding the same
        // objects one slot further left shows that the nodes moved and were not rebuilt.
        var centre = popup.Ordered[1];
        var right = popup.Ordered[2];
        var rewards = StageData.GetProgressRewards(next.Stage, next.Wave)!;
        var before = rewards.Select(r => Balance.GetBalance(r.balanceType)).ToList();
        popup.OnClaim();
        for (var i = 0; i < rewards.Count; i++)
            Assert.True(Balance.GetBalance(rewards[i].balanceType) > before[i]);
        // Lets the slide finish before positions are read: the middle slot lies at X 0 and the
        // left one at -SideX.
        _menu.Seconds(0.3f);
        Assert.Same(centre, popup.Ordered[0]);
        Assert.Same(right, popup.Ordered[1]);
        Assert.Equal(0, right.Node.AnchoredPosition.X, 1);
        Assert.Equal(after, right.Point);
        Assert.Equal(-GloryRoadPopup.SideX, centre.Node.AnchoredPosition.X, 1);
    }

    // ----- battle pass -----

    [Fact]
    public void Pass_xp_of_250_fills_the_third_level_and_any_reached_free_side_claims_them_all()
    {
        MenuPlayer.Grant(BalanceType.BattlePassXp, 250);
        var popup = Open<BattlePassPopup>(BattlePassTemplates.BattlePassPopup);
        // Index 0 is reached with no XP and each further level costs 100, so 250 XP reaches
        // indexes 0 to 2. The label names the level being filled, index 3 shown as 4, with 250 -
        // 200 = 50 points in it.
        Assert.Equal("4", popup.levelTmp!.Text);
        Assert.Equal("50/100", popup.xpTmp!.Text);
        Assert.Equal(0.5f, popup.levelFill!.FillAmount, 3);
        Assert.True(popup.activateGo!.ActiveSelf);
        for (var i = 0; i < popup.Items.Count; i++)
            Assert.Equal(i <= 2, popup.Items[i].freeRewardItem!.highlightGo!.ActiveSelf);
        Assert.All(popup.Items, r => Assert.True(r.PaidTile!.lockGo!.ActiveSelf));
        popup.Items[1].OnClick();
        // The claim runs up to the highest level reached, index 2, although the tap was on index
        // 1.
        Assert.Equal(2, Record<BattlePassData>().LastClaimedLevel);
        Assert.True(popup.Items[0].freeRewardItem!.claimedGo!.ActiveSelf);
        Assert.True(popup.Items[2].freeRewardItem!.claimedGo!.ActiveSelf);
        Assert.False(popup.Items[3].freeRewardItem!.claimedGo!.ActiveSelf);
    }

    [Fact]
    public void The_paid_side_without_the_pass_shows_the_reward_instead_of_claiming()
    {
        // 150 XP reaches the first row, so the missing pass is what blocks its paid side.
        // LastClaimedLevel stays at -1, meaning nothing claimed, and a second popup opens over the
        // first.
        MenuPlayer.Grant(BalanceType.BattlePassXp, 150);
        var popup = Open<BattlePassPopup>(BattlePassTemplates.BattlePassPopup);
        popup.Items[0].OnClickPaid();
        _menu.Step(3);
        Assert.Equal(-1, Record<BattlePassData>().LastClaimedLevel);
        Assert.True(PopupManager.Instance!.OpenPopups.Count > 1);
    }

    /// <summary>The band above the columns always holds one plate: the buy prompt, or once bought the pass at work.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_track_head_shows_the_buy_prompt_until_bought_then_the_pass_at_work(bool boughtBeforeOpening)
    {
        if (boughtBeforeOpening) Record<BattlePassData>().OnPurchased();
        var popup = Open<BattlePassPopup>(BattlePassTemplates.BattlePassPopup);
        if (!boughtBeforeOpening)
        {
            Assert.True(popup.activateGo!.ActiveInHierarchy);
            Assert.False(popup.activeGo!.ActiveInHierarchy);
            // Buying while the popup is open must swap the plates too, which is why both cases end
            // in the same checks.
            Record<BattlePassData>().OnPurchased();
            _menu.Step(2);
        }
        Assert.False(popup.activateGo!.ActiveInHierarchy);
        Assert.True(popup.activeGo!.ActiveInHierarchy);
        // It stands where the prompt stood.
        Assert.Equal(Gorsefall.Tests.Scenes.DrawnFrame.OnScreen(popup.activateGo), Gorsefall.Tests.Scenes.DrawnFrame.OnScreen(popup.activeGo));
    }

    [Fact]
    public void A_maxed_pass_bought_later_recomputes_its_extra_bar()
    {
        // The level count comes from the remote configuration, or from its defaults when none is
        // loaded, so the test follows changes in the reward list.
        var levels = (RemoteConfigManager.GetConfig<RemoteSettings.BattlePassConfig>() ?? new RemoteSettings.BattlePassConfig()).Rewards.Count;
        // Reaches the last level and leaves 40 over: 30 levels would give 29 * 100 + 40 = 2940.
        // Without the pass the extra bar shows 0, and buying it makes the 40 count.
        MenuPlayer.Grant(BalanceType.BattlePassXp, (levels - 1) * 100 + 40);
        var popup = Open<BattlePassPopup>(BattlePassTemplates.BattlePassPopup);
        Assert.True(popup.xpMaxedGo!.ActiveSelf);
        Assert.Equal("0/100", popup.extraRewardXpTmp!.Text);
        Assert.Equal(0, popup.extraRewardFill!.FillAmount);
        Record<BattlePassData>().OnPurchased();
        // No frame is run after the purchase, so the popup has to update during the OnPurchased
        // call.
        Assert.False(popup.activateGo!.ActiveSelf);
        Assert.Equal("40/100", popup.extraRewardXpTmp.Text);
        Assert.Equal(0.4f, popup.extraRewardFill.FillAmount, 3);
        Assert.False(popup.extraClaimGo!.ActiveSelf);
        // 40 + 60 = 100 fills the extra bar, which is when its claim button may appear.
        MenuPlayer.Grant(BalanceType.BattlePassXp, 60);
        popup.UpdateExtraRewardState();
        Assert.True(popup.extraClaimGo.ActiveSelf);
    }

    [Fact]
    public void The_menu_badge_shows_the_level_being_filled()
    {
        var badge = MenuHost.Nav.CurrentPanel!.Node.GetBehaviourInChildren<BattlePassMainMenu>()!;
        Assert.Equal("2", badge.levelTmp!.Text);
        Assert.Equal("0/100", badge.xpTmp!.Text);
        // The badge is read straight after the grant with no frame between, so it has to follow
        // the balance change directly.
        MenuPlayer.Grant(BalanceType.BattlePassXp, 250);
        Assert.Equal("4", badge.levelTmp.Text);
        Assert.Equal("50/100", badge.xpTmp.Text);
        Assert.Equal(0.5f, badge.slider!.FillAmount, 3);
    }

    // ----- entries -----

    [Fact]
    public void The_battle_panel_dots_follow_the_records_when_the_last_popup_closes()
    {
        var entries = MenuHost.Nav.CurrentPanel!.Node.GetBehaviour<BattlePanelEntries>()!;
        Assert.False(entries.dailyLoginNotification!.ActiveSelf && !Record<DailyLoginData>().CanClaim());
        Assert.Equal(Record<DailyLoginData>().CanClaim(), entries.dailyLoginNotification.ActiveSelf);
        var popup = Open<DailyLoginPopup>(TrackTemplates.DailyLoginPopup);
        // CurrentDay serves as the index of the day to claim. The dot is read again after
        // CloseAll, as it is refreshed when the last popup has closed.
        popup.items[Record<DailyLoginData>().CurrentDay].OnClick();
        CloseAll();
        Assert.False(entries.dailyLoginNotification.ActiveSelf);
    }
}
