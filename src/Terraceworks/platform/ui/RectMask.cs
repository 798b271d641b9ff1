namespace Terraceworks.Platform.UI;

/// <summary>Clips the element's children to its rectangle (the viewport of a scroll view).</summary>
public sealed class RectMask : Behaviour
{
}
