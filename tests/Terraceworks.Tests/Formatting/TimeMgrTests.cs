/*
 * Checks the play-minute counter and the time stamps of TimeMgr on a booted engine. The test
 * drives frames and calls Update itself, and TotalSecondIncome decides whether that time counts.
 */
using Terraceworks.Platform;
using Xunit;
using Terraceworks.Core;
using Terraceworks.RefData;

namespace Terraceworks.Tests.Formatting;

public class TimeMgrTests : GameTest
{
    public TimeMgrTests() => BootEngine();

    [Fact]
    public void Play_minutes_count_only_while_something_earns_and_report_to_missions()
    {
        var reports = new List<object[]>();
        Send.RegisterMsg(SendType.MissionValueAdd, o => reports.Add(o));
        var time = TimeMgr.Instance;
        // Must be stored before Init, which reads the starting count from here.
        Engine.Store.SetInt("CountMinute", 7);
        time.Init();

        // About 67 seconds without income, enough for a minute if idle time counted.
        for (int i = 0; i < 4000; i++) { Engine.Frames.RunFrame(1f / 60f); time.Update(); }
        Assert.Equal(7, time.CountMinute);
        Assert.Empty(reports);

        double income = 5;
        TimeMgr.TotalSecondIncome = () => income;
        // A minute is 3600 frames; the five extra cover float error in the summed frame times.
        for (int i = 0; i < 60 * 60 + 5; i++) { Engine.Frames.RunFrame(1f / 60f); time.Update(); }
        Assert.Equal(8, time.CountMinute);
        Assert.Equal(8, Engine.Store.GetInt("CountMinute", 0));
        Assert.Equal(new object[] { MissionType.PlayTime, 1.0, 0 }, Assert.Single(reports));
    }

    [Fact]
    public void Time_stamps_are_unix_seconds_or_milliseconds()
    {
        Engine.Clock.SetWallClock(new DateTimeOffset(2026, 1, 5, 12, 0, 0, TimeSpan.Zero).AddMilliseconds(1500));
        long seconds = new DateTimeOffset(2026, 1, 5, 12, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds();
        Assert.Equal(seconds + 2, TimeMgr.GetTimeStamp(true)); // 1.5 s: ties go to even
        Assert.Equal(seconds * 1000 + 1500, TimeMgr.GetTimeStamp(false));
        // The clock now stands at 2.5 s, which also rounds to the even 2, so the stamp in seconds
        // does not move.
        Engine.Clock.AdvanceWallClock(1.0);
        Assert.Equal(seconds + 2, TimeMgr.GetTimeStamp(true)); // 2.5 s
    }
}
