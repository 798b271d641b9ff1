using System.Numerics;

namespace Terraceworks.Platform.Rendering;

/// <summary>One mesh drawn on its own: a see-through one (in depth order) or one not instanced.</summary>
public struct SingleDraw
{
    public int MeshId;
    /// <summary>World matrix with the colour in the fourth column, as in <see cref="RenderGroup"/>.</summary>
    public Matrix4x4 Instance;
    /// <summary>Squared distance from the camera.</summary>
    public float Depth;
    public MeshRenderer Renderer;
}
