/*
 * Accepts or rejects a font by walking its bytes without building anything from them. IsUsable
 * runs Check, which proves the tables in order of dependence: directory, header, glyph count,
 * metrics, glyph index, and then, for each requested character, its glyph and outline. Any failed
 * Need throws Damaged, which IsUsable turns into the reason, so the helpers return plain values
 * and carry no error codes. U16, S16 and U32 guard the file's bounds alone; the limits of a table
 * or glyph are checked separately by the code that reads there.
 */
using System.Buffers.Binary;

namespace Terraceworks.Desktop;

/// <summary>
/// Checks a TrueType file before the drawing library's font reader sees it. That reader trusts
/// every offset in the file, so a damaged font crashes the process in native code instead of
/// failing. This walks every part the reader will touch for the characters we ask for: the table
/// directory and checksums, the header tables, the character map, the glyph index and each glyph
/// outline (composites included), all against the file's bounds.
/// </summary>
public static class FontFileCheck
{
    private const uint SFNT_TRUETYPE = 0x00010000, SFNT_TRUE = 0x74727565; // 'true'
    private const uint HEAD_MAGIC = 0x5F0F3CF5;
    private const uint FILE_CHECKSUM = 0xB1B0AFBA;
    /// <summary>
    /// The top glyph is depth 0, so components down to depth 8 pass and depth 9 is refused. This
    /// also ends the recursion when a glyph names itself.
    /// </summary>
    private const int MAX_COMPOSITE_DEPTH = 8;

    /// <summary>
    /// Private, so it serves only to leave nested checks at once; its message becomes the reason
    /// IsUsable hands back.
    /// </summary>
    private sealed class Damaged(string reason) : Exception(reason);

    /// <summary>True when the file is safe to hand over for these characters; otherwise the reason.</summary>
    public static bool IsUsable(ReadOnlySpan<byte> file, IEnumerable<int> codepoints, out string reason)
    {
        try
        {
            Check(file, codepoints);
            reason = null;
            return true;
        }
        catch (Damaged d)
        {
            reason = d.Message;
            return false;
        }
    }

    /// <summary>
    /// The order matters: later steps use offsets and counts that earlier ones have bounded. Damage
    /// in any table of the directory fails the font, even a table not used below, while outlines
    /// are walked only for the requested characters.
    /// </summary>
    private static void Check(ReadOnlySpan<byte> f, IEnumerable<int> codepoints)
    {
        Need(f.Length >= 12, "shorter than a font header");
        uint version = U32(f, 0);
        Need(version == SFNT_TRUETYPE || version == SFNT_TRUE, "not a TrueType font");
        int numTables = U16(f, 4);
        Need(numTables >= 1 && numTables <= 100, "implausible table count " + numTables);
        // Each directory record takes 16 bytes after the 12-byte header, so 10 tables need 172
        // bytes.
        Need(12 + 16L * numTables <= f.Length, "table directory runs past the end");

        // Offsets start at -1 so that a table absent from the directory can be told from one at a
        // real position. If a tag occurs twice, the later record wins.
        int head = -1, hhea = -1, hmtx = -1, maxp = -1, cmap = -1, loca = -1, glyf = -1;
        int headLen = 0, hheaLen = 0, hmtxLen = 0, maxpLen = 0, cmapLen = 0, locaLen = 0, glyfLen = 0;
        for (int i = 0; i < numTables; i++)
        {
            int rec = 12 + 16 * i;
            uint tag = U32(f, rec), sum = U32(f, rec + 4);
            // Held as long so that the sum of two 32-bit values cannot wrap round and slip under
            // the file length. Once that sum is checked, the casts to int below lose nothing.
            long off = U32(f, rec + 8), len = U32(f, rec + 12);
            string name = Tag(tag);
            Need(off + len <= f.Length, "table " + name + " runs past the end of the file");
            // The tag compared here spells "head", the one table whose sum leaves a word out.
            Need(Checksum(f.Slice((int)off, (int)len), tag == 0x68656164) == sum, "table " + name + " fails its checksum");
            switch (name)
            {
                case "head": head = (int)off; headLen = (int)len; break;
                case "hhea": hhea = (int)off; hheaLen = (int)len; break;
                case "hmtx": hmtx = (int)off; hmtxLen = (int)len; break;
                case "maxp": maxp = (int)off; maxpLen = (int)len; break;
                case "cmap": cmap = (int)off; cmapLen = (int)len; break;
                case "loca": loca = (int)off; locaLen = (int)len; break;
                case "glyf": glyf = (int)off; glyfLen = (int)len; break;
            }
        }
        Need(head >= 0 && hhea >= 0 && hmtx >= 0 && maxp >= 0 && cmap >= 0 && loca >= 0 && glyf >= 0, "a required table is missing");

        Need(headLen >= 54 && U32(f, head + 12) == HEAD_MAGIC, "header table is damaged");
        int unitsPerEm = U16(f, head + 18);
        Need(unitsPerEm >= 16 && unitsPerEm <= 16384, "implausible units per em " + unitsPerEm);
        int locFormat = S16(f, head + 50);
        Need(locFormat == 0 || locFormat == 1, "unknown glyph index format");
        // Here the header's adjustment word is counted: it is chosen so that the whole file sums
        // to this constant. This covers bytes that belong to no table, such as the directory
        // itself.
        Need(Checksum(f, false) == FILE_CHECKSUM, "the file fails its checksum");

        Need(maxpLen >= 6, "maximum profile is damaged");
        int numGlyphs = U16(f, maxp + 4);
        Need(numGlyphs >= 1, "no glyphs");

        Need(hheaLen >= 36, "horizontal header is damaged");
        int longMetrics = U16(f, hhea + 34);
        Need(longMetrics >= 1 && longMetrics <= numGlyphs, "horizontal metrics count is damaged");
        // The first longMetrics glyphs take 4 bytes each and the rest 2. With 100 glyphs and one
        // long metric, the table needs 4 + 198 = 202 bytes.
        Need(4L * longMetrics + 2L * (numGlyphs - longMetrics) <= hmtxLen, "horizontal metrics run past their table");

        int entry = locFormat == 0 ? 2 : 4;
        // The index has one entry more than there are glyphs, because a glyph ends where the next
        // one starts. For 100 glyphs that is 202 bytes in the short format and 404 in the long
        // one.
        Need((long)(numGlyphs + 1) * entry <= locaLen, "glyph index runs past its table");
        var index = new GlyphTable(loca, locFormat, glyf, numGlyphs);
        long prev = 0;
        for (int g = 0; g <= numGlyphs; g++)
        {
            // Offsets that never fall and never pass the table's length put every glyph's start
            // and end inside the glyph table. CheckGlyph relies on this and does not test it
            // again.
            long o = index.Offset(f, g);
            Need(o >= prev && o <= glyfLen, "glyph index points outside the glyph table");
            prev = o;
        }

        int map = FindCharacterMap(f, cmap, cmapLen);
        var seen = new HashSet<int>();
        foreach (int cp in codepoints)
        {
            // A character the font lacks comes back as glyph 0, which is then checked like any
            // other. A negative result marks a glyph number too large for an int.
            int g = GlyphIndex(f, map, cmap + cmapLen, cp);
            Need(g >= 0 && g < numGlyphs, "character map names a glyph that does not exist");
            CheckGlyph(f, g, index, seen, 0);
        }
    }

    /// <summary>The subtable the reader would pick: Unicode from the Microsoft or Unicode platform.</summary>
    private static int FindCharacterMap(ReadOnlySpan<byte> f, int cmap, int cmapLen)
    {
        Need(cmapLen >= 4, "character map is damaged");
        int n = U16(f, cmap + 2);
        Need(4L + 8L * n <= cmapLen, "character map directory runs past its table");
        for (int i = 0; i < n; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int platform = U16(f, rec), encoding = U16(f, rec + 2);
            long off = U32(f, rec + 4);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            Need(off + 4 <= cmapLen, "character map subtable lies outside its table");
            int sub = cmap + (int)off;
            int format = U16(f, sub);
            // Formats from 8 up keep a 32-bit length at byte 4, the earlier ones a 16-bit length
            // at byte 2.
            long length = format >= 8 ? U32(f, sub + 4) : U16(f, sub + 2);
            Need(sub + length <= cmap + cmapLen, "character map subtable runs past its table");
            // The first Unicode subtable in directory order decides; later ones are not looked at.
            return sub;
        }
        throw new Damaged("no Unicode character map");
    }

    /// <summary>
    /// Returns the glyph for one character, or 0 when the map has none. The end argument is the end
    /// of the whole cmap table, not of the subtable, and bounds the arrays each format reads.
    /// </summary>
    private static int GlyphIndex(ReadOnlySpan<byte> f, int sub, int end, int cp)
    {
        int format = U16(f, sub);
        switch (format)
        {
            case 0:
                Need(sub + 6 + 256 <= end, "character map is damaged");
                return cp < 256 ? f[sub + 6 + cp] : 0;
            case 6:
            {
                int first = U16(f, sub + 6), count = U16(f, sub + 8);
                Need(sub + 10 + 2L * count <= end, "character map is damaged");
                return cp >= first && cp < first + count ? U16(f, sub + 10 + 2 * (cp - first)) : 0;
            }
            case 4:
            {
                if (cp > 0xFFFF) return 0;
                int segX2 = U16(f, sub + 6);
                Need(segX2 >= 2 && segX2 % 2 == 0, "character map is damaged");
                // Four parallel arrays with one 16-bit entry per segment; the extra 2 skips a
                // padding word after the end codes. With two segments segX2 is 4, so they begin at
                // sub + 14, 20, 24 and 28.
                int ends = sub + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
                Need(ranges + (long)segX2 <= end, "character map segments run past their table");
                for (int s = 0; s < segX2 / 2; s++)
                {
                    // The first segment whose end reaches the character decides. If its start lies
                    // above the character, the character falls in a gap and has no glyph.
                    if (cp > U16(f, ends + 2 * s)) continue;
                    int start = U16(f, starts + 2 * s);
                    if (cp < start) return 0;
                    int delta = U16(f, deltas + 2 * s), range = U16(f, ranges + 2 * s);
                    // The delta is added modulo 65536, which lets it act as a negative number:
                    // character 65 with delta 65508 gives 65573, masked to glyph 37.
                    if (range == 0) return (cp + delta) & 0xFFFF;
                    // A non-zero range is a byte distance from its own slot in the ranges array,
                    // hence the 2 * s. In segment 0, a range of 4 and the second character of the
                    // segment read at ranges + 6.
                    long at = ranges + 2L * s + range + 2L * (cp - start);
                    Need(at + 2 <= end, "character map points outside its table");
                    int g = U16(f, (int)at);
                    return g == 0 ? 0 : (g + delta) & 0xFFFF;
                }
                return 0;
            }
            case 12:
            case 13:
            {
                long groups = U32(f, sub + 12);
                Need(sub + 16 + 12 * groups <= end, "character map groups run past their table");
                for (int i = 0; i < groups; i++)
                {
                    int rec = sub + 16 + 12 * i;
                    long lo = U32(f, rec), hi = U32(f, rec + 4), first = U32(f, rec + 8);
                    if (cp < lo || cp > hi) continue;
                    // Format 12 counts up through the group, while format 13 gives all its
                    // characters one glyph. A group from 65 with first glyph 36 maps 67 to 38 in
                    // format 12 and to 36 in format 13.
                    long g = format == 12 ? first + (cp - lo) : first;
                    return g > int.MaxValue ? -1 : (int)g;
                }
                return 0;
            }
            default:
                throw new Damaged("unsupported character map format " + format);
        }
    }

    private readonly record struct GlyphTable(int Loca, int Format, int Glyf, int NumGlyphs)
    {
        /// <summary>
        /// The short format stores half the offset, so a stored 50 means byte 100 of the glyph
        /// table.
        /// </summary>
        public long Offset(ReadOnlySpan<byte> f, int g) => Format == 0 ? 2L * U16(f, Loca + 2 * g) : U32(f, Loca + 4 * g);
    }

    private static void CheckGlyph(ReadOnlySpan<byte> f, int g, GlyphTable index, HashSet<int> seen, int depth)
    {
        Need(depth <= MAX_COMPOSITE_DEPTH, "composite glyphs nest too deep (or refer to themselves)");
        // Only top-level glyphs are remembered, which spares a repeat when several characters
        // share one. Components are walked on each visit, so a loop among them still reaches the
        // depth limit.
        if (depth == 0 && !seen.Add(g)) return;
        int glyf = index.Glyf, numGlyphs = index.NumGlyphs;
        long start = index.Offset(f, g), end = index.Offset(f, g + 1);
        if (end == start) return; // an empty glyph, such as the space
        Need(end - start >= 10, "glyph " + g + " is shorter than its header");
        int at = glyf + (int)start, stop = glyf + (int)end;
        int contours = S16(f, at);
        if (contours >= 0)
        {
            int p = at + 10;
            // The 2 extra bytes are the instruction length that follows the contour ends.
            Need(p + 2L * contours + 2 <= stop, "glyph " + g + " outline runs past its end");
            int points = 0, last = -1;
            for (int c = 0; c < contours; c++)
            {
                // Each entry is the index of a contour's last point, so ends of 3 and 7 mean 8
                // points in all.
                int e = U16(f, p + 2 * c);
                Need(e > last || (c == 0 && e >= 0), "glyph " + g + " contours are out of order");
                last = e;
                points = e + 1;
            }
            p += 2 * contours;
            int instructions = U16(f, p);
            p += 2 + instructions;
            Need(p <= stop, "glyph " + g + " instructions run past its end");
            // Flags, with their repeats, then the x and y coordinates they announce.
            int xBytes = 0, yBytes = 0;
            for (int n = 0; n < points;)
            {
                Need(p < stop, "glyph " + g + " flags run past its end");
                byte flag = f[p++];
                int repeat = 1;
                if ((flag & 8) != 0)
                {
                    Need(p < stop, "glyph " + g + " flags run past its end");
                    repeat += f[p++];
                }
                // A coordinate takes 1 byte when its short bit is set, none when it repeats the
                // previous value, otherwise 2. A flag of 0x09 followed by the byte 3 stands for 4
                // points, adding 8 bytes each to x and y.
                int xs = (flag & 2) != 0 ? 1 : (flag & 16) != 0 ? 0 : 2;
                int ys = (flag & 4) != 0 ? 1 : (flag & 32) != 0 ? 0 : 2;
                xBytes += xs * repeat;
                yBytes += ys * repeat;
                n += repeat;
            }
            Need(p + (long)xBytes + yBytes <= stop, "glyph " + g + " coordinates run past its end");
            return;
        }
        // A composite: a list of other glyphs, each placed with a small transform.
        int q = at + 10;
        while (true)
        {
            Need(q + 4 <= stop, "composite glyph " + g + " runs past its end");
            // Bit 1 selects 4 bytes of placement instead of 2, and the next three tests add 2, 4
            // or 8 bytes of transform. Flags 0x0021 make an 8-byte record, with another to follow
            // because 0x20 is set.
            int flags = U16(f, q), component = U16(f, q + 2);
            q += 4;
            q += (flags & 1) != 0 ? 4 : 2;
            if ((flags & 8) != 0) q += 2;
            else if ((flags & 0x40) != 0) q += 4;
            else if ((flags & 0x80) != 0) q += 8;
            Need(q <= stop, "composite glyph " + g + " runs past its end");
            Need(component < numGlyphs, "composite glyph " + g + " names a glyph that does not exist");
            CheckGlyph(f, component, index, seen, depth + 1);
            if ((flags & 0x20) == 0) break;
        }
    }

    private static uint Checksum(ReadOnlySpan<byte> table, bool isHead)
    {
        uint sum = 0;
        // Rounds down to whole 32-bit words; the 1 to 3 bytes left over are summed below as if
        // padded with zeros, so AB CD adds 0xABCD0000.
        int whole = table.Length & ~3;
        for (int i = 0; i < whole; i += 4)
        {
            // The header's checksum adjustment is left out of its own table's sum.
            if (isHead && i == 8) continue;
            sum += BinaryPrimitives.ReadUInt32BigEndian(table.Slice(i, 4));
        }
        if (whole < table.Length)
        {
            uint tail = 0;
            for (int i = whole; i < table.Length; i++) tail |= (uint)table[i] << (24 - 8 * (i - whole));
            sum += tail;
        }
        return sum;
    }

    private static void Need(bool ok, string reason)
    {
        if (!ok) throw new Damaged(reason);
    }

    private static int U16(ReadOnlySpan<byte> f, int at)
    {
        Need(at >= 0 && at + 2 <= f.Length, "a value lies past the end of the file");
        return BinaryPrimitives.ReadUInt16BigEndian(f.Slice(at, 2));
    }

    private static int S16(ReadOnlySpan<byte> f, int at)
    {
        Need(at >= 0 && at + 2 <= f.Length, "a value lies past the end of the file");
        return BinaryPrimitives.ReadInt16BigEndian(f.Slice(at, 2));
    }

    private static uint U32(ReadOnlySpan<byte> f, int at)
    {
        Need(at >= 0 && at + 4 <= f.Length, "a value lies past the end of the file");
        // Returned unsigned, so callers widen to long before adding an offset or multiplying a
        // count.
        return BinaryPrimitives.ReadUInt32BigEndian(f.Slice(at, 4));
    }

    // A damaged tag may hold any byte; the log gets printable text only.
    private static string Tag(uint tag)
    {
        Span<char> c = stackalloc char[4];
        for (int i = 0; i < 4; i++)
        {
            int b = (int)(tag >> (24 - 8 * i)) & 0xFF;
            c[i] = b >= 0x20 && b < 0x7F ? (char)b : '?';
        }
        return new string(c);
    }
}
