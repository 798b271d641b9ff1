using System.Numerics;

namespace Terraceworks.Platform.Rendering;

/// <summary>
/// The unit shapes, as lean as flat shading allows: box, cylinder and cone of height 1 and diameter
/// 1 with the base at y -0.5, a sphere of diameter 1, a 1 x 1 plane on xz facing up.
/// </summary>
public static class MeshPrimitives
{
    public const int CYLINDER_SIDES = 8;
    public const int CONE_SIDES = 8;

    public static MeshData Box(string name = "Box")
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, Vector3.One);
        return b.Build(name);
    }

    public static MeshData Cylinder(string name = "Cylinder", int sides = CYLINDER_SIDES)
    {
        var b = new MeshBuilder();
        b.AddLathe(new[] { new Vector2(0, -0.5f), new Vector2(0.5f, -0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 0.5f) }, sides);
        return b.Build(name);
    }

    public static MeshData Cone(string name = "Cone", int sides = CONE_SIDES)
    {
        var b = new MeshBuilder();
        b.AddLathe(new[] { new Vector2(0, -0.5f), new Vector2(0.5f, -0.5f), new Vector2(0, 0.5f) }, sides);
        return b.Build(name);
    }

    /// <summary>An icosahedron split once (80 faces): round enough, and flat faces read as low-poly.</summary>
    public static MeshData Sphere(string name = "Sphere", int subdivisions = 1)
    {
        var b = new MeshBuilder();
        AddIcosphere(b, Vector3.Zero, 0.5f, subdivisions);
        return b.Build(name);
    }

    public static MeshData Plane(string name = "Plane")
    {
        var b = new MeshBuilder();
        b.AddQuad(new Vector3(-0.5f, 0, 0.5f), new Vector3(0.5f, 0, 0.5f), new Vector3(0.5f, 0, -0.5f), new Vector3(-0.5f, 0, -0.5f));
        return b.Build(name);
    }

    /// <summary>
    /// A disc of diameter 1 on xz, opaque black in the middle fading to clear at the rim: the soft
    /// blob under things that stand on the ground. Its colours are meant to be blended smoothly.
    /// </summary>
    public static MeshData ShadowDisc(string name = "ShadowBlob", int segments = 8)
    {
        var pos = new Vector3[segments + 1];
        var col = new byte[pos.Length * 4];
        var idx = new ushort[segments * 3];
        col[3] = 255;
        for (int i = 0; i < segments; i++)
        {
            float t = MathF.Tau * i / segments;
            pos[1 + i] = new Vector3(MathF.Sin(t) * 0.5f, 0, MathF.Cos(t) * 0.5f);
            // Counter-clockwise seen from above (+y).
            idx[i * 3] = 0; idx[i * 3 + 1] = (ushort)(1 + i); idx[i * 3 + 2] = (ushort)(1 + (i + 1) % segments);
        }
        var normals = new Vector3[pos.Length];
        Array.Fill(normals, Vector3.UnitY);
        return new MeshData(name, pos, normals, col, idx);
    }

    public static void AddIcosphere(MeshBuilder b, Vector3 center, float radius, int subdivisions)
    {
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        var v = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (int i = 0; i < v.Count; i++) v[i] = Vector3.Normalize(v[i]);
        var faces = new List<(int, int, int)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11),
            (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9),
            (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        for (int s = 0; s < subdivisions; s++)
        {
            var next = new List<(int, int, int)>();
            var mid = new Dictionary<(int, int), int>();
            int Mid(int a, int c)
            {
                var key = a < c ? (a, c) : (c, a);
                if (mid.TryGetValue(key, out int m)) return m;
                v.Add(Vector3.Normalize(v[a] + v[c]));
                return mid[key] = v.Count - 1;
            }
            foreach (var (a, c, d) in faces)
            {
                int ab = Mid(a, c), bc = Mid(c, d), ca = Mid(d, a);
                next.Add((a, ab, ca)); next.Add((c, bc, ab)); next.Add((d, ca, bc)); next.Add((ab, bc, ca));
            }
            faces = next;
        }
        foreach (var (a, c, d) in faces) b.AddTriangle(center + v[a] * radius, center + v[c] * radius, center + v[d] * radius);
    }
}
