/*
 * Follows a hero through purchase, selection, level-ups and the unit cards its levels unlock.
 * Tests set Level and Xp directly on the object from GetHeroInfo, call HeroData, then check the
 * wallet, the objective tracker and the event names recorded by the world. The order in that event
 * list is part of what is checked, so setup that may raise events is followed by ClearEvents. Most
 * tests use the real hero settings; the card test swaps in a small one through SettingLister and
 * reloads.
 */
using Gameplay.Heroes;
using Meta;
using Objective;
using Savables;

namespace Gorsefall.Tests.Progression;

public sealed class HeroTests : IDisposable
{
    private readonly ProgressionWorld _w = new();

    public void Dispose() => _w.Dispose();

    private HeroData Heroes => _w.Get<HeroData>();

    [Fact]
    public void A_new_player_owns_and_selects_the_warrior_and_every_hero_starts_at_zero()
    {
        Assert.True(Heroes.IsHeroBought("warrior"));
        Assert.Equal(1, Heroes.GetBoughtHeroCount());
        Assert.Equal("warrior", Heroes.GetSelectedHeroId());
        Assert.Equal(6, Heroes.GetAllHeroIds().Count);
        Assert.All(Heroes.GetAllHeroIds(), id => Assert.Equal(0, Heroes.GetHeroLevel(id)));
        // The purchase boost lifts a hero to level 9, so no hero may have a lower maximum.
        Assert.All(Heroes.GetAllHeroIds(), id => Assert.True(Heroes.GetHeroMaxLevel(id) >= 9));
    }

    /// <summary>
    /// Level 1 costs 300 experience, since 450 leaves 150, and level 2 costs exactly 400. At level
    /// 0, 150 experience is short and 50 gems make up the rest, while 100 experience with 50 gems
    /// is refused and spends nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 150, 100, true, 1, 0, 50)]
    [InlineData(1, 450, 0, true, 2, 150, 0)]
    [InlineData(0, 100, 50, false, 0, 100, 50)]
    [InlineData(2, 400, 0, true, 3, 0, 0)]
    public void Level_up_buys_missing_experience_with_gems(int level, double xp, double gems, bool ok, int newLevel, double newXp, double gemsLeft)
    {
        var info = Heroes.GetHeroInfo("warrior");
        info.Level = level;
        info.Xp = xp;
        if (gems > 0) _w.Give(BalanceType.Gem, gems);
        _w.ClearEvents();
        var gold = _w.Wallet.GetBalance(BalanceType.Gold);

        Assert.Equal(ok, Heroes.TryLevelUpHero("warrior"));
        Assert.Equal(newLevel, info.Level);
        Assert.Equal(newXp, info.Xp);
        // The level's own rewards may include gems, which are paid on top of what is left after
        // the purchase. They are read for the old level, the one being left.
        var levelGems = ok ? Heroes.GetLevelRewards("warrior", level).Where(r => r.balanceType == BalanceType.Gem).Sum(r => r.amount) : 0;
        Assert.Equal(gemsLeft + levelGems, _w.Wallet.GetBalance(BalanceType.Gem));
        if (ok)
        {
            var levelGold = Heroes.GetLevelRewards("warrior", level).Where(r => r.balanceType == BalanceType.Gold).Sum(r => r.amount);
            Assert.Equal(gold + levelGold, _w.Wallet.GetBalance(BalanceType.Gold));
            // The gold is in the balance at once, yet the same amount is also still reported as
            // unflowed.
            Assert.Equal(levelGold, _w.Wallet.GetUnflowedBalance(BalanceType.Gold));
            Assert.Contains("Flow_OnFlow", _w.Events);
            // The level-up is reported last, after the rewards have been handed out.
            Assert.Equal("Hero_OnLevelUp:warrior", _w.Events[^1]);
        }
        else
        {
            Assert.Contains("UI_OnGemPopup", _w.Events);
        }
    }

    [Fact]
    public void A_hero_at_its_maximum_level_does_not_level()
    {
        var info = Heroes.GetHeroInfo("warrior");
        info.Level = Heroes.GetHeroMaxLevel("warrior");
        // More than enough experience, so only the maximum level can be the cause of the refusal.
        info.Xp = 100000;
        Assert.False(Heroes.CanLevelUp("warrior"));
        Assert.False(Heroes.TryLevelUpHero("warrior"));
    }

    [Fact]
    public void Buying_a_hero_with_a_boost_lifts_it_to_level_nine_then_reports_the_purchase()
    {
        var unlocks = new List<int>();
        ObjectiveEventTracker.Subscribe(ObjectiveType.UnlockNecro, (_, v) => unlocks.Add(v));
        Heroes.GetHeroInfo("necro").Level = 3;
        Heroes.OnHeroBought("necro", true);
        Assert.Equal(9, Heroes.GetHeroLevel("necro"));
        // The boost's level-up comes before the purchase, so a listener to Hero_OnBought already
        // sees level 9.
        Assert.Equal(["Hero_OnLevelUp:necro", "Hero_OnBought:necro"], _w.Events);
        Assert.Equal([1], unlocks);

        _w.ClearEvents();
        Heroes.GetHeroInfo("necro").Level = 10;
        // Cleared so that the check at the end proves the second purchase marked the data as
        // changed, even though it raised no event.
        Heroes.IsDirty = false;
        Heroes.OnHeroBought("necro", true);
        Assert.Equal(10, Heroes.GetHeroLevel("necro"));
        Assert.Empty(_w.Events);
        Assert.Single(unlocks);
        Assert.True(Heroes.IsDirty);
    }

    [Theory]
    [InlineData(8, 9, true)]
    [InlineData(9, 9, false)]
    [InlineData(0, 9, true)]
    public void A_boost_lifts_a_hero_up_to_level_eight_and_leaves_one_at_nine(int level, int after, bool levelUp)
    {
        Heroes.GetHeroInfo("wizard").Level = level;
        Heroes.OnHeroBought("wizard", true);
        Assert.Equal(after, Heroes.GetHeroLevel("wizard"));
        Assert.Equal(levelUp, _w.Events.Contains("Hero_OnLevelUp:wizard"));
    }

    [Fact]
    public void Boosted_heroes_collect_the_skipped_level_rewards_merged()
    {
        Heroes.OnHeroBought("rogue", true);
        // Reaching level 9 passes through levels 0 to 8, so nine reward lists are added up.
        var expected = Enumerable.Range(0, 9).SelectMany(l => Heroes.GetLevelRewards("rogue", l))
            .Where(r => r.balanceType == BalanceType.Gold).Sum(r => r.amount);
        var merged = Heroes.GetRewardsUpToCurrentLevel("rogue");
        // Merged means that a pair of balance type and bonus flag occurs once at most.
        Assert.Equal(merged.Count, merged.Select(r => (r.balanceType, r.bonus)).Distinct().Count());
        Heroes.GainRewardsUpToCurrentLevel("rogue");
        Assert.Equal(expected, _w.Wallet.GetBalanceToShow(BalanceType.Gold));
    }

    /// <summary>
    /// The warrior is already selected, and force does not turn selecting it again into a change.
    /// </summary>
    [Theory]
    [InlineData("rogue", false, false)]
    [InlineData("rogue", true, true)]
    [InlineData("warrior", true, false)]
    public void Selecting_needs_a_bought_hero_unless_forced(string id, bool force, bool ok)
    {
        Assert.Equal(ok, Heroes.TrySelectHero(id, force));
        Assert.Equal(ok ? id : "warrior", Heroes.GetSelectedHeroId());
        if (ok) Assert.Equal([$"Hero_OnSelected:warrior,{id}"], _w.Events);
    }

    [Fact]
    public void Level_unlocks_upgrade_cards_in_place_and_append_new_ones()
    {
        // The unlocks in rewards[n] take effect at level n + 1, so A+ and B, in rewards[1], appear
        // from level 2.
        var setting = new HeroSetting
        {
            heroType = HeroType.Warrior,
            units = [new() { unitSetting = "A", initialCount = 2 }, new() { unitSetting = "C", initialCount = 1 }],
            rewards =
            [
                new() { unitUnlocks = [] },
                new() { unitUnlocks = [new() { unitSetting = "A+" }, new() { unitSetting = "B" }] },
                new() { unitUnlocks = [] },
            ],
        };
        HeroData.SettingLister = () => [setting];
        // The new lister only shows after a load, which builds the hero data again.
        SaveLoadManager.LoadSavable<HeroData>(false);

        string Names(int level) => string.Join(",", Heroes.GetAvailableUnitsDict("warrior", level).Values.Cast<UnitSettingReference>().Select(u => u.AssetName));
        Assert.Equal("A,C", Names(0));
        Assert.Equal("A,C", Names(1));
        // A+ takes the slot of A at the front, while B matches no earlier card and goes to the
        // end.
        Assert.Equal("A+,C,B", Names(2));
        // The count of 2 set for A carries over to A+. B has no initial count, so it is available
        // but not in the starting units.
        Assert.Equal(["A+", "A+", "C"], Heroes.GetInitialUnits(HeroType.Warrior, 2).Cast<UnitSettingReference>().Select(u => u.AssetName));
        Assert.Equal("A+", ((UnitSettingReference)Heroes.GetUpdatedUnitSetting(HeroType.Warrior, "A", 3)).AssetName);
        Assert.Throws<KeyNotFoundException>(() => Heroes.GetUpdatedUnitSetting(HeroType.Warrior, "B", 1));

        Heroes.GetHeroInfo("warrior").Level = 2;
        // The result is the base card's id, A and not A+, and the newly added B does not count as
        // an upgrade.
        Assert.Equal("A", Heroes.GetLastUpgradedUnitId("warrior"));
        Heroes.GetHeroInfo("warrior").Level = 1;
        Assert.Equal("", Heroes.GetLastUpgradedUnitId("warrior"));
    }

    [Fact]
    public void A_saved_level_above_the_maximum_is_clamped_at_load()
    {
        Heroes.GetHeroInfo("soldier").Level = 99;
        // Level was written straight to the info object, so the data is marked as changed by hand
        // before the restart.
        Heroes.SetDirty();
        _w.Restart();
        Assert.Equal(Heroes.GetHeroMaxLevel("soldier"), Heroes.GetHeroLevel("soldier"));
    }

    [Theory]
    [InlineData("rogue", HeroDefenseStat.Stealth)]
    [InlineData("necro", HeroDefenseStat.Armor)]
    public void Defence_stats_follow_the_hero(string id, HeroDefenseStat stat) => Assert.Equal(stat, HeroData.GetHeroDefenseStat(id));

    [Fact]
    public void An_unknown_hero_id_is_out_of_range() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => HeroData.GetHeroType("paladin"));
}
