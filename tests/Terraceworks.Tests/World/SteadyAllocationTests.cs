using System.Diagnostics;
using System.Runtime;
using SampleView;
using Terraceworks.Economy;
using Terraceworks.Hosting;
using Terraceworks.Platform;
using Terraceworks.Platform.UI;
using Xunit;
using Xunit.Abstractions;

namespace Terraceworks.Tests.World;

/// <summary>
/// A late factory in steady play (every floor at its top level, every house bought, workers riding
/// and walking in, pop-ups, boards and the boat, the population settled) allocates nothing a frame
/// once warm. Left out of the count, and printed: frames in which the factory grows (a new object
/// built, more workers or a longer queue than ever, a draw buffer that had to grow), frames that
/// show a new figure (they make its text) and frames that record an analytics event (the record is
/// kept). Most frames do none of these.
/// </summary>
public class SteadyAllocationTests : GameTest
{
    private const int FRAMES = 600;
    private readonly ITestOutputHelper m_out;

    public SteadyAllocationTests(ITestOutputHelper output) { m_out = output; }

    protected HeadlessGame LateFactory()
    {
        var game = StartGame(new HeadlessOptions { ScreenWidth = 720, ScreenHeight = 1280 });
        LateGame.Reach(game, 60, 300);
        return game;
    }

    // Frames until the tiered compiler has gone quiet: its work allocates on the calling thread now and then.
    private static void WarmUp()
    {
        var since = Stopwatch.StartNew();
        var quiet = Stopwatch.StartNew();
        long compiled = JitInfo.GetCompiledMethodCount();
        while (since.Elapsed.TotalSeconds < 15)
        {
            for (int i = 0; i < 30; i++) Engine.Frames.RunFrame(1f / 60f);
            long now = JitInfo.GetCompiledMethodCount();
            if (now != compiled) { compiled = now; quiet.Restart(); }
            if (since.Elapsed.TotalSeconds >= 2 && quiet.Elapsed.TotalSeconds >= 0.5) return;
        }
    }

    [Fact]
    public void A_late_factory_frame_allocates_nothing_once_warm()
    {
        var game = LateFactory();
        var view = FactoryViewMgr.Instance.currentFactoryView;
        Assert.True(view.humanList.Count >= 40, $"only {view.humanList.Count} workers");
        // Steady play: the houses keep sending workers out until the hillside holds as many as come
        // back, some minutes in; until then many frames grow one list or another.
        int settled = LateGame.Settle(game);
        WarmUp();

        // Every text on screen, to tell a frame that shows a new figure (it makes that string) from one
        // that allocates for nothing. A text set again to the same words counts as an allocation.
        var texts = new List<Text>();
        foreach (var root in Engine.Scene.Roots) Collect(root.transform, texts);
        var shown = new string[texts.Count];
        for (int k = 0; k < texts.Count; k++) shown[k] = texts[k].text;
        var events = Terraceworks.Platform.Services.LocalEventLog.Current;

        // A frame with more workers or a longer queue than ever before grows lists, and is growth too.
        int mostWorkers = view.humanList.Count, longestQueues = Queues(view);
        long steadyBytes = 0, rides = 0;
        int steadyFrames = 0, newFigures = 0, grown = 0, logged = 0, allocating = 0;
        var worst = (bytes: 0L, frame: -1);
        for (int i = 0; i < FRAMES; i++)
        {
            long built = Engine.Pool.Built;
            long products = ProductsMade();
            int buffers = DrawBuffers(), records = events.Events.Count;
            long before = GC.GetAllocatedBytesForCurrentThread();
            Engine.Frames.RunFrame(1f / 60f);
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            rides += ProductsMade() - products;
            bool newFigure = false;
            for (int k = 0; k < texts.Count; k++)
            {
                var now = texts[k].text;
                if (ReferenceEquals(now, shown[k])) continue;
                if (!string.Equals(now, shown[k], StringComparison.Ordinal)) newFigure = true;
                shown[k] = now;
            }
            bool grew = Engine.Pool.Built > built || view.humanList.Count > mostWorkers || Queues(view) > longestQueues || DrawBuffers() > buffers;
            bool record = events.Events.Count != records;
            mostWorkers = Math.Max(mostWorkers, view.humanList.Count);
            longestQueues = Math.Max(longestQueues, Queues(view));
            if (newFigure) newFigures++;
            if (grew) grown++;
            if (record) logged++;
            if (grew || newFigure || record) continue;
            steadyFrames++;
            steadyBytes += used;
            if (used > 0) allocating++;
            if (used > worst.bytes) worst = (used, i);
        }

        m_out.WriteLine($"settled after {settled} s more of play at {view.humanList.Count} workers; {steadyFrames} steady frames of {FRAMES} " +
                        $"({newFigures} showed a new figure, {grown} grew, {logged} recorded an event): {steadyBytes} bytes, {allocating} frames allocated, the worst {worst.bytes} bytes; {rides} rides");
        // The frames measured were play: products rode up and most frames did none of the above.
        Assert.True(rides > 20, $"{rides} rides in {FRAMES} frames");
        Assert.True(steadyFrames > FRAMES * 3 / 4, $"{steadyFrames} of {FRAMES} frames were steady ({newFigures} showed a new figure, {grown} grew, {logged} recorded an event)");
        Assert.True(allocating == 0,
            $"{allocating} of {steadyFrames} steady frames allocated, {steadyBytes} bytes in all; the worst frame ({worst.frame}) allocated {worst.bytes}");
    }

    // Room in the render list's instance buffers: one that had to grow is growth, not a cost of the frame.
    private static int DrawBuffers()
    {
        var list = Engine.Graphics.RenderList;
        int n = list.Shadows?.Instances.Length ?? 0;
        for (int g = 0; g < list.Opaque.Count; g++) n += list.Opaque[g].Instances.Length;
        return n;
    }

    // The longest queue of any floor, up or down.
    private static int Queues(FactoryView view)
    {
        int most = 0;
        foreach (var floor in view.floorViewDic.Values) most = Math.Max(most, Math.Max(floor.orderList.Count, floor.downOrderList.Count));
        return most;
    }

    private static void Collect(Transform t, List<Text> into)
    {
        var text = t.gameObject.GetComponent<Text>();
        if (text != null) into.Add(text);
        foreach (var c in t.Children) Collect(c, into);
    }

    private static long ProductsMade() => Terraceworks.Progression.StatisticsMgr.Instance.ProductsMade;
}
