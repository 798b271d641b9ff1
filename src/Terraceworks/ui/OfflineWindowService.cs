using Terraceworks.Economy;

namespace Terraceworks.UI;

/// <summary>The economy's time-away reward shown through the game's offline window.</summary>
public sealed class OfflineWindowService : IOfflineWindow
{
    public void Open(long secondsAway) => OfflineWindow.OpenWindow(secondsAway);
}
