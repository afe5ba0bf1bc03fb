/*
 * Pins down how the wallet stores currency and how a reward finds its way into it or into another
 * store. xUnit builds a new instance of the class for each test case, so each case gets its own
 * ProgressionWorld and disposes it afterwards. Tests act through the wallet or through
 * Reward.Gain, then compare stored balances and the strings collected in the world's Events. Setup
 * that raises events has to be followed by ClearEvents before an exact event list is compared.
 */
using Meta;
using ObserverSystem;
using Savables;

namespace Gorsefall.Tests.Progression;

public sealed class BalanceTests : IDisposable
{
    private readonly ProgressionWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void A_new_wallet_holds_zero_gold_and_nothing_else()
    {
        Assert.Equal(0, _w.Wallet.GetBalance(BalanceType.Gold));
        Assert.Equal(0, _w.Wallet.GetBalance(BalanceType.Gem));
    }

    [Fact]
    public void Gaining_nothing_changes_nothing()
    {
        var raised = 0;
        _w.Wallet.OnBalanceChanged += (_, _) => raised++;
        // The flag is lowered by hand so that a later true could come from the zero gain alone.
        _w.Wallet.IsDirty = false;
        _w.Wallet.Gain(new Reward(BalanceType.Gem, 0, false), true, true);
        Assert.Equal(0, raised);
        Assert.False(_w.Wallet.IsDirty);
        Assert.Empty(_w.Events);
        // A cost of zero is refused even though a balance of zero would cover it, so callers can't
        // use a zero spend as a free success.
        Assert.False(_w.Wallet.TrySpend(BalanceType.Gem, 0));
    }

    [Fact]
    public void A_silent_gain_is_held_back_until_the_counter_delivers_it()
    {
        _w.Wallet.Gain(new Reward(BalanceType.Gold, 30, false), false, false);
        Assert.Equal(30, _w.Wallet.GetBalance(BalanceType.Gold));
        Assert.Equal(0, _w.Wallet.GetBalanceToShow(BalanceType.Gold));
        Assert.Empty(_w.Events);

        // 30 are held back and 29.5 are delivered. The remaining 0.5 is expected to snap to zero,
        // so the counter lands on the full 30 and not on 29.5.
        _w.Wallet.UpdateUnflowedBalance(BalanceType.Gold, -29.5);
        Assert.Equal(0, _w.Wallet.GetUnflowedBalance(BalanceType.Gold));
        Assert.Equal(30, _w.Wallet.GetBalanceToShow(BalanceType.Gold));
    }

    [Fact]
    public void A_gain_with_popup_raises_the_popup_before_the_counter_refresh()
    {
        _w.Wallet.Gain(new Reward(BalanceType.Gem, 5, false), true, false);
        // The list is compared in order, so swapping the two events fails the test just as a
        // missing one would.
        Assert.Equal(["Reward_OnRewardGained:Gem 5", "Flow_OnForceUpdate"], _w.Events);
        Assert.Equal(0, _w.Wallet.GetUnflowedBalance(BalanceType.Gem));
    }

    /// <summary>
    /// The 100 gold are still held back when 10 are spent. A successful spend drops that hold, so
    /// 90 is shown at once; with the hold kept, 90 minus 100 would show as -10.
    /// </summary>
    [Fact]
    public void Spending_shows_the_whole_balance_at_once()
    {
        _w.Wallet.Gain(new Reward(BalanceType.Gold, 100, false), false, false);
        Assert.True(_w.Wallet.TrySpend(BalanceType.Gold, 10));
        Assert.Equal(90, _w.Wallet.GetBalanceToShow(BalanceType.Gold));
    }

    /// <summary>
    /// A refusal leaves the balance alone and raises one notice: a popup for gems, a toast with the
    /// currency's title for gold and keys. A negative cost counts by its size, so 150 held with a
    /// cost of -100 leaves 50. A cost equal to the balance is accepted, as 2 of 2 keys shows.
    /// </summary>
    [Theory]
    [InlineData(BalanceType.Gem, 40, 50, false, "UI_OnGemPopup", 40)]
    [InlineData(BalanceType.Gold, 150, -100, true, null, 50)]
    [InlineData(BalanceType.Gold, 10, 11, false, "UI_OnToast:Not enough Gold", 10)]
    [InlineData(BalanceType.SilverKey, 0, 0, false, "UI_OnToast:Not enough Silver Key", 0)]
    [InlineData(BalanceType.SGradeKey, 2, 2, true, null, 0)]
    public void TrySpend_refuses_short_balances_with_the_right_notice(BalanceType type, double held, double cost, bool ok, string? notice, double left)
    {
        if (held > 0) _w.Give(type, held);
        _w.ClearEvents();
        Assert.Equal(ok, _w.Wallet.TrySpend(type, cost));
        Assert.Equal(left, _w.Wallet.GetBalance(type));
        if (notice != null) Assert.Equal([notice], _w.Events);
        else Assert.Equal(["Flow_OnForceUpdate"], _w.Events);
    }

    [Fact]
    public void A_champion_title_comes_from_its_definition()
    {
        Assert.Equal("Squire", BalanceData.GetTitle(BalanceType.ChampAttackCommon1));
        // RandomEpic stands for a draw and not for one champion, so there is no definition to take
        // a title from.
        Assert.Throws<InvalidOperationException>(() => BalanceData.GetTitle(BalanceType.RandomEpic));
    }

    [Fact]
    public void Random_champion_rewards_grant_separate_copies_of_that_rarity()
    {
        new Reward(BalanceType.RandomEpic, 3, false).Gain(true, false);
        var champions = _w.Get<ChampionData>();
        var epics = champions.GetChampionSettings().Where(s => s.Rarity == Gameplay.Champions.ChampionRarity.Rarity3)
            .Select(s => s.BalanceType).ToHashSet();
        var popups = _w.Events.Where(e => e.StartsWith("Reward_OnRewardGained:", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, popups.Count);
        // A popup entry reads like Gem 5 after its colon, so the text before the space parses back
        // to the concrete champion type that was granted.
        Assert.All(popups, p => Assert.Contains(Enum.Parse<BalanceType>(p.Split(':')[1].Split(' ')[0]), epics));
        Assert.Equal(0, _w.Wallet.GetBalance(BalanceType.RandomEpic));
        // Scripted draws are all 0: one epic champion, owned by its first copy, two copies left.
        var first = champions.GetChampionSettings().First(s => s.Rarity == Gameplay.Champions.ChampionRarity.Rarity3);
        Assert.True(champions.IsOwned(first.GetId()));
        Assert.Equal(2, champions.GetChampionAmount(first.GetId()));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void Hero_xp_of_zero_or_less_is_ignored(double amount)
    {
        new Reward(BalanceType.HeroXp, amount, false).Gain(true, true);
        Assert.Equal(0, _w.Get<HeroData>().GetCurrentXp(null));
        Assert.Empty(_w.Events);
    }

    /// <summary>
    /// Both amounts bypass the wallet and land in the hero and quest data. The quest gain passes
    /// true for both flags and still raises no event.
    /// </summary>
    [Fact]
    public void Hero_xp_goes_to_the_selected_hero_and_daily_xp_to_the_quests()
    {
        new Reward(BalanceType.HeroXp, 120, false).Gain(false, false);
        new Reward(BalanceType.DailyQuestXp, 30, false).Gain(true, true);
        Assert.Equal(120, _w.Get<HeroData>().GetCurrentXp("warrior"));
        Assert.Equal(30, _w.Get<DailyQuestData>().GetDailyXp());
        Assert.Equal(0, _w.Wallet.GetBalance(BalanceType.HeroXp));
        Assert.Empty(_w.Events);
    }

    [Fact]
    public void CombineRewards_merges_by_type_and_bonus_in_first_seen_order()
    {
        var input = new List<Reward>
        {
            new(BalanceType.Gold, 10, false), new(BalanceType.Gem, 5, false),
            new(BalanceType.Gold, 20, false), new(BalanceType.Gold, 7, true),
        };
        var merged = Reward.CombineRewards(input);
        // Gold 10 and 20 merge to 30 at gold's first position, while the bonus gold of 7 keeps its
        // own entry. The input's first amount still being 10 proves that the sum isn't written
        // into the caller's reward.
        Assert.Equal(["Gold 30", "Gem 5", "Gold 7 (bonus)"], merged.Select(r => r.ToString()));
        Assert.Equal(10, input[0].amount);
        Assert.Empty(Reward.CombineRewards([]));
    }

    [Theory]
    [InlineData(BalanceType.Gold, RewardItemKind.Plain)]
    [InlineData(BalanceType.ChampBuffRare2, RewardItemKind.Champion)]
    [InlineData(BalanceType.RandomSGrade, RewardItemKind.RandomChampion)]
    public void Rewards_pick_their_view_by_member_name(BalanceType type, RewardItemKind kind) =>
        Assert.Equal(kind, new Reward(type, 1, false).GetRewardItemKind());
}
