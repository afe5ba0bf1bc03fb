/*
 * Describes what the store sells and what each purchase gives. BuildProducts fills the catalogue
 * keyed by product id, and each offer points to one of its products through iapId. FirstTopUp
 * reads the rewards here to pay the bonus for a gem pack.
 */
using System.Text.Json.Serialization;
using Meta;

namespace RemoteSettings;

[JsonConverter(typeof(JsonStringEnumConverter<CustomRewards>))]
public enum CustomRewards
{
    NoAds = 0,
    BattlePass = 1,
}

/// <summary>The store's product kinds, passed to the store as they are.</summary>
public enum StoreProductType
{
    /// <summary>
    /// The numbers are explicit and skip 2, so members must not be renumbered when one is added.
    /// </summary>
    Consumable = 0,
    NonConsumable = 1,
    Unknown = 3,
}

public class HeroReward
{
    public string heroId = "";
    /// <summary>
    /// Separates the two products of one hero: both carry the same heroId, and only the "_boost"
    /// one sets this.
    /// </summary>
    public bool boost;
}

public class IapProductInfo
{
    public string productId = "";
    public StoreProductType productType;
    /// <summary>
    /// The reward lists are null, not empty, when a product gives nothing of that kind, so readers
    /// must handle null.
    /// </summary>
    public List<Reward>? rewards;
    public List<CustomRewards>? customRewards;
    public List<HeroReward>? heroRewards;
}

/// <summary>The purchase catalogue and the offers.</summary>
public class IAPConfig : RemoteConfig
{
    public Dictionary<string, IapProductInfo> Products = BuildProducts();

    /// <summary>
    /// Each key repeats the offer's iapId, and each iapId must exist in Products. Fields an entry
    /// leaves out keep their defaults, so priority is 0 and mystery_offer has null extraRewards.
    /// </summary>
    public Dictionary<string, OfferConfig> Offers = new()
    {
        ["mystery_offer"] = new()
        {
            iapId = "mystery_offer", purchaseLimit = 999, purchaseCooldown = 172800, attempt = 1, stage = 4,
            forcePlayInterval = 4, forceTimeInterval = 1800, timeLimit = 0,
        },
        ["starter_offer_1"] = new()
        {
            iapId = "starter_offer_1", purchaseLimit = 1, purchaseCooldown = 86400, attempt = 0, stage = 4,
            forcePlayInterval = 3, forceTimeInterval = 1800, timeLimit = 259200,
            extraRewards =
            [
                [R(BalanceType.Gem, 500), R(BalanceType.GoldKey, 3)],
                [R(BalanceType.SGradeKey, 3), R(BalanceType.Gem, 500)],
            ],
        },
        ["starter_offer_2"] = new()
        {
            iapId = "starter_offer_2", purchaseLimit = 1, purchaseCooldown = 86400, attempt = 0, stage = 5,
            forcePlayInterval = 5, forceTimeInterval = 1800, timeLimit = 259200,
            extraRewards =
            [
                [R(BalanceType.Gem, 250), R(BalanceType.RandomEpic, 1)],
                [R(BalanceType.GoldKey, 3), R(BalanceType.Gem, 250)],
            ],
        },
    };

    private static Reward R(BalanceType type, double amount) => new(type, amount, false);

    private static Dictionary<string, IapProductInfo> BuildProducts()
    {
        var products = new Dictionary<string, IapProductInfo>();
        // Writes through the indexer, so adding an id twice keeps the later product instead of
        // throwing.
        void Add(string id, StoreProductType kind, List<Reward>? rewards = null, List<CustomRewards>? custom = null, HeroReward? hero = null) =>
            products[id] = new IapProductInfo
            {
                productId = id, productType = kind, rewards = rewards, customRewards = custom,
                heroRewards = hero == null ? null : [hero],
            };
        double[] gems = [80, 500, 1200, 2500, 6500, 14000];
        // Pack ids count from 1: gem_pack_1 gives 80 gems and gem_pack_6 gives 14000.
        for (var i = 0; i < gems.Length; i++) Add($"gem_pack_{i + 1}", StoreProductType.Consumable, [R(BalanceType.Gem, gems[i])]);
        Add("no_ads", StoreProductType.NonConsumable, custom: [CustomRewards.NoAds]);
        Add("battle_pass", StoreProductType.NonConsumable, custom: [CustomRewards.BattlePass]);
        Add("mystery_offer", StoreProductType.Consumable, [R(BalanceType.RandomEpic, 1), R(BalanceType.RandomSGrade, 1), R(BalanceType.RandomRare, 2)]);
        Add("starter_offer_1", StoreProductType.Consumable, [R(BalanceType.ChampBuffSGrade1, 1), R(BalanceType.Gem, 500)]);
        Add("starter_offer_2", StoreProductType.Consumable, [R(BalanceType.ChampAttackEpic1, 1), R(BalanceType.Gem, 250)]);
        // The speed products carry no rewards of any kind in the catalogue, so their effect cannot
        // be read from it.
        Add("speed_24h", StoreProductType.Consumable);
        Add("speed_72h", StoreProductType.Consumable);
        Add("speed_infinite", StoreProductType.Consumable);
        foreach (var hero in new[] { "rogue", "wizard", "necro", "berserker", "soldier" })
        {
            // Each hero yields two products, for example "rogue" and "rogue_boost", both with
            // heroId "rogue".
            Add(hero, StoreProductType.NonConsumable, hero: new HeroReward { heroId = hero });
            Add(hero + "_boost", StoreProductType.NonConsumable, hero: new HeroReward { heroId = hero, boost = true });
        }
        Add("fake_boost", StoreProductType.Unknown);
        return products;
    }
}

public class OfferConfig
{
    public int purchaseLimit;
    public int purchaseCooldown;
    public string iapId = "";
    public int attempt;
    public int stage;
    public int forcePlayInterval;
    public int forceTimeInterval;
    public int priority;
    public int timeLimit;
    /// <summary>
    /// Each inner list is one group of rewards; the starter offers have two groups of two.
    /// </summary>
    public List<List<Reward>>? extraRewards;
}
