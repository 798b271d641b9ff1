using System.Diagnostics;

namespace Terraceworks.Desktop;

/// <summary>
/// What --timing prints: the time from the process start to the open window and to the first frame
/// drawn on the playable screen, then the wall time and managed bytes of each frame once play has
/// run for <see cref="WARMUP_SECONDS"/> (the runtime has settled its compiled code by then).
/// </summary>
public sealed class FrameTiming
{
    public const double WARMUP_SECONDS = 3.0;

    private readonly DateTime m_processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
    private double m_windowMs = -1, m_playableMs = -1;
    private readonly Stopwatch m_sincePlayable = new();
    private readonly Stopwatch m_frame = new();
    private double[] m_times = new double[4096];
    private long[] m_bytes = new long[4096];
    private int m_count;
    private long m_bytesAtFrameStart;

    private double SinceProcessStartMs => (DateTime.UtcNow - m_processStart).TotalMilliseconds;

    public void WindowOpened() { if (m_windowMs < 0) m_windowMs = SinceProcessStartMs; }

    /// <summary>Called after each presented frame; <paramref name="playable"/> once start-up has finished.</summary>
    public void FramePresented(bool playable)
    {
        if (!playable) return;
        if (m_playableMs < 0)
        {
            m_playableMs = SinceProcessStartMs;
            m_sincePlayable.Start();
            return;
        }
        if (m_sincePlayable.Elapsed.TotalSeconds < WARMUP_SECONDS) return;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        if (m_frame.IsRunning)
        {
            if (m_count == m_times.Length)
            {
                Array.Resize(ref m_times, m_count * 2);
                Array.Resize(ref m_bytes, m_count * 2);
            }
            m_times[m_count] = m_frame.Elapsed.TotalMilliseconds;
            m_bytes[m_count] = bytes - m_bytesAtFrameStart;
            m_count++;
        }
        m_frame.Restart();
        // Read after the store above, so the arrays' own growth is not counted as the next frame's.
        m_bytesAtFrameStart = GC.GetAllocatedBytesForCurrentThread();
    }

    public void Report(TextWriter to)
    {
        to.WriteLine($"startup window_ms={m_windowMs:F0} playable_ms={m_playableMs:F0}");
        if (m_count == 0) { to.WriteLine("frames measured=0 (run longer than the warm-up)"); return; }
        var t = m_times[..m_count];
        Array.Sort(t);
        long total = 0, allocating = 0;
        for (int i = 0; i < m_count; i++) { total += m_bytes[i]; if (m_bytes[i] > 0) allocating++; }
        to.WriteLine($"frames measured={m_count} median_ms={t[m_count / 2]:F3} p95_ms={t[Math.Min(m_count - 1, m_count * 95 / 100)]:F3} " +
                     $"alloc_bytes_per_frame={total / m_count} allocating_frames={allocating}");
    }
}
