namespace Terraceworks.Platform;

/// <summary>Yield from a routine to wait until a condition holds (checked once a frame).</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) { Condition = condition; }
    public Func<bool> Condition { get; }
}
