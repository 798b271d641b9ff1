/*
 * Checks the store's write block on every draw, so the notice goes once the block clears; text and
 * box are measured afresh from the current window size.
 */
using System.Numerics;
using Raylib_cs;
using Terraceworks.Platform;
using Color = Raylib_cs.Color;

namespace Terraceworks.Desktop;

/// <summary>A small notice at the foot of the window while the save file refuses writes.</summary>
public sealed class SaveBlockedOverlay : IOverlayDrawer
{
    public const string TEXT = "Progress cannot be saved right now (the save file is locked or read-only). Retrying...";

    private readonly Func<Font> m_font;

    public SaveBlockedOverlay(Func<Font> font) { m_font = font; }

    public void Draw()
    {
        if (!Engine.Store.IsWriteBlocked) return;
        // The font is fetched per draw; the default serves only when no delegate was given.
        var font = m_font?.Invoke() ?? Raylib.GetFontDefault();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        // Scales between 374 and 612 pixels of width: 510 gives size 15.
        float size = Math.Clamp(w / 34f, 11f, 18f);
        var text = TEXT;
        var extent = Raylib.MeasureTextEx(font, text, size, 1);
        // The 24 spare pixels hold the box's 20 of padding plus 2 each side.
        if (extent.X > w - 24)
        {
            text = "Progress cannot be saved right now. Retrying...";
            extent = Raylib.MeasureTextEx(font, text, size, 1);
        }
        // The box ends 12 pixels above the window's foot.
        var box = new Rectangle((w - extent.X) / 2 - 10, h - extent.Y - 22, extent.X + 20, extent.Y + 10);
        Raylib.DrawRectangleRounded(box, 0.5f, 8, new Color(120, 30, 30, 220));
        Raylib.DrawTextEx(font, text, new Vector2(box.X + 10, box.Y + 5), size, 1, Color.RayWhite);
    }
}
