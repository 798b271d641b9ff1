/*
 * A task is Doing until its saved completion flag is set.
 */
namespace Terraceworks.Progression;

public enum TaskState
{
    Doing = 0,
    Complete = 1,
}
