using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Terraceworks.Desktop;
using Terraceworks.Platform;
using Terraceworks.Platform.UI;
using Xunit;
using Image = Terraceworks.Platform.UI.Image;
using PColor = Terraceworks.Platform.Color;
using RColor = Raylib_cs.Color;
using Transform = Terraceworks.Platform.Transform;

namespace Terraceworks.Tests.Desktop;

/// <summary>
/// The interface kept as one picture, drawn by the real renderer in a window on a test X server
/// (software GL), against the same widgets drawn straight to the screen each frame: after each kind
/// of change, on the frame it happens (the changed widget drawn over the picture) and once it has
/// settled into the picture again, the two screens must match.
/// </summary>
public sealed class InterfaceLayerTests : GameTest, IClassFixture<XvfbFixture>
{
    private const int SIZE = 200;
    // Long enough for a changed widget to have gone back into the kept picture.
    private const int SETTLE = 120;

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);

    public InterfaceLayerTests(XvfbFixture x) => setenv("DISPLAY", x.Display, 1);

    private sealed class Widgets
    {
        public Image panel, bar, badge, late;
        public Text label;
    }

    private static RectTransform Rect(string name, Transform parent, Vector2 size, Vector2 pos)
    {
        var rt = (RectTransform)GameObject.Create<RectTransform>(name, parent).transform;
        rt.sizeDelta = size;
        rt.anchoredPosition = pos;
        return rt;
    }

    // A shadowed panel with an outlined label, a fill bar with a badge over it, and a panel shown later beneath the others.
    private static Widgets Build()
    {
        var canvasGo = GameObject.Create<RectTransform>("Canvas");
        canvasGo.AddComponent<Canvas>();
        var canvas = canvasGo.transform;
        var w = new Widgets();
        var late = Rect("Late", canvas, new Vector2(160, 50), new Vector2(0, -20));
        w.late = late.gameObject.AddComponent<Image>();
        w.late.color = new PColor(0.3f, 0.5f, 0.9f); w.late.cornerRadius = 10;
        late.gameObject.SetActive(false);
        var panel = Rect("Panel", canvas, new Vector2(110, 60), new Vector2(-20, 40));
        w.panel = panel.gameObject.AddComponent<Image>();
        w.panel.color = new PColor(1f, 0.96f, 0.86f); w.panel.cornerRadius = 14; w.panel.borderWidth = 2;
        panel.gameObject.AddComponent<Shadow>();
        var label = Rect("Label", panel, new Vector2(100, 40), Vector2.Zero);
        w.label = label.gameObject.AddComponent<Text>();
        w.label.text = "123"; w.label.fontSize = 26; w.label.bold = true; w.label.color = PColor.white;
        label.gameObject.AddComponent<Outline>();
        var bar = Rect("Bar", canvas, new Vector2(140, 16), new Vector2(0, -50));
        w.bar = bar.gameObject.AddComponent<Image>();
        w.bar.color = new PColor(0.4f, 0.8f, 0.3f); w.bar.cornerRadius = 7; w.bar.type = ImageType.Filled; w.bar.fillAmount = 0.3f;
        var badge = Rect("Badge", canvas, new Vector2(26, 26), new Vector2(40, -50));
        w.badge = badge.gameObject.AddComponent<Image>();
        w.badge.color = new PColor(0.9f, 0.2f, 0.2f); w.badge.cornerRadius = 13;
        return w;
    }

    public static TheoryData<string> Changes => new() { "recolour", "move", "text", "fill under a badge", "hide", "show beneath", "text every frame" };

    private static void Apply(string change, Widgets w, int frame)
    {
        switch (change)
        {
            case "recolour": w.panel.color = new PColor(0.95f, 0.6f, 0.2f); break;
            case "move": ((RectTransform)w.panel.transform).anchoredPosition = new Vector2(10, 55); break;
            case "text": w.label.text = "98.7K"; break;
            case "fill under a badge": w.bar.fillAmount = 0.9f; break;
            case "hide": w.panel.gameObject.SetActive(false); break;
            case "show beneath": w.late.gameObject.SetActive(true); break;
            case "text every frame": w.label.text = (1000 + frame * 7).ToString(); break;
        }
    }

    /// <summary>The screen before the change, on the frame of it, and once settled; with the layer's figures of each frame.</summary>
    private static (RColor[][] shots, UiRenderer.FrameFigures[] figures) Run(bool retained, string change)
    {
        Engine.Boot(new EngineOptions { Seed = 1, ScreenWidth = SIZE, ScreenHeight = SIZE });
        var w = Build();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(SIZE, SIZE, "interface layer test");
        try
        {
            using var ui = new UiRenderer { Retained = retained };
            var shots = new RColor[3][];
            var figures = new UiRenderer.FrameFigures[3];
            bool every = change == "text every frame";
            int frame = 0;
            void Frame(int shot)
            {
                frame++;
                Engine.Frames.RunFrame(1f / 60f);
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new RColor(30, 60, 40, 255));
                ui.Draw();
                if (shot >= 0) { shots[shot] = Grab(); figures[shot] = ui.LastFrame; }
                Raylib.EndDrawing();
            }
            for (int i = 0; i < SETTLE; i++) Frame(i == SETTLE - 1 ? 0 : -1);
            Apply(change, w, frame);
            Frame(1);
            for (int i = 0; i < SETTLE; i++)
            {
                if (every) Apply(change, w, frame);
                Frame(i == SETTLE - 1 ? 2 : -1);
            }
            return (shots, figures);
        }
        finally
        {
            Raylib.CloseWindow();
            Engine.Shutdown();
        }
    }

    private static RColor[] Grab() => ScreenGrab.Pixels(out _, out _, SIZE, SIZE);

    // Colour is kept premultiplied in the picture: a level or two of rounding either way.
    private static int Differing(RColor[] a, RColor[] b, int tolerance = 6)
    {
        int n = 0;
        for (int i = 0; i < a.Length; i++)
            if (Math.Abs(a[i].R - b[i].R) > tolerance || Math.Abs(a[i].G - b[i].G) > tolerance || Math.Abs(a[i].B - b[i].B) > tolerance) n++;
        return n;
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_kept_picture_shows_what_drawing_straight_shows_through_a_change(string change)
    {
        var (straight, straightFigures) = Run(retained: false, change);
        var (kept, keptFigures) = Run(retained: true, change);

        Assert.True(straightFigures[0].Straight);
        // Settled, the kept picture is only copied: nothing is drawn again and nothing is drawn over it.
        Assert.True(keptFigures[0].Retained && !keptFigures[0].Straight, "the kept picture is in use");
        Assert.Equal((0, 0), (keptFigures[0].DirtyTiles, keptFigures[0].Live));
        Assert.True(keptFigures[0].Copies > 0);
        // The change shows.
        Assert.True(Differing(straight[0], straight[1]) > 20, "the change is visible on screen");
        for (int shot = 0; shot < 3; shot++)
            Assert.True(Differing(straight[shot], kept[shot]) == 0, $"shot {shot}: {Differing(straight[shot], kept[shot])} pixels differ");
        Assert.False(keptFigures[2].Straight);
        // A label that changes every frame is drawn over the picture; anything else is back in it once settled.
        if (change == "text every frame") Assert.True(keptFigures[2].Live > 0);
        else Assert.Equal(0, keptFigures[2].Live);
    }
    /// <summary>
    /// One small square shown at first; then sixteen, each a tile or more from the next, and later
    /// every other one recoloured: the live widgets, the copied rectangles and the regions drawn again
    /// all outnumber anything the screen needed before, and those frames must still draw without allocating.
    /// </summary>
    [Fact]
    public void A_screen_breaking_into_more_pieces_than_ever_draws_without_allocating()
    {
        Engine.Boot(new EngineOptions { Seed = 1, ScreenWidth = SIZE, ScreenHeight = SIZE });
        var canvasGo = GameObject.Create<RectTransform>("Canvas");
        canvasGo.AddComponent<Canvas>();
        var squares = new List<Image>();
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
            {
                // Placed in screen pixels: 8 across, 48 apart.
                var rt = Rect($"Square{r}{c}", canvasGo.transform, new Vector2(8, 8) / Canvas.ScaleFactor, new Vector2(-72 + 48 * c, -72 + 48 * r) / Canvas.ScaleFactor);
                var square = rt.gameObject.AddComponent<Image>();
                square.color = new PColor(0.9f, 0.8f, 0.2f);
                rt.gameObject.SetActive(squares.Count == 0);
                squares.Add(square);
            }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(SIZE, SIZE, "interface layer test");
        try
        {
            using var ui = new UiRenderer { Retained = true };
            int live = 0, regions = 0, copies = 0;
            long Frame()
            {
                Engine.Frames.RunFrame(1f / 60f);
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new RColor(30, 60, 40, 255));
                long before = GC.GetAllocatedBytesForCurrentThread();
                ui.Draw();
                long used = GC.GetAllocatedBytesForCurrentThread() - before;
                Raylib.EndDrawing();
                live = Math.Max(live, ui.LastFrame.Live);
                regions = Math.Max(regions, ui.LastFrame.Regions);
                copies = Math.Max(copies, ui.LastFrame.Copies);
                return used;
            }
            for (int i = 0; i < SETTLE; i++) Frame();
            (live, regions, copies) = (0, 0, 0);
            long bytes = 0;
            foreach (var s in squares) s.gameObject.SetActive(true);
            for (int i = 0; i < SETTLE; i++) bytes += Frame();
            for (int i = 0; i < squares.Count; i += 2) squares[i + (i / 4) % 2].color = new PColor(0.2f, 0.4f, 0.9f);
            for (int i = 0; i < SETTLE; i++) bytes += Frame();
            // The screen really did break up that far.
            Assert.True(live >= 8 && regions >= 8 && copies >= 16, $"live {live}, regions {regions}, copies {copies}");
            Assert.Equal(0, bytes);
            Assert.True(ui.LastFrame.Retained && ui.LastFrame.Copies >= squares.Count, "settled into the kept picture");
        }
        finally
        {
            Raylib.CloseWindow();
            Engine.Shutdown();
        }
    }
}
