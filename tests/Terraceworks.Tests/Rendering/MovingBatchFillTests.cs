/*
 * Checks that filling the moving-geometry chunks through MovingBatchFill gives the same result as
 * adding the groups to a MovingBatch directly. A frame goes Start, then TryTake with rising
 * indices until it returns false, then Finish; after that the batch's totals can be read. The
 * comparison tests build the same groups for both sides and compare chunks element by element.
 * Other tests cover how meshes are shared out among chunks, allocation in steady use, and a fill
 * that throws, with and without the background thread where that matters.
 */
using System.Collections;
using System.Numerics;
using Terraceworks.Platform;
using Terraceworks.Platform.Rendering;
using Xunit;

namespace Terraceworks.Tests.Rendering;

public class MovingBatchFillTests
{
    /// <summary>
    /// Small on purpose, so that a few boxes already need several chunks: two boxes of eight
    /// vertices fit in 20, a third would make 24.
    /// </summary>
    private const int CHUNK_VERTICES = 20;
    private static readonly MeshData Box = MeshPrimitives.Box();

    // Three boxes in one mesh: more vertices than a chunk's share, so it must go whole into a chunk of its own.
    private static readonly MeshData Stack = Build(b =>
    {
        for (int i = 0; i < 3; i++) b.AddBox(new Vector3(0, i, 0), Vector3.One);
    });

    private static MeshData Build(Action<MeshBuilder> add)
    {
        var b = new MeshBuilder { Color = Color.white };
        add(b);
        return b.Build("stack");
    }

    /// <summary>A frame's groups: boxes turned, stretched and mirrored, then the stack, in the counts given.</summary>
    private static List<RenderGroup> Groups(int boxes, int stacks)
    {
        // Every third box is mirrored and each has its own height, turn and tint, so a mix-up of
        // instances or a wrong winding shows in the comparison. The same counts give the same
        // groups each time.
        var box = new RenderGroup(1, Box);
        for (int i = 0; i < boxes; i++)
        {
            var m = Matrix4x4.CreateScale(i % 3 == 0 ? -1f : 1f, 1f + i * 0.1f, 1f) * Matrix4x4.CreateRotationY(i * 0.7f) * Matrix4x4.CreateTranslation(i, 0, i % 5);
            box.Add(m, new Color(0.2f + i % 4 * 0.2f, 0.5f, 1f));
        }
        var stack = new RenderGroup(2, Stack);
        for (int i = 0; i < stacks; i++) stack.Add(Matrix4x4.CreateTranslation(0, 0, -3 * i), Color.white);
        return new List<RenderGroup> { box, stack };
    }

    /// <summary>
    /// The reference result: groups added in list order on the calling thread, with the same chunk
    /// share and eye as the fill under test.
    /// </summary>
    private static MovingBatch Serial(IReadOnlyList<RenderGroup> groups, Vector3 eye)
    {
        var batch = new MovingBatch { ChunkVertices = CHUNK_VERTICES, Eye = eye };
        foreach (var g in groups) batch.Add(g);
        return batch;
    }

    private static void AssertSameChunk(MovingBatch.Chunk expected, MovingBatch.Chunk actual, string where)
    {
        Assert.True(expected.VertexCount == actual.VertexCount, $"{where}: {actual.VertexCount} vertices, expected {expected.VertexCount}");
        Assert.True(expected.IndexCount == actual.IndexCount, $"{where}: {actual.IndexCount} indices, expected {expected.IndexCount}");
        // The arrays may be longer than what is in use, so only the counted part is compared; what
        // lies beyond it may be left from an earlier fill.
        Assert.True(expected.Vertices.AsSpan(0, expected.VertexCount).SequenceEqual(actual.Vertices.AsSpan(0, actual.VertexCount)), where + ": vertices differ");
        Assert.True(expected.Indices.AsSpan(0, expected.IndexCount).SequenceEqual(actual.Indices.AsSpan(0, actual.IndexCount)), where + ": indices differ");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Chunks_handed_over_match_the_serial_fill_frame_after_frame(bool background)
    {
        var eye = new Vector3(4, 6, -9);
        var batch = new MovingBatch { ChunkVertices = CHUNK_VERTICES };
        using var fill = new MovingBatchFill(batch, background);
        // A big frame, a small one (nothing of the big one may be handed over again), an empty one.
        foreach (var (boxes, stacks) in new[] { (37, 4), (3, 1), (0, 0), (11, 2) })
        {
            var groups = Groups(boxes, stacks);
            var expected = Serial(groups, eye);
            fill.Start(groups, eye);
            int taken = 0;
            // False has to mean that the fill has no more chunks, not that the next isn't ready
            // yet; otherwise this loop would stop early in the background case and the count below
            // would fail.
            for (; fill.TryTake(taken, out var chunk); taken++)
            {
                // Checked before the reference chunk is read, so a chunk too many fails with this
                // message.
                Assert.True(taken < expected.ChunkCount, $"{boxes}/{stacks}: chunk {taken} handed over past the serial fill's {expected.ChunkCount}");
                AssertSameChunk(expected.ChunkAt(taken), chunk, $"{boxes}/{stacks} chunk {taken}");
            }
            // The batch's totals are read only after Finish, when the fill is no longer writing to
            // it.
            fill.Finish();
            Assert.Equal(expected.ChunkCount, taken);
            Assert.Equal(expected.InstanceCount, batch.InstanceCount);
            Assert.Equal(expected.TriangleCount, batch.TriangleCount);
            Assert.Equal(boxes + stacks, batch.InstanceCount);
        }
    }

    [Fact]
    public void Chunks_keep_to_their_share_and_a_bigger_mesh_goes_whole_into_one_of_its_own()
    {
        var batch = Serial(Groups(9, 2), new Vector3(0, 10, -10));
        int vertices = 0;
        for (int c = 0; c < batch.ChunkCount; c++)
        {
            var chunk = batch.ChunkAt(c);
            // Boxes two to a chunk; each stack alone in one past the share.
            int expected = c < 5 ? (c < 4 ? 2 : 1) * Box.VertexCount : Stack.VertexCount;
            Assert.True(expected == chunk.VertexCount, $"chunk {c}: {chunk.VertexCount} vertices, expected {expected}");
            // Indices count from the start of their own chunk, not from the start of the batch.
            for (int i = 0; i < chunk.IndexCount; i++) Assert.True(chunk.Indices[i] < chunk.VertexCount);
            vertices += chunk.VertexCount;
        }
        Assert.Equal(7, batch.ChunkCount);
        Assert.Equal(9 * Box.VertexCount + 2 * Stack.VertexCount, vertices);
    }

    [Fact]
    public void A_steady_refill_on_the_fill_thread_allocates_nothing()
    {
        var batch = new MovingBatch { ChunkVertices = CHUNK_VERTICES };
        using var fill = new MovingBatchFill(batch);
        var groups = Groups(40, 3);
        // The first fills grow the chunks; the runtime may allocate now and then while it compiles
        // the loop, so the least of a few steady fills is the one that counts.
        long least = long.MaxValue;
        for (int frame = 0; frame < 8; frame++)
        {
            fill.Start(groups, new Vector3(1, 8, -6));
            for (int i = 0; fill.TryTake(i, out _); i++) { }
            fill.Finish();
            // Frames 0 to 2 are the warm-up and the last five count. The fill reports its own
            // bytes because a per-thread counter read here would miss what another thread
            // allocates.
            if (frame >= 3) least = Math.Min(least, fill.BytesLastFill);
        }
        Assert.Equal(0, least);
    }

    /// <summary>Groups whose reading fails part-way, as a broken render list would.</summary>
    private sealed class FailingGroups : IReadOnlyList<RenderGroup>
    {
        private readonly List<RenderGroup> m_groups = Groups(30, 1);
        public int Count => m_groups.Count;
        /// <summary>
        /// Group 0 reads normally and group 1 throws, so the fill breaks after it has had work to
        /// do. The enumerator doesn't throw: the failure depends on the fill reading by index.
        /// </summary>
        public RenderGroup this[int index] => index == 1 ? throw new InvalidOperationException("broken group") : m_groups[index];
        public IEnumerator<RenderGroup> GetEnumerator() => m_groups.GetEnumerator();
        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_failed_fill_is_thrown_to_the_drawing_thread_once_and_the_next_fill_works(bool background)
    {
        var batch = new MovingBatch { ChunkVertices = CHUNK_VERTICES };
        using var fill = new MovingBatchFill(batch, background);
        fill.Start(new FailingGroups(), null);
        // Chunks finished before the failure may still be handed over, so the loop keeps taking
        // until the exception comes out of TryTake on this thread.
        var ex = Assert.Throws<InvalidOperationException>(() =>
        {
            for (int i = 0; fill.TryTake(i, out _); i++) { }
        });
        Assert.Equal("broken group", ex.Message);
        fill.Finish(); // already reported: not thrown again

        var groups = Groups(5, 1);
        fill.Start(groups, null);
        // No chunk is taken this time: Finish alone must see the fill through, and the 5 boxes and
        // 1 stack must be counted without leftovers from the broken fill.
        fill.Finish();
        Assert.Equal(6, batch.InstanceCount);
    }
}
