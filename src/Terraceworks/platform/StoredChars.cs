namespace Terraceworks.Platform;

/// <summary>A stored text kept as chars in a buffer its key reuses, made a string only on a read.</summary>
internal sealed class StoredChars
{
    private char[] m_chars = new char[32];
    private int m_length;
    private string m_string;

    public ReadOnlySpan<char> Span => new(m_chars, 0, m_length);

    public void Set(ReadOnlySpan<char> value)
    {
        if (m_chars.Length < value.Length) m_chars = new char[value.Length * 2];
        value.CopyTo(m_chars);
        m_length = value.Length;
        m_string = null;
    }

    public string AsString() => m_string ??= new string(m_chars, 0, m_length);
}
