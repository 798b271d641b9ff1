using Terraceworks.Platform;
using Terraceworks.Platform.Services;

namespace Terraceworks.Bench;

/// <summary>
/// Sorts measured frames by what their bytes were for, as the steady-allocation test does: growth (a
/// scene object built, more workers, tweens or a longer queue than ever, a render or interface buffer, the
/// event records' room or a text's layout records that had to grow), a new figure shown (its text is made), an
/// analytics event recorded (the record is kept), the autosave (every half minute of play it writes
/// the game's values out as text), or none of these: steady frames, which should allocate nothing. <see cref="Begin"/> before a frame, <see cref="End"/> after it; neither allocates.
/// </summary>
public sealed class FrameSorter
{
    private readonly ShownFigures m_figures = new();
    private readonly LocalEventLog m_events = LocalEventLog.Current;
    private long m_built, m_eventRoom, m_layouts;
    private int m_tweenBodies;
    private int m_nodes, m_listRoom, m_mostWorkers, m_longestQueue;

    /// <summary>
    /// The interface renderer, when frames are drawn: a text's first layouts make the records it
    /// keeps its last few in (some hundred bytes, once each), which is growth too.
    /// </summary>
    public Terraceworks.Desktop.UiRenderer Ui { get; init; }
    private int m_buffers, m_records;
    private double m_sinceSave;

    public int Frames, Allocating, Grew, NewFigure, Logged, Saved, SteadyAllocating;
    public long Total, GrowthBytes, FigureBytes, LoggedBytes, SavedBytes, SteadyBytes, Worst;

    /// <summary>
    /// Runs frames (bytes counted on this thread) for at least <paramref name="minSeconds"/>, then on
    /// until none that grew has allocated for <paramref name="quietSeconds"/>, at most
    /// <paramref name="maxSeconds"/> in all: first-time growth belongs to warm-up. Says how long it ran.
    /// </summary>
    public static string WarmUntilQuiet(Action frame, Terraceworks.Desktop.UiRenderer ui, double minSeconds, double quietSeconds, double maxSeconds)
    {
        var sorter = new FrameSorter { Ui = ui };
        var warm = System.Diagnostics.Stopwatch.StartNew();
        double lastGrowth = 0;
        while (true)
        {
            double t = warm.Elapsed.TotalSeconds;
            if (t >= maxSeconds || (t >= minSeconds && t - lastGrowth >= quietSeconds))
                return $"warm-up ended after {t:F0} s of frames, {t - lastGrowth:F0} s after the last that grew and allocated";
            sorter.Begin();
            long before = GC.GetAllocatedBytesForCurrentThread();
            frame();
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            sorter.End(used);
            if (sorter.LastKind == 2 && used > 0) lastGrowth = warm.Elapsed.TotalSeconds;
        }
    }

    // The population when sorting starts is the most so far.
    public FrameSorter() { MorePeopleThanEver(); }

    public void Begin()
    {
        m_built = Engine.Pool.Built;
        m_buffers = DrawBuffers();
        m_records = m_events.Events.Count;
        m_eventRoom = m_events.Capacity;
        m_layouts = Ui?.LayoutsMade ?? 0;
        m_nodes = Terraceworks.Platform.UI.UILayout.Current.NodesMade;
        m_listRoom = Engine.Graphics.RenderList.Capacity;
        m_tweenBodies = Engine.Tweens.BodiesMade;
        m_sinceSave = Engine.Loop.SinceAutosave;
    }

    public void End(long bytes)
    {
        Frames++;
        Total += bytes;
        if (bytes > 0) Allocating++;
        Worst = Math.Max(Worst, bytes);
        bool figure = m_figures.Changed();
        if (Engine.Pool.Built != m_built || DrawBuffers() > m_buffers || m_events.Capacity != m_eventRoom || (Ui?.LayoutsMade ?? 0) != m_layouts
            || Terraceworks.Platform.UI.UILayout.Current.NodesMade != m_nodes || Engine.Graphics.RenderList.Capacity != m_listRoom || Engine.Tweens.BodiesMade != m_tweenBodies || MorePeopleThanEver()) { Grew++; GrowthBytes += bytes; LastKind = 2; }
        else if (figure) { NewFigure++; FigureBytes += bytes; LastKind = 1; }
        else if (m_events.Events.Count != m_records) { Logged++; LoggedBytes += bytes; LastKind = 3; }
        else if (Engine.Loop.SinceAutosave < m_sinceSave) { Saved++; SavedBytes += bytes; LastKind = 4; }
        else { SteadyBytes += bytes; if (bytes > 0) SteadyAllocating++; LastKind = 0; }
        if (bytes > 0 && m_allocating < m_allocatingAt.Length) m_allocatingAt[m_allocating++] = (Frames, bytes, LastKind);
    }

    // The first allocating frames, kept without allocating: which frame (from one), its bytes, its kind.
    private readonly (int frame, long bytes, int kind)[] m_allocatingAt = new (int, long, int)[40];
    private int m_allocating;

    /// <summary>The first few allocating frames, to line up with a trace's (see <see cref="AllocationStacks"/>).</summary>
    public string AllocatingFrames()
    {
        if (m_allocating == 0) return "none";
        var kinds = new[] { "steady", "figure", "growth", "event", "autosave" };
        return string.Join(", ", m_allocatingAt.Take(m_allocating).Select(f => $"{f.frame}: {f.bytes} {kinds[f.kind]}")) + (Allocating > m_allocating ? $" and {Allocating - m_allocating} more" : "");
    }

    /// <summary>The texts whose figures changed most often while measuring.</summary>
    public string MostChangedTexts(int n) => m_figures.MostChanged(n);

    /// <summary>What the frame just ended was sorted as: 0 steady, 1 a new figure, 2 growth, 3 an event recorded, 4 the autosave (for a trace's marks).</summary>
    public int LastKind { get; private set; }

    public string Summary() =>
        $"{Allocating} of {Frames} frames allocated, {Total} bytes in all (the worst frame {Worst}); " +
        $"growth {Grew} frames {GrowthBytes} B, a new figure shown {NewFigure} frames {FigureBytes} B, an event recorded {Logged} frames {LoggedBytes} B, the autosave {Saved} frames {SavedBytes} B; " +
        $"the other {Frames - Grew - NewFigure - Logged - Saved} frames: {SteadyAllocating} allocated, {SteadyBytes} B";

    // More workers, or a longer lift queue, than in any frame before: the lists holding them grow.
    private bool MorePeopleThanEver()
    {
        var view = SampleView.FactoryViewMgr.Instance?.currentFactoryView;
        if (view == null) return false;
        int queue = 0;
        foreach (var floor in view.floorViewDic.Values) queue = Math.Max(queue, Math.Max(floor.orderList.Count, floor.downOrderList.Count));
        bool more = view.humanList.Count > m_mostWorkers || queue > m_longestQueue;
        m_mostWorkers = Math.Max(m_mostWorkers, view.humanList.Count);
        m_longestQueue = Math.Max(m_longestQueue, queue);
        return more;
    }

    // Room in the render list's instance buffers.
    private static int DrawBuffers()
    {
        var list = Engine.Graphics.RenderList;
        int n = list.Shadows?.Instances.Length ?? 0;
        for (int g = 0; g < list.Opaque.Count; g++) n += list.Opaque[g].Instances.Length;
        return n;
    }
}
