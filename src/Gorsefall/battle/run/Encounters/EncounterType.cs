/*
 * Names the kinds of encounter slot; generation files may not use MiniBossDeprecated.
 */
namespace Gameplay;

public enum EncounterType
{
    Minion = 0,
    Elite = 1,
    MiniBossDeprecated = 2,
    Boss = 3,
    Event = 4,
}
