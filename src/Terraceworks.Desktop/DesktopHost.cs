using System.Numerics;
using Raylib_cs;
using Terraceworks.Platform;
using Terraceworks.Platform.Rendering;
using RColor = Raylib_cs.Color;
using Terraceworks.App;
using Terraceworks.UI;

namespace Terraceworks.Desktop;

/// <summary>
/// The window: feeds input and focus into the engine's game loop, steps it with real frame time,
/// draws the world and the interface, and closes down cleanly.
/// </summary>
public sealed class DesktopHost
{
    private readonly DesktopOptions m_options;
    private readonly string m_dataDir;
    private readonly List<IOverlayDrawer> m_overlays = new();
    private WorldRenderer m_world;
    private UiRenderer m_ui;
    private readonly CameraShakeHaptics m_haptics = new();
    private PointerSampler m_pointer;
    private RaylibAudioDevice m_audio;
    private SaveBackups m_backups;
    private string m_fatal;
    private bool m_everFocused;
    private readonly FrameTiming m_timing;

    public DesktopHost(DesktopOptions options, string dataDir)
    {
        m_options = options;
        m_dataDir = dataDir;
        if (options.Timing) m_timing = new FrameTiming();
    }

    /// <summary>Start-up marks, when the environment asks for them (see <see cref="StartupTrace"/>).</summary>
    public StartupTrace Trace { get; init; }

    public void AddOverlay(IOverlayDrawer drawer) => m_overlays.Add(drawer);

    /// <summary>Runs once the engine is up, before the boot object is made (tools and previews).</summary>
    public Action AfterBoot { get; set; }

    public int Run()
    {
        // The save's lock first: a second copy on this folder must not touch the running copy's log.
        // The save opens on another thread while the window opens: both take a while, neither needs the other.
        var savePath = Path.Combine(m_dataDir, "save.db");
        var opening = Task.Run(() => SqliteKeyValueStore.Open(savePath));
        // The templates of the first frames parse on another core meanwhile; the library takes each when first asked.
        var templates = Environment.ProcessorCount > 2 ? TemplatePrefetch.Start(EngineOptions.DefaultResourcesRoot, Launch.StartupTemplates) : null;
        // So do the component types the first templates look up and the world's meshes: neither needs the window.
        var graphics = Environment.ProcessorCount > 2 ? Task.Run(() => new WorldGraphics()) : null;
        if (Environment.ProcessorCount > 2) TypeRegistry.Prefetch();
        using var signals = new QuitSignals();

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The interface's fonts and atlas need no window until they are uploaded: made meanwhile too,
        // and the sound device opened (a sound server can take tens of milliseconds to answer).
        var atlas = InterfaceAtlas.Prepare(EngineOptions.DefaultResourcesRoot);
        var audio = Task.Run(RaylibAudioDevice.TryOpen);
        // Always run: minimised, the loop must go on to save, count the time away and hear signals.
        // Vsync and the frame cap come on once start-up is over: loading frames would otherwise wait
        // for a display refresh apiece.
        bool multisampled = GraphicsKind.WantsMultisampling(m_dataDir);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow | (multisampled ? ConfigFlags.Msaa4xHint : 0));
        Trace?.Mark("before-window");
        ComposeTable.Skip();
        try { WindowMemory.OpenWindow(m_options, m_dataDir); }
        finally { ComposeTable.Restore(); }
        m_timing?.WindowOpened();
        Trace?.Mark("window");
        IKeyValueStore store = null;
        bool otherCopy = false;
        try { store = opening.GetAwaiter().GetResult(); }
        catch (SaveStoreException ex) { m_fatal = ex.Message; otherCopy = ex.InUseByAnotherCopy; }
        Trace?.Mark("save");
        using var log = otherCopy ? null : new FileLog(m_dataDir);
        var renderer = GraphicsKind.CurrentRenderer();
        if (!otherCopy) GraphicsKind.Remember(m_dataDir, renderer);
        X11WindowWatch.Install();
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(0);
        m_pointer = new PointerSampler();

        m_audio = audio.GetAwaiter().GetResult();
        if (store is SqliteKeyValueStore sqlite) m_backups = new SaveBackups(m_dataDir, sqlite);
        Trace?.Mark("audio");
        BootEngine(store, log, Prepared(graphics));
        Engine.Templates.Prefetched = templates;
        Trace?.Mark("engine");
        Log.Info("data folder " + m_dataDir);
        Log.Info("graphics: " + (renderer ?? "unknown renderer") + (multisampled ? ", 4x multisampling" : ", no multisampling")
                 + (!multisampled && renderer != null && !GraphicsKind.IsSoftware(renderer) ? " (on from the next start)" : ""));
        foreach (var name in signals.Ignored) Log.Warning(name + " is ignored by whatever started the game, so it will not quit it");
        if (m_fatal != null) Log.Error(m_fatal);

        m_world = new WorldRenderer();
        // The first playable frame draws the world straight to the screen (the same picture): making
        // the static layer costs a frame's worth of buffers and shader variants, paid once play has begun.
        m_cacheStatic = m_world.CacheStatic;
        m_world.CacheStatic = false;
        Trace?.Mark("world-renderer");
        // Icon cells are painted once play has begun: painting waits for the rasteriser to read them back.
        var ui = new UiRenderer(atlas.GetAwaiter().GetResult()) { PaintIcons = false };
        m_ui = ui;
        Trace?.Mark("ui-renderer");
        AddOverlay(new WorldTextDrawer(ui));
        AddOverlay(ui);
        AddOverlay(new BundleFpsOverlay());
        AddOverlay(new SaveBlockedOverlay(() => ui.RegularFont));
        AfterBoot?.Invoke();
        if (m_fatal == null)
        {
            try { new GameObject("Launch").AddComponent<Launch>(); }
            catch (Exception ex) { OnFailure("start-up", ex); }
        }
        Trace?.Mark("launch");

        int exitCode = 0;
        int frame = 0;
        while (!Raylib.WindowShouldClose() && !signals.Requested && !X11WindowWatch.WindowLost)
        {
            // A confirmed restore runs between frames; the game then starts again on the restored save.
            if (m_backups?.RestorePending == true && m_fatal == null && m_backups.PerformPendingRestore()) RestartGame(store, log);
            frame++;
            bool last = m_options.Frames > 0 && frame >= m_options.Frames;
            if (m_fatal == null) RunGameFrame();
            if (Trace is { Done: false }) Trace.Mark("step" + frame);
            if (Raylib.IsWindowMinimized() && !last)
            {
                // Nothing to show; drawing to an iconified window can block. Keep hearing events.
                Raylib.PollInputEvents();
                Raylib.WaitTime(0.05);
                continue;
            }
            m_audio?.Update();
            Raylib.BeginDrawing();
            // Nothing drawn or presented once the window is gone: the driver's buffers for it are then unsound.
            if (!X11WindowWatch.StillThere()) break;
            if (m_fatal == null)
            {
                m_world.Draw(); // clears what its static layer will not cover
                if (Trace is { Done: false }) Trace.Mark("world" + frame);
                foreach (var o in m_overlays)
                {
                    try { o.Draw(); }
                    catch (Exception ex) { OnFailure("drawing", ex); break; }
                }
            }
            if (m_fatal != null)
            {
                Raylib.ClearBackground(m_world.Background);
                DrawFatal();
            }
            if (last && m_options.Screenshot != null && !SaveScreenshot(m_options.Screenshot)) exitCode = 1;
            Raylib.EndDrawing();
            if (!m_paced) PaceOnceStarted();
            else if (!ui.PaintIcons) ui.PaintIcons = true; // a frame after the static layer's, so the two waits fall on two frames
            if (Trace is { Done: false })
            {
                Trace.Mark("drawn" + frame);
                if (m_fatal != null || Launch.IsStartedUp) Trace.WriteToLog();
            }
            if (m_timing != null)
            {
                bool playable = m_fatal == null && Launch.IsStartedUp;
                m_timing.FramePresented(playable);
            }
            if (last) break;
        }

        Log.Info("quit: " + (signals.Requested ? signals.Name
            : X11WindowWatch.WindowLost ? "the window was destroyed (" + X11WindowWatch.FirstError + ")"
            : Raylib.WindowShouldClose() ? "window closed" : frame + " frames run"));
        if (m_fatal != null && m_options.Frames > 0) exitCode = exitCode == 0 ? 2 : exitCode;
        try { if (store != null && m_fatal == null) Engine.Loop.Quit(); }
        catch (Exception ex) { Log.Error("quit: " + ex.Message); }
        Engine.Shutdown();
        m_audio?.Dispose();
        m_backups?.Settle(); // a daily copy still being written finishes before its save closes
        store?.Dispose();
        m_world.Dispose();
        ui.Dispose();
        m_pointer.Dispose();
        WindowMemory.Remember(m_dataDir);
        Raylib.CloseWindow();
        m_timing?.Report(Console.Out);
        return exitCode;
    }

    /// <summary>Uncapped loading ends with start-up, or after a few seconds of a start-up that hangs.</summary>
    private const double UNCAPPED_SECONDS = 5.0;
    private bool m_paced, m_cacheStatic;

    private void PaceOnceStarted()
    {
        if (m_fatal == null && !Launch.IsStartedUp && Raylib.GetTime() < UNCAPPED_SECONDS) return;
        m_paced = true;
        StartupHeap.End();
        m_world.CacheStatic = m_cacheStatic;
        if (m_timing != null) return; // timing shows each frame's own cost
        Raylib.SetWindowState(ConfigFlags.VSyncHint);
        Raylib.SetTargetFPS(60);
    }

    /// <summary>What a worker made, or null when it failed (the boot then makes it itself, and fails there as usual).</summary>
    private static WorldGraphics Prepared(Task<WorldGraphics> made)
    {
        if (made == null) return null;
        try { return made.GetAwaiter().GetResult(); }
        catch (Exception) { return null; }
    }

    private void BootEngine(IKeyValueStore store, FileLog log, WorldGraphics graphics = null)
    {
        Engine.Boot(new EngineOptions
        {
            Graphics = graphics,
            Audio = m_audio,
            Haptics = m_haptics,
            Store = store ?? new MemoryKeyValueStore(),
            SystemWallClock = true,
            Seed = Environment.TickCount,
            ScreenWidth = Raylib.GetScreenWidth(),
            ScreenHeight = Raylib.GetScreenHeight(),
            DataDirectory = m_dataDir,
        });
        // A player sits at the desktop: ad breaks and the consent question get their windows.
        Engine.Services.Register<Terraceworks.Platform.Services.ISponsorBreakScreen>(new WindowSponsorBreakScreen());
        Engine.Services.Register<Terraceworks.Platform.Services.IConsentDialog>(new WindowConsentDialog());
        if (m_backups != null) Engine.Services.Register(m_backups);
        if (log != null) Engine.Logger.AddSink(log.Write);
        else Engine.Logger.AddSink(line => Console.Error.WriteLine($"[{line.Level}] {line.Text}"));
        Engine.Failed += OnFailure;
    }

    /// <summary>The game again from its boot object, on the same window and store (after a restore).</summary>
    private void RestartGame(IKeyValueStore store, FileLog log)
    {
        // The old game must not save over the restored values: it is torn down without a quit.
        Engine.Shutdown();
        BootEngine(store, log);
        Log.Info("the game starts again on the restored save");
        try { new GameObject("Launch").AddComponent<Launch>(); }
        catch (Exception ex) { OnFailure("start-up", ex); }
    }

    // Keys the game answers besides Esc: collect, floors 1-9, the four windows, mute.
    private static readonly Dictionary<KeyboardKey, string> s_gameKeys = new()
    {
        [KeyboardKey.Escape] = "Escape", [KeyboardKey.Space] = "Space",
        [KeyboardKey.One] = "1", [KeyboardKey.Two] = "2", [KeyboardKey.Three] = "3", [KeyboardKey.Four] = "4", [KeyboardKey.Five] = "5",
        [KeyboardKey.Six] = "6", [KeyboardKey.Seven] = "7", [KeyboardKey.Eight] = "8", [KeyboardKey.Nine] = "9",
        [KeyboardKey.Kp1] = "1", [KeyboardKey.Kp2] = "2", [KeyboardKey.Kp3] = "3", [KeyboardKey.Kp4] = "4", [KeyboardKey.Kp5] = "5",
        [KeyboardKey.Kp6] = "6", [KeyboardKey.Kp7] = "7", [KeyboardKey.Kp8] = "8", [KeyboardKey.Kp9] = "9",
        [KeyboardKey.U] = "U", [KeyboardKey.C] = "C", [KeyboardKey.M] = "M", [KeyboardKey.S] = "S", [KeyboardKey.N] = "N",
    };

    private readonly List<string> m_pressed = new();

    private void RunGameFrame()
    {
        // Drained every frame, so taps made while the game was in the background are not replayed later.
        var quick = m_pointer.Drain();
        bool minimized = Raylib.IsWindowMinimized();
        bool focusedNow = Raylib.IsWindowFocused();
        if (focusedNow) m_everFocused = true;
        // Without a window manager (a bare X server) focus never arrives: count that as focused.
        bool focused = !minimized && (focusedNow || !m_everFocused || m_options.Frames > 0);
        var loop = Engine.Loop;
        loop.SetFocus(focused);
        if (!loop.RunsFrames) { loop.Step(Raylib.GetFrameTime()); return; } // in the background: the game does not advance

        Engine.Screen.width = Raylib.GetScreenWidth();
        Engine.Screen.height = Raylib.GetScreenHeight();
        var (mouse, down) = m_pointer.Sample(quick, focusedNow || !m_everFocused);
        Engine.Input.FeedPointer(mouse, down, Raylib.GetMouseWheelMove());
        // The queue keeps a tap that went down and up between two frames, which a key-state test misses.
        m_pressed.Clear();
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            if (s_gameKeys.TryGetValue((KeyboardKey)code, out var name) && !m_pressed.Contains(name)) m_pressed.Add(name);
        Engine.Input.FeedKeys(null, m_pressed.Count > 0 ? m_pressed : null); // an empty list would cost its enumerator

        // Shake first: the frame's layout projects world canvases with the camera as it will be drawn.
        m_haptics.Update(Math.Min(Raylib.GetFrameTime(), loop.MaxFrameSeconds));
        loop.Step(Raylib.GetFrameTime());
    }

    private void OnFailure(string where, Exception ex)
    {
        // Failures after start-up are logged and play goes on; a failed start-up is shown.
        if (Launch.IsStartedUp) return;
        m_fatal ??= "The game could not start (" + where + "): " + ex.Message;
    }

    private void DrawFatal()
    {
        int w = Raylib.GetScreenWidth();
        Raylib.DrawRectangle(0, 0, w, Raylib.GetScreenHeight(), new RColor(40, 30, 30, 255));
        var regular = m_ui?.RegularFont ?? Raylib.GetFontDefault();
        var bold = m_ui?.BoldFont ?? Raylib.GetFontDefault();
        void Say(Font f, string text, int y, float size, RColor c) =>
            Raylib.DrawTextEx(f, text, new Vector2(20, y), size, size * UiRenderer.LETTER_SPACING, c);
        Say(bold, "Terraceworks cannot start", 40, 26, new RColor(255, 210, 120, 255));
        int y = 92;
        foreach (var line in Wrap(m_fatal, Math.Max(20, (w - 40) / 10)))
        {
            Say(regular, line, y, 19, RColor.RayWhite);
            y += 26;
        }
        Say(regular, "Log: " + Path.Combine(m_dataDir, "terraceworks.log"), y + 20, 15, RColor.LightGray);
    }

    private static IEnumerable<string> Wrap(string text, int width)
    {
        var line = "";
        foreach (var word in (text ?? "").Split(' '))
        {
            if (line.Length + word.Length + 1 > width && line.Length > 0) { yield return line; line = ""; }
            line = line.Length == 0 ? word : line + " " + word;
        }
        if (line.Length > 0) yield return line;
    }

    private static bool SaveScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Draws are batched: flush them so the read-back sees this frame.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (!ok) Console.Error.WriteLine("screenshot could not be written to " + full);
            return ok;
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine("screenshot failed: " + ex.Message);
            return false;
        }
    }
}
