using System.Numerics;
using System.Runtime.InteropServices;

namespace Terraceworks.Platform.Rendering;

/// <summary>
/// This frame's moving instances written out in world space, their tints baked into the vertex
/// colours, so the desktop draws them all in a call or two instead of one instanced call per mesh:
/// under a software driver every instance costs a fixed overhead on the main thread, and with a
/// hundred workers of a dozen small parts that overhead was most of the frame. Chunks hold at most
/// <see cref="MeshData.MAX_VERTICES"/> vertices (ushort indices). Buffers are kept between frames,
/// so steady frames allocate nothing.
/// </summary>
public sealed class MovingBatch
{
    /// <summary>One drawable piece: the first <see cref="VertexCount"/> vertices and <see cref="IndexCount"/> indices are this frame's.</summary>
    public sealed class Chunk
    {
        public WorldVertex[] Vertices;
        public ushort[] Indices;
        public int VertexCount, IndexCount;

        public Chunk(int vertices)
        {
            Vertices = new WorldVertex[vertices];
            // Six indices a vertex: a closed mesh with shared corners (a box: eight corners, twelve triangles) needs up to that.
            Indices = new ushort[vertices * 6];
        }
    }

    private readonly List<Chunk> m_chunks = new();
    // A chunk's first size when its share is larger: it grows once, when filled past it.
    private const int FIRST_CHUNK_VERTICES = 4096;
    private int m_used;

    /// <summary>
    /// Most vertices a chunk takes (at most <see cref="MeshData.MAX_VERTICES"/>). Smaller chunks let
    /// a <see cref="MovingBatchFill"/> hand the first ones over while it still writes the rest.
    /// </summary>
    public int ChunkVertices
    {
        get => m_chunkVertices;
        init => m_chunkVertices = Math.Clamp(value, 1, MeshData.MAX_VERTICES);
    }

    private readonly int m_chunkVertices = MeshData.MAX_VERTICES;

    /// <summary>Off for geometry that is not lit (the ground blobs): the normals are left alone.</summary>
    public bool Normals { get; init; } = true;

    /// <summary>
    /// Where the eye is, for leaving out the faces turned away from it (they would be culled anyway,
    /// but only after the driver had done their vertex and set-up work); null keeps every face.
    /// </summary>
    public Vector3? Eye { get; set; }

    public int ChunkCount => m_used;
    /// <summary>Chunks made so far, used or not (a drawer can make room for as many).</summary>
    public int ChunksMade => m_chunks.Count;
    public Chunk ChunkAt(int index) => m_chunks[index];
    public int InstanceCount { get; private set; }
    public int TriangleCount { get; private set; }

    public void Clear()
    {
        for (int i = 0; i < m_used; i++) { m_chunks[i].VertexCount = 0; m_chunks[i].IndexCount = 0; }
        m_used = 0;
        InstanceCount = 0;
        TriangleCount = 0;
    }

    public void Add(RenderGroup group) => Add(group.Mesh, group.Instances, group.Count);

    /// <summary>
    /// Appends <paramref name="count"/> instances of <paramref name="mesh"/>, each a world matrix with
    /// its tint in the fourth column (<see cref="RenderGroup.Pack"/>).
    /// </summary>
    public void Add(MeshData mesh, Matrix4x4[] packed, int count)
    {
        if (mesh == null || packed == null) return;
        int nv = mesh.VertexCount, ni = mesh.Indices.Length;
        if (nv == 0 || ni == 0 || nv > MeshData.MAX_VERTICES) return;
        count = Math.Min(count, packed.Length);
        for (int k = 0; k < count; k++) Write(Room(nv, ni), mesh, packed[k]);
    }

    private Chunk Room(int vertices, int indices)
    {
        var c = m_used > 0 ? m_chunks[m_used - 1] : null;
        // A mesh larger than a chunk's share still goes whole into a chunk of its own.
        if (c == null || c.VertexCount + vertices > MeshData.MAX_VERTICES || c.VertexCount > 0 && c.VertexCount + vertices > m_chunkVertices)
        {
            if (m_used == m_chunks.Count) MakeChunks(1);
            c = m_chunks[m_used++];
            // How many moving parts are in view swings with play: a quarter more chunks than in use (one at
            // least) are kept made, topped up to twice that at once, so a new high seldom makes any.
            int ahead = Math.Max(1, m_used / 4);
            if (m_chunks.Count - m_used < ahead) MakeChunks(m_used + 2 * ahead - m_chunks.Count);
        }
        // A chunk that outgrows its first size goes straight to the most it can hold (its share, unless
        // one mesh is larger): doubling would grow it again at each new high.
        if (c.VertexCount + vertices > c.Vertices.Length)
            Array.Resize(ref c.Vertices, Math.Max(c.VertexCount + vertices, m_chunkVertices));
        if (c.IndexCount + indices > c.Indices.Length)
            Array.Resize(ref c.Indices, Math.Max(c.IndexCount + indices, Math.Max(c.Indices.Length * 2, Math.Min(m_chunkVertices * 6, MeshData.MAX_VERTICES * 2))));
        return c;
    }

    // A small share is made whole: a chunk first used deep into play then grows nothing.
    private void MakeChunks(int count)
    {
        for (int i = 0; i < count; i++) m_chunks.Add(new Chunk(Math.Min(m_chunkVertices, FIRST_CHUNK_VERTICES)));
    }

    private void Write(Chunk chunk, MeshData mesh, in Matrix4x4 m)
    {
        var basis = new InstanceBasis(m);
        Vector3 r1 = basis.R1, r2 = basis.R2, r3 = basis.R3, t = basis.T, n1 = basis.N1, n2 = basis.N2, n3 = basis.N3;
        bool mirrored = basis.Mirrored;
        float tr = m.M14, tg = m.M24, tb = m.M34, ta = m.M44;

        int nv = mesh.VertexCount;
        int baseVertex = chunk.VertexCount;
        var dst = chunk.Vertices.AsSpan(baseVertex, nv);
        var pos = mesh.Positions.AsSpan(0, nv);
        var nrm = mesh.Normals.AsSpan(0, nv);
        var col = MemoryMarshal.Cast<byte, uint>(mesh.Colors.AsSpan(0, nv * 4));
        bool normals = Normals;
        // Most parts are only turned and evenly scaled: their cofactors are the rotation times the
        // scale squared, so one factor per instance makes the normals unit length again.
        float s2 = r1.LengthSquared();
        bool even = MathF.Abs(r2.LengthSquared() - s2) <= s2 * 1e-4f && MathF.Abs(r3.LengthSquared() - s2) <= s2 * 1e-4f &&
            MathF.Abs(Vector3.Dot(r1, r2)) <= s2 * 1e-4f && MathF.Abs(Vector3.Dot(r2, r3)) <= s2 * 1e-4f && MathF.Abs(Vector3.Dot(r3, r1)) <= s2 * 1e-4f;
        float evenScale = even && s2 > 1e-30f ? 1f / s2 : 0f;
        if (evenScale > 0f) { n1 *= evenScale; n2 *= evenScale; n3 *= evenScale; }
        // Parts are mostly one or two colours: tint each colour once.
        uint lastColor = ~col[0], lastTinted = 0;
        for (int i = 0; i < dst.Length; i++)
        {
            ref var v = ref dst[i];
            var p = pos[i];
            v.Position = r1 * p.X + r2 * p.Y + r3 * p.Z + t;
            if (normals)
            {
                var n = nrm[i];
                var w = n1 * n.X + n2 * n.Y + n3 * n.Z;
                if (evenScale > 0f) v.Normal = w;
                else
                {
                    float len2 = w.LengthSquared();
                    v.Normal = len2 > 1e-30f ? w * (1f / MathF.Sqrt(len2)) : Vector3.UnitY;
                }
            }
            uint c = col[i];
            if (c != lastColor)
            {
                lastColor = c;
                lastTinted = Tint((byte)c, tr) | Tint((byte)(c >> 8), tg) << 8 | Tint((byte)(c >> 16), tb) << 16 | Tint((byte)(c >> 24), ta) << 24;
            }
            v.Color = lastTinted;
        }
        chunk.VertexCount += nv;

        var src = mesh.Indices.AsSpan();
        var idx = chunk.Indices.AsSpan(chunk.IndexCount, src.Length);
        bool cull = Eye.HasValue && basis.Invertible;
        var eye = cull ? basis.ToMesh(Eye.Value) : Vector3.Zero;
        int kept = 0;
        int first = mirrored ? 1 : 0, second = mirrored ? 0 : 1;
        for (int i = 0; i + 2 < src.Length; i += 3)
        {
            int carrier = src[i + 2];
            // Written always and kept or overwritten by the next: about half the faces turn away,
            // and a branch on that guesses wrong half the time.
            // Swapping the first two keeps the face's carrying vertex last.
            idx[kept] = (ushort)(src[i + first] + baseVertex);
            idx[kept + 1] = (ushort)(src[i + second] + baseVertex);
            idx[kept + 2] = (ushort)(carrier + baseVertex);
            bool facing = !cull || Vector3.Dot(nrm[carrier], eye - pos[carrier]) > 0f;
            kept += facing ? 3 : 0;
        }
        chunk.IndexCount += kept;
        InstanceCount++;
        TriangleCount += kept / 3;
    }

    private static uint Tint(byte value, float tint)
    {
        int v = (int)(value * tint + 0.5f);
        return (uint)(v < 0 ? 0 : v > 255 ? 255 : v);
    }
}
