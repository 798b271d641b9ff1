/*
 * Plays in one-second passes: the game runs, the factory's coin is collected every fifth second,
 * the houses are collected, the cheapest offers are bought, and the strand watch checks the
 * workers. An event handler keeps its own account of ride income, which must equal the coin taken
 * plus the coin left.
 */
using SampleView;
using Terraceworks.Core;
using Terraceworks.Economy;
using Terraceworks.Hosting;
using Xunit;

namespace Terraceworks.Tests.World;

/// <summary>
/// A fresh game played through the world view's own buttons for thirty minutes of game time; the
/// economy and progression benches play it for hours the same way.
/// </summary>
public class ViewPlaythroughTests : GameTest
{
    [Fact]
    public void Thirty_minutes_through_the_views_earn_only_from_rides_strand_no_worker_and_log_no_error()
    {
        var game = StartGame();
        double credited = 0, collected = 0;
        int rides = 0, purchases = 0;
        // The multiplier is read as each ride pays, because a boost may differ by the end of the
        // run.
        void OnEarn(object[] o) { rides++; credited += Convert.ToDouble(o[1]) * BoostMgr.Instance.GetTotalMul(); }
        Send.RegisterMsg(SendType.FloorEarnCoin, OnEarn);
        var watch = new ViewPlayer.StrandWatch();
        var factory = FactoryMgr.Instance.GetCurrentFactory();
        for (int second = 0; second < 30 * 60; second++)
        {
            game.RunFor(1);
            if (second % 5 == 0)
            {
                // Read before CollectCoin, so the amount is noted while it is still in the
                // factory.
                collected += factory.Coin;
                factory.CollectCoin();
            }
            ViewPlayer.CollectHouses();
            // Each purchase changes the gold and the offers, so both are read again; fifty passes
            // bound the loop should a click change nothing.
            for (int guard = 0; guard < 50; guard++)
            {
                var offers = ViewPlayer.Offers().Where(o => o.Cost <= CurrencyMgr.Instance.Gold).OrderBy(o => o.Cost).ToList();
                if (offers.Count == 0) break;
                offers[0].Button.Click();
                purchases++;
            }
            watch.Check(second);
        }
        Send.UnregisterMsg(SendType.FloorEarnCoin, OnEarn);
        var view = FactoryViewMgr.Instance.currentFactoryView;
        Assert.True(view.floorViewDic.Count >= 3, "floors open: " + view.floorViewDic.Count);
        Assert.True(rides > 100, "rides: " + rides);
        Assert.True(purchases > 20, "purchases: " + purchases);
        Assert.Equal(credited, collected + factory.Coin, 3);
        Assert.Empty(watch.Stranded);
        Assert.Empty(game.Log.Errors);
        Assert.Empty(Terraceworks.Platform.Engine.Failures);
    }
}
