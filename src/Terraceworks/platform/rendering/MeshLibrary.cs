namespace Terraceworks.Platform.Rendering;

/// <summary>
/// The named meshes of a run. Ids are handed out in order of registration and never change while
/// the engine runs; the unit shapes come first, at the ids of <see cref="PrimitiveShape"/>.
/// </summary>
public sealed class MeshLibrary
{
    private readonly List<MeshData> m_meshes = new();
    private readonly Dictionary<string, int> m_byName = new(StringComparer.Ordinal);

    /// <summary>The soft disc drawn under things that cast a shadow.</summary>
    public int ShadowBlobId { get; }

    public MeshLibrary()
    {
        Register("Box", MeshPrimitives.Box());
        Register("Cylinder", MeshPrimitives.Cylinder());
        Register("Sphere", MeshPrimitives.Sphere());
        Register("Cone", MeshPrimitives.Cone());
        Register("Plane", MeshPrimitives.Plane());
        ShadowBlobId = Register("ShadowBlob", MeshPrimitives.ShadowDisc());
        WorldModels.RegisterAll(this);
        FigureParts.RegisterAll(this);
        FarmAnimals.RegisterAll(this);
        MapPieces.RegisterAll(this);
    }

    public int Count => m_meshes.Count;

    /// <summary>Grows whenever a mesh is registered or replaced; the desktop uploads what is new.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Adds a mesh under a name and returns its id. Registering a name again replaces its mesh and
    /// keeps the id, so renderers that hold the id draw the new one.
    /// </summary>
    public int Register(string name, MeshData mesh)
    {
        if (string.IsNullOrEmpty(name) || mesh == null)
        {
            Log.Error("MeshLibrary: a mesh needs a name and a mesh (" + (name ?? "null") + ")");
            return -1;
        }
        Version++;
        if (m_byName.TryGetValue(name, out int id))
        {
            m_meshes[id] = mesh;
            return id;
        }
        id = m_meshes.Count;
        m_meshes.Add(mesh);
        m_byName[name] = id;
        return id;
    }

    /// <summary>The id of a named mesh, or -1.</summary>
    /// <summary>Every name a mesh was registered under (one mesh may be built under another's name).</summary>
    public IReadOnlyCollection<string> Names => m_byName.Keys;

    public int Find(string name) => name != null && m_byName.TryGetValue(name, out int id) ? id : -1;

    /// <summary>The mesh of an id, or null for an id nobody registered.</summary>
    public MeshData Get(int id) => id >= 0 && id < m_meshes.Count ? m_meshes[id] : null;

    public int IdOf(PrimitiveShape shape) => (int)shape;
}
