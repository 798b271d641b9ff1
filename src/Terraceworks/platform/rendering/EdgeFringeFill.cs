using System.Diagnostics;
using System.Numerics;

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
    private readonly WorkerGate<RenderList> m_gate;

    public EdgeFringeFill(EdgeFringe fringe, bool background = true)
    {
        m_fringe = fringe ?? throw new ArgumentNullException(nameof(fringe));
        m_gate = new WorkerGate<RenderList>("edge fringe fill", Fill, background);
    }

    public EdgeFringe Fringe => m_fringe;

    /// <summary>How long the last finished fill took on the thread that ran it, in milliseconds.</summary>
    public double FillMsLastFrame { get; private set; }

    /// <summary>How long the last <see cref="Finish"/> waited for the fill, in milliseconds.</summary>
    public double WaitMsLastFinish { get; private set; }

    /// <summary>
    /// Clears the fringe and begins writing the list's opaque moving things into it, measured on a
    /// screen of this size through <paramref name="viewProj"/> (world to GL clip, row vectors), with
    /// the fringe's length, budget and level cut (see <see cref="EdgeFringe.Level"/>).
    /// </summary>
    public void Start(RenderList list, in Matrix4x4 viewProj, Vector2 screen, float minPixels, int budget = 0, float level = 0f)
    {
        Finish(rethrow: false);
        m_fringe.Eye = Matrix4x4.Invert(list.View, out var eye) ? eye.Translation : null;
        m_fringe.ViewProj = viewProj;
        m_fringe.Screen = screen;
        m_fringe.MinPixels = minPixels;
        m_fringe.Budget = budget;
        m_fringe.Level = level;
        m_gate.Start(list);
    }

    /// <summary>Waits for the fringe to be complete. A failure of the fill is thrown here unless <paramref name="rethrow"/> is false.</summary>
    public void Finish(bool rethrow = true)
    {
        long t0 = Stopwatch.GetTimestamp();
        m_gate.WaitDone();
        WaitMsLastFinish = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        var failure = m_gate.TakeFailure();
        if (rethrow) failure?.Throw();
    }

    private int Fill(RenderList list)
    {
        long t0 = Stopwatch.GetTimestamp();
        try
        {
            m_fringe.Clear();
            var groups = list.Opaque;
            for (int i = 0; i < groups.Count; i++) m_fringe.Add(groups[i]);
            var singles = list.Singles;
            var meshes = list.Meshes;
            for (int i = 0; i < singles.Length; i++) m_fringe.Add(meshes.Get(singles[i].MeshId), singles[i].Instance);
            return 0;
        }
        catch
        {
            // Half a fringe is no use: none is drawn, and the failure is handed to the caller.
            m_fringe.Clear();
            throw;
        }
        finally
        {
            FillMsLastFrame = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
    }

    /// <summary>Lets a fill already begun end, then ends the thread.</summary>
    public void Dispose() => m_gate.Dispose();
}
