using System.Text.Json.Serialization;
using Meta;

namespace Gameplay.Champions;

[JsonConverter(typeof(JsonStringEnumConverter<ChampionAbilityKind>))]
public enum ChampionAbilityKind
{
    Attack = 0,
    Buff = 1,
    Passive = 2,
}

/// <summary>The progression fields of a champion file in "Champions/". The battle model reads the
/// card part of the same file.</summary>
public class ChampionDefinition : IChampionSetting
{
    public string title = "";
    public string description = "";
    public BalanceType balanceType;
    public ChampionRarity rarity;
    public ChampionAbilityKind abilityType;
    public bool scalingAbility;

    [JsonIgnore] public BalanceType BalanceType => balanceType;
    [JsonIgnore] public ChampionRarity Rarity => rarity;
    [JsonIgnore] public string Title => title;

    public string GetId() => balanceType.ToString();
}
