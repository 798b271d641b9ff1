namespace Terraceworks.Platform;

public sealed class ScreenInfo
{
    public const int NEVER_SLEEP = -1;

    public int width { get; set; } = 450;
    public int height { get; set; } = 800;
    /// <summary>-1: the screen never dims while the game runs.</summary>
    public int sleepTimeout { get; set; } = 0;
    /// <summary>Frames a second the host aims for.</summary>
    public int targetFrameRate { get; set; } = 60;
}
