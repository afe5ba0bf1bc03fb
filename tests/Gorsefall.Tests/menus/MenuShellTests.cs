/*
 * Drives the opened menu through a MenuHost and checks what the player would see, hear or be
 * blocked by. A test acts through the navigation, a tap, a bus event, a reward or an objective,
 * then lets frames pass with Step or Seconds, because slides, tiles and closing popups advance
 * with frame time. After that it reads the nodes, the static MenuHost handles, and the sound and
 * panel-change counts kept by the host. References to things about to be replaced have to be taken
 * before the act.
 */
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using Meta;
using Objective;
using RemoteSettings.Objective;
using ObserverSystem;
using Savables;
using UI;
using UI.Meta;

namespace Gorsefall.Tests.Menus;

/// <summary>The menu's frame: the navigation bar, the rewards popup, the purchase overlay and the power figure.</summary>
public sealed class MenuShellTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so the counts start afresh and can
    /// be compared with absolute numbers.
    /// </summary>
    private readonly MenuHost _menu = new();

    public void Dispose() => _menu.Dispose();

    [Fact]
    public void The_menu_opens_on_the_battle_panel_without_sound_or_panel_event()
    {
        Assert.Equal(NavBar.Battle, MenuHost.Nav.CurrentIndex);
        Assert.IsType<BattlePanel>(MenuHost.Nav.CurrentPanel);
        Assert.Equal("Battle", MenuHost.Nav.focusTmp!.Text);
        Assert.Equal(0, _menu.Count(CustomButton.PressSound));
        Assert.Equal(0, _menu.PanelChanges);
        // A single child shows that panels are swapped, not stacked on each other.
        Assert.Single(MenuHost.Parts.PanelParent.Children.ToArray());
        Assert.True(MenuHost.Nav.navBarItems[NavBar.Battle].IsActive);
    }

    [Theory]
    [InlineData(NavBar.Shop, typeof(ShopPanel), "Shop")]
    [InlineData(NavBar.Heroes, typeof(HeroPanel), "Heroes")]
    [InlineData(NavBar.Champions, typeof(ChampionsPanel), "Champions")]
    [InlineData(NavBar.Talents, typeof(TalentsPanel), "Talents")]
    public void Changing_panel_replaces_the_shown_one_with_sound_event_and_title(int index, Type panel, string title)
    {
        // Both references are taken before the change, since CurrentPanel points at the new panel
        // afterwards.
        var battle = MenuHost.Nav.CurrentPanel!;
        var boss = ((BattlePanel)battle).Boss!;

        MenuHost.Nav.ChangePanel(index);
        _menu.Step(2);

        Assert.True(battle.Node.IsDestroyed);
        Assert.True(boss.IsDestroyed);
        Assert.IsType(panel, MenuHost.Nav.CurrentPanel);
        Assert.Single(MenuHost.Parts.PanelParent.Children.ToArray());
        Assert.Equal(title, MenuHost.Nav.focusTmp!.Text);
        Assert.Equal(1, _menu.Count(CustomButton.PressSound));
        Assert.Equal(1, _menu.PanelChanges);
        Assert.True(MenuHost.Nav.navBarItems[index].IsActive);
        Assert.False(MenuHost.Nav.navBarItems[NavBar.Battle].IsActive);
    }

    /// <summary>
    /// Battle is the panel already shown at the start, and -1 matches no item. Assert.Same also
    /// rules out an identical panel having been rebuilt in its place.
    /// </summary>
    [Theory]
    [InlineData(NavBar.Battle)]
    [InlineData(-1)]
    public void Pressing_the_shown_item_or_a_negative_index_changes_nothing(int index)
    {
        var shown = MenuHost.Nav.CurrentPanel;
        MenuHost.Nav.ChangePanel(index);
        _menu.Step();
        Assert.Same(shown, MenuHost.Nav.CurrentPanel);
        Assert.Equal(0, _menu.PanelChanges);
        Assert.Equal(0, _menu.Count(CustomButton.PressSound));
    }

    /// <summary>
    /// Valid indices run from 0 to 4, so 5 is the first one past the end. Unlike a negative index,
    /// it is not ignored.
    /// </summary>
    [Fact]
    public void An_index_past_the_five_items_is_an_index_error() =>
        Assert.Throws<IndexOutOfRangeException>(() => MenuHost.Nav.ChangePanel(5));

    [Fact]
    public void A_tap_on_a_navigation_item_shows_its_panel_and_slides_the_marker_under_it()
    {
        var item = MenuHost.Nav.navBarItems[NavBar.Talents];
        _menu.Tap(item.Node);
        _menu.Seconds(0.3f);
        Assert.IsType<TalentsPanel>(MenuHost.Nav.CurrentPanel);
        // The marker's X is compared at one decimal place, after 0.3 seconds for the slide.
        Assert.Equal(item.Node.Position.X, MenuHost.Nav.focusRt!.Position.X, 1);
    }

    [Fact]
    public void Three_rewards_in_one_frame_make_one_popup_whose_tiles_appear_a_fifth_of_a_second_apart()
    {
        // No frame is stepped between the gains, so the second and third reward have to join the
        // popup the first one opened.
        foreach (var type in new[] { BalanceType.Gold, BalanceType.Gem, BalanceType.SilverKey })
            new Reward(type, 10, false).Gain(true, false);
        var popup = Assert.Single(PopupManager.Instance!.OpenPopups.OfType<RewardsPopup>());
        Assert.Equal(3, popup.RewardItems.Count);

        // Holds the frame in which each tile was first seen. Two tiles appearing in one step
        // record the same frame twice, giving a gap of 0 that fails the range below; tiles first
        // seen at frames 1, 13 and 25 give gaps of 12.
        var shownAt = new List<int>();
        for (var frame = 1; frame <= 60 && shownAt.Count < 3; frame++)
        {
            _menu.Step();
            var shown = popup.RewardItems.Count(i => i.Node.ActiveSelf);
            while (shownAt.Count < shown) shownAt.Add(frame);
        }
        Assert.Equal(3, shownAt.Count);
        // One tile every 0.2 s: 12 frames apart at 60 frames a second.
        Assert.InRange(shownAt[1] - shownAt[0], 11, 13);
        Assert.InRange(shownAt[2] - shownAt[1], 11, 13);
        Assert.Equal(3, _menu.Count(RewardsPopup.AppearSound));
    }

    [Fact]
    public void Close_while_tiles_appear_shows_them_all_silently_and_a_second_close_closes()
    {
        foreach (var type in new[] { BalanceType.Gold, BalanceType.Gem, BalanceType.SilverKey })
            new Reward(type, 10, false).Gain(true, false);
        var popup = PopupManager.Instance!.GetPopup<RewardsPopup>()!;
        // With 0.2 seconds between tiles, two have appeared by 0.25 seconds and the third is still
        // waiting.
        _menu.Seconds(0.25f);
        Assert.Equal(2, _menu.Count(RewardsPopup.AppearSound));

        popup.Close();
        Assert.All(popup.RewardItems, i => Assert.True(i.Node.ActiveSelf));
        Assert.True(popup.IsOpen);
        // Waits well past the third tile's turn, so an unchanged count proves that the interrupted
        // sequence does not play its sound later.
        _menu.Seconds(1);
        Assert.Equal(2, _menu.Count(RewardsPopup.AppearSound));

        popup.Close();
        _menu.Seconds(0.5f);
        Assert.False(popup.IsOpen);
        Assert.Null(PopupManager.Instance!.GetPopup<RewardsPopup>());
    }

    [Fact]
    public void A_purchase_that_never_ends_offers_close_after_ten_seconds_and_close_releases_its_one_block()
    {
        var overlay = MenuHost.Parts.Processing;
        MenuHost.Bus.Notify(ObserverEvent.UI.OnProcessingToggle, true);
        // The repeated start must not add a second block, otherwise one close would leave the
        // count at 1 and input held.
        MenuHost.Bus.Notify(ObserverEvent.UI.OnProcessingToggle, true);
        Assert.Equal(1, UIManager.Instance!.InputBlockCount);
        Assert.False(overlay.closeButton!.ActiveSelf);
        // 9.9 seconds and then 0.2 more land at 10.1, bracketing the ten-second limit from both
        // sides.
        _menu.Seconds(9.9f);
        Assert.False(overlay.closeButton.ActiveSelf);
        _menu.Seconds(0.2f);
        Assert.True(overlay.closeButton.ActiveSelf);

        // The overlay's own block must not swallow the tap on its close control.
        _menu.Tap(overlay.closeButton);
        Assert.False(overlay.IsActive);
        Assert.False(overlay.Node.ActiveSelf);
        Assert.Equal(0, UIManager.Instance.InputBlockCount);
    }

    [Fact]
    public void The_power_figure_follows_the_power_in_hundreds()
    {
        Assert.Equal("100", MenuHost.Parts.Meta.apTmp!.Text);
        // The text follows the second argument: 1.25 times 100 is shown as 125.
        MenuHost.Bus.Notify(ObserverEvent.Meta.OnApChanged, 1.0, 1.25);
        Assert.Equal("125", MenuHost.Parts.Meta.apTmp.Text);
    }

    [Theory]
    [InlineData(ObjectiveType.BuyXTalent, typeof(TalentsPanel))]
    [InlineData(ObjectiveType.EquipXChampions, typeof(ChampionsPanel))]
    [InlineData(ObjectiveType.UnlockRogue, typeof(HeroPanel))]
    [InlineData(ObjectiveType.OpenXSilverChest, typeof(ShopPanel))]
    public void An_objectives_go_now_closes_the_popups_and_shows_its_panel(ObjectiveType type, Type panel)
    {
        // Opens a popup first, so that GoNow has something to close before the panel is checked.
        new Reward(BalanceType.Gold, 10, false).Gain(true, false);
        Assert.True(PopupManager.AnyOpen);
        var objective = new ObjectiveData();
        objective.Initialize(new ObjectiveConfig(type, 0, (1, new Reward(BalanceType.Gem, 1, false))), () => { }, false, null);

        objective.GoNow();
        _menu.Seconds(0.5f);

        Assert.False(PopupManager.AnyOpen);
        Assert.IsType(panel, MenuHost.Nav.CurrentPanel);
    }

    [Fact]
    public void A_play_objectives_go_now_pulses_the_play_control_and_it_ends_where_it_began()
    {
        var battle = (BattlePanel)MenuHost.Nav.CurrentPanel!;
        var objective = new ObjectiveData();
        objective.Initialize(new ObjectiveConfig(ObjectiveType.PlayXTimes, 0, (1, new Reward(BalanceType.Gem, 1, false))), () => { }, false, null);
        objective.GoNow();
        // A quarter of a second falls inside the pulse, while the control is enlarged; 1.45
        // seconds in total is past its end.
        _menu.Seconds(0.25f);
        Assert.True(battle.playButton!.LocalScale.X > 1.05f);
        _menu.Seconds(1.2f);
        Assert.Equal(1f, battle.playButton.LocalScale.X, 3);
        Assert.Equal(0f, battle.playHighlight!.Color.A, 3);
    }

    /// <summary>The rewards popup's short last row stands centred under the full rows, not from their left end.</summary>
    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void A_short_last_row_of_rewards_is_centred_under_the_others(int count)
    {
        BalanceType[] types = [BalanceType.Gold, BalanceType.Gem, BalanceType.SilverKey, BalanceType.GoldKey, BalanceType.SGradeKey, BalanceType.BattlePassXp];
        foreach (var type in types.Take(count)) MetaUIManager.Instance!.ShowRewardPopup(new Reward(type, 10, false));
        // Six tiles at 0.2 second intervals need little more than one second, so all are out
        // before they are measured.
        _menu.Seconds(2f);
        var tiles = PopupManager.Instance!.GetPopup<RewardsPopup>()!.RewardItems.Select(t => Gorsefall.Tests.Scenes.DrawnFrame.OnScreen(t.Node)).ToList();
        // Midpoint between a row's leftmost and rightmost edges: a row from 100 to 300 gives 200.
        float Middle(IEnumerable<Gorsefall.Engine.Graphics.Rect> row) => (row.Min(r => r.X) + row.Max(r => r.XMax)) / 2;
        // Rounding Y puts tiles that differ by a fraction of a pixel in one row. GroupBy keeps
        // first-seen order, so the first tile's row comes first.
        var rows = tiles.GroupBy(t => MathF.Round(t.Y)).ToList();
        // Four tiles already need a second row and six still fit in two, so the cases are rows of
        // 3 and 1, 3 and 2, and 3 and 3.
        Assert.Equal(2, rows.Count);
        Assert.Equal(Middle(rows[0]), Middle(rows[1]), 1);
    }
}
