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
        var game = LateGameFactory.BuildSettled(720, 1280, out _, out var note);
        Console.WriteLine("  " + note);
        var view = SampleView.FactoryViewMgr.Instance.currentFactoryView;
        // TW_BENCH_ALLOC_STEADY=1: only the whole frames below (a trace taken around them then shows their allocations alone).
        bool steadyOnly = Environment.GetEnvironmentVariable("TW_BENCH_ALLOC_STEADY") == "1";
        var steps = new long[STEPS.Length];
        var stepFrames = new int[STEPS.Length];
        var byType = new Dictionary<string, (long bytes, int frames)>();
        // A trace taken around the bench (dotnet-trace with this source enabled) can start its counts here.
        BenchMarks.Log.Steady();
        if (!steadyOnly)
        {
            using (var samples = new AllocationSampler())
            {
                for (int i = 0; i < FRAMES; i++) Step(steps, stepFrames, byType);
                Console.WriteLine($"  runtime samples over {FRAMES} frames (type: samples):");
                foreach (var (type, n) in samples.Top(30)) Console.WriteLine($"    {n,5}  {type}");
            }
            Console.WriteLine("  bytes a frame by step (frames that allocated): " + string.Join(", ", STEPS.Select((n, s) => $"{n} {steps[s] / (double)FRAMES:F1} ({stepFrames[s]})")));
            foreach (var (type, (bytes, frames)) in byType.OrderByDescending(p => p.Value.bytes))
                Console.WriteLine($"    update of {type}: {bytes / (double)FRAMES:F1} bytes a frame, in {frames} frames");
            Console.WriteLine($"  workers after measuring: {view.humanList.Count}: " + string.Join(", ", view.humanList.GroupBy(h => (h.state, h.curStage)).OrderByDescending(g => g.Count()).Take(12).Select(g => $"{g.Key} x{g.Count()}")));
        }
        // Whole steps of the game loop (frame and autosave), and how many of them allocated at all.
        var sorter = new FrameSorter();
        long built = Engine.Pool.Built;
        int least = view.humanList.Count, most = least;
        for (int i = 0; i < FRAMES; i++)
        {
            sorter.Begin();
            BenchMarks.Log.FrameStart();
            long a = Now();
            // A step of the game loop, as the hosts run it: the autosave falls among these frames.
            game.Tick();
            long used = Now() - a;
            sorter.End(used);
            BenchMarks.Log.FrameEnd(sorter.LastKind);
            least = Math.Min(least, view.humanList.Count);
            most = Math.Max(most, view.humanList.Count);
        }
        long total = sorter.Total;
        int allocating = sorter.Allocating;
        Console.WriteLine($"  {FRAMES} whole frames, workers {least}..{most}, {Engine.Pool.Built - built} objects built: " + sorter.Summary());
        Console.WriteLine("  texts that changed most: " + sorter.MostChangedTexts(12));
        Console.WriteLine($"alloc world settled_bytes_per_frame={total / (double)FRAMES:F1} allocating_frames={allocating}");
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
        var game = LateGameFactory.BuildSettled(720, 1280, out _, out var note);
        Console.WriteLine("  " + note);
        var world = new WorldRenderer();
        var ui = new UiRenderer();
        long frameBytes = 0, worldBytes = 0, uiBytes = 0;
        FrameSorter sorter = null;
        void One(bool count)
        {
            if (count) { sorter.Begin(); BenchMarks.Log.FrameStart(); }
            long a = Now();
            game.Tick();
            long b = Now();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(world.Background);
            world.Draw();
            long c = Now();
            ui.Draw();
            long d = Now();
            Raylib.EndDrawing();
            if (!count) return;
            sorter.End(d - a);
            // A trace can sort its allocations by the kind of frame.
            BenchMarks.Log.FrameEnd(sorter.LastKind);
            frameBytes += b - a; worldBytes += c - b; uiBytes += d - c;
        }
        // Long enough for the interface's pictures of changing figures to be forgotten as fast as they come,
        // and on until nothing grows any more.
        Console.WriteLine("  " + FrameSorter.WarmUntilQuiet(() => One(false), ui, DRAWN_WARMUP_SECONDS, DRAWN_WARMUP_SECONDS, 90));
        sorter = new FrameSorter { Ui = ui };
        BenchMarks.Log.Steady();
        for (int i = 0; i < DRAWN; i++) One(true);
        Console.WriteLine("  drawn frames: " + sorter.Summary());
        Console.WriteLine($"alloc drawn 720x1280 bytes a frame: game frame {frameBytes / (double)DRAWN:F1}, world draw {worldBytes / (double)DRAWN:F1}, interface draw {uiBytes / (double)DRAWN:F1}");
        world.Dispose();
        ui.Dispose();
        game.Dispose();
        Raylib.CloseWindow();
    }

    private const int DRAWN = 600;
    private const double DRAWN_WARMUP_SECONDS = 10.0;

    private static Behaviour[] s_frame = new Behaviour[64];

    private static long Now() => GC.GetAllocatedBytesForCurrentThread();

    // The frame driver's steps one by one (as the world breakdown runs them), bytes between them.
    private static readonly string[] STEPS = { "updates", "routines", "tweens", "late updates", "render list", "interface layout" };

    private static void Step(long[] steps, int[] stepFrames, Dictionary<string, (long bytes, int frames)> byType)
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
                var had = byType.GetValueOrDefault(name);
                byType[name] = (had.bytes + used, had.frames + 1);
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
        Span<long> at = stackalloc long[] { t0, t1, t2, t3, t4, t5, t6 };
        for (int s = 0; s < STEPS.Length; s++)
        {
            long used = at[s + 1] - at[s];
            steps[s] += used;
            if (used > 0) stepFrames[s]++;
        }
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
