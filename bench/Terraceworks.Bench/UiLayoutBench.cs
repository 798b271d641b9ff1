using System.Diagnostics;
using System.Numerics;
using Terraceworks.Platform;
using Terraceworks.Platform.UI;

namespace Terraceworks.Bench;

/// <summary>
/// The interface's share of a headless frame on the busy list screen: the hit test at the start of
/// the frame and the layout at its end, with the pointer sweeping the rows and tapping their buttons.
/// </summary>
public static class UiLayoutBench
{
    private const int W = 450, H = 800, FRAMES = 3000;
    // Long enough in wall time for the runtime to finish optimising the hot methods, which it does
    // after a pause in new compilations (it allocates while it does, which is not the interface's).
    private const double WARMUP_SECONDS = 2.0;

    public static void LayoutAndHitTest()
    {
        Engine.Boot(new EngineOptions { ScreenWidth = W, ScreenHeight = H });
        SpriteCatalog.Register();
        var canvasGo = GameObject.Create<RectTransform>("Canvas");
        canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<GraphicRaycaster>();
        int widgets = UiBench.BuildBusyScreen(canvasGo.transform);
        var events = UIEventSystem.Current;
        var layout = events.Layout;
        layout.Build();

        float k = Canvas.ScaleFactor;
        var times = new double[FRAMES];
        var hitTimes = new double[FRAMES];
        long allocated = 0;
        int allocatingFrames = 0;
        var sw = new Stopwatch();
        int f = 0;
        double hitTime = 0;
        // Eight frames per row: held for four (pressed, then dragged a little), released, then hovering.
        void Frame()
        {
            int row = f / 8 % 30, phase = f % 8;
            f++;
            var canvasPoint = new Vector2(285 + phase, 620 - row * 42);
            Engine.Input.FeedPointer(new Vector2(W / 2f + canvasPoint.X * k, H / 2f - canvasPoint.Y * k), phase < 4);
            sw.Restart();
            events.ProcessInput(Engine.Input);
            sw.Stop();
            var hit = sw.Elapsed;
            sw.Start();
            layout.Build();
            sw.Stop();
            hitTime = hit.TotalMilliseconds * 1000.0;
        }
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < WARMUP_SECONDS) Frame();
        for (int i = 0; i < FRAMES; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Frame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            allocated += bytes;
            if (bytes > 0) allocatingFrames++;
            times[i] = sw.Elapsed.TotalMilliseconds * 1000.0;
            hitTimes[i] = hitTime;
        }
        Array.Sort(times);
        Array.Sort(hitTimes);
        Console.WriteLine($"  {widgets} widgets, {layout.Nodes.Count} nodes; hit test alone median {hitTimes[FRAMES / 2]:F1} µs; p95 {times[FRAMES * 95 / 100]:F1} µs; {allocated} bytes over {FRAMES} frames ({allocatingFrames} frames allocated)");
        Console.WriteLine($"uilayout frame_us={times[FRAMES / 2]:F1} alloc_bytes={(allocated + FRAMES - 1) / FRAMES}");
        Engine.Shutdown();
    }
}
