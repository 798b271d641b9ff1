using System.Diagnostics;
using Raylib_cs;
using Terraceworks.Desktop;
using Terraceworks.Platform;

namespace Terraceworks.Bench;

/// <summary>
/// The real late-game factory (nine floors at capacity 5, every house bought, 100 and more workers
/// with full queues): headless (the game's update, then the whole frame with the render list), then
/// drawn in a real window (run under Xvfb) at 720x1280 and 450x800, batched beside one draw per
/// object, with the game's own interface (main window, top bar, world panels) on top. No MSAA, no
/// vsync. Pictures go to the --out folder, else a fresh temp folder.
/// </summary>
public static class FactoryBench
{
    private const int WARMUP = 120, FRAMES = 600, ROUNDS = 3;
    // Long enough for the tiered compiler to settle, so the timings are of compiled code.
    private const double WARMUP_SECONDS = 2.0;

    public static void Run()
    {
        bool tuned = Environment.GetEnvironmentVariable("TW_BENCH_NO_MALLOPT") != "1" && NativeHeap.KeepFreedMemory();
        Console.WriteLine($"  glibc heap thresholds raised: {(tuned ? "yes" : "no")}");
        var shots = BenchOutput.Folder;
        Console.WriteLine("  pictures in " + shots);

        Headless();
        if (!DisplayProbe.HasDisplay(out var reason)) { Console.Error.WriteLine("  no window: " + reason); return; }
        Windowed(720, 1280, shots);
        Windowed(450, 800, shots);
    }

    private static void Headless()
    {
        // Steady play: the population settled and the runtime done compiling (what each took is printed).
        var game = LateGameFactory.BuildSettled(720, 1280, out var stats, out var note);
        Console.WriteLine("  " + note);
        var list = Engine.Graphics.RenderList;
        var warm = Stopwatch.StartNew();
        for (int i = 0; i < WARMUP || warm.Elapsed.TotalSeconds < WARMUP_SECONDS; i++) game.Tick();
        var update = new double[FRAMES];
        var sw = new Stopwatch();
        var sorter = new FrameSorter();
        int staticVersion = list.StaticVersion;
        var times = TimedTicks(game, sorter);
        double alloc = sorter.Total / (double)FRAMES;
        // The game's own update: the world view with its floors, workers and houses, and the camera.
        for (int i = 0; i < FRAMES; i++)
        {
            sw.Restart();
            SampleView.FactoryViewMgr.Instance.Update();
            SampleView.CameraViewMgr.Instance.Update();
            sw.Stop();
            update[i] = sw.Elapsed.TotalMilliseconds;
        }
        // No byte count here: called outside the frame, the view's tweens never tick and never end, so each
        // new one takes a fresh body; the headless frame line below counts the bytes of whole frames.
        // The desktop's CPU side of the moving parts: written out in world space, faces turned from the eye left out.
        var batch = new Terraceworks.Platform.Rendering.MovingBatch();
        var fill = new double[FRAMES];
        System.Numerics.Matrix4x4.Invert(list.View, out var eye);
        batch.Eye = eye.Translation;
        for (int i = 0; i < FRAMES; i++)
        {
            sw.Restart();
            batch.Clear();
            for (int g = 0; g < list.Opaque.Count; g++) batch.Add(list.Opaque[g]);
            sw.Stop();
            fill[i] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(fill);
        Array.Sort(times);
        Array.Sort(update);
        int groups = list.Opaque.Count;
        Console.WriteLine($"  scene: {stats.Objects} objects, {stats.Renderers} mesh renderers ({stats.Static} static, {stats.Moving} moving), {stats.Workers} workers, {stats.Floors} floors, {stats.Houses} houses bought");
        Console.WriteLine($"  render list: {groups} instanced groups, {list.DynamicDrawn} moving drawn, {list.Culled} culled, {list.StaticBatches.Count} static batches ({list.StaticRendererCount} renderers), {list.Shadows.Count} moving blobs; static rebuilds while measuring: {list.StaticVersion - staticVersion}");
        Console.WriteLine($"  moving batch fill: median {fill[FRAMES / 2]:F3} ms a frame (best {fill[0]:F3}), {batch.InstanceCount} instances, {batch.TriangleCount} triangles kept");
        Console.WriteLine($"  game update alone: median {update[FRAMES / 2]:F3} ms a frame");
        Console.WriteLine("  headless frames: " + sorter.Summary());
        Console.WriteLine($"world headless frame_ms={times[FRAMES / 2]:F3} alloc_bytes={alloc:0.#}");
        Settled(game);
        game.Dispose();
    }

    /// <summary>
    /// The same settled hillside frame by frame: how many frames allocated, and how many of those
    /// showed a new figure (a counter's text is made when its figure changes).
    /// </summary>
    /// <summary>FRAMES ticks of the game, each timed and its bytes sorted by the kind of frame.</summary>
    private static double[] TimedTicks(Terraceworks.Hosting.HeadlessGame game, FrameSorter sorter)
    {
        var times = new double[FRAMES];
        var sw = new Stopwatch();
        for (int i = 0; i < FRAMES; i++)
        {
            sorter.Begin();
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            game.Tick();
            sw.Stop();
            sorter.End(GC.GetAllocatedBytesForCurrentThread() - before);
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        return times;
    }

    private static void Settled(Terraceworks.Hosting.HeadlessGame game)
    {
        var view = SampleView.FactoryViewMgr.Instance.currentFactoryView;
        // The update timed alone above ran outside frames (its tweens piled up): steady again first.
        int played = Terraceworks.Hosting.LateGame.Settle(game);
        Timing.WarmUp(() => game.Tick());
        var sorter = new FrameSorter();
        var times = TimedTicks(game, sorter);
        Array.Sort(times);
        long total = sorter.Total;
        Console.WriteLine($"  settled: played {played} s more of game time; {view.humanList.Count} workers; " + sorter.Summary());
        Console.WriteLine($"world headless-settled frame_ms={times[FRAMES / 2]:F3} alloc_bytes={total / (double)FRAMES:0.#}");
    }

    private static void Windowed(int w, int h, string shots)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(0); // no MSAA, no vsync: the bare cost of the scene
        Raylib.InitWindow(w, h, "Terraceworks world bench");
        Raylib.SetTargetFPS(0);
        var game = LateGameFactory.Build(w, h, out _);
        var world = new WorldRenderer();
        var ui = new UiRenderer();

        double Measure(bool naive, int frames) => BenchScreen.MedianFrameMs(world, ui, naive, frames);

        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < WARMUP_SECONDS) Measure(false, WARMUP);
        Measure(true, WARMUP / 2);
        // Interleaved rounds, so a busy neighbour on the machine hits both alike.
        var fast = new double[ROUNDS];
        var slow = new double[ROUNDS];
        for (int r = 0; r < ROUNDS; r++)
        {
            fast[r] = Measure(false, FRAMES / ROUNDS);
            slow[r] = Measure(true, FRAMES / ROUNDS);
        }
        Array.Sort(fast);
        Array.Sort(slow);
        world.Naive = false;
        Frame(world, ui);
        int calls = world.DrawCallsLastFrame;
        int elements = ui.DrawnLastFrame;
        Save(world, ui, Path.Combine(shots, $"world-{w}x{h}.png"), false);
        Save(world, ui, Path.Combine(shots, $"world-{w}x{h}-naive.png"), true);
        int naiveCalls = world.DrawCallsLastFrame;
        Console.WriteLine($"  {w}x{h}: {calls} draw calls a frame ({naiveCalls} naive), {elements} interface elements drawn on top; rounds {string.Join(" ", fast.Select(f => f.ToString("F2")))} / naive {string.Join(" ", slow.Select(f => f.ToString("F2")))}");
        Console.WriteLine($"world {w}x{h} frame_ms={fast[ROUNDS / 2]:F2} naive_ms={slow[ROUNDS / 2]:F2}");
        DrawnAllocation(game, world, ui, w, h);
        world.Dispose();
        ui.Dispose();
        game.Dispose();
        Raylib.CloseWindow();
    }

    private const double DRAWN_WARMUP_SECONDS = 10.0, DRAWN_QUIET_SECONDS = 10.0, DRAWN_WARMUP_MAX_SECONDS = 90.0;

    // Bytes a frame in steady play: the same hillside played on until its population settled, then
    // drawn a while so the interface's pictures and the draw buffers have met the scene.
    private static void DrawnAllocation(Terraceworks.Hosting.HeadlessGame game, WorldRenderer world, UiRenderer ui, int w, int h)
    {
        int played = Terraceworks.Hosting.LateGame.Settle(game);
        var warmed = FrameSorter.WarmUntilQuiet(() => Frame(world, ui), ui, DRAWN_WARMUP_SECONDS, DRAWN_QUIET_SECONDS, DRAWN_WARMUP_MAX_SECONDS);
        var sorter = new FrameSorter { Ui = ui };
        // The moving batch is filled on a thread of its own, so the frames are also counted over all
        // threads at once (the fill thread's own counter is not to be trusted across threads).
        long allThreadsBefore = GC.GetTotalAllocatedBytes(precise: true);
        for (int i = 0; i < FRAMES; i++)
        {
            sorter.Begin();
            long before = GC.GetAllocatedBytesForCurrentThread();
            Frame(world, ui);
            sorter.End(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        long allThreads = GC.GetTotalAllocatedBytes(precise: true) - allThreadsBefore;
        long total = sorter.Total;
        int workers = SampleView.FactoryViewMgr.Instance.currentFactoryView.humanList.Count;
        Console.WriteLine($"  {w}x{h} steady play: played {played} s more of game time until the population settled ({workers} workers), {warmed}; " + sorter.Summary());
        Console.WriteLine($"  {w}x{h} all threads over the same frames: {allThreads / (double)FRAMES:0.#} B a frame");
        Console.WriteLine($"world {w}x{h} alloc_bytes={total / (double)FRAMES:0.#} a frame, world and interface drawn");
    }

    private static void Frame(WorldRenderer world, UiRenderer ui) => BenchScreen.Frame(world, ui);

    private static void Save(WorldRenderer world, UiRenderer ui, string path, bool naive)
    {
        world.Naive = naive;
        BenchScreen.Save(world, ui, path);
    }
}
