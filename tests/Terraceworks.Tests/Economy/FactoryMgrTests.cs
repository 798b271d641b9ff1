/*
 * Exercises FactoryMgr: the timed bonuses, the choice of factory and the move to the next world.
 * Bonuses are started by message, as Send.SendMsg(SendType.OpenBoost) does, and Game.RunFor then
 * moves the game's time past their end. In the fixture, factories 1 and 2 belong to world 100 and
 * factory 3 to world 101, so factory 3 serves to show that an action stays inside the current
 * world. Saved ids are placed in the store before the start, since the manager takes its current
 * world and factory from there.
 */
using Xunit;
using Terraceworks.Core;
using Terraceworks.Economy;
using Terraceworks.RefData;

namespace Terraceworks.Tests.Economy;

public class FactoryMgrTests : EconomyTest
{
    [Fact]
    public void Speed_boost_lasts_180_seconds_plus_research_minutes_and_restarts_in_full()
    {
        // 180 s + 2 × 60 s = 300 s, the length expected below.
        Store.SetInt("3_UpgradeLv", 2);      // epic BoostTime research: 2 minutes
        StartFixture();
        var mgr = FactoryMgr.Instance;
        Record(SendType.SpeedBoostOpen);
        Send.SendMsg(SendType.OpenBoost);
        Assert.True(mgr.BoostOpen);
        Assert.Equal(300, mgr.GetBoostTime());
        Game.RunFor(200);
        Assert.InRange(mgr.GetBoostTime(), 99, 100);
        Send.SendMsg(SendType.OpenBoost);               // back to the full length, not the sum
        Assert.Equal(300, mgr.GetBoostTime());
        // One second remains after this; the next step of 1.5 s passes the end, which brackets the
        // expiry between 299 and 300.5 s.
        Game.RunFor(299);
        Assert.True(mgr.BoostOpen);
        Game.RunFor(1.5);
        Assert.False(mgr.BoostOpen);
        // The restart posts true again although the boost was already on, so listeners must accept
        // a repeated true.
        Assert.Equal(new[] { true, true, false }, Sent(SendType.SpeedBoostOpen).Select(o => (bool)o[0]));
        Assert.Equal(1f, mgr.GetBoostSpeedMul());
    }

    [Fact]
    public void Auto_collect_collects_at_once_then_every_second_for_600_seconds()
    {
        SetFloor(Store, 1, 1);
        StartFixture();
        var mgr = FactoryMgr.Instance;
        var factory = mgr.FactoryDic[1];
        // Coins waiting before the start show the immediate collection: Gold is 7 before any time
        // has run.
        factory.Coin = 7;
        mgr.FactoryDic[3].Coin = 11;          // another world: left alone
        Record(SendType.FactoryCoinChange, SendType.AutoCollectOpen);
        Send.SendMsg(SendType.OpenAutoCollect);
        Assert.Equal(7, CurrencyMgr.Instance.Gold);
        int afterStart = Sent(SendType.FactoryCoinChange).Count;

        factory.Coin = 5;
        Game.RunFor(1.01);
        Assert.Equal(12, CurrencyMgr.Instance.Gold);
        Assert.Equal(0, factory.Coin);
        Game.RunFor(10);
        int perSecond = Sent(SendType.FactoryCoinChange).Count - afterStart;
        Assert.InRange(perSecond, 2 * 11 - 2, 2 * 11 + 2);   // two posts per collection, one a second

        // The steps add up to 1.01 + 10 + 590 = 601.01 s, just past the 600 s limit.
        Game.RunFor(590);
        Assert.False(mgr.AutoCollect);
        Assert.Equal(new[] { true, false }, Sent(SendType.AutoCollectOpen).Select(o => (bool)o[0]));
        Assert.Equal(11, mgr.FactoryDic[3].Coin);
    }

    [Fact]
    public void Double_income_ends_after_180_seconds_whatever_the_research()
    {
        // Levels in two researches, one of which lengthens the speed boost, must leave this bonus
        // at 180 s: it is on at 179.5 s and off at 180.5 s.
        Store.SetInt("3_UpgradeLv", 5);
        Store.SetInt("4_UpgradeLv", 5);
        StartFixture();
        var mgr = FactoryMgr.Instance;
        Send.SendMsg(SendType.OnOpenDoubleIncome);
        Assert.Equal(2f, mgr.GetDoubleIncome());
        Game.RunFor(179.5);
        Assert.True(mgr.DoubleIncome);
        Game.RunFor(1);
        Assert.False(mgr.DoubleIncome);
        Assert.Equal(1f, mgr.GetDoubleIncome());
    }

    [Fact]
    public void Bonuses_do_not_survive_a_restart()
    {
        StartFixture();
        Send.SendMsg(SendType.OpenBoost);
        Send.SendMsg(SendType.OnOpenDoubleIncome);
        // Losing focus makes the game save, and the second start reads the same Store, so a bonus
        // written to it would reappear here.
        Game.LoseFocus();
        Game.Dispose();
        StartFixture();
        Assert.False(FactoryMgr.Instance.BoostOpen);
        Assert.False(FactoryMgr.Instance.DoubleIncome);
    }

    [Fact]
    public void Next_and_previous_factory()
    {
        StartFixture();
        var mgr = FactoryMgr.Instance;
        // An id of 0 means there is no factory to go to; GetNextFactory gives null for the same
        // case.
        Assert.Equal(0, mgr.GetNextFactoryID(true));       // factory 1 not open yet
        Assert.Equal(0, mgr.GetNextFactoryID(false));      // start factory of the world
        Assert.True(Floor(1).TryUnlock(false, false));
        Assert.Equal(2, mgr.GetNextFactoryID(true));
        Assert.True(mgr.IsShowNextWorld());
        mgr.CurFactoryID = 2;
        Assert.Equal(2, Store.GetInt("CURRENT_FACTORY_ID_KEY", 0));
        Assert.Equal(1, mgr.GetNextFactoryID(false));
        Assert.Equal(0, mgr.GetNextFactoryID(true));
        Assert.Null(mgr.GetNextFactory(true));
    }

    [Fact]
    public void Entering_the_next_world_switches_world_row_and_factory()
    {
        // Floors 10 to 18 are the nine floors of factory 2, since (10 - 1) / 9 + 1 = 2 and (18 -
        // 1) / 9 + 1 = 2. Factory 1 stays locked, and the portal is open all the same.
        for (int f = 10; f <= 18; f++) SetFloor(Store, f, 1);
        Store.SetInt("CURRENT_FACTORY_ID_KEY", 2);
        Store.SetInt("2_UpgradeLv", 2);     // Revenue research of world 100
        StartFixture();
        var mgr = FactoryMgr.Instance;
        // Two levels at 0.5 each.
        Assert.Equal(1f, UpgradeMgr.Instance.GetProfit(ProfitType.Revenue));
        Assert.True(mgr.IsCanPortal());
        Assert.Equal(2, mgr.GetPointCount());
        // The argument counts from zero, so 1 asks about factory 2 and 0 about factory 1. Position
        // 5 looks up id 6, which has no row: it logs and answers false.
        Assert.True(mgr.IsFactoryInfoComplete(1));
        Assert.False(mgr.IsFactoryInfoComplete(0));
        Assert.False(mgr.IsFactoryInfoComplete(5));
        Assert.Contains(Game.Log.Errors, l => l.Text == "factoryInfo is null : 6");
        Record(SendType.WorldChange, SendType.FactoryChange);

        mgr.EnterNextWorld();

        Assert.Equal(101, mgr.CurWorldID);
        Assert.Equal(101, Store.GetInt("CUR_WORLD_ID_KEY", 0));
        Assert.Equal(101, mgr.RefWorld.Index);
        Assert.Equal(3, mgr.CurFactoryID);
        // WorldChange comes before FactoryChange, so a listener to the second already finds the
        // new world in place. The first carries the new factory id, 3, and not the world id.
        Assert.Equal(new[] { SendType.WorldChange, SendType.FactoryChange }, SentOrder);
        Assert.Equal(new object[] { 3 }, Sent(SendType.WorldChange).Single());
        Assert.False(mgr.IsCanPortal(), "101 is the last world");
        Assert.Equal(0, mgr.GetNextFactoryID(false));
        Assert.True(Floor(19).IsFreeCost());

        // the old world's research no longer counts
        Assert.Equal(0f, UpgradeMgr.Instance.GetProfit(ProfitType.Revenue));
        // In the last world the call changes nothing.
        mgr.EnterNextWorld();
        Assert.Equal(101, mgr.CurWorldID);
    }

    [Fact]
    public void Total_collect_stays_in_the_current_world()
    {
        StartFixture();
        var mgr = FactoryMgr.Instance;
        mgr.FactoryDic[1].Coin = 10;
        mgr.FactoryDic[2].Coin = 20;
        mgr.FactoryDic[3].Coin = 40;
        mgr.TotalCollect();
        Assert.Equal(30, CurrencyMgr.Instance.Gold);
        Assert.Equal(40, mgr.FactoryDic[3].Coin);
    }

    /// <summary>
    /// Id 99 lies beyond the fixture's three factories and still resolves to the last world, 101,
    /// instead of failing.
    /// </summary>
    [Theory]
    [InlineData(1, 100)]
    [InlineData(2, 100)]
    [InlineData(3, 101)]
    [InlineData(99, 101)]
    public void World_of_a_factory(int factoryId, int worldId)
    {
        StartFixture();
        Assert.Equal(worldId, FactoryMgr.Instance.GetWorldID(factoryId));
    }

    [Fact]
    public void Stored_ids_without_rows_log_and_carry_on()
    {
        // Neither id has a row in the fixture. The lookups give null, 0 or false and log an error,
        // and the portal id falls back to 100, so a damaged save does not stop the game.
        Store.SetInt("CURRENT_FACTORY_ID_KEY", 42);
        Store.SetInt("CUR_WORLD_ID_KEY", 7);
        StartFixture();
        var mgr = FactoryMgr.Instance;
        Assert.Null(mgr.RefWorld);
        Assert.Null(mgr.GetCurrentFactory());
        Assert.Contains(Game.Log.Errors, l => l.Text == "FactoryInfo is null: 42");
        Assert.Equal(100, mgr.GetPortalID());
        Assert.Contains(Game.Log.Errors, l => l.Text == "refWorld is Null");
        Assert.False(mgr.IShowPortalworld());
        Assert.Contains(Game.Log.Errors, l => l.Text == "RefWorld is null!");
        Assert.Equal(0, mgr.GetUnlcokFloorCount());
        Game.RunFor(1);     // the frame loop copes
    }

    [Fact]
    public void Play_minutes_count_only_once_something_earns_and_pop_ins_follow_the_speed_boost()
    {
        StartFixture();
        // Over a minute passes with every floor locked and the income at zero, so no minute is
        // counted. Floor 1 then earns 20 coins every 2 s, which is 10 a second, and the next 61 s
        // count as one.
        Game.RunFor(61);
        Assert.Equal(0, TimeMgr.Instance.CountMinute);
        Assert.True(Floor(1).TryUnlock(false, false));
        Assert.Equal(10.0, TimeMgr.TotalSecondIncome());
        Game.RunFor(61);
        Assert.Equal(1, TimeMgr.Instance.CountMinute);

        Assert.Equal(1f, ToolMgr.BoostSpeedMul());
        Send.SendMsg(SendType.OpenBoost);
        Assert.Equal(3f, ToolMgr.BoostSpeedMul());
    }
}
