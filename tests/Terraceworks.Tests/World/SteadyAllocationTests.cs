using System.Diagnostics;
using System.Runtime;
using SampleView;
using Terraceworks.Economy;
using Terraceworks.Hosting;
using Terraceworks.Platform;
using Xunit;

namespace Terraceworks.Tests.World;

/// <summary>
/// A late factory in steady play (every floor at its top level, every house bought, workers riding
/// and walking in, pop-ups, boards and the boat) allocates nothing a frame once warm. Frames that
/// build a new scene object (a worker beyond those the pool holds) are growth, not steady play, and
/// are left out of the sum; most frames build none.
/// </summary>
public class SteadyAllocationTests : GameTest
{
    private const int FRAMES = 600;

    private HeadlessGame LateFactory()
    {
        var game = StartGame(new HeadlessOptions { ScreenWidth = 720, ScreenHeight = 1280 });
        CameraViewMgr.Instance.isOnGuide = false;
        var factory = FactoryMgr.Instance.GetCurrentFactory();
        CurrencyMgr.Instance.Gold = 1e40;
        factory.UnlockAll();
        foreach (var floor in factory.FloorDic.Values) { floor.Level = FactoryInfo.MAX_FLOOR_LEVEL; floor.RefreshData(); }
        FactoryViewMgr.Instance.currentFactoryView.RefreshFloor();
        for (int round = 0; round < 60; round++)
        {
            game.RunFor(1);
            bool any = false;
            foreach (var offer in ViewPlayer.Offers())
                if (offer.What != null && offer.What.StartsWith("house", StringComparison.Ordinal)) { offer.Button.Click(); any = true; }
            if (!any && round > 5) break;
        }
        var view = FactoryViewMgr.Instance.currentFactoryView;
        for (int s = 0; s < 300 && view.humanList.Count < 60; s += 10) game.RunFor(10);
        return game;
    }

    // Frames until the tiered compiler has gone quiet: its work allocates on the calling thread now and then.
    private static void WarmUp()
    {
        var since = Stopwatch.StartNew();
        var quiet = Stopwatch.StartNew();
        long compiled = JitInfo.GetCompiledMethodCount();
        while (since.Elapsed.TotalSeconds < 15)
        {
            for (int i = 0; i < 30; i++) Engine.Frames.RunFrame(1f / 60f);
            long now = JitInfo.GetCompiledMethodCount();
            if (now != compiled) { compiled = now; quiet.Restart(); }
            if (since.Elapsed.TotalSeconds >= 2 && quiet.Elapsed.TotalSeconds >= 0.5) return;
        }
    }

    [Fact]
    public void A_late_factory_frame_allocates_nothing_once_warm()
    {
        LateFactory();
        var view = FactoryViewMgr.Instance.currentFactoryView;
        Assert.True(view.humanList.Count >= 40, $"only {view.humanList.Count} workers");
        WarmUp();

        long steadyBytes = 0;
        int steadyFrames = 0;
        long rides = 0;
        var renderers = Engine.Scene.MeshRenderers;
        var worst = (bytes: 0L, frame: -1);
        for (int i = 0; i < FRAMES; i++)
        {
            int objects = renderers.Count;
            long products = ProductsMade();
            long before = GC.GetAllocatedBytesForCurrentThread();
            Engine.Frames.RunFrame(1f / 60f);
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            rides += ProductsMade() - products;
            if (renderers.Count > objects) continue; // a new worker was built
            steadyFrames++;
            steadyBytes += used;
            if (used > worst.bytes) worst = (used, i);
        }

        // The frames measured were play: products rode up and most frames built nothing.
        Assert.True(rides > 20, $"{rides} rides in {FRAMES} frames");
        Assert.True(steadyFrames > FRAMES / 2, $"{steadyFrames} of {FRAMES} frames built nothing");
        Assert.True(steadyBytes == 0, $"{steadyBytes} bytes over {steadyFrames} frames; the worst frame ({worst.frame}) allocated {worst.bytes}");
    }

    private static long ProductsMade() => Terraceworks.Progression.StatisticsMgr.Instance.ProductsMade;
}
