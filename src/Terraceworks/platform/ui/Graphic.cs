namespace Terraceworks.Platform.UI;

/// <summary>Something drawn on a canvas: a colour, and whether touches stop at it.</summary>
public abstract class Graphic : Behaviour, IHasAlpha
{
    public Color color = Color.white;
    /// <summary>Touches that land on this graphic stop here (the top-most such graphic gets them).</summary>
    public bool raycastTarget = true;

    public RectTransform rectTransform => transform as RectTransform;

    public float Alpha
    {
        get => color.a;
        set => color = color.WithAlpha(value);
    }
}
