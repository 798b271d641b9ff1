/*
 * Times the main screen's interface by alternating runs of frames drawn with it and without it.
 * Run opens the window, starts the game, lets PlayState fill it with money, upgrades and messages,
 * builds the world scene and then calls its local Frames for the warm-up and the rounds. Interface
 * times and allocations gather in uiTimes and alloc, while whole-frame medians go to two arrays
 * whose middle values are subtracted for the frame share. Pictures come after the timing, so
 * writing them does not disturb the figures, and WindowPictures opens each reward window in turn.
 */
using System.Diagnostics;
using Raylib_cs;
using Terraceworks.Core;
using Terraceworks.Desktop;
using Terraceworks.Economy;
using Terraceworks.Hosting;
using Terraceworks.Platform;
using Terraceworks.Progression;
using Terraceworks.UI;
using Transform = Terraceworks.Platform.Transform;

namespace Terraceworks.Bench;

/// <summary>
/// The main screen of a game in play (both bars, three CEOs, two timers, two tips, the flying bonus,
/// the top bar) drawn over the stand-in hillside of the world bench in a real window at 720x1280
/// (run under Xvfb; no MSAA, no vsync). Reports the interface's draw time and its share of a whole
/// frame against frames that draw the world alone.
/// </summary>
public static class MainScreenBench
{
    /// <summary>
    /// FRAMES is split over the rounds: 600 / 3 gives 200 frames of each kind a round, and 600
    /// interface samples in all.
    /// </summary>
    private const int W = 720, H = 1280, WARMUP = 120, FRAMES = 600, ROUNDS = 3;

    public static void Run()
    {
        if (!DisplayProbe.HasDisplay(out var reason)) { Console.Error.WriteLine("  no window: " + reason); return; }
        NativeHeap.KeepFreedMemory();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(W, H, "Terraceworks main screen bench");
        Raylib.SetTargetFPS(0);
        var game = HeadlessGame.Start(new HeadlessOptions { ScreenWidth = W, ScreenHeight = H });
        var ui = new UiRenderer();
        game.RunFor(3.5); // past the loading screen
        PlayState();
        WorldScene.Build();
        var world = new WorldRenderer();
        game.Tick(2);
        Console.WriteLine($"  interface objects drawn: {CountActiveUi()} active under the interface root");

        var uiTimes = new List<double>();
        long alloc = 0;
        // Returns the median whole-frame time. The simulation step runs whether or not the
        // interface is drawn, so it cancels out when the two kinds are subtracted. With record
        // false the interface is still drawn and timed, but nothing is kept.
        double Frames(bool withUi, int frames, bool record)
        {
            var times = new double[frames];
            var frame = Stopwatch.StartNew();
            var sw = new Stopwatch();
            for (int i = 0; i < frames; i++)
            {
                Engine.Frames.RunFrame(1f / 60f);
                Raylib.BeginDrawing();
                Raylib.ClearBackground(world.Background);
                world.Draw();
                if (withUi)
                {
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    sw.Restart();
                    ui.Draw();
                    // Flushes raylib's batch inside the timed span; otherwise the quads still
                    // waiting would be submitted in EndDrawing and missing from the interface's
                    // time.
                    Rlgl.DrawRenderBatchActive();
                    sw.Stop();
                    if (record) { uiTimes.Add(sw.Elapsed.TotalMilliseconds); alloc += GC.GetAllocatedBytesForCurrentThread() - before; }
                }
                Raylib.EndDrawing();
                times[i] = frame.Elapsed.TotalMilliseconds;
                // Restarting after EndDrawing makes the next sample begin with its simulation step
                // and include its own present.
                frame.Restart();
            }
            Array.Sort(times);
            return times[frames / 2];
        }

        // Both kinds of frame are warmed up unrecorded, 120 with the interface and 60 without,
        // before any figure counts.
        Frames(true, WARMUP, false);
        Frames(false, WARMUP / 2, false);
        var with = new double[ROUNDS];
        var without = new double[ROUNDS];
        // Alternating the two kinds within each round keeps slow drift from falling on one of them
        // alone.
        for (int r = 0; r < ROUNDS; r++)
        {
            with[r] = Frames(true, FRAMES / ROUNDS, true);
            without[r] = Frames(false, FRAMES / ROUNDS, false);
        }
        Array.Sort(with);
        Array.Sort(without);
        // The percentile lookups below need sorted samples: of 600, index 300 is the median and
        // 600 * 95 / 100 = 570 is the p95.
        uiTimes.Sort();
        var shot = BenchOutput.PathOf("mainscreen-720x1280.png");
        BenchScreen.Save(world, ui, shot);
        Console.WriteLine("  picture " + shot);
        WindowPictures(world, ui, Path.GetDirectoryName(shot));
        // Both arrays are sorted by now, so the values print from fastest to slowest, not in the
        // order of the rounds.
        Console.WriteLine($"  whole frames: with the interface {string.Join(" ", with.Select(f => f.ToString("F2")))} ms, world alone {string.Join(" ", without.Select(f => f.ToString("F2")))} ms");
        Console.WriteLine($"  interface draw (layout read, batch and hand-off): median {uiTimes[uiTimes.Count / 2]:F3} ms, p95 {uiTimes[uiTimes.Count * 95 / 100]:F3} ms; {alloc / (double)uiTimes.Count:F0} bytes a frame");
        // The share is the median of one kind minus the median of the other, not a paired
        // difference per round, so noise can push a very small share below zero.
        Console.WriteLine($"mainscreen 720x1280 ui_ms={uiTimes[uiTimes.Count / 2]:F3} frame_share_ms={with[ROUNDS / 2] - without[ROUNDS / 2]:F3}");
        world.Dispose();
        ui.Dispose();
        game.Dispose();
        Raylib.CloseWindow();
    }

    // A game some minutes in: income, hired CEOs, both timed bonuses, pending tips, the bonus in flight.
    private static void PlayState()
    {
        CurrencyMgr.Instance.AddCoin(12_345_678);
        CurrencyMgr.Instance.AddDiamond(240);
        var factory = FactoryMgr.Instance.GetCurrentFactory();
        // Takes at most four floors, in the dictionary's enumeration order.
        foreach (var floor in factory.FloorDic.Values.Take(4)) floor.TryUnlock(true, false);
        factory.Coin = 48_250;
        // Stops at three CEOs or at the end of a shorter list, giving levels 1, 2 and 3 in turn.
        // The upgrade message follows once the levels are set.
        for (int i = 0; i < 3 && i < CEOMgr.Instance.infoList.Count; i++) CEOMgr.Instance.infoList[i].Lv = i + 1;
        Send.SendMsg(SendType.CEOUpgrade, Send.EMPTY);
        Send.SendMsg(SendType.OpenBoost, Send.EMPTY);
        Send.SendMsg(SendType.OpenAutoCollect, Send.EMPTY);
        for (int i = 0; i < 2; i++)
        {
            // Each message carries its own TipInfo, so the two tips are separate objects.
            var tip = new TipInfo();
            tip.Init(TipType.News);
            Send.SendMsg(SendType.ShowTip, new object[] { tip });
        }
        Send.SendMsg(SendType.FactoryCoinChange, new object[] { factory.FactoryID });
        Send.SendMsg(SendType.ShowFlyReward, Send.EMPTY);
    }

    // One picture of each reward window over the main screen, for a look at the layout.
    private static void WindowPictures(WorldRenderer world, UiRenderer ui, string dir)
    {
        var mgr = WindowMgr.Instance;
        // Picks the second floor in enumeration order; with fewer than two floors First throws.
        var floor = FactoryMgr.Instance.GetCurrentFactory().FloorDic.Values.Skip(1).First();
        // Each name becomes a file name, so it must be unique: FlyRewardWindow appears twice with
        // different rewards, and a shared name would overwrite the first picture.
        var shells = new (string name, Action open)[]
        {
            ("OfflineWindow", () => OfflineWindow.OpenWindow(600)),
            ("FlyRewardWindow", () => FlyRewardWindow.OpenWindow(FlyRewardType.Coin, 1_234_567)),
            ("FlyRewardWindow-boost", () => FlyRewardWindow.OpenWindow(FlyRewardType.Boost, 0)),
            ("NewFloorWindow", () => { NewFloorWindow.Instance.SetData(floor); mgr.OpenWindow<NewFloorWindow>(); }),
            ("NewWorldWindow", () => mgr.OpenWindow<NewWorldWindow>()),
            ("ResetFloorWindow", () => { ResetFloorWindow.Instance.SetData(floor); mgr.OpenWindow<ResetFloorWindow>(); }),
        };
        foreach (var (name, open) in shells)
        {
            open();
            // Forty frames of 1/60 s give the window about 0.67 s of game time, and the picture is
            // taken on the last one.
            for (int f = 0; f < 40; f++)
            {
                Engine.Frames.RunFrame(1f / 60f);
                Raylib.BeginDrawing();
                Raylib.ClearBackground(world.Background);
                world.Draw();
                ui.Draw();
                // The picture is read back from the framebuffer, so pending quads must be flushed
                // first or they would be missing from it. It is also read before EndDrawing swaps
                // the buffers.
                Rlgl.DrawRenderBatchActive();
                if (f == 39)
                {
                    var image = Raylib.LoadImageFromScreen();
                    Raylib.ExportImage(image, Path.Combine(dir, name + ".png"));
                    Raylib.UnloadImage(image);
                }
                Raylib.EndDrawing();
            }
            // Loops over a copy because closing a window may change openList during the
            // enumeration. The main window and the top bar stay open as the background for the
            // next picture.
            foreach (var open2 in mgr.openList.ToArray())
                if (open2 != "MainWindow" && open2 != "TopDataWindow") mgr.CloseWindow(open2);
            // Half a second of game time passes undrawn before the next window opens.
            for (int f = 0; f < 30; f++) Engine.Frames.RunFrame(1f / 60f);
        }
    }

    /// <summary>
    /// An inactive object cuts off its whole subtree, so active children under a hidden parent are
    /// not counted. The root counts itself, and without a root the result is 0.
    /// </summary>
    private static int CountActiveUi()
    {
        int n = 0;
        void Walk(Transform t) { if (!t.gameObject.activeSelf) return; n++; for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i)); }
        if (UIRootTwoD.Instance != null) Walk(UIRootTwoD.Instance.transform);
        return n;
    }
}
