/*
 * Measures what the interface costs by drawing a built late-game factory in real windows of two
 * sizes, one after the other. Windowed does the work for one size: its local Frame advances and
 * draws one frame under the drawWorld and drawUi switches, and its local Measure times a run of
 * frames, returning the wall median and leaving the CPU time in lastCpu. It warms up, takes an
 * optional profiling run that ends the window early, then reads steady-frame counters, takes
 * pictures and measures the interleaved rounds. Outside the profiling run, switches are put back
 * after use because later steps rely on the defaults.
 */
using System.Diagnostics;
using Raylib_cs;
using Terraceworks.Desktop;
using Terraceworks.Platform;

namespace Terraceworks.Bench;

/// <summary>
/// What the game's interface costs over the late-game factory: the whole frame, the frame without
/// the interface, the interface alone and the bare clear, in interleaved rounds, plus what the
/// interface submitted (elements, draw calls, quads, glyphs, pixel area and the blended share of
/// it). Run under Xvfb: `ui`. Pictures of the frame and of the interface alone go to the --out folder.
/// </summary>
public static class InterfaceCostBench
{
    /// <summary>
    /// An odd number of rounds gives the median a true middle: of 11 sorted rounds, index 5 has
    /// five on each side.
    /// </summary>
    private const int FRAMES = 60, ROUNDS = 11;

    public static void Run()
    {
        NativeHeap.KeepFreedMemory();
        if (!DisplayProbe.HasDisplay(out var reason)) { Console.Error.WriteLine("  no window: " + reason); return; }
        Console.WriteLine("  pictures in " + BenchOutput.Folder);
        Windowed(720, 1280);
        Windowed(450, 800);
    }

    /// <summary>
    /// The renderers are created after the window opens and released before it closes, on both ways
    /// out, because the graphics context lives only as long as the window.
    /// </summary>
    private static void Windowed(int w, int h)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(w, h, "Terraceworks interface cost");
        Raylib.SetTargetFPS(0);
        var game = LateGameFactory.Build(w, h, out _);
        var world = new WorldRenderer();
        var ui = new UiRenderer();
        bool drawWorld = true, drawUi = true;
        long uiTicks = 0, endTicks = 0;
        int regionFrames = 0;

        // The time is split in two: uiTicks covers the ui.Draw call alone, while endTicks covers
        // EndDrawing, where raylib flushes what is still batched and swaps the buffers. The sums
        // keep growing until they are reset.
        void Frame()
        {
            Engine.Frames.RunFrame(1f / 60f);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(world.Background);
            if (drawWorld) world.Draw();
            long t0 = Stopwatch.GetTimestamp();
            if (drawUi) ui.Draw();
            long t1 = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            uiTicks += t1 - t0;
            endTicks += Stopwatch.GetTimestamp() - t1;
            if (ui.LastFrame.Regions > 0) regionFrames++;
        }

        var process = Process.GetCurrentProcess();
        double lastCpu = 0;
        // Wall time of the median frame; the CPU time of all threads a frame (llvmpipe rasterises on
        // one thread per core, so that is where pixel work shows even when the wall time hides it).
        double Measure(int frames)
        {
            // Each sample runs from one stopwatch restart to the next, so it covers the simulation
            // step, the drawing and the present. For 60 frames the sorted index 30 is returned,
            // the upper of the two middle values. Each call overwrites lastCpu, so it must be read
            // before the next call.
            var times = new double[frames];
            process.Refresh();
            var cpu0 = process.TotalProcessorTime;
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++)
            {
                Frame();
                times[i] = sw.Elapsed.TotalMilliseconds;
                sw.Restart();
            }
            process.Refresh();
            lastCpu = (process.TotalProcessorTime - cpu0).TotalMilliseconds / frames;
            Array.Sort(times);
            return times[frames / 2];
        }

        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 3) Measure(60);
        // TW_BENCH_UI_PROFILE=kept|straight: only full frames drawn that way for a while, for a profiler.
        var profile = Environment.GetEnvironmentVariable("TW_BENCH_UI_PROFILE");
        // An unset variable or any other value falls through to the normal measurement.
        if (profile is "kept" or "straight")
        {
            ui.Retained = profile == "kept";
            Measure(30);
            // The 30 settling frames are dropped here, so the sums cover just the 1200 frames
            // measured next and dividing by 1200 gives their mean.
            uiTicks = endTicks = 0; regionFrames = 0;
            // Interpolated values are evaluated left to right, so Measure must stay ahead of
            // lastCpu, uiTicks, endTicks and regionFrames, which it fills in.
            Console.WriteLine($"  {w}x{h} {profile}: {Measure(1200):F2} ms median frame, CPU {lastCpu:F2} ms a frame; interface draw call {Stopwatch.GetElapsedTime(0, uiTicks).TotalMilliseconds / 1200:F3} ms, end of frame {Stopwatch.GetElapsedTime(0, endTicks).TotalMilliseconds / 1200:F3} ms a frame (mean); {regionFrames} frames drew tiles again");
            world.Dispose();
            ui.Dispose();
            game.Dispose();
            Raylib.CloseWindow();
            return;
        }

        // What the interface does in a steady frame, averaged over a few.
        int redrawn = 0, dirty = 0, straight = 0, copies = 0, covered = 0, live = 0;
        // Sums are divided by 60.0 when printed, so 30 tiles redrawn in a single frame show as 0.5
        // a frame; straight is printed as a plain count.
        for (int i = 0; i < 60; i++)
        {
            Frame();
            var f = ui.LastFrame;
            redrawn += f.Redrawn; dirty += f.DirtyTiles; copies += f.Copies; covered += f.CoveredTiles; live += f.Live;
            if (f.Straight) straight++;
        }
        Console.WriteLine($"  {w}x{h} interface: {ui.DrawnLastFrame} elements; retained {ui.Retained}; over 60 frames a frame: {redrawn / 60.0:F1} elements drawn ({live / 60.0:F1} over the kept picture), " +
                          $"{dirty / 60.0:F1} of {covered / 60.0:F0} covered {InterfaceLayer.TILE}-pixel tiles drawn again, {copies / 60.0:F1} copy quads; {straight} frames drawn straight");
        Console.WriteLine($"  {w}x{h} kept picture: {ui.Layer.InkTiles(InterfaceLayer.TILE)} {InterfaceLayer.TILE}-pixel tiles hold ink ({ui.Layer.InkTiles(8)} 8-pixel tiles) of {ui.LastFrame.CoveredTiles} copied");
        // The same frame both ways: the moving things stopped for the two pictures.
        Engine.Clock.TimeScale = 0f;
        Frame();
        Frame();
        var kept = BenchOutput.PathOf($"ui-{w}x{h}.png");
        var direct = BenchOutput.PathOf($"ui-{w}x{h}-straight.png");
        BenchScreen.Shot(world, ui, kept);

        // The clock stays stopped across both shots, so the drawing path is what changes. Retained
        // returns to true before the rounds, whose off actions restore that same value.
        ui.Retained = false;
        BenchScreen.Shot(world, ui, direct);
        ui.Retained = true;
        Engine.Clock.TimeScale = 1f;
        var (share, most) = Differ(kept, direct);
        Console.WriteLine($"  {w}x{h} kept picture against drawing straight: {share * 100:F3} % of pixels differ by more than 24 levels, at most {most}");
        drawWorld = false;
        Frame();
        BenchScreen.Shot(null, ui, BenchOutput.PathOf($"ui-{w}x{h}-alone.png"));
        drawWorld = true;

        // Positions matter: the summary line reads entries 0 to 3 and the last one by index, so a
        // new variant belongs between those. Each off undoes its on, or the setting would leak
        // into the variants that follow.
        var variants = new List<(string name, Action on, Action off)>
        {
            ("full frame", () => { }, () => { }),
            ("full, interface straight", () => ui.Retained = false, () => ui.Retained = true),
            ("no interface", () => drawUi = false, () => drawUi = true),
            ("interface alone", () => drawWorld = false, () => drawWorld = true),
            ("alone, plain copy", () => { drawWorld = false; ui.Layer.CopyShader = false; }, () => { drawWorld = true; ui.Layer.CopyShader = true; }),
            ("alone, straight", () => { drawWorld = false; ui.Retained = false; }, () => { drawWorld = true; ui.Retained = true; }),
            ("neither (clear+present)", () => { drawWorld = false; drawUi = false; }, () => { drawWorld = true; drawUi = true; }),
        };
        var results = new double[variants.Count][];
        var cpus = new double[variants.Count][];
        for (int v = 0; v < variants.Count; v++) { results[v] = new double[ROUNDS]; cpus[v] = new double[ROUNDS]; }
        // Each variant runs once per round, so slow drift in machine speed is spread over all of
        // them.
        for (int round = 0; round < ROUNDS; round++)
            for (int v = 0; v < variants.Count; v++)
            {
                variants[v].on();
                // Five unrecorded frames let the switch settle; the lastCpu they leave is replaced
                // by the next call.
                Measure(5);
                results[v][round] = Measure(FRAMES);
                cpus[v][round] = lastCpu;
                variants[v].off();
            }
        double full = Median(results[0]), bare = Median(results[^1]);
        // Median sorts a copy, so the rounds still print in the order they ran and drift stays
        // visible.
        for (int v = 0; v < variants.Count; v++)
            Console.WriteLine($"  {w}x{h} {variants[v].name,-26} {Median(results[v]),7:F2} ms, CPU {Median(cpus[v]),6:F2} ms a frame; rounds {string.Join(" ", results[v].Select(x => x.ToString("F2")))}");
        Console.WriteLine($"ui {w}x{h} frame_ms={full:F2} no_ui_ms={Median(results[2]):F2} straight_ms={Median(results[1]):F2} x ui_alone_ms={Median(results[3]):F2} bare_ms={bare:F2} " +
                          $"frame_cpu_ms={Median(cpus[0]):F2} straight_cpu_ms={Median(cpus[1]):F2} no_ui_cpu_ms={Median(cpus[2]):F2} ui_alone_cpu_ms={Median(cpus[3]):F2} bare_cpu_ms={Median(cpus[^1]):F2}");
        world.Dispose();
        ui.Dispose();
        game.Dispose();
        Raylib.CloseWindow();
    }

    /// <summary>
    /// Sums the absolute red, green and blue differences of each pixel and ignores alpha.
    /// Differences of 8, 8 and 8 give 24 and do not count; 9, 8 and 8 give 25 and do. The largest
    /// possible sum is 765. Both pictures must have the same size, because the pixel count comes
    /// from the first and indexes both pointers without bounds checks.
    /// </summary>
    private static unsafe (double share, int most) Differ(string a, string b)
    {
        var ia = Raylib.LoadImage(a);
        var ib = Raylib.LoadImage(b);
        var ca = Raylib.LoadImageColors(ia);
        var cb = Raylib.LoadImageColors(ib);
        int n = ia.Width * ia.Height, differ = 0, most = 0;
        for (int i = 0; i < n; i++)
        {
            int d = Math.Abs(ca[i].R - cb[i].R) + Math.Abs(ca[i].G - cb[i].G) + Math.Abs(ca[i].B - cb[i].B);
            if (d > 24) differ++;
            most = Math.Max(most, d);
        }
        // The colour arrays are native allocations separate from the images, so each needs its own
        // release.
        Raylib.UnloadImageColors(ca);
        Raylib.UnloadImageColors(cb);
        Raylib.UnloadImage(ia);
        Raylib.UnloadImage(ib);
        // With no pixels the share is 0, where 0/0 would give NaN.
        return (n == 0 ? 0 : (double)differ / n, most);
    }

    private static double Median(double[] xs)
    {
        var s = (double[])xs.Clone();
        Array.Sort(s);
        return s[s.Length / 2];
    }
}
