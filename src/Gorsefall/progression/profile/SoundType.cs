/*
 * Selects which of the two stored volumes a change applies to.
 */
namespace SFX;

public enum SoundType
{
    Music = 0,
    Effect = 1,
}
