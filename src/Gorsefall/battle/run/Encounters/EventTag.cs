/*
 * Defines event tags as single bits, which EventTagFilter tests with masks.
 */
namespace Gameplay;

[Flags]
public enum EventTag
{
    None = 0,
    Chance = 1,
    Encounter = 2,
    Negative = 4,
    Positive = 8,
    Relic = 16,
    Heal = 32,
    CardUpgrade = 64,
    Choiceless = 128,
    DealWithDevil = 256,
    CardDraft = 512,
}
