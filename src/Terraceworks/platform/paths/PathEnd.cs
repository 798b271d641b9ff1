namespace Terraceworks.Platform.Paths;

/// <summary>What a fraction past either end of a path means.</summary>
public enum PathEnd
{
    /// <summary>Wraps round: 1.25 is 0.25, -0.1 is 0.9 (a closed route).</summary>
    Loop = 0,
    /// <summary>Runs back and forth: 1.25 is 0.75.</summary>
    Reverse = 1,
    /// <summary>Stays on the end it ran past.</summary>
    Stop = 2,
}
