/*
 * Checks champion ownership, equip slots, upgrades and forced picks against the loaded champion
 * definitions. Copies are granted as wallet balance; the first one is turned into ownership and
 * later ones pile up as a currency for upgrades. The number of owned champions decides how many
 * equip slots are open, and a free slot or an affordable upgrade lights the notification badge.
 * Tests build their state by granting balances, then read it through ChampionData, the wallet or
 * the recorded events.
 */
using Gameplay.Champions;
using Meta;
using Meta.Chests;
using Objective;
using RemoteSettings.Shop;
using Savables;

namespace Gorsefall.Tests.Progression;

public sealed class ChampionTests : IDisposable
{
    private readonly ProgressionWorld _w = new();

    public void Dispose() => _w.Dispose();

    private ChampionData Champions => _w.Get<ChampionData>();

    /// <summary>
    /// Ten different champions in granting order, seven common and three rare in spite of the name.
    /// The order matters: Own takes from the front, and the equip tests rely on the first entries.
    /// </summary>
    private static readonly BalanceType[] Commons =
    [
        BalanceType.ChampAttackCommon1, BalanceType.ChampAttackCommon2, BalanceType.ChampAttackCommon3,
        BalanceType.ChampBuffCommon1, BalanceType.ChampPassiveCommon1, BalanceType.ChampPassiveCommon2,
        BalanceType.ChampPassiveCommon3, BalanceType.ChampAttackRare1, BalanceType.ChampAttackRare2,
        BalanceType.ChampAttackRare3,
    ];

    /// <summary>
    /// Grants one copy each, which makes the champion owned with zero copies held. A count above
    /// ten would stop at ten without an error, so extend the list before testing more.
    /// </summary>
    private void Own(int count)
    {
        foreach (var type in Commons.Take(count)) _w.Give(type, 1);
    }

    [Fact]
    public void Every_champion_member_has_one_definition_and_every_rarity_is_stocked()
    {
        var settings = Champions.GetChampionSettings();
        Assert.Equal(22, Champions.TotalCount());
        // Sorting both sides makes this a one-to-one match: a missing definition, a duplicate or
        // one without an enum member fails it.
        Assert.Equal(Enum.GetValues<BalanceType>().Where(t => t.ToString().Contains("Champ")).Order(), settings.Select(s => s.BalanceType).Order());
        Assert.All(Enum.GetValues<ChampionRarity>(), r => Assert.Contains(settings, s => s.Rarity == r));
        Assert.Equal(ChampionRarity.Rarity1, Champions.GetChampionSetting("ChampAttackCommon1").Rarity);
    }

    [Fact]
    public void The_first_copy_becomes_ownership_and_later_copies_are_held()
    {
        var owned = new List<int>();
        ObjectiveEventTracker.Subscribe(ObjectiveType.OwnXUniqueChampions, (_, v) => owned.Add(v));
        _w.Give(BalanceType.ChampAttackCommon1, 1);
        Assert.True(Champions.IsOwned("ChampAttackCommon1"));
        Assert.Equal(0, Champions.GetChampionLevel("ChampAttackCommon1"));
        Assert.Equal(0, Champions.GetChampionAmount("ChampAttackCommon1"));
        _w.Give(BalanceType.ChampAttackCommon1, 1);
        Assert.Equal(1, Champions.GetChampionAmount("ChampAttackCommon1"));
        // Two copies were granted but the objective fired once, with the value 1, so a repeated
        // copy isn't reported as progress.
        Assert.Equal([1], owned);
    }

    /// <summary>
    /// Turning the first copy into ownership takes it from the balance. Were it still held back for
    /// the counter, the shown count would be 0 - 1 = -1. After three more silent copies the balance
    /// is 3 and, with all of them held back, 0 is shown.
    /// </summary>
    [Fact]
    public void A_silent_first_copy_never_shows_a_negative_count()
    {
        new Reward(BalanceType.ChampAttackRare2, 1, false).Gain(false, false);
        Assert.Equal(0, _w.Wallet.GetBalanceToShow(BalanceType.ChampAttackRare2));
        new Reward(BalanceType.ChampAttackRare2, 3, false).Gain(false, false);
        Assert.Equal(3, _w.Wallet.GetBalance(BalanceType.ChampAttackRare2));
        Assert.Equal(0, _w.Wallet.GetBalanceToShow(BalanceType.ChampAttackRare2));
    }

    /// <summary>
    /// One slot is open from the start; the second, third and fourth open at 4, 6 and 9 owned
    /// champions. The cases sit on both sides of each threshold.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    [InlineData(5, 2)]
    [InlineData(6, 3)]
    [InlineData(8, 3)]
    [InlineData(9, 4)]
    [InlineData(10, 4)]
    public void Owned_champions_unlock_equip_slots(int owned, int slots)
    {
        Own(owned);
        Assert.Equal(slots, Champions.GetUnlockedSlotCount());
    }

    [Fact]
    public void A_saved_champion_in_a_locked_slot_is_cleared_at_load()
    {
        Own(6);
        foreach (var type in Commons.Take(3)) Champions.TryEquipChampion(type.ToString());
        Assert.Equal("ChampAttackCommon3", Champions.EquippedChampionIds[2]);
        // Only three champions in the save: slot 2 is locked at the next load.
        var levels = (Dictionary<string, int>)typeof(ChampionData).GetField("_ownedChampionLevels",
            System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(Champions)!;
        // These three are owned but not equipped. Removing them drops the count from 6 to 3, and
        // with it the open slots from three to one, while the equipped ids stay as they were.
        foreach (var type in Commons.Skip(3).Take(3)) levels.Remove(type.ToString());
        // The edit above goes around ChampionData's own methods, so the data is marked as changed
        // by hand for the restart to pick it up.
        Champions.SetDirty();
        _w.Restart();
        Assert.Equal("ChampAttackCommon1,,,", string.Join(",", Champions.EquippedChampionIds));
    }

    /// <summary>
    /// Two owned champions open one slot, so the second equip has nowhere to go. Replacing works in
    /// the occupied slot and reports the old champion leaving slot 0 before the new one enters it.
    /// </summary>
    [Fact]
    public void Equipping_into_full_slots_says_so_and_changes_nothing()
    {
        Own(2);
        Champions.TryEquipChampion("ChampAttackCommon1");
        _w.ClearEvents();
        Champions.TryEquipChampion("ChampAttackCommon2");
        Assert.Equal(["Champion_OnNoSlot"], _w.Events);
        Assert.Equal(1, Champions.GetEquippedChampionCount());

        Champions.TryReplaceChampion("ChampAttackCommon1", "ChampAttackCommon2");
        Assert.Equal("ChampAttackCommon2", Champions.EquippedChampionIds[0]);
        // Events weren't cleared after the refused equip, so its notice still leads the list.
        Assert.Equal(["Champion_OnNoSlot", "Champion_OnUnequipped:0,ChampAttackCommon1", "Champion_OnEquipped:0,ChampAttackCommon2"],
            _w.Events.Where(e => e.StartsWith("Champion", StringComparison.Ordinal)));
        Champions.TryUnequipChampion("ChampAttackCommon2");
        Assert.Equal(0, Champions.GetEquippedChampionCount());
    }

    /// <summary>
    /// Costs are looked up by rarity and current level. Level 45 costs the same 20 copies and 200
    /// gold as level 39, so a high level reuses the last entry instead of running off the end.
    /// </summary>
    [Theory]
    [InlineData(ChampionRarity.Rarity1, 0, 1, 10)]
    [InlineData(ChampionRarity.Rarity1, 39, 20, 200)]
    [InlineData(ChampionRarity.Rarity1, 45, 20, 200)]
    [InlineData(ChampionRarity.Rarity2, 4, 2, 40)]
    [InlineData(ChampionRarity.Rarity3, 7, 2, 160)]
    [InlineData(ChampionRarity.Rarity4, 0, 1, 500)]
    [InlineData(ChampionRarity.Rarity4, 12, 1, 500)]
    public void Upgrade_costs_keep_the_last_entry_past_the_table(ChampionRarity rarity, int level, int copies, double gold)
    {
        var config = new ChampionConfig();
        Assert.Equal(copies, config.GetChampionUpgradeCost(rarity, level));
        Assert.Equal(gold, config.GetChampionUpgradeGoldCost(rarity, level));
    }

    [Fact]
    public void Levelling_spends_copies_and_gold_of_the_current_level()
    {
        _w.Give(BalanceType.ChampAttackEpic1, 3);
        // One of the three copies became ownership, which leaves two. Without gold the upgrade is
        // refused and must take no copies: the 1 checked later is 2 minus the single copy of the
        // successful upgrade.
        Assert.False(Champions.TryLevelUpChampion("ChampAttackEpic1"));
        _w.Give(BalanceType.Gold, 80);
        Assert.True(Champions.TryLevelUpChampion("ChampAttackEpic1"));
        Assert.Equal(1, Champions.GetChampionLevel("ChampAttackEpic1"));
        Assert.Equal(1, Champions.GetChampionAmount("ChampAttackEpic1"));
        Assert.Equal(0, _w.Wallet.GetBalance(BalanceType.Gold));
        Assert.Contains("Champion_OnChampionUpgraded:ChampAttackEpic1", _w.Events);
        // This champion was never granted, and an unowned one can't be levelled.
        Assert.False(Champions.TryLevelUpChampion("ChampAttackRare1"));
    }

    [Fact]
    public void Forced_picks_step_down_in_rarity_and_fall_back_to_any_common()
    {
        foreach (var s in Champions.GetChampionSettings().Where(s => s.Rarity == ChampionRarity.Rarity3)) _w.Give(s.BalanceType, 1);
        // All rarity 3 champions are owned, so a unique pick steps down to rarity 2, where none
        // are.
        var pick = Champions.GetRandomChampBalanceType(ChampionRarity.Rarity3, ChestData.ChampionForceType.ForceUnique);
        Assert.Equal(ChampionRarity.Rarity2, Champions.GetChampionSetting(pick.ToString()).Rarity);
        Assert.False(Champions.IsOwned(pick.ToString()));

        // Here the pick has to be owned already. No rarity 4 champion is, so it steps down to
        // rarity 3.
        var nonUnique = Champions.GetRandomChampBalanceType(ChampionRarity.Rarity4, ChestData.ChampionForceType.ForceNonUnique);
        Assert.Equal(ChampionRarity.Rarity3, Champions.GetChampionSetting(nonUnique.ToString()).Rarity);

        foreach (var s in Champions.GetChampionSettings()) _w.Give(s.BalanceType, 1);
        // With everything owned no unique pick is left at any rarity, so the fallback draws among
        // the commons; the queued 2 feeds that draw.
        _w.Random.Next.Enqueue(2);
        var any = Champions.GetRandomChampBalanceType(ChampionRarity.Rarity4, ChestData.ChampionForceType.ForceUnique);
        Assert.Equal(ChampionRarity.Rarity1, Champions.GetChampionSetting(any.ToString()).Rarity);
    }

    /// <summary>
    /// The value 7 is no defined rarity; it yields 100 instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(ChampionRarity.Rarity2, 3, 550)]
    [InlineData(ChampionRarity.Rarity4, 0, 900)]
    [InlineData((ChampionRarity)7, 2, 100)]
    public void Pvp_health_bonus(ChampionRarity rarity, int level, double bonus) =>
        Assert.Equal(bonus, ChampionData.GetPvpMaxHpBonus(rarity, level));

    /// <summary>
    /// The exception text carries a prefix that the logged error doesn't, so the two strings are
    /// checked separately and must be kept in step.
    /// </summary>
    [Fact]
    public void An_unknown_champion_id_fails_with_its_fixed_text()
    {
        var e = Assert.Throws<InvalidOperationException>(() => Champions.GetChampionSetting("ChampNobody"));
        Assert.Equal("Exception: No champion found with id ChampNobody", e.Message);
        Assert.Contains("No champion found with id ChampNobody", _w.Errors);
    }

    /// <summary>
    /// One champion leaves one open slot. The badge goes off when that champion is equipped and
    /// comes back when a spare copy and 10 gold cover the level 0 upgrade.
    /// </summary>
    [Fact]
    public void The_badge_shows_a_free_slot_with_an_unequipped_champion_or_an_affordable_upgrade()
    {
        Assert.False(Champions.HasAnyNotification());
        Own(1);
        Assert.True(Champions.HasAnyNotification());
        Champions.TryEquipChampion("ChampAttackCommon1");
        Assert.False(Champions.HasAnyNotification());
        _w.Give(BalanceType.ChampAttackCommon1, 1);
        _w.Give(BalanceType.Gold, 10);
        Assert.True(Champions.HasAnyNotification());
    }
}
