namespace Terraceworks.Platform;

/// <summary>Device vibration. On the desktop it becomes a short camera shake.</summary>
public interface IHaptics
{
    /// <summary>Vibrates for a time with an amplitude 1..255.</summary>
    void Vibrate(long milliseconds, int amplitude);
}
