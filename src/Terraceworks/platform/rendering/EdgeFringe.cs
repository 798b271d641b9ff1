using System.Numerics;
using System.Runtime.InteropServices;

namespace Terraceworks.Platform.Rendering;

/// <summary>
/// Thin quads along the silhouettes of this frame's moving instances, for the desktop to draw
/// blended over them: each quad starts on an edge between a face turned to the eye and one turned
/// away, in the near face's lit colour, and reaches <see cref="WIDTH"/> pixels out on the screen,
/// fading to nothing. That softens the moving things' stair-stepped rims without reading the frame
/// back. The corners are worked out here, in clip space, so the driver only passes them through:
/// under a software GL its vertex work runs on the drawing thread, and this can run on another.
/// Faces count as turned away exactly as <see cref="MovingBatch"/> leaves them out; open edges get
/// none (an open mesh is open where a neighbour hides it), nor do edges shorter than
/// <see cref="MinPixels"/>. Quads come four corners at a time in chunks of at most
/// <see cref="MAX_EDGES"/>, so a fixed index pattern draws them with ushort indices. Buffers are
/// kept between frames: steady frames allocate nothing.
/// </summary>
public sealed class EdgeFringe
{
    public const int MAX_EDGES = MeshData.MAX_VERTICES / 4;

    /// <summary>How far out the fringe reaches, in pixels across the edge.</summary>
    public const float WIDTH = 1f;

    /// <summary>The fringe's coverage on the edge itself (0-255); it falls to 0 at <see cref="WIDTH"/>.</summary>
    public const byte PEAK = 153;


    public sealed class Chunk
    {
        public FringeVertex[] Vertices = new FringeVertex[4 * 1024];
        public int EdgeCount;
        public int VertexCount => EdgeCount * 4;
    }

    private readonly List<Chunk> m_chunks = new();
    private int m_used;
    private bool[] m_facing = new bool[64];

    /// <summary>Where the eye is; null (a view that cannot be inverted) gives no fringe at all.</summary>
    public Vector3? Eye { get; set; }

    /// <summary>World to GL clip space (row vectors).</summary>
    public Matrix4x4 ViewProj { get; set; } = Matrix4x4.Identity;

    /// <summary>The screen in pixels.</summary>
    public Vector2 Screen { get; set; } = new(1, 1);

    /// <summary>The sun's direction (unit, towards it), for lighting the faces as the world's shader does.</summary>
    public Vector3 Light { get; set; } = Vector3.UnitY;

    /// <summary>
    /// Edges shorter than this on the screen get no fringe (0: every edge). A worker's boots, hands
    /// and a board's pips are a pixel or two across: their fringe would be most of the triangles and
    /// smooth nothing anyone can see.
    /// </summary>
    public float MinPixels { get; set; }

    /// <summary>
    /// Edges that run less than this many pixels across either of the screen's axes get no fringe
    /// (0: none left out). Level or upright to a fraction of a pixel, they have no step to soften;
    /// in the late game a quarter of the edges kept to the budget were such box rims.
    /// </summary>
    public float Level { get; set; }

    public int ChunkCount => m_used;
    public Chunk ChunkAt(int index) => m_chunks[index];
    public int EdgeCount { get; private set; }

    /// <summary>
    /// At most about this many edges a frame (0: no limit), the longest first: the edges' lengths
    /// last frame set how long one must be this frame (<see cref="Shortest"/>). Under a software GL
    /// each one costs the drawing thread two triangles, whatever the scene holds.
    /// </summary>
    public int Budget { get; set; }

    /// <summary>The length on the screen an edge needs this frame: <see cref="MinPixels"/>, or more to keep to the budget.</summary>
    public float Shortest { get; private set; }

    // Instances whose whole sphere is shorter than this on the screen are passed over unread: a bucket
    // below Shortest, so the bucket that set it is still counted in full and the length holds steady.
    private float m_skipBelow;

    // Last frame's edges long enough for a fringe, by length in half pixels (the last bucket holds the rest).
    private const int BUCKETS = 64;
    private readonly int[] m_lengths = new int[BUCKETS];

    public void Clear()
    {
        for (int i = 0; i < m_used; i++) m_chunks[i].EdgeCount = 0;
        m_used = 0;
        EdgeCount = 0;
        Shortest = MinPixels;
        if (Budget > 0)
        {
            // The longest buckets that fit the budget together; the next one down sets the length.
            int kept = 0, b = BUCKETS - 1;
            while (b >= 0 && kept + m_lengths[b] <= Budget) kept += m_lengths[b--];
            if (b >= 0) Shortest = MathF.Max(MinPixels, (b + 1) * 0.5f);
        }
        m_skipBelow = Shortest - 0.5f;
        Array.Clear(m_lengths);
    }

    public void Add(RenderGroup group) => Add(group.Mesh, group.Instances, group.Count);

    /// <summary>The silhouettes of <paramref name="count"/> instances, each a world matrix with its tint in the fourth column.</summary>
    public void Add(MeshData mesh, Matrix4x4[] packed, int count)
    {
        if (packed == null || !Prepare(mesh, out var twins)) return;
        count = Math.Min(count, packed.Length);
        for (int k = 0; k < count; k++)
            if (!TooSmall(mesh, packed[k])) Write(mesh, twins, packed[k], Eye.Value);
    }

    /// <summary>The silhouette of one instance (a single draw).</summary>
    public void Add(MeshData mesh, in Matrix4x4 packed)
    {
        if (Prepare(mesh, out var twins) && !TooSmall(mesh, packed)) Write(mesh, twins, packed, Eye.Value);
    }

    /// <summary>
    /// Nothing of it can reach the length an edge needs this frame (<see cref="MinPixels"/>, or
    /// just under <see cref="Shortest"/>): its bounding sphere is shorter on the screen, and in front of the eye.
    /// </summary>
    private bool TooSmall(MeshData mesh, in Matrix4x4 m)
    {
        float below = MathF.Max(MinPixels, m_skipBelow);
        if (below <= 0f) return false;
        var vp = ViewProj;
        var centre = Vector3.Transform(mesh.SphereCenter, RenderGroup.WorldOf(m));
        float w = centre.X * vp.M14 + centre.Y * vp.M24 + centre.Z * vp.M34 + vp.M44;
        float scale2 = MathF.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared()));
        float radius = mesh.SphereRadius * MathF.Sqrt(scale2);
        if (w <= radius) return false;
        // Clip y grows by the projection's focal factor per unit across the view: the length of the y column.
        float focal = Screen.Y * 0.5f * new Vector3(vp.M12, vp.M22, vp.M32).Length();
        return 2f * radius * focal / (w - radius) < below;
    }

    private bool Prepare(MeshData mesh, out int[] twins)
    {
        twins = null;
        if (mesh == null || Eye == null || mesh.VertexCount == 0) return false;
        int triangles = mesh.Indices.Length / 3;
        if (triangles == 0) return false;
        var edges = MeshEdges.Of(mesh);
        if (edges.Shared == 0) return false;
        if (m_facing.Length < triangles) m_facing = new bool[Math.Max(triangles, m_facing.Length * 2)];
        twins = edges.Twins;
        return true;
    }

    private void Write(MeshData mesh, int[] twins, in Matrix4x4 m, Vector3 eyeWorld)
    {
        var basis = new InstanceBasis(m);
        if (!basis.Invertible) return;
        Vector3 r1 = basis.R1, r2 = basis.R2, r3 = basis.R3, t = basis.T, n1 = basis.N1, n2 = basis.N2, n3 = basis.N3;
        bool mirrored = basis.Mirrored;
        var eye = basis.ToMesh(eyeWorld);

        var idx = mesh.Indices;
        var pos = mesh.Positions;
        var nrm = mesh.Normals;
        var col = MemoryMarshal.Cast<byte, uint>(mesh.Colors.AsSpan(0, mesh.VertexCount * 4));
        int triangles = idx.Length / 3;
        var facing = m_facing;
        bool any = false;
        for (int f = 0; f < triangles; f++)
        {
            int carrier = idx[f * 3 + 2];
            facing[f] = Vector3.Dot(nrm[carrier], eye - pos[carrier]) > 0f;
            any |= facing[f];
        }
        if (!any) return;

        float tr = m.M14, tg = m.M24, tb = m.M34;
        // The mesh's points straight to clip space: the world matrix (tint row cleared) times the view's.
        var toClip = m;
        toClip.M14 = 0; toClip.M24 = 0; toClip.M34 = 0; toClip.M44 = 1;
        toClip *= ViewProj;
        float min2 = MinPixels * MinPixels, shortest2 = Shortest * Shortest, level = Level;
        var lengths = m_lengths;
        var half = Screen * 0.5f;
        for (int f = 0; f < triangles; f++)
        {
            if (!facing[f]) continue;
            int e0 = f * 3;
            int carrier = idx[e0 + 2];
            uint lit = 0;
            bool made = false;
            for (int k = 0; k < 3; k++)
            {
                int twin = twins[e0 + k];
                if (twin < 0 || facing[twin]) continue;
                // The edge as the face is drawn: a mirror turns the winding round, and so the edge,
                // which keeps the face's inside on one side of every edge on the screen.
                var pa = pos[idx[e0 + k]];
                var pb = pos[idx[k == 2 ? e0 : e0 + k + 1]];
                if (mirrored) (pa, pb) = (pb, pa);
                var ca = Vector4.Transform(pa, toClip);
                var cb = Vector4.Transform(pb, toClip);
                // Reaching behind the eye: no screen position to push out from (and a thing that near fills the view anyway).
                if (!(ca.W > 1e-4f) || !(cb.W > 1e-4f)) continue;
                var sa = new Vector2(ca.X, ca.Y) / ca.W * half;
                var sb = new Vector2(cb.X, cb.Y) / cb.W * half;
                var along = sb - sa;
                float len2 = along.LengthSquared();
                if (len2 < min2 || len2 < 1e-12f) continue;
                if (MathF.Abs(along.X) < level || MathF.Abs(along.Y) < level) continue;
                lengths[Math.Min(BUCKETS - 1, (int)(MathF.Sqrt(len2) * 2f))]++;
                if (len2 < shortest2) continue;
                if (!made)
                {
                    // The face's colour and light as the world's shader gives them, once per face.
                    made = true;
                    var n = nrm[carrier];
                    var w = n1 * n.X + n2 * n.Y + n3 * n.Z;
                    float wl = w.LengthSquared();
                    var normal = wl > 1e-30f ? w * (1f / MathF.Sqrt(wl)) : Vector3.UnitY;
                    lit = Lit(col[carrier], tr, tg, tb, normal);
                }
                // Out across the edge, away from the face: the camera's mirrored view leaves the face's
                // inside to the right of a to b on the screen, so out is to the left.
                var outward = new Vector2(-along.Y, along.X) * (WIDTH / MathF.Sqrt(len2));
                Emit(ca, cb, outward / half, lit);
            }
        }
    }

    /// <summary>
    /// The world shader's light for the moving things, in bytes: ambient, the sun by its angle, a
    /// little sky from above, times the tinted colour. Kept in step with that shader.
    /// </summary>
    public static uint Lit(uint color, float tr, float tg, float tb, Vector3 normal, Vector3 light)
    {
        float sun = MathF.Max(Vector3.Dot(normal, light), 0f);
        float sky = 0.5f + 0.5f * normal.Y;
        float lr = 0.50f + 0.46f * sun + 0.06f * sky;
        float lg = 0.49f + 0.43f * sun + 0.08f * sky;
        float lb = 0.52f + 0.36f * sun + 0.12f * sky;
        return Byte(Tint((byte)color, tr) * lr) | Byte(Tint((byte)(color >> 8), tg) * lg) << 8 | Byte(Tint((byte)(color >> 16), tb) * lb) << 16;
    }

    private uint Lit(uint color, float tr, float tg, float tb, Vector3 normal) => Lit(color, tr, tg, tb, normal, Light);

    private static uint Byte(float v) => (uint)Math.Clamp((int)(v + 0.5f), 0, 255);

    /// <summary>Four corners: the edge's two ends as they are, then the same pushed out by <paramref name="outwardNdc"/> (in clip units over w).</summary>
    private void Emit(Vector4 a, Vector4 b, Vector2 outwardNdc, uint color)
    {
        var c = m_used > 0 ? m_chunks[m_used - 1] : null;
        if (c == null || c.EdgeCount == MAX_EDGES || c.VertexCount + 4 > c.Vertices.Length) c = Room();
        int v = c.EdgeCount * 4;
        uint inner = color | (uint)PEAK << 24;
        ref var v0 = ref c.Vertices[v];
        v0.Clip = a; v0.Color = inner;
        ref var v1 = ref c.Vertices[v + 1];
        v1.Clip = b; v1.Color = inner;
        // Pushed out on the screen, not in depth: the same z over w, so the depth test sees the edge's own depth.
        ref var v2 = ref c.Vertices[v + 2];
        v2.Clip = new Vector4(a.X + outwardNdc.X * a.W, a.Y + outwardNdc.Y * a.W, a.Z, a.W); v2.Color = color;
        ref var v3 = ref c.Vertices[v + 3];
        v3.Clip = new Vector4(b.X + outwardNdc.X * b.W, b.Y + outwardNdc.Y * b.W, b.Z, b.W); v3.Color = color;
        c.EdgeCount++;
        EdgeCount++;
    }

    private Chunk Room()
    {
        var c = m_used > 0 ? m_chunks[m_used - 1] : null;
        if (c == null || c.EdgeCount == MAX_EDGES)
        {
            if (m_used == m_chunks.Count) m_chunks.Add(new Chunk());
            c = m_chunks[m_used++];
        }
        // Straight to the most a chunk holds once the first size is outgrown, as the batch does.
        if (c.VertexCount + 4 > c.Vertices.Length) Array.Resize(ref c.Vertices, MAX_EDGES * 4);
        return c;
    }

    /// <summary>A colour byte tinted, rounded to a byte as the batch bakes it.</summary>
    private static float Tint(byte value, float tint)
    {
        int v = (int)(value * tint + 0.5f);
        return v < 0 ? 0 : v > 255 ? 255 : v;
    }
}
