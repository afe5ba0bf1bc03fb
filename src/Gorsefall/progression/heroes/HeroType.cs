/*
 * Lists the heroes, stored in JSON by name; the count member equals their number, six.
 */
using System.Text.Json.Serialization;

namespace Gameplay.Heroes;

[JsonConverter(typeof(JsonStringEnumConverter<HeroType>))]
public enum HeroType
{
    Warrior = 0,
    Rogue = 1,
    Wizard = 2,
    Berserker = 3,
    Necro = 4,
    Soldier = 5,
    count = 6,
}
