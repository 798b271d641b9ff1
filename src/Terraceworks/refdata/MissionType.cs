/*
 * Sorts missions by kind; a blank or unreadable cell gives Null.
 */
namespace Terraceworks.RefData;

/// <summary>What a mission counts.</summary>
public enum MissionType
{
    Null = 0,
    UnlockMountain = 1,
    ReachElevator = 2,
    ReachFloorAny = 3,
    PlayTime = 100,
    Earn = 200,
    Spend = 300,
}
