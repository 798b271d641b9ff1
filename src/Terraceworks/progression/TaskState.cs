namespace Terraceworks;

public enum TaskState
{
    Doing = 0,
    Complete = 1,
}
