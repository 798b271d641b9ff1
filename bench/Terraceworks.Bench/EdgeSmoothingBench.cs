using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using SampleView;
using Terraceworks.Desktop;

namespace Terraceworks.Bench;

/// <summary>
/// What smoothing the world's edges costs on the real late-game factory under this machine's GL, at
/// 720x1280 and 450x800: the camera still (the smoothed static layer is only copied) and panning (the
/// layer and its pass redrawn every frame), each with the pass on and off in interleaved rounds. No
/// MSAA, no vsync, interface on top. Saves both pictures and 4x crops of the same edges.
/// </summary>
public static class EdgeSmoothingBench
{
    private const int FRAMES = 200, ROUNDS = 5, PASS_REPEATS = 40;
    private const double WARMUP_SECONDS = 2.0;

    public static void Run()
    {
        bool tuned = Environment.GetEnvironmentVariable("TW_BENCH_NO_MALLOPT") != "1" && NativeHeap.KeepFreedMemory();
        Console.WriteLine($"  glibc heap thresholds raised: {(tuned ? "yes" : "no")}");
        if (!DisplayProbe.HasDisplay(out var reason)) { Console.Error.WriteLine("  no window: " + reason); return; }
        Console.WriteLine("  pictures in " + BenchOutput.Folder);
        Windowed(720, 1280);
        Windowed(450, 800);
    }

    private static void Windowed(int w, int h)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(w, h, "Terraceworks edge smoothing bench");
        Raylib.SetTargetFPS(0);
        var game = LateGameFactory.Build(w, h, out _);
        var world = new WorldRenderer();
        var ui = new UiRenderer();
        var cam = CameraViewMgr.Instance.cam.transform;
        var home = cam.position;
        int panFrame = 0;
        int redraws = 0;

        double Measure(bool smooth, bool pan, int frames, bool whileMoving = false)
        {
            world.SmoothEdges = smooth;
            world.SmoothWhileMoving = whileMoving;
            var times = new double[frames];
            int before = world.StaticRedraws;
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++)
            {
                // A slow sideways sweep: every frame a new view, so the static layer is drawn again.
                var at = pan ? home + new Vector3(MathF.Sin(++panFrame * 0.02f) * 3f, 0f, 0f) : home;
                CameraViewMgr.Instance.targetPos = cam.position = at;
                BenchScreen.Frame(world, ui);
                times[i] = sw.Elapsed.TotalMilliseconds;
                sw.Restart();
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
                foreach (bool pan in new[] { false, true })
                foreach (bool smooth in new[] { false, true })
                    Measure(smooth, pan, 30, smooth && pan);

            // Panning "on" smooths once the camera stops (nothing while it moves); "every frame" smooths while moving too.
            var names = new[] { "still off", "still on", "panning off", "panning on", "panning every frame" };
            var rounds = new double[names.Length][];
            for (int k = 0; k < names.Length; k++) rounds[k] = new double[ROUNDS];
            var stillRedraws = new int[2];
            for (int r = 0; r < ROUNDS; r++)
                for (int k = 0; k < names.Length; k++)
                {
                    rounds[k][r] = Measure(smooth: k == 1 || k >= 3, pan: k >= 2, FRAMES, whileMoving: k == 4);
                    if (k < 2) stillRedraws[k] += redraws;
                }
            var median = new double[names.Length];
            for (int k = 0; k < names.Length; k++)
            {
                Console.WriteLine($"  {w}x{h} {names[k],-19} rounds {string.Join(" ", rounds[k].Select(f => f.ToString("F2")))}");
                Array.Sort(rounds[k]);
                median[k] = rounds[k][ROUNDS / 2];
            }
            // The first frame of each still run redraws the layer once after the switch; more means it never settles.
            Console.WriteLine($"  {w}x{h} static layer redraws while still: {stillRedraws[0]} off, {stillRedraws[1]} on over {ROUNDS} runs each");
            Console.WriteLine($"world-aa {w}x{h} still_off_ms={median[0]:F2} still_on_ms={median[1]:F2} pan_off_ms={median[2]:F2} pan_on_ms={median[3]:F2} pan_every_frame_ms={median[4]:F2}");
        }
        CameraViewMgr.Instance.targetPos = cam.position = home;
        foreach (bool smooth in new[] { false, true })
        {
            world.SmoothEdges = smooth;
            world.SmoothWhileMoving = false;
            BenchScreen.Frame(world, ui); // the layer drawn again for this setting, then smoothed on the next
            var path = BenchOutput.PathOf($"world-aa-{w}x{h}-{(smooth ? "on" : "off")}.png");
            BenchScreen.Save(world, ui, path);
            SaveCrops(path, w, h);
        }
        PassAlone(BenchOutput.PathOf($"world-aa-{w}x{h}-off.png"), w, h, world.SmoothEdges);
        world.Dispose();
        ui.Dispose();
        game.Dispose();
        Raylib.CloseWindow();
    }

    private const string BARE_VERTEX = @"#version 330
void main() { gl_Position = vec4(float((gl_VertexID & 1) << 2) - 1.0, float((gl_VertexID & 2) << 1) - 1.0, 0.0, 1.0); }";
    private const string BARE_FRAGMENT = @"#version 330
out vec4 finalColor;
void main() { finalColor = vec4(0.5, 0.6, 0.7, 1.0); }";

    [DllImport("libGL.so.1", EntryPoint = "glFinish")]
    private static extern void GlFinish();

    /// <summary>The pass by itself over the unsmoothed picture, waited for: its share of a panning frame.</summary>
    private static void PassAlone(string picture, int w, int h, bool usable)
    {
        if (!usable || !OperatingSystem.IsLinux()) return;
        var source = Raylib.LoadTexture(picture);
        EdgeSmoothing.PrepareSource(source.Id);
        var target = Raylib.LoadRenderTexture(w, h);
        using var pass = new EdgeSmoothing();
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

    /// <summary>Two patches of the hillside (terrace rims, house roofs, lift frames) blown up 4x without filtering.</summary>
    private static void SaveCrops(string path, int w, int h)
    {
        var full = Raylib.LoadImage(path);
        int size = w / 6;
        var spots = new[] { (x: w * 12 / 100, y: h * 45 / 100), (x: w * 66 / 100, y: h * 76 / 100) };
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
