/*
 * Checks where the layout puts rectangles on screen, and how rich text is split into coloured
 * runs. The placement tests build a small tree, lay it out and compare screen rectangles. Canvas
 * coordinates start at the centre with y up, while screen coordinates start at the top left with y
 * down, so a canvas point (x, y) is expected at (375 + x, 667 - y).
 */
using System.Numerics;
using Shouldly;
using Terraceworks.Platform;
using Xunit;
using Terraceworks.Platform.UI;

namespace Terraceworks.Tests.UI;

public class LayoutTests : WidgetTestBase
{
    // Child of a 400 x 200 panel centred on the canvas (canvas x -200..200, y -100..100).
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100, 50, 0, 0, -50, -25, 50, 25)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 100, 50, 10, -10, -190, 40, -90, 90)]        // top-left corner, inset
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, -20, -20, 0, 0, -190, -90, 190, 90)]     // stretched with a margin
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, 60, 30, -5, 5, 135, -95, 195, -65)]          // bottom-right
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0, 40, 0, 0, -200, 60, 200, 100)]          // a strip along the top
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 80, 80, 0, 0, 0, 0, 80, 80)]         // pivot at its own corner
    public void Anchors_pivot_size_and_position_place_the_rectangle(
        float aMinX, float aMinY, float aMaxX, float aMaxY, float pX, float pY, float sX, float sY, float posX, float posY,
        float xMin, float yMin, float xMax, float yMax)
    {
        BootCanvas();
        var panel = Rect("Panel", CanvasRoot, new Vector2(400, 200));
        var child = Rect("Child", panel, new Vector2(sX, sY), new Vector2(posX, posY));
        // Anchors are fractions of the panel and the size is added to the span between them. In
        // the top-left case the anchor is (-200, 100), the offset moves it to (-190, 90), and 100
        // x 50 hangs down to y = 40; in the stretched case 400 - 20 leaves a width of 380.
        child.anchorMin = new Vector2(aMinX, aMinY);
        child.anchorMax = new Vector2(aMaxX, aMaxY);
        child.pivot = new Vector2(pX, pY);

        var r = Node(child.gameObject).ScreenRect();
        r.xMin.ShouldBe(375 + xMin, 0.01f);
        r.xMax.ShouldBe(375 + xMax, 0.01f);
        // The y axis flips, so the smallest screen y comes from the largest canvas y.
        r.yMin.ShouldBe(667 - yMax, 0.01f);
        r.yMax.ShouldBe(667 - yMin, 0.01f);
        child.rect.size.ShouldBe(new Vector2(xMax - xMin, yMax - yMin));
    }

    [Fact]
    public void Scale_of_a_parent_scales_its_children_about_the_pivot_and_the_canvas_fits_the_window()
    {
        BootCanvas();
        var panel = Rect("Panel", CanvasRoot, new Vector2(200, 100), new Vector2(100, 0));
        panel.localScale = new Vector3(2, 2, 1);
        // The parent's scale doubles both offset and size: the child's centre is at 100 + 2 * 25 =
        // 150 and it is 100 wide, so it spans x 100..200.
        var child = Rect("Child", panel, new Vector2(50, 50), new Vector2(25, 0));
        var r = Node(child.gameObject).ScreenRect();
        r.ShouldBe(new Rect(375 + 100 + 0, 667 - 50, 100, 100));

        // A wider window keeps the whole design height; the canvas grows sideways.
        Engine.Screen.width = 1000;
        // Height decides the scale here: 667 / 1334 = 0.5, and the width of 1000 then holds 1000 /
        // 0.5 = 2000 canvas units.
        Engine.Screen.height = 667;
        Canvas.ScaleFactor.ShouldBe(0.5f, 0.0001f);
        CanvasRoot.gameObject.GetComponent<Canvas>().CanvasSize.ShouldBe(new Vector2(2000, 1334));
    }

    [Fact]
    public void Grid_and_vertical_groups_place_their_active_children()
    {
        BootCanvas();
        var grid = Rect("Grid", CanvasRoot, new Vector2(300, 400));
        var g = grid.gameObject.AddComponent<GridLayoutGroup>();
        g.cellSize = new Vector2(100, 50);
        g.spacing = new Vector2(10, 20);
        g.constraint = GridConstraint.FixedColumnCount;
        g.constraintCount = 2;
        var cells = Enumerable.Range(0, 5).Select(i => Rect("c" + i, grid, Vector2.Zero)).ToList();
        // An inactive child takes up no cell, so cell 2 moves into the second column and cell 4
        // ends the second row, 50 + 20 below the first.
        cells[1].gameObject.SetActive(false);

        var layout = new UILayout();
        layout.Build();
        // Grid top-left at canvas (-150, 200): visible cells 0, 2, 3, 4 fill row by row.
        layout.NodeOf(cells[0].gameObject).ScreenRect().ShouldBe(new Rect(375 - 150, 667 - 200, 100, 50));
        layout.NodeOf(cells[2].gameObject).ScreenRect().ShouldBe(new Rect(375 - 40, 667 - 200, 100, 50));
        layout.NodeOf(cells[4].gameObject).ScreenRect().ShouldBe(new Rect(375 - 40, 667 - 130, 100, 50));

        var column = Rect("Column", CanvasRoot, new Vector2(200, 10));
        var v = column.gameObject.AddComponent<VerticalLayoutGroup>();
        v.spacing = 5;
        // The height of 10 is replaced by the sum of padding, rows and spacing, 85 in all. The
        // column grows about its centre, so its top is 42.5 above the middle and r1 starts 10 + 30
        // + 5 = 45 below that top.
        v.fitHeight = true;
        v.padding.top = 10;
        var rows = new[] { Rect("r0", column, new Vector2(0, 30)), Rect("r1", column, new Vector2(0, 40)) };
        layout.Build();
        column.rect.height.ShouldBe(10 + 30 + 5 + 40);
        layout.NodeOf(rows[1].gameObject).ScreenRect().ShouldBe(new Rect(375 - 100, 667 - 42.5f + 45, 200, 40));
    }

    [Fact]
    public void Colour_tags_become_coloured_runs_and_unknown_tags_stay_as_text()
    {
        var spans = RichText.Parse("Get <color=#00FF00>10 gems</color> now <blink>!");
        spans.Select(s => s.text).ShouldBe(new[] { "Get ", "10 gems", " now <blink>!" });
        // A run outside any colour tag carries null rather than a default colour, so the two can
        // be told apart.
        spans[1].color.ShouldBe(new Terraceworks.Platform.Color(0, 1, 0, 1));
        spans[0].color.ShouldBeNull();
        RichText.Strip("<color=red>x</color><b>y</b>").ShouldBe("xy");
    }
}
