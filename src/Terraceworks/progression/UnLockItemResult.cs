/*
 * Three result values; an unset field reads as Unlocked, being zero.
 */
namespace Terraceworks.Progression;

public enum UnLockItemResult
{
    Unlocked = 0,
    Fail = 1,
    Success = 2,
}
