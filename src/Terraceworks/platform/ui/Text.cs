namespace Terraceworks.Platform.UI;

/// <summary>
/// A text: size, colour, alignment inside its rectangle, word wrapping, colour tags, and
/// best fit (shrinks to fit its rectangle down to <see cref="minFontSize"/>).
/// </summary>
public class Text : Graphic
{
    private string m_text = "";

    public int fontSize = 28;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool bold;
    /// <summary>Words wrap at the rectangle's width; otherwise one line per line break.</summary>
    public bool wrap = true;
    public bool richText = true;
    public bool bestFit = true;
    public int minFontSize = 10;
    public float lineSpacing = 1f;

    public Text() { raycastTarget = false; color = new Color(0.2f, 0.16f, 0.12f, 1f); }

    public virtual string text
    {
        get => m_text;
        set => m_text = value ?? "";
    }

    /// <summary>The measurer used for wrapping; the desktop installs its font's, the default estimates.</summary>
    public static ITextMeasurer Measurer { get; set; }

    public static float MeasureWidth(string s, float size, bool bold)
    {
        if (Measurer != null) return Measurer.Width(s, size, bold);
        return (s?.Length ?? 0) * size * (bold ? 0.6f : 0.55f);
    }

    /// <summary>Lines after wrapping at a width (tags removed), and the font size that makes them fit.</summary>
    public List<string> Layout(float width, float height, out float usedSize)
    {
        string plain = richText ? RichText.Strip(m_text) : m_text;
        usedSize = fontSize;
        var lines = Wrap(plain, width, usedSize);
        if (!bestFit) return lines;
        while (usedSize > minFontSize && (lines.Count * usedSize * 1.2f * lineSpacing > height + 0.5f || Widest(lines, usedSize) > width + 0.5f))
        {
            usedSize = Math.Max(minFontSize, usedSize - 2);
            lines = Wrap(plain, width, usedSize);
        }
        return lines;
    }

    private float Widest(List<string> lines, float size)
    {
        float w = 0;
        foreach (var l in lines) w = Math.Max(w, MeasureWidth(l, size, bold));
        return w;
    }

    private List<string> Wrap(string s, float width, float size)
    {
        var result = new List<string>();
        foreach (var para in s.Replace("\r", "").Split('\n'))
        {
            if (!wrap || MeasureWidth(para, size, bold) <= width) { result.Add(para); continue; }
            var line = "";
            foreach (var word in para.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && MeasureWidth(candidate, size, bold) > width)
                {
                    result.Add(line);
                    line = word;
                }
                else line = candidate;
            }
            result.Add(line);
        }
        return result;
    }
}
