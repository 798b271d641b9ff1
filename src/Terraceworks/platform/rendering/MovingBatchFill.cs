using System.Numerics;
using System.Runtime.ExceptionServices;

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
    private readonly object m_gate = new();
    private readonly Thread m_thread;
    private IReadOnlyList<RenderGroup> m_groups;
    private bool m_pending, m_quit;
    // Chunks complete so far this fill, and whether the fill has ended; both under the gate.
    private int m_complete;
    private bool m_done = true;
    private ExceptionDispatchInfo m_failure;

    /// <summary>Managed bytes the last finished fill allocated on the thread that ran it (the frame's own allocation counters see only theirs).</summary>
    public long BytesLastFill { get; private set; }

    public MovingBatchFill(MovingBatch batch, bool background = true)
    {
        m_batch = batch ?? throw new ArgumentNullException(nameof(batch));
        if (!background || Environment.ProcessorCount < 2) return;
        m_thread = new Thread(Work) { IsBackground = true, Name = "moving batch fill" };
        m_thread.Start();
    }

    /// <summary>Clears the batch and begins writing the groups' instances into it, seen from the eye (see <see cref="MovingBatch.Eye"/>).</summary>
    public void Start(IReadOnlyList<RenderGroup> groups, Vector3? eye)
    {
        Finish();
        m_batch.Eye = eye;
        if (m_thread == null)
        {
            m_complete = 0;
            m_done = false;
            m_failure = null;
            Fill(groups);
            return;
        }
        lock (m_gate)
        {
            m_groups = groups;
            m_complete = 0;
            m_done = false;
            m_failure = null;
            m_pending = true;
            Monitor.PulseAll(m_gate);
        }
    }

    /// <summary>
    /// Waits until chunk <paramref name="index"/> is complete and gives it; false once the fill has
    /// ended with fewer chunks. A failure of the fill is thrown here, as the serial fill would have.
    /// </summary>
    public bool TryTake(int index, out MovingBatch.Chunk chunk)
    {
        lock (m_gate)
        {
            while (m_complete <= index && !m_done) Monitor.Wait(m_gate);
            ThrowFailure();
            if (index < m_complete)
            {
                chunk = m_batch.ChunkAt(index);
                return true;
            }
        }
        chunk = null;
        return false;
    }

    /// <summary>
    /// Waits for the fill to end (the batch's counts are then this frame's). A failure is thrown
    /// here unless <paramref name="rethrow"/> is false (unwinding from another failure: the fill
    /// only has to be over before the groups change).
    /// </summary>
    public void Finish(bool rethrow = true)
    {
        lock (m_gate)
        {
            while (!m_done) Monitor.Wait(m_gate);
            if (rethrow) ThrowFailure();
        }
    }

    /// <summary>Under the gate: a failed fill is thrown once, to whoever asks first.</summary>
    private void ThrowFailure()
    {
        var failure = m_failure;
        m_failure = null;
        failure?.Throw();
    }

    private void Work()
    {
        while (true)
        {
            IReadOnlyList<RenderGroup> groups;
            lock (m_gate)
            {
                while (!m_pending && !m_quit) Monitor.Wait(m_gate);
                if (m_quit) return;
                m_pending = false;
                groups = m_groups;
                m_groups = null;
            }
            Fill(groups);
        }
    }

    private void Fill(IReadOnlyList<RenderGroup> groups)
    {
        ExceptionDispatchInfo failure = null;
        long before = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            m_batch.Clear();
            int count = groups?.Count ?? 0;
            for (int g = 0; g < count; g++)
            {
                m_batch.Add(groups[g]);
                // Every chunk before the one being written is complete.
                int complete = m_batch.ChunkCount - 1;
                if (complete > Volatile.Read(ref m_complete) && m_thread != null) Publish(complete, false, null);
            }
        }
        catch (Exception ex)
        {
            failure = ExceptionDispatchInfo.Capture(ex);
        }
        BytesLastFill = GC.GetAllocatedBytesForCurrentThread() - before;
        Publish(failure == null ? m_batch.ChunkCount : 0, true, failure);
    }

    private void Publish(int complete, bool done, ExceptionDispatchInfo failure)
    {
        lock (m_gate)
        {
            m_complete = complete;
            if (done)
            {
                m_done = true;
                m_failure = failure;
            }
            Monitor.PulseAll(m_gate);
        }
    }

    public void Dispose()
    {
        if (m_thread == null) return;
        lock (m_gate)
        {
            m_quit = true;
            Monitor.PulseAll(m_gate);
        }
        m_thread.Join();
    }
}
