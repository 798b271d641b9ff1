using System.Numerics;
using Terraceworks.Platform.Rendering;

namespace Terraceworks.Desktop;

/// <summary>
/// Which tiles of the screen the moving things cover this frame, from their meshes' bounding boxes
/// carried through the camera, merged into rectangles (runs of tiles along a row, stacked where
/// rows repeat). The edge pass then runs over those rectangles alone, so it costs in proportion to
/// what moves, not to the screen. Pixel coordinates are GL's: origin bottom left. Steady frames
/// allocate nothing.
/// </summary>
public sealed class MovingTiles
{
    /// <summary>Tile side in pixels: small enough to hug a walking figure, big enough to keep the rectangles few.</summary>
    public const int TILE = 16;

    /// <summary>Pixels added around each box: the pass reads a few pixels across an edge, and a box's rim is an edge.</summary>
    public const int MARGIN = 2;

    private bool[] m_marks = Array.Empty<bool>();
    private int m_cols, m_rows, m_width, m_height;
    private Rect[] m_rects = new Rect[64];
    private int[] m_runStart = Array.Empty<int>();

    /// <summary>A rectangle of pixels, x and y from the bottom left, exclusive on the far sides.</summary>
    public readonly record struct Rect(int X0, int Y0, int X1, int Y1)
    {
        public int Area => (X1 - X0) * (Y1 - Y0);
    }

    public int RectCount { get; private set; }
    public ReadOnlySpan<Rect> Rects => m_rects.AsSpan(0, RectCount);

    /// <summary>The rectangle holding every marked tile, or an empty one.</summary>
    public Rect Bounds { get; private set; }

    /// <summary>Pixels inside the rectangles.</summary>
    public int Area { get; private set; }

    public bool Any => RectCount > 0;

    /// <summary>Forget last frame's marks for a screen of this size.</summary>
    public void Begin(int width, int height)
    {
        m_width = Math.Max(0, width);
        m_height = Math.Max(0, height);
        m_cols = (m_width + TILE - 1) / TILE;
        m_rows = (m_height + TILE - 1) / TILE;
        int n = m_cols * m_rows;
        if (m_marks.Length < n) m_marks = new bool[n];
        else Array.Clear(m_marks, 0, n);
        if (m_runStart.Length < m_cols + 1) m_runStart = new int[m_cols + 1];
        RectCount = 0;
        Area = 0;
        Bounds = default;
    }

    /// <summary>Every instance of a frame's group, by its mesh's bounds.</summary>
    public void Mark(RenderGroup group, in Matrix4x4 viewProj)
    {
        var mesh = group.Mesh;
        if (mesh == null) return;
        var instances = group.Instances;
        for (int i = 0; i < group.Count; i++) Mark(mesh, RenderGroup.WorldOf(instances[i]), viewProj);
    }

    /// <summary>
    /// The tiles under a mesh's bounding box at this world matrix; <paramref name="viewProj"/> takes
    /// world points to GL clip space (row vectors). A box reaching behind the eye marks the whole screen.
    /// </summary>
    public void Mark(MeshData mesh, in Matrix4x4 world, in Matrix4x4 viewProj)
    {
        if (m_cols == 0 || m_rows == 0) return;
        var m = world * viewProj;
        var mid = (mesh.BoundsMin + mesh.BoundsMax) * 0.5f;
        var half = (mesh.BoundsMax - mesh.BoundsMin) * 0.5f;
        var c = Vector4.Transform(new Vector4(mid, 1f), m);
        var ax = new Vector4(m.M11, m.M12, m.M13, m.M14) * half.X;
        var ay = new Vector4(m.M21, m.M22, m.M23, m.M24) * half.Y;
        var az = new Vector4(m.M31, m.M32, m.M33, m.M34) * half.Z;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int k = 0; k < 8; k++)
        {
            var p = c + ((k & 1) != 0 ? ax : -ax) + ((k & 2) != 0 ? ay : -ay) + ((k & 4) != 0 ? az : -az);
            if (!(p.W > 1e-4f)) { MarkPixels(0, 0, m_width, m_height); return; }
            float x = p.X / p.W, y = p.Y / p.W;
            if (x < minX) minX = x;
            if (x > maxX) maxX = x;
            if (y < minY) minY = y;
            if (y > maxY) maxY = y;
        }
        // Entirely off one side of the screen: nothing of it shows.
        if (maxX < -1f || minX > 1f || maxY < -1f || minY > 1f) return;
        MarkPixels((int)MathF.Floor((minX + 1f) * 0.5f * m_width) - MARGIN, (int)MathF.Floor((minY + 1f) * 0.5f * m_height) - MARGIN,
                   (int)MathF.Ceiling((maxX + 1f) * 0.5f * m_width) + MARGIN, (int)MathF.Ceiling((maxY + 1f) * 0.5f * m_height) + MARGIN);
    }

    /// <summary>The tiles touched by a pixel rectangle (exclusive far sides), clipped to the screen.</summary>
    public void MarkPixels(int x0, int y0, int x1, int y1)
    {
        x0 = Math.Max(x0, 0);
        y0 = Math.Max(y0, 0);
        x1 = Math.Min(x1, m_width);
        y1 = Math.Min(y1, m_height);
        if (x1 <= x0 || y1 <= y0) return;
        int c0 = x0 / TILE, c1 = (x1 - 1) / TILE, r0 = y0 / TILE, r1 = (y1 - 1) / TILE;
        for (int r = r0; r <= r1; r++)
        {
            int row = r * m_cols;
            for (int col = c0; col <= c1; col++) m_marks[row + col] = true;
        }
    }

    public bool IsMarked(int col, int row) => col >= 0 && row >= 0 && col < m_cols && row < m_rows && m_marks[row * m_cols + col];

    /// <summary>Turns the marks into rectangles: runs along each row, a run carried up while the next row repeats it.</summary>
    public void Finish()
    {
        RectCount = 0;
        Area = 0;
        // Open runs of the row below, by start column: the index of the rectangle they grow, or -1.
        var open = m_runStart;
        Array.Fill(open, -1, 0, m_cols + 1);
        int bx0 = int.MaxValue, by0 = int.MaxValue, bx1 = 0, by1 = 0;
        for (int r = 0; r < m_rows; r++)
        {
            int row = r * m_cols;
            int y0 = r * TILE, y1 = Math.Min(y0 + TILE, m_height);
            int col = 0;
            while (col < m_cols)
            {
                if (!m_marks[row + col])
                {
                    open[col] = -1;
                    col++;
                    continue;
                }
                int start = col;
                while (col < m_cols && m_marks[row + col]) col++;
                int x0 = start * TILE, x1 = Math.Min(col * TILE, m_width);
                int below = open[start];
                if (below >= 0 && m_rects[below].X1 == x1 && m_rects[below].Y1 == y0)
                    m_rects[below] = m_rects[below] with { Y1 = y1 };
                else
                {
                    if (RectCount == m_rects.Length) Array.Resize(ref m_rects, m_rects.Length * 2);
                    below = RectCount++;
                    m_rects[below] = new Rect(x0, y0, x1, y1);
                }
                // Columns inside a run start nothing; a run starting there next row is a new rectangle.
                for (int k = start + 1; k < col; k++) open[k] = -1;
                open[start] = below;
                Area += (x1 - x0) * (y1 - y0);
                if (x0 < bx0) bx0 = x0;
                if (x1 > bx1) bx1 = x1;
                if (y0 < by0) by0 = y0;
                if (y1 > by1) by1 = y1;
            }
        }
        Bounds = RectCount > 0 ? new Rect(bx0, by0, bx1, by1) : default;
    }
}
