/*
 * Checks the popups that interrupt or end a run (revive, quit, run end and continue) and the
 * settlement that reads and gives up a saved run. Popup tests open their popup through a
 * PopupFixture whose host plays out a chosen ad outcome and records ads, quits and scene loads.
 * The continue tests put a recording FakeSettlement into the popup, and the last class runs
 * SavedRunSettlement on a record supplied through a static getter. Many tests repeat a press or
 * close, because a second call must not pay, quit, load or release a pause again.
 */
using CustomUtility;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Tweening;
using Meta;
using UI;

namespace Gorsefall.Tests.Interface.Battle.Popups;

public sealed class RunEndPopupTests : IDisposable
{
    private readonly PopupFixture _f = new();

    public void Dispose() => _f.Dispose();

    // ----- revive -----

    [Theory]
    [InlineData(AdOutcome.Rewarded, RevivePopupState.Revived)]
    [InlineData(AdOutcome.Failed, RevivePopupState.Dead)]
    [InlineData(AdOutcome.Unavailable, RevivePopupState.Waiting)]
    [InlineData(AdOutcome.Pending, RevivePopupState.Waiting)]
    public void A_revive_press_settles_by_the_ad(AdOutcome ad, RevivePopupState state)
    {
        // Rewarded and Failed settle the popup at once. Unavailable and Pending leave it waiting,
        // so the player can still decline.
        _f.Host.Ad = ad;
        var popup = _f.Open<RevivePopup>(RunEndTemplates.RevivePopup);
        Assert.Equal(RevivePopupState.Waiting, popup.State);
        // Opening takes exactly one pause on the battle, which the popup later has to release.
        Assert.Equal(1, _f.Manager.Pauses);

        popup.OnRevivePressed();

        Assert.Equal(state, popup.State);
        // IsPending has to follow the Waiting state, including after a press for which no ad was
        // available.
        Assert.Equal(state is RevivePopupState.Waiting, popup.IsPending);
        Assert.Equal(state == RevivePopupState.Revived, popup.Revived);
    }

    [Fact]
    public void Pressing_revive_twice_starts_one_ad()
    {
        // The ad stays unresolved, so the second press arrives while the first request is open and
        // must not ask the host for another.
        _f.Host.Ad = AdOutcome.Pending;
        var popup = _f.Open<RevivePopup>(RunEndTemplates.RevivePopup);
        popup.OnRevivePressed();
        popup.OnRevivePressed();
        Assert.Equal(["revive"], _f.Host.AdsShown);
    }

    [Theory]
    [InlineData(AdOutcome.Unavailable)]
    [InlineData(AdOutcome.Pending)]
    public void Declining_after_a_revive_press_that_showed_nothing_ends_the_run(AdOutcome ad)
    {
        // Both outcomes leave the popup in Waiting, so the decline is what moves it to Dead. The
        // late payout uses a null-conditional call because an unavailable ad need not leave a
        // pending one behind.
        _f.Host.Ad = ad;
        var popup = _f.Open<RevivePopup>(RunEndTemplates.RevivePopup);
        popup.OnRevivePressed();
        popup.OnCancelPressed();
        Assert.Equal(RevivePopupState.Dead, popup.State);
        // An ad that pays out after the player declined changes nothing.
        _f.Host.PendingAd?.Success();
        Assert.Equal(RevivePopupState.Dead, popup.State);
    }

    [Fact]
    public void Closing_the_revive_popup_releases_its_pause_once()
    {
        var popup = _f.Open<RevivePopup>(RunEndTemplates.RevivePopup);
        // Declining and then closing twice gives three chances to release the one pause. The count
        // must end at 0, not below it.
        popup.OnCancelPressed();
        popup.Close();
        popup.Close();
        _f.Seconds(0.5f);
        Assert.Equal(0, _f.Manager.Pauses);
    }

    // ----- quit -----

    [Fact]
    public void Quitting_ends_the_battle_once_and_spares_only_the_loading_spinner()
    {
        // The token is taken before quitting, so the later check looks at the one the battle was
        // running under, even if its source is replaced.
        var token = CancellationTokens.CancellationTokenSources[TaskContext.Game].Token;
        var spinner = new Node("Spinner");
        // An endless tween carrying the loading id. It must still be active after the quit, which
        // has to leave tweens with this id alone.
        var spin = spinner.RotateTo(360, 1).SetLoops(-1).SetId(QuitPopup.LoadingTweenId);
        var other = new Node("Other");
        var moved = false;
        // The move lasts 5 seconds and the test runs 0.4, so the callback can fire only if
        // quitting finishes the tween early.
        other.MoveTo(new(100, 0), 5).OnComplete(() => moved = true);
        // A second popup is opened beneath the quit popup, so the check that none is left open
        // covers more than the quit popup itself.
        var draft = _f.Open<DraftPopup>(DraftTemplates.DraftPopup);
        draft.Initialize(-1);
        var quit = _f.Open<QuitPopup>(RunEndTemplates.QuitPopup);
        _f.Seconds(0.4f);

        quit.OnQuit();
        // The repeated call must not reach the host: the quit count below stays at 1.
        quit.OnQuit();

        Assert.True(token.IsCancellationRequested);
        Assert.True(moved); // completed, not dropped
        Assert.True(spin.IsActive);
        Assert.False(_f.Ui.Popups.AnyPopupOpen());
        Assert.Equal(1, _f.Host.Quits);
    }

    [Theory]
    [InlineData(true, null)]
    [InlineData(false, QuitPopup.PvpWarning)]
    public void A_duel_warns_that_quitting_counts_as_a_loss(bool single, string? warning)
    {
        _f.Host.IsSingleRun = single;
        var popup = _f.Open<QuitPopup>(RunEndTemplates.QuitPopup);
        // A null warning stands for any text other than the duel warning, since the wording for a
        // single run is not fixed here.
        if (warning == null) Assert.NotEqual(QuitPopup.PvpWarning, popup.infoTmp!.Text);
        else Assert.Equal(warning, popup.infoTmp!.Text);
    }

    // ----- run end -----

    [Theory]
    [InlineData(false, 0, 4, "Chapter 1", "Wave 5")]
    [InlineData(true, 1, 24, "Chapter 1", "Wave 24")]
    [InlineData(false, 6, 0, "Chapter 7", "Wave 1")]
    public void The_run_end_shows_the_chapter_and_wave_just_played(bool win, int stage, int encounter, string chapter, string wave)
    {
        // The stage counts from zero, so stage 6 reads as Chapter 7. The encounter index does too
        // on a defeat, where 4 reads as Wave 5, but on a win it is shown unchanged, so 24 reads as
        // Wave 24.
        _f.Host.CurrentStage = stage;
        _f.Host.CurrentEncounterIndex = encounter;
        // 3725 seconds are 3600 + 120 + 5, shown as 01:02:05.
        _f.Host.LevelSeconds = 3725;
        var popup = _f.Open<GameOverPopup>(RunEndTemplates.GameOverPopup);
        popup.Initialize(win, []);

        Assert.Equal(chapter, popup.chapterTmp!.Text);
        Assert.EndsWith(wave, popup.encounterTmp!.Text);
        Assert.Equal(win ? "Victory" : "Defeat", popup.ribbonTmp!.Text);
        Assert.Contains("01:02:05", popup.timeTmp!.Text);
    }

    /// <summary>
    /// 90061 seconds are 86400 + 3600 + 60 + 1: one day, one hour, one minute and one second. The
    /// day part leads the text there and is left out of the shorter time.
    /// </summary>
    [Theory]
    [InlineData(59, "00:00:59")]
    [InlineData(90061, "1.01:01:01")]
    public void The_time_played_reads_as_a_time_span(double seconds, string text) => Assert.Equal(text, GameOverPopup.FormatTime(seconds));

    [Fact]
    public void Rewards_of_no_amount_show_no_tile_and_continue_leaves_once()
    {
        var popup = _f.Open<GameOverPopup>(RunEndTemplates.GameOverPopup);
        // The gem reward has amount 0 and must be skipped, leaving the gold tile as the one child.
        popup.Initialize(true, [new Reward(BalanceType.Gold, 150, false), new Reward(BalanceType.Gem, 0, false)]);
        Assert.Equal(1, popup.rewardsParent!.ChildCount);

        // The second call must not load the menu scene again.
        popup.OnContinue();
        popup.OnContinue();
        Assert.Equal([GameOverPopup.MenuScene], _f.Host.ScenesLoaded);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_run_end_without_rewards_shows_no_heading_over_an_empty_band(bool withRewards)
    {
        var popup = _f.Open<GameOverPopup>(RunEndTemplates.GameOverPopup);
        // The case without rewards passes a reward of amount 0 rather than an empty list, so the
        // heading must depend on what is shown and not on the list's length.
        popup.Initialize(false, withRewards ? [new Reward(BalanceType.Gold, 40, false)] : [new Reward(BalanceType.Gold, 0, false)]);
        _f.Seconds(1f);
        var panelNode = popup.Node.FindInDescendants("Panel")!;
        var panel = Scenes.DrawnFrame.OnScreen(panelNode);
        var scale = panel.Height / panelNode.SizeDelta.Y;
        var stats = Scenes.DrawnFrame.OnScreen(popup.Node.FindInDescendants("Stats")!);
        var cont = Scenes.DrawnFrame.OnScreen(popup.Node.FindInDescendants("Continue")!);
        Assert.Equal(withRewards, popup.Node.FindInDescendants("RewardsTitle")!.ActiveInHierarchy);
        // With the rewards hidden, the stats block is the nearest thing above Continue, and the
        // gap is measured from there. Its upper limit is then tighter, 100 instead of 130 panel
        // units, so space kept for missing tiles would fail.
        var above = withRewards ? Scenes.DrawnFrame.OnScreen(popup.rewardsParent!) : stats;
        Assert.True(above.YMax <= cont.Y, $"{above} runs into Continue {cont}");
        Assert.InRange((cont.Y - above.YMax) / scale, 20, withRewards ? 130 : 100);
        Assert.True(cont.YMax <= panel.YMax, $"Continue {cont} hangs out of the panel {panel}");
    }

    // ----- continue -----

    private sealed class FakeSettlement : IContinueSettlement
    {
        /// <summary>
        /// Encounter 12 of 25 gives a progress of 12 / 25 = 0.48, the figure the abandon test
        /// expects.
        /// </summary>
        public (int Index, int Count) SavedEncounters { get; set; } = (12, 25);
        public int CurrentStage { get; set; } = 3;
        public bool RevivedWithRewarded { get; set; }
        /// <summary>
        /// Calls are collected in lists and counters rather than acted on, so a test can check both
        /// what was asked for and how often.
        /// </summary>
        public List<float> StageRewardProgress = new();
        public List<(int, int)> Reports = new();
        public List<Reward> Gained = new();
        public int Consumed, Loads;
        /// <summary>
        /// The reward is the same whatever the progress. The argument is recorded so that the
        /// popup's own calculation can be checked.
        /// </summary>
        public List<Reward> GetStageRewards(float progress)
        {
            StageRewardProgress.Add(progress);
            return [new Reward(BalanceType.Gold, 100, false)];
        }
        public IEnumerable<Reward> SavedEventRewards => [new Reward(BalanceType.Gem, 5, false)];
        /// <summary>
        /// Handed out at any stage, so leaving it out on stage 2 has to be the popup's decision.
        /// </summary>
        public Reward GetBattlePassGameOverReward(float progress) => new(BalanceType.BattlePassXp, 40, false);
        public void ReportQuit(int progressPercent, int revivedWithAd) => Reports.Add((progressPercent, revivedWithAd));
        public void Gain(Reward reward) => Gained.Add(reward);
        public void ConsumeSave() => Consumed++;
        public void LoadGameScene() => Loads++;
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(2, false)]
    public void Abandoning_settles_the_run_as_a_quit_with_its_rewards(int stage, bool battlePass)
    {
        // Stage 3 adds the battle pass reward and stage 2 does not. The revived flag must reach
        // the quit report as 1.
        var s = new FakeSettlement { CurrentStage = stage, RevivedWithRewarded = true };
        var popup = _f.Open<ContinuePopup>(RunEndTemplates.ContinuePopup);
        popup.settlement = s;

        popup.OnAbandon();
        // The counts are read after half a second, so they also catch a second settlement made
        // while the popup closes.
        _f.Seconds(0.5f);

        // Single throws unless the stage rewards were asked for exactly once. The same 0.48
        // appears in the report as 48 percent.
        Assert.Equal(0.48f, s.StageRewardProgress.Single(), 4);
        Assert.Equal([(48, 1)], s.Reports);
        var types = s.Gained.Select(r => r.balanceType).ToList();
        // Order matters: stage rewards come first, then the saved event rewards, then the battle
        // pass.
        Assert.Equal(battlePass ? [BalanceType.Gold, BalanceType.Gem, BalanceType.BattlePassXp] : [BalanceType.Gold, BalanceType.Gem], types);
        Assert.Equal(1, s.Consumed);
    }

    [Fact]
    public void Closing_without_a_choice_keeps_the_saved_run()
    {
        var s = new FakeSettlement();
        var popup = _f.Open<ContinuePopup>(RunEndTemplates.ContinuePopup);
        popup.settlement = s;

        // Back, or a scene change closing every popup, is not the player giving the run up.
        _f.Ui.Popups.CloseAllPopups();
        _f.Seconds(0.5f);

        Assert.True(popup.Closed);
        // Closed and Settled are separate: the popup is gone, yet no choice was made, so nothing
        // may be reported, gained or consumed.
        Assert.False(popup.Settled);
        Assert.Equal(0, s.Consumed);
        Assert.Empty(s.Gained);
        Assert.Empty(s.Reports);
    }

    [Fact]
    public void Continuing_leaves_the_saved_run_in_place()
    {
        var s = new FakeSettlement();
        var popup = _f.Open<ContinuePopup>(RunEndTemplates.ContinuePopup);
        popup.settlement = s;

        popup.OnContinue();
        // The scene change removes the popup; were it closed on the way, the run must still stand.
        _f.Ui.Popups.CloseAllPopups();
        _f.Seconds(0.5f);

        // Continuing loads the game scene once and must not consume the save, which the run still
        // needs.
        Assert.Equal(1, s.Loads);
        Assert.Equal(0, s.Consumed);
        Assert.Empty(s.Gained);
    }
}

public sealed class SavedRunSettlementTests : IDisposable
{
    /// <summary>
    /// Keeps the static getter as it was before the test. Field initialisers run ahead of the test
    /// body, so this is read before the replacement goes in.
    /// </summary>
    private readonly Func<Savables.ContinueData?> _source = Savables.ContinueRecord.Get;

    /// <summary>
    /// The getter is shared by the whole process, so leaving the test's record in place would leak
    /// it into tests that run later.
    /// </summary>
    public void Dispose() => Savables.ContinueRecord.Get = _source;

    [Fact]
    public void The_settlement_reads_the_saved_run_and_gives_it_up()
    {
        var saved = new Savables.ContinueData
        {
            EncountersSaveData = new Savables.EncountersSaveData { CurrentEncounterIndex = 12, Encounters = new Savables.EncounterSaveData[25] },
            GameSaveData = new Gameplay.GameSaveData { RevivedWithRewarded = true, EventRewards = [new Reward(BalanceType.Gem, 3, false)] },
        };
        saved._canContinue = true;
        Savables.ContinueRecord.Get = () => saved;
        var loads = 0;
        // The scene load is passed in as a delegate, so the test can count it without a scene
        // changing.
        var s = new SavedRunSettlement(() => loads++);

        Assert.True(SavedRunSettlement.HasSavedRun);
        Assert.Equal((12, 25), s.SavedEncounters);
        Assert.True(s.RevivedWithRewarded);
        Assert.Equal([BalanceType.Gem], s.SavedEventRewards.Select(r => r.balanceType));
        s.LoadGameScene();
        Assert.Equal(1, loads);
        // Consuming comes last, because the reads above need the saved run to be still standing.
        s.ConsumeSave();
        Assert.False(SavedRunSettlement.HasSavedRun);
    }
}
