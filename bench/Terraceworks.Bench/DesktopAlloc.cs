using System.Diagnostics;
using System.Runtime.InteropServices;
using Terraceworks.App;
using Terraceworks.Desktop;
using Terraceworks.Hosting;
using Terraceworks.Platform;
using Terraceworks.Platform.Services;

namespace Terraceworks.Bench;

/// <summary>
/// The real desktop host, in this process, on a fresh data folder whose player has answered the
/// consent question: once the game has started up it is brought to the late game and played on until
/// its population settles (the world bench's setup, stepped inside one host frame), then the host
/// runs as a player's: its own frames are counted, from one to the next, with the world and the
/// interface drawn; then the main screen's windows are opened and closed in turn (see
/// <see cref="WindowVisits"/>). The host quits as on a signal when that is done. Bytes are counted on the
/// host's thread frame by frame, and in the whole process (the drawing threads among the others).
/// TW_BENCH_ALLOC_FRAMES sets how many frames are counted; TW_BENCH_ALLOC_STACKS=1 runs the bench
/// again traced and prints where its measured frames allocated (see <see cref="AllocationStacks"/>).
/// </summary>
public static class DesktopAlloc
{
    private static readonly int FRAMES = int.TryParse(Environment.GetEnvironmentVariable("TW_BENCH_ALLOC_FRAMES"), out var n) && n > 0 ? n : 1800;
    // Host frames before measuring: at least the first, then on until none that grew has allocated
    // for the second (first-time growth belongs to warm-up), at most the third.
    private const double WARMUP_SECONDS = 10.0, QUIET_SECONDS = 10.0, WARMUP_MAX_SECONDS = 90.0;

    public static void Run()
    {
        if (!DisplayProbe.HasDisplay(out var reason)) { Console.Error.WriteLine("  no window: " + reason); return; }
        Console.WriteLine($"  {FRAMES} host frames to count");
        if (AllocationStacks.Wanted) { AllocationStacks.TraceChild("alloc-desktop"); return; }
        var dir = BenchOutput.PathOf("alloc-desktop-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        Engine.Boot(new EngineOptions());
        using (var store = SqliteKeyValueStore.Open(Path.Combine(dir, "save.db"))) store.SetInt(LocalConsentService.ANSWER_KEY, 1);
        Engine.Shutdown();
        var probe = new Probe();
        // A frame count makes the host play as focused, as its --frames runs do: other windows on the
        // same display must not pause the game. The probe ends the run long before it.
        var host = new DesktopHost(new DesktopOptions { DataDir = dir, Width = 720, Height = 1280, SizeGiven = true, Frames = int.MaxValue }, dir);
        // Drawn after the host's own overlays (the interface among them), so a frame's interval holds them.
        host.AfterBoot = () => host.AddOverlay(probe);
        host.Run();
        Console.WriteLine("  " + (probe.Note ?? "the game never started up"));
        if (probe.Sorter == null || probe.Sorter.Frames == 0) return;
        var sorted = probe.Sorter;
        Console.WriteLine($"  {sorted.Frames} host frames ({probe.Paused} of them with the game paused): " + sorted.Summary());
        Console.WriteLine("  the host thread's allocating frames (frame: bytes, kind): " + sorted.AllocatingFrames());
        Console.WriteLine($"  other threads (the drawing threads, the runtime's and the save's): {probe.OtherBytes} B in {probe.OtherFrames} frames (the worst {probe.OtherWorst} B)");
        foreach (var line in probe.Windows.Lines) Console.WriteLine("  window " + line);
        Console.WriteLine($"alloc desktop 720x1280 bytes_per_frame={sorted.Total / (double)sorted.Frames:F1} allocating_frames={sorted.Allocating} " +
                          $"other_threads_bytes_per_frame={probe.OtherBytes / (double)sorted.Frames:F1} other_threads_allocating_frames={probe.OtherFrames}");
    }

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);

    private const int SIGTERM = 15;

    /// <summary>
    /// Drawn last among the host's overlays every frame: the bytes from the end of one call to the
    /// start of the next are one whole host frame (presenting, input, game frame, world, the other
    /// overlays), the probe's own work left out.
    /// </summary>
    private sealed class Probe : IOverlayDrawer
    {
        private enum Phase { Starting, Warming, Measuring, Windows, Done }

        private Phase m_phase;
        private readonly Stopwatch m_warm = new();
        private FrameSorter m_warming;
        private double m_lastGrowth;
        private long m_last, m_lastAll;

        public string Note;
        public FrameSorter Sorter;
        public int Paused, OtherFrames;
        public long OtherBytes, OtherWorst;
        public readonly WindowVisits Windows = new();

        public void Draw()
        {
            long now = GC.GetAllocatedBytesForCurrentThread();
            // Every thread's bytes since the last call, less this thread's.
            long all = GC.GetTotalAllocatedBytes(precise: true);
            long others = all - m_lastAll - (now - m_last);
            switch (m_phase)
            {
                case Phase.Starting:
                    if (!Launch.IsStartedUp) return;
                    var wall = Stopwatch.StartNew();
                    void RunFor(double seconds)
                    {
                        for (int i = 0, n = (int)Math.Ceiling(seconds * 60 - 1e-9); i < n; i++)
                        {
                            Engine.Input.FeedIdle();
                            Engine.Loop.Step(1f / 60f);
                        }
                    }
                    LateGame.Reach(RunFor, 110, 900);
                    int played = LateGame.Settle(RunFor);
                    // The camera where a player watches the middle of the hill, as the world bench has it.
                    var cam = SampleView.CameraViewMgr.Instance;
                    cam.targetPos = cam.cam.transform.position = new System.Numerics.Vector3(-0.62f, 33f, -20f);
                    Note = $"late game reached in the host, played until the population settled ({played} s of game time after the houses were bought, " +
                           $"{SampleView.FactoryViewMgr.Instance.currentFactoryView.humanList.Count} workers, {wall.Elapsed.TotalSeconds:F0} s wall)";
                    m_warm.Start();
                    m_warming = new FrameSorter { Ui = Terraceworks.Platform.UI.Text.Measurer as UiRenderer };
                    m_phase = Phase.Warming;
                    break;
                case Phase.Warming:
                    m_warming.End(now - m_last);
                    double t = m_warm.Elapsed.TotalSeconds;
                    if (m_warming.LastKind == 2 && now > m_last) m_lastGrowth = t;
                    if (t < WARMUP_MAX_SECONDS && (t < WARMUP_SECONDS || t - m_lastGrowth < QUIET_SECONDS)) break;
                    Note += $"; then host frames until warm: {t:F0} s, {t - m_lastGrowth:F0} s after the last that grew and allocated";
                    Sorter = new FrameSorter { Ui = Terraceworks.Platform.UI.Text.Measurer as UiRenderer };
                    m_phase = Phase.Measuring;
                    BenchMarks.Log.Steady();
                    break;
                case Phase.Measuring:
                    Sorter.End(now - m_last);
                    if (others > 0) { OtherFrames++; OtherBytes += others; OtherWorst = Math.Max(OtherWorst, others); }
                    if (!Engine.Loop.RunsFrames) Paused++;
                    BenchMarks.Log.FrameEnd(Sorter.LastKind);
                    if (Sorter.Frames < FRAMES) break;
                    m_phase = Phase.Windows;
                    break;
                case Phase.Windows:
                    Windows.Frame(now - m_last);
                    Windows.Act();
                    if (!Windows.Done) break;
                    m_phase = Phase.Done;
                    Kill(Environment.ProcessId, SIGTERM);
                    break;
            }
            if (m_phase == Phase.Warming) m_warming.Begin();
            if (m_phase == Phase.Measuring) { Sorter.Begin(); BenchMarks.Log.FrameStart(); }
            m_last = GC.GetAllocatedBytesForCurrentThread();
            m_lastAll = GC.GetTotalAllocatedBytes(precise: true);
        }
    }
}
