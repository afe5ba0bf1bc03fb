/*
 * Exercises the champion collection from the tiles through the details popup to equipping,
 * replacing and upgrading. The menu starts with no champions; Open grants what a test needs and
 * switches to the panel, and Press opens a champion's popup. Handlers such as OnEquipPressed are
 * mostly called directly, with stepped time in between for animations. Results are read from both
 * the widgets and the ChampionData record, since a press must keep the two in agreement. Toasts
 * are collected from the event bus.
 */
using Gorsefall.Engine.Scenes;
using Gameplay;
using Gameplay.Champions;
using Meta;
using ObserverSystem;
using Savables;
using UI;
using UI.Meta;

namespace Gorsefall.Tests.Menus;

/// <summary>The champion collection: tiles, details popup, equip, the replace mode and upgrades.</summary>
public sealed class ChampionScreenTests : IDisposable
{
    private readonly MenuHost _menu;
    private readonly List<string> _toasts = new();

    public ChampionScreenTests()
    {
        _menu = new MenuHost(() => MenuPlayer.Seasoned(champions: 0));
        // The bus is reached through MenuHost, so subscribing comes after the host is built, and
        // Dispose unsubscribes before the host goes.
        MenuHost.Bus.Subscribe<string>(ObserverEvent.UI.OnToast, _toasts.Add);
    }

    public void Dispose()
    {
        MenuHost.Bus.Unsubscribe<string>(ObserverEvent.UI.OnToast, _toasts.Add);
        _menu.Dispose();
    }

    private static ChampionData Champions => MenuHost.Record<ChampionData>();
    private static BalanceData Balance => MenuHost.Record<BalanceData>();

    /// <summary>Owns the first <paramref name="count"/> champions (with <paramref name="copies"/> spare copies each) and opens the panel.</summary>
    private ChampionsPanel Open(int count, int copies = 0)
    {
        // The first copy makes a champion owned and the rest count towards its upgrade, hence 1 +
        // copies; a count of 0 grants nothing. Granting comes before the panel is opened, so it
        // opens on the finished collection.
        foreach (var champion in MenuPlayer.ChampionsByRarity().Take(count))
            MenuPlayer.Grant(champion.BalanceType, 1 + copies);
        MenuHost.Nav.ChangePanel(NavBar.Champions);
        _menu.Step(2);
        return Assert.IsType<ChampionsPanel>(MenuHost.Nav.CurrentPanel);
    }

    private ChampionInfoPopup Press(ChampionsPanel panel, ChampionSetting champion)
    {
        // Calls the panel's handler instead of tapping the tile, so the tile need not be in view.
        panel.OnChampionPressed(champion);
        _menu.Step(2);
        return PopupManager.Instance!.GetPopup<ChampionInfoPopup>()!;
    }

    [Fact]
    public void A_champion_not_found_shows_its_hidden_face_level_1_and_no_upgrade_part()
    {
        var panel = Open(0);
        var champion = MenuPlayer.ChampionsByRarity()[0];
        var tile = panel.Tiles[champion.GetId()].Item;
        Assert.False(tile.foundGo!.ActiveSelf);
        Assert.True(tile.notFoundGo!.ActiveSelf);
        Assert.Equal("Level 1", tile.levelTmp!.Text);
        Assert.Equal($"0/{Champions.GetRequiredAmountToLevelUp(champion)}", tile.amountTmp!.Text);
        Assert.Same(panel.unownedChampionItemParent, tile.Node.Parent);

        var popup = Press(panel, champion);
        Assert.Equal(ChampionInfoPopup.UnownedHeight, popup.rt!.SizeDelta.Y);
        Assert.False(popup.foundGo!.ActiveSelf);
        // Only an owned champion can be equipped.
        Assert.False(popup.equipButton!.ActiveSelf);
        // Called although the button is hidden: the handler itself must refuse an unowned
        // champion.
        popup.OnEquipPressed();
        Assert.False(Champions.IsChampionEquipped(champion.GetId()));
    }

    [Fact]
    public void The_panel_lists_rarer_champions_first_keeping_the_record_order_within_a_rarity()
    {
        var panel = Open(0);
        // OrderByDescending is a stable sort, so champions of equal priority keep the order of
        // GetChampionSettings. The tile keys must enumerate in that same order.
        var expected = Champions.GetChampionSettings().OfType<ChampionSetting>().OrderByDescending(c => c.GetPriority()).Select(c => c.GetId());
        Assert.Equal(expected, panel.Tiles.Keys);
        Assert.Equal($"0/{Champions.TotalCount()}", panel.foundTmp!.Text);
    }

    [Fact]
    public void The_badge_shows_only_while_an_owned_champion_waits_for_a_free_slot()
    {
        var panel = Open(1);
        var champion = MenuPlayer.ChampionsByRarity()[0];
        var tile = panel.Tiles[champion.GetId()].Item;
        // The badge needs both an owned champion that is not equipped and a free slot, so the slot
        // is confirmed before the badge is read.
        Assert.True(Champions.HasFreeSlot());
        Assert.True(tile.notificationGo!.ActiveSelf);
        Press(panel, champion).OnEquipPressed();
        _menu.Seconds(0.5f);
        Assert.True(Champions.IsChampionEquipped(champion.GetId()));
        // Checks the whole collection, so the badge must not move to an unowned champion either.
        Assert.All(panel.Tiles.Values, t => Assert.False(t.Item.notificationGo!.ActiveSelf));
        Assert.True(tile.equippedGo!.ActiveSelf);
        Assert.True(panel.equippedChampions[0].Node.ActiveSelf);
    }

    /// <summary>Every open slot filled, one more champion owned and pressed: equip enters the replace mode.</summary>
    private (ChampionsPanel Panel, ChampionSetting Waiting) FullSlots()
    {
        var all = MenuPlayer.ChampionsByRarity();
        // Owning enough champions opens slots; fill every open one.
        var panel = Open(6);
        var slots = Champions.GetUnlockedSlotCount();
        // The waiting champion is all[slots], which is owned only if slots is at most 5. With six
        // open slots it would be one never granted, and equipping it would be refused for the
        // wrong reason.
        Assert.True(slots < 6, "the test needs more owned champions than open slots");
        // Equips through the record and not the popup, so nothing is pressed before the waiting
        // champion.
        for (var i = 0; i < slots; i++) Champions.TryEquipChampion(all[i].GetId());
        _menu.Seconds(0.5f);
        var waiting = all[slots];
        var popup = Press(panel, waiting);
        // With no free slot this closes the popup and leaves the champion pending in the panel
        // instead of equipping it.
        popup.OnEquipPressed();
        _menu.Seconds(0.5f);
        Assert.False(popup.IsOpen);
        return (panel, waiting);
    }

    [Fact]
    public void Equip_with_every_open_slot_full_enters_replace_mode_and_a_tap_on_an_equipped_champion_swaps_it()
    {
        var (panel, waiting) = FullSlots();
        Assert.True(panel.IsReplacing);
        Assert.False(panel.scrollView!.ActiveSelf);
        Assert.True(panel.championReplaceFader!.Node.ActiveSelf);
        Assert.Same(waiting, panel.replaceChampionItem!.GetChampion());
        Assert.Same(panel.replaceEquippedBg, panel.equippedBgs[0].Sprite);

        // Read before the tap, because afterwards the slot shows the new champion. Using slot 1
        // and not 0 shows that the tapped slot is the one replaced.
        var swapped = panel.equippedChampions[1].GetChampion()!;
        _menu.Tap(panel.equippedChampions[1].Node);
        Assert.False(panel.IsReplacing);
        Assert.True(panel.scrollView.ActiveSelf);
        Assert.Same(panel.defaultEquippedBg, panel.equippedBgs[0].Sprite);
        Assert.Equal(waiting.GetId(), Champions.EquippedChampionIds[1]);
        Assert.False(Champions.IsChampionEquipped(swapped.GetId()));
        // The new champion pops into its slot.
        Assert.True(panel.equippedChampions[1].Node.LocalScale.X > 1);
        _menu.Seconds(0.3f);
        // The last argument is a precision of three decimals, so a scale of 1.0004 would still
        // pass as settled.
        Assert.Equal(1, panel.equippedChampions[1].Node.LocalScale.X, 3);
    }

    [Fact]
    public void Replace_mode_can_be_left_without_swapping()
    {
        var (panel, waiting) = FullSlots();
        // Copied to an array so that the later comparison is with the earlier state and not of a
        // live collection with itself.
        var before = Champions.EquippedChampionIds.ToArray();
        _menu.Tap(panel.championReplaceFader!.Node.FindInDescendants("Cancel")!);
        Assert.False(panel.IsReplacing);
        Assert.True(panel.scrollView!.ActiveSelf);
        Assert.Equal(before, Champions.EquippedChampionIds);
        Assert.False(Champions.IsChampionEquipped(waiting.GetId()));
    }

    [Fact]
    public void Replace_mode_is_refused_without_a_pressed_champion()
    {
        var panel = Open(1);
        // No champion was pressed before this call, so there is none to swap in, and the panel
        // must keep its list instead of hiding it.
        panel.OnNoSlot();
        Assert.False(panel.IsReplacing);
        Assert.True(panel.scrollView!.ActiveSelf);
    }

    [Fact]
    public void An_upgrade_blocks_input_for_its_animation_and_releases_it_once()
    {
        var panel = Open(1, copies: 10);
        var champion = MenuPlayer.ChampionsByRarity()[0];
        var popup = Press(panel, champion);
        Assert.True(popup.upgradeNotificationGo!.ActiveSelf);
        // The record and both labels change at once, while input stays blocked past half a second
        // and is free by one second. The stored level counts from zero, so level 1 reads as "Level
        // 2".
        popup.OnUpgradePressed();
        Assert.Equal(1, Champions.GetChampionLevel(champion.GetId()));
        Assert.Equal(1, UIManager.Instance!.InputBlockCount);
        Assert.Equal("Level 2", popup.levelTmp!.Text);
        Assert.Equal("Level 2", panel.Tiles[champion.GetId()].Item.levelTmp!.Text);
        _menu.Seconds(0.5f);
        Assert.True(UIManager.InputBlocked);
        _menu.Seconds(0.5f);
        // Blocks are counted, so a missing release would leave 1 here and input would stay
        // blocked.
        Assert.Equal(0, UIManager.Instance.InputBlockCount);
    }

    [Fact]
    public void Enough_copies_but_too_little_gold_says_so_and_changes_nothing()
    {
        var panel = Open(1, copies: 10);
        // Spends the whole balance, so with eleven copies granted gold is the only thing lacking.
        Balance.Spend(BalanceType.Gold, Balance.GetBalance(BalanceType.Gold));
        var champion = MenuPlayer.ChampionsByRarity()[0];
        var popup = Press(panel, champion);
        // Too little gold leaves the button enabled and is reported on the press; too few copies
        // disables it, as the next test shows.
        Assert.False(popup.upgradeButton!.IsDisabled());
        popup.OnUpgradePressed();
        Assert.Equal(["Not enough Gold"], _toasts);
        Assert.Equal(0, Champions.GetChampionLevel(champion.GetId()));
        Assert.Equal(0, UIManager.Instance!.InputBlockCount);
    }

    [Fact]
    public void Too_few_copies_shows_the_disabled_upgrade_and_a_press_is_silent()
    {
        // A single copy only makes the champion owned and leaves none towards the upgrade.
        var panel = Open(1);
        var popup = Press(panel, MenuPlayer.ChampionsByRarity()[0]);
        Assert.True(popup.upgradeButton!.IsDisabled());
        popup.OnUpgradePressed();
        Assert.Empty(_toasts);
    }

    [Fact]
    public void A_reward_tile_opens_an_owned_champion_at_full_height_without_its_upgrade_part()
    {
        // Only the grant matters here: the popup is opened by the reward tile below and not
        // through the panel.
        Open(1);
        var champion = MenuPlayer.ChampionsByRarity()[0];
        var tile = Node.Instantiate<ChampionRewardItem>(WidgetTemplates.ChampionRewardItem, MenuHost.Parts.PanelParent);
        tile.Initialize(new Reward(champion.BalanceType, 1, false));
        tile.OnClick();
        _menu.Step(2);
        var popup = PopupManager.Instance!.GetPopup<ChampionInfoPopup>()!;
        // The height follows ownership, while the upgrade part depends on where the popup was
        // opened; hiding that part must not shrink the popup to its unowned height.
        Assert.Equal(ChampionInfoPopup.OwnedHeight, popup.rt!.SizeDelta.Y);
        Assert.False(popup.foundGo!.ActiveSelf);
    }

    [Fact]
    public void Only_s_grade_tiles_shine()
    {
        var panel = Open(0);
        _menu.Step();
        // Compares both ways for each tile, so a missing shine fails as well as a surplus one. No
        // champion was granted, so the shine must follow rarity and not ownership.
        foreach (var (_, (champion, item)) in panel.Tiles)
            Assert.Equal(champion.rarity == ChampionRarity.Rarity4, item.IsShining);
    }
}
