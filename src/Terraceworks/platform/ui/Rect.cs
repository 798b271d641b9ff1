/*
 * An immutable rectangle stored as corner and size, with edges, centre, hit test and overlap
 * derived from them.
 */
using System.Numerics;

namespace Terraceworks.Platform.UI;

/// <summary>An axis-aligned rectangle: x and y are the minimum corner.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 min => new(x, y);
    public Vector2 max => new(x + width, y + height);
    public Vector2 size => new(width, height);
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);

    /// <summary>
    /// All four edges count as inside, so rectangles that touch share the points on their border.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;

    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public Rect Intersect(Rect o)
    {
        float x0 = Math.Max(xMin, o.xMin), y0 = Math.Max(yMin, o.yMin);
        float x1 = Math.Min(xMax, o.xMax), y1 = Math.Min(yMax, o.yMax);
        // Keeps sizes from going negative: spans 0 to 10 and 20 to 30 give x0 = 20 and x1 = 10,
        // raised to 20, so width 0.
        return MinMax(x0, y0, Math.Max(x0, x1), Math.Max(y0, y1));
    }
}
