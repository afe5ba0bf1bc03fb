/*
 * Tests the battle panel's offer buttons and the popups they open, with a scripted store and a
 * clock that only the tests move. The constructor builds the menu on a player at stage 5 and
 * records toasts. A test then makes an offer visible with Show, queues store answers with Buy,
 * opens the popup from its button and purchases or claims. Store answers must be queued before the
 * purchase is clicked. Frames let the interface catch up, while offer time passes only through the
 * fake clock.
 */
using Gorsefall.Engine.Services.Store;
using Meta;
using Meta.Offers;
using ObserverSystem;
using Savables;
using UI;
using UI.Meta;

namespace Gorsefall.Tests.Menus;

/// <summary>The offer buttons and popups: bought through the store (scripted), claimed day by day on a fake clock.</summary>
public sealed class OfferScreenTests : IDisposable
{
    /// <summary>
    /// Assigned inside the preparation action that the constructor hands to the host, so it is set
    /// by the time a test body runs.
    /// </summary>
    private Progression.FakeClock _clock = null!;
    private readonly MenuHost _menu;
    private readonly List<string> _toasts = new();

    public OfferScreenTests()
    {
        // The clock is replaced before the player is made, so that offer times count from a known
        // moment.
        _menu = new MenuHost(() =>
        {
            _clock = MenuProgress.UseClock();
            _clock.Now = new DateTime(2026, 3, 10, 10, 0, 0);
            MenuPlayer.Seasoned();
            Scenes.StagePlayer.ReachStage(5);
        });
        // Subscribed only after the host exists, since the bus is reached through it.
        MenuHost.Bus.Subscribe<string>(ObserverEvent.UI.OnToast, _toasts.Add);
    }

    public void Dispose()
    {
        // Unsubscribed while the host still exists. This second _toasts.Add is a new delegate, but
        // it equals the subscribed one, having the same target and method.
        MenuHost.Bus.Unsubscribe<string>(ObserverEvent.UI.OnToast, _toasts.Add);
        MenuProgress.RestoreClock();
        _menu.Dispose();
    }

    private static OffersData Offers => MenuHost.Record<OffersData>();
    private static BalanceData Balance => MenuHost.Record<BalanceData>();
    /// <summary>
    /// Looked up on the current panel at each use, so it works only while the battle panel is open.
    /// </summary>
    private static BattlePanelEntries Entries => MenuHost.Nav.CurrentPanel!.Node.GetBehaviour<BattlePanelEntries>()!;

    /// <summary>The offer as the menu queue leaves it: shown once, so its button shows.</summary>
    private void Show(string id)
    {
        Offers.OnForced(id);
        // The wait gives the buttons time to refresh; a button does not become visible in the call
        // above.
        _menu.Seconds(1.1f);
    }

    /// <summary>
    /// Opens the popup the way a player does, through the button. If no T opened, the result is
    /// null despite the return type, and the caller fails at its first use.
    /// </summary>
    private T OpenFromButton<T>(string id) where T : OfferPopupBase
    {
        Entries.OfferButtons[id].OnClick();
        _menu.Step(3);
        return PopupManager.Instance!.GetPopup<T>()!;
    }

    /// <summary>
    /// Only lines up the store's answers, in order; the purchase itself starts with the popup's
    /// OnClickPurchase.
    /// </summary>
    private void Buy(params ScriptedOutcome[] outcomes)
    {
        IAP.IAPManager.Instance!.Script!.Outcomes.AddRange(outcomes);
        _menu.Step(5);
    }

    [Fact]
    public void Every_offer_gets_its_button_and_only_one_shown_once_is_visible()
    {
        // Both key sets are sorted first, because a dictionary promises no order.
        Assert.Equal(Offers.GetOffers().Keys.Order(), Entries.OfferButtons.Keys.Order());
        Assert.All(Entries.OfferButtons.Values, b => Assert.False(b.Node.ActiveSelf));
        Show("starter_offer_1");
        var button = Entries.OfferButtons["starter_offer_1"];
        Assert.True(button.Node.ActiveSelf);
        Assert.True(button.timeRemainingGo!.ActiveSelf);
        // Exactly three days, although over a second of frames has run: the fake clock stood
        // still. With even one second gone it would read 02d 23h.
        Assert.Equal("03d 00h", button.timeRemainingTmp!.Text);
        Assert.False(button.notificationGo!.ActiveSelf);
    }

    /// <summary>The untimed mystery offer has no countdown to tell it by: its button wears its own mark and its name.</summary>
    [Fact]
    public void The_mystery_offer_s_button_is_told_apart_from_the_starter_offers()
    {
        Show("mystery_offer");
        Show("starter_offer_1");
        var mystery = Entries.OfferButtons["mystery_offer"];
        var starter = Entries.OfferButtons["starter_offer_1"];
        Assert.True(mystery.Node.ActiveSelf && starter.Node.ActiveSelf);
        Assert.False(mystery.timeRemainingGo!.ActiveSelf);
        static Gorsefall.Engine.Graphics.Sprite? Glyph(OfferButton b) => b.Node.Find("Disc/Glyph")!.GetBehaviour<Gorsefall.Engine.UI.Image>()!.Sprite;
        // Compares the sprite objects themselves, so the two buttons must not share one glyph.
        Assert.NotSame(Glyph(starter), Glyph(mystery));
        // Single requires exactly one visible label with text, so it also fails if the hidden
        // countdown still shows.
        var caption = mystery.Node.GetBehavioursInChildren<Gorsefall.Engine.UI.Label>().Single(l => l.Node.ActiveInHierarchy && l.Text.Length > 0);
        Assert.Equal("Mystery", caption.Text);
        var disc = Gorsefall.Tests.Scenes.DrawnFrame.OnScreen(mystery.Node.Find("Disc")!);
        var words = Gorsefall.Tests.Scenes.DrawnFrame.OnScreen(caption.Node);
        // The caption's middle must lie below the disc and its lower end inside the button, each
        // with one unit of tolerance.
        Assert.True(words.Center.Y > disc.YMax - 1 && words.YMax <= Gorsefall.Tests.Scenes.DrawnFrame.OnScreen(mystery.Node).YMax + 1,
            $"caption at {words}, disc {disc}");
    }

    [Fact]
    public void A_basic_offer_bought_goes_straight_to_cooldown_and_its_popup_closes()
    {
        Show("mystery_offer");
        Buy(ScriptedOutcome.Bought);
        var popup = OpenFromButton<OfferPopupBasic>("mystery_offer");
        Assert.Equal(3, popup.Tiles.Count);
        Assert.True(popup.iapGo!.ActiveSelf);
        Assert.False(popup.remainingTimeTmp!.Node.ActiveSelf);
        popup.OnClickPurchase();
        _menu.Step(10);
        Assert.Equal(OfferState.Cooldown, Offers.GetOfferData("mystery_offer")!.GetCurrentState());
        // The offer's state changes at once, but the popup needs time to close, and the button
        // disappears only after the further wait below.
        _menu.Seconds(0.6f);
        Assert.Null(PopupManager.Instance!.GetPopup<OfferPopupBasic>());
        _menu.Seconds(1.1f);
        Assert.False(Entries.OfferButtons["mystery_offer"].Node.ActiveSelf);
    }

    [Fact]
    public void A_three_day_offer_counts_down_to_each_day_and_claims_the_day_that_is_due()
    {
        Show("starter_offer_1");
        Buy(ScriptedOutcome.Bought);
        var popup = OpenFromButton<MultiDayOfferPopup>("starter_offer_1");
        Assert.StartsWith("Time Left ", popup.remainingTimeTmp!.Text);
        Assert.False(popup.claimGo!.ActiveSelf);
        // Read before the purchase, so later sums include each payment: 500 with the purchase and
        // 500 for the second day make the 1000 checked at the end.
        var gems = Balance.GetBalance(BalanceType.Gem);
        popup.OnClickPurchase();
        _menu.Step(10);
        // The purchase's grant pays the first list and marks the offer bought.
        Assert.Equal(gems + 500, Balance.GetBalance(BalanceType.Gem));
        Assert.True(popup.IsPurchased);
        Assert.False(popup.iapGo!.ActiveSelf);
        Assert.True(popup.claimGo.ActiveSelf);
        Assert.True(popup.claimedGo[0].ActiveSelf);
        Assert.False(popup.claimedGo[1].ActiveSelf);
        _clock.Advance(TimeSpan.FromSeconds(1));
        _menu.Step();
        // One second after the purchase 23:59:59 is left, and the text drops what is smaller than
        // its second unit: 23h 59m here, and 01d 23h for the third day.
        Assert.Equal("23h 59m", popup.day2RemainingTimeTmp!.Text);
        Assert.Equal("01d 23h", popup.day3RemainingTimeTmp!.Text);
        popup.TryClaim();
        // An early claim pays nothing and only raises a toast; the newest one is the last in the
        // list.
        Assert.Equal(MultiDayOfferPopup.NotReady, _toasts[^1]);
        Assert.False(popup.claimedGo[1].ActiveSelf);

        // Together with the second already passed this makes exactly one day, the first moment at
        // which the second day is due.
        _clock.Advance(TimeSpan.FromDays(1) - TimeSpan.FromSeconds(1));
        _menu.Seconds(1.1f);
        Assert.Equal(MultiDayOfferPopup.Ready, popup.day2RemainingTimeTmp.Text);
        Assert.True(Entries.OfferButtons["starter_offer_1"].notificationGo!.ActiveSelf);
        popup.TryClaim();
        Assert.Equal(gems + 1000, Balance.GetBalance(BalanceType.Gem));
        // The popup stays open because the third day is still to be claimed.
        Assert.True(popup.IsOpen);
        Assert.True(popup.claimedGo[1].ActiveSelf);
        Assert.False(popup.day2RemainingTimeTmp.Node.ActiveSelf);
    }

    [Fact]
    public void Claiming_on_the_third_day_pays_both_days_left_and_closes()
    {
        Show("starter_offer_2");
        Buy(ScriptedOutcome.Bought);
        var popup = OpenFromButton<MultiDayOfferPopup>("starter_offer_2");
        popup.OnClickPurchase();
        _menu.Step(10);
        // Balances are read after the purchase, so the first day's payment is not part of the sums
        // below.
        var gems = Balance.GetBalance(BalanceType.Gem);
        var keys = Balance.GetBalance(BalanceType.GoldKey);
        // Two days pass without a claim, so the second and third day are both due and one TryClaim
        // pays them together.
        _clock.Advance(TimeSpan.FromDays(2));
        popup.TryClaim();
        Assert.Equal(gems + 500, Balance.GetBalance(BalanceType.Gem));
        Assert.Equal(keys + 3, Balance.GetBalance(BalanceType.GoldKey));
        Assert.Equal(OfferState.Cooldown, Offers.GetOfferData("starter_offer_2")!.GetCurrentState());
        _menu.Seconds(0.6f);
        Assert.Null(PopupManager.Instance!.GetPopup<MultiDayOfferPopup>());
    }

    [Fact]
    public void A_declined_purchase_leaves_the_popup_as_it_was()
    {
        Show("starter_offer_1");
        Buy(ScriptedOutcome.Declined);
        var popup = OpenFromButton<MultiDayOfferPopup>("starter_offer_1");
        popup.OnClickPurchase();
        _menu.Step(10);
        Assert.True(popup.IsOpen);
        Assert.False(popup.IsPurchased);
        Assert.True(popup.iapGo!.ActiveSelf);
        // The offer is still active after the refusal, so its purchase button stays and can be
        // used again.
        Assert.Equal(OfferState.Active, Offers.GetOfferData("starter_offer_1")!.GetCurrentState());
    }

    /// <summary>Each offer popup closes up under its rewards: the purchase button follows the last reward row and ends the panel.</summary>
    [Theory]
    [InlineData("mystery_offer")]
    [InlineData("starter_offer_1")]
    public void The_purchase_button_follows_the_rewards_and_ends_the_popup(string id)
    {
        Show(id);
        Entries.OfferButtons[id].OnClick();
        _menu.Seconds(1f);
        var popup = PopupManager.Instance!.GetPopup<OfferPopupBase>()!;
        var panel = Gorsefall.Tests.Scenes.DrawnFrame.OnScreen(popup.Node.FindInDescendants("Panel")!);
        // Drawn width divided by the node's own width. Dividing screen distances by it gives
        // layout units, so the limits hold at any window size: at a scale of 0.5, a gap of 20 on
        // screen counts as 40.
        var scale = panel.Width / popup.Node.FindInDescendants("Panel")!.Size.X;
        // The largest YMax is the lower edge of the last reward row, however many rows the popup
        // has.
        var lastRewards = popup.Node.GetBehavioursInChildren<Gorsefall.Engine.UI.HorizontalLayoutGroup>()
            .Select(g => Gorsefall.Tests.Scenes.DrawnFrame.OnScreen(g.Node)).Max(r => r.YMax);
        var buy = Gorsefall.Tests.Scenes.DrawnFrame.OnScreen(popup.iapGo!);
        // The lower limits catch a button that overlaps the rewards or the panel's end, the upper
        // ones a popup that left empty space.
        Assert.InRange((buy.Y - lastRewards) / scale, 20, 100);
        Assert.InRange((panel.YMax - buy.YMax) / scale, 20, 120);
    }
}
