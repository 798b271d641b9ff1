using System.Diagnostics;
using Terraceworks.Platform;
using Terraceworks.Platform.UI;

namespace Terraceworks.Bench;

/// <summary>
/// The main thread's share of a late-game frame, headless: the settled first factory (nine floors at
/// capacity 5, every house bought, its population settled) played frame by frame in rounds, whole
/// frames timed, then the same frames stepped by hand with the updates, the render list (world
/// matrices included) and the interface layout timed apart. No drawing.
/// </summary>
public static class MainThreadBench
{
    private const int FRAMES = 600, ROUNDS = 5;

    public static void Run()
    {
        var game = LateGameFactory.BuildSettled(720, 1280, out var stats, out var note);
        Console.WriteLine("  " + note);
        Console.WriteLine($"  scene: {stats.Workers} workers, {Engine.Scene.MeshRenderers.Count} mesh renderers");
        var frame = new double[ROUNDS];
        var update = new double[ROUNDS];
        var list = new double[ROUNDS];
        var layout = new double[ROUNDS];
        var times = new double[FRAMES];
        var steps = new double[3][];
        for (int s = 0; s < steps.Length; s++) steps[s] = new double[FRAMES];
        var sw = new Stopwatch();
        for (int r = 0; r < ROUNDS; r++)
        {
            for (int i = 0; i < FRAMES; i++)
            {
                sw.Restart();
                game.Tick();
                sw.Stop();
                times[i] = sw.Elapsed.TotalMilliseconds;
            }
            frame[r] = Median(times);
            for (int i = 0; i < FRAMES; i++) Step(steps, i);
            update[r] = Median(steps[0]);
            list[r] = Median(steps[1]);
            layout[r] = Median(steps[2]);
        }
        Console.WriteLine($"  rounds (median ms): frame {Join(frame)}; updates {Join(update)}; render list {Join(list)}; layout {Join(layout)}");
        Console.WriteLine($"main-thread headless frame_ms={Median(frame):F3} updates_ms={Median(update):F3} render_list_ms={Median(list):F3} layout_ms={Median(layout):F3}");
        game.Dispose();
    }

    /// <summary>One frame the way the frame driver runs it, its three parts timed.</summary>
    private static void Step(double[][] times, int at)
    {
        long t0 = Stopwatch.GetTimestamp();
        Engine.Clock.BeginFrame(1f / 60f);
        // The behaviours live at the frame's start, as the driver takes them: updates may add or remove some.
        var live = Engine.Scene.UpdatingBehaviours;
        var frame = System.Buffers.ArrayPool<Behaviour>.Shared.Rent(Math.Max(1, live.Count));
        int count = live.Count;
        live.CopyTo(frame, 0);
        for (int i = 0; i < count; i++)
        {
            var b = frame[i];
            if (!b.isActiveAndEnabled) continue;
            if (!b.HasStarted) { b.InvokeStart(); if (!b.isActiveAndEnabled) continue; }
            if ((b.hooks & FrameHooks.Update) != 0) b.InvokeUpdate();
        }
        Engine.Routines.Tick();
        Engine.Tweens.Tick(Engine.Clock.DeltaTime, Engine.Clock.UnscaledDeltaTime);
        Engine.SceneLoader.Tick();
        for (int i = 0; i < count; i++)
        {
            var b = frame[i];
            if ((b.hooks & FrameHooks.LateUpdate) != 0 && b.isActiveAndEnabled && b.HasStarted) b.InvokeLateUpdate();
        }
        Array.Clear(frame, 0, count);
        System.Buffers.ArrayPool<Behaviour>.Shared.Return(frame);
        long t1 = Stopwatch.GetTimestamp();
        Engine.Graphics.RenderList.Build();
        long t2 = Stopwatch.GetTimestamp();
        UILayout.Current.EnsureFresh();   // as the frame driver does: built again only when something it reads changed
        long t3 = Stopwatch.GetTimestamp();
        times[0][at] = Ms(t0, t1);
        times[1][at] = Ms(t1, t2);
        times[2][at] = Ms(t2, t3);
    }

    private static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    private static string Join(double[] values) => string.Join(" ", values.Select(v => v.ToString("F3")));

    private static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;
}
