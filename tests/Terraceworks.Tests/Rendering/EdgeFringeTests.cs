using System.Numerics;
using Terraceworks.Platform;
using Terraceworks.Platform.Rendering;
using Xunit;

namespace Terraceworks.Tests.Rendering;

public class EdgeFringeTests
{
    private static readonly MeshLibrary Library = new();
    private static MeshData Mesh(string name) => Library.Get(Library.Find(name));

    private static Matrix4x4 MatrixFor(string name) => name switch
    {
        "plain" => Matrix4x4.CreateTranslation(1, 2, 3),
        "turned and stretched" => Matrix4x4.CreateScale(2f, 0.5f, 1f) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateRotationX(-0.3f) * Matrix4x4.CreateTranslation(3, 1, -2),
        "mirrored" => Matrix4x4.CreateScale(-1.5f, 1f, 1f) * Matrix4x4.CreateRotationZ(0.4f) * Matrix4x4.CreateTranslation(-1, 2, 0),
        _ => Matrix4x4.CreateScale(-1f, -2f, 1f) * Matrix4x4.CreateTranslation(0, 0, 1), // mirrored twice
    };

    private static readonly Vector2 Screen = new(450, 800);

    /// <summary>The game camera's view and projection (its look-at mirrored in x), from the eye to the target.</summary>
    private static Matrix4x4 ViewProj(Vector3 eye, Vector3 target) =>
        Matrix4x4.CreateLookAt(eye, target, Vector3.UnitY) * Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3f, Screen.X / Screen.Y, 1f, 1000f);

    private static Vector2 OnScreen(Vector3 world, in Matrix4x4 viewProj)
    {
        var c = Vector4.Transform(world, viewProj);
        return (new Vector2(c.X, c.Y) / c.W + Vector2.One) * 0.5f * Screen;
    }

    private static (EdgeFringe fringe, Vector3 eye, Matrix4x4 viewProj) Fringe(MeshData mesh, Matrix4x4 world, Vector3 eyeInMesh, Color tint, float minPixels = 0f)
    {
        var eye = Vector3.Transform(eyeInMesh, world);
        var viewProj = ViewProj(eye, Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, world));
        var fringe = new EdgeFringe { Eye = eye, ViewProj = viewProj, Screen = Screen, MinPixels = minPixels };
        fringe.Add(mesh, new[] { RenderGroup.Pack(world, tint) }, 1);
        return (fringe, eye, viewProj);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static IEnumerable<(FringeVertex a, FringeVertex b, FringeVertex outA, FringeVertex outB)> Edges(EdgeFringe fringe)
    {
        for (int c = 0; c < fringe.ChunkCount; c++)
        {
            var chunk = fringe.ChunkAt(c);
            for (int e = 0; e < chunk.EdgeCount; e++)
                yield return (chunk.Vertices[e * 4], chunk.Vertices[e * 4 + 1], chunk.Vertices[e * 4 + 2], chunk.Vertices[e * 4 + 3]);
        }
    }

    [Theory]
    [InlineData("Box", "plain", 0f, 0.01f, 9f, 4)]               // face on: the front face's four rims
    [InlineData("Box", "turned and stretched", 6f, 5f, 7f, 6)]   // three faces seen: a hexagon
    [InlineData("Box", "mirrored", -6f, 5f, 7f, 6)]
    [InlineData("Box", "mirrored twice", 6f, -5f, -7f, 6)]
    [InlineData("Box", "plain", 8f, 0.1f, 8f, 6)]                // two faces seen
    [InlineData("Figure/Head", "mirrored", 3f, 4f, 6f, -1)]
    [InlineData("Figure/HardHat", "turned and stretched", -2f, 6f, 5f, -1)]
    [InlineData("House", "mirrored twice", 9f, 7f, -11f, -1)]
    public void Edges_run_round_the_silhouette_and_reach_a_pixel_out_away_from_the_face(string mesh, string matrix, float x, float y, float z, int expected)
    {
        var world = MatrixFor(matrix);
        var (fringe, _, viewProj) = Fringe(Mesh(mesh), world, new Vector3(x, y, z), Color.white);
        var edges = Edges(fringe).ToList();
        if (expected >= 0) Assert.Equal(expected, edges.Count);
        Assert.NotEmpty(edges);
        var centre = OnScreen(Vector3.Transform((Mesh(mesh).BoundsMin + Mesh(mesh).BoundsMax) * 0.5f, world), viewProj);
        static (int, int) Key(Vector2 p) => ((int)MathF.Round(p.X * 100), (int)MathF.Round(p.Y * 100));
        if (mesh == "Box")
        {
            // Every end starts one edge and finishes another: the rims close up, running one way round.
            var starts = edges.Select(e => Key(e.a.OnScreen(Screen))).OrderBy(k => k).ToList();
            var ends = edges.Select(e => Key(e.b.OnScreen(Screen))).OrderBy(k => k).ToList();
            Assert.Equal(starts, ends);
        }
        foreach (var (a, b, outA, outB) in edges)
        {
            Vector2 sa = a.OnScreen(Screen), sb = b.OnScreen(Screen), oa = outA.OnScreen(Screen), ob = outB.OnScreen(Screen);
            var dir = Vector2.Normalize(sb - sa);
            // The outer corners sit straight across from the edge's ends, WIDTH pixels out, at the edge's own depth.
            Assert.Equal(0f, Vector2.Dot(oa - sa, dir), 3);
            Assert.Equal(0f, Vector2.Dot(ob - sb, dir), 3);
            Assert.Equal(EdgeFringe.WIDTH, (oa - sa).Length(), 3);
            Assert.Equal(EdgeFringe.WIDTH, (ob - sb).Length(), 3);
            Assert.Equal(a.Clip.Z / a.Clip.W, outA.Clip.Z / outA.Clip.W, 5);
            Assert.Equal(b.Clip.Z / b.Clip.W, outB.Clip.Z / outB.Clip.W, 5);
            // A box is convex: its middle lies inside every rim, and the fringe goes the other way, mirrored or not.
            if (mesh == "Box") Assert.True(Cross(sb - sa, centre - sa) * Cross(sb - sa, oa - sa) < 0, $"the fringe of {sa} -> {sb} lies over the box");
            Assert.Equal((EdgeFringe.PEAK, EdgeFringe.PEAK, 0u, 0u), (a.Color >> 24, b.Color >> 24, outA.Color >> 24, outB.Color >> 24));
        }
    }

    public static TheoryData<string, string> MeshesAndMatrices => new()
    {
        { "Box", "mirrored" }, { "Figure/Head", "turned and stretched" }, { "Figure/Cap", "mirrored twice" }, { "Figure/Hips", "plain" },
        { "Coin", "mirrored" }, { "House", "turned and stretched" }, { "LiftCab", "mirrored twice" }, { "Crate", "plain" },
    };

    [Theory]
    [MemberData(nameof(MeshesAndMatrices))]
    public void The_fringe_borders_exactly_the_faces_the_batch_draws_where_their_neighbour_was_left_out(string name, string matrix)
    {
        // Worked out again from what the batch writes: edges of drawn faces whose reverse no drawn face has,
        // and which the mesh does close (an open rim is hidden inside a neighbour and gets nothing).
        var mesh = Mesh(name);
        var world = MatrixFor(matrix);
        var eye = Vector3.Transform(new Vector3(2.5f, 3f, -4f), world);
        var batch = new MovingBatch { Eye = eye };
        batch.Add(mesh, new[] { RenderGroup.Pack(world, Color.white) }, 1);
        var drawn = new HashSet<(Vector3, Vector3)>();
        for (int c = 0; c < batch.ChunkCount; c++)
        {
            var chunk = batch.ChunkAt(c);
            for (int i = 0; i < chunk.IndexCount; i += 3)
                for (int k = 0; k < 3; k++)
                    drawn.Add((chunk.Vertices[chunk.Indices[i + k]].Position, chunk.Vertices[chunk.Indices[i + (k + 1) % 3]].Position));
        }
        // Closed edges: one face runs each way along them (where more meet, the pair alone does not say which borders the silhouette).
        var faceEdges = new List<(Vector3, Vector3)>();
        var pos = mesh.Positions;
        var idx = mesh.Indices;
        // Carried to the world as the batch writes them, so the ends compare bit for bit.
        Vector3 World(Vector3 p) => new Vector3(world.M11, world.M12, world.M13) * p.X + new Vector3(world.M21, world.M22, world.M23) * p.Y +
                                    new Vector3(world.M31, world.M32, world.M33) * p.Z + world.Translation;
        for (int i = 0; i < idx.Length; i += 3)
            for (int k = 0; k < 3; k++)
                faceEdges.Add((World(pos[idx[i + k]]), World(pos[idx[i + (k + 1) % 3]])));
        var once = faceEdges.GroupBy(e => e).Where(g => g.Count() == 1).Select(g => g.Key).ToHashSet();
        var expected = drawn.Where(e => once.Contains(e) && once.Contains((e.Item2, e.Item1)) && !drawn.Contains((e.Item2, e.Item1))).ToHashSet();

        var (fringe, _, viewProj) = Fringe(mesh, world, new Vector3(2.5f, 3f, -4f), Color.white);
        // On the screen, to a hundredth of a pixel.
        static (int, int, int, int) Key(Vector2 a, Vector2 b) => ((int)MathF.Round(a.X * 100), (int)MathF.Round(a.Y * 100), (int)MathF.Round(b.X * 100), (int)MathF.Round(b.Y * 100));
        var want = expected.Select(e => Key(OnScreen(e.Item1, viewProj), OnScreen(e.Item2, viewProj))).OrderBy(k => k).ToList();
        var rims = Edges(fringe).Select(e => Key(e.a.OnScreen(Screen), e.b.OnScreen(Screen))).OrderBy(k => k).ToList();
        Assert.NotEmpty(rims);
        Assert.Equal(want, rims);
    }

    [Fact]
    public void Corners_carry_the_tinted_colour_lit_brighter_on_the_sunny_side()
    {
        // Tinted red, the box's fringe is red alone; the rims of the face turned to the sun come out brightest.
        var sun = Vector3.Normalize(new Vector3(0.2f, 1f, 0.3f));
        var eye = new Vector3(6f, 5f, 7f);
        var fringe = new EdgeFringe { Eye = eye, ViewProj = ViewProj(eye, Vector3.Zero), Screen = Screen, Light = sun };
        fringe.Add(Mesh("Box"), new[] { RenderGroup.Pack(Matrix4x4.Identity, new Color(1f, 0f, 0f)) }, 1);
        var edges = Edges(fringe).ToList();
        Assert.NotEmpty(edges);
        Assert.All(edges, e => Assert.Equal(0u, e.a.Color & 0xFFFF00));
        var reds = edges.Select(e => e.a.Color & 0xFF).Distinct().OrderBy(r => r).ToList();
        Assert.True(reds.Count >= 2, "every face lit alike");
        Assert.Equal(EdgeFringe.Lit(0xFFFFFFFFu, 1f, 0f, 0f, Vector3.UnitY, sun) & 0xFF, reds[^1]);
    }

    [Theory]
    [InlineData("Figure/Eye", true)]  // a quad on its own: all rim, nothing closed
    [InlineData("Box", false)]        // no eye: nothing knows which way faces turn
    public void Open_meshes_and_a_missing_eye_give_no_fringe(string name, bool eye)
    {
        var fringe = new EdgeFringe { Eye = eye ? new Vector3(0, 0, -5) : null };
        fringe.Add(Mesh(name), new[] { RenderGroup.Pack(Matrix4x4.Identity, Color.white) }, 1);
        Assert.Equal(0, fringe.EdgeCount);
        Assert.Equal(0, fringe.ChunkCount);
    }

    [Fact]
    public void A_crowd_fills_chunks_to_the_most_they_hold_and_steady_frames_allocate_nothing()
    {
        var box = Mesh("Box");
        var crowd = new Matrix4x4[3000];
        for (int i = 0; i < crowd.Length; i++) crowd[i] = RenderGroup.Pack(Matrix4x4.CreateTranslation(i % 60 * 2f, i / 60 * 2f, 0), Color.white);
        var fringe = new EdgeFringe { Eye = new Vector3(60, 50, 200), ViewProj = ViewProj(new Vector3(60, 50, 200), new Vector3(60, 50, 0)), Screen = Screen };
        void Frame()
        {
            fringe.Clear();
            fringe.Add(box, crowd, crowd.Length);
        }
        // A few frames first: the chunks reach their size, and the code its settled tier.
        for (int i = 0; i < 3; i++) Frame();
        int edges = fringe.EdgeCount;
        Assert.InRange(edges, 3000 * 4, 3000 * 6);
        Assert.Equal((edges + EdgeFringe.MAX_EDGES - 1) / EdgeFringe.MAX_EDGES, fringe.ChunkCount);
        Assert.Equal(EdgeFringe.MAX_EDGES, fringe.ChunkAt(0).EdgeCount);
        Assert.Equal(edges, Enumerable.Range(0, fringe.ChunkCount).Sum(c => fringe.ChunkAt(c).EdgeCount));

        long before = GC.GetAllocatedBytesForCurrentThread();
        Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(edges, fringe.EdgeCount);
    }

    [Theory]
    [InlineData(20f, 4f, 6)]     // every rim some tens of pixels long: all kept
    [InlineData(160f, 4f, 2)]    // the two long rims kept, the four round the ends (about 3 pixels) not
    [InlineData(160f, 0f, 6)]    // unless every edge is asked for
    [InlineData(2000f, 4f, 0)]   // a speck: nothing worth a fringe
    public void Edges_too_short_on_the_screen_get_no_fringe(float distance, float minPixels, int expected)
    {
        // A long box seen corner on, on a screen 800 pixels high with a 60 degree view.
        var eye = Vector3.Normalize(new Vector3(1f, 0.8f, 1.2f)) * distance;
        var fringe = new EdgeFringe { Eye = eye, ViewProj = ViewProj(eye, Vector3.Zero), Screen = Screen, MinPixels = minPixels };
        fringe.Add(Mesh("Box"), new[] { RenderGroup.Pack(Matrix4x4.CreateScale(8f, 1f, 1f), Color.white) }, 1);
        Assert.Equal(expected, fringe.EdgeCount);
    }

    [Theory]
    [InlineData(0f, 0.1f, 0)]       // face on: two rims level, two upright, none with a step
    [InlineData(0f, 0f, 4)]         // unless every edge is asked for
    [InlineData(0.0004f, 0.1f, 0)]  // turned a hair: some hundredths of a pixel across
    [InlineData(0.2f, 0.1f, 4)]     // turned: every rim slants
    public void Level_and_upright_edges_get_no_fringe(float turn, float level, int expected)
    {
        // A box face on from 9 units away on the 800 pixel high screen, its rims some 90 pixels long.
        var eye = new Vector3(0, 0, 9);
        var fringe = new EdgeFringe { Eye = eye, ViewProj = ViewProj(eye, Vector3.Zero), Screen = Screen, MinPixels = 2f, Level = level };
        fringe.Add(Mesh("Box"), new[] { RenderGroup.Pack(Matrix4x4.CreateRotationZ(turn), Color.white) }, 1);
        Assert.Equal(expected, fringe.EdgeCount);
    }

    [Fact]
    public void A_budget_keeps_the_longest_edges_from_the_next_frame_on()
    {
        // Boxes of many sizes, so their rims spread over many lengths on the screen. The lengths the
        // budget goes by are last frame's.
        var box = Mesh("Box");
        var crowd = new Matrix4x4[400];
        for (int i = 0; i < crowd.Length; i++)
            crowd[i] = RenderGroup.Pack(Matrix4x4.CreateScale(0.2f + i % 17 * 0.15f) * Matrix4x4.CreateRotationY(i * 0.7f) * Matrix4x4.CreateTranslation(i % 20 * 3f, i / 20 * 3f, 0), Color.white);
        var eye = new Vector3(30, 30, 90);
        var fringe = new EdgeFringe { Eye = eye, ViewProj = ViewProj(eye, new Vector3(30, 30, 0)), Screen = Screen, MinPixels = 1f };
        List<float> Frame()
        {
            fringe.Clear();
            fringe.Add(box, crowd, crowd.Length);
            return Edges(fringe).Select(e => (e.b.OnScreen(Screen) - e.a.OnScreen(Screen)).Length()).ToList();
        }
        var all = Frame();
        fringe.Budget = all.Count / 3;
        var kept = Frame();
        Assert.True(fringe.Shortest > fringe.MinPixels);
        Assert.InRange(kept.Count, fringe.Budget / 2, fringe.Budget);
        // Exactly the edges at least that long: none shorter, none of them left out.
        Assert.All(kept, l => Assert.True(l >= fringe.Shortest - 1e-3f));
        Assert.Equal(all.Count(l => l >= fringe.Shortest + 1e-3f), kept.Count(l => l >= fringe.Shortest + 1e-3f));
        // Steady: instances too small for the length are passed over, yet the length it came from holds.
        float shortest = fringe.Shortest;
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(kept.Count, Frame().Count);
            Assert.Equal(shortest, fringe.Shortest);
        }
    }

    [Fact]
    public void The_fill_on_its_own_thread_writes_what_the_fringe_writes_in_place()
    {
        Engine.Boot(new EngineOptions { Seed = 1, ScreenWidth = 450, ScreenHeight = 800 });
        try
        {
            var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
            cam.transform.position = new Vector3(0, 4, 12);
            for (int i = 0; i < 30; i++)
            {
                var r = new GameObject("crate").AddComponent<MeshRenderer>();
                r.mesh = i % 3 == 0 ? "Crate" : "Figure/Chest";
                r.instanced = i % 5 != 0; // a few single draws too
                r.transform.position = new Vector3(i % 6 - 3f, i / 6 * 0.8f, 0);
                r.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.3f);
            }
            Engine.Frames.RunFrame(1f / 60f);
            var list = Engine.Graphics.RenderList;
            Assert.NotEmpty(list.Opaque);
            Assert.False(list.Singles.IsEmpty);
            var viewProj = list.View * list.Projection;
            var screen = new Vector2(450, 800);

            var direct = new EdgeFringe { Eye = Matrix4x4.Invert(list.View, out var e) ? e.Translation : null, ViewProj = viewProj, Screen = screen, MinPixels = 2f };
            foreach (var g in list.Opaque) direct.Add(g);
            foreach (var d in list.Singles) direct.Add(list.Meshes.Get(d.MeshId), d.Instance);
            Assert.True(direct.EdgeCount > 0);

            using var fill = new EdgeFringeFill(new EdgeFringe());
            for (int frame = 0; frame < 2; frame++)
            {
                fill.Start(list, viewProj, screen, 2f);
                fill.Finish();
                Assert.Equal(direct.EdgeCount, fill.Fringe.EdgeCount);
                Assert.Equal(direct.ChunkAt(0).Vertices.AsSpan(0, direct.ChunkAt(0).VertexCount).ToArray(), fill.Fringe.ChunkAt(0).Vertices.AsSpan(0, direct.ChunkAt(0).VertexCount).ToArray());
            }

        }
        finally { Engine.Shutdown(); }
    }
}
