/*
 * Checks the talents panel by pressing its buttons and comparing the saved talents and balances
 * with the bar, markers, labels and input block. The constructor opens the panel for a rich player
 * and counts the reward-flight events. Buying works in groups of twelve: the sixth purchase earns
 * a gold bonus and the twelfth gems and the next group. The data changes at once while the panel
 * catches up by animation, so the tests wait set times between checks.
 */
using Meta;
using ObserverSystem;
using Savables;
using UI;
using UI.Meta;

namespace Gorsefall.Tests.Menus;

/// <summary>The talents panel: purchases, the group's bar and markers, the group reward and its input block.</summary>
public sealed class TalentScreenTests : IDisposable
{
    /// <summary>
    /// A million gold keeps price out of the way; the tests about refusals spend it all first.
    /// </summary>
    private readonly MenuHost _menu = new(() => MenuPlayer.Seasoned(gold: 1_000_000));
    private readonly TalentsPanel _panel;
    private int _flows;

    public TalentScreenTests()
    {
        MenuHost.Nav.ChangePanel(NavBar.Talents);
        _menu.Step(2);
        _panel = Assert.IsType<TalentsPanel>(MenuHost.Nav.CurrentPanel);
        MenuHost.Bus.Subscribe(ObserverEvent.Flow.OnFlow, CountFlow);
    }

    private void CountFlow() => _flows++;

    public void Dispose()
    {
        MenuHost.Bus.Unsubscribe(ObserverEvent.Flow.OnFlow, CountFlow);
        _menu.Dispose();
    }

    private static TalentData Talents => MenuHost.Record<TalentData>();
    private static BalanceData Balance => MenuHost.Record<BalanceData>();

    /// <summary>
    /// The bar runs straight between three points: 0.05 at 0, 0.33 at 6 and 0.66 at 12. Three
    /// purchases lie halfway along the first stretch, (0.05 + 0.33) / 2 = 0.19, and nine along the
    /// second, (0.33 + 0.66) / 2 = 0.495.
    /// </summary>
    [Theory]
    [InlineData(0, 0.05f)]
    [InlineData(3, 0.19f)]
    [InlineData(6, 0.33f)]
    [InlineData(9, 0.495f)]
    [InlineData(12, 0.66f)]
    public void The_bar_marks_the_sixth_and_twelfth_purchase(int bought, float value) =>
        Assert.Equal(value, TalentsPanel.BarValue(bought), 3);

    [Fact]
    public void The_reward_hint_keeps_to_one_line_clear_of_the_purchase_count()
    {
        var card = _panel.Node.Find("Progress")!;
        var hint = card.Find("Hint")!.GetBehaviour<Gorsefall.Engine.UI.Label>()!;
        var count = _panel.talentLevelTmp!;
        // Three wide digits stand for a long count, the case in which the two texts come closest.
        count.Text = "999";
        Assert.Equal(1, hint.Layout.LineCount);
        // The hint hangs from the card's right edge, so its left end is the card's width plus the
        // offset, less the text width. With a width of 900, an offset of -20 and text 300 wide,
        // that is 580.
        var hintLeft = card.Size.X + hint.Node.AnchoredPosition.X - hint.Layout.Width;
        var countRight = count.Node.AnchoredPosition.X + count.Layout.Width;
        Assert.True(hintLeft > countRight + 20, $"the hint starts at {hintLeft}, the count ends at {countRight}");
    }

    private void Buy(int index)
    {
        _panel.talentButtons[index].OnClick();
        _menu.Step();
    }

    [Fact]
    public void The_sixth_purchase_checks_the_gold_marker_and_flies_the_gold_bonus()
    {
        // Alternates between two talents so that neither reaches its maximum: three and two
        // purchases, and the sixth makes four and two.
        for (var i = 0; i < 5; i++) Buy(i % 2);
        Assert.False(_panel.reward1Check!.ActiveSelf);
        Assert.Equal(0, _flows);
        Buy(0);
        Assert.True(_panel.reward1Check.ActiveSelf);
        Assert.False(_panel.reward2Check!.ActiveSelf);
        Assert.Equal(1, _flows);
        _menu.Seconds(0.6f);
        Assert.Equal(TalentsPanel.BarValue(6), _panel.barSlider!.FillAmount, 3);
        Assert.Equal("6", _panel.talentLevelTmp!.Text);
    }

    [Fact]
    public void The_twelfth_purchase_pays_50_gems_resets_the_bar_for_the_next_group_and_blocks_input_until_the_markers_return()
    {
        // Cycling through three talents gives 4, 4 and 3 purchases, so the press on talent 2
        // completes the group.
        for (var i = 0; i < 11; i++) Buy(i % 3);
        _menu.Seconds(0.6f);
        var gems = Balance.GetBalance(BalanceType.Gem);
        var group = Talents.GetCurrentGroupIndex();
        Buy(2);
        Assert.Equal(group + 1, Talents.GetCurrentGroupIndex());
        Assert.True(_panel.reward1Check!.ActiveSelf);
        Assert.True(_panel.reward2Check!.ActiveSelf);
        Assert.True(UIManager.InputBlocked);
        // The tapped talent shows the group it was bought from until the bar has filled.
        Assert.Equal("MAX", _panel.talentButtons[2].titleTmp!.Text);

        // By now the bar has filled: the gems are paid and the button shows the new group, but
        // input stays blocked until the markers have been reset.
        _menu.Seconds(0.55f);
        Assert.Equal(gems + TalentsPanel.GroupGems, Balance.GetBalance(BalanceType.Gem));
        Assert.Equal("Lv.1", _panel.talentButtons[2].titleTmp!.Text);
        Assert.True(UIManager.InputBlocked);
        _menu.Seconds(1.2f);
        Assert.False(UIManager.InputBlocked);
        Assert.Equal(0, UIManager.Instance!.InputBlockCount);
        Assert.False(_panel.reward1Check.ActiveSelf);
        Assert.False(_panel.reward2Check.ActiveSelf);
        Assert.Equal(0.05f, _panel.barSlider!.FillAmount, 3);
        // The markers count purchases over all groups: after 12, the next bonuses come at 12 + 6 =
        // 18 and 12 + 12 = 24.
        Assert.Equal("18", _panel.tooltip1LevelTmp!.Text);
        Assert.Equal("24", _panel.tooltip2LevelTmp!.Text);
    }

    [Fact]
    public void A_purchase_the_player_cannot_afford_or_a_maxed_talent_changes_nothing()
    {
        Balance.Spend(BalanceType.Gold, Balance.GetBalance(BalanceType.Gold));
        Buy(0);
        Assert.Equal(0, Talents.GetTotalBoughtTalentCount());
        Assert.Equal("Lv.1", _panel.talentButtons[0].titleTmp!.Text);

        MenuPlayer.Grant(BalanceType.Gold, 1_000_000);
        // Fills one talent to its limit. The press after the loop can be afforded, so only the
        // maximum can refuse it.
        for (var i = 0; i < TalentData.MaxTalentPerGroup; i++) Buy(0);
        var gold = Balance.GetBalance(BalanceType.Gold);
        Buy(0);
        Assert.Equal(TalentData.MaxTalentPerGroup, Talents.GetTotalBoughtTalentCount());
        Assert.Equal(gold, Balance.GetBalance(BalanceType.Gold));
        Assert.Equal("MAX", _panel.talentButtons[0].titleTmp!.Text);
        Assert.True(_panel.talentButtons[0].checkObj!.ActiveSelf);
        Assert.False(_panel.talentButtons[0].costGo!.ActiveSelf);
    }

    [Fact]
    public void A_refused_press_lets_the_power_toast_show_again()
    {
        var toasts = 0;
        void OnToast(double a, double b) => toasts++;
        MenuHost.Bus.Subscribe<double, double>(ObserverEvent.UI.OnApToast, OnToast);
        try
        {
            Buy(0);
            _menu.Seconds(0.6f);
            var after = toasts;
            Assert.True(after > 0, "no power toast after a purchase");
            // A press on a talent the player cannot afford must not leave toasts held back.
            Balance.Spend(BalanceType.Gold, Balance.GetBalance(BalanceType.Gold));
            Buy(1);
            MenuPlayer.Grant(BalanceType.Gold, 3_000);
            // Buys through the data and not the button, so the toast can only appear if the
            // refused press left nothing holding it back.
            Talents.TryBuyTalent(1);
            _menu.Step(2);
            Assert.True(toasts > after, "the power toast stayed held back after a refused press");
        }
        finally
        {
            MenuHost.Bus.Unsubscribe<double, double>(ObserverEvent.UI.OnApToast, OnToast);
        }
    }

    [Fact]
    public void A_group_without_an_extra_talent_shows_two_buttons_around_the_centre()
    {
        // With three buttons the spacing is 314. With two, the same spacing is centred on 0, which
        // puts them at -157 and 157.
        Assert.Equal(-314, _panel.talentButtons[0].Node.AnchoredPosition.X);
        Assert.Equal(0, _panel.talentButtons[1].Node.AnchoredPosition.X);
        Assert.True(_panel.talentButtons[2].Node.ActiveSelf);

        // Every group with an extra talent bought out while the panel shows.
        while (Talents.GetCurrentGroupIndex() < TalentData.ExtraTalentGroupCount)
            Assert.True(Talents.TryBuyTalent(0) || Talents.TryBuyTalent(1) || Talents.TryBuyTalent(2));
        // The loop above makes one purchase per pass, from the first talent that accepts it, and
        // its assertion fails if none does, so it cannot spin forever. The wait lets the
        // animations set off by those purchases end.
        _menu.Seconds(3);

        Assert.Equal(-157, _panel.talentButtons[0].Node.AnchoredPosition.X);
        Assert.Equal(157, _panel.talentButtons[1].Node.AnchoredPosition.X);
        Assert.False(_panel.talentButtons[2].Node.ActiveSelf);
        Assert.Equal(0, UIManager.Instance!.InputBlockCount);
    }
}
