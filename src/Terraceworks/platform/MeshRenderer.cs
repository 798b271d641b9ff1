namespace Terraceworks.Platform;

/// <summary>
/// A simple shape in the world, drawn by the desktop host at the object's transform: a unit box,
/// cylinder or cone (height 1, diameter 1, base at y -0.5), sphere (diameter 1) or plane (1 x 1 on xz).
/// </summary>
public sealed class MeshRenderer : Behaviour, IHasAlpha
{
    public PrimitiveShape shape = PrimitiveShape.Box;
    public Color color = Color.white;
    /// <summary>Cast into the flat-shaded world with the others of its shape in one batch.</summary>
    public bool instanced = true;

    public float Alpha
    {
        get => color.a;
        set => color.a = value;
    }
}
