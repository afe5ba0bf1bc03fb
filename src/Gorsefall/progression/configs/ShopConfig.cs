/*
 * Supplies the shop's default packs, chest prices and rarity weights, registered through
 * RemoteConfigManager.AddConfig. ShopConfig holds the tables as dictionaries, and the small
 * classes below it shape their entries, with the title shared through PackConfig. Validate checks
 * the chests alone and returns a message for the first bad one, or null when they pass.
 */
using Gameplay.Champions;
using Meta.Chests;

namespace RemoteSettings.Shop;

public class ShopConfig : RemoteConfig
{
    /// <summary>
    /// Each key equals its entry's productId; keep the two in step when adding a pack.
    /// </summary>
    public Dictionary<string, GemPackConfig> GemPacks = new()
    {
        ["gem_pack_1"] = new() { title = "Some Diamond", productId = "gem_pack_1" },
        ["gem_pack_2"] = new() { title = "Pouch", productId = "gem_pack_2" },
        ["gem_pack_3"] = new() { title = "Crate", productId = "gem_pack_3" },
        ["gem_pack_4"] = new() { title = "Barrel", productId = "gem_pack_4" },
        ["gem_pack_5"] = new() { title = "Chest", productId = "gem_pack_5" },
        ["gem_pack_6"] = new() { title = "Cauldron", productId = "gem_pack_6" },
    };

    public Dictionary<string, GoldPackConfig> GoldPacks = new()
    {
        ["gold_pack_1"] = new() { title = "Some Gold", gemCost = 100, amount = 4 },
        ["gold_pack_2"] = new() { title = "Pouch", gemCost = 200, amount = 8 },
        ["gold_pack_3"] = new() { title = "Chest", gemCost = 1000, amount = 40 },
    };

    /// <summary>
    /// Validate asks for a positive sum, not a fixed total: Silver's weights add up to 10, so its 8
    /// is 80% of them, while Gold's add up to 100.
    /// </summary>
    public Dictionary<ChestType, ChestConfig> Chests = new()
    {
        [ChestType.Silver] = new() { singleGemCost = 60, multipleGemCost = -1, rarityWeights = [8, 2, 0, 0] },
        [ChestType.Gold] = new()
        {
            singleGemCost = 120, multipleGemCost = -1, rarityWeights = [65, 30, 5, 0],
            rarityGuaranteeDropCount = new() { [ChampionRarity.Rarity3] = 20 },
        },
        [ChestType.SGrade] = new()
        {
            singleGemCost = 300, multipleGemCost = 2700, rarityWeights = [59, 28, 11, 2],
            rarityGuaranteeDropCount = new() { [ChampionRarity.Rarity3] = 10, [ChampionRarity.Rarity4] = 50 },
        },
    };

    /// <summary>
    /// Keys run from 1 to 16 without gaps and the values never fall; indexing with 0 or 17 throws.
    /// </summary>
    public Dictionary<int, int> TargetUniqueChampionCount = new()
    {
        [1] = 1, [2] = 2, [3] = 3, [4] = 3, [5] = 3, [6] = 4, [7] = 4, [8] = 5,
        [9] = 5, [10] = 6, [11] = 6, [12] = 7, [13] = 7, [14] = 8, [15] = 8, [16] = 9,
    };

    public string NoAdProductId = "no_ads";

    /// <summary>A chest whose weights sum to 0 could never draw a rarity.</summary>
    public override string? Validate()
    {
        foreach (var (type, chest) in Chests)
        {
            if (chest == null) return $"{type} chest has no settings";
            // The null test comes first because Any and Sum throw on null. Summing as long matters
            // because an int Sum throws on overflow, as two weights of 2,000,000,000 would. An
            // empty array sums to 0 and is refused.
            if (chest.rarityWeights == null || chest.rarityWeights.Any(w => w < 0) || chest.rarityWeights.Sum(w => (long)w) <= 0)
                return $"{type} chest rarityWeights must be non-negative with a positive sum";
        }
        return null;
    }
}

public class ChestConfig
{
    public double singleGemCost;
    public double multipleGemCost;
    public int[] rarityWeights = [];
    /// <summary>Pity rules in insertion order: at the latest on this many opens, at least this rarity.</summary>
    public Dictionary<ChampionRarity, int> rarityGuaranteeDropCount = new();
}

public class PackConfig
{
    public string title = "";
}

public class GemPackConfig : PackConfig
{
    public string productId = "";
}

public class GoldPackConfig : PackConfig
{
    public double gemCost;
    public double amount;
}
