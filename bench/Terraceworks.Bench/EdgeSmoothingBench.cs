using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using SampleView;
using Terraceworks.Desktop;
using Terraceworks.Platform;

namespace Terraceworks.Bench;

/// <summary>
/// What smoothing the world's edges costs on the real late-game factory under this machine's GL, at
/// 720x1280 and 450x800: the camera still and panning (the static layer drawn again every frame),
/// with the pass off, over the static layer, over the layer and the tiles under the moving things,
/// and over the whole world, in interleaved rounds. No MSAA, no vsync, the game's interface on top.
/// Saves the pictures (off, layer, rims, tiles, whole) and 4x crops of the same spots, times the pass
/// alone, and first (headless) how often houses kept static between bounces would change the static set.
/// </summary>
public static class EdgeSmoothingBench
{
    private const int FRAMES = 200, PASS_REPEATS = 40;

    // TW_BENCH_AA_ROUNDS: the same frames cut into more, shorter rounds for a busy machine: each setting's
    // median round, and each pair's round-by-round difference.
    private static readonly int ROUNDS = int.TryParse(Environment.GetEnvironmentVariable("TW_BENCH_AA_ROUNDS"), out int r) && r > 0 ? r : 5;
    private const double WARMUP_SECONDS = 2.0;

    private readonly record struct Setting(string Name, bool Pan, bool Smooth, bool WhileMoving = false, bool EveryFrame = false, bool Tiles = false, bool Rims = false, bool OldRims = false);

    // "layer" smooths the static layer once the camera stops; "layer moving" smooths it while the
    // camera moves too; "tiles" adds the pass over the screen tiles under the moving things each
    // frame (TW_EDGE_SMOOTHING=moving); "rims" adds the fading fringe along the moving things' silhouettes
    // (the default); "rims 2500" the same with the limits it had before level edges were left out
    // (2500 edges, level ones too), against the rims before it round by round;
    // "whole" runs the pass over the whole world, moving things included, every frame.
    // TW_BENCH_AA_SETTINGS="still off,still rims" measures only the named ones.
    private static readonly Setting[] s_all =
    {
        new("still off", false, false), new("still layer", false, true), new("still rims", false, true, Rims: true),
        new("still rims 2500", false, true, Rims: true, OldRims: true),
        new("still tiles", false, true, Tiles: true), new("still whole", false, true, EveryFrame: true),
        new("pan off", true, false), new("pan layer", true, true), new("pan rims", true, true, Rims: true), new("pan rims 2500", true, true, Rims: true, OldRims: true), new("pan tiles", true, true, Tiles: true),
        new("pan layer moving", true, true, WhileMoving: true), new("pan whole", true, true, EveryFrame: true),
    };

    private static readonly Setting[] s_settings = Chosen();

    private static Setting[] Chosen()
    {
        var names = Environment.GetEnvironmentVariable("TW_BENCH_AA_SETTINGS");
        if (string.IsNullOrWhiteSpace(names)) return s_all;
        var wanted = names.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        var chosen = s_all.Where(s => wanted.Contains(s.Name)).ToArray();
        return chosen.Length > 0 ? chosen : s_all;
    }

    public static void Run()
    {
        bool tuned = Environment.GetEnvironmentVariable("TW_BENCH_NO_MALLOPT") != "1" && NativeHeap.KeepFreedMemory();
        Console.WriteLine($"  glibc heap thresholds raised: {(tuned ? "yes" : "no")}");
        if (!DisplayProbe.HasDisplay(out var reason)) { Console.Error.WriteLine("  no window: " + reason); return; }
        Console.WriteLine("  pictures in " + BenchOutput.Folder);
        HouseBounces();
        Windowed(720, 1280);
        Windowed(450, 800);
    }

    private static void Windowed(int w, int h)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(w, h, "Terraceworks edge smoothing bench");
        // A server refusing the window leaves the library uninitialised, and every frame's wait would spin on it.
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine($"  {w}x{h}: no window"); return; }
        Raylib.SetTargetFPS(0);
        var game = LateGameFactory.Build(w, h, out _);
        var world = new WorldRenderer();
        var ui = new UiRenderer();
        var cam = CameraViewMgr.Instance.cam.transform;
        var home = cam.position;
        int panFrame = 0;
        int redraws = 0;
        long tileArea = 0;
        int tileFrames = 0;
        long rimEdges = 0;
        int rimFrames = 0;
        // The rims' counters still [0] and panning [1], then the same with the old limits, summed over the measured frames.
        var rimSums = new (double edges, double bytes, double fill, double wait, double draw, int frames)[4];

        double Measure(in Setting s, int frames)
        {
            world.SmoothEdges = s.Smooth;
            world.SmoothWhileMoving = s.WhileMoving;
            world.SmoothEveryFrame = s.EveryFrame;
            world.SmoothMoving = s.Tiles;
            world.SmoothRims = s.Rims;
            world.RimLimits = s.OldRims ? (2500, 0f) : null;
            var times = new double[frames];
            int before = world.StaticRedraws;
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++)
            {
                // A slow sideways sweep: every frame a new view, so the static layer is drawn again.
                var at = s.Pan ? home + new Vector3(MathF.Sin(++panFrame * 0.02f) * 3f, 0f, 0f) : home;
                CameraViewMgr.Instance.targetPos = cam.position = at;
                BenchScreen.Frame(world, ui);
                times[i] = sw.Elapsed.TotalMilliseconds;
                sw.Restart();
                if (s.Tiles) { tileArea += world.MovingSmoothedArea; tileFrames++; }
                if (s.Rims)
                {
                    if (!s.OldRims)
                    {
                        rimEdges += world.RimEdges;
                        rimFrames++;
                    }
                    var c = world.RimCounters;
                    ref var sum = ref rimSums[(s.Pan ? 1 : 0) + (s.OldRims ? 2 : 0)];
                    sum = (sum.edges + c.Edges, sum.bytes + c.Bytes, sum.fill + c.FillMs, sum.wait + c.WaitMs, sum.draw + c.DrawMs, sum.frames + 1);
                }
            }
            redraws = world.StaticRedraws - before;
            Array.Sort(times);
            return times[frames / 2];
        }

        // TW_BENCH_PICTURES_ONLY=1: the pictures and the pass alone, no frame rounds.
        if (Environment.GetEnvironmentVariable("TW_BENCH_PICTURES_ONLY") != "1")
        {
            var warm = Stopwatch.StartNew();
            while (warm.Elapsed.TotalSeconds < WARMUP_SECONDS)
                foreach (var s in s_settings) Measure(s, 30);
            var rounds = new double[s_settings.Length][];
            for (int k = 0; k < s_settings.Length; k++) rounds[k] = new double[ROUNDS];
            var redrawsStill = new int[s_settings.Length];
            for (int r = 0; r < ROUNDS; r++)
                for (int k = 0; k < s_settings.Length; k++)
                {
                    rounds[k][r] = Measure(s_settings[k], FRAMES * 5 / Math.Max(5, ROUNDS));
                    redrawsStill[k] += redraws;
                }
            Console.WriteLine($"  {w}x{h} the tiles under the moving things: {100.0 * tileArea / Math.Max(1, tileFrames) / (w * h):F1} % of the screen on average (frames with the tiles on)");
            Console.WriteLine($"  {w}x{h} the fringe along the moving things' rims: {rimEdges / Math.Max(1, rimFrames)} edges a frame on average (frames with the rims on)");
            for (int p = 0; p < rimSums.Length; p++)
            {
                var (edges, bytes, fill, wait, draw, n) = rimSums[p];
                if (n == 0) continue;
                Console.WriteLine($"  {w}x{h} rims{(p >= 2 ? " 2500" : "")} {(p % 2 == 0 ? "still" : "panning")}, a frame on average: {edges / n:F0} edges, {bytes / n / 1024:F0} KB uploaded, "
                                  + $"fill {fill / n:F3} ms on its worker, wait {wait / n:F3} ms and upload+draw calls {draw / n:F3} ms on the drawing thread");
            }
            var line = new StringBuilder($"world-aa {w}x{h}");
            // Against the setting before it (same camera), round by round: a busy machine moves both alike.
            for (int k = 1; k < s_settings.Length; k++)
            {
                if (s_settings[k].Pan != s_settings[k - 1].Pan) continue;
                var diff = rounds[k].Zip(rounds[k - 1], (a, b) => a - b).OrderBy(d => d).ToArray();
                Console.WriteLine($"  {w}x{h} {s_settings[k].Name} minus {s_settings[k - 1].Name}: median {diff[diff.Length / 2]:F2} ms over {diff.Length} rounds (quartiles {diff[diff.Length / 4]:F2} .. {diff[diff.Length * 3 / 4]:F2})");
            }
            for (int k = 0; k < s_settings.Length; k++)
            {
                var s = s_settings[k];
                Console.WriteLine($"  {w}x{h} {s.Name,-22} rounds {string.Join(" ", rounds[k].Select(f => f.ToString("F2")))}"
                                  + (s.Pan ? "" : $"; layer drawn {redrawsStill[k]} times in {ROUNDS} runs"));
                Array.Sort(rounds[k]);
                line.Append($" {s.Name.Replace(' ', '_').Replace(",", "")}_ms={rounds[k][ROUNDS / 2]:F2}");
            }
            Console.WriteLine(line);
        }
        CameraViewMgr.Instance.targetPos = cam.position = home;
        foreach (var (name, smooth, tiles, whole, rims) in new[] { ("off", false, false, false, false), ("layer", true, false, false, false), ("rims", true, false, false, true), ("tiles", true, true, false, false), ("whole", true, false, true, false) })
        {
            world.SmoothRims = rims;
            world.SmoothEdges = smooth;
            world.SmoothWhileMoving = false;
            world.SmoothEveryFrame = whole;
            world.SmoothMoving = tiles;
            BenchScreen.Frame(world, ui); // the layer drawn again for this setting, then smoothed on the next
            var path = BenchOutput.PathOf($"world-aa-{w}x{h}-{name}.png");
            BenchScreen.Save(world, ui, path);
            SaveCrops(path, w, h);
        }
        PassAlone(BenchOutput.PathOf($"world-aa-{w}x{h}-off.png"), w, h);
        world.Dispose();
        ui.Dispose();
        game.Dispose();
        Raylib.CloseWindow();
    }

    /// <summary>
    /// What keeping a house in the static layer between its bounces would cost: how often the
    /// static set would change in five minutes of late-game play (a bounce starts and ends it), and
    /// what the render list's rebuild of the merged static geometry costs each time (before the
    /// layer is drawn and smoothed again). Headless.
    /// </summary>
    private static void HouseBounces()
    {
        using var game = LateGameFactory.Build(450, 800, out _);
        var houses = Engine.Scene.MeshRenderers.Where(r => r.isActiveAndEnabled && r.mesh is "House" or "HouseRed").ToList();
        var version = houses.Select(r => r.transform.Version).ToArray();
        var moving = new bool[houses.Count];
        int frames = (int)(300 / game.FrameStep), changes = 0, bounces = 0;
        for (int f = 0; f < frames; f++)
        {
            game.Tick();
            bool changed = false;
            for (int i = 0; i < houses.Count; i++)
            {
                int v = houses[i].transform.Version;
                bool now = v != version[i];
                version[i] = v;
                if (now != moving[i]) { changed = true; if (now) bounces++; }
                moving[i] = now;
            }
            if (changed) changes++;
        }
        var list = Engine.Graphics.RenderList;
        var rebuild = new double[41];
        var steady = new double[41];
        for (int i = 0; i < rebuild.Length; i++)
        {
            var h = houses[i % houses.Count];
            h.isStatic = !h.isStatic;
            long t0 = Stopwatch.GetTimestamp();
            list.Build();
            rebuild[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            t0 = Stopwatch.GetTimestamp();
            list.Build();
            steady[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Array.Sort(rebuild);
        Array.Sort(steady);
        Console.WriteLine($"  {houses.Count} houses, 5 minutes of late-game play: {bounces} bounces; the static set would change in {changes} frames ({changes / 300.0:F1} a second); "
                          + $"render list build with the static rebuild median {rebuild[20]:F2} ms, without {steady[20]:F2} ms");
    }

    private const string BARE_VERTEX = @"#version 330
void main() { gl_Position = vec4(float((gl_VertexID & 1) << 2) - 1.0, float((gl_VertexID & 2) << 1) - 1.0, 0.0, 1.0); }";
    private const string BARE_FRAGMENT = @"#version 330
out vec4 finalColor;
void main() { finalColor = vec4(0.5, 0.6, 0.7, 1.0); }";

    [DllImport("libGL.so.1", EntryPoint = "glFinish")]
    private static extern void GlFinish();

    /// <summary>The pass by itself over the unsmoothed picture, waited for: its share of a panning frame.</summary>
    private static void PassAlone(string picture, int w, int h)
    {
        if (!OperatingSystem.IsLinux()) return; // glFinish from libGL
        using var pass = new EdgeSmoothing();
        if (!pass.Usable) { Console.WriteLine("  the edge pass is not usable on this GL"); return; }
        var source = Raylib.LoadTexture(picture);
        EdgeSmoothing.PrepareSource(source.Id);
        var target = Raylib.LoadRenderTexture(w, h);
        // The floor: the same covering triangle with a shader that writes a constant.
        var bare = Raylib.LoadShaderFromMemory(BARE_VERTEX, BARE_FRAGMENT);
        uint vao = Rlgl.LoadVertexArray();
        var passTimes = new double[9];
        var bareTimes = new double[9];
        var sw = new Stopwatch();
        Rlgl.EnableFramebuffer(target.Id);
        for (int r = -2; r < passTimes.Length; r++)
        {
            GlFinish();
            sw.Restart();
            for (int i = 0; i < PASS_REPEATS; i++) pass.Apply(source.Id, w, h);
            GlFinish();
            if (r >= 0) passTimes[r] = sw.Elapsed.TotalMilliseconds / PASS_REPEATS;
            sw.Restart();
            Rlgl.DisableDepthTest();
            for (int i = 0; i < PASS_REPEATS; i++)
            {
                Rlgl.EnableShader(bare.Id);
                Rlgl.EnableVertexArray(vao);
                Rlgl.DrawVertexArray(0, 3);
            }
            GlFinish();
            if (r >= 0) bareTimes[r] = sw.Elapsed.TotalMilliseconds / PASS_REPEATS;
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.UnloadVertexArray(vao);
        Raylib.UnloadShader(bare);
        Array.Sort(passTimes);
        Array.Sort(bareTimes);
        Console.WriteLine($"  {w}x{h} the pass alone over the whole picture: median {passTimes[passTimes.Length / 2]:F2} ms; a bare covering triangle {bareTimes[bareTimes.Length / 2]:F2} ms");
        Rlgl.DisableFramebuffer();
        Rlgl.DisableDepthTest();
        Raylib.UnloadRenderTexture(target);
        Raylib.UnloadTexture(source);
    }

    /// <summary>
    /// Four patches blown up 4x without filtering: two of the hillside (terrace rims, house roofs,
    /// lift frames), then workers walking on the lawn and a ground house with workers at its door.
    /// </summary>
    private static void SaveCrops(string path, int w, int h)
    {
        var full = Raylib.LoadImage(path);
        int size = w / 6;
        var spots = new[] { (x: w * 12 / 100, y: h * 45 / 100), (x: w * 66 / 100, y: h * 76 / 100), (x: w * 38 / 100, y: h * 62 / 100), (x: w * 18 / 100, y: h * 75 / 100) };
        for (int i = 0; i < spots.Length; i++)
        {
            var crop = Raylib.ImageCopy(full);
            Raylib.ImageCrop(ref crop, new Rectangle(spots[i].x, spots[i].y, size, size));
            Raylib.ImageResizeNN(ref crop, size * 4, size * 4);
            Raylib.ExportImage(crop, path.Replace(".png", $"-crop{i + 1}.png"));
            Raylib.UnloadImage(crop);
        }
        Raylib.UnloadImage(full);
    }
}
