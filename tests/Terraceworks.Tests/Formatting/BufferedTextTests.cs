/*
 * Compares two ways of producing the same text: methods that return a string, and methods that
 * write into a caller's buffer or a reused list. Amounts, clocks and stored money go through both
 * and must match character for character, some against fixed texts and some over random values.
 * The label tests then check that Text takes spans, counts its changes and lays out its lines
 * alike in each form. The constructor loads the engine and the units table that the amounts need.
 */
using Xunit;
using Terraceworks.Core;
using Terraceworks.Platform;
using Terraceworks.Platform.UI;
using Terraceworks.RefData;
using Terraceworks.UI;

namespace Terraceworks.Tests.Formatting;

/// <summary>
/// Figures written into buffers read exactly as the strings they replace: the same amounts, clocks
/// and stored money, and a label set from a span shows the same words as one set from a string.
/// </summary>
public class BufferedTextTests : GameTest
{
    private readonly ToolMgr m_tool;

    public BufferedTextTests()
    {
        // The engine has to be up and the units loaded before an amount is formatted, since the
        // suffixes such as K come from that table.
        BootEngine();
        TableFixture.Load(RefUnits.cacheMap, TableFixture.Units);
        m_tool = ToolMgr.Instance;
    }

    /// <summary>
    /// The builder goes by ref because appending changes its state, and a copy would lose the text.
    /// The string is taken before Dispose, after which the buffer must not be read.
    /// </summary>
    private string Amount(double num, bool getFloat, int units)
    {
        var b = new CharBuilder(stackalloc char[8]); // small on purpose: long texts must move to a bigger buffer
        m_tool.AppendACNum(ref b, num, getFloat, units);
        var s = b.ToString();
        b.Dispose();
        return s;
    }

    /// <summary>
    /// Both forms are held against the literal, so they cannot pass by sharing a mistake. Rounding
    /// does not move an amount to the next unit, so 999999 reads 1000K, but in Engineering it does
    /// carry over to 1e6. Scientific leaves 999 and negative numbers as plain digits.
    /// </summary>
    [Theory]
    [InlineData(12346, NumberNotation.Units, false, 3, "12.35K")]
    [InlineData(999999, NumberNotation.Units, false, 3, "1000K")]
    [InlineData(-0.4, NumberNotation.Units, false, 3, "0")]
    [InlineData(12.34, NumberNotation.Units, true, 4, "12.3")]
    [InlineData(2.5e12, NumberNotation.Units, false, 3, "2.5")]
    [InlineData(12346, NumberNotation.Scientific, false, 3, "1.23e4")]
    [InlineData(999999, NumberNotation.Engineering, false, 3, "1e6")]
    [InlineData(1.23e14, NumberNotation.Engineering, false, 3, "123e12")]
    [InlineData(1e300, NumberNotation.Scientific, false, 3, "1e300")]
    [InlineData(999, NumberNotation.Scientific, false, 3, "999")]
    [InlineData(-5000, NumberNotation.Scientific, false, 3, "-5000")]
    [InlineData(double.PositiveInfinity, NumberNotation.Scientific, false, 3, "Infinity")]
    [InlineData(double.NaN, NumberNotation.Engineering, false, 3, "NaN")]
    public void An_amount_written_into_a_buffer_reads_as_ACNum_writes_it(double num, NumberNotation notation, bool getFloat, int units, string expected)
    {
        m_tool.Notation = notation;
        Assert.Equal(expected, m_tool.ACNum(num, getFloat, units));
        Assert.Equal(expected, Amount(num, getFloat, units));
    }

    [Fact]
    public void Amounts_of_every_size_read_the_same_from_a_buffer_under_every_notation()
    {
        // The fixed seed repeats the same values on each run. They spread evenly over sizes from 1
        // to 1e40, every ninth one negative, with getFloat and the 3 or 4 units alternating.
        var rng = new Random(11);
        foreach (var notation in new[] { NumberNotation.Units, NumberNotation.Scientific, NumberNotation.Engineering })
        {
            m_tool.Notation = notation;
            for (int i = 0; i < 300; i++)
            {
                double v = Math.Pow(10, rng.NextDouble() * 40) * (i % 9 == 0 ? -1 : 1);
                Assert.Equal(m_tool.ACNum(v, i % 2 == 0, 3 + i % 2), Amount(v, i % 2 == 0, 3 + i % 2));
            }
        }
    }

    /// <summary>
    /// Zero is shown as dashes unless containZero is set, while negative and NaN read 00:00 even
    /// without it. Fractions are cut, not rounded, so 59.9 stays 00:59. Hours appear from 3600 and
    /// do not wrap into days: 400000 is 111 × 3600 + 6 × 60 + 40.
    /// </summary>
    [Theory]
    [InlineData(0f, false, "--:--")]
    [InlineData(0f, true, "00:00")]
    [InlineData(59.9f, true, "00:59")]
    [InlineData(3599f, false, "59:59")]
    [InlineData(3600f, false, "01:00:00")]
    [InlineData(3723f, false, "01:02:03")]
    [InlineData(400000f, false, "111:06:40")]
    [InlineData(-5f, false, "00:00")]
    [InlineData(float.NaN, false, "00:00")]
    public void A_clock_written_into_a_buffer_reads_as_GetTimeDesc_writes_it(float seconds, bool containZero, string expected)
    {
        Assert.Equal(expected, m_tool.GetTimeDesc(seconds, containZero));
        // Four characters are fewer than the shortest clock has, so the builder must grow in each
        // case.
        var b = new CharBuilder(stackalloc char[4]);
        m_tool.AppendTimeDesc(ref b, seconds, containZero);
        Assert.Equal(expected, b.ToString());
        b.Dispose();
    }

    /// <summary>
    /// Picked around number limits: 9007199254740993 is 2^53 + 1, which a double cannot hold
    /// exactly, and the product is 2^96, one more than the largest decimal.
    /// </summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(-0.4)]
    [InlineData(123.5)]
    [InlineData(999999999999999.0)]
    [InlineData(1e15)]
    [InlineData(9007199254740993.0)]
    [InlineData(1.2345678901234567e22)]
    [InlineData(-3.3e40)]
    [InlineData(4.294967296e9 * 4.294967296e9 * 4.294967296e9)]
    [InlineData(double.MaxValue)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(double.NaN)]
    public void Money_written_into_a_buffer_has_every_digit_the_stored_text_has(double value)
    {
        // MONEY_CHARS must leave room for the longest of these, double.MaxValue included.
        Span<char> text = stackalloc char[LocalSave.MONEY_CHARS];
        int n = LocalSave.WriteMoney(text, value);
        Assert.Equal(LocalSave.MoneyText(value), new string(text[..n]));
    }

    [Fact]
    public void Money_of_random_sizes_written_into_a_buffer_matches_the_stored_text()
    {
        var rng = new Random(3);
        // Allocated once outside the loop, since stack memory is freed only when the method
        // returns. Later values overwrite earlier ones, so only the first n characters count.
        Span<char> text = stackalloc char[LocalSave.MONEY_CHARS];
        for (int i = 0; i < 2000; i++)
        {
            // The exponent runs up to 1023, which covers nearly all finite doubles from 1 upward.
            double v = Math.Pow(2, rng.NextDouble() * 1023) * (i % 5 == 0 ? -1 : 1);
            int n = LocalSave.WriteMoney(text, v);
            Assert.Equal(LocalSave.MoneyText(v), new string(text[..n]));
        }
    }

    [Fact]
    public void A_label_set_from_a_span_shows_those_words_and_changes_its_version_only_when_they_change()
    {
        var text = new GameObject("label").AddComponent<Text>();
        // The checks below count from here, so they do not depend on the version a new label
        // starts with.
        int v0 = text.Version;
        text.SetText("12.5K/time");
        Assert.Equal("12.5K/time", text.text);
        Assert.Equal(v0 + 1, text.Version);
        var made = text.text;
        text.SetText("12.5K/time".AsSpan());
        Assert.Same(made, text.text); // the same words: nothing changed, no new string
        Assert.Equal(v0 + 1, text.Version);
        text.text = "12.5K/time";
        Assert.Equal(v0 + 1, text.Version);
        // Longer than the buffer the label has so far.
        var longer = new string('9', 100);
        text.SetText(longer);
        Assert.Equal(longer, text.text);
        text.text = "Max";
        // Chars must end after three characters, although the buffer has just held a hundred.
        Assert.Equal("Max", text.Chars.ToString());
        Assert.Equal(v0 + 3, text.Version);
        // Null is accepted and reads back as an empty string.
        text.text = null;
        Assert.Equal("", text.text);
    }

    [Fact]
    public void UIFind_writes_a_figure_and_its_suffix_as_the_string_forms_did()
    {
        var text = new GameObject("income").AddComponent<Text>();
        UIFind.SetACNum(text, 1234567, suffix: "/time");
        // The suffix follows the amount directly, as if the two strings had been joined.
        Assert.Equal(m_tool.ACNum(1234567, false, 3) + "/time", text.text);
        UIFind.SetTimeDesc(text, 75f, true);
        Assert.Equal("01:15", text.text);
        UIFind.SetACNum(null, 5); // a label a template lacks is left alone
    }

    /// <summary>
    /// The cases cover a single line, wrapping at a space, a forced line break, and rich text whose
    /// tags take no part in the line.
    /// </summary>
    [Theory]
    [InlineData("12.5K", 400f, 100f, false, new[] { "12.5K" })]
    [InlineData("one two three", 80f, 300f, false, new[] { "one two", "three" })]
    [InlineData("top\nbottom", 400f, 100f, false, new[] { "top", "bottom" })]
    [InlineData("<color=#ff0000>5</color> left", 400f, 100f, true, new[] { "5 left" })]
    public void A_reused_layout_list_holds_the_lines_a_fresh_layout_gives(string words, float width, float height, bool rich, string[] expected)
    {
        var text = new GameObject("t").AddComponent<Text>();
        text.fontSize = 20;
        text.richText = rich;
        text.bestFit = false;
        text.SetText(words);
        // The old entry must be gone afterwards: the list is emptied before it is filled, and the
        // same instance is returned.
        var kept = new List<string> { "stale" };
        Assert.Same(kept, text.Layout(width, height, out float used, kept));
        Assert.Equal(expected, kept);
        // Without a list, Layout makes a new one; lines and font size must agree with the reused
        // form.
        Assert.Equal(text.Layout(width, height, out float fresh), kept);
        Assert.Equal(fresh, used);
    }

    [Theory]
    [InlineData("12.5K", 400f, 100f, true)]
    [InlineData("one two three four five six", 90f, 300f, true)]
    [InlineData("one two three four five six", 90f, 40f, true)] // shrinks to fit
    [InlineData("  lead  double  spaces ", 70f, 300f, true)]
    [InlineData("top\r\nbottom\n", 400f, 100f, false)]
    [InlineData("averyveryverylongword and more", 60f, 300f, true)]
    [InlineData("", 100f, 100f, true)]
    [InlineData("no wrap at all here", 50f, 300f, false)]
    public void Lines_laid_out_as_ranges_are_the_lines_of_the_string_layout(string words, float width, float height, bool wrap)
    {
        var text = new GameObject("t").AddComponent<Text>();
        text.fontSize = 20;
        text.minFontSize = 8;
        text.wrap = wrap;
        text.SetText(words);
        var expected = text.Layout(width, height, out float expectedSize);
        Assert.True(text.CanLayoutRanges);
        // As long as the words themselves, which is enough because laying out only drops carriage
        // returns.
        var plain = new char[words.Length];
        // Begins with a meaningless range, which would break the comparison if the list were not
        // cleared.
        var ranges = new List<(int start, int length)> { (9, 9) };
        text.LayoutRanges(width, height, out float used, plain, out int plainLength, ranges);
        // Each range points into plain, not into the original words, so the lines are cut from
        // there.
        Assert.Equal(expected, ranges.Select(r => new string(plain, r.start, r.length)));
        Assert.Equal(expectedSize, used);
        // The line feeds stay in the plain text: "top\r\nbottom\n" has 12 characters and leaves
        // 11.
        Assert.Equal(words.Replace("\r", "").Length, plainLength);
    }
}
