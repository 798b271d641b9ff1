using System.Numerics;

namespace Terraceworks.Platform.Navigation;

/// <summary>
/// Bakes walkable rectangles, blockers and links into a <see cref="NavMesh"/> of convex (axis-aligned)
/// pieces. Walkable areas are shrunk and blockers grown by the agent radius, so an agent can be
/// treated as a point and still keep its body off a terrace edge and out of a house.
/// Bad data is logged and left out; baking never throws.
/// </summary>
public static class NavMeshBuilder
{
    private const float EPS = 1e-4f;

    /// <summary>Areas whose heights differ by at most this are one level and join up at their borders.</summary>
    public const float LEVEL_TOLERANCE = 0.05f;

    /// <summary>A blocker stands on the level whose height is within this of its own.</summary>
    public const float BLOCKER_TOLERANCE = 0.5f;

    /// <summary>How far a link end may lie off the walkable surface and still join it.</summary>
    public const float LINK_SNAP = 1f;

    public static NavMesh Bake(IReadOnlyList<NavRect> areas, IReadOnlyList<NavRect> blockers = null,
        IReadOnlyList<NavLink> links = null, float agentRadius = 0f)
    {
        if (float.IsNaN(agentRadius) || agentRadius < 0) agentRadius = 0;
        var valid = new List<NavRect>();
        if (areas != null)
            foreach (var a in areas)
            {
                if (a == null || !Finite(a) || a.max.X - a.min.X <= EPS || a.max.Y - a.min.Y <= EPS)
                {
                    Log.Warning("navigation: walkable area left out (empty or not a number): " + a);
                    continue;
                }
                valid.Add(a);
            }
        var blocks = new List<NavRect>();
        if (blockers != null)
            foreach (var b in blockers)
                if (b != null && Finite(b)) blocks.Add(b);
                else Log.Warning("navigation: blocker left out (not a number): " + b);

        var pieces = new List<(float y, float x0, float z0, float x1, float z1)>();
        foreach (var level in Levels(valid))
        {
            float y = level[0].y;
            var onLevel = blocks.Where(b => MathF.Abs(b.y - y) <= BLOCKER_TOLERANCE).ToList();
            foreach (var r in BakeLevel(level, onLevel, agentRadius)) pieces.Add((y, r.x0, r.z0, r.x1, r.z1));
        }

        var mesh = new NavMesh(pieces);
        var edges = new List<NavEdge>[pieces.Count];
        for (int i = 0; i < edges.Length; i++) edges[i] = new List<NavEdge>();
        for (int i = 0; i < pieces.Count; i++)
            for (int j = i + 1; j < pieces.Count; j++)
                AddPortal(pieces, i, j, edges);
        if (links != null)
            foreach (var link in links)
            {
                if (link == null) continue;
                int a = mesh.FindPolygon(link.start, out var pa, out float da);
                int b = mesh.FindPolygon(link.end, out var pb, out float db);
                if (a < 0 || b < 0 || da > LINK_SNAP || db > LINK_SNAP || a == b)
                {
                    Log.Warning($"navigation: link {link.start} -> {link.end} does not join two walkable areas");
                    continue;
                }
                edges[a].Add(new NavEdge { to = b, isLink = true, left = pa, right = pb });
                edges[b].Add(new NavEdge { to = a, isLink = true, left = pb, right = pa });
            }
        mesh.SetEdges(edges);
        return mesh;
    }

    private static bool Finite(NavRect r) =>
        float.IsFinite(r.y) && float.IsFinite(r.min.X) && float.IsFinite(r.min.Y) && float.IsFinite(r.max.X) && float.IsFinite(r.max.Y);

    private static List<List<NavRect>> Levels(List<NavRect> areas)
    {
        var levels = new List<List<NavRect>>();
        foreach (var a in areas.OrderBy(a => a.y))
        {
            if (levels.Count > 0 && MathF.Abs(levels[^1][0].y - a.y) <= LEVEL_TOLERANCE) levels[^1].Add(a);
            else levels.Add(new List<NavRect> { a });
        }
        return levels;
    }

    private readonly record struct Box(float x0, float z0, float x1, float z1);

    private static List<Box> BakeLevel(List<NavRect> walk, List<NavRect> blockers, float radius)
    {
        var w = walk.Select(r => new Box(r.min.X, r.min.Y, r.max.X, r.max.Y)).ToList();
        var b = blockers.Select(r => new Box(r.min.X, r.min.Y, r.max.X, r.max.Y)).ToList();
        if (radius <= 0) return Merge(w, b, out _);

        // Shrink the walkable union by the radius: grow everything that is not walkable (the gaps,
        // the blockers and a frame around the level) and cut that out of the areas.
        Merge(w, b, out var solid);
        float bx0 = w.Min(r => r.x0), bz0 = w.Min(r => r.z0), bx1 = w.Max(r => r.x1), bz1 = w.Max(r => r.z1);
        const float pad = 1f;
        solid.Add(new Box(bx0 - pad, bz0 - pad, bx0, bz1 + pad));
        solid.Add(new Box(bx1, bz0 - pad, bx1 + pad, bz1 + pad));
        solid.Add(new Box(bx0 - pad, bz0 - pad, bx1 + pad, bz0));
        solid.Add(new Box(bx0 - pad, bz1, bx1 + pad, bz1 + pad));
        var grown = solid.Select(s => new Box(s.x0 - radius, s.z0 - radius, s.x1 + radius, s.z1 + radius)).ToList();
        return Merge(w, grown, out _);
    }

    /// <summary>
    /// Cuts the blockers out of the union of the walkable boxes on a grid of every edge coordinate,
    /// then merges walkable cells greedily into as few rectangles as it finds. <paramref name="solid"/>
    /// gets the non-walkable cells inside the bounds, merged the same way.
    /// </summary>
    private static List<Box> Merge(List<Box> walk, List<Box> blockers, out List<Box> solid)
    {
        float bx0 = walk.Min(r => r.x0), bz0 = walk.Min(r => r.z0), bx1 = walk.Max(r => r.x1), bz1 = walk.Max(r => r.z1);
        var xs = Coordinates(walk.SelectMany(r => new[] { r.x0, r.x1 }).Concat(blockers.SelectMany(r => new[] { r.x0, r.x1 })), bx0, bx1);
        var zs = Coordinates(walk.SelectMany(r => new[] { r.z0, r.z1 }).Concat(blockers.SelectMany(r => new[] { r.z0, r.z1 })), bz0, bz1);
        int nx = xs.Length - 1, nz = zs.Length - 1;
        var open = new bool[nx * nz];
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++)
            {
                float cx = (xs[i] + xs[i + 1]) * 0.5f, cz = (zs[j] + zs[j + 1]) * 0.5f;
                open[j * nx + i] = Inside(walk, cx, cz) && !Inside(blockers, cx, cz);
            }
        solid = Greedy(xs, zs, open, false);
        return Greedy(xs, zs, open, true);
    }

    private static float[] Coordinates(IEnumerable<float> values, float lo, float hi)
    {
        var sorted = values.Select(v => Math.Clamp(v, lo, hi)).Append(lo).Append(hi).OrderBy(v => v).ToList();
        var list = new List<float>();
        foreach (var v in sorted) if (list.Count == 0 || v - list[^1] > EPS) list.Add(v);
        return list.ToArray();
    }

    private static bool Inside(List<Box> boxes, float x, float z)
    {
        foreach (var r in boxes) if (x > r.x0 && x < r.x1 && z > r.z0 && z < r.z1) return true;
        return false;
    }

    private static List<Box> Greedy(float[] xs, float[] zs, bool[] open, bool want)
    {
        int nx = xs.Length - 1, nz = zs.Length - 1;
        var used = new bool[open.Length];
        var result = new List<Box>();
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++)
            {
                if (open[j * nx + i] != want || used[j * nx + i]) continue;
                int i1 = i;
                while (i1 + 1 < nx && open[j * nx + i1 + 1] == want && !used[j * nx + i1 + 1]) i1++;
                int j1 = j;
                while (j1 + 1 < nz && RowFree(open, used, nx, j1 + 1, i, i1, want)) j1++;
                for (int jj = j; jj <= j1; jj++) for (int ii = i; ii <= i1; ii++) used[jj * nx + ii] = true;
                result.Add(new Box(xs[i], zs[j], xs[i1 + 1], zs[j1 + 1]));
            }
        return result;
    }

    private static bool RowFree(bool[] open, bool[] used, int nx, int j, int i0, int i1, bool want)
    {
        for (int i = i0; i <= i1; i++) if (open[j * nx + i] != want || used[j * nx + i]) return false;
        return true;
    }

    private static void AddPortal(List<(float y, float x0, float z0, float x1, float z1)> p, int i, int j, List<NavEdge>[] edges)
    {
        var a = p[i];
        var b = p[j];
        if (MathF.Abs(a.y - b.y) > EPS) return;
        float y = a.y;
        // Shared vertical border (constant x): the left of a crossing towards +x is the larger z.
        if (MathF.Abs(a.x1 - b.x0) < EPS || MathF.Abs(b.x1 - a.x0) < EPS)
        {
            float z0 = Math.Max(a.z0, b.z0), z1 = Math.Min(a.z1, b.z1);
            if (z1 - z0 <= EPS) return;
            bool aWest = MathF.Abs(a.x1 - b.x0) < EPS;
            float x = aWest ? a.x1 : a.x0;
            var hi = new Vector3(x, y, z1);
            var lo = new Vector3(x, y, z0);
            edges[i].Add(new NavEdge { to = j, left = aWest ? hi : lo, right = aWest ? lo : hi });
            edges[j].Add(new NavEdge { to = i, left = aWest ? lo : hi, right = aWest ? hi : lo });
        }
        else if (MathF.Abs(a.z1 - b.z0) < EPS || MathF.Abs(b.z1 - a.z0) < EPS)
        {
            float x0 = Math.Max(a.x0, b.x0), x1 = Math.Min(a.x1, b.x1);
            if (x1 - x0 <= EPS) return;
            bool aSouth = MathF.Abs(a.z1 - b.z0) < EPS;
            float z = aSouth ? a.z1 : a.z0;
            var hi = new Vector3(x1, y, z);
            var lo = new Vector3(x0, y, z);
            // Crossing towards +z, the left (counter-clockwise in x,z) is the smaller x.
            edges[i].Add(new NavEdge { to = j, left = aSouth ? lo : hi, right = aSouth ? hi : lo });
            edges[j].Add(new NavEdge { to = i, left = aSouth ? hi : lo, right = aSouth ? lo : hi });
        }
    }
}
