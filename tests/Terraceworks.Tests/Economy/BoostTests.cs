/*
 * Tests how boosts run, add up, survive a restart and count towards the coins earned while away.
 * StartFixture starts a game on what the test put in Store, so stored values must be set before
 * it, and a second start reads what the first run left there. RunFor plays time through, while
 * AdvanceWallClock only moves the clock, so an end passed that way is checked after a little more
 * play or a return of focus. Offline credit is read from floor 1's Coin, on a floor set up to earn
 * 10 per second.
 */
using Terraceworks.Hosting;
using Xunit;
using Terraceworks.Core;
using Terraceworks.Economy;
using Terraceworks.RefData;

namespace Terraceworks.Tests.Economy;

public class BoostTests : EconomyTest
{
    /// <summary>
    /// Item indexes, as AddBoost and GetInfo take them, not BoostType values. Index 1 is also the
    /// number in the store key BoostBackpack_1.
    /// </summary>
    private const int X2 = 1, X5 = 3;     // fixture boost indexes

    [Fact]
    public void A_second_item_of_the_same_kind_extends_the_running_timer()
    {
        StartFixture();
        var mgr = BoostMgr.Instance;
        Record(SendType.TotalBoostMulChange, SendType.BoostBackpackChange);
        long start = Now;
        mgr.AddBoost(X2, true, false);
        var timer = mgr.GetTimer(BoostType.Boost_x2);
        Assert.Equal(start + 300, timer.TotalTime);
        Assert.Equal(2f, mgr.TotalMul);
        Assert.Single(Sent(SendType.TotalBoostMulChange));
        Assert.Equal(0, mgr.GetInfo(X2).BoostBackpack);
        // Two changes that end at a stock of 0: the item goes into the backpack and is used from
        // it at once.
        Assert.Equal(2, Sent(SendType.BoostBackpackChange).Count);
        Assert.Equal((start + 300).ToString(), Store.GetString("BoostTotalTime_Boost_x2", null));

        Game.RunFor(100);
        mgr.AddBoost(X2, true, false);
        // The second 300 s are added to the old end, not to the present time: start + 300 + 300.
        // With 100 s played, 500 remain, and the range allows for a clock that has moved into the
        // next second.
        Assert.Equal(start + 600, timer.TotalTime);
        Assert.InRange(timer.TotalTime - Now, 499, 500);
        Assert.Equal(2f, mgr.TotalMul);
        // Still the one message from the first item, since a longer timer leaves the multiplier at
        // 2.
        Assert.Single(Sent(SendType.TotalBoostMulChange));
    }

    [Fact]
    public void Different_kinds_add_and_drop_out_as_they_end()
    {
        StartFixture();
        var mgr = BoostMgr.Instance;
        Assert.Null(mgr.GetBoostMulDes());
        mgr.AddTime(BoostType.Boost_x2, 100);
        mgr.AddTime(BoostType.Boost_x5, 300);
        // Multipliers of different kinds are added, not multiplied: 2 + 5 = 7.
        Assert.Equal(7f, mgr.TotalMul);
        Assert.Equal("x7", mgr.GetBoostMulDes());

        // At 150 s the 100 s timer is over and the 300 s one is not, which leaves 5. The 200 s
        // added below pass the second end too, and with nothing running the multiplier is 1, not
        // 0.
        Game.Clock.AdvanceWallClock(150);
        Game.RunFor(1.1);
        Assert.Equal(5f, mgr.TotalMul);
        Assert.False(mgr.GetTimer(BoostType.Boost_x2).inUse);

        Game.Clock.AdvanceWallClock(200);
        Game.RunFor(1.1);
        Assert.Equal(1f, mgr.TotalMul);
        Assert.Equal(1f, mgr.GetTotalMul());
        Assert.Null(mgr.GetBoostMulDes());
    }

    [Fact]
    public void Using_more_than_in_stock_changes_nothing()
    {
        Store.SetInt("BoostBackpack_1", 1);
        StartFixture();
        var info = BoostMgr.Instance.GetInfo(X2);
        Assert.Equal(1, info.BoostBackpack);
        // Asking for 2 with 1 in stock is refused as a whole: the one item is not used up and no
        // timer starts.
        info.Use(2);
        Assert.Contains(Game.Log.Errors, l => l.Text == "Not much boost_1");
        Assert.Equal(1, info.BoostBackpack);
        Assert.False(BoostMgr.Instance.GetTimer(BoostType.Boost_x2).inUse);
        BoostMgr.Instance.AddBoost(99, true, false);   // unknown index: nothing
    }

    [Fact]
    public void A_boost_keeps_running_across_a_restart()
    {
        StartFixture();
        BoostMgr.Instance.AddTime(BoostType.Boost_x2, 300);
        Game.Quit();
        Game.Dispose();

        // The new run begins 100 s after the first one did, so 200 of the 300 s are left: the
        // timer keeps an end time and goes on running down while the game is closed.
        StartFixture(HeadlessOptions.DefaultStart.AddSeconds(100));
        var timer = BoostMgr.Instance.GetTimer(BoostType.Boost_x2);
        Assert.True(timer.inUse);
        Assert.Equal(2f, BoostMgr.Instance.TotalMul);
        Assert.InRange(timer.TotalTime - Now, 199, 200);

        Game.Clock.AdvanceWallClock(250);
        Game.RunFor(1.1);
        Assert.False(timer.inUse);
        Assert.Equal(1f, BoostMgr.Instance.TotalMul);
    }

    [Fact]
    public void Leaving_with_boost_time_left_is_remembered_and_pays_offline()
    {
        SetFloor(Store, 1, 1);                  // 10 per second
        StartFixture();
        BoostMgr.Instance.AddTime(BoostType.Boost_x5, 300);
        long bought = Now;
        Game.RunFor(180);
        // About 120 s: 300 bought less 180 played. This is the share of the time away that is
        // later paid at x5.
        long left = BoostMgr.Instance.GetTimer(BoostType.Boost_x5).TotalTime - Now;
        Game.LoseFocus();                       // stamps the leave and saves
        Game.Dispose();

        StartFixture(HeadlessOptions.DefaultStart.AddSeconds(180 + 1000));
        var timer = BoostMgr.Instance.GetTimer(BoostType.Boost_x5);
        Assert.Equal(bought + 300, timer.TotalTime);
        // The stored end is kept although it has passed, and GetChange gives the time that was
        // left at the leave. GetUseTimeDic hands the same seconds on, keyed by multiplier.
        Assert.Equal(left, timer.GetChange());
        Assert.InRange(left, 119, 120);
        Assert.Equal(new Dictionary<float, long> { [5f] = left }, BoostMgr.Instance.GetUseTimeDic());
        Assert.False(timer.inUse);
        Assert.Equal(1f, BoostMgr.Instance.TotalMul);

        // Away 1180 s, capped at 300: 5 × 10 × left + 10 × (300 − left), times 0.1
        double expected = (5 * 10 * left + 10 * (300 - left)) * 0.1;
        // With 120 s left this is (5 × 10 × 120 + 10 × 180) × 0.1 = 780.
        Assert.Equal(expected, FactoryMgr.Instance.FactoryDic[1].Coin, 1e-6);
    }

    [Fact]
    public void A_boost_that_ran_out_while_away_no_longer_multiplies_the_offline_credit()
    {
        SetFloor(Store, 1, 1);                  // 10 per second
        StartFixture();
        BoostMgr.Instance.AddTime(BoostType.Boost_x5, 300);
        Game.LoseFocus();
        Game.Clock.AdvanceWallClock(1000);      // the boost ended 700 s ago
        // The return alone must settle the ended boost and pay the credit, as no play is run
        // before the checks.
        Game.RegainFocus();

        Assert.False(BoostMgr.Instance.GetTimer(BoostType.Boost_x5).inUse);
        Assert.Equal(1f, BoostMgr.Instance.TotalMul);
        // capped at 300 s, all of it under the x5 left at the leave, times 0.1, and no boost now
        Assert.Equal(5 * 10 * 300 * 0.1, FactoryMgr.Instance.FactoryDic[1].Coin, 1e-6);
    }

    [Fact]
    public void A_boost_still_running_on_return_keeps_multiplying_the_offline_credit()
    {
        SetFloor(Store, 1, 1);
        StartFixture();
        BoostMgr.Instance.AddTime(BoostType.Boost_x5, 300);
        Game.LoseFocus();
        Game.Clock.AdvanceWallClock(100);
        Game.RegainFocus();

        Assert.Equal(5f, BoostMgr.Instance.TotalMul);
        // The x5 counts twice: once for the 100 s away under the boost, giving 500, and again as
        // the multiplier still running on return, giving 2500.
        Assert.Equal(5 * 10 * 100 * 0.1 * 5, FactoryMgr.Instance.FactoryDic[1].Coin, 1e-6);
    }

    [Fact]
    public void Two_kinds_with_one_multiple_settle_offline_with_the_shorter()
    {
        SetFloor(Store, 1, 1);                  // 10 per second
        StartFixture();
        // Gives the x4 kind the x2 kind's multiplier, so both timers fall on the same key, 2, in
        // GetUseTimeDic. One entry can hold only one time, and the shorter, 100 s, is expected.
        BoostMgr.Instance.GetTimer(BoostType.Boost_x4).multiple = 2f;
        BoostMgr.Instance.AddTime(BoostType.Boost_x2, 300);
        BoostMgr.Instance.AddTime(BoostType.Boost_x4, 100);
        Game.LoseFocus();
        Assert.Equal(new Dictionary<float, long> { [2f] = 100 }, BoostMgr.Instance.GetUseTimeDic());
        Game.Clock.AdvanceWallClock(1000);
        Game.RegainFocus();

        // 100 s at x2, the remaining 200 s of the 300 s cap unboosted, times 0.1
        Assert.Equal((2 * 10 * 100 + 10 * 200) * 0.1, FactoryMgr.Instance.FactoryDic[1].Coin, 1e-6);
    }

    [Fact]
    public void Unparsable_stored_boost_times_read_as_zero()
    {
        Store.SetString("BoostTotalTime_Boost_x5", "12abc");
        Store.SetString("BoostLastTime_Boost_x5", "");
        StartFixture();
        var timer = BoostMgr.Instance.GetTimer(BoostType.Boost_x5);
        // The text is not read up to its first letter: "12abc" gives 0, not 12, and the error
        // logged names the key.
        Assert.Equal(0, timer.TotalTime);
        Assert.Equal(0, timer.LastTime);
        Assert.Contains(Game.Log.Errors, l => l.Text.Contains("BoostTotalTime_Boost_x5"));
        Assert.Contains(Game.Log.Errors, l => l.Text.Contains("BoostLastTime_Boost_x5"));
        // A bad value in one kind does not keep the other timers from being set up.
        Assert.Equal(9, BoostMgr.Instance.timerList.Count);
    }

    [Fact]
    public void Fly_reward_every_60_seconds_of_play_only_with_an_open_floor()
    {
        StartFixture();
        Record(SendType.ShowFlyReward);
        Game.RunFor(120);
        Assert.Empty(Sent(SendType.ShowFlyReward));
        Floor(1).TryUnlock(false, false);
        // The 120 s played without an open floor do not count towards the reward: 59.5 s after the
        // unlock there is still none, and 60.5 s after it the first comes.
        Game.RunFor(59.5);
        Assert.Empty(Sent(SendType.ShowFlyReward));
        Game.RunFor(1);
        Assert.Single(Sent(SendType.ShowFlyReward));
        Assert.True(BoostMgr.Instance.IsShowFly);
        Game.RunFor(120);
        Assert.Single(Sent(SendType.ShowFlyReward));     // not again while it is on screen
        // Hiding the reward is what lets the next one come. Without this message the count would
        // stay at one, as in the 120 s before.
        Send.SendMsg(SendType.HideFlyReward);
        Game.RunFor(60.5);
        Assert.Equal(2, Sent(SendType.ShowFlyReward).Count);
    }
}
