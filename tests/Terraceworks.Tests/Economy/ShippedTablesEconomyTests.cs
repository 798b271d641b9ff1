/*
 * Runs the income chain on the shipped tables: unlocking, gain, production time, upgrade price,
 * the portal and offline boosts. StartShipped starts a game on the test's Store, so floor levels
 * must be written before it. Expected figures are worked out in the tests by formula, with Speed
 * and GrindRate read from the loaded tables, and compared with what the floors and FactoryMgr
 * report.
 */
using Terraceworks.Hosting;
using Terraceworks.Platform;
using Xunit;
using Terraceworks.Core;
using Terraceworks.Economy;
using Terraceworks.RefData;

namespace Terraceworks.Tests.Economy;

/// <summary>The income chain end to end on the tables the game ships with.</summary>
public class ShippedTablesEconomyTests : EconomyTest
{
    private void StartShipped() => StartGame(new HeadlessOptions { Store = Store });

    /// <summary>
    /// Reads the table at call time, so it can only be used after a start has loaded it.
    /// </summary>
    private static double Speed(int level) => RefProduct.GetRef(level).Speed;

    [Fact]
    public void A_fresh_game_opens_floor_1_free_and_earns_by_the_formula()
    {
        StartShipped();
        Assert.Empty(Game.Log.Errors);
        var floor = Floor(1);
        Assert.Equal(0, floor.GetUnlockCost());
        Assert.True(floor.TryUnlock(false, false));
        Assert.Equal(20.0, floor.gain);
        // Compared without a tolerance, so the expected value has to be divided in float as well;
        // a double division could differ in the last digits.
        Assert.Equal(2f / (float)Speed(1), floor.productTime);
        double income = 20.0 / floor.productTime;
        Assert.Equal(income, FactoryMgr.Instance.FactorysPerSecondIncome, 1e-9);
        Send.SendMsg(SendType.OpenBoost);
        Assert.Equal(3 * income, floor.GetPerSecondIncome(), 1e-9);
        // One AddCoin brings the plain gain of 20, although the open boost has tripled the income
        // per second.
        floor.AddCoin();
        Assert.Equal(20, floor.FactoryInfo.Coin);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(10)]
    [InlineData(25)]
    public void Every_floor_of_the_first_factory_follows_the_chain(int level)
    {
        for (int f = 1; f <= 9; f++) SetFloor(Store, f, level);
        StartShipped();
        double total = 0;
        for (int f = 1; f <= 9; f++)
        {
            var floor = Floor(f);
            // Each floor earns ten times the one below. Floor 2 at level 10 gives 10 × (10 + 7 ×
            // 9) × 2 = 1460, and its next upgrade costs 100 × 12 × GrindRate × 10.
            double gain = Math.Pow(10, f - 1) * (10 + 7 * (level - 1)) * 2;
            Assert.Equal(gain, floor.gain, gain * 1e-9);
            Assert.Equal(2f / (float)Speed(level), floor.productTime);
            double price = Math.Pow(10, f) * 12 * floor.RefFloor.GrindRate * level;
            Assert.Equal(price, floor.GetUpgradeCost(), price * 1e-9);
            total += gain / floor.productTime;
        }
        Assert.Equal(total, FactoryMgr.Instance.FactorysPerSecondIncome, total * 1e-9);
    }

    [Fact]
    public void Each_unlock_of_the_first_world_is_dearer_than_the_last()
    {
        StartShipped();
        var world = FactoryMgr.Instance.RefWorld;
        // Starts below zero so that the free first floor passes. It is not reset between
        // factories, so a factory's first floor must also cost more than the last floor of the one
        // before.
        double last = -1;
        foreach (var factory in FactoryMgr.Instance.FactoryDic.Values.Where(f => f.FactoryID >= world.StartFactory && f.FactoryID <= world.EndFactory))
        {
            foreach (var floor in factory.FloorDic.Values)
            {
                double cost = floor.GetUnlockCost();
                Assert.True(cost > last || floor.RefFloor.FloorID == 1, $"floor {floor.RefFloor.FloorID} costs {cost}, not more than {last}");
                last = cost;
            }
        }
    }

    [Fact]
    public void Through_the_portal_the_next_world_starts_free()
    {
        StartShipped();
        var mgr = FactoryMgr.Instance;
        int end = mgr.RefWorld.EndFactory;
        // The portal is checked with all factories up to the world's end unlocked and the last one
        // current; both are set up before IsCanPortal is asked.
        foreach (var f in mgr.FactoryDic.Values.Where(f => f.FactoryID <= end)) f.UnlockAll();
        mgr.CurFactoryID = end;
        Assert.True(mgr.IsCanPortal());
        mgr.EnterNextWorld();
        Assert.Equal(101, mgr.CurWorldID);
        var first = mgr.GetCurrentFactory().FloorDic.Values.First();
        Assert.True(first.IsFreeCost());
        Assert.True(first.TryUnlock(false, false));
        // The first floor costs nothing here, but its gain still follows its FloorID, which goes
        // on counting from the earlier world.
        Assert.Equal(Math.Pow(10, first.RefFloor.FloorID - 1) * 20, first.gain, first.gain * 1e-9);
        Assert.All(UpgradeMgr.Instance.GetTypeList(UpgradeType.Common), u => Assert.Equal(101, u.refUpgrade.WorldID));
    }

    [Fact]
    public void Shipped_x2_and_x5_boosts_settle_offline_as_2800()
    {
        StartShipped();
        var x2 = BoostMgr.Instance.GetTimer(BoostType.Boost_x2);
        var x5 = BoostMgr.Instance.GetTimer(BoostType.Boost_x5);
        // The multiples are checked first, so a changed table shows up here and not as a wrong
        // total. The settlement is 7 × 100 + 5 × 300 + 1 × 600.
        Assert.Equal(2f, x2.multiple);
        Assert.Equal(5f, x5.multiple);
        long now = Engine.Clock.UtcNowSeconds;
        x2.LastTime = now; x2.TotalTime = now + 100;
        x5.LastTime = now; x5.TotalTime = now + 300;
        Assert.Equal(2800.0, OfflineMgr.Instance.CountBoostReward(1, 1000));
    }
}
