/*
 * Checks that boosts and offline pay follow the time that really passed, whatever the wall clock
 * says. Real time moves through RunFor and PassTime, while SetWallClock and AdvanceWallClock shift
 * only the wall clock. Results are read from boost timers, OfflineTimeGain messages, the log and
 * the coins of factory 1. Tests about a restart quit the game and call StartWithFloor1 again with
 * another start time.
 */
using Terraceworks.Core;
using Terraceworks.Economy;
using Terraceworks.Platform;
using Terraceworks.RefData;
using Terraceworks.Tests.Economy;
using Xunit;

namespace Terraceworks.Tests.Saves;

/// <summary>Whatever is done to the clock, boosts and time away pay no more than the real time that passed.</summary>
public class ClockRuleTests : EconomyTest
{
    private static readonly DateTimeOffset T = new(2026, 3, 2, 9, 0, 0, TimeSpan.Zero);

    private double Coins => FactoryMgr.Instance.FactoryDic[1].Coin;

    private void StartWithFloor1(DateTimeOffset start)
    {
        // The floor is put in the store before the start, because the game reads its levels while
        // starting.
        SetFloor(Store, 1, 1);                 // 10 per second
        StartFixture(start);
        Engine.Services.Register<IOfflineWindow>(new RecordingOfflineWindow());
    }

    [Fact]
    public void A_running_boost_counts_down_by_real_play_time_when_the_clock_is_moved()
    {
        StartWithFloor1(T);
        var timer = BoostMgr.Instance.GetTimer(BoostType.Boost_x2);
        BoostMgr.Instance.AddTime(BoostType.Boost_x2, 300);

        Game.Clock.SetWallClock(T.AddDays(-1));
        Game.RunFor(10);
        // 300 s less the 10 s played is 290, with 1 s of tolerance. The second check expects 280
        // in the same way, although the clock has by then jumped two days forward.
        Assert.InRange(timer.OffestTime, 289, 291);

        Game.Clock.SetWallClock(T.AddDays(1));
        Game.RunFor(10);
        Assert.True(timer.inUse, "moving the clock forward ended the boost");
        Assert.InRange(timer.OffestTime, 279, 281);
    }

    [Fact]
    public void A_boost_that_ended_stays_ended_when_the_clock_goes_back_before_the_next_start()
    {
        StartWithFloor1(T);
        BoostMgr.Instance.AddTime(BoostType.Boost_x5, 300);
        Game.RunFor(301);
        Assert.False(BoostMgr.Instance.GetTimer(BoostType.Boost_x5).inUse);
        Game.Quit();

        // By this clock the 300 s boost would not have ended yet, so comparing its end with the
        // bare wall clock would start it again.
        StartWithFloor1(T.AddHours(-1));
        Assert.False(BoostMgr.Instance.GetTimer(BoostType.Boost_x5).inUse);
        Assert.Equal(1f, BoostMgr.Instance.TotalMul);
        // Stamps carry on from the last one handed out, not from the earlier clock.
        Assert.True(TimeMgr.GetTimeStamp() >= T.AddSeconds(301).ToUnixTimeSeconds());
    }

    [Fact]
    public void Ten_rounds_of_the_clock_back_and_forth_a_day_while_away_pay_nothing()
    {
        StartWithFloor1(T);
        double before = Coins;
        Record(SendType.OfflineTimeGain);
        for (int i = 0; i < 10; i++)
        {
            // No frame runs and no time is passed in the loop, so the real time away is zero while
            // the wall clock swings by up to two days.
            Game.LoseFocus();
            Game.Clock.SetWallClock(T.AddDays(-1));
            Game.RegainFocus();
            Game.LoseFocus();
            Game.Clock.SetWallClock(T.AddDays(1));
            Game.RegainFocus();
        }
        Assert.All(Sent(SendType.OfflineTimeGain), o => Assert.Equal(0L, (long)o[0]));
        Assert.Equal(before, Coins);
    }

    [Theory]
    [InlineData(100, 86400, 100)]    // clock forward a day while away: only the 100 real seconds count
    [InlineData(100, -86400, 100)]   // clock back a day while away: the real seconds still count
    [InlineData(200, 0, 200)]        // an honest clock: as before
    [InlineData(7200, 0, 300)]       // long and honest: capped as before
    public void Time_away_within_a_run_is_the_real_time_away(double realSeconds, double clockMove, long expected)
    {
        StartWithFloor1(T);
        Record(SendType.OfflineTimeGain);
        Game.LoseFocus();
        Game.PassTime(realSeconds);
        // The clock must move before focus returns, since that is when the time away is worked out
        // and sent.
        Game.Clock.AdvanceWallClock(clockMove);
        Game.RegainFocus();
        Assert.Equal(expected, (long)Assert.Single(Sent(SendType.OfflineTimeGain))[0]);
        // The floor earns 10 per second and time away pays a tenth of that: 100 s give 10 * 100 *
        // 0.1 = 100 coins, and the two capped hours give 300.
        Assert.Equal(10 * expected * 0.1, Coins, 1e-6);
    }

    [Fact]
    public void A_clock_set_back_before_a_start_counts_as_no_time_away()
    {
        StartWithFloor1(T);
        Game.RunFor(60);
        Game.LoseFocus();
        Game.Quit();

        // The last run ended a minute after T, so the plain difference would be negative. It has
        // to count as 0 and take no coins away.
        StartWithFloor1(T.AddDays(-1));
        Assert.True(Game.Log.Contains("OffTime :0"));
        Assert.Equal(0, Coins);
    }

    [Fact]
    public void Closed_for_a_while_on_an_honest_clock_still_pays_the_time_away()
    {
        StartWithFloor1(T);
        Game.LoseFocus();
        Game.Quit();

        StartWithFloor1(T.AddSeconds(200));
        Assert.True(Game.Log.Contains("OffTime :200"));
        Assert.Equal(200, Coins, 1e-6);
    }
}
