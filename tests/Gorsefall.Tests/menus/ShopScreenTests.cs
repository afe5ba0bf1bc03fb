/*
 * Drives the shop panel through MenuHost and checks what the player sees and is paid for chests,
 * gold packs, gem packs and section scrolling. Each test case gets a new instance, whose
 * constructor seeds a player and opens the shop; the test then calls the click handlers directly.
 * Tests step frames or seconds before reading anything animated or delayed. Balances come from the
 * saved records, and the chest popup is looked up afresh through PopupManager. The second class
 * starts from a player at stage 0 and also checks the purchase confirmation.
 */
using Meta;
using Meta.Chests;
using ObserverSystem;
using RemoteSettings.Shop;
using Savables;
using UI;
using UI.Meta;

namespace Gorsefall.Tests.Menus;

/// <summary>The shop panel: chest buttons, the chest opening's states, the gold packs, the first top-up and the section scroll.</summary>
public sealed class ShopScreenTests : IDisposable
{
    private readonly MenuHost _menu;
    private readonly ShopPanel _shop;
    private readonly List<string> _toasts = new();

    /// <summary>
    /// xUnit builds the class anew for each test case through this constructor, so no balance,
    /// popup or claimed bonus carries over. Stage 3 is what the gold amounts below rest on.
    /// </summary>
    public ShopScreenTests() : this(3) { }

    private ShopScreenTests(int stage)
    {
        _menu = new MenuHost(() =>
        {
            MenuPlayer.Seasoned();
            Scenes.StagePlayer.ReachStage(stage);
        });
        // The shop is opened only after the host is seeded, and two frames pass before the panel
        // is taken as the current one.
        MenuHost.Nav.ChangePanel(NavBar.Shop);
        _menu.Step(2);
        _shop = Assert.IsType<ShopPanel>(MenuHost.Nav.CurrentPanel);
        MenuHost.Bus.Subscribe<string>(ObserverEvent.UI.OnToast, _toasts.Add);
    }

    public void Dispose()
    {
        MenuHost.Bus.Unsubscribe<string>(ObserverEvent.UI.OnToast, _toasts.Add);
        _menu.Dispose();
    }

    private static BalanceData Balance => MenuHost.Record<BalanceData>();
    /// <summary>
    /// Single throws when no chest, or more than one, has the type, so a test cannot quietly read
    /// the wrong one.
    /// </summary>
    private Chest ChestOf(ChestType type) => _shop.chests.Single(c => c.type == type);
    /// <summary>
    /// Looked up on each use, so it turns null once the popup is gone, while a reference kept in a
    /// local still points at the closed popup.
    /// </summary>
    private static ChestPopup? Popup => PopupManager.Instance!.GetPopup<ChestPopup>();

    /// <summary>Copies held plus champions owned (a champion's first copy becomes its ownership).</summary>
    private static double ChampionCopies() =>
        Enum.GetValues<BalanceType>().Where(t => t.ToString().StartsWith("Champ", StringComparison.Ordinal)).Sum(Balance.GetBalance)
        + MenuHost.Record<ChampionData>().GetOwnedCount();

    /// <summary>
    /// The ten-chest button and both amount labels must agree: the S-grade chest shows all three,
    /// the other two chests show none of them.
    /// </summary>
    [Theory]
    [InlineData(ChestType.Silver, false)]
    [InlineData(ChestType.Gold, false)]
    [InlineData(ChestType.SGrade, true)]
    public void Only_a_chest_with_a_ten_chest_price_offers_ten(ChestType type, bool offered)
    {
        var chest = ChestOf(type);
        Assert.Equal(offered, chest.multipleGemGo!.ActiveSelf);
        Assert.Equal(offered, chest.singleAmountHolder!.ActiveSelf);
        Assert.Equal(offered, chest.multipleAmountHolder!.ActiveSelf);
        if (offered) Assert.Equal("2.7K", chest.multipleGemTmp!.Text);
    }

    [Fact]
    public void Keys_show_on_the_chest_and_a_key_press_opens_every_key_in_turn_then_the_summary()
    {
        var silver = ChestOf(ChestType.Silver);
        Assert.True(silver.singleGemGo!.ActiveSelf);
        Assert.Equal("60", silver.singleGemTmp!.Text);
        // UpdateState is called by hand after the grant so that the labels read next reflect the
        // two new keys, the 2 in "2/1".
        MenuPlayer.Grant(BalanceType.SilverKey, 2);
        silver.UpdateState();
        Assert.True(silver.keyGo!.ActiveSelf);
        Assert.False(silver.singleGemGo.ActiveSelf);
        Assert.Equal("2/1", silver.keyTmp!.Text);
        var copies = ChampionCopies();

        silver.OnClickKey();
        // Checked before any frame passes: the press itself spends both keys and grants both
        // copies. The popup only presents what is already paid, which is why the same total is
        // asserted again at the summary.
        Assert.Equal(0, Balance.GetBalance(BalanceType.SilverKey));
        Assert.Equal(copies + 2, ChampionCopies());
        Assert.True(silver.singleGemGo.ActiveSelf);
        var popup = Popup!;
        // Count is the zero-based index of the reward on show. It stays at -1 until the popup has
        // opened, which 0.4 seconds covers.
        Assert.Equal(-1, popup.Count);
        _menu.Seconds(0.4f);
        Assert.Equal(0, popup.Count);
        Assert.True(popup.skipGo!.ActiveSelf);
        _menu.Seconds(1f);
        Assert.False(popup.IsAnimating);
        // The first reward has finished animating, so one tap moves on. Index 1 is the last of the
        // two rewards, and there the skip button is hidden.
        popup.OnClick();
        Assert.Equal(1, popup.Count);
        Assert.False(popup.skipGo.ActiveSelf);
        // Two taps are needed here: the first completes the second reward's animation, the second
        // leaves the last reward for the summary.
        popup.OnClick();
        popup.OnClick();
        Assert.True(popup.InSummary);
        Assert.Equal(copies + 2, ChampionCopies());
    }

    [Fact]
    public void A_tap_completes_an_opening_at_once_and_the_next_moves_on()
    {
        var popup = MetaUIManager.Instance!.ShowChestPopup(ChestType.Gold, Rewards(BalanceType.ChampAttackCommon1, BalanceType.ChampAttackRare1))!;
        // A tap while the popup is still opening is ignored, so Count stays at -1 and the first
        // reward is not skipped.
        popup.OnClick();
        Assert.Equal(-1, popup.Count);
        _menu.Seconds(0.4f);
        // Three more frames land inside the first reward's animation, where the glow and the tap
        // prompt must not both be showing yet.
        _menu.Step(3);
        Assert.True(popup.IsAnimating);
        Assert.False(popup.glow!.ActiveSelf && popup.tapToContinue!.Node.ActiveSelf);
        // This tap only finishes the animation: the end state appears at once with the reward
        // fully opaque, and Count stays 0. The next tap advances to index 1 and starts a new
        // animation.
        popup.OnClick();
        Assert.False(popup.IsAnimating);
        Assert.True(popup.glow.ActiveSelf);
        Assert.True(popup.tapToContinue!.Node.ActiveSelf);
        Assert.True(popup.openGo!.ActiveSelf);
        Assert.False(popup.closeGo!.ActiveSelf);
        Assert.Equal(1, popup.rewardCg!.Alpha, 3);
        Assert.Equal(0, popup.Count);
        popup.OnClick();
        Assert.Equal(1, popup.Count);
        Assert.True(popup.IsAnimating);
    }

    private static List<Reward> Rewards(params BalanceType[] types) => types.Select(t => new Reward(t, 1, false)).ToList();

    [Fact]
    public void Ten_rewards_of_three_champions_sum_into_three_tiles_appearing_a_tenth_of_a_second_apart()
    {
        var types = new[] { BalanceType.ChampAttackCommon1, BalanceType.ChampAttackRare1, BalanceType.ChampAttackCommon1, BalanceType.ChampAttackCommon2 };
        // The index runs 0, 1, 3, 0, 1, 3 and so on, ending on 0. That gives four
        // ChampAttackCommon1, three ChampAttackRare1 and three ChampAttackCommon2, so ten rewards
        // must merge into three tiles.
        var rewards = Enumerable.Range(0, 10).Select(i => new Reward(types[i % 3 == 2 ? 3 : i % 3], 1, false)).ToList();
        var popup = MetaUIManager.Instance!.ShowChestPopup(ChestType.SGrade, rewards)!;
        _menu.Seconds(0.4f);
        // Skipping jumps straight to the summary without showing the remaining rewards one by one.
        popup.OnSkip();
        Assert.True(popup.InSummary);
        // A few frames in, only the first tile is up. A tenth of a second later the second has
        // joined it and the third has not.
        _menu.Step(3);
        Assert.True(popup.finalRewards[0].Node.ActiveSelf);
        Assert.False(popup.finalRewards[1].Node.ActiveSelf);
        _menu.Seconds(0.1f);
        Assert.True(popup.finalRewards[1].Node.ActiveSelf);
        Assert.False(popup.finalRewards[2].Node.ActiveSelf);
        _menu.Seconds(0.5f);
        Assert.Equal(3, popup.finalRewards.Count(t => t.Node.ActiveSelf));
        Assert.All(popup.finalRewards.Skip(3), t => Assert.False(t.Node.ActiveSelf));
        Assert.True(popup.AllComplete);
        // With every tile in place, a tap closes the popup; 0.6 seconds lets the closing finish
        // before the lookup must return null.
        popup.OnClick();
        _menu.Seconds(0.6f);
        Assert.Null(Popup);
    }

    /// <summary>
    /// With no rewards the loop never runs and the popup must close by itself. One reward closes on
    /// its tap, while three go on to the summary, as two do in the key test above.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(3, true)]
    public void Few_rewards_close_without_a_summary(int count, bool summary)
    {
        var popup = MetaUIManager.Instance!.ShowChestPopup(ChestType.Silver, Enumerable.Repeat(new Reward(BalanceType.ChampAttackCommon1, 1, false), count).ToList())!;
        _menu.Seconds(0.4f);
        for (var i = 0; i < count; i++)
        {
            // 1.2 seconds lets each animation end, so the single tap that follows moves on instead
            // of merely completing the reward.
            _menu.Seconds(1.2f);
            popup.OnClick();
        }
        Assert.Equal(summary, popup.InSummary);
        // IsOpen is checked besides null because a popup that is still animating shut can be found
        // by the lookup.
        Assert.Equal(summary, Popup != null && Popup.IsOpen);
    }

    /// <summary>Taps every <c>gap</c> frames until the popup is gone: whatever the speed, it ends, and each chest paid once.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(40)]
    public void Tapping_at_any_speed_ends_the_popup_with_each_reward_granted_once(int gap)
    {
        MenuPlayer.Grant(BalanceType.SilverKey, 4);
        ChestOf(ChestType.Silver).UpdateState();
        var copies = ChampionCopies();
        var gems = Balance.GetBalance(BalanceType.Gem);
        ChestOf(ChestType.Silver).OnClickKey();
        var popup = Popup!;
        var sawSummary = false;
        // The 3000-frame limit turns a popup that never closes into a failed assertion after the
        // loop rather than a hanging test.
        for (var frame = 0; frame < 3000 && Popup != null; frame++)
        {
            // Gap 0 means two taps in the same frame and 1 means one tap each frame. The zero test
            // must come first, because frame % 0 would throw.
            if (gap == 0 || frame % gap == 0)
            {
                popup.OnClick();
                if (gap == 0) popup.OnClick();
            }
            // Sampled after the taps and before the step, and accumulated, because fast tapping
            // may leave the summary visible only briefly.
            sawSummary |= popup.InSummary;
            _menu.Step();
        }
        Assert.Null(Popup);
        Assert.True(sawSummary);
        Assert.Equal(copies + 4, ChampionCopies());
        // Four keys pay for four chests: the gems stay untouched and the keys drop to zero.
        Assert.Equal(gems, Balance.GetBalance(BalanceType.Gem));
        Assert.Equal(0, Balance.GetBalance(BalanceType.SilverKey));
    }

    /// <summary>Starts the headless ad network as the start-up chain would, every ad watched to the end.</summary>
    private void StartAds()
    {
        MenuProgress.StartAds();
        _menu.Step(5);
    }

    [Fact]
    public void A_rewarded_ad_opens_one_silver_chest_then_the_button_waits_for_the_placement_to_refill()
    {
        StartAds();
        // The chest looks for an available ad at intervals, so the wait runs just past one
        // AdCheckInterval before the button is read. The same wait is needed after the ad, before
        // the button must be hidden.
        _menu.Seconds(Chest.AdCheckInterval + 0.5f);
        var silver = ChestOf(ChestType.Silver);
        Assert.True(silver.adGo!.ActiveSelf);
        Assert.False(ChestOf(ChestType.SGrade).adGo!.ActiveSelf);
        var copies = ChampionCopies();
        silver.OnClickAd();
        _menu.Step(10);
        Assert.Equal(copies + 1, ChampionCopies());
        var popup = Popup!;
        Assert.Single(popup.Rewards);
        _menu.Seconds(Chest.AdCheckInterval + 0.5f);
        Assert.False(silver.adGo.ActiveSelf);
    }

    [Fact]
    public void A_gold_pack_ad_pays_the_pack_without_gems_once_a_day()
    {
        StartAds();
        // The pack reads whether its placement exists when it is built: build it again now the ads run.
        MenuHost.Nav.ChangePanel(NavBar.Battle);
        // Leaving and returning builds a new panel, so the test fetches it again instead of using
        // _shop, which still holds the one from the constructor.
        MenuHost.Nav.ChangePanel(NavBar.Shop);
        _menu.Step(2);
        var shop = Assert.IsType<ShopPanel>(MenuHost.Nav.CurrentPanel);
        _menu.Seconds(GoldPack.AdCheckInterval + 0.5f);
        var pack = shop.goldPacks[0];
        // While the ad is on offer it takes the place of the gem price. Once it has been watched
        // the price returns, and the gold was paid without touching the gems.
        Assert.True(pack.adGo!.ActiveSelf);
        Assert.False(pack.gemGo!.ActiveSelf);
        Assert.False(shop.goldPacks[1].adGo!.ActiveSelf);
        var gold = Balance.GetBalance(BalanceType.Gold);
        var gems = Balance.GetBalance(BalanceType.Gem);
        pack.OnClickAd();
        _menu.Step(10);
        Assert.Equal(gold + 600, Balance.GetBalance(BalanceType.Gold));
        Assert.Equal(gems, Balance.GetBalance(BalanceType.Gem));
        Assert.False(pack.adGo.ActiveSelf);
        Assert.True(pack.gemGo.ActiveSelf);
    }

    [Fact]
    public void A_gem_open_without_enough_gems_opens_nothing()
    {
        // Leaves 50 gems, ten short of the 60 the silver chest shows as its price, so the press
        // must neither open a popup nor spend anything.
        Balance.Spend(BalanceType.Gem, Balance.GetBalance(BalanceType.Gem) - 50);
        ChestOf(ChestType.Silver).OnClickGem();
        Assert.Null(Popup);
        Assert.Equal(50, Balance.GetBalance(BalanceType.Gem));
    }

    /// <summary>
    /// The amount is multiplied by the stage and by 50: 4 × 12 × 50 = 2400 and 40 × 3 × 50 = 6000.
    /// Stage 0 makes any pack worth nothing.
    /// </summary>
    [Theory]
    [InlineData(4, 12, 2400)]
    [InlineData(4, 0, 0)]
    [InlineData(40, 3, 6000)]
    public void A_gold_pack_gives_fifty_gold_a_stage_per_unit(double amount, int stage, double gold) =>
        Assert.Equal(gold, GoldPack.AmountAt(new GoldPackConfig { amount = amount }, stage));

    [Fact]
    public void A_gold_pack_trades_gems_for_the_gold_shown()
    {
        var pack = _shop.goldPacks[0];
        // At stage 3 this label matches the formula above for an amount of 4: 4 × 3 × 50 = 600.
        Assert.Equal("600", pack.amountTmp!.Text);
        Assert.Equal("100", pack.costTmp!.Text);
        Assert.True(pack.gemGo!.ActiveSelf);
        var gold = Balance.GetBalance(BalanceType.Gold);
        var gems = Balance.GetBalance(BalanceType.Gem);
        pack.OnClick();
        Assert.Equal(gold + 600, Balance.GetBalance(BalanceType.Gold));
        Assert.Equal(gems - 100, Balance.GetBalance(BalanceType.Gem));
    }

    [Fact]
    public void First_top_up_pays_the_pack_twice_once_and_hides_every_bonus_label()
    {
        Assert.All(_shop.gemPacks, p => Assert.True(p.firstTopUpGo!.ActiveSelf));
        Assert.Equal("80", _shop.gemPacks[0].amountTmp!.Text);
        var gems = Balance.GetBalance(BalanceType.Gem);
        // A product that is not a gem pack returns false and leaves the bonus unclaimed, so the
        // gem pack after it still earns it.
        Assert.False(FirstTopUp.OnGemPackGranted("no_ads"));
        Assert.True(FirstTopUp.OnGemPackGranted("gem_pack_1"));
        // The call adds only the bonus, equal to the pack's own 80 gems. A later gem pack returns
        // false and adds nothing.
        Assert.Equal(gems + 80, Balance.GetBalance(BalanceType.Gem));
        Assert.True(MenuHost.Record<UserData>().IsFirstTopUpClaimed());
        Assert.All(_shop.gemPacks, p => Assert.False(p.firstTopUpGo!.ActiveSelf));
        Assert.False(FirstTopUp.OnGemPackGranted("gem_pack_2"));
        Assert.Equal(gems + 80, Balance.GetBalance(BalanceType.Gem));
    }

    [Fact]
    public void A_gem_pack_bought_in_the_store_pays_the_bonus_on_the_first_purchase_only()
    {
        var script = IAP.IAPManager.Instance!.Script!;
        // Two successful outcomes are queued, one for each of the two purchases this test makes.
        script.Outcomes.AddRange([Gorsefall.Engine.Services.Store.ScriptedOutcome.Bought, Gorsefall.Engine.Services.Store.ScriptedOutcome.Bought]);
        _menu.Step(5);
        Assert.NotEqual("...", _shop.gemPacks[1].costTmp!.Text);
        var gems = Balance.GetBalance(BalanceType.Gem);
        var answers = new List<bool>();
        IAP.IAPManager.Instance.OnPurchaseClicked("gem_pack_2", GemPack.PurchaseType, answers.Add);
        _menu.Step(10);
        Assert.Equal([true], answers);
        // The first purchase pays 500 gems plus an equal bonus, 1000 in total. The second, made
        // through the pack's button, adds 500 alone and brings the gain to 1500.
        Assert.Equal(gems + 1000, Balance.GetBalance(BalanceType.Gem));
        Assert.All(_shop.gemPacks, p => Assert.False(p.firstTopUpGo!.ActiveSelf));
        _shop.gemPacks[1].OnClick();
        _menu.Step(10);
        Assert.Equal(gems + 1500, Balance.GetBalance(BalanceType.Gem));
    }

    [Fact]
    public void The_deal_shows_until_the_player_owns_no_ads()
    {
        Assert.True(_shop.dealGo!.ActiveSelf);
        Assert.True(_shop.dealRibbon!.ActiveSelf);
        MenuHost.Record<UserData>().SetHasNoAds(true);
        // The panel hides the deal in response to this event, so it is sent after the flag is set;
        // the handler then reads the new value.
        MenuHost.Bus.Notify(ObserverEvent.Shop.OnNoAdsUpdated);
        Assert.False(_shop.dealGo.ActiveSelf);
        Assert.False(_shop.dealRibbon.ActiveSelf);
    }

    /// <summary>
    /// In the long-content rows the scroll is the section's y plus the offset, less 400: 1200 gives
    /// 800, or 700 with -100. It is held between 0 and content less viewport, so 3900 stops at 4000
    /// - 1500 = 2500. Content shorter than the viewport stays at 0.
    /// </summary>
    [Theory]
    // content, panel, viewport, section y, offset -> scroll
    [InlineData(800, 1500, 1500, 600, 0, 0)]
    [InlineData(800, 1500, 1500, 600, 300, 0)]
    [InlineData(4000, 1500, 1500, 1200, 0, 800)]
    [InlineData(4000, 1500, 1500, 1200, -100, 700)]
    [InlineData(4000, 1500, 1500, 3900, 0, 2500)]
    [InlineData(4000, 1500, 1500, 100, 0, 0)]
    public void The_section_scroll_stays_inside_the_content(float content, float panel, float viewport, float target, float offset, float scroll) =>
        Assert.Equal(scroll, ShopPanel.ScrollOffset(content, panel, viewport, target, offset));

    [Fact]
    public void The_gold_counter_opens_the_shop_at_its_gold_packs()
    {
        MenuHost.Record<UnlockableData>().UnlockFeature(Meta.Unlockables.UnlockableType.Shop);
        MenuHost.Nav.ChangePanel(NavBar.Battle);
        _menu.Step(2);
        MenuHost.Parts.Gold.OnClick();
        _menu.Step(2);
        var shop = Assert.IsType<ShopPanel>(MenuHost.Nav.CurrentPanel);
        // The content's Y turns negative as the shop scrolls down, so a value below -1000 shows
        // that it did not open at the top.
        Assert.True(shop.scrollRect!.Content!.AnchoredPosition.Y < -1000);
    }

    [Fact]
    public void Snap_scrolls_a_frame_later_to_the_section()
    {
        var content = _shop.scrollRect!.Content!;
        Assert.Equal(0, content.AnchoredPosition.Y);
        // SnapTo does not move the content at once: the position is still 0 right after the call
        // and changes only when frames pass.
        _shop.SnapTo(ShopCategory.Gold, 0);
        Assert.Equal(0, content.AnchoredPosition.Y);
        _menu.Step(2);
        Assert.True(content.AnchoredPosition.Y < -1000, $"content at {content.AnchoredPosition.Y}");
        _shop.SnapTo(ShopCategory.Chest, 0);
        _menu.Step(2);
        Assert.Equal(0, content.AnchoredPosition.Y);
    }

    [Theory]
    [InlineData(ChestType.Gold)]
    [InlineData(ChestType.SGrade)]
    public void Every_guarantee_line_reads_at_the_readable_size_between_the_description_and_the_buttons(ChestType type)
    {
        var chest = ChestOf(type);
        var text = chest.guaranteeTmp!;
        Assert.True(chest.guaranteeHolder!.ActiveInHierarchy);
        var lines = text.Text.Split('\n').Length;
        // Equal counts mean that no line wrapped: the text has only the breaks written into it.
        Assert.Equal(lines, text.Layout.LineCount);
        Assert.True(text.Layout.FontSize >= UiStyle.MinimumTextSize, $"{type}: {lines} guarantee line(s) drawn at {text.Layout.FontSize}");
        var holder = Gorsefall.Tests.Scenes.DrawnFrame.OnScreen(chest.guaranteeHolder);
        var desc = chest.descTmp!;
        // The layout height is in the panel's own units, so it is scaled by the holder's drawn
        // height over its own size. If 100 units are drawn as 50, a description 80 high ends 40
        // below its top.
        var descBottom = Gorsefall.Tests.Scenes.DrawnFrame.OnScreen(desc.Node).Y + desc.Layout.Height * holder.Height / chest.guaranteeHolder.Size.Y;
        Assert.True(holder.Y >= descBottom - 0.5f, $"{type}: the guarantee box starts at {holder.Y}, the description ends at {descBottom}");
        // Null and hidden buttons are skipped. Screen Y grows downwards, so each visible button
        // must start at or below the box's lower edge.
        foreach (var button in new[] { chest.keyGo, chest.singleGemGo, chest.adGo, chest.singleAmountHolder, chest.multipleAmountHolder })
            if (button is { ActiveInHierarchy: true })
                Assert.True(Gorsefall.Tests.Scenes.DrawnFrame.OnScreen(button).Y >= holder.YMax, $"{type}: {button.Name} reaches into the guarantee box");
    }
}

/// <summary>The shop of a player who has not passed a stage: its gold packs are worth nothing and are not sold.</summary>
public sealed class ShopFirstStageTests : IDisposable
{
    /// <summary>
    /// 500 gems would easily cover the 100-gem pack, so a refusal here can only come from the pack
    /// being worth no gold.
    /// </summary>
    private readonly MenuHost _menu = new(() => MenuPlayer.Grant(BalanceType.Gem, 500));
    private readonly List<string> _toasts = new();

    public ShopFirstStageTests() => MenuHost.Bus.Subscribe<string>(ObserverEvent.UI.OnToast, _toasts.Add);

    public void Dispose()
    {
        // A delegate made from the same list and method equals the one subscribed, so this removes
        // it. It runs before the host is disposed.
        MenuHost.Bus.Unsubscribe<string>(ObserverEvent.UI.OnToast, _toasts.Add);
        _menu.Dispose();
    }

    [Fact]
    public void A_gold_pack_worth_no_gold_keeps_the_gems_and_says_why()
    {
        // Pins the premise: at stage 0 the gold formula yields 0 whatever the pack's amount.
        Assert.Equal(0, MenuHost.Record<StageData>().GetCurrentStage());
        MenuHost.Nav.ChangePanel(NavBar.Shop);
        _menu.Step(2);
        var pack = Assert.IsType<ShopPanel>(MenuHost.Nav.CurrentPanel).goldPacks[0];
        pack.OnClick();
        Assert.Equal(500, MenuHost.Record<BalanceData>().GetBalance(BalanceType.Gem));
        Assert.Equal(0, MenuHost.Record<BalanceData>().GetBalance(BalanceType.Gold));
        Assert.Equal([GoldPack.NothingToBuy], _toasts);
    }

    /// <summary>The store's confirmation shows the gem picture only for what sells gems; other products never wear it.</summary>
    [Theory]
    [InlineData("gem_pack_1", true)]
    [InlineData("gem_pack_6", true)]
    [InlineData("no_ads", false)]
    [InlineData("battle_pass", false)]
    [InlineData("starter_offer_1", false)]
    [InlineData("mystery_offer", false)]
    [InlineData("rogue", false)]
    [InlineData("speed_24h", false)]
    public void The_purchase_confirmation_shows_the_gem_picture_only_for_gems(string productId, bool gems)
    {
        var popup = PopupManager.Instance!.OpenPopup<StoreConfirmPopup>(StorePopupTemplates.Confirm);
        // Every case builds the same product apart from its id, even the same kind, so the id
        // alone must decide whether the picture shows.
        var product = new Gorsefall.Engine.Services.Store.StoreProduct(productId, Gorsefall.Engine.Services.Store.ProductKind.Consumable,
            new Gorsefall.Engine.Services.Store.ProductMetadata("Product", "$1.99", "USD", 1.99m), true);
        popup.Initialize(product, _ => { });
        _menu.Step(2);
        Assert.Equal(gems, popup.gemIconGo!.ActiveInHierarchy);
        // Without the picture the name and price start where it stood.
        var icon = Gorsefall.Tests.Scenes.DrawnFrame.OnScreen(popup.gemIconGo);
        var name = Gorsefall.Tests.Scenes.DrawnFrame.OnScreen(popup.productTmp!.Node);
        // With the picture, the name starts to the right of its edge; without it, the name must
        // not, which proves that the gap was closed.
        Assert.Equal(gems, name.X > icon.XMax);
        popup.OnCancel();
    }
}
