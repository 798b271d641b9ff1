/*
 * Checks how ToolMgr writes amounts in the units, scientific and engineering notations, and how
 * the chosen notation is kept. The constructor boots the engine and loads the small units table,
 * because the units form takes its suffixes from RefUnits.cacheMap. The formatting tests set
 * Notation first and then call the formatters, which read it. The storage tests call InitNotation
 * on a second ToolMgr, so the choice must come from the store.
 */
using Xunit;
using Terraceworks.Core;
using Terraceworks.Platform;
using Terraceworks.RefData;

namespace Terraceworks.Tests.Formatting;

public class NotationTests : GameTest
{
    private readonly ToolMgr m_tool;

    public NotationTests()
    {
        BootEngine();
        TableFixture.Load(RefUnits.cacheMap, TableFixture.Units);
        m_tool = ToolMgr.Instance;
    }

    /// <summary>
    /// Scientific keeps three significant digits, and engineering does the same with an exponent
    /// that is a multiple of three: 12346 gives 1.23e4 and 12.3e3. Trailing zeros are dropped, and
    /// a negative amount stays plain.
    /// </summary>
    [Theory]
    // Below the digit limit every notation writes the plain amount.
    [InlineData(999, NumberNotation.Units, "999")]
    [InlineData(999, NumberNotation.Scientific, "999")]
    [InlineData(999, NumberNotation.Engineering, "999")]
    [InlineData(1000, NumberNotation.Scientific, "1e3")]
    [InlineData(1000, NumberNotation.Engineering, "1e3")]
    [InlineData(12346, NumberNotation.Units, "12.35K")]
    [InlineData(12346, NumberNotation.Scientific, "1.23e4")]
    [InlineData(12346, NumberNotation.Engineering, "12.3e3")]
    [InlineData(123456, NumberNotation.Engineering, "123e3")]
    [InlineData(1.23e15, NumberNotation.Scientific, "1.23e15")]
    [InlineData(1.23e14, NumberNotation.Engineering, "123e12")]
    [InlineData(1.5e6, NumberNotation.Scientific, "1.5e6")]
    // Rounding that reaches the next power moves to it instead of writing 10e5 or 1000e3.
    [InlineData(999999, NumberNotation.Scientific, "1e6")]
    [InlineData(999999, NumberNotation.Engineering, "1e6")]
    [InlineData(9.996e5, NumberNotation.Scientific, "1e6")]
    // Amounts the units table has no suffix for still read in full in the exponent forms.
    [InlineData(2.5e12, NumberNotation.Units, "2.5")]
    [InlineData(2.5e12, NumberNotation.Scientific, "2.5e12")]
    [InlineData(1e300, NumberNotation.Scientific, "1e300")]
    [InlineData(double.MaxValue, NumberNotation.Scientific, "1.8e308")]
    [InlineData(-5000, NumberNotation.Scientific, "-5000")]
    public void Amounts_are_written_in_the_chosen_notation(double num, NumberNotation notation, string expected)
    {
        m_tool.Notation = notation;
        Assert.Equal(expected, m_tool.ACNum(num, false, 3));
    }

    [Theory]
    [InlineData(NumberNotation.Units, "3M", "M")]
    [InlineData(NumberNotation.Scientific, "2.5e6", "")]
    [InlineData(NumberNotation.Engineering, "2.5e6", "")]
    public void Rounded_amounts_and_lone_suffixes_follow_the_notation(NumberNotation notation, string rounded, string unit)
    {
        m_tool.Notation = notation;
        // The units form rounds 2.5M to the whole number 3M, but the exponent forms keep the
        // fraction. They also have no lone suffix, so GetNumToUnit gives an empty text for them.
        Assert.Equal(rounded, m_tool.ACNumToRound(2500000, 3));
        Assert.Equal(unit, m_tool.GetNumToUnit(2500000));
        Assert.Equal("12", m_tool.ACNumToRound(12.4, 3));
    }

    [Fact]
    public void The_choice_is_stored_announced_once_and_read_back()
    {
        int heard = 0;
        Send.RegisterMsg(SendType.NotationChange, _ => heard++);
        m_tool.Notation = NumberNotation.Engineering;
        // Setting the value it already has posts nothing, so the count stays at one.
        m_tool.Notation = NumberNotation.Engineering;
        Assert.Equal(1, heard);
        // The fallback of -1 would show up here if the setter had stored nothing.
        Assert.Equal((int)NumberNotation.Engineering, Engine.Store.GetInt(ToolMgr.NOTATION_KEY, -1));

        var fresh = new ToolMgr();
        fresh.InitNotation();
        Assert.Equal(NumberNotation.Engineering, fresh.Notation);
    }

    [Fact]
    public void A_stored_number_no_notation_has_reads_as_the_units_with_an_error_line()
    {
        Engine.Store.SetInt(ToolMgr.NOTATION_KEY, 7);
        var fresh = new ToolMgr();
        // An unknown number must not stop the load: InitNotation falls back to Units and logs an
        // error line that names the key.
        fresh.InitNotation();
        Assert.Equal(NumberNotation.Units, fresh.Notation);
        Assert.Contains(Engine.Logger.Lines, l => l.Level == LogLevel.Error && l.Text.Contains(ToolMgr.NOTATION_KEY));
    }
}
