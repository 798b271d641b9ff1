/*
 * Covers FactoryInfo, which holds a factory's uncollected coins and answers questions about its
 * floors. Coins come in through AddCoin or OffTimeGain and leave through CollectCoin, which moves
 * them to CurrencyMgr's Gold. Tests reach the factories through FactoryMgr.Instance.FactoryDic,
 * except for the odd floor lists, which are built directly. Factory 1 is the chosen one after a
 * plain start, which decides whether a coin change is posted.
 */
using Xunit;
using Terraceworks.Core;
using Terraceworks.Economy;
using Terraceworks.RefData;

namespace Terraceworks.Tests.Economy;

public class FactoryTests : EconomyTest
{
    [Fact]
    public void Credits_are_multiplied_by_the_boost_total_in_force()
    {
        StartFixture();
        var factory = FactoryMgr.Instance.FactoryDic[1];
        factory.AddCoin(20);
        Assert.Equal(20, factory.Coin);
        // The two boosts add up to 7 and do not multiply to 10: 20 + 20 × 7 = 160.
        BoostMgr.Instance.AddTime(BoostType.Boost_x2, 300);
        BoostMgr.Instance.AddTime(BoostType.Boost_x5, 300);
        factory.AddCoin(20);
        Assert.Equal(160, factory.Coin);
    }

    [Fact]
    public void Coins_round_half_to_even_and_are_stored_only_on_save()
    {
        StartFixture();
        var factory = FactoryMgr.Instance.FactoryDic[1];
        // The setter rounds, and ties go to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4. A
        // test that needs fractions of a coin cannot read them back from here.
        factory.Coin = 2.5;
        Assert.Equal(2, factory.Coin);
        factory.Coin = 3.5;
        Assert.Equal(4, factory.Coin);
        Assert.False(Store.HasKey("Factory_FACTORY_COIN_KEY1"));
        // Losing focus triggers the save; until then the key is absent from the store, and a
        // balance set in memory would be lost.
        Game.LoseFocus();
        Assert.Equal("4", Store.GetString("Factory_FACTORY_COIN_KEY1", null));
    }

    [Fact]
    public void Collect_moves_the_store_into_gold_and_reports_the_earning()
    {
        // Balances are kept as text, so the stored value has to be a string that parses as a
        // number.
        Store.SetString("Factory_FACTORY_COIN_KEY1", "1234");
        StartFixture();
        Record(SendType.MissionValueAdd, SendType.FactoryCoinChange);
        var factory = FactoryMgr.Instance.FactoryDic[1];
        Assert.Equal(1234, factory.Coin);
        factory.CollectCoin();
        Assert.Equal(1234, CurrencyMgr.Instance.Gold);
        Assert.Equal(0, factory.Coin);
        Assert.Equal(new object[] { MissionType.Earn, 1234.0, 0 }, Sent(SendType.MissionValueAdd).Single());
        Assert.Equal(new object[] { 1 }, Sent(SendType.FactoryCoinChange).Single());
    }

    [Fact]
    public void Coin_change_of_a_factory_that_is_not_chosen_posts_nothing()
    {
        StartFixture();
        Record(SendType.FactoryCoinChange);
        // Factory 1 is the current one, so the balance of factory 2 changes without a message to
        // the view.
        FactoryMgr.Instance.FactoryDic[2].Coin = 50;
        Assert.Empty(Sent(SendType.FactoryCoinChange));
    }

    [Fact]
    public void Open_and_complete()
    {
        SetFloor(Store, 1, 1);
        for (int f = 10; f <= 18; f++) SetFloor(Store, f, 1);
        StartFixture();
        var first = FactoryMgr.Instance.FactoryDic[1];
        Assert.True(first.IsUnlock());
        Assert.False(first.IsCompleted());
        Assert.True(FactoryMgr.Instance.FactoryDic[2].IsCompleted());
        Assert.False(FactoryMgr.Instance.FactoryDic[3].IsUnlock());
        Assert.Equal(1, first.GetUnlockFloorCount());
        // True asks for the last open floor and false for the next locked one. A completed factory
        // has no locked floor, so it gives null for false.
        Assert.Same(first.GetFloorInfoFromID(1), first.GetLastFloor(true));
        Assert.Same(first.GetFloorInfoFromID(2), first.GetLastFloor(false));
        Assert.Null(FactoryMgr.Instance.FactoryDic[2].GetLastFloor(false));
    }

    [Fact]
    public void House_prices_follow_the_floors()
    {
        StartFixture();
        var factory = FactoryMgr.Instance.FactoryDic[1];
        // A house spans three floors and costs what its first floor costs: house 1 starts at floor
        // 4 and house 2 at floor 7. House 0 is free along with floor 1. Index 3 would start at
        // floor 10, beyond this factory's nine, and has a price of its own, 5.6e12, where floor 10
        // itself unlocks at 1.4e12.
        Assert.Equal(0, factory.GetFloorUnlockCost(0));
        Assert.Equal(factory.GetFloorInfoFromID(4).GetUnlockCost(), factory.GetFloorUnlockCost(1));
        Assert.Equal(factory.GetFloorInfoFromID(7).GetUnlockCost(), factory.GetFloorUnlockCost(2));
        Assert.Equal(56e11, factory.GetFloorUnlockCost(3));
    }

    [Fact]
    public void Upgradeable_count_includes_affordable_locked_floors()
    {
        SetFloor(Store, 1, 1);
        StartFixture();
        var factory = FactoryMgr.Instance.FactoryDic[1];
        CurrencyMgr.Instance.Gold = 100;
        Assert.Equal(0, factory.GetCanUpgradeCount());
        // Each floor is judged alone against the whole balance. Both count, although buying both
        // would take 8120.
        CurrencyMgr.Instance.Gold = 8000;    // floor 1 upgrade 120, floor 2 unlock 8000
        Assert.Equal(2, factory.GetCanUpgradeCount());
    }

    [Fact]
    public void Offline_gain_of_nothing_or_for_no_time_credits_nothing()
    {
        SetFloor(Store, 1, 1);
        StartFixture();
        var factory = FactoryMgr.Instance.FactoryDic[1];
        // No elapsed time earns nothing, and factory 2 has no open floor to earn with, so its 500
        // s are worth nothing either.
        factory.OffTimeGain(0);
        FactoryMgr.Instance.FactoryDic[2].OffTimeGain(500);
        Assert.Equal(0, factory.Coin);
        Assert.Equal(0, FactoryMgr.Instance.FactoryDic[2].Coin);
        factory.OffTimeGain(100);           // 10 per second × 100 s × 0.1
        Assert.Equal(100, factory.Coin);
    }

    [Fact]
    public void Odd_floor_lists_log_and_carry_on()
    {
        StartFixture();
        // The first entry of a repeated id is kept and the second dropped with an error.
        var repeated = new FactoryInfo(1, new List<RefFloor> { RefFloor.GetRef(1), RefFloor.GetRef(2), RefFloor.GetRef(1) });
        Assert.Equal(new[] { 1, 2 }, repeated.FloorDic.Keys);
        Assert.Contains(Game.Log.Errors, l => l.Text == "duplicate floor id 1 in factory 1");

        var empty = new FactoryInfo(7, new List<RefFloor>());
        Assert.False(empty.IsUnlock());
        Assert.Contains(Game.Log.Errors, l => l.Text == "floorDic count is Error!");
        // With no floors there is none left to unlock, so an empty factory counts as completed
        // while IsUnlock is false.
        Assert.True(empty.IsCompleted());
        Assert.Null(empty.GetLastFloor(true));
        Assert.Equal(0, empty.GetCanUpgradeCount());
    }

    [Fact]
    public void Unlock_all_opens_every_floor_at_level_1()
    {
        StartFixture();
        Record(SendType.UnlockAllView, SendType.RefreshNewWorld);
        FactoryMgr.Instance.UnlockAll();
        Assert.All(FactoryMgr.Instance.FactoryDic.Values, f => Assert.True(f.IsCompleted()));
        // One message per factory, while RefreshNewWorld is posted once for the whole run. Gold
        // stays at 0, so the floors are opened without a charge.
        Assert.Equal(3, Sent(SendType.UnlockAllView).Count);
        Assert.Single(Sent(SendType.RefreshNewWorld));
        Assert.Equal(0, CurrencyMgr.Instance.Gold);
    }
}
