using System.Globalization;

namespace Terraceworks.Desktop;

/// <summary>
/// Where the window was and how big, kept in window.txt in the data folder as WxH+X+Y, so the next
/// run opens the same. A damaged file, or a place on a monitor that is gone, is simply not used.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height)
{
    public const string FILE_NAME = "window.txt";

    /// <summary>Pixels of the window's top that must lie on a monitor for the place to be used: enough to grab it.</summary>
    private const int GRAB = 48;

    public string ToText() => string.Format(CultureInfo.InvariantCulture, "{0}x{1}+{2}+{3}", Width, Height, X, Y);

    public static bool TryParse(string text, out WindowPlacement placement)
    {
        placement = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var t = text.Trim();
        int x = t.IndexOf('x'), p1 = t.IndexOfAny(new[] { '+', '-' }, Math.Max(0, x));
        if (x <= 0 || p1 <= x) return false;
        int p2 = t.IndexOfAny(new[] { '+', '-' }, p1 + 1);
        if (p2 <= p1 + 1) return false;
        const NumberStyles N = NumberStyles.AllowLeadingSign;
        var c = CultureInfo.InvariantCulture;
        if (!int.TryParse(t.AsSpan(0, x), N, c, out int w) || !int.TryParse(t.AsSpan(x + 1, p1 - x - 1), N, c, out int h)
            || !int.TryParse(t.AsSpan(p1, p2 - p1), N, c, out int px) || !int.TryParse(t.AsSpan(p2), N, c, out int py))
            return false;
        if (w < 1 || h < 1 || w > 16000 || h > 16000) return false;
        placement = new WindowPlacement(px, py, w, h);
        return true;
    }

    /// <summary>The remembered placement, or null when there is none or it cannot be read.</summary>
    public static WindowPlacement? Load(string dataDir)
    {
        try
        {
            var file = Path.Combine(dataDir, FILE_NAME);
            if (!File.Exists(file)) return null;
            return TryParse(File.ReadAllText(file), out var p) ? p : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Writes the placement; a folder that cannot be written only costs the memory of it.</summary>
    public bool Save(string dataDir)
    {
        try
        {
            Directory.CreateDirectory(dataDir);
            File.WriteAllText(Path.Combine(dataDir, FILE_NAME), ToText() + "\n");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>The size, no smaller than the minimum the interface stays legible at.</summary>
    public (int width, int height) SizeAtLeast(int minWidth, int minHeight) => (Math.Max(Width, minWidth), Math.Max(Height, minHeight));

    /// <summary>True when the top of the window lies on one of the monitors, so the player can reach it.</summary>
    public bool IsOnAnyMonitor(IEnumerable<(int x, int y, int width, int height)> monitors)
    {
        foreach (var m in monitors)
        {
            int left = Math.Max(X, m.x), right = Math.Min(X + Width, m.x + m.width);
            bool topInside = Y >= m.y && Y + GRAB <= m.y + m.height;
            if (topInside && right - left >= GRAB) return true;
        }
        return false;
    }
}
