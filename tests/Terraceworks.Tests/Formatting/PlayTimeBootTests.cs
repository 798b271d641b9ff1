/*
 * Runs the started game instead of a lone manager, to show that start-up loads the saved values
 * and that the frame loop drives the minute count. One test advances game time with RunFor; the
 * other fills a store before StartGame, since loading happens during start-up.
 */
using Xunit;
using Terraceworks.Core;
using Terraceworks.Economy;

namespace Terraceworks.Tests.Formatting;

public class PlayTimeBootTests : GameTest
{
    [Fact]
    public void The_frame_loop_counts_play_minutes_once_the_economy_earns()
    {
        var game = StartGame();
        // One second more than a minute, so that a full minute would count if anything earned.
        game.RunFor(61);
        Assert.Equal(0, game.Store.GetInt("CountMinute", 0)); // nothing earns on a fresh save

        TimeMgr.TotalSecondIncome = () => 12.5;
        game.RunFor(61);
        Assert.Equal(1, game.Store.GetInt("CountMinute", 0));
        Assert.Equal(1, TimeMgr.Instance.CountMinute);
    }

    [Fact]
    public void Balances_grade_and_play_time_load_at_start_up()
    {
        var store = new Terraceworks.Platform.MemoryKeyValueStore();
        store.SetString("Gold", "1234");
        store.SetString("Diamond", "56");
        // Only the grade is saved; its limit of 400 follows from it.
        store.SetInt("Grade", 3);
        store.SetInt("CountMinute", 9);
        StartGame(new Terraceworks.Hosting.HeadlessOptions { Store = store });
        Assert.Equal(1234, CurrencyMgr.Instance.Gold);
        Assert.Equal(56, CurrencyMgr.Instance.Diamond);
        Assert.Equal(3, GradeMgr.Instance.CurGrade);
        Assert.Equal(400, GradeMgr.Instance.m_maxExp);
        Assert.Equal(9, TimeMgr.Instance.CountMinute);
    }
}
