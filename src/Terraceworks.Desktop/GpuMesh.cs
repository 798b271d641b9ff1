/*
 * Keeps one mesh's geometry and its per-instance matrices in GPU buffers tied together by a single
 * vertex array. The constructor uploads the geometry once and makes the first instance buffer;
 * after that, callers set the instances and then call DrawInstanced. Grow replaces the instance
 * buffer when a group outgrows it. All of this needs a current GL context.
 */
using System.Numerics;
using Raylib_cs;
using Terraceworks.Platform.Rendering;

namespace Terraceworks.Desktop;

/// <summary>
/// A mesh on the GPU with its own instance buffer wired into its vertex array, so a group of it
/// goes out in one instanced call.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    /// <summary>Attribute slots of the per-instance matrix (four vec4 columns), clear of the engine's own.</summary>
    public const int INSTANCE_LOCATION = 10;

    public readonly MeshData Source;
    public Mesh Mesh;
    private uint m_instanceVbo;
    /// <summary>
    /// Counted in matrices, not bytes; at least 1 after construction.
    /// </summary>
    private int m_capacity;

    public int IndexCount => Source.Indices.Length;

    public GpuMesh(MeshData source, int initialInstances = 16)
    {
        Source = source;
        var m = new Mesh(source.VertexCount, source.TriangleCount);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocColors();
        m.AllocIndices();
        var pos = new Span<float>(m.Vertices, source.VertexCount * 3);
        var nrm = new Span<float>(m.Normals, source.VertexCount * 3);
        for (int i = 0; i < source.VertexCount; i++)
        {
            var p = source.Positions[i];
            var n = source.Normals[i];
            pos[i * 3] = p.X; pos[i * 3 + 1] = p.Y; pos[i * 3 + 2] = p.Z;
            nrm[i * 3] = n.X; nrm[i * 3 + 1] = n.Y; nrm[i * 3 + 2] = n.Z;
        }
        // The target span takes its length from the source, so the colours must not exceed the
        // four bytes per vertex that AllocColors reserved.
        source.Colors.AsSpan().CopyTo(new Span<byte>(m.Colors, source.Colors.Length));
        source.Indices.AsSpan().CopyTo(new Span<ushort>(m.Indices, source.Indices.Length));
        Raylib.UploadMesh(ref m, false);
        // Must precede Grow, which binds the vertex array id that UploadMesh has just filled in.
        Mesh = m;
        Grow(Math.Max(1, initialInstances));
    }

    /// <summary>Uploads this frame's instances; the caller draws with <see cref="DrawInstanced"/>.</summary>
    public void SetInstances(Matrix4x4[] instances, int count)
    {
        // Doubling keeps reallocations rare for a slowly growing group: at capacity 16, 17
        // instances give 32, while 50 give 50. The old contents are lost, which is harmless
        // because the upload follows.
        if (count > m_capacity) Grow(Math.Max(count, m_capacity * 2));
        fixed (Matrix4x4* p = instances) Rlgl.UpdateVertexBuffer(m_instanceVbo, p, count * sizeof(Matrix4x4), 0);
    }

    public void SetInstance(in Matrix4x4 instance)
    {
        // Writes slot 0 only, for drawing with a count of 1. The local copy gives the matrix an
        // address to pass.
        var copy = instance;
        Rlgl.UpdateVertexBuffer(m_instanceVbo, &copy, sizeof(Matrix4x4), 0);
    }

    public void DrawInstanced(int count)
    {
        // The count must not exceed the instances last uploaded. The vertex array stays bound
        // afterwards.
        Rlgl.EnableVertexArray(Mesh.VaoId);
        Rlgl.DrawVertexArrayElementsInstanced(0, IndexCount, null, count);
    }

    private void Grow(int capacity)
    {
        if (m_instanceVbo != 0) Rlgl.UnloadVertexBuffer(m_instanceVbo);
        var zero = new Matrix4x4[capacity];
        for (int i = 0; i < capacity; i++) zero[i] = Matrix4x4.Identity;
        fixed (Matrix4x4* p = zero) m_instanceVbo = Rlgl.LoadVertexBuffer(p, capacity * sizeof(Matrix4x4), true);
        m_capacity = capacity;
        // The vertex array remembers which buffer each attribute reads, so a new buffer has to be
        // wired in again.
        Rlgl.EnableVertexArray(Mesh.VaoId);
        Rlgl.EnableVertexBuffer(m_instanceVbo);
        for (int i = 0; i < 4; i++)
        {
            uint loc = (uint)(INSTANCE_LOCATION + i);
            // One matrix is 64 bytes; slots 10 to 13 read from bytes 0, 16, 32 and 48. The divisor
            // of 1 below advances them once per instance instead of per vertex.
            Rlgl.SetVertexAttribute(loc, 4, Rlgl.FLOAT, false, sizeof(Matrix4x4), i * 16);
            Rlgl.EnableVertexAttribute(loc);
            Rlgl.SetVertexAttributeDivisor(loc, 1);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    public void Dispose()
    {
        // Freed separately because the Mesh structure does not hold this buffer, so UnloadMesh
        // cannot release it.
        if (m_instanceVbo != 0) Rlgl.UnloadVertexBuffer(m_instanceVbo);
        m_instanceVbo = 0;
        Raylib.UnloadMesh(Mesh);
    }
}
