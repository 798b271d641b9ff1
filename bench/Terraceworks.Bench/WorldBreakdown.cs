using System.Diagnostics;
using Terraceworks.Platform;
using Terraceworks.Platform.UI;

namespace Terraceworks.Bench;

/// <summary>
/// Where a headless world frame goes: the frame driver's steps run one by one with a stopwatch
/// between them, the world matrices of the moving renderers settled on their own before the render
/// list reads them. Medians per step; they need not add up to the frame's median.
/// </summary>
public static class WorldBreakdown
{
    private static readonly string[] s_steps = { "updates", "routines+tweens", "late updates", "world matrices", "render list", "interface layout" };

    public static void Print(int frames)
    {
        var times = new double[s_steps.Length][];
        for (int s = 0; s < times.Length; s++) times[s] = new double[frames];
        for (int i = 0; i < frames; i++) Step(times, i);
        for (int s = 0; s < times.Length; s++) Array.Sort(times[s]);
        Console.WriteLine("  breakdown (median ms): " + string.Join(", ", s_steps.Select((n, s) => $"{n} {times[s][frames / 2]:F4}")));
    }

    private static void Step(double[][] times, int frame)
    {
        long t0 = Stopwatch.GetTimestamp();
        Engine.Clock.BeginFrame(1f / 60f);
        var list = Engine.Scene.UpdatingBehaviours;
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            if (!b.isActiveAndEnabled) continue;
            if (!b.HasStarted) b.InvokeStart();
            if ((b.hooks & FrameHooks.Update) != 0) b.InvokeUpdate();
        }
        long t1 = Stopwatch.GetTimestamp();
        Engine.Routines.Tick();
        Engine.Tweens.Tick(Engine.Clock.DeltaTime, Engine.Clock.UnscaledDeltaTime);
        Engine.SceneLoader.Tick();
        long t2 = Stopwatch.GetTimestamp();
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            if ((b.hooks & FrameHooks.LateUpdate) != 0 && b.isActiveAndEnabled && b.HasStarted) b.InvokeLateUpdate();
        }
        long t3 = Stopwatch.GetTimestamp();
        var renderers = Engine.Scene.MeshRenderers;
        for (int i = 0; i < renderers.Count; i++)
            if (!renderers[i].isStatic) _ = renderers[i].transform.localToWorldMatrix;
        long t4 = Stopwatch.GetTimestamp();
        Engine.Graphics.RenderList.Build();
        long t5 = Stopwatch.GetTimestamp();
        UILayout.Current.Build();
        long t6 = Stopwatch.GetTimestamp();
        times[0][frame] = Ms(t0, t1);
        times[1][frame] = Ms(t1, t2);
        times[2][frame] = Ms(t2, t3);
        times[3][frame] = Ms(t3, t4);
        times[4][frame] = Ms(t4, t5);
        times[5][frame] = Ms(t5, t6);
    }

    private static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;
}
