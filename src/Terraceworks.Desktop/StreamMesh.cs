/*
 * Upload copies a chunk's vertices and 16-bit indices into GPU buffers, and Draw then issues one
 * indexed draw of what the last Upload left. Create makes the vertex array and both buffers at the
 * first non-empty chunk, and again when one outgrows them. Both need the GL context current, as
 * does Dispose.
 */
using Raylib_cs;
using Terraceworks.Platform.Rendering;

namespace Terraceworks.Desktop;

/// <summary>
/// One vertex array whose buffers are rewritten every frame with world-space vertices (a chunk of a
/// <see cref="MovingBatch"/>): the buffers are kept and overwritten in place, and only grow.
/// </summary>
internal sealed unsafe class StreamMesh : IDisposable
{
    private uint m_vao, m_vbo, m_ebo;
    private int m_vertexCapacity, m_indexCapacity;
    private int m_indexCount;

    public void Upload(MovingBatch.Chunk chunk)
    {
        // Stored before the early return, so an empty chunk makes Draw skip instead of repeating
        // the previous frame's triangles.
        m_indexCount = chunk.IndexCount;
        if (chunk.VertexCount == 0 || chunk.IndexCount == 0) return;
        // Outgrowing either buffer remakes both, each at least half as large again: with room for
        // 1000 vertices, 1100 gives 1500 and 2000 gives 2000.
        if (m_vao == 0 || chunk.VertexCount > m_vertexCapacity || chunk.IndexCount > m_indexCapacity)
            Create(Math.Max(chunk.VertexCount, m_vertexCapacity * 3 / 2), Math.Max(chunk.IndexCount, m_indexCapacity * 3 / 2));
        // The element buffer belongs to the vertex array: bind ours before writing it.
        Rlgl.EnableVertexArray(m_vao);
        fixed (WorldVertex* v = chunk.Vertices) Rlgl.UpdateVertexBuffer(m_vbo, v, chunk.VertexCount * WorldVertex.SIZE, 0);
        fixed (ushort* i = chunk.Indices) Rlgl.UpdateVertexBufferElements(m_ebo, i, chunk.IndexCount * sizeof(ushort), 0);
    }

    public void Draw()
    {
        if (m_vao == 0 || m_indexCount == 0) return;
        Rlgl.EnableVertexArray(m_vao);
        Rlgl.DrawVertexArrayElements(0, m_indexCount, null);
    }

    private void Create(int vertices, int indices)
    {
        Release();
        m_vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(m_vao);
        m_vbo = Rlgl.LoadVertexBuffer(null, vertices * WorldVertex.SIZE, true);
        Rlgl.SetVertexAttribute(0, 3, Rlgl.FLOAT, false, WorldVertex.SIZE, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(2, 3, Rlgl.FLOAT, false, WorldVertex.SIZE, WorldVertex.NORMAL_OFFSET);
        Rlgl.EnableVertexAttribute(2);
        // Four colour bytes, normalised, so the shader reads 0 to 1 instead of 0 to 255.
        Rlgl.SetVertexAttribute(3, 4, Rlgl.UNSIGNED_BYTE, true, WorldVertex.SIZE, WorldVertex.COLOR_OFFSET);
        Rlgl.EnableVertexAttribute(3);
        // Made while the vertex array is bound, which records it as the element buffer Draw uses.
        m_ebo = Rlgl.LoadVertexBufferElement(null, indices * sizeof(ushort), true);
        Rlgl.DisableVertexArray();
        m_vertexCapacity = vertices;
        m_indexCapacity = indices;
    }

    private void Release()
    {
        if (m_vao != 0) Rlgl.UnloadVertexArray(m_vao);
        if (m_vbo != 0) Rlgl.UnloadVertexBuffer(m_vbo);
        if (m_ebo != 0) Rlgl.UnloadVertexBuffer(m_ebo);
        // Zeroed handles make a second release harmless and let a later Upload create afresh.
        m_vao = m_vbo = m_ebo = 0;
        m_vertexCapacity = m_indexCapacity = 0;
    }

    public void Dispose() => Release();
}
