using Raylib_cs;
using Terraceworks.Platform;
using RColor = Raylib_cs.Color;

namespace Terraceworks.Desktop;

/// <summary>
/// The interface's pictures made on the CPU: both fonts rasterised, the soft shadow, the rounded
/// corner, composed into the one atlas the interface draws from. None of
/// it needs a window, so the host makes it on another thread while the window opens (about a third of
/// the start-up's main-thread work used to be this); <see cref="UiRenderer"/> then only uploads it.
/// Log lines are kept and written when the renderer takes the atlas, on the main thread.
/// </summary>
public sealed unsafe class InterfaceAtlas : IDisposable
{
    public const int ICON_CELL = 96, ICON_COLUMNS = 10, ICON_ROWS = 6, ROUND_TEX = 80, ROUND_R = 32;
    public const int SHADOW_TEX = 104, SHADOW_INSET = 28, SHADOW_CORNER = 12;
    /// <summary>Rows of the interface's picture sheet for baked widgets; 8 more below hold a white square for plain shapes.</summary>
    public const int LABEL_ROWS = 2048;
    // Raylib's spacing around each glyph in a font atlas.
    private const int GLYPH_PADDING = 4;

    private readonly List<(LogLevel level, string text)> m_lines = new();

    /// <summary>The fonts without their textures; a font that could not be read is not owned (the built-in one is used).</summary>
    public Font Regular, Bold;
    public bool OwnRegular, OwnBold;

    /// <summary>With both fonts: everything in one image. Else each owned font's own image and the shadow's.</summary>
    public Image Atlas, RegularImage, BoldImage, Shadow;
    public bool Shared => OwnRegular && OwnBold;
    public int IconTop, Width;
    public Rectangle ShadowSrc, RoundSrc;

    /// <summary>Starts making the atlas on a pool thread, its files read from <paramref name="resourcesRoot"/>.</summary>
    public static Task<InterfaceAtlas> Prepare(string resourcesRoot) => Task.Run(() => Make(new ResourceStore(resourcesRoot)));

    public static InterfaceAtlas Make(ResourceStore resources)
    {
        var a = new InterfaceAtlas();
        a.Regular = a.LoadFont(resources, "Fonts/DejaVuSans", out a.OwnRegular, out a.RegularImage);
        a.Bold = a.LoadFont(resources, "Fonts/DejaVuSans-Bold", out a.OwnBold, out a.BoldImage);
        a.Shadow = MakeShadow();
        if (a.Shared) a.Compose();
        return a;
    }

    /// <summary>Writes the lines kept while the atlas was made, once.</summary>
    public void WriteLog()
    {
        foreach (var (level, text) in m_lines) Engine.Logger.Write(level, text);
        m_lines.Clear();
    }

    private Font LoadFont(ResourceStore resources, string resource, out bool loaded, out Image image)
    {
        loaded = false;
        image = default;
        var file = resources.ResolveFile(resource, ".ttf");
        if (file == null)
        {
            m_lines.Add((LogLevel.Error, "font missing: " + resource));
            return default;
        }
        // Latin-1 plus the few symbols the game's texts use.
        var cps = new List<int>();
        for (int c = 32; c < 127; c++) cps.Add(c);
        for (int c = 160; c < 256; c++) cps.Add(c);
        cps.AddRange(new[] { 0x2026, 0x2022, 0x00D7, 0x2713, 0x2605, 0x2192, 0x2190, 0x2191, 0x2193, 0x20AC, 0x2014, 0x2013 });
        // The library's font reader trusts the file and dies on a damaged one: check it first, and
        // hand over the very bytes that were checked.
        byte[] bytes;
        try { bytes = File.ReadAllBytes(file); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            m_lines.Add((LogLevel.Error, "font unreadable: " + file + " (" + ex.Message + "); the built-in font is used"));
            return default;
        }
        if (!FontFileCheck.IsUsable(bytes, cps, out var damage))
        {
            m_lines.Add((LogLevel.Error, "font damaged: " + file + " (" + damage + "); the built-in font is used"));
            return default;
        }
        // What the library's load-from-memory does, less the upload: that needs the window.
        var codepoints = cps.ToArray();
        var font = new Font { BaseSize = UiRenderer.FONT_PIXELS, GlyphCount = codepoints.Length, GlyphPadding = GLYPH_PADDING };
        fixed (byte* data = bytes)
        fixed (int* cp = codepoints)
            font.Glyphs = Raylib.LoadFontData(data, bytes.Length, font.BaseSize, cp, codepoints.Length, FontType.Default);
        if (font.Glyphs == null)
        {
            m_lines.Add((LogLevel.Error, "font unreadable: " + file + "; the built-in font is used"));
            return default;
        }
        Rectangle* recs = null;
        image = Raylib.GenImageFontAtlas(font.Glyphs, &recs, font.GlyphCount, font.BaseSize, font.GlyphPadding, 0);
        font.Recs = recs;
        // Each glyph keeps its own picture, cut from the atlas, as the library's loader leaves it.
        for (int i = 0; i < font.GlyphCount; i++)
        {
            Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = Raylib.ImageFromImage(image, recs[i]);
        }
        loaded = true;
        return font;
    }

    // A blurred rounded square, drawn nine-sliced: one soft shadow costs one pass over its area.
    private static Image MakeShadow()
    {
        var img = Raylib.GenImageColor(SHADOW_TEX, SHADOW_TEX, new RColor(255, 255, 255, 0));
        int inset = SHADOW_INSET, r = SHADOW_CORNER;
        var white = new RColor(255, 255, 255, 255);
        Raylib.ImageDrawRectangleRec(ref img, new Rectangle(inset + r, inset, SHADOW_TEX - 2 * (inset + r), SHADOW_TEX - 2 * inset), white);
        Raylib.ImageDrawRectangleRec(ref img, new Rectangle(inset, inset + r, SHADOW_TEX - 2 * inset, SHADOW_TEX - 2 * (inset + r)), white);
        foreach (var (x, y) in new[] { (inset + r, inset + r), (SHADOW_TEX - inset - r, inset + r), (inset + r, SHADOW_TEX - inset - r), (SHADOW_TEX - inset - r, SHADOW_TEX - inset - r) })
            Raylib.ImageDrawCircle(ref img, x, y, r, white);
        Raylib.ImageBlurGaussian(ref img, 8);
        return img;
    }

    // Both fonts, the shadow, a white square, the rounded corners and room for the icons in one image,
    // so the interface goes out in a few draw calls.
    private void Compose()
    {
        var bold = BoldImage;
        var regular = RegularImage;
        int w = Math.Max(Math.Max(bold.Width, regular.Width), ICON_COLUMNS * ICON_CELL);
        int extrasY = bold.Height + regular.Height + 2;
        IconTop = extrasY + SHADOW_TEX + 2;
        Width = w;
        var atlas = Raylib.GenImageColor(w, IconTop + ICON_ROWS * ICON_CELL, new RColor(255, 255, 255, 0));
        var white = new RColor(255, 255, 255, 255);
        Raylib.ImageDraw(ref atlas, bold, new Rectangle(0, 0, bold.Width, bold.Height), new Rectangle(0, 0, bold.Width, bold.Height), white);
        Raylib.ImageDraw(ref atlas, regular, new Rectangle(0, 0, regular.Width, regular.Height), new Rectangle(0, bold.Height, regular.Width, regular.Height), white);
        Raylib.ImageDraw(ref atlas, Shadow, new Rectangle(0, 0, SHADOW_TEX, SHADOW_TEX), new Rectangle(0, extrasY, SHADOW_TEX, SHADOW_TEX), white);
        Raylib.ImageDrawRectangleRec(ref atlas, new Rectangle(SHADOW_TEX + 4, extrasY, 8, 8), white);
        // A rounded square for nine-sliced panels: a handful of quads per panel at any radius.
        int rx = SHADOW_TEX + 16, ry = extrasY + 2;
        Raylib.ImageDrawRectangleRec(ref atlas, new Rectangle(rx + ROUND_R, ry, ROUND_TEX - 2 * ROUND_R, ROUND_TEX), white);
        Raylib.ImageDrawRectangleRec(ref atlas, new Rectangle(rx, ry + ROUND_R, ROUND_TEX, ROUND_TEX - 2 * ROUND_R), white);
        foreach (var (cx, cy) in new[] { (rx + ROUND_R, ry + ROUND_R), (rx + ROUND_TEX - ROUND_R - 1, ry + ROUND_R), (rx + ROUND_R, ry + ROUND_TEX - ROUND_R - 1), (rx + ROUND_TEX - ROUND_R - 1, ry + ROUND_TEX - ROUND_R - 1) })
            Raylib.ImageDrawCircle(ref atlas, cx, cy, ROUND_R, white);
        RoundSrc = new Rectangle(rx, ry, ROUND_TEX, ROUND_TEX);
        ShadowSrc = new Rectangle(0, extrasY, SHADOW_TEX, SHADOW_TEX);
        for (int i = 0; i < Regular.GlyphCount; i++) Regular.Recs[i].Y += bold.Height;
        Atlas = atlas;
        Unload(ref RegularImage);
        Unload(ref BoldImage);
        Unload(ref Shadow);
    }

    private static void FreeFont(ref Font font, bool owned)
    {
        if (!owned) return;
        Raylib.UnloadFontData(font.Glyphs, font.GlyphCount);
        Raylib.MemFree(font.Recs);
        font = default;
    }

    private static void Unload(ref Image image)
    {
        if (image.Data != null) Raylib.UnloadImage(image);
        image = default;
    }

    private bool m_fontsTaken;

    /// <summary>The renderer that uploads the atlas owns the fonts' glyphs from then on.</summary>
    public void TakeFonts() => m_fontsTaken = true;

    /// <summary>Frees the images, and the fonts' glyphs unless a renderer took them.</summary>
    public void Dispose()
    {
        if (!m_fontsTaken)
        {
            m_fontsTaken = true;
            FreeFont(ref Regular, OwnRegular);
            FreeFont(ref Bold, OwnBold);
        }
        Unload(ref Atlas);
        Unload(ref RegularImage);
        Unload(ref BoldImage);
        Unload(ref Shadow);
    }
}
