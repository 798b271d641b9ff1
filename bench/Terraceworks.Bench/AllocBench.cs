using System.Diagnostics;
using System.Diagnostics.Tracing;
using Raylib_cs;
using Terraceworks.Desktop;
using Terraceworks.Platform;
using Terraceworks.Platform.UI;

namespace Terraceworks.Bench;

/// <summary>
/// Where the late-game factory's frames allocate: managed bytes a frame per frame step (updates by
/// behaviour type, routines, tweens, late updates, render list, interface layout) and the runtime's
/// own allocation samples (one about every 100 KB, with the type that crossed it) over many frames;
/// then the frames that built nothing new; then, given a display, the game frame, the world's draw and
/// the interface's draw of the same factory in a window. The world bench gives the totals.
/// </summary>
public static class AllocBench
{
    private static readonly int FRAMES = int.TryParse(Environment.GetEnvironmentVariable("TW_BENCH_ALLOC_FRAMES"), out var n) && n > 0 ? n : 6000;

    public static void Run()
    {
        // TW_BENCH_ALLOC_DRAWN=1: only the window part.
        if (Environment.GetEnvironmentVariable("TW_BENCH_ALLOC_DRAWN") == "1") { Drawn(); return; }
        var game = LateGameFactory.Build(720, 1280, out _);
        Timing.WarmUp(() => game.Tick());
        var view = SampleView.FactoryViewMgr.Instance.currentFactoryView;
        Console.WriteLine($"  workers after warm-up: {view.humanList.Count}");
        // TW_BENCH_ALLOC_STEADY=1: only the steady frames below (a trace taken around them then shows their allocations alone).
        bool steadyOnly = Environment.GetEnvironmentVariable("TW_BENCH_ALLOC_STEADY") == "1";
        var steps = new long[6];
        var byType = new Dictionary<string, long>();
        // A trace taken around the bench (dotnet-trace with this source enabled) can start its counts here.
        Marks.Log.Steady();
        if (!steadyOnly)
        using (var samples = new AllocationSampler())
        {
            for (int i = 0; i < FRAMES; i++) Step(steps, byType);
            Console.WriteLine($"  runtime samples over {FRAMES} frames (type: samples):");
            foreach (var (type, n) in samples.Top(30)) Console.WriteLine($"    {n,5}  {type}");
        }
        string[] names = { "updates", "routines", "tweens", "late updates", "render list", "interface layout" };
        Console.WriteLine("  bytes a frame by step: " + string.Join(", ", names.Select((n, s) => $"{n} {steps[s] / (double)FRAMES:F1}")));
        foreach (var (type, bytes) in byType.Where(p => p.Value > 0).OrderByDescending(p => p.Value))
            Console.WriteLine($"    update of {type}: {bytes / (double)FRAMES:F1} bytes a frame");
        Console.WriteLine($"  workers after measuring: {view.humanList.Count}: " + string.Join(", ", view.humanList.GroupBy(h => (h.state, h.curStage, h.go.activeInHierarchy, h.floorList.Count, h.moveList.Count)).OrderByDescending(g => g.Count()).Take(12).Select(g => $"{g.Key} x{g.Count()}")));
        foreach (var (id, f) in view.floorViewDic) Console.WriteLine($"    floor {id}: up queue {f.orderList.Count}, down queue {f.downOrderList.Count}, heading there {view.humanList.Count(h => h.targetFloor == f && h.state == SampleView.HumanState.Move)}" + (f.downOrderList.Count > 0 ? $" head {f.downOrderList[0].state} at {f.downOrderList[0].Trans.position} to {f.downOrderList[0].targetPos} down {f.downPos.position} speed {f.downOrderList[0].ai?.speed} stopped {f.downOrderList[0].ai?.isStopped} parent {f.downOrderList[0].Trans.parent?.name}" : ""));
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < (steadyOnly ? 0 : FRAMES); i++) game.Tick();
        Console.WriteLine($"alloc world whole_frame_bytes={(GC.GetAllocatedBytesForCurrentThread() - before) / (double)FRAMES:F1}");
        // Frames of the frame driver alone, split by whether they built a new scene object (a worker
        // beyond what the pools hold): those are growth, the others steady play.
        long steady = 0;
        int steadyFrames = 0, mostWorkers = view.humanList.Count;
        for (int i = 0; i < FRAMES; i++)
        {
            long built = Engine.Pool.Built;
            Marks.Log.FrameStart();
            long a = GC.GetAllocatedBytesForCurrentThread();
            Engine.Frames.RunFrame(1f / 60f);
            long used = GC.GetAllocatedBytesForCurrentThread() - a;
            bool grew = Engine.Pool.Built > built || view.humanList.Count > mostWorkers;
            mostWorkers = Math.Max(mostWorkers, view.humanList.Count);
            Marks.Log.FrameEnd(grew ? 1 : 0);
            if (grew) continue;
            steady += used;
            steadyFrames++;
        }
        Console.WriteLine($"alloc world steady_frames={steadyFrames} of {FRAMES} steady_bytes_per_frame={steady / (double)Math.Max(1, steadyFrames):F1}");
        game.Dispose();
        if (steadyOnly) return;
        if (DisplayProbe.HasDisplay(out var reason)) Drawn(); else Console.WriteLine("  no window: " + reason);
    }

    // The same factory in a real window: bytes of the game frame, the world's draw and the interface's draw apart.
    private static void Drawn()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(720, 1280, "Terraceworks alloc bench");
        Raylib.SetTargetFPS(0);
        var game = LateGameFactory.Build(720, 1280, out _);
        var world = new WorldRenderer();
        var ui = new UiRenderer();
        long frameBytes = 0, worldBytes = 0, uiBytes = 0;
        void One(bool count)
        {
            long a = Now();
            Engine.Frames.RunFrame(1f / 60f);
            long b = Now();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(world.Background);
            world.Draw();
            long c = Now();
            ui.Draw();
            long d = Now();
            Raylib.EndDrawing();
            if (!count) return;
            frameBytes += b - a; worldBytes += c - b; uiBytes += d - c;
        }
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 3) One(false);
        Marks.Log.Steady();
        for (int i = 0; i < DRAWN; i++) One(true);
        Console.WriteLine($"alloc drawn 720x1280 bytes a frame: game frame {frameBytes / (double)DRAWN:F1}, world draw {worldBytes / (double)DRAWN:F1}, interface draw {uiBytes / (double)DRAWN:F1}");
        world.Dispose();
        ui.Dispose();
        game.Dispose();
        Raylib.CloseWindow();
    }

    private const int DRAWN = 600;

    private static Behaviour[] s_frame = new Behaviour[64];

    private static long Now() => GC.GetAllocatedBytesForCurrentThread();

    // The frame driver's steps one by one (as the world breakdown runs them), bytes between them.
    private static void Step(long[] steps, Dictionary<string, long> byType)
    {
        long t0 = Now();
        Engine.Clock.BeginFrame(1f / 60f);
        var live = Engine.Scene.UpdatingBehaviours;
        int count = live.Count;
        if (s_frame.Length < count) s_frame = new Behaviour[count * 2];
        var list = s_frame;
        live.CopyTo(list, 0);
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            if (!b.isActiveAndEnabled) continue;
            long a = Now();
            if (!b.HasStarted) b.InvokeStart();
            if ((b.hooks & FrameHooks.Update) != 0) b.InvokeUpdate();
            long used = Now() - a;
            if (used != 0)
            {
                var name = b.GetType().Name;
                byType[name] = byType.GetValueOrDefault(name) + used;
            }
        }
        long t1 = Now();
        Engine.Routines.Tick();
        long t2 = Now();
        Engine.Tweens.Tick(Engine.Clock.DeltaTime, Engine.Clock.UnscaledDeltaTime);
        Engine.SceneLoader.Tick();
        long t3 = Now();
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            if ((b.hooks & FrameHooks.LateUpdate) != 0 && b.isActiveAndEnabled && b.HasStarted) b.InvokeLateUpdate();
        }
        long t4 = Now();
        Engine.Graphics.BuildRenderList();
        long t5 = Now();
        UILayout.Current.Build();
        long t6 = Now();
        steps[0] += t1 - t0; steps[1] += t2 - t1; steps[2] += t3 - t2; steps[3] += t4 - t3; steps[4] += t5 - t4; steps[5] += t6 - t5;
    }

    [EventSource(Name = "Terraceworks-Bench-Marks")]
    private sealed class Marks : EventSource
    {
        public static readonly Marks Log = new();
        [Event(1)] public void Steady() => WriteEvent(1);
        [Event(2)] public void FrameStart() => WriteEvent(2);
        [Event(3)] public void FrameEnd(int grew) => WriteEvent(3, grew);
    }

    /// <summary>The runtime's allocation-tick events, counted by the type that was being allocated.</summary>
    private sealed class AllocationSampler : EventListener
    {
        private readonly Dictionary<string, int> m_counts = new();
        private readonly object m_lock = new();

        protected override void OnEventSourceCreated(EventSource source)
        {
            // GC keyword, verbose: the allocation ticks.
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames == null) return;
            int i = e.PayloadNames.IndexOf("TypeName");
            var type = i >= 0 ? e.Payload?[i] as string ?? "?" : "?";
            lock (m_lock) m_counts[type] = m_counts.GetValueOrDefault(type) + 1;
        }

        public List<(string, int)> Top(int n)
        {
            lock (m_lock) return m_counts.OrderByDescending(p => p.Value).Take(n).Select(p => (p.Key, p.Value)).ToList();
        }
    }
}
