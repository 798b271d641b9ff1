using System.Buffers;
using System.Globalization;

namespace Terraceworks.Platform;

/// <summary>
/// Words put together in a buffer instead of strings: figures that change every frame are written
/// here, then handed over as a span. Starts on the caller's buffer (usually on the stack); text that
/// outgrows it moves to a pooled array, given back by <see cref="Dispose"/>.
/// </summary>
public ref struct CharBuilder
{
    private Span<char> m_buffer;
    private char[] m_rented;
    private int m_length;

    public CharBuilder(Span<char> initial)
    {
        m_buffer = initial;
        m_rented = null;
        m_length = 0;
    }

    public int Length => m_length;

    public ReadOnlySpan<char> Written => m_buffer[..m_length];

    /// <summary>Room after what is written, for a formatter that writes in place (then <see cref="Advance"/>).</summary>
    public Span<char> Free => m_buffer[m_length..];

    public void Advance(int written) => m_length += written;

    public void Clear() => m_length = 0;

    public void Append(char c)
    {
        if (m_length == m_buffer.Length) Grow(1);
        m_buffer[m_length++] = c;
    }

    public void Append(ReadOnlySpan<char> s)
    {
        if (m_length + s.Length > m_buffer.Length) Grow(s.Length);
        s.CopyTo(m_buffer[m_length..]);
        m_length += s.Length;
    }

    /// <summary>A whole number in the invariant culture, as <c>ToString(CultureInfo.InvariantCulture)</c> writes it.</summary>
    public void Append(long value)
    {
        int written;
        while (!value.TryFormat(Free, out written, default, CultureInfo.InvariantCulture)) Grow(24);
        m_length += written;
    }

    /// <summary>Makes room for at least <paramref name="more"/> chars beyond what is written.</summary>
    public void Grow(int more)
    {
        var bigger = ArrayPool<char>.Shared.Rent(Math.Max(m_buffer.Length * 2, m_length + Math.Max(more, 16)));
        m_buffer[..m_length].CopyTo(bigger);
        if (m_rented != null) ArrayPool<char>.Shared.Return(m_rented);
        m_rented = bigger;
        m_buffer = bigger;
    }

    public override string ToString() => new(Written);

    public void Dispose()
    {
        if (m_rented != null) ArrayPool<char>.Shared.Return(m_rented);
        m_rented = null;
        m_buffer = default;
        m_length = 0;
    }
}
