namespace Terraceworks.Platform;

/// <summary>Yield from a routine to wait a number of seconds of game time (or real time).</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds, bool realTime = false) { Seconds = seconds; RealTime = realTime; }
    public float Seconds { get; }
    public bool RealTime { get; }
}
