/*
 * Checks research rows: their prices, their effect on income, their texts and the messages an
 * upgrade sends. Levels are written to Store under keys such as 1_UpgradeLv before StartFixture,
 * since the rows take their level from there; money is set on CurrencyMgr after it. Row then finds
 * the live UpgradeInfo by index, and the tests call it or the totals UpgradeMgr builds from the
 * rows.
 */
using Xunit;
using Terraceworks.Economy;
using Terraceworks.Core;
using Terraceworks.RefData;

namespace Terraceworks.Tests.Economy;

public class ResearchTests : EconomyTest
{
    /// <summary>
    /// Looks through the lists of all types; Single throws if the index is missing or occurs twice,
    /// so a broken table fails here.
    /// </summary>
    private static UpgradeInfo Row(int index) =>
        UpgradeMgr.Instance.upgradeDic.Values.SelectMany(l => l).Single(u => u.refUpgrade.Index == index);

    /// <summary>
    /// One ResearchCost level takes a fifth off: 186 becomes 148.8 and 1720 becomes 1376. The
    /// tolerance is relative to the price.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 186.0)]
    [InlineData(1, 0, 1720.0)]
    [InlineData(0, 1, 186.0 * 0.8)]     // ResearchCost research at 0.2
    [InlineData(1, 1, 1720.0 * 0.8)]
    public void Common_research_price(int level, int researchCostLevel, double price)
    {
        Store.SetInt("1_UpgradeLv", level);
        Store.SetInt("6_UpgradeLv", researchCostLevel);
        StartFixture();
        Assert.Equal(price, Row(1).GetCost(), price * 1e-5);
    }

    [Fact]
    public void Research_of_a_later_world_starts_a_billion_times_higher_per_earlier_factory()
    {
        StartFixture();
        // Two factories come before factory 3, each worth a factor of 1e9: 186 × 1e9 × 1e9 =
        // 186e18.
        Assert.Equal(186e18, Row(5).GetCost(), 186e18 * 1e-5);     // world 101 starts at factory 3
    }

    [Fact]
    public void Epic_research_price_rises_by_its_grind_rate_in_diamonds()
    {
        StartFixture();
        var epic = Row(3);
        CurrencyMgr.Instance.Diamond = 100;
        var prices = new List<double>();
        for (int i = 0; i < 3; i++)
        {
            // The price is read before the upgrade, since Upgrade moves it on to the next level.
            // The three add up to 10 + 15 + 20 = 45, leaving 55 of 100 diamonds.
            prices.Add(epic.GetCost());
            Assert.True(epic.CanUpgrade());
            epic.Upgrade(false);
        }
        Assert.Equal(new[] { 10.0, 15.0, 20.0 }, prices);
        Assert.Equal(55, CurrencyMgr.Instance.Diamond);
        Assert.Equal(3, Store.GetInt("3_UpgradeLv", 0));
    }

    [Fact]
    public void Profit_counts_global_and_current_world_rows_only()
    {
        Store.SetInt("1_UpgradeLv", 2);    // world 100, 0.1 per level
        Store.SetInt("5_UpgradeLv", 3);    // world 101
        Store.SetInt("7_UpgradeLv", 2);    // every world, 0.05 per level
        SetFloor(Store, 5, 1);
        StartFixture();
        // 2 × 0.1 from row 1 and 2 × 0.05 from row 7 make 0.3. Row 5 has levels too, but belongs
        // to world 101 and adds nothing while world 100 is current; it is also left out of the
        // Common list below.
        Assert.Equal(0.3f, UpgradeMgr.Instance.GetProfit(ProfitType.ProductPrice), 5);
        Assert.Equal(2e5 * 1.3, Floor(5).gain, 2e5 * 1e-6);
        Assert.Equal(new[] { 1, 2, 6 }, UpgradeMgr.Instance.GetTypeList(UpgradeType.Common).Select(u => u.refUpgrade.Index));
        Assert.Equal(new[] { 3, 4, 7 }, UpgradeMgr.Instance.GetTypeList(UpgradeType.Epic).Select(u => u.refUpgrade.Index));
    }

    [Fact]
    public void Effect_texts()
    {
        Store.SetInt("3_UpgradeLv", 3);
        Store.SetInt("1_UpgradeLv", 2);
        Store.SetInt("6_UpgradeLv", 1);
        StartFixture();
        // An argument of 0 shows the effect at the row's own level, and 5 shows it at level 5: 5 ×
        // 0.1 gives +50%. A cost reduction is written with a minus.
        Assert.Equal("+3 min", Row(3).GetProfitStr(0));
        Assert.Equal("+20%", Row(1).GetProfitStr(0));
        Assert.Equal("+50%", Row(1).GetProfitStr(5));
        Assert.Equal("-20%", Row(6).GetProfitStr(0));
        // The language table is not loaded in play, so the minutes unit is its key, and asking for it logs nothing.
        Assert.DoesNotContain(Terraceworks.Platform.Engine.Logger.Lines, l => l.Text.StartsWith("error RefLanguage key:", StringComparison.Ordinal));

        // Once the table has a row for min, the same call shows its Chinese word instead of the
        // key.
        D2TableMgr.LoadByTable(RefLanguage.cacheMap, D2TableMgr.LoadTableByText("language", "texts\nKey\tCN\nmin\t分钟\n", 2, 3));
        RefLanguage.CurLang = DeviceLanguage.ChineseSimplified;
        Assert.Equal("+3 分钟", Row(3).GetProfitStr(0));
    }

    [Fact]
    public void Paid_common_research_spends_gold_as_a_negative_earning_and_tells_the_houses_first()
    {
        StartFixture();
        CurrencyMgr.Instance.Gold = 1000;
        // HumanSpeedUpgrade is recorded although it is not expected, so the order check also
        // proves that this row does not send it.
        Record(SendType.MissionValueAdd, SendType.HouseUpgrade, SendType.HumanSpeedUpgrade, SendType.ResearchRefresh);
        var revenue = Row(2);
        Assert.True(revenue.CanUpgrade());
        revenue.Upgrade(false);
        Assert.Equal(1000 - 186, CurrencyMgr.Instance.Gold);
        Assert.Equal(new[] { SendType.MissionValueAdd, SendType.HouseUpgrade, SendType.ResearchRefresh }, SentOrder);
        Assert.Equal(MissionType.Earn, Sent(SendType.MissionValueAdd)[0][0]);
        Assert.Equal(-186.0, (double)Sent(SendType.MissionValueAdd)[0][1], 1e-3);

        // Cleared so that the free upgrade is judged alone: it sends no earning and no house
        // message, only the refresh, yet raises the level to 2.
        ClearSent();
        revenue.Upgrade(true);
        Assert.Equal(new[] { SendType.ResearchRefresh }, SentOrder);
        Assert.Equal(2, revenue.Lv);
    }

    [Fact]
    public void Free_upgrade_is_offered_for_current_world_rows_that_cannot_be_afforded()
    {
        Store.SetInt("6_UpgradeLv", 3);
        StartFixture();
        Assert.Equal(1, Row(1).CanFreeUpgradeCount());
        Assert.Equal(0, Row(5).CanFreeUpgradeCount());   // another world
        Assert.Equal(0, Row(6).CanFreeUpgradeCount());   // at its maximum
        Assert.True(Row(6).IsMax());
        Assert.False(Row(6).CanUpgrade());
        Assert.Equal(1f, Row(6).GetLvProgress());
        // With 200 gold row 1 can be paid for, so its free offer goes away and it counts among the
        // affordable rows instead.
        CurrencyMgr.Instance.Gold = 200;
        Assert.Equal(0, Row(1).CanFreeUpgradeCount());
        Assert.Equal(2, UpgradeMgr.Instance.GetCanUpgradeCount());   // rows 1 and 2 at 186
    }
}
