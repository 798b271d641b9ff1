using System.Numerics;
using Terraceworks.Platform;
using Terraceworks.Platform.Rendering;
using Xunit;

namespace Terraceworks.Tests.Rendering;

public class MovingBatchTests : GameTest
{
    private static readonly MeshData Box = MeshPrimitives.Box();

    public static TheoryData<string> Matrices => new() { "turned and stretched", "mirrored", "mirrored twice", "turned and evenly scaled", "evenly scaled and mirrored" };

    private static Matrix4x4 MatrixFor(string name) => name switch
    {
        "turned and stretched" => Matrix4x4.CreateScale(2f, 0.5f, 1f) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateRotationX(-0.3f) * Matrix4x4.CreateTranslation(3, 1, -2),
        "mirrored" => Matrix4x4.CreateScale(-1.5f, 1f, 1f) * Matrix4x4.CreateRotationZ(0.4f) * Matrix4x4.CreateTranslation(-1, 2, 0),
        "mirrored twice" => Matrix4x4.CreateScale(-1f, -2f, 1f) * Matrix4x4.CreateTranslation(0, 0, 1),
        "turned and evenly scaled" => Matrix4x4.CreateScale(0.35f) * Matrix4x4.CreateRotationY(2.5f) * Matrix4x4.CreateRotationZ(0.2f) * Matrix4x4.CreateTranslation(1, 0, 4),
        _ => Matrix4x4.CreateScale(-2f, 2f, 2f) * Matrix4x4.CreateRotationX(1.1f),
    };

    private static (Vector3 a, Vector3 b, Vector3 c, WorldVertex carrier) Face(MovingBatch.Chunk chunk, int triangle)
    {
        var v = chunk.Vertices;
        var i = chunk.Indices;
        return (v[i[triangle * 3]].Position, v[i[triangle * 3 + 1]].Position, v[i[triangle * 3 + 2]].Position, v[i[triangle * 3 + 2]]);
    }

    [Theory]
    [MemberData(nameof(Matrices))]
    public void Written_faces_match_what_the_static_merge_bakes_for_the_same_renderer(string matrix)
    {
        // The static path is the reference: one renderer merged as static, the same one written by
        // the batch, face by face (position, normal, colour), whatever the matrix stretches or mirrors.
        BootEngine();
        new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>().transform.position = new Vector3(0, 0, 20);
        var world = MatrixFor(matrix);
        Matrix4x4.Decompose(world, out var scale, out var rotation, out var translation);
        var r = new GameObject("house").AddComponent<MeshRenderer>();
        r.mesh = "House";
        r.isStatic = true;
        r.color = new Color(0.5f, 0.8f, 1f);
        r.transform.localScale = scale;
        r.transform.rotation = rotation;
        r.transform.position = translation;
        Engine.Frames.RunFrame(1f / 60f);
        var baked = Assert.Single(Engine.Graphics.RenderList.StaticBatches).Mesh;

        var batch = new MovingBatch();
        var house = Engine.Graphics.Meshes.Get(Engine.Graphics.Meshes.Find("House"));
        batch.Add(house, new[] { RenderGroup.Pack(r.transform.localToWorldMatrix, r.color) }, 1);
        var chunk = batch.ChunkAt(0);

        Assert.Equal(baked.TriangleCount, chunk.IndexCount / 3);
        for (int t = 0; t < baked.TriangleCount; t++)
        {
            var (a, b, c, carrier) = Face(chunk, t);
            Assert.True(Vector3.Distance(baked.Positions[baked.Indices[t * 3]], a) < 1e-4f, $"face {t}");
            Assert.True(Vector3.Distance(baked.Positions[baked.Indices[t * 3 + 1]], b) < 1e-4f, $"face {t}");
            Assert.True(Vector3.Distance(baked.Positions[baked.Indices[t * 3 + 2]], c) < 1e-4f, $"face {t}");
            Assert.True(Vector3.Distance(baked.FaceNormal(t), carrier.Normal) < 1e-3f, $"face {t}: normal {carrier.Normal} against {baked.FaceNormal(t)}");
            var colour = baked.FaceColor(t);
            Assert.Equal(MeshBuilder.ToByte(colour.r), carrier.R);
            Assert.Equal(MeshBuilder.ToByte(colour.g), carrier.G);
            Assert.Equal(MeshBuilder.ToByte(colour.b), carrier.B);
            Assert.Equal(MeshBuilder.ToByte(colour.a), carrier.A);
            // Wound counter-clockwise seen from outside: the winding agrees with the normal.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), carrier.Normal) > 0, $"face {t} turned inside out");
        }
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 2)]    // straight on: the one face towards the eye
    [InlineData(10f, 10f, 10f, 6)]  // off a corner: three faces
    [InlineData(0f, -10f, 0f, 2)]   // from below: the bottom only
    [InlineData(0f, 0f, 0f, 0)]     // inside: every face turned away
    public void Faces_turned_away_from_the_eye_are_left_out(float x, float y, float z, int faces)
    {
        foreach (var matrix in new[] { Matrix4x4.Identity, Matrix4x4.CreateScale(-1f, 1f, 1f), Matrix4x4.CreateScale(1f, -2f, -1f) })
        {
            var batch = new MovingBatch { Eye = new Vector3(x, y, z) };
            batch.Add(Box, new[] { RenderGroup.Pack(matrix, Color.white) }, 1);
            var chunk = batch.ChunkAt(0);
            Assert.Equal(faces * 3, chunk.IndexCount);
            Assert.Equal(faces, batch.TriangleCount);
            for (int t = 0; t < faces; t++)
            {
                var (a, _, _, carrier) = Face(chunk, t);
                Assert.True(Vector3.Dot(carrier.Normal, new Vector3(x, y, z) - a) > 0, $"face {t} kept though turned away");
            }
        }
    }

    [Fact]
    public void Instances_past_what_one_chunk_indexes_go_to_the_next_and_refilling_allocates_nothing()
    {
        var batch = new MovingBatch();
        int count = MeshData.MAX_VERTICES / Box.VertexCount + 100;
        var instances = new Matrix4x4[count];
        for (int i = 0; i < count; i++) instances[i] = RenderGroup.Pack(Matrix4x4.CreateTranslation(i, 0, 0), Color.white);

        void Fill()
        {
            batch.Clear();
            batch.Add(Box, instances, count);
        }

        Fill();
        Assert.Equal(2, batch.ChunkCount);
        Assert.Equal(count, batch.InstanceCount);
        int vertices = 0;
        for (int c = 0; c < batch.ChunkCount; c++)
        {
            var chunk = batch.ChunkAt(c);
            Assert.True(chunk.VertexCount <= MeshData.MAX_VERTICES);
            Assert.Equal(0, chunk.VertexCount % Box.VertexCount); // no instance split across chunks
            for (int i = 0; i < chunk.IndexCount; i++) Assert.True(chunk.Indices[i] < chunk.VertexCount);
            vertices += chunk.VertexCount;
        }
        Assert.Equal(count * Box.VertexCount, vertices);
        // The last instance lands where its own matrix puts it, in the second chunk.
        var last = batch.ChunkAt(1);
        Assert.Equal(count - 1 - 0.5f, last.Vertices.Skip(last.VertexCount - Box.VertexCount).Take(Box.VertexCount).Min(v => v.Position.X), 4);

        // A refill's own allocation shows every time; the runtime's compiler may allocate now and
        // then on this thread while it tiers the loop up, so the least of a few refills is the one that counts.
        long least = long.MaxValue;
        for (int attempt = 0; attempt < 5; attempt++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Fill();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
        Assert.Equal(2, batch.ChunkCount);
    }

    [Fact]
    public void Chunks_are_made_whole_and_ahead_of_need_so_few_new_highs_make_any()
    {
        const int share = 4096, most = 40;
        int perChunk = share / Box.VertexCount;
        var instances = new Matrix4x4[most * perChunk];
        for (int i = 0; i < instances.Length; i++) instances[i] = RenderGroup.Pack(Matrix4x4.CreateTranslation(i, 0, 0), Color.white);
        var batch = new MovingBatch { ChunkVertices = share };

        // Moving parts in view climbing to a new high every fill, a chunk more each time.
        int making = 0;
        long bytesOfOthers = 0;
        for (int chunks = 1; chunks <= most; chunks++)
        {
            int made = batch.ChunksMade;
            batch.Clear();
            long before = GC.GetAllocatedBytesForCurrentThread();
            batch.Add(Box, instances, chunks * perChunk);
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(chunks, batch.ChunkCount);
            Assert.True(batch.ChunksMade >= chunks + Math.Max(1, chunks / 4), $"{batch.ChunksMade} chunks made for {chunks} in use");
            if (batch.ChunksMade > made) making++;
            else bytesOfOthers += used;
        }
        Assert.True(making <= most / 3, $"{making} of {most} new highs made chunks");
        // The others took chunks made ahead and grew none (the runtime's compiler may allocate a little now and then).
        Assert.True(bytesOfOthers < share * WorldVertex.SIZE, $"{bytesOfOthers} B in the fills that made no chunk");
        // Each chunk made with room for its share and six indices a vertex (a box shares its eight
        // corners): one first used deep into play grows nothing.
        for (int c = 0; c < batch.ChunksMade; c++)
        {
            Assert.Equal(share, batch.ChunkAt(c).Vertices.Length);
            Assert.True(batch.ChunkAt(c).Indices.Length >= share * Box.Indices.Length / Box.VertexCount);
        }
    }

    [Fact]
    public void Tints_multiply_the_mesh_colours_and_clamp()
    {
        var batch = new MovingBatch();
        batch.Add(Box, new[] { RenderGroup.Pack(Matrix4x4.Identity, new Color(0.5f, 2f, 0f, 0.25f)) }, 1);
        var v = batch.ChunkAt(0).Vertices[0];
        Assert.Equal((128, 255, 0, 64), (v.R, v.G, v.B, v.A));
    }
}
