/*
 * Ranks enemies in ascending order, which callers rely on when testing for MiniBoss or above.
 */
namespace Gameplay;

public enum EnemyType
{
    Minion = 0,
    Elite = 1,
    MiniBoss = 2,
    Boss = 3,
}
