/*
 * Identifies the battle and menu tutorials, stored in JSON by name. The numbers matter as well:
 * MetaTutorialData loops from Talent to ForcePlay, and each count equals the number of members
 * before it.
 */
using System.Text.Json.Serialization;

namespace Tutorial;

[JsonConverter(typeof(JsonStringEnumConverter<GameTutorialType>))]
public enum GameTutorialType
{
    PickUnit = 0,
    BuffUnitTrigger = 1,
    SummonUnitTrigger = 2,
    MergeTrigger = 3,
    Deck = 4,
    DraftSkip = 5,
    GameSpeed = 6,
    CooldownUnitTrigger = 7,
    OneTimeUnitTrigger = 8,
    Battle = 9,
    AutoBattle = 10,
    RelicDraft_OBSOLETE = 11,
    Champion = 12,
    count = 13,
    none = 14,
}

[JsonConverter(typeof(JsonStringEnumConverter<MetaTutorialType>))]
public enum MetaTutorialType
{
    Talent = 0,
    Shop = 1,
    Champion = 2,
    Heroes = 3,
    ForcePlay = 4,
    count = 5,
}
