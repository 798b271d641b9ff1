namespace Terraceworks.Platform;

internal enum StoredKind { Int = 0, Float = 1, Text = 2 }

/// <summary>
/// One stored value. A text set from a span lives in its key's <see cref="StoredChars"/> (reused by
/// the next such set), and becomes a string only when something reads it as one.
/// </summary>
internal readonly struct StoredValue : IEquatable<StoredValue>
{
    public readonly StoredKind Kind;
    public readonly long Int;
    public readonly double Float;
    private readonly string m_text;
    public readonly StoredChars Chars;

    public StoredValue(StoredKind kind, long i, double f, string text)
    {
        Kind = kind; Int = i; Float = f; m_text = text; Chars = null;
    }

    public StoredValue(StoredChars chars)
    {
        Kind = StoredKind.Text; Int = 0; Float = 0; m_text = null; Chars = chars;
    }

    public string Text => m_text ?? Chars?.AsString();

    public ReadOnlySpan<char> TextSpan => m_text != null ? m_text.AsSpan() : Chars != null ? Chars.Span : default;

    public bool Equals(StoredValue other) =>
        Kind == other.Kind && Int == other.Int && Float.Equals(other.Float) &&
        (Kind != StoredKind.Text || TextSpan.SequenceEqual(other.TextSpan));

    public override bool Equals(object obj) => obj is StoredValue v && Equals(v);

    public override int GetHashCode() => HashCode.Combine(Kind, Int, Float, string.GetHashCode(TextSpan));
}
