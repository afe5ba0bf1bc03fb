/*
 * Carries one amount of one balance and pays it into the player's saved data. Gain picks the
 * receiver by balance type: hero XP goes to HeroData, daily quest XP to DailyQuestData, and other
 * plain types to BalanceData. A Random type is first drawn into champion balances, each paid
 * through a new Reward and a further Gain call. The savables must be loaded before Gain runs,
 * since it dereferences them without a null check.
 */
using System.Text.Json.Serialization;
using Gameplay.Champions;
using ObserverSystem;
using Savables;

namespace Meta;

/// <summary>A grant of an amount of one balance: the one way currency and items are given.</summary>
public class Reward
{
    public BalanceType balanceType;
    public double amount;
    public bool bonus;

    public Reward() { }

    [JsonConstructor]
    public Reward(BalanceType balanceType, double amount, bool bonus)
    {
        this.balanceType = balanceType;
        this.amount = amount;
        this.bonus = bonus;
    }

    /// <summary>
    /// Works on the member name, case-sensitively: ChampBuffEpic1 matches, RandomEpic does not.
    /// Renaming a BalanceType member can therefore change the result.
    /// </summary>
    public bool IsChampion() => balanceType.ToString().Contains("Champ", StringComparison.Ordinal);

    public string GetTitle() => BalanceData.GetTitle(balanceType);

    /// <summary>Which reward view a screen uses for this reward.</summary>
    public RewardItemKind GetRewardItemKind()
    {
        if (balanceType.ToString().Contains("Random", StringComparison.Ordinal)) return RewardItemKind.RandomChampion;
        return IsChampion() ? RewardItemKind.Champion : RewardItemKind.Plain;
    }

    public void Gain(bool openRewardPopup, bool forceUpdate)
    {
        switch (balanceType)
        {
            case BalanceType.HeroXp:
                if (amount <= 0) return;
                SaveLoadManager.GetSavable<HeroData>()!.GainHeroXp(amount);
                if (openRewardPopup || forceUpdate)
                {
                    // A popup request raises both events, while forceUpdate alone raises only
                    // OnForceUpdate.
                    if (openRewardPopup) Bus.Notify(ObserverEvent.Reward.OnRewardGained, this);
                    Bus.Notify(ObserverEvent.Flow.OnForceUpdate);
                }
                return;
            case BalanceType.DailyQuestXp:
                SaveLoadManager.GetSavable<DailyQuestData>()!.GainXp(amount);
                return;
            case BalanceType.RandomCommon:
            case BalanceType.RandomRare:
            case BalanceType.RandomEpic:
            case BalanceType.RandomSGrade:
                if (amount <= 0) return;
                // Relies on the Random members and ChampionRarity running in the same order:
                // RandomEpic (32) minus RandomCommon (30) is 2, which is Rarity3.
                var rarity = (ChampionRarity)(balanceType - BalanceType.RandomCommon);
                var champions = SaveLoadManager.GetSavable<ChampionData>()!;
                // The amount is a double compared with a whole counter, so 2 draws twice and 1.5
                // also draws twice.
                for (var round = 0; round < amount; round++)
                {
                    var drawn = champions.GetRandomChampBalanceType(rarity, Meta.Chests.ChestData.ChampionForceType.None);
                    new Reward(drawn, 1, false).Gain(openRewardPopup, forceUpdate);
                }
                return;
            default:
                SaveLoadManager.GetSavable<BalanceData>()!.Gain(this, openRewardPopup, forceUpdate);
                return;
        }
    }

    /// <summary>Merges rewards by (type, bonus), in the order each pair first appears; inputs stay unchanged.</summary>
    public static List<Reward> CombineRewards(IEnumerable<Reward> rewards)
    {
        var result = new List<Reward>();
        foreach (var reward in rewards)
        {
            var group = result.Find(r => r.balanceType == reward.balanceType && r.bonus == reward.bonus);
            // Adds a copy, so the later += changes the copy and not the caller's reward. Gem 50,
            // GoldKey 1, Gem 50 becomes Gem 100, GoldKey 1.
            if (group == null) result.Add(new Reward(reward.balanceType, reward.amount, reward.bonus));
            else group.amount += reward.amount;
        }
        return result;
    }

    public override string ToString() => $"{balanceType} {amount}{(bonus ? " (bonus)" : "")}";
}

public enum RewardItemKind
{
    Plain,
    Champion,
    RandomChampion,
}
