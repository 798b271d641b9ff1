/*
 * Runs achievement rows through progress, claim, save and restart in a real headless game. Each
 * test fills Tables before Boot, because Boot writes those texts over a copy of the shipped data
 * and starts the game on it. Products then sends the messages that move CurValue, and Row finds
 * the live data to claim or inspect. Where message order matters, Record is called after Boot and
 * ClearSent just before the claim, so SentOrder holds that claim's messages alone. What survives a
 * Restart has come back through Store.
 */
using Xunit;
using Terraceworks.Progression;
using Terraceworks.Core;
using Terraceworks.Economy;
using Terraceworks.RefData;

namespace Terraceworks.Tests.Progression;

public class AchievementTests : ProgressionTest
{
    /// <summary>
    /// Cells are matched by position: in "1;100;Product;Make {0};0;10;2;1" the product is 0, the
    /// goal 10, the profit 2 and the difficulty 1. Table turns each ';' into a tab.
    /// </summary>
    private const string Header = "Index;WorldID;AchievementType;Desc;ProductID;Condition;Profit;Difficulty";

    private static AchievementMgr Mgr => AchievementMgr.Instance;
    /// <summary>
    /// Searches all worlds on each call, so it also works after a Restart. First throws when the
    /// row was rejected at load, so a missing row fails the test at once.
    /// </summary>
    private static AchievementData Row(int index) => Mgr.infoDic.Values.SelectMany(i => i.dataList).First(d => d.refAchievement.Index == index);

    private static void Products(int count, int productId = 0)
    {
        // Sends one message per product instead of one message with the whole count, so a goal is
        // crossed at an exact product.
        for (int i = 0; i < count; i++)
            Send.SendMsg(SendType.AddAchievement, new object[] { AchievementType.Product, productId, 1 });
    }

    [Fact]
    public void The_tenth_product_makes_a_row_claimable_once_and_the_claim_adds_its_profit()
    {
        // Row 1 needs 10 products and pays 2, row 2 needs 3 and pays nothing, and row 3 waits for
        // another product.
        Tables["achievement"] = Table(Header,
            "1;100;Product;Make {0};0;10;2;1",
            "2;100;Product;Make {0};0;3;0;1",
            "3;100;Product;Make {0};2;1;1;1");
        Boot();
        Record(SendType.AchievementCanComplete, SendType.AchievementProfitChange, SendType.RefreshAllFloorGain);

        Products(9);
        Assert.False(Row(1).CanComplete());
        Assert.Single(Sent(SendType.AchievementCanComplete)); // row 2 at its third product
        Products(1);
        Assert.Equal(2, Sent(SendType.AchievementCanComplete).Count);
        Products(1);
        // The eleventh product is neither announced nor counted: CurValue stays at the goal of 10.
        Assert.Equal(2, Sent(SendType.AchievementCanComplete).Count);
        Assert.Equal(10, Row(1).CurValue);
        // A row for product 2 (milk) never hears of the products, which all carry id 0.
        Assert.Equal(0, Row(3).CurValue);
        Assert.Equal(2, Mgr.GetCanCompleteCount());

        ClearSent();
        Row(1).Complete();
        Assert.Equal(AchievementState.Complete, Row(1).State);
        Assert.Equal(2f, Mgr.GetProfit(100));
        // A claim that pays sends the profit change and two refreshes; the claim of row 2 below,
        // with profit 0, sends a single refresh and no profit change.
        Assert.Equal(new[] { SendType.AchievementProfitChange, SendType.RefreshAllFloorGain, SendType.RefreshAllFloorGain }, SentOrder);
        Assert.Equal(2f, FactoryMgr.Instance.GetCurrentFactory().GetFloorInfoFromID(1).achieveProfit);

        ClearSent();
        Row(2).Complete();
        Assert.Equal(2f, Mgr.GetProfit(100));
        Assert.Equal(new[] { SendType.RefreshAllFloorGain }, SentOrder);

        ClearSent();
        Row(1).Complete();
        // A row already claimed sends nothing when claimed again, so its profit cannot be added
        // twice.
        Assert.Empty(SentOrder);
    }

    [Fact]
    public void The_multiplier_is_the_sum_of_claimed_profits_and_is_rebuilt_at_start()
    {
        Tables["achievement"] = Table(Header,
            "1;100;Product;Make {0};0;1;2;1",
            "2;100;Product;Make {0};0;1;3;1",
            "3;100;Product;Make {0};0;1;4;1",
            "4;101;Product;Make {0};0;1;7;1");
        Boot();
        Products(1);
        Row(1).Complete();
        Row(2).Complete();
        // 2 + 3 from the claimed rows. Row 3 has reached its goal but is unclaimed, so its 4 is
        // left out, and row 4 belongs to world 101.
        Assert.Equal(5f, Mgr.GetProfit(100));
        Assert.Equal(0f, Mgr.GetProfit(101));
        // A world without rows in the table gives 0 instead of failing.
        Assert.Equal(0f, Mgr.GetProfit(104));

        Restart();
        Assert.Equal(5f, Mgr.GetProfit(100));
        var floor = FactoryMgr.Instance.FactoryDic[1].GetFloorInfoFromID(1);
        // The floor must get the sum back at start-up, since no claim is made after the restart to
        // push it there.
        Assert.Equal(5f, floor.achieveProfit);
        // Progress not saved before the restart is lost; the claimed state is not.
        Assert.Equal(0, Row(3).CurValue);
        Assert.Equal(AchievementState.Complete, Row(2).State);
    }

    [Fact]
    public void Progress_is_written_when_the_game_saves()
    {
        Tables["achievement"] = Table(Header, "1;100;Product;Make {0};0;50;1;1.5");
        var game = Boot();
        // The goal is the condition times the difficulty: 50 × 1.5 = 75.
        Assert.Equal(75, Row(1).GetCondition());
        Products(7);
        // Progress stays in memory until the game saves; losing focus is what triggers the save
        // here.
        Assert.False(Store.HasKey("AchievementCurValue_1"));
        game.LoseFocus();
        Assert.Equal(7, Store.GetInt("AchievementCurValue_1", 0));
        Restart();
        Assert.Equal(7, Row(1).CurValue);
        Assert.Equal(7 / 75f, Row(1).GetProgress());
    }

    /// <summary>
    /// World 103 is listed only when it is the current one: from 101 the list is 101 and 102,
    /// although 103 comes later too.
    /// </summary>
    [Theory]
    [InlineData(100, new[] { 100, 101, 102 })]
    [InlineData(101, new[] { 101, 102 })]
    [InlineData(102, new[] { 102 })]
    [InlineData(103, new[] { 103 })]
    public void The_list_shows_the_current_world_and_the_next_ones_below_103(int world, int[] listed)
    {
        Tables["achievement"] = Table(Header,
            "1;100;Product;Make {0};0;5;1;1",
            "2;101;Product;Make {0};0;5;1;1",
            "3;102;Product;Make {0};0;5;1;1",
            "4;103;Product;Make {0};0;5;1;1");
        // World and factory are read at start-up, so both keys must be in the store before Boot
        // and must agree with each other.
        Store.SetInt("CUR_WORLD_ID_KEY", world);
        Store.SetInt("CURRENT_FACTORY_ID_KEY", RefWorldStart(world));
        Boot();
        Assert.Equal(listed, Mgr.GetDataList().Select(d => d.refAchievement.WorldID).ToArray());

        // Only the current world's rows advance, even though later worlds are listed.
        Products(5);
        foreach (var data in Mgr.GetDataList())
            Assert.Equal(data.refAchievement.WorldID == world ? 5 : 0, data.CurValue);
        Assert.Equal(1, Mgr.GetCanCompleteCount());
    }

    /// <summary>
    /// Gives the factory id stored along with a world; the last arm serves 103.
    /// </summary>
    private static int RefWorldStart(int world) => world switch { 100 => 1, 101 => 4, 102 => 8, _ => 12 };

    [Fact]
    public void Entering_the_next_world_gives_up_the_open_rows_of_the_worlds_before_it()
    {
        Tables["achievement"] = Table(Header,
            "1;100;Product;Make {0};0;1;2;1",
            "2;100;Product;Make {0};0;100;1;1",
            "3;101;Product;Make {0};0;100;1;1",
            "4;102;Product;Make {0};0;100;1;1");
        Boot();
        Products(1);
        Row(1).Complete();
        // One short of the goal, so a single further product would finish the row if it still
        // advanced.
        Row(2).CurValue = 99;

        FactoryMgr.Instance.EnterNextWorld();
        Assert.Equal(101, FactoryMgr.Instance.CurWorldID);
        Assert.Equal(AchievementState.Complete, Row(1).State);
        Assert.Equal(AchievementState.Skip, Row(2).State);
        Assert.Equal(AchievementState.Doing, Row(3).State);
        Assert.Equal(AchievementState.Doing, Row(4).State);
        // The profit claimed in a world is kept after leaving it.
        Assert.Equal(2f, Mgr.GetProfit(100));

        // A skipped row neither advances nor can be claimed.
        FactoryMgr.Instance.CurWorldID = 100;
        Products(1);
        Assert.Equal(99, Row(2).CurValue);
        Row(2).CurValue = 100;
        Row(2).Complete();
        Assert.Equal(AchievementState.Skip, Row(2).State);
    }

    [Fact]
    public void A_row_naming_a_world_or_product_that_does_not_exist_is_logged_and_skipped()
    {
        Tables["achievement"] = Table(Header,
            "1;100;Product;Make {0};0;5;1;1",
            "2;999;Product;Make {0};0;5;1;1",
            "3;100;Product;Make {0};424242;5;1;1");
        var game = Boot();
        // The unknown world 999 gets no entry at all, while world 100 keeps its valid row and
        // loses only the one with the unknown product.
        Assert.Equal(new[] { 100 }, Mgr.infoDic.Keys);
        Assert.Equal(new[] { 1 }, Mgr.infoDic[100].dataList.Select(d => d.refAchievement.Index));
        Assert.Contains(ErrorTexts(game), e => e.StartsWith("achievement 3 ", StringComparison.Ordinal) && e.Contains("424242"));
        Assert.Contains(ErrorTexts(game), e => e.StartsWith("achievement 2 ", StringComparison.Ordinal) && e.Contains("999"));
        Assert.Equal(0f, Mgr.GetProfit(999));
    }

    [Fact]
    public void A_goal_of_zero_is_claimable_from_the_start_and_never_announced()
    {
        Tables["achievement"] = Table(Header, "1;100;Product;Make {0};0;0;1;1");
        Boot();
        Record(SendType.AchievementCanComplete);
        Products(3);
        Assert.Empty(Sent(SendType.AchievementCanComplete));
        // Progress stays at 0, which already meets the goal, so no product is the one that reaches
        // it. GetProgress still gives 1 where 0 / 0 would be NaN.
        Assert.Equal(0, Row(1).CurValue);
        Assert.True(Row(1).CanComplete());
        Assert.Equal(1f, Row(1).GetProgress());
    }
}
