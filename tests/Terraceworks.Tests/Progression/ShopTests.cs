/*
 * Drives the shop, with the currency, boost, task and sign-in managers behind it, through a booted
 * game. A test fills Tables and, where needed, Store before it calls Boot, because start-up reads
 * both. It then acts through the singletons or by sending a message. Sent shows which messages
 * went out, Toasts what the player was told, and ErrorTexts what was logged.
 */
using Xunit;
using Terraceworks.Progression;
using Terraceworks.Core;
using Terraceworks.Economy;
using Terraceworks.RefData;
using Terraceworks.UI;

namespace Terraceworks.Tests.Progression;

public class ShopTests : ProgressionTest
{
    /// <summary>
    /// The meaning of Param follows UnLockType: a price for Diamond, a cash threshold for Gold, a
    /// task id for Task. Value is seconds of income for a TimeWarp and a boost id for a Boost.
    /// </summary>
    private const string ShopHeader = "ItemId;UnLockType;ItemType;Param;Value;Desc";
    private const string TaskHeader = "TaskId;TaskType;Condition";
    private const string SignHeader = "Day;RewardType;RewardNum";

    private static ShopItemInfo Item(int id) => ShopMgr.Instance.GetItemInfo(id);

    private void ShopTables()
    {
        // Item 3 depends on task 1 in the table below, so those two ids must stay in step. Item 0
        // is the one in use until another is chosen.
        Tables["shop"] = Table(ShopHeader,
            "1;Diamond;TimeWarp;20;3600;1 Hour",
            "2;Diamond;Boost;15;1;x2 Boost 30 min",
            "3;Task;2;1;0;Hat after {0} days",
            "4;Gold;2;1000;0;Hat for {0} cash",
            "5;AD;2;0;0;Watch for a hat",
            "0;None;2;0;0;Plain hat");
        Tables["task"] = Table(TaskHeader, "1;SignInDay;3", "2;GradeNum;5");
    }

    [Fact]
    public void A_good_costing_exactly_the_balance_is_bought_and_leaves_nothing()
    {
        ShopTables();
        Boot();
        // Equal to the price of item 2, so a check for strictly more than the price would fail
        // here.
        CurrencyMgr.Instance.Diamond = 15;
        Record(SendType.UnLockItemSuccess);

        Assert.True(Item(2).Buy());
        Assert.Equal(0, CurrencyMgr.Instance.Diamond);
        var boost = BoostMgr.Instance.GetInfo(1);
        Assert.Equal(0, boost.BoostBackpack); // one added, one used at once
        Assert.True(BoostMgr.Instance.GetTimer(BoostType.Boost_x2).inUse);
        Assert.Equal(2f, BoostMgr.Instance.TotalMul);
        Assert.Equal(new[] { "Get x2 Boost 30 min Boost!" }, Toasts);
        // A boost is used up, so its item reports Lock after the purchase; the permanent hat in
        // the sign-in test reports CanUse in the same message.
        Assert.Equal(ShopItemState.Lock, (ShopItemState)Assert.Single(Sent(SendType.UnLockItemSuccess))[0]);

        // Nothing left: the player is told, nothing changes.
        Assert.False(Item(2).Buy());
        Assert.Equal("Not much diamonds", Toasts.Last());
        Assert.Equal(0, CurrencyMgr.Instance.Diamond);
        Assert.Single(Sent(SendType.UnLockItemSuccess));
    }

    [Fact]
    public void The_toast_window_shows_what_was_bought()
    {
        ShopTables();
        Boot();
        ProgressionHooks.ShowToast = GameToast; // the game's own toast, as the boot plugged it in
        CurrencyMgr.Instance.Diamond = 15;
        Item(2).Buy();
        var toast = OrvMsgTipWindow.Instance;
        Assert.True(toast.hasOpen);
        Assert.Equal("Get x2 Boost 30 min Boost!", toast.txtTitle.text);
        Item(2).Buy();
        Assert.Equal("Not much diamonds", toast.txtTitle.text);
    }

    [Fact]
    public void A_time_warp_pays_seconds_of_the_whole_income_and_says_so()
    {
        ShopTables();
        Boot();
        CurrencyMgr.Instance.Diamond = 100;
        double gold = CurrencyMgr.Instance.Gold;

        // Income is still 0, so 3600 s pay nothing, yet the price is taken: 100 - 20 = 80.
        Assert.True(Item(1).Buy());
        Assert.Equal(gold, CurrencyMgr.Instance.Gold);
        Assert.Equal(80, CurrencyMgr.Instance.Diamond);
        Assert.Equal("Get 0 Cash!", Toasts.Single());

        FactoryMgr.Instance.FactorysPerSecondIncome = 2.5;
        Assert.True(Item(1).Buy());
        // 3600 s at 2.5 a second make 9000.
        Assert.Equal(gold + 9000, CurrencyMgr.Instance.Gold);
        Assert.Equal("Get " + ToolMgr.Instance.ACNum(9000, false, 3) + " Cash!", Toasts.Last());
    }

    [Fact]
    public void Goods_are_grouped_by_kind_and_permanent_items_track_the_item_in_use()
    {
        ShopTables();
        var game = Boot();
        Assert.Equal(new[] { 1 }, ShopMgr.Instance.GetTypeList(ItemType.TimeWarp).Select(i => i.refShop.ItemId));
        var none = ShopMgr.Instance.GetTypeList((ItemType)7);
        Assert.Empty(none);
        // Asking for an unknown kind must not leave a new key behind in the dictionary.
        Assert.False(ShopMgr.Instance.itemInfoDic.ContainsKey((ItemType)7));
        Assert.Null(ShopMgr.Instance.GetItemInfo(42));
        Assert.Contains(ErrorTexts(game), e => e == "error RefShop key:42");

        // "UseItemID" never written reads 0, so item 0 is the one in use.
        Assert.Equal(ShopItemState.InUse, Item(0).itemState);
        Record(SendType.TryUnLockItem, SendType.UseItemChange);
        Assert.Equal(UnLockItemResult.Unlocked, Item(0).TryUnLockItem());
        Assert.Empty(Sent(SendType.TryUnLockItem));

        // A gold item: refused while short, unlocked through the message once the cash is there.
        Assert.Equal(UnLockItemResult.Fail, Item(4).TryUnLockItem());
        Assert.Equal("<color=#FF0000>0</color>/1000", Item(4).GetProgress());
        // The {0} of a Gold item is its Param, 1000. For a Task item it is the task's condition
        // instead, so item 3 with Param 1 reads 3 days.
        Assert.Equal("Hat for 1000 cash", Item(4).GetDesc());
        CurrencyMgr.Instance.Gold = 1000;
        // The request has been handled by the time this returns, so the new state and the stored
        // flag can be read at once.
        Assert.Equal(UnLockItemResult.Success, Item(4).TryUnLockItem());
        Assert.Equal(ShopItemState.CanUse, Item(4).itemState);
        Assert.True(Store.GetInt("UnLockItemId4", 0) == 1);
        Assert.Equal(1000, CurrencyMgr.Instance.Gold); // holding the cash is the condition, nothing is paid

        ShopMgr.Instance.UseItemId = 4;
        Assert.Equal(4, Assert.Single(Sent(SendType.UseItemChange))[0]);
        Item(4).Refresh();
        Assert.Equal(ShopItemState.InUse, Item(4).itemState);

        // Ad items cannot be unlocked at all.
        Assert.False(Item(5).CanUnLock());
        Assert.Contains(ErrorTexts(game), e => e == "not define type:AD");
    }

    [Fact]
    public void A_request_that_no_longer_holds_when_it_arrives_is_refused()
    {
        ShopTables();
        var game = Boot();
        // Sent directly, past the check in TryUnLockItem, so the handler has to test the condition
        // itself. Cash is 0 against the needed 1000.
        Send.SendMsg(SendType.TryUnLockItem, new object[] { 4 });
        Assert.Contains(ErrorTexts(game), e => e == "Condition is Fail:4");
        Assert.Equal(ShopItemState.Lock, Item(4).itemState);
        Send.SendMsg(SendType.TryUnLockItem, new object[] { 42 });
        Assert.Contains(ErrorTexts(game), e => e == "iteminfo is null:42");
    }

    [Fact]
    public void Signing_in_three_days_completes_the_task_and_unlocks_its_item()
    {
        ShopTables();
        Tables["sign"] = Table(SignHeader, "1;Coin;10", "2;Coin;20", "3;Coin;30", "4;Coin;40");
        var start = new DateTimeOffset(new DateTime(2026, 3, 1, 9, 0, 0, DateTimeKind.Local));
        var game = Boot(start);
        Record(SendType.TaskComplete, SendType.UnLockItemSuccess);
        Assert.Equal("Hat after 3 days", Item(3).GetDesc());
        Assert.Equal(UnLockItemResult.Fail, Item(3).TryUnLockItem());

        for (int day = 1; day <= 3; day++)
        {
            // Days 1, 2 and 3 are signed on 1, 2 and 3 March, since one date opens only one day.
            // The clock must move before RefreshList, which works from the current date.
            game.Clock.SetWallClock(start.AddDays(day - 1));
            SignMgr.Instance.RefreshList();
            SignMgr.Instance.TrySign(day);
            Assert.Equal(day, TaskMgr.Instance.GetTaskInfo(1).CurValue);
        }

        // Three sign-ins give one completion message, carrying task id 1. It unlocks item 3
        // without a further call to the item.
        Assert.Equal(1, Assert.Single(Sent(SendType.TaskComplete))[0]);
        Assert.True(TaskMgr.Instance.TaskHasComplete(1));
        Assert.Equal(ShopItemState.CanUse, Item(3).itemState);
        Assert.Equal(ShopItemState.CanUse, (ShopItemState)Assert.Single(Sent(SendType.UnLockItemSuccess))[0]);
        Assert.Equal("<color=#00FF00>3</color>/3", Item(3).GetProgress());

        // Once complete it stays complete: a fourth day posts nothing more.
        game.Clock.SetWallClock(start.AddDays(3));
        SignMgr.Instance.RefreshList();
        SignMgr.Instance.TrySign(4);
        Assert.Single(Sent(SendType.TaskComplete));
        Assert.False(TaskMgr.Instance.TaskHasComplete(2));
        Assert.False(TaskMgr.Instance.TaskHasComplete(9));
        Assert.Contains(ErrorTexts(game), e => e == "taskinfo is null:9");
    }

    [Fact]
    public void A_task_already_complete_at_start_unlocks_its_item_during_start_up()
    {
        ShopTables();
        // Written before Boot so that the task starts at 3 of 3. No sign-in happens, so the
        // completion and the unlock come from start-up alone.
        Store.SetInt("SignInDay", 3);
        Boot();
        Assert.True(TaskMgr.Instance.TaskHasComplete(1));
        Assert.True(Store.GetInt("TaskComplete1", 0) == 1);
        Assert.Equal(ShopItemState.CanUse, Item(3).itemState);
    }

    [Fact]
    public void Goods_naming_a_boost_or_a_task_that_does_not_exist_are_logged_and_skipped()
    {
        // Item 1 names boost 99 in Value and item 2 names task 77 in Param. Item 3 is sound and
        // shows that a bad row does not stop the rows after it.
        Tables["shop"] = Table(ShopHeader,
            "1;Diamond;Boost;15;99;Ghost boost",
            "2;Task;2;77;0;Ghost task hat",
            "3;Diamond;TimeWarp;20;3600;1 Hour");
        var game = Boot();
        Assert.Equal(new[] { 3 }, ShopMgr.Instance.itemInfoDic.Values.SelectMany(l => l).Select(i => i.refShop.ItemId));
        Assert.Contains(ErrorTexts(game), e => e.StartsWith("shop item 1 ", StringComparison.Ordinal) && e.Contains("boost 99"));
        Assert.Contains(ErrorTexts(game), e => e.StartsWith("shop item 2 ", StringComparison.Ordinal) && e.Contains("task 77"));
        Assert.Null(Item(1));
    }

    [Fact]
    public void The_shipped_shop_starts_cleanly_and_every_good_can_be_bought()
    {
        var game = Boot();
        CurrencyMgr.Instance.Diamond = 100000;
        FactoryMgr.Instance.FactorysPerSecondIncome = 1;
        // ToList takes the goods before the first purchase, so that a change to the dictionary
        // during Buy cannot break the loop.
        foreach (var info in ShopMgr.Instance.itemInfoDic.Values.SelectMany(l => l).ToList())
            Assert.True(info.Buy());
        // The loop only reaches goods that were loaded, so a shipped row skipped at start-up would
        // make these counts differ.
        Assert.Equal(RefShop.cacheMap.Count, Toasts.Count);
        Assert.Empty(game.Log.Errors);
    }
}
