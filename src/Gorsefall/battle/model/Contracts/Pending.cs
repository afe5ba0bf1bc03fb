// Stand-ins for types other areas own, written to their agreed names until their branches land.
// Delete each block when the owning area's type reaches main.
using System.Text.Json.Serialization;

namespace Gameplay.Heroes
{
    /// <summary>
    /// JSON carries the member names, so renaming a member breaks data that uses the old name. The
    /// member count follows the six heroes numbered 0 to 5 and so equals their number; a new hero
    /// takes 6 and moves it to 7.
    /// </summary>
    [JsonConverter(typeof(JsonStringEnumConverter<HeroType>))]
    public enum HeroType { Warrior = 0, Rogue = 1, Wizard = 2, Berserker = 3, Necro = 4, Soldier = 5, count = 6 }

    public interface IUnitSettingDefinition { string GetId(); }
}

namespace Gameplay.Champions
{
    /// <summary>
    /// Read and written by name in JSON, while the explicit numbers fix the order for casts and
    /// comparisons: Rarity4 is 3, not 4.
    /// </summary>
    [JsonConverter(typeof(JsonStringEnumConverter<ChampionRarity>))]
    public enum ChampionRarity { Rarity1 = 0, Rarity2 = 1, Rarity3 = 2, Rarity4 = 3 }

    public interface IChampionSetting
    {
        Meta.BalanceType BalanceType { get; }
        ChampionRarity Rarity { get; }
        string Title { get; }
        string GetId();
    }
}

namespace Meta
{
    /// <summary>
    /// Names are the JSON form and the numbers are the cast values, so add members at the end and
    /// leave both unchanged for existing ones.
    /// </summary>
    [JsonConverter(typeof(JsonStringEnumConverter<BalanceType>))]
    public enum BalanceType
    {
        Gold = 0, Gem = 1, HeroXp = 2, SilverKey = 3, GoldKey = 4, SGradeKey = 5,
        ChampAttackCommon1 = 6, ChampAttackCommon2 = 7, ChampAttackCommon3 = 8, ChampAttackRare1 = 9,
        ChampAttackRare2 = 10, ChampAttackRare3 = 11, ChampAttackEpic1 = 12, ChampAttackEpic2 = 13,
        ChampAttackEpic3 = 14, ChampAttackSGrade1 = 15, ChampBuffCommon1 = 16, ChampBuffRare1 = 17,
        ChampBuffRare2 = 18, ChampBuffEpic1 = 19, ChampBuffSGrade1 = 20, ChampPassiveCommon1 = 21,
        ChampPassiveCommon2 = 22, ChampPassiveCommon3 = 23, ChampPassiveRare1 = 24, ChampPassiveEpic1 = 25,
        ChampPassiveSGrade1 = 26, ChampPassiveSGrade2 = 27,
    }
}
