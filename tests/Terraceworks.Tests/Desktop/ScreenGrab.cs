using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Terraceworks.Tests.Desktop;

/// <summary>What the window shows now, read back pixel by pixel (rows from the top).</summary>
internal static class ScreenGrab
{
    /// <summary>
    /// The top-left <paramref name="width"/> by <paramref name="height"/> pixels, or the whole window
    /// when they are 0; whatever is still batched is drawn first. The window's own size comes back too.
    /// </summary>
    public static RColor[] Pixels(out int windowWidth, out int windowHeight, int width = 0, int height = 0)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            windowWidth = image.Width;
            windowHeight = image.Height;
            if (width == 0) width = image.Width;
            if (height == 0) height = image.Height;
            var pixels = new RColor[width * height];
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++)
                    pixels[y * width + x] = Raylib.GetImageColor(image, x, y);
            return pixels;
        }
        finally { Raylib.UnloadImage(image); }
    }

    public static RColor[] Pixels() => Pixels(out _, out _);
}
