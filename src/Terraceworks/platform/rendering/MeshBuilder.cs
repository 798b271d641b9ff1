using System.Numerics;

namespace Terraceworks.Platform.Rendering;

/// <summary>
/// Collects coloured triangles (counter-clockwise seen from outside) under a current transform and
/// colour, then welds them into a lean <see cref="MeshData"/>: one vertex per corner position, a
/// copy only where a corner has to carry a second face's normal or colour.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> m_corners = new();
    private readonly List<Color> m_faceColors = new();

    /// <summary>Applied to every point added from now on.</summary>
    public Matrix4x4 Transform = Matrix4x4.Identity;
    public Color Color = Color.white;

    public int TriangleCount => m_faceColors.Count;

    public MeshBuilder Set(Matrix4x4 transform, Color color)
    {
        Transform = transform;
        Color = color;
        return this;
    }

    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c)
    {
        a = Vector3.Transform(a, Transform);
        b = Vector3.Transform(b, Transform);
        c = Vector3.Transform(c, Transform);
        // A mirroring transform turns the faces inside out; keep them facing out.
        if (Transform.GetDeterminant() < 0) (a, b) = (b, a);
        m_corners.Add(a); m_corners.Add(b); m_corners.Add(c);
        m_faceColors.Add(Color);
    }

    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>A convex polygon, counter-clockwise seen from its front.</summary>
    public void AddPolygon(ReadOnlySpan<Vector3> points)
    {
        for (int i = 1; i + 1 < points.Length; i++) AddTriangle(points[0], points[i], points[i + 1]);
    }

    /// <summary>Every triangle of <paramref name="mesh"/>, moved by <paramref name="transform"/> and tinted by its colour times <paramref name="tint"/>.</summary>
    public void AddMesh(MeshData mesh, Matrix4x4 transform, Color tint)
    {
        if (mesh == null) return;
        var keepT = Transform;
        var keepC = Color;
        Transform = transform * keepT;
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            Color = mesh.FaceColor(t) * tint;
            AddTriangle(mesh.Positions[mesh.Indices[t * 3]], mesh.Positions[mesh.Indices[t * 3 + 1]], mesh.Positions[mesh.Indices[t * 3 + 2]]);
        }
        Transform = keepT;
        Color = keepC;
    }

    // ---- shapes, in the current transform and colour ----

    /// <summary>A box of <paramref name="size"/> centred on <paramref name="center"/>.</summary>
    public void AddBox(Vector3 center, Vector3 size) => AddBox(center, size, true);

    /// <summary>A box; <paramref name="top"/> false leaves its top face out, for a part whose top always sits inside the part above it.</summary>
    public void AddBox(Vector3 center, Vector3 size, bool top)
    {
        var h = size * 0.5f;
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            c[i] = center + new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z);
        AddQuad(c[1], c[3], c[7], c[5]); // +x
        AddQuad(c[0], c[4], c[6], c[2]); // -x
        if (top) AddQuad(c[2], c[6], c[7], c[3]); // +y
        AddQuad(c[0], c[1], c[5], c[4]); // -y
        AddQuad(c[4], c[5], c[7], c[6]); // +z
        AddQuad(c[0], c[2], c[3], c[1]); // -z
    }

    /// <summary>A box with its edges and corners cut at 45 degrees by <paramref name="bevel"/>.</summary>
    public void AddRoundedBox(Vector3 center, Vector3 size, float bevel)
    {
        var h = size * 0.5f;
        bevel = Math.Clamp(bevel, 0f, MathF.Min(h.X, MathF.Min(h.Y, h.Z)) * 0.999f);
        if (bevel <= 1e-5f) { AddBox(center, size); return; }
        var inner = h - new Vector3(bevel);
        // Corner k (signs sx,sy,sz) has one point on each of its three faces.
        Vector3 P(int sx, int sy, int sz, int axis)
        {
            var v = new Vector3(sx * inner.X, sy * inner.Y, sz * inner.Z);
            if (axis == 0) v.X = sx * h.X; else if (axis == 1) v.Y = sy * h.Y; else v.Z = sz * h.Z;
            return center + v;
        }
        // Faces.
        var q = new Vector3[4];
        for (int axis = 0; axis < 3; axis++)
            for (int s = -1; s <= 1; s += 2)
            {
                int n = 0;
                foreach (var (u, v) in new[] { (-1, -1), (1, -1), (1, 1), (-1, 1) })
                {
                    int sx = axis == 0 ? s : u, sy = axis == 1 ? s : (axis == 0 ? u : v), sz = axis == 2 ? s : v;
                    q[n++] = P(sx, sy, sz, axis);
                }
                AddOutwardQuad(q[0], q[1], q[2], q[3], center);
            }
        // Edges: each pair of axes, four sign combinations.
        for (int a = 0; a < 3; a++)
            for (int b = a + 1; b < 3; b++)
            {
                int c = 3 - a - b;
                for (int sa = -1; sa <= 1; sa += 2)
                    for (int sb = -1; sb <= 1; sb += 2)
                    {
                        int[] s0 = new int[3], s1 = new int[3];
                        s0[a] = sa; s0[b] = sb; s0[c] = -1;
                        s1[a] = sa; s1[b] = sb; s1[c] = 1;
                        AddOutwardQuad(P(s0[0], s0[1], s0[2], a), P(s1[0], s1[1], s1[2], a), P(s1[0], s1[1], s1[2], b), P(s0[0], s0[1], s0[2], b), center);
                    }
            }
        // Corners.
        for (int i = 0; i < 8; i++)
        {
            int sx = (i & 1) != 0 ? 1 : -1, sy = (i & 2) != 0 ? 1 : -1, sz = (i & 4) != 0 ? 1 : -1;
            AddOutwardTriangle(P(sx, sy, sz, 0), P(sx, sy, sz, 1), P(sx, sy, sz, 2), center);
        }
    }

    /// <summary>
    /// A 2D outline (x, y; counter-clockwise, may be concave) extruded along z from
    /// -<paramref name="depth"/>/2 to +<paramref name="depth"/>/2, with both caps.
    /// </summary>
    public void AddExtrusion(ReadOnlySpan<Vector2> outline, float depth)
    {
        int n = outline.Length;
        if (n < 3) return;
        float z = depth * 0.5f;
        if (SignedArea(outline) < 0)
        {
            // Clockwise outline: walk it backwards.
            var rev = new Vector2[n];
            for (int i = 0; i < n; i++) rev[i] = outline[n - 1 - i];
            AddExtrusion(rev, depth);
            return;
        }
        for (int i = 0; i < n; i++)
        {
            var p = outline[i];
            var q = outline[(i + 1) % n];
            AddQuad(new Vector3(p, -z), new Vector3(q, -z), new Vector3(q, z), new Vector3(p, z));
        }
        var tris = Triangulate(outline);
        for (int i = 0; i < tris.Count; i += 3)
        {
            var a = outline[tris[i]]; var b = outline[tris[i + 1]]; var c = outline[tris[i + 2]];
            AddTriangle(new Vector3(a, z), new Vector3(b, z), new Vector3(c, z));
            AddTriangle(new Vector3(c, -z), new Vector3(b, -z), new Vector3(a, -z));
        }
    }

    /// <summary>
    /// A profile of (radius, height) points turned around the y axis in <paramref name="sides"/> steps.
    /// Trace it from the bottom up along the outside; points on the axis close it.
    /// </summary>
    public void AddLathe(ReadOnlySpan<Vector2> profile, int sides, float startAngleDegrees = 0f)
    {
        sides = Math.Max(3, sides);
        float start = startAngleDegrees * MathUtil.Deg2Rad;
        // A flat end on the axis is one polygon: n - 2 faces instead of a fan of n.
        var ring = new Vector3[sides];
        for (int i = 0; i + 1 < profile.Length; i++)
        {
            var p = profile[i];
            var q = profile[i + 1];
            if (MathF.Abs(p.Y - q.Y) > 1e-6f || (p.X != 0f && q.X != 0f)) continue;
            float r = MathF.Max(p.X, q.X);
            for (int s = 0; s < sides; s++)
            {
                float t = start + MathF.Tau * s / sides;
                ring[s] = new Vector3(r * MathF.Sin(t), p.Y, r * MathF.Cos(t));
            }
            // Going out from the axis is the underside (faces down), coming in the top.
            bool down = p.X == 0f;
            for (int s = 1; s + 1 < sides; s++)
                if (down) AddTriangle(ring[0], ring[s + 1], ring[s]);
                else AddTriangle(ring[0], ring[s], ring[s + 1]);
        }
        for (int s = 0; s < sides; s++)
        {
            float t0 = start + MathF.Tau * s / sides, t1 = start + MathF.Tau * (s + 1) / sides;
            for (int i = 0; i + 1 < profile.Length; i++)
            {
                var p = profile[i];
                var q = profile[i + 1];
                if (MathF.Abs(p.Y - q.Y) <= 1e-6f && (p.X == 0f || q.X == 0f)) continue;
                var a = new Vector3(p.X * MathF.Sin(t0), p.Y, p.X * MathF.Cos(t0));
                var b = new Vector3(p.X * MathF.Sin(t1), p.Y, p.X * MathF.Cos(t1));
                var c = new Vector3(q.X * MathF.Sin(t1), q.Y, q.X * MathF.Cos(t1));
                var d = new Vector3(q.X * MathF.Sin(t0), q.Y, q.X * MathF.Cos(t0));
                // A point on the axis makes one of the two triangles vanish; Build drops it.
                AddQuad(a, b, c, d);
            }
        }
    }

    /// <summary>A flat polygon (x, z points, may be concave) at height <paramref name="y"/>, facing up or down.</summary>
    public void AddFlatPolygon(ReadOnlySpan<Vector2> outlineXZ, float y, bool up)
    {
        if (outlineXZ.Length < 3) return;
        var poly = outlineXZ.ToArray();
        if (SignedArea(poly) < 0) Array.Reverse(poly);
        var tris = Triangulate(poly);
        for (int i = 0; i < tris.Count; i += 3)
        {
            var a = new Vector3(poly[tris[i]].X, y, poly[tris[i]].Y);
            var b = new Vector3(poly[tris[i + 1]].X, y, poly[tris[i + 1]].Y);
            var c = new Vector3(poly[tris[i + 2]].X, y, poly[tris[i + 2]].Y);
            // Counter-clockwise on (x, z) faces down.
            if (up) AddTriangle(a, c, b); else AddTriangle(a, b, c);
        }
    }

    private void AddOutwardTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 inside)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(n, (a + b + c) / 3f - inside) < 0) (b, c) = (c, b);
        AddTriangle(a, b, c);
    }

    private void AddOutwardQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 inside)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(n, (a + b + c + d) / 4f - inside) < 0) { AddTriangle(a, d, c); AddTriangle(a, c, b); }
        else AddQuad(a, b, c, d);
    }

    private static float SignedArea(ReadOnlySpan<Vector2> poly)
    {
        float area = 0;
        for (int i = 0; i < poly.Length; i++)
        {
            var p = poly[i];
            var q = poly[(i + 1) % poly.Length];
            area += p.X * q.Y - q.X * p.Y;
        }
        return area * 0.5f;
    }

    /// <summary>Ear clipping of a simple counter-clockwise polygon.</summary>
    private static List<int> Triangulate(ReadOnlySpan<Vector2> poly)
    {
        var result = new List<int>();
        var idx = new List<int>();
        for (int i = 0; i < poly.Length; i++) idx.Add(i);
        int guard = poly.Length * poly.Length;
        while (idx.Count > 3 && guard-- > 0)
        {
            bool clipped = false;
            for (int i = 0; i < idx.Count; i++)
            {
                int ia = idx[(i + idx.Count - 1) % idx.Count], ib = idx[i], ic = idx[(i + 1) % idx.Count];
                var a = poly[ia]; var b = poly[ib]; var c = poly[ic];
                if (Cross(b - a, c - b) <= 1e-9f) continue; // reflex corner
                bool inside = false;
                foreach (int j in idx)
                {
                    if (j == ia || j == ib || j == ic) continue;
                    if (InTriangle(poly[j], a, b, c)) { inside = true; break; }
                }
                if (inside) continue;
                result.Add(ia); result.Add(ib); result.Add(ic);
                idx.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped) break; // not a simple polygon: keep what was found
        }
        if (idx.Count == 3) { result.Add(idx[0]); result.Add(idx[1]); result.Add(idx[2]); }
        return result;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, p - a) >= 0 && Cross(c - b, p - b) >= 0 && Cross(a - c, p - c) >= 0;

    // ---- welding ----

    /// <summary>Welds what was added into a mesh; degenerate triangles are dropped.</summary>
    public MeshData Build(string name)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Color>();
        var claimed = new List<bool>();
        var indices = new List<ushort>();
        var byPosition = new Dictionary<(int, int, int), int>();

        int Corner(Vector3 p)
        {
            var key = ((int)MathF.Round(p.X * 1e4f), (int)MathF.Round(p.Y * 1e4f), (int)MathF.Round(p.Z * 1e4f));
            if (byPosition.TryGetValue(key, out int v)) return v;
            v = positions.Count;
            positions.Add(p); normals.Add(Vector3.UnitY); colors.Add(Color.white); claimed.Add(false);
            byPosition[key] = v;
            return v;
        }

        Span<int> tri = stackalloc int[3];
        for (int t = 0; t < m_faceColors.Count; t++)
        {
            var a = m_corners[t * 3]; var b = m_corners[t * 3 + 1]; var c = m_corners[t * 3 + 2];
            var cross = Vector3.Cross(b - a, c - a);
            float len = cross.Length();
            if (len < 1e-9f) continue;
            var n = cross / len;
            var col = m_faceColors[t];
            tri[0] = Corner(a); tri[1] = Corner(b); tri[2] = Corner(c);
            if (tri[0] == tri[1] || tri[1] == tri[2] || tri[0] == tri[2]) continue;

            // Pick the corner that carries this face: one already carrying the same look, else a
            // free one, else a copy of the last corner.
            int pick = -1;
            for (int k = 0; k < 3 && pick < 0; k++)
                if (claimed[tri[k]] && Vector3.Dot(normals[tri[k]], n) > 0.9999f && colors[tri[k]] == col) pick = k;
            for (int k = 0; k < 3 && pick < 0; k++)
                if (!claimed[tri[k]]) { pick = k; claimed[tri[k]] = true; normals[tri[k]] = n; colors[tri[k]] = col; }
            if (pick < 0)
            {
                pick = 2;
                tri[2] = positions.Count;
                positions.Add(c); normals.Add(n); colors.Add(col); claimed.Add(true);
            }
            // Rotate (keeps the winding) so the carrying corner comes last.
            int i0 = tri[(pick + 1) % 3], i1 = tri[(pick + 2) % 3], i2 = tri[pick];
            indices.Add((ushort)i0); indices.Add((ushort)i1); indices.Add((ushort)i2);
        }
        if (positions.Count > MeshData.MAX_VERTICES) throw new InvalidOperationException("mesh " + name + " has " + positions.Count + " vertices, more than one mesh holds");

        var bytes = new byte[colors.Count * 4];
        for (int i = 0; i < colors.Count; i++) PackColor(colors[i], bytes, i * 4);
        return new MeshData(name, positions.ToArray(), normals.ToArray(), bytes, indices.ToArray());
    }

    internal static void PackColor(Color c, byte[] into, int at)
    {
        into[at] = ToByte(c.r); into[at + 1] = ToByte(c.g); into[at + 2] = ToByte(c.b); into[at + 3] = ToByte(c.a);
    }

    internal static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
