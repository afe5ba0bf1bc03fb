using Gorsefall.Engine.Scenes;
using Meta.Unlockables;
using ObserverSystem;
using Savables;
using Tutorial;
using UI;
using UI.Meta;

namespace Gorsefall.Tests.Menus;

/// <summary>The menu's entry queue: what it shows on entering the menu, in which order, and that it hands input back.</summary>
public sealed class MenuQueueTests : IDisposable
{
    private MenuHost? _menuHost;
    private MenuHost _menu => _menuHost!;

    public void Dispose()
    {
        _menuHost?.Dispose();
        MenuProgress.RestoreClock();
    }

    private static MenuQueueManager Queue => MenuHost.Parts.Queue;
    private static PopupManager Popups => PopupManager.Instance!;
    private static int Blocks => UIManager.Instance!.InputBlockCount;

    /// <summary>A stage 3 player with every menu tutorial behind them, so only what a test adds is due.</summary>
    private static void Veteran()
    {
        MenuPlayer.Seasoned();
        var tutorials = MenuHost.Record<MetaTutorialData>();
        for (var t = MetaTutorialType.Talent; t < MetaTutorialType.count; t++) tutorials.OnTutorialComplete(t);
    }

    /// <summary>Everything unlockable at the player's stage already unlocked and flown.</summary>
    private static void AllUnlocked()
    {
        var unlocks = MenuHost.Record<UnlockableData>();
        foreach (var (type, _) in unlocks.GetUnlockableFeatures())
        {
            unlocks.UnlockFeature(type);
            unlocks.OnFlowed(type);
        }
    }

    /// <summary>The rate-us prompt already answered.</summary>
    private static void Rated() => MenuHost.Record<UserData>().OnRated();

    private void Enter(Action prepare)
    {
        _menuHost?.Dispose();
        _menuHost = new MenuHost(prepare);
        MenuHost.Bus.Notify(ObserverEvent.UI.OnLoadingComplete);
        _menu.Step();
    }

    /// <summary>What the queue shows now, as a short name; null while nothing of its own is open.</summary>
    private static string? Shown()
    {
        if (Popups.GetPopup<UnlockablePopup>() is { IsOpen: true } unlock) return "unlock " + unlock.UnlockableType;
        if (Popups.GetPopup<RateUsPopup>() is { IsOpen: true }) return "rate us";
        if (Popups.GetPopup<ContinuePopup>() is { IsOpen: true }) return "continue";
        if (Popups.GetPopup<OfferPopupBase>() is { IsOpen: true } offer) return "offer " + offer.OfferId;
        return null;
    }

    /// <summary>Answers each entry as a player would, in turn, and lists them, until the queue has run dry.</summary>
    private List<string> Drain()
    {
        var seen = new List<string>();
        for (var guard = 0; guard < 40; guard++)
        {
            Assert.True(_menu.Host.RunUntil(() => Shown() != null || !Queue.IsBusy, 600), "the queue stalled");
            var shown = Shown();
            if (shown == null) break;
            seen.Add(shown);
            _menu.Seconds(0.5f);
            var top = Popups.OpenPopups[^1];
            if (top is UnlockablePopup unlock) _menu.Tap(unlock.Node.FindInDescendants("Claim")!);
            else top.Close();
            _menu.Seconds(0.5f);
        }
        return seen;
    }

    [Fact]
    public void With_nothing_due_the_flow_still_runs_and_the_queue_ends_with_input_free()
    {
        Enter(() =>
        {
            Veteran();
            AllUnlocked();
            Rated();
            MenuPlayer.OffersShown();
        });
        _menu.Step(3);
        Assert.False(Queue.IsBusy);
        Assert.Equal(0, Queue.Count);
        Assert.Equal(0, Blocks);
        Assert.Empty(Drain());
    }

    [Fact]
    public void Due_entries_show_by_priority_unlocks_before_the_rate_us_prompt_each_unlock_flying_before_the_next()
    {
        Enter(Veteran);
        var seen = Drain();
        // The unlock settings' own priorities: Glory Road 50, Heroes 40, Champions 30, Shop 20, Talents 10; the
        // starter offer of stage 4 (300) after the rate-us prompt (500).
        Assert.Equal(["unlock GloryRoad", "unlock Heroes", "unlock Champion", "unlock Shop", "unlock Talent", "rate us", "offer starter_offer_1"], seen);
        var unlocks = MenuHost.Record<UnlockableData>();
        Assert.True(unlocks.IsFeatureUnlocked(UnlockableType.GloryRoad));
        // The four with a tab: each icon flew into it.
        foreach (var type in new[] { UnlockableType.Heroes, UnlockableType.Champion, UnlockableType.Shop, UnlockableType.Talent })
        {
            Assert.True(unlocks.IsFeatureUnlocked(type));
            Assert.False(unlocks.IsUnflowed(type), type + " never flew into its button");
        }
        Assert.False(Queue.IsBusy);
        Assert.Equal(0, Blocks);
    }

    [Fact]
    public void A_rate_us_prompt_closed_twice_in_one_tap_leaves_no_hold_behind()
    {
        Enter(() =>
        {
            Veteran();
            AllUnlocked();
            MenuPlayer.OffersShown();
        });
        Assert.True(_menu.Host.RunUntil(() => Shown() == "rate us", 600), "no rate-us prompt");
        var prompt = Popups.GetPopup<RateUsPopup>()!;
        prompt.Close();
        prompt.Close();
        Assert.True(_menu.Host.RunUntil(() => !Queue.IsBusy, 600), "the queue stalled");
        _menu.Seconds(1);
        Assert.False(Queue.IsHoldingInput);
        Assert.Equal(0, Blocks);
    }

    [Fact]
    public void Entries_leave_by_descending_priority_and_in_their_order_of_queueing_when_equal()
    {
        Enter(() =>
        {
            Veteran();
            AllUnlocked();
            Rated();
            MenuPlayer.OffersShown();
        });
        _menu.Step(3);
        var order = new List<string>();
        void Entry(string name, int priority) => Queue.EnqueueAction(() =>
        {
            order.Add(name);
            Queue.ProcessQueue();
        }, priority);
        // The table's priorities, queued out of order; the two equal ones keep their order.
        Entry("league", MenuQueueManager.LeaguePriority);
        Entry("offer 5", MenuQueueManager.OfferPriority + 5);
        Entry("unlock 10 first", MenuQueueManager.UnlockPriority + 10);
        Entry("rate us", MenuQueueManager.RateUsPriority);
        Entry("flow", MenuQueueManager.FlowPriority);
        Entry("tutorial", MenuQueueManager.TutorialPriority);
        Entry("unlock 10 second", MenuQueueManager.UnlockPriority + 10);
        Entry("unlock 40", MenuQueueManager.UnlockPriority + 40);
        Entry("offer 70", MenuQueueManager.OfferPriority + 70);
        Queue.DequeueAction();
        Assert.Equal(["flow", "unlock 40", "unlock 10 first", "unlock 10 second", "tutorial", "rate us", "offer 70", "offer 5", "league"], order);
        Assert.Equal(0, Blocks);
    }

    [Fact]
    public void An_entry_queued_while_another_shows_waits_for_it_and_then_takes_its_place_by_priority()
    {
        Enter(() =>
        {
            Veteran();
            Rated();
        });
        Assert.True(_menu.Host.RunUntil(() => Shown() == "unlock GloryRoad", 300));
        var order = new List<string>();
        Queue.EnqueueAction(() =>
        {
            order.Add("late high " + Shown());
            Queue.ProcessQueue();
        }, MenuQueueManager.UnlockPriority + 45);
        Queue.EnqueueAction(() =>
        {
            order.Add("late low " + Shown());
            Queue.ProcessQueue();
        }, -5000);
        // While the unlock popup shows, nothing else runs and the queue holds input.
        _menu.Seconds(1);
        Assert.Empty(order);
        Assert.Equal(1, Blocks);
        var seen = Drain();
        Assert.Equal(["unlock GloryRoad", "unlock Heroes", "unlock Champion", "unlock Shop", "unlock Talent", "offer starter_offer_1"], seen);
        Assert.Equal(["late high ", "late low "], order);
        Assert.Equal(0, Blocks);
    }

    [Fact]
    public void A_popup_another_screen_opens_between_entries_holds_the_next_entry_until_it_closes()
    {
        Enter(Veteran);
        Assert.True(_menu.Host.RunUntil(() => Shown() == "unlock GloryRoad", 300));
        _menu.Seconds(0.5f);
        // A rewards popup comes up as the unlock popup goes.
        MetaUIManager.Instance.ShowRewardPopup(new Meta.Reward(Meta.BalanceType.Gold, 10, false));
        Popups.GetPopup<UnlockablePopup>()!.Close();
        _menu.Seconds(3);
        Assert.Null(Shown());
        Assert.NotNull(Popups.GetPopup<RewardsPopup>());
        Popups.CloseAllPopups();
        Assert.True(_menu.Host.RunUntil(() => Shown() == "unlock Heroes", 300));
    }

    [Fact]
    public void An_unlock_closed_twice_unlocks_once_and_shows_the_next_entry_once()
    {
        Enter(Veteran);
        Assert.True(_menu.Host.RunUntil(() => Shown() == "unlock GloryRoad", 300));
        _menu.Seconds(0.5f);
        var popup = Popups.GetPopup<UnlockablePopup>()!;
        // The close control and the dim layer in one frame.
        popup.Close();
        popup.Close();
        Popups.OnClickFader();
        Assert.True(_menu.Host.RunUntil(() => Shown() == "unlock Heroes", 300));
        _menu.Seconds(1);
        Assert.Single(Popups.OpenPopups.OfType<UnlockablePopup>());
        Assert.Equal(1, Blocks);
        Drain();
        Assert.Equal(0, Blocks);
    }

    [Fact]
    public void The_queue_never_frees_an_input_block_someone_else_holds()
    {
        Enter(() =>
        {
            Veteran();
            Rated();
        });
        using var foreign = UIManager.Instance!.Block();
        MenuHost.Bus.Notify(ObserverEvent.Input.OnToggleBlock, true);
        Drain();
        // The lease and the anonymous hold are both still there.
        Assert.Equal(2, Blocks);
        foreign.Release();
        MenuHost.Bus.Notify(ObserverEvent.Input.OnToggleBlock, false);
        Assert.Equal(0, Blocks);
    }

    [Fact]
    public void The_unlock_popup_names_the_feature_shows_its_rewards_and_its_claim_answers_through_the_queues_block()
    {
        Enter(() =>
        {
            Veteran();
            Rated();
        });
        Assert.True(_menu.Host.RunUntil(() => Shown() == "unlock GloryRoad", 300));
        Drain();
        // Heroes come with hero XP.
        Enter(() =>
        {
            Veteran();
            Rated();
            var unlocks = MenuHost.Record<UnlockableData>();
            unlocks.UnlockFeature(UnlockableType.GloryRoad);
        });
        Assert.True(_menu.Host.RunUntil(() => Shown() == "unlock Heroes", 300));
        var popup = Popups.GetPopup<UnlockablePopup>()!;
        Assert.Equal(UnlockablePopup.Title, popup.titleTmp!.Text);
        Assert.Equal("Heroes", popup.infoTmp!.Text);
        Assert.Single(popup.rewardItemParent!.Children);
        Assert.True(UIManager.InputBlocked);
        var xp = MenuHost.Record<HeroData>().GetCurrentXp(null);
        _menu.Seconds(0.6f);
        _menu.Tap(popup.Node.FindInDescendants("Claim")!);
        Assert.True(MenuHost.Record<UnlockableData>().IsFeatureUnlocked(UnlockableType.Heroes));
        Assert.True(MenuHost.Record<HeroData>().GetCurrentXp(null) > xp);
    }

    /// <summary>A stage 5 player with nothing else due: the three offers of stages 4 and 5 open by themselves.</summary>
    private static void OffersDue()
    {
        MenuProgress.UseClock().Now = new DateTime(2026, 3, 10, 10, 0, 0);
        Veteran();
        Gorsefall.Tests.Scenes.StagePlayer.ReachStage(5);
        AllUnlocked();
        Rated();
    }

    [Fact]
    public void Due_offers_open_by_themselves_in_their_order_with_input_free_for_them_and_then_show_their_buttons()
    {
        Enter(OffersDue);
        var blocks = new List<int>();
        var seen = new List<string>();
        for (var guard = 0; guard < 10; guard++)
        {
            Assert.True(_menu.Host.RunUntil(() => Shown() != null || !Queue.IsBusy, 600), "the queue stalled");
            if (Shown() is not { } shown) break;
            seen.Add(shown);
            _menu.Seconds(0.5f);
            // The offer's own controls answer while it shows.
            blocks.Add(Blocks);
            var popup = Popups.GetPopup<OfferPopupBase>()!;
            Assert.True(popup.iapGo!.ActiveInHierarchy);
            if (popup.OfferData!.HasTimeLimit()) Assert.Equal("Time Left 03d 00h", popup.remainingTimeTmp!.Text);
            popup.closeButton!.Press();
            _menu.Seconds(0.5f);
        }
        // Equal priorities: the order of the offer table.
        Assert.Equal(["offer mystery_offer", "offer starter_offer_1", "offer starter_offer_2"], seen);
        Assert.All(blocks, b => Assert.Equal(0, b));
        Assert.False(Queue.IsBusy);
        Assert.Equal(0, Blocks);
        _menu.Seconds(1.1f);
        var entries = MenuHost.Nav.CurrentPanel!.Node.GetBehaviour<BattlePanelEntries>()!;
        Assert.All(entries.OfferButtons.Values, b => Assert.True(b.Node.ActiveSelf, b.OfferId + " has no button after it was shown"));
        Assert.Empty(MenuHost.Record<Meta.Offers.OffersData>().GetForceableOffers());
    }

    [Fact]
    public void A_forced_offer_bought_closes_itself_and_the_next_entry_shows()
    {
        Enter(OffersDue);
        Assert.True(_menu.Host.RunUntil(() => Shown() == "offer mystery_offer", 600));
        _menu.Seconds(0.5f);
        IAP.IAPManager.Instance!.Script!.Outcomes.Add(Gorsefall.Engine.Services.Store.ScriptedOutcome.Bought);
        var popup = Popups.GetPopup<OfferPopupBasic>()!;
        _menu.Tap(popup.iapGo!);
        // What the offer gave shows over the menu first; the next offer waits for it.
        Assert.True(_menu.Host.RunUntil(() => Popups.GetPopup<RewardsPopup>() is { OpenSequenceDone: true }, 600),
            "open: " + string.Join(", ", Popups.OpenPopups.Select(p => p.GetType().Name)));
        Assert.False(popup.IsOpen);
        _menu.Seconds(1);
        Assert.Null(Shown());
        Popups.GetPopup<RewardsPopup>()!.Close();
        Assert.True(_menu.Host.RunUntil(() => Shown() == "offer starter_offer_1", 600));
        Assert.Equal(Meta.Offers.OfferState.Cooldown, MenuHost.Record<Meta.Offers.OffersData>().GetOfferData("mystery_offer")!.GetCurrentState());
        Assert.Equal(["offer starter_offer_1", "offer starter_offer_2"], Drain());
        Assert.Equal(0, Blocks);
    }

    [Theory]
    [InlineData(UnlockableType.Talent, "Talents")]
    [InlineData(UnlockableType.Shop, "Shop")]
    [InlineData(UnlockableType.Champion, "Champions")]
    [InlineData(UnlockableType.Heroes, "Heroes")]
    [InlineData(UnlockableType.GloryRoad, "Chapter Chest")]
    [InlineData(UnlockableType.DailyQuest, "Daily Quests")]
    [InlineData(UnlockableType.Achievement, "Achievements")]
    [InlineData(UnlockableType.DailyLogin, "Daily Login")]
    [InlineData(UnlockableType.Patrol, "Patrol")]
    public void Each_feature_has_its_name_on_the_unlock_popup(UnlockableType type, string text) =>
        Assert.Equal(text, UnlockablePopup.InfoText(type));
}
