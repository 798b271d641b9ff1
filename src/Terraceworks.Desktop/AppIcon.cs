using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Terraceworks.Desktop;

/// <summary>The window's icon, painted at start-up like everything else: terraces on a hill under a sky, a red house on top.</summary>
public static class AppIcon
{
    public const int SIZE = 64;

    /// <summary>An RGBA picture for the window; the caller unloads it.</summary>
    public static Image Paint()
    {
        var img = Raylib.GenImageColor(SIZE, SIZE, new RColor(0, 0, 0, 0));
        var sky = new RColor(120, 186, 235, 255);
        Raylib.ImageDrawRectangle(ref img, 4, 0, SIZE - 8, SIZE, sky);
        Raylib.ImageDrawRectangle(ref img, 0, 4, SIZE, SIZE - 8, sky);
        foreach (var (cx, cy) in new[] { (4, 4), (SIZE - 5, 4), (4, SIZE - 5), (SIZE - 5, SIZE - 5) })
            Raylib.ImageDrawCircle(ref img, cx, cy, 4, sky);
        // Three terraces, each narrower and a lighter green, with a sandy path edge.
        var greens = new[] { new RColor(74, 140, 62, 255), new RColor(98, 166, 72, 255), new RColor(126, 190, 84, 255) };
        var path = new RColor(222, 196, 140, 255);
        for (int i = 0; i < 3; i++)
        {
            int inset = 6 + i * 9, top = 46 - i * 12;
            Raylib.ImageDrawRectangle(ref img, inset, top, SIZE - 2 * inset, SIZE - top - 2, greens[i]);
            Raylib.ImageDrawRectangle(ref img, inset, top, SIZE - 2 * inset, 2, path);
        }
        // The lift joining the terraces, and the house on the top one.
        Raylib.ImageDrawRectangle(ref img, 44, 20, 3, 40, new RColor(140, 96, 58, 255));
        Raylib.ImageDrawRectangle(ref img, 25, 14, 14, 9, new RColor(200, 58, 48, 255));
        Raylib.ImageDrawTriangle(ref img, new Vector2(22, 15), new Vector2(42, 15), new Vector2(32, 6), new RColor(245, 232, 205, 255));
        Raylib.ImageDrawRectangle(ref img, 30, 18, 4, 5, new RColor(245, 232, 205, 255));
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        return img;
    }
}
