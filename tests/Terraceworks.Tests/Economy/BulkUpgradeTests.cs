using Xunit;
using Terraceworks.Core;
using Terraceworks.Economy;

namespace Terraceworks.Tests.Economy;

public class BulkUpgradeTests : EconomyTest
{
    // Floor 1 of the fixture (grind rate 1): the level after L costs 10 × 4 × 1 × 3 × L = 120 L.
    [Theory]
    [InlineData(1, BulkBuy.One, 1e6, 1, 120.0, true)]
    [InlineData(1, BulkBuy.Ten, 1e6, 10, 6600.0, true)]          // 120 × (1 + … + 10)
    [InlineData(3, BulkBuy.NextMilestone, 1e6, 2, 840.0, true)]   // 3 and 4, the star at 5
    [InlineData(5, BulkBuy.NextMilestone, 1e6, 5, 4200.0, true)]  // 5 … 9, the star at 10
    [InlineData(15, BulkBuy.NextMilestone, 1e6, 10, 23400.0, true)] // after 15 the next star is the top, 25
    [InlineData(20, BulkBuy.Ten, 1e6, 5, 13200.0, true)]          // stops at the top level
    [InlineData(1, BulkBuy.Max, 1000, 3, 720.0, true)]            // 120 + 240 + 360; a fourth would make 1200
    [InlineData(1, BulkBuy.Max, 720, 3, 720.0, true)]             // exactly enough
    [InlineData(1, BulkBuy.Max, 100, 1, 120.0, false)]            // not even one: the next level's price is shown
    [InlineData(1, BulkBuy.Ten, 1000, 10, 6600.0, false)]
    [InlineData(24, BulkBuy.Max, 1e9, 1, 2880.0, true)]
    public void A_bulk_price_is_the_sum_of_the_single_level_prices(int level, BulkBuy mode, double gold, int levels, double price, bool affordable)
    {
        SetFloor(Store, 1, level);
        StartFixture();
        var plan = BulkUpgrade.Plan(Floor(1), mode, gold);
        Assert.Equal(levels, plan.Levels);
        Assert.Equal(price, plan.Price, 1e-6);
        Assert.Equal(affordable, plan.Affordable);
    }

    [Fact]
    public void A_locked_or_top_level_floor_offers_nothing()
    {
        SetFloor(Store, 2, 25);
        StartFixture();
        Assert.Equal(new BulkPlan(0, 0, false), BulkUpgrade.Plan(Floor(1), BulkBuy.Ten, 1e9));
        Assert.Equal(new BulkPlan(0, 0, false), BulkUpgrade.Plan(Floor(2), BulkBuy.Max, 1e9));
        CurrencyMgr.Instance.Gold = 1e9;
        Assert.Equal(0, BulkUpgrade.TryBuy(Floor(2), BulkBuy.Max));
    }

    [Fact]
    public void Buying_ten_charges_what_ten_single_upgrades_charge_with_prestige_and_a_ceo_discount()
    {
        // Floor 2 has been prestiged once (prices doubled); the fixture's CEO Bob at level 3 takes 30 % off.
        SetFloor(Store, 2, 7, prestige: 1);
        Store.SetInt("CEOLv_2", 3);
        StartFixture();
        var floor = Floor(2);
        CurrencyMgr.Instance.Gold = 1e12;
        var plan = BulkUpgrade.Plan(floor, BulkBuy.Ten, CurrencyMgr.Instance.Gold);
        Assert.Equal(0.7 * 2 * 100 * 12 * (7 + 8 + 9 + 10 + 11 + 12 + 13 + 14 + 15 + 16), plan.Price, 1.0);

        // The same ten levels bought one at a time, each at its own price.
        double singles = 0;
        for (int i = 0; i < 10; i++)
        {
            singles += floor.GetUpgradeCost();
            Assert.True(floor.TryUpgrade());
        }
        Assert.Equal(singles, plan.Price, singles * 1e-12);

        // And through the bulk buy, from the same start.
        SetFloor(Store, 2, 7, prestige: 1);
        StartFixture();
        floor = Floor(2);
        CurrencyMgr.Instance.Gold = 1e12;
        Record(SendType.FloorUpgrade, SendType.MissionValueAdd);
        Assert.Equal(10, BulkUpgrade.TryBuy(floor, BulkBuy.Ten));
        Assert.Equal(17, floor.Level);
        // Balances are rounded after each level: at most half a coin each.
        Assert.Equal(1e12 - plan.Price, CurrencyMgr.Instance.Gold, 5.0);
        // Each level is an upgrade of its own: its message, its spend report.
        Assert.Equal(10, Sent(SendType.FloorUpgrade).Count);
        Assert.Equal(10, Sent(SendType.MissionValueAdd).Count(o => (MissionType)o[0] == MissionType.Spend));
    }

    [Fact]
    public void A_bulk_buy_the_cash_does_not_cover_buys_nothing()
    {
        SetFloor(Store, 1, 1);
        StartFixture();
        CurrencyMgr.Instance.Gold = 1000;
        Assert.Equal(0, BulkUpgrade.TryBuy(Floor(1), BulkBuy.Ten));
        Assert.Equal(1, Floor(1).Level);
        Assert.Equal(1000, CurrencyMgr.Instance.Gold);
        Assert.Equal(3, BulkUpgrade.TryBuy(Floor(1), BulkBuy.Max));
        Assert.Equal(4, Floor(1).Level);
        Assert.Equal(280, CurrencyMgr.Instance.Gold);
    }
}
