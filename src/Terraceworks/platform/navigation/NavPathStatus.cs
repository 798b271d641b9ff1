namespace Terraceworks.Platform.Navigation;

public enum NavPathStatus
{
    /// <summary>No destination was asked for.</summary>
    None = 0,
    /// <summary>The path ends on the destination.</summary>
    Complete = 1,
    /// <summary>The destination is off the walkable surface; the path ends on the nearest walkable point.</summary>
    Partial = 2,
    /// <summary>No walkable way leads there (another island, or no surface at all); the agent stands still.</summary>
    Unreachable = 3,
}
