using Terraceworks.Platform.UI;
using Terraceworks.UI;

namespace Terraceworks.Bench;

/// <summary>
/// The main screen's four windows opened in turn (as their buttons or keys do) and closed again (as
/// Esc does), twice each, in a running host: what the click costs, the window's first frames and the
/// frames after while it stays open, the close, and the frames after it. Not steady play: opening a
/// window may build it; the second round shows what opening one already built costs.
/// </summary>
public sealed class WindowVisits
{
    private const int OPEN_FRAMES = 90, FIRST_FRAMES = 10, CLOSED_FRAMES = 60, ROUNDS = 2;
    private static readonly string[] s_names = { "research", "CEOs", "missions", "shop" };

    private readonly List<string> m_lines = new();
    private int m_visit, m_frame;
    private bool m_open;
    private string m_opened;
    private long m_click, m_first, m_rest, m_close, m_after;
    private int m_restAllocating, m_afterAllocating;

    public bool Done => m_visit >= s_names.Length * ROUNDS;
    public IReadOnlyList<string> Lines => m_lines;

    /// <summary>The bytes of the host frame just ended (on its thread).</summary>
    public void Frame(long bytes)
    {
        if (Done || m_frame < 0) return;
        m_frame++;
        if (m_open)
        {
            if (m_frame <= FIRST_FRAMES) m_first += bytes;
            else { m_rest += bytes; if (bytes > 0) m_restAllocating++; }
        }
        else { m_after += bytes; if (bytes > 0) m_afterAllocating++; }
    }

    /// <summary>Between host frames: opens the next window, closes the open one, or notes a visit done.</summary>
    public void Act()
    {
        if (Done) return;
        if (m_frame < 0) m_frame = 0;
        if (!m_open && m_opened == null)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var button = Button(m_visit % s_names.Length);
            var was = WindowMgr.Instance.openList.Count;
            button?.Click();
            m_click = GC.GetAllocatedBytesForCurrentThread() - before;
            m_opened = WindowMgr.Instance.openList.Count > was ? WindowMgr.Instance.openList[^1] : "";
            if (m_opened.Length == 0) { Note("did not open"); return; }
            m_open = true;
            m_frame = 0;
            return;
        }
        if (m_open && m_frame >= OPEN_FRAMES)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            CloseTop();
            m_close = GC.GetAllocatedBytesForCurrentThread() - before;
            m_open = false;
            m_frame = 0;
            return;
        }
        if (!m_open && m_frame >= CLOSED_FRAMES)
        {
            string still = WindowMgr.Instance.openList.Contains(m_opened) ? " (still open)" : "";
            Note($"{m_opened}: click {m_click} B, its first {FIRST_FRAMES} frames {m_first} B, the next {OPEN_FRAMES - FIRST_FRAMES} {m_rest} B ({m_restAllocating} allocating); " +
                 $"closed{still}: {m_close} B, the next {CLOSED_FRAMES} frames {m_after} B ({m_afterAllocating} allocating)");
        }
    }

    private void Note(string what)
    {
        m_lines.Add($"{s_names[m_visit % s_names.Length]}, round {m_visit / s_names.Length + 1}: {what}");
        m_visit++;
        m_opened = null;
        m_open = false;
        m_frame = -1;
        m_click = m_first = m_rest = m_close = m_after = 0;
        m_restAllocating = m_afterAllocating = 0;
    }

    private static Button Button(int window)
    {
        var main = WindowMgr.Instance.allList.TryGetValue(GameKeys.MAIN_WINDOW, out var w) ? w as MainWindow : null;
        if (main == null || !main.hasOpen) return null;
        return window switch
        {
            0 => main.bottomPanelProxy?.btnUpgrade,
            1 => main.topPanelProxy?.ceoPanelProxy?.btnCEO,
            2 => main.bottomPanelProxy?.btnMission,
            _ => main.bottomPanelProxy?.btnShop,
        };
    }

    // As Esc does: the pop-up opened last, through the top bar's close button when it holds it.
    private static void CloseTop()
    {
        var mgr = WindowMgr.Instance;
        for (int i = mgr.openList.Count - 1; i >= 0; i--)
        {
            var name = mgr.openList[i];
            if (!mgr.allList.TryGetValue(name, out var w) || w == null || w.windowInfo.windowType != WindowType.Modal) continue;
            var top = mgr.allList.TryGetValue(nameof(TopDataWindow), out var t) ? t as TopDataWindow : null;
            if (top != null && top.closeWindowName == name) top.OnCloseClick();
            else w.CloseWindow();
            return;
        }
    }
}
