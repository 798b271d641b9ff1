namespace Terraceworks.Platform;

/// <summary>Haptics without a device: keeps the requests so tests can read them.</summary>
public sealed class RecordingHaptics : IHaptics
{
    public List<(long milliseconds, int amplitude)> Pulses { get; } = new();
    public void Vibrate(long milliseconds, int amplitude) => Pulses.Add((milliseconds, amplitude));
}
