using System.Numerics;

namespace Terraceworks.Platform.Navigation;

/// <summary>
/// The baked walkable surface: convex axis-aligned pieces, the portals and links between them,
/// and the island each piece belongs to. Paths are found with A* over the pieces and pulled tight
/// through the portals. Every search works in buffers kept here, so planning allocates nothing.
/// Coordinates are those of the surface that baked it. Not for use from more than one thread.
/// </summary>
public sealed class NavMesh
{
    private readonly float[] m_x0, m_z0, m_x1, m_z1, m_y;
    private int[] m_edgeStart = { 0 };
    private NavEdge[] m_edges = Array.Empty<NavEdge>();
    private int[] m_island = Array.Empty<int>();

    // Search state, stamped so nothing needs clearing between searches.
    private readonly int[] m_seen;
    private int m_stamp;
    private readonly float[] m_g;
    private readonly Vector3[] m_entry;
    private readonly int[] m_viaEdge;
    private readonly int[] m_from;
    private readonly bool[] m_closed;
    private (float f, int node)[] m_heap = new (float, int)[16];
    private int m_heapCount;
    private readonly List<int> m_corridor = new(64);
    private readonly List<(Vector3 left, Vector3 right)> m_portals = new(64);

    internal NavMesh(List<(float y, float x0, float z0, float x1, float z1)> pieces)
    {
        int n = pieces.Count;
        m_x0 = new float[n]; m_z0 = new float[n]; m_x1 = new float[n]; m_z1 = new float[n]; m_y = new float[n];
        for (int i = 0; i < n; i++) (m_y[i], m_x0[i], m_z0[i], m_x1[i], m_z1[i]) = pieces[i];
        m_seen = new int[n];
        m_g = new float[n];
        m_entry = new Vector3[n];
        m_viaEdge = new int[n];
        m_from = new int[n];
        m_closed = new bool[n];
        m_island = new int[n];
    }

    public int PolygonCount => m_y.Length;

    /// <summary>How many walkable pieces touch each other or are linked: what a bake produced, for checks.</summary>
    public int EdgeCount => m_edges.Length;

    /// <summary>Bounds of a piece (x0, z0, x1, z1) and its height.</summary>
    public (float x0, float z0, float x1, float z1, float y) GetPolygon(int i) => (m_x0[i], m_z0[i], m_x1[i], m_z1[i], m_y[i]);

    /// <summary>The island of a piece: two pieces are connected exactly when their islands are equal.</summary>
    public int IslandOf(int polygon) => polygon >= 0 && polygon < m_island.Length ? m_island[polygon] : -1;

    internal void SetEdges(List<NavEdge>[] edges)
    {
        int n = edges.Length;
        m_edgeStart = new int[n + 1];
        var all = new List<NavEdge>();
        for (int i = 0; i < n; i++) { m_edgeStart[i] = all.Count; all.AddRange(edges[i]); }
        m_edgeStart[n] = all.Count;
        m_edges = all.ToArray();
        m_heap = new (float, int)[Math.Max(16, all.Count + n + 1)];

        // Islands: a flood over the edges (links are walked both ways, so this is symmetric).
        Array.Fill(m_island, -1);
        var stack = new Stack<int>();
        int island = 0;
        for (int s = 0; s < n; s++)
        {
            if (m_island[s] >= 0) continue;
            m_island[s] = island;
            stack.Push(s);
            while (stack.Count > 0)
            {
                int u = stack.Pop();
                for (int e = m_edgeStart[u]; e < m_edgeStart[u + 1]; e++)
                    if (m_island[m_edges[e].to] < 0) { m_island[m_edges[e].to] = island; stack.Push(m_edges[e].to); }
            }
            island++;
        }
    }

    /// <summary>
    /// The piece nearest to a point (a point on a piece at its own height first), the nearest point
    /// on it and how far that is. -1 when the mesh is empty.
    /// </summary>
    public int FindPolygon(Vector3 p, out Vector3 onMesh, out float distance)
    {
        int best = -1;
        float bestScore = float.MaxValue;
        onMesh = p;
        for (int i = 0; i < m_y.Length; i++)
        {
            float cx = Math.Clamp(p.X, m_x0[i], m_x1[i]);
            float cz = Math.Clamp(p.Z, m_z0[i], m_z1[i]);
            float dx = p.X - cx, dz = p.Z - cz, dy = p.Y - m_y[i];
            float score = dx * dx + dz * dz + dy * dy;
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
                onMesh = new Vector3(cx, m_y[i], cz);
            }
        }
        distance = best < 0 ? float.PositiveInfinity : MathF.Sqrt(bestScore);
        return best;
    }

    /// <summary>
    /// Plans from <paramref name="start"/> to <paramref name="goal"/>: <paramref name="corners"/> gets
    /// the turning points after the start, ending on the goal (or the nearest walkable point to it).
    /// Unreachable leaves the list empty.
    /// </summary>
    public NavPathStatus FindPath(Vector3 start, Vector3 goal, List<Vector3> corners, float offMeshTolerance = 0.01f)
    {
        corners.Clear();
        int sp = FindPolygon(start, out var s, out float startOff);
        int gp = FindPolygon(goal, out var g, out float goalOff);
        if (sp < 0 || gp < 0 || m_island[sp] != m_island[gp]) return NavPathStatus.Unreachable;
        // Standing just off the surface (placed by a hop or a tween): step onto it first.
        if (startOff > 1e-4f) corners.Add(s);
        if (!Search(sp, gp, s, g)) return NavPathStatus.Unreachable;
        Pull(s, g, corners);
        return goalOff > offMeshTolerance ? NavPathStatus.Partial : NavPathStatus.Complete;
    }

    private bool Search(int sp, int gp, Vector3 s, Vector3 g)
    {
        m_corridor.Clear();
        if (sp == gp) return true;
        if (++m_stamp == int.MaxValue) { Array.Clear(m_seen); m_stamp = 1; }
        m_heapCount = 0;
        Open(sp, 0f, s, -1, -1, Vector3.Distance(s, g));
        while (m_heapCount > 0)
        {
            var (f, u) = Pop();
            if (m_closed[u]) continue;
            m_closed[u] = true;
            if (u == gp) break;
            for (int e = m_edgeStart[u]; e < m_edgeStart[u + 1]; e++)
            {
                ref readonly var edge = ref m_edges[e];
                int v = edge.to;
                if (m_seen[v] == m_stamp && m_closed[v]) continue;
                Vector3 cross, entry;
                float cost;
                if (edge.isLink)
                {
                    cross = edge.left;
                    entry = edge.right;
                    cost = Vector3.Distance(m_entry[u], cross) + Vector3.Distance(cross, entry);
                }
                else
                {
                    cross = ClosestOnSegment(m_entry[u], edge.left, edge.right);
                    entry = cross;
                    cost = Vector3.Distance(m_entry[u], cross);
                }
                float ng = m_g[u] + cost;
                if (m_seen[v] == m_stamp && ng >= m_g[v]) continue;
                Open(v, ng, entry, e, u, ng + Vector3.Distance(entry, g));
            }
        }
        if (m_seen[gp] != m_stamp || !m_closed[gp]) return false;
        for (int v = gp; v != sp; v = m_from[v]) m_corridor.Add(m_viaEdge[v]);
        m_corridor.Reverse();
        return true;
    }

    private void Open(int v, float g, Vector3 entry, int viaEdge, int from, float f)
    {
        if (m_seen[v] != m_stamp) { m_seen[v] = m_stamp; m_closed[v] = false; }
        m_g[v] = g;
        m_entry[v] = entry;
        m_viaEdge[v] = viaEdge;
        m_from[v] = from;
        Push(f, v);
    }

    private void Push(float f, int node)
    {
        if (m_heapCount == m_heap.Length) Array.Resize(ref m_heap, m_heap.Length * 2);
        int i = m_heapCount++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (m_heap[parent].f <= f) break;
            m_heap[i] = m_heap[parent];
            i = parent;
        }
        m_heap[i] = (f, node);
    }

    private (float f, int node) Pop()
    {
        var top = m_heap[0];
        var last = m_heap[--m_heapCount];
        int i = 0;
        while (true)
        {
            int c = 2 * i + 1;
            if (c >= m_heapCount) break;
            if (c + 1 < m_heapCount && m_heap[c + 1].f < m_heap[c].f) c++;
            if (m_heap[c].f >= last.f) break;
            m_heap[i] = m_heap[c];
            i = c;
        }
        if (m_heapCount > 0) m_heap[i] = last;
        return top;
    }

    private static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-12f) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Pulls the corridor tight, one stretch per ramp: a link's two ends are always corners.</summary>
    private void Pull(Vector3 s, Vector3 g, List<Vector3> corners)
    {
        var from = s;
        m_portals.Clear();
        m_portals.Add((from, from));
        for (int k = 0; k < m_corridor.Count; k++)
        {
            ref readonly var edge = ref m_edges[m_corridor[k]];
            if (!edge.isLink) { m_portals.Add((edge.left, edge.right)); continue; }
            m_portals.Add((edge.left, edge.left));
            Funnel(corners);
            AddCorner(corners, edge.right);
            m_portals.Clear();
            m_portals.Add((edge.right, edge.right));
        }
        m_portals.Add((g, g));
        Funnel(corners);
    }

    // The simple funnel: tighten each side while the new portal stays inside; when one side crosses
    // the other, its far point is a corner and the funnel restarts there.
    private void Funnel(List<Vector3> corners)
    {
        var apex = m_portals[0].left;
        var left = apex;
        var right = apex;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        for (int i = 1; i < m_portals.Count; i++)
        {
            var (pl, pr) = m_portals[i];
            if (Cross(apex, right, pr) >= 0f)
            {
                if (Same(apex, right) || Cross(apex, left, pr) < 0f) { right = pr; rightIndex = i; }
                else
                {
                    AddCorner(corners, left);
                    apex = left; apexIndex = leftIndex;
                    left = right = apex; leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
            if (Cross(apex, left, pl) <= 0f)
            {
                if (Same(apex, left) || Cross(apex, right, pl) > 0f) { left = pl; leftIndex = i; }
                else
                {
                    AddCorner(corners, right);
                    apex = right; apexIndex = rightIndex;
                    left = right = apex; leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }
        AddCorner(corners, m_portals[^1].left);
    }

    private static void AddCorner(List<Vector3> corners, Vector3 p)
    {
        if (corners.Count > 0 && Vector3.DistanceSquared(corners[^1], p) < 1e-8f) return;
        corners.Add(p);
    }

    private static float Cross(Vector3 o, Vector3 a, Vector3 b) => (a.X - o.X) * (b.Z - o.Z) - (a.Z - o.Z) * (b.X - o.X);

    private static bool Same(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;
}
