/*
 * Names the stats that talents can raise; JSON stores the member names, so renaming one breaks
 * data that uses it.
 */
using System.Text.Json.Serialization;

namespace Gameplay;

[JsonConverter(typeof(JsonStringEnumConverter<TalentType>))]
public enum TalentType
{
    MaxHp = 0,
    HealAfterBattle = 1,
    HealAtCampfire = 2,
    Power = 3,
    GridUnlock_OBSOLETE = 4,
    PieceSelectionRefresh_OBSOLETE = 5,
    PieceUpgradeChance_OBSOLETE = 6,
    ArmorMultiplier_OBSOLETE = 7,
    BonusBossDamage = 8,
    CritChance = 9,
    CritDamage = 10,
    DamageMultiplier = 11,
}
