using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Terraceworks.Platform;
using PColor = Terraceworks.Platform.Color;
using RColor = Raylib_cs.Color;
using Image = Terraceworks.Platform.UI.Image;
using Terraceworks.Platform.UI;

namespace Terraceworks.Desktop;

/// <summary>
/// Draws every canvas over the world: rounded panels with soft shadows, fill bars, glossy buttons
/// (darker while held, grey when they cannot be pressed), icons from the procedural catalogue and
/// text in the shipped TrueType font, clipped by scroll viewports.
/// </summary>
public sealed class UiRenderer : IOverlayDrawer, ITextMeasurer, IDisposable
{
    /// <summary>Pixel size the glyphs are rasterised at; smaller text samples the mipmapped atlas.</summary>
    public const int FONT_PIXELS = 72;

    private Font m_regular;
    private Font m_bold;

    /// <summary>The interface's fonts, for screens drawn outside the interface (the start-up failure).</summary>
    public Font RegularFont => m_regular;
    public Font BoldFont => m_bold;
    private readonly bool m_ownFonts;
    // Each font is ours to unload only if it loaded; the other may be the built-in one.
    private readonly bool m_ownRegular, m_ownBold;
    private readonly IconPainter m_icons;
    private readonly ConditionalWeakTable<Text, TextCaches> m_textCache = new();
    private Texture2D m_shadowTex;
    private Rectangle m_shadowSrc = new(0, 0, SHADOW_TEX, SHADOW_TEX);
    private bool m_shadowShared;
    private Texture2D m_atlas;
    private Rectangle m_roundSrc;
    private RenderTexture2D m_iconTarget;
    private bool m_iconTargetWanted;
    private int m_iconTop;
    private readonly Dictionary<(IconKind, PColor), Rectangle> m_iconCells = new();
    private const int ICON_CELL = InterfaceAtlas.ICON_CELL, ICON_COLUMNS = InterfaceAtlas.ICON_COLUMNS, ICON_ROWS = InterfaceAtlas.ICON_ROWS, ROUND_R = InterfaceAtlas.ROUND_R;
    private const int SHADOW_TEX = InterfaceAtlas.SHADOW_TEX, SHADOW_INSET = InterfaceAtlas.SHADOW_INSET, SHADOW_EDGE = 44, SHADOW_CORNER = InterfaceAtlas.SHADOW_CORNER;
    private bool m_clipOn;
    private Rect m_clip;

    private sealed class TextCache
    {
        public string text; public float w, h; public int size; public bool bold;
        public List<string> lines; public float used; public PColor?[] colours; public string plain;
        public float widthsPx; public float[] widths;
        // The words laid out, as chars; without colour tags the lines are ranges of them, drawn with no string made.
        public char[] words; public int wordsLength; public long wordsHash; public int wordsHash2;
        public bool ranged; public char[] plainChars; public int plainLength; public readonly List<(int start, int length)> ranges;
        public TextCache(int chars, int lines) { words = new char[chars]; plainChars = new char[chars]; ranges = new(lines); widths = new float[lines]; }
        public ReadOnlySpan<char> Words => new(words, 0, wordsLength);
        public int LineCount => ranged ? ranges.Count : lines.Count;
        public ReadOnlySpan<char> Line(int i) => ranged ? new ReadOnlySpan<char>(plainChars, ranges[i].start, ranges[i].length) : lines[i];
    }

    /// <summary>
    /// The last few layouts of one text. A counter that goes back and forth between a few figures
    /// (a lift's load, say, from texts made once) then lays out each of them once, not at every change.
    /// </summary>
    private sealed class TextCaches
    {
        public const int SIZE = 12;
        public readonly TextCache[] recent = new TextCache[SIZE];
        public int next;
    }

    public int DrawnLastFrame { get; private set; }

    /// <summary>Layout records made so far (each text keeps its last few): a new one is growth, made once.</summary>
    public long LayoutsMade { get; private set; }

    /// <summary>Hand the batch to the GPU at the end of <see cref="Draw"/> (screenshots need it).</summary>
    public bool FlushAtEnd { get; set; } = true;

    /// <summary>Makes the atlas here and now (tools, benches); the host has it made while the window opens.</summary>
    public UiRenderer() : this(InterfaceAtlas.Make(Engine.Resources)) { }

    /// <summary>Uploads an atlas made beforehand (see <see cref="InterfaceAtlas"/>) and takes its fonts.</summary>
    public UiRenderer(InterfaceAtlas made)
    {
        made.WriteLog();
        made.TakeFonts();
        m_ownRegular = made.OwnRegular;
        m_ownBold = made.OwnBold;
        m_ownFonts = made.Shared;
        m_regular = made.OwnRegular ? made.Regular : Raylib.GetFontDefault();
        m_bold = made.OwnBold ? made.Bold : Raylib.GetFontDefault();
        if (m_ownFonts) UploadShared(made);
        else
        {
            if (m_ownRegular) m_regular.Texture = Upload(made.RegularImage, TextureFilter.Bilinear);
            if (m_ownBold) m_bold.Texture = Upload(made.BoldImage, TextureFilter.Bilinear);
            m_shadowTex = Upload(made.Shadow, TextureFilter.Bilinear);
        }
        // Freeing some 20 MB of pictures takes a few milliseconds the first frame need not wait for.
        Task.Run(made.Dispose);
        m_icons = new IconPainter(m_bold);
        Text.Measurer = this;
    }

    private static Texture2D Upload(Raylib_cs.Image image, TextureFilter filter)
    {
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(tex, filter);
        return tex;
    }

    // Both fonts, the shadow, the rounded corners and the icons share one texture, and pictures of
    // settled widgets with plain shapes another, so the interface goes out in a few draw calls.
    private unsafe void UploadShared(InterfaceAtlas made)
    {
        var tex = Upload(made.Atlas, TextureFilter.Bilinear);
        m_bold.Texture = tex;
        m_regular.Texture = tex;
        m_shadowTex = tex;
        m_atlas = tex;
        m_shadowSrc = made.ShadowSrc;
        m_shadowShared = true;
        m_roundSrc = made.RoundSrc;
        m_iconTop = made.IconTop;
        m_atlasWidth = made.Width;
        // Pictures of widgets and plain shapes are drawn texel for pixel, so their texture samples
        // the nearest texel: the software rasteriser fills those pixels a third faster. Only what a
        // picture is baked into is ever drawn, so the sheet starts unfilled (no 16 MB upload) but for
        // the white square plain shapes are drawn with.
        m_pictures = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, m_atlasWidth, LABEL_ROWS + 8, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = m_atlasWidth, Height = LABEL_ROWS + 8, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Raylib.SetTextureFilter(m_pictures, TextureFilter.Point);
        var white = new byte[8 * 8 * 4];
        Array.Fill(white, (byte)255);
        fixed (byte* p = white) Raylib.UpdateTextureRec(m_pictures, new Rectangle(0, LABEL_ROWS, 8, 8), p);
        Raylib.SetShapesTexture(m_pictures, new Rectangle(3, LABEL_ROWS + 3, 2, 2));
        // The icons' off-screen target is made when icons are first painted, after start-up.
        m_iconTargetWanted = true;
    }

    /// <summary>
    /// The atlas cell holding an icon in a tint; null until it is painted (the icon is then drawn
    /// from its shapes) or when the atlas is full. New cells are painted together at the end of the
    /// frame, see <see cref="PaintWantedIcons"/>.
    /// </summary>
    private Rectangle? IconCell(IconKind icon, PColor tint)
    {
        if (m_atlas.Id == 0) return null;
        var key = (icon, tint);
        if (m_iconCells.TryGetValue(key, out var cell)) return cell;
        if (m_iconCells.Count + m_iconsWanted.Count < ICON_COLUMNS * ICON_ROWS && !m_iconsWanted.Contains(key)) m_iconsWanted.Add(key);
        return null;
    }

    private readonly List<(IconKind icon, PColor tint)> m_iconsWanted = new();

    /// <summary>
    /// False holds the painting of new icon cells back (they are drawn from their shapes meanwhile,
    /// as on the frame that first asks for them): the host keeps the read-back's wait off start-up.
    /// </summary>
    public bool PaintIcons { get; set; } = true;

    /// <summary>
    /// Paints every icon first asked for this frame side by side off screen and reads them back in
    /// one go: a read-back waits for the rasteriser, so the first screen pays one wait, not one an icon.
    /// </summary>
    private unsafe void PaintWantedIcons()
    {
        if (m_iconsWanted.Count == 0 || !PaintIcons) return;
        if (m_iconTargetWanted)
        {
            m_iconTargetWanted = false;
            m_iconTarget = Raylib.LoadRenderTexture(ICON_COLUMNS * ICON_CELL, ICON_ROWS * ICON_CELL);
        }
        if (m_iconTarget.Id == 0) { m_iconsWanted.Clear(); return; }
        Raylib.BeginTextureMode(m_iconTarget);
        Raylib.ClearBackground(new RColor(0, 0, 0, 0));
        for (int i = 0; i < m_iconsWanted.Count; i++)
        {
            var (icon, tint) = m_iconsWanted[i];
            var centre = new Vector2(i % ICON_COLUMNS * ICON_CELL + ICON_CELL / 2f, i / ICON_COLUMNS * ICON_CELL + ICON_CELL / 2f);
            // Each icon is clipped to its own cell, as it was when each had a target of its own.
            Raylib.BeginScissorMode(i % ICON_COLUMNS * ICON_CELL, i / ICON_COLUMNS * ICON_CELL, ICON_CELL, ICON_CELL);
            m_icons.Draw(icon, centre, ICON_CELL - 6, tint, 1f);
            Raylib.EndScissorMode();
        }
        Raylib.EndTextureMode();
        var img = Raylib.LoadImageFromTexture(m_iconTarget.Texture);
        Raylib.ImageFlipVertical(ref img);
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        int stride = img.Width * 4;
        m_iconPixels ??= new byte[ICON_CELL * ICON_CELL * 4];
        for (int i = 0; i < m_iconsWanted.Count; i++)
        {
            int index = m_iconCells.Count;
            var rect = new Rectangle(index % ICON_COLUMNS * ICON_CELL, m_iconTop + index / ICON_COLUMNS * ICON_CELL, ICON_CELL, ICON_CELL);
            byte* from = (byte*)img.Data + i / ICON_COLUMNS * ICON_CELL * stride + i % ICON_COLUMNS * ICON_CELL * 4;
            for (int y = 0; y < ICON_CELL; y++)
                new ReadOnlySpan<byte>(from + y * stride, ICON_CELL * 4).CopyTo(m_iconPixels.AsSpan(y * ICON_CELL * 4));
            fixed (byte* cellPixels = m_iconPixels) Raylib.UpdateTextureRec(m_atlas, rect, cellPixels);
            m_iconCells[m_iconsWanted[i]] = rect;
        }
        Raylib.UnloadImage(img);
        m_iconsWanted.Clear();
    }

    private byte[] m_iconPixels;

    /// <summary>A nine-sliced rounded rectangle from the atlas: corners of the given radius, straight edges stretched.</summary>
    private void Slice(Rectangle src, float srcBorder, Rect r, float border, RColor col, bool skipCentre = false)
    {
        border = Math.Min(border, Math.Min(r.width, r.height) * 0.5f);
        // On the stack: panels are sliced every frame.
        Span<float> sx = stackalloc float[] { src.X, src.X + srcBorder, src.X + src.Width - srcBorder, src.X + src.Width };
        Span<float> sy = stackalloc float[] { src.Y, src.Y + srcBorder, src.Y + src.Height - srcBorder, src.Y + src.Height };
        Span<float> dx = stackalloc float[] { r.x, r.x + border, r.xMax - border, r.xMax };
        Span<float> dy = stackalloc float[] { r.y, r.y + border, r.yMax - border, r.yMax };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                float w = dx[i + 1] - dx[i], h = dy[j + 1] - dy[j];
                if (w <= 0.01f || h <= 0.01f || (skipCentre && i == 1 && j == 1)) continue;
                Raylib.DrawTexturePro(m_atlas, new Rectangle(sx[i], sy[j], sx[i + 1] - sx[i], sy[j + 1] - sy[j]), new Rectangle(dx[i], dy[j], w, h), Vector2.Zero, 0f, col);
            }
    }

    /// <summary>Space between letters as a share of the size: bold glyphs must not touch.</summary>
    public const float LETTER_SPACING = 0.035f;

    public float Width(string text, float fontSize, bool bold) =>
        string.IsNullOrEmpty(text) ? 0f : Raylib.MeasureTextEx(bold ? m_bold : m_regular, text, fontSize, fontSize * LETTER_SPACING).X;

    public float Width(ReadOnlySpan<char> text, float fontSize, bool bold) =>
        text.IsEmpty ? 0f : SpanText.Measure(bold ? m_bold : m_regular, text, fontSize, fontSize * LETTER_SPACING).X;

    /// <summary>
    /// Keep the interface as one picture and draw again only the tiles whose widgets changed (see
    /// <see cref="InterfaceLayer"/>). On by default under a software rasteriser, which pays for every
    /// pixel; a graphics card draws every widget to the screen each frame as before.
    /// </summary>
    public bool Retained { get; set; } = !Raylib.IsWindowState(ConfigFlags.Msaa4xHint) && GraphicsKind.IsSoftware(GraphicsKind.CurrentRenderer());

    /// <summary>What the last frame drew, for the bench and the tests.</summary>
    public readonly record struct FrameFigures(bool Retained, int Redrawn, int DirtyTiles, int CoveredTiles, int Regions, int Copies, bool Straight, int Live = 0);

    public FrameFigures LastFrame { get; private set; }

    private readonly InterfaceLayer m_layer = new();

    /// <summary>The kept picture, for the bench to try its options.</summary>
    public InterfaceLayer Layer => m_layer;
    // The widgets' looks this frame and last: a widget whose look differs is drawn again where it was and where it is.
    private NodeLook[] m_looks = new NodeLook[256], m_lastLooks = new NodeLook[256];
    private int m_lookCount, m_lastLookCount;
    // False after a frame drawn straight to the screen: the picture then holds an older interface.
    private bool m_layerCurrent;
    // The region being drawn again; the whole screen when drawing straight to it.
    private Rect m_region;
    private bool m_inRegion;

    /// <summary>Draws the frame's layout as the frame driver left it; nothing is laid out here.</summary>
    public void Draw()
    {
        m_frame++;
        var nodes = UILayout.Current.Nodes;
        if (m_looks.Length < nodes.Count)
        {
            // Room for every node the layout has made, the ones it made ahead among them.
            Array.Resize(ref m_looks, Math.Max(Math.Max(nodes.Count, UILayout.Current.NodesMade), m_looks.Length * 2));
            Array.Resize(ref m_lastLooks, m_looks.Length);
            m_liveBounds.EnsureCapacity(m_looks.Length);
        }
        int count = 0;
        for (int i = 0; i < nodes.Count; i++)
        {
            var n = nodes[i];
            if (!n.WouldDraw) continue;
            Prepare(n, ref m_looks[count]);
            count++;
        }
        m_lookCount = count;
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (Retained && m_layer.Usable && w > 0 && h > 0) DrawRetained(w, h);
        else
        {
            m_layerCurrent = false;
            DrawStraight();
        }
        if (m_clipOn) { Raylib.EndScissorMode(); m_clipOn = false; }
        PaintWantedIcons();
        BakePending();
        if (m_frame % 60 == 0) ForgetIdle();
        // Flush now: the host reads the screen back for screenshots before the frame ends.
        if (FlushAtEnd) Rlgl.DrawRenderBatchActive();
        DrawnLastFrame = count;
        // The older looks go; none is kept past the count, so nothing gone is held on to.
        if (m_lastLookCount > count) Array.Clear(m_lastLooks, count, m_lastLookCount - count);
        (m_looks, m_lastLooks) = (m_lastLooks, m_looks);
        m_lastLookCount = count;
    }

    private void DrawStraight()
    {
        m_inRegion = false;
        for (int i = 0; i < m_lookCount; i++)
        {
            SetClip(in m_looks[i]);
            DrawLook(in m_looks[i]);
        }
        LastFrame = new FrameFigures(false, m_lookCount, 0, 0, 0, 0, true);
    }

    /// <summary>
    /// Widgets that changed this recently are drawn over the kept picture each frame instead of into
    /// it: a bar that fills all the time, a counter that ticks every second, would otherwise have the
    /// picture drawn again every frame (and the tiles it touches drawn twice).
    /// </summary>
    private const int LIVE_FRAMES = 90;

    /// <summary>
    /// Draws again the tiles where the kept picture changed, copies its covered tiles to the screen,
    /// then draws the widgets that keep changing over it. A widget above a changing one (in drawing
    /// order, and touching it) is drawn over the picture too, so the order on screen stays the order
    /// of the layout. When most widgets change (the camera pans the world's boards), drawing it all
    /// straight to the screen is cheaper; the picture is drawn whole once things hold still again.
    /// </summary>
    private void DrawRetained(int w, int h)
    {
        int live = 0;
        m_liveBounds.Clear();
        for (int i = 0; i < m_lookCount; i++)
        {
            ref var look = ref m_looks[i];
            bool same = i < m_lastLookCount && look.SameAs(in m_lastLooks[i]);
            look.changedAt = same ? m_lastLooks[i].changedAt : m_frame;
            look.live = m_frame - look.changedAt < LIVE_FRAMES || TouchesLive(in look);
            if (look.live) { live++; m_liveBounds.Add((look.x0, look.y0, look.x1, look.y1)); }
        }
        if (live * 2 > m_lookCount)
        {
            m_layerCurrent = false;
            DrawStraight();
            LastFrame = LastFrame with { Live = live };
            return;
        }
        bool remade = m_layer.Begin(w, h);
        bool whole = remade || !m_layerCurrent;
        for (int i = 0; i < m_lookCount; i++)
        {
            ref var look = ref m_looks[i];
            if (look.live) continue;
            m_layer.MarkCovered(look.x0, look.y0, look.x1, look.y1);
            if (whole) continue;
            bool was = i < m_lastLookCount && !m_lastLooks[i].live;
            if (was && look.SameAs(in m_lastLooks[i])) continue;
            m_layer.MarkDirty(look.x0, look.y0, look.x1, look.y1);
            if (was) { ref var old = ref m_lastLooks[i]; m_layer.MarkDirty(old.x0, old.y0, old.x1, old.y1); }
        }
        if (whole) m_layer.MarkDirty(0, 0, w, h);
        else
            for (int i = 0; i < m_lastLookCount; i++)
            {
                // In the picture last frame and no longer (gone, or drawn over it now): its pixels go.
                ref var old = ref m_lastLooks[i];
                if (old.live) continue;
                if (i < m_lookCount && !m_looks[i].live) continue;
                m_layer.MarkDirty(old.x0, old.y0, old.x1, old.y1);
            }
        int covered = m_layer.CountCovered();
        int dirty = m_layer.CollectRegions();
        var regions = m_layer.Regions;
        // The tiles to be drawn again are drawn straight to the screen this frame and into the picture
        // after everything else: drawing into the picture before copying from it would make the
        // rasteriser finish the whole frame so far first (the world included) while this thread waits.
        m_layer.Composite();
        int redrawn = DrawRegions(regions, intoLayer: false);
        for (int i = 0; i < m_lookCount && live > 0; i++)
        {
            ref var look = ref m_looks[i];
            if (!look.live) continue;
            SetClip(in look);
            DrawLook(in look);
        }
        if (regions.Count > 0)
        {
            m_layer.BeginRedraw();
            DrawRegions(regions, intoLayer: true);
            m_layer.EndRedraw();
        }
        m_layerCurrent = true;
        LastFrame = new FrameFigures(true, redrawn + live, dirty, covered, regions.Count, m_layer.CopiesLastFrame, false, live);
    }

    /// <summary>The widgets kept in the picture, each region scissored, onto the screen or (cleared first) into the picture.</summary>
    private int DrawRegions(IReadOnlyList<InterfaceLayer.TileRect> regions, bool intoLayer)
    {
        int drawn = 0;
        for (int k = 0; k < regions.Count; k++)
        {
            var g = regions[k];
            m_region = new Rect(g.x, g.y, g.width, g.height);
            m_inRegion = true;
            // Scissor on the region first: the clear honours it.
            ScissorTo(m_region);
            if (intoLayer) InterfaceLayer.ClearRegion();
            for (int i = 0; i < m_lookCount; i++)
            {
                ref var look = ref m_looks[i];
                if (look.live || look.x1 <= g.x || look.x0 >= g.x + g.width || look.y1 <= g.y || look.y0 >= g.y + g.height) continue;
                SetClip(in look);
                DrawLook(in look);
                drawn++;
            }
        }
        if (m_clipOn) { Raylib.EndScissorMode(); m_clipOn = false; }
        m_inRegion = false;
        return drawn;
    }

    // As many as there are looks, grown with them: more live widgets than ever grow nothing mid-play.
    private readonly List<(int x0, int y0, int x1, int y1)> m_liveBounds = new(256);

    private bool TouchesLive(in NodeLook look)
    {
        if (look.x1 <= look.x0) return false;
        for (int i = 0; i < m_liveBounds.Count; i++)
        {
            var b = m_liveBounds[i];
            if (look.x0 < b.x1 && b.x0 < look.x1 && look.y0 < b.y1 && b.y0 < look.y1) return true;
        }
        return false;
    }

    /// <summary>The scissor for one widget: its own clip, within the region being drawn again.</summary>
    private void SetClip(in NodeLook look)
    {
        if (!look.hasClip && !m_inRegion)
        {
            if (m_clipOn) { Raylib.EndScissorMode(); m_clipOn = false; }
            return;
        }
        var want = !look.hasClip ? m_region : !m_inRegion ? look.clip : Intersect(look.clip, m_region);
        if (m_clipOn && want == m_clip) return;
        ScissorTo(want);
    }

    private void ScissorTo(Rect r)
    {
        if (m_clipOn && r == m_clip) return;
        if (m_clipOn) Raylib.EndScissorMode();
        m_clip = r;
        m_clipOn = true;
        Raylib.BeginScissorMode((int)MathF.Floor(r.x), (int)MathF.Floor(r.y), Math.Max(0, (int)MathF.Ceiling(r.width)), Math.Max(0, (int)MathF.Ceiling(r.height)));
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = Math.Max(a.x, b.x), y0 = Math.Max(a.y, b.y);
        float x1 = Math.Min(a.xMax, b.xMax), y1 = Math.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private enum LookImage : byte { None, Panel, Icon }

    /// <summary>
    /// Everything one widget's pixels depend on this frame, and the screen pixels it can touch
    /// [x0, x1) x [y0, y1). Two frames' looks alike means the same pixels.
    /// </summary>
    private struct NodeLook
    {
        public UINode node;
        public bool hasClip;
        public Rect clip;
        public bool rotated;
        public Vector2 centre;
        public float angle;
        // Rotated: the rectangle about the centre; else on screen.
        public Rect r;
        public LookImage image;
        public PanelKey panel;
        public IconKey icon;
        public int ix, iy;
        public bool hasText;
        public TextKey text;
        public TextJob job;
        public int tx, ty;
        public int x0, y0, x1, y1;
        // The frame its look last changed; drawn over the kept picture this frame.
        public long changedAt;
        public bool live;

        public readonly bool SameAs(in NodeLook o) =>
            ReferenceEquals(node, o.node) && hasClip == o.hasClip && (!hasClip || clip == o.clip)
            && rotated == o.rotated && r == o.r && (!rotated || (centre == o.centre && angle == o.angle))
            && image == o.image && ix == o.ix && iy == o.iy
            && (image != LookImage.Panel || panel.Equals(o.panel)) && (image != LookImage.Icon || icon.Equals(o.icon))
            && hasText == o.hasText && (!hasText || (tx == o.tx && ty == o.ty && text.Equals(o.text)));
    }

    private void Prepare(UINode n, ref NodeLook look)
    {
        look = default;
        look.node = n;
        look.hasClip = n.hasClip;
        look.clip = n.clip;
        var m = n.toScreen;
        if (n.rotated)
        {
            look.rotated = true;
            look.centre = Vector2.Transform(n.local.center, m);
            float sx = new Vector2(m.M11, m.M12).Length(), sy = new Vector2(m.M21, m.M22).Length();
            look.angle = MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;
            float w = n.local.width * sx, h = n.local.height * sy;
            look.r = new Rect(-w / 2, -h / 2, w, h);
        }
        else look.r = n.ScreenRect();
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = int.MinValue, y1 = int.MinValue;
        void Grow(int ax, int ay, int bx, int by) { x0 = Math.Min(x0, ax); y0 = Math.Min(y0, ay); x1 = Math.Max(x1, bx); y1 = Math.Max(y1, by); }
        if (n.image != null) PrepareImage(n, n.image, ref look);
        if (n.text != null) PrepareText(n, n.text, ref look);
        if (look.rotated)
        {
            // Turned widgets: the box of the turned rectangle, padded for anything that hangs over it.
            var b = n.ScreenRect();
            float pad = Math.Max(look.r.width, look.r.height) * 0.5f + 48f;
            Grow((int)MathF.Floor(b.x - pad), (int)MathF.Floor(b.y - pad), (int)MathF.Ceiling(b.xMax + pad), (int)MathF.Ceiling(b.yMax + pad));
        }
        else
        {
            if (look.image == LookImage.Panel)
            {
                var (ox, oy, bw, bh) = PanelBounds(look.panel);
                Grow(look.ix + ox, look.iy + oy, look.ix + ox + bw, look.iy + oy + bh);
            }
            else if (look.image == LookImage.Icon)
            {
                var (ox, oy, bw, bh) = IconBounds(look.icon);
                // An icon not yet in the atlas is drawn from its shapes, unclipped by a cell.
                int more = (int)(look.icon.side * 0.1f) + 4;
                Grow(look.ix + ox - more, look.iy + oy - more, look.ix + ox + bw + more, look.iy + oy + bh + more);
            }
            if (look.hasText)
            {
                var j = look.job;
                var (ox, oy, bw, bh) = TextBounds(j.txt, j.local, j.cache, j.lineH, j.px, j.od, j.soff);
                Grow(look.tx + ox, look.ty + oy, look.tx + ox + bw, look.ty + oy + bh);
            }
        }
        if (x1 <= x0 || y1 <= y0) { x0 = y0 = x1 = y1 = 0; }
        else if (look.hasClip)
        {
            x0 = Math.Max(x0, (int)MathF.Floor(look.clip.x)); y0 = Math.Max(y0, (int)MathF.Floor(look.clip.y));
            x1 = Math.Min(x1, (int)MathF.Ceiling(look.clip.xMax)); y1 = Math.Min(y1, (int)MathF.Ceiling(look.clip.yMax));
            if (x1 <= x0 || y1 <= y0) { x0 = y0 = x1 = y1 = 0; }
        }
        look.x0 = x0; look.y0 = y0; look.x1 = x1; look.y1 = y1;
    }

    private void DrawLook(in NodeLook look)
    {
        if (look.rotated)
        {
            Rlgl.PushMatrix();
            Rlgl.Translatef(look.centre.X, look.centre.Y, 0);
            Rlgl.Rotatef(look.angle, 0, 0, 1);
        }
        if (look.image == LookImage.Panel) DrawPanelLook(in look);
        else if (look.image == LookImage.Icon) DrawIconLook(in look);
        if (look.hasText) DrawTextLook(in look);
        if (look.rotated) Rlgl.PopMatrix();
    }

    private static RColor Col(PColor c, float alpha, UINode n)
    {
        float r = c.r, g = c.g, b = c.b;
        if (n.grey)
        {
            float lum = 0.3f * r + 0.59f * g + 0.11f * b;
            float grey = 0.35f + lum * 0.5f;
            r = g = b = grey;
        }
        r *= n.tint; g *= n.tint; b *= n.tint;
        return new RColor((byte)Math.Clamp(r * 255f, 0, 255), (byte)Math.Clamp(g * 255f, 0, 255), (byte)Math.Clamp(b * 255f, 0, 255), (byte)Math.Clamp(c.a * alpha * 255f, 0, 255));
    }

    private static PColor Tinted(PColor c, UINode n)
    {
        if (n.grey)
        {
            float lum = 0.3f * c.r + 0.59f * c.g + 0.11f * c.b;
            float grey = 0.35f + lum * 0.5f;
            c = new PColor(grey, grey, grey, c.a);
        }
        return new PColor(c.r * n.tint, c.g * n.tint, c.b * n.tint, c.a);
    }

    private static Rectangle R(Rect r) => new(r.x, r.y, r.width, r.height);

    private void Rounded(Rect r, float radiusPx, RColor col)
    {
        if (r.width <= 0 || r.height <= 0) return;
        float minSide = Math.Min(r.width, r.height);
        if (radiusPx <= 0.5f || minSide <= 1f) { Raylib.DrawRectangleRec(R(r), col); return; }
        // Small and middling corners come from the atlas; big curves (hills, round badges) stay crisp as geometry.
        if (m_atlas.Id != 0 && radiusPx <= ROUND_R * 1.25f) { Slice(m_roundSrc, ROUND_R, r, radiusPx, col); return; }
        float roundness = Math.Min(1f, 2f * radiusPx / minSide);
        int segments = Math.Clamp((int)(radiusPx / 3f), 3, 10);
        Raylib.DrawRectangleRounded(R(r), roundness, segments, col);
    }

    private void PrepareImage(UINode n, Image img, ref NodeLook look)
    {
        float ppu = n.pixelScale;
        float a = n.alpha;
        var shadow = n.shadow is { } s && s is not Outline ? s : null;
        var r = look.r;

        if (img.sprite != null) { PrepareSprite(n, img, r, shadow, ref look); return; }

        var col = Col(img.color, a, n);
        var bc = img.borderWidth > 0 ? Col(img.borderColor, a, n) : default;
        uint shadowCol = 0;
        var shadowOff = Vector2.Zero;
        float soft = 0f;
        if (shadow != null && shadow.effectColor.a > 0 && (col.A > 0 || img.borderWidth > 0))
        {
            shadowOff = new Vector2(shadow.effectDistance.X, -shadow.effectDistance.Y) * ppu;
            soft = Math.Max(0f, shadow.softness * ppu);
            shadowCol = Pack(new RColor((byte)(shadow.effectColor.r * 255), (byte)(shadow.effectColor.g * 255), (byte)(shadow.effectColor.b * 255), (byte)Math.Clamp(shadow.effectColor.a * a * 255f, 0, 255)));
        }
        bool rotated = n.rotated;
        // Panels sit on whole pixels (rotated ones are drawn about their centre), so a picture of one fits any position.
        int x0 = 0, y0 = 0;
        if (!rotated)
        {
            x0 = (int)MathF.Round(r.x); y0 = (int)MathF.Round(r.y);
            r = new Rect(0, 0, (int)MathF.Round(r.xMax) - x0, (int)MathF.Round(r.yMax) - y0);
        }
        var key = new PanelKey(r.width, r.height, img.cornerRadius * ppu, Pack(col), img.gradient ? Pack(Col(img.gradientColor, a, n)) : 0u, img.gradient,
            img.gloss ? Pack(new RColor((byte)255, (byte)255, (byte)255, (byte)(60 * a))) : 0u, Pack(bc), img.borderWidth > 0 ? Math.Max(1f, img.borderWidth * ppu) : 0f,
            shadowCol, shadowOff.X, shadowOff.Y, soft, img.type == ImageType.Filled, (int)img.fillMethod, img.fillOrigin, img.fillClockwise, img.type == ImageType.Filled ? img.fillAmount : 1f, Math.Max(2f, 3f * ppu));
        look.image = LookImage.Panel;
        look.panel = key;
        look.ix = x0; look.iy = y0;
    }

    private void DrawPanelLook(in NodeLook look)
    {
        var key = look.panel;
        if (look.rotated) { DrawPanel(key, look.r.x, look.r.y); return; }
        // A plain square block is already the cheapest draw there is.
        bool simple = key.shadow == 0 && key.borderT == 0 && key.gloss == 0 && (key.radius <= 0.5f || Math.Min(key.w, key.h) <= 1f) && !(key.filled && key.fillMethod == (int)FillMethod.Radial360);
        if (simple || !m_ownFonts || key.w <= 0 || key.h <= 0 || !DrawBaked(m_bakedPanels, look.node.image, key, look.ix, look.iy, key, static k => PanelBounds(k), static (self, k, at) => self.DrawPanel(k, at.X, at.Y)))
            DrawPanel(key, look.ix, look.iy);
    }

    private void PrepareSprite(UINode n, Image img, Rect r, Shadow shadow, ref NodeLook look)
    {
        float ppu = n.pixelScale;
        float a = n.alpha;
        float side = img.preserveAspect ? Math.Min(r.width, r.height) : Math.Max(r.width, r.height);
        var tint = Tinted(img.sprite.Tint * img.color, n);
        var shadowCol = shadow != null ? Pack(new RColor((byte)(shadow.effectColor.r * 255), (byte)(shadow.effectColor.g * 255), (byte)(shadow.effectColor.b * 255), (byte)Math.Clamp(shadow.effectColor.a * a * 0.8f * 255f, 0, 255))) : 0u;
        var shadowOff = shadow != null ? new Vector2(shadow.effectDistance.X, -shadow.effectDistance.Y) * ppu : Vector2.Zero;
        bool shaded = img.type == ImageType.Filled && img.fillAmount < 1f;
        var key = new IconKey(img.sprite.Icon, Pack(new RColor((byte)Math.Clamp(tint.r * 255f, 0, 255), (byte)Math.Clamp(tint.g * 255f, 0, 255), (byte)Math.Clamp(tint.b * 255f, 0, 255), (byte)255)),
            side, (byte)Math.Clamp(a * img.color.a * 255f * tint.a, 0, 255), shadowCol, shadowOff.X, shadowOff.Y, shaded ? img.fillAmount : 1f, (byte)(110 * a));
        look.image = LookImage.Icon;
        look.icon = key;
        // Icons sit on whole pixels, like panels and labels.
        if (!n.rotated) { look.ix = (int)MathF.Round(r.center.X); look.iy = (int)MathF.Round(r.center.Y); }
    }

    private void DrawIconLook(in NodeLook look)
    {
        var key = look.icon;
        if (look.rotated || !m_ownFonts) { DrawIcon(key, look.r.center); return; }
        if (!DrawBaked(m_bakedIcons, look.node.image, key, look.ix, look.iy, key, static k => IconBounds(k), static (self, k, at) => self.DrawIcon(k, at)))
            DrawIcon(key, new Vector2(look.ix, look.iy));
    }

    /// <summary>The pixels an icon and its shadow can touch relative to its centre.</summary>
    private static (int, int, int, int) IconBounds(in IconKey k)
    {
        float half = k.side / (ICON_CELL - 6) * ICON_CELL * 0.5f;
        float left = half + Math.Max(-k.shadowX, 0f) + 2f, right = half + Math.Max(k.shadowX, 0f) + 2f;
        float top = half + Math.Max(-k.shadowY, 0f) + 2f, bottom = half + Math.Max(k.shadowY, 0f) + 2f;
        int ox = -(int)MathF.Ceiling(left), oy = -(int)MathF.Ceiling(top);
        return (ox, oy, (int)MathF.Ceiling(right) - ox, (int)MathF.Ceiling(bottom) - oy);
    }

    /// <summary>An icon from the catalogue centred on c, with its shadow and the shade of the part not yet filled.</summary>
    private void DrawIcon(in IconKey k, Vector2 c)
    {
        var t = Unpack(k.tint);
        var tint = new PColor(t.R / 255f, t.G / 255f, t.B / 255f, 1f);
        var cell = IconCell(k.icon, tint);
        var sc = Unpack(k.shadow);
        var off = new Vector2(k.shadowX, k.shadowY);
        if (cell is { } src)
        {
            // The icon fills its cell less a small margin, as when drawn directly.
            float full = ICON_CELL * k.side / (ICON_CELL - 6);
            var dest = new Rectangle(c.X - full / 2, c.Y - full / 2, full, full);
            if (k.shadow != 0) Raylib.DrawTexturePro(m_atlas, src, new Rectangle(dest.X + off.X, dest.Y + off.Y, full, full), Vector2.Zero, 0f, sc);
            Raylib.DrawTexturePro(m_atlas, src, dest, Vector2.Zero, 0f, new RColor((byte)255, (byte)255, (byte)255, k.alpha));
        }
        else
        {
            if (k.shadow != 0) m_icons.Draw(k.icon, c + off, k.side, new PColor(sc.R / 255f, sc.G / 255f, sc.B / 255f, 1f), sc.A / 255f);
            m_icons.Draw(k.icon, c, k.side, tint, k.alpha / 255f);
        }
        if (k.fill < 1f)
        {
            // The part not yet filled is shaded over the icon.
            float start = -90f + 360f * k.fill;
            Raylib.DrawCircleSector(c, k.side * 0.5f, start, 270f, 24, new RColor((byte)0, (byte)0, (byte)0, k.shade));
        }
    }

    /// <summary>The pixels a panel and its shadow can touch relative to its corner.</summary>
    private static (int, int, int, int) PanelBounds(in PanelKey k)
    {
        float spread = k.shadow != 0 ? Math.Min(k.soft, SHADOW_INSET * 1.5f) + 1f : 0f;
        float left = Math.Max(spread - k.shadowX, 0f) + 2f, right = Math.Max(spread + k.shadowX, 0f) + 2f;
        float top = Math.Max(spread - k.shadowY, 0f) + 2f, bottom = Math.Max(spread + k.shadowY, 0f) + 2f;
        int ox = -(int)MathF.Ceiling(left), oy = -(int)MathF.Ceiling(top);
        return (ox, oy, (int)MathF.Ceiling(k.w + right) - ox, (int)MathF.Ceiling(k.h + bottom) - oy);
    }

    /// <summary>A panel with its shadow, fill, gloss and rim, its corner at (x, y).</summary>
    private void DrawPanel(in PanelKey k, float x, float y)
    {
        var r = new Rect(x, y, k.w, k.h);
        var col = Unpack(k.fill);
        float radius = k.radius;
        if (k.shadow != 0)
        {
            var off = new Vector2(k.shadowX, k.shadowY);
            float soft = k.soft;
            var sc = Unpack(k.shadow);
            float shadowCorner = SHADOW_CORNER * Math.Min(soft, SHADOW_INSET * 1.5f) / SHADOW_INSET;
            if (soft < 1f) Rounded(new Rect(r.x + off.X, r.y + off.Y, r.width, r.height), radius, sc);
            else if (radius > shadowCorner * 1.5f + 2f)
            {
                // Pills and round badges: the texture's corners are too tight, so two soft layers of the panel's own shape.
                var half = new RColor(sc.R, sc.G, sc.B, (byte)(sc.A / 2));
                float g = soft * 0.5f;
                Rounded(new Rect(r.x + off.X - g, r.y + off.Y - g, r.width + 2 * g, r.height + 2 * g), radius + g, half);
                Rounded(new Rect(r.x + off.X, r.y + off.Y, r.width, r.height), radius, half);
            }
            else if (m_shadowShared)
            {
                // The texture's solid part starts SHADOW_INSET pixels in; scale that to the softness.
                float kk = Math.Min(soft, SHADOW_INSET * 1.5f) / SHADOW_INSET;
                float grow = SHADOW_INSET * kk;
                var dest = new Rect(r.x + off.X - grow, r.y + off.Y - grow, r.width + grow * 2, r.height + grow * 2);
                // Under an opaque panel the middle of the shadow never shows: skip its pixels.
                float inset = (SHADOW_EDGE - SHADOW_INSET) * kk - Math.Min(radius, Math.Min(r.width, r.height) * 0.5f) * 0.3f;
                bool covered = col.A == 255 && !k.filled && Math.Abs(off.X) <= inset && Math.Abs(off.Y) <= inset;
                Slice(m_shadowSrc, SHADOW_EDGE, dest, SHADOW_EDGE * kk, sc, skipCentre: covered);
            }
            else
            {
                float grow = SHADOW_INSET;
                var dest = new Rectangle(r.x + off.X - grow, r.y + off.Y - grow, r.width + grow * 2, r.height + grow * 2);
                var info = new NPatchInfo { Source = m_shadowSrc, Left = SHADOW_EDGE, Top = SHADOW_EDGE, Right = SHADOW_EDGE, Bottom = SHADOW_EDGE, Layout = NPatchLayout.NinePatch };
                Raylib.DrawTextureNPatch(m_shadowTex, info, dest, Vector2.Zero, 0f, sc);
            }
        }

        var fr = r;
        if (k.filled)
        {
            float f = k.fillAmount;
            if (f <= 0f) return;
            switch ((FillMethod)k.fillMethod)
            {
                case FillMethod.Horizontal:
                    fr = k.fillOrigin == 1 ? new Rect(r.xMax - r.width * f, r.y, r.width * f, r.height) : new Rect(r.x, r.y, r.width * f, r.height);
                    break;
                case FillMethod.Vertical:
                    fr = k.fillOrigin == 1 ? new Rect(r.x, r.y, r.width, r.height * f) : new Rect(r.x, r.yMax - r.height * f, r.width, r.height * f);
                    break;
                case FillMethod.Radial360:
                {
                    float start = -90f, sweep = 360f * f;
                    Raylib.DrawCircleSector(r.center, Math.Min(r.width, r.height) * 0.5f, k.clockwise ? start : start - sweep, k.clockwise ? start + sweep : start, 36, col);
                    return;
                }
            }
        }

        if (col.A > 0)
        {
            if (k.gradient)
                Raylib.DrawRectangleGradientV((int)fr.x, (int)fr.y, (int)MathF.Ceiling(fr.width), (int)MathF.Ceiling(fr.height), col, Unpack(k.bottom));
            else Rounded(fr, Math.Min(radius, Math.Min(fr.width, fr.height) * 0.5f), col);
            if (k.gloss != 0)
            {
                float inset = k.glossInset;
                var top = new Rect(fr.x + inset, fr.y + inset, fr.width - inset * 2, fr.height * 0.45f);
                Rounded(top, Math.Max(0, radius - inset), Unpack(k.gloss));
            }
        }
        if (k.borderT > 0)
        {
            float t = k.borderT;
            float minSide = Math.Min(fr.width, fr.height);
            float roundness = minSide <= 0 ? 0 : Math.Min(1f, 2f * radius / minSide);
            Raylib.DrawRectangleRoundedLinesEx(R(new Rect(fr.x + t * 0.5f, fr.y + t * 0.5f, fr.width - t, fr.height - t)), roundness, Math.Clamp((int)(radius / 2f), 4, 16), t, Unpack(k.border));
        }
    }

    private TextCache Layout(Text txt, float w, float h)
    {
        var all = m_textCache.GetOrCreateValue(txt);
        for (int i = 0; i < TextCaches.SIZE; i++)
        {
            var seen = all.recent[i];
            if (seen == null) break;
            if ((seen.ranged || seen.lines != null) && seen.w == w && seen.h == h && seen.size == txt.fontSize && seen.bold == txt.bold && txt.Chars.SequenceEqual(seen.Words)) return seen;
        }
        // The oldest layout makes room.
        var c = all.recent[all.next];
        if (c == null)
        {
            // Records fill in order. A text laid out a second time is a figure that changes: the rest of its
            // records are made now, with room for words like these, so its later figures cost nothing.
            int room = Math.Max(16, txt.Chars.Length * 2), lines = Math.Max(4, (all.recent[0]?.ranges.Count ?? 0) * 2);
            for (int i = all.next, last = all.next == 0 ? 1 : TextCaches.SIZE; i < last; i++) { all.recent[i] = new TextCache(room, lines); LayoutsMade++; }
            c = all.recent[all.next];
        }
        all.next = (all.next + 1) % TextCaches.SIZE;
        c.w = w; c.h = h; c.size = txt.fontSize; c.bold = txt.bold;
        // The entry's buffers are kept: a changed figure is laid out without garbage.
        var chars = txt.Chars;
        if (c.words.Length < chars.Length) c.words = new char[chars.Length * 2];
        chars.CopyTo(c.words);
        c.wordsLength = chars.Length;
        (c.wordsHash, c.wordsHash2) = (WordsHash(chars), string.GetHashCode(chars));
        c.colours = null;
        c.plain = null;
        c.widthsPx = float.NaN;
        c.ranged = txt.CanLayoutRanges;
        if (c.ranged)
        {
            if (c.plainChars.Length < chars.Length) c.plainChars = new char[chars.Length * 2];
            txt.LayoutRanges(w, h, out c.used, c.plainChars, out c.plainLength, c.ranges);
            c.text = null;
            return c;
        }
        c.text = txt.text;
        c.lines = txt.Layout(w, h, out c.used, c.lines);
        if (txt.richText && txt.text.IndexOf('<') >= 0)
        {
            var spans = RichText.Parse(txt.text);
            var plain = string.Concat(spans.Select(s => s.text));
            var cols = new PColor?[plain.Length];
            int k = 0;
            foreach (var s in spans) for (int i = 0; i < s.text.Length; i++) cols[k++] = s.color;
            c.plain = plain;
            c.colours = cols;
        }
        return c;
    }

    // 64-bit FNV-1a: with the runtime's own hash and the length, what tells one label's words from another's in a picture's key.
    private static long WordsHash(ReadOnlySpan<char> s)
    {
        ulong h = 14695981039346656037UL;
        foreach (char ch in s) { h = (h ^ ch) * 1099511628211UL; }
        return (long)h;
    }

    // Pictures of widgets that hold still. The software rasteriser pays per triangle and per pixel: a
    // rounded panel with its shadow, rim and gloss is some eighty triangles and an outlined label five
    // quads a glyph, so anything that keeps its look for a few frames is drawn once into the picture
    // texture and from then on copied as one quad no larger than its ink.
    private readonly record struct TextKey(
        long words, int words2, int wordsLength, bool bold, float px, float lineH, int alignment, float rw, float rh,
        uint main, uint outline, float outlineD, uint shadow, float shadowX, float shadowY, float tint, bool grey);

    private readonly record struct PanelKey(
        float w, float h, float radius, uint fill, uint bottom, bool gradient, uint gloss,
        uint border, float borderT, uint shadow, float shadowX, float shadowY, float soft,
        bool filled, int fillMethod, int fillOrigin, bool clockwise, float fillAmount, float glossInset);

    private readonly record struct IconKey(
        IconKind icon, uint tint, float side, byte alpha, uint shadow, float shadowX, float shadowY, float fill, byte shade);

    private readonly record struct TextJob(UINode n, Text txt, Rect local, TextCache cache, Font font, float px, float lineH, float od, Vector2 soff);

    private readonly BakeCache<TextKey> m_bakedText = new(SETTLE_FRAMES, BAKED_CAPACITY);
    private readonly BakeCache<IconKey> m_bakedIcons = new(SETTLE_FRAMES, BAKED_CAPACITY / 2);
    private readonly BakeCache<PanelKey> m_bakedPanels = new(SETTLE_FRAMES, BAKED_CAPACITY / 2);
    /// <summary>Text pictures room is made for from the start (half as many icons and panels).</summary>
    private const int BAKED_CAPACITY = 512;
    private ShelfPacker m_packer;
    private long m_frame;
    private RenderTexture2D m_bakeTarget;
    private int m_atlasWidth;
    private Texture2D m_pictures;
    /// <summary>Pictures not drawn for this many frames are forgotten.</summary>
    private const int BAKE_IDLE_FRAMES = 300;
    /// <summary>Rows of the picture texture; when full, all of them are drawn afresh.</summary>
    private const int LABEL_ROWS = InterfaceAtlas.LABEL_ROWS;
    /// <summary>Frames a widget must keep its look before it is drawn as a picture: a number that ticks every few frames stays as glyphs.</summary>
    private const int SETTLE_FRAMES = 6;
    /// <summary>Pictures made in one frame at most, so a screen full of new widgets never stalls a frame.</summary>
    private const int BAKES_PER_FRAME = 24;
    /// <summary>Rows of the target the frame's new pictures are drawn into side by side.</summary>
    private const int BAKE_TARGET_ROWS = 512;
    /// <summary>The tallest picture; taller panels (whole windows) stay as shapes.</summary>
    private const int BAKE_MAX_H = 320;

    public int BakesDone { get; private set; }
    public int BakedCount => m_bakedText.Count + m_bakedPanels.Count + m_bakedIcons.Count;
    /// <summary>Time spent drawing pictures so far, for the bench.</summary>
    public double BakeSeconds { get; private set; }
    /// <summary>Size of the two interface textures together, for the bench.</summary>
    public (int width, int height) AtlasSize => (m_atlas.Width, m_atlas.Height + m_pictures.Height);

    private static uint Pack(RColor c) => (uint)c.R << 24 | (uint)c.G << 16 | (uint)c.B << 8 | c.A;
    private static RColor Unpack(uint c) => new((byte)(c >> 24), (byte)(c >> 16), (byte)(c >> 8), (byte)c);

    /// <summary>
    /// Copies the picture of an appearance; false leaves the widget to be drawn as shapes this frame
    /// (a settled one then gets its picture at the end of the frame). The callbacks are static and
    /// take their state as an argument, so nothing is allocated per widget per frame.
    /// </summary>
    private bool DrawBaked<TKey, TState>(BakeCache<TKey> cache, object owner, in TKey key, int x0, int y0, TState state,
        Func<TState, (int ox, int oy, int w, int h)> bounds, Action<UiRenderer, TState, Vector2> draw)
        where TKey : struct, IEquatable<TKey>
    {
        bool settled = cache.Settled(owner, key, m_frame);
        var e = cache.Find(key, m_frame);
        if (e == null)
        {
            // Drawn as shapes this frame; its picture is made at the end of the frame with the others.
            if (settled && m_jobs.Count < BAKES_PER_FRAME && m_atlasWidth > 0 && cache.TryMarkPending(key))
                QueueBake(cache, key, state, bounds, draw);
            return false;
        }
        var c = e.cell;
        var src = new Rectangle(c.x, c.y, c.width, c.height);
        Raylib.DrawTexturePro(m_pictures, src, new Rectangle(x0 + e.originX, y0 + e.originY, c.width, c.height), Vector2.Zero, 0f, new RColor(255, 255, 255, 255));
        return true;
    }

    // Apart from the drawing above, so its closures are only made for a picture actually queued.
    private void QueueBake<TKey, TState>(BakeCache<TKey> cache, TKey key, TState state,
        Func<TState, (int ox, int oy, int w, int h)> bounds, Action<UiRenderer, TState, Vector2> draw)
        where TKey : struct, IEquatable<TKey>
    {
        var (ox, oy, w, h) = bounds(state);
        if (w <= 0 || h <= 0 || w > m_atlasWidth || h > BAKE_MAX_H) { cache.ClearPending(key); return; }
        AddBakeJob(cache, key, state, draw, ox, oy, w, h);
    }

    // Jobs are pooled by their key and state types, so a picture made anew (a label whose figure
    // changed, some frames on) costs no garbage once each kind has been baked.
    private void AddBakeJob<TKey, TState>(BakeCache<TKey> cache, TKey key, TState state, Action<UiRenderer, TState, Vector2> draw, int ox, int oy, int w, int h)
        where TKey : struct, IEquatable<TKey>
    {
        var job = BakeJob<TKey, TState>.Take(m_freeJobs);
        job.ox = ox; job.oy = oy; job.w = w; job.h = h;
        job.cache = cache; job.key = key; job.state = state; job.drawWith = draw;
        m_jobs.Add(job);
    }

    private abstract class BakeJob
    {
        public int ox, oy, w, h;
        public PackedCell local;
        public abstract void Draw(UiRenderer self, Vector2 at);
        public abstract void Store(PackedCell cell, int originX, int originY, long frame);
        public abstract void Drop();
        /// <summary>Back among the free jobs, holding nothing of the widget it drew.</summary>
        public abstract void Release(Dictionary<Type, Stack<BakeJob>> free);
    }

    private sealed class BakeJob<TKey, TState> : BakeJob where TKey : struct, IEquatable<TKey>
    {
        public BakeCache<TKey> cache;
        public TKey key;
        public TState state;
        public Action<UiRenderer, TState, Vector2> drawWith;

        public static BakeJob<TKey, TState> Take(Dictionary<Type, Stack<BakeJob>> free)
        {
            // A frame's most bakes of a kind made at its first: a busier frame deep into play finds them.
            if (!free.TryGetValue(typeof(BakeJob<TKey, TState>), out var s))
            {
                free[typeof(BakeJob<TKey, TState>)] = s = new Stack<BakeJob>(BAKES_PER_FRAME);
                for (int i = 0; i < BAKES_PER_FRAME; i++) s.Push(new BakeJob<TKey, TState>());
            }
            return s.Count > 0 ? (BakeJob<TKey, TState>)s.Pop() : new BakeJob<TKey, TState>();
        }

        public override void Draw(UiRenderer self, Vector2 at) => drawWith(self, state, at);

        public override void Store(PackedCell cell, int originX, int originY, long frame)
        {
            var picture = cache.Rent();
            picture.cell = cell;
            picture.originX = originX;
            picture.originY = originY;
            picture.lastUsed = frame;
            cache.Add(key, picture);
        }

        public override void Drop() => cache.ClearPending(key);

        public override void Release(Dictionary<Type, Stack<BakeJob>> free)
        {
            cache = null;
            key = default;
            state = default;
            drawWith = null;
            if (!free.TryGetValue(typeof(BakeJob<TKey, TState>), out var s)) free[typeof(BakeJob<TKey, TState>)] = s = new Stack<BakeJob>();
            s.Push(this);
        }
    }

    private readonly Dictionary<Type, Stack<BakeJob>> m_freeJobs = new();
    private readonly List<BakeJob> m_jobs = new(BAKES_PER_FRAME);
    private ShelfPacker m_jobPacker;
    private byte[] m_unpremultiplied;

    // The jobs that found room this round, kept between rounds.
    private readonly List<BakeJob> m_ready = new(BAKES_PER_FRAME);

    /// <summary>
    /// Draws the frame's new pictures side by side into one target and reads them back in one go:
    /// the read-back waits for the rasteriser, so one wait a frame instead of one a picture.
    /// </summary>
    private unsafe void BakePending()
    {
        if (m_jobs.Count == 0) return;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        m_jobPacker ??= new ShelfPacker(m_atlasWidth, BAKE_TARGET_ROWS);
        m_jobPacker.Reset();
        int rows = 0;
        var ready = m_ready;
        ready.Clear();
        foreach (var j in m_jobs)
        {
            if (m_jobPacker.TryAllocate(j.w, j.h, out j.local)) { ready.Add(j); rows = Math.Max(rows, j.local.y + j.local.height); }
            else { j.Drop(); j.Release(m_freeJobs); }
        }
        m_jobs.Clear();
        if (ready.Count == 0) return;
        try { BakeReady(ready, rows, started); }
        finally
        {
            foreach (var j in ready) j.Release(m_freeJobs);
            ready.Clear();
        }
    }

    private unsafe void BakeReady(List<BakeJob> ready, int rows, long started)
    {
        if (m_bakeTarget.Id == 0 || m_bakeTarget.Texture.Height < rows)
        {
            if (m_bakeTarget.Id != 0) Raylib.UnloadRenderTexture(m_bakeTarget);
            m_bakeTarget = Raylib.LoadRenderTexture(m_atlasWidth, Math.Max(rows, 64));
            if (m_bakeTarget.Id == 0) { foreach (var j in ready) j.Drop(); return; }
        }
        Raylib.BeginTextureMode(m_bakeTarget);
        Raylib.ClearBackground(new RColor(0, 0, 0, 0));
        // Colour blends as on screen while alpha gathers coverage, so the target holds premultiplied colour.
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        foreach (var j in ready)
        {
            // Each picture is clipped to its own cell, so an overhang never spills into a neighbour.
            Raylib.BeginScissorMode(j.local.x, j.local.y, j.w, j.h);
            j.Draw(this, new Vector2(j.local.x - j.ox, j.local.y - j.oy));
            Raylib.EndScissorMode();
        }
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();

        var img = Raylib.LoadImageFromTexture(m_bakeTarget.Texture);
        Raylib.ImageFlipVertical(ref img);
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        byte* data = (byte*)img.Data;
        int stride = img.Width * 4;
        m_unpremultiplied ??= new byte[m_atlasWidth * 4 * BAKE_MAX_H];
        var row = m_unpremultiplied;
        m_packer ??= new ShelfPacker(m_atlasWidth, LABEL_ROWS);
        foreach (var j in ready)
        {
            // Only the pixels something was drawn on are kept: the rasteriser pays for every pixel of a quad.
            byte* at = data + j.local.y * stride + j.local.x * 4;
            int x0 = j.w, y0 = j.h, x1 = -1, y1 = -1;
            for (int y = 0; y < j.h; y++)
            {
                byte* p = at + y * stride;
                for (int x = 0; x < j.w; x++, p += 4)
                {
                    if (p[3] == 0) continue;
                    if (x < x0) x0 = x;
                    if (x > x1) x1 = x;
                    if (y < y0) y0 = y;
                    y1 = y;
                }
            }
            if (x1 < 0) { x0 = y0 = 0; x1 = y1 = 0; }
            int w = x1 - x0 + 1, h = y1 - y0 + 1;
            if (!m_packer.TryAllocate(w, h, out var cell))
            {
                // Full: every picture is drawn afresh over the next frames.
                m_packer.Reset();
                m_bakedText.Clear();
                m_bakedPanels.Clear();
                m_bakedIcons.Clear();
                if (!m_packer.TryAllocate(w, h, out cell)) { j.Drop(); continue; }
            }
            // Back to straight colour, which the ordinary blend expects.
            int k = 0;
            for (int y = y0; y <= y1; y++)
            {
                byte* p = at + y * stride + x0 * 4;
                for (int x = 0; x < w; x++, p += 4)
                {
                    int al = p[3];
                    if (al == 0 || al == 255) { row[k++] = p[0]; row[k++] = p[1]; row[k++] = p[2]; row[k++] = p[3]; continue; }
                    row[k++] = (byte)Math.Min(255, (p[0] * 255 + al / 2) / al);
                    row[k++] = (byte)Math.Min(255, (p[1] * 255 + al / 2) / al);
                    row[k++] = (byte)Math.Min(255, (p[2] * 255 + al / 2) / al);
                    row[k++] = p[3];
                }
            }
            fixed (byte* src = row) Raylib.UpdateTextureRec(m_pictures, new Rectangle(cell.x, cell.y, w, h), src);
            j.Store(cell, j.ox + x0, j.oy + y0, m_frame);
            BakesDone++;
        }
        Raylib.UnloadImage(img);
        BakeSeconds += System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds;
    }

    private void PrepareText(UINode n, Text txt, ref NodeLook look)
    {
        if (txt.Chars.IsEmpty) return;
        float ppu = n.pixelScale;
        if (ppu <= 0) return;
        var r = look.r;
        var cache = Layout(txt, n.local.width, n.local.height);
        var font = txt.bold ? m_bold : m_regular;
        float px = cache.used * ppu;
        float lineH = px * 1.2f * txt.lineSpacing;
        // Line widths only change with the text or the pixel size.
        if (cache.widths.Length < cache.LineCount || cache.widthsPx != px)
        {
            if (cache.widths.Length < cache.LineCount) cache.widths = new float[cache.LineCount * 2];
            for (int i = 0; i < cache.LineCount; i++) cache.widths[i] = SpanText.Measure(font, cache.Line(i), px, px * LETTER_SPACING).X;
            cache.widthsPx = px;
        }
        // Labels sit on whole pixels, so a picture of one lands texel for pixel wherever it moves.
        int x0 = (int)MathF.Round(r.x), y0 = (int)MathF.Round(r.y);
        var local = new Rect(0, 0, r.width, r.height);
        float od = n.outline != null ? Math.Max(1f, Math.Abs(n.outline.effectDistance.X) * ppu) : 0f;
        bool hasShadow = n.shadow != null && n.shadow is not Outline;
        var soff = hasShadow ? new Vector2(n.shadow.effectDistance.X, -n.shadow.effectDistance.Y) * ppu : Vector2.Zero;
        var key = new TextKey(cache.wordsHash, cache.wordsHash2, cache.wordsLength, txt.bold, px, lineH, (int)txt.alignment, r.width, r.height,
            Pack(Col(txt.color, n.alpha, n)), n.outline != null ? Pack(Col(n.outline.effectColor, n.alpha, n)) : 0u, od,
            hasShadow ? Pack(Col(n.shadow.effectColor, n.alpha, n)) : 0u, soff.X, soff.Y, n.tint, n.grey);
        look.hasText = true;
        look.text = key;
        look.job = new TextJob(n, txt, local, cache, font, px, lineH, od, soff);
        look.tx = x0; look.ty = y0;
    }

    private void DrawTextLook(in NodeLook look)
    {
        var j = look.job;
        if (look.rotated || !m_ownFonts)
        {
            DrawTextLines(j.n, j.txt, look.r, j.cache, j.font, j.px, j.lineH, Vector2.Zero);
            return;
        }
        if (DrawBaked(m_bakedText, j.txt, look.text, look.tx, look.ty, j,
                static j => TextBounds(j.txt, j.local, j.cache, j.lineH, j.px, j.od, j.soff),
                static (self, j, at) => self.DrawTextLines(j.n, j.txt, j.local, j.cache, j.font, j.px, j.lineH, at)))
            return;
        DrawTextLines(j.n, j.txt, j.local, j.cache, j.font, j.px, j.lineH, new Vector2(look.tx, look.ty));
    }

    /// <summary>The pixels a label can touch relative to its corner, padded for glyph overhang, outline and shadow.</summary>
    private static (int, int, int, int) TextBounds(Text txt, Rect r, TextCache cache, float lineH, float px, float od, Vector2 soff)
    {
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        for (int li = 0; li < cache.LineCount; li++)
        {
            var at = LineOrigin(txt, r, cache, lineH, px, li);
            minX = Math.Min(minX, at.X); maxX = Math.Max(maxX, at.X + cache.widths[li]);
            minY = Math.Min(minY, at.Y); maxY = Math.Max(maxY, at.Y + px * 1.25f);
        }
        float pad = MathF.Ceiling(od + Math.Max(Math.Abs(soff.X), Math.Abs(soff.Y)) + px * 0.3f + 4f);
        int ox = (int)MathF.Floor(minX - pad), oy = (int)MathF.Floor(minY - pad);
        return (ox, oy, (int)MathF.Ceiling(maxX + pad) - ox, (int)MathF.Ceiling(maxY + pad) - oy);
    }

    /// <summary>Where line li of a label starts, on a whole pixel, by the label's alignment.</summary>
    private static Vector2 LineOrigin(Text txt, Rect r, TextCache cache, float lineH, float px, int li)
    {
        int col3 = (int)txt.alignment % 3, row3 = (int)txt.alignment / 3;
        float total = cache.LineCount * lineH;
        float y = (row3 == 0 ? r.y : row3 == 1 ? r.y + (r.height - total) * 0.5f : r.yMax - total) + (lineH - px) * 0.5f + li * lineH;
        float lw = cache.widths[li];
        float x = col3 == 0 ? r.x : col3 == 1 ? r.x + (r.width - lw) * 0.5f : r.xMax - lw;
        return new Vector2(MathF.Round(x), MathF.Round(y));
    }

    /// <summary>Forgets pictures not drawn lately.</summary>
    private void ForgetIdle()
    {
        m_bakedText.ForgetIdle(m_frame, BAKE_IDLE_FRAMES);
        m_bakedPanels.ForgetIdle(m_frame, BAKE_IDLE_FRAMES);
        m_bakedIcons.ForgetIdle(m_frame, BAKE_IDLE_FRAMES);
    }

    private void DrawTextLines(UINode n, Text txt, Rect r, TextCache cache, Font font, float px, float lineH, Vector2 shift)
    {
        float ppu = n.pixelScale;
        var main = Col(txt.color, n.alpha, n);
        int plainPos = 0;
        for (int li = 0; li < cache.LineCount; li++)
        {
            var line = cache.Line(li);
            var pos = LineOrigin(txt, r, cache, lineH, px, li) + shift;
            if (n.outline != null)
            {
                var oc = Col(n.outline.effectColor, n.alpha, n);
                float d = Math.Max(1f, Math.Abs(n.outline.effectDistance.X) * ppu);
                // Four diagonal copies read as a rim at these sizes, at half the cost of eight.
                for (int i = 0; i < 4; i++)
                {
                    var o = new Vector2(i % 2 == 0 ? -d : d, i < 2 ? -d : d);
                    SpanText.Draw(font, line, pos + o, px, px * LETTER_SPACING, oc);
                }
            }
            if (n.shadow != null && n.shadow is not Outline)
            {
                var sc = Col(n.shadow.effectColor, n.alpha, n);
                SpanText.Draw(font, line, pos + new Vector2(n.shadow.effectDistance.X, -n.shadow.effectDistance.Y) * ppu, px, px * LETTER_SPACING, sc);
            }
            if (cache.colours == null) SpanText.Draw(font, line, pos, px, px * LETTER_SPACING, main);
            else
            {
                // Coloured words are never laid out as ranges: their lines are strings.
                var text = cache.lines[li];
                int start = cache.plain.IndexOf(text, plainPos, StringComparison.Ordinal);
                if (start < 0) start = plainPos;
                DrawColoured(font, text, start, cache, pos, px, main, n);
                plainPos = start + text.Length;
            }
        }
    }

    private void DrawColoured(Font font, string line, int start, TextCache cache, Vector2 pos, float px, RColor main, UINode n)
    {
        int i = 0;
        while (i < line.Length)
        {
            int j = i;
            var c = start + i < cache.colours.Length ? cache.colours[start + i] : null;
            while (j < line.Length && (start + j < cache.colours.Length ? cache.colours[start + j] : null) == c) j++;
            var piece = line.Substring(i, j - i);
            float x = i == 0 ? 0 : Raylib.MeasureTextEx(font, line[..i], px, px * LETTER_SPACING).X;
            var colour = c.HasValue ? Col(c.Value, n.alpha * (n.text.color.a), n) : main;
            Raylib.DrawTextEx(font, piece, pos + new Vector2(x, 0), px, px * LETTER_SPACING, colour);
            i = j;
        }
    }

    public void Dispose()
    {
        if (ReferenceEquals(Text.Measurer, this)) Text.Measurer = null;
        m_bakedText.Clear();
        m_bakedPanels.Clear();
        m_bakedIcons.Clear();
        if (m_bakeTarget.Id != 0) Raylib.UnloadRenderTexture(m_bakeTarget);
        m_layer.Dispose();
        if (!m_shadowShared) Raylib.UnloadTexture(m_shadowTex);
        if (m_iconTarget.Id != 0) Raylib.UnloadRenderTexture(m_iconTarget);
        if (m_pictures.Id != 0)
        {
            Raylib.SetShapesTexture(new Texture2D(), new Rectangle());
            Raylib.UnloadTexture(m_pictures);
        }
        if (m_ownRegular) Raylib.UnloadFont(m_regular);
        if (m_ownBold) Raylib.UnloadFont(m_bold);
    }
}
