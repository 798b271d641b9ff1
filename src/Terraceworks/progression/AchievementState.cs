namespace Terraceworks.Progression;

/// <summary>There is no 0: a row never seen reads as Doing.</summary>
public enum AchievementState
{
    Doing = 1,
    Skip = 2,
    Complete = 3,
}
