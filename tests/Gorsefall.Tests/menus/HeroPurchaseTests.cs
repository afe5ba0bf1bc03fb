/*
 * Follows a hero purchase from the buy popup to the player's records, using a store whose answers
 * are scripted. OpenBuy reaches the popup the way a player does, through the heroes panel, a card
 * and the hero popup. Answer sets the store's reply, which must be in place before OnClickIap asks
 * for it. The tests then compare hero level, balances and open popups with values noted before the
 * purchase, and one test calls the store's grant directly with no popup open.
 */
using Gorsefall.Engine.Services.Store;
using IAP;
using Meta;
using Savables;
using UI;
using UI.Meta;

namespace Gorsefall.Tests.Menus;

/// <summary>Buying a hero through the store, with and without the boost deal, on the scripted local store.</summary>
public sealed class HeroPurchaseTests : IDisposable
{
    private readonly MenuHost _menu = new(() => MenuPlayer.Seasoned());

    public void Dispose() => _menu.Dispose();

    private static HeroData Heroes => MenuHost.Record<HeroData>();
    private static BalanceData Balance => MenuHost.Record<BalanceData>();

    /// <summary>
    /// The id must have a card on the panel, or the lookup throws. Each click is followed by two
    /// frames so that the next popup exists before it is fetched.
    /// </summary>
    private HeroBuyPopup OpenBuy(string id)
    {
        MenuHost.Nav.ChangePanel(NavBar.Heroes);
        _menu.Step(2);
        ((HeroPanel)MenuHost.Nav.CurrentPanel!).Cards[id].OnClick();
        _menu.Step(2);
        PopupManager.Instance!.GetPopup<HeroPopup>()!.OpenBuyPopup();
        _menu.Step(2);
        return PopupManager.Instance.GetPopup<HeroBuyPopup>()!;
    }

    private static void Answer(ScriptedOutcome outcome) => IAPManager.Instance!.Script!.Outcomes.Add(outcome);

    /// <summary>The gold of the levels a boost skips, from level 0 to level index 9.</summary>
    private static double SkippedGold(string id) =>
        Enumerable.Range(0, 9).SelectMany(l => Heroes.GetLevelRewards(id, l)).Where(r => r.balanceType == BalanceType.Gold).Sum(r => r.amount);

    [Fact]
    public void With_the_deal_chosen_the_gem_control_is_disabled_and_the_store_sells_the_boost()
    {
        var buy = OpenBuy("rogue");
        // The popup opens with the deal off. The store product is then the hero id alone, and
        // choosing the deal switches it to the id with "_boost" added.
        Assert.False(buy.dealTickGo!.ActiveSelf);
        Assert.Equal("rogue", buy.StoreProduct);
        buy.OnClickDeal();
        Assert.True(buy.dealTickGo.ActiveSelf);
        Assert.True(buy.gemButton!.IsDisabled());
        Assert.Equal("rogue_boost", buy.StoreProduct);
        Assert.Equal(IAPManager.Instance!.GetLocalizedString("rogue_boost"), buy.buttonPrice!.Text);

        var gems = Balance.GetBalance(BalanceType.Gem);
        // The handler is called directly, past the disabled button, so the refusal has to come
        // from the handler itself.
        buy.OnClickGem();
        Assert.False(Heroes.IsHeroBought("rogue"));
        Assert.Equal(gems, Balance.GetBalance(BalanceType.Gem));

        // A second click on the deal takes it back, restoring both the gem button and the plain
        // price.
        buy.OnClickDeal();
        Assert.False(buy.gemButton.IsDisabled());
        Assert.Equal(IAPManager.Instance.GetLocalizedString("rogue"), buy.buttonPrice.Text);
    }

    [Fact]
    public void A_boost_bought_in_the_store_lifts_the_hero_and_pays_its_skipped_levels_once()
    {
        var gold = Balance.GetBalance(BalanceType.Gold);
        var buy = OpenBuy("necro");
        buy.OnClickDeal();
        Answer(ScriptedOutcome.Bought);
        buy.OnClickIap();
        // Leaves time for the store's answer, the closing of the buy popup and the opening of the
        // unlock popup.
        _menu.Seconds(1.5f);

        Assert.True(Heroes.IsHeroBought("necro"));
        Assert.Equal(9, Heroes.GetHeroLevel("necro"));
        // Going from level 0 to 9 skips nine levels, indices 0 to 8, and SkippedGold adds up the
        // gold of exactly those.
        Assert.Equal(gold + SkippedGold("necro"), Balance.GetBalance(BalanceType.Gold));
        Assert.False(buy.IsOpen);
        var unlock = PopupManager.Instance!.GetPopup<HeroUnlockPopup>()!;
        Assert.Equal(Heroes.GetRewardsUpToCurrentLevel("necro").Count, unlock.Rewards.Count);
    }

    [Fact]
    public void A_boost_order_completed_with_no_buy_screen_still_pays_the_skipped_levels()
    {
        var gold = Balance.GetBalance(BalanceType.Gold);
        // The store finishing an order at start-up: no popup, only the grant.
        IAPService.OnProductPurchased("soldier_boost", "order-after-restart");
        // The same order id arrives twice. The second grant must add nothing, or the gold below
        // would be counted double.
        IAPService.OnProductPurchased("soldier_boost", "order-after-restart");
        Assert.Equal(9, Heroes.GetHeroLevel("soldier"));
        Assert.Equal(gold + SkippedGold("soldier"), Balance.GetBalance(BalanceType.Gold));
    }

    [Theory]
    [InlineData(ScriptedOutcome.Declined)]
    [InlineData(ScriptedOutcome.Unavailable)]
    public void A_failed_store_purchase_leaves_the_popup_open_and_nothing_changed(ScriptedOutcome outcome)
    {
        var gold = Balance.GetBalance(BalanceType.Gold);
        var buy = OpenBuy("wizard");
        Answer(outcome);
        buy.OnClickIap();
        _menu.Seconds(1.5f);
        Assert.True(buy.IsOpen);
        Assert.False(Heroes.IsHeroBought("wizard"));
        Assert.Equal(gold, Balance.GetBalance(BalanceType.Gold));
        // Input blocked during the purchase has to be released on failure too, since a leftover
        // block would keep the menu from responding.
        Assert.Equal(0, UIManager.Instance!.InputBlockCount);
    }
}
