namespace Terraceworks.Platform.UI;

/// <summary>Inner margins of a layout group, in canvas units.</summary>
public sealed class Padding
{
    public float left, right, top, bottom;
}
