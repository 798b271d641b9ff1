using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Terraceworks.Platform.Rendering;

namespace Terraceworks.Desktop;

/// <summary>
/// Softens the moving things' rims without reading the frame back: their silhouette edges
/// (<see cref="EdgeFringe"/>) drawn as quads pushed about a pixel outwards on the screen, in the
/// face's colour and light, fading to nothing, blended over whatever lies behind. Drawn after the
/// moving things and their ground blobs, with the depth test on and depth writes off, so rims hidden
/// behind something stay hidden. Under a software GL a read-back would make the driver finish the
/// world before the interface; this costs two thin triangles an edge instead, the edges written on
/// a worker while the rest of the world is drawn, and kept to a budget a frame (the longest first).
/// </summary>
internal sealed unsafe class MovingFringe : IDisposable
{
    // The corners come in clip space, lit: the driver only passes them through.
    private const string VERTEX = @"#version 330
layout(location = 0) in vec4 vertexPosition;
layout(location = 3) in vec4 vertexColor;
out vec4 fringeColor;
void main() {
    fringeColor = vertexColor;
    gl_Position = vertexPosition;
}";

    private const string FRAGMENT = @"#version 330
in vec4 fringeColor;
out vec4 finalColor;
void main() { finalColor = fringeColor; }";

    // Edges under two pixels have no steps to soften. Under a software GL each edge costs the drawing
    // thread about a quarter of a microsecond in the driver whatever it covers (a line in place of the
    // two triangles cost about the same), so the count is what to keep down: past 1800 edges the
    // shortest are left out. With level edges no longer counted, that keeps about the slanted edges
    // that 2500 kept with them (world-aa bench: some 1650 edges a frame in the late game).
    private const float MIN_PIXELS = 2f;
    private const int BUDGET = 1800;
    // A tenth of a pixel across over an edge's whole length: a step at most one time in ten.
    private const float LEVEL = 0.1f;
    private readonly EdgeFringeFill m_fill = new(new EdgeFringe());
    private bool m_started;
    private readonly Shader m_shader;
    private readonly List<Buffers> m_buffers = new();

    /// <summary>Silhouette edges drawn last frame.</summary>
    public int EdgesLastFrame { get; private set; }

    /// <summary>Last frame's edges, upload and times.</summary>
    public RimFrameCounters LastFrame { get; private set; }

    public MovingFringe()
    {
        m_shader = Raylib.LoadShaderFromMemory(VERTEX, FRAGMENT);
        m_fill.Fringe.Light = WorldRenderer.LightDirection;
    }

    /// <summary>False when the driver refused the shader (the library then hands back its default one).</summary>
    public bool Usable => m_shader.Id != 0 && m_shader.Id != Rlgl.GetShaderIdDefault();

    /// <summary>
    /// Begins writing this frame's fringe of the opaque moving things (instanced and single draws)
    /// on the fill's thread; <paramref name="viewProj"/> as the world's shaders take it. The render
    /// list must stay as it is until <see cref="Draw"/>.
    /// </summary>
    public void Start(RenderList list, in Matrix4x4 viewProj, int width, int height) => Start(list, viewProj, width, height, BUDGET, LEVEL);

    /// <summary>Bench only: the same with another budget and level cut, to weigh them against the game's own.</summary>
    public void Start(RenderList list, in Matrix4x4 viewProj, int width, int height, int budget, float level)
    {
        m_started = Usable && width > 0 && height > 0;
        if (m_started) m_fill.Start(list, Matrix4x4.Transpose(viewProj), new Vector2(width, height), MIN_PIXELS, budget, level);
    }

    /// <summary>
    /// Draws the fringe begun in <see cref="Start"/> over the frame bound now. Leaves depth writes
    /// off and culling on, as the blended draws after it expect.
    /// </summary>
    public void Draw()
    {
        EdgesLastFrame = 0;
        LastFrame = default;
        if (!m_started) return;
        m_started = false;
        m_fill.Finish();
        var fringe = m_fill.Fringe;
        if (fringe.EdgeCount == 0) return;
        long t0 = Stopwatch.GetTimestamp();
        long bytes = 0;

        Rlgl.EnableShader(m_shader.Id);
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.EnableColorBlend();
        // Pushed out, a quad may wind either way.
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < fringe.ChunkCount; i++)
        {
            if (i == m_buffers.Count) m_buffers.Add(new Buffers());
            var chunk = fringe.ChunkAt(i);
            m_buffers[i].Upload(chunk);
            bytes += (long)chunk.VertexCount * FringeVertex.SIZE;
            Rlgl.DrawVertexArrayElements(0, chunk.EdgeCount * 6, null);
        }
        Rlgl.DisableVertexArray();
        Rlgl.EnableBackfaceCulling();
        EdgesLastFrame = fringe.EdgeCount;
        LastFrame = new RimFrameCounters(fringe.EdgeCount, bytes, m_fill.FillMsLastFrame, m_fill.WaitMsLastFinish, Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
    }

    public void Dispose()
    {
        m_fill.Finish(rethrow: false);
        m_fill.Dispose();
        foreach (var b in m_buffers) b.Dispose();
        m_buffers.Clear();
        if (m_shader.Id != 0 && m_shader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(m_shader);
    }

    /// <summary>
    /// One chunk's vertex array: the corners rewritten each frame, the indices (two triangles per
    /// four corners, always the same) written once for the most a chunk holds.
    /// </summary>
    private sealed class Buffers : IDisposable
    {
        private uint m_vao, m_vbo, m_ebo;
        private int m_capacity;

        public void Upload(EdgeFringe.Chunk chunk)
        {
            if (m_vao == 0 || chunk.VertexCount > m_capacity) Create(Math.Max(chunk.VertexCount, Math.Min(EdgeFringe.MAX_EDGES * 4, m_capacity * 3 / 2)));
            Rlgl.EnableVertexArray(m_vao);
            fixed (FringeVertex* v = chunk.Vertices) Rlgl.UpdateVertexBuffer(m_vbo, v, chunk.VertexCount * FringeVertex.SIZE, 0);
        }

        private void Create(int vertices)
        {
            Release();
            m_vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(m_vao);
            m_vbo = Rlgl.LoadVertexBuffer(null, vertices * FringeVertex.SIZE, true);
            Rlgl.SetVertexAttribute(0, 4, Rlgl.FLOAT, false, FringeVertex.SIZE, 0);
            Rlgl.EnableVertexAttribute(0);
            Rlgl.SetVertexAttribute(3, 4, Rlgl.UNSIGNED_BYTE, true, FringeVertex.SIZE, FringeVertex.COLOR_OFFSET);
            Rlgl.EnableVertexAttribute(3);
            int edges = vertices / 4;
            var indices = new ushort[edges * 6];
            for (int e = 0; e < edges; e++)
            {
                int v = e * 4, k = e * 6;
                indices[k] = (ushort)v; indices[k + 1] = (ushort)(v + 1); indices[k + 2] = (ushort)(v + 2);
                indices[k + 3] = (ushort)(v + 2); indices[k + 4] = (ushort)(v + 1); indices[k + 5] = (ushort)(v + 3);
            }
            fixed (ushort* i = indices) m_ebo = Rlgl.LoadVertexBufferElement(i, indices.Length * sizeof(ushort), false);
            Rlgl.DisableVertexArray();
            m_capacity = edges * 4;
        }

        private void Release()
        {
            if (m_vao != 0) Rlgl.UnloadVertexArray(m_vao);
            if (m_vbo != 0) Rlgl.UnloadVertexBuffer(m_vbo);
            if (m_ebo != 0) Rlgl.UnloadVertexBuffer(m_ebo);
            m_vao = m_vbo = m_ebo = 0;
            m_capacity = 0;
        }

        public void Dispose() => Release();
    }
}
