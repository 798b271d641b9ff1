/*
 * Checks what the economy pays for time spent away. A test seeds Store before the start, because
 * the managers read their levels from it, then leaves, moves the clock and comes back. The outcome
 * is read from the OfflineTimeGain messages, the log, factory 1's Coin and the seconds noted by
 * the recording window. The boost tests skip the away cycle and ask CountBoostReward directly.
 */
using Terraceworks.Platform;
using Xunit;
using Terraceworks.RefData;
using Terraceworks.App;
using Terraceworks.Core;
using Terraceworks.Economy;

namespace Terraceworks.Tests.Economy;

public class OfflineTests : EconomyTest
{
    private readonly RecordingOfflineWindow m_offlineWindow = new();

    /// <summary>
    /// The window is registered after the start, so a settlement made while starting cannot end up
    /// in its list.
    /// </summary>
    private void StartWithFloor1()
    {
        SetFloor(Store, 1, 1);                 // 10 per second
        StartFixture();
        Engine.Services.Register<IOfflineWindow>(m_offlineWindow);
    }

    /// <summary>
    /// Focus has to be lost before time passes; that moment is where the absence begins, and
    /// regaining focus settles it.
    /// </summary>
    private void Away(double seconds)
    {
        Game.LoseFocus();
        Game.PassTime(seconds);
        Game.RegainFocus();
    }

    [Fact]
    public void Short_absence_pays_a_tenth_and_opens_no_window()
    {
        StartWithFloor1();
        // Recording begins after the start has settled, so Single sees just this return.
        Record(SendType.OfflineTimeGain);
        Away(200);
        Assert.Equal(new object[] { 200L }, Sent(SendType.OfflineTimeGain).Single());
        Assert.True(Game.Log.Contains("OffTime :200"));
        Assert.Equal(200, FactoryMgr.Instance.FactoryDic[1].Coin);     // 10 × 200 × 0.1
        Assert.Empty(m_offlineWindow.Opened);
    }

    [Fact]
    public void Long_absence_is_capped_at_300_seconds_and_opens_the_window()
    {
        StartWithFloor1();
        Away(7200);
        // 7200 seconds are cut to 300, which pays 10 × 300 × 0.1 = 300 coins.
        Assert.Equal(new[] { 300L }, m_offlineWindow.Opened);
        Assert.Equal(300, FactoryMgr.Instance.FactoryDic[1].Coin);
    }

    [Fact]
    public void Ceo_away_time_raises_the_cap_and_away_profit_the_share()
    {
        // The cap becomes 300 + 2 × 5 × 60 = 900 seconds and the share 0.1 × 1.5 = 0.15, so 12 ×
        // 900 × 0.15 = 1620 coins are due.
        Store.SetInt("CEOLv_1", 2);   // AwayTime 5 minutes per level
        Store.SetInt("CEOLv_3", 1);   // AwayProfit 0.5
        StartWithFloor1();
        Assert.Equal(0.15f, OfflineMgr.Instance.GetOffTimeRewardMul(), 5);
        Away(7200);
        Assert.Equal(new[] { 900L }, m_offlineWindow.Opened);
        Assert.Equal(12 * 900 * 0.15, FactoryMgr.Instance.FactoryDic[1].Coin, 1e-3);   // Ann also adds Profits 0.2
    }

    [Fact]
    public void Returning_twice_settles_nothing_the_second_time()
    {
        StartWithFloor1();
        Game.LoseFocus();
        Game.PassTime(100);
        Record(SendType.OfflineTimeGain);
        // The first return uses up the 100 seconds; the second finds none left but still sends its
        // message, with 0.
        OfflineMgr.Instance.OnPause(false);
        OfflineMgr.Instance.OnPause(false);
        Assert.Equal(new[] { 100L, 0L }, Sent(SendType.OfflineTimeGain).Select(o => (long)o[0]));
    }

    [Fact]
    public void The_first_run_has_no_stamp_and_settles_zero_at_start()
    {
        StartWithFloor1();
        Assert.True(Game.Log.Contains("OffTime :0"));
        Assert.Equal(0, FactoryMgr.Instance.FactoryDic[1].Coin);
        Assert.Equal(BattleState.Game, BattleMgr.Instance.state);
    }

    [Fact]
    public void Starting_again_settles_the_time_since_the_last_leave()
    {
        StartWithFloor1();
        Game.Quit();
        // Store outlives the disposed game and carries the leave stamp into the second start, 250
        // seconds later.
        Game.Dispose();
        StartFixture(Terraceworks.Hosting.HeadlessOptions.DefaultStart.AddSeconds(250));
        Assert.True(Game.Log.Contains("OffTime :250"));
        Assert.Equal(250, FactoryMgr.Instance.FactoryDic[1].Coin);
    }

    [Fact]
    public void A_clock_moved_back_credits_nothing()
    {
        StartWithFloor1();
        Game.LoseFocus();
        // Only the wall clock moves, an hour back, so the elapsed time would be negative; it must
        // not take coins away either.
        Game.Clock.AdvanceWallClock(-3600);
        Game.RegainFocus();
        Assert.Equal(0, FactoryMgr.Instance.FactoryDic[1].Coin);
        Assert.Empty(m_offlineWindow.Opened);
    }

    [Fact]
    public void Unparsable_stamp_reads_as_zero()
    {
        Store.SetString("OfflineDate", "last tuesday");
        StartWithFloor1();
        Assert.Contains(Game.Log.Errors, l => l.Text.Contains("OfflineDate"));
        Assert.True(Game.Log.Contains("OffTime :0"));
        Assert.True(FactoryMgr.Instance.HasIncome());
    }

    /// <summary>
    /// LastTime and TotalTime are clock readings in seconds, so TotalTime is the moment the boost
    /// ends and not its length.
    /// </summary>
    private static void LeftBoost(BoostType type, long secondsLeft)
    {
        var timer = BoostMgr.Instance.GetTimer(type);
        long now = Engine.Clock.UtcNowSeconds;
        timer.LastTime = now;
        timer.TotalTime = now + secondsLeft;
    }

    [Fact]
    public void Boosts_running_at_the_leave_are_taken_shortest_first()
    {
        StartFixture();
        Assert.Equal(1000.0, OfflineMgr.Instance.CountBoostReward(1, 1000));
        // The longer boost is set first, so the key order below must come from the time left. The
        // x5 boost counts its full 300 seconds after the x2 stretch: 700 + 1500 + 600 = 2800.
        LeftBoost(BoostType.Boost_x5, 300);
        LeftBoost(BoostType.Boost_x2, 100);
        Assert.Equal(new[] { 2f, 5f }, BoostMgr.Instance.GetUseTimeDic().Keys);
        // 7 × 100 + 5 × 300 + 1 × 600
        Assert.Equal(2800.0, OfflineMgr.Instance.CountBoostReward(1, 1000));
    }

    /// <summary>
    /// One second past the boost is paid at the plain rate: 5 × 300 + 1 = 1501.
    /// </summary>
    [Theory]
    [InlineData(50, 250.0)]      // the boost covers the whole time
    [InlineData(300, 1500.0)]
    [InlineData(301, 1501.0)]
    public void A_boost_longer_than_the_absence_covers_all_of_it(long time, double expected)
    {
        StartFixture();
        LeftBoost(BoostType.Boost_x5, 300);
        Assert.Equal(expected, OfflineMgr.Instance.CountBoostReward(1, time));
    }
}
