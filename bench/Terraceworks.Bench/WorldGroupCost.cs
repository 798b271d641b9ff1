/*
 * Draws the late-game factory in a window with no frame cap and prints three readings: the time of
 * each step of a frame, the load of each mesh group, and the frame time under each drawing
 * variant. Run does them in that order, since the mesh figures come from the scene and render list
 * as the timed frames left them. Its local functions Frame and Measure share the drawWorld and
 * drawUi switches, which variants flip before a measurement and set back after it.
 */
using System.Diagnostics;
using Raylib_cs;
using Terraceworks.Desktop;
using Terraceworks.Platform;
using PColor = Terraceworks.Platform.Color;

namespace Terraceworks.Bench;

/// <summary>
/// Where the late-game factory's frame goes on the desktop: each mesh group with its instances,
/// vertices and triangles, and what the frame saves when that group (or the whole world, or the
/// interface) is left out. Rounds interleave, so a busy neighbour hits every variant alike.
/// Run under Xvfb: `world-groups`.
/// </summary>
public static class WorldGroupCost
{
    private const int FRAMES = 80, ROUNDS = 3;

    public static void Run()
    {
        NativeHeap.KeepFreedMemory();
        if (!DisplayProbe.HasDisplay(out var reason)) { Console.Error.WriteLine("  no window: " + reason); return; }
        const int w = 720, h = 1280;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Flags only count if set before the window is created; zero asks for neither MSAA nor
        // vsync.
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(w, h, "Terraceworks world groups");
        Raylib.SetTargetFPS(0);
        var game = LateGameFactory.Build(w, h, out _);
        var world = new WorldRenderer();
        var ui = new UiRenderer();
        bool drawWorld = true, drawUi = true;

        void Frame()
        {
            Engine.Frames.RunFrame(1f / 60f);
            Raylib.BeginDrawing();
            X11WindowWatch.StillThere();
            // Without the world draw the frame has to clear itself, or the interface would land on
            // the previous picture.
            if (drawWorld) world.Draw();
            else Raylib.ClearBackground(world.Background);
            if (drawUi) ui.Draw();
            Raylib.EndDrawing();
        }

        // Takes the upper middle of the sorted frame times, index 40 of 80, so a few slow frames
        // don't shift it. The count must be at least 1, or the final index is out of range.
        double Measure(int frames)
        {
            var times = new double[frames];
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++)
            {
                Frame();
                times[i] = sw.Elapsed.TotalMilliseconds;
                sw.Restart();
            }
            Array.Sort(times);
            return times[frames / 2];
        }

        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 2) Measure(60);

        // Wall time of each step of the frame (the driver's vertex work happens inside the draw calls).
        long worldBytes = 0;
        // Four steps by 160 samples, filled by a written-out copy of Frame so that timestamps fit
        // between the calls. BeginDrawing counts towards the world draw.
        var steps = new double[4][];
        for (int k = 0; k < 4; k++) steps[k] = new double[FRAMES * 2];
        for (int i = 0; i < FRAMES * 2; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Engine.Frames.RunFrame(1f / 60f);
            long t1 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            world.Draw();
            worldBytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            long t2 = Stopwatch.GetTimestamp();
            ui.Draw();
            long t3 = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            long t4 = Stopwatch.GetTimestamp();
            steps[0][i] = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
            steps[1][i] = Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
            steps[2][i] = Stopwatch.GetElapsedTime(t2, t3).TotalMilliseconds;
            steps[3][i] = Stopwatch.GetElapsedTime(t3, t4).TotalMilliseconds;
        }
        Console.WriteLine($"  steps (median ms): game frame {Median(steps[0]):F2}, world draw {Median(steps[1]):F2}, interface draw {Median(steps[2]):F2}, end+present {Median(steps[3]):F2}; {ui.DrawnLastFrame} interface elements; the world draw allocated {worldBytes / (FRAMES * 2)} bytes a frame");

        var list = Engine.Graphics.RenderList;
        var meshes = list.Meshes;
        // Per mesh: the renderers drawing it, so one group can be hidden by its alpha and brought back.
        var byMesh = new Dictionary<int, List<(MeshRenderer r, PColor c)>>();
        // Keeps only moving renderers that are visible now, each with its present colour, which is
        // what a "without" variant later puts back.
        foreach (var r in Engine.Scene.MeshRenderers)
        {
            if (r.isStatic || !r.isActiveAndEnabled || r.color.a <= 0.001f) continue;
            int id = list.ResolveMeshId(r);
            if (!byMesh.TryGetValue(id, out var rs)) byMesh[id] = rs = new();
            rs.Add((r, r.color));
        }
        long totalTris = 0, totalVerts = 0;
        Console.WriteLine("  groups (mesh: instances, vertices, triangles each, triangles in all):");
        // Heaviest group first by triangles in all: 200 instances of 50 triangles (10000) come
        // before 10 of 600 (6000).
        foreach (var g in list.Opaque.OrderByDescending(g => (long)g.Count * g.Mesh.TriangleCount))
        {
            totalTris += (long)g.Count * g.Mesh.TriangleCount;
            totalVerts += (long)g.Count * g.Mesh.VertexCount;
            Console.WriteLine($"    {g.Mesh.Name}: {g.Count}, {g.Mesh.VertexCount}, {g.Mesh.TriangleCount}, {g.Count * g.Mesh.TriangleCount}");
        }
        int staticTris = list.StaticBatches.Sum(b => b.Mesh.TriangleCount);
        Console.WriteLine($"  moving: {totalVerts} vertices, {totalTris} triangles, {list.TooSmall} too small, {list.Culled} culled; static: {staticTris} triangles; blobs {list.Shadows.Count}; singles {list.SingleCount}, see-through {list.TransparentCount}");

        // Each pair changes one thing and undoes it, so the next variant starts from the full
        // frame. The undo writes a fixed value, not the one it found, so it must match the
        // renderer's normal setting. The entry that changes nothing has to stay first, because
        // results[0] is the baseline for the savings.
        var variants = new List<(string name, Action on, Action off)>
        {
            ("full frame", () => { }, () => { }),
            ("moving instanced per mesh", () => world.BatchMoving = false, () => world.BatchMoving = true),
            ("static drawn, not copied", () => world.CacheStatic = false, () => world.CacheStatic = true),
            ("screen cleared under the layer", () => world.ClearUnderLayer = true, () => world.ClearUnderLayer = false),
            ("moving batch filled on this thread", () => world.FillInBackground = false, () => world.FillInBackground = true),
            ("no world", () => drawWorld = false, () => drawWorld = true),
            ("no interface", () => drawUi = false, () => drawUi = true),
            ("neither (clear+present)", () => { drawWorld = false; drawUi = false; }, () => { drawWorld = true; drawUi = true; }),
        };
        // Picks the three meshes with the most renderers, not the most triangles, so the choice
        // can differ from the top of the printed list.
        foreach (var (id, rs) in byMesh.OrderByDescending(kv => kv.Value.Count).Take(3))
        {
            var name = meshes.Get(id)?.Name ?? ("#" + id);
            variants.Add(("without " + name, () => { foreach (var (r, _) in rs) r.color.a = 0; }, () => { foreach (var (r, c) in rs) r.color = c; }));
        }
        var results = new double[variants.Count][];
        for (int v = 0; v < variants.Count; v++) results[v] = new double[ROUNDS];
        // Rounds are the outer loop, so a variant's three samples lie apart in time. Ten discarded
        // frames let the switch settle before the 80 that count.
        for (int round = 0; round < ROUNDS; round++)
            for (int v = 0; v < variants.Count; v++)
            {
                variants[v].on();
                Measure(10);
                results[v][round] = Measure(FRAMES);
                variants[v].off();
            }
        double full = Median(results[0]);
        for (int v = 0; v < variants.Count; v++)
        {
            // The median of three round medians. A variant slower than the full frame shows a
            // negative saving: 8.00 against 9.50 prints -1.50.
            double m = Median(results[v]);
            Console.WriteLine($"  {variants[v].name,-34} {m,7:F2} ms  (saves {full - m,6:F2})");
        }
        // The renderers go before CloseWindow, while the GL context that holds their resources
        // still exists.
        world.Dispose();
        ui.Dispose();
        game.Dispose();
        Raylib.CloseWindow();
    }

    private static double Median(double[] xs)
    {
        // Sorts a copy, so the caller's samples keep their order.
        var s = (double[])xs.Clone();
        Array.Sort(s);
        return s[s.Length / 2];
    }
}
