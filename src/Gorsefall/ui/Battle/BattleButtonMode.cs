/*
 * Names the layouts that BattleButton.ChangeMode switches between, refusing undefined values.
 */
namespace UI;

public enum BattleButtonMode
{
    Battle = 0,
    Dual = 1,
    Single = 2,
}
