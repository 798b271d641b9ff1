/*
 * Turns tagged text into runs of one colour each in a single left-to-right scan. Parse gathers
 * characters in a buffer and keeps the open colours on a stack; Flush turns the buffer into a run
 * at each colour change and once at the end. Strip joins the texts of the same runs, so both agree
 * on what counts as a tag.
 */
using System.Text;

namespace Terraceworks.Platform.UI;

/// <summary>
/// Splits text with colour tags ("a <color=#00FF00>green</color> word") into runs. Bold and italic
/// tags are dropped; an unknown or broken tag is shown as typed.
/// </summary>
public static class RichText
{
    public static List<TextSpan> Parse(string text)
    {
        var spans = new List<TextSpan>();
        if (string.IsNullOrEmpty(text)) return spans;
        var colours = new Stack<Color>();
        var sb = new StringBuilder();
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.Substring(i + 1, close - i - 1).Trim();
                    bool handled = true;
                    if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
                    {
                        var value = tag[6..].Trim('"', '\'', ' ');
                        // Flushing before the push gives earlier text the old colour: "a
                        // <color=red>b</color>" yields "a " without a colour, then "b" in red.
                        if (TryColour(value, out var c)) { Flush(spans, sb, colours); colours.Push(c); }
                        else handled = false;
                    }
                    else if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
                    {
                        Flush(spans, sb, colours);
                        // A closing tag with nothing open is dropped without effect.
                        if (colours.Count > 0) colours.Pop();
                    }
                    else if (tag is "b" or "/b" or "i" or "/i" or "B" or "/B" or "I" or "/I") { }
                    else if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase) || tag.Equals("/size", StringComparison.OrdinalIgnoreCase)) { }
                    else handled = false;
                    // An unhandled tag adds only its '<' and the scan moves on one character, so
                    // "<x <b>y" still loses the inner tag and gives "<x y".
                    if (handled) { i = close + 1; continue; }
                }
            }
            sb.Append(text[i]);
            i++;
        }
        Flush(spans, sb, colours);
        return spans;
    }

    /// <summary>The text without its tags.</summary>
    public static string Strip(string text)
    {
        if (string.IsNullOrEmpty(text) || text.IndexOf('<') < 0) return text ?? "";
        var sb = new StringBuilder();
        foreach (var s in Parse(text)) sb.Append(s.text);
        return sb.ToString();
    }

    private static bool TryColour(string value, out Color c)
    {
        switch (value.ToLowerInvariant())
        {
            case "red": c = Color.red; return true;
            case "green": c = Color.green; return true;
            case "blue": c = Color.blue; return true;
            case "white": c = Color.white; return true;
            case "black": c = Color.black; return true;
            case "yellow": c = Color.yellow; return true;
        }
        // Beyond the names above, only values starting with '#' are accepted, even if the parser
        // can read others.
        return Color.TryParseHtml(value, out c) && value.StartsWith('#');
    }

    private static void Flush(List<TextSpan> spans, StringBuilder sb, Stack<Color> colours)
    {
        // Adjacent tags leave no empty runs.
        if (sb.Length == 0) return;
        // The innermost open colour wins; null marks text outside every colour tag.
        spans.Add(new TextSpan(sb.ToString(), colours.Count > 0 ? colours.Peek() : null));
        sb.Clear();
    }
}
