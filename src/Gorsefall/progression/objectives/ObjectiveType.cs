/*
 * Names the kinds of objective, written to JSON by name, while their numeric values index the
 * tracker's array of callback lists.
 */
using System.Text.Json.Serialization;

namespace Objective;

[JsonConverter(typeof(JsonStringEnumConverter<ObjectiveType>))]
public enum ObjectiveType
{
    KillXEnemies = 0,
    PlayXTimes = 1,
    BuyTotalXTalent = 2,
    BuyXTalent = 3,
    MergeCardsXTimes = 4,
    SkipDraftXTimes = 5,
    ReachStageX = 6,
    OpenXSilverChest = 7,
    OpenXGoldChest = 8,
    OpenXSGradeChest = 9,
    UnlockRogue = 10,
    UnlockWizard = 11,
    EquipXChampions = 12,
    OwnXUniqueChampions = 13,
    HitXCriticalHits = 14,
    UnlockSoldier = 15,
    UnlockNecro = 16,
    UnlockBerserker = 17,
    /// <summary>
    /// Serves as that array's length, so it must stay one above the highest kind.
    /// </summary>
    count = 18,
}
