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
/// and walking in, pop-ups, boards and the boat, the population settled), saved to a real file store
/// with its events going to a real file, allocates nothing a frame once warm: not in frames that
/// show a new figure, not in the autosave's frame, not in the frame that records an analytics
/// event. Left out of the count, and printed: frames in which the factory grows (a new object built,
/// more workers or a longer queue than ever, a draw buffer or the event records' room that had to grow).
/// </summary>
public class SteadyAllocationTests : GameTest
{
    private const int FRAMES = 600;
    // Several autosaves within the frames measured (the game's own half minute would give none).
    private const float AUTOSAVE_SECONDS = 2f;
    private readonly ITestOutputHelper m_out;
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "tw-steady-" + Guid.NewGuid().ToString("N")[..8]);

    public SteadyAllocationTests(ITestOutputHelper output) { m_out = output; }

    public override void Dispose()
    {
        base.Dispose();
        try { Directory.Delete(m_dir, true); } catch (IOException) { }
    }

    protected HeadlessGame LateFactory()
    {
        Directory.CreateDirectory(m_dir);
        var game = StartGame(new HeadlessOptions { ScreenWidth = 720, ScreenHeight = 1280, StorePath = Path.Combine(m_dir, "save.db"), DataDirectory = m_dir });
        LateGame.Reach(game, 60, 300);
        return game;
    }

    // Frames until the tiered compiler has gone quiet: its work allocates on the calling thread now and then.
    private static void WarmUp(HeadlessGame game)
    {
        var since = Stopwatch.StartNew();
        var quiet = Stopwatch.StartNew();
        long compiled = JitInfo.GetCompiledMethodCount();
        while (since.Elapsed.TotalSeconds < 15)
        {
            game.Tick(30);
            long now = JitInfo.GetCompiledMethodCount();
            if (now != compiled) { compiled = now; quiet.Restart(); }
            if (since.Elapsed.TotalSeconds >= 2 && quiet.Elapsed.TotalSeconds >= 0.5) return;
        }
    }

    // The next minute of play is this many seconds away: its analytics event falls where wanted.
    private static void MinuteIn(float seconds) => OrvGames.Bundles.Internal.OrvSDKTime.Instance.countTime = OrvGames.Bundles.Internal.OrvSDKTime.MINUTES - seconds;

    [Fact]
    public void A_late_factory_frame_allocates_nothing_once_warm()
    {
        var game = LateFactory();
        var view = FactoryViewMgr.Instance.currentFactoryView;
        Assert.True(view.humanList.Count >= 40, $"only {view.humanList.Count} workers");
        // Steady play: the houses keep sending workers out until the hillside holds as many as come
        // back, some minutes in; until then many frames grow one list or another.
        int settled = LateGame.Settle(game);
        Engine.Loop.AutosaveSeconds = AUTOSAVE_SECONDS;
        // The warm-up saves and records an event too: the first of each meets its buffers.
        MinuteIn(1f);
        WarmUp(game);
        MinuteIn(3f);

        // Every text on screen, to tell a frame that shows a new figure by its version (reading the
        // words would make strings the game itself never asks for).
        var texts = new List<Text>();
        foreach (var root in Engine.Scene.Roots) Collect(root.transform, texts);
        var shown = new int[texts.Count];
        for (int k = 0; k < texts.Count; k++) shown[k] = texts[k].Version;
        var events = Terraceworks.Platform.Services.LocalEventLog.Current;
        var store = (MemoryKeyValueStore)Engine.Store;

        // A frame with more workers or a longer queue than ever before grows lists, and is growth too.
        int mostWorkers = view.humanList.Count, longestQueues = Queues(view);
        long countedBytes = 0, rides = 0;
        int counted = 0, newFigures = 0, grown = 0, logged = 0, saved = 0, allocating = 0, changes = store.ChangeCount;
        var worst = (bytes: 0L, frame: -1, kind: "");
        for (int i = 0; i < FRAMES; i++)
        {
            long built = Engine.Pool.Built, room = events.Capacity;
            long products = ProductsMade();
            int buffers = DrawBuffers(), records = events.Events.Count;
            double sinceSave = Engine.Loop.SinceAutosave;
            long before = GC.GetAllocatedBytesForCurrentThread();
            game.Tick();
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            rides += ProductsMade() - products;
            bool newFigure = false;
            for (int k = 0; k < texts.Count; k++)
            {
                if (texts[k].Version == shown[k]) continue;
                newFigure = true;
                shown[k] = texts[k].Version;
            }
            bool grew = Engine.Pool.Built > built || view.humanList.Count > mostWorkers || Queues(view) > longestQueues || DrawBuffers() > buffers || events.Capacity != room;
            bool record = events.Events.Count != records, save = Engine.Loop.SinceAutosave < sinceSave;
            mostWorkers = Math.Max(mostWorkers, view.humanList.Count);
            longestQueues = Math.Max(longestQueues, Queues(view));
            if (grew)
            {
                grown++;
                // The event fell on a frame left out: have the next one come a second later.
                if (record) MinuteIn(1f);
                continue;
            }
            if (newFigure) newFigures++;
            if (record) logged++;
            if (save) saved++;
            counted++;
            countedBytes += used;
            if (used > 0) allocating++;
            if (used > worst.bytes) worst = (used, i, save ? "the autosave" : record ? "an event recorded" : newFigure ? "a new figure" : "steady");
        }

        m_out.WriteLine($"settled after {settled} s more of play at {view.humanList.Count} workers; {counted} frames counted of {FRAMES} " +
                        $"({newFigures} showed a new figure, {logged} recorded an event, {saved} saved; {grown} grew and were left out): {countedBytes} bytes, " +
                        $"{allocating} frames allocated, the worst {worst.bytes} bytes ({worst.kind}); {rides} rides; {store.ChangeCount - changes} values written");
        // The frames measured were play: products rode up, figures changed, the game saved and recorded
        // an event, and most frames grew nothing.
        Assert.True(rides > 20, $"{rides} rides in {FRAMES} frames");
        Assert.True(counted > FRAMES * 3 / 4, $"{counted} of {FRAMES} frames were counted ({grown} grew)");
        Assert.True(newFigures > 0 && logged > 0 && saved > 0, $"{newFigures} frames showed a new figure, {logged} recorded an event, {saved} saved");
        Assert.True(store.ChangeCount > changes, "the autosaves wrote nothing");
        Assert.True(allocating == 0,
            $"{allocating} of {counted} frames allocated, {countedBytes} bytes in all; the worst frame ({worst.frame}, {worst.kind}) allocated {worst.bytes}");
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
