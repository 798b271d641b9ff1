namespace Terraceworks.Platform;

/// <summary>
/// A mesh in the world, drawn by the desktop host at the object's transform: a named mesh of the
/// engine's library when <see cref="mesh"/> or <see cref="meshId"/> is set, else a unit
/// <see cref="shape"/>: a box, cylinder or cone (height 1, diameter 1, base at y -0.5), sphere
/// (diameter 1) or plane (1 x 1 on xz). The colour tints the mesh's own colours.
/// </summary>
public sealed class MeshRenderer : Behaviour, IHasAlpha
{
    public PrimitiveShape shape = PrimitiveShape.Box;
    public Color color = Color.white;
    /// <summary>Cast into the flat-shaded world with the others of its mesh in one batch; off: drawn on its own.</summary>
    public bool instanced = true;
    /// <summary>Name of a mesh in <c>Engine.Graphics.Meshes</c>; overrides <see cref="shape"/>.</summary>
    public string mesh;
    /// <summary>Id of a mesh in <c>Engine.Graphics.Meshes</c> (-1: none); overrides <see cref="mesh"/> and <see cref="shape"/>.</summary>
    public int meshId = -1;
    /// <summary>Never moves: merged with the other static geometry, which is rebuilt only when some of it changes.</summary>
    public bool isStatic;
    /// <summary>Gets a soft dark blob on the ground under it.</summary>
    public bool castShadow;

    // The render list's bookkeeping: the name last looked up, and this renderer's place among the static ones.
    internal string m_resolvedName;
    internal int m_resolvedId = -1;
    internal int m_staticSlot = -1;

    public float Alpha
    {
        get => color.a;
        set => color.a = value;
    }
}
