/*
 * Follows a single floor, FloorInfo, through its states: locked, counting down, count-down
 * complete, open and levelled, then prestiged. Levels, prestige and unlock times go into the store
 * before StartFixture, and Floor(id) fetches the loaded floor. Gains and prices grow tenfold per
 * floor and are then changed by research, CEO skills and prestige, so the expected numbers are
 * written as a plain value times its factors. Factory 1 in world 100 is current unless a test says
 * otherwise, which decides both free unlocking and whether view messages are sent.
 */
using Terraceworks.Platform;
using Xunit;
using Terraceworks.Core;
using Terraceworks.Economy;
using Terraceworks.RefData;

namespace Terraceworks.Tests.Economy;

public class FloorTests : EconomyTest
{
    /// <summary>
    /// Values run from 0 to about 1e21, so the tolerance is one millionth of the expected value.
    /// The small constant keeps it above zero when 0 is expected.
    /// </summary>
    private static void Near(double expected, double actual) =>
        Assert.Equal(expected, actual, Math.Abs(expected) * 1e-6 + 1e-9);

    [Fact]
    public void First_floor_unlocks_free_and_reports_a_zero_spend()
    {
        StartFixture();
        Record(SendType.GoldChange, SendType.MissionValueAdd, SendType.FloorUnlock, SendType.UnlockFloorSuccess, SendType.FloorUpgrade);
        var floor = Floor(1);
        Assert.Equal(FloorState.Lock, floor.State);
        Assert.Equal(0, floor.GetUnlockCost());
        Assert.Equal(0, floor.gain);
        Assert.Equal(0, floor.GetPerSecondIncome());

        Assert.True(floor.TryUnlock(false, false));

        Assert.Equal(FloorState.Unlock, floor.State);
        Assert.Equal(1, floor.Level);
        Assert.Equal(1, Store.GetInt("FLOOR_LEVEL_1_1", -1));
        Assert.Equal(0, CurrencyMgr.Instance.Gold);
        // A price of 0 still goes through the normal charge, so the gold message and a spend of 0
        // are posted. Code that listens for spending must cope with a zero amount.
        Assert.Single(Sent(SendType.GoldChange));
        var spend = Sent(SendType.MissionValueAdd)[0];
        Assert.Equal(new object[] { MissionType.Spend, 0.0, 0 }, spend);
        // a new factory opened, then floor and lift reports
        var kinds = Sent(SendType.MissionValueAdd).Select(o => (MissionType)o[0]).ToList();
        // The order is part of the check: the spend is reported first, then the new factory, the
        // floor and the lift.
        Assert.Equal(new[] { MissionType.Spend, MissionType.UnlockMountain, MissionType.ReachFloorAny, MissionType.ReachElevator }, kinds);
        Assert.Equal(new object[] { 1 }, Sent(SendType.FloorUnlock).Single());
        Assert.Equal(new object[] { 1, 1 }, Sent(SendType.FloorUpgrade).Single());
        Assert.False(floor.TryUnlock(false, false), "an unlocked floor does not unlock twice");
    }

    /// <summary>
    /// The gain is (20 + 14 × (level - 1)) × 10^(floor - 1): floor 2 at level 3 gives 48 × 10 =
    /// 480, and floor 1 at level 25 gives 356. The time is 2 s divided by the product speed of the
    /// level, so 0.8 at level 2 gives 2.5 s and 2 at level 25 gives 1 s.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 20.0, 2.0)]
    [InlineData(1, 25, 356.0, 1.0)]
    [InlineData(2, 3, 480.0, 2.0)]
    [InlineData(1, 2, 34.0, 2.5)]
    [InlineData(10, 1, 20e9, 2.0)]
    public void Gain_and_seconds_per_product_follow_level_and_floor_number(int floorId, int level, double gain, double secondsPerProduct)
    {
        SetFloor(Store, floorId, level);
        StartFixture();
        var floor = Floor(floorId);
        Near(gain, floor.gain);
        Near(secondsPerProduct, floor.productTime);
        Near(gain / secondsPerProduct, floor.GetPerSecondIncome());
    }

    [Fact]
    public void A_level_without_a_product_row_uses_the_base_speed()
    {
        // The fixture has no product row for level 24. The floor logs the gap and falls back to
        // BASE_SPEED, so it keeps producing.
        SetFloor(Store, 1, 24);
        StartFixture();
        Assert.Contains(Game.Log.Errors, l => l.Text == "error RefProduct key:24");
        Assert.Equal(2f / FloorInfo.BASE_SPEED, Floor(1).productTime);
    }

    [Fact]
    public void Speed_boost_triples_income_per_second_but_not_the_coins_per_product()
    {
        SetFloor(Store, 1, 1);
        StartFixture();
        var floor = Floor(1);
        Assert.Equal(10.0, floor.GetPerSecondIncome());
        // The boost shortens the time between products and leaves their worth alone: income goes
        // from 10 to 30 a second, while one product still credits 20.
        Send.SendMsg(SendType.OpenBoost);
        Assert.Equal(3f, FactoryMgr.Instance.GetBoostSpeedMul());
        Assert.Equal(30.0, floor.GetPerSecondIncome());
        floor.AddCoin();
        Assert.Equal(20.0, floor.FactoryInfo.Coin);
    }

    /// <summary>
    /// The price is 10^(floor + 1) × 2 × (1 + 3 × the grind rate of the floor before). For floor 10
    /// that is 10^11 × 2 × 7 = 1.4e12.
    /// </summary>
    [Theory]
    [InlineData(2, 8000.0)]            // 10^3 × 2 × (1 + 3 × 1)
    [InlineData(10, 1.4e12)]           // first floor of the next factory: floor 9 has grind rate 2
    [InlineData(19, 8e20)]             // start factory of a world that is not the current one
    public void Unlock_prices(int floorId, double price)
    {
        StartFixture();
        Near(price, Floor(floorId).GetUnlockCost());
    }

    [Fact]
    public void The_start_factory_of_the_current_world_opens_free()
    {
        // Both ids are stored so that world and factory agree. Floor 19 is then free, whereas it
        // costs 8e20 when world 100 is current. Floor 10 opens a factory too, but not the start
        // factory of this world.
        Store.SetInt("CUR_WORLD_ID_KEY", 101);
        Store.SetInt("CURRENT_FACTORY_ID_KEY", 3);
        StartFixture();
        Assert.True(Floor(19).IsFreeCost());
        Assert.Equal(0, Floor(19).GetUnlockCost());
        Assert.False(Floor(10).IsFreeCost());
    }

    /// <summary>
    /// The price is 120 × level × 10^(floor - 1) × grind rate. Floor 2 at level 3 gives 120 × 3 ×
    /// 10 = 3600; floor 9 has rate 2, so level 1 gives 120 × 10^8 × 2 = 2.4e10.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 120.0)]
    [InlineData(1, 3, 360.0)]
    [InlineData(2, 3, 3600.0)]
    [InlineData(9, 1, 2.4e10)]
    public void Upgrade_price_is_taken_at_the_current_level(int floorId, int level, double price)
    {
        SetFloor(Store, floorId, level);
        StartFixture();
        Near(price, Floor(floorId).GetUpgradeCost());
    }

    [Fact]
    public void Upgrade_charges_the_current_price_and_refuses_without_cash_or_when_locked()
    {
        SetFloor(Store, 1, 1);
        StartFixture();
        var floor = Floor(1);
        var locked = Floor(2);
        // One coin short of the price of 120.
        CurrencyMgr.Instance.Gold = 119;
        Assert.False(floor.TryUpgrade());
        // A check of the price alone would let this through, because 0 is affordable with any
        // balance; the lock has to be tested separately.
        Assert.False(locked.TryUpgrade(), "a locked floor has price 0 but does not upgrade");
        Assert.Equal(0, locked.GetUpgradeCost());

        CurrencyMgr.Instance.Gold = 500;
        Record(SendType.TrySetTotalSecondIncome, SendType.FloorUpgrade);
        Assert.True(floor.TryUpgrade());
        Assert.Equal(380, CurrencyMgr.Instance.Gold);
        Assert.Equal(2, floor.Level);
        Near(34, floor.gain);
        // Level 2 takes 2.5 s per product, so the income is 34 / 2.5 = 13.6 a second. The
        // factory's and the overall totals must be refreshed by the upgrade itself.
        Near(34 / 2.5, floor.FactoryInfo.FloorsPerSecondIncome);
        Near(34 / 2.5, FactoryMgr.Instance.FactorysPerSecondIncome);
        Assert.Single(Sent(SendType.TrySetTotalSecondIncome));
    }

    [Fact]
    public void Level_25_is_the_top()
    {
        SetFloor(Store, 1, 25);
        StartFixture();
        var floor = Floor(1);
        // Plenty of gold, so a refusal can only come from the level.
        CurrencyMgr.Instance.Gold = 1e12;
        Assert.True(floor.IsMax());
        Assert.False(floor.CanUpgrade());
        Assert.False(floor.CanUnlock());
        Assert.False(floor.TryUpgrade());
        Assert.Equal(1.0f, floor.GetStepProgress());
        Assert.Equal(5, floor.GetShowStep());
        Assert.Equal(5, floor.capacity);
    }

    /// <summary>
    /// Steps begin at levels 5, 10, 15 and 25, and the progress is the share of the way to the next
    /// one: level 4 gives 4 / 5 = 0.8, level 16 gives (16 - 15) / (25 - 15) = 0.1. Capacity follows
    /// its own thresholds near the top and reaches 5 at level 20, while the step is still 4. A
    /// locked floor, level 0, already shows step 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1, 0f)]
    [InlineData(4, 1, 1, 0.8f)]
    [InlineData(5, 2, 2, 0f)]
    [InlineData(15, 4, 4, 0f)]
    [InlineData(16, 4, 4, 0.1f)]
    [InlineData(24, 4, 5, 0.9f)]
    [InlineData(20, 4, 5, 0.5f)]
    public void Visual_steps(int level, int step, int capacity, float progress)
    {
        SetFloor(Store, 1, level);
        StartFixture();
        var floor = Floor(1);
        Assert.Equal(step, floor.GetShowStep());
        Assert.Equal(capacity, floor.capacity);
        Assert.Equal(progress, floor.GetStepProgress(), 5);
    }

    [Fact]
    public void Prestige_restarts_at_level_1_with_double_gain_and_double_price()
    {
        SetFloor(Store, 3, 25);
        SetFloor(Store, 4, 1);
        StartFixture();
        var floor = Floor(3);
        Record(SendType.FloorPrestigeUpgrade);
        floor.PrestigeUpgrade();

        Assert.Equal(1, floor.Level);
        Assert.Equal(1, floor.PrestigeLv);
        Assert.Equal(1, Store.GetInt("FLOOR_PRESTIGE_LEVEL_3_1", 0));
        Near(2 * 2000, floor.gain);                      // floor 3 level 1 is 2000 plain
        Near(2 * 12000, floor.GetUpgradeCost());         // 12 000 plain
        // At level 1 a product takes 2 s, hence the halves. Floor 4 is open so that the total is
        // seen to be a sum over floors, with floor 3's old level 25 income gone from it.
        Near(floor.gain / 2 + Floor(4).gain / 2, FactoryMgr.Instance.FactorysPerSecondIncome);
        Assert.Equal(new object[] { 3 }, Sent(SendType.FloorPrestigeUpgrade).Single());

        Assert.False(floor.IsPrestigeMax());
        floor.PrestigeUpgrade();
        floor.PrestigeUpgrade();
        Assert.True(floor.IsPrestigeMax(), "floor 3 offers the reset three times");
        // Each prestige doubles the gain again: 2 × 2 × 2 = 8.
        Near(8 * 2000, floor.gain);
    }

    [Fact]
    public void Research_revenue_raises_floors_1_to_3_only_and_price_research_all()
    {
        SetFloor(Store, 3, 1);
        SetFloor(Store, 4, 1);
        StartFixture();
        var research = UpgradeMgr.Instance.GetTypeList(UpgradeType.Common);
        var revenue = research.Single(u => u.refUpgrade.ProfitType == ProfitType.Revenue);
        var price = research.Single(u => u.refUpgrade.ProfitType == ProfitType.ProductPrice);

        revenue.Upgrade(true);          // +50 % on floors 1-3
        // Levels of the same research add up, so two price levels give 1.2 and not 1.21, but
        // different researches multiply: 2000 × 1.5 × 1.2 = 3600 for floor 3. Floor 4 lies outside
        // the revenue range and gets only the 1.2.
        Near(2000 * 1.5, Floor(3).gain);
        Near(20000, Floor(4).gain);
        Assert.Equal(1.0f, Floor(4).revenueMul);

        price.Upgrade(true);            // +10 % everywhere
        price.Upgrade(true);            // +20 %
        Near(2000 * 1.5 * 1.2, Floor(3).gain);
        Near(20000 * 1.2, Floor(4).gain);
    }

    [Fact]
    public void Ceo_profits_raise_gain_and_price_skills_lower_upgrade_prices()
    {
        Store.SetInt("CEOLv_1", 3);     // Profits 0.1 per level
        Store.SetInt("CEOLv_2", 1);     // UpgradePrice1 -0.1, UpgradePrice2 -0.2
        SetFloor(Store, 1, 1);
        SetFloor(Store, 6, 1);
        StartFixture();
        Assert.Equal(0.3f, CEOMgr.Instance.GetTypeAddition(CEOSkillType.Profits), 5);
        Near(20 * 1.3, Floor(1).gain);
        // The two price skills apply to different floors: UpgradePrice1 takes 10 % off floor 1,
        // giving 108, and UpgradePrice2 takes 20 % off floor 6, giving 9.6e6. Each floor feels one
        // of them, not their sum.
        Near(120 * 0.9, Floor(1).GetUpgradeCost());
        Near(12e6 * 0.8, Floor(6).GetUpgradeCost());
    }

    [Fact]
    public void A_floor_of_another_factory_earns_and_levels_without_view_messages()
    {
        // Floor 10 belongs to factory 2 while factory 1 is current. Its coins and levels must
        // change as usual, and only the messages meant for the view stay away.
        SetFloor(Store, 10, 1);
        StartFixture();
        Record(SendType.FloorEarnCoin, SendType.FloorUnlock, SendType.FloorUpgrade, SendType.FactoryCoinChange);
        var floor = Floor(10);
        floor.AddCoin();
        CurrencyMgr.Instance.Gold = 1e13;
        Assert.True(floor.TryUpgrade());
        Assert.True(Floor(11).TryUnlock(false, false));
        Near(20e9, floor.FactoryInfo.Coin);
        Assert.Empty(Sent(SendType.FloorEarnCoin));
        Assert.Empty(Sent(SendType.FloorUnlock));
        Assert.Empty(Sent(SendType.FloorUpgrade));
        Assert.Empty(Sent(SendType.FactoryCoinChange));
    }

    [Fact]
    public void Floor_earn_carries_the_gain_before_the_boost_total()
    {
        SetFloor(Store, 1, 1);
        StartFixture();
        BoostMgr.Instance.AddTime(BoostType.Boost_x5, 300);
        Record(SendType.FloorEarnCoin);
        Floor(1).AddCoin();
        // The message carries 20, the floor's own gain, while the factory is credited 20 × 5 =
        // 100. A listener that added up these messages would fall short of the balance.
        Assert.Equal(new object[] { 1, 20.0 }, Sent(SendType.FloorEarnCoin).Single());
        Assert.Equal(100.0, Floor(1).FactoryInfo.Coin);
    }

    /// <summary>
    /// The count-down lasts 120 s. After 90 s no whole minute is left, so only the fixed 5 is due;
    /// after 30 s there are 90 s left, one whole minute, which costs 5 + 5 = 10.
    /// </summary>
    [Theory]
    [InlineData(90, 5)]     // 2-minute count-down, 0.5 minutes left
    [InlineData(30, 10)]    // 1.5 minutes left
    public void Skip_price_is_five_diamonds_per_whole_minute_left_plus_five(int startedSecondsAgo, int diamonds)
    {
        long start = HeadlessOptions_DefaultSeconds - startedSecondsAgo;
        Store.SetString("FLOOR_UNLOCK_TIME_2_1", start.ToString());
        StartFixture();
        var floor = Floor(2);
        Assert.Equal(FloorState.WaitCutDown, floor.State);
        Assert.Equal(diamonds, floor.GetSkipUnlockTimeCost());
    }

    [Theory]
    [InlineData(0f)]        // a 2-minute count-down
    [InlineData(-0.04f)]    // 1.92 minutes: 115.2 seconds, not a whole number
    public void Skipping_a_count_down_completes_it_and_a_free_floor_opens_at_once(float floorTime)
    {
        long start = HeadlessOptions_DefaultSeconds - 10;
        Store.SetString("FLOOR_UNLOCK_TIME_2_1", start.ToString());
        Store.SetString("FLOOR_UNLOCK_TIME_1_1", start.ToString());
        StartFixture();
        // The addition is changed after the start, so RefreshData is needed for floor 2 to work
        // out its count-down again.
        CEOMgr.Instance.additionDic[CEOSkillType.FloorTime] = floorTime;
        Floor(2).RefreshData();
        Record(SendType.RefreshFloorView, SendType.CheckUnlockTimeChange);
        CurrencyMgr.Instance.Diamond = 12;
        Assert.True(Floor(2).TrySkipUnlockTime(UnLockType.Diamond));
        // About 110 s are left, or 105.2 s in the shorter case. Both hold one whole minute, so the
        // price is 10 and 2 diamonds remain.
        Assert.Equal(2, CurrencyMgr.Instance.Diamond);
        Assert.Equal(FloorState.CompleteCutDown, Floor(2).State);
        // Progress must be exactly 1 even when the duration is 115.2 s; cutting off the fraction
        // would leave the floor just short of complete.
        Assert.Equal(1f, Floor(2).GetUnlockTimeProgress());
        Assert.Single(Sent(SendType.RefreshFloorView));
        Assert.Empty(Sent(SendType.CheckUnlockTimeChange));

        // Floor 1 has no price, so nothing is left to pay after the count-down, and it goes
        // straight to Unlock at level 1 instead of waiting in CompleteCutDown.
        Assert.True(Floor(1).TrySkipUnlockTime(UnLockType.AD));
        Assert.Equal(FloorState.Unlock, Floor(1).State);
        Assert.Equal(1, Floor(1).Level);
        Assert.False(Floor(3).TrySkipUnlockTime(UnLockType.AD), "no count-down, nothing to skip");
    }

    [Fact]
    public void Unparsable_stored_unlock_time_loads_as_zero()
    {
        // A time of 0 stands for no count-down, so a damaged entry leaves the floor plainly
        // locked.
        Store.SetString("FLOOR_UNLOCK_TIME_2_1", "soon");
        StartFixture();
        Assert.Equal(0, Floor(2).UnlockTime);
        Assert.Equal(FloorState.Lock, Floor(2).State);
    }

    /// <summary>
    /// The clock's start when StartFixture is given no time. Stored start times are counted back
    /// from it, so the elapsed seconds do not depend on when the tests run.
    /// </summary>
    private static long HeadlessOptions_DefaultSeconds => Terraceworks.Hosting.HeadlessOptions.DefaultStart.ToUnixTimeSeconds();
}
