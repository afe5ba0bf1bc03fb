/*
 * Ranks champions in ascending order; draws and sorting use the numeric values.
 */
using System.Text.Json.Serialization;

namespace Gameplay.Champions;

[JsonConverter(typeof(JsonStringEnumConverter<ChampionRarity>))]
public enum ChampionRarity
{
    Rarity1 = 0,
    Rarity2 = 1,
    Rarity3 = 2,
    Rarity4 = 3,
}
