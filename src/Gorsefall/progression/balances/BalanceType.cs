using System.Text.Json.Serialization;

namespace Meta;

/// <summary>Everything the player holds in amounts. Member names are texts of the game: a champion
/// member's name is that champion's id, and configuration documents name rewards by member.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<BalanceType>))]
public enum BalanceType
{
    Gold = 0,
    Gem = 1,
    HeroXp = 2,
    SilverKey = 3,
    GoldKey = 4,
    SGradeKey = 5,
    ChampAttackCommon1 = 6,
    ChampAttackCommon2 = 7,
    ChampAttackCommon3 = 8,
    ChampAttackRare1 = 9,
    ChampAttackRare2 = 10,
    ChampAttackRare3 = 11,
    ChampAttackEpic1 = 12,
    ChampAttackEpic2 = 13,
    ChampAttackEpic3 = 14,
    ChampAttackSGrade1 = 15,
    ChampBuffCommon1 = 16,
    ChampBuffRare1 = 17,
    ChampBuffRare2 = 18,
    ChampBuffEpic1 = 19,
    ChampBuffSGrade1 = 20,
    ChampPassiveCommon1 = 21,
    ChampPassiveCommon2 = 22,
    ChampPassiveCommon3 = 23,
    ChampPassiveRare1 = 24,
    ChampPassiveEpic1 = 25,
    ChampPassiveSGrade1 = 26,
    ChampPassiveSGrade2 = 27,
    BattlePassXp = 28,
    DailyQuestXp = 29,
    RandomCommon = 30,
    RandomRare = 31,
    RandomEpic = 32,
    RandomSGrade = 33,
}
