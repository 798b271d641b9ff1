/*
 * Lists the states SignInfo.Refresh derives for a sign-in day.
 */
namespace Terraceworks.Progression;

public enum SignState
{
    CanSign = 0,
    Signed = 1,
    SignLock = 2,
}
