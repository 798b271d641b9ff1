using Terraceworks.Economy;

namespace Terraceworks.Tests.Economy;

/// <summary>Notes each time the economy asks for the offline window.</summary>
public sealed class RecordingOfflineWindow : IOfflineWindow
{
    public List<long> Opened { get; } = new();

    public void Open(long secondsAway) => Opened.Add(secondsAway);
}
