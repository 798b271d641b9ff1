namespace Terraceworks.Platform;

/// <summary>Something that can be faded (an image, a text, a canvas group, a renderer).</summary>
public interface IHasAlpha
{
    float Alpha { get; set; }
}
