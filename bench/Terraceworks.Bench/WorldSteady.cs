using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Terraceworks.Desktop;
using Terraceworks.Platform;

namespace Terraceworks.Bench;

/// <summary>
/// The late-game factory drawn at 720x1280 with its interface, nothing else, for TW_BENCH_SECONDS
/// (default 10) after the warm-up: a steady frame loop to attach a profiler to
/// (`perf record -g -p PID`). Prints the median frame with the CPU time a frame of the main thread
/// and of the software driver's raster threads (what a busy machine has to find cores for), then
/// each step of the frame with the driver made to finish after it, and how far the batched picture
/// is from the one-call-per-object picture of the same state, and the static layer in the window's
/// layout from the same in the drawing library's layout. Run under Xvfb: `world-steady`.
/// </summary>
public static class WorldSteady
{
    public static void Run()
    {
        NativeHeap.KeepFreedMemory();
        if (!DisplayProbe.HasDisplay(out var reason)) { Console.Error.WriteLine("  no window: " + reason); return; }
        double seconds = double.TryParse(Environment.GetEnvironmentVariable("TW_BENCH_SECONDS"), out var s) && s > 0 ? s : 10;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(720, 1280, "Terraceworks world steady");
        Raylib.SetTargetFPS(0);
        var game = LateGameFactory.Build(720, 1280, out _);
        var world = new WorldRenderer();
        var ui = new UiRenderer();
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 2) BenchScreen.Frame(world, ui);
        Console.WriteLine($"  pid {Environment.ProcessId}: measuring for {seconds:0.#} s");
        var times = new List<double>();
        var (raster0, main0) = ThreadCpuMs();
        long bytes0 = GC.GetTotalAllocatedBytes(true);
        var all = Stopwatch.StartNew();
        var sw = Stopwatch.StartNew();
        while (all.Elapsed.TotalSeconds < seconds)
        {
            BenchScreen.Frame(world, ui);
            times.Add(sw.Elapsed.TotalMilliseconds);
            sw.Restart();
        }
        var (raster1, main1) = ThreadCpuMs();
        long bytes1 = GC.GetTotalAllocatedBytes(true);
        times.Sort();
        int n = times.Count;
        Console.WriteLine($"  cpu a frame: main thread {(main1 - main0) / n:F2} ms, raster threads {(raster1 - raster0) / n:F2} ms; {(bytes1 - bytes0) / (double)n:F0} bytes allocated a frame on all threads");
        Console.WriteLine($"world-steady 720x1280 frame_ms={times[n / 2]:F2} frames={n}");
        Steps(world, ui);
        // The former copy, for the comparison: the layer in the drawing library's own layout.
        var libraryLayout = new WorldRenderer(layerLikeWindow: false);
        Console.WriteLine($"  static layer in the window's layout: {(world.LayerLikeWindow ? "yes" : "no")}");
        Compare(world, libraryLayout, ui);

        var shots = BenchOutput.Folder;
        // Both pictures of the same state: the game is not stepped between them.
        BenchScreen.Frame(world, ui);
        BenchScreen.Shot(world, ui, Path.Combine(shots, "steady.png"));
        world.Naive = true;
        BenchScreen.Shot(world, ui, Path.Combine(shots, "steady-naive.png"));
        world.Naive = false;
        // Twice: the first frame of this renderer draws its layer, the second copies it.
        BenchScreen.Shot(libraryLayout, ui, Path.Combine(shots, "steady-library-layout.png"));
        BenchScreen.Shot(libraryLayout, ui, Path.Combine(shots, "steady-library-layout.png"));
        Console.WriteLine($"  pictures in {shots}; batched against naive, same state: {Differing(Path.Combine(shots, "steady.png"), Path.Combine(shots, "steady-naive.png")):P3} of pixels differ");
        Console.WriteLine($"  layer in the window's layout against the library's, same state: {Differing(Path.Combine(shots, "steady.png"), Path.Combine(shots, "steady-library-layout.png"), 0):P4} of pixels differ at all");
        libraryLayout.Dispose();
        world.Dispose();
        ui.Dispose();
        game.Dispose();
        Raylib.CloseWindow();
    }

    [DllImport("libGL.so.1")]
    private static extern void glFinish();

    /// <summary>
    /// Each step of the frame with the driver made to finish after it, so the deferred pixel work
    /// shows up in the step that queued it (the frame itself gets slower: the steps no longer overlap).
    /// </summary>
    private static void Steps(WorldRenderer world, UiRenderer ui)
    {
        const int frames = 300;
        string[] names = { "game frame", "world draw (queue)", "world finish", "interface draw (queue)", "interface finish", "end+present" };
        var t = new double[names.Length][];
        for (int k = 0; k < t.Length; k++) t[k] = new double[frames];
        var marks = new long[names.Length + 1];
        for (int i = 0; i < frames; i++)
        {
            marks[0] = Stopwatch.GetTimestamp();
            Engine.Frames.RunFrame(1f / 60f);
            marks[1] = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            X11WindowWatch.StillThere();
            world.Draw();
            marks[2] = Stopwatch.GetTimestamp();
            glFinish();
            marks[3] = Stopwatch.GetTimestamp();
            ui.Draw();
            marks[4] = Stopwatch.GetTimestamp();
            glFinish();
            marks[5] = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            marks[6] = Stopwatch.GetTimestamp();
            for (int k = 0; k < names.Length; k++) t[k][i] = Stopwatch.GetElapsedTime(marks[k], marks[k + 1]).TotalMilliseconds;
        }
        for (int k = 0; k < names.Length; k++)
        {
            Array.Sort(t[k]);
            Console.WriteLine($"  step {names[k],-24} {t[k][frames / 2]:F2} ms");
        }
    }

    /// <summary>
    /// The frame as shipped beside the same with the composition's former steps put back or the host's window check left out, in
    /// interleaved rounds so a busy neighbour on the machine hits every variant alike.
    /// </summary>
    private static void Compare(WorldRenderer shipped, WorldRenderer libraryLayout, UiRenderer ui)
    {
        const int rounds = 9, frames = 60;
        var variants = new (string name, bool clear, bool serial, bool noCheck, bool library)[]
        {
            ("as shipped", false, false, false, false),
            ("screen cleared under the layer", true, false, false, false),
            ("moving batch filled on this thread", false, true, false, false),
            ("both (the former frame)", true, true, false, false),
            ("without the window check", false, false, true, false),
            ("layer in the library's layout", false, false, false, true),
        };
        var results = new double[variants.Length][];
        for (int v = 0; v < variants.Length; v++) results[v] = new double[rounds];
        var mainCpu = new double[variants.Length];
        var rasterCpu = new double[variants.Length];
        var bytes = new double[variants.Length];
        for (int r = 0; r < rounds; r++)
            for (int v = 0; v < variants.Length; v++)
            {
                var world = variants[v].library ? libraryLayout : shipped;
                world.ClearUnderLayer = variants[v].clear;
                world.FillInBackground = !variants[v].serial;
                bool check = !variants[v].noCheck;
                BenchScreen.MedianFrameMs(world, ui, false, 10, check);
                var (raster0, main0) = ThreadCpuMs();
                long bytes0 = GC.GetTotalAllocatedBytes(true);
                results[v][r] = BenchScreen.MedianFrameMs(world, ui, false, frames, check);
                bytes[v] += (GC.GetTotalAllocatedBytes(true) - bytes0) / (double)(frames * rounds);
                var (raster1, main1) = ThreadCpuMs();
                mainCpu[v] += (main1 - main0) / (frames * rounds);
                rasterCpu[v] += (raster1 - raster0) / (frames * rounds);
            }
        shipped.ClearUnderLayer = libraryLayout.ClearUnderLayer = false;
        shipped.FillInBackground = libraryLayout.FillInBackground = true;
        for (int v = 0; v < variants.Length; v++)
        {
            var sorted = (double[])results[v].Clone();
            Array.Sort(sorted);
            Console.WriteLine($"  {variants[v].name,-36} {sorted[rounds / 2],6:F2} ms, cpu a frame main {mainCpu[v]:F2} raster {rasterCpu[v]:F2} ms, {bytes[v]:F0} bytes  (rounds {string.Join(" ", results[v].Select(x => x.ToString("F2")))})");
        }
    }

    /// <summary>Share of pixels whose colour differs by more than <paramref name="levels"/> in any channel.</summary>
    public static unsafe double Differing(string a, string b, int levels = 8)
    {
        var ia = Raylib.LoadImage(a);
        var ib = Raylib.LoadImage(b);
        Raylib.ImageFormat(ref ia, PixelFormat.UncompressedR8G8B8A8);
        Raylib.ImageFormat(ref ib, PixelFormat.UncompressedR8G8B8A8);
        int n = Math.Min(ia.Width * ia.Height, ib.Width * ib.Height), diff = 0;
        var pa = (byte*)ia.Data;
        var pb = (byte*)ib.Data;
        for (int i = 0; i < n; i++)
            for (int c = 0; c < 3; c++)
                if (Math.Abs(pa[i * 4 + c] - pb[i * 4 + c]) > levels) { diff++; break; }
        Raylib.UnloadImage(ia);
        Raylib.UnloadImage(ib);
        return n == 0 ? 1 : diff / (double)n;
    }

    /// <summary>CPU ms so far of the driver's raster threads together, and of this process's main thread (Linux).</summary>
    private static (double raster, double main) ThreadCpuMs()
    {
        double raster = 0, main = 0;
        int pid = Environment.ProcessId;
        if (!Directory.Exists($"/proc/{pid}/task")) return (0, 0);
        foreach (var dir in Directory.GetDirectories($"/proc/{pid}/task"))
        {
            string stat;
            try { stat = File.ReadAllText(Path.Combine(dir, "stat")); }
            catch (IOException) { continue; } // the thread ended meanwhile
            int open = stat.IndexOf('('), close = stat.LastIndexOf(')');
            var name = stat.Substring(open + 1, close - open - 1);
            var fields = stat.Substring(close + 2).Split(' ');
            double ms = (long.Parse(fields[11]) + long.Parse(fields[12])) * 1000.0 / 100; // user + system, 100 ticks a second
            if (name.StartsWith("llvmpipe", StringComparison.Ordinal)) raster += ms;
            else if (Path.GetFileName(dir) == pid.ToString()) main += ms;
        }
        return (raster, main);
    }
}
