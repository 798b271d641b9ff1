namespace Terraceworks.Platform.Rendering;

/// <summary>
/// The pieces a factory hillside is laid out from in its template: the ground terrace by the water,
/// the raised terraces (grass on top, earth down their fronts to the terrace below) and a white path
/// slab the template tints sandy.
/// </summary>
public static class MapPieces
{
    public static void RegisterAll(MeshLibrary library)
    {
        library.Register("Terrace/Ground", WorldModels.Terrace(34f, 14f, 1f));
        library.Register("Terrace/Stage", WorldModels.Terrace(26f, 8f, 5.5f));
        var b = new MeshBuilder { Color = Color.white };
        b.AddRoundedBox(new System.Numerics.Vector3(0, 0.03f, 0), new System.Numerics.Vector3(1f, 0.06f, 1f), 0.02f);
        library.Register("Path", b.Build("Path"));
    }
}
