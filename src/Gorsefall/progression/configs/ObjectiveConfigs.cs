/*
 * Defines the goals the player can complete and what they pay. Achievements have several rising
 * steps paid in gems, while daily quests have one step paid in quest XP, which counts towards the
 * chest targets. Both build ObjectiveConfig entries through a small helper that wraps each step's
 * amount in a Reward.
 */
using Meta;
using Objective;

namespace RemoteSettings.Objective;

/// <summary>The permanent achievements; every reward is gems.</summary>
public class AchievementConfig : RemoteConfig
{
    /// <summary>
    /// Each pair is a target and its gems. For OwnXUniqueChampions, ChampionData reports the total
    /// owned, so (3, 10) stands for three different champions. The last EquipXChampions target, 4,
    /// matches ChampionData.SlotCount, so raising it further would be out of reach.
    /// </summary>
    public List<ObjectiveConfig> Objectives =
    [
        Gems(ObjectiveType.KillXEnemies, 0, (35, 5), (75, 10), (150, 15), (300, 20), (750, 25), (2500, 30), (5000, 35)),
        Gems(ObjectiveType.PlayXTimes, 0, (3, 5), (10, 10), (25, 15), (50, 20), (100, 25), (250, 30)),
        Gems(ObjectiveType.BuyTotalXTalent, 0, (2, 5), (5, 10), (10, 15), (30, 20), (80, 25), (150, 30), (400, 35)),
        Gems(ObjectiveType.OwnXUniqueChampions, 0, (1, 5), (3, 10), (7, 15), (14, 20), (22, 25)),
        Gems(ObjectiveType.ReachStageX, 5, (1, 5), (3, 10), (5, 15), (7, 20), (10, 25), (15, 30)),
        Gems(ObjectiveType.OpenXSilverChest, 10, (1, 5), (3, 10), (5, 15), (10, 20)),
        Gems(ObjectiveType.OpenXGoldChest, 10, (1, 5), (3, 10), (5, 15), (10, 20)),
        Gems(ObjectiveType.OpenXSGradeChest, 10, (1, 5), (3, 10), (5, 15), (10, 20)),
        Gems(ObjectiveType.UnlockRogue, 0, (1, 50)),
        Gems(ObjectiveType.UnlockWizard, 0, (1, 50)),
        Gems(ObjectiveType.UnlockNecro, 0, (1, 50)),
        Gems(ObjectiveType.UnlockSoldier, 0, (1, 50)),
        Gems(ObjectiveType.UnlockBerserker, 0, (1, 50)),
        Gems(ObjectiveType.EquipXChampions, 0, (1, 5), (2, 10), (3, 15), (4, 20)),
    ];

    /// <summary>
    /// Turns each (target, gems) pair into (target, Reward) in the given order and passes the
    /// increment on unchanged.
    /// </summary>
    private static ObjectiveConfig Gems(ObjectiveType type, int increment, params (int target, double gems)[] steps) =>
        new(type, increment, steps.Select(s => (s.target, new Reward(BalanceType.Gem, s.gems, false))).ToArray());
}

/// <summary>The daily quest pool and the day's XP chests.</summary>
public class DailyQuestConfig : RemoteConfig
{
    public int QuestCount = 5;
    /// <summary>
    /// Filled in the constructor, since a field initializer could not read the instance field
    /// DailyQuestXp.
    /// </summary>
    public List<ObjectiveConfig> Objectives;
    /// <summary>
    /// Targets are in quest XP. With the defaults, five quests of 30 XP make 150, exactly the last
    /// target, so lowering QuestCount or DailyQuestXp alone puts that chest out of their reach.
    /// </summary>
    public List<(double target, List<Reward> rewards)> Chests =
    [
        (50, [new Reward(BalanceType.Gem, 50, false), new Reward(BalanceType.SilverKey, 1, false)]),
        (100, [new Reward(BalanceType.Gem, 75, false), new Reward(BalanceType.GoldKey, 1, false)]),
        (150, [new Reward(BalanceType.Gem, 100, false), new Reward(BalanceType.SilverKey, 1, false), new Reward(BalanceType.GoldKey, 1, false)]),
    ];
    /// <summary>
    /// Field initializers run before the constructor body, so the default quests see 30 here.
    /// </summary>
    public double DailyQuestXp = 30;

    public DailyQuestConfig()
    {
        // The quest XP is read only here: a remote value does not change the default pool.
        ObjectiveConfig Quest(ObjectiveType type, int target) =>
            new(type, 0, (target, new Reward(BalanceType.DailyQuestXp, DailyQuestXp, false)));
        Objectives =
        [
            Quest(ObjectiveType.KillXEnemies, 25),
            Quest(ObjectiveType.PlayXTimes, 1),
            Quest(ObjectiveType.BuyXTalent, 3),
            Quest(ObjectiveType.MergeCardsXTimes, 10),
            Quest(ObjectiveType.SkipDraftXTimes, 3),
            Quest(ObjectiveType.OpenXSilverChest, 3),
            Quest(ObjectiveType.OpenXGoldChest, 2),
            Quest(ObjectiveType.OpenXSGradeChest, 1),
            Quest(ObjectiveType.HitXCriticalHits, 10),
        ];
    }
}
