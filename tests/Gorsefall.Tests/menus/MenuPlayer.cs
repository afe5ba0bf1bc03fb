using Gameplay;
using Meta;
using Savables;

namespace Gorsefall.Tests.Menus;

/// <summary>Shapes the saved player for menu tests: a stage reached, currencies held, champion copies found.</summary>
internal static class MenuPlayer
{
    /// <summary>A player on stage 3 with gold and gems to spend, XP on the selected hero and a few champions owned.</summary>
    public static void Seasoned(int champions = 3, double gold = 20_000, double gems = 3_000)
    {
        Scenes.StagePlayer.ReachStage(3);
        Grant(BalanceType.Gold, gold);
        Grant(BalanceType.Gem, gems);
        SaveLoadManager.GetSavable<HeroData>()!.GainHeroXp(150);
        foreach (var champion in ChampionsByRarity().Take(champions))
            Grant(champion.BalanceType, 3);
    }

    /// <summary>The battle panel's feature entries (quests, feats, login, patrol, glory road) unlocked and shown.</summary>
    public static void PanelFeaturesUnlocked()
    {
        var unlocks = SaveLoadManager.GetSavable<UnlockableData>()!;
        foreach (var type in new[] { Meta.Unlockables.UnlockableType.DailyQuest, Meta.Unlockables.UnlockableType.Achievement,
                     Meta.Unlockables.UnlockableType.DailyLogin, Meta.Unlockables.UnlockableType.Patrol, Meta.Unlockables.UnlockableType.GloryRoad })
        {
            unlocks.UnlockFeature(type);
            unlocks.OnFlowed(type);
        }
    }

    /// <summary>Every offer due to open by itself marked as already shown, so the menu's entry opens none.</summary>
    public static void OffersShown()
    {
        var offers = SaveLoadManager.GetSavable<Meta.Offers.OffersData>()!;
        foreach (var (id, _) in offers.GetForceableOffers()) offers.OnForced(id);
    }

    /// <summary>Gains shown at once (no flow held back).</summary>
    public static void Grant(BalanceType type, double amount) =>
        SaveLoadManager.GetSavable<BalanceData>()!.Gain(new Reward(type, amount, false), false, true);

    /// <summary>The champions as the panel lists them: highest rarity first.</summary>
    public static List<ChampionSetting> ChampionsByRarity() =>
        SaveLoadManager.GetSavable<ChampionData>()!.GetChampionSettings().OfType<ChampionSetting>()
            .OrderByDescending(c => c.GetPriority()).ToList();
}
