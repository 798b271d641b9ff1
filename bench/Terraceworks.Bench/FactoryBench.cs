using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Terraceworks.Desktop;
using Terraceworks.Platform;
using PColor = Terraceworks.Platform.Color;
using Terraceworks.Platform.UI;
using Image = Terraceworks.Platform.UI.Image;
using Transform = Terraceworks.Platform.Transform;

namespace Terraceworks.Bench;

/// <summary>
/// The real late-game factory (nine floors at capacity 5, every house bought, 100 and more workers
/// with full queues, its world panels): headless (the game's update, then the whole frame with the
/// render list), then drawn in a real window (run under Xvfb) at 720x1280 and 450x800, instanced and
/// batched beside one draw per object, with the interface on top. No MSAA, no vsync. Pictures go to
/// the --out folder, else a fresh temp folder.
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
        var game = LateGameFactory.Build(720, 1280, out var stats);
        AddPanels(); // the same objects as on screen, though nothing draws them here
        var list = Engine.Graphics.RenderList;
        var warm = Stopwatch.StartNew();
        for (int i = 0; i < WARMUP || warm.Elapsed.TotalSeconds < WARMUP_SECONDS; i++) game.Tick();
        var times = new double[FRAMES];
        var update = new double[FRAMES];
        var sw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        int staticVersion = list.StaticVersion;
        for (int i = 0; i < FRAMES; i++)
        {
            sw.Restart();
            game.Tick();
            sw.Stop();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        long alloc = (GC.GetAllocatedBytesForCurrentThread() - before) / FRAMES;
        // The game's own update: the world view with its floors, workers and houses, and the camera.
        for (int i = 0; i < FRAMES; i++)
        {
            sw.Restart();
            SampleView.FactoryViewMgr.Instance.Update();
            SampleView.CameraViewMgr.Instance.Update();
            sw.Stop();
            update[i] = sw.Elapsed.TotalMilliseconds;
        }
        long updateAlloc = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < FRAMES; i++) SampleView.FactoryViewMgr.Instance.Update();
        updateAlloc = (GC.GetAllocatedBytesForCurrentThread() - updateAlloc) / FRAMES;
        Array.Sort(times);
        Array.Sort(update);
        int groups = list.Opaque.Count;
        Console.WriteLine($"  scene: {stats.Objects} objects, {stats.Renderers} mesh renderers ({stats.Static} static, {stats.Moving} moving), {stats.Workers} workers, {stats.Floors} floors, {stats.Houses} houses bought");
        Console.WriteLine($"  render list: {groups} instanced groups, {list.DynamicDrawn} moving drawn, {list.Culled} culled, {list.StaticBatches.Count} static batches ({list.StaticRendererCount} renderers), {list.Shadows.Count} moving blobs; static rebuilds while measuring: {list.StaticVersion - staticVersion}");
        Console.WriteLine($"  game update alone: median {update[FRAMES / 2]:F3} ms a frame, {updateAlloc} bytes a frame");
        Console.WriteLine($"world headless frame_ms={times[FRAMES / 2]:F3} alloc_bytes={alloc}");
        game.Dispose();
    }

    private static void Windowed(int w, int h, string shots)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(0); // no MSAA, no vsync: the bare cost of the scene
        Raylib.InitWindow(w, h, "Terraceworks world bench");
        Raylib.SetTargetFPS(0);
        var game = LateGameFactory.Build(w, h, out _);
        int panels = AddPanels();
        var world = new WorldRenderer();
        var ui = new UiRenderer();

        double Measure(bool naive, int frames)
        {
            world.Naive = naive;
            var times = new double[frames];
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++)
            {
                Frame(world, ui);
                times[i] = sw.Elapsed.TotalMilliseconds;
                sw.Restart();
            }
            Array.Sort(times);
            return times[frames / 2];
        }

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
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < FRAMES; i++) Frame(world, ui);
        Console.WriteLine($"world {w}x{h} alloc_bytes={(GC.GetAllocatedBytesForCurrentThread() - allocBefore) / FRAMES} a frame, world and interface drawn");
        Frame(world, ui);
        int calls = world.DrawCallsLastFrame;
        Save(world, ui, Path.Combine(shots, $"world-{w}x{h}.png"), false);
        Save(world, ui, Path.Combine(shots, $"world-{w}x{h}-naive.png"), true);
        int naiveCalls = world.DrawCallsLastFrame;
        Console.WriteLine($"  {w}x{h}: {calls} draw calls a frame ({naiveCalls} naive), {panels} interface panels on top; rounds {string.Join(" ", fast.Select(f => f.ToString("F2")))} / naive {string.Join(" ", slow.Select(f => f.ToString("F2")))}");
        Console.WriteLine($"world {w}x{h} frame_ms={fast[ROUNDS / 2]:F2} naive_ms={slow[ROUNDS / 2]:F2}");
        world.Dispose();
        ui.Dispose();
        game.Dispose();
        Raylib.CloseWindow();
    }

    private static void Frame(WorldRenderer world, UiRenderer ui) => BenchScreen.Frame(world, ui);

    private static void Save(WorldRenderer world, UiRenderer ui, string path, bool naive)
    {
        world.Naive = naive;
        BenchScreen.Save(world, ui, path);
    }

    private static RectTransform Rect(string name, Transform parent, Vector2 size, Vector2 pos)
    {
        var rt = (RectTransform)GameObject.Create<RectTransform>(name, parent).transform;
        rt.sizeDelta = size;
        rt.anchoredPosition = pos;
        return rt;
    }

    /// <summary>A top bar and 19 boards over the terraces and lifts, as the game shows them.</summary>
    private static int AddPanels()
    {
        var canvasGo = GameObject.Create<RectTransform>("Canvas");
        canvasGo.AddComponent<Canvas>();
        var canvas = canvasGo.transform;
        var bar = Rect("TopBar", canvas, new Vector2(720, 90), new Vector2(0, 600));
        var bi = bar.gameObject.AddComponent<Image>();
        bi.color = new PColor(0.25f, 0.18f, 0.12f, 0.85f); bi.cornerRadius = 24;
        bar.gameObject.AddComponent<Shadow>();
        var gold = Rect("Gold", bar, new Vector2(320, 60), new Vector2(-150, 0));
        var gt = gold.gameObject.AddComponent<Text>(); gt.text = "12.4M"; gt.fontSize = 40; gt.bold = true; gt.color = PColor.white;
        gold.gameObject.AddComponent<Outline>();
        int n = 1;
        for (int i = 0; i < 19; i++)
        {
            float x = -250 + (i % 4) * 170, y = 380 - (i / 4) * 190;
            var board = Rect("Board" + i, canvas, new Vector2(150, 54), new Vector2(x, y));
            var img = board.gameObject.AddComponent<Image>();
            img.color = new PColor(1f, 0.96f, 0.86f, 0.95f); img.cornerRadius = 16; img.borderWidth = 2;
            board.gameObject.AddComponent<Shadow>();
            var label = Rect("Label", board, new Vector2(140, 44), Vector2.Zero);
            var t = label.gameObject.AddComponent<Text>(); t.text = "Lv." + (i * 7 % 40 + 1); t.fontSize = 26; t.bold = true;
            t.color = new PColor(0.35f, 0.22f, 0.1f);
            n++;
        }
        return n;
    }
}
