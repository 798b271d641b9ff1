/*
 * Gives FontFileCheck the shipped fonts, which must pass, and altered copies, which must be
 * refused with a reason. Table looks up a font table so that a change lands in the right place.
 * The damage test leaves the stored checksums as they were, while the crafted test calls Resign
 * after its change, so there the refusal has to come from the structure.
 */
using System.Buffers.Binary;
using Terraceworks.Desktop;
using Xunit;

namespace Terraceworks.Desktop.Tests;

public class FontFileCheckTests
{
    /// <summary>
    /// The 95 printable ASCII characters, 32 to 126, plus the ellipsis and the euro sign.
    /// </summary>
    private static readonly int[] s_text = Enumerable.Range(32, 95).Concat(new[] { 0x2026, 0x20AC }).ToArray();

    private static byte[] Shipped(string name) =>
        File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Resources", "Fonts", name + ".ttf"));

    /// <summary>
    /// The table count is at byte 4 and the directory starts at byte 12, with 16 bytes per table:
    /// tag, checksum, offset at +8 and length at +12, all big-endian. The offset returned counts
    /// from the start of the file.
    /// </summary>
    private static (int offset, int length) Table(byte[] f, string tag)
    {
        int n = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(4));
        for (int i = 0; i < n; i++)
        {
            int rec = 12 + 16 * i;
            if (System.Text.Encoding.ASCII.GetString(f, rec, 4) == tag)
                return ((int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(rec + 8)), (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(rec + 12)));
        }
        throw new InvalidOperationException("no table " + tag);
    }

    /// <summary>Re-signs a changed font (table checksums, then the header's adjustment), as a crafted file would be.</summary>
    private static void Resign(byte[] f)
    {
        // Adds big-endian 32-bit words, wrapping on overflow. A short last word is filled up with
        // zero bytes, so 01 02 03 counts as 0x01020300.
        static uint Sum(ReadOnlySpan<byte> t)
        {
            uint s = 0;
            for (int i = 0; i < t.Length; i += 4)
            {
                uint w = 0;
                for (int k = 0; k < 4; k++) w = (w << 8) | (i + k < t.Length ? t[i + k] : 0u);
                s += w;
            }
            return s;
        }
        var (head, _) = Table(f, "head");
        // The adjustment lies inside the head table and so inside the sums below; it has to be
        // zero while they are taken.
        BinaryPrimitives.WriteUInt32BigEndian(f.AsSpan(head + 8), 0);
        int n = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(4));
        for (int i = 0; i < n; i++)
        {
            int rec = 12 + 16 * i;
            int off = (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(rec + 8)), len = (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(rec + 12));
            // The table sums go in before the whole file is summed, because the directory is part
            // of that sum.
            BinaryPrimitives.WriteUInt32BigEndian(f.AsSpan(rec + 4), Sum(f.AsSpan(off, len)));
        }
        // With this value in place, the words of the whole file add up to 0xB1B0AFBA; the
        // subtraction wraps when the sum is larger.
        BinaryPrimitives.WriteUInt32BigEndian(f.AsSpan(head + 8), 0xB1B0AFBA - Sum(f));
    }

    [Theory]
    [InlineData("DejaVuSans")]
    [InlineData("DejaVuSans-Bold")]
    public void The_shipped_fonts_pass(string name)
    {
        Assert.True(FontFileCheck.IsUsable(Shipped(name), s_text, out var reason), reason);
    }

    [Theory]
    [InlineData("half")]
    [InlineData("header only")]
    [InlineData("text")]
    [InlineData("one bit")]
    [InlineData("zeroed block")]
    public void Damaged_files_are_refused(string damage)
    {
        var f = Shipped("DejaVuSans-Bold");
        var (glyf, glyfLen) = Table(f, "glyf");
        // The last arm serves "zeroed block". That one and "one bit" keep the file's length and
        // directory intact and change glyph data alone, whereas the cut files lose whole tables.
        f = damage switch
        {
            "half" => f[..(f.Length / 2)],
            "header only" => f[..12],
            "text" => "this is not a font, only words\n"u8.ToArray(),
            "one bit" => Flip(f, glyf + glyfLen / 2),
            _ => Zero(f, glyf + 100, 4096),
        };
        Assert.False(FontFileCheck.IsUsable(f, s_text, out var reason));
        Assert.False(string.IsNullOrEmpty(reason));
    }

    /// <summary>
    /// Both helpers change the array they are given and return the same one; Shipped reads a new
    /// array on each call, so no other test sees the change.
    /// </summary>
    private static byte[] Flip(byte[] f, int at) { f[at] ^= 0x10; return f; }
    private static byte[] Zero(byte[] f, int at, int n) { Array.Clear(f, at, n); return f; }

    /// <summary>
    /// The first string must match a case label in the test below. A name that matched none would
    /// leave the font whole, and the test would fail because the font passes.
    /// </summary>
    public static TheoryData<string, string> Crafted => new()
    {
        { "header magic", "header table is damaged" },
        { "glyph index format", "unknown glyph index format" },
        { "glyph count", "horizontal metrics count is damaged" },
        { "glyph index order", "glyph index points outside the glyph table" },
        { "contour count", "outline runs past its end" },
        { "character map offset", "character map subtable lies outside its table" },
    };

    // Files whose checksums were made to match: only the structure gives them away.
    [Theory]
    [MemberData(nameof(Crafted))]
    public void Crafted_files_with_matching_checksums_are_refused_by_their_structure(string change, string reason)
    {
        var f = Shipped("DejaVuSans");
        var (head, _) = Table(f, "head");
        var (maxp, _) = Table(f, "maxp");
        var (loca, _) = Table(f, "loca");
        var (glyf, _) = Table(f, "glyf");
        var (cmap, _) = Table(f, "cmap");
        // A 1 here means 32-bit glyph offsets. The short form stores half the offset in 16 bits,
        // which is why GlyphAt doubles it: a stored 100 means byte 200.
        bool longLoca = BinaryPrimitives.ReadInt16BigEndian(f.AsSpan(head + 50)) == 1;
        long GlyphAt(int g) => longLoca ? BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(loca + 4 * g)) : 2L * BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(loca + 2 * g));
        switch (change)
        {
            case "header magic": f[head + 12] ^= 0xFF; break;
            case "glyph index format": BinaryPrimitives.WriteInt16BigEndian(f.AsSpan(head + 50), 5); break;
            // Three glyphs are fewer than the horizontal metrics the unchanged font declares, so
            // it is the metrics count that gets reported.
            case "glyph count": BinaryPrimitives.WriteUInt16BigEndian(f.AsSpan(maxp + 4), 3); break;
            case "glyph index order":
                // Entry 40 is written in the width the font uses; in the short form 0xFFF0 stands
                // for byte 131,040.
                if (longLoca) BinaryPrimitives.WriteUInt32BigEndian(f.AsSpan(loca + 4 * 40), 0x7FFFFFF0);
                else BinaryPrimitives.WriteUInt16BigEndian(f.AsSpan(loca + 2 * 40), 0xFFF0);
                break;
            case "contour count":
                // Glyph 36 is a letter in this font: claim thousands of contours for it.
                int at = glyf + (int)GlyphAt(36);
                // A glyph starts with its signed contour count. The end points of 30,000 contours
                // alone would take 60,000 bytes, far more than a letter's outline has.
                BinaryPrimitives.WriteInt16BigEndian(f.AsSpan(at), 30000);
                break;
            case "character map offset":
                int n = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(cmap + 2));
                // The offset is the last four bytes of each 8-byte record. All records are
                // changed, so it does not matter which subtable the check picks.
                for (int i = 0; i < n; i++) BinaryPrimitives.WriteUInt32BigEndian(f.AsSpan(cmap + 4 + 8 * i + 4), 0x00FFFFF0);
                break;
        }
        Resign(f);
        Assert.False(FontFileCheck.IsUsable(f, s_text, out var why));
        Assert.Contains(reason, why);
    }
}
