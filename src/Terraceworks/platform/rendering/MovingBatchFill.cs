using System.Numerics;

namespace Terraceworks.Platform.Rendering;

/// <summary>
/// Fills a <see cref="MovingBatch"/> on a thread of its own while the caller goes on with other
/// work (under a software GL: copying the static layer, then drawing each chunk, which is the
/// driver's vertex work on the caller's thread), handing each chunk over once it is complete. The
/// groups and their meshes must not change between <see cref="Start"/> and the end of the fill
/// (<see cref="TryTake"/> returning false, or <see cref="Finish"/>). With one core the fill runs
/// in <see cref="Start"/> itself. Nothing is allocated per frame.
/// </summary>
public sealed class MovingBatchFill : IDisposable
{
    private readonly MovingBatch m_batch;
    private readonly WorkerGate<IReadOnlyList<RenderGroup>> m_gate;

    /// <summary>Managed bytes the last finished fill allocated on the thread that ran it (the frame's own allocation counters see only theirs).</summary>
    public long BytesLastFill { get; private set; }

    public MovingBatchFill(MovingBatch batch, bool background = true)
    {
        m_batch = batch ?? throw new ArgumentNullException(nameof(batch));
        m_gate = new WorkerGate<IReadOnlyList<RenderGroup>>("moving batch fill", Fill, background);
    }

    /// <summary>Clears the batch and begins writing the groups' instances into it, seen from the eye (see <see cref="MovingBatch.Eye"/>).</summary>
    public void Start(IReadOnlyList<RenderGroup> groups, Vector3? eye)
    {
        Finish();
        m_batch.Eye = eye;
        m_gate.Start(groups);
    }

    /// <summary>
    /// Waits until chunk <paramref name="index"/> is complete and gives it; false once the fill has
    /// ended with fewer chunks. A failure of the fill is thrown here, as the serial fill would have.
    /// </summary>
    public bool TryTake(int index, out MovingBatch.Chunk chunk)
    {
        chunk = m_gate.WaitFor(index) ? m_batch.ChunkAt(index) : null;
        return chunk != null;
    }

    /// <summary>
    /// Waits for the fill to end (the batch's counts are then this frame's). A failure is thrown
    /// here unless <paramref name="rethrow"/> is false (unwinding from another failure: the fill
    /// only has to be over before the groups change).
    /// </summary>
    public void Finish(bool rethrow = true)
    {
        m_gate.WaitDone();
        if (rethrow) m_gate.ThrowFailure();
    }

    /// <summary>The chunks complete so far (all but the one being written) are handed over as it goes; 0 for a failed fill.</summary>
    private int Fill(IReadOnlyList<RenderGroup> groups)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            m_batch.Clear();
            int count = groups?.Count ?? 0;
            for (int g = 0; g < count; g++)
            {
                m_batch.Add(groups[g]);
                m_gate.Publish(m_batch.ChunkCount - 1);
            }
            return m_batch.ChunkCount;
        }
        finally
        {
            BytesLastFill = GC.GetAllocatedBytesForCurrentThread() - before;
        }
    }

    /// <summary>Lets a fill already begun end, then ends the thread.</summary>
    public void Dispose() => m_gate.Dispose();
}
