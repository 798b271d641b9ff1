/*
 * Three separate runs that draw the interface in a real Raylib window: a timed busy screen, an
 * interactive click check and a set of window pictures. Each starts with OpenWindow, which brings
 * up the window before the engine and the sprites, and ends by disposing the renderer, shutting
 * the engine down and closing the window, in that order. The timed run first measures draw, flush
 * and layout apart, then whole frames through FrameTimes while it strips the scene feature by
 * feature. Screen pictures are read back before EndDrawing, while the finished frame is still in
 * the buffer.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Terraceworks.Desktop;
using Terraceworks.Platform;
using PColor = Terraceworks.Platform.Color;
using Image = Terraceworks.Platform.UI.Image;
using Transform = Terraceworks.Platform.Transform;
using Terraceworks.Platform.UI;
using Terraceworks.UI;

namespace Terraceworks.Bench;

/// <summary>Interface drawing in a real window (run under Xvfb): the cost of a busy screen, and a click check.</summary>
public static class UiBench
{
    /// <summary>
    /// Used for both the real window and the engine's screen, so the two agree in size.
    /// </summary>
    private const int W = 450, H = 800;

    private static bool OpenWindow(string title)
    {
        // Fails before a window or engine exists, so callers can simply return with nothing to
        // clean up.
        if (!DisplayProbe.HasDisplay(out var reason)) { Console.Error.WriteLine(reason); return false; }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(W, H, title);
        // Zero means no frame cap; with one, whole-frame times would include the wait for the next
        // frame. Demo sets its own cap afterwards.
        Raylib.SetTargetFPS(0);
        Engine.Boot(new EngineOptions { ScreenWidth = W, ScreenHeight = H });
        SpriteCatalog.Register();
        return true;
    }

    private static RectTransform Rect(string name, Transform parent, Vector2 size, Vector2 pos)
    {
        var rt = (RectTransform)GameObject.Create<RectTransform>(name, parent).transform;
        rt.sizeDelta = size;
        rt.anchoredPosition = pos;
        return rt;
    }

    /// <summary>A list screen: 30 rows of a panel, shadow, icon, two texts, a fill bar and a button with its label; 300 widgets and more.</summary>
    private static int BuildBusyScreen(Transform canvas)
    {
        int widgets = 0;
        var bg = Rect("BG", canvas, Vector2.Zero, Vector2.Zero);
        bg.Stretch();
        bg.gameObject.AddComponent<Image>().color = new PColor(0.96f, 0.93f, 0.86f);
        widgets++;
        for (int i = 0; i < 30; i++)
        {
            // Rows run from y = 620 down to 620 - 29 * 42 = -598. A step of 42 with a height of 38
            // leaves a gap of 4.
            float y = 620 - i * 42;
            var row = Rect("Row" + i, canvas, new Vector2(700, 38), new Vector2(0, y));
            var img = row.gameObject.AddComponent<Image>();
            img.color = new PColor(1f, 0.98f, 0.92f); img.cornerRadius = 12; img.borderWidth = 2;
            row.gameObject.AddComponent<Shadow>();
            var icon = Rect("Icon", row, new Vector2(34, 34), new Vector2(-320, 0));
            // Coin and diamond repeat, but every third row asks for a sprite name of its own
            // (ceo_2, ceo_5, up to ceo_29), so the renderer meets a dozen names and not three.
            icon.gameObject.AddComponent<Image>().sprite = SpriteCatalog.Load("Atlas/UI/" + (i % 3 == 0 ? "coin_02" : i % 3 == 1 ? "diamond_11" : "ceo_" + i));
            var name = Rect("Name", row, new Vector2(260, 30), new Vector2(-150, 0));
            var t = name.gameObject.AddComponent<Text>(); t.text = "Research " + (i + 1); t.fontSize = 22; t.alignment = TextAnchor.MiddleLeft;
            var lv = Rect("Lv", row, new Vector2(80, 30), new Vector2(20, 0));
            // The tag makes this text go through colour markup. Levels stay within 1 to 25: row 9
            // gives 27 % 25 + 1 = 3.
            var lt = lv.gameObject.AddComponent<Text>(); lt.text = "<color=#2E8B2E>Lv." + (i * 3 % 25 + 1) + "</color>"; lt.fontSize = 20;
            var fillBg = Rect("FillBg", row, new Vector2(120, 14), new Vector2(130, 0));
            var fb = fillBg.gameObject.AddComponent<Image>(); fb.color = new PColor(0.3f, 0.25f, 0.2f, 0.3f); fb.cornerRadius = 7;
            var fill = Rect("Fill", fillBg, Vector2.Zero, Vector2.Zero);
            fill.Stretch();
            // Fill runs from 0 to 0.9 and repeats every ten rows, so some bars are empty.
            var fi = fill.gameObject.AddComponent<Image>(); fi.color = new PColor(0.4f, 0.8f, 0.3f); fi.cornerRadius = 7; fi.type = ImageType.Filled; fi.fillAmount = (i % 10) / 10f;
            var btn = Rect("Btn", row, new Vector2(110, 32), new Vector2(285, 0));
            var bi = btn.gameObject.AddComponent<Image>(); bi.color = new PColor(0.3f, 0.7f, 0.25f); bi.cornerRadius = 14; bi.gloss = true;
            // Rows 0, 4, 8 and so on get a disabled button, so both looks are drawn.
            btn.gameObject.AddComponent<Button>().interactable = i % 4 != 0;
            var label = Rect("Label", btn, new Vector2(100, 28), Vector2.Zero);
            var bt = label.gameObject.AddComponent<Text>(); bt.text = (i * 1234 % 999) + "K"; bt.fontSize = 20; bt.bold = true; bt.color = PColor.white;
            label.gameObject.AddComponent<Outline>();
            // A fixed tally, not a count of objects: 1 + 30 * 10 = 301 in all. It does not follow
            // by itself when a row gains or loses a piece.
            widgets += 10;
        }
        return widgets;
    }

    /// <summary>Milliseconds a frame to draw a screen of 300 widgets (median of 600 frames).</summary>
    public static void DrawWidgets()
    {
        if (!OpenWindow("Terraceworks bench")) return;
        var canvasGo = GameObject.Create<RectTransform>("Canvas");
        canvasGo.AddComponent<Canvas>();
        int widgets = BuildBusyScreen(canvasGo.transform);
        var renderer = new UiRenderer();
        var layout = new UILayout();
        var draw = new List<double>();
        var flush = new List<double>();
        // Keeps the renderer from flushing by itself, so building the batch and handing it to the
        // driver can be timed apart below.
        renderer.FlushAtEnd = false;
        var lay = new List<double>();
        long allocated = 0;
        double warmWorst = 0;
        var sw = new Stopwatch();
        // The first 60 frames are warm-up and the other 600 are kept. Of the warm-up, frame 0 is
        // ignored and frames 1 to 59 give only the slowest draw.
        for (int f = 0; f < 660; f++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            renderer.Draw();
            sw.Stop();
            if (f >= 60) { draw.Add(sw.Elapsed.TotalMilliseconds); allocated += GC.GetAllocatedBytesForCurrentThread() - before; }
            else if (f > 0) warmWorst = Math.Max(warmWorst, sw.Elapsed.TotalMilliseconds);
            sw.Restart();
            // Sends what the draw has queued, which would otherwise go out in EndDrawing, beyond
            // this stopwatch.
            Rlgl.DrawRenderBatchActive();
            sw.Stop();
            if (f >= 60) flush.Add(sw.Elapsed.TotalMilliseconds);
            sw.Restart();
            layout.Build();
            sw.Stop();
            if (f >= 60) lay.Add(sw.Elapsed.TotalMilliseconds);
            // Last frame only, and outside the stopwatches, so the slow read-back enters no
            // sample.
            if (f == 659) SaveScreen("tw-ui-busy.png");
            Raylib.EndDrawing();
        }
        // Read now, because the FrameTimes runs below draw again with ever fewer widgets.
        int drawn = renderer.DrawnLastFrame;
        Console.WriteLine($"  pictures kept {renderer.BakedCount}, drawn {renderer.BakesDone} in {renderer.BakeSeconds * 1000:F1} ms all told; textures {renderer.AtlasSize.width}x{renderer.AtlasSize.height}");
        // Whole frames (clear, interface, swap) against frames that only clear: the interface's share.
        var with = FrameTimes(() => renderer.Draw(), renderer);
        // From here each step removes one more feature and nothing is switched back on, so the
        // drop from one printed line to the next is that feature's cost. The full-interface figure
        // must therefore be taken before this, and the steps cannot be reordered freely.
        foreach (var t in Engine.Scene.FindObjectsOfType<Text>()) t.enabled = false;
        Console.WriteLine($"  without texts {FrameTimes(() => renderer.Draw(), renderer):F3} ms");
        foreach (var t in Engine.Scene.FindObjectsOfType<Shadow>()) t.enabled = false;
        Console.WriteLine($"  without texts and shadows {FrameTimes(() => renderer.Draw(), renderer):F3} ms");
        // Only images with a sprite go; plain coloured panels stay for the border, gloss and
        // corner steps.
        foreach (var t in Engine.Scene.FindObjectsOfType<Image>()) if (t.sprite != null) t.enabled = false;
        Console.WriteLine($"  without texts, shadows, icons {FrameTimes(() => renderer.Draw(), renderer):F3} ms");
        foreach (var t in Engine.Scene.FindObjectsOfType<Image>()) t.borderWidth = 0;
        Console.WriteLine($"  without texts, shadows, icons, borders {FrameTimes(() => renderer.Draw(), renderer):F3} ms");
        foreach (var t in Engine.Scene.FindObjectsOfType<Image>()) t.gloss = false;
        Console.WriteLine($"  without texts, shadows, icons, borders, gloss {FrameTimes(() => renderer.Draw(), renderer):F3} ms");
        foreach (var t in Engine.Scene.FindObjectsOfType<Image>()) t.cornerRadius = 0;
        Console.WriteLine($"  square plain panels only (no corners either) {FrameTimes(() => renderer.Draw(), renderer):F3} ms");
        // An empty draw gives the cost of clear and swap alone, the base that is subtracted for
        // the interface's share.
        var without = FrameTimes(() => { }, renderer);
        Console.WriteLine($"  one full-window rectangle {FrameTimes(() => Raylib.DrawRectangle(0, 0, W, H, Raylib_cs.Color.Beige), renderer):F3} ms");
        // A yardstick with no interface code: 12 rows of 10, so i = 47 lands at x = 7 * 40 = 280,
        // y = 4 * 60 = 240.
        Console.WriteLine($"  120 small rectangles {FrameTimes(() => { for (int i = 0; i < 120; i++) Raylib.DrawRectangle(i % 10 * 40, i / 10 * 60, 30, 20, Raylib_cs.Color.Red); }, renderer):F3} ms");
        // The index lookups below need sorted lists: with 600 samples the median is at index 300
        // and the 95th percentile at 570.
        draw.Sort(); lay.Sort(); flush.Sort();
        Console.WriteLine($"whole frame with the interface                   median {with:F3} ms; clear-only frame {without:F3} ms; interface share {with - without:F3} ms");
        Console.WriteLine($"interface draw, {widgets} widgets ({drawn} with something to draw)   median {draw[draw.Count / 2]:F3} ms  p95 {draw[draw.Count * 95 / 100]:F3} ms a frame");
        Console.WriteLine($"slowest draw of frames 2 to 60 (pictures being made, first use JIT-compiled) {warmWorst:F3} ms");
        Console.WriteLine($"allocated by the interface draw                  {allocated / (double)draw.Count:F0} bytes a frame");
        Console.WriteLine($"handing the batch to the GL driver               median {flush[flush.Count / 2]:F3} ms");
        Console.WriteLine($"layout pass alone                                median {lay[lay.Count / 2]:F3} ms");
        // The renderer goes first, while the GL context still exists; CloseWindow destroys it.
        renderer.Dispose();
        Engine.Shutdown();
        Raylib.CloseWindow();
    }

    private static void SaveScreen(string name)
    {
        // A fixed name, so a later run overwrites the earlier picture.
        var shot = Path.Combine(Path.GetTempPath(), name);
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, shot);
        // The image lives in native memory that the garbage collector does not manage.
        Raylib.UnloadImage(image);
        Console.WriteLine("  picture " + shot);
    }

    private static double FrameTimes(Action draw, UiRenderer renderer)
    {
        // Stays on after the call, so the separate flush timing has to come before the first use
        // of this method.
        renderer.FlushAtEnd = true;
        var times = new List<double>();
        var sw = new Stopwatch();
        for (int f = 0; f < 400; f++)
        {
            sw.Restart();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
            draw();
            Raylib.EndDrawing();
            sw.Stop();
            // Drops the first 40 frames and returns the median of the other 360, in milliseconds,
            // swap included.
            if (f >= 40) times.Add(sw.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        return times[times.Count / 2];
    }

    /// <summary>
    /// A window for the click check: a large "Back" button with a "Front" button over its middle
    /// and a toast. Prints each press; runs for 15 seconds and saves a picture after one second
    /// to tw-ui-check.png in the temp folder.
    /// </summary>
    public static void Demo()
    {
        if (!OpenWindow("Terraceworks UI check")) return;
        Raylib.SetTargetFPS(60);
        const float seconds = 15f;
        var shot = Path.Combine(Path.GetTempPath(), "tw-ui-check.png");
        _ = WindowMgr.Instance;
        var root = UIRootTwoD.EnsureRoot();
        var panel = root.normalCanvas;
        var back = Rect("Back", panel, new Vector2(600, 600), new Vector2(0, 150));
        var bi = back.gameObject.AddComponent<Image>(); bi.color = new PColor(0.35f, 0.55f, 0.9f); bi.cornerRadius = 40;
        back.gameObject.AddComponent<Shadow>();
        back.gameObject.AddComponent<Button>().onClick.AddListener(() => Console.WriteLine("clicked Back"));
        // A child of Back, centred on it, so a press in the middle falls on both buttons and the
        // printed line tells which one took it.
        var front = Rect("Front", back, new Vector2(300, 140), Vector2.Zero);
        var fi = front.gameObject.AddComponent<Image>(); fi.color = new PColor(0.95f, 0.6f, 0.2f); fi.cornerRadius = 30; fi.gloss = true;
        front.gameObject.AddComponent<Button>().onClick.AddListener(() => Console.WriteLine("clicked Front"));
        var label = Rect("Label", front, new Vector2(260, 100), Vector2.Zero);
        var t = label.gameObject.AddComponent<Text>(); t.text = "Front"; t.fontSize = 48; t.bold = true; t.color = PColor.white;
        OrvMsgTipWindow.Show("Not much cash");
        // Back spans y from -150 to 450 on the canvas and Front only 80 to 220, so the point at
        // 400 is on Back alone.
        Console.WriteLine("ready: Front centre at window pixel " + CanvasToPixel(0, 150) + ", Back only at " + CanvasToPixel(0, 400));

        var renderer = new UiRenderer();
        using var pointer = new PointerSampler();
        var sw = Stopwatch.StartNew();
        bool saved = false;
        while (!Raylib.WindowShouldClose() && sw.Elapsed.TotalSeconds < seconds)
        {
            var (mouse, down) = pointer.Sample(pointer.Drain(), true);
            // Input is fed before RunFrame, so the frame about to run sees this pass's pointer.
            Engine.Input.FeedPointer(mouse, down, Raylib.GetMouseWheelMove());
            // A stall moves the game by at most 0.1 s: a frame that took 0.5 s still counts as
            // 0.1.
            Engine.Frames.RunFrame(Math.Min(Raylib.GetFrameTime(), 0.1f));
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(200, 230, 250, 255));
            renderer.Draw();
            if (!saved && sw.Elapsed.TotalSeconds > 1.0)
            {
                var image = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(image, shot);
                Raylib.UnloadImage(image);
                Console.WriteLine("picture " + shot);
                saved = true;
            }
            Raylib.EndDrawing();
        }
        renderer.Dispose();
        Engine.Shutdown();
        Raylib.CloseWindow();
    }

    /// <summary>
    /// Pictures of the shipped state windows and the toast, one PNG each in the temp folder
    /// (tw-win-NAME.png), for looking at them as a player would.
    /// </summary>
    public static void WindowPictures()
    {
        if (!OpenWindow("Terraceworks windows")) return;
        _ = WindowMgr.Instance;
        UIRootTwoD.EnsureRoot();
        var renderer = new UiRenderer();
        var mgr = WindowMgr.Instance;
        // The name becomes part of the picture's file name. The toast has nothing to close and
        // stands last, so it cannot linger into another window's picture.
        var shells = new (string name, Action open, Action close)[]
        {
            ("BattleWindow", () => mgr.OpenWindow<BattleWindow>(), () => mgr.CloseWindow<BattleWindow>()),
            ("PauseWindow", () => mgr.OpenWindow<PauseWindow>(), () => mgr.CloseWindow<PauseWindow>()),
            ("GameOverWindow", () => mgr.OpenWindow<GameOverWindow>(), () => mgr.CloseWindow<GameOverWindow>()),
            ("SettingWindow", () => mgr.OpenWindow<SettingWindow>(), () => mgr.CloseWindow<SettingWindow>()),
            ("Toast", () => OrvMsgTipWindow.Show("Not much cash"), () => { }),
        };
        foreach (var (name, open, close) in shells)
        {
            open();
            // 45 fixed steps make 0.75 s of game time before the picture, whatever the real frame
            // rate, so an opening animation has time to play.
            for (int f = 0; f < 45; f++)
            {
                Engine.Frames.RunFrame(1f / 60f);
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Raylib_cs.Color(120, 170, 210, 255));
                renderer.Draw();
                if (f == 44) SaveScreen("tw-win-" + name + ".png");
                Raylib.EndDrawing();
            }
            close();
            // About 0.67 s of game time without drawing, letting the closed window go before the
            // next one opens.
            for (int f = 0; f < 40; f++) Engine.Frames.RunFrame(1f / 60f);
        }
        renderer.Dispose();
        Engine.Shutdown();
        Raylib.CloseWindow();
    }

    private static Vector2 CanvasToPixel(float cx, float cy)
    {
        // Canvas coordinates start at the screen's middle with y upwards, window pixels at the top
        // left with y downwards, hence the minus. With a 450 x 800 screen and a scale of 0.5, (0,
        // 150) becomes (225, 400 - 75) = (225, 325).
        float k = Canvas.ScaleFactor;
        return new Vector2(MathF.Round(Engine.Screen.width / 2f + cx * k), MathF.Round(Engine.Screen.height / 2f - cy * k));
    }
}
