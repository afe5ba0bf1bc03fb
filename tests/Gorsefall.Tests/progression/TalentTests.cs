/*
 * Checks the talent tree's prices, purchases, group changes and saving through TalentData.
 * Purchases go through TryBuyTalent with gold from the test world, whose recorded events show what
 * was announced. States that would take many purchases to reach are written straight into private
 * fields by TalentAt and SetField. Restart then shows whether the totals can be rebuilt from what
 * was saved.
 */
using Gameplay;
using Meta;
using Objective;
using Savables;

namespace Gorsefall.Tests.Progression;

public sealed class TalentTests : IDisposable
{
    private readonly ProgressionWorld _w = new();

    public void Dispose() => _w.Dispose();

    private TalentData Talents => _w.Get<TalentData>();

    /// <summary>
    /// In group 0 the price rises by 100 after each second level: levels 0 and 1 cost 50, level 2
    /// costs 150 and level 4 costs 250. A later group starts higher, at 260 for group 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 50)]
    [InlineData(0, 1, 50)]
    [InlineData(0, 2, 150)]
    [InlineData(0, 4, 250)]
    [InlineData(1, 0, 260)]
    [InlineData(10, 0, 3330)]
    public void The_price_follows_group_and_level(int group, int level, double price)
    {
        var t = TalentAt(group, level);
        Assert.Equal(price, t.GetCost(0));
    }

    /// <summary>
    /// Jumps to a group without buying anything, and returns the same record that Talents gives.
    /// The list has three entries, so a group with two talents needs it replaced afterwards.
    /// </summary>
    private TalentData TalentAt(int group, int level)
    {
        var t = Talents;
        SetField(t, "_currentTalentGroupIndex", group);
        SetField(t, "_currentTalentLevels", new List<int> { level, 0, 0 });
        return t;
    }

    /// <summary>
    /// Finds private instance fields by name. Renaming a field in TalentData still compiles but
    /// ends here in a null reference.
    /// </summary>
    private static void SetField(object o, string name, object value) =>
        o.GetType().GetField(name, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(o, value);

    [Fact]
    public void A_new_tree_has_three_free_talents_at_fifty_gold()
    {
        Assert.True(Talents.HasExtraTalent());
        Assert.Equal(0, Talents.GetTotalBoughtTalentCount());
        Assert.Equal([50.0, 50.0, 50.0], Enumerable.Range(0, 3).Select(Talents.GetCost));
        Assert.Equal((TalentType.CritChance, 0.01), Talents.GetTalent(2));
    }

    /// <summary>
    /// Twelve purchases taken in turn give each of the three talents four levels, which completes
    /// group 0. The gold ends at 100000 - 1200 + 375 = 99175.
    /// </summary>
    [Fact]
    public void Buying_a_whole_group_pays_the_sixth_level_bonus_and_opens_the_next_group()
    {
        var totals = new List<int>();
        ObjectiveEventTracker.Subscribe(ObjectiveType.BuyTotalXTalent, (_, v) => totals.Add(v));
        _w.Give(BalanceType.Gold, 100000);
        // Clears what the gift of gold announced, so the checks below see only events from the
        // purchases.
        _w.ClearEvents();
        for (var i = 0; i < 12; i++) Assert.True(Talents.TryBuyTalent(i % 3));

        Assert.Contains("Talent_Bought:2,375", _w.Events);
        Assert.Single(_w.Events, e => e == "Talent_Group_Complete");
        // Four levels of 50, 50, 150, 150 gold on each of the three talents, and the bonus back.
        Assert.Equal(100000 - 3 * 400 + 375, _w.Wallet.GetBalance(BalanceType.Gold));
        Assert.Equal(1, Talents.GetCurrentGroupIndex());
        Assert.Equal(0, Talents.GetTalentLevel(2));
        Assert.Equal(675, Talents.GetGoldReward());
        // The tracker receives the running total after each purchase, 1 to 12, and not an
        // increment of 1.
        Assert.Equal(Enumerable.Range(1, 12), totals);
        Assert.Equal(1.2, Talents.GetTalentValue(TalentType.Power), 9);
        Assert.Equal(4, Talents.GetTalentValue(TalentType.MaxHp));
        Assert.Equal(0.04, Talents.GetTalentValue(TalentType.CritChance), 9);
        Assert.Contains(_w.Events, e => e.StartsWith("Meta_OnApChanged", StringComparison.Ordinal));
    }

    [Fact]
    public void Groups_past_seventeen_have_two_talents_of_six_levels()
    {
        TalentAt(18, 0);
        // TalentAt wrote three levels, but this group has two talents, so the list is shortened to
        // match.
        SetField(Talents, "_currentTalentLevels", new List<int> { 0, 0 });
        _w.Give(BalanceType.Gold, 1e9);
        Assert.False(Talents.HasExtraTalent());
        Assert.False(Talents.CanBuyTalent(2));
        Assert.False(Talents.TryBuyTalent(2));
        // Only talent 0 is bought, so the group stays open and the seventh attempt is refused for
        // the level limit. With 1e9 gold, the price cannot be the reason.
        for (var i = 0; i < 6; i++) Assert.True(Talents.TryBuyTalent(0));
        Assert.True(Talents.IsTalentComplete(0));
        Assert.False(Talents.TryBuyTalent(0));
    }

    [Fact]
    public void Reloading_rebuilds_the_same_totals_and_fits_the_level_list()
    {
        _w.Give(BalanceType.Gold, 100000);
        for (var i = 0; i < 12; i++) Talents.TryBuyTalent(i % 3);
        Talents.TryBuyTalent(1);
        Talents.TryBuyTalent(1);
        _w.Restart();
        // The two purchases in the second group lift Power from 1.2 to 1.4 and MaxHp from 4 to 6,
        // while CritChance keeps its 0.04. Adding the saved levels twice would show in these
        // numbers.
        Assert.Equal(1.4, Talents.GetTalentValue(TalentType.Power), 9);
        Assert.Equal(6, Talents.GetTalentValue(TalentType.MaxHp));
        Assert.Equal(0.04, Talents.GetTalentValue(TalentType.CritChance), 9);
        Assert.Equal(14, Talents.GetTotalBoughtTalentCount());
    }

    [Fact]
    public void A_saved_old_linear_tree_is_converted_once_into_free_purchases()
    {
        SetField(Talents, "_convertedFromOldSystem", false);
        SetField(Talents, "_lastBoughtTalent", 4);
        // The fields were set by reflection, past the record's own methods, so it must be marked
        // dirty for the restart to save them.
        Talents.SetDirty();
        _w.Restart();
        // The old value 4 is the index of the last talent bought, so five were owned: 0 to 4.
        // Dealt in turn over three talents they give 2, 2 and 1.
        Assert.Equal([2, 2, 1], Enumerable.Range(0, 3).Select(Talents.GetTalentLevel));
        Assert.Equal(0, _w.Wallet.GetBalance(BalanceType.Gold));
        // A second load must leave the levels alone; converting again would add to them.
        _w.Restart();
        Assert.Equal([2, 2, 1], Enumerable.Range(0, 3).Select(Talents.GetTalentLevel));
    }

    [Fact]
    public void Without_gold_nothing_is_bought()
    {
        Talents.BuyAllAvailableTalents();
        Assert.Equal(0, Talents.GetTotalBoughtTalentCount());
        Assert.Contains("UI_OnToast:Not enough Gold", _w.Events);
    }
}
