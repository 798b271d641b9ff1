/*
 * Checks which interface element the pointer finds and what a tap, drag or hover then does to it.
 * Each test boots a canvas, builds a few rectangles in canvas units measured from the centre, then
 * feeds pointer frames and reads the outcome. Buttons made by ButtonAt put their name into one
 * shared click list, so comparing that list proves both who was hit and in what order. Creation
 * order matters, since a later sibling lies above an earlier one.
 */
using System.Numerics;
using Shouldly;
using Terraceworks.Platform;
using Xunit;
using Terraceworks.Core;
using Terraceworks.Platform.UI;
using Terraceworks.UI;

namespace Terraceworks.Tests.UI;

public class HitTestTests : WidgetTestBase
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the list starts empty; within a
    /// test it accumulates, and later assertions include the earlier clicks.
    /// </summary>
    private readonly List<string> m_clicks = new();

    [Fact]
    public void A_tap_reaches_only_the_top_most_button_under_it()
    {
        BootCanvas();
        ButtonAt("Back", CanvasRoot, new Vector2(400, 400), Vector2.Zero, m_clicks);
        // Front covers 0..100 on both axes and Back covers -200..200, so (50, 50) lies in both and
        // (-150, -150) only in Back.
        ButtonAt("Front", CanvasRoot, new Vector2(100, 100), new Vector2(50, 50), m_clicks);

        Tap(50, 50);
        Tap(-150, -150);
        m_clicks.ShouldBe(new[] { "Front", "Back" });
    }

    [Fact]
    public void The_pointer_tests_see_the_interface_and_its_layer()
    {
        BootCanvas();
        var panel = ButtonAt("Panel", CanvasRoot, new Vector2(200, 200), Vector2.Zero, m_clicks);
        Frame(Px(0, 0), false);
        ToolMgr.IsPointerOverAnything().ShouldBeTrue();
        ToolMgr.IsPointerOverUI().ShouldBeFalse(); // layer 0, not the interface layer
        // No frame runs between this change and the next question, so the answer has to come from
        // the object's present layer, not one noted when the pointer moved.
        panel.gameObject.layer = ToolMgr.UI_LAYER;
        ToolMgr.IsPointerOverUI().ShouldBeTrue();
        Frame(Px(300, 300), false);
        ToolMgr.IsPointerOverAnything().ShouldBeFalse();
        ToolMgr.IsPointerOverUI().ShouldBeFalse();
    }

    [Fact]
    public void A_panel_drawn_over_a_button_swallows_the_tap_unless_it_lets_touches_through()
    {
        BootCanvas();
        ButtonAt("Button", CanvasRoot, new Vector2(200, 200), Vector2.Zero, m_clicks);
        // Created after the button, so it lies on top; it has a graphic but no click handler, and
        // must still stop the tap.
        var cover = Rect("Cover", CanvasRoot, new Vector2(600, 600));
        var img = cover.gameObject.AddComponent<Image>();

        Tap(0, 0);
        m_clicks.ShouldBeEmpty();

        img.raycastTarget = false;
        Tap(0, 0);
        m_clicks.ShouldBe(new[] { "Button" });

        // Blocking is switched back on first, so the third tap can get through only because of the
        // CanvasGroup.
        img.raycastTarget = true;
        cover.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        Tap(0, 0);
        m_clicks.ShouldBe(new[] { "Button", "Button" });
    }

    [Fact]
    public void A_tap_on_a_child_graphic_presses_the_button_above_it_and_held_buttons_are_marked()
    {
        BootCanvas();
        var b = ButtonAt("Buy", CanvasRoot, new Vector2(300, 120), Vector2.Zero, m_clicks);
        var icon = Rect("Icon", b.transform, new Vector2(60, 60), new Vector2(-100, 0));
        icon.gameObject.AddComponent<Image>();
        var label = Rect("Label", b.transform, new Vector2(200, 60), new Vector2(40, 0));
        label.gameObject.AddComponent<Text>().text = "Buy";

        // The icon spans x -130..-70 and the label -60..140, so x = -100 touches the icon alone
        // and the press has to climb to the parent button.
        Frame(Px(-100, 0), true);
        b.IsPressed.ShouldBeTrue();
        Node(b.gameObject).tint.ShouldBeLessThan(1f);
        Frame(Px(-100, 0), false);
        b.IsPressed.ShouldBeFalse();
        m_clicks.ShouldBe(new[] { "Buy" });
        // Hover stays with the graphic that was hit, unlike the press, which goes to the button.
        UIEventSystem.Current.Hovered.ShouldBe(icon.gameObject);
    }

    [Fact]
    public void A_button_that_is_not_interactable_ignores_taps_and_is_drawn_grey()
    {
        BootCanvas();
        var b = ButtonAt("Upgrade", CanvasRoot, new Vector2(200, 100), Vector2.Zero, m_clicks);
        b.interactable = false;
        Tap(0, 0);
        m_clicks.ShouldBeEmpty();
        b.CanClick.ShouldBeFalse();
        Node(b.gameObject).grey.ShouldBeTrue();
    }

    [Fact]
    public void Releasing_away_from_the_button_or_dragging_a_list_cancels_the_tap()
    {
        BootCanvas();
        ButtonAt("Row", CanvasRoot, new Vector2(200, 100), Vector2.Zero, m_clicks);
        // The press lands inside the row (±100 by ±50) and the release outside it, so no click may
        // follow.
        Frame(Px(0, 0), true);
        Frame(Px(300, 300), false);
        m_clicks.ShouldBeEmpty();

        var view = Rect("List", CanvasRoot, new Vector2(400, 300), new Vector2(0, -400));
        view.gameObject.AddComponent<Image>();
        view.gameObject.AddComponent<RectMask>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var content = Rect("Content", view, new Vector2(0, 1000));
        // Anchored across the top edge, the content takes the view's width and hangs down from its
        // top; 1000 units in a 300-unit view leave 700 to scroll.
        content.anchorMin = new Vector2(0, 1); content.anchorMax = new Vector2(1, 1); content.pivot = new Vector2(0.5f, 1);
        scroll.content = content;
        ButtonAt("InList", content, new Vector2(200, 80), new Vector2(0, -60), m_clicks);

        // The finger rises 60 and then 50 units, from -360 to -250, which gives the offset of 110.
        Frame(Px(0, -360), true);
        Frame(Px(0, -300), true);
        Frame(Px(0, -250), true);
        scroll.Offset.Y.ShouldBe(110f, 0.5f); // the content follows the finger
        Frame(Px(0, -250), false);
        m_clicks.ShouldBeEmpty();
        // 120 idle frames let the glide run out, so the velocity can be compared with exactly
        // zero.
        for (int i = 0; i < 120; i++) Frame(Px(0, -250), false);
        scroll.Offset.Y.ShouldBeGreaterThan(110f); // and glides on after the flick
        scroll.Offset.Y.ShouldBeLessThanOrEqualTo(scroll.Overflow.Y);
        scroll.velocity.ShouldBe(Vector2.Zero);
    }

    [Fact]
    public void Elements_clipped_by_a_viewport_cannot_be_hit_outside_it()
    {
        BootCanvas();
        var view = Rect("View", CanvasRoot, new Vector2(200, 200));
        view.gameObject.AddComponent<RectMask>();
        ButtonAt("Tall", view, new Vector2(100, 600), Vector2.Zero, m_clicks);
        // The button reaches y = 300 but its view ends at 100, so 250 is inside the button and
        // outside the clip.
        Tap(0, 250);
        m_clicks.ShouldBeEmpty();
        Tap(0, 50);
        m_clicks.ShouldBe(new[] { "Tall" });
    }

    [Fact]
    public void The_panel_hit_tester_reports_one_result_the_top_most()
    {
        BootCanvas();
        var panel = Rect("Panel", CanvasRoot, new Vector2(600, 600));
        var raycaster = panel.gameObject.AddComponent<OrvGraphicRaycaster>();
        for (int i = 0; i < 3; i++) Rect("Layer" + i, panel, new Vector2(300, 300)).gameObject.AddComponent<Image>();
        var layout = new UILayout();
        layout.Build();
        var results = new List<RaycastResult>();
        raycaster.Raycast(layout, Px(0, 0), results);
        results.Count.ShouldBe(1);
        results[0].gameObject.name.ShouldBe("Layer2");
        OrvGraphicRaycaster.s_SortedGraphics.Count.ShouldBe(3);
        raycaster.Raycast(layout, Px(0, 0), results);
        OrvGraphicRaycaster.s_SortedGraphics.Count.ShouldBe(3); // scratch, not a growing history
    }

    [Fact]
    public void Pointer_enter_and_exit_reach_event_triggers()
    {
        BootCanvas();
        var box = Rect("Box", CanvasRoot, new Vector2(100, 100));
        box.gameObject.AddComponent<Image>();
        var trigger = box.gameObject.AddComponent<EventTrigger>();
        var events = new List<string>();
        trigger.AddListener(EventTriggerType.PointerEnter, _ => events.Add("enter"));
        trigger.AddListener(EventTriggerType.PointerExit, _ => events.Add("exit"));

        // Starting outside the box (±50) gives a clean enter; the move from (0, 0) to (10, 10)
        // stays inside and must not raise a second one.
        Frame(Px(300, 300), false);
        Frame(Px(0, 0), false);
        Frame(Px(10, 10), false);
        Frame(Px(300, 300), false);
        events.ShouldBe(new[] { "enter", "exit" });
    }

    [Fact]
    public void A_world_canvas_is_hit_where_the_camera_shows_it()
    {
        BootCanvas();
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.gameObject.tag = "MainCamera";
        var board = GameObject.Create<RectTransform>("Board");
        var canvas = board.AddComponent<Canvas>();
        canvas.renderMode = CanvasRenderMode.WorldSpace;
        board.AddComponent<GraphicRaycaster>();
        ((RectTransform)board.transform).sizeDelta = new Vector2(200, 100);
        // Negative z is in front of this camera, as the hit below and the miss at z = 10 show.
        board.transform.position = new Vector3(0, 0, -10);
        ButtonAt("Collect", board.transform, new Vector2(100, 60), Vector2.Zero, m_clicks);

        Tap(0, 0); // the screen centre is where the camera projects the board
        m_clicks.ShouldBe(new[] { "Collect" });

        board.transform.position = new Vector3(0, 0, 10); // behind the camera: not drawn, not hit
        Tap(0, 0);
        m_clicks.Count.ShouldBe(1);
    }
}
