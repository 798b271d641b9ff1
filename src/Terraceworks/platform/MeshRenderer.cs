using System.Numerics;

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
    // Its world bounds for the mesh and transform version they were taken at, and whether they were
    // in view of the render list's frustum with that stamp: a still renderer under a still camera is not tested again.
    internal object m_boundsMesh;
    internal int m_boundsVersion;
    internal Vector3 m_boundsCenter;
    internal float m_boundsRadius;
    internal object m_cullList;
    internal int m_cullStamp;
    internal bool m_inView;
    internal bool m_tooSmall;

    public float Alpha
    {
        get => color.a;
        set => color.a = value;
    }
}
