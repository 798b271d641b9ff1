using System.Numerics;
using System.Runtime.CompilerServices;

namespace Terraceworks.Platform.Rendering;

/// <summary>
/// Which face lies across each edge of a mesh's faces, matched by corner positions (flat-shaded
/// meshes give every face its own vertices). Worked out once per mesh and kept beside it.
/// </summary>
public sealed class MeshEdges
{
    private static readonly ConditionalWeakTable<MeshData, MeshEdges> s_byMesh = new();

    /// <summary>
    /// For edge k of triangle t (corner k to corner k+1, as indexed) at <c>t * 3 + k</c>: the
    /// triangle holding the same edge the other way round, or -1 where the mesh is open there.
    /// </summary>
    public readonly int[] Twins;

    /// <summary>Edges with a face on both sides.</summary>
    public readonly int Shared;

    private MeshEdges(MeshData mesh)
    {
        var idx = mesh.Indices;
        var pos = mesh.Positions;
        int n = idx.Length / 3 * 3;
        Twins = new int[n];
        Array.Fill(Twins, -1);
        // Each directed edge by its ends: the face edge holding it, or -1 where more than one does.
        var byEnds = new Dictionary<(Vector3, Vector3), int>(n);
        for (int e = 0; e < n; e++)
        {
            var key = (pos[idx[e]], pos[idx[e % 3 == 2 ? e - 2 : e + 1]]);
            byEnds[key] = byEnds.ContainsKey(key) ? -1 : e;
        }
        // Twins only where one face runs each way: where more meet (a roof on a wall), which of them
        // borders the silhouette depends on more than the pair, so such an edge is left as open.
        for (int e = 0; e < n; e++)
        {
            var (a, b) = (pos[idx[e]], pos[idx[e % 3 == 2 ? e - 2 : e + 1]]);
            if (byEnds[(a, b)] != e || !byEnds.TryGetValue((b, a), out int other) || other < 0) continue;
            Twins[e] = other / 3;
            if (e < other) Shared++;
        }
    }

    public static MeshEdges Of(MeshData mesh) => s_byMesh.GetValue(mesh, m => new MeshEdges(m));
}
