using System.Globalization;
using Terraceworks.Platform;

namespace Terraceworks.Core;

/// <summary>
/// The game's "now" for stamps and count-downs. It starts at the later of the wall clock and the
/// last stamp the game handed out (a high-water mark kept in the save), then moves with real time
/// only. So no change of the clock earns anything: a boost counts down by the time really played,
/// time away within a run is the time really away, and a clock set back before a start counts as
/// no time at all.
/// </summary>
public class ClockMark : Singleton<ClockMark>
{
    public const string CLOCK_MARK_KEY = "ClockMark";

    private bool m_started;
    private double m_baseMs;
    private double m_baseReal;
    private long m_mark;

    /// <summary>The last stamp handed out, in whole seconds since 1970 (what the save holds).</summary>
    public long Mark => m_mark;

    /// <summary>Milliseconds since 1970-01-01 UTC; never less than any earlier answer, in this run or a saved one.</summary>
    public long NowMilliseconds()
    {
        var clock = Engine.Clock;
        if (!m_started)
        {
            m_mark = ReadMark();
            m_baseMs = Math.Max(clock.UtcNowMilliseconds, m_mark * 1000.0);
            m_baseReal = clock.RealTimeSinceStartup;
            m_started = true;
        }
        long now = (long)Math.Floor(m_baseMs + (clock.RealTimeSinceStartup - m_baseReal) * 1000.0);
        long seconds = Math.DivRem(now, 1000L).Quotient;
        if (seconds > m_mark)
        {
            // At most once a second; a kill then loses at most the last second of the mark.
            m_mark = seconds;
            Span<char> text = stackalloc char[24];
            seconds.TryFormat(text, out int n, default, CultureInfo.InvariantCulture);
            LocalSave.SetChars(CLOCK_MARK_KEY, text[..n]);
        }
        return now;
    }

    private static long ReadMark()
    {
        var text = LocalSave.GetString(CLOCK_MARK_KEY, "0");
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) && v >= 0) return v;
        Log.Error("ClockMark: stored mark is not a time stamp: " + text);
        return 0;
    }
}
