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

    public string ToText() => string.Format(CultureInfo.InvariantCulture, "{0}x{1}{2:+0;-0}{3:+0;-0}", Width, Height, X, Y);

    private static readonly System.Text.RegularExpressions.Regex s_form = new(@"^(\d{1,5})x(\d{1,5})([+-]\d{1,6})([+-]\d{1,6})$");

    public static bool TryParse(string text, out WindowPlacement placement)
    {
        placement = default;
        var m = s_form.Match(text?.Trim() ?? "");
        if (!m.Success) return false;
        var c = CultureInfo.InvariantCulture;
        int w = int.Parse(m.Groups[1].Value, c), h = int.Parse(m.Groups[2].Value, c);
        if (w < 1 || h < 1) return false;
        placement = new WindowPlacement(int.Parse(m.Groups[3].Value, NumberStyles.AllowLeadingSign, c), int.Parse(m.Groups[4].Value, NumberStyles.AllowLeadingSign, c), w, h);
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
