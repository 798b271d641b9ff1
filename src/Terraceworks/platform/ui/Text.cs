namespace Terraceworks.Platform.UI;

/// <summary>
/// A text: size, colour, alignment inside its rectangle, word wrapping, colour tags, and
/// best fit (shrinks to fit its rectangle down to <see cref="minFontSize"/>).
/// </summary>
public class Text : Graphic
{
    // The words as last set: a string, or (from a span) the first m_length chars of m_chars, a
    // string made of them only when something asks for one.
    private string m_text = "";
    private char[] m_chars;
    private int m_length;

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
        get => m_text ??= new string(m_chars, 0, m_length);
        set
        {
            value ??= "";
            if (!value.AsSpan().SequenceEqual(Chars)) Version++;
            m_text = value;
        }
    }

    /// <summary>The words without making a string of them.</summary>
    public ReadOnlySpan<char> Chars => m_text != null ? m_text.AsSpan() : new ReadOnlySpan<char>(m_chars, 0, m_length);

    /// <summary>Goes up each time the words change (the same words set again leave it).</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Sets the words from a span (a figure formatted into a buffer): copied into a buffer this text
    /// keeps, so a counter that changes every frame makes no garbage. The same words again change nothing.
    /// </summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(Chars)) return;
        if (m_chars == null || m_chars.Length < value.Length) m_chars = new char[Math.Max(16, value.Length * 2)];
        value.CopyTo(m_chars);
        m_length = value.Length;
        m_text = null;
        Version++;
    }

    /// <summary>The measurer used for wrapping; the desktop installs its font's, the default estimates.</summary>
    public static ITextMeasurer Measurer { get; set; }

    public static float MeasureWidth(string s, float size, bool bold)
    {
        if (Measurer != null) return Measurer.Width(s, size, bold);
        return (s?.Length ?? 0) * size * (bold ? 0.6f : 0.55f);
    }

    public static float MeasureWidth(ReadOnlySpan<char> s, float size, bool bold)
    {
        if (Measurer != null) return Measurer.Width(s, size, bold);
        return s.Length * size * (bold ? 0.6f : 0.55f);
    }

    /// <summary>
    /// True when the words lay out as themselves on one line at the font size (no line break, no
    /// tags, they fit): what <see cref="Layout(float, float, out float)"/> then gives is the words
    /// alone at <see cref="fontSize"/>, and a renderer can draw them from <see cref="Chars"/>.
    /// </summary>
    public bool IsOneLine(float width, float height)
    {
        var chars = Chars;
        return chars.IndexOfAny('\n', '\r') < 0 && (!richText || chars.IndexOf('<') < 0)
            && fontSize * 1.2f * lineSpacing <= height + 0.5f && MeasureWidth(chars, fontSize, bold) <= width;
    }

    /// <summary>Lines after wrapping at a width (tags removed), and the font size that makes them fit.</summary>
    public List<string> Layout(float width, float height, out float usedSize) => Layout(width, height, out usedSize, null);

    /// <summary>
    /// <see cref="Layout(float, float, out float)"/> into a list the caller keeps (cleared first). A
    /// single line without tags that fits at the font size is the text itself, not a copy: a figure
    /// that changes every few frames is laid out without garbage.
    /// </summary>
    public List<string> Layout(float width, float height, out float usedSize, List<string> into)
    {
        if (into == null) into = new List<string>();
        else into.Clear();
        if (IsOneLine(width, height))
        {
            usedSize = fontSize;
            into.Add(text);
            return into;
        }
        into.AddRange(LayoutLines(width, height, out usedSize));
        return into;
    }

    /// <summary>
    /// True when the words can be laid out as ranges of chars (<see cref="LayoutRanges"/>): no colour
    /// tags to take out first.
    /// </summary>
    public bool CanLayoutRanges => !richText || Chars.IndexOf('<') < 0;

    /// <summary>
    /// The lines <see cref="Layout(float, float, out float)"/> gives, as ranges of
    /// <paramref name="plain"/>: the words less any carriage return, copied there (it must hold at
    /// least <see cref="Chars"/>). Nothing is made a string. Only where <see cref="CanLayoutRanges"/>.
    /// </summary>
    public void LayoutRanges(float width, float height, out float usedSize, Span<char> plain, out int plainLength, List<(int start, int length)> into)
    {
        into.Clear();
        var chars = Chars;
        int n = 0;
        foreach (char ch in chars) if (ch != '\r') plain[n++] = ch;
        plainLength = n;
        ReadOnlySpan<char> s = plain[..n];
        usedSize = fontSize;
        WrapRanges(s, width, usedSize, into);
        if (!bestFit) return;
        while (usedSize > minFontSize && (into.Count * usedSize * 1.2f * lineSpacing > height + 0.5f || Widest(s, into, usedSize) > width + 0.5f))
        {
            usedSize = Math.Max(minFontSize, usedSize - 2);
            WrapRanges(s, width, usedSize, into);
        }
    }

    private float Widest(ReadOnlySpan<char> s, List<(int start, int length)> lines, float size)
    {
        float w = 0;
        foreach (var (start, length) in lines) w = Math.Max(w, MeasureWidth(s.Slice(start, length), size, bold));
        return w;
    }

    // As Wrap below, on ranges: a line is always a run of its paragraph, words joined by the spaces between them.
    private void WrapRanges(ReadOnlySpan<char> s, float width, float size, List<(int start, int length)> into)
    {
        into.Clear();
        int para = 0;
        while (true)
        {
            int paraEnd = s[para..].IndexOf('\n');
            paraEnd = paraEnd < 0 ? s.Length : para + paraEnd;
            if (!wrap || MeasureWidth(s[para..paraEnd], size, bold) <= width) into.Add((para, paraEnd - para));
            else
            {
                int lineStart = para, lineEnd = para;
                int word = para;
                while (true)
                {
                    int wordEnd = s[word..paraEnd].IndexOf(' ');
                    wordEnd = wordEnd < 0 ? paraEnd : word + wordEnd;
                    if (lineEnd == lineStart) { lineStart = word; lineEnd = wordEnd; }
                    else if (MeasureWidth(s[lineStart..wordEnd], size, bold) > width)
                    {
                        into.Add((lineStart, lineEnd - lineStart));
                        lineStart = word;
                        lineEnd = wordEnd;
                    }
                    else lineEnd = wordEnd;
                    if (wordEnd >= paraEnd) break;
                    word = wordEnd + 1;
                }
                into.Add((lineStart, lineEnd - lineStart));
            }
            if (paraEnd >= s.Length) break;
            para = paraEnd + 1;
        }
    }

    private List<string> LayoutLines(float width, float height, out float usedSize)
    {
        string plain = richText ? RichText.Strip(text) : text;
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
