using System.Numerics;
using System.Runtime.ExceptionServices;

namespace Terraceworks.Platform.Rendering;

/// <summary>
/// Writes an <see cref="EdgeFringe"/> on a thread of its own while the caller draws the rest of the
/// world (the driver's vertex work runs on the caller's thread), so the fringe's writing costs the
/// frame little but the wait at <see cref="Finish"/>. The render list must not change between
/// <see cref="Start"/> and <see cref="Finish"/>. With one core, or asked to, the fringe is written
/// in <see cref="Start"/> itself. Nothing is allocated per frame.
/// </summary>
public sealed class EdgeFringeFill : IDisposable
{
    private readonly EdgeFringe m_fringe;
    private readonly object m_gate = new();
    private readonly Thread m_thread;
    private RenderList m_list;
    private bool m_pending, m_quit, m_done = true;
    private ExceptionDispatchInfo m_failure;

    public EdgeFringeFill(EdgeFringe fringe, bool background = true)
    {
        m_fringe = fringe ?? throw new ArgumentNullException(nameof(fringe));
        if (!background || Environment.ProcessorCount < 2) return;
        m_thread = new Thread(Work) { IsBackground = true, Name = "edge fringe fill" };
        m_thread.Start();
    }

    public EdgeFringe Fringe => m_fringe;

    /// <summary>
    /// Clears the fringe and begins writing the list's opaque moving things into it, measured on a
    /// screen of this size through <paramref name="viewProj"/> (world to GL clip, row vectors).
    /// </summary>
    public void Start(RenderList list, in Matrix4x4 viewProj, Vector2 screen, float minPixels, int budget = 0)
    {
        Finish(rethrow: false);
        m_fringe.Eye = Matrix4x4.Invert(list.View, out var eye) ? eye.Translation : null;
        m_fringe.ViewProj = viewProj;
        m_fringe.Screen = screen;
        m_fringe.MinPixels = minPixels;
        m_fringe.Budget = budget;
        if (m_thread == null)
        {
            m_failure = null;
            Fill(list);
            return;
        }
        lock (m_gate)
        {
            m_list = list;
            m_done = false;
            m_failure = null;
            m_pending = true;
            Monitor.PulseAll(m_gate);
        }
    }

    /// <summary>Waits for the fringe to be complete. A failure of the fill is thrown here unless <paramref name="rethrow"/> is false.</summary>
    public void Finish(bool rethrow = true)
    {
        ExceptionDispatchInfo failure;
        lock (m_gate)
        {
            while (!m_done) Monitor.Wait(m_gate);
            failure = m_failure;
            m_failure = null;
        }
        if (rethrow) failure?.Throw();
    }

    private void Work()
    {
        while (true)
        {
            RenderList list;
            lock (m_gate)
            {
                while (!m_pending && !m_quit) Monitor.Wait(m_gate);
                if (m_quit) return;
                m_pending = false;
                list = m_list;
                m_list = null;
            }
            Fill(list);
        }
    }

    private void Fill(RenderList list)
    {
        ExceptionDispatchInfo failure = null;
        try
        {
            m_fringe.Clear();
            var groups = list.Opaque;
            for (int i = 0; i < groups.Count; i++) m_fringe.Add(groups[i]);
            var singles = list.Singles;
            var meshes = list.Meshes;
            for (int i = 0; i < singles.Length; i++) m_fringe.Add(meshes.Get(singles[i].MeshId), singles[i].Instance);
        }
        catch (Exception ex)
        {
            // Half a fringe is no use: none is drawn, and the failure is handed to the caller.
            m_fringe.Clear();
            failure = ExceptionDispatchInfo.Capture(ex);
        }
        lock (m_gate)
        {
            m_done = true;
            m_failure = failure;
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
