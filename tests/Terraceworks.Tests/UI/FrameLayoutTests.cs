/*
 * Small canvas scenes are built and checked against UILayout.Current, the flat back-to-front list
 * of elements that hit tests and drawing both read. Frame runs one engine frame with the pointer
 * at a place, pressed or not, and Px gives that place as an offset from the screen centre. The
 * tests cover the order of the list, which nodes would be drawn, how often it is rebuilt
 * (BuildCount) and when it no longer matches the scene (IsStale). Clicked button names gather in
 * m_clicks, which starts empty for each test.
 */
using System.Numerics;
using Shouldly;
using Terraceworks.Core;
using Terraceworks.Platform;
using Terraceworks.Platform.UI;
using Terraceworks.RefData;
using Xunit;

namespace Terraceworks.Tests.UI;

public class FrameLayoutTests : WidgetTestBase
{
    private readonly List<string> m_clicks = new();
    /// <summary>
    /// Set by BuildFixture; null in tests that do not call it.
    /// </summary>
    private RectTransform m_board;

    /// <summary>
    /// The screen canvas of the base plus a world board in front of the camera, an overlay canvas
    /// sorted above and a second base canvas made after it.
    /// </summary>
    private void BuildFixture()
    {
        BootCanvas();
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.gameObject.tag = "MainCamera";
        var overlay = ScreenCanvas("Overlay", 5);
        Rect("Toast", overlay, new Vector2(300, 80)).gameObject.AddComponent<Image>();
        // Shares sorting order 0 with the base canvas, so only its later creation puts it above
        // that one. Overlay was made earlier than this canvas, yet its order 5 keeps it on top.
        var base2 = ScreenCanvas("Base2", 0);
        Rect("Bar", base2, new Vector2(750, 100), new Vector2(0, 600)).gameObject.AddComponent<Image>();

        var panel = Rect("Panel", CanvasRoot, new Vector2(400, 300));
        panel.gameObject.AddComponent<Image>();
        panel.gameObject.AddComponent<Button>();
        Rect("Title", panel, new Vector2(300, 60)).gameObject.AddComponent<Text>().text = "Shop";
        // Three ways of not being drawn follow. Faded is active but has alpha 0, so it stays in
        // the layout and is not drawn.
        var faded = Rect("Faded", CanvasRoot, new Vector2(100, 100));
        faded.gameObject.AddComponent<Image>();
        faded.gameObject.AddComponent<CanvasGroup>().alpha = 0f;
        // An inactive element is missing from the layout altogether.
        var hidden = Rect("Hidden", CanvasRoot, new Vector2(100, 100));
        hidden.gameObject.AddComponent<Image>();
        hidden.gameObject.SetActive(false);
        // Has no graphic: listed, but with nothing to draw.
        Rect("Empty", CanvasRoot, new Vector2(100, 100));

        var boardGo = GameObject.Create<RectTransform>("Board");
        boardGo.AddComponent<Canvas>().renderMode = CanvasRenderMode.WorldSpace;
        m_board = (RectTransform)boardGo.transform;
        m_board.sizeDelta = new Vector2(200, 100);
        // The camera is left unturned at the origin, and from there -z is in front: the board is
        // laid out at z -10 and left out at z +10.
        m_board.position = new Vector3(0, 0, -10);
        Rect("Coin", m_board, new Vector2(50, 50)).gameObject.AddComponent<Image>();
    }

    private static RectTransform ScreenCanvas(string name, int order)
    {
        // The render mode is left at its default, so this canvas sorts among the screen canvases.
        var go = GameObject.Create<RectTransform>(name);
        go.AddComponent<Canvas>().sortingOrder = order;
        return (RectTransform)go.transform;
    }

    private static string[] Names(IEnumerable<UINode> nodes) => nodes.Select(n => n.gameObject.name).ToArray();

    private static string[] Drawn() => Names(UILayout.Current.Nodes.Where(n => n.WouldDraw));

    [Fact]
    public void The_frame_layout_lists_every_element_back_to_front_and_marks_what_is_drawn()
    {
        BuildFixture();
        Frame(Px(300, 300), false);

        Names(UILayout.Current.Nodes).ShouldBe(new[]
        {
            "Board", "Coin",                                    // world canvases first
            "Canvas", "Panel", "Title", "Faded", "Empty",       // then screen canvases by sorting order,
            "Base2", "Bar",                                     // equal orders in scene order
            "Overlay", "Toast",
        });
        // The canvases themselves, Faded and Empty drop out; Hidden was not listed in the first
        // place.
        Drawn().ShouldBe(new[] { "Coin", "Panel", "Title", "Bar", "Toast" });
        // Eleven nodes carry depths 0 to 10, so depth is the position in the whole list and does
        // not start again at each canvas.
        UILayout.Current.Nodes.Select(n => n.depth).ShouldBe(Enumerable.Range(0, 11));
        // The board stands on the camera's axis: its centre is the screen's.
        UILayout.Current.NodeOf(m_board.Find("Coin").gameObject).ScreenRect().center.ShouldBe(Px(0, 0));
    }

    [Fact]
    public void A_world_canvas_behind_the_camera_is_left_out_of_the_layout()
    {
        BuildFixture();
        m_board.position = new Vector3(0, 0, 10);
        Frame(Px(300, 300), false);

        // The child goes with its canvas: Coin is missing from the drawn names below too.
        UILayout.Current.NodeOf(m_board.gameObject).ShouldBeNull();
        Drawn().ShouldBe(new[] { "Panel", "Title", "Bar", "Toast" });

        // Leaving the layout is not final; the next frame after the board returns lists it again,
        // at the back.
        m_board.position = new Vector3(0, 0, -10);
        Frame(Px(300, 300), false);
        Drawn()[0].ShouldBe("Coin");
    }

    [Theory]
    [InlineData("S0 S0 S0", "0 1 2")]          // equal keys keep scene order
    [InlineData("S5 S0 W0", "2 1 0")]          // world before screen, then by sorting order
    [InlineData("S1 W3 S1 W-1 S0", "3 1 4 0 2")]
    public void Root_canvases_are_drawn_world_first_then_by_sorting_order(string canvases, string expected)
    {
        BootEngine();
        var made = new List<Canvas>();
        // A spec is a letter for the render mode followed by the sorting order, which may be
        // negative: "W-1" is a world canvas of order -1.
        foreach (var spec in canvases.Split(' '))
        {
            var c = GameObject.Create<RectTransform>("C" + made.Count).AddComponent<Canvas>();
            c.renderMode = spec[0] == 'W' ? CanvasRenderMode.WorldSpace : CanvasRenderMode.ScreenSpace;
            c.sortingOrder = int.Parse(spec[1..]);
            made.Add(c);
        }
        var order = new List<Canvas>();
        Canvas.GetDrawOrder(order);
        // The expected numbers are creation indices. For "S1 W3 S1 W-1 S0" the world canvases come
        // first by order, 3 (-1) and 1 (3), then the screen ones, 4 (0), 0 (1) and 2 (1), where
        // the tie keeps creation order.
        order.Select(c => made.IndexOf(c)).ShouldBe(expected.Split(' ').Select(int.Parse));
    }

    [Fact]
    public void The_layout_is_built_once_a_frame_though_the_frame_hit_tests_and_draws()
    {
        BootCanvas();
        ButtonAt("Buy", CanvasRoot, new Vector2(200, 100), Vector2.Zero, m_clicks);
        Frame(Px(0, 0), false); // the first frame lays out on demand, then again at its end

        var layout = UILayout.Current;
        // Read after the first frame, so that frame's extra build on demand stays out of the
        // count.
        long before = layout.BuildCount;
        var drawn = new List<string>();
        for (int i = 0; i < 6; i++)
        {
            Frame(Px(0, 0), i % 2 == 0);                       // presses and releases: a hit test every frame
            ToolMgr.IsPointerOverAnything().ShouldBeTrue();    // another between frames
            drawn.AddRange(Drawn());                           // and a draw, which only reads
        }

        // One build for each of the six frames, although each had two hit tests and a draw. Even
        // frames press and odd ones release, which makes three clicks.
        layout.BuildCount.ShouldBe(before + 6);
        m_clicks.Count.ShouldBe(3);
        drawn.ShouldBe(Enumerable.Repeat("Buy", 6));
    }

    [Fact]
    public void Frames_that_change_nothing_keep_the_layout_and_a_move_is_laid_out_once_and_hit_where_it_went()
    {
        BootCanvas();
        var buy = ButtonAt("Buy", CanvasRoot, new Vector2(200, 100), Vector2.Zero, m_clicks);
        // The button covers 100 by 50 units either side of the centre, so a pointer at (300, 300)
        // misses it and causes no change of its own.
        Frame(Px(300, 300), false);
        var layout = UILayout.Current;
        long built = layout.BuildCount;
        for (int i = 0; i < 5; i++) Frame(Px(300, 300), false);
        layout.BuildCount.ShouldBe(built);

        ((RectTransform)buy.transform).anchoredPosition = new Vector2(300, 300);
        Frame(Px(300, 300), false);
        Frame(Px(300, 300), false);
        // The first frame lays the move out and the second finds nothing new, hence one build for
        // two frames.
        layout.BuildCount.ShouldBe(built + 1);
        layout.NodeOf(buy.gameObject).ScreenRect().center.ShouldBe(Px(300, 300));
        Tap(300, 300);
        m_clicks.ShouldBe(new[] { "Buy" });
        // The old place must no longer answer, so the list of clicks stays as it was.
        Tap(0, 0);
        m_clicks.ShouldBe(new[] { "Buy" });
    }

    [Fact]
    public void A_button_shown_since_the_last_frame_takes_the_tap_that_arrives_with_it()
    {
        BootCanvas();
        ButtonAt("Under", CanvasRoot, new Vector2(400, 400), Vector2.Zero, m_clicks);
        // Made after Under, so it lies on top wherever both are active.
        var over = ButtonAt("Over", CanvasRoot, new Vector2(200, 200), Vector2.Zero, m_clicks);
        over.gameObject.SetActive(false);
        Frame(Px(300, 300), false);
        long built = UILayout.Current.BuildCount;

        // The layout left by the last frame knows only Under. The press has to notice that it is
        // stale and rebuild before hit testing, or Under would take the tap.
        over.gameObject.SetActive(true);
        Tap(0, 0);

        m_clicks.ShouldBe(new[] { "Over" });
        UILayout.Current.BuildCount.ShouldBe(built + 3); // laid out again for the press, then once per frame
    }

    [Fact]
    public void A_window_opened_by_a_tap_is_what_later_hit_tests_of_the_same_input_pass_see()
    {
        BootCanvas();
        var open = ButtonAt("Open", CanvasRoot, new Vector2(200, 100), Vector2.Zero, m_clicks);
        var dialog = Rect("Dialog", CanvasRoot, new Vector2(500, 500));
        dialog.gameObject.AddComponent<Image>();
        ButtonAt("Ok", dialog, new Vector2(200, 100), Vector2.Zero, m_clicks);
        dialog.gameObject.SetActive(false);
        open.onClick.AddListener(() => dialog.gameObject.SetActive(true));
        var probe = new HitProbe();
        // The event system is touched before the probe is added, so that it comes first in the
        // input pass. The "Ok" expected below needs the click to be handled before the probe
        // looks.
        _ = UIEventSystem.Current;
        Engine.Frames.AddInputProcessor(probe);

        Frame(Px(0, 0), true);
        Frame(Px(0, 0), false); // the click opens the dialog in the middle of the input pass

        // On the release frame the probe already sees the button in the new dialog, yet that
        // release clicks only Open, where the press began.
        probe.Seen.ShouldBe(new[] { "Open", "Ok" });
        m_clicks.ShouldBe(new[] { "Open" });
    }

    /// <summary>
    /// Each case makes one change to the fixture and reads IsStale straight away, with no frame in
    /// between. True is expected when the change touches which elements exist, their order, place,
    /// visibility or response; false when the layout would come out the same.
    /// </summary>
    [Theory]
    [InlineData("nothing", false)]
    [InlineData("show", true)]
    [InlineData("hide", true)]
    [InlineData("destroy", true)]
    [InlineData("move", true)]
    [InlineData("reparent", true)]
    [InlineData("reorder", true)]
    [InlineData("add image", true)]
    [InlineData("disable image", true)]
    [InlineData("add canvas", true)]
    [InlineData("resize window", true)]
    [InlineData("move camera", true)]
    [InlineData("resize element", true)]
    [InlineData("re-anchor element", true)]
    [InlineData("same position again", false)]
    [InlineData("fade group", true)]
    [InlineData("grey button", true)]
    [InlineData("zoom camera", true)]
    [InlineData("shake camera", true)]
    [InlineData("re-sort canvas", true)]
    [InlineData("recolour image", false)]   // drawn from the image itself, not laid out
    [InlineData("retext", false)]
    public void A_layout_knows_when_the_scene_changed_under_it(string change, bool stale)
    {
        BuildFixture();
        var hidden = CanvasRoot.Find("Hidden");
        var panel = CanvasRoot.Find("Panel");
        var empty = CanvasRoot.Find("Empty");
        // A frame first brings the layout up to date, so a stale flag further down can only come
        // from the change under test.
        Frame(Px(300, 300), false);
        UILayout.Current.IsStale.ShouldBeFalse();

        switch (change)
        {
            case "show": hidden.gameObject.SetActive(true); break;
            case "hide": panel.gameObject.SetActive(false); break;
            // Empty draws nothing but is still a node in the list, so its removal counts.
            case "destroy": GameObject.Destroy(empty.gameObject); break;
            case "move": ((RectTransform)panel).anchoredPosition = new Vector2(10, 0); break;
            case "reparent": empty.SetParent(panel, false); break;
            case "reorder": panel.SetAsLastSibling(); break;
            case "add image": empty.gameObject.AddComponent<Image>(); break;
            case "disable image": panel.gameObject.GetComponent<Image>().enabled = false; break;
            case "add canvas": ScreenCanvas("Late", 0); break;
            case "resize window": Engine.Screen.width = 800; break;
            // The board's place on screen comes from projecting it through the camera, so moving,
            // zooming or shaking the camera moves its nodes although no element changed.
            case "move camera": Camera.main.transform.position = new Vector3(1, 0, 0); break;
            case "resize element": ((RectTransform)panel).sizeDelta = new Vector2(10, 10); break;
            case "re-anchor element": ((RectTransform)panel).anchorMin = Vector2.Zero; break;
            // Assigning the value already held must not count as a move, or code that writes
            // positions each frame would force a rebuild each time.
            case "same position again": panel.localPosition = panel.localPosition; break;
            // Going from alpha 0 to 0.5 turns Faded from an element that is not drawn into one
            // that is.
            case "fade group": CanvasRoot.Find("Faded").gameObject.GetComponent<CanvasGroup>().alpha = 0.5f; break;
            case "grey button": panel.gameObject.GetComponent<Button>().interactable = false; break;
            case "zoom camera": Camera.main.fieldOfView = 40f; break;
            case "shake camera": Camera.main.shakeOffset = new Vector3(0.1f, 0, 0); break;
            case "re-sort canvas": CanvasRoot.gameObject.GetComponent<Canvas>().sortingOrder = 9; break;
            case "recolour image": panel.gameObject.GetComponent<Image>().color = new Color(1, 0, 0, 1); break;
            // The element's size comes from its sizeDelta and not from its text, so a longer
            // string leaves the layout valid.
            case "retext": panel.Find("Title").gameObject.GetComponent<Text>().text = "Shop!"; break;
        }

        UILayout.Current.IsStale.ShouldBe(stale);
    }
}
