using System.Numerics;

namespace Terraceworks.Platform.Rendering;

/// <summary>
/// Appends meshes in world space into batches of at most <see cref="MeshData.MAX_VERTICES"/>
/// vertices, keeping each face's carrying vertex last and its colour tinted.
/// </summary>
internal sealed class StaticMerger
{
    private readonly string m_name;
    private readonly List<Vector3> m_pos = new();
    private readonly List<Vector3> m_nrm = new();
    private readonly List<byte> m_col = new();
    private readonly List<ushort> m_idx = new();
    private int m_renderers;
    public readonly List<StaticBatch> Done = new();

    public StaticMerger(string name) { m_name = name; }

    public void Append(MeshData mesh, in Matrix4x4 world, Color tint)
    {
        if (mesh == null || mesh.VertexCount == 0) return;
        if (mesh.VertexCount > MeshData.MAX_VERTICES) return;
        if (m_pos.Count + mesh.VertexCount > MeshData.MAX_VERTICES) Flush();
        int b = m_pos.Count;
        // Normals go by the inverse transpose, so squashed shapes still light right.
        Matrix4x4.Invert(world, out var inv);
        var normalM = Matrix4x4.Transpose(inv);
        bool mirrored = world.GetDeterminant() < 0;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            m_pos.Add(Vector3.Transform(mesh.Positions[i], world));
            var n = Vector3.TransformNormal(mesh.Normals[i], normalM);
            float len = n.Length();
            m_nrm.Add(len > 1e-12f ? n / len : Vector3.UnitY);
            int c = i * 4;
            m_col.Add(MeshBuilder.ToByte(mesh.Colors[c] / 255f * tint.r));
            m_col.Add(MeshBuilder.ToByte(mesh.Colors[c + 1] / 255f * tint.g));
            m_col.Add(MeshBuilder.ToByte(mesh.Colors[c + 2] / 255f * tint.b));
            m_col.Add(MeshBuilder.ToByte(mesh.Colors[c + 3] / 255f * tint.a));
        }
        var idx = mesh.Indices;
        for (int i = 0; i < idx.Length; i += 3)
        {
            // A mirror turns the winding round; swapping the first two keeps the carrying vertex last.
            if (mirrored) { m_idx.Add((ushort)(b + idx[i + 1])); m_idx.Add((ushort)(b + idx[i])); }
            else { m_idx.Add((ushort)(b + idx[i])); m_idx.Add((ushort)(b + idx[i + 1])); }
            m_idx.Add((ushort)(b + idx[i + 2]));
        }
        m_renderers++;
    }

    public void Flush()
    {
        if (m_pos.Count == 0) return;
        var mesh = new MeshData(m_name + " " + Done.Count, m_pos.ToArray(), m_nrm.ToArray(), m_col.ToArray(), m_idx.ToArray());
        Done.Add(new StaticBatch(mesh, m_renderers));
        m_pos.Clear(); m_nrm.Clear(); m_col.Clear(); m_idx.Clear();
        m_renderers = 0;
    }
}
