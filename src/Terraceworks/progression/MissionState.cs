namespace Terraceworks.Progression;

/// <summary>Where a row of the mission chain stands.</summary>
public enum MissionState
{
    Idle = 0,
    Doing = 1,
    Complete = 2,
}
