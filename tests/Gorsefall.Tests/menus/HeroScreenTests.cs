/*
 * Exercises the hero screens against the saved records behind them, starting from a prepared
 * player who owns one hero of six. OpenPanel switches the navigation bar to the heroes, and
 * OpenPopup goes on from there by clicking a card. Tests set xp, level or gems in HeroData and
 * BalanceData first, because the popups are then opened on that state. They read back both the
 * records and the visible controls, stepping the menu where a change or an animation needs frames.
 */
using Gorsefall.Tests.Scenes;
using Gorsefall.Engine.Scenes;
using Meta;
using Savables;
using UI;
using UI.Meta;

namespace Gorsefall.Tests.Menus;

/// <summary>The heroes panel, the hero popup, the gem purchase and the popups of what a hero gains.</summary>
public sealed class HeroScreenTests : IDisposable
{
    private readonly MenuHost _menu = new(() => MenuPlayer.Seasoned());

    public void Dispose() => _menu.Dispose();

    private static HeroData Heroes => MenuHost.Record<HeroData>();
    private static BalanceData Balance => MenuHost.Record<BalanceData>();

    private HeroPanel OpenPanel()
    {
        MenuHost.Nav.ChangePanel(NavBar.Heroes);
        _menu.Step(2);
        // The exact type check stops a test here if navigation ended on another panel, rather than
        // at a later lookup.
        return Assert.IsType<HeroPanel>(MenuHost.Nav.CurrentPanel);
    }

    /// <summary>
    /// Works for owned and unowned heroes alike, since both have a card in Cards.
    /// </summary>
    private HeroPopup OpenPopup(string id)
    {
        OpenPanel().Cards[id].OnClick();
        _menu.Step(2);
        return PopupManager.Instance!.GetPopup<HeroPopup>()!;
    }

    [Fact]
    public void A_hero_bought_while_the_panel_is_open_moves_to_its_place_among_the_owned_heroes()
    {
        var panel = OpenPanel();
        Assert.Equal("1/6", panel.collectionTmp!.Text);
        // The heroes are bought in an order of their own choosing, to show that the purchase order
        // does not decide where the cards go.
        Heroes.OnHeroBought("necro", false);
        Heroes.OnHeroBought("rogue", false);
        _menu.Step();

        var ids = Heroes.GetAllHeroIds().ToList();
        var owned = panel.ownedHeroTransform!.Children.ToArray().Select(n => n.GetBehaviour<HeroCard>()!.HeroId).ToList();
        // Owned and unowned cards both follow the order of GetAllHeroIds, filtered by ownership,
        // so a bought card must be inserted at its place and not appended.
        Assert.Equal(ids.Where(Heroes.IsHeroBought), owned);
        Assert.Equal(ids.Where(id => !Heroes.IsHeroBought(id)),
            panel.notOwnedHeroTransform!.Children.ToArray().Select(n => n.GetBehaviour<HeroCard>()!.HeroId));
        Assert.Equal("3/6", panel.collectionTmp.Text);
    }

    [Fact]
    public void Buying_a_hero_for_900_gems_opens_its_unlock_popup_without_reward_tiles()
    {
        var popup = OpenPopup("wizard");
        Assert.True(popup.buyGo!.ActiveSelf);
        Assert.False(popup.levelUpGo!.ActiveSelf);
        var gems = Balance.GetBalance(BalanceType.Gem);
        popup.OpenBuyPopup();
        _menu.Step(2);
        PopupManager.Instance!.GetPopup<HeroBuyPopup>()!.OnClickGem();
        _menu.Seconds(1.5f);

        Assert.True(Heroes.IsHeroBought("wizard"));
        Assert.Equal(gems - HeroBuyPopup.GemCost, Balance.GetBalance(BalanceType.Gem));
        var unlock = PopupManager.Instance.GetPopup<HeroUnlockPopup>()!;
        // A hero bought with gems starts with no levels behind it, so there are no rewards to list
        // and the popup can be closed at once.
        Assert.Empty(unlock.Rewards);
        Assert.False(unlock.rewardsCg!.Node.ActiveSelf);
        Assert.True(unlock.closeGo!.ActiveSelf);
        // The hero popup under it follows the purchase.
        Assert.False(popup.buyGo.ActiveSelf);
        Assert.True(popup.selectGo!.ActiveSelf);
    }

    [Fact]
    public void Without_900_gems_the_purchase_opens_the_gem_notice_and_changes_nothing()
    {
        // Leaves exactly 899 gems, one short of the price, to test the boundary.
        Balance.Spend(BalanceType.Gem, Balance.GetBalance(BalanceType.Gem) - 899);
        OpenPopup("wizard").OpenBuyPopup();
        _menu.Step(2);
        var buy = PopupManager.Instance!.GetPopup<HeroBuyPopup>()!;
        buy.OnClickGem();
        _menu.Step(2);
        Assert.False(Heroes.IsHeroBought("wizard"));
        Assert.Equal(899, Balance.GetBalance(BalanceType.Gem));
        Assert.True(buy.IsOpen);
        // The last entry of OpenPopups is the topmost, so the notice lies over the buy popup,
        // which stays open.
        Assert.Equal("GemPopup", PopupManager.Instance.OpenPopups[^1].Node.Name);
    }

    [Theory]
    [InlineData(150, 50)]
    [InlineData(200, 0)]
    [InlineData(260, 0)]
    public void The_level_up_pays_the_missing_xp_in_gems_and_shows_that_cost(double xp, double gemCost)
    {
        // Adding the difference brings the total to exactly the wanted xp, whatever the player had
        // before. The first level costs 200 xp and each missing point costs one gem: 150 xp leaves
        // 50 to pay, while 200 or 260 leaves nothing.
        Heroes.GainHeroXp(xp - Heroes.GetCurrentXp(null));
        var popup = OpenPopup(HeroData.DefaultHeroId);
        Assert.Equal(gemCost > 0, popup.gemCostGo!.ActiveSelf);
        if (gemCost > 0) Assert.Equal("50", popup.gemCostTmp!.Text);
        var gems = Balance.GetBalance(BalanceType.Gem);

        popup.OnClickLevelUp();

        // No frame is stepped after the click, so record, balance and label must change within the
        // call. Levels count from 0 and the label shows one more, which makes level 1 read "2".
        Assert.Equal(1, Heroes.GetHeroLevel(HeroData.DefaultHeroId));
        Assert.Equal(gems - gemCost, Balance.GetBalance(BalanceType.Gem));
        Assert.Equal("2", popup.levelTmp!.Text);
    }

    [Theory]
    [InlineData(150, true)]
    [InlineData(200, false)]
    public void The_level_up_caption_sits_in_the_button_s_middle_unless_a_gem_cost_shows_under_it(double xp, bool costShown)
    {
        Heroes.GainHeroXp(xp - Heroes.GetCurrentXp(null));
        var popup = OpenPopup(HeroData.DefaultHeroId);
        // Sixty frames let the opening animation finish, so the rectangles are measured at rest.
        _menu.Step(60);
        var button = DrawnFrame.OnScreen(popup.levelUpGo!);
        var caption = DrawnFrame.OnScreen(popup.levelUpGo!.FindInDescendants("Caption")!);
        Assert.Equal(costShown, popup.gemCostGo!.ActiveSelf);
        Assert.Equal(button.Center.X, caption.Center.X, 1f);
        if (!costShown)
        {
            Assert.Equal(button.Center.Y, caption.Center.Y, 1f);
            return;
        }
        var cost = DrawnFrame.OnScreen(popup.gemCostGo);
        // Screen y grows downward, so the caption's bottom edge must not pass the top of the cost,
        // give or take a pixel.
        Assert.True(caption.YMax <= cost.Y + 1, "the caption overlaps the gem cost");
        Assert.True(caption.Y >= button.Y && cost.YMax <= button.YMax, "the caption and cost leave the button");
        // With a cost shown, the two texts are centred as one block. A caption top at 100 and a
        // cost bottom at 140 would put the button's centre at 120.
        Assert.Equal(button.Center.Y, (caption.Y + cost.YMax) / 2, 2f);
    }

    [Fact]
    public void Level_ups_open_the_enhanced_card_popup_only_for_a_card_the_hero_starts_with_in_the_order_of_the_levels()
    {
        var popup = OpenPopup(HeroData.DefaultHeroId);
        popup.OnClickLevelUp();
        _menu.Step();
        // The first level brings no upgrade to a starting card, so nothing may open. The second
        // upgrades Sword and does open the popup.
        Assert.Null(PopupManager.Instance!.GetPopup<CardEnhancedPopup>());

        popup.OnClickLevelUp();
        _menu.Seconds(0.1f);
        var enhanced = PopupManager.Instance.GetPopup<CardEnhancedPopup>()!;
        Assert.Equal("Sword", enhanced.baseTitle!.Text);
        Assert.Equal("Sword+", enhanced.upgradedTitle!.Text);
        // It cannot be dismissed before its reveal ends.
        Assert.False(enhanced.closeGo!.ActiveSelf);
        enhanced.Close();
        // A Close call made during the reveal is ignored, so hiding the close button is not the
        // only guard.
        Assert.True(enhanced.IsOpen);
        _menu.Seconds(2);
        Assert.True(enhanced.IsAnimationComplete);
        Assert.True(enhanced.closeGo.ActiveSelf);
        Assert.Same(enhanced, PopupManager.Instance.OpenPopups[^1]);
        // The hero popup stays directly underneath and is uncovered again when this one closes.
        Assert.Same(popup, PopupManager.Instance.OpenPopups[^2]);
        enhanced.Close();
        _menu.Seconds(0.5f);
        Assert.False(enhanced.IsOpen);
    }

    [Fact]
    public void A_hero_at_max_level_shows_maxed_with_a_full_bar_and_hides_the_bottom_when_selected()
    {
        var max = Heroes.GetHeroMaxLevel(null);
        // The info object is the live record, so setting its level changes the hero. This has to
        // happen before the popup opens and reads it.
        Heroes.GetHeroInfo(null).Level = max;
        var popup = OpenPopup(HeroData.DefaultHeroId);
        Assert.Equal("MAXED", popup.xpTmp!.Text);
        Assert.Equal(1f, popup.xpSlider!.FillAmount);
        Assert.False(popup.levelUpGo!.ActiveSelf);
        // A hero that is both selected and maxed has no level-up or select action left to offer.
        Assert.False(popup.bottomGo!.ActiveSelf);
    }

    [Fact]
    public void Card_texts_in_the_menu_describe_themselves_for_the_hero_of_the_open_popup()
    {
        var progression = Gameplay.ModelProgression.Current!;
        // No hero popup is open yet, so there is no menu hero. Opening one is enough to set it,
        // even for a hero who is not owned.
        Assert.Null(progression.GetMenuHeroId());
        OpenPopup("rogue");
        Assert.Equal("rogue", progression.GetMenuHeroId());
        Assert.Equal(Gameplay.Heroes.HeroType.Rogue, progression.GetMenuHeroType());
    }

    /// <summary>
    /// Row r stands for the step from level r to r + 1. At level 2, row 0 is passed and full, row 1
    /// was just reached and is half full, and row 5 is empty. The last row is the exception: at the
    /// maximum level it is full, as nothing follows it.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10, 0f)]
    [InlineData(0, 1, 10, 0.5f)]
    [InlineData(0, 2, 10, 1f)]
    [InlineData(1, 2, 10, 0.5f)]
    [InlineData(5, 2, 10, 0f)]
    [InlineData(9, 10, 10, 1f)]
    public void The_level_rewards_bar_is_full_below_the_level_reached_half_on_it_and_empty_above(int row, int level, int max, float fill) =>
        Assert.Equal(fill, LevelRewardsPopup.FillOf(row, level, max));

    [Fact]
    public void The_level_rewards_popup_lists_every_level_with_its_rewards()
    {
        var popup = OpenPopup(HeroData.DefaultHeroId);
        popup.OnClickLevelRewards();
        _menu.Step(2);
        var rewards = PopupManager.Instance!.GetPopup<LevelRewardsPopup>()!;
        var max = Heroes.GetHeroMaxLevel(HeroData.DefaultHeroId);
        Assert.Equal(max, rewards.Rows.Count);
        Assert.Equal(0f, rewards.Rows[0].Fill);
        // Row 0 leads to level index 1, which is displayed as 2.
        Assert.Equal("2", rewards.Rows[0].levelTmp!.Text);
        // A row shows unit unlocks next to rewards, so its tile count is the sum of both lists.
        for (var level = 0; level < max; level++)
            Assert.Equal(Heroes.GetLevelRewards(HeroData.DefaultHeroId, level).Count + Heroes.GetLevelUnitUnlocks(HeroData.DefaultHeroId, level).Count,
                rewards.Rows[level].RewardCount);
    }

    [Fact]
    public void A_boosted_hero_unlock_shows_the_rewards_of_the_levels_it_has_one_after_another()
    {
        // Setting the level directly stands in for a boost purchase, as the popup works out its
        // rewards from the hero's current level.
        Heroes.GetHeroInfo("soldier").Level = 9;
        MenuHost.Parts.Meta.ShowHeroUnlockPopup("soldier");
        _menu.Seconds(0.7f);
        var unlock = PopupManager.Instance!.GetPopup<HeroUnlockPopup>()!;
        var expected = Heroes.GetRewardsUpToCurrentLevel("soldier");
        Assert.Equal(expected.Count, unlock.Rewards.Count);
        Assert.True(unlock.rewardsCg!.Node.ActiveSelf);
        // At this moment the reward group is visible but its last tile is not, which proves the
        // tiles come in turn.
        Assert.False(unlock.Rewards[^1].Node.ActiveSelf);
        // The wait grows with the number of tiles, 0.2 seconds for each: ten rewards would give
        // 0.35 + 2 = 2.35 seconds.
        _menu.Seconds(0.35f + 0.2f * expected.Count);
        Assert.All(unlock.Rewards, r => Assert.True(r.Node.ActiveSelf));
    }
}
