using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Terraceworks.Desktop;

/// <summary>
/// The interface kept as one screen-sized picture. The software rasteriser pays for every pixel of
/// every widget picture, and they overlap (a panel, its labels, its bar, its button): the late-game
/// screen sends well over a screen's worth of pixels through it each frame for a picture that hardly
/// changes. Here only the tiles whose widgets changed are drawn again, and the frame copies the tiles
/// anything stands on, once each. The picture holds premultiplied colour, so copying it over the world
/// gives what drawing the widgets there in order gives.
/// </summary>
public sealed class InterfaceLayer : IDisposable
{
    /// <summary>Side of a tile in pixels: the grain of what is copied and drawn again.</summary>
    public const int TILE = 16;

    // Two pictures taking turns: the one copied from this frame is never drawn into in the same
    // frame, or the rasteriser would have to finish the frame so far first while this thread waits.
    private RenderTexture2D m_target, m_spare;
    private int m_w, m_h, m_cols, m_rows;
    // Per tile: covered by some widget this frame, and to be drawn again.
    private bool[] m_covered = Array.Empty<bool>(), m_dirty = Array.Empty<bool>(), m_copied = Array.Empty<bool>();
    private readonly List<TileRect> m_regions = new();
    private readonly List<TileRect> m_copies = new();
    private readonly List<TileRect> m_open = new(), m_next = new();
    private bool m_failed;

    /// <summary>A rectangle of whole tiles, in pixels, clipped to the screen.</summary>
    public readonly record struct TileRect(int x, int y, int width, int height);

    public int Width => m_w;
    public int Height => m_h;
    public int CoveredTiles { get; private set; }
    public int DirtyTiles { get; private set; }
    public IReadOnlyList<TileRect> Regions => m_regions;
    /// <summary>Quads the last <see cref="Composite"/> drew.</summary>
    public int CopiesLastFrame => m_copies.Count;

    /// <summary>False once the driver refused the target: the interface is then drawn straight to the screen.</summary>
    public bool Usable => !m_failed;

    /// <summary>
    /// Readies the grids for a frame of this size; true when the picture was made anew (its old
    /// contents are gone, so everything covered must be drawn).
    /// </summary>
    public bool Begin(int width, int height)
    {
        bool remade = false;
        if (width != m_w || height != m_h || m_target.Id == 0)
        {
            if (m_target.Id != 0) Raylib.UnloadRenderTexture(m_target);
            if (m_spare.Id != 0) Raylib.UnloadRenderTexture(m_spare);
            m_target = m_spare = default;
            m_w = width; m_h = height;
            m_cols = (width + TILE - 1) / TILE; m_rows = (height + TILE - 1) / TILE;
            if (m_covered.Length < m_cols * m_rows)
            {
                m_covered = new bool[m_cols * m_rows];
                m_dirty = new bool[m_cols * m_rows];
                m_copied = new bool[m_cols * m_rows];
            }
            // Room for the most rectangles a grid this size can make (every other tile of every row
            // marked), so a screen that breaks up further than ever later in play grows no list mid-frame.
            int runs = (m_cols + 1) / 2;
            m_next.EnsureCapacity(runs);
            m_open.EnsureCapacity(runs);
            m_regions.EnsureCapacity(runs * m_rows);
            m_copies.EnsureCapacity(runs * m_rows);
            if (width > 0 && height > 0)
            {
                m_target = Raylib.LoadRenderTexture(width, height);
                m_spare = Raylib.LoadRenderTexture(width, height);
                if (m_target.Id == 0 || m_spare.Id == 0)
                {
                    m_failed = true;
                    if (m_target.Id != 0) Raylib.UnloadRenderTexture(m_target);
                    if (m_spare.Id != 0) Raylib.UnloadRenderTexture(m_spare);
                    m_target = m_spare = default;
                }
                else
                {
                    Raylib.SetTextureFilter(m_target.Texture, TextureFilter.Point);
                    Raylib.SetTextureFilter(m_spare.Texture, TextureFilter.Point);
                }
            }
            remade = true;
        }
        Array.Clear(m_covered, 0, m_cols * m_rows);
        Array.Clear(m_dirty, 0, m_cols * m_rows);
        return remade;
    }

    public void MarkCovered(int x0, int y0, int x1, int y1) => Mark(m_covered, x0, y0, x1, y1);

    public void MarkDirty(int x0, int y0, int x1, int y1) => Mark(m_dirty, x0, y0, x1, y1);

    /// <summary>Every covered tile to be drawn again.</summary>
    public void DirtyAllCovered()
    {
        int n = m_cols * m_rows;
        for (int i = 0; i < n; i++) m_dirty[i] |= m_covered[i];
    }

    // Pixel bounds [x0, x1) x [y0, y1) to the tiles they touch.
    private void Mark(bool[] grid, int x0, int y0, int x1, int y1)
    {
        if (x1 <= 0 || y1 <= 0 || x0 >= m_w || y0 >= m_h || x1 <= x0 || y1 <= y0) return;
        int c0 = Math.Max(0, x0) / TILE, c1 = (Math.Min(m_w, x1) - 1) / TILE;
        int r0 = Math.Max(0, y0) / TILE, r1 = (Math.Min(m_h, y1) - 1) / TILE;
        for (int r = r0; r <= r1; r++)
            Array.Fill(grid, true, r * m_cols + c0, c1 - c0 + 1);
    }

    public int CountCovered()
    {
        int n = 0, all = m_cols * m_rows;
        for (int i = 0; i < all; i++) if (m_covered[i]) n++;
        return CoveredTiles = n;
    }

    /// <summary>The dirty tiles as few rectangles, into <see cref="Regions"/>; their count of tiles.</summary>
    public int CollectRegions()
    {
        int tiles = 0, all = m_cols * m_rows;
        for (int i = 0; i < all; i++) if (m_dirty[i]) tiles++;
        DirtyTiles = tiles;
        Merge(m_dirty, m_regions);
        return tiles;
    }

    /// <summary>
    /// Runs of marked tiles along each row, and a run joined to the one above when both span the same
    /// columns: a panel's tiles become one rectangle.
    /// </summary>
    private void Merge(bool[] grid, List<TileRect> into)
    {
        into.Clear();
        m_open.Clear();
        for (int r = 0; r <= m_rows; r++)
        {
            m_next.Clear();
            int c = 0;
            while (r < m_rows && c < m_cols)
            {
                if (!grid[r * m_cols + c]) { c++; continue; }
                int start = c;
                while (c < m_cols && grid[r * m_cols + c]) c++;
                m_next.Add(new TileRect(start, r, c - start, 1));
            }
            // Open rectangles that go on in this row grow; the others are done.
            for (int i = 0; i < m_open.Count; i++)
            {
                var o = m_open[i];
                int j = IndexOfSpan(m_next, o.x, o.width);
                if (j >= 0) m_next[j] = new TileRect(o.x, o.y, o.width, o.height + 1);
                else into.Add(ToPixels(o));
            }
            m_open.Clear();
            m_open.AddRange(m_next);
        }
    }

    private static int IndexOfSpan(List<TileRect> runs, int x, int width)
    {
        for (int i = 0; i < runs.Count; i++)
            if (runs[i].x == x && runs[i].width == width && runs[i].height == 1) return i;
        return -1;
    }

    private TileRect ToPixels(TileRect t)
    {
        int x = t.x * TILE, y = t.y * TILE;
        return new TileRect(x, y, Math.Min(m_w, (t.x + t.width) * TILE) - x, Math.Min(m_h, (t.y + t.height) * TILE) - y);
    }

    /// <summary>
    /// Starts drawing into the spare picture, which first gets what <see cref="Composite"/> copied from
    /// the current one this frame (call it first); widgets
    /// then blend into premultiplied colour. <see cref="EndRedraw"/> makes it the current one.
    /// </summary>
    public void BeginRedraw()
    {
        Raylib.BeginTextureMode(m_spare);
        Rlgl.SetBlendFactors(1, 0, 0x8006);
        Raylib.BeginBlendMode(BlendMode.Custom);
        // Only the tiles copied to the screen this frame carry over: the ones drawn again are cleared,
        // and a tile covered later is covered by a widget new to the picture, so it is drawn again then.
        for (int i = 0; i < m_copies.Count; i++)
        {
            var c = m_copies[i];
            Raylib.DrawTexturePro(m_target.Texture, new Rectangle(c.x, m_h - c.y - c.height, c.width, -c.height), new Rectangle(c.x, c.y, c.width, c.height), Vector2.Zero, 0f, new RColor(255, 255, 255, 255));
        }
        Raylib.EndBlendMode();
        // Colour blends as on screen while alpha gathers coverage, so the target holds premultiplied colour.
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>Clears one region to transparent; the caller's scissor must already be on it (the clear honours it).</summary>
    public static void ClearRegion()
    {
        // Queued draws of the region before go out first, or the clear would land under them.
        Rlgl.DrawRenderBatchActive();
        Raylib.ClearBackground(new RColor(0, 0, 0, 0));
    }

    public void EndRedraw()
    {
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        (m_target, m_spare) = (m_spare, m_target);
    }

    /// <summary>Copy with a shader that only fetches the texel (no tint): the rasteriser does less per pixel.</summary>
    public bool CopyShader { get; set; } = true;

    private Shader m_copy;
    private bool m_copyTried;

    private const string COPY_FS = "#version 330\nin vec2 fragTexCoord;\nuniform sampler2D texture0;\nout vec4 finalColor;\nvoid main() { finalColor = texture(texture0, fragTexCoord); }\n";

    /// <summary>
    /// Copies the covered tiles of the picture to the screen, texel for pixel, in a single batch; not
    /// those to be drawn again, which the caller draws straight this frame.
    /// </summary>
    public void Composite()
    {
        int all = m_cols * m_rows;
        for (int i = 0; i < all; i++) m_copied[i] = m_covered[i] && !m_dirty[i];
        Merge(m_copied, m_copies);
        if (m_copies.Count == 0) return;
        var tex = m_target.Texture;
        var white = new RColor(255, 255, 255, 255);
        if (CopyShader && !m_copyTried)
        {
            m_copyTried = true;
            // A shader that fails to build comes back as the default one: then the default it is.
            var shader = Raylib.LoadShaderFromMemory(null, COPY_FS);
            if (shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault()) m_copy = shader;
        }
        bool shaded = CopyShader && m_copy.Id != 0;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        if (shaded) Raylib.BeginShaderMode(m_copy);
        for (int i = 0; i < m_copies.Count; i++)
        {
            var c = m_copies[i];
            // Render textures are stored bottom row first.
            var src = new Rectangle(c.x, m_h - c.y - c.height, c.width, -c.height);
            Raylib.DrawTexturePro(tex, src, new Rectangle(c.x, c.y, c.width, c.height), Vector2.Zero, 0f, white);
        }
        if (shaded) Raylib.EndShaderMode();
        Raylib.EndBlendMode();
    }

    /// <summary>
    /// For the bench: how many tiles of the given side hold a pixel that is not fully transparent
    /// (reads the picture back, so it waits for the rasteriser).
    /// </summary>
    public unsafe int InkTiles(int side)
    {
        if (m_target.Id == 0 || side <= 0) return 0;
        var img = Raylib.LoadImageFromTexture(m_target.Texture);
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        int cols = (img.Width + side - 1) / side, rows = (img.Height + side - 1) / side;
        var ink = new bool[cols * rows];
        byte* p = (byte*)img.Data;
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
                if (p[(y * img.Width + x) * 4 + 3] != 0) ink[y / side * cols + x / side] = true;
        Raylib.UnloadImage(img);
        return ink.Count(b => b);
    }

    public void Dispose()
    {
        if (m_copy.Id != 0) Raylib.UnloadShader(m_copy);
        m_copy = default;
        m_copyTried = false;
        if (m_target.Id != 0) Raylib.UnloadRenderTexture(m_target);
        if (m_spare.Id != 0) Raylib.UnloadRenderTexture(m_spare);
        m_target = m_spare = default;
        m_w = m_h = 0;
    }
}
