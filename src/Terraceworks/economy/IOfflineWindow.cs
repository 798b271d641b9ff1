namespace Terraceworks.Economy;

/// <summary>
/// Shows the time-away reward to the player. The windows sit above the economy, so the boot
/// registers the game's window as this service; without one the credit is still paid.
/// </summary>
public interface IOfflineWindow
{
    void Open(long secondsAway);
}
