/*
 * Keys the sections that the shop panel can scroll to.
 */
namespace UI.Meta;

public enum ShopCategory
{
    Chest = 0,
    Gem = 1,
    Gold = 2,
}
