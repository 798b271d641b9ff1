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
/// The late-game hillside: headless (update and render list only), then drawn in a real window
/// (run under Xvfb) at 720x1280 and 450x800, instanced and batched beside one draw per object,
/// with 20 interface panels on top. No MSAA, no vsync. Pictures go to the --out folder, else a
/// fresh temp folder.
/// </summary>
public static class WorldBench
{
    private const int WARMUP = 120, FRAMES = 600, ROUNDS = 3;
    private const double WARMUP_SECONDS = 2.0;

    public static void Run()
    {
        // The renderer keeps its GL buffers from frame to frame, so raising glibc's thresholds measured
        // no gain here; TW_BENCH_MALLOPT=1 raises them to check again.
        bool tuned = Environment.GetEnvironmentVariable("TW_BENCH_MALLOPT") == "1" && NativeHeap.KeepFreedMemory();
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
        Engine.Boot(new EngineOptions { ScreenWidth = 720, ScreenHeight = 1280 });
        var stats = WorldScene.Build();
        AddPanels(); // the same objects as on screen, though nothing draws them here
        var list = Engine.Graphics.RenderList;
        WarmUp();
        // Three rounds, the median of their medians: the machine is shared and a burst elsewhere skews one round.
        var sw = new Stopwatch();
        var rounds = new double[ROUNDS];
        var times = new double[FRAMES];
        // Counted around the frames alone, so the harness's own sorting is not charged to them.
        long allocated = 0;
        int staticVersion = list.StaticVersion;
        for (int r = 0; r < ROUNDS; r++)
        {
            for (int i = 0; i < FRAMES; i++)
            {
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                Engine.Frames.RunFrame(1f / 60f);
                sw.Stop();
                allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
                times[i] = sw.Elapsed.TotalMilliseconds;
            }
            Array.Sort(times);
            rounds[r] = times[FRAMES / 2];
        }
        double alloc = (double)allocated / (FRAMES * ROUNDS);
        Array.Sort(rounds);
        var build = new double[FRAMES];
        for (int i = 0; i < FRAMES; i++)
        {
            sw.Restart();
            list.Build();
            sw.Stop();
            build[i] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(build);
        Console.WriteLine($"  render list build alone: median {build[FRAMES / 2]:F3} ms");
        WorldBreakdown.Print(FRAMES);
        // The same hillside with everything stopped: what a frame costs when no moving renderer moved.
        foreach (var w in Engine.Scene.FindObjectsOfType<WorldWalker>()) w.enabled = false;
        Engine.Scene.FindObjectOfType<WorldMotion>().enabled = false;
        for (int i = 0; i < WARMUP; i++) Engine.Frames.RunFrame(1f / 60f);
        for (int i = 0; i < FRAMES; i++)
        {
            sw.Restart();
            Engine.Frames.RunFrame(1f / 60f);
            sw.Stop();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        Console.WriteLine($"  still hillside (nothing moving): frame median {times[FRAMES / 2]:F3} ms");
        int groups = list.Opaque.Count;
        Console.WriteLine($"  scene: {stats.Objects} objects, {stats.Renderers} mesh renderers ({stats.Static} static, {stats.Moving} moving), {stats.Figures} figures, {stats.Triangles} triangles");
        Console.WriteLine($"  render list: {groups} instanced groups, {list.DynamicDrawn} moving drawn, {list.Culled} culled, {list.StaticBatches.Count} static batches ({list.StaticRendererCount} renderers), {list.Shadows.Count} moving blobs; static rebuilds while measuring: {list.StaticVersion - staticVersion}");
        Console.WriteLine($"  headless rounds {string.Join(" ", rounds.Select(x => x.ToString("F3")))} ms");
        Console.WriteLine($"world-synthetic headless frame_ms={rounds[ROUNDS / 2]:F3} alloc_bytes={alloc:0.##}");
        Engine.Shutdown();
    }

    /// <summary>
    /// Runs frames for a couple of seconds of wall time: the runtime compiles hot methods again with
    /// full optimisation only after they ran a while, and a few hundred frames are over before that.
    /// </summary>
    private static void WarmUp()
    {
        var sw = Stopwatch.StartNew();
        int frames = 0;
        while (frames < WARMUP || sw.Elapsed.TotalSeconds < WARMUP_SECONDS)
        {
            Engine.Frames.RunFrame(1f / 60f);
            frames++;
        }
    }

    private static void Windowed(int w, int h, string shots)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No MSAA and no vsync: the bare cost of the scene (TW_BENCH_MSAA=1 turns 4x MSAA on to compare).
        bool msaa = Environment.GetEnvironmentVariable("TW_BENCH_MSAA") == "1";
        Raylib.SetConfigFlags(msaa ? ConfigFlags.Msaa4xHint : 0);
        Raylib.InitWindow(w, h, "Terraceworks world bench");
        Raylib.SetTargetFPS(0);
        Engine.Boot(new EngineOptions { ScreenWidth = w, ScreenHeight = h });
        WorldScene.Build();
        int panels = AddPanels();
        var world = new WorldRenderer();
        var ui = new UiRenderer();

        double Measure(bool naive, int frames) => BenchScreen.MedianFrameMs(world, ui, naive, frames);

        Measure(false, WARMUP);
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
        var fastShot = Path.Combine(shots, $"world-{w}x{h}.png");
        var naiveShot = Path.Combine(shots, $"world-{w}x{h}-naive.png");
        // The same frame both ways: the moving things are stopped for the two pictures.
        Engine.Clock.TimeScale = 0f;
        Save(world, ui, fastShot, false);
        Save(world, ui, naiveShot, true);
        int naiveCalls = world.DrawCallsLastFrame;
        if (w == 720)
        {
            // A close look at the second terrace, to judge the models.
            var cam = Camera.main.transform;
            var (keepPos, keepRot) = (cam.position, cam.rotation);
            var focus = Engine.Scene.Find("World").transform.TransformPoint(new Vector3(-4f, WorldScene.LevelTop(1), WorldScene.LevelFront(1) + 2f));
            cam.position = focus + new Vector3(0, 5f, 8f);
            cam.LookAt(focus);
            Save(world, ui, Path.Combine(shots, "world-closeup.png"), false);
            cam.position = keepPos;
            cam.rotation = keepRot;
        }
        Engine.Clock.TimeScale = 1f;
        Console.WriteLine($"  pictures differ from the naive one in {DifferingShare(fastShot, naiveShot) * 100:F3} % of pixels; static layer drawn {world.StaticRedraws} times");
        Console.WriteLine($"  {w}x{h}{(msaa ? " with 4x MSAA (static layer off)" : ", no MSAA")}: {calls} draw calls a frame ({naiveCalls} naive), {panels} interface panels on top; rounds {string.Join(" ", fast.Select(f => f.ToString("F2")))} / naive {string.Join(" ", slow.Select(f => f.ToString("F2")))}");
        Console.WriteLine($"world-synthetic {w}x{h} frame_ms={fast[ROUNDS / 2]:F2} naive_ms={slow[ROUNDS / 2]:F2}");
        world.Dispose();
        ui.Dispose();
        Engine.Shutdown();
        Raylib.CloseWindow();
    }

    private static void Frame(WorldRenderer world, UiRenderer ui) => BenchScreen.Frame(world, ui);

    private static void Save(WorldRenderer world, UiRenderer ui, string path, bool naive)
    {
        world.Naive = naive;
        BenchScreen.Save(world, ui, path);
    }

    private static unsafe double DifferingShare(string a, string b)
    {
        var ia = Raylib.LoadImage(a);
        var ib = Raylib.LoadImage(b);
        var ca = Raylib.LoadImageColors(ia);
        var cb = Raylib.LoadImageColors(ib);
        int n = ia.Width * ia.Height, differ = 0;
        var mask = Raylib.GenImageColor(ia.Width, ia.Height, Raylib_cs.Color.Black);
        for (int i = 0; i < n; i++)
        {
            var p = ca[i];
            var q = cb[i];
            if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 24) { differ++; Raylib.ImageDrawPixel(ref mask, i % ia.Width, i / ia.Width, Raylib_cs.Color.White); }
        }
        Raylib.ExportImage(mask, Path.ChangeExtension(b, null) + "-diff.png");
        Raylib.UnloadImage(mask);
        Raylib.UnloadImageColors(ca);
        Raylib.UnloadImageColors(cb);
        Raylib.UnloadImage(ia);
        Raylib.UnloadImage(ib);
        return n == 0 ? 0 : (double)differ / n;
    }

    private static RectTransform Rect(string name, Transform parent, Vector2 size, Vector2 pos)
    {
        var rt = (RectTransform)GameObject.Create<RectTransform>(name, parent).transform;
        rt.sizeDelta = size;
        rt.anchoredPosition = pos;
        return rt;
    }

    /// <summary>A top bar and 19 boards standing over the terraces, lifts and houses, as the game shows them.</summary>
    private static int AddPanels()
    {
        var canvasGo = GameObject.Create<RectTransform>("Canvas");
        canvasGo.AddComponent<Canvas>();
        var canvas = canvasGo.transform;
        var bar = Rect("TopBar", canvas, new Vector2(700, 84), new Vector2(0, 610));
        var bi = bar.gameObject.AddComponent<Image>();
        bi.color = new PColor(0.33f, 0.22f, 0.13f, 0.9f); bi.cornerRadius = 28;
        bar.gameObject.AddComponent<Shadow>();
        var gold = Rect("Gold", bar, new Vector2(300, 60), new Vector2(-160, 0));
        var gt = gold.gameObject.AddComponent<Text>(); gt.text = "12.4M"; gt.fontSize = 40; gt.bold = true; gt.color = PColor.white;
        gold.gameObject.AddComponent<Outline>();
        var gems = Rect("Gems", bar, new Vector2(200, 60), new Vector2(180, 0));
        var gm = gems.gameObject.AddComponent<Text>(); gm.text = "350"; gm.fontSize = 40; gm.bold = true; gm.color = new PColor(0.7f, 0.95f, 1f);
        gems.gameObject.AddComponent<Outline>();

        // Boards at the projected places of things in the world: each terrace's right end, each lift's head, a few houses.
        var cam = Camera.main;
        float k = Canvas.ScaleFactor;
        var spots = new List<(Vector3 at, string text, PColor color)>();
        for (int level = 0; level < WorldScene.LEVELS; level++)
            spots.Add((Engine.Scene.Find("World").transform.TransformPoint(new Vector3(-8.5f, WorldScene.LevelTop(level) + 0.7f, WorldScene.LevelFront(level) + 0.6f)), "Lv." + (level * 7 + 3), new PColor(1f, 0.96f, 0.86f, 0.95f)));
        foreach (var t in Engine.Scene.FindObjectsOfType<MeshRenderer>())
            if (t.name == "LiftTower") spots.Add((t.transform.position + new Vector3(0, WorldScene.STEP + 3.4f, 0), "x" + (spots.Count * 3 % 17 + 2), new PColor(1f, 0.85f, 0.35f, 0.95f)));
        int houses = 0;
        foreach (var t in Engine.Scene.FindObjectsOfType<MeshRenderer>())
            if (t.name == "House" && houses++ % 9 == 4 && spots.Count < 19) spots.Add((t.transform.position + new Vector3(0, 2.6f, 0), "+1.2K", new PColor(0.75f, 0.95f, 0.6f, 0.95f)));
        int n = 1;
        foreach (var (at, text, color) in spots)
        {
            var sp = cam.WorldToScreenPoint(at);
            var pos = new Vector2((sp.X - Engine.Screen.width / 2f) / k, (Engine.Screen.height / 2f - sp.Y) / k);
            var board = Rect("Board" + n, canvas, new Vector2(104, 40), pos);
            var img = board.gameObject.AddComponent<Image>();
            img.color = color; img.cornerRadius = 14; img.borderWidth = 2;
            board.gameObject.AddComponent<Shadow>();
            var label = Rect("Label", board, new Vector2(96, 34), Vector2.Zero);
            var t = label.gameObject.AddComponent<Text>(); t.text = text; t.fontSize = 22; t.bold = true;
            t.color = new PColor(0.35f, 0.22f, 0.1f);
            n++;
        }
        return n;
    }
}
