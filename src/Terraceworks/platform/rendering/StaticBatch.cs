namespace Terraceworks.Platform.Rendering;

/// <summary>Static renderers merged into one mesh in world space (colours baked in), drawn with one call.</summary>
public sealed class StaticBatch
{
    public MeshData Mesh { get; }
    /// <summary>How many renderers went into it.</summary>
    public int RendererCount { get; }
    /// <summary>Inside the camera's view this frame.</summary>
    public bool Visible { get; internal set; } = true;

    internal StaticBatch(MeshData mesh, int rendererCount)
    {
        Mesh = mesh;
        RendererCount = rendererCount;
    }
}
