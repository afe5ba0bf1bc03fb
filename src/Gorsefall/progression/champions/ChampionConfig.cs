/*
 * Holds the champion tuning tables and the lookups that turn a rarity and level into AP bonuses
 * and upgrade costs. ChampionData reads them for power, slot unlocking and level-ups, and falls
 * back to these defaults when no remote config is present.
 */
using Gameplay.Champions;

namespace RemoteSettings.Shop;

public class ChampionConfig : RemoteConfig
{
    public Dictionary<ChampionRarity, double> EquippedApBonuses = new()
    {
        [ChampionRarity.Rarity1] = 0.1,
        [ChampionRarity.Rarity2] = 0.2,
        [ChampionRarity.Rarity3] = 0.5,
        [ChampionRarity.Rarity4] = 1.0,
    };

    public Dictionary<ChampionRarity, double> OwnedApBonuses = new()
    {
        [ChampionRarity.Rarity1] = 0.01,
        [ChampionRarity.Rarity2] = 0.02,
        [ChampionRarity.Rarity3] = 0.05,
        [ChampionRarity.Rarity4] = 0.2,
    };

    /// <summary>
    /// Maps a slot index to the number of owned champions that opens it.
    /// </summary>
    public Dictionary<int, int> SlotUnlockChampionCounts = new()
    {
        [0] = 0,
        [1] = 4,
        [2] = 6,
        [3] = 9,
    };

    public Dictionary<ChampionRarity, List<int>> ChampionUpgradeCosts = new()
    {
        [ChampionRarity.Rarity1] = [1, 1, 2, 3, 3, 4, 4, 5, 5, 6, 6, 6, 7, 7, 7, 8, 8, 8, 9, 9, 9, 9, 10, 10, 10, 10, 10, 10, 10, 15, 15, 15, 15, 15, 15, 15, 15, 15, 15, 20],
        [ChampionRarity.Rarity2] = [1, 1, 1, 1, 2, 2, 2, 3, 3, 3, 4, 4, 4, 4, 5, 5, 5, 5, 5, 8, 8, 8, 8, 8, 8, 11, 11, 11, 11, 11, 11, 11, 12, 12, 12, 12, 12, 12, 12, 15],
        [ChampionRarity.Rarity3] = [1, 1, 1, 1, 1, 1, 1, 2, 2, 2, 2, 2, 2, 2, 2, 2, 2, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 5],
        [ChampionRarity.Rarity4] = [1],
    };

    /// <summary>
    /// A rarity missing from the table adds 0 instead of throwing.
    /// </summary>
    public double GetEquippedAp(ChampionRarity rarity) => EquippedApBonuses.GetValueOrDefault(rarity);

    /// <summary>
    /// Levels start at 0, so level + 1 lets a new champion count once: Rarity3 at level 4 gives
    /// 0.05 * 5 = 0.25.
    /// </summary>
    public double GetOwnedAp(ChampionRarity rarity, int level) => OwnedApBonuses.GetValueOrDefault(rarity) * (level + 1);

    public int GetChampionUpgradeCost(ChampionRarity rarity, int level)
    {
        var costs = ChampionUpgradeCosts[rarity];
        // Levels past the end keep paying the last cost, so Rarity4 costs 1 copy at any level. The
        // rarity must be in the table and its list must not be empty, or this throws.
        return costs[Math.Clamp(level, 0, costs.Count - 1)];
    }

    public double GetChampionUpgradeGoldCost(ChampionRarity rarity, int level)
    {
        var multiplier = rarity switch
        {
            ChampionRarity.Rarity1 => 10,
            ChampionRarity.Rarity2 => 20,
            ChampionRarity.Rarity3 => 80,
            _ => 500,
        };
        // Gold follows the copy cost: Rarity3 at level 7 needs 2 copies, so 2 * 80 = 160 gold.
        return GetChampionUpgradeCost(rarity, level) * multiplier;
    }
}
