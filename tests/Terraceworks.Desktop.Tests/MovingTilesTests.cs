/*
 * Checks which screen tiles MovingTiles marks and that its rectangles cover exactly those. A frame
 * runs Begin, then Mark or MarkPixels, then Finish, after which the results are read. PixelView
 * and BoxAt let the tests place boxes in screen pixels, so the expected tiles follow from plain
 * arithmetic, independent of the projection under test.
 */
using System.Numerics;
using Terraceworks.Desktop;
using Terraceworks.Platform.Rendering;
using Xunit;

namespace Terraceworks.Desktop.Tests;

public class MovingTilesTests
{
    /// <summary>
    /// W and H have to be whole multiples of T: the tile counts below use integer division, which
    /// would leave a partial tile at the edge unchecked.
    /// </summary>
    private const int W = 320, H = 160, T = MovingTiles.TILE, M = MovingTiles.MARGIN;
    private static readonly MeshData Box = MeshPrimitives.Box();

    // World units are pixels from the screen's middle (no perspective: w stays 1).
    private static readonly Matrix4x4 PixelView = Matrix4x4.CreateScale(2f / W, 2f / H, 0.01f);

    /// <summary>
    /// Centres a box of sx by sy pixels on pixel (x, y). An x of 100 becomes -60 in the world and
    /// -0.375 after PixelView, which is pixel 100 of 320 again. Y is not flipped, so pixel row 0
    /// lies at -1.
    /// </summary>
    private static Matrix4x4 BoxAt(float x, float y, float sx, float sy) =>
        Matrix4x4.CreateScale(sx, sy, 1f) * Matrix4x4.CreateTranslation(x - W / 2f, y - H / 2f, 0f);

    /// <summary>Every marked tile lies in exactly one rectangle, every rectangle only over marked tiles, and the sums agree.</summary>
    private static void AssertRectsCoverMarks(MovingTiles tiles)
    {
        // Holds the index of the covering rectangle plus one, so 0 means that none has claimed the
        // tile yet.
        var owner = new int[(W / T) * (H / T)];
        int area = 0;
        var rects = tiles.Rects.ToArray();
        for (int i = 0; i < rects.Length; i++)
        {
            var r = rects[i];
            Assert.True(r.X0 % T == 0 && r.Y0 % T == 0 && r.X1 > r.X0 && r.Y1 > r.Y0, $"rectangle {r} is not on the tile grid");
            area += r.Area;
            // X1 and Y1 are exclusive, so these loops visit just the tiles inside the rectangle.
            for (int y = r.Y0 / T; y < r.Y1 / T; y++)
                for (int x = r.X0 / T; x < r.X1 / T; x++)
                {
                    Assert.True(tiles.IsMarked(x, y), $"rectangle {r} covers the unmarked tile ({x},{y})");
                    Assert.True(owner[y * (W / T) + x] == 0, $"tile ({x},{y}) lies in two rectangles");
                    owner[y * (W / T) + x] = i + 1;
                }
        }
        // The loop above shows that no unmarked tile is covered; this one shows that no marked
        // tile is left out.
        for (int y = 0; y < H / T; y++)
            for (int x = 0; x < W / T; x++)
                if (tiles.IsMarked(x, y)) Assert.True(owner[y * (W / T) + x] != 0, $"marked tile ({x},{y}) is in no rectangle");
        Assert.Equal(area, tiles.Area);
    }

    [Theory]
    // One box well inside: its pixels, the margin, rounded out to tiles.
    [InlineData(new[] { 100f, 60f, 20f, 20f })]
    // Over the screen's corner: clipped to it.
    [InlineData(new[] { 5f, 5f, 30f, 30f })]
    // An L and a staircase: rows that differ must not be stacked into one rectangle.
    [InlineData(new[] { 40f, 40f, 60f, 16f, 20f, 80f, 16f, 60f })]
    [InlineData(new[] { 40f, 20f, 20f, 20f, 56f, 36f, 20f, 20f, 72f, 52f, 20f, 20f, 200f, 100f, 100f, 40f })]
    public void Boxes_mark_the_tiles_under_them_and_the_rectangles_cover_exactly_those(float[] boxes)
    {
        var tiles = new MovingTiles();
        tiles.Begin(W, H);
        // Each group of four numbers is one box: centre x, centre y, width and height.
        for (int i = 0; i < boxes.Length; i += 4) tiles.Mark(Box, BoxAt(boxes[i], boxes[i + 1], boxes[i + 2], boxes[i + 3]), PixelView);
        tiles.Finish();

        for (int y = 0; y < H / T; y++)
            for (int x = 0; x < W / T; x++)
            {
                bool under = false;
                for (int i = 0; i < boxes.Length; i += 4)
                {
                    // The first case, centred on x 100 and 20 wide, reaches from 90 - M to 110 +
                    // M.
                    float x0 = boxes[i] - boxes[i + 2] / 2 - M, x1 = boxes[i] + boxes[i + 2] / 2 + M;
                    float y0 = boxes[i + 1] - boxes[i + 3] / 2 - M, y1 = boxes[i + 1] + boxes[i + 3] / 2 + M;
                    // The comparisons are strict, so a tile that only touches the widened edge is
                    // not under the box. Parts off the screen need no clipping, as the loops visit
                    // on-screen tiles alone.
                    under |= x * T < x1 && (x + 1) * T > x0 && y * T < y1 && (y + 1) * T > y0;
                }
                Assert.True(under == tiles.IsMarked(x, y), $"tile ({x},{y}) marked {tiles.IsMarked(x, y)}, under a box {under}");
            }
        AssertRectsCoverMarks(tiles);
        Assert.True(tiles.Any);
    }

    [Fact]
    public void A_solid_block_of_tiles_is_one_rectangle_and_the_bounds_hold_it()
    {
        var tiles = new MovingTiles();
        tiles.Begin(W, H);
        // The end is exclusive: this marks tiles 2 to 4 across and 1 to 3 down. The rectangle
        // expected below has the same edges, so MarkPixels must add no margin.
        tiles.MarkPixels(2 * T, T, 5 * T, 4 * T);
        tiles.Finish();
        Assert.Equal(new MovingTiles.Rect(2 * T, T, 5 * T, 4 * T), Assert.Single(tiles.Rects.ToArray()));
        Assert.Equal(tiles.Rects[0], tiles.Bounds);

        // The next frame starts from nothing.
        tiles.Begin(W, H);
        tiles.Finish();
        Assert.False(tiles.Any);
        Assert.Equal(0, tiles.Area);
    }

    [Fact]
    public void Off_screen_marks_nothing_and_a_box_around_the_eye_marks_the_whole_screen()
    {
        var tiles = new MovingTiles();
        tiles.Begin(W, H);
        // This box spans x -210 to -190, left of the screen, and the next one y 390 to 410, beyond
        // the height of 160.
        tiles.Mark(Box, BoxAt(-200f, 60f, 20f, 20f), PixelView);
        tiles.Mark(Box, BoxAt(100f, 400f, 20f, 20f), PixelView);
        tiles.Finish();
        Assert.False(tiles.Any);

        // A camera looking down -z from the origin (w = -z): a box around z = 0 reaches behind it.
        var perspective = Matrix4x4.CreatePerspectiveFieldOfView(1f, (float)W / H, 0.5f, 100f);
        tiles.Begin(W, H);
        // The box spans z -0.7 to 0.3, so w runs from 0.7 to -0.3. Corners with w at or below zero
        // have no usable screen position, and the whole screen, 320 * 160 = 51,200 pixels, must be
        // marked instead.
        tiles.Mark(Box, Matrix4x4.CreateTranslation(0f, 0f, -0.2f), perspective);
        tiles.Finish();
        Assert.Equal(W * H, tiles.Area);
        AssertRectsCoverMarks(tiles);
    }
}
