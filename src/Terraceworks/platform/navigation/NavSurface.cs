namespace Terraceworks.Platform.Navigation;

/// <summary>
/// The walkable ground of a factory, authored in its template in the object's own frame:
/// <code>
/// - type: NavSurface
///   agentRadius: 0.2
///   areas:    [ { y: 0, min: [-6, -3], max: [6, 3] } ]     # terrace tops, paths, lift landings
///   blockers: [ { y: 0, min: [-1, -1], max: [1, 1] } ]     # house footprints
///   links:    [ { start: [5, 0, 0], end: [5, 2, 4] } ]      # ramps between terraces
/// </code>
/// Agents below this object walk on it. It is baked on first use and again after <see cref="Rebake"/>.
/// </summary>
public sealed class NavSurface : Behaviour
{
    public List<NavRect> areas = new();
    public List<NavRect> blockers = new();
    public List<NavLink> links = new();
    /// <summary>How far a walker's body reaches from its centre: kept off edges and houses by this much.</summary>
    public float agentRadius = 0.2f;

    private NavMesh m_mesh;

    public NavMesh Mesh => m_mesh ??= NavMeshBuilder.Bake(areas, blockers, links, agentRadius);

    /// <summary>Bakes again from the current areas (an artist moved something, say).</summary>
    public void Rebake()
    {
        m_mesh = null;
        Version++;
    }

    /// <summary>Changes when the surface is rebaked, so agents plan again.</summary>
    internal int Version { get; private set; }
}
