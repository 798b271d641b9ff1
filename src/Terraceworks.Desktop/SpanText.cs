using System.Buffers;
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Terraceworks.Desktop;

/// <summary>
/// Measures and draws text given as chars: the words go to the library as UTF-8 from a buffer on
/// the stack (a pooled one for long texts), so a label whose figure changes needs no string.
/// </summary>
public static unsafe class SpanText
{
    private const int STACK_BYTES = 512;

    public static Vector2 Measure(Font font, ReadOnlySpan<char> text, float size, float spacing)
    {
        int most = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        byte[] rented = most > STACK_BYTES ? ArrayPool<byte>.Shared.Rent(most) : null;
        Span<byte> utf8 = rented != null ? rented : stackalloc byte[STACK_BYTES];
        try
        {
            int n = Encoding.UTF8.GetBytes(text, utf8);
            utf8[n] = 0;
            fixed (byte* p = utf8) return Raylib.MeasureTextEx(font, (sbyte*)p, size, spacing);
        }
        finally { if (rented != null) ArrayPool<byte>.Shared.Return(rented); }
    }

    public static void Draw(Font font, ReadOnlySpan<char> text, Vector2 position, float size, float spacing, Color tint)
    {
        int most = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        byte[] rented = most > STACK_BYTES ? ArrayPool<byte>.Shared.Rent(most) : null;
        Span<byte> utf8 = rented != null ? rented : stackalloc byte[STACK_BYTES];
        try
        {
            int n = Encoding.UTF8.GetBytes(text, utf8);
            utf8[n] = 0;
            fixed (byte* p = utf8) Raylib.DrawTextEx(font, (sbyte*)p, position, size, spacing, tint);
        }
        finally { if (rented != null) ArrayPool<byte>.Shared.Return(rented); }
    }
}
