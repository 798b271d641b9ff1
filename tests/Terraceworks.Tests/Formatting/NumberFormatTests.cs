/*
 * Checks the texts ToolMgr makes from amounts and from seconds, with no notation chosen except
 * where a test sets one. The constructor loads the K, M, B table, and the formatters scale an
 * amount in steps of 1000 and look up the suffix for the number of steps. TryFormatACNum writes
 * the same text into a caller's buffer, so it is compared with ACNum over many amounts. The
 * remaining tests cover the rounded form, the suffix alone, an empty table and clock texts.
 */
using Xunit;
using Terraceworks.RefData;

namespace Terraceworks.Tests.Formatting;

public class NumberFormatTests : GameTest
{
    private readonly ToolMgr m_tool;

    public NumberFormatTests()
    {
        BootEngine();
        TableFixture.Load(RefUnits.cacheMap, TableFixture.Units);
        m_tool = ToolMgr.Instance;
    }

    /// <summary>
    /// A scaled amount keeps about four significant digits: 12346 becomes 12.346 and prints as
    /// 12.35K, and 123456 prints as 123.5K. Negative amounts are not scaled, and getFloat keeps one
    /// decimal on an unscaled amount.
    /// </summary>
    [Theory]
    [InlineData(999, false, 4, "999")]
    [InlineData(12.34, true, 4, "12.3")]
    [InlineData(12346, false, 4, "12.35K")]
    [InlineData(10000, false, 4, "10K")]
    [InlineData(250000, false, 4, "250K")]
    [InlineData(250500, false, 4, "250.5K")]
    [InlineData(1000000, false, 3, "1M")]
    [InlineData(999999, false, 3, "1000K")] // unit picked before rounding
    [InlineData(1000, false, 3, "1K")]
    [InlineData(1500, false, 3, "1.5K")]
    [InlineData(123456, false, 3, "123.5K")]
    [InlineData(0, false, 3, "0")]
    [InlineData(-5000, false, 3, "-5000")]
    [InlineData(-0.4, false, 3, "0")] // rounds to nothing: no minus sign on a zero
    [InlineData(-0.04, true, 3, "0.0")]
    [InlineData(-0.0, false, 3, "0")]
    [InlineData(-0.6, false, 3, "-1")]
    [InlineData(1e9, false, 3, "1")] // three steps: the table's last row (B) is never used as a suffix
    public void ACNum_matches_the_screen_forms(double num, bool getFloat, int unitCount, string expected)
    {
        Assert.Equal(expected, m_tool.ACNum(num, getFloat, unitCount));
    }

    [Fact]
    public void The_span_form_writes_what_ACNum_returns_and_declines_other_notations()
    {
        // The fixed seed gives the same amounts on each run, so a failure can be repeated.
        var rng = new Random(7);
        var values = new List<double> { 999, 12.34, 12346, 10000, 250500, 999999, 1500, 0, -5000, -0.4, -0.04, -0.6, 1e9, 2.5e12, 1e40, 123.456e21,
            double.PositiveInfinity, double.NegativeInfinity, double.NaN };
        // Exponents from 0 up to 30 cover amounts below the first unit, inside the table and past
        // its end. Every seventh amount, starting with the first, is negative.
        for (int i = 0; i < 200; i++) values.Add(Math.Pow(10, rng.NextDouble() * 30) * (i % 7 == 0 ? -1 : 1));
        // One buffer outside the loops keeps the stack from growing with each pass. Its 64
        // characters must hold the longest unscaled text, a negative amount of about 30 digits.
        Span<char> buffer = stackalloc char[64];
        foreach (var v in values)
            foreach (bool getFloat in new[] { false, true })
                foreach (int units in new[] { 3, 4 })
                {
                    Assert.True(m_tool.TryFormatACNum(buffer, v, getFloat, units, out int n), $"{v}");
                    // Only the first n characters belong to this amount; the rest may be left over
                    // from an earlier, longer one.
                    Assert.Equal(m_tool.ACNum(v, getFloat, units), new string(buffer[..n]));
                }
        Assert.False(m_tool.TryFormatACNum(buffer[..2], 123456789, false, 3, out _)); // too small a buffer
        m_tool.Notation = NumberNotation.Scientific;
        // False also means that the notation is not handled here, so a caller has to fall back on
        // ACNum.
        Assert.False(m_tool.TryFormatACNum(buffer, 123456789, false, 3, out _));
        Assert.True(m_tool.TryFormatACNum(buffer, 12, false, 3, out int small)); // below the limit no notation applies
        Assert.Equal(m_tool.ACNum(12, false, 3), new string(buffer[..small]));
    }

    [Fact]
    public void ACNum_of_amounts_past_the_table_or_past_doubles_gives_no_suffix_and_returns()
    {
        Assert.Equal("2.5", m_tool.ACNum(2.5e12, false, 3));
        // Infinity divided by 1000 is still infinity, so scaling needs a stop of its own or it
        // would never end.
        Assert.Equal("Infinity", m_tool.ACNum(double.PositiveInfinity));
        Assert.Equal("-Infinity", m_tool.ACNum(double.NegativeInfinity));
        Assert.Equal("NaN", m_tool.ACNum(double.NaN));
        Assert.Equal("Infinity", m_tool.ACNumToRound(double.PositiveInfinity, 3));
        Assert.Equal("", m_tool.GetNumToUnit(double.PositiveInfinity));
    }

    [Theory]
    [InlineData(12345, 4, "12K")]
    [InlineData(999, 4, "999")]
    [InlineData(12.5, 4, "13")] // away from zero
    [InlineData(2500000, 3, "3M")]
    [InlineData(-0.4, 3, "0")]
    public void ACNumToRound_rounds_to_a_whole_number(double num, int unitCount, string expected)
    {
        Assert.Equal(expected, m_tool.ACNumToRound(num, unitCount));
    }

    /// <summary>
    /// The limit itself gets no suffix here: 1000 gives an empty text and 1001 gives K, whereas
    /// ACNum with three digits writes 1000 as 1K.
    /// </summary>
    [Theory]
    [InlineData(1000, "")]
    [InlineData(1001, "K")]
    [InlineData(999, "")]
    [InlineData(2_000_000, "M")]
    public void GetNumToUnit_gives_only_the_suffix(double num, string expected)
    {
        Assert.Equal(expected, m_tool.GetNumToUnit(num));
    }

    /// <summary>
    /// One step reads row 0 and two steps read row 1. Three steps would reach the last row, which
    /// gives an empty text, as do zero and negative counts.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(1, "K")]
    [InlineData(2, "M")]
    [InlineData(3, "")]
    [InlineData(-1, "")]
    public void GetUnit_reads_the_row_before_the_step_count(int steps, string expected)
    {
        Assert.Equal(expected, m_tool.GetUnit(steps));
    }

    [Fact]
    public void Empty_units_table_gives_plain_numbers()
    {
        RefUnits.cacheMap.Clear();
        // The amount is still divided by 1000 when no row matches, so 12346 prints as 12.35 with
        // only the suffix missing.
        Assert.Equal("12.35", m_tool.ACNum(12346, false, 4));
    }

    /// <summary>
    /// Fractions of a second are cut off, and the hours part appears from 3600 on without wrapping
    /// at a day: 360000 gives 100:00:00. Exactly zero prints dashes unless containZero is set,
    /// while a negative time prints 00:00.
    /// </summary>
    [Theory]
    [InlineData(0f, false, "--:--")]
    [InlineData(0f, true, "00:00")]
    [InlineData(65.9f, false, "01:05")]
    [InlineData(3599f, false, "59:59")]
    [InlineData(3600f, false, "01:00:00")]
    [InlineData(3725f, false, "01:02:05")]
    [InlineData(40000f, false, "11:06:40")]
    [InlineData(360000f, false, "100:00:00")]
    [InlineData(-5f, false, "00:00")]
    public void GetTimeDesc_prints_clocks(float seconds, bool containZero, string expected)
    {
        Assert.Equal(expected, m_tool.GetTimeDesc(seconds, containZero));
    }
}
