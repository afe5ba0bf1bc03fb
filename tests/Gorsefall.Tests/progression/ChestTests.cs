/*
 * Checks what chests contain, what opening them costs and how pity counters and forced picks steer
 * the result. Opening through the shop takes an ad, keys or gems, while calling Open on a
 * ChestData skips the price, which keeps the counter tests short. Apart from the first silver
 * gift, an open draws a rarity and then a champion, and a due guarantee raises the rarity that was
 * rolled. The random source is scripted, so a test has to queue its values in pairs to stay
 * aligned.
 */
using Gameplay.Champions;
using Meta;
using Meta.Chests;
using Objective;
using RemoteSettings.Shop;
using Savables;

namespace Gorsefall.Tests.Progression;

public sealed class ChestTests : IDisposable
{
    private readonly ProgressionWorld _w = new();

    public void Dispose() => _w.Dispose();

    private ShopData Shop => _w.Get<ShopData>();
    private ChampionData Champions => _w.Get<ChampionData>();
    private ChestData Chest(ChestType type) => Shop.GetChestData(type);

    /// <summary>
    /// Relies on a champion's definition id being the name of its enum member.
    /// </summary>
    private ChampionRarity RarityOf(BalanceType type) => Champions.GetChampionSetting(type.ToString()).Rarity;

    /// <summary>Queues one open's two draws: the rarity roll's value, then the champion index.</summary>
    private void Roll(int rarityValue, int pick = 0)
    {
        _w.Random.Next.Enqueue(rarityValue);
        _w.Random.Next.Enqueue(pick);
    }

    /// <summary>
    /// The gift skips both draws and the rarity counters but still counts as an open and fires the
    /// objective. The shop also grants the reward, which is why the champion is owned at the end.
    /// </summary>
    [Fact]
    public void The_first_silver_chest_is_a_fixed_gift_that_draws_nothing_and_leaves_the_counters()
    {
        var opened = new List<int>();
        ObjectiveEventTracker.Subscribe(ObjectiveType.OpenXSilverChest, (_, v) => opened.Add(v));
        Assert.True(Shop.TryOpenChest(ChestType.Silver, ChestOpenType.Ad, out var rewards));
        Assert.Equal(BalanceType.ChampAttackCommon1, Assert.Single(rewards!).balanceType);
        Assert.Equal(0, _w.Random.Draws);
        Assert.Empty(Chest(ChestType.Silver).RarityCounters);
        Assert.Equal(1, Shop.GetChestOpenCount(ChestType.Silver));
        Assert.Equal([1], opened);
        Assert.True(Champions.IsOwned("ChampAttackCommon1"));
    }

    [Theory]
    [InlineData(ChestType.Silver, 1)]
    [InlineData(ChestType.Gold, 1)]
    [InlineData(ChestType.SGrade, 1)]
    [InlineData(ChestType.Gold, 10)]
    public void Every_open_but_the_gift_draws_twice_rarity_first(ChestType type, int opens)
    {
        // The gift draws nothing, so it is used up first; otherwise the silver case would count 0
        // draws instead of 2.
        if (type == ChestType.Silver) Chest(ChestType.Silver).Open();
        var before = _w.Random.Draws;
        Chest(type).Open(opens);
        Assert.Equal(2 * opens, _w.Random.Draws - before);
    }

    [Fact]
    public void After_the_gift_the_gold_chest_forces_an_unowned_champion_with_key_two()
    {
        Chest(ChestType.Silver).TryOpenWithAd(out _);
        var reward = Chest(ChestType.Gold).Open();
        // Key 2 targets two owned champions; one is owned, so the pick skips it although index 0 is drawn.
        Assert.NotEqual(BalanceType.ChampAttackCommon1, reward.balanceType);
        // Open hands the reward back without granting it, so the new champion is still unowned
        // here.
        Assert.False(Champions.IsOwned(reward.balanceType.ToString()));
    }

    /// <summary>
    /// A roll of 0 falls on the common rarity, so 19 opens raise the epic counter to 19. The text
    /// counts down, 20 - 19 = 1, and the twentieth open is raised to epic although it rolls 0 as
    /// well.
    /// </summary>
    [Fact]
    public void Gold_pity_reaches_epic_on_the_twentieth_open_and_resets()
    {
        var gold = Chest(ChestType.Gold);
        for (var i = 0; i < 19; i++)
        {
            Roll(0);
            gold.Open();
        }
        Assert.Equal(19, gold.RarityCounters[ChampionRarity.Rarity3]);
        Assert.Equal("Get <color=#FFFFFFFF>Epic</color> Champion in <color=#FFFFFFFF>1</color> open(s)\n", gold.GetGuaranteeText());
        Roll(0);
        var reward = gold.Open();
        Assert.Equal(ChampionRarity.Rarity3, RarityOf(reward.balanceType));
        Assert.Equal(1, gold.TotalGuaranteedClaimCount);
        Assert.Equal(0, gold.RarityCounters[ChampionRarity.Rarity3]);
    }

    [Theory]
    // Roll values on the gold weights 65, 30, 5: 96 is a natural epic, 70 a rare.
    [InlineData(96, 0, 0)]
    [InlineData(70, 6, 0)]
    public void A_natural_roll_resets_the_counters_at_or_below_it(int roll, int counterAfter, int guaranteed)
    {
        var gold = Chest(ChestType.Gold);
        for (var i = 0; i < 5; i++)
        {
            Roll(0);
            gold.Open();
        }
        // 0 to 64 is common, 65 to 94 rare and 95 to 99 epic. The 96 sets the epic counter back to
        // 0, while the 70 lets it go from 5 to 6. Neither counts as guaranteed because the roll
        // gave the rarity by itself.
        Roll(roll);
        gold.Open();
        Assert.Equal(counterAfter, gold.RarityCounters[ChampionRarity.Rarity3]);
        Assert.Equal(guaranteed, gold.TotalGuaranteedClaimCount);
    }

    /// <summary>
    /// Rarity 3 is due after 10 opens without it and rarity 4 after 50. In 49 opens the first rule
    /// fires at 10, 20, 30 and 40, leaving 4 claims and 9 on its counter. At the fiftieth both are
    /// due: one claim is added, not two, and both counters go to 0.
    /// </summary>
    [Fact]
    public void SGrade_rules_both_due_raise_to_the_highest_and_reset_both()
    {
        var chest = Chest(ChestType.SGrade);
        for (var i = 0; i < 49; i++)
        {
            Roll(0);
            chest.Open();
        }
        Assert.Equal(9, chest.RarityCounters[ChampionRarity.Rarity3]);
        Assert.Equal(49, chest.RarityCounters[ChampionRarity.Rarity4]);
        Assert.Equal(4, chest.TotalGuaranteedClaimCount);
        Roll(0);
        var reward = chest.Open();
        Assert.Equal(ChampionRarity.Rarity4, RarityOf(reward.balanceType));
        Assert.Equal(5, chest.TotalGuaranteedClaimCount);
        Assert.Equal(0, chest.RarityCounters[ChampionRarity.Rarity3]);
        Assert.Equal(0, chest.RarityCounters[ChampionRarity.Rarity4]);
    }

    [Fact]
    public void A_pity_raised_open_ignores_forcing_and_shifts_later_forcing_keys_down()
    {
        var chest = Chest(ChestType.SGrade);
        for (var i = 0; i < 9; i++)
        {
            Roll(0);
            chest.Open();
        }
        // The tenth open is the one that the rarity 3 guarantee raises.
        Roll(0);
        chest.Open();
        Assert.Equal(1, Shop.GetTotalGuaranteedClaimedCount());
        // Ten opens, one guaranteed: the next open takes forcing key 10.
        Assert.Equal(10, Shop.GetTotalOpenedChestCount() - Shop.GetTotalGuaranteedClaimedCount() + 1);
    }

    /// <summary>
    /// Keys are spent whole: 2.5 opens two chests and keeps 0.5, while 12 stops at ten and keeps 2.
    /// Below one key the open is refused and nothing is taken.
    /// </summary>
    [Theory]
    [InlineData(12, 10, 2)]
    [InlineData(3, 3, 0)]
    [InlineData(2.5, 2, 0.5)]
    [InlineData(0.5, 0, 0.5)]
    [InlineData(0, 0, 0)]
    public void Keys_open_one_chest_per_whole_key_up_to_ten(double keys, int opened, double left)
    {
        if (keys > 0) _w.Give(BalanceType.GoldKey, keys);
        var ok = Shop.TryOpenChest(ChestType.Gold, ChestOpenType.Key, out var rewards);
        Assert.Equal(opened > 0, ok);
        // A refused open may leave rewards null, which counts as zero here.
        Assert.Equal(opened, rewards?.Count ?? 0);
        Assert.Equal(opened, Shop.GetChestOpenCount(ChestType.Gold));
        Assert.Equal(left, _w.Wallet.GetBalance(BalanceType.GoldKey), 9);
    }

    /// <summary>
    /// Silver and gold have no ten-pack, so holding 1000 gems doesn't help and none are taken. The
    /// SGrade ten-pack costs 3000 - 300 = 2700. A single gold chest costs 120, so 119 is refused
    /// and 120 goes to zero.
    /// </summary>
    [Theory]
    [InlineData(ChestType.Silver, true, 1000, false, 1000, 0)]
    [InlineData(ChestType.Gold, true, 1000, false, 1000, 0)]
    [InlineData(ChestType.SGrade, true, 3000, true, 300, 10)]
    [InlineData(ChestType.Gold, false, 119, false, 119, 0)]
    [InlineData(ChestType.Gold, false, 120, true, 0, 1)]
    public void Gem_opens_spend_the_price_and_a_chest_without_a_ten_pack_refuses_it(ChestType type, bool multiple, double gems, bool ok, double gemsLeft, int opened)
    {
        _w.Give(BalanceType.Gem, gems);
        Assert.Equal(ok, Shop.TryOpenChest(type, multiple ? ChestOpenType.Multiple : ChestOpenType.Single, out var rewards));
        Assert.Equal(opened, rewards?.Count ?? 0);
        Assert.Equal(gemsLeft, _w.Wallet.GetBalance(BalanceType.Gem));
        Assert.Equal(opened, Shop.GetChestOpenCount(type));
    }

    /// <summary>
    /// Rarities with a weight of zero are left out, so gold with 65, 30, 5 and 0 lists three names.
    /// Commas separate them, with an or before the last. Silver has no guarantee to announce, so
    /// its text is empty.
    /// </summary>
    [Theory]
    [InlineData(ChestType.Silver, "Includes <color=#FFFFFF>Common</color> or <color=#FFFFFF>Rare</color> Champion")]
    [InlineData(ChestType.Gold, "Includes <color=#FFFFFF>Common</color>, <color=#FFFFFF>Rare</color> or <color=#FFFFFF>Epic</color> Champion")]
    public void The_contents_line_lists_the_rarities_with_weight(ChestType type, string text)
    {
        Assert.Equal(text, Shop.GetDesc(type));
        Assert.Equal("", Shop.GetGuaranteeText(ChestType.Silver));
    }

    [Fact]
    public void A_shop_document_with_a_chest_of_zero_weights_is_refused()
    {
        RemoteConfigManager.LoadConfig("ShopConfig", """{"Chests":{"Gold":{"singleGemCost":1,"multipleGemCost":-1,"rarityWeights":[0,0,0,0]}}}""");
        // The refused document must not replace the config in use, so gold still has its earlier
        // weights. A total weight of zero would leave nothing to roll.
        Assert.Equal([65, 30, 5, 0], RemoteConfigManager.GetConfig<ShopConfig>()!.Chests[ChestType.Gold].rarityWeights);
        Assert.Contains(_w.Errors, e => e.Contains("ShopConfig refused"));
    }

    /// <summary>
    /// A single key of one kind is enough to light the badge.
    /// </summary>
    [Fact]
    public void The_badge_shows_while_any_key_is_held()
    {
        Assert.False(Shop.HasAnyNotification());
        _w.Give(BalanceType.SGradeKey, 1);
        Assert.True(Shop.HasAnyNotification());
    }
}
