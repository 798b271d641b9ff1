namespace Terraceworks.Platform.Rendering;

/// <summary>The engine's drawing side that needs no window: the mesh library and the frame's render list.</summary>
public sealed class WorldGraphics
{
    public MeshLibrary Meshes { get; }
    public RenderList RenderList { get; }

    public WorldGraphics()
    {
        Meshes = new MeshLibrary();
        RenderList = new RenderList(Meshes);
    }

    /// <summary>Builds the frame's render list; a failure is reported and the frame goes on.</summary>
    public void BuildRenderList()
    {
        try { RenderList.Build(); }
        catch (Exception ex) { Engine.ReportFailure("RenderList.Build", ex); }
    }
}
