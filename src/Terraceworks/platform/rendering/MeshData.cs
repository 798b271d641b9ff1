using System.Numerics;

namespace Terraceworks.Platform.Rendering;

/// <summary>
/// A flat-shaded indexed triangle mesh. Vertices are shared between faces; the last vertex of each
/// triangle (the one GL takes flat attributes from) carries that face's normal and colour, so the
/// other vertices' normal and colour are whatever their own face needs.
/// </summary>
public sealed class MeshData
{
    public readonly string Name;
    public readonly Vector3[] Positions;
    public readonly Vector3[] Normals;
    /// <summary>RGBA bytes, four per vertex.</summary>
    public readonly byte[] Colors;
    public readonly ushort[] Indices;
    public readonly Vector3 BoundsMin;
    public readonly Vector3 BoundsMax;
    public readonly Vector3 SphereCenter;
    public readonly float SphereRadius;

    /// <summary>Ushort indices: a mesh or a static batch holds at most this many vertices.</summary>
    public const int MAX_VERTICES = 65535;

    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;

    public MeshData(string name, Vector3[] positions, Vector3[] normals, byte[] colors, ushort[] indices)
    {
        Name = name ?? "";
        Positions = positions ?? Array.Empty<Vector3>();
        Normals = normals ?? new Vector3[Positions.Length];
        Colors = colors ?? new byte[Positions.Length * 4];
        Indices = indices ?? Array.Empty<ushort>();
        if (Normals.Length != Positions.Length || Colors.Length != Positions.Length * 4 || Indices.Length % 3 != 0)
            throw new ArgumentException("mesh " + Name + ": attribute lengths do not match its " + Positions.Length + " vertices");
        for (int i = 0; i < Indices.Length; i++)
            if (Indices[i] >= Positions.Length) throw new ArgumentException("mesh " + Name + ": index " + Indices[i] + " past its " + Positions.Length + " vertices");

        if (Positions.Length == 0) return;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        BoundsMin = min;
        BoundsMax = max;
        SphereCenter = (min + max) * 0.5f;
        float r2 = 0;
        foreach (var p in Positions) r2 = MathF.Max(r2, Vector3.DistanceSquared(p, SphereCenter));
        SphereRadius = MathF.Sqrt(r2);
    }

    /// <summary>Colour of triangle <paramref name="triangle"/> (from its last vertex).</summary>
    public Color FaceColor(int triangle)
    {
        int v = Indices[triangle * 3 + 2] * 4;
        return new Color(Colors[v] / 255f, Colors[v + 1] / 255f, Colors[v + 2] / 255f, Colors[v + 3] / 255f);
    }

    /// <summary>Normal of triangle <paramref name="triangle"/> (from its last vertex).</summary>
    public Vector3 FaceNormal(int triangle) => Normals[Indices[triangle * 3 + 2]];

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
