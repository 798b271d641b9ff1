namespace Terraceworks.Platform.UI;

public enum CanvasRenderMode
{
    /// <summary>Laid out over the whole window on the design canvas.</summary>
    ScreenSpace = 0,
    /// <summary>Stands at its transform's world position, drawn where the main camera projects it.</summary>
    WorldSpace = 1,
}
