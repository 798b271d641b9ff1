using System.Numerics;
using Terraceworks.Platform;
using Terraceworks.Platform.Rendering;
using Xunit;

namespace Terraceworks.Tests.World;

/// <summary>
/// Where two terrace pieces of one height meet, the grass must run flat across the join: a lip or a
/// gap there shows from the camera as a thin dark line over the grass.
/// </summary>
public class TerraceJoinTests : GameTest
{
    public TerraceJoinTests() => BootEngine();

    private readonly record struct Piece(string Name, float X0, float Z0, float X1, float Z1, float Top, List<(Vector3 a, Vector3 b, Vector3 c)> Triangles);

    [Theory]
    [MemberData(nameof(FactoryMapTests.Maps), MemberType = typeof(FactoryMapTests))]
    public void Grass_runs_flat_across_every_join_of_two_terraces_of_one_height(string map)
    {
        var factory = Engine.Templates.Instantiate("Prefab/Factory/" + map).transform;
        var pieces = Pieces(factory.Find("Ground"));
        int joins = 0;
        foreach (var a in pieces)
            foreach (var b in pieces)
            {
                if (a.Name == b.Name || MathF.Abs(a.Top - b.Top) > 0.01f) continue;
                // a's right edge against b's left edge, or a's back edge against b's front edge.
                if (MathF.Abs(a.X1 - b.X0) < 0.5f)
                    joins += CheckJoin(map, a, b, pieces, (a.X1 + b.X0) / 2, MathF.Max(a.Z0, b.Z0), MathF.Min(a.Z1, b.Z1), alongZ: true);
                if (MathF.Abs(a.Z1 - b.Z0) < 0.5f)
                    joins += CheckJoin(map, a, b, pieces, (a.Z1 + b.Z0) / 2, MathF.Max(a.X0, b.X0), MathF.Min(a.X1, b.X1), alongZ: false);
            }
        // Every shipped map has pieces that meet (the ground by the water and the terraces' wings).
        Assert.True(joins >= 2, map + ": only " + joins + " joins found");
    }

    private static int CheckJoin(string map, Piece a, Piece b, List<Piece> all, float at, float from, float to, bool alongZ)
    {
        if (to - from < 1f) return 0; // corners touching, not a shared edge
        for (int i = 0; i <= 8; i++)
        {
            float along = from + 0.5f + (to - from - 1f) * i / 8f;
            foreach (float across in new[] { -0.06f, -0.02f, 0.02f, 0.06f })
            {
                float x = alongZ ? at + across : along, z = alongZ ? along : at + across;
                var (y, flat) = Surface(all, x, z);
                if (y > a.Top + 0.05f) continue; // under a higher terrace standing on both
                Assert.True(flat && MathF.Abs(y - a.Top) < 0.005f,
                    $"{map}: where {a.Name} meets {b.Name}, at ({x}, {z}) the grass is at {y} ({(flat ? "flat" : "sloped")}) instead of flat at {a.Top}");
            }
        }
        return 1;
    }

    /// <summary>The highest terrace surface over a spot, and whether it faces straight up.</summary>
    private static (float y, bool flat) Surface(List<Piece> all, float x, float z)
    {
        float best = float.NegativeInfinity;
        bool flat = false;
        foreach (var p in all)
            foreach (var (a, b, c) in p.Triangles)
            {
                float d = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
                if (MathF.Abs(d) < 1e-9f) continue; // standing on edge: a wall
                float u = ((b.Z - c.Z) * (x - c.X) + (c.X - b.X) * (z - c.Z)) / d;
                float v = ((c.Z - a.Z) * (x - c.X) + (a.X - c.X) * (z - c.Z)) / d;
                if (u < -1e-5f || v < -1e-5f || u + v > 1 + 1e-5f) continue;
                float y = u * a.Y + v * b.Y + (1 - u - v) * c.Y;
                if (y <= best) continue;
                best = y;
                flat = MathF.Abs(Vector3.Normalize(Vector3.Cross(b - a, c - a)).Y) > 0.999f;
            }
        return (best, flat);
    }

    private static List<Piece> Pieces(Transform ground)
    {
        var meshes = Engine.Graphics.Meshes;
        var pieces = new List<Piece>();
        foreach (var r in ground.gameObject.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (r.mesh == null || !r.mesh.StartsWith("Terrace/", StringComparison.Ordinal)) continue;
            var m = meshes.Get(meshes.Find(r.mesh));
            var world = r.transform.localToWorldMatrix;
            var tris = new List<(Vector3, Vector3, Vector3)>();
            for (int t = 0; t < m.TriangleCount; t++)
                tris.Add((Vector3.Transform(m.Positions[m.Indices[t * 3]], world), Vector3.Transform(m.Positions[m.Indices[t * 3 + 1]], world),
                    Vector3.Transform(m.Positions[m.Indices[t * 3 + 2]], world)));
            // The piece's extent is that of its flat top.
            float top = tris.Max(t => MathF.Max(t.Item1.Y, MathF.Max(t.Item2.Y, t.Item3.Y)));
            var topCorners = tris.SelectMany(t => new[] { t.Item1, t.Item2, t.Item3 }).Where(p => MathF.Abs(p.Y - top) < 1e-4f).ToList();
            pieces.Add(new Piece(r.gameObject.name, topCorners.Min(p => p.X), topCorners.Min(p => p.Z), topCorners.Max(p => p.X), topCorners.Max(p => p.Z), top, tris));
        }
        return pieces;
    }
}
