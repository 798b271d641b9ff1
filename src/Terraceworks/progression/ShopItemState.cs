/*
 * Lists the three states ShopItemInfo.Refresh assigns to a shop item.
 */
namespace Terraceworks.Progression;

public enum ShopItemState
{
    InUse = 0,
    CanUse = 1,
    Lock = 2,
}
