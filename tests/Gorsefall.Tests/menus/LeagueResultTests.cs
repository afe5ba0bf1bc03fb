using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Storage;
using Gorsefall.Scenes;
using Meta;
using ObserverSystem;
using Savables;
using Tutorial;
using UI;
using UI.Meta;

namespace Gorsefall.Tests.Menus;

/// <summary>The end of a league shown on entering the menu: the place, the league moved to, the rewards and their claim.</summary>
public sealed class LeagueResultTests : IDisposable
{
    private Progression.FakeClock _clock = null!;
    private MenuHost? _menuHost;
    private readonly List<string> _errors = new();
    private int _celebrations;

    private MenuHost Menu => _menuHost!;

    public LeagueResultTests() => Log.Written += OnLog;

    public void Dispose()
    {
        Log.Written -= OnLog;
        MenuProgress.RestoreClock();
        _menuHost?.Dispose();
    }

    private void OnLog(LogLevel level, string line)
    {
        if (level == LogLevel.Error) _errors.Add(line);
    }

    private void OnPopupOpen(CustomPopup popup)
    {
        if (popup is LeagueUpPopup) _celebrations++;
    }

    private static PopupManager Popups => PopupManager.Instance!;
    private static LeagueData League => MenuHost.Record<LeagueData>();
    private static BalanceData Balance => MenuHost.Record<BalanceData>();
    private static int Blocks => UIManager.Instance!.InputBlockCount;
    private static MenuQueueManager Queue => MenuHost.Parts.Queue;

    /// <summary>Enters the menu with the league ended at that place; <paramref name="player"/> shapes the rest of the player.</summary>
    private void Enter(int league, int place, Action? player = null)
    {
        _menuHost = new MenuHost(() =>
        {
            _clock = MenuProgress.UseClock();
            if (player != null) player();
            else LeagueEnd.Settled();
            LeagueEnd.Shape(_clock, league, place);
        });
        MenuHost.Bus.Subscribe<CustomPopup>(ObserverEvent.UI.OnPopupOpen, OnPopupOpen);
        MenuHost.Bus.Notify(ObserverEvent.UI.OnLoadingComplete);
        Menu.Step();
    }

    /// <summary>The menu entered again in the same game, as after a duel or a run.</summary>
    private void EnterAgain()
    {
        SceneManager.LoadScene(MetaSceneBuilder.SceneName);
        Menu.Step(2);
        MenuHost.Bus.Notify(ObserverEvent.UI.OnLoadingComplete);
        Menu.Step();
    }

    private static LeagueRewardPopup? Result => Popups.GetPopup<LeagueRewardPopup>();

    private LeagueRewardPopup WaitForResult()
    {
        Assert.True(Menu.Host.RunUntil(() => Result != null, 600), "the league result never showed");
        return Result!;
    }

    private void Settle(LeagueRewardPopup popup) => Assert.True(Menu.Host.RunUntil(() => popup.Settled, 600), "the result's fades never ended");

    private Node Button(LeagueRewardPopup popup) => popup.Node.FindInDescendants("ClaimButton")!;

    /// <summary>What the queue shows now, as a short name; null while nothing of its own is open.</summary>
    private static string? Shown()
    {
        if (Popups.GetPopup<UnlockablePopup>() is { IsOpen: true } unlock) return "unlock " + unlock.UnlockableType;
        if (Popups.GetPopup<RateUsPopup>() is { IsOpen: true }) return "rate us";
        if (Result is { IsOpen: true }) return "league result";
        if (Popups.GetPopup<OfferPopupBase>() is { IsOpen: true } offer) return "offer " + offer.OfferId;
        if (Popups.GetPopup<RewardsPopup>() is { IsOpen: true }) return "rewards";
        return null;
    }

    /// <summary>Answers each entry as a player would until the queue has run dry; the league result is claimed with its button.</summary>
    private List<string> Drain()
    {
        var seen = new List<string>();
        for (var guard = 0; guard < 40; guard++)
        {
            Assert.True(Menu.Host.RunUntil(() => Shown() != null || !Queue.IsBusy, 900), "the queue stalled");
            var shown = Shown();
            if (shown == null) break;
            seen.Add(shown);
            var top = Popups.OpenPopups[^1];
            if (top is LeagueRewardPopup result)
            {
                Settle(result);
                Menu.Tap(Button(result));
            }
            else
            {
                Menu.Seconds(0.5f);
                if (top is UnlockablePopup unlock) Menu.Tap(unlock.Node.FindInDescendants("Claim")!);
                else
                {
                    top.Close();
                    // The first close of the reward popup only shows its tiles at once.
                    if (top is RewardsPopup) top.Close();
                }
            }
            Menu.Seconds(0.5f);
        }
        return seen;
    }

    [Theory]
    // league played, place (0 = first) -> medal or number, place text, the promotion block's text and league, reward tiles, button
    [InlineData(0, 0, "", "1st Place", LeagueRewardPopup.PromotedText, 1, 4, LeagueRewardPopup.ClaimText)]
    [InlineData(0, 3, "4", "4th Place", null, 0, 2, LeagueRewardPopup.ClaimText)]
    [InlineData(0, 5, "6", "6th Place", null, 0, 0, LeagueRewardPopup.ContinueText)]
    [InlineData(8, 9, "10", "10th Place", LeagueRewardPopup.DemotedText, 7, 0, LeagueRewardPopup.ContinueText)]
    [InlineData(6, 9, "10", "10th Place", null, 6, 0, LeagueRewardPopup.ContinueText)] // no demotion from league 6
    [InlineData(14, 1, "", "2nd Place", null, 14, 3, LeagueRewardPopup.ClaimText)] // nobody climbs above the top league
    [InlineData(13, 2, "", "3rd Place", LeagueRewardPopup.PromotedText, 14, 3, LeagueRewardPopup.ClaimText)]
    public void The_result_shows_the_place_the_league_moved_to_and_the_rank_rewards(int league, int place, string number, string placeText,
        string? moved, int leagueAfter, int tiles, string button)
    {
        Enter(league, place);
        var popup = WaitForResult();
        Settle(popup);

        var medal = place < 3;
        Assert.Equal(medal, popup.positionImage!.Node.ActiveSelf);
        Assert.Equal(!medal, popup.positionTmp!.Node.ActiveSelf);
        if (!medal) Assert.Equal(number, popup.positionTmp.Text);
        else Assert.Same(PvpReferences.Instance.GetPositionSprite(place), popup.positionImage.Sprite);
        Assert.Equal(placeText, popup.positionTmp2!.Text);
        Assert.Same(popup.flags[Math.Min(place, popup.flags.Length - 1)], popup.positionFlag!.Sprite);

        Assert.Equal(leagueAfter, League.GetCurrentLeague());
        Assert.Equal(moved != null, popup.promotedGo!.ActiveSelf);
        // A league kept is named with the place instead.
        Assert.Equal(moved == null, popup.leagueKeptGo!.ActiveSelf);
        if (moved == null) Assert.Equal(PvpReferences.Instance.GetLeagueName(leagueAfter), popup.leagueKeptName!.Text);
        if (moved != null)
        {
            Assert.Equal(moved, popup.promotedTmp!.Text);
            Assert.Equal(moved == LeagueRewardPopup.PromotedText ? LeagueRewardPopup.PromotedColor : LeagueRewardPopup.DemotedColor, popup.promotedTmp.Color);
            Assert.Same(PvpReferences.Instance.GetLeagueIcon(leagueAfter), popup.promotedLeagueIcon!.Sprite);
            Assert.Equal(PvpReferences.Instance.GetLeagueName(leagueAfter), popup.promotedLeagueName!.Text);
        }
        // A celebration only for a promotion.
        Assert.Equal(moved == LeagueRewardPopup.PromotedText ? 1 : 0, _celebrations);

        Assert.Equal(tiles > 0, popup.rewardsGo!.ActiveSelf);
        Assert.Equal(tiles, popup.RewardItems.Count);
        Assert.Equal(button, popup.buttonTmp!.Text);
        Assert.Equal(tiles > 0 ? LeagueRewardPopup.HeightWithRewards : LeagueRewardPopup.HeightWithoutRewards, popup.panel!.SizeDelta.Y);
        Assert.Equal(LeagueResultTemplates.PopupWidth, popup.panel.SizeDelta.X);
        // Every block that has something to say faded in; the others stay out of sight.
        Assert.Equal([1, moved != null ? 1 : 0, tiles > 0 ? 1 : 0, 1], popup.cgs.Select(g => g!.Alpha));
    }

    [Theory]
    // league played, place -> seconds from opening until the button takes presses: 0.4 s a block, a promotion adds
    // 0.3 s and its 2.698 s celebration
    [InlineData(0, 3, 1.2)]   // place, rewards, button
    [InlineData(0, 5, 0.8)]   // place, button
    [InlineData(8, 9, 1.2)]   // place, demotion, button
    [InlineData(0, 1, 4.598)] // place, promotion, pause and celebration, rewards, button
    public void The_blocks_fade_in_in_turn_and_the_button_works_only_after_the_last(int league, int place, double seconds)
    {
        Enter(league, place);
        var popup = WaitForResult();
        var gems = Balance.GetBalance(BalanceType.Gem);
        var frames = 0;
        var celebrationSeen = false;
        while (!popup.Settled && frames < 600)
        {
            if (popup.Promotion is { IsOpen: true })
            {
                celebrationSeen = true;
                // Paused behind the celebration: no rewards yet.
                Assert.Equal(1, popup.cgs[1]!.Alpha);
                Assert.Equal(0, popup.cgs[2]!.Alpha);
            }
            Assert.False(popup.cgs[3]!.Interactable);
            popup.OnClick();
            Assert.Equal(LeagueState.Ended, League.State);
            Menu.Step();
            frames++;
        }
        Assert.True(popup.Settled);
        Assert.Equal(seconds, frames / 60.0, 0.05);
        Assert.Equal(place == 1, celebrationSeen);
        Assert.Equal(gems, Balance.GetBalance(BalanceType.Gem));
        Assert.True(popup.cgs[3]!.Interactable);
    }

    [Fact]
    public void The_promotion_celebration_runs_its_steps_and_closes_itself()
    {
        Enter(2, 0);
        var popup = WaitForResult();
        Assert.True(Menu.Host.RunUntil(() => popup.Promotion != null, 120));
        var up = popup.Promotion!;
        // The old league's badge first, the new one after the swap.
        Assert.Equal(2, up.ShownLeague);
        Assert.Equal(PvpReferences.Instance.GetLeagueName(2), up.leagueName!.Text);
        Menu.Seconds(1.5f);
        Assert.Equal(2, up.ShownLeague);
        Assert.True(up.bannerCg!.Alpha > 0.99f);
        Menu.Seconds(0.6f);
        Assert.Equal(3, up.ShownLeague);
        Assert.Equal(PvpReferences.Instance.GetLeagueName(3), up.leagueName.Text);
        Assert.True(up.lightCg!.Alpha > 0.5f);
        Assert.True(Menu.Host.RunUntil(() => up.IsDestroyed, 120), "the celebration never closed itself");
        Settle(popup);
    }

    [Fact]
    public void Claiming_pays_the_rewards_through_the_reward_popup_resets_the_league_and_the_queue_goes_on_after_the_close()
    {
        Enter(5, 1);
        var expected = League.GetRankRewards(1);
        Assert.Equal(6, League.GetCurrentLeague());
        var popup = WaitForResult();
        Settle(popup);
        var gems = Balance.GetBalance(BalanceType.Gem);
        var keys = Balance.GetBalance(BalanceType.SilverKey);
        // The queue let go of input for the player's answer.
        Assert.Equal(0, Blocks);

        Menu.Tap(Button(popup));

        // The rewards held since the end, in the tier of the league played (5: gems 200 + 75).
        Assert.Equal(gems + 275, Balance.GetBalance(BalanceType.Gem));
        Assert.Equal(keys + 3, Balance.GetBalance(BalanceType.SilverKey));
        Assert.NotEqual(275, expected!.Single(r => r.balanceType == BalanceType.Gem).amount);
        Assert.Equal(LeagueState.NotStarted, League.State);
        Assert.Empty(League.PlayersInfo);
        Assert.Null(League.UnclaimedRewards);
        var rewards = Popups.GetPopup<RewardsPopup>();
        Assert.NotNull(rewards);
        Assert.True(Menu.Host.RunUntil(() => popup.IsDestroyed, 60));
        // The reward popup is still the player's to close: the queue waits for it, then ends with input free.
        Assert.True(Queue.IsBusy);
        Menu.Seconds(1);
        Assert.Equal(3, rewards!.RewardItems.Count);
        Assert.Equal(["rewards"], Drain());
        Assert.False(Queue.IsBusy);
        Assert.Equal(0, Blocks);
        Assert.Empty(_errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_second_press_during_the_close_neither_pays_again_nor_resets_the_league_again(bool sameFrame)
    {
        Enter(0, 0);
        var popup = WaitForResult();
        Settle(popup);
        var gems = Balance.GetBalance(BalanceType.Gem);
        var button = Button(popup);
        if (sameFrame)
        {
            popup.OnClick();
            popup.OnClick();
            Menu.Step();
        }
        else
        {
            Menu.Tap(button);
            // The popup is still on screen, closing.
            Assert.True(button.ActiveInHierarchy);
            Menu.Tap(button);
        }
        // A league started again before the late press must not be reset by it either.
        Assert.True(League.StartLeague());
        popup.OnClick();
        Menu.Step(20);

        Assert.Equal(gems + 300, Balance.GetBalance(BalanceType.Gem));
        Assert.Equal(LeagueState.Started, League.State);
        Assert.Equal(4, Popups.GetPopup<RewardsPopup>()!.RewardItems.Count);
        Assert.DoesNotContain(LeagueData.WrongStateMessage, _errors);
        Assert.Equal(["rewards"], Drain());
        Assert.Equal(0, Blocks);
    }

    [Fact]
    public void The_promotion_is_celebrated_once_however_often_the_result_is_shown()
    {
        Enter(3, 0);
        var popup = WaitForResult();
        // Opened again while open: nothing is rebuilt or replayed.
        popup.Open();
        Settle(popup);
        popup.Open();
        Menu.Step(10);
        Assert.Equal(4, popup.RewardItems.Count);
        Assert.Equal(1, _celebrations);

        // Another screen shows the same result: the promotion block, no second celebration.
        var second = (LeagueRewardPopup)Popups.OpenPopup(PopupTemplate.Of<LeagueRewardPopup>(LeagueResultTemplates.LeagueRewardPopup));
        Settle(second);
        Assert.True(second.promotedGo!.ActiveSelf);
        Assert.Equal(1, _celebrations);
        second.Close();

        // Left unclaimed and shown again at the next menu entry: still no second celebration.
        Popups.CloseAllPopups();
        Menu.Seconds(1);
        Assert.Equal(LeagueState.Ended, League.State);
        EnterAgain();
        var again = WaitForResult();
        Settle(again);
        Assert.True(again.promotedGo!.ActiveSelf);
        Assert.Equal(1, _celebrations);
        Assert.Equal(["league result", "rewards"], Drain());

        // Claimed: the next menu entry shows no result at all.
        EnterAgain();
        Menu.Seconds(2);
        Assert.Null(Result);
        Assert.Equal(1, _celebrations);
        Assert.Equal(0, Blocks);
    }

    [Fact]
    public void The_league_result_comes_after_every_other_entry_and_hands_input_back()
    {
        Enter(0, 2, () => LeagueEnd.Veteran());
        var seen = Drain();
        // The unlock settings' own priorities, the rate-us prompt, the stage's starter offer, then the league and the
        // rewards its claim paid.
        Assert.Equal(["unlock GloryRoad", "unlock Heroes", "unlock Champion", "unlock Shop", "unlock Talent", "rate us", "offer starter_offer_1",
            "league result", "rewards"], seen);
        Assert.Equal(LeagueState.NotStarted, League.State);
        Assert.False(Queue.IsBusy);
        Assert.Equal(0, Blocks);
    }

    [Fact]
    public void A_result_left_unclaimed_opens_from_the_battle_panel_and_after_its_claim_the_panel_opens_the_cooldown()
    {
        Enter(0, 1);
        WaitForResult();
        Popups.CloseAllPopups();
        Assert.True(Menu.Host.RunUntil(() => !Queue.IsBusy && !Popups.AnyPopupOpen(), 300));
        var entry = MenuHost.Nav.CurrentPanel!.Node.GetBehaviour<BattlePanelEntries>()!.leagueNotification!.Parent!;

        // The dim layer has faded out.
        Menu.Seconds(0.5f);
        Menu.Tap(entry);
        var popup = WaitForResult();
        Settle(popup);
        Assert.Equal(LeagueRewardPopup.PromotedText, popup.promotedTmp!.Text);
        // Closed before its celebration's turn, the result celebrates at this showing: once in all.
        Assert.Equal(1, _celebrations);
        Menu.Tap(Button(popup));
        Assert.Equal(LeagueState.NotStarted, League.State);
        Popups.CloseAllPopups();
        Menu.Seconds(1);

        Menu.Tap(entry);
        Menu.Seconds(0.5f);
        Assert.NotNull(Popups.GetPopup<LeagueCooldownPopup>());
        Assert.Null(Result);
    }

    [Fact]
    public void An_ended_league_waits_in_the_save_until_claimed_and_the_claim_is_saved()
    {
        Enter(4, 2);
        WaitForResult();
        // The game quits with the result unanswered.
        Progression.ProgressionWorld.ReadSaveBack();
        Assert.Equal(LeagueState.Ended, League.State);
        Assert.Equal(5, League.GetCurrentLeague());
        Assert.Equal(2, League.Self.index);
        var gems = Balance.GetBalance(BalanceType.Gem);

        EnterAgain();
        var popup = WaitForResult();
        Settle(popup);
        Assert.Equal("3rd Place", popup.positionTmp2!.Text);
        Menu.Tap(Button(popup));
        Progression.ProgressionWorld.ReadSaveBack();

        // Place 3 of league 4 (tier 1): 100 + 50 gems.
        Assert.Equal(gems + 150, Balance.GetBalance(BalanceType.Gem));
        Assert.Equal(LeagueState.NotStarted, League.State);
        Assert.Equal(5, League.GetCurrentLeague());
        Assert.Empty(League.PlayersInfo);
        Assert.Null(League.UnclaimedRewards);
    }

    [Fact]
    public void A_tutorial_the_claimed_rewards_make_due_runs_after_the_result_closes()
    {
        // Everything behind the player but the shop's lesson, which waits for a silver key.
        Enter(0, 0, () =>
        {
            LeagueEnd.Settled(MetaTutorialType.Shop);
            var keys = Balance.GetBalance(BalanceType.SilverKey);
            if (keys > 0) Balance.Spend(BalanceType.SilverKey, keys);
        });
        var popup = WaitForResult();
        Assert.False(MetaTutorialManager.Instance!.IsRunning);
        Settle(popup);
        Menu.Tap(Button(popup));
        Assert.Contains(MetaTutorialType.Shop, MenuHost.Record<MetaTutorialData>().GetAvailableTutorials());

        var seen = MenuQueueDriver.Settle(Menu.Host);

        Assert.Equal("RewardsPopup", seen[0]);
        Assert.Contains(seen, s => s.StartsWith("Shop step", StringComparison.Ordinal));
        Assert.True(MenuHost.Record<MetaTutorialData>().IsTutorialComplete(MetaTutorialType.Shop));
        Assert.False(Queue.IsBusy);
        Assert.Equal(0, Blocks);
    }

    [Fact]
    public void A_result_claimed_elsewhere_before_its_turn_shows_nothing_and_the_queue_goes_on()
    {
        Enter(0, 2, () => LeagueEnd.Veteran());
        Assert.True(Menu.Host.RunUntil(() => Shown() == "unlock GloryRoad", 300));
        // Claimed from another screen while the queue still holds the entry.
        Assert.NotNull(League.ClaimRewardsAndReset());
        var seen = Drain();
        Assert.DoesNotContain("league result", seen);
        Assert.False(Queue.IsBusy);
        Assert.Equal(0, Blocks);

        // Opened all the same by another screen: it goes away by itself and runs its close action.
        var closed = 0;
        var popup = (LeagueRewardPopup)Popups.OpenPopup(PopupTemplate.Of<LeagueRewardPopup>(LeagueResultTemplates.LeagueRewardPopup));
        popup.SetOnCloseAction(() => closed++);
        Assert.True(Menu.Host.RunUntil(() => popup.IsDestroyed, 60));
        Assert.Equal(1, closed);
        Assert.Empty(_errors);
    }
}
